namespace Tumblow.Startup;

/// <summary>The timer service: every delay and repeating task of the game runs through it.</summary>
/// <remarks>Each frame step walks the chain of events once, calls the due ones and unlinks counted events that
/// have run out. An exception in one callback is logged with its stack and the walk goes on with the next
/// event, so one faulty callback cannot stop every timer of the game.</remarks>
public sealed class TimeMgr : SceneComponent
{
    private static readonly GameStatic<TimeMgr?> _instance = new(null);

    public static TimeMgr Instance => _instance.Value ?? throw new InvalidOperationException("TimeMgr has not started");

    /// <summary>Whether the service has had its first frame.</summary>
    public static bool Ready => _instance.Value != null;

    public List<TimeEventBase> mgr = new();

    /// <summary>Real time since start-up in milliseconds, refreshed at the start of every frame step.</summary>
    public double _CurTime;

    public TimeEvent? preEvent;
    public TimeEvent? _Event;

    public override void Start()
    {
        _instance.Value = this;
        mgr = new List<TimeEventBase>();
        _CurTime = Engine.RealtimeSinceStartup * 1000.0;
        // the permanent head of the chain: no callback, so it never calls and is never unlinked
        AddEvent(new TimeEvent(null, Intervel_Time.Intervalometer, 20000f, null, 0, -1, false));
    }

    public TimeEvent AddIntervelEvent(float _interTime, int _loop, CallBackObj? callback, object? _param = null,
        int mid = 0, bool _CanGiveUp = false)
    {
        var e = new TimeEvent(callback, Intervel_Time.Intervalometer, _interTime, _param, mid, _loop, _CanGiveUp);
        AddEvent(e);
        return e;
    }

    /// <summary>Runs a finished event again with new settings, exactly as a newly made event.</summary>
    public TimeEvent AddIntervelEvent(TimeEvent finished, float _interTime, int _loop, CallBackObj? callback,
        object? _param = null, int mid = 0, bool _CanGiveUp = false)
    {
        if (finished.Linked) throw new InvalidOperationException("the event is still in a timer chain");
        finished.Set(callback, Intervel_Time.Intervalometer, _interTime, _param, mid, _loop, _CanGiveUp);
        AddEvent(finished);
        return finished;
    }

    public void AddEvent(TimeEventBase _e)
    {
        _e.Linked = true;
        foreach (var head in mgr)
        {
            if (head._Type != _e._Type) continue;
            var tail = head;
            while (tail.next != null) tail = tail.next;
            tail.next = _e;
            return;
        }
        mgr.Add(_e);
    }

    /// <summary>Number of events linked in all chains, the sentinel included.</summary>
    public int LiveEventCount
    {
        get
        {
            int n = 0;
            foreach (var head in mgr)
                for (var e = head; e != null; e = e.next) n++;
            return n;
        }
    }

    public override void Update()
    {
        _CurTime = Engine.RealtimeSinceStartup * 1000.0;
        int n = mgr.Count;
        for (int i = 0; i < n; i++)
        {
            if (mgr[i] is not TimeEvent head)
                throw new InvalidOperationException("a timer chain holds an event that is not a TimeEvent");
            if (head._Type != Intervel_Time.Intervalometer) continue;
            WalkChain(i, head);
        }
        preEvent = _Event = null;
    }

    private void WalkChain(int index, TimeEvent head)
    {
        TimeEvent prev = head;
        TimeEvent? cur = head;
        while (cur != null)
        {
            _Event = cur;
            preEvent = prev;
            double elapsed = _CurTime - cur._LastTime;
            if (elapsed >= cur._Interval)
            {
                if (elapsed > 4 * cur._Interval) cur._LastTime = _CurTime;
                else if (cur._CanGiveUp) cur._LastTime += elapsed;
                else cur._LastTime += cur._Interval;

                if (cur.back != null)
                {
                    if (cur._Loop == -1)
                    {
                        Call(cur);
                    }
                    else
                    {
                        int c = cur._CurLoop;
                        cur._CurLoop = c + 1;
                        if (c < cur._Loop)
                        {
                            Call(cur);
                        }
                        else
                        {
                            // unlinking ends this chain's walk for the frame: the events behind wait a frame
                            if (ReferenceEquals(cur, head)) mgr[index] = cur.next!;
                            else prev.next = cur.next;
                            cur.next = null;
                            cur.Linked = false;
                        }
                    }
                }
            }
            if (cur.next is not TimeEvent next) return;
            prev = cur;
            cur = next;
        }
    }

    private static void Call(TimeEvent e)
    {
        try
        {
            e.back!(e.param);
        }
        catch (Exception ex)
        {
            Engine.Log.Exception("timer callback", ex);
        }
    }
}
