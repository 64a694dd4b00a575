/*
 * Drives a whole game through GameBootHarness, frame by frame or by seconds, and checks its
 * start-up, drag threshold, keys, language choice and first-run behaviour. Logic.StartEnd tells
 * how far the start-up has come; tests that study it turn off the harness's own start-up and call
 * Frame themselves. The first-run tests follow the saved number firstEnter: 0 until a mode is
 * entered, 1 after that, and 2 after a return to the menu. Passing one preference store to several
 * harnesses plays the part of several runs of the game.
 */
using System.Globalization;

namespace Tumblow.Tests.Startup;

/// <summary>Start-up over the first frames, the drag threshold and the first run's entry into level mode.</summary>
public sealed class StartupTests
{
    [Fact]
    public void Start_up_runs_one_stage_per_frame()
    {
        // Without runStartup: false the harness would run the start-up itself, and the stages
        // could not be watched one at a time.
        using var game = new GameBootHarness(runStartup: false);
        Assert.Equal(0, game.Logic.StartEnd);

        game.Frame();
        // The first frame takes StartEnd from 0 straight to 2; after it each frame adds one until
        // 6. The language must be loaded by now, one frame before the main window is built.
        Assert.Equal(2, game.Logic.StartEnd);
        Assert.True(Language.HasInstance);
        Assert.Null(game.Logic.mainWnd);

        game.Frame();
        Assert.Equal(3, game.Logic.StartEnd);
        Assert.NotNull(game.Logic.mainWnd);
        Assert.True(game.Logic.mainWnd!.IsShowing);
        Assert.True(GameInfo.Exists);
        Assert.Equal(25, game.View.groundList.Count);
        // the tutorial has read its progress, and its step timer waits, stopped
        Assert.True(GuideMgr.inst.Inited);
        Assert.Equal(TimeEvent.StoppedInterval, GuideMgr.inst.guideTimer!._Interval);
        Assert.Null(AnalyticsMgr.inst.Client);

        // the analytics client is started, and answers its check in the next frame
        game.Frame();
        Assert.Equal(4, game.Logic.StartEnd);
        // The client is in place one frame before its answer, so Client and Inited must be checked
        // apart. The music waits for the next stage.
        Assert.Same(game.Analytics, AnalyticsMgr.inst.Client);
        Assert.False(AnalyticsMgr.inst.Inited);
        Assert.Empty(game.Sounds.MusicStarts);

        game.Frame();
        Assert.Equal(5, game.Logic.StartEnd);
        Assert.True(AnalyticsMgr.inst.Inited);
        Assert.Equal(new[] { "BgMusic_0" }, game.Sounds.MusicStarts.Select(m => m.Name));
        Assert.False(game.GamesService.Activated);

        // the games service is activated and signs in, silently; the answer comes in the next frame
        game.Frame();
        Assert.Equal(6, game.Logic.StartEnd);
        Assert.True(game.GamesService.Activated);
        Assert.False(GoogleReview.logined);

        // A further second must bring the sign-in answer but no further stage and no second start
        // of the music.
        game.RunFor(1);
        Assert.True(GoogleReview.logined);
        Assert.Equal(6, game.Logic.StartEnd);
        Assert.Single(game.Sounds.MusicStarts);
        // the online clock started with the main window: a second has been counted
        Assert.Equal(1, SaveMgr.GetIntance().todayOnlineTime);
        Assert.Empty(game.LoggedErrors);
    }

