using System.Numerics;
using Raylib_cs;

namespace Tumblow.Platform.Rendering;

/// <summary>A texture on the device: its name there and its size in texels.</summary>
public readonly record struct GpuTexture(uint Id, int Width, int Height);

/// <summary>What the renderer asks of the graphics device: textures made, filled and deleted, textured quads,
/// shading, blending and clipping. The window draws through raylib
/// (<see cref="RaylibDevice"/>); tests and benchmarks draw through <see cref="HeadlessDevice"/>, which draws
/// nothing and counts.</summary>
public interface IRenderDevice : IDisposable
{
    /// <summary>A texture of straight-alpha RGBA texels, bilinear filtered; <paramref name="rgba"/> is null for
    /// one that starts transparent.</summary>
    GpuTexture CreateTexture(int width, int height, nint rgba);

    /// <summary>Replaces a rectangle of a texture's texels (RGBA, rows of <paramref name="width"/>).</summary>
    void UpdateTexture(GpuTexture texture, int x, int y, int width, int height, ReadOnlySpan<uint> rgba);

    void DeleteTexture(GpuTexture texture);

    /// <summary>A quad with corners p0 (top left), p1 (bottom left), p2 (bottom right), p3 (top right) in pixels,
    /// sampling the texture between (u0, v0) and (u1, v1); quads are queued and drawn together.</summary>
    void Quad(GpuTexture texture, float u0, float v0, float u1, float v1, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color);

    /// <summary>Draws what is queued.</summary>
    void Flush();

    /// <summary>Brightness added to, and whether grey is made of, the quads that follow (0 and false: plain);
    /// called only when either changes.</summary>
    void SetShading(float brightness, bool grey);

    /// <summary>Whether the quads that follow add their light to what is below them (glows) instead of covering
    /// it; called only when it changes.</summary>
    void SetAdditive(bool additive);

    void BeginClip(int x, int y, int width, int height);

    void EndClip();
}

/// <summary>The window's device: raylib's batch of quads and a small shader for brightness and grey.</summary>
public sealed class RaylibDevice : IRenderDevice
{
    private const int Quads = 0x0007;

    /// <summary>Brightness and grey of the shaded quads.</summary>
    internal const string FragmentShader = """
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

    private Shader _shader;
    private int _brightLoc, _greyLoc;
    private bool _shaderReady, _shading;

    private static Texture2D AsTexture2D(GpuTexture t) =>
        new() { Id = t.Id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public unsafe GpuTexture CreateTexture(int width, int height, nint rgba)
    {
        Texture2D tex;
        if (rgba == 0)
        {
            var blank = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
            tex = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
        }
        else
        {
            var image = new Image { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8, Data = (void*)rgba };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return new GpuTexture(tex.Id, tex.Width, tex.Height);
    }

    public unsafe void UpdateTexture(GpuTexture texture, int x, int y, int width, int height, ReadOnlySpan<uint> rgba)
    {
        fixed (uint* d = rgba) Raylib.UpdateTextureRec(AsTexture2D(texture), new Rectangle(x, y, width, height), d);
    }

    public void DeleteTexture(GpuTexture texture) => Raylib.UnloadTexture(AsTexture2D(texture));

    public void Quad(GpuTexture texture, float u0, float v0, float u1, float v1, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Flush() => Rlgl.DrawRenderBatchActive();

    public void SetShading(float brightness, bool grey)
    {
        Rlgl.DrawRenderBatchActive();
        bool special = brightness != 0 || grey;
        if (!special)
        {
            if (_shading) Raylib.EndShaderMode();
            _shading = false;
            return;
        }
        EnsureShader();
        if (!_shading) Raylib.BeginShaderMode(_shader);
        _shading = true;
        SetUniform(_brightLoc, brightness);
        SetUniform(_greyLoc, grey ? 1 : 0);
    }

    public void SetAdditive(bool additive)
    {
        Rlgl.DrawRenderBatchActive();
        if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
        else Raylib.EndBlendMode();
    }

    private void EnsureShader()
    {
        if (_shaderReady) return;
        _shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
        _brightLoc = Raylib.GetShaderLocation(_shader, "brightness");
        _greyLoc = Raylib.GetShaderLocation(_shader, "grey");
        _shaderReady = true;
    }

    private unsafe void SetUniform(int loc, float v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Float);
    }

    public void BeginClip(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(x, y, width, height);
    }

    public void EndClip()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        if (_shaderReady) Raylib.UnloadShader(_shader);
        _shaderReady = false;
    }
}

/// <summary>A device that draws nothing: the renderer runs in full (layout, rasterising, packing) without a
/// window, and what reaches the device is counted.</summary>
public sealed class HeadlessDevice : IRenderDevice
{
    private uint _next = 1;

    /// <summary>Textures made, and rectangles of texels sent, so far.</summary>
    public int Uploads { get; private set; }

    public int Quads { get; private set; }

    public GpuTexture CreateTexture(int width, int height, nint rgba)
    {
        Uploads++;
        return new GpuTexture(_next++, width, height);
    }

    public void UpdateTexture(GpuTexture texture, int x, int y, int width, int height, ReadOnlySpan<uint> rgba) => Uploads++;

    public void DeleteTexture(GpuTexture texture)
    {
    }

    public void Quad(GpuTexture texture, float u0, float v0, float u1, float v1, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color) => Quads++;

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
