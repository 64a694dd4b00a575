using SkiaSharp;

namespace Tumblow.Platform.Rendering;

/// <summary>Small textures (pictures, texts, shapes) packed side by side into a few shared pages, so that a run of
/// them draws in one call instead of one call each.</summary>
/// <remarks>Each entry is surrounded by a one-texel border copied from its opposite edges: bilinear sampling at the
/// edge of an entry then blends what it blends at the edge of a texture of its own (which repeats), and nothing
/// from its neighbours. A page left empty is given back while another remains.</remarks>
public sealed class TextureAtlas : IDisposable
{
    /// <summary>Side of a page in texels.</summary>
    public const int PageSize = 1024;

    /// <summary>Largest side of an entry packed here, border included; anything bigger gets a texture of its own.</summary>
    public const int MaxEntry = 256;

    internal sealed class Page
    {
        public GpuTexture Texture;
        public readonly ShelfLayout Layout = new(PageSize);
        public int Live;
    }

    private readonly List<Page> _pages = new();
    private readonly IRenderDevice _device;
    private uint[] _buffer = [];

    public TextureAtlas(IRenderDevice device)
    {
        _device = device;
    }

    public int PageCount => _pages.Count;

    public static bool Fits(int width, int height) => width > 0 && height > 0 && width + 2 <= MaxEntry && height + 2 <= MaxEntry;

    /// <summary>Packs the bitmap (RGBA, 8 bits a channel) and fills in where it went; false when it is too big.</summary>
    internal unsafe bool TryAdd(SKBitmap bmp, CachedTexture c) =>
        TryAdd(new ReadOnlySpan<uint>((void*)bmp.GetPixels(), bmp.RowBytes / 4 * bmp.Height), bmp.Width, bmp.Height, bmp.RowBytes / 4, c);

    /// <summary>Packs a w x h picture (RGBA, rows <paramref name="stride"/> texels apart) and fills in where it
    /// went; false when it is too big.</summary>
    internal bool TryAdd(ReadOnlySpan<uint> src, int w, int h, int stride, CachedTexture c)
    {
        if (!Fits(w, h)) return false;
        int bw = w + 2, bh = h + 2;
        Page? page = null;
        ShelfLayout.Slot slot = default;
        foreach (var p in _pages)
        {
            if (p.Layout.TryPlace(bw, bh, out slot))
            {
                page = p;
                break;
            }
        }
        if (page == null)
        {
            page = NewPage();
            page.Layout.TryPlace(bw, bh, out slot);
        }

        if (_buffer.Length < bw * bh) _buffer = new uint[bw * bh];
        WithBorder(src, w, h, stride, _buffer);
        _device.UpdateTexture(page.Texture, slot.X, slot.Y, bw, bh, _buffer.AsSpan(0, bw * bh));

        page.Live++;
        c.Texture = page.Texture;
        c.Page = page;
        c.Slot = slot;
        c.W = w;
        c.H = h;
        c.U0 = (slot.X + 1) / (float)PageSize;
        c.V0 = (slot.Y + 1) / (float)PageSize;
        c.U1 = (slot.X + 1 + w) / (float)PageSize;
        c.V1 = (slot.Y + 1 + h) / (float)PageSize;
        return true;
    }

    /// <summary>Copies a w x h picture (rows <paramref name="stride"/> apart) into a (w + 2) x (h + 2) one whose outer
    /// ring repeats the opposite edges, as a repeating texture would be sampled past its edges.</summary>
    internal static void WithBorder(ReadOnlySpan<uint> src, int w, int h, int stride, Span<uint> dst)
    {
        int bw = w + 2;
        for (int r = 0; r < h + 2; r++)
        {
            int sr = r == 0 ? h - 1 : r == h + 1 ? 0 : r - 1;
            var s = src.Slice(sr * stride, w);
            var d = dst.Slice(r * bw, bw);
            d[0] = s[w - 1];
            s.CopyTo(d[1..]);
            d[bw - 1] = s[0];
        }
    }

    private Page NewPage()
    {
        var page = new Page { Texture = _device.CreateTexture(PageSize, PageSize, 0) };
        _pages.Add(page);
        return page;
    }

    /// <summary>Gives an entry's place back.</summary>
    internal void Release(CachedTexture c)
    {
        var page = c.Page!;
        page.Layout.Free(c.Slot);
        c.Page = null;
        if (--page.Live > 0 || _pages.Count == 1) return;
        _device.DeleteTexture(page.Texture);
        _pages.Remove(page);
    }

    public void Dispose()
    {
        foreach (var p in _pages) _device.DeleteTexture(p.Texture);
        _pages.Clear();
    }
}

/// <summary>Where rectangles go on a square page: on shelves in heights of 8, each rectangle on a shelf no more
/// than 7 taller than itself; a freed place on a shelf is taken by the next rectangle that fits in it.</summary>
internal sealed class ShelfLayout
{
    internal readonly record struct Slot(int X, int Y, int W, int H);

    private sealed class Shelf
    {
        public int Y, H, NextX;
        public readonly List<(int X, int W)> Free = new();
    }

    private readonly int _size;
    private readonly List<Shelf> _shelves = new();
    private int _nextY;

    public ShelfLayout(int size) => _size = size;

    public bool TryPlace(int w, int h, out Slot slot)
    {
        int sh = (h + 7) & ~7;
        slot = default;
        if (w > _size || sh > _size) return false;
        foreach (var shelf in _shelves)
        {
            if (shelf.H != sh) continue;
            for (int i = 0; i < shelf.Free.Count; i++)
            {
                var (fx, fw) = shelf.Free[i];
                if (fw < w) continue;
                // a remainder too narrow for anything stays with the slot
                if (fw - w >= 8) shelf.Free[i] = (fx + w, fw - w);
                else
                {
                    shelf.Free.RemoveAt(i);
                    w = fw;
                }
                slot = new Slot(fx, shelf.Y, w, sh);
                return true;
            }
            if (shelf.NextX + w <= _size)
            {
                slot = new Slot(shelf.NextX, shelf.Y, w, sh);
                shelf.NextX += w;
                return true;
            }
        }
        if (_nextY + sh > _size) return false;
        var fresh = new Shelf { Y = _nextY, H = sh, NextX = w };
        _nextY += sh;
        _shelves.Add(fresh);
        slot = new Slot(0, fresh.Y, w, sh);
        return true;
    }

    public void Free(Slot slot)
    {
        foreach (var shelf in _shelves)
            if (shelf.Y == slot.Y)
            {
                shelf.Free.Add((slot.X, slot.W));
                return;
            }
    }
}
