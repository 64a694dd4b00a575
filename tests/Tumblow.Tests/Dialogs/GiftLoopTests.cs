using Tumblow.Platform.UI;

namespace Tumblow.Tests.Dialogs;

/// <summary>The online gift from its clock to its reward, through the pointer: four minutes on the game face
/// make it ready, a tap opens the lucky wheel or queues an item offer by the draw, and the day's counts follow
/// it to the last gift of the day.</summary>
public sealed class GiftLoopTests
{
    private static AlertMgr A => AlertMgr.inst;

    /// <summary>The game on the face of classic mode, <paramref name="giftsToday"/> gifts opened today and
    /// <paramref name="online"/> seconds played today.</summary>
    private static GameBootHarness OnTheFace(int giftsToday, int online)
    {
        var game = ShopPanelTests.Boot(("todayOnlineGiftTime", giftsToday), ("todayOnlineTime", online));
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        game.RunFor(0.6);
        game.Settle();
        return game;
    }

    private static string Claim => Language.Inst.GetStr(MessageId.Claim);

    /// <summary>Taps the gift with the next draw <paramref name="r"/>: 0..9000 opens the wheel below level 10.</summary>
    private static void TapGift(GameBootHarness game, int r)
    {
        var at = GameBootHarness.CentreOf(game.View.GiftBtn);
        game.Stage.Input.Press(at.X, at.Y);
        game.Frame();
        Engine.Random.InitState(WheelTests.SeedFor(r));
        game.Stage.Input.Release(at.X, at.Y);
        game.Frame();
    }

    [Fact]
    public void Four_minutes_on_the_face_make_the_first_gift_ready_and_the_wheel_pays_it()
    {
        using var game = OnTheFace(0, 0);
        var view = game.View;
        Assert.True(view.GiftBtn.Visible);
        game.RunFor(230);
        Assert.Matches(@"^00:(09|1\d)$", view.GiftBtn.Title);
        Assert.False(view.giftLightTran.Playing);

        // a tap before it is ready asks for patience
        TapGift(game, 0);
        Assert.Equal(AlertMgr.PageNone, A.ShownPage);
        Assert.Equal(GameBootHarness.TipOf(MessageId.BePatient), game.Tips[^1]);

        game.RunFor(12);
        Assert.Equal(Claim, view.GiftBtn.Title);
        // the glow plays while the player is about: it rests after a while without input, as it has now
        Assert.False(view.giftLightTran.Playing);
        game.Stage.Input.Move(10, 10);
        game.RunFor(0.1);
        Assert.True(view.giftLightTran.Playing);

        TapGift(game, 9000);
        Assert.Equal(AlertMgr.PageTurnTable, A.ShownPage);
        var stats = SaveMgr.GetIntance();
        Assert.Equal(1, stats.todayOnlineGiftTime);
        Assert.Equal(1, game.Prefs.GetInt("todayOnlineGiftTime"));
        game.RunFor(0.4);

        game.Click(A.startBtn!);
        Assert.True(game.Host.RunUntil(() => A.ShownPage == AlertMgr.PageNone, 15), "the spin paid and the wheel closed");
        Assert.Equal(A.turnEndGold, game.Info.gold);
        Assert.Equal(1, game.Prefs.GetInt("allGiftGetNum"));
        // the day's first gift also says how items are had once they run out
        Assert.Equal(GameBootHarness.TipOf(MessageId.ItemsForGold), game.Tips[^1]);

        // the next gift counts from here: four more minutes
        game.RunFor(1.1);
        Assert.False(view.giftLightTran.Playing);
        Assert.Matches(@"^0[34]:\d\d$", view.GiftBtn.Title);
    }

    [Fact]
    public void A_draw_above_the_wheels_share_queues_an_item_offer_instead_and_counts_the_gift_opened()
    {
        using var game = OnTheFace(7, 8 * 240 - 1);
        game.RunFor(1.1);
        Assert.Equal(Claim, game.View.GiftBtn.Title);

        TapGift(game, 9001);
        Assert.NotEqual(AlertMgr.PageTurnTable, A.ShownPage);
        // seven gifts opened before this one: an offer of size 4, with the online gift's words
        Assert.Equal([4], A.RewardNumList);
        Assert.Equal([Language.Inst.GetStr(MessageId.OnlineRewardsGrow)], A.RewardStrList);
        Assert.Equal(8, game.Prefs.GetInt("todayOnlineGiftTime"));
        Assert.Equal(0, game.Prefs.GetInt("allGiftGetNum"));
    }

    [Fact]
    public void The_days_last_gift_hides_the_gift_button_until_the_next_day()
    {
        using var game = OnTheFace(23, 24 * 240 - 1);
        var view = game.View;
        game.RunFor(1.1);
        Assert.Equal(Claim, view.GiftBtn.Title);

        TapGift(game, 0);
        Assert.Equal(AlertMgr.PageTurnTable, A.ShownPage);
        Assert.False(view.GiftBtn.Visible);
        Assert.Equal(24, game.Prefs.GetInt("todayOnlineGiftTime"));
        game.RunFor(0.4);

        game.Click(A.turnCloseBtn!);
        game.RunFor(0.4);
        Assert.Equal(1, game.Prefs.GetInt("allGiftGetNum"));
        game.RunFor(300);
        Assert.False(view.GiftBtn.Visible);
        Assert.Equal(24, game.Prefs.GetInt("todayOnlineGiftTime"));
    }
}
