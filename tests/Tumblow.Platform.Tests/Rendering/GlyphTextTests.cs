/*
 * Compares GlyphText, which lays out a counter as separate glyph textures, with the same text
 * rasterised whole by Raster. TryLayout fills a GlyphRun with glyphs and their positions, the
 * texture cache uploads the glyphs to TexelDevice, and Compose blends the kept texels on the CPU,
 * so pixels can be compared without a graphics card. Other tests watch the Rasterised and Waiting
 * counts to see when glyphs are made, and measure what making one allocates. The rest check which
 * texts TryLayout turns down and how a number's characters are read.
 */
using System.Numerics;
using Raylib_cs;
using Tumblow.Platform.Rendering;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.Rendering;

/// <summary>Counters drawn glyph by glyph: the same pixels as the text drawn whole, no glyph rasterised twice
/// while a counter rolls, and every other text left to be drawn whole. Needs the system's fonts (as the CI script
/// installs them).</summary>
[Collection("UI kit")]
public sealed class GlyphTextTests : IDisposable
{
    private readonly Raster _raster = new();
    /// <summary>
    /// Shared by every texture cache in a test, so texture ids stay distinct and Compose can look
    /// up any glyph here.
    /// </summary>
    private readonly TexelDevice _device = new();
    private readonly TextureCache _cache;
    private readonly GlyphText _glyphs;

    public GlyphTextTests()
    {
        _cache = new TextureCache(_device);
        _glyphs = new GlyphText(_raster.Shaper, _cache, new RenderStats());
    }

    public void Dispose()
    {
        // Taken down in the reverse of the order they were made: the glyph text was given both the
        // cache and the raster's shaper.
        _glyphs.Dispose();
        _cache.Dispose();
        _raster.Dispose();
    }

