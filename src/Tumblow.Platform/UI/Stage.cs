using System.Numerics;
using Tumblow.Platform.Engine;

namespace Tumblow.Platform.UI;

/// <summary>A pointer or key event waiting for the next frame step.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, UIKey Key = UIKey.None, float Wheel = 0, bool Shift = false);

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    Wheel,
}

/// <summary>The queue of input for the stage, in design coordinates (640 x 1136). The window host fills it from
/// the mouse (touch 0) and the keyboard; tests fill it by hand.</summary>
public sealed class UIInput
{
    private readonly List<InputEvent> _events = new();

    public void Press(float x, float y) => _events.Add(new(InputEventKind.PointerDown, new(x, y)));

    public void Move(float x, float y) => _events.Add(new(InputEventKind.PointerMove, new(x, y)));

    /// <summary>Releases the pointer; a position outside the root is a release outside the window.</summary>
    public void Release(float x, float y) => _events.Add(new(InputEventKind.PointerUp, new(x, y)));

    /// <summary>A key pressed; <paramref name="shift"/> when a shift key was held with it.</summary>
    public void Key(UIKey key, bool shift = false) => _events.Add(new(InputEventKind.KeyDown, default, key, Shift: shift));

    public void Wheel(float x, float y, float amount) => _events.Add(new(InputEventKind.Wheel, new(x, y), Wheel: amount));

    /// <summary>A press, moves in <paramref name="steps"/> steps, and a release, all in one frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Press(from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Move(p.X, p.Y);
        }
        Release(to.X, to.Y);
    }

    public int Pending => _events.Count;

    internal List<InputEvent> Events => _events;
}

/// <summary>The root of the UI with everything that moves by itself: input and drag, tweens, transitions, movie
/// clips and hosted objects. One stage per program; the headless host and the window host run the same one.</summary>
public sealed partial class Stage
{
    [ThreadStatic] private static Stage? _current;

    private readonly List<TweenRun> _tweens = new();
    private readonly List<Transition> _transitions = new();
    private readonly List<UIMovieClip> _clips = new();
    private readonly List<UIHolder> _holders = new();
    private readonly UIEvent _context = new();
    private readonly List<InputEvent> _processing = new();

    private UIObject? _pressTarget;
    private UIObject? _dragCandidate;
    private Vector2 _pressPos;
    private bool _pressed;
    private bool _movedPastThreshold;
    private Vector2 _dragOffset;

    public Stage(float designWidth = 640, float designHeight = 1136)
    {
        Root = new UIComponent { Name = "root" };
        Root.SetSize(designWidth, designHeight);
        Overlay = new UIComponent { Name = "overlay" };
        Overlay.SetSize(designWidth, designHeight);
        _current = this;
    }

    /// <summary>The stage of this thread; throws when none was made.</summary>
    public static Stage Current => _current ?? throw new UIException("no UI stage: create a Stage first");

    public static Stage? TryCurrent => _current;

    public UIComponent Root { get; }

    /// <summary>The layer above the root, in the same design coordinates: the platform's own panels (a stand-in
    /// advert, a consent form) go here, drawn after everything of the root and hit before it.</summary>
    /// <remarks>While a modal <see cref="OverlayPanel"/> is shown, it takes every press and every key: nothing
    /// reaches the root or <see cref="KeyDown"/>.</remarks>
    public UIComponent Overlay { get; }

    /// <summary>The topmost modal panel of the overlay that is shown, or null.</summary>
    public OverlayPanel? ModalOverlay
    {
        get
        {
            var layer = Overlay.Children;
            for (int i = layer.Count - 1; i >= 0; i--)
                if (layer[i] is OverlayPanel { Modal: true } p && p.EffectivelyVisible) return p;
            return null;
        }
    }

    /// <summary>Whether a shown overlay panel hides the whole root (<see cref="OverlayPanel.HidesStage"/>): the root
    /// then goes on running, but need not be drawn.</summary>
    public bool RootHidden
    {
        get
        {
            var layer = Overlay.Children;
            for (int i = 0; i < layer.Count; i++)
                if (layer[i] is OverlayPanel { HidesStage: true } p && p.EffectivelyVisible) return true;
            return false;
        }
    }

