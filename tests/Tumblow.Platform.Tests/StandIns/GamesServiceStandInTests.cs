using Tumblow.Platform.GamesService;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.StandIns;

public sealed class GamesServiceStandInTests : IDisposable
{
    /// <summary>
    /// The leaderboard screen lists its rows in this order, and the screen test compares names and
    /// scores by position, so reordering these changes what it must expect.
    /// </summary>
    private static readonly LeaderboardInfo[] Boards =
    {
        new("board.classic", "Classic"), new("board.fun", "Fun"), new("board.level", "Level"), new("board.number", "Number"),
    };

    private readonly StandInFixture _f = new();

    public void Dispose() => _f.Dispose();

    private GamesServiceStandIn Service(string signIn = "ok", string reports = "ok", Func<LeaderboardLabels>? labels = null)
    {
        var settings = new GamesServiceSettings().WithSignIn(signIn).WithReports(reports);
        var gs = _f.Add(new GamesServiceStandIn(_f.Stage, Boards, settings, labels));
        gs.Activate();
        return gs;
    }

    private GamesServiceStandIn SignedIn(string reports = "ok", Func<LeaderboardLabels>? labels = null)
    {
        var gs = Service(reports: reports, labels: labels);
        gs.SignInSilently((_, _) => { });
        // Sign-in is never answered inside the call, so SignedIn turns true only after this frame.
        _f.Frame();
        Assert.True(gs.SignedIn);
        return gs;
    }

    /// <summary>
    /// Records each answer with its tag and the frame it came in, so tests can check order and
    /// whether answers arrived together. A report sent without a tag is recorded as an empty
    /// string.
    /// </summary>
    private sealed class Answers
    {
        public readonly List<(string Tag, bool Success, long Frame)> Calls = new();

        public void On(GamesReport report, bool success) => Calls.Add((report.Tag ?? "", success, Platform.Engine.Engine.Host!.FrameCount));
    }

    /// <summary>
    /// The cast holds only while the engine runs on an in-memory store. The restart test opens
    /// SQLite stores, so it cannot use this property.
    /// </summary>
    private static MemoryPrefStore Store => (MemoryPrefStore)Platform.Engine.Engine.Prefs;

