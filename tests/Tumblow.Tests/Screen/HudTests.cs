/*
 * Checks that what the player reads on the board, the header and the main menu ends up equal to
 * the model, and when it does so. The model changes at once, while pictures and number texts may
 * follow over several frames, so a test acts through f.Info or f.View, steps the game's time with
 * RunFor or Frame, and only then reads the final text. The in-game tests start from a
 * ScreenFixture in a given mode; the two menu tests boot a GameBootHarness, because they need the
 * menu as it comes up from stored scores.
 */
namespace Tumblow.Tests.Screen;

/// <summary>The board and HUD on the real package: cells, pictures, the header roll, gold, items and the
/// main menu's counters.</summary>
public sealed class HudTests
{
    /// <summary>
    /// The two positions lie just past either end of the valid range 0 to 24.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(-1)]
    public void A_cell_outside_the_board_is_logged_and_changes_nothing(int pos)
    {
        using var f = new ScreenFixture(1);
        f.Game.ExpectError("freshGrid error param");
        // A snapshot of all 25 cells, so that a write to any cell would show up, not just one near
        // the bad position.
        var before = Enumerable.Range(0, 25).Select(f.Num).ToArray();
        f.View.FreshGrid(pos, 3, 0, false);
        Assert.Equal($"freshGrid error param: {pos},3,0,False", Assert.Single(f.Game.LoggedErrors));
        Assert.Equal(before, Enumerable.Range(0, 25).Select(f.Num));
    }

    /// <summary>
    /// Modes 1 and 3 share picture 7 and mode 2 takes 77. The cell and the tray must agree, so both
    /// are read: the cell gets value 7 with effect 2, the tray a single die of 7.
    /// </summary>
    [Theory]
    [InlineData(1, "7")]
    [InlineData(2, "77")]
    [InlineData(3, "7")]
    public void Value_seven_has_its_own_picture_in_fun_mode(int mode, string picture)
    {
        using var f = new ScreenFixture(mode);
        f.View.FreshGrid(6, 7, 2, false);
        f.Piece(7, 0);
        Assert.Equal("ui://MainWnd/" + picture, f.View.groundList[6].Icon);
        Assert.Equal(2, f.View.groundList[6].GetController("c1").SelectedIndex);
        Assert.Equal("ui://MainWnd/" + picture, f.View.dragTou_1.Icon);
        Assert.Equal(1, f.View.dragCon.SelectedIndex);
    }

    [Fact]
    public void An_emptied_cell_with_a_pop_empties_the_model_at_once_and_the_picture_when_the_pop_ends()
    {
        using var f = new ScreenFixture(1);
        f.View.FreshGrid(12, 4, 1, false);
        // Value 0 empties the cell, and the last argument asks for the pop. The number and the
        // effect controller drop to 0 straight away, but the button has to stay visible or there
        // would be nothing left to animate.
        f.View.FreshGrid(12, 0, 0, true);
        Assert.Equal(0, f.Num(12));
        Assert.True(f.View.groundList[12].Visible);
        Assert.Equal(0, f.View.groundList[12].GetController("c1").SelectedIndex);
        f.Game.RunFor(1);
        Assert.False(f.View.groundList[12].Visible);
    }

    // score gain, step per tick of the header roll, ticks to reach it
    [Theory]
    [InlineData(1000, 25, 40)]
    [InlineData(10, 4, 3)]
    public void The_header_score_rolls_up_in_steps(int gain, int step, int ticks)
    {
        using var f = new ScreenFixture(1);
        f.Game.RunFor(3);
        int start = f.Info.score;
        // The step is fixed when the score is gained. For 1000 it is 25, and 40 ticks reach the
        // total exactly. For 10 it is 4, and three ticks would make 12, so the last one has to
        // stop at the total.
        f.Info.GetScore(gain, false);
        Assert.Equal(step, f.View.ToScoreSpeed);
        // Ticks the roll by hand up to one short of the end; no game time is run here, so the
        // count of ticks is exact.
        for (int i = 1; i < ticks; i++) f.View.ScrollScore(null);
        Assert.NotEqual((start + gain).ToString(System.Globalization.CultureInfo.InvariantCulture), f.View.ScoreTxt.Text);
        f.View.ScrollScore(null);
        Assert.Equal((start + gain).ToString(System.Globalization.CultureInfo.InvariantCulture), f.View.ScoreTxt.Text);
        Assert.False(f.View.needFresh);
    }