    /// <summary>The logical size the whole UI is laid out in (640 x 1136 for the game); the window host scales and
    /// letterboxes it into the window, so the root's width and height never change with the window.</summary>
    public void SetDesignResolution(float width, float height)
    {
        Root.SetSize(width, height);
        Overlay.SetSize(width, height);
    }

    public UIInput Input { get; } = new();

    /// <summary>The messages that texts naming a message show (<c>msg="N"</c>), in the player's language.</summary>
    public MessageSource Messages { get; } = new();

    /// <summary>Screen pixels per design unit (1 on the headless host).</summary>
    public float ScreenScale { get; set; } = 1;

    /// <summary>How far, in screen pixels, a press must move before it becomes a drag and can no longer click.</summary>
    public int TouchDragSensitivity { get; set; } = 10;

    /// <summary>Keys pressed, in order, as the frame step sees them.</summary>
    public event Action<UIKey>? KeyDown;

    /// <summary>Whether a shift key was held with the key being handled (in a <see cref="KeyDown"/> handler).</summary>
    public bool ShiftHeld { get; private set; }

    /// <summary>A press of the pointer, before it is handed to the object under it: the game may first tidy up
    /// what the keyboard was doing.</summary>
    public event Action<Vector2>? PointerPressing;

    public UIObject? DraggingObject { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown => _pressed;

    internal UIEvent SharedContext => _context;

    public int ActiveTweenCount => _tweens.Count;

    public int PlayingTransitionCount => _transitions.Count;

    /// <summary>Makes this the stage of this thread again (tests that keep more than one).</summary>
    public void MakeCurrent() => _current = this;

    // ---- frame step ----

    /// <summary>One frame: input first, then tweens, transitions, movie clips and hosted objects.</summary>
    public void Advance(float dt)
    {
        _current = this;
        Time += dt;
        ProcessInput();
        AdvanceTweens(dt);
        AdvanceTransitions(dt);
        AdvanceClips(dt);
        for (int i = 0; i < _holders.Count; i++)
        {
            try
            {
                if (_holders[i].Hosted is { Active: true } h) h.Update(dt);
            }
            catch (Exception e)
            {
                Report($"the object hosted in {_holders[i].FullPath}", e);
            }
        }
    }

    /// <summary>A handler that throws is logged and the frame goes on: the rest of the input, tweens and
    /// transitions still run, and the event is not delivered again.</summary>
    private static void Report(string where, Exception e) => Engine.Engine.Log.Exception(where, e);

    internal void AddTween(TweenRun t)
    {
        t.Queued = true;
        _tweens.Add(t);
    }

    internal void TrackTransition(Transition t)
    {
        if (t.Tracked) return;
        t.Tracked = true;
        _transitions.Add(t);
    }

    internal void TrackClip(UIMovieClip c)
    {
        if (!_clips.Contains(c)) _clips.Add(c);
    }

    internal void Forget(UIMovieClip c) => _clips.Remove(c);

    internal void TrackHolder(UIHolder h)
    {
        if (!_holders.Contains(h)) _holders.Add(h);
    }

    private void AdvanceTweens(float dt)
    {
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            try
            {
                _tweens[i].Advance(dt);
            }
            catch (Exception e)
            {
                Report("a tween's completion", e);
            }
        }
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Completed || t.Killed)
            {
                t.Queued = false;
                continue;
            }
            _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    private void AdvanceTransitions(float dt)
    {
        int n = _transitions.Count;
        for (int i = 0; i < n; i++)
        {
            try
            {
                _transitions[i].Advance(dt);
            }
            catch (Exception e)
            {
                Report($"transition \"{_transitions[i].Name}\" of {_transitions[i].Owner.FullPath}", e);
            }
        }
        int w = 0;
        for (int i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            if (!t.Playing)
            {
                t.Tracked = false;
                continue;
            }
            _transitions[w++] = t;
        }
        _transitions.RemoveRange(w, _transitions.Count - w);
    }

