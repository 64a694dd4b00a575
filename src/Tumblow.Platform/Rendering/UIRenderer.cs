using System.Numerics;
using Raylib_cs;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Rendering;

/// <summary>Draws the UI tree through a render device (raylib in the window): every object as a textured quad
/// through its full transform, text and pictures rasterised at the real pixel scale (counters glyph by glyph),
/// brightness and grey through a small shader.</summary>
public sealed class UIRenderer : IDisposable
{
    private readonly IRenderDevice _device;
    private readonly Raster _raster;
    private readonly TextureCache _cache;
    private readonly GlyphText _glyphs;
    private readonly Painter _painter;
    private bool _shading, _shadedGrey;
    private float _shadedBright;

    // the frame's pictures gathered ahead, when one is missing, to be rasterised side by side (see PrepareFrame)
    private readonly List<(PackageItem Item, int W, int H)> _wanted = new();
    private bool _collecting, _prepared;
    private UIObject? _root;
    private Matrix3x2 _rootMatrix;

    /// <param name="log">where faults of pictures and fonts are told</param>
    /// <param name="cacheFolder">where pictures rasterised at one start are kept for the next; null for nowhere</param>
    /// <param name="packSmallTextures">small textures share atlas pages, so that runs of them draw in one call</param>
    /// <param name="device">what draws: the raylib window when null; <see cref="HeadlessDevice"/> draws nothing</param>
    public UIRenderer(Action<string>? log = null, string? cacheFolder = null, bool packSmallTextures = true, IRenderDevice? device = null)
    {
        _device = device ?? new RaylibDevice();
        _cache = new TextureCache(_device, packSmallTextures);
        _raster = new Raster(log, cacheFolder: cacheFolder);
        _cache.Stats = _raster.Stats;
        _glyphs = new GlyphText(_raster.Shaper, _cache, _raster.Stats);
        _painter = new Painter(this);
    }

    public TextureCache Cache => _cache;

    /// <summary>Time spent rasterising, shaping and uploading so far.</summary>
    public RenderStats Stats => _raster.Stats;

    /// <summary>Starts parsing a package's pictures on a worker thread, ahead of their first drawing; from any thread.</summary>
    public void Prefetch(PackageSet package) => _raster.Prefetch(package.Items.ToList());

    /// <summary>While true, work that can wait is held back so as not to slow the first frames; a window host
    /// sets it until <see cref="StartupFinished"/>.</summary>
    public bool StartingUp { get; set; }

    /// <summary>Start-up is over: work held back so as not to slow it may start (see <see cref="Raster.StartupFinished"/>).</summary>
    public void StartupFinished()
    {
        StartingUp = false;
        _raster.StartupFinished();
    }

    /// <summary>Objects drawn in the last frame.</summary>
    public int DrawnObjects { get; private set; }

    /// <summary>Draws the stage with the design root scaled by <paramref name="scale"/> pixels per unit and moved by
    /// <paramref name="offset"/> pixels (the letterbox).</summary>
    public void Draw(Stage stage, float scale, Vector2 offset)
    {
        DrawnObjects = 0;
        var m = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(offset);
        _root = stage.Root;
        _rootMatrix = m;
        _prepared = false;
        // an opaque panel over the whole window (a stand-in advert) hides the root: it is not drawn
        if (!stage.RootHidden) DrawObject(stage.Root, m, 1, 0, false);
        if (stage.Overlay.NumChildren > 0) DrawObject(stage.Overlay, m, 1, 0, false);
        UseShading(0, false);
        _device.Flush();
        // the keyboard's focus ring, over everything, in the window (it draws with raylib's own shapes)
        FocusRing.Draw(stage, m, scale);
        _device.Flush();
        // the other places within the pixel of glyphs first drawn this frame: a few a frame, none while starting up
        if (!StartingUp && _glyphs.Waiting > 0) _glyphs.RasteriseWaiting(8);
        _cache.EndFrame();
        _raster.FlushMessages();
    }

