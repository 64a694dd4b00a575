using Tumblow.Platform.Ads;
using Tumblow.Platform.UI;
using Tumblow.Tests.Screen;

namespace Tumblow.Tests.Play;

/// <summary>Whole games closed through pointer input in every mode: a full board, the continue countdown and
/// its advert (watched, closed early, none ready), no continue left, the result's roll-up, its gold taken once
/// or doubled, and the next game.</summary>
public sealed class WholeLoopTests
{
    private static AlertMgr Alerts => AlertMgr.inst;

    /// <summary>1s and 2s in a checkerboard, the bottom right cell free (number mode drops into a column whose
    /// bottom cell is free): a 3 merges with nothing there.</summary>
    private static readonly string[] LastCellFree = { "1 2 1 2 1", "2 1 2 1 2", "1 2 1 2 1", "2 1 2 1 2", "1 2 1 2 ." };

    /// <summary>A game of mode <paramref name="mode"/> worth 5000 points whose board the player fills with a 3 on
    /// its last free cell; the game-over second has passed.</summary>
    private static ScreenFixture Fill(int mode, int continues, params string[] args)
    {
        var f = new ScreenFixture(mode, args: args);
        f.Board(LastCellFree).Piece(3, 0);
        f.Info.SetContinueNum(continues);
        f.Info.GetScore(5000 - f.Info.score, false);
        f.Game.DragPieceOnto(24);
        f.Game.RunFor(0.3);
        Assert.True(25 == f.Info.GridPropList.Count(g => g.num > 0), string.Join(" ", f.Info.GridPropList.Select(g => g.num)));
        Assert.Contains(GameBootHarness.TipOf(MessageId.DicesAreFull), f.Game.Tips);
        f.Game.RunFor(1);
        Assert.Equal(continues > 0 ? AlertMgr.PageTime : AlertMgr.PageResult, Alerts.ShownPage);
        f.Game.RunFor(0.4);
        return f;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_watched_continue_advert_clears_part_of_the_board_and_the_game_goes_on(int mode)
    {
        using var f = Fill(mode, 3, "--ads", "interstitial=never");
        f.Game.Click(Alerts.okAdBtn);
        Assert.Equal(AdFormat.RewardedInterstitial, f.Game.Ads.Showing);
        // the advert takes every click: the board beneath hears nothing
        f.Game.Click(f.View.groundList[12]);
        f.Game.CloseAdvert(watched: true);
        Assert.True(f.Game.Host.RunUntil(() => f.Info.continuing, 1));
        Assert.Equal(2, f.Game.Prefs.GetInt(Keys.ContinueNum[mode].Key));

        // while the continue clears its cells the board takes no drop, not even on a cell already cleared
        Assert.True(f.Game.Host.RunUntil(() => f.Info.continueClearIndex >= 1, 1));
        int free = Enumerable.Range(0, 25).First(c => f.Info.PlaceFor(c, f.View.shape) >= 0);
        var piece = (f.Info.DragNum_1, f.Info.DragNum_2);
        f.Game.DragPieceOnto(free);
        Assert.True(f.Info.continuing);
        Assert.Equal(piece, (f.Info.DragNum_1, f.Info.DragNum_2));
        Assert.Equal(0, f.Info.GetGridProp(f.Info.PlaceFor(free, f.View.shape) is >= 0 and var p ? p : free).num);

        Assert.True(f.Game.Host.RunUntil(() => !f.Info.continuing, 5));
        int cleared = Enumerable.Range(0, 25).Count(p => f.Game.Prefs.GetInt(GridProp.NumKey(p, mode), 0) == 0);
        Assert.InRange(cleared, 1, 15);
        Assert.Equal(5003, f.Info.score);
        Assert.Equal(AlertMgr.PageNone, Alerts.ShownPage);
        Assert.True(f.View.InGameState());
        Assert.Equal([1], f.Game.AdvertEndEvents);
    }

    public enum Ending
    {
        /// <summary>The countdown's advert, closed before its end.</summary>
        AdvertClosedEarly,

        /// <summary>No advert ready: the button is off, and the countdown left to run out finds none.</summary>
        NothingReady,

        /// <summary>The countdown's close button.</summary>
        GivenUp,

        /// <summary>No continue left: the result comes with the game-over step.</summary>
        NoContinueLeft,
    }

    public enum Claim
    {
        Once,
        DoubleWatched,
        DoubleClosedEarly,
    }

    public static TheoryData<int, Ending, Claim> GameEnds => new()
    {
        { 1, Ending.AdvertClosedEarly, Claim.Once },
        { 2, Ending.NothingReady, Claim.Once },
        { 3, Ending.GivenUp, Claim.DoubleWatched },
        { 4, Ending.NoContinueLeft, Claim.DoubleClosedEarly },
        { 1, Ending.NoContinueLeft, Claim.DoubleWatched },
        { 2, Ending.GivenUp, Claim.DoubleClosedEarly },
        { 3, Ending.AdvertClosedEarly, Claim.Once },
        { 4, Ending.NothingReady, Claim.Once },
    };

    [Theory]
    [MemberData(nameof(GameEnds))]
    public void A_game_not_continued_is_settled_and_its_result_claimed_starts_the_next(int mode, Ending end, Claim claim)
    {
        // no interstitial, which would count as watched however it closed
        string ads = end == Ending.NothingReady ? "all=never" : "interstitial=never";
        using var f = Fill(mode, end == Ending.NoContinueLeft ? 0 : 3, "--ads", ads);
        int gold = f.Info.gold;
        switch (end)
        {
            case Ending.AdvertClosedEarly:
                f.Game.Click(Alerts.okAdBtn);
                f.Game.CloseAdvert(watched: false);
                break;
            case Ending.NothingReady:
                Assert.False(Alerts.okAdBtn.Enabled);
                f.Game.Click(Alerts.okAdBtn);
                Assert.Equal(AlertMgr.PageTime, Alerts.ShownPage);
                // a stray key does not end the game either
                f.Game.Key(UIKey.Escape);
                Assert.True(Alerts.TimePanelOpen);
                f.Game.RunFor(9.7);
                Assert.Contains(GameBootHarness.TipOf(MessageId.AdLoading), f.Game.Tips);
                break;
            case Ending.GivenUp:
                f.Game.Click(Alerts.timeCon!.GetChild("bg/close"));
                break;
        }
        Assert.True(f.Game.Host.RunUntil(() => Alerts.ShownPage == AlertMgr.PageResult, 2));
        Assert.Equal(0, f.Game.AdvertsShown - (end == Ending.AdvertClosedEarly ? 1 : 0));

        // settled: the board emptied, the record banked, and the numbers roll up
        Assert.All(Enumerable.Range(0, 25), p => Assert.Equal(0, f.Game.Prefs.GetInt(GridProp.NumKey(p, mode), -1)));
        Assert.Equal(5003, f.Game.Prefs.GetInt(Keys.RecordScore[mode].Key));
        Assert.Equal(0, f.Game.Prefs.GetInt(Keys.Score[mode].Key, -1));
        f.Game.RunFor(1.2);
        Assert.Equal("5003", Alerts.resultCom!.GetText("recordTxt").Text);
        Assert.Equal("290", Alerts.resultCom.GetText("goldTxt").Text);
        Assert.Equal(gold, f.Game.Prefs.GetInt("TotalGold"));

        int times = 1;
        if (claim == Claim.Once) f.Game.Click(Alerts.resultCom.GetButton("oneBtn"));
        else
        {
            f.Game.Click(Alerts.resultCom.GetButton("adTwoBtn"));
            if (end == Ending.NothingReady) Assert.Null(f.Game.Ads.Showing);
            else f.Game.CloseAdvert(watched: claim == Claim.DoubleWatched);
            times = claim == Claim.DoubleWatched ? 2 : 1;
        }
        Assert.True(f.Game.Host.RunUntil(() => Alerts.ShownPage == AlertMgr.PageNone && f.Info.Settled, 2));

        // the gold is saved, and the next game of the mode has started
        Assert.Equal(gold + times * 290, f.Game.Prefs.GetInt("TotalGold"));
        Assert.Equal(3, f.Game.Prefs.GetInt(Keys.ContinueNum[mode].Key, -1));
        Assert.Equal(0, f.Game.Prefs.GetInt(Keys.Score[mode].Key, -1));
        Assert.True(f.View.InGameState());
        Assert.Equal(mode, f.Info.GameMode);
        if (mode == Modes.Level) Assert.Equal(1, f.Game.Prefs.GetInt("GuanLv"));
        else Assert.Equal(0, f.Info.GridPropList.Count(g => g.num > 0));
        // and, once its board has opened, takes a drop
        Assert.True(f.Game.Host.RunUntil(() => !f.View.opening, 2));
        // an item offer the game queued may come first, while the board opens: its close takes the plain reward
        if (Alerts.ShownPage != AlertMgr.PageNone)
        {
            f.Game.Key(UIKey.Escape);
            Assert.True(f.Game.Host.RunUntil(() => Alerts.ShownPage == AlertMgr.PageNone && f.Info.Settled, 2));
        }
        f.Piece(2, 0);
        f.Game.DragPieceOnto(Enumerable.Range(0, 25).First(c => f.Info.PlaceFor(c, f.View.shape) >= 0));
        f.Game.Settle();
        Assert.True(f.Info.score >= 2);
    }

    [Fact]
    public void The_pause_panels_way_back_during_a_busy_board_leaves_no_other_modes_keys_changed()
    {
        var store = new MemoryPrefStore();
        using var f = new ScreenFixture(1, prefs: store);
        // a chain of three merges under way
        f.Board("1 1 . 2 2", ". . 3 . .", ". . 3 . .", ". . . . .", ". . . . .").Piece(1, 0);
        f.Game.Click(f.View.contentPane.GetChild("headCom/pauseBtn"));
        Assert.Equal(AlertMgr.PagePause, Alerts.ShownPage);
        f.Game.Key(UIKey.Escape);
        f.Game.RunFor(0.3);
        f.Game.DragPieceOnto(2);
        Assert.True(f.Game.Host.RunUntil(() => f.Info.combining, 1));
        var others = store.Snapshot().Where(kv => Keys.ModeOf(kv.Key) is not 0 and not 1).ToList();

        f.Game.PauseAndLeave();
        Assert.True(f.View.InGameState());
        Assert.True(f.Game.Host.RunUntil(() => !f.View.InGameState(), 5));

        Assert.True(f.Info.Settled);
        Assert.Equal(others, store.Snapshot().Where(kv => Keys.ModeOf(kv.Key) is not 0 and not 1).ToList());
        // the chain landed on its own game before the menu came
        Assert.Equal(f.Info.GridPropList.Select(g => g.num), Enumerable.Range(0, 25).Select(p => store.GetInt(GridProp.NumKey(p, 1), 0)));
        Assert.Equal(f.Info.score, store.GetInt("Score_1"));
    }
}
