using System.Numerics;

namespace Tumblow.Platform.UI;

/// <summary>What a handler learns about an event: who sent it, where the pointer is, and the means to stop it
/// bubbling further or to cancel the kit's default action.</summary>
public sealed class UIEvent
{
    /// <summary>The object whose listener is being called.</summary>
    public UIObject? Sender { get; internal set; }

    /// <summary>The object the pointer actually hit.</summary>
    public UIObject? Initiator { get; internal set; }

    /// <summary>Pointer position in design coordinates (640 x 1136 root).</summary>
    public Vector2 Position { get; internal set; }

    public object? Data { get; set; }

    public bool IsPropagationStopped { get; private set; }

    public bool IsDefaultPrevented { get; private set; }

    /// <summary>The parents of the sender will not hear this event.</summary>
    public void StopPropagation() => IsPropagationStopped = true;

    /// <summary>The kit skips its own action (for a drag start: it does not start dragging).</summary>
    public void PreventDefault() => IsDefaultPrevented = true;

    internal void Reset(UIObject? initiator, Vector2 position)
    {
        Sender = null;
        Initiator = initiator;
        Position = position;
        Data = null;
        IsPropagationStopped = false;
        IsDefaultPrevented = false;
    }
}

/// <summary>The handlers of one kind of event on one object.</summary>
/// <remarks>Adding a handler that is already there adds nothing: a panel set-up that binds its buttons every
/// time it opens still calls each handler once per click.</remarks>
public sealed class UIEventSlot
{
    private readonly List<Delegate> _handlers = new(1);
    private Delegate[] _snapshot = Array.Empty<Delegate>();
    private bool _dirty;

    public bool IsEmpty => _handlers.Count == 0;

    public int Count => _handlers.Count;

    public void Add(Action handler) => AddDelegate(handler);

    public void Add(Action<UIEvent> handler) => AddDelegate(handler);

    /// <summary>Replaces every handler with this one.</summary>
    public void Set(Action handler) => SetDelegate(handler);

    /// <summary>Replaces every handler with this one.</summary>
    public void Set(Action<UIEvent> handler) => SetDelegate(handler);

    private void SetDelegate(Delegate d)
    {
        // setting again the one handler there is changes nothing (and keeps the copy the calls run on)
        if (_handlers.Count == 1 && _handlers[0].Equals(d)) return;
        Clear();
        AddDelegate(d);
    }

    public void Remove(Action handler) => RemoveDelegate(handler);

    public void Remove(Action<UIEvent> handler) => RemoveDelegate(handler);

    public void Clear()
    {
        _handlers.Clear();
        _dirty = true;
    }

    private void AddDelegate(Delegate d)
    {
        ArgumentNullException.ThrowIfNull(d);
        foreach (var h in _handlers)
            if (h.Equals(d)) return;
        _handlers.Add(d);
        _dirty = true;
    }

    private void RemoveDelegate(Delegate d)
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            if (!_handlers[i].Equals(d)) continue;
            _handlers.RemoveAt(i);
            _dirty = true;
            return;
        }
    }

    /// <summary>Calls every handler; handlers added or removed meanwhile take effect at the next call.</summary>
    public void Call(UIEvent context)
    {
        if (_handlers.Count == 0) return;
        if (_dirty)
        {
            _snapshot = _handlers.ToArray();
            _dirty = false;
        }
        foreach (var h in _snapshot)
        {
            if (h is Action a) a();
            else ((Action<UIEvent>)h)(context);
        }
    }
}