    private void AdvanceClips(float dt)
    {
        int n = _clips.Count;
        for (int i = 0; i < n; i++)
        {
            try
            {
                _clips[i].Advance(dt);
            }
            catch (Exception e)
            {
                Report($"the end of movie clip {_clips[i].FullPath}", e);
            }
        }
        int w = 0;
        for (int i = 0; i < _clips.Count; i++)
        {
            var c = _clips[i];
            if (!c.Playing || c.FrameCount == 0) continue;
            _clips[w++] = c;
        }
        _clips.RemoveRange(w, _clips.Count - w);
    }

    // ---- input ----

    /// <summary>Seconds the stage has run, by its frame steps.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds since the last input of any kind (a move of the pointer too): what loops on its own
    /// for show may rest once the player has left the game alone a while, and the window with it.</summary>
    public double SecondsSinceInput => Time - _lastInputTime;

    private double _lastInputTime;

    private void ProcessInput()
    {
        var events = Input.Events;
        if (events.Count == 0) return;
        _lastInputTime = Time;
        // handlers may queue more input; those events wait for the next frame
        _processing.Clear();
        _processing.AddRange(events);
        events.Clear();
        foreach (var e in _processing)
        {
            try
            {
                switch (e.Kind)
                {
                    case InputEventKind.PointerDown: PointerPressed(e.Position); break;
                    case InputEventKind.PointerMove: PointerMoved(e.Position); break;
                    case InputEventKind.PointerUp: PointerReleased(e.Position); break;
                    case InputEventKind.KeyDown:
                        ShiftHeld = e.Shift;
                        DeliverKey(e.Key);
                        ShiftHeld = false;
                        break;
                    case InputEventKind.Wheel: Scroll(e.Position, e.Wheel); break;
                }
            }
            catch (Exception ex)
            {
                Report($"handling {e.Kind} at {e.Position}", ex);
            }
        }
        _processing.Clear();
    }

    private void DeliverKey(UIKey key)
    {
        if (ModalOverlay is { } panel) panel.KeyPressed?.Invoke(key);
        else KeyDown?.Invoke(key);
    }

    /// <summary>The object the pointer would hit at a root point: the topmost shown, touchable, enabled object,
    /// the overlay's before the root's; an opaque component (a dialog's background) hides whatever lies below it,
    /// and a modal overlay panel everything, wherever the point is.</summary>
    public UIObject? HitTest(Vector2 rootPoint)
    {
        if (Overlay.NumChildren > 0)
        {
            var hit = HitChildren(Overlay, rootPoint);
            if (hit != null) return hit;
            if (ModalOverlay is { } modal) return modal;
        }
        return HitChildren(Root, rootPoint);
    }

    private static UIObject? HitChildren(UIComponent c, Vector2 local)
    {
        var p = local + c.ScrollOffset;
        for (int i = c.NumChildren - 1; i >= 0; i--)
        {
            var hit = Hit(c.Children[i], p);
            if (hit != null) return hit;
        }
        return null;
    }

    private static UIObject? Hit(UIObject o, Vector2 parentPoint)
    {
        if (!o.EffectivelyVisible || !o.Touchable || !o.Enabled || o.Alpha <= 0) return null;
        var local = o.ParentToLocal(parentPoint);
        if (o is UIComponent c)
        {
            if (c.ClipChildren && !c.ContainsLocal(local)) return null;
            var hit = HitChildren(c, local);
            if (hit != null) return hit;
            return c.Opaque && c.ContainsLocal(local) ? c : null;
        }
        return o.ContainsLocal(local) ? o : null;
    }

    private void PointerPressed(Vector2 p)
    {
        PointerPosition = p;
        // the pointer takes over from the keyboard: no focus shown while the mouse is used
        Focused = null;
        PointerPressing?.Invoke(p);
        if (_pressed) PointerReleased(p);
        _pressed = true;
        _pressPos = p;
        _movedPastThreshold = false;
        _pressTarget = HitTest(p);
        _dragCandidate = null;
        for (var o = _pressTarget; o != null; o = o.Parent)
        {
            if (o.Draggable)
            {
                _dragCandidate = o;
                break;
            }
        }
        for (var o = _pressTarget; o != null; o = o.Parent)
            if (o is UIButton b) b.UpdateButtonPage(true);
    }

