using System.Numerics;

namespace Tumblow.Platform.UI;

/// <summary>An object with named children, controllers and transitions.</summary>
public class UIComponent : UIObject
{
    private readonly List<UIObject> _children = new();
    private readonly List<Controller> _controllers = new();
    private readonly List<Transition> _transitions = new();

    /// <summary>Catches the pointer over its whole box, not only over its children (dialog backgrounds, buttons).</summary>
    public bool Opaque { get; set; }

    /// <summary>Children are drawn and hit only inside the box.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>How far the content is scrolled (lists that scroll).</summary>
    public virtual Vector2 ScrollOffset => Vector2.Zero;

    public int NumChildren => _children.Count;

    public IReadOnlyList<UIObject> Children => _children;

    public IReadOnlyList<Controller> Controllers => _controllers;

    public IReadOnlyList<Transition> Transitions => _transitions;

    public UIObject AddChild(UIObject child) => AddChildAt(child, _children.Count);

    /// <summary>Adds at <paramref name="index"/>; an index past the end means last.</summary>
    public virtual UIObject AddChildAt(UIObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this || child.IsAncestorOf(this)) throw new UIException($"{child.FullPath} cannot hold itself");
        child.Parent?.RemoveChild(child);
        index = Math.Clamp(index, 0, _children.Count);
        _children.Insert(index, child);
        child.Parent = this;
        OnChildrenChanged();
        return child;
    }

    public virtual void RemoveChild(UIObject child)
    {
        if (child.Parent != this) return;
        if (Stage.TryCurrent?.DraggingObject is { } d && (d == child || child.IsAncestorOf(d)))
            Stage.TryCurrent.EndDrag(d, fireEvent: false);
        _children.Remove(child);
        child.Parent = null;
        OnChildrenChanged();
    }

    public void RemoveChildAt(int index) => RemoveChild(GetChildAt(index));

    public void RemoveChildren()
    {
        while (_children.Count > 0) RemoveChild(_children[^1]);
    }

    protected virtual void OnChildrenChanged() { }

    public UIObject GetChildAt(int index)
    {
        if (index < 0 || index >= _children.Count)
            throw new UIException($"{FullPath} has {_children.Count} children; there is no child at index {index}");
        return _children[index];
    }

    public int GetChildIndex(UIObject child) => _children.IndexOf(child);

    /// <summary>Moves a child in the drawing order; an index past the end means last (drawn on top).</summary>
    public void SetChildIndex(UIObject child, int index)
    {
        int old = _children.IndexOf(child);
        if (old < 0) throw new UIException($"{child.FullPath} is not a child of {FullPath}");
        index = Math.Clamp(index, 0, _children.Count - 1);
        if (old == index) return;
        _children.RemoveAt(old);
        _children.Insert(index, child);
        OnChildrenChanged();
    }

    /// <summary>The direct child named <paramref name="name"/>, or null.</summary>
    public UIObject? TryGetChild(string name) => name == null ? null : TryGetChild(name.AsSpan());

    private UIObject? TryGetChild(ReadOnlySpan<char> name)
    {
        foreach (var c in _children)
            if (name.SequenceEqual(c.Name)) return c;
        return null;
    }

    // a path is walked part by part in place, cutting no strings: the game looks children up during play

    /// <summary>The descendant at <paramref name="path"/> ("gamePanel/ItemCom/n1", or just a name), or null.</summary>
    public UIObject? TryGetChildByPath(string path)
    {
        UIObject? o = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            if (o is not UIComponent c) return null;
            o = c.TryGetChild(path.AsSpan()[range]);
            if (o == null) return null;
        }
        return o;
    }

    /// <summary>The descendant at <paramref name="path"/>; a missing one throws, naming the whole path and the
    /// first part that is missing.</summary>
    public UIObject GetChild(string path)
    {
        UIObject o = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan()[range];
            UIObject? next = o is UIComponent c ? c.TryGetChild(part) : null;
            if (next == null)
            {
                string where = o is UIComponent ? $"{o.FullPath} has no child \"{part}\"" : $"{o.FullPath} is a {o.GetType().Name}, not a component";
                throw new UIException($"looking up \"{path}\" in {FullPath}: {where}{FileNote(o)}");
            }
            o = next;
        }
        return o;
    }

    /// <summary>" (see FILE)": the package file that made <paramref name="o"/> or the nearest object holding it,
    /// for a message about a part missing from it; empty for objects made by code.</summary>
    private static string FileNote(UIObject o)
    {
        for (UIObject? x = o; x != null; x = x.Parent)
        {
            if (x.SourceUrl is not { } url) continue;
            try
            {
                return $" (see {PackageSet.GetItemByUrl(url).DisplayFile})";
            }
            catch (UIException)
            {
                return "";
            }
        }
        return "";
    }

    public UIObject GetChildByPath(string path) => GetChild(path);

    /// <summary>The descendant at <paramref name="path"/> as a <typeparamref name="T"/>; throws when it is missing or of
    /// another kind.</summary>
    public T GetChild<T>(string path) where T : UIObject
    {
        var o = GetChild(path);
        return o as T ?? throw new UIException($"looking up \"{path}\" in {FullPath}: it is a {o.GetType().Name}, not a {typeof(T).Name}{FileNote(o)}");
    }

    public UIComponent GetCom(string path) => GetChild<UIComponent>(path);
    public UIButton GetButton(string path) => GetChild<UIButton>(path);
    public UIText GetText(string path) => GetChild<UIText>(path);
    public UIImage GetImage(string path) => GetChild<UIImage>(path);
    public UILoader GetLoader(string path) => GetChild<UILoader>(path);
    public UIList GetList(string path) => GetChild<UIList>(path);
    public UIMovieClip GetMovieClip(string path) => GetChild<UIMovieClip>(path);
    public UIProgressBar GetProgressBar(string path) => GetChild<UIProgressBar>(path);
    public UIShape GetGraph(string path) => GetChild<UIShape>(path);
    public UIHolder GetHolder(string path) => GetChild<UIHolder>(path);

    // ---- controllers and transitions ----

    public void AddController(Controller c)
    {
        if (TryGetController(c.Name) != null) throw new UIException($"{FullPath} already has a controller \"{c.Name}\"");
        c.Owner = this;
        _controllers.Add(c);
    }

    public Controller? TryGetController(string name)
    {
        foreach (var c in _controllers)
            if (c.Name == name) return c;
        return null;
    }

    public Controller GetController(string name) =>
        TryGetController(name) ?? throw new UIException($"{FullPath} has no controller \"{name}\"");

    public void AddTransition(Transition t)
    {
        if (TryGetTransition(t.Name) != null) throw new UIException($"{FullPath} already has a transition \"{t.Name}\"");
        _transitions.Add(t);
    }

    public Transition? TryGetTransition(string name)
    {
        foreach (var t in _transitions)
            if (t.Name == name) return t;
        return null;
    }

    public Transition GetTransition(string name) =>
        TryGetTransition(name) ?? throw new UIException($"{FullPath} has no transition \"{name}\"");
}
