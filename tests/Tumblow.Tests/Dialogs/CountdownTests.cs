/*
 * Countdown builds the shared starting point: a full classic board, a score of 4000 and a dialog
 * that has just opened. From there the tests move time by hand and answer with clicks, so the
 * expected values depend on where each step lands between two ticks. The dialog opens a second
 * after the game-end check, shows 9, drops by one each second and asks for the advert a second
 * after reaching 0. A watched advert spends a continue and clears part of the board, while closing
 * the dialog or cutting the advert short settles the game.
 */
using Tumblow.Platform.UI;
using Tumblow.Tests.Screen;

namespace Tumblow.Tests.Dialogs;

/// <summary>The continue countdown on the real package, answered through pointer input: left alone it asks for
/// the advert, closed it ends the game, and it belongs to the game on the screen.</summary>
public sealed class CountdownTests
{
    private static AlertMgr Alerts => AlertMgr.inst;

    private static UIText Desc => Alerts.timeCon!.GetText("desc");

    private static UIObject CloseButton => Alerts.timeCon!.GetChild("bg/close");

    /// <summary>A classic game whose board has just filled with continues left: the countdown is open and its
    /// opening animation has run.</summary>
    /// <remarks>Every advert is ready unless <paramref name="ads"/> says otherwise (the option's value).</remarks>
    private static ScreenFixture Countdown(string ads = "all=ready", int continues = 3)
    {
        // The first argument picks the classic mode, and the option decides which adverts the game
        // finds ready.
        var f = new ScreenFixture(1, args: ["--ads", ads]);
        f.Board(ScreenFixture.FullBoard);
        f.Info.SetContinueNum(continues);
        f.Info.GetScore(4000, false);
        f.Info.CheckGameEnd();
        // The dialog opens one second after the check, so it is 0.05 s old here and about 0.35 s
        // old when the method returns. Whole-second steps after that land well clear of a tick:
        // one second later its age is 1.35 s and it shows 8.
        f.Game.RunFor(1.05);
        Assert.Equal(AlertMgr.PageTime, Alerts.ShownPage);
        f.Game.RunFor(0.3);
        return f;
    }

    [Fact]
    public void Left_alone_it_counts_nine_down_to_zero_then_asks_for_the_continue_advert()
    {
        using var f = Countdown();
        var sounds = PlayedSounds.Current;
        Assert.Equal("9", Desc.Text);
        Assert.Equal("Countdown", Alerts.timeCon!.GetText("bg/title").Text);
        Assert.Equal("Free", Alerts.okAdBtn.Title);
        Assert.Equal(Language.Inst.GetStr(MessageId.ContinueByAdvert), Alerts.timeCon.GetText("hint").Text);

        var shown = new List<string>();
        for (int s = 1; s <= 9; s++)
        {
            f.Game.RunFor(1);
            shown.Add(Desc.Text);
        }
        Assert.Equal(new[] { "8", "7", "6", "5", "4", "3", "2", "1", "0" }, shown);
        // One sound for each change from 8 down to 0. The opening 9 has none, and neither has the
        // tenth second, as the same count further down confirms.
        Assert.Equal(9, sounds.Count("CountDown"));
        Assert.Equal(AlertMgr.PageTime, Alerts.ShownPage);
        Assert.Equal(0, f.Game.AdvertsShown);

        // Zero stays up for a full second. Only the tenth second closes the dialog and asks for
        // the advert.
        f.Game.RunFor(1);
        Assert.Equal(0, Alerts.ShownPage);
        // the continue's advert is up
        Assert.Equal(1, f.Game.AdvertsShown);
        Assert.Equal(1, AdsMananger.inst.GiveType);
        Assert.Equal(9, sounds.Count("CountDown"));
        Assert.False(Alerts.TimePanelOpen);
    }

