using System.Numerics;
using Raylib_cs;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Rendering;

/// <summary>Draws the UI tree with raylib: every object as a textured quad through its full transform, text and
/// pictures rasterised at the real pixel scale, brightness and grey through a small shader.</summary>
public sealed class UIRenderer : IDisposable
{
    private const int Quads = 0x0007;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float brightness;
        uniform float grey;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 c = t.rgb;
            if (grey > 0.5) c = vec3(dot(c, vec3(0.299, 0.587, 0.114)));
            finalColor = vec4(clamp(c + vec3(brightness), 0.0, 1.0), t.a);
        }
        """;

    private readonly Raster _raster;
    private readonly TextureCache _cache;
    private readonly Painter _painter;
    private Shader _shader;
    private int _brightLoc, _greyLoc;
    private bool _shaderReady;
    private bool _shading, _shadedGrey;
    private float _shadedBright;
    private float _scale = 1;

    // the frame's pictures gathered ahead, when one is missing, to be rasterised side by side (see PrepareFrame)
    private readonly List<(PackageItem Item, int W, int H)> _wanted = new();
    private bool _collecting, _prepared;
    private UIObject? _root;
    private Matrix3x2 _rootMatrix;

    /// <param name="log">where faults of pictures and fonts are told</param>
    /// <param name="cacheFolder">where pictures rasterised at one start are kept for the next; null for nowhere</param>
    /// <param name="packSmallTextures">small textures share atlas pages, so that runs of them draw in one call</param>
    public UIRenderer(Action<string>? log = null, string? cacheFolder = null, bool packSmallTextures = true)
    {
        _cache = new TextureCache(packSmallTextures);
        _raster = new Raster(log, cacheFolder: cacheFolder);
        _cache.Stats = _raster.Stats;
        _painter = new Painter();
    }

    public TextureCache Cache => _cache;

    /// <summary>Time spent rasterising, shaping and uploading so far.</summary>
    public RenderStats Stats => _raster.Stats;

    /// <summary>Starts parsing a package's pictures on a worker thread, ahead of their first drawing; from any thread.</summary>
    public void Prefetch(PackageSet package) => _raster.Prefetch(package.Items.ToList());

    /// <summary>Objects drawn in the last frame.</summary>
    public int DrawnObjects { get; private set; }

    private void EnsureShader()
    {
        if (_shaderReady) return;
        _shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
        _brightLoc = Raylib.GetShaderLocation(_shader, "brightness");
        _greyLoc = Raylib.GetShaderLocation(_shader, "grey");
        _shaderReady = true;
    }

    /// <summary>Draws the stage with the design root scaled by <paramref name="scale"/> pixels per unit and moved by
    /// <paramref name="offset"/> pixels (the letterbox).</summary>
    public void Draw(Stage stage, float scale, Vector2 offset)
    {
        EnsureShader();
        _scale = scale;
        DrawnObjects = 0;
        var m = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(offset);
        _root = stage.Root;
        _rootMatrix = m;
        _prepared = false;
        // an opaque panel over the whole window (a stand-in advert) hides the root: it is not drawn
        if (!stage.RootHidden) DrawObject(stage.Root, m, 1, 0, false);
        if (stage.Overlay.NumChildren > 0) DrawObject(stage.Overlay, m, 1, 0, false);
        UseShading(0, false);
        FocusRing.Draw(stage, m, scale);
        Rlgl.DrawRenderBatchActive();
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
                Rlgl.DrawRenderBatchActive();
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
                DrawPicture(img.Item, 0, 0, o.Width, o.Height, m, img.Color, alpha, bright, grey);
                break;
            case UILoader l when l.Item != null:
                var (x, y, w, h) = l.ContentRect();
                DrawPicture(l.Item, x, y, w, h, m, l.Color, alpha, bright, grey);
                break;
            case UIMovieClip mc when mc.CurrentItem != null:
                DrawPicture(mc.CurrentItem, 0, 0, o.Width, o.Height, m, mc.Color, alpha, bright, grey);
                break;
        }
    }

    private void DrawChildren(UIComponent c, Matrix3x2 m, float alpha, float bright, bool grey)
    {
        bool clip = c.ClipChildren && !_collecting;
        if (clip)
        {
            Rlgl.DrawRenderBatchActive();
            var a = Vector2.Transform(Vector2.Zero, m);
            var b = Vector2.Transform(new Vector2(c.Width, c.Height), m);
            Raylib.BeginScissorMode((int)MathF.Min(a.X, b.X), (int)MathF.Min(a.Y, b.Y), (int)MathF.Abs(b.X - a.X), (int)MathF.Abs(b.Y - a.Y));
        }
        var inner = c.ScrollOffset == Vector2.Zero ? m : Matrix3x2.CreateTranslation(-c.ScrollOffset) * m;
        var children = c.Children;
        for (int i = 0; i < children.Count; i++) DrawObject(children[i], inner, alpha, bright, grey);
        if (clip)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Pixels per design unit that an object's box gets on screen, counting every scale above it.</summary>
    private static float PixelScale(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    /// <summary>The pixel scale rounded up to an eighth, so that a scale tween re-rasterises a picture a few
    /// times rather than every frame.</summary>
    private static float Quantised(float s) => MathF.Ceiling(s * 8) / 8;

    private void DrawPicture(PackageItem item, float x, float y, float w, float h, Matrix3x2 m, UIColor color, float alpha, float bright, bool grey)
    {
        if (w <= 0 || h <= 0) return;
        float s = Quantised(PixelScale(m));
        int pw = (int)MathF.Ceiling(w * s), ph = (int)MathF.Ceiling(h * s);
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
        var tex = _cache.Upload(bitmap, picture: true);
        tex.PixelW = pw;
        tex.PixelH = ph;
        var list = item.RenderCache as List<CachedTexture>;
        if (list == null) item.RenderCache = list = new List<CachedTexture>(1);
        list.Add(tex);
        return tex;
    }

    private void DrawText(UIText t, Matrix3x2 m, float alpha, float bright, bool grey)
    {
        if (t.Text.Length == 0) return;
        float s = MathF.Round(PixelScale(m) * 4) / 4;
        if (t.RenderCache is not CachedTexture tex || tex.Freed || tex.Version != t.Version || tex.Scale != s || tex.BoxW != t.Width || tex.BoxH != t.Height)
        {
            if (t.RenderCache is CachedTexture old) _cache.Free(old);
            tex = _cache.Upload(_raster.Text(t, t.Width, t.Height, s));
            tex.Version = t.Version;
            tex.Scale = s;
            tex.BoxW = t.Width;
            tex.BoxH = t.Height;
            t.RenderCache = tex;
        }
        else _cache.Touch(tex);
        float w = t.Width > 0 ? t.Width : tex.Width / s;
        float h = t.Height > 0 ? t.Height : tex.Height / s;
        float x = 0;
        if (t.Width <= 0 && t.Align == TextAlign.Center) x = -w / 2;
        else if (t.Width <= 0 && t.Align == TextAlign.Right) x = -w;
        Quad(tex, x, 0, w, h, m, UIColor.White, alpha, bright, grey);
    }

    private void DrawShape(UIShape g, Matrix3x2 m, float alpha, float bright, bool grey)
    {
        if (g.Width <= 0 || g.Height <= 0) return;
        float s = Quantised(PixelScale(m));
        int pw = (int)MathF.Ceiling(g.Width * s), ph = (int)MathF.Ceiling(g.Height * s);
        int version = HashCode.Combine(g.Fill, g.Stroke, g.StrokeWidth, g.CornerRadius, g.Shape);
        if (g.RenderCache is not CachedTexture tex || tex.Freed || tex.Version != version || Math.Abs(tex.PixelW - pw) > 1 || Math.Abs(tex.PixelH - ph) > 1)
        {
            if (g.RenderCache is CachedTexture old) _cache.Free(old);
            tex = _cache.Upload(_raster.Shape(g, pw, ph, s));
            tex.Version = version;
            tex.PixelW = pw;
            tex.PixelH = ph;
            g.RenderCache = tex;
        }
        else _cache.Touch(tex);
        Quad(tex, 0, 0, g.Width, g.Height, m, UIColor.White, alpha, bright, grey);
    }

    private void Quad(CachedTexture tex, float x, float y, float w, float h, Matrix3x2 m, UIColor color, float alpha, float bright, bool grey)
    {
        UseShading(bright, grey);
        var p0 = Vector2.Transform(new Vector2(x, y), m);
        var p1 = Vector2.Transform(new Vector2(x, y + h), m);
        var p2 = Vector2.Transform(new Vector2(x + w, y + h), m);
        var p3 = Vector2.Transform(new Vector2(x + w, y), m);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Texture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A * alpha));
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(tex.U0, tex.V0);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(tex.U0, tex.V1);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(tex.U1, tex.V1);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(tex.U1, tex.V0);
        Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Brightness and grey for the quads that follow. Neighbours with the same values share the shader and
    /// the draw call; the quads queued so far are drawn before anything changes.</summary>
    private void UseShading(float bright, bool grey)
    {
        bool special = bright != 0 || grey;
        if (special == _shading && (!special || (bright == _shadedBright && grey == _shadedGrey))) return;
        Rlgl.DrawRenderBatchActive();
        if (special)
        {
            if (!_shading) Raylib.BeginShaderMode(_shader);
            SetUniform(_brightLoc, bright);
            SetUniform(_greyLoc, grey ? 1 : 0);
            _shadedBright = bright;
            _shadedGrey = grey;
        }
        else Raylib.EndShaderMode();
        _shading = special;
    }

    private unsafe void SetUniform(int loc, float v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Float);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);

    public void Dispose()
    {
        _cache.Dispose();
        _painter.Dispose();
        if (_shaderReady) Raylib.UnloadShader(_shader);
        _raster.Dispose();
    }

    /// <summary>Draws a hosted object's shapes through the holder's transform.</summary>
    private sealed class Painter : IPainter, IDisposable
    {
        /// <summary>Pixels across the picture of a glow.</summary>
        private const int GlowSize = 64;

        public Matrix3x2 Matrix;
        public float Alpha = 1;
        private Texture2D _glow;
        private bool _glowMade, _adding;

        private Color Col(UIColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * Alpha));

        public void FillCircle(Vector2 centre, float radius, UIColor color)
        {
            Blend(false);
            var p = Vector2.Transform(centre, Matrix);
            Raylib.DrawCircleV(p, radius * PixelScale(Matrix), Col(color));
        }

        public void FillRect(float x, float y, float width, float height, UIColor color)
        {
            Blend(false);
            var a = Vector2.Transform(new Vector2(x, y), Matrix);
            var b = Vector2.Transform(new Vector2(x + width, y), Matrix);
            var c = Vector2.Transform(new Vector2(x + width, y + height), Matrix);
            var d = Vector2.Transform(new Vector2(x, y + height), Matrix);
            var col = Col(color);
            Raylib.DrawTriangle(a, d, c, col);
            Raylib.DrawTriangle(a, c, b, col);
        }

        public void Glow(Vector2 centre, float radius, UIColor color)
        {
            float r = radius * PixelScale(Matrix);
            if (r < 0.35f || color.A * Alpha <= 0.002f) return;
            MakeGlow();
            Blend(true);
            var p = Vector2.Transform(centre, Matrix);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(_glow.Id);
            Rlgl.Begin(Quads);
            Rlgl.Color4ub(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A * Alpha));
            Rlgl.Normal3f(0, 0, 1);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex2f(p.X - r, p.Y - r);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex2f(p.X - r, p.Y + r);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex2f(p.X + r, p.Y + r);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex2f(p.X + r, p.Y - r);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        /// <summary>Lights add to what is below them; shapes cover it.</summary>
        private void Blend(bool add)
        {
            if (add == _adding) return;
            Rlgl.DrawRenderBatchActive();
            if (add) Raylib.BeginBlendMode(BlendMode.Additive);
            else Raylib.EndBlendMode();
            _adding = add;
        }

        /// <summary>Draws what the hosted object queued and puts the blending back.</summary>
        public void Finish()
        {
            Rlgl.DrawRenderBatchActive();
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
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = GlowSize, Height = GlowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _glow = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(_glow, TextureFilter.Bilinear);
        }

        public void Dispose()
        {
            if (_glowMade) Raylib.UnloadTexture(_glow);
            _glowMade = false;
        }
    }
}
