/*
 * Drives the booted game as a player would, by clicks and Escape, and checks what the screen's
 * buttons lead to: a panel page, the leaderboard, an advert for gold, a gift or a tip. Every test
 * boots its own game and disposes it at the end, then reads the result from the game's singletons
 * and from the tips, adverts and prefs the harness records. Tests that depend on time or chance
 * first set the time stamp, the gift count or the random seed, so the outcome can be worked out
 * beforehand.
 */
using Tumblow.Platform.Ads;
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Screen;

/// <summary>The screen's hooks through the pointer: the buttons that open panels and the leaderboard, free gold
/// and its dot, the online gift and today's effect.</summary>
public sealed class ScreenHooksTests
{
    /// <summary>
    /// Read anew on each use, so a test gets the manager current after its own boot and not one
    /// held from an earlier game.
    /// </summary>
    private static AlertMgr Alerts => AlertMgr.inst;

    [Fact]
    public void Each_button_of_the_face_and_the_menu_opens_its_panel()
    {
        using var f = new ScreenFixture(1);
        f.Game.Click(f.View.contentPane.GetChild("headCom/pauseBtn"));
        Assert.Equal(AlertMgr.PagePause, Alerts.ShownPage);
        // Escape closes the panel, and the 0.4 s let it go before the next click, which has to
        // reach the button behind it.
        f.Game.Key(UIKey.Escape);
        f.Game.RunFor(0.4);
        f.Game.Click(f.View.contentPane.GetChild("headCom/setBtn"));
        Assert.Equal(AlertMgr.PageSet, Alerts.ShownPage);
        f.Game.Key(UIKey.Escape);
        f.Game.RunFor(0.4);

        // The shop and achievement buttons are on the main menu, so the game has to be left before
        // they can be clicked.
        f.Game.PauseAndLeave();
        f.Game.RunFor(0.5);
        Assert.False(f.View.InGameState());
        f.Game.Click(f.View.contentPane.GetChild("mainCom/mainMode/researchBtn"));
        Assert.Equal(AlertMgr.PageShop, Alerts.ShownPage);
        f.Game.Key(UIKey.Escape);
        f.Game.RunFor(0.4);
        f.Game.Click(f.View.contentPane.GetChild("mainCom/mainMode/achievementBtn"));
        Assert.Equal(AlertMgr.PageAchi, Alerts.ShownPage);
    }

    [Fact]
    public void The_first_tap_ever_on_the_leaderboard_says_what_it_takes_and_every_tap_opens_it()
    {
        using var game = new GameBootHarness();
        var rank = game.View.contentPane.GetChild("mainCom/mainMode/rankBtn");
        string tip = GameBootHarness.TipOf(MessageId.LeaderboardEntry);

        game.Click(rank);
        Assert.True(game.GamesService.LeaderboardShowing);
        // The default of 0 makes a missing key fail here, so the first tap must have stored the
        // mark.
        Assert.Equal(1, game.Prefs.GetInt("rankTipShow", 0));
        Assert.Equal(1, game.Tips.Count(t => t == tip));

        game.Key(UIKey.Escape);
        Assert.False(game.GamesService.LeaderboardShowing);
        game.Click(rank);
        Assert.True(game.GamesService.LeaderboardShowing);
        // The list still holds the first tap's tip, so a count of 1 means the second tap added
        // none.
        Assert.Equal(1, game.Tips.Count(t => t == tip));
    }

    /// <summary>
    /// The limit is strict: a gap of exactly 6 s is still refused, 7 s is the first whole second
    /// that passes.
    /// </summary>
    public static TheoryData<int, bool> FreeGoldTimes => new() { { 5, false }, { 6, false }, { 7, true } };

    [Theory]
    [MemberData(nameof(FreeGoldTimes))]
    public void Free_gold_is_asked_for_only_more_than_6_s_after_the_last(int secondsAgo, bool asked)
    {
        using var f = new ScreenFixture(1);
        // the ad shield never skips the advert here
        ItemMgr.GetIntance().InterAdRate = -1;
        var ads = AdsMananger.inst;
        // No frame runs between this and the request, so the gap is exactly the row's number of
        // seconds.
        f.View.lastGetFreeGold = ads.GetTimeStamp() - secondsAgo;

        Assert.Equal(asked, f.View.GetAdGold());

        Assert.Equal(asked ? 1 : 0, ads.Sdk.Shown.Count);
        // Free gold asks for placement 2. A refused request never reaches the placement, so the
        // type stays as it was at launch.
        Assert.Equal(asked ? 2 : AdsMananger.NoPlacementYet, ads.GiveType);
        Assert.Equal(asked ? 0 : 1, f.Game.Tips.Count(t => t == GameBootHarness.TipOf(MessageId.AdLoading)));
    }

