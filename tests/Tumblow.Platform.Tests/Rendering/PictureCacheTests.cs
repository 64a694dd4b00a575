/*
 * Runs several Raster instances in turn over one cache folder, each standing for a start of the
 * game, and compares their pixels with those of a Raster that has no cache. The instances share
 * only the folder and the log, so a picture that a later one gets without rasterising must have
 * come from disk. Each one's Stats tell whether a picture was read or rasterised. Entries are
 * written in the background, so Drawn flushes the cache before a test looks at the files or makes
 * the next start.
 */
using SkiaSharp;
using Tumblow.Platform.Rendering;
using Tumblow.Platform.Tests.UI;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.Rendering;

/// <summary>The disk cache of rasterised pictures: what a second start reads must be what rasterising gives, at
/// the size asked for, and a damaged, stale or missing cache must only cost a rasterising.</summary>
[Collection("UI kit")]
public sealed class PictureCacheTests : IDisposable
{
    // soft edges and half-transparent fill, so that straight alpha has to survive the round trip exactly
    private const string Disc =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"20\" height=\"20\">" +
        "<circle cx=\"10\" cy=\"10\" r=\"8\" fill=\"#3080ff\" fill-opacity=\"0.6\" stroke=\"#ff2000\" stroke-width=\"1.5\"/></svg>";

    /// <summary>
    /// The same size as Disc but with other content, so only the content can tell the two apart.
    /// </summary>
    private const string GreenDisc =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"20\" height=\"20\"><circle cx=\"10\" cy=\"10\" r=\"8\" fill=\"#20c040\"/></svg>";

    /// <summary>
    /// Each test gets a folder of its own. It is not created here, because some tests need it to be
    /// missing or blocked by a file.
    /// </summary>
    private readonly string _cacheDir = Path.Combine(Path.GetTempPath(), "tumblow-cache-tests", Guid.NewGuid().ToString("N"), "cache");
    /// <summary>
    /// Collects the messages of every Raster that Start makes, so a count can span several starts.
    /// </summary>
    private readonly List<string> _log = new();
    /// <summary>
    /// Kept until Dispose, so the earlier starts of a test are still alive while later ones read
    /// the folder.
    /// </summary>
    private readonly List<Raster> _rasters = new();
    private PackageItem _item;

    public PictureCacheTests()
    {
        _item = LoadDisc(Disc);
    }

    public void Dispose()
    {
        foreach (var r in _rasters) r.Dispose();
        // The packages are held statically and would otherwise stay loaded for the tests that
        // follow.
        PackageSet.RemoveAllPackages();
    }

    private static PackageItem LoadDisc(string svg)
    {
        string pkg = TestPackage.Load(("disc.svg", svg));
        return PackageSet.GetItemByUrl($"ui://{pkg}/disc");
    }

    /// <summary>A renderer's rasteriser as one start of the game makes it.</summary>
    private Raster Start(string? folder = null)
    {
        // A new Raster has its own counts and no pictures in memory; the cache folder is what it
        // has in common with the one before.
        var r = new Raster(_log.Add, cacheFolder: folder ?? _cacheDir);
        _rasters.Add(r);
        return r;
    }

    private static byte[] Pixels(SKBitmap bmp)
    {
        // The bitmap is disposed once its bytes are copied, so a caller must not use it after
        // passing it in.
        using (bmp) return bmp.GetPixelSpan().ToArray();
    }

    /// <summary>The picture rasterised without any cache.</summary>
    private byte[] Fresh(int w, int h)
    {
        using var r = new Raster();
        return Pixels(r.Picture(_item, w, h));
    }

    private static byte[] Drawn(Raster r, PackageItem item, int w, int h)
    {
        var px = Pixels(r.Picture(item, w, h));
        // Waits up to ten seconds for the entry to be written. Without this, Entries or the next
        // start could look before the file is there.
        r.DiskCache!.Flush(TimeSpan.FromSeconds(10));
        return px;
    }