    [Fact]
    public void Closed_at_the_third_second_it_ticks_no_more_and_the_game_ends_half_a_second_after_its_closing()
    {
        using var f = Countdown();
        // About 0.35 s plus 2.5 s makes 2.85 s, so two ticks have passed and 9 has become 7.
        f.Game.RunFor(2.5);
        Assert.Equal("7", Desc.Text);
        int gold = f.Info.gold;

        f.Game.Click(CloseButton);
        Assert.True(Alerts.timePanel!.GetTransition("t1").Playing);
        f.Game.RunFor(0.6);
        // the closing animation (0.2 s) is over, the game end is 0.5 s behind it
        Assert.Equal(0, Alerts.ShownPage);
        // At 0.6 s the end is still pending, since 0.2 s of closing and 0.5 s of delay make 0.7 s.
        // The board and the score must be untouched.
        Assert.Equal(25, f.Info.GridPropList.Count(g => g.num > 0));
        Assert.Equal(4000, f.Info.score);
        // Brings the time since the click to 0.75 s, just past the 0.7 s at which the game is
        // settled.
        f.Game.RunFor(0.15);
        Assert.Equal(0, f.Info.GridPropList.Count(g => g.num > 0));
        Assert.Equal(0, f.Info.score);
        // The score has to reach the record before it is reset to 0.
        Assert.Equal(4000, f.Info.recordScore);

        // Long enough for the abandoned count to have run out, at over eleven seconds since it
        // opened. A tick left running would show as a changed text, another sound or an advert.
        f.Game.RunFor(8);
        Assert.Equal("7", Desc.Text);
        Assert.Equal(2, PlayedSounds.Current.Count("CountDown"));
        Assert.Equal(0, f.Game.AdvertsShown);
        // the game was settled once: the result waits for its claim, which pays its gold once and starts the
        // next game
        Assert.Equal(AlertMgr.PageResult, Alerts.ShownPage);
        f.Game.Click(Alerts.resultCom!.GetButton("oneBtn"));
        f.Game.RunFor(0.3);
        Assert.Equal(gold + f.Info.scoreGold, f.Info.gold);
        Assert.Equal(3, f.Info.continueNum);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_advert_button_is_on_only_while_an_advert_can_be_shown(bool ready)
    {
        using var f = Countdown(ready ? "all=ready" : "all=never");
        Assert.Equal(ready, Alerts.okAdBtn.Enabled);

        f.Game.Click(Alerts.okAdBtn);
        // a disabled button takes no click: the countdown goes on
        Assert.Equal(ready ? 0 : AlertMgr.PageTime, Alerts.ShownPage);
        Assert.Equal(ready ? 1 : 0, f.Game.AdvertsShown);
    }

    [Fact]
    public void A_watched_advert_continues_the_game_and_one_not_shown_ends_it()
    {
        using var f = Countdown();
        f.Game.Click(Alerts.okAdBtn);
        Assert.Equal(0, Alerts.ShownPage);
        f.Game.CloseAdvert(watched: true);
        // The reward arrives in a later frame than the advert's closing, so the test waits for the
        // state instead of stepping a fixed time.
        Assert.True(f.Game.Host.RunUntil(() => f.Info.continuing, 1));
        Assert.Equal(2, f.Info.continueNum);
        Assert.True(f.Game.Host.RunUntil(() => !f.Info.continuing, 3));
        // Continuing frees some cells of the full board but does not empty it.
        Assert.InRange(f.Info.GetEmptyNum(false), 1, 10);
        Assert.Equal(1, SaveMgr.GetIntance().allWatchAdNum);
        // The event carries the advert's type, positive when it was watched. The early closing in
        // the next test reports -1 for the same type.
        Assert.Equal(new[] { 1 }, f.Game.AdvertEndEvents);
    }

    [Fact]
    public void A_countdown_whose_advert_was_closed_early_ends_the_game()
    {
        // no interstitial, which would count as seen however it closed
        using var f = Countdown("interstitial=never");
        f.Game.Click(Alerts.okAdBtn);
        f.Game.CloseAdvert(watched: false);
        // A score of 0 marks the moment the game is settled. No continue may be spent on the way,
        // so the count below is still 3.
        Assert.True(f.Game.Host.RunUntil(() => f.Info.score == 0, 2));
        Assert.Equal(0, f.Info.GridPropList.Count(g => g.num > 0));
        Assert.Equal(3, f.Info.continueNum);
        Assert.Equal(new[] { -1 }, f.Game.AdvertEndEvents);
        Assert.Equal(0, SaveMgr.GetIntance().allWatchAdNum);
    }

    [Fact]
    public void A_player_who_leaves_in_the_game_over_second_finds_no_countdown_elsewhere_and_finds_it_back_home()
    {
        using var f = new ScreenFixture(1);
        f.Board(ScreenFixture.FullBoard);
        f.Info.CheckGameEnd();
        // Leaves 0.4 s into the one-second wait, before the countdown would open.
        f.Game.RunFor(0.4);
        f.Game.PauseAndLeave();
        Assert.True(f.Game.Host.RunUntil(() => !f.View.InGameState(), 2));
        Assert.Equal(0, Alerts.ShownPage);
        Assert.False(Alerts.TimePanelOpen);

        f.Game.Click(f.View.contentPane.GetChild("mainCom/mainMode/simpleModeBtn"));
        // Twelve seconds outlast the rest of that wait and a whole countdown, so one left over
        // from the classic game would have opened or asked for its advert by now.
        f.Game.RunFor(12);
        Assert.Equal(2, f.Info.GameMode);
        Assert.Equal(0, Alerts.ShownPage);
        Assert.Equal(0, f.Game.AdvertsShown);

        f.Game.PauseAndLeave();
        Assert.True(f.Game.Host.RunUntil(() => !f.View.InGameState(), 2));
        f.Game.Click(f.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        // Coming back to the full board starts the one-second wait again, and 1.1 s covers it.
        f.Game.RunFor(1.1);
        Assert.Equal(AlertMgr.PageTime, Alerts.ShownPage);
        Assert.Equal(25, f.Info.GridPropList.Count(g => g.num > 0));
    }

    [Fact]
    public void A_countdown_given_up_takes_one_click_even_when_the_button_is_clicked_again_while_it_closes()
    {
        using var f = Countdown();
        int gold = f.Info.gold;
        f.Game.Click(CloseButton);
        // Lands while the closing animation is still running and must not settle the game a second
        // time.
        f.Game.Click(CloseButton);
        f.Game.RunFor(4);
        // Enter answers the result dialog here instead of a click on its claim button.
        f.Game.Key(UIKey.Enter);
        f.Game.RunFor(0.3);
        // settled once: the result's gold paid once
        Assert.Equal(gold + f.Info.scoreGold, f.Info.gold);
        Assert.Equal(0, f.Info.score);
    }

    [Fact]
    public void A_countdown_opened_again_within_ten_seconds_ticks_once_a_second()
    {
        using var f = Countdown();
        // The first count is only about 2.35 s old when the advert is taken. If its tick survived,
        // it would run alongside the second count and make it drop twice a second.
        f.Game.RunFor(2);
        f.Game.Click(Alerts.okAdBtn);
        f.Game.CloseAdvert(watched: true);
        Assert.True(f.Game.Host.RunUntil(() => f.Info.continuing, 1));
        Assert.True(f.Game.Host.RunUntil(() => !f.Info.continuing, 3));
        // the board fills again at once, and a second later the countdown opens again
        foreach (int p in Enumerable.Range(0, 25).Where(p => f.Num(p) == 0).ToList()) f.View.FreshGrid(p, 9, 0, false);
        f.Info.CheckGameEnd();
        // Without the extra 0.3 s of the helper, the new dialog is only 0.05 s old here. Its age
        // is then 3.05 s at 6, 9.1 s at 0 and 10.1 s when the second advert is asked for.
        f.Game.RunFor(1.05);
        Assert.Equal(AlertMgr.PageTime, Alerts.ShownPage);
        Assert.Equal("9", Desc.Text);

        f.Game.RunFor(3);
        Assert.Equal("6", Desc.Text);
        Assert.Equal(6, Alerts.leftTime);
        f.Game.RunFor(6.05);
        Assert.Equal(AlertMgr.PageTime, Alerts.ShownPage);
        Assert.Equal("0", Desc.Text);
        Assert.Equal(1, f.Game.AdvertsShown);
        f.Game.RunFor(1);
        Assert.Equal(2, f.Game.AdvertsShown);
    }
}
