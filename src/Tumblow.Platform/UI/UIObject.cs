using System.Numerics;

namespace Tumblow.Platform.UI;

/// <summary>One object of the UI tree: geometry about a pivot, visibility, input flags and events.</summary>
/// <remarks>The origin of an object's own coordinates is the top-left corner of its box. With
/// <see cref="PivotAsAnchor"/> set, <see cref="X"/> and <see cref="Y"/> are where the pivot sits in the parent
/// (the dice are placed by their centres); otherwise they are where the top-left corner would sit unscaled and
/// unrotated. Scale and rotation always turn about the pivot.</remarks>
public class UIObject
{
    private float _x, _y, _width, _height, _scaleX = 1, _scaleY = 1, _rotation, _alpha = 1;
    private bool _visible = true;
    internal bool PageHidden;
    internal List<PageBinding>? Gears;

    public string Name { get; set; } = "";

    public UIComponent? Parent { get; internal set; }

    public float X { get => _x; set => _x = value; }

    public float Y { get => _y; set => _y = value; }

    public Vector2 XY { get => new(_x, _y); set { _x = value.X; _y = value.Y; } }

    public void SetXY(float x, float y)
    {
        _x = x;
        _y = y;
    }

    public float Width { get => _width; set => SetSize(value, _height); }

    public float Height { get => _height; set => SetSize(_width, value); }

    public Vector2 Size => new(_width, _height);

    public void SetSize(float width, float height)
    {
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        OnSizeChanged();
    }

    protected virtual void OnSizeChanged() { }

    public float ScaleX { get => _scaleX; set => _scaleX = value; }

    public float ScaleY { get => _scaleY; set => _scaleY = value; }

    public Vector2 Scale { get => new(_scaleX, _scaleY); set { _scaleX = value.X; _scaleY = value.Y; } }

    public void SetScale(float x, float y)
    {
        _scaleX = x;
        _scaleY = y;
    }

    /// <summary>Degrees, clockwise (y grows downwards).</summary>
    public float Rotation { get => _rotation; set => _rotation = value; }

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>The pivot as a fraction of the size (0.5, 0.5 is the centre).</summary>
    public float PivotX { get; private set; }

    public float PivotY { get; private set; }

    public bool PivotAsAnchor { get; private set; }

    public void SetPivot(float x, float y, bool asAnchor = false)
    {
        PivotX = x;
        PivotY = y;
        PivotAsAnchor = asAnchor;
    }

    /// <summary>Shown by the game's choice; controller pages may hide it as well.</summary>
    public bool Visible { get => _visible; set => _visible = value; }

    /// <summary>Visible by the game's choice and by its controller pages.</summary>
    public bool EffectivelyVisible => _visible && !PageHidden;

    /// <summary>Whether this object and all its parents are shown.</summary>
    public bool VisibleOnScreen
    {
        get
        {
            for (UIObject? o = this; o != null; o = o.Parent)
                if (!o.EffectivelyVisible) return false;
            return true;
        }
    }

    /// <summary>Drawn in grey.</summary>
    public bool Grayed { get; set; }

    /// <summary>A disabled object and its children take no input.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the pointer can hit this object (and its children).</summary>
    public bool Touchable { get; set; } = true;

    public object? Data { get; set; }

    /// <summary>A draw-call hint; the renderer batches by texture anyway, so it changes nothing.</summary>
    public bool BatchingEnabled { get; set; }

    /// <summary>The object's brightness filter, or null.</summary>
    public ColorFilter? Filter { get; set; }

    public bool Draggable { get; set; }

    public UIEventSlot OnClick { get; } = new();

    public UIEventSlot OnDragStart { get; } = new();

    public UIEventSlot OnDragMove { get; } = new();

    public UIEventSlot OnDragEnd { get; } = new();

    /// <summary>The package item this object was created from, if any ("ui://Pkg/Name").</summary>
    public string? SourceUrl { get; internal set; }

    /// <summary>The renderer's cached data for this object (textures, measured text).</summary>
    internal object? RenderCache;

    public UIComponent? AsCom => this as UIComponent;
    public UIButton? AsButton => this as UIButton;
    public UIText? AsTextField => this as UIText;
    public UIImage? AsImage => this as UIImage;
    public UILoader? AsLoader => this as UILoader;
    public UIList? AsList => this as UIList;
    public UIMovieClip? AsMovieClip => this as UIMovieClip;
    public UIProgressBar? AsProgress => this as UIProgressBar;
    public UIShape? AsGraph => this as UIShape;

    /// <summary>Names from the root down to this object, joined by '/'.</summary>
    public string FullPath
    {
        get
        {
            var names = new List<string>();
            for (UIObject? o = this; o != null; o = o.Parent) names.Add(o.Name.Length > 0 ? o.Name : "?");
            names.Reverse();
            return string.Join("/", names);
        }
    }

    public bool IsAncestorOf(UIObject? other)
    {
        for (UIObject? o = other?.Parent; o != null; o = o.Parent)
            if (o == this) return true;
        return false;
    }

    public void RemoveFromParent() => Parent?.RemoveChild(this);

    // ---- coordinates ----

    /// <summary>Where the pivot point lies in the parent.</summary>
    private Vector2 PivotInParent =>
        PivotAsAnchor ? new Vector2(_x, _y) : new Vector2(_x + PivotX * _width, _y + PivotY * _height);