    /// <summary>
    /// A folder that does not exist counts as empty, since GetFiles would throw for it.
    /// </summary>
    private string[] Entries() => Directory.Exists(_cacheDir) ? Directory.GetFiles(_cacheDir, "*.tbrc") : Array.Empty<string>();

    [Fact]
    public void A_second_start_reads_the_same_pixels_instead_of_rasterising()
    {
        var first = Start();
        var drawn = Drawn(first, _item, 40, 40);
        Assert.Equal(1, first.Stats.Count(RenderStats.Work.PictureRaster));
        Assert.Single(Entries());

        var second = Start();
        var read = Pixels(second.Picture(_item, 40, 40));

        Assert.Equal(1, second.Stats.Count(RenderStats.Work.CacheRead));
        Assert.Equal(0, second.Stats.Count(RenderStats.Work.PictureRaster));
        Assert.Equal(drawn, read);
        // Comparing with the first start alone would not notice if both pictures were wrong in the
        // same way, so the uncached result is checked too.
        Assert.Equal(Fresh(40, 40), read);
        Assert.Empty(_log);
    }

    [Fact]
    public void Each_pixel_size_has_its_own_entry_and_is_never_scaled_from_another()
    {
        Drawn(Start(), _item, 40, 40);

        var later = Start();
        var larger = Drawn(later, _item, 80, 80);

        // the 40 x 40 entry was not stretched: the larger size was rasterised at its own scale
        Assert.Equal(0, later.Stats.Count(RenderStats.Work.CacheRead));
        // One rasterising and no read show that the second size did not come from the 40 x 40
        // entry, and the pixels then show that it was not stretched.
        Assert.Equal(1, later.Stats.Count(RenderStats.Work.PictureRaster));
        Assert.Equal(Fresh(80, 80), larger);
        var names = Entries().Select(Path.GetFileName).OrderBy(n => n).ToArray();
        Assert.Equal(2, names.Length);
        Assert.Contains(names, n => n!.EndsWith("-40x40.tbrc", StringComparison.Ordinal));
        Assert.Contains(names, n => n!.EndsWith("-80x80.tbrc", StringComparison.Ordinal));
        Assert.Equal(Fresh(80, 80), Pixels(Start().Picture(_item, 80, 80)));
    }

    [Fact]
    public void A_changed_picture_is_not_served_from_the_entry_of_its_old_content()
    {
        var old = Drawn(Start(), _item, 40, 40);
        // The item and its path stay the same and only the bytes of the file change, so an entry
        // looked up by path or size alone would wrongly match.
        File.WriteAllText(_item.FilePath, GreenDisc);

        var next = Start();
        var now = Drawn(next, _item, 40, 40);

        Assert.Equal(0, next.Stats.Count(RenderStats.Work.CacheRead));
        // Shows that the two discs really differ at this size; otherwise the next check could not
        // tell old content from new.
        Assert.NotEqual(old, now);
        Assert.Equal(Fresh(40, 40), now);
    }

    public static TheoryData<string> Damage => new() { "truncated", "payload byte flipped", "empty", "not an entry", "other size" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_rasterised_again_with_one_log_line_and_rewritten(string damage)
    {
        Drawn(Start(), _item, 40, 40);
        string entry = Entries().Single();
        byte[] bytes = File.ReadAllBytes(entry);
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(entry, bytes[..(bytes.Length / 2)]);
                break;
            case "payload byte flipped":
                // Flipping bits in one byte leaves the length unchanged, so the damage can be
                // noticed only from the content. XOR with 0x55 turns 0xFF into 0xAA and alters any
                // byte.
                bytes[^20] ^= 0x55;
                File.WriteAllBytes(entry, bytes);
                break;
            case "empty":
                File.WriteAllBytes(entry, Array.Empty<byte>());
                break;
            case "not an entry":
                File.WriteAllText(entry, "hello");
                break;
            case "other size":
                // an entry of another size under this one's name
                var other = Start();
                Drawn(other, _item, 30, 30);
                string small = Entries().Single(e => e.EndsWith("-30x30.tbrc", StringComparison.Ordinal));
                // The copied entry is whole in itself; only the size it was made for, 30 x 30,
                // disagrees with the 40 x 40 in its name.
                File.Copy(small, entry, overwrite: true);
                break;
        }

        var next = Start();
        var px = Drawn(next, _item, 40, 40);

        Assert.Equal(Fresh(40, 40), px);
        Assert.Equal(1, next.Stats.Count(RenderStats.Work.PictureRaster));
        // Messages are flushed before the log is counted, so none can still be pending.
        next.FlushMessages();
        var line = Assert.Single(_log);
        Assert.Contains(Path.GetFileName(entry), line);
        // rebuilt: the start after it reads the entry again
        var after = Start();
        Assert.Equal(Fresh(40, 40), Pixels(after.Picture(_item, 40, 40)));
        Assert.Equal(1, after.Stats.Count(RenderStats.Work.CacheRead));
    }

