using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Rendering;

/// <summary>One glyph of one font, size, colour and place within a pixel, rasterised once into the atlas.</summary>
internal sealed class Glyph
{
    public required SKTypeface Typeface;
    public required float Size;
    public required uint Id;
    public required SKColor Color;
    public required int PhaseX;

    /// <summary>Where the bitmap's top left lies from the glyph's pen position (rounded to the pixel).</summary>
    public int Left, Top;

    /// <summary>Null for a glyph with no pixels (a space), or until it is rasterised again after being freed.</summary>
    public CachedTexture? Texture;

    public bool Blank;

    /// <summary>Rasterised (or found blank) at least once.</summary>
    public bool Made;
}

/// <summary>A text laid out glyph by glyph: each glyph's bitmap at its place in the text's box, in pixels.</summary>
internal sealed class GlyphRun
{
    public (Glyph Glyph, int X, int Y)[] Glyphs = new (Glyph, int, int)[8];
    public int Count;

    /// <summary>The text's box in pixels, as the text drawn as one picture would have it.</summary>
    public int Width, Height;
}

/// <summary>Short texts of digits and a few signs (scores, counters, "+30", "12/40") drawn glyph by glyph from
/// glyphs rasterised once into the atlas, so that a counter rolling every frame costs a shaping pass and no
/// rasterising, no upload and no managed allocation. They are placed as <see cref="Raster.Text"/> places a text
/// (<see cref="TextPlacement"/>, the same shaping, and glyphs at the quarter pixel across and the whole pixel
/// down, as Skia places them), so both ways draw the same pixels.</summary>
/// <remarks>A text with any other character, with markup, more than one line or word wrap, or whose font lacks
/// one of its glyphs, is not taken (<see cref="TryLayout"/> says false) and is drawn as one picture.</remarks>
internal sealed class GlyphText : IDisposable
{
    /// <summary>The characters taken: digits and the signs of counters.</summary>
    public const string Signs = "0123456789+-.,:/%x× ";

    /// <summary>Longest text taken; longer ones are not counters.</summary>
    public const int MaxLength = 24;

    /// <summary>Shaping units per em (positions come out in 1/512 of the font size, as the text shaper's do).</summary>
    private const int Units = 512;

    private readonly TextShaper _shaper;
    private readonly TextureCache _cache;
    private readonly RenderStats _stats;
    private readonly Dictionary<SKTypeface, HarfBuzzSharp.Font> _fonts = new();
    private readonly Dictionary<(SKTypeface, float, uint, uint, int), Glyph> _glyphs = new();
    private readonly HarfBuzzSharp.Buffer _buffer = new();
    private readonly List<IDisposable> _owned = new();
    private readonly Queue<Glyph> _otherPhases = new();
    private readonly HashSet<(SKTypeface, float, uint)> _styles = new();
    private readonly Task _warming;
    private readonly Dictionary<(SKTypeface, float, uint), Style> _drawStyles = new();
    private readonly SKTextBlobBuilder _blobs = new();
    private SKBitmap? _scratch;
    private SKCanvas? _scratchCanvas;

    public GlyphText(TextShaper shaper, TextureCache cache, RenderStats stats)
    {
        _shaper = shaper;
        _cache = cache;
        _stats = stats;
        // the fonts' first use (their files read, the rasteriser's first glyph of each) on a worker, ahead of
        // the first frame that draws a counter
        _warming = Task.Run(() =>
        {
            try
            {
                foreach (bool bold in (ReadOnlySpan<bool>)[false, true])
                {
                    var tf = _shaper.PrimaryFor(bold);
                    FontOf(tf);
                    using var font = new SKFont(tf, 24) { Subpixel = true, Edging = SKFontEdging.Antialias };
                    using var bmp = new SKBitmap(32, 32);
                    using var canvas = new SKCanvas(bmp);
                    using var paint = new SKPaint { IsAntialias = true };
                    canvas.DrawText("0", 4, 28, SKTextAlign.Left, font, paint);
                }
            }
            catch (Exception)
            {
                // only a head start: the first counter drawn does the same, and says what fails
            }
        });
    }

    /// <summary>Glyphs rasterised so far (each at most once while it stays in the atlas).</summary>
    public int Rasterised { get; private set; }

    public static bool Suits(ReadOnlySpan<char> text)
    {
        if (text.Length == 0 || text.Length > MaxLength) return false;
        foreach (char c in text)
            if (Signs.IndexOf(c) < 0) return false;
        return true;
    }

    /// <summary>The text's characters: the number it shows written into <paramref name="digits"/>, or its text.</summary>
    public static ReadOnlySpan<char> CharsOf(UIText t, Span<char> digits)
    {
        if (t.TryGetNumber(out int n) && n.TryFormat(digits, out int len, default, System.Globalization.CultureInfo.InvariantCulture))
            return digits[..len];
        return t.Text;
    }