    /// <summary>
    /// Only the last row is marked as shrunk: eight bold digits at size 40 do not fit a box 90
    /// wide, so that row is compared by the extent of its ink and not pixel by pixel.
    /// </summary>
    public static TheoryData<string, TextAlign, VerticalAlign, float, float, float, bool, bool> Counters => new()
    {
        // text, alignment, vertical alignment, font size, box (width; 0 for the text's own), scale, bold, shrunk
        { "0", TextAlign.Left, VerticalAlign.Middle, 24, 120, 1, false, false },
        { "1234567", TextAlign.Center, VerticalAlign.Middle, 40, 300, 1.0844f, true, false },
        { "+30", TextAlign.Right, VerticalAlign.Top, 28, 160, 1.25f, false, false },
        { "12/40", TextAlign.Center, VerticalAlign.Bottom, 22, 0, 0.75f, false, false },
        { "-7.5%", TextAlign.Left, VerticalAlign.Middle, 31, 200, 2.5f, true, false },
        { "98765432", TextAlign.Center, VerticalAlign.Middle, 40, 90, 1, true, true },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void A_counter_drawn_glyph_by_glyph_covers_the_pixels_of_the_text_drawn_whole(
        string text, TextAlign align, VerticalAlign valign, float fontSize, float boxW, float scale, bool bold, bool shrunk)
    {
        var t = new UIText { Text = text, FontSize = fontSize, Align = align, VerticalAlign = valign, Bold = bold, Color = new UIColor(0.9f, 0.8f, 0.2f, 1) };
        // A width of 0 goes with a height of 0, which asks for the text's own size. Otherwise the
        // box is taller than the font, 38.4 for size 24, so that the vertical alignment has room
        // to matter.
        float boxH = boxW > 0 ? fontSize * 1.6f : 0;
        using var whole = _raster.Text(t, boxW, boxH, scale);
        var run = new GlyphRun();

        Assert.True(_glyphs.TryLayout(t, text, boxW, boxH, scale, run));
        // The sizes are compared first because the pixels below are paired by index, which means
        // the same place only when both widths agree.
        Assert.Equal((whole.Width, whole.Height), (run.Width, run.Height));
        var composed = Compose(run);
        // the whole text's texels as the renderer sends them: straight alpha, RGBA
        var texels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(whole.GetPixelSpan());
        var wanted = new Vector4[composed.Length];
        // Source rows are stepped by RowBytes / 4, the bitmap's stride in texels, which may be
        // more than its width. The wanted array is packed without gaps, as Compose's is.
        for (int y = 0; y < whole.Height; y++)
            for (int x = 0; x < whole.Width; x++) wanted[y * whole.Width + x] = Premultiplied(texels[y * whole.RowBytes / 4 + x]);
        if (shrunk)
        {
            // shrunk to fit at a font size rounded down to the quarter pixel: the ink lies where the whole text's
            // does, to within a pixel or two
            var (a, b) = (Ink(wanted, run.Width), Ink(composed, run.Width));
            Assert.True(Math.Abs(a.Left - b.Left) <= 2 && Math.Abs(a.Right - b.Right) <= 2 && Math.Abs(a.Top - b.Top) <= 2 && Math.Abs(a.Bottom - b.Bottom) <= 2, $"ink at {b}, not {a}");
            return;
        }
        int differing = 0;
        float worst = 0;
        // The largest difference of the four channels decides for each pixel. Up to 2 of 255 is
        // accepted, because Compose rounds each glyph's colour and then the blended sum.
        for (int i = 0; i < wanted.Length; i++)
        {
            var d = Vector4.Abs(wanted[i] - composed[i]);
            float most = MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W));
            worst = MathF.Max(worst, most);
            if (most > 2) differing++;
        }
        Assert.True(differing == 0, $"{differing} pixels differ by more than 2 of 255 (worst {worst}) ink {Ink(composed, run.Width)} vs {Ink(wanted, run.Width)}");
    }

    /// <summary>The box of the pixels with any coverage.</summary>
    private static (int Left, int Top, int Right, int Bottom) Ink(Vector4[] pixels, int width)
    {
        // The box starts inside out, so the first inked pixel sets all four sides. Without any ink
        // it stays at int.MaxValue and -1.
        int l = int.MaxValue, t = int.MaxValue, r = -1, b = -1;
        for (int i = 0; i < pixels.Length; i++)
        {
            // Alpha of 8 or less out of 255 does not count as ink, so a faint edge cannot move the
            // box.
            if (pixels[i].W <= 8) continue;
            int x = i % width, y = i / width;
            (l, t, r, b) = (Math.Min(l, x), Math.Min(t, y), Math.Max(r, x), Math.Max(b, y));
        }
        return (l, t, r, b);
    }

    [Fact]
    public void A_counter_rolling_through_a_thousand_values_rasterises_each_glyph_once_per_place_in_the_pixel()
    {
        var t = new UIText { FontSize = 30, Align = TextAlign.Center, Bold = true, Color = UIColor.White };
        var run = new GlyphRun();
        // Eleven characters hold the longest int, -2147483648.
        Span<char> digits = stackalloc char[11];
        // Steps of 37 run from 0 to 36963, so several digits change at a time and the number grows
        // from one digit to five. Being centred, it also shifts its digits to other places within
        // the pixel as its width changes.
        for (int n = 0; n < 1000; n++)
        {
            t.SetNumber(n * 37);
            Assert.True(_glyphs.TryLayout(t, GlyphText.CharsOf(t, digits), 200, 48, 1.0844f, run));
        }
        int once = _glyphs.Rasterised;
        // All ten digits have appeared, so at least 10 glyphs were made. The upper bound of 40
        // allows each digit four places within the pixel.
        Assert.InRange(once, 10, 10 * 4);

        // The same values backwards need no glyph that the first pass did not make, so the count
        // must stand still.
        for (int n = 999; n >= 0; n--)
        {
            t.SetNumber(n * 37);
            Assert.True(_glyphs.TryLayout(t, GlyphText.CharsOf(t, digits), 200, 48, 1.0844f, run));
        }
        Assert.Equal(once, _glyphs.Rasterised);
    }

    [Fact]
    public void A_counter_first_shown_at_one_value_finds_every_digit_made_once_the_waiting_glyphs_are()
    {
        var t = new UIText { FontSize = 22, Align = TextAlign.Left, Color = UIColor.White };
        var run = new GlyphRun();
        Span<char> digits = stackalloc char[11];
        t.SetNumber(1);
        Assert.True(_glyphs.TryLayout(t, GlyphText.CharsOf(t, digits), 120, 30, 1.0844f, run));
        // The limit of 1000 is meant to exceed what is waiting, and the check of Waiting below
        // confirms that nothing was left over.
        _glyphs.RasteriseWaiting(1000);
        int made = _glyphs.Rasterised;
        Assert.Equal(0, _glyphs.Waiting);

        // digits never shown before, at whatever place within the pixel the counter's width puts them
        foreach (int n in (int[])[20, 345, 6789, 98765])
        {
            t.SetNumber(n);
            Assert.True(_glyphs.TryLayout(t, GlyphText.CharsOf(t, digits), 120, 30, 1.0844f, run));
            // A glyph without a texture would leave a gap in the counter, so each one in the run
            // is looked up.
            for (int i = 0; i < run.Count; i++) Assert.NotNull(_glyphs.TextureOf(run.Glyphs[i].Glyph));
        }
        Assert.Equal(made, _glyphs.Rasterised);
    }

    [Fact]
    public void A_glyph_made_once_its_style_has_been_drawn_allocates_no_more_than_its_texture_record()
    {
        var t = new UIText { FontSize = 26, Align = TextAlign.Center, Color = new UIColor(0.3f, 0.9f, 0.5f, 1) };
        var run = new GlyphRun();
        Span<char> digits = stackalloc char[11];
        t.SetNumber(7);
        Assert.True(_glyphs.TryLayout(t, GlyphText.CharsOf(t, digits), 120, 40, 1.0844f, run));
        // the style's first glyphs make its font and paint; those after them draw with the same
        _glyphs.RasteriseWaiting(4);
        // The loop below makes 16 glyphs, one a call. With fewer waiting, some calls would have
        // nothing to make and would bring the measured figure down.
        Assert.True(_glyphs.Waiting >= 16);

        // each glyph alone: the cache's list and the atlas's row buffer grow now and then, and a glyph that
        // grows them pays for it once
        var each = new long[16];
        for (int i = 0; i < each.Length; i++)
        {
            // This counter covers the current thread alone, so allocations by tests or runtime
            // work on other threads do not disturb it.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            _glyphs.RasteriseWaiting(1);
            each[i] = GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
        // Sorting puts the median in the middle, at index 8, where the few glyphs that grow a list
        // or buffer do not reach it.
        Array.Sort(each);
        // the texture's record (112 B); a new bitmap, canvas, paint, font and blob each glyph cost 700 B
        Assert.True(each[each.Length / 2] <= 160, $"glyphs allocate {string.Join(", ", each)} B");
    }

    [Fact]
    public void Glyphs_given_textures_of_their_own_have_the_texels_of_those_packed_into_the_atlas()
    {
        // a glyph's texels come from the top left of a scratch bitmap wider than itself, row by row
        using var own = new TextureCache(_device, packSmall: false);
        // It shares the shaper and the device with _glyphs and differs only in its cache, so a
        // difference in texels can come only from how they were packed or copied.
        using var unpacked = new GlyphText(_raster.Shaper, own, new RenderStats());
        var t = new UIText { Text = "+9081", FontSize = 34, Align = TextAlign.Center, Bold = true, Color = new UIColor(1, 0.6f, 0.1f, 0.9f) };
        var (packedRun, ownRun) = (new GlyphRun(), new GlyphRun());
        // a large glyph first, so that the scratch bitmap is wider than the later ones
        Assert.True(unpacked.TryLayout(new UIText { Text = "8", FontSize = 90 }, "8", 0, 0, 1, new GlyphRun()));

        Assert.True(_glyphs.TryLayout(t, t.Text, 220, 50, 1.25f, packedRun));
        Assert.True(unpacked.TryLayout(t, t.Text, 220, 50, 1.25f, ownRun));
        // The match is exact, with no tolerance, since both runs are rasterised and composed in
        // the same way.
        Assert.Equal(Compose(packedRun), Compose(ownRun, unpacked));
    }

    /// <summary>
    /// The cases are letters, markup, a line break, 26 characters, digits outside ASCII and an
    /// empty text. For each, TryLayout must return false, which tells the caller to draw the text
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("Lv.5")]
    [InlineData("[color=#FF0000]12[/color]")]
    [InlineData("1\n2")]
    [InlineData("12345678901234567890123456")]
    [InlineData("١٢٣")]
    [InlineData("")]
    public void Any_other_text_is_left_to_be_drawn_whole(string text)
    {
        var t = new UIText { Text = text, FontSize = 24 };
        Assert.False(_glyphs.TryLayout(t, text, 200, 40, 1, new GlyphRun()));
    }

    [Fact]
    public void Words_that_could_wrap_are_left_to_be_drawn_whole_and_a_number_is_read_without_its_string()
    {
        // The spaces give the line places to break once WordWrap is on.
        var wrapped = new UIText { Text = "10 / 20", FontSize = 24, WordWrap = true };
        Assert.False(_glyphs.TryLayout(wrapped, wrapped.Text, 200, 40, 1, new GlyphRun()));

        var n = new UIText();
        Assert.True(n.IsEmpty);
        n.SetNumber(-1205);
        Assert.False(n.IsEmpty);
        Span<char> digits = stackalloc char[11];
        Assert.Equal("-1205", GlyphText.CharsOf(n, digits).ToString());
        // Setting Text replaces the number: TryGetNumber then fails, and CharsOf returns the text
        // even though it is still handed the digit buffer.
        n.Text = "-1205 pts";
        Assert.False(n.TryGetNumber(out _));
        Assert.Equal("-1205 pts", GlyphText.CharsOf(n, digits).ToString());
    }

    /// <summary>
    /// Red is in the lowest byte and alpha in the highest. Half-transparent red, 0x800000FF, has a
    /// = 128 / 255 and becomes (128, 0, 0, 128).
    /// </summary>
    private static Vector4 Premultiplied(uint p)
    {
        float a = (p >> 24) / 255f;
        return new Vector4(MathF.Round((p & 0xFF) * a), MathF.Round(((p >> 8) & 0xFF) * a), MathF.Round(((p >> 16) & 0xFF) * a), p >> 24);
    }

    /// <summary>The run's glyphs laid over a transparent box as blending draws them, premultiplied, 0 to 255.</summary>
    private Vector4[] Compose(GlyphRun run, GlyphText? glyphs = null)
    {
        glyphs ??= _glyphs;
        var dst = new Vector4[run.Width * run.Height];
        for (int i = 0; i < run.Count; i++)
        {
            var (glyph, gx, gy) = run.Glyphs[i];
            if (glyphs.TextureOf(glyph) is not { } tex) continue;
            var (pw, _, texels) = _device.Textures[tex.Texture.Id];
            // The texture coordinates are fractions of the whole texture. Multiplied back and
            // rounded they give the glyph's first texel: 0.25 of a width of 1024 is column 256.
            int u = (int)MathF.Round(tex.U0 * tex.Texture.Width), v = (int)MathF.Round(tex.V0 * tex.Texture.Height);
            for (int y = 0; y < tex.Height; y++)
                for (int x = 0; x < tex.Width; x++)
                {
                    int dx = gx + x, dy = gy + y;
                    // A glyph may reach beyond the run's box; what lies outside is dropped, and
                    // the check also keeps the index within dst.
                    if (dx < 0 || dy < 0 || dx >= run.Width || dy >= run.Height) continue;
                    uint p = texels[(v + y) * pw + u + x];
                    float a = (p >> 24) / 255f;
                    // Source-over blending: the premultiplied glyph is added to what is there,
                    // scaled by the share the glyph lets through. Overlapping glyphs therefore
                    // depend on their order in the run.
                    dst[dy * run.Width + dx] = Premultiplied(p) + dst[dy * run.Width + dx] * (1 - a);
                }
        }
        for (int i = 0; i < dst.Length; i++) dst[i] = new Vector4(MathF.Round(dst[i].X), MathF.Round(dst[i].Y), MathF.Round(dst[i].Z), MathF.Round(dst[i].W));
        return dst;
    }

    /// <summary>A device that keeps the texels sent to it.</summary>
    private sealed class TexelDevice : IRenderDevice
    {
        private uint _next = 1;

        public Dictionary<uint, (int W, int H, uint[] Texels)> Textures { get; } = new();

        public GpuTexture CreateTexture(int width, int height, nint rgba)
        {
            var texels = new uint[width * height];
            // A null pointer asks for a blank texture, which stays all zeroes until UpdateTexture
            // writes to it.
            if (rgba != 0)
            {
                // Marshal.Copy has no overload for uint, so the texels pass through an int array.
                // BlockCopy counts in bytes, hence the 4, and keeps the bits as they are.
                var raw = new int[texels.Length];
                System.Runtime.InteropServices.Marshal.Copy(rgba, raw, 0, raw.Length);
                Buffer.BlockCopy(raw, 0, texels, 0, raw.Length * 4);
            }
            Textures[_next] = (width, height, texels);
            return new GpuTexture(_next++, width, height);
        }

        public void UpdateTexture(GpuTexture texture, int x, int y, int width, int height, ReadOnlySpan<uint> rgba)
        {
            var (w, _, texels) = Textures[texture.Id];
            // The source rows are packed at the width of the rectangle, while the target rows are
            // w apart. In a texture 256 wide, row 2 of an update at (10, 5) starts at 7 * 256 + 10
            // = 1802.
            for (int r = 0; r < height; r++) rgba.Slice(r * width, width).CopyTo(texels.AsSpan((y + r) * w + x, width));
        }

        public void DeleteTexture(GpuTexture texture) => Textures.Remove(texture.Id);

        /// <summary>
        /// Drawing and state calls do nothing, because Compose does the blending itself from the
        /// texels in Textures.
        /// </summary>
        public void Quad(GpuTexture texture, float u0, float v0, float u1, float v1, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color)
        {
        }

        public void Flush()
        {
        }

        public void SetShading(float brightness, bool grey)
        {
        }

        public void SetAdditive(bool additive)
        {
        }

        public void BeginClip(int x, int y, int width, int height)
        {
        }

        public void EndClip()
        {
        }

        public void Dispose()
        {
        }
    }
}
