/*
 * Drives the end-of-game panel in a booted game and compares its texts, its timer and the purse
 * with expected numbers. The roll-up and level-up tests call ShowResultPanel directly and then
 * advance time by hand, while the claim tests reach the panel through Finished, which ends a real
 * game worth 290 gold. The shared accessors read the static AlertMgr.inst, so a test creates its
 * harness or fixture before it touches Alerts, Score or Gold. Elapsed time comes from Frame and
 * RunFor, so each wait is chosen to fall before or after a known moment of the panel.
 */
using Tumblow.Platform.UI;
using Tumblow.Tests.Screen;

namespace Tumblow.Tests.Dialogs;

/// <summary>The result panel: the roll-up of the score and the gold, a second result during one, the level-up,
/// and the ways its gold is taken (once, doubled by an advert, by the keys).</summary>
public sealed class ResultPanelTests
{
    /// <summary>
    /// Looked up again on each access, so it follows whichever AlertMgr is current instead of
    /// keeping one from an earlier test.
    /// </summary>
    private static AlertMgr Alerts => AlertMgr.inst;

    private static UIText Score => Alerts.resultCom!.GetText("recordTxt");

    private static UIText Gold => Alerts.resultCom!.GetText("goldTxt");

    /// <summary>The texts after each step of the roll-up, by step (1 to 60), read in frames short enough that
    /// no frame takes two steps.</summary>
    private static Dictionary<int, (string Score, string Gold)> RollUp(GameBootHarness game)
    {
        // Keyed by step, so several frames within one step just overwrite the same entry with the
        // same texts.
        var seen = new Dictionary<int, (string, string)>();
        // The cap of 400 frames is 1.6 s of game time. A roll-up that never finished would leave
        // the loop and fail the caller's assertions instead of hanging the run.
        for (int i = 0; i < 400 && Alerts.rollNum > 0; i++)
        {
            game.Frame(0.004);
            // rollNum counts down from RollSteps, so with 60 steps and 57 left this is step 3.
            // Step 0 means the timer has not ticked yet and is not recorded.
            int step = AlertMgr.RollSteps - (int)Alerts.rollNum;
            if (step > 0) seen[step] = (Score.Text, Gold.Text);
        }
        return seen;
    }

    /// <summary>
    /// The last two numbers are the amounts added per step: a sixtieth of the target rounded up,
    /// and at least 1. So 1000 / 60 = 16.7 gives 17, 218 / 60 = 3.6 gives 4, 30 / 60 gives 1, and a
    /// target of 0 still has a step of 1.
    /// </summary>
    [Theory]
    [InlineData(1000, 218, 17, 4)]
    [InlineData(30, 200, 1, 4)]
    [InlineData(0, 0, 1, 1)]
    public void The_score_and_the_gold_roll_up_from_0_in_60_steps_and_stop_at_their_targets(int score, int gold, int scoreStep, int goldStep)
    {
        using var game = new GameBootHarness();
        Alerts.ShowResultPanel(false, score, gold);
        Assert.Equal(AlertMgr.PageResult, Alerts.ShownPage);
        Assert.Equal(("0", "0"), (Score.Text, Gold.Text));
        Assert.Equal((scoreStep, goldStep), (Alerts.nowScoreSpeed, Alerts.nowGoldSpeed));

        var steps = RollUp(game);

        // Having all the keys from 1 to 60 shows that no frame swallowed a step. It also shows
        // that a small target, such as 30 reached at step 30, does not end the count early.
        Assert.Equal(Enumerable.Range(1, 60), steps.Keys.Order());
        foreach (var (step, shown) in steps)
        {
            // The cap matters where the step does not divide the target: 59 * 17 = 1003 must show
            // as 1000.
            Assert.Equal(Math.Min(score, step * scoreStep).ToString(System.Globalization.CultureInfo.InvariantCulture), shown.Score);
            Assert.Equal(Math.Min(gold, step * goldStep).ToString(System.Globalization.CultureInfo.InvariantCulture), shown.Gold);
        }
        // the timer has stopped, and stays registered for the next result
        Assert.Equal(TimeEvent.StoppedInterval, Alerts.rollTimer!._Interval);
        // A further second after the stop must not push the counter below 0.
        game.RunFor(1);
        Assert.Equal(0, Alerts.rollNum);
    }

