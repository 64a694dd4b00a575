using SkiaSharp;
using Svg.Skia;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Rendering;

/// <summary>Draws text, SVG pictures and shapes into bitmaps at the real pixel size (no raylib here).</summary>
/// <remarks>Bitmaps come out with straight (not premultiplied) alpha, which is what raylib's blending expects.</remarks>
public sealed class Raster : IDisposable
{
    private readonly Dictionary<string, SKPicture?> _svgs = new();
    private readonly Action<string>? _log;

    public Raster(Action<string>? log = null)
    {
        _log = log;
        Shaper = new TextShaper(log);
    }

    public TextShaper Shaper { get; }

    /// <summary>The text of a field in its box of <paramref name="boxW"/> x <paramref name="boxH"/> design units at
    /// <paramref name="scale"/> pixels per unit; a box of size 0 takes the size of the text.</summary>
    public SKBitmap Text(UIText field, float boxW, float boxH, float scale)
    {
        float size = field.FontSize * scale;
        var runs = field.WordWrap && boxW > 0 ? Shaper.Wrap(field.Runs, size, field.Bold, boxW * scale - 2) : field.Runs;
        var lines = Shaper.Shape(runs, size, field.Bold);
        float lineH = size * 1.25f;
        float textW = lines.Max(l => l.Width);
        float textH = lineH * lines.Count;
        float pw = boxW > 0 ? boxW * scale : textW + 2;
        float ph = boxH > 0 ? boxH * scale : textH;
        float shrink = 1;
        if (field.ShrinkToFit && pw > 0 && ph > 0)
        {
            shrink = MathF.Min(1, MathF.Min(pw / MathF.Max(1, textW), ph / MathF.Max(1, textH)));
            if (shrink < 1)
            {
                size *= shrink;
                lines = Shaper.Shape(runs, size, field.Bold);
                lineH = size * 1.25f;
                textH = lineH * lines.Count;
            }
        }
        int w = Math.Max(1, (int)MathF.Ceiling(pw)), h = Math.Max(1, (int)MathF.Ceiling(ph));
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            float top = field.VerticalAlign switch
            {
                VerticalAlign.Top => 0,
                VerticalAlign.Bottom => h - textH,
                _ => (h - textH) / 2,
            };
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                float left = field.Align switch
                {
                    TextAlign.Center => (w - line.Width) / 2,
                    TextAlign.Right => w - line.Width - 1,
                    _ => 1,
                };
                float baseline = top + i * lineH + size * 0.95f + (lineH - size) / 2 - size * 0.08f;
                foreach (var piece in line.Pieces)
                {
                    using var font = new SKFont(piece.Typeface, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
                    using var paint = new SKPaint { Color = ToSk(piece.Color), IsAntialias = true };
                    SkiaSharp.HarfBuzz.CanvasExtensions.DrawShapedText(canvas, Shaper.ShaperFor(piece.Typeface), piece.Text, left + piece.X, baseline, SKTextAlign.Left, font, paint);
                }
            }
        }
        Unpremultiply(bmp);
        return bmp;
    }

    /// <summary>An SVG picture of the package at <paramref name="w"/> x <paramref name="h"/> pixels; PNG pictures are decoded and scaled.</summary>
    public SKBitmap Picture(PackageItem item, int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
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
                }
            }
            else if (LoadSvg(item) is { } pic)
            {
                canvas.Scale(w / item.Width, h / item.Height);
                var cull = pic.CullRect;
                if (cull.Width > 0 && cull.Height > 0 && (Math.Abs(cull.Width - item.Width) > 0.5f || Math.Abs(cull.Height - item.Height) > 0.5f))
                    canvas.Scale(item.Width / cull.Width, item.Height / cull.Height);
                canvas.DrawPicture(pic);
            }
        }
        Unpremultiply(bmp);
        return bmp;
    }

    private SKPicture? LoadSvg(PackageItem item)
    {
        if (_svgs.TryGetValue(item.FilePath, out var pic)) return pic;
        try
        {
            var svg = new SKSvg();
            pic = svg.Load(item.FilePath);
            if (pic == null) _log?.Invoke($"{item.DisplayFile}: the SVG could not be drawn");
        }
        catch (Exception e)
        {
            _log?.Invoke($"{item.DisplayFile}: the SVG could not be drawn: {e.Message}");
            pic = null;
        }
        _svgs[item.FilePath] = pic;
        return pic;
    }

    /// <summary>A rectangle (rounded or not) or an ellipse, filled and outlined, antialiased.</summary>
    public SKBitmap Shape(UIShape g, int w, int h, float scale)
    {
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
        return bmp;
    }

    private static SKColor ToSk(UIColor c) =>
        new((byte)Math.Clamp(c.R * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255 + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255 + 0.5f, 0, 255));

    private static unsafe void Unpremultiply(SKBitmap bmp)
    {
        byte* p = (byte*)bmp.GetPixels();
        int n = bmp.Width * bmp.Height;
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
        foreach (var p in _svgs.Values) p?.Dispose();
        _svgs.Clear();
        Shaper.Dispose();
    }
}
