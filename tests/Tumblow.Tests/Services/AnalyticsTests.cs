/*
 * Boots the game with different answers from the analytics client's availability check and looks
 * at what the client then recorded. AnalyticsMgr passes events on only once the check has
 * succeeded and Inited is true; at that moment the client gets its settings and the login is sent.
 * Events sent earlier, or after a failed check, are lost without an exception. The last test runs
 * on a real data folder, because it reads the log files after the game has been disposed.
 */
using Tumblow.Platform.Analytics;

namespace Tumblow.Tests.Services;

/// <summary>Analytics in the booted game, on the desktop's client as <c>--analytics</c> sets it: the check from the
/// third stage of start-up, the client's settings, the events, and the crash reports.</summary>
public sealed class AnalyticsTests
{
    /// <summary>The event of each line the client recorded, with its parameter when it has one.</summary>
    private static List<string> Events(GameBootHarness game) =>
        game.Analytics.Events.Select(e => e[(e.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToList();

    [Fact]
    public void Ready_the_client_has_its_settings_and_the_login_is_its_first_event()
    {
        using var game = new GameBootHarness(args: ["--analytics", "ok"]);
        var client = game.Analytics;

        Assert.True(AnalyticsMgr.inst.Inited);
        Assert.True(client.CollectionEnabled);
        Assert.Equal(AnalyticsMgr.SignUpMethod, client.UserProperties[AnalyticsNames.SignUpMethod]);
        Assert.Equal(TimeSpan.FromMinutes(30), client.SessionTimeout);
        Assert.True(client.CrashReportsEnabled);
        Assert.Equal([AnalyticsNames.Login], Events(game));
        // The raw line is a UTC time with milliseconds, a blank and the event; Events cuts at the
        // first blank, so only this check covers the time.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z login$", client.Events[0]);

        // The number is recorded as given, sign included, so -3 and 5 stay distinguishable in the
        // log.
        AnalyticsMgr.inst.SendWatchAdEnd(-3);
        AnalyticsMgr.inst.SendWatchAdEnd(5);
        AnalyticsMgr.inst.SendShare();
        Assert.Equal([AnalyticsNames.Login, "advert_platform advert_source=-3", "advert_platform advert_source=5", "share"], Events(game));
    }

    [Fact]
    public void Unavailable_is_one_error_line_naming_the_status_and_no_event_is_ever_recorded()
    {
        // Start-up is held back so that the error can be announced as expected before the check
        // logs it.
        using var game = new GameBootHarness(runStartup: false, args: ["--analytics", "unavailable"]);
        game.ExpectError("analytics: could not resolve");
        game.RunStartup();
        game.RunFor(1);

        // Comparing the whole list also proves that nothing more was logged during the second
        // after start-up.
        Assert.Equal(["analytics: could not resolve all the client's dependencies: Unavailable"], game.LoggedErrors);
        Assert.False(AnalyticsMgr.inst.Inited);
        AnalyticsMgr.inst.SendLogin();
        AnalyticsMgr.inst.SendShare();
        AnalyticsMgr.inst.SendWatchAdEnd(2);
        Assert.Empty(game.Analytics.Events);
        Assert.False(game.Analytics.CrashReportsEnabled);
    }

    [Fact]
    public void While_the_check_is_slow_an_event_is_dropped_not_kept_for_later()
    {
        using var game = new GameBootHarness(args: ["--analytics", "slow:2"]);
        AnalyticsMgr.inst.SendWatchAdEnd(1);
        AnalyticsMgr.inst.SendShare();
        // The check takes 2 s: at 1.5 s it is still open, and the further 1 s below brings the
        // total to 2.5 s, past its answer.
        game.RunFor(1.5);
        Assert.False(AnalyticsMgr.inst.Inited);
        Assert.Empty(game.Analytics.Events);

        game.RunFor(1);
        Assert.True(AnalyticsMgr.inst.Inited);
        // The login alone is there, so the two events sent during the wait were not queued.
        Assert.Equal([AnalyticsNames.Login], Events(game));
    }

    [Fact]
    public void A_timer_callback_that_throws_reaches_the_crash_log_only_once_crash_reports_are_on()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tumblow-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the game before its logs are read and the folder is
            // deleted.
            using (var game = GameBootHarness.OnDataFolder(dir, "timer callback"))
            {
                // the check is answered a frame after start-up's third stage: crash reports are on by now
                Assert.True(game.Analytics.CrashReportsEnabled);
                // Fires once after 0.1 s, well within the 0.3 s that follow, so the throw happens
                // while reports are still on.
                TimeMgr.Instance.AddIntervelEvent(0.1f, 1, _ => throw new InvalidOperationException("thrown while reports are on"));
                game.RunFor(0.3);
                game.Analytics.SetCrashReportsEnabled(false);
                TimeMgr.Instance.AddIntervelEvent(0.1f, 1, _ => throw new InvalidOperationException("thrown while reports are off"));
                game.RunFor(0.3);
                // Both throws reach the error log whatever the setting; the switch decides only
                // about the crash log.
                Assert.Equal(2, game.LoggedErrors.Count(e => e.StartsWith("timer callback", StringComparison.Ordinal)));
            }
            string crashes = File.ReadAllText(Path.Combine(dir, AnalyticsStandIn.CrashLogName));
            // A crash entry is the place of the error on one line, then the exception's type and
            // message.
            Assert.Contains("timer callback\nSystem.InvalidOperationException: thrown while reports are on", crashes, StringComparison.Ordinal);
            Assert.DoesNotContain("reports are off", crashes, StringComparison.Ordinal);
            // and the events went to their own log in the data folder
            Assert.EndsWith(" login", File.ReadAllLines(Path.Combine(dir, AnalyticsStandIn.EventLogName)).Single(), StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind in the temp
            // directory.
            Directory.Delete(dir, true);
        }
    }
}
