using System.Diagnostics;

namespace Tumblow.Platform.Rendering;

/// <summary>Where the renderer's first frames go: time spent and count per kind of work, summed since the start.</summary>
/// <remarks>Only the rare, costly steps are timed (a picture rasterised, a texture uploaded), never a drawn quad,
/// so keeping the figures costs nothing in a steady frame.</remarks>
public sealed class RenderStats
{
    public enum Work
    {
        SvgParse,
        SvgWait,
        CacheRead,
        PictureRaster,
        TextShape,
        TextRaster,
        GlyphRaster,
        ShapeRaster,
        FontLookup,
        Upload,
    }

    private readonly long[] _ticks = new long[Enum.GetValues<Work>().Length];
    private readonly int[] _counts = new int[Enum.GetValues<Work>().Length];

    public void Add(Work what, long startTimestamp)
    {
        Interlocked.Add(ref _ticks[(int)what], Stopwatch.GetTimestamp() - startTimestamp);
        Interlocked.Increment(ref _counts[(int)what]);
    }

    public double Milliseconds(Work what) => Volatile.Read(ref _ticks[(int)what]) * 1000.0 / Stopwatch.Frequency;

    public int Count(Work what) => Volatile.Read(ref _counts[(int)what]);

    public override string ToString() =>
        string.Join(", ", Enum.GetValues<Work>().Select(w => $"{w} {Milliseconds(w):F0} ms x{Count(w)}"));
}