    [Fact]
    public void The_start_up_line_comes_with_the_first_frame_after_start_up_and_times_its_steps()
    {
        using var game = new GameBootHarness(runStartup: false);
        // Five frames take StartEnd through 2, 3, 4, 5 and 6. The host still counts as starting
        // up, because it ends that state only when a frame begins with the start-up done.
        for (int i = 0; i < 5; i++) game.Frame();
        Assert.Equal(6, game.Logic.StartEnd);
        Assert.True(game.Host.StartingUp);
        Assert.Empty(StartedLines());

        // the frame of stage 5 is on the screen; the next one is the first to begin with start-up done
        game.Frame();
        Assert.False(game.Host.StartingUp);
        string line = Assert.Single(StartedLines());
        // The pattern captures the total, the time the package was ready and the time of the first
        // frame, each with two decimals.
        var m = System.Text.RegularExpressions.Regex.Match(line,
            @"^started: the main menu is up (\d+\.\d\d) s after the process started \(.*package ready (\d+\.\d\d) s, first frame (\d+\.\d\d) s\)$");
        Assert.True(m.Success, line);
        double total = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        // The main menu counts as up at its first frame, so the two times must agree to the
        // printed hundredth; the package has to be ready no later than that.
        Assert.Equal(total, double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        Assert.True(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) <= total, line);

        game.RunFor(1);
        // One more second of frames must not write the line again.
        Assert.Single(StartedLines());

        static IEnumerable<string> StartedLines() =>
            Engine.Log.Recent.Select(l => l.Text).Where(t => t.StartsWith("started:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows fit dpi / 40 rounded up: 420 gives 10.5 and so 11, and 96 gives 2.4 and so 3. Zero,
    /// a negative number and NaN are treated as 96, so they give 3 too.
    /// </summary>
    [Theory]
    [InlineData(480f, 12)]
    [InlineData(420f, 11)]
    [InlineData(160f, 4)]
    [InlineData(96f, 3)]
    [InlineData(0f, 3)]
    [InlineData(-1f, 3)]
    [InlineData(float.NaN, 3)]
    public void The_drag_threshold_follows_the_screen_dpi_and_an_unknown_dpi_counts_as_96(float dpi, int threshold)
    {
        Assert.Equal(threshold, MainUILogic.DragThreshold(dpi));
        using var game = new GameBootHarness(dpi: dpi);
        // The calculation alone is not enough: the threshold must also have reached the stage once
        // the game is started with that dpi.
        Assert.Equal(threshold, game.Stage.TouchDragSensitivity);
    }

    [Fact]
    public void With_an_unknown_dpi_a_click_on_the_piece_still_turns_it()
    {
        // A dpi of 0 must still leave a usable threshold, as a click taken for a drag would not
        // turn the piece.
        using var game = new GameBootHarness(dpi: 0);
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        game.RunFor(0.6);
        // Setting both numbers gives the piece a known pair whatever was dealt, and FreshDragGrid
        // brings the view in line with them.
        game.Info.DragNum_1 = 2;
        game.Info.DragNum_2 = 3;
        game.View.FreshDragGrid();
        game.Click(GameBootHarness.CentreOf(game.View.dragTou_1));
        Assert.Equal(2, game.View.shape);
        Assert.False(game.View.draging);
    }

    [Fact]
    public void A_first_run_left_on_the_menu_enters_level_mode_after_ten_seconds()
    {
        using var game = new GameBootHarness();
        // 9.5 seconds stop short of the ten, and the further 0.7 makes 10.2, just past them.
        game.RunFor(9.5);
        Assert.False(game.View.InGameState());
        Assert.Equal(0, game.Prefs.GetInt("firstEnter", 0));
        game.RunFor(0.7);
        Assert.True(game.View.InGameState());
        // Mode 3 is the level mode.
        Assert.Equal(3, game.Info.GameMode);
        Assert.Equal(1, game.Prefs.GetInt("firstEnter", 0));
    }

    [Fact]
    public void A_player_already_in_a_mode_is_left_there()
    {
        using var game = new GameBootHarness();
        game.RunFor(3);
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        // 3 + 8 = 11 seconds pass the moment of the automatic entry, which must not move the
        // player out of mode 1.
        game.RunFor(8);
        Assert.Equal(1, game.Info.GameMode);
        Assert.Equal(1, game.Prefs.GetInt("firstEnter", 0));
    }

    [Fact]
    public void A_return_to_the_menu_within_ten_seconds_means_no_automatic_entry_and_one_tip()
    {
        using var game = new GameBootHarness();
        game.RunFor(2);
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        game.RunFor(1);
        game.View.BackToMain();
        // The return comes about three seconds after the start, well inside the ten, and moves
        // firstEnter from 1 to 2.
        Assert.Equal(2, game.Prefs.GetInt("firstEnter", 0));
        Assert.Equal(1, ShownTips.Count(Language.Inst.GetStr(86) + ", "));
        // This goes past the tenth second since the start, when the entry would have come.
        game.RunFor(10);
        Assert.False(game.View.InGameState());
        Assert.Equal(2, game.Prefs.GetInt("firstEnter", 0));

        // later returns show no tip
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/simpleModeBtn"));
        game.View.BackToMain();
        Assert.Equal(1, ShownTips.Count(Language.Inst.GetStr(86) + ", "));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Later_runs_never_enter_by_themselves(int firstEnter)
    {
        var prefs = new MemoryPrefStore();
        // The value has to be in the store before the harness starts, so that the game sees a
        // player who has been here before.
        prefs.SetInt("firstEnter", firstEnter);
        using var game = new GameBootHarness(prefs);
        game.RunFor(12);
        Assert.False(game.View.InGameState());
        Assert.Equal(firstEnter, game.Prefs.GetInt("firstEnter", 0));
    }

    [Fact]
    public void Space_and_R_turn_the_pair_and_Escape_pauses_and_resumes_the_game()
    {
        using var game = new GameBootHarness();
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        game.RunFor(0.6);
        game.Info.DragNum_1 = 2;
        game.Info.DragNum_2 = 3;
        game.View.FreshDragGrid();
        game.Key(Tumblow.Platform.UI.UIKey.Space);
        Assert.Equal(2, game.View.shape);
        // The half second lets the first turn finish before the next key asks for another.
        game.RunFor(0.5);
        game.Key(Tumblow.Platform.UI.UIKey.R);
        Assert.Equal(3, game.View.shape);

        // Escape opens the pause panel, even while the pair turns; Escape again closes it, as its close button
        game.Key(Tumblow.Platform.UI.UIKey.Escape);
        Assert.Equal(AlertMgr.PagePause, AlertMgr.inst.ShownPage);
        game.RunFor(0.4);
        game.Key(Tumblow.Platform.UI.UIKey.Escape);
        game.RunFor(0.3);
        Assert.Equal(AlertMgr.PageNone, AlertMgr.inst.ShownPage);
        Assert.True(game.View.InGameState());

        // the way to the main menu waits for a turning pair
        game.Key(Tumblow.Platform.UI.UIKey.R);
        // Leaving is asked for in the middle of a turn, so the game is still on directly
        // afterwards and the menu comes only once the turn has ended. Shape 4 shows that this
        // third turn was completed, not dropped.
        game.PauseAndLeave();
        Assert.True(game.View.InGameState());
        game.RunFor(0.4);
        Assert.False(game.View.InGameState());
        Assert.Equal(0, game.View.headCon.SelectedIndex);
        Assert.Equal(4, game.View.shape);
        // on the menu Escape opens nothing
        game.Key(Tumblow.Platform.UI.UIKey.Escape);
        Assert.Equal(AlertMgr.PageNone, AlertMgr.inst.ShownPage);
    }

    /// <summary>
    /// The first row gives no option, so the saved English must stay. In the last, ja-JP must end
    /// up with the same language key as plain ja.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "en")]
    [InlineData(new[] { "--lang", "ar" }, "ar")]
    [InlineData(new[] { "--lang", "ja-JP" }, "ja")]
    public void Lang_wins_over_the_saved_language_and_is_saved_in_its_place(string[] args, string expected)
    {
        var prefs = new MemoryPrefStore();
        // Each harness is disposed before the next one is made, while prefs lives on as the saved
        // data the runs share. This first run has nothing saved and must store English.
        using (new GameBootHarness(prefs))
        {
            Assert.Equal(Language.KeyForCulture(CultureInfo.GetCultureInfo("en")), prefs.GetInt(Language.SaveKey, -1));
        }

        int want = Language.KeyForCulture(CultureInfo.GetCultureInfo(expected));
        using (new GameBootHarness(prefs, args: args))
        {
            Assert.Equal(want, Language.Inst.lanKey);
        }

        // a later start without the option keeps what was chosen
        using (new GameBootHarness(prefs))
        {
            // The option is not given this time, so the language can only come from what the run
            // before saved.
            Assert.Equal(want, Language.Inst.lanKey);
            Assert.Equal(want, prefs.GetInt(Language.SaveKey, -1));
        }
    }
}
