using Tumblow.Platform.GamesService;
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Services;

/// <summary>The games service in the booted game, on the desktop's stand-in as its options set it: the silent
/// sign-ins, the records reported to the board of their mode, the leaderboard screen.</summary>
public sealed class GamesServiceTests
{
    /// <summary>
    /// Indexed by mode number. Modes count from 1, so slot 0 is only filler: mode 3 gives
    /// "levelModeBtn".
    /// </summary>
    private static readonly string[] ModeButtons = { "", "mainModeBtn", "simpleModeBtn", "levelModeBtn", "funModeBtn" };

    /// <summary>
    /// The configured boards count from 0 and the modes from 1, so mode 1 reads entry 0 and mode 4
    /// entry 3.
    /// </summary>
    private static string Board(int mode) => GameConfig.Current.Leaderboards[mode - 1].Id;

    /// <summary>
    /// Works from the main menu, because it clicks a button there. A test that plays a second mode
    /// must call Leave first.
    /// </summary>
    private static void Enter(GameBootHarness game, int mode)
    {
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/" + ModeButtons[mode]));
        Assert.Equal(mode, game.Info.GameMode);
        Assert.True(game.View.InGameState());
    }

    /// <summary>
    /// Going back to the menu may take some frames, so the game runs until it is out of play, and a
    /// wait past the limit of 10 fails the test.
    /// </summary>
    private static void Leave(GameBootHarness game)
    {
        game.View.BackToMain();
        Assert.True(game.Host.RunUntil(() => !game.View.InGameState(), 10), "the game did not leave for the main menu");
    }

    /// <summary>Banks a new record of the current mode, as the end of a game does.</summary>
    private static void BeatRecord(GameBootHarness game, int record)
    {
        // A score that does not beat the old record would bank nothing new, so a badly chosen
        // number fails here and not in a later check.
        Assert.True(record > game.Info.recordScore);
        // GetScore is given the points to add, not the total: with a score of 200 and a wanted
        // record of 700 it gets 500. Taking the difference makes the result independent of the
        // score the mode starts with.
        game.Info.GetScore(record - game.Info.score, true);
        Assert.Equal(record, game.Info.recordScore);
    }

    /// <summary>
    /// Evaluated anew at each read, so a second look in the same test also sees the lines logged in
    /// between.
    /// </summary>
    private static IEnumerable<string> InfoLines =>
        Engine.Log.Recent.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    /// <summary>The lines of the sign-ins' answers and of signing in again.</summary>
    private static List<string> SignInLines => InfoLines
        .Where(l => l.StartsWith("sucess", StringComparison.Ordinal) || l.StartsWith("fail", StringComparison.Ordinal) || l.StartsWith("relogin", StringComparison.Ordinal))
        .ToList();

    private static bool Kept(int mode, out int score) => GamesServiceStandIn.TryGetBest(Board(mode), out score, out _);

    /// <summary>
    /// The three-second sign-in is probed on both sides of its answer: at 2.8 seconds the player is
    /// still signed out, at 3.2 signed in.
    /// </summary>
    [Theory]
    [InlineData("ok", 0.1, true)]
    [InlineData("fail", 0.1, false)]
    [InlineData("slow:3", 2.8, false)]
    [InlineData("slow:3", 3.2, true)]
    public void Start_up_signs_in_silently_as_the_option_says_and_writes_no_line_of_its_own(string signIn, double after, bool signedIn)
    {
        // Booting starts the sign-in but runs no answer yet, so logined is false just after this
        // line even with "ok".
        using var game = new GameBootHarness(args: ["--sign-in", signIn]);
        Assert.True(game.GamesService.Activated);
        Assert.False(GoogleReview.logined);

        game.RunFor(after);

        Assert.Equal(signedIn, GoogleReview.logined);
        Assert.Equal(signedIn, GoogleReview.IsLoginGoogle);
        // The answer to the start-up sign-in stays out of the log, a refusal included. Only
        // signing in again, as the tests below do, writes these lines.
        Assert.Empty(SignInLines);
    }

