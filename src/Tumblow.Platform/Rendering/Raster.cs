using SkiaSharp;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Rendering;

/// <summary>Draws text, SVG pictures and shapes into bitmaps at the real pixel size (no raylib here).</summary>
/// <remarks>Bitmaps come out with straight (not premultiplied) alpha, which is what raylib's blending expects.</remarks>
public sealed class Raster : IDisposable
{
    private readonly SvgPictures _svgs;
    private readonly RasterCache? _disk;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _contentHashes = new(StringComparer.Ordinal);
    private readonly Action<string>? _log;
    private readonly HashSet<PackageSet> _prefetched = new();

    // SVG files held back until start-up is over (see Prefetch); guarded by _prefetched
    private readonly List<(string, string)> _afterStartup = new();
    private bool _startupOver;

    /// <param name="log">where faults of pictures and fonts are told</param>
    /// <param name="stats">where the time spent is summed</param>
    /// <param name="cacheFolder">the folder of the pictures rasterised at earlier starts; null for none</param>
    public Raster(Action<string>? log = null, RenderStats? stats = null, string? cacheFolder = null)
    {
        _log = log;
        Stats = stats ?? new RenderStats();
        _svgs = new SvgPictures(Stats);
        if (cacheFolder != null)
        {
            _disk = new RasterCache(cacheFolder);
            Preloading = _disk.PreloadLastStartup();
        }
        Shaper = new TextShaper(log, Stats);
    }

    public RenderStats Stats { get; }

    /// <summary>The reading ahead of the pictures the last start's first frames drew (see <see cref="RasterCache.PreloadLastStartup"/>).</summary>
    public Task Preloading { get; } = Task.CompletedTask;

    /// <summary>The pictures rasterised at earlier starts, if a folder was given.</summary>
    public RasterCache? DiskCache => _disk;

    /// <summary>Starts parsing, on a worker thread, the SVG pictures among <paramref name="items"/> that the disk
    /// cache has at no size, so that their first rasterising does not wait for the parser.</summary>
    /// <remarks>When the cache already holds some of the package's pictures (a second start), the first frames
    /// find theirs there, and the others are parsed only once start-up is over (<see cref="StartupFinished"/>),
    /// so that the parser's work does not slow the start; a frame that needs one sooner moves it to the front.
    /// On a first start every file is queued at once, to be parsed while the window opens.</remarks>
    /// <returns>the work started (done at once for a package prefetched before)</returns>
    public Task Prefetch(IReadOnlyList<PackageItem> items)
    {
        lock (_prefetched)
            if (items.Count == 0 || !_prefetched.Add(items[0].Package)) return Task.CompletedTask;
        var svgs = items.Where(IsSvg).ToList();
        return Task.Run(() =>
        {
            var known = _disk?.KnownContent() ?? new HashSet<string>();
            var wanted = new List<(string, string)>();
            foreach (var item in svgs)
            {
                string? hash = _disk != null ? ContentHashOf(item) : null;
                if (hash == null || !known.Contains(hash)) wanted.Add((item.FilePath, item.DisplayFile));
            }
            lock (_prefetched)
            {
                if (wanted.Count < svgs.Count && !_startupOver)
                {
                    _afterStartup.AddRange(wanted);
                    return;
                }
            }
            _svgs.Prefetch(wanted);
        });
    }

    /// <summary>Start-up is over: the SVG files held back are queued, the cache lists what start-up used and
    /// prunes what has gone unused.</summary>
    public void StartupFinished()
    {
        List<(string, string)> held;
        lock (_prefetched)
        {
            if (_startupOver) return;
            _startupOver = true;
            held = new List<(string, string)>(_afterStartup);
            _afterStartup.Clear();
        }
        _svgs.Prefetch(held);
        if (_disk == null) return;
        _disk.StartupFinished();
        Task.Run(() => _disk.Prune(DateTime.UtcNow));
    }