    /// <summary>
    /// The dot has its own threshold, shown from 5 s and hidden at 4 s, and needs an advert that is
    /// ready: with none, even 60 s leave it hidden.
    /// </summary>
    public static TheoryData<string, int, bool> GoldDots => new()
    {
        // readiness of the adverts, seconds since the last free gold, whether the dot shows
        { "all=ready", 5, true },
        { "all=ready", 4, false },
        { "all=never", 60, false },
        // an interstitial alone can serve free gold
        { "all=never,interstitial=ready", 60, true },
    };

    [Theory]
    [MemberData(nameof(GoldDots))]
    public void The_gold_dot_shows_while_free_gold_can_be_had_and_the_counters_pulse_every_other_time(string ready, int secondsAgo, bool shown)
    {
        using var game = new GameBootHarness(args: ["--ads", ready]);
        var view = game.View;
        view.lastGetFreeGold = AdsMananger.inst.GetTimeStamp() - secondsAgo;

        view.ShowGoldRed();
        Assert.Equal(shown, view.GoldRed.Visible);
        Assert.Equal(shown, view.GoldRed_1.Visible);
        Assert.Equal(shown, view.goldAdTrans_1.Playing);
        // The tick counts only calls that show the dot, and the pulse plays on the odd ones: call
        // 1 plays, call 2 does not, and a hidden dot leaves the tick at 0.
        Assert.Equal(shown ? 1 : 0, view.redTick);

        game.RunFor(1);
        // The second that just ran has aged the stamp, so it is set back again; otherwise the 4 s
        // row would stand at 5 s and show its dot.
        view.lastGetFreeGold = AdsMananger.inst.GetTimeStamp() - secondsAgo;
        view.ShowGoldRed();
        Assert.False(view.goldAdTrans_1.Playing);
        Assert.Equal(shown ? 2 : 0, view.redTick);
    }

    [Fact]
    public void A_gift_tapped_before_it_is_ready_asks_for_patience_and_counts_nothing()
    {
        using var f = new ScreenFixture(1);
        var stats = SaveMgr.GetIntance();
        f.View.FreshGiftStr("03:59", false);
        int taken = stats.todayOnlineGiftTime;

        f.Game.Click(f.View.GiftBtn);

        Assert.Equal(1, f.Game.Tips.Count(t => t == GameBootHarness.TipOf(MessageId.BePatient)));
        Assert.Equal(taken, stats.todayOnlineGiftTime);
        Assert.Equal(AlertMgr.PageNone, Alerts.ShownPage);
    }

    [Fact]
    public void A_ready_gift_glows_and_opens_the_wheel_or_an_offer_by_the_level()
    {
        using var f = new ScreenFixture(1);
        var stats = SaveMgr.GetIntance();
        f.Info.lv = 25;
        int wheels = 0, offers = 0;
        for (int seed = 1; seed <= 200; seed++)
        {
            stats.todayOnlineGiftTime = 10;
            f.View.FreshGiftStr(Language.Inst.GetStr(MessageId.Claim), true);
            Assert.True(f.View.giftLightTran.Playing);
            Assert.True(f.View.GiftBtn.Visible);
            // A separate generator with the same seed foretells the game's first draw. This holds
            // only while ShowGift's draw is the first from Engine.Random after InitState; an extra
            // draw before it would break the forecast.
            int r = new EngineRandom(seed).Range(0, 10000);
            Engine.Random.InitState(seed);
            // Clears the page and the offers left by the previous seed, which would otherwise be
            // taken for this one's result.
            Alerts.HidePanelNow();
            Alerts.RewardNumList.Clear();

            f.View.ShowGift();

            // level 25: t = 2, the wheel when r <= 9000 - 1000
            bool wheel = r <= 8000;
            Assert.Equal(wheel ? AlertMgr.PageTurnTable : AlertMgr.PageNone, Alerts.ShownPage);
            // with 10 gifts taken today, an offer of size 4
            Assert.Equal(wheel ? Array.Empty<int>() : [4], Alerts.RewardNumList);
            Assert.Equal(11, stats.todayOnlineGiftTime);
            if (wheel) wheels++;
            else offers++;
        }
        // About 80% of 200 draws, some 160, should give the wheel and 40 an offer. The seeds are
        // fixed, so the counts repeat on each run, and the ranges prove that both branches were
        // reached.
        Assert.InRange(wheels, 140, 180);
        Assert.InRange(offers, 20, 60);
    }

    [Fact]
    public void Todays_effect_shows_on_its_button_and_a_tap_explains_it()
    {
        using var f = new ScreenFixture(1);
        var day = ItemMgr.GetIntance().dayEffectIndex;
        var button = f.View.contentPane.GetButton("headCom/dayBtn");
        Assert.Equal(GameView.Url("item_" + day), button.Icon);

        f.Game.Click(button);

        // Only the newest tip is compared, so tips from start-up or from entering the mode do not
        // matter.
        Assert.Equal(GameBootHarness.TipOf(Shop.GetDayShopCfg().Name), f.Game.Tips[^1]);
    }
}
