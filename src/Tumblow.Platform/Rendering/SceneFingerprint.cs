using System.Runtime.CompilerServices;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Rendering;

/// <summary>What the renderer would draw, as one number: it changes whenever anything drawn changes (a place,
/// a size, a turn, a colour, a text, a picture, a frame of a clip, what is shown, the order, the focus), so a
/// window whose stage has the same fingerprint as at its last drawing need not draw again.</summary>
/// <remarks>It reads what <see cref="UIRenderer"/> reads, object by object, in drawing order; keep the two
/// together. A hosted object draws itself from state of its own: while one is active the stage counts as
/// moving. The walk allocates nothing.</remarks>
public static class SceneFingerprint
{
    /// <summary>The fingerprint of what <paramref name="stage"/> would draw now; <paramref name="moving"/> is
    /// true when something draws from state the fingerprint cannot see (an active hosted object).</summary>
    public static ulong Of(Stage stage, out bool moving)
    {
        var h = new Mix();
        moving = false;
        Walk(stage.Root, ref h, ref moving);
        if (stage.Overlay.NumChildren > 0) Walk(stage.Overlay, ref h, ref moving);
        if (stage.FocusShown is { } focus)
        {
            h.Add(RuntimeHelpers.GetHashCode(focus));
            var (min, max) = FocusRing.Box(focus);
            h.Add(min.X);
            h.Add(min.Y);
            h.Add(max.X);
            h.Add(max.Y);
        }
        return h.Value;
    }

    private static void Walk(UIObject o, ref Mix h, ref bool moving)
    {
        if (!o.EffectivelyVisible)
        {
            h.Add(0x5EED);
            return;
        }
        h.Add(o.X);
        h.Add(o.Y);
        h.Add(o.Width);
        h.Add(o.Height);
        h.Add(o.ScaleX);
        h.Add(o.ScaleY);
        h.Add(o.Rotation);
        h.Add(o.Alpha);
        h.Add(o.PivotX);
        h.Add(o.PivotY);
        h.Add((o.PivotAsAnchor ? 1 : 0) | (o.Grayed ? 2 : 0) | (o.Enabled ? 4 : 0));
        h.Add(o.Filter?.Brightness ?? 0);
        switch (o)
        {
            case UIComponent c:
                h.Add(c.ClipChildren ? 1 : 0);
                h.Add(c.ScrollOffset.X);
                h.Add(c.ScrollOffset.Y);
                var children = c.Children;
                h.Add(children.Count);
                for (int i = 0; i < children.Count; i++) Walk(children[i], ref h, ref moving);
                break;
            case UIText t:
                h.Add(t.Version);
                h.Add((int)t.Align | ((int)t.VerticalAlign << 4) | (t.Bold ? 256 : 0) | (t.ShrinkToFit ? 512 : 0) |
                      (t.WordWrap ? 1024 : 0) | (t.Markup ? 2048 : 0));
                break;
            case UIImage img:
                h.Add(Identity(img.Item));
                h.Add(img.Color);
                break;
            case UILoader l:
                h.Add(Identity(l.Item));
                h.Add(l.Color);
                h.Add(l.Stretch ? 1 : 0);
                break;
            case UIMovieClip mc:
                h.Add(Identity(mc.CurrentItem));
                h.Add(mc.Color);
                break;
            case UIShape g:
                h.Add((int)g.Shape);
                h.Add(g.Fill);
                h.Add(g.Stroke);
                h.Add(g.StrokeWidth);
                h.Add(g.CornerRadius);
                break;
            case UIHolder { Hosted: { Active: true } }:
                moving = true;
                break;
        }
    }

    private static int Identity(object? o) => o == null ? 0 : RuntimeHelpers.GetHashCode(o);

    /// <summary>FNV-1a over 32-bit words, 64 bits wide.</summary>
    private struct Mix
    {
        public ulong Value = 14695981039346656037UL;

        public Mix()
        {
        }

        public void Add(int v)
        {
            Value ^= (uint)v;
            Value *= 1099511628211UL;
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(UIColor c)
        {
            Add(c.R);
            Add(c.G);
            Add(c.B);
            Add(c.A);
        }
    }
}
