using Tumblow.Platform.Analytics;
using Tumblow.Platform.Tests.Prefs;

namespace Tumblow.Platform.Tests.StandIns;

public sealed class AnalyticsStandInTests : IDisposable
{
    private readonly StandInFixture _f = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives each test its own
    /// folder and no test reads lines another one logged.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tumblow-analytics-tests", Guid.NewGuid().ToString("N"));

    public AnalyticsStandInTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        _f.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private AnalyticsStandIn Analytics(string check = "ok", string? folder = null) =>
        _f.Add(new AnalyticsStandIn(new AnalyticsSettings().WithCheck(check), folder ?? _dir));

    /// <summary>
    /// A log that was never created reads as no lines, so a test can assert that nothing was
    /// written without caring whether the file exists.
    /// </summary>
    private string[] FileLines(string name) =>
        File.Exists(Path.Combine(_dir, name)) ? File.ReadAllLines(Path.Combine(_dir, name)) : Array.Empty<string>();

    private sealed class Thrower(string message) : SceneComponent
    {
        public bool Armed;

        public override void Update()
        {
            if (!Armed) return;
            // Disarmed before the throw, because nothing after it would run. One arming therefore
            // gives one exception, however many frames follow, and the error and crash counts
            // below rely on that.
            Armed = false;
            throw new InvalidOperationException(message);
        }
    }

    [Theory]
    [InlineData("ok", DependencyStatus.Available, 0)]
    [InlineData("unavailable", DependencyStatus.Unavailable, 0)]
    [InlineData("slow:4", DependencyStatus.Available, 4)]
    public void The_dependency_check_is_answered_in_a_later_frame_step(string value, DependencyStatus status, double seconds)
    {
        var analytics = Analytics(value);
        var answers = new List<(DependencyStatus, double)>();
        analytics.CheckDependencies(s => answers.Add((s, _f.Host.Clock.RealtimeSinceStartup)));
        Assert.Empty(answers);
        // Six seconds outlasts the slowest case, slow:4, so the Single below also shows that no
        // second answer follows the first.
        _f.Host.RunFor(6);

        var (got, at) = Assert.Single(answers);
        Assert.Equal(status, got);
        // With no delay set the answer is due after one frame, max(0, 1/60) = 0.0167 s; with
        // slow:4 it is due at 4 s. The tolerance of 0.02 s is slightly more than one frame.
        Assert.Equal(Math.Max(seconds, 1.0 / 60), at, 0.02);
    }

    [Fact]
    public void A_wrong_check_value_names_the_option_and_what_it_accepts()
    {
        var e = Assert.Throws<ArgumentException>(() => new AnalyticsSettings().WithCheck("down"));
        Assert.Equal("--analytics: 'down' is not accepted; accepted values: ok, unavailable, slow:S (S seconds)", e.Message);
    }

    [Fact]
    public void Events_are_appended_one_line_each_with_the_utc_time_the_event_and_its_parameter()
    {
        var analytics = Analytics();
        analytics.SetUserProperty(AnalyticsNames.SignUpMethod, "Google");
        analytics.SetSessionTimeout(TimeSpan.FromMinutes(30));
        analytics.LogEvent(AnalyticsNames.Login);
        _f.Host.Advance(2);
        analytics.LogEvent(AnalyticsNames.AdPlatform, AnalyticsNames.AdSource, -3);
        // The share logged while collection is off is counted as dropped and is not written later.
        // That is why three share and login calls plus one advert event end up as three lines,
        // with DroppedEvents at 1.
        analytics.SetCollectionEnabled(false);
        analytics.LogEvent(AnalyticsNames.Share);
        analytics.SetCollectionEnabled(true);
        analytics.LogEvent(AnalyticsNames.Share);

        // the test clock starts at 2026-01-01 12:00 UTC
        Assert.Equal(new[]
        {
            "2026-01-01T12:00:00.000Z login",
            "2026-01-01T12:00:02.000Z advert_platform advert_source=-3",
            "2026-01-01T12:00:02.000Z share",
        }, FileLines(AnalyticsStandIn.EventLogName));
        Assert.Equal(1, analytics.DroppedEvents);
        Assert.Equal("Google", analytics.UserProperties[AnalyticsNames.SignUpMethod]);
        Assert.Equal(TimeSpan.FromMinutes(30), analytics.SessionTimeout);
    }

    [Fact]
    public void Exceptions_caught_in_a_frame_step_reach_the_crash_log_only_while_crash_reports_are_on()
    {
        var analytics = Analytics();
        var thrower = _f.Add(new Thrower("first"));
        _f.Frame();
        thrower.Armed = true;
        _f.Frame();
        Assert.Empty(FileLines(AnalyticsStandIn.CrashLogName));

        analytics.SetCrashReportsEnabled(true);
        thrower = _f.Add(new Thrower("second"));
        _f.Frame();
        thrower.Armed = true;
        _f.Frame();
        analytics.SetCrashReportsEnabled(false);
        _f.Add(new Thrower("third")).Armed = true;
        _f.Frames(2);

        string crashes = string.Join("\n", FileLines(AnalyticsStandIn.CrashLogName));
        Assert.DoesNotContain("first", crashes, StringComparison.Ordinal);
        Assert.DoesNotContain("third", crashes, StringComparison.Ordinal);
        // Without the multiline option ^ matches only at the start of the text, so the "second"
        // exception has to be the first thing in the file.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z Thrower\.Update\nSystem\.InvalidOperationException: second\n\s+at ", crashes);
        Assert.Contains(nameof(Thrower), crashes, StringComparison.Ordinal);
        // All three exceptions count as errors in the engine log; the switch decides only what
        // goes to the crash log.
        Assert.Equal(3, _f.Log.ErrorCount);
    }

    [Fact]
    public void A_log_that_cannot_be_written_costs_one_log_line_and_the_game_goes_on()
    {
        // a folder that is a file: nothing can be created in it
        string blocked = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocked, "");
        var analytics = Analytics(folder: blocked);
        analytics.SetCrashReportsEnabled(true);
        for (int i = 0; i < 5; i++) analytics.LogEvent(AnalyticsNames.Share);
        _f.Add(new Thrower("boom")).Armed = true;
        _f.Frames(2);
        _f.Add(new Thrower("boom again")).Armed = true;
        _f.Frames(2);

        var warnings = _f.Lines(LogLevel.Warning).ToList();
        // Five events and two exceptions fail to be written, yet there are two warnings and not
        // seven: one for each log file, at its first failure.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains(AnalyticsStandIn.EventLogName, StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains(AnalyticsStandIn.CrashLogName, StringComparison.Ordinal));
        // The in-memory lists still hold everything, so a failed write loses only the line on
        // disk.
        Assert.Equal(5, analytics.Events.Count);
        Assert.Equal(2, analytics.Crashes.Count);
    }

    [Fact]
    public void An_exception_nothing_catches_reaches_the_crash_log_before_the_program_dies()
    {
        using var child = ProbeChild.Start("unhandled", _dir);
        Assert.True(child.WaitFor("throwing", TimeSpan.FromSeconds(60)), child.Errors);
        Assert.False(child.WaitExit(TimeSpan.FromSeconds(60)));

        string crashes = string.Join("\n", FileLines(AnalyticsStandIn.CrashLogName));
        // Where a crash in a frame step names the component and method, such as Thrower.Update,
        // one that nothing caught is headed "unhandled".
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z unhandled\nSystem\.InvalidOperationException: the probe fell over\n\s+at ", crashes);
    }
}