    /// <summary>
    /// Both options leave the player signed out when the first record falls. They part afterwards:
    /// the slow sign-in succeeds before the second record, the refused one never does.
    /// </summary>
    [Theory]
    [InlineData("slow:2", true, "sucess  signed in to the desktop stand-in, slowly")]
    [InlineData("fail", false, "fail  the desktop stand-in refused the sign-in, as it was set to")]
    public void A_record_beaten_signed_out_signs_in_again_and_is_not_reported_and_the_next_goes_to_the_board_of_its_mode(
        string signIn, bool signsIn, string answerLine)
    {
        using var game = new GameBootHarness(args: ["--sign-in", signIn]);
        // One frame is far less than the two seconds of "slow:2", so the record below is beaten
        // while signed out.
        game.Frame();
        Enter(game, Modes.Classic);
        BeatRecord(game, 700);
        // No frame has run since the record, so the new sign-in is asked for inside the scoring
        // call itself, and its answer is still to come.
        Assert.Equal(["relogin google player service"], SignInLines);

        // Longer than the two seconds of the slow answer, so both cases have been answered by now.
        game.RunFor(2.5);
        Assert.Equal(["relogin google player service", answerLine], SignInLines);
        Assert.Equal(signsIn, GoogleReview.logined);
        // Signing in late does not send the record that caused it; that record is not queued.
        Assert.False(Kept(Modes.Classic, out _));
        Assert.DoesNotContain(GameBootHarness.TipOf(MessageId.LeaderboardUpdated), game.Tips);

        Leave(game);
        // A second mode is used so that the report can be told apart: a score on the Classic board
        // could only come from the first record.
        Enter(game, Modes.Level);
        BeatRecord(game, 900);
        game.RunFor(0.2);
        if (signsIn)
        {
            Assert.True(Kept(Modes.Level, out int score));
            Assert.Equal(900, score);
            Assert.Contains(GameBootHarness.TipOf(MessageId.LeaderboardUpdated), game.Tips);
            // The count stays at two, since a record beaten while signed in needs no new sign-in.
            Assert.Equal(2, SignInLines.Count);
        }
        else
        {
            // still refused: each record signs in again, and nothing is reported
            Assert.False(Kept(Modes.Level, out _));
            // Each refused record adds two lines, the request and its answer, so two records make
            // four. Index 2 is the second request.
            Assert.Equal(4, SignInLines.Count);
            Assert.Equal("relogin google player service", SignInLines[2]);
        }
        // the first record was never reported: its board stays empty
        Assert.False(Kept(Modes.Classic, out _));
    }

