using System.Numerics;
using Raylib_cs;
using Tumblow.Platform.Rendering;

namespace Tumblow.Bench;

/// <summary>A texture a recorded frame draws: the renderer's own while it lives, a copy once the renderer has let
/// it go (a text that changed), so that every recorded frame can be drawn again later.</summary>
internal sealed class RecordedTexture
{
    public Texture2D Texture;
    public bool Copied;
}

/// <summary>One thing a frame did on the device.</summary>
internal readonly record struct DrawOp(DrawOp.Kinds Kind, RecordedTexture? Texture, Rectangle Source, Rectangle Dest, float Rotation, Color Color,
    float Brightness = 0, bool Grey = false, bool Additive = false)
{
    public enum Kinds { Quad, Shading, Additive, ClipBegin, ClipEnd }
}

/// <summary>The window's raylib device, recording what each frame draws while <see cref="Recording"/> is on: the
/// bare raylib loop of a benchmark draws the same quads from the same textures (the same atlas pages, the same
/// places, colours, shading, blending and clipping) with plain raylib calls.</summary>
internal sealed class RecordingDevice : IRenderDevice
{
    private readonly RaylibDevice _raylib = new();
    private readonly Dictionary<uint, RecordedTexture> _live = new();

    public bool Recording { get; set; }

    public List<List<DrawOp>> Frames { get; } = new();

    private List<DrawOp> Now
    {
        get
        {
            if (Frames.Count == 0) NextFrame();
            return Frames[^1];
        }
    }

    /// <summary>Starts the record of the next frame.</summary>
    public void NextFrame() => Frames.Add(new List<DrawOp>());

    private RecordedTexture Ref(GpuTexture t)
    {
        if (!_live.TryGetValue(t.Id, out var r))
            _live[t.Id] = r = new RecordedTexture { Texture = new Texture2D { Id = t.Id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };
        return r;
    }

    public GpuTexture CreateTexture(int width, int height, nint rgba) => _raylib.CreateTexture(width, height, rgba);

    public void UpdateTexture(GpuTexture texture, int x, int y, int width, int height, ReadOnlySpan<uint> rgba) =>
        _raylib.UpdateTexture(texture, x, y, width, height, rgba);

    public void DeleteTexture(GpuTexture texture)
    {
        if (_live.Remove(texture.Id, out var r))
        {
            // a recorded frame still draws it: keep a copy of its texels
            var image = Raylib.LoadImageFromTexture(r.Texture);
            r.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(r.Texture, TextureFilter.Bilinear);
            r.Copied = true;
        }
        _raylib.DeleteTexture(texture);
    }

    public void Quad(GpuTexture texture, float u0, float v0, float u1, float v1, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color)
    {
        _raylib.Quad(texture, u0, v0, u1, v1, p0, p1, p2, p3, color);
        if (!Recording) return;
        // the same quad as DrawTexturePro draws it: a rectangle from p0 along p3 and p1, turned about p0
        var across = p3 - p0;
        var source = new Rectangle(u0 * texture.Width, v0 * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
        var dest = new Rectangle(p0.X, p0.Y, across.Length(), (p1 - p0).Length());
        float rotation = MathF.Atan2(across.Y, across.X) * 180 / MathF.PI;
        Now.Add(new DrawOp(DrawOp.Kinds.Quad, Ref(texture), source, dest, rotation, color));
    }

    public void Flush() => _raylib.Flush();

    public void SetShading(float brightness, bool grey)
    {
        _raylib.SetShading(brightness, grey);
        if (Recording) Now.Add(new DrawOp(DrawOp.Kinds.Shading, null, default, default, 0, default, brightness, grey));
    }

    public void SetAdditive(bool additive)
    {
        _raylib.SetAdditive(additive);
        if (Recording) Now.Add(new DrawOp(DrawOp.Kinds.Additive, null, default, default, 0, default, Additive: additive));
    }

    public void BeginClip(int x, int y, int width, int height)
    {
        _raylib.BeginClip(x, y, width, height);
        if (Recording) Now.Add(new DrawOp(DrawOp.Kinds.ClipBegin, null, default, new Rectangle(x, y, width, height), 0, default));
    }

    public void EndClip()
    {
        _raylib.EndClip();
        if (Recording) Now.Add(new DrawOp(DrawOp.Kinds.ClipEnd, null, default, default, 0, default));
    }

    public void Dispose() => _raylib.Dispose();
}

/// <summary>Draws recorded frames again with plain raylib calls, one after the other: what a bare raylib program
/// drawing the same pictures would do, and nothing else.</summary>
internal sealed class BareReplay : IDisposable
{
    private readonly DrawOp[][] _frames;
    private readonly Shader _shader;
    private readonly int _brightLoc, _greyLoc;
    private int _next;

    public BareReplay(List<List<DrawOp>> frames)
    {
        _frames = frames.Where(f => f.Count > 0).Select(f => f.ToArray()).ToArray();
        if (_frames.Length == 0) throw new InvalidOperationException("no frame was recorded");
        _shader = Raylib.LoadShaderFromMemory(null, RaylibDevice.FragmentShader);
        _brightLoc = Raylib.GetShaderLocation(_shader, "brightness");
        _greyLoc = Raylib.GetShaderLocation(_shader, "grey");
    }

    public int FrameCount => _frames.Length;

    public int Quads => _frames.Sum(f => f.Count(o => o.Kind == DrawOp.Kinds.Quad));

    /// <summary>Draws the next recorded frame (input is polled by raylib at the end of the frame, as in the game).</summary>
    public void Frame(bool discard = false)
    {
        var ops = _frames[_next];
        _next = (_next + 1) % _frames.Length;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (discard) Raylib.BeginScissorMode(0, 0, 1, 1);
        bool shading = false;
        foreach (ref readonly var op in ops.AsSpan())
        {
            switch (op.Kind)
            {
                case DrawOp.Kinds.Quad:
                    Raylib.DrawTexturePro(op.Texture!.Texture, op.Source, op.Dest, Vector2.Zero, op.Rotation, op.Color);
                    break;
                case DrawOp.Kinds.Shading:
                    shading = Shade(op.Brightness, op.Grey, shading);
                    break;
                case DrawOp.Kinds.Additive:
                    if (op.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
                    else Raylib.EndBlendMode();
                    break;
                case DrawOp.Kinds.ClipBegin:
                    if (!discard) Raylib.BeginScissorMode((int)op.Dest.X, (int)op.Dest.Y, (int)op.Dest.Width, (int)op.Dest.Height);
                    break;
                case DrawOp.Kinds.ClipEnd:
                    if (!discard) Raylib.EndScissorMode();
                    break;
            }
        }
        if (shading) Raylib.EndShaderMode();
        if (discard) Raylib.EndScissorMode();
        Raylib.EndDrawing();
    }

    private unsafe bool Shade(float brightness, bool grey, bool shading)
    {
        bool special = brightness != 0 || grey;
        if (!special)
        {
            if (shading) Raylib.EndShaderMode();
            return false;
        }
        if (!shading) Raylib.BeginShaderMode(_shader);
        float g = grey ? 1 : 0;
        Raylib.SetShaderValue(_shader, _brightLoc, &brightness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _greyLoc, &g, ShaderUniformDataType.Float);
        return true;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
        foreach (var t in _frames.SelectMany(f => f).Select(o => o.Texture).OfType<RecordedTexture>().Distinct())
            if (t.Copied) Raylib.UnloadTexture(t.Texture);
    }
}