    private static Matrix3x2 LocalMatrix(UIObject o)
    {
        float px = o.PivotX * o.Width, py = o.PivotY * o.Height;
        float ax = o.PivotAsAnchor ? o.X : o.X + px, ay = o.PivotAsAnchor ? o.Y : o.Y + py;
        var m = Matrix3x2.CreateTranslation(-px, -py);
        if (o.ScaleX != 1 || o.ScaleY != 1) m *= Matrix3x2.CreateScale(o.ScaleX, o.ScaleY);
        if (o.Rotation != 0) m *= Matrix3x2.CreateRotation(o.Rotation * (MathF.PI / 180f));
        m *= Matrix3x2.CreateTranslation(ax, ay);
        return m;
    }

    private void DrawObject(UIObject o, Matrix3x2 parent, float parentAlpha, float parentBright, bool parentGrey)
    {
        if (!o.EffectivelyVisible) return;
        float alpha = parentAlpha * o.Alpha;
        if (alpha <= 0.002f) return;
        var m = LocalMatrix(o) * parent;
        float bright = parentBright + (o.Filter?.Brightness ?? 0);
        bool grey = parentGrey || o.Grayed || !o.Enabled; // a disabled button looks it
        if (_collecting)
        {
            // only pictures are gathered; nothing is drawn
            if (o is UIComponent com) DrawChildren(com, m, alpha, bright, grey);
            else if (o is UIImage or UILoader or UIMovieClip) DrawObjectPicture(o, m, alpha, bright, grey);
            return;
        }
        DrawnObjects++;
        switch (o)
        {
            case UIComponent c:
                DrawChildren(c, m, alpha, bright, grey);
                break;
            case UIImage or UILoader or UIMovieClip:
                DrawObjectPicture(o, m, alpha, bright, grey);
                break;
            case UIText t:
                DrawText(t, m, alpha, bright, grey);
                break;
            case UIShape g:
                DrawShape(g, m, alpha, bright, grey);
                break;
            case UIHolder hd when hd.Hosted is { Active: true } hosted:
                UseShading(0, false);
                _painter.Matrix = m;
                _painter.Alpha = alpha;
                hosted.Draw(_painter);
                _painter.Finish();
                break;
        }
    }

    private void DrawObjectPicture(UIObject o, Matrix3x2 m, float alpha, float bright, bool grey)
    {
        switch (o)
        {
            case UIImage img when img.Item != null:
                var raster = img.RasterSize ?? o.Size;
                DrawPicture(img.Item, 0, 0, o.Width, o.Height, m, img.Color, alpha, bright, grey, raster.X, raster.Y, o);
                break;
            case UILoader l when l.Item != null:
                var (x, y, w, h) = l.ContentRect();
                DrawPicture(l.Item, x, y, w, h, m, l.Color, alpha, bright, grey, owner: o);
                break;
            case UIMovieClip mc when mc.CurrentItem != null:
                DrawPicture(mc.CurrentItem, 0, 0, o.Width, o.Height, m, mc.Color, alpha, bright, grey, owner: o);
                break;
        }
    }

    private void DrawChildren(UIComponent c, Matrix3x2 m, float alpha, float bright, bool grey)
    {
        bool clip = c.ClipChildren && !_collecting;
        if (clip)
        {
            var a = Vector2.Transform(Vector2.Zero, m);
            var b = Vector2.Transform(new Vector2(c.Width, c.Height), m);
            _device.BeginClip((int)MathF.Min(a.X, b.X), (int)MathF.Min(a.Y, b.Y), (int)MathF.Abs(b.X - a.X), (int)MathF.Abs(b.Y - a.Y));
        }
        var inner = c.ScrollOffset == Vector2.Zero ? m : Matrix3x2.CreateTranslation(-c.ScrollOffset) * m;
        var children = c.Children;
        for (int i = 0; i < children.Count; i++) DrawObject(children[i], inner, alpha, bright, grey);
        if (clip) _device.EndClip();
    }