    /// <summary>Lays out <paramref name="chars"/> as the text of <paramref name="t"/> in its box of
    /// <paramref name="boxW"/> x <paramref name="boxH"/> design units at <paramref name="scale"/> pixels per unit;
    /// false when the text is not one this draws.</summary>
    public bool TryLayout(UIText t, ReadOnlySpan<char> chars, float boxW, float boxH, float scale, GlyphRun run)
    {
        if (!Suits(chars) || (t.WordWrap && boxW > 0 && chars.Contains(' '))) return false;
        if (!_warming.IsCompleted) _warming.Wait();
        var tf = _shaper.PrimaryFor(t.Bold);
        var font = FontOf(tf);
        foreach (char c in chars)
            if (!font.TryGetNominalGlyph(c, out _)) return false;

        _buffer.ClearContents();
        _buffer.AddUtf16(chars);
        _buffer.GuessSegmentProperties();
        font.Shape(_buffer);
        var positions = _buffer.GetGlyphPositionSpan();
        var infos = _buffer.GetGlyphInfoSpan();
        long advance = 0;
        foreach (var p in positions) advance += p.XAdvance;

        float size = t.FontSize * scale;
        float textW = advance * size / Units;
        float textH = size * TextPlacement.LineSpacing;
        var (pw, ph) = TextPlacement.Box(boxW, boxH, scale, textW, textH);
        if (t.ShrinkToFit)
        {
            float shrink = TextPlacement.Shrink(pw, ph, textW, textH);
            if (shrink < 1)
            {
                // in quarter pixels of font size, so that a text shrunk by a little more or less reuses its glyphs
                size = MathF.Max(0.25f, MathF.Floor(size * shrink * 4) / 4);
                textW = advance * size / Units;
                textH = size * TextPlacement.LineSpacing;
            }
        }
        int w = TextPlacement.Pixels(pw), h = TextPlacement.Pixels(ph);
        float left = TextPlacement.Left(t.Align, w, textW);
        float baseline = TextPlacement.Baseline(TextPlacement.Top(t.VerticalAlign, h, textH), 0, size);
        var color = Raster.ToSk(t.Color);
        if (_styles.Add((tf, size, (uint)color))) QueueDigits(font, tf, size, color);

        run.Width = w;
        run.Height = h;
        run.Count = 0;
        if (run.Glyphs.Length < positions.Length) run.Glyphs = new (Glyph, int, int)[Math.Max(positions.Length, run.Glyphs.Length * 2)];
        float k = size / Units;
        long pen = 0;
        for (int i = 0; i < positions.Length; i++)
        {
            float x = left + (pen + positions[i].XOffset) * k;
            float y = baseline - positions[i].YOffset * k;
            pen += positions[i].XAdvance;
            // Skia's rounding of a glyph's place with subpixel text: to the quarter pixel across, the pixel down
            float qx = x + 0.125f;
            int ix = (int)MathF.Floor(qx);
            int phase = (int)((qx - ix) * 4);
            int iy = (int)MathF.Floor(y + 0.5f);
            var g = GlyphOf(tf, size, infos[i].Codepoint, color, phase);
            if (g.Blank) continue;
            run.Glyphs[run.Count++] = (g, ix + g.Left, iy + g.Top);
        }
        return true;
    }

    /// <summary>The texture of a glyph (null for a blank one), rasterised now if it has not been yet or the atlas
    /// has let it go.</summary>
    public CachedTexture? TextureOf(Glyph g)
    {
        if (g.Texture is { Freed: false } tex)
        {
            _cache.Touch(tex);
            return tex;
        }
        if (g.Made && g.Blank) return null;
        Rasterise(g);
        return g.Texture;
    }

    /// <summary>Glyphs at the other places within the pixel of a glyph first drawn at one, waiting to be rasterised.</summary>
    public int Waiting => _otherPhases.Count;

    /// <summary>Rasterises up to <paramref name="most"/> of the <see cref="Waiting"/> glyphs, so that a counter whose
    /// digits move to another place within the pixel finds them made.</summary>
    public void RasteriseWaiting(int most)
    {
        while (most > 0 && _otherPhases.TryDequeue(out var g))
        {
            if (g.Made) continue;
            Rasterise(g);
            most--;
        }
    }

    private HarfBuzzSharp.Font FontOf(SKTypeface tf)
    {
        if (_fonts.TryGetValue(tf, out var font)) return font;
        using var stream = tf.OpenStream(out int index);
        var blob = stream.ToHarfBuzzBlob();
        var face = new Face(blob, index);
        font = new HarfBuzzSharp.Font(face);
        font.SetScale(Units, Units);
        font.SetFunctionsOpenType();
        _owned.Add(blob);
        _owned.Add(face);
        _owned.Add(font);
        _fonts[tf] = font;
        return font;
    }

