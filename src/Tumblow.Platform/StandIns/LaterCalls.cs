using Tumblow.Platform.Engine;

namespace Tumblow.Platform.StandIns;

/// <summary>Calls to make on the main thread in a later frame step, and not before a given time: how the
/// stand-ins answer, as a platform's client answers from its own thread through the main loop.</summary>
/// <remarks>A call posted in a frame step runs in a later one, never in the stack that posted it; the owner
/// runs <see cref="RunDue"/> from its frame update. Calls run in the order they were posted.</remarks>
internal sealed class LaterCalls
{
    private readonly List<(Action Call, long AfterFrame, double NotBefore)> _calls = new();
    private readonly List<Action> _due = new();

    public int Count => _calls.Count;

    /// <summary>Runs <paramref name="call"/> in a frame step after this one, <paramref name="delaySeconds"/> from now
    /// at the earliest; <paramref name="extraFrames"/> more frame steps later still.</summary>
    public void Post(Action call, double delaySeconds = 0, int extraFrames = 0)
    {
        var host = Engine.Engine.Host ?? throw new InvalidOperationException("no host runs the frame steps an answer needs");
        _calls.Add((call, host.CurrentStep + extraFrames, Engine.Engine.RealtimeSinceStartup + Math.Max(0, delaySeconds)));
    }

    /// <summary>Forgets every call not made yet.</summary>
    public void Clear() => _calls.Clear();

    /// <summary>Makes the calls that are due; calls posted meanwhile wait for a later step.</summary>
    public void RunDue()
    {
        if (_calls.Count == 0) return;
        long frame = Engine.Engine.Host?.FrameCount ?? long.MaxValue;
        double now = Engine.Engine.RealtimeSinceStartup;
        for (int i = 0; i < _calls.Count; i++)
        {
            var (call, after, notBefore) = _calls[i];
            if (frame <= after || now < notBefore) continue;
            _due.Add(call);
            _calls.RemoveAt(i--);
        }
        foreach (var call in _due)
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                Engine.Engine.Log.Exception("a stand-in's answer", e);
            }
        }
        _due.Clear();
    }
}
