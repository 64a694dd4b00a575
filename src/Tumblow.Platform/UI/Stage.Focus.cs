using System.Numerics;

namespace Tumblow.Platform.UI;

/// <summary>Keyboard focus: Tab walks through what can be pressed on the screen as it is now, Enter presses it,
/// and the renderer draws a ring round it.</summary>
/// <remarks>What can be pressed is every object with a click handler that the pointer could click at its
/// centre: shown, touchable, enabled, not faded out and not covered (a dialog's opaque background hides the
/// face beneath it, so Tab stays within the dialog). The walk goes in reading order, row by row from the top,
/// left to right within a row. A press of the pointer takes the focus away.</remarks>
public sealed partial class Stage
{
    /// <summary>Objects whose centres lie within this many design units of each other's height read as one row.</summary>
    private const float RowTolerance = 24;

    private readonly List<UIObject> _focusables = new();
    private readonly List<(UIObject Object, Vector2 Centre)> _placed = new();

    /// <summary>The object the keyboard would press, or null.</summary>
    public UIObject? Focused { get; private set; }

    /// <summary>The focused object while it can still be pressed (it may have been hidden or covered since).</summary>
    public UIObject? FocusShown => Focused != null && CanFocus(Focused) ? Focused : null;

    /// <summary>Moves the focus to the next object that can be pressed (the previous one with
    /// <paramref name="backwards"/>), round from the last to the first; returns the new focus.</summary>
    public UIObject? FocusNext(bool backwards = false)
    {
        Focusables();
        var all = _focusables;
        if (all.Count == 0)
        {
            Focused = null;
            return null;
        }
        int at = Focused == null ? -1 : all.IndexOf(Focused);
        if (at < 0) at = backwards ? all.Count : -1;
        at = backwards ? (at - 1 + all.Count) % all.Count : (at + 1) % all.Count;
        Focused = all[at];
        return Focused;
    }

    /// <summary>Focuses <paramref name="target"/> (null: nothing).</summary>
    public void Focus(UIObject? target) => Focused = target;

    /// <summary>Presses the focused object as a click at its centre does; false when nothing can be pressed.</summary>
    public bool PressFocused()
    {
        if (FocusShown is not { } f) return false;
        Click(f, CentreOf(f));
        return true;
    }

    /// <summary>Everything that can be pressed now, in reading order.</summary>
    public IReadOnlyList<UIObject> Focusables()
    {
        _placed.Clear();
        Collect(Root);
        Collect(Overlay);
        // rows from the top: a row takes every centre within the tolerance below its first; then left to right
        _placed.Sort(static (a, b) => a.Centre.Y.CompareTo(b.Centre.Y));
        float rowTop = float.NegativeInfinity;
        for (int i = 0; i < _placed.Count; i++)
        {
            var (o, c) = _placed[i];
            if (c.Y > rowTop + RowTolerance) rowTop = c.Y;
            _placed[i] = (o, new Vector2(c.X, rowTop));
        }
        _placed.Sort(static (a, b) => a.Centre.Y != b.Centre.Y ? a.Centre.Y.CompareTo(b.Centre.Y) : a.Centre.X.CompareTo(b.Centre.X));
        _focusables.Clear();
        foreach (var (o, _) in _placed) _focusables.Add(o);
        return _focusables;
    }

    private void Collect(UIObject o)
    {
        if (!o.EffectivelyVisible || !o.Touchable || !o.Enabled || o.Alpha <= 0) return;
        if (!o.OnClick.IsEmpty && CanFocus(o)) _placed.Add((o, CentreOf(o)));
        if (o is UIComponent c)
            foreach (var child in c.Children)
                Collect(child);
    }

    /// <summary>Whether the pointer could click <paramref name="o"/> at its centre now.</summary>
    private bool CanFocus(UIObject o)
    {
        if (o.OnClick.IsEmpty || !o.VisibleOnScreen) return false;
        for (UIObject? p = o; p != null; p = p.Parent)
            if (!p.Touchable || !p.Enabled || p.Alpha <= 0) return false;
        var hit = HitTest(CentreOf(o));
        return hit != null && (hit == o || o.IsAncestorOf(hit));
    }

    /// <summary>The centre of an object's box, in root coordinates.</summary>
    public static Vector2 CentreOf(UIObject o) => o.LocalToRoot(new Vector2(o.Width / 2, o.Height / 2));
}
