using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tumblow.Platform.Engine;

/// <summary>When the steps of a start-up happened, counted from the start of the process as the operating system
/// tells it, so that the runtime's own start, before any of our code runs, is counted too.</summary>
/// <remarks>A step is marked with a timestamp only (no clock reading, no allocation worth naming); the process's
/// start time is asked for once, when the marks are written out.</remarks>
public static class StartupClock
{
    /// <summary>The steps of a start-up, in their order.</summary>
    public const string MainReached = "Main reached", WindowOpen = "window open", StoreOpen = "store open",
        PackageReady = "package ready", FirstFrame = "first frame";

    private static readonly List<(string Step, long Timestamp)> s_marks = new();
    private static double? s_processStartOffset;

    /// <summary>Marks that <paramref name="step"/> has just ended; a step marked again (a second boot in one
    /// process) keeps its latest mark.</summary>
    public static void Mark(string step)
    {
        long now = Stopwatch.GetTimestamp();
        lock (s_marks)
        {
            s_marks.RemoveAll(m => m.Step == step);
            s_marks.Add((step, now));
        }
    }

    /// <summary>Seconds from the process's start to the mark of <paramref name="step"/>, null when unmarked.</summary>
    private static double? SecondsTo(string step)
    {
        long? ts = null;
        lock (s_marks)
            foreach (var (s, t) in s_marks)
                if (s == step) ts = t;
        return ts is { } v ? SinceProcessStart(v) : null;
    }

    /// <summary>Seconds from the process's start to a <see cref="Stopwatch"/> timestamp.</summary>
    public static double SinceProcessStart(long timestamp)
    {
        s_processStartOffset ??= ProcessStartOffset();
        return s_processStartOffset.Value + (double)timestamp / Stopwatch.Frequency;
    }

    /// <summary>The process's start, in seconds on the <see cref="Stopwatch"/> scale (negative: it was before
    /// timestamp 0 of most clocks), worked out from the wall clock now and the start time the system keeps.</summary>
    private static double ProcessStartOffset()
    {
        long now = Stopwatch.GetTimestamp();
        DateTime utcNow = DateTime.UtcNow;
        DateTime started;
        try
        {
            using var self = Process.GetCurrentProcess();
            started = self.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // no start time to be had: count from the first mark instead
            lock (s_marks) return s_marks.Count > 0 ? -(double)s_marks[0].Timestamp / Stopwatch.Frequency : -(double)now / Stopwatch.Frequency;
        }
        double sinceStart = (utcNow - started).TotalSeconds;
        return sinceStart - (double)now / Stopwatch.Frequency;
    }

    /// <summary>"0.38 s after the process started (Main 0.05 s, window open 0.15 s, ...)": the time to the last
    /// of <paramref name="steps"/> and the time to each of them, for a log line; unmarked steps are left out.</summary>
    public static string Describe(params string[] steps)
    {
        var sb = new StringBuilder();
        double last = 0;
        var parts = new List<string>();
        foreach (string step in steps)
        {
            if (SecondsTo(step) is not { } t) continue;
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{step} {t:F2} s"));
            last = Math.Max(last, t);
        }
        sb.Append(CultureInfo.InvariantCulture, $"{last:F2} s after the process started");
        if (parts.Count > 0) sb.Append(" (").AppendJoin(", ", parts).Append(')');
        return sb.ToString();
    }
}
