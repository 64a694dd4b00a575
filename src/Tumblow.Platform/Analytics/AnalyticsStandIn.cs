using System.Globalization;
using Tumblow.Platform.Engine;
using Tumblow.Platform.StandIns;

namespace Tumblow.Platform.Analytics;

/// <summary>The analytics client of the desktop: events are appended to "analytics.log" in the data folder, one line
/// each (UTC time, event, parameter), and, once crash reports are on, every exception caught in a frame step and
/// any unhandled one to "crash.log" with its time and stack. Nothing leaves the machine.</summary>
/// <remarks>
/// <para>Add it to the host; the dependency check is answered in a later frame step on the main thread. The
/// collection switch, the user properties, the inactivity timeout and the crash-report switch are recorded.
/// Events sent while collection is off are dropped.</para>
/// <para>A log file that cannot be written costs one log line; its lines are dropped from then on and the game
/// goes on. Without a folder nothing is written; the event lines are kept in <see cref="Events"/> either way.</para>
/// </remarks>
public sealed class AnalyticsStandIn : SceneComponent
{
    public const string EventLogName = "analytics.log";
    public const string CrashLogName = "crash.log";

    // one process has one crash reporter: the stand-in that switched crash reports on last
    private static AnalyticsStandIn? s_reporter;
    private static EngineLog? s_watchedLog;

    private readonly LaterCalls _later = new();
    private readonly Dictionary<string, string> _properties = new(StringComparer.Ordinal);
    private readonly LogFile _events;
    private readonly LogFile _crashes;

    /// <param name="folder">where the two logs go (the player's data folder); null for nowhere</param>
    public AnalyticsStandIn(AnalyticsSettings? settings = null, string? folder = null)
    {
        Settings = settings ?? new AnalyticsSettings();
        _events = new LogFile(folder == null ? null : Path.Combine(folder, EventLogName));
        _crashes = new LogFile(folder == null ? null : Path.Combine(folder, CrashLogName));
    }

    public AnalyticsSettings Settings { get; }

    public bool CollectionEnabled { get; private set; } = true;

    public IReadOnlyDictionary<string, string> UserProperties => _properties;

    /// <summary>The idle time after which a new visit begins; null until set.</summary>
    public TimeSpan? SessionTimeout { get; private set; }

    public bool CrashReportsEnabled { get; private set; }

    /// <summary>Every event line written (or meant for the file), oldest first.</summary>
    public List<string> Events { get; } = new();

    /// <summary>Crash reports made, oldest first.</summary>
    public List<string> Crashes { get; } = new();

    /// <summary>Events dropped because collection was off.</summary>
    public int DroppedEvents { get; private set; }

    /// <summary>Checks the client's dependencies; <paramref name="done"/> hears the status in a later frame step.</summary>
    public void CheckDependencies(Action<DependencyStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        switch (Settings.Check)
        {
            case DependencyCheckKind.Unavailable:
                _later.Post(() => done(DependencyStatus.Unavailable));
                break;
            case DependencyCheckKind.Slow:
                _later.Post(() => done(DependencyStatus.Available), Settings.CheckSeconds);
                break;
            default:
                _later.Post(() => done(DependencyStatus.Available));
                break;
        }
    }

    public void SetCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        Engine.Engine.Log.Info($"analytics: collection {(enabled ? "on" : "off")}");
    }

    public void SetUserProperty(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _properties[name] = value ?? "";
        Engine.Engine.Log.Info($"analytics: user property {name} = {value}");
    }

    public void SetSessionTimeout(TimeSpan timeout)
    {
        SessionTimeout = timeout;
        Engine.Engine.Log.Info($"analytics: a visit ends after {timeout.TotalMinutes:0.##} idle minutes");
    }

    /// <summary>Switches crash reports on or off; on, every exception caught in a frame step (every one the engine
    /// log is told of) and any unhandled exception goes to the crash log.</summary>
    public void SetCrashReportsEnabled(bool enabled)
    {
        CrashReportsEnabled = enabled;
        Engine.Engine.Log.Info($"analytics: crash reports {(enabled ? "on" : "off")}");
        if (enabled) BecomeReporter();
        else if (s_reporter == this) StopReporting();
    }

    /// <summary>Sends an event without parameter.</summary>
    public void LogEvent(string name) => Write(name, null);

    /// <summary>Sends an event with one integer parameter.</summary>
    public void LogEvent(string name, string parameter, long value) =>
        Write(name, parameter + "=" + value.ToString(CultureInfo.InvariantCulture));

    private void Write(string name, string? parameter)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!CollectionEnabled)
        {
            DroppedEvents++;
            return;
        }
        string time = Engine.Engine.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        string line = parameter == null ? $"{time} {name}" : $"{time} {name} {parameter}";
        Events.Add(line);
        _events.Append(line + "\n");
    }

    public override void Update() => _later.RunDue();

    public override void OnDisable()
    {
        if (s_reporter == this) StopReporting();
    }

    public override void OnEnable()
    {
        if (CrashReportsEnabled) BecomeReporter();
    }

    private void BecomeReporter()
    {
        s_reporter = this;
        var log = Engine.Engine.Log;
        if (s_watchedLog != log)
        {
            if (s_watchedLog != null) s_watchedLog.ExceptionLogged -= OnCaught;
            log.ExceptionLogged += OnCaught;
            s_watchedLog = log;
        }
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    private static void StopReporting()
    {
        s_reporter = null;
        if (s_watchedLog != null) s_watchedLog.ExceptionLogged -= OnCaught;
        s_watchedLog = null;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
    }

    private static void OnCaught(string where, Exception e) => s_reporter?.Report(where, e);

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs args) =>
        s_reporter?.Report("unhandled", args.ExceptionObject as Exception ?? new InvalidOperationException($"{args.ExceptionObject}"));

    private void Report(string where, Exception e)
    {
        // a reporter left on a host that is no longer running (a test's) reports nothing of the next one
        if (!CrashReportsEnabled || (Host != null && Host != Engine.Engine.Host)) return;
        string time = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        string report = $"{time} {where}\n{e}\n\n";
        Crashes.Add(report);
        _crashes.Append(report);
    }

    /// <summary>A file appended to line by line; the first write that fails is logged once and the file is given up.</summary>
    private sealed class LogFile
    {
        private readonly string? _path;
        private bool _broken;

        public LogFile(string? path)
        {
            _path = path;
        }

        public void Append(string text)
        {
            if (_path == null || _broken) return;
            try
            {
                File.AppendAllText(_path, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                _broken = true;
                // a warning, not an error: a crash reporter that logged an error here would report itself
                Engine.Engine.Log.Warning($"analytics: {Path.GetFileName(_path)} cannot be written ({e.Message}); its lines are dropped from now on");
            }
        }
    }
}
