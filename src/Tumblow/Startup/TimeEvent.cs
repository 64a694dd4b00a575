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
        back = callback;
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