    /// <summary>Moves these pictures' SVG files to the front of the parsing queue, in this order: a frame is
    /// about to rasterise them.</summary>
    public void ParseFirst(IEnumerable<PackageItem> items) =>
        _svgs.PrefetchFirst(items.Where(IsSvg).Select(i => (i.FilePath, i.DisplayFile)));

    /// <summary>Passes on the lines that workers logged; call it from the thread that owns the log.</summary>
    public void FlushMessages()
    {
        if (_log == null) return;
        while (_svgs.TryTakeMessage(out var line)) _log(line);
        while (_disk != null && _disk.TryTakeMessage(out var line)) _log(line);
    }

    private static bool IsSvg(PackageItem item) =>
        item.Kind == PackageItemKind.Picture && item.FilePath.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);

    private string? ContentHashOf(PackageItem item)
    {
        if (_contentHashes.TryGetValue(item.FilePath, out var hash)) return hash;
        try
        {
            hash = RasterCache.ContentHash(File.ReadAllBytes(item.FilePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return _contentHashes.GetOrAdd(item.FilePath, hash);
    }

    public TextShaper Shaper { get; }

    /// <summary>The text of a field in its box of <paramref name="boxW"/> x <paramref name="boxH"/> design units at
    /// <paramref name="scale"/> pixels per unit; a box of size 0 takes the size of the text.</summary>
    public SKBitmap Text(UIText field, float boxW, float boxH, float scale)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        float size = field.FontSize * scale;
        var runs = field.WordWrap && boxW > 0 ? Shaper.Wrap(field.Runs, size, field.Bold, boxW * scale - 2) : field.Runs;
        var lines = Shaper.Shape(runs, size, field.Bold);
        float lineH = size * TextPlacement.LineSpacing;
        float textW = lines.Max(l => l.Width);
        float textH = lineH * lines.Count;
        var (pw, ph) = TextPlacement.Box(boxW, boxH, scale, textW, textH);
        if (field.ShrinkToFit)
        {
            float shrink = TextPlacement.Shrink(pw, ph, textW, textH);
            if (shrink < 1)
            {
                size *= shrink;
                lines = Shaper.Shape(runs, size, field.Bold);
                lineH = size * TextPlacement.LineSpacing;
                textH = lineH * lines.Count;
            }
        }
        int w = TextPlacement.Pixels(pw), h = TextPlacement.Pixels(ph);
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            float top = TextPlacement.Top(field.VerticalAlign, h, textH);
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                float left = TextPlacement.Left(field.Align, w, line.Width);
                float baseline = TextPlacement.Baseline(top, i, size);
                foreach (var piece in line.Pieces)
                {
                    using var font = new SKFont(piece.Typeface, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
                    using var paint = new SKPaint { Color = ToSk(piece.Color), IsAntialias = true };
                    SkiaSharp.HarfBuzz.CanvasExtensions.DrawShapedText(canvas, Shaper.ShaperFor(piece.Typeface), piece.Text, left + piece.X, baseline, SKTextAlign.Left, font, paint);
                }
            }
        }
        Unpremultiply(bmp);
        Stats.Add(RenderStats.Work.TextRaster, t0);
        return bmp;
    }

    /// <summary>An SVG picture of the package at <paramref name="w"/> x <paramref name="h"/> pixels; PNG pictures are decoded and scaled.</summary>
    /// <remarks>An SVG picture rasterised at that size at an earlier start is read from the disk cache; one
    /// rasterised now is written there. Pictures may be made on several threads at once (not text: the shaper
    /// is not shared between threads).</remarks>
    public SKBitmap Picture(PackageItem item, int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (_disk == null || !IsSvg(item) || ContentHashOf(item) is not { } hash) return Rasterise(item, w, h);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var cached = _disk.TryRead(hash, w, h);
        if (cached != null)
        {
            Stats.Add(RenderStats.Work.CacheRead, t0);
            return cached;
        }
        var bmp = Rasterise(item, w, h, out bool drawn);
        // a picture that could not be drawn is not kept: the next start tries again, and says so again
        if (drawn) _disk.WriteLater(hash, bmp);
        return bmp;
    }

    private SKBitmap Rasterise(PackageItem item, int w, int h) => Rasterise(item, w, h, out _);

    /// <param name="drawn">false when the file could not be drawn and the bitmap is left empty</param>
    private SKBitmap Rasterise(PackageItem item, int w, int h, out bool drawn)
    {
        drawn = false;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            if (item.FilePath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                using var src = SKBitmap.Decode(item.FilePath);
                if (src != null)
                {
                    using var img = SKImage.FromBitmap(src);
                    canvas.DrawImage(img, new SKRect(0, 0, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                    drawn = true;
                }
            }
            else if (LoadSvg(item) is { } pic)
            {
                canvas.Scale(w / item.Width, h / item.Height);
                var cull = pic.CullRect;
                if (cull.Width > 0 && cull.Height > 0 && (Math.Abs(cull.Width - item.Width) > 0.5f || Math.Abs(cull.Height - item.Height) > 0.5f))
                    canvas.Scale(item.Width / cull.Width, item.Height / cull.Height);
                canvas.DrawPicture(pic);
                drawn = true;
            }
        }
        Unpremultiply(bmp);
        Stats.Add(RenderStats.Work.PictureRaster, t0);
        return bmp;
    }

    private SKPicture? LoadSvg(PackageItem item)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var pic = _svgs.Get(item.FilePath, item.DisplayFile);
        Stats.Add(RenderStats.Work.SvgWait, t0);
        return pic;
    }

    /// <summary>A rectangle (rounded or not) or an ellipse, filled and outlined, antialiased.</summary>
    public SKBitmap Shape(UIShape g, int w, int h, float scale)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            float sw = g.StrokeWidth * scale;
            var rect = new SKRect(sw / 2, sw / 2, w - sw / 2, h - sw / 2);
            using var fill = new SKPaint { Color = ToSk(g.Fill), IsAntialias = true, Style = SKPaintStyle.Fill };
            using var stroke = new SKPaint { Color = ToSk(g.Stroke), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = sw };
            float r = g.CornerRadius * scale;
            if (g.Shape == ShapeKind.Ellipse) canvas.DrawOval(rect, fill);
            else if (r > 0) canvas.DrawRoundRect(rect, r, r, fill);
            else canvas.DrawRect(rect, fill);
            if (sw > 0 && g.Stroke.A > 0)
            {
                if (g.Shape == ShapeKind.Ellipse) canvas.DrawOval(rect, stroke);
                else if (r > 0) canvas.DrawRoundRect(rect, r, r, stroke);
                else canvas.DrawRect(rect, stroke);
            }
        }
        Unpremultiply(bmp);
        Stats.Add(RenderStats.Work.ShapeRaster, t0);
        return bmp;
    }

    internal static SKColor ToSk(UIColor c) =>
        new((byte)Math.Clamp(c.R * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255 + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255 + 0.5f, 0, 255));

    internal static void Unpremultiply(SKBitmap bmp) => Unpremultiply(bmp, bmp.Width, bmp.Height);

    /// <summary>The <paramref name="w"/> x <paramref name="h"/> pixels at the bitmap's top left to straight alpha.</summary>
    internal static unsafe void Unpremultiply(SKBitmap bmp, int w, int h)
    {
        byte* pixels = (byte*)bmp.GetPixels();
        for (int y = 0; y < h; y++) UnpremultiplyRow(pixels + (long)y * bmp.RowBytes, w);
    }

    private static unsafe void UnpremultiplyRow(byte* p, int n)
    {
        for (int i = 0; i < n; i++, p += 4)
        {
            int a = p[3];
            if (a == 0 || a == 255) continue;
            p[0] = (byte)Math.Min(255, p[0] * 255 / a);
            p[1] = (byte)Math.Min(255, p[1] * 255 / a);
            p[2] = (byte)Math.Min(255, p[2] * 255 / a);
        }
    }

    public void Dispose()
    {
        _svgs.Dispose();
        _disk?.Dispose();
        FlushMessages();
        Shaper.Dispose();
    }
}