    [Fact]
    public void Entries_unused_for_a_month_and_left_over_temporary_files_are_pruned_and_a_read_counts_as_use()
    {
        var r = Start();
        Drawn(r, _item, 40, 40);
        Drawn(r, _item, 30, 30);
        string used = Entries().Single(e => e.EndsWith("-40x40.tbrc", StringComparison.Ordinal));
        string unused = Entries().Single(e => e.EndsWith("-30x30.tbrc", StringComparison.Ordinal));
        string leftOver = Path.Combine(_cacheDir, "x.tbrc.1.1.tmp");
        File.WriteAllText(leftOver, "half");
        // One day past the limit, so the files are old enough whatever KeepUnused is set to.
        var longAgo = DateTime.UtcNow - RasterCache.KeepUnused - TimeSpan.FromDays(1);
        // All three files get the same age, which leaves the read below as the only thing that
        // sets the used entry apart.
        foreach (var f in new[] { used, unused, leftOver }) File.SetLastWriteTimeUtc(f, longAgo);

        // the 40 x 40 entry is read again at a later start; the 30 x 30 one is not
        var later = Start();
        // This has to come before Prune: the read is what renews the entry, which would otherwise
        // be as stale as the other one.
        Pixels(later.Picture(_item, 40, 40));
        int deleted = later.DiskCache!.Prune(DateTime.UtcNow);

        Assert.Equal(2, deleted);
        Assert.True(File.Exists(used));
        Assert.False(File.Exists(unused));
        Assert.False(File.Exists(leftOver));
    }