    [Fact]
    public void The_score_of_1000_is_reached_at_step_59_and_the_gold_of_218_at_step_55()
    {
        using var game = new GameBootHarness();
        Alerts.ShowResultPanel(false, 1000, 218);
        var steps = RollUp(game);
        // 58 * 17 = 986 and 54 * 4 = 216 are the last values below the targets. One more step
        // would give 1003 and 220, which are cut to 1000 and 218.
        Assert.Equal(("986", "216"), (steps[58].Score, steps[54].Gold));
        Assert.Equal(("1000", "218"), (steps[59].Score, steps[55].Gold));
    }

    [Fact]
    public void A_second_result_during_a_roll_up_starts_both_numbers_again_from_0_on_the_same_timer()
    {
        using var game = new GameBootHarness();
        Alerts.ShowResultPanel(false, 1000, 218);
        // Stops partway through the first roll-up, so that the return to 0 below is a visible
        // change.
        game.RunFor(0.2);
        var timer = Alerts.rollTimer;
        Assert.NotEqual("0", Score.Text);

        Alerts.ShowResultPanel(false, 600, 60);
        Assert.Equal(("0", "0"), (Score.Text, Gold.Text));
        Assert.Equal(60, Alerts.rollNum);
        // A second timer running beside the first would step the same rollNum twice over, so the
        // running one has to be reused.
        Assert.Same(timer, Alerts.rollTimer);
        game.RunFor(1.5);
        Assert.Equal(("600", "60"), (Score.Text, Gold.Text));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_gained_shows_1_5_s_after_the_panel_opens(bool lvUp)
    {
        using var game = new GameBootHarness();
        // Set before the panel opens, because the level text is checked straight after
        // ShowResultPanel.
        game.Info.lv = 7;
        var upTag = Alerts.resultCom!.GetChild("upTag");
        Alerts.ShowResultPanel(lvUp, 500, 209);
        Assert.Equal("7", Alerts.resultCom.GetText("lvTxt").Text);
        Assert.Equal(Language.Inst.GetStr(MessageId.GameOver), Alerts.resultCom.GetText("bg/title").Text);
        Assert.Equal(Language.Inst.GetStr(MessageId.TwiceClaim), Alerts.resultCom.GetButton("adTwoBtn").Title);
        Assert.Equal(Language.Inst.GetStr(MessageId.OnceClaim), Alerts.resultCom.GetButton("oneBtn").Title);
        Assert.Contains("GameEnd 0.7", game.Sounds.Played());

        // 1.45 s and then 0.1 s more bracket the 1.5 s mark: the tag must still be hidden at 1.45
        // s and be decided by 1.55 s.
        game.RunFor(1.45);
        Assert.False(upTag.Visible);
        game.RunFor(0.1);
        Assert.Equal(lvUp, upTag.Visible);
        Assert.Equal(lvUp, Alerts.resultCom.GetTransition("t0").Playing);
        game.RunFor(2);
        Assert.Equal(lvUp, upTag.Visible);

        // the next result starts with the tag hidden again
        Alerts.ShowResultPanel(false, 100, 201);
        Assert.False(upTag.Visible);
        // Runs past the 1.5 s mark again, so a tag left over from the earlier level-up would show
        // here.
        game.RunFor(2);
        Assert.False(upTag.Visible);
    }

    /// <summary>A finished classic game of 5000 points, its result up and rolled.</summary>
    private static ScreenFixture Finished(params string[] args)
    {
        // Ends the game through Info, so that scoreGold is worked out by the game itself. The
        // claim tests count in units of the 290 checked below. The caller owns the returned
        // fixture and disposes of it.
        var f = new ScreenFixture(1, args: args);
        f.Info.GetScore(5000, false);
        f.Info.RealGameEnd();
        f.Game.RunFor(1.2);
        Assert.Equal(AlertMgr.PageResult, Alerts.ShownPage);
        Assert.Equal(290, f.Info.scoreGold);
        return f;
    }

    /// <summary>
    /// The number is how many times the 290 gold is paid in total. It is 1 in each row although the
    /// test performs the action twice.
    /// </summary>
    public static TheoryData<string, int> Claims => new()
    {
        { "1x claim", 1 },
        { "its close button", 1 },
        { "Escape", 1 },
        { "Enter", 1 },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void The_gold_is_taken_once_by_a_button_or_a_key_pressed_twice_and_one_game_starts(string how, int times)
    {
        using var f = Finished();
        int gold = f.Info.gold;
        // The second press comes before the 0.4 s run below, and must neither pay again nor start
        // another game.
        for (int i = 0; i < 2; i++)
        {
            switch (how)
            {
                case "1x claim": f.Game.Click(Alerts.resultCom!.GetButton("oneBtn")); break;
                case "its close button": f.Game.Click(Alerts.resultCom!.GetChild("bg/close")); break;
                case "Escape": f.Game.Key(UIKey.Escape); break;
                default: f.Game.Key(UIKey.Enter); break;
            }
        }
        f.Game.RunFor(0.4);
        Assert.Equal(AlertMgr.PageNone, Alerts.ShownPage);
        // From a purse of g the result must be g + 290, not g + 580, both in memory and in the
        // store.
        Assert.Equal(gold + times * 290, f.Info.gold);
        Assert.Equal(gold + times * 290, f.Game.Prefs.GetInt("TotalGold"));
        // The tip is counted, not just looked for, since a second start would show it twice.
        Assert.Equal(1, f.Game.Tips.Count(t => t == GameBootHarness.TipOf(MessageId.RememberScrollUpgrade)));
        Assert.True(f.View.InGameState());
        Assert.Equal(3, f.Info.continueNum);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Double_gold_goes_to_an_advert_at_once_and_pays_twice_only_when_it_was_watched(bool watched, int times)
    {
        // no interstitial, which would count as watched however it closed
        using var f = Finished("--ads", "interstitial=never");
        int gold = f.Info.gold;
        // Taken as a baseline, so that only an Alert sound played by the click would make a
        // difference.
        int alerts = f.Game.Sounds.Count("Alert");

        f.Game.Click(Alerts.resultCom!.GetButton("adTwoBtn"));

        // the panel is gone at once, with no closing animation or sound, and the advert is up
        Assert.Equal(AlertMgr.PageNone, Alerts.ShownPage);
        Assert.False(Alerts.resultPanel!.GetTransition("t1").Playing);
        Assert.Equal(alerts, f.Game.Sounds.Count("Alert"));
        Assert.Equal(4, AdsMananger.inst.GiveType);
        // Nothing is paid while the advert is up; the payment waits for its end.
        Assert.Equal(gold, f.Info.gold);
        f.Game.CloseAdvert(watched);
        f.Game.RunFor(0.6);
        // A watched advert pays 2 * 290 = 580. One closed early still pays the plain 290, so the
        // player does not lose the gold by trying.
        Assert.Equal(gold + times * 290, f.Game.Prefs.GetInt("TotalGold"));
        Assert.Equal(1, f.Game.Tips.Count(t => t == GameBootHarness.TipOf(MessageId.RememberScrollUpgrade)));
        // The end event carries the GiveType of the request, 4, with its sign telling whether the
        // advert was watched. Exactly one event is expected.
        Assert.Equal([watched ? 4 : -4], f.Game.AdvertEndEvents);
    }
}
