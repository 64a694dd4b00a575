using Tumblow.Platform.UI;
using Tumblow.Tests.Screen;

namespace Tumblow.Tests.Dialogs;

/// <summary>The item offer on the real package: queued offers merge, the scheduler opens one at a time, the
/// three buttons grant the base amount or a multiple of it, and an offer never costs another dialog its
/// answer.</summary>
public sealed class ItemOfferTests
{
    private static AlertMgr Alerts => AlertMgr.inst;

    private static UIComponent Content => Alerts.boomCon!;

    private static int Stock(GameInfo info, int item) => item switch
    {
        0 => info.boomNum,
        1 => info.transferNum,
        _ => info.changeNum,
    };

    /// <summary>Runs the scheduler until the queued offer is on screen and its opening animation has run (in the
    /// first six seconds of a run no offer opens: they count as six ticks after an advert reward).</summary>
    private static void WaitForOffer(ScreenFixture f)
    {
        Assert.True(f.Game.Host.RunUntil(() => Alerts.ShownPage == AlertMgr.PageBoom, 8), "the offer did not open");
        f.Game.RunFor(0.35);
    }

    /// <summary>Queues an offer as the rules do: a combo with its praise, a big die with the value reached.</summary>
    private static void Queue(int size)
    {
        bool die = size >= AlertMgr.BigDieOffer;
        string tip = die ? $"Congratulations, you have merged to {size - 100}" : "Wonderful merger";
        Alerts.ReadyToShowBoom(size, tip, -1, die ? size - 100 : 0);
    }

    // sizes queued before the offer opens; then its base amount, the two titles, its text and the die shown
    // (0 for the offered item's picture)
    [Theory]
    [InlineData(new[] { 5, 4 }, 5, "+5", "+10~20", "Wonderful merger", 0)]
    [InlineData(new[] { 5, 2 }, 3, "+3", "+6~12", "Wonderful merger", 0)]
    [InlineData(new[] { 2 }, 1, "+1", "+2~4", "Wonderful merger", 0)]
    [InlineData(new[] { 108 }, 1, "+1", "+2~4", "Congratulations, you have merged to 8", 8)]
    [InlineData(new[] { 111 }, 4, "+4", "+8~16", "Congratulations, you have merged to 11", 11)]
    // a merged offer keeps the kind of the first; the highest die reached names it
    [InlineData(new[] { 111, 3 }, 5, "+5", "+10~20", "Congratulations, you have merged to 11", 11)]
    [InlineData(new[] { 3, 111 }, 5, "+5", "+10~20", "Congratulations, you have merged to 11", 0)]
    // a combo offer that grows past 107 stays a combo offer
    [InlineData(new[] { 100, 20 }, 105, "+105", "+210~420", "Wonderful merger", 0)]
    public void Offers_queued_together_open_once_with_the_sum_of_their_base_amounts(int[] sizes, int baseAmount, string plain,
        string advert, string text, int die)
    {
        using var f = new ScreenFixture(1);
        foreach (int size in sizes) Queue(size);
        WaitForOffer(f);

        Assert.Equal(baseAmount, Alerts.minNum);
        Assert.Equal(plain, Alerts.normalGetBtn!.Title);
        Assert.Equal(advert, Alerts.adGetBtn!.Title);
        Assert.Equal(text, Content.GetText("desc").Text);
        Assert.Equal("Combo Reward", Content.GetText("bg/title").Text);
        Assert.Equal(die > 0 ? 1 : 0, Content.GetController("c1").SelectedIndex);
        string icon = die > 0 ? die.ToString(System.Globalization.CultureInfo.InvariantCulture) : Alerts.boomPanelItemArr[Alerts.itemIndex];
        Assert.Equal("ui://MainWnd/" + icon, Content.GetLoader("icon").Url);
        // both buttons show the item offered; the plain one has no advert mark
        Assert.Equal(Alerts.itemIndex, Alerts.adGetBtn.GetController("c1").SelectedIndex);
        Assert.Equal(Alerts.itemIndex, Alerts.normalGetBtn.GetController("c1").SelectedIndex);
        Assert.False(Alerts.normalGetBtn.GetChild("n3").Visible);
        Assert.True(Alerts.adGetBtn.GetChild("n3").Visible);
        Assert.Null(Alerts.PendingOffer);
    }