    /// <summary>A point of this object's own space in its parent's space.</summary>
    public Vector2 LocalToParent(Vector2 p)
    {
        float ox = PivotX * _width, oy = PivotY * _height;
        float dx = (p.X - ox) * _scaleX, dy = (p.Y - oy) * _scaleY;
        if (_rotation != 0)
        {
            float r = _rotation * (MathF.PI / 180f), c = MathF.Cos(r), s = MathF.Sin(r);
            (dx, dy) = (dx * c - dy * s, dx * s + dy * c);
        }
        var a = PivotInParent;
        return new Vector2(a.X + dx, a.Y + dy);
    }

    /// <summary>A point of the parent's space in this object's own space.</summary>
    public Vector2 ParentToLocal(Vector2 p)
    {
        var a = PivotInParent;
        float dx = p.X - a.X, dy = p.Y - a.Y;
        if (_rotation != 0)
        {
            float r = _rotation * (MathF.PI / 180f), c = MathF.Cos(r), s = MathF.Sin(r);
            (dx, dy) = (dx * c + dy * s, -dx * s + dy * c);
        }
        dx = _scaleX == 0 ? 0 : dx / _scaleX;
        dy = _scaleY == 0 ? 0 : dy / _scaleY;
        return new Vector2(dx + PivotX * _width, dy + PivotY * _height);
    }

    /// <summary>A point of this object's space in root (design) coordinates.</summary>
    public Vector2 LocalToRoot(Vector2 p)
    {
        for (UIObject? o = this; o != null; o = o.Parent)
        {
            p = o.LocalToParent(p);
            if (o.Parent is UIComponent pc) p -= pc.ScrollOffset;
        }
        return p;
    }

    /// <summary>A point of root (design) coordinates in this object's space.</summary>
    public Vector2 RootToLocal(Vector2 p)
    {
        if (Parent != null) p = Parent.RootToLocal(p) + Parent.ScrollOffset;
        return ParentToLocal(p);
    }

    public bool ContainsLocal(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < _width && p.Y < _height;

    // ---- drag ----

    /// <summary>Starts dragging this object by hand (after cancelling the kit's own drag start): it follows the
    /// pointer from where it is now.</summary>
    public void StartDrag() => Stage.Current.BeginDrag(this);

    public void StopDrag() => Stage.Current.EndDrag(this, fireEvent: false);

    public bool Dragging => Stage.TryCurrent?.DraggingObject == this;

    // ---- tweens ----

    public TweenRun TweenMove(Vector2 end, float duration) => Tweens.Start(this, TweenProperty.XY, XY, end, duration);

    /// <summary>As <see cref="TweenMove(Vector2, float)"/>, run on <paramref name="spare"/> (a run of the caller's
    /// own that it no longer watches) when that has ended and left the stage.</summary>
    public TweenRun TweenMove(Vector2 end, float duration, TweenRun? spare) =>
        Tweens.Start(this, TweenProperty.XY, XY, end, duration, spare);

    public TweenRun TweenMoveX(float end, float duration) => Tweens.Start(this, TweenProperty.X, new(_x, 0), new(end, 0), duration);

    public TweenRun TweenMoveY(float end, float duration) => Tweens.Start(this, TweenProperty.Y, new(_y, 0), new(end, 0), duration);

    public TweenRun TweenScale(Vector2 end, float duration) => Tweens.Start(this, TweenProperty.Scale, Scale, end, duration);

    /// <summary>As <see cref="TweenScale(Vector2, float)"/>, run on <paramref name="spare"/> when that has ended and
    /// left the stage.</summary>
    public TweenRun TweenScale(Vector2 end, float duration, TweenRun? spare) =>
        Tweens.Start(this, TweenProperty.Scale, Scale, end, duration, spare);

    public TweenRun TweenFade(float end, float duration) => Tweens.Start(this, TweenProperty.Alpha, new(_alpha, 0), new(end, 0), duration);

    /// <summary>As <see cref="TweenFade(float, float)"/>, run on <paramref name="spare"/> when that has ended and
    /// left the stage.</summary>
    public TweenRun TweenFade(float end, float duration, TweenRun? spare) =>
        Tweens.Start(this, TweenProperty.Alpha, new(_alpha, 0), new(end, 0), duration, spare);

    /// <summary>Turns to an absolute angle; pass <c>Rotation + 1800</c> for five whole turns.</summary>
    public TweenRun TweenRotate(float end, float duration) => Tweens.Start(this, TweenProperty.Rotation, new(_rotation, 0), new(end, 0), duration);

    /// <summary>As <see cref="TweenRotate(float, float)"/>, run on <paramref name="spare"/> when that has ended and
    /// left the stage.</summary>
    public TweenRun TweenRotate(float end, float duration, TweenRun? spare) =>
        Tweens.Start(this, TweenProperty.Rotation, new(_rotation, 0), new(end, 0), duration, spare);

    /// <summary>Turns by <paramref name="delta"/> degrees from where it is.</summary>
    public TweenRun TweenRotateBy(float delta, float duration) => TweenRotate(_rotation + delta, duration);

    internal virtual void ApplyTweenValue(TweenProperty p, Vector2 v)
    {
        switch (p)
        {
            case TweenProperty.XY: SetXY(v.X, v.Y); break;
            case TweenProperty.X: _x = v.X; break;
            case TweenProperty.Y: _y = v.X; break;
            case TweenProperty.Scale: SetScale(v.X, v.Y); break;
            case TweenProperty.Alpha: Alpha = v.X; break;
            case TweenProperty.Rotation: _rotation = v.X; break;
        }
    }

    // ---- controller pages ----

    internal void AddGear(PageBinding g) => (Gears ??= new()).Add(g);

    public override string ToString() => $"{GetType().Name} {FullPath}";
}
