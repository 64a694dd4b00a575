using System.Diagnostics;

namespace Tumblow.Platform.Engine;

/// <summary>The two clocks the game reads: real time since start-up and the UTC wall clock.</summary>
/// <remarks>Real time is kept in double precision: a desktop game may run for days, and single-precision
/// milliseconds can no longer tell two 16 ms frames apart after about a day.</remarks>
public interface IClock
{
    /// <summary>Seconds since the program started.</summary>
    double RealtimeSinceStartup { get; }

    DateTime UtcNow { get; }
}

/// <summary>The real clocks of a running program.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double RealtimeSinceStartup => _watch.Elapsed.TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to: the headless host and the tests drive it.</summary>
public sealed class ManualClock : IClock
{
    private readonly DateTime _utcAtStart;

    public ManualClock(DateTime? utcAtStart = null)
    {
        _utcAtStart = utcAtStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    }

    public double RealtimeSinceStartup { get; private set; }

    public DateTime UtcNow => _utcAtStart.AddSeconds(RealtimeSinceStartup);

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "time only moves forward");
        RealtimeSinceStartup += seconds;
    }
}