    private Glyph GlyphOf(SKTypeface tf, float size, uint id, SKColor color, int phase)
    {
        if (_glyphs.TryGetValue((tf, size, id, (uint)color, phase), out var g))
        {
            if (!g.Made) Rasterise(g);
            return g;
        }
        // the glyph at this place now, at the three other places within the pixel soon after (a counter's digits
        // move to other places as its width changes)
        for (int p = 0; p < 4; p++)
        {
            var each = new Glyph { Typeface = tf, Size = size, Id = id, Color = color, PhaseX = p };
            _glyphs[(tf, size, id, (uint)color, p)] = each;
            if (p == phase) g = each;
            else _otherPhases.Enqueue(each);
        }
        Rasterise(g!);
        return g!;
    }

    /// <summary>The ten digits of a counter's font, size and colour, first drawn now, wait to be rasterised at
    /// every place within the pixel: a counter that rolls on to a digit it has not shown yet finds it made.</summary>
    private void QueueDigits(HarfBuzzSharp.Font font, SKTypeface tf, float size, SKColor color)
    {
        for (char c = '0'; c <= '9'; c++)
        {
            if (!font.TryGetNominalGlyph(c, out uint id)) continue;
            for (int p = 0; p < 4; p++)
            {
                if (_glyphs.ContainsKey((tf, size, id, (uint)color, p))) continue;
                var each = new Glyph { Typeface = tf, Size = size, Id = id, Color = color, PhaseX = p };
                _glyphs[(tf, size, id, (uint)color, p)] = each;
                _otherPhases.Enqueue(each);
            }
        }
    }

    /// <summary>Draws the glyph alone with the font and paint a whole text is drawn with, at the same place
    /// within its pixel, into the top left of the scratch bitmap with a pixel to spare on each side, and sends
    /// that rectangle to the atlas. The font, paint, bitmap and canvas are made once and drawn with again, so a
    /// glyph makes no new managed object but its texture's record.</summary>
    private void Rasterise(Glyph g)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var style = StyleOf(g);
        Span<ushort> ids = [(ushort)g.Id];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        style.Font.GetGlyphWidths(ids, widths, bounds, null);
        var b = bounds[0];
        g.Made = true;
        if (b.Width <= 0 || b.Height <= 0)
        {
            g.Blank = true;
            return;
        }
        g.Left = (int)MathF.Floor(b.Left) - 1;
        g.Top = (int)MathF.Floor(b.Top) - 1;
        int w = (int)MathF.Ceiling(b.Right) + 2 - g.Left, h = (int)MathF.Ceiling(b.Bottom) + 2 - g.Top;
        var canvas = ScratchFor(w, h);
        canvas.Save();
        // the glyph's own rectangle, as if the bitmap were its size: cleared, and nothing drawn past it
        canvas.ClipRect(new SKRect(0, 0, w, h));
        canvas.Clear(SKColors.Transparent);
        GlyphBlob.Draw(canvas, _blobs, style.Font, style.Paint, (ushort)g.Id, g.PhaseX / 4f - g.Left, -g.Top);
        canvas.Restore();
        Raster.Unpremultiply(_scratch!, w, h);
        g.Texture = _cache.Upload(_scratch!, w, h);
        // glyphs come back with any change of any counter, and there are few of them (digits and signs at the
        // sizes and colours of the counters): they stay for the renderer's life
        g.Texture.Keep = int.MaxValue;
        Rasterised++;
        _stats.Add(RenderStats.Work.GlyphRaster, t0);
    }

    /// <summary>The font and paint of a glyph's font, size and colour, made at its first glyph.</summary>
    private Style StyleOf(Glyph g)
    {
        if (_drawStyles.TryGetValue((g.Typeface, g.Size, (uint)g.Color), out var style)) return style;
        style = new Style(
            new SKFont(g.Typeface, g.Size) { Subpixel = true, Edging = SKFontEdging.Antialias },
            new SKPaint { Color = g.Color, IsAntialias = true });
        _drawStyles[(g.Typeface, g.Size, (uint)g.Color)] = style;
        return style;
    }

    /// <summary>The canvas of the scratch bitmap, made again larger when a glyph does not fit it.</summary>
    private SKCanvas ScratchFor(int w, int h)
    {
        if (_scratch != null && _scratch.Width >= w && _scratch.Height >= h) return _scratchCanvas!;
        int sw = Math.Max(w, _scratch?.Width ?? 64), sh = Math.Max(h, _scratch?.Height ?? 64);
        _scratchCanvas?.Dispose();
        _scratch?.Dispose();
        _scratch = new SKBitmap(new SKImageInfo(sw, sh, SKColorType.Rgba8888, SKAlphaType.Premul));
        _scratchCanvas = new SKCanvas(_scratch);
        return _scratchCanvas;
    }

    private sealed record Style(SKFont Font, SKPaint Paint);

    public void Dispose()
    {
        _warming.Wait();
        _buffer.Dispose();
        foreach (var style in _drawStyles.Values)
        {
            style.Font.Dispose();
            style.Paint.Dispose();
        }
        _drawStyles.Clear();
        _blobs.Dispose();
        _scratchCanvas?.Dispose();
        _scratch?.Dispose();
        _scratchCanvas = null;
        _scratch = null;
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _owned.Clear();
        _fonts.Clear();
        _glyphs.Clear();
    }
}