    /// <summary>Pixels per design unit that an object's box gets on screen, counting every scale above it.</summary>
    private static float PixelScale(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    /// <summary>The pixel scale rounded up to an eighth, so that a scale tween re-rasterises a picture a few
    /// times rather than every frame.</summary>
    private static float Quantised(float s) => MathF.Ceiling(s * 8) / 8;

    /// <param name="rasterW">the width the picture is rasterised at, when it is drawn stretched from another (0: <paramref name="w"/>)</param>
    /// <param name="owner">the object that shows it, which keeps what it was last drawn from</param>
    private void DrawPicture(PackageItem item, float x, float y, float w, float h, Matrix3x2 m, UIColor color, float alpha, float bright, bool grey,
        float rasterW = 0, float rasterH = 0, UIObject? owner = null)
    {
        if (w <= 0 || h <= 0) return;
        float exact = PixelScale(m), s = Quantised(exact);
        int pw = (int)MathF.Ceiling((rasterW > 0 ? rasterW : w) * s), ph = (int)MathF.Ceiling((rasterH > 0 ? rasterH : h) * s);
        var seen = owner?.RenderCache as PictureDrawing;
        // as a text: while its scale moves, a picture is drawn from the texture it was last drawn from, scaled
        if (seen is { Last.Freed: false } && seen.Item == item && seen.SeenScale != exact && seen.W == w && seen.H == h)
        {
            if (_collecting) return;
            seen.SeenScale = exact;
            _cache.Touch(seen.Last);
            Quad(seen.Last, x, y, w, h, m, color, alpha, bright, grey);
            return;
        }
        if (_collecting)
        {
            if (FindPicture(item, pw, ph) == null && !_wanted.Contains((item, pw, ph))) _wanted.Add((item, pw, ph));
            return;
        }
        var tex = FindPicture(item, pw, ph);
        if (tex == null && !_prepared)
        {
            PrepareFrame();
            tex = FindPicture(item, pw, ph);
        }
        tex ??= AddPicture(item, pw, ph, _raster.Picture(item, pw, ph));
        if (owner != null)
        {
            if (seen == null) owner.RenderCache = seen = new PictureDrawing();
            (seen.Item, seen.Last, seen.SeenScale, seen.W, seen.H) = (item, tex, exact, w, h);
        }
        Quad(tex, x, y, w, h, m, color, alpha, bright, grey);
    }

    /// <summary>At the first picture of a frame that has no texture yet (the first frame of a screen, a resize),
    /// gathers every picture of the frame that has none and rasterises them side by side on worker threads, their
    /// SVG files parsed first; the textures are uploaded here, on the drawing thread.</summary>
    private void PrepareFrame()
    {
        _prepared = true;
        _wanted.Clear();
        _collecting = true;
        try
        {
            DrawObject(_root!, _rootMatrix, 1, 0, false);
        }
        finally
        {
            _collecting = false;
        }
        if (_wanted.Count < 2) return;
        _raster.ParseFirst(_wanted.Select(w => w.Item));
        var bitmaps = new SkiaSharp.SKBitmap[_wanted.Count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 6) };
        Parallel.For(0, _wanted.Count, options, i => bitmaps[i] = _raster.Picture(_wanted[i].Item, _wanted[i].W, _wanted[i].H));
        for (int i = 0; i < bitmaps.Length; i++) AddPicture(_wanted[i].Item, _wanted[i].W, _wanted[i].H, bitmaps[i]);
        _wanted.Clear();
    }