    [Fact]
    public void Two_gold_gains_during_the_animation_play_it_once_and_end_on_the_total()
    {
        using var f = new ScreenFixture(1);
        int gold = f.Info.gold;
        f.Info.GetGold(30, null, true);
        f.Game.Frame();
        // The second gain arrives one frame into the first one's animation. The floating text
        // keeps its +30, yet both gold texts must finish 50 higher, so the end of the animation
        // has to read the current total and not the gain it started with.
        f.Info.GetGold(20, null, true);
        Assert.Equal("+30", f.View.AddGoldTxt.Text);
        f.Game.RunFor(1.5);
        Assert.Equal((gold + 50).ToString(System.Globalization.CultureInfo.InvariantCulture), f.View.GoldTxt.Text);
        Assert.Equal((gold + 50).ToString(System.Globalization.CultureInfo.InvariantCulture), f.View.GoldTxt_1.Text);
    }

    [Fact]
    public void An_item_gain_on_the_menu_is_shown_at_once_and_in_a_game_after_its_animation()
    {
        using var f = new ScreenFixture(1);
        f.View.BackToMain();
        f.Info.GetBoomNum(2);
        Assert.Equal(f.Info.boomNum.ToString(System.Globalization.CultureInfo.InvariantCulture), f.View.BoomTxt.Text);
        Assert.False(f.View.BoomTrans.Playing);

        f.Game.Click(f.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        // Taken after entering the game, so it is the number the animation has to hold back until
        // it ends.
        string before = f.View.BoomTxt.Text;
        f.Info.GetBoomNum(1);
        Assert.Equal(before, f.View.BoomTxt.Text);
        Assert.Equal("+1", f.View.AddBoomTxt.Text);
        f.Game.RunFor(0.7);
        Assert.Equal(f.Info.boomNum.ToString(System.Globalization.CultureInfo.InvariantCulture), f.View.BoomTxt.Text);
    }

    [Fact]
    public void The_main_menu_counters_roll_up_from_zero_in_about_a_second()
    {
        var prefs = new MemoryPrefStore();
        // Stored before the boot, because the counters take their targets and steps as the menu
        // first comes up.
        prefs.SetInt("Score_1", 6000);
        prefs.SetInt("RecordScore_1", 59);
        prefs.SetInt("RecordScore_4", 12345);
        using var game = new GameBootHarness(prefs);
        var view = game.View;
        var classic = view.mainBtn;
        // Each step is the target over 60 ticks, rounded up: 6000 gives 100, 59 gives 1 and 12345
        // gives 206 (205.75).
        Assert.Equal(100, view.nowScoreSpeed[1]);
        Assert.Equal(1, view.nowRecordSpeed[1]);
        Assert.Equal(206, view.nowRecordSpeed[4]);

        game.RunFor(0.3);
        int midScore = int.Parse(classic.GetText("scoreTxt").Text, System.Globalization.CultureInfo.InvariantCulture);
        int midRecord = int.Parse(classic.GetText("recordTxt").Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midScore, 100, 5900);
        Assert.InRange(midRecord, 1, 58);
        // Both counters move on the same tick, by 100 and by 1, so the score divided by 100 is the
        // record at any moment of the roll before 59.
        Assert.Equal(midScore / 100, midRecord);

        game.RunFor(1.2);
        Assert.Equal("6000", classic.GetText("scoreTxt").Text);
        Assert.Equal("59", classic.GetText("recordTxt").Text);
        // Sixty steps of 206 would make 12360, so this also shows that the last step stops on the
        // target.
        Assert.Equal("12345", view.numberBtn.GetText("recordTxt").Text);
        Assert.Equal("0", view.lvBtn.GetText("scoreTxt").Text);
        Assert.True(view.timeNum <= 0);

        // nothing changed since: the texts are written directly and the roll does not start again
        view.UpdateTypeComLan(false);
        Assert.True(view.timeNum <= 0);
        Assert.Equal("6000", classic.GetText("scoreTxt").Text);
    }

    [Fact]
    public void A_new_score_rolls_on_the_menu_from_what_it_showed()
    {
        using var game = new GameBootHarness();
        game.RunFor(1.5);
        // Changed behind the menu's back: the refresh below has to notice it. The menu showed 0,
        // so the 120 to gain are split into 60 steps of 2.
        game.Prefs.SetInt("Score_2", 120);
        game.View.UpdateTypeComLan(false);
        Assert.Equal(2, game.View.nowScoreSpeed[2]);
        Assert.Equal(60, game.View.timeNum);
        game.RunFor(1.5);
        Assert.Equal("120", game.View.simpleBtn.GetText("scoreTxt").Text);
    }
}