    /// <summary>
    /// Values are matched exactly and by case, so "OK" is refused. A kind that takes seconds needs
    /// a number after the colon: "slow" and "late" alone, "slow:-3" and "late:x" all fail.
    /// </summary>
    [Theory]
    [InlineData("--sign-in", "maybe", "ok, fail, slow:S")]
    [InlineData("--sign-in", "slow", "ok, fail, slow:S")]
    [InlineData("--sign-in", "slow:-3", "ok, fail, slow:S")]
    [InlineData("--sign-in", "OK", "ok, fail, slow:S")]
    [InlineData("--gs-reports", "late", "ok, fail, reverse, late:S (S seconds), drop")]
    [InlineData("--gs-reports", "lost", "ok, fail, reverse, late:S (S seconds), drop")]
    [InlineData("--gs-reports", "late:x", "ok, fail, reverse, late:S (S seconds), drop")]
    public void A_wrong_value_names_the_option_and_what_it_accepts(string option, string value, string accepted)
    {
        var settings = new GamesServiceSettings();
        // The value is checked when it is set, so the exception comes from the settings and no
        // service has to exist yet.
        var e = Assert.Throws<ArgumentException>(() =>
            option == "--sign-in" ? settings.WithSignIn(value) : settings.WithReports(value));
        Assert.StartsWith($"{option}: '{value}'", e.Message, StringComparison.Ordinal);
        Assert.Contains(accepted, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ok", true, 0)]
    [InlineData("fail", false, 0)]
    [InlineData("slow:2", true, 2)]
    public void Silent_sign_in_answers_on_the_main_thread_a_frame_step_later_at_the_soonest(string value, bool success, double seconds)
    {
        var gs = Service(signIn: value);
        var answers = new List<(bool Ok, string Message, double At)>();
        gs.SignInSilently((ok, message) => answers.Add((ok, message, _f.Host.Clock.RealtimeSinceStartup)));
        Assert.Empty(answers);

        _f.Host.RunUntil(() => answers.Count > 0, maxSeconds: 5);
        // Running on for a second after the first answer would bring out a repeated one, which
        // Single would then reject.
        _f.Host.RunFor(1);

        var (ok, message, at) = Assert.Single(answers);
        Assert.Equal(success, ok);
        Assert.False(string.IsNullOrWhiteSpace(message));
        // A failed sign-in takes as long as a good one, one frame or 0.0167 s; only slow:2 moves
        // the expected time, to 2 s.
        Assert.Equal(Math.Max(seconds, 1.0 / 60), at, 0.02);
        Assert.Equal(success, gs.SignedIn);
    }

    [Fact]
    public void Reports_sent_before_activation_or_signed_out_fail_and_keep_nothing()
    {
        // Built without the Service helper, which would activate it. Report "a" goes out before
        // activation; "b" goes out after it but still signed out, because the sign-in was asked
        // for too early and fails.
        var gs = _f.Add(new GamesServiceStandIn(_f.Stage, Boards));
        var answers = new Answers();
        var signIn = new List<bool>();
        gs.SignInSilently((ok, _) => signIn.Add(ok));
        gs.ReportScore("board.fun", 100, answers.On, "a");
        gs.Activate();
        gs.ReportScore("board.fun", 100, answers.On, "b");
        _f.Frames(2);

        Assert.Equal(new[] { false }, signIn);
        Assert.Equal(new[] { ("a", false), ("b", false) }, answers.Calls.Select(c => (c.Tag, c.Success)));
        // A refused report must leave no key behind, or a later read would show a best score the
        // service never accepted.
        Assert.False(Store.HasKey(GamesServiceStandIn.BestKey("board.fun")));
    }

    /// <summary>
    /// A null success stands for no answer at all. With "drop" the report is still stored although
    /// the caller hears nothing, while "fail" answers and stores nothing.
    /// </summary>
    [Theory]
    [InlineData("ok", true, true)]
    [InlineData("late:1.5", true, true)]
    [InlineData("fail", false, false)]
    [InlineData("drop", null, true)]
    public void Each_answer_kind_answers_as_set_and_keeps_the_report_unless_it_fails(string value, bool? success, bool kept)
    {
        var gs = SignedIn(value);
        var answers = new Answers();
        double sent = _f.Host.Clock.RealtimeSinceStartup;
        gs.ReportAchievement("ach.first", 100, answers.On, "achiPlay_1_1");
        Assert.Empty(answers.Calls);
        // In the "drop" case this waits the full three seconds, twice the 1.5 s of the late case,
        // before the silence is taken as final.
        _f.Host.RunUntil(() => answers.Calls.Count > 0, maxSeconds: 3);

        if (success == null)
        {
            Assert.Empty(answers.Calls);
        }
        else
        {
            Assert.Equal(new[] { ("achiPlay_1_1", success.Value) }, answers.Calls.Select(c => (c.Tag, c.Success)));
            double late = value.StartsWith("late", StringComparison.Ordinal) ? 1.5 : 1.0 / 60;
            Assert.Equal(sent + late, _f.Host.Clock.RealtimeSinceStartup, 0.02);
        }
        Assert.Equal(kept, GamesServiceStandIn.TryGetProgress("ach.first", out int percent, out _));
        if (kept) Assert.Equal(100, percent);
    }

    [Fact]
    public void Reversed_answers_are_held_a_few_frame_steps_then_come_newest_first_each_naming_its_own_report()
    {
        var gs = SignedIn("reverse");
        var answers = new Answers();
        gs.ReportAchievement("a1", 100, answers.On, "k1");
        _f.Frame();
        gs.ReportAchievement("a2", 100, answers.On, "k2");
        gs.ReportScore("board.level", 5000, answers.On, "k3");
        // Counting the single frame above, k1 has now waited ReverseHoldFrames - 1 steps and the
        // other two ReverseHoldFrames - 2, so nothing may be out yet. The two further steps bring
        // k2 and k3 to the full count.
        _f.Frames(GamesServiceSettings.ReverseHoldFrames - 2);
        Assert.Empty(answers.Calls);
        _f.Frames(2);

        Assert.Equal(new[] { "k3", "k2", "k1" }, answers.Calls.Select(c => c.Tag));
        Assert.All(answers.Calls, c => Assert.True(c.Success));
        // One distinct frame number means the whole batch was released in the same step, not one
        // answer per frame.
        Assert.Single(answers.Calls.Select(c => c.Frame).Distinct());
    }

    [Fact]
    public void A_leaderboard_keeps_the_best_score_and_when_it_was_reported()
    {
        var gs = SignedIn();
        var answers = new Answers();
        gs.ReportScore("board.classic", 1200, answers.On);
        _f.Frame();
        var firstAt = Platform.Engine.Engine.UtcNow;
        // Three minutes is well beyond the one-minute tolerance used below, so if the lower score
        // had renewed the stored time, the comparison with firstAt would fail.
        _f.Host.RunFor(180);
        gs.ReportScore("board.classic", 900, answers.On);
        _f.Frame();

        Assert.True(GamesServiceStandIn.TryGetBest("board.classic", out int best, out var when));
        Assert.Equal(1200, best);
        Assert.Equal(firstAt, when, TimeSpan.FromMinutes(1));

        gs.ReportScore("board.classic", 1500, answers.On);
        _f.Frame();
        Assert.True(GamesServiceStandIn.TryGetBest("board.classic", out best, out when));
        Assert.Equal(1500, best);
        Assert.Equal(Platform.Engine.Engine.UtcNow, when, TimeSpan.FromMinutes(1));
        // a lower score is taken by the service, only not kept as the best
        Assert.Equal(new[] { true, true, true }, answers.Calls.Select(c => c.Success));
    }

    [Theory]
    [InlineData("float")]
    [InlineData("negative")]
    [InlineData("above a hundred")]
    [InlineData("score too large")]
    public void A_report_whose_value_cannot_be_kept_fails_with_a_log_line_and_leaves_the_store_as_it_was(string fault)
    {
        var gs = SignedIn();
        var answers = new Answers();
        string key = GamesServiceStandIn.ProgressKey("ach.x");
        // Puts a value in the store that progress cannot have: the wrong type, below 0 or above
        // 100. "score too large" matches no case, because there the fault lies in the report and
        // not in the store.
        switch (fault)
        {
            case "float": Store.SetFloat(key, 3.5f); break;
            case "negative": Store.SetInt(key, -4); break;
            case "above a hundred": Store.SetInt(key, 250); break;
        }
        // Taken after the bad value is planted, so the comparison at the end shows that the failed
        // report neither repaired nor overwrote it.
        var before = Store.Snapshot();

        // 5,000,000,000 is above int.MaxValue, 2,147,483,647, and a best score is read back as an
        // int.
        if (fault == "score too large") gs.ReportScore("board.fun", 5_000_000_000, answers.On);
        else gs.ReportAchievement("ach.x", 100, answers.On);
        _f.Frame();

        Assert.Equal(new[] { false }, answers.Calls.Select(c => c.Success));
        Assert.Single(_f.Lines(LogLevel.Warning));
        Assert.Equal(before, Store.Snapshot());
    }

    [Fact]
    public void Reports_are_ordinary_keys_of_the_preference_store_and_come_back_after_a_restart()
    {
        // Uses a real folder and hosts of its own, since the fixture's in-memory store has nothing
        // to reopen.
        string dir = Path.Combine(Path.GetTempPath(), "tumblow-gs-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var log = new EngineLog { ToStandardError = false };
            var stage = new Stage();
            var host = new HeadlessHost(SqlitePrefStore.OpenInFolder(dir, log), log: log);
            var gs = host.Add(new GamesServiceStandIn(stage, Boards));
            gs.Activate();
            gs.SignInSilently((_, _) => { });
            // The sign-in has to be answered before the reports go out, otherwise they would be
            // refused as signed out.
            host.Advance();
            gs.ReportScore("board.number", 777, (_, _) => { });
            gs.ReportAchievement("ach.y", 100, (_, _) => { });
            host.Advance();
            // Ends the first run, so the values read below have to come from the database in the
            // folder and not from the first host.
            Platform.Engine.Engine.Shutdown();

            // No service is added this time: the static reads need only the engine's preference
            // store, which this host supplies.
            _ = new HeadlessHost(SqlitePrefStore.OpenInFolder(dir, log), log: log);
            Assert.True(GamesServiceStandIn.TryGetBest("board.number", out int best, out _));
            Assert.Equal(777, best);
            Assert.True(GamesServiceStandIn.TryGetProgress("ach.y", out int percent, out _));
            Assert.Equal(100, percent);
            Platform.Engine.Engine.Shutdown();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_leaderboard_screen_lists_every_board_by_name_with_only_the_players_own_best()
    {
        var labels = new LeaderboardLabels
        {
            Title = "排行榜",
            NoScore = "暂无成绩",
            Close = "关闭",
            BoardNames = new Dictionary<string, string> { ["board.fun"] = "趣味模式" },
        };
        var gs = SignedIn(labels: () => labels);
        gs.ReportScore("board.classic", 4321, (_, _) => { });
        gs.ReportScore("board.level", 98765, (_, _) => { });
        _f.Frame();

        gs.ShowAllLeaderboards();
        Assert.True(gs.LeaderboardShowing);
        Assert.Equal("排行榜", _f.Text("standInLeaderboards", "title"));
        var rows = (UIComponent)_f.Panel("standInLeaderboards")!.GetChild("boards");
        var shown = rows.Children.Cast<UIComponent>()
            .Select(r => (r.GetText("name").Text, r.GetText("score").Text, r.GetText("when").Text))
            .ToList();
        // a board the labels name shows that name, the others their own
        Assert.Equal(new[] { "Classic", "趣味模式", "Level", "Number" }, shown.Select(s => s.Item1));
        // A board without a score shows "-" in the score column, and its time column shows the
        // NoScore label instead of a date.
        Assert.Equal(new[] { "4321", "-", "98765", "-" }, shown.Select(s => s.Item2));
        Assert.Equal("暂无成绩", shown[1].Item3);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d$", shown[0].Item3);

        // it takes the input; Escape closes it, and so does its button
        _f.ClickAt(new(10, 10));
        _f.Key(UIKey.Escape);
        Assert.False(gs.LeaderboardShowing);
        gs.ShowAllLeaderboards();
        _f.Click(_f.Panel("standInLeaderboards")!.GetChild("closeBtn"));
        Assert.False(gs.LeaderboardShowing);
        // The click in the corner, the Escape and the press on the close button were all taken by
        // the screen; none reached the game below it.
        Assert.Equal(0, _f.GameClicks);
        Assert.Empty(_f.GameKeys);
    }

    /// <summary>
    /// The two cases differ only in the title, so the direction of the rows has to follow from the
    /// labels' text. Mirrored means the name stands to the right of the score and is aligned right.
    /// </summary>
    [Theory]
    [InlineData("Leaderboards", false)]
    [InlineData("لوحات الصدارة", true)]
    public void In_a_language_written_right_to_left_each_row_is_mirrored(string title, bool mirrored)
    {
        var gs = SignedIn(labels: () => new LeaderboardLabels { Title = title });
        gs.ShowAllLeaderboards();
        var row = (UIComponent)_f.Panel("standInLeaderboards")!.GetChild("boards/board0");
        UIText name = row.GetText("name"), score = row.GetText("score");

        Assert.Equal(mirrored, name.X > score.X);
        Assert.Equal(mirrored ? TextAlign.Right : TextAlign.Left, name.Align);
    }

    [Fact]
    public void Signed_out_the_leaderboard_screen_is_not_shown()
    {
        var gs = Service(signIn: "fail");
        gs.SignInSilently((_, _) => { });
        _f.Frame();
        gs.ShowAllLeaderboards();
        Assert.False(gs.LeaderboardShowing);
        Assert.Null(_f.Panel("standInLeaderboards"));
        // Refusing to open the screen is not silent: it leaves one warning in the log.
        Assert.Single(_f.Lines(LogLevel.Warning));
    }

    [Fact]
    public void The_scripted_service_answers_whichever_report_the_test_names_with_that_reports_own_tag()
    {
        // Reports stay pending until the test picks one, so any order of answers can be played
        // without stepping frames.
        var fake = new ScriptedGamesService();
        var answers = new Answers();
        var first = fake.ReportAchievement("a", 100, answers.On, "k1");
        fake.ReportAchievement("b", 100, answers.On, "k2");
        fake.ReportScore("board", 10, answers.On, "k3");

        // Takes k3, the last one sent. k1 is then dropped, which is why answering it returns
        // false, and AnswerAll finds only k2 left to fail.
        Assert.True(fake.AnswerNewest(true));
        Assert.True(fake.Drop(first));
        Assert.False(fake.Answer(first, true));
        fake.AnswerAll(false);

        Assert.Equal(new[] { ("k3", true), ("k2", false) }, answers.Calls.Select(c => (c.Tag, c.Success)));
        Assert.Empty(fake.Pending);
        // Sent goes on listing a report after it was answered or dropped; only Pending shrinks.
        Assert.Equal(3, fake.Sent.Count);
    }
}
