using Tumblow.Platform.Ads;

namespace Tumblow.Tests.Services;

/// <summary>The advert placement on the desktop's stand-in, headless, each branch reached through the option
/// values a tester uses: which format is shown, how each ending reaches the reward dispatch, the spacings, the
/// return to the foreground, and closes that are not the placement's.</summary>
public sealed class AdPlacementTests
{
    private static AdsMananger Ads => AdsMananger.inst;

    private static GameBootHarness Boot(params string[] args)
    {
        var game = new GameBootHarness(args: args);
        // the ad shield never skips an advert here
        ItemMgr.GetIntance().InterAdRate = -1;
        return game;
    }

    private static int Tips66(GameBootHarness game) => game.Tips.Count(t => t == GameBootHarness.TipOf(MessageId.AdLoading));

    public enum Ending
    {
        NothingReady,
        ClosedEarly,
        Watched,
        InterstitialClosedEarly,
    }

    public static TheoryData<string, Ending, AdFormat?, int, bool, bool> Endings => new()
    {
        // --ads value, how the advert ends, the format shown, the outcome, and which time stamps it sets
        // (the last completed rewarded advert, the last rewarded-type interstitial)
        { "all=never", Ending.NothingReady, null, -2, false, false },
        { "interstitial=never", Ending.ClosedEarly, AdFormat.RewardedInterstitial, -2, false, false },
        { "interstitial=never", Ending.Watched, AdFormat.RewardedInterstitial, 2, true, false },
        { "interstitial=never,rewarded-interstitial=never", Ending.Watched, AdFormat.RewardedVideo, 2, true, false },
        { "interstitial=never,rewarded-interstitial=never", Ending.ClosedEarly, AdFormat.RewardedVideo, -2, false, false },
        // an interstitial serving a rewarded placement counts as watched however it closes, and sets both
        { "all=ready", Ending.InterstitialClosedEarly, AdFormat.Interstitial, 2, true, true },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_ending_of_a_free_gold_advert_reaches_the_dispatch_with_its_sign(string ready, Ending ending, AdFormat? shown,
        int outcome, bool rewardStamp, bool interstitialStamp)
    {
        using var game = Boot("--ads", ready);
        int gold = game.Info.gold;
        long start = Ads.GetTimeStamp();

        Ads.ShowAdSeq(2);

        Assert.Equal(shown, game.Ads.Showing);
        if (ending == Ending.NothingReady)
        {
            // told at once, and the request ends at once, not watched
            Assert.Equal(1, Tips66(game));
            Assert.Equal(-2, game.View.tmpType);
        }
        else
        {
            Assert.Equal(2, Ads.GiveType);
            Assert.True(Ads.RewardedRunning);
            game.RunFor(1);
            Assert.Equal(GameView.NoReward, game.View.tmpType);
            game.CloseAdvert(watched: ending == Ending.Watched);
            Assert.Equal(outcome, game.View.tmpType);
            Assert.Equal(AdsMananger.PlacementClosed, Ads.GiveType);
        }
        long closedAt = Ads.GetTimeStamp();
        Assert.Equal(rewardStamp ? closedAt : 0, Ads.lastPlayRewardAdTime);
        Assert.Equal(interstitialStamp ? closedAt : 0, Ads.lastPlayChayeAdTime);

        game.RunFor(0.6);
        Assert.Equal([outcome], game.AdvertEndEvents);
        Assert.Equal(outcome > 0 ? gold + game.Info.CulAdGold() : gold, game.Info.gold);
        Assert.InRange(game.View.lastGetFreeGold, start, closedAt + 1);
    }

    [Fact]
    public void Five_requests_take_the_orders_short_middle_reward_middle_short()
    {
        using var game = Boot();
        for (int i = 0; i < 5; i++)
        {
            Ads.ShowAdSeq(2);
            game.CloseAdvert(watched: true);
            // past every spacing, so that each order's first format is the one shown
            game.RunFor(31);
        }
        Assert.Equal([AdFormat.Interstitial, AdFormat.RewardedInterstitial, AdFormat.RewardedVideo, AdFormat.RewardedInterstitial, AdFormat.Interstitial],
            game.Ads.Shown);
        Assert.Equal(5, Ads.adSeqIndex);
        Assert.Equal([2, 2, 2, 2, 2], game.AdvertEndEvents);
    }

    [Fact]
    public void No_interstitial_within_30_s_of_a_completed_rewarded_advert()
    {
        using var game = Boot();
        Assert.True(Ads.ShowRewardedVideo(2));
        game.CloseAdvert(watched: true);
        game.RunFor(20);

        Assert.False(Ads.HaveChaYe());
        Assert.True(Ads.HaveRewardAd());
        Ads.ShowShortAd(2);
        Assert.Equal(AdFormat.RewardedInterstitial, game.Ads.Showing);
        game.CloseAdvert(watched: false);

        game.RunFor(31);
        Assert.True(Ads.HaveChaYe());
    }

    [Fact]
    public void With_only_an_interstitial_ready_a_rewarded_request_is_served_while_the_interstitial_rule_holds()
    {
        using var game = Boot("--ads", "all=never,interstitial=ready");
        Assert.True(Ads.HaveRewardAd());
        Ads.ShowAdSeq(2);
        game.CloseAdvert(watched: true);
        // 30 s of no interstitial now: nothing can serve a rewarded request
        Assert.False(Ads.HaveRewardAd());
        game.RunFor(31);
        Assert.True(Ads.HaveRewardAd());
    }

    [Fact]
    public void A_request_while_another_runs_is_refused_told_and_ended_at_once()
    {
        using var game = Boot();
        Ads.ShowAdSeq(2);
        Assert.Equal(AdFormat.Interstitial, game.Ads.Showing);

        Ads.ShowAdSeq(5);

        Assert.Single(game.Ads.Shown);
        Assert.Equal(2, Ads.GiveType);
        Assert.Equal(1, Tips66(game));
        Assert.Equal(-5, game.View.tmpType);
        Assert.False(Ads.HaveRewardAd());
    }

    [Fact]
    public void Back_in_the_foreground_an_app_open_advert_then_for_6_s_nothing_then_a_plain_interstitial()
    {
        // the app-open advert is loading again for 20 s after each one
        using var game = Boot("--ads", "app-open=delay:20");
        var sdk = game.Ads;
        game.RunFor(21);
        game.Host.ChangeAppState(AppState.Background);
        game.Host.ChangeAppState(AppState.Foreground);
        game.RunFor(0.1);
        Assert.Equal(AdFormat.AppOpen, sdk.Showing);
        long shownAt = Ads.GetTimeStamp();
        Assert.Equal(shownAt, Ads.lastOpenAdTime);
        sdk.CloseNow(completed: true);

        game.RunFor(4.9);
        game.Host.ChangeAppState(AppState.Background);
        game.Host.ChangeAppState(AppState.Foreground);
        game.RunFor(0.1);
        Assert.Null(sdk.Showing);
        Assert.Single(sdk.Shown);

        game.RunFor(2);
        game.Host.ChangeAppState(AppState.Background);
        game.Host.ChangeAppState(AppState.Foreground);
        game.RunFor(0.1);
        Assert.Equal(AdFormat.Interstitial, sdk.Showing);
        Assert.Equal(0, Ads.GiveType);
        // it pays nothing, sets no time stamp, and starts no 30 s pause
        int gold = game.Info.gold;
        game.CloseAdvert(watched: true);
        game.RunFor(1);
        Assert.Empty(game.AdvertEndEvents);
        Assert.Equal(gold, game.Info.gold);
        Assert.Equal((0L, 0L, shownAt), (Ads.lastPlayRewardAdTime, Ads.lastPlayChayeAdTime, Ads.lastOpenAdTime));
        Assert.True(Ads.HaveChaYe());
    }

    public static TheoryData<double, long> HalfSeconds => new()
    {
        { 0.5, 1_700_000_000 },
        { 1.5, 1_700_000_002 },
        { 1.4, 1_700_000_001 },
        { 1.6, 1_700_000_002 },
    };

    [Theory]
    [MemberData(nameof(HalfSeconds))]
    public void A_time_stamp_rounds_to_the_nearest_second_and_a_half_to_the_even_one(double fraction, long stamp)
    {
        using var game = new GameHarness(utcAtStart: DateTime.UnixEpoch.AddSeconds(1_700_000_000));
        game.Host.Clock.Advance(fraction);
        Assert.Equal(stamp, Ads.GetTimeStamp());
    }

    /// <summary>Closes the SDK tells that no advert of the placement's is waiting for.</summary>
    public static TheoryData<string> StrayCloses => new() { "video", "rewarded interstitial", "interstitial" };

    [Theory]
    [MemberData(nameof(StrayCloses))]
    public void A_stray_close_at_launch_pays_nothing_and_is_a_warning(string format)
    {
        using var game = Boot();
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        game.RunFor(0.6);
        switch (format)
        {
            case "video": Ads.RewardClosed(true); break;
            case "rewarded interstitial": Ads.ChaYeRewardClosed(false); break;
            default: Ads.ChaYeClosed(); break;
        }
        game.RunFor(1);

        Assert.Equal(GameView.NoReward, game.View.tmpType);
        Assert.Empty(game.AdvertEndEvents);
        Assert.Equal(AdsMananger.NoPlacementYet, Ads.GiveType);
        Assert.Equal((0L, 0L), (Ads.lastPlayRewardAdTime, Ads.lastPlayChayeAdTime));
        // neither a continue nor the end of a game came of it
        Assert.Equal(3, game.Info.continueNum);
        Assert.True(game.View.InGameState());
        Assert.Equal(AlertMgr.PageNone, AlertMgr.inst.ShownPage);
        Assert.Contains(game.Warnings, w => w.Contains("ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_close_told_twice_after_a_watched_free_gold_advert_pays_once_and_counts_one_advert()
    {
        using var game = Boot("--ads", "interstitial=never", "--ad-duplicate-close");
        int gold = game.Info.gold;
        Ads.ShowAdSeq(2);
        game.CloseAdvert(watched: true);
        Assert.Equal(2, game.View.tmpType);
        // the second close comes a frame later, inside the dispatch's half second
        game.Frame();
        Assert.Equal(2, game.View.tmpType);
        Assert.Equal(AdsMananger.PlacementClosed, Ads.GiveType);

        game.RunFor(1);
        Assert.Equal([2], game.AdvertEndEvents);
        Assert.Equal(gold + game.Info.CulAdGold(), game.Info.gold);
        Assert.Equal(1, SaveMgr.GetIntance().allWatchAdNum);
        Assert.Single(game.Warnings, w => w.Contains("ignored", StringComparison.Ordinal));
    }
}
