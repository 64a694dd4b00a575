namespace Tumblow.Startup;

/// <summary>Kinds of timed event; only <see cref="Intervalometer"/> is ever created.</summary>
public enum Intervel_Time : byte
{
    Intervalometer = 1,
    Index = 16,
    Float = 32,
}

/// <summary>The callback of every timed event: one object parameter, no result.</summary>
public delegate void CallBackObj(object? param);

public class TimeEventBase
{
    public Intervel_Time _Type;
    public CallBackObj? back;
    public TimeEventBase? next;

    /// <summary>Whether the event is in a chain of the timer service: from its adding until a counted event
    /// that has run out is unlinked. A finished event can be run again (<see cref="TimeEventPool"/>).</summary>
    public bool Linked { get; internal set; }
}

/// <summary>A delayed, counted or repeating callback run by <see cref="TimeMgr"/>.</summary>
/// <remarks>Times are milliseconds of real time since start-up, kept in double precision so that a game left
/// running for days still tells one frame from the next.</remarks>
public class TimeEvent : TimeEventBase
{
    /// <summary>How long <see cref="Stop"/> puts an event to sleep: 2^31 ms, about 24.8 days.</summary>
    public const double StoppedInterval = 2147483648.0;

    public double _LastZ;
    public double _LastTime;
    public double _Interval;
    public double _OldInterval;
    public int _SumIndex;
    public int _Loop;
    public int _CurLoop;
    public object? param;
    public bool _CanGiveUp;

    public TimeEvent(CallBackObj? callback, Intervel_Time _type, float _inter, object? _param, int mid, int _loop,
        bool can_give_up)
    {
        Set(callback, _type, _inter, _param, mid, _loop, can_give_up);
    }

    /// <summary>Gives the event the settings of a newly made one, its time counted from now.</summary>
    internal void Set(CallBackObj? callback, Intervel_Time _type, float _inter, object? _param, int mid, int _loop,
        bool can_give_up)
    {
        back = callback;
        next = null;
        _LastZ = 0;
        _Type = _type;
        param = _param;
        _CanGiveUp = can_give_up;
        // seconds to milliseconds in single precision, as the intervals are written (0.016 s is 16 ms)
        _Interval = _OldInterval = _inter * 1000f;
        _SumIndex = mid;
        _Loop = _loop;
        _CurLoop = 0;
        _LastTime = TimeMgr.Instance._CurTime;
    }

    /// <summary>Keeps the event registered but not due for about 24.8 days.</summary>
    public void Stop() => _Interval = StoppedInterval;

    /// <summary>Restores the creation interval; the next call comes one full interval from now.</summary>
    public void Recovery()
    {
        _Interval = _OldInterval;
        _LastTime = TimeMgr.Instance._CurTime;
    }

    /// <summary>Sets a new interval, in milliseconds, counted from now.</summary>
    public void Resetting(int _lastTime)
    {
        _Interval = _OldInterval = _lastTime;
        _LastTime = TimeMgr.Instance._CurTime;
    }

    /// <summary>Makes the event unlink at its next due tick without a call.</summary>
    public void Destroy()
    {
        _Loop = 0;
        _CurLoop = 0;
    }

    public bool CanRun()
    {
        if (_Loop == -1) return true;
        int c = _CurLoop++;
        return c < _Loop;
    }
}

/// <summary>The counted events of one caller, each run again once it has finished, so that a timer started on
/// every merge or slide does not make a new event each time.</summary>
/// <remarks>An event handed out here runs exactly as one made by <see cref="TimeMgr.AddIntervelEvent(float, int,
/// CallBackObj?, object?, int, bool)"/>. The caller must not keep it: once it has been unlinked the pool hands it
/// out again. Repeating events never finish, so they are not taken.</remarks>
public sealed class TimeEventPool
{
    private readonly List<TimeEvent> _events = new();

    /// <summary>Events made so far, finished or not.</summary>
    public int Count => _events.Count;

    public TimeEvent AddIntervelEvent(float _interTime, int _loop, CallBackObj callback, object? _param = null,
        int mid = 0, bool _CanGiveUp = false)
    {
        if (_loop < 0) throw new ArgumentOutOfRangeException(nameof(_loop), "a repeating event never finishes");
        var timers = TimeMgr.Instance;
        foreach (var e in _events)
            if (!e.Linked) return timers.AddIntervelEvent(e, _interTime, _loop, callback, _param, mid, _CanGiveUp);
        var made = timers.AddIntervelEvent(_interTime, _loop, callback, _param, mid, _CanGiveUp);
        _events.Add(made);
        return made;
    }
}