    public static TheoryData<string> ClaimButtons => new() { "getBtn", "bg/close" };

    [Theory]
    [MemberData(nameof(ClaimButtons))]
    public void The_plain_button_and_the_close_button_grant_the_base_amount_once(string button)
    {
        using var f = new ScreenFixture(1);
        Alerts.ReadyToShowBoom(6, "", 2, 0);
        WaitForOffer(f);
        int before = f.Info.changeNum;

        // a second click lands while the offer closes
        f.Game.Click(Content.GetChild(button));
        f.Game.Click(Content.GetChild(button));
        f.Game.RunFor(0.3);

        Assert.Equal(0, Alerts.ShownPage);
        Assert.Equal(before + 4, f.Info.changeNum);
        Assert.Equal(before + 4, f.Game.Prefs.GetInt("ChangeNum_1"));
        Assert.Equal(0, Alerts.minNum);
    }

    [Fact]
    public void The_advert_button_grants_a_multiple_half_a_second_later_and_the_next_offer_waits_six_ticks()
    {
        using var f = new ScreenFixture(1);
        Alerts.ReadyToShowBoom(5, "", 0, 0);
        WaitForOffer(f);
        int before = f.Info.boomNum;
        f.Game.Click(Alerts.adGetBtn!);
        f.Game.RunFor(0.4);
        Assert.Equal(before, f.Info.boomNum);
        Assert.Equal(3, Alerts.minNum);
        f.Game.RunFor(0.15);
        Assert.InRange(f.Info.boomNum - before, 6, 12);
        Assert.Equal(0, Alerts.minNum);
        Assert.Equal(1, SaveMgr.GetIntance().allWatchAdNum);
        Assert.Equal(new[] { 3 }, f.Game.AdvertEndEvents);
        int rewardTick = Alerts.lastGetAdRewardTick;
        Assert.Equal(Alerts.timeTick, rewardTick);

        Alerts.ReadyToShowBoom(3, "", -1, 0);
        Assert.True(f.Game.Host.RunUntil(() => Alerts.ShownPage == AlertMgr.PageBoom, 10));
        Assert.Equal(rewardTick + AlertMgr.TicksAfterAdvertReward, Alerts.timeTick);
    }

    [Fact]
    public void An_offer_queued_while_one_is_showing_waits_until_that_one_is_granted()
    {
        using var f = new ScreenFixture(1);
        Alerts.ReadyToShowBoom(4, "", 1, 0);
        WaitForOffer(f);
        Alerts.ReadyToShowBoom(7, "", 0, 0);
        f.Game.RunFor(4);
        Assert.Equal(2, Alerts.minNum);
        Assert.NotNull(Alerts.PendingOffer);

        f.Game.Click(Alerts.normalGetBtn!);
        Assert.True(f.Game.Host.RunUntil(() => Alerts.ShownPage == 0, 1));
        Assert.Equal(0, Alerts.minNum);
        WaitForOffer(f);
        Assert.Equal(5, Alerts.minNum);
        Assert.Equal(0, Alerts.itemIndex);
    }

    // the draw, and how many times the base amount it pays, in classic mode and in number mode
    [Theory]
    [InlineData(1, 3999, 2)]
    [InlineData(1, 4000, 3)]
    [InlineData(1, 7999, 3)]
    [InlineData(1, 8000, 4)]
    [InlineData(4, 4999, 2)]
    [InlineData(4, 5000, 3)]
    [InlineData(4, 8999, 3)]
    [InlineData(4, 9000, 4)]
    public void A_multiplied_reward_pays_two_three_or_four_times_by_its_draw(int mode, int r, int times)
    {
        using var f = new ScreenFixture(mode);
        Alerts.itemIndex = 1;
        Alerts.minNum = 3;
        int before = f.Info.transferNum;
        Draws.Next(10000, r);
        Alerts.GetItemNum(3, true);
        Assert.Equal(before + 3 * times, f.Info.transferNum);
        Assert.Equal(0, Alerts.minNum);
    }