    [Fact]
    public void A_picture_that_cannot_be_drawn_is_not_kept_so_every_start_says_so()
    {
        // well-formed, so the package takes it, but no SVG
        var broken = LoadDisc("<html width=\"20\" height=\"20\"><body/></html>");
        // Had the first start kept an entry for the broken picture, the second would read it and
        // stay silent. Two messages after two starts rule that out.
        for (int start = 0; start < 2; start++)
        {
            var r = Start();
            Drawn(r, broken, 40, 40);
            r.FlushMessages();
        }

        Assert.Empty(Entries());
        Assert.Equal(2, _log.Count(l => l.Contains("could not be drawn", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_missing_folder_is_made_on_the_first_write()
    {
        Assert.False(Directory.Exists(_cacheDir));

        var r = Start();
        var px = Drawn(r, _item, 40, 40);

        Assert.Equal(Fresh(40, 40), px);
        Assert.Single(Entries());
        Assert.Empty(_log);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_pictures_right_and_says_so_once()
    {
        // a file where the folder should be
        Directory.CreateDirectory(Path.GetDirectoryName(_cacheDir)!);
        // A file that already has the folder's name makes creating the folder fail.
        File.WriteAllText(_cacheDir, "in the way");
        var second = LoadDisc(GreenDisc);

        var r = Start();
        var a = Drawn(r, _item, 40, 40);
        var b = Drawn(r, second, 40, 40);
        r.FlushMessages();

        Assert.Equal(Fresh(40, 40), a);
        // Two pictures were drawn and neither could be stored, yet the log holds a single line:
        // the trouble is reported once per start and not per picture.
        Assert.Single(_log);
        Assert.Contains("picture cache", _log[0]);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public async Task The_pictures_of_a_start_up_are_read_ahead_at_the_next_start_and_only_those()
    {
        var first = Start();
        Drawn(first, _item, 40, 40);
        // Ends the recording of start-up pictures; what is drawn from here on must stay out of the
        // list.
        first.StartupFinished();
        // drawn after start-up: not worth reading ahead
        Drawn(first, _item, 30, 30);
        first.DiskCache!.Flush(TimeSpan.FromSeconds(10));
        string entry = Entries().Single(e => e.EndsWith("-40x40.tbrc", StringComparison.Ordinal));
        // The list holds bare file names, one a line. The 30 x 30 entry is on disk as well but is
        // not named.
        Assert.Equal([Path.GetFileName(entry)], File.ReadAllLines(Path.Combine(_cacheDir, RasterCache.StartupListName)));

        var second = Start();
        // The entry must be in memory before its file is deleted below, or the picture would have
        // to be rasterised.
        await second.Preloading.WaitAsync(TimeSpan.FromSeconds(10));
        // read ahead: the file is no longer needed when the frame asks for the picture
        File.Delete(entry);
        var px = Pixels(second.Picture(_item, 40, 40));

        Assert.Equal(Fresh(40, 40), px);
        // With the file gone, no rasterising means that the pixels came from what was read ahead.
        Assert.Equal(0, second.Stats.Count(RenderStats.Work.PictureRaster));
        Assert.Empty(_log);
    }

    /// <summary>
    /// Each refused name breaks one part of the form: a path out of the folder, another extension,
    /// capital hex digits, a width of zero, and a slash in the size or before the dash.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef-40x40.tbrc", true)]
    [InlineData("../../prefs.db", false)]
    [InlineData("0123456789abcdef0123456789abcdef-40x40.png", false)]
    [InlineData("0123456789ABCDEF0123456789abcdef-40x40.tbrc", false)]
    [InlineData("0123456789abcdef0123456789abcdef-0x40.tbrc", false)]
    [InlineData("0123456789abcdef0123456789abcdef-40x/1.tbrc", false)]
    [InlineData("0123456789abcdef0123456789abcdef/-40x40.tbrc", false)]
    public void Only_names_of_cache_entries_in_the_start_up_list_are_read(string name, bool read) =>
        Assert.Equal(read, RasterCache.TryParseEntryName(name, out _, out _));

    [Fact]
    public async Task A_second_start_parses_no_SVG_file_before_start_up_is_over_and_a_first_start_parses_them_at_once()
    {
        string pkg = TestPackage.Load(("a.svg", Disc), ("b.svg", GreenDisc));
        var a = PackageSet.GetItemByUrl($"ui://{pkg}/a");
        var items = PackageSet.GetByName(pkg)!.Items.ToList();

        var first = Start();
        await first.Prefetch(items).WaitAsync(TimeSpan.FromSeconds(10));
        // The count is polled because the end of the Prefetch task is not taken to mean that the
        // parsing is over. With an empty cache both files are parsed, hence 2.
        Assert.True(SpinWait.SpinUntil(() => first.Stats.Count(RenderStats.Work.SvgParse) == 2, TimeSpan.FromSeconds(10)));
        Drawn(first, a, 40, 40);

        // the cache holds "a": "b" waits for the end of start-up
        var second = Start();
        await second.Prefetch(items).WaitAsync(TimeSpan.FromSeconds(10));
        // Nothing signals that a parse did not happen, so the test gives one 200 ms to show up
        // before it checks for zero.
        await Task.Delay(200);
        Assert.Equal(0, second.Stats.Count(RenderStats.Work.SvgParse));
        second.StartupFinished();
        // The count ends at 1 and not 2: "b" is parsed now, while "a" already has its picture in
        // the cache.
        Assert.True(SpinWait.SpinUntil(() => second.Stats.Count(RenderStats.Work.SvgParse) == 1, TimeSpan.FromSeconds(10)));
    }
}