    private CachedTexture? FindPicture(PackageItem item, int pw, int ph)
    {
        var list = item.RenderCache as List<CachedTexture>;
        if (list == null) item.RenderCache = list = new List<CachedTexture>(1);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.Freed)
            {
                list.RemoveAt(i);
                continue;
            }
            // a texture within a pixel or two of the size wanted is as sharp; it saves re-rasterising while a
            // scale tween runs
            if (Math.Abs(c.PixelW - pw) <= 1 && Math.Abs(c.PixelH - ph) <= 1)
            {
                _cache.Touch(c);
                return c;
            }
        }
        return null;
    }

    private CachedTexture AddPicture(PackageItem item, int pw, int ph, SkiaSharp.SKBitmap bitmap)
    {
        var tex = _cache.Upload(bitmap);
        tex.PixelW = pw;
        tex.PixelH = ph;
        var list = item.RenderCache as List<CachedTexture>;
        if (list == null) item.RenderCache = list = new List<CachedTexture>(1);
        list.Add(tex);
        return tex;
    }

    private void DrawText(UIText t, Matrix3x2 m, float alpha, float bright, bool grey)
    {
        if (t.IsEmpty) return;
        float exact = PixelScale(m), s = MathF.Round(exact * 4) / 4;
        if (t.RenderCache is not TextDrawing d) t.RenderCache = d = new TextDrawing();
        // while its scale moves (a panel zooming in), a text is drawn from what it has, scaled, and laid out
        // again at its own scale once the scale rests
        bool scaling = exact != d.SeenScale;
        d.SeenScale = exact;
        if (d.Version != t.Version || (d.Scale != s && !scaling) || d.BoxW != t.Width || d.BoxH != t.Height || d.Bitmap is { Freed: true })
            Lay(t, d, s);
        float x = 0;
        if (t.Width <= 0 && t.Align == TextAlign.Center) x = -d.W / 2;
        else if (t.Width <= 0 && t.Align == TextAlign.Right) x = -d.W;
        if (d.Bitmap is { } tex)
        {
            _cache.Touch(tex);
            Quad(tex, x, 0, d.W, d.H, m, UIColor.White, alpha, bright, grey);
            return;
        }
        var run = d.Glyphs!;
        for (int i = 0; i < run.Count; i++)
        {
            var (glyph, gx, gy) = run.Glyphs[i];
            float ls = d.Scale;
            if (_glyphs.TextureOf(glyph) is { } gt) Quad(gt, x + gx / ls, gy / ls, gt.Width / ls, gt.Height / ls, m, UIColor.White, alpha, bright, grey);
        }
    }

    /// <summary>Lays a text out for drawing at <paramref name="s"/> pixels per unit: glyph by glyph when it is a
    /// counter (digits and signs), else rasterised whole into one texture.</summary>
    private void Lay(UIText t, TextDrawing d, float s)
    {
        d.Version = t.Version;
        d.Scale = s;
        d.BoxW = t.Width;
        d.BoxH = t.Height;
        if (d.Bitmap != null) _cache.Free(d.Bitmap);
        d.Bitmap = null;
        Span<char> digits = stackalloc char[11];
        var run = d.Glyphs ??= new GlyphRun();
        if (_glyphs.TryLayout(t, GlyphText.CharsOf(t, digits), t.Width, t.Height, s, run))
        {
            d.W = t.Width > 0 ? t.Width : run.Width / s;
            d.H = t.Height > 0 ? t.Height : run.Height / s;
            return;
        }
        var tex = d.Bitmap = _cache.Upload(_raster.Text(t, t.Width, t.Height, s));
        d.W = t.Width > 0 ? t.Width : tex.Width / s;
        d.H = t.Height > 0 ? t.Height : tex.Height / s;
    }

    private void DrawShape(UIShape g, Matrix3x2 m, float alpha, float bright, bool grey)
    {
        if (g.Width <= 0 || g.Height <= 0) return;
        float exact = PixelScale(m), s = Quantised(exact);
        int pw = (int)MathF.Ceiling(g.Width * s), ph = (int)MathF.Ceiling(g.Height * s);
        int version = HashCode.Combine(g.Fill, g.Stroke, g.StrokeWidth, g.CornerRadius, g.Shape, g.Width, g.Height);
        // as a text: while its scale moves, a shape of the same size is drawn from what it has, scaled
        bool scaling = g.RenderCache is CachedTexture seen && seen.SeenScale != exact;
        if (g.RenderCache is not CachedTexture tex || tex.Freed || tex.Version != version
            || (!scaling && (Math.Abs(tex.PixelW - pw) > 1 || Math.Abs(tex.PixelH - ph) > 1)))
        {
            if (g.RenderCache is CachedTexture old) _cache.Free(old);
            tex = _cache.Upload(_raster.Shape(g, pw, ph, s));
            tex.Version = version;
            tex.PixelW = pw;
            tex.PixelH = ph;
            g.RenderCache = tex;
        }
        else _cache.Touch(tex);
        tex.SeenScale = exact;
        Quad(tex, 0, 0, g.Width, g.Height, m, UIColor.White, alpha, bright, grey);
    }

    private void Quad(CachedTexture tex, float x, float y, float w, float h, Matrix3x2 m, UIColor color, float alpha, float bright, bool grey)
    {
        UseShading(bright, grey);
        var p0 = Vector2.Transform(new Vector2(x, y), m);
        var p1 = Vector2.Transform(new Vector2(x, y + h), m);
        var p2 = Vector2.Transform(new Vector2(x + w, y + h), m);
        var p3 = Vector2.Transform(new Vector2(x + w, y), m);
        _device.Quad(tex.Texture, tex.U0, tex.V0, tex.U1, tex.V1, p0, p1, p2, p3,
            new Color(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A * alpha)));
    }

    /// <summary>Brightness and grey for the quads that follow. Neighbours with the same values share the shader and
    /// the draw call; the quads queued so far are drawn before anything changes.</summary>
    private void UseShading(float bright, bool grey)
    {
        bool special = bright != 0 || grey;
        if (special == _shading && (!special || (bright == _shadedBright && grey == _shadedGrey))) return;
        _device.SetShading(special ? bright : 0, special && grey);
        _shading = special;
        _shadedBright = bright;
        _shadedGrey = grey;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);

    public void Dispose()
    {
        _painter.Dispose();
        _cache.Dispose();
        _glyphs.Dispose();
        _device.Dispose();
        _raster.Dispose();
    }

    /// <summary>Draws a hosted object's shapes through the holder's transform.</summary>
    /// <remarks>Circles and rectangles are quads of one small white disc in the atlas (a rectangle samples its
    /// middle), tinted: they batch with the pictures around them, and a circle's edge is smooth without
    /// multisampling. Glows are quads of a soft white picture of their own, added to what is below them.</remarks>
    private sealed class Painter(UIRenderer renderer) : IPainter, IDisposable
    {
        /// <summary>Pixels across the picture of a glow.</summary>
        private const int GlowSize = 64;

        public Matrix3x2 Matrix;
        public float Alpha = 1;
        private GpuTexture _glow;
        private bool _glowMade, _adding;

        public void FillCircle(Vector2 centre, float radius, UIColor color)
        {
            Blend(false);
            var disc = renderer.Disc();
            renderer.Quad(disc, centre.X - radius, centre.Y - radius, radius * 2, radius * 2, Matrix, color, Alpha, 0, false);
        }

        public void FillRect(float x, float y, float width, float height, UIColor color)
        {
            Blend(false);
            var disc = renderer.Disc();
            float u = (disc.U0 + disc.U1) / 2, v = (disc.V0 + disc.V1) / 2;
            var col = new Color(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A * Alpha));
            renderer._device.Quad(disc.Texture, u, v, u, v, Vector2.Transform(new Vector2(x, y), Matrix), Vector2.Transform(new Vector2(x, y + height), Matrix),
                Vector2.Transform(new Vector2(x + width, y + height), Matrix), Vector2.Transform(new Vector2(x + width, y), Matrix), col);
        }

        public void Glow(Vector2 centre, float radius, UIColor color)
        {
            float r = radius * PixelScale(Matrix);
            if (r < 0.35f || color.A * Alpha <= 0.002f) return;
            MakeGlow();
            Blend(true);
            var p = Vector2.Transform(centre, Matrix);
            renderer._device.Quad(_glow, 0, 0, 1, 1, new Vector2(p.X - r, p.Y - r), new Vector2(p.X - r, p.Y + r),
                new Vector2(p.X + r, p.Y + r), new Vector2(p.X + r, p.Y - r),
                new Color(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A * Alpha)));
        }

        /// <summary>Lights add to what is below them; shapes cover it.</summary>
        private void Blend(bool add)
        {
            if (add == _adding) return;
            renderer._device.SetAdditive(add);
            _adding = add;
        }

        /// <summary>Draws what the hosted object queued and puts the blending back.</summary>
        public void Finish()
        {
            renderer._device.Flush();
            Blend(false);
        }

        /// <summary>The picture of a glow, made once: white, its alpha falling smoothly from the centre to nothing
        /// at the rim.</summary>
        private unsafe void MakeGlow()
        {
            if (_glowMade) return;
            _glowMade = true;
            var pixels = new byte[GlowSize * GlowSize * 4];
            for (int y = 0; y < GlowSize; y++)
                for (int x = 0; x < GlowSize; x++)
                {
                    float dx = (x + 0.5f) / GlowSize * 2 - 1, dy = (y + 0.5f) / GlowSize * 2 - 1;
                    float d = MathF.Min(1, MathF.Sqrt(dx * dx + dy * dy));
                    float a = (1 - d) * (1 - d) * (1 + 2 * d) * MathF.Exp(-2.2f * d * d);
                    int i = (y * GlowSize + x) * 4;
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                    pixels[i + 3] = Byte(a);
                }
            fixed (byte* data = pixels) _glow = renderer._device.CreateTexture(GlowSize, GlowSize, (nint)data);
        }

        public void Dispose()
        {
            if (_glowMade) renderer._device.DeleteTexture(_glow);
            _glowMade = false;
        }
    }

    /// <summary>Side in pixels of the white disc the painter's circles are drawn from.</summary>
    private const int DiscSize = 128;

    private CachedTexture? _disc;

    private CachedTexture Disc()
    {
        if (_disc is { Freed: false })
        {
            _cache.Touch(_disc);
            return _disc;
        }
        var bmp = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(DiscSize, DiscSize, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul));
        using (var canvas = new SkiaSharp.SKCanvas(bmp))
        using (var paint = new SkiaSharp.SKPaint { Color = SkiaSharp.SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SkiaSharp.SKColors.Transparent);
            canvas.DrawCircle(DiscSize / 2f, DiscSize / 2f, DiscSize / 2f - 1, paint);
        }
        Raster.Unpremultiply(bmp);
        _disc = _cache.Upload(bmp);
        return _disc;
    }
}

/// <summary>What an object's picture was last drawn from: the picture, its texture, the pixel scale and the size.</summary>
internal sealed class PictureDrawing
{
    public PackageItem? Item;
    public CachedTexture Last = null!;
    public float SeenScale, W, H;
}

/// <summary>How a text is drawn at its present version, scale and box: one texture, or glyph by glyph.</summary>
internal sealed class TextDrawing
{
    public int Version = -1;
    public float Scale, BoxW, BoxH;

    /// <summary>The scale it was last drawn at (it may be drawn from a layout made at another).</summary>
    public float SeenScale;

    /// <summary>The size it is drawn at, in design units.</summary>
    public float W, H;

    /// <summary>The whole text rasterised; null when it is drawn glyph by glyph.</summary>
    public CachedTexture? Bitmap;

    public GlyphRun? Glyphs;
}