    private void PointerMoved(Vector2 p)
    {
        PointerPosition = p;
        if (!_pressed) return;
        if (!_movedPastThreshold)
        {
            float s = MathF.Max(ScreenScale, 1e-6f);
            if (MathF.Abs(p.X - _pressPos.X) * s > TouchDragSensitivity || MathF.Abs(p.Y - _pressPos.Y) * s > TouchDragSensitivity)
            {
                _movedPastThreshold = true;
                ReleaseButtonPages();
                if (_dragCandidate != null && DraggingObject == null)
                {
                    var target = _dragCandidate;
                    _context.Reset(_pressTarget, p);
                    _context.Sender = target;
                    target.OnDragStart.Call(_context);
                    if (!_context.IsDefaultPrevented && DraggingObject == null && target.Parent != null) BeginDrag(target);
                }
            }
        }
        if (DraggingObject is { } d)
        {
            FollowPointer(d, p);
            _context.Reset(d, p);
            _context.Sender = d;
            d.OnDragMove.Call(_context);
        }
    }

    private void PointerReleased(Vector2 p)
    {
        PointerPosition = p;
        if (!_pressed) return;
        _pressed = false;
        ReleaseButtonPages();
        if (DraggingObject is { } d)
        {
            FollowPointer(d, p);
            EndDrag(d, fireEvent: true);
            _pressTarget = null;
            return;
        }
        var pressTarget = _pressTarget;
        _pressTarget = null;
        if (_movedPastThreshold || pressTarget == null) return;
        var upTarget = HitTest(p);
        if (upTarget == null) return;
        if (upTarget != pressTarget && !pressTarget.IsAncestorOf(upTarget) && !upTarget.IsAncestorOf(pressTarget)) return;
        Click(pressTarget, p);
    }

    private void ReleaseButtonPages()
    {
        for (var o = _pressTarget; o != null; o = o.Parent)
            if (o is UIButton b) b.UpdateButtonPage(false);
    }

    /// <summary>Sends a click from <paramref name="target"/> up through its parents until a handler stops it.</summary>
    public void Click(UIObject target, Vector2 position)
    {
        _context.Reset(target, position);
        for (UIObject? o = target; o != null; o = o.Parent)
        {
            if (o is UIButton { Mode: ButtonMode.Check } b) b.Selected = !b.Selected;
            if (o.OnClick.IsEmpty) continue;
            _context.Sender = o;
            o.OnClick.Call(_context);
            if (_context.IsPropagationStopped) break;
        }
    }

    private void Scroll(Vector2 p, float amount)
    {
        for (var o = HitTest(p); o != null; o = o.Parent)
        {
            if (o is UIList { Scrollable: true } list)
            {
                list.ScrollY -= amount * 60;
                return;
            }
        }
    }

    internal void BeginDrag(UIObject o)
    {
        if (o.Parent == null) throw new UIException($"{o.FullPath} is not on the stage and cannot be dragged");
        if (DraggingObject != null && DraggingObject != o) EndDrag(DraggingObject, fireEvent: false);
        DraggingObject = o;
        // measured from where the press began, so the point that was grabbed stays under the pointer
        _dragOffset = o.XY - o.Parent.RootToLocal(_pressed ? _pressPos : PointerPosition);
        _movedPastThreshold = true;
    }

    internal void EndDrag(UIObject o, bool fireEvent)
    {
        if (DraggingObject != o) return;
        DraggingObject = null;
        if (!fireEvent) return;
        _context.Reset(o, PointerPosition);
        _context.Sender = o;
        o.OnDragEnd.Call(_context);
    }

    private void FollowPointer(UIObject o, Vector2 p)
    {
        if (o.Parent == null) return;
        o.XY = o.Parent.RootToLocal(p) + _dragOffset;
    }
}

/// <summary>Runs the stage every frame step of the host, on the host's frame time, so that the headless host
/// advances the UI exactly as the window does.</summary>
public sealed class UIUpdater : SceneComponent
{
    public UIUpdater(Stage stage)
    {
        Stage = stage;
    }

    public Stage Stage { get; }

    public override void Update() => Stage.Advance((float)(Engine.Engine.Host?.DeltaTime ?? 0));
}