    /// <summary>
    /// The rows separate two things that happen at different times: the service keeping the record
    /// and its answer reaching the game. With "late:2" the record is already kept at 1.5 seconds
    /// while the tip waits until after 2, and with "drop" it is kept although no tip has come after
    /// 5 seconds.
    /// </summary>
    public static TheoryData<string, double, bool, bool> Answers => new()
    {
        // --gs-reports, seconds waited after the record, tip shown, record kept by the service
        { "ok", 0.05, true, true },
        { "fail", 1, false, false },
        { "late:2", 1.5, false, true },
        { "late:2", 2.1, true, true },
        // held three frame steps
        { "reverse", 0.02, false, true },
        { "reverse", 0.1, true, true },
        { "drop", 5, false, true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_record_reported_signed_in_shows_tip_81_only_when_the_service_says_it_took_it(string reports, double after, bool tip, bool kept)
    {
        // No --sign-in option is given here, and one frame is then enough to be signed in, which
        // the test needs before the record is beaten.
        using var game = new GameBootHarness(args: ["--gs-reports", reports]);
        game.Frame();
        Assert.True(GoogleReview.logined);
        Enter(game, Modes.Fun);
        BeatRecord(game, 1234);

        game.RunFor(after);

        // The tip follows the service's answer and not the sending of the report, so it may be
        // missing although the record is kept.
        Assert.Equal(tip, game.Tips.Contains(GameBootHarness.TipOf(MessageId.LeaderboardUpdated)));
        Assert.Equal(kept, Kept(Modes.Fun, out int score));
        if (kept) Assert.Equal(1234, score);
        Assert.Empty(SignInLines);
    }

    [Fact]
    public void A_kept_best_the_service_cannot_read_fails_the_report_with_a_log_line_and_shows_no_tip()
    {
        var prefs = new MemoryPrefStore();
        prefs.SetFloat(GamesServiceStandIn.BestKey(Board(Modes.Classic)), 12.5f);
        using var game = new GameBootHarness(prefs);
        game.Frame();
        Enter(game, Modes.Classic);
        BeatRecord(game, 300);
        game.RunFor(0.2);

        Assert.DoesNotContain(GameBootHarness.TipOf(MessageId.LeaderboardUpdated), game.Tips);
        // Exactly one warning must name the key, so the failure can be traced to the stored value.
        Assert.Single(Engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains(GamesServiceStandIn.BestKey(Board(Modes.Classic)), StringComparison.Ordinal));
        // The failed report leaves the stored value as it was: 300 is not written over 12.5.
        Assert.Equal(12.5f, prefs.GetFloat(GamesServiceStandIn.BestKey(Board(Modes.Classic))));
    }

    [Fact]
    public void Signed_out_the_leaderboard_button_shows_nothing_and_signs_in_again()
    {
        using var game = new GameBootHarness(args: ["--sign-in", "fail"]);
        game.Frame();
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/rankBtn"));
        game.Frame();
        Assert.False(game.GamesService.LeaderboardShowing);
        Assert.Null(game.Stage.Overlay.TryGetChild("standInLeaderboards"));
        // The click alone asks for the sign-in, and one frame later the refusal is logged. No
        // screen opens in the meantime.
        Assert.Equal(["relogin google player service", "fail  the desktop stand-in refused the sign-in, as it was set to"], SignInLines);
    }

    /// <summary>Each board's row on the leaderboard screen: its name, its best and when.</summary>
    private static List<(string Name, string Score, string When)> Rows(GameBootHarness game)
    {
        // Call this only while the leaderboard screen is showing, as its panel is looked up by
        // name on the overlay. The rows come back in the order they have on the screen.
        var screen = (OverlayPanel)game.Stage.Overlay.GetChild("standInLeaderboards");
        var rows = (UIComponent)screen.GetChild("boards");
        return rows.Children.Cast<UIComponent>()
            .Select(r => (r.GetText("name").Text, r.GetText("score").Text, r.GetText("when").Text))
            .ToList();
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    [InlineData("ko")]
    public void Signed_in_the_leaderboard_screen_lists_the_four_boards_in_the_players_language_with_the_records_of_two_modes(string lang)
    {
        using var game = new GameBootHarness(args: ["--lang", lang]);
        game.Frame();
        Enter(game, Modes.Classic);
        BeatRecord(game, 4321);
        Leave(game);
        Enter(game, Modes.Number);
        BeatRecord(game, 987);
        Leave(game);
        game.Frame();

        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/rankBtn"));
        Assert.True(game.GamesService.LeaderboardShowing);

        // The expected texts are taken from the running game's own language, so the same checks
        // serve all three languages.
        var l = Language.Inst;
        var screen = (UIComponent)game.Stage.Overlay.GetChild("standInLeaderboards");
        Assert.Equal(l.GetStr(MessageId.Leaderboards), ((UIText)screen.GetChild("title")).Text);
        Assert.Equal(l.GetStr(MessageId.Close), ((UIButton)screen.GetChild("closeBtn")).Title);
        var rows = Rows(game);
        Assert.Equal(GameConfig.Current.Leaderboards.Select(b => l.GetStr(b.NameMessage)), rows.Select(r => r.Name));
        // Rows follow the order of the configured boards. Only the first and the last have a
        // record, and the two modes not played show a dash.
        Assert.Equal(["4321", "-", "-", "987"], rows.Select(r => r.Score));
        Assert.Equal(l.GetStr(MessageId.NoScoreYet), rows[1].When);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d$", rows[3].When);

        // it is modal: the menu under it takes no click; Escape closes it
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/levelModeBtn"));
        Assert.False(game.View.InGameState());
        game.Stage.Input.Key(UIKey.Escape);
        game.Frame();
        Assert.False(game.GamesService.LeaderboardShowing);
    }

    [Fact]
    public void The_boards_kept_in_the_store_come_back_after_a_restart()
    {
        // A new folder name for each run keeps boards saved by an earlier run out of this one.
        string dir = Path.Combine(Path.GetTempPath(), "tumblow-gs-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is disposed at the end of this block, before the second opens the
            // same folder, so the second can only know what was saved.
            using (var game = GameBootHarness.OnDataFolder(dir))
            {
                game.Frame();
                Enter(game, Modes.Level);
                BeatRecord(game, 5555);
                // the answer's frame writes the board, and the frame's commit saves it
                game.RunFor(0.1);
            }
            using (var again = GameBootHarness.OnDataFolder(dir))
            {
                again.Frame();
                // No record is beaten in this game, so the 5555 must have come from the folder.
                Assert.True(Kept(Modes.Level, out int score));
                Assert.Equal(5555, score);
                GoogleReview.inst.ShowRankUI();
                // Row 2 is the third board, that of the Level mode.
                Assert.Equal("5555", Rows(again)[2].Score);
            }
        }
        finally
        {
            // Runs after both games are disposed, since their using blocks end inside the try, and
            // also when a check fails.
            Directory.Delete(dir, true);
        }
    }
}
