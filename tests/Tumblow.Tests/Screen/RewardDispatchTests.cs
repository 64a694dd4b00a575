/*
 * Feeds advert outcomes straight into DoWatchAdEnd, without showing an advert, and checks what the
 * game holds just before and just after the half second's delay. During the delay the outcome
 * waits in tmpType, and granting it sets that back to NoReward. The first test goes through every
 * type from one common starting state; the other two cover a second outcome arriving during the
 * delay and a leave begun during it.
 */
namespace Tumblow.Tests.Screen;

/// <summary>The reward dispatch: an advert's outcome, +type watched or -type not, is granted half a second
/// later, counted when watched and reported to analytics in every case.</summary>
public sealed class RewardDispatchTests
{
    /// <summary>What each reward type does to a classic game: a full board with continues left (the countdown
    /// given up or continued), 300 game points' gold, an offer of two bombs, a wheel spin.</summary>
    public static TheoryData<int, string> Types => new()
    {
        { 1, "a continue" },
        { -1, "the game ends" },
        { 2, "the advert gold" },
        { -2, "no gold" },
        { 3, "two to four times the offer" },
        { -3, "the offer once" },
        { 4, "twice the game's gold" },
        { -4, "the game's gold" },
        { 5, "the spin pays five times" },
        { -5, "the spin pays twice" },
        { 0, "nothing" },
        { 9, "nothing" },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void Each_reward_type_is_granted_half_a_second_later_counted_when_watched_and_reported(int type, string reward)
    {
        using var f = new ScreenFixture(1);
        var info = f.Info;
        var alerts = AlertMgr.inst;
        f.Board(ScreenFixture.FullBoard);
        // The starting values are chosen so that each reward shows: 300 gold pays 300 or 600, an
        // offer of 2 bombs pays 2 or 4 to 8, and the 80 in turnEndGold must survive every type
        // that starts no spin.
        info.scoreGold = 300;
        alerts.itemIndex = 0;
        alerts.minNum = 2;
        alerts.turnEndGold = 80;
        f.View.lastGetFreeGold = 0;
        // Taken after the set-up and before the outcome, since every expectation below is a
        // difference from these.
        int gold = info.gold, booms = info.boomNum, continues = info.continueNum;

        f.View.DoWatchAdEnd(type);
        // The waits of 0.45 s and 0.1 s enclose the half second: nothing may have changed after
        // the first, and all must be done after the second.
        f.Game.RunFor(0.45);
        Assert.Equal(type, f.View.tmpType);
        Assert.Empty(f.Game.AdvertEndEvents);
        Assert.Equal((gold, booms, continues), (info.gold, info.boomNum, info.continueNum));

        f.Game.RunFor(0.1);
        Assert.Equal(GameView.NoReward, f.View.tmpType);
        Assert.Equal(new[] { type }, f.Game.AdvertEndEvents);
        // The sign alone decides the count, so type 9 counts as a watched advert although it
        // grants nothing, while 0 does not.
        Assert.Equal(type > 0 ? 1 : 0, SaveMgr.GetIntance().allWatchAdNum);
        long stamp = AdsMananger.inst.GetTimeStamp();
        switch (type)
        {
            case 1:
                Assert.Equal(continues - 1, info.continueNum);
                Assert.True(info.continuing, reward);
                break;
            case -1:
                // Giving up the countdown ends the game only after its page has closed, hence the
                // further wait. The board is then empty and the continues are back at 3.
                f.Game.RunFor(0.75);
                Assert.Equal(0, info.GridPropList.Count(g => g.num > 0));
                Assert.Equal(3, info.continueNum);
                break;
            case 2 or -2:
                Assert.Equal(gold + (type > 0 ? info.CulAdGold() : 0), info.gold);
                // The time of the free gold is renewed even when the advert was not watched and no
                // gold was paid.
                Assert.Equal(stamp, f.View.lastGetFreeGold);
                break;
            case 3:
                // Two bombs times two, three or four; the offer's amount is then set to 0.
                Assert.Contains(info.boomNum - booms, new[] { 4, 6, 8 });
                Assert.Equal(0, alerts.minNum);
                break;
            case -3:
                Assert.Equal(booms + 2, info.boomNum);
                break;
            case 4 or -4:
                Assert.Equal(gold + (type > 0 ? 600 : 300), info.gold);
                break;
            case 5 or -5:
                // a spin started, paying its segment five or two times
                Assert.True(alerts.truning, reward);
                // The end angle holds the spin's full turns plus the segment's own angle, so
                // taking off the turns and dividing by the width of one segment gives its index in
                // rewardList.
                int segment = ((int)alerts.endRotation - AlertMgr.SpinTurnsDegrees) / AlertMgr.SegmentDegrees;
                Assert.Equal(alerts.rewardList[segment] * (type > 0 ? 5 : 2), alerts.turnEndGold);
                break;
            default:
                Assert.Equal((gold, booms, continues, 2, 80), (info.gold, info.boomNum, info.continueNum, alerts.minNum, alerts.turnEndGold));
                Assert.Equal(0, f.View.lastGetFreeGold);
                break;
        }
    }

    [Fact]
    public void A_second_outcome_within_the_delay_replaces_the_first_and_starts_the_delay_again()
    {
        using var f = new ScreenFixture(1);
        var alerts = AlertMgr.inst;
        f.Board(ScreenFixture.FullBoard);
        alerts.itemIndex = 0;
        alerts.minNum = 2;
        int booms = f.Info.boomNum;

        f.View.DoWatchAdEnd(3);
        f.Game.RunFor(0.2);
        f.View.DoWatchAdEnd(-1);
        // By now 0.65 s have passed since the first outcome but only 0.45 s since the second, so
        // silence here shows that the delay began again.
        f.Game.RunFor(0.45);
        Assert.Empty(f.Game.AdvertEndEvents);
        f.Game.RunFor(0.1);

        Assert.Equal(new[] { -1 }, f.Game.AdvertEndEvents);
        Assert.Equal(0, SaveMgr.GetIntance().allWatchAdNum);
        Assert.Equal(booms, f.Info.boomNum);
        // The offer is still whole and no bombs were added, so the replaced outcome was dropped,
        // not merely postponed.
        Assert.Equal(2, alerts.minNum);
        // the -1 gave the countdown up: the game ends after its closing
        f.Game.RunFor(0.75);
        Assert.Equal(0, f.Info.GridPropList.Count(g => g.num > 0));
    }

    [Fact]
    public void A_reward_on_its_way_holds_a_leave_until_it_has_landed_on_its_game()
    {
        using var f = new ScreenFixture(1);
        var alerts = AlertMgr.inst;
        // Item 2 is counted in changeNum, and type -3 grants the offer once, so 3 are expected.
        alerts.itemIndex = 2;
        alerts.minNum = 3;
        int changes = f.Info.changeNum;
        f.View.DoWatchAdEnd(-3);
        f.Game.PauseAndLeave();
        // Half of the delay has passed and the reward is still on its way, so the leave must not
        // have happened yet.
        f.Game.RunFor(0.25);
        Assert.True(f.View.InGameState());
        Assert.True(f.Game.Host.RunUntil(() => !f.View.InGameState(), 1));
        Assert.Equal(changes + 3, f.Info.changeNum);
        // The reward must be in the save of mode 1 as well, not only in memory, once the main menu
        // is reached.
        Assert.Equal(changes + 3, f.Game.Prefs.GetInt("ChangeNum_1"));
    }
}