    [Fact]
    public void A_random_offer_is_a_bomb_a_fifth_of_the_time_and_a_transfer_or_a_change_two_fifths_each()
    {
        var counts = new int[3];
        for (int r = 0; r < 10000; r++) counts[AlertMgr.RandomItem(r)]++;
        Assert.Equal(new[] { 2000, 4000, 4000 }, counts);
    }

    [Fact]
    public void An_unclaimed_offer_under_the_countdown_is_granted_and_no_offer_opens_over_the_countdown()
    {
        using var f = new ScreenFixture(1);
        Alerts.ReadyToShowBoom(6, "", 0, 0);
        WaitForOffer(f);
        int before = f.Info.boomNum;
        f.Board(ScreenFixture.FullBoard);
        f.Info.CheckGameEnd();
        f.Game.RunFor(1.05);

        Assert.Equal(AlertMgr.PageTime, Alerts.ShownPage);
        Assert.Equal(before + 4, f.Info.boomNum);
        Assert.Equal(0, Alerts.minNum);

        Alerts.ReadyToShowBoom(3, "", -1, 0);
        f.Game.RunFor(5);
        Assert.Equal(AlertMgr.PageTime, Alerts.ShownPage);
        Assert.NotNull(Alerts.PendingOffer);
    }

    [Fact]
    public void An_offer_waits_while_the_result_of_a_game_is_decided()
    {
        using var f = new ScreenFixture(1);
        Assert.True(f.Game.Host.RunUntil(() => Alerts.timeTick > AlertMgr.TicksAfterAdvertReward, 8));
        f.Board(ScreenFixture.FullBoard);
        f.Info.SetContinueNum(0);
        f.Info.GetScore(1500, false);
        f.Info.CheckGameEnd();
        f.Game.RunFor(1.05);
        int gold = f.Info.gold;
        Alerts.ReadyToShowBoom(3, "", -1, 0);
        f.Game.RunFor(3);
        Assert.Equal(AlertMgr.PageResult, Alerts.ShownPage);
        Assert.True(f.Info.scoreGold > 0);
        Assert.Equal(gold, f.Info.gold);

        f.Game.Click(Alerts.resultCom!.GetButton("oneBtn"));
        Assert.Equal(gold + f.Info.scoreGold, f.Info.gold);
        WaitForOffer(f);
    }

    [Fact]
    public void An_offer_that_comes_due_while_the_free_coin_panel_closes_stays_up()
    {
        using var f = new ScreenFixture(1);
        Assert.True(f.Game.Host.RunUntil(() => Alerts.timeTick > AlertMgr.TicksAfterAdvertReward, 8));
        Alerts.ShowNormalPanel();
        f.Game.RunFor(0.4);
        Alerts.ReadyToShowBoom(4, "", -1, 0);
        // close the panel a moment before the scheduler's next tick, which comes inside the closing animation
        Assert.True(f.Game.Host.RunUntil(() => f.View.rewardTick == 19, 2));
        Alerts.CloseNormalPanel();
        var closing = Alerts.normalPanel!.GetTransition("t1");
        Assert.True(f.Game.Host.RunUntil(() => Alerts.ShownPage == AlertMgr.PageBoom, 0.15));
        Assert.True(closing.Playing);

        f.Game.RunFor(1);
        Assert.False(closing.Playing);
        Assert.Equal(AlertMgr.PageBoom, Alerts.ShownPage);
        Assert.True(Alerts.boomPanel!.VisibleOnScreen);
        Assert.Equal(2, Alerts.minNum);
    }

    [Fact]
    public void No_offer_opens_on_the_main_menu()
    {
        using var f = new ScreenFixture(1);
        f.Game.PauseAndLeave();
        Assert.True(f.Game.Host.RunUntil(() => !f.View.InGameState(), 2));
        Alerts.ReadyToShowBoom(3, "", -1, 0);
        f.Game.RunFor(3);
        Assert.Equal(0, Alerts.ShownPage);

        f.Game.Click(f.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        WaitForOffer(f);
    }
}
