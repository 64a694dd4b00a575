using SkiaSharp;

namespace Tumblow.Platform.Rendering;

/// <summary>A texture made from a rasterised bitmap, with the frame it was last drawn in: a texture of its own, or
/// a place on a shared atlas page.</summary>
public sealed class CachedTexture
{
    internal GpuTexture Texture;
    internal long LastUsed;
    internal bool Freed;
    internal int Keep;

    // the bitmap's size and where it lies in Texture (0 to 1 for a texture of its own)
    internal int W, H;
    internal float U0, V0, U1 = 1, V1 = 1;
    internal TextureAtlas.Page? Page;
    internal ShelfLayout.Slot Slot;

    public int Width => W;
    public int Height => H;
    public bool IsFreed => Freed;

    // what it was made for, so that a change is noticed
    internal int Version;
    internal int PixelW, PixelH;

    // the pixel scale it was last drawn at (a shape may be drawn scaled from one made at another)
    internal float SeenScale;
}

/// <summary>The textures of text, pictures and shapes: made on first use, freed when they go unused for a while
/// (a text that changed, a picture no longer shown, the sizes before a resize).</summary>
public sealed class TextureCache : IDisposable
{
    private readonly List<CachedTexture> _all = new();
    private readonly TextureAtlas? _atlas;
    private readonly IRenderDevice _device;

    /// <param name="device">where the textures are made</param>
    /// <param name="packSmall">whether small textures share atlas pages (fewer draw calls) or each get their own</param>
    public TextureCache(IRenderDevice device, bool packSmall = true)
    {
        _device = device;
        if (packSmall) _atlas = new TextureAtlas(device);
    }

    /// <summary>Atlas pages in use.</summary>
    public int AtlasPages => _atlas?.PageCount ?? 0;

    /// <summary>Frames a texture may go undrawn before it is freed. A text or shape that changes frees its old
    /// texture at once; what waits here is what is no longer shown, and it comes back: a dialog opened again, a
    /// movie clip's frames, the banner of the next achievement. Kept for a minute at 60 frames a second, a dialog
    /// shown again is drawn from the textures of its last showing, not rasterised afresh.</summary>
    public int KeepFrames { get; set; } = 3600;

    public long Frame { get; private set; }

    public int Count => _all.Count;

    public RenderStats Stats { get; set; } = new();

    public CachedTexture Upload(SKBitmap bmp)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var c = new CachedTexture { LastUsed = Frame, Keep = KeepFrames };
        if (_atlas == null || !_atlas.TryAdd(bmp, c))
        {
            c.Texture = _device.CreateTexture(bmp.Width, bmp.Height, bmp.GetPixels());
            c.W = bmp.Width;
            c.H = bmp.Height;
        }
        bmp.Dispose();
        _all.Add(c);
        Stats.Add(RenderStats.Work.Upload, t0);
        return c;
    }

    /// <summary>A texture of the <paramref name="w"/> x <paramref name="h"/> pixels at the top left of
    /// <paramref name="bmp"/>, which stays the caller's (a scratch bitmap drawn into again and again).</summary>
    public unsafe CachedTexture Upload(SKBitmap bmp, int w, int h)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var c = new CachedTexture { LastUsed = Frame, Keep = KeepFrames };
        int stride = bmp.RowBytes / 4;
        var src = new ReadOnlySpan<uint>((void*)bmp.GetPixels(), stride * h);
        if (_atlas == null || !_atlas.TryAdd(src, w, h, stride, c))
        {
            // too big for the atlas (or no atlas): the rectangle's rows one after the other, as a texture wants them
            var rows = new uint[w * h];
            for (int r = 0; r < h; r++) src.Slice(r * stride, w).CopyTo(rows.AsSpan(r * w, w));
            fixed (uint* p = rows) c.Texture = _device.CreateTexture(w, h, (nint)p);
            c.W = w;
            c.H = h;
        }
        _all.Add(c);
        Stats.Add(RenderStats.Work.Upload, t0);
        return c;
    }

    public void Touch(CachedTexture c) => c.LastUsed = Frame;

    public void Free(CachedTexture c)
    {
        if (c.Freed) return;
        c.Freed = true;
        if (c.Page != null) _atlas!.Release(c);
        else _device.DeleteTexture(c.Texture);
    }

    /// <summary>Ends a frame: every few frames, textures not drawn for <see cref="KeepFrames"/> are freed.</summary>
    public void EndFrame()
    {
        Frame++;
        if (Frame % 30 != 0) return;
        int w = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (!c.Freed && Frame - c.LastUsed > c.Keep) Free(c);
            if (c.Freed) continue;
            _all[w++] = c;
        }
        _all.RemoveRange(w, _all.Count - w);
    }

    public void Dispose()
    {
        foreach (var c in _all) Free(c);
        _all.Clear();
        _atlas?.Dispose();
    }
}
