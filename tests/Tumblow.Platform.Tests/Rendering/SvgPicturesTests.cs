/*
 * Runs SvgPictures on real files in a temporary folder and judges it by the parse count in the
 * RenderStats it was given. The tests queue files with Prefetch or PrefetchFirst, or just ask with
 * Get, and expect one parse a file either way. Failures are read back as messages through
 * TryTakeMessage.
 */
using Tumblow.Platform.Rendering;

namespace Tumblow.Platform.Tests.Rendering;

/// <summary>The worker that parses SVG files: each file once, whoever asks first and from whatever thread.</summary>
public sealed class SvgPicturesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh name keeps equally named files of
    /// different tests and runs apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tumblow-svg-tests", Guid.NewGuid().ToString("N"));
    private readonly RenderStats _stats = new();
    private readonly SvgPictures _svgs;

    public SvgPicturesTests()
    {
        Directory.CreateDirectory(_dir);
        _svgs = new SvgPictures(_stats);
    }

    public void Dispose() => _svgs.Dispose();

    /// <summary>
    /// Returns the path and name pair that Get and the prefetches take. The body goes in unescaped,
    /// which lets a test write a broken file.
    /// </summary>
    private (string, string) File(string name, string body)
    {
        string path = Path.Combine(_dir, name);
        System.IO.File.WriteAllText(path, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">{body}</svg>");
        return (path, name);
    }

    [Fact]
    public void Many_threads_asking_at_once_share_one_parse_of_each_file_queued_or_not()
    {
        var files = Enumerable.Range(0, 6).Select(i => File($"{i}.svg", $"<rect width=\"{i + 1}\" height=\"3\"/>")).ToList();
        // half of them queued ahead, the rest only asked for
        _svgs.Prefetch(files.Take(3));

        var got = new SkiaSharp.SKPicture?[8, files.Count];
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < files.Count; i++)
            {
                // Each asker starts one file further on: t = 2 goes 2, 3, 4, 5, 0, 1, so queued
                // and unqueued files are asked for at the same time.
                int f = (i + t) % files.Count;
                got[t, f] = _svgs.Get(files[f].Item1, files[f].Item2);
            }
        });

        // Eight askers make 48 requests for six files, and three were queued besides.
        Assert.Equal(files.Count, _stats.Count(RenderStats.Work.SvgParse));
        for (int f = 0; f < files.Count; f++)
        {
            Assert.NotNull(got[0, f]);
            for (int t = 1; t < 8; t++) Assert.Same(got[0, f], got[t, f]);
        }
        // Rules out one picture being handed out for several files.
        Assert.Equal(files.Count, Enumerable.Range(0, files.Count).Select(f => got[0, f]).Distinct().Count());
    }

    [Fact]
    public void A_file_that_cannot_be_parsed_gives_no_picture_and_one_message()
    {
        var (path, name) = File("bad.svg", "<rect width=\"oops");

        Assert.Null(_svgs.Get(path, name));
        Assert.Null(_svgs.Get(path, name));

        Assert.True(_svgs.TryTakeMessage(out var line));
        Assert.Contains(name, line);
        // Both requests failed, yet only the first left a message.
        Assert.False(_svgs.TryTakeMessage(out _));
    }

    [Fact]
    public void Moving_files_to_the_front_takes_a_file_named_twice_in_a_row()
    {
        // one picture drawn at two sizes in the same frame names its file twice
        var a = File("a.svg", "<rect width=\"4\" height=\"4\"/>");
        var b = File("b.svg", "<rect width=\"5\" height=\"5\"/>");

        _svgs.PrefetchFirst([a, a, b, a]);

        Assert.NotNull(_svgs.Get(a.Item1, a.Item2));
        Assert.NotNull(_svgs.Get(b.Item1, b.Item2));
        Assert.Equal(2, _stats.Count(RenderStats.Work.SvgParse));
    }
}
