using Tumblow.Platform.UI;

namespace Tumblow.Tests.Dialogs;

/// <summary>The gold counter of the two panels that have one, the item shop and the achievements: a gain flies
/// its coins in, a spend shows at once, and a change while another dialog is up touches neither.</summary>
public sealed class PanelGoldTests
{
    public static TheoryData<int> PanelsWithGold => new() { AlertMgr.PageShop, AlertMgr.PageAchi };

    private static UIComponent Counter(int page) =>
        (page == AlertMgr.PageShop ? AlertMgr.inst.shopCom! : AlertMgr.inst.achiCom!).GetCom("shopGoldCom");

    /// <summary>Opens the panel of <paramref name="page"/> with its button on the menu.</summary>
    private static void Open(GameBootHarness game, int page)
    {
        string button = page == AlertMgr.PageAchi ? "achievementBtn" : "researchBtn";
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/" + button));
        Assert.Equal(page, AlertMgr.inst.ShownPage);
        game.RunFor(0.4);
    }

    [Theory]
    [MemberData(nameof(PanelsWithGold))]
    public void Two_gold_gains_while_the_panel_is_open_fly_the_coins_once_and_end_on_the_last_amount(int page)
    {
        using var game = ShopPanelTests.Boot(("TotalGold", 40));
        Open(game, page);
        var counter = Counter(page);
        var goldTxt = counter.GetText("goldTxt");
        var coins = counter.GetTransition("t0");
        Assert.Equal("40", goldTxt.Text);

        game.Info.GetGold(100, null, false);
        Assert.True(coins.Playing);
        game.RunFor(0.3);
        game.Info.GetGold(250, null, false);
        Assert.Equal("40", goldTxt.Text);

        // the one flight ends 0.85 s after the first gain, not after the second
        game.RunFor(0.6);
        Assert.False(coins.Playing);
        Assert.Equal("390", goldTxt.Text);
    }

    [Theory]
    [MemberData(nameof(PanelsWithGold))]
    public void A_spend_shows_at_once_and_a_gold_change_behind_another_dialog_leaves_the_counter_alone(int page)
    {
        using var game = ShopPanelTests.Boot(("TotalGold", 500));
        Open(game, page);
        var goldTxt = Counter(page).GetText("goldTxt");
        var coins = Counter(page).GetTransition("t0");
        game.Info.GetGold(-120, null, false);
        Assert.Equal("380", goldTxt.Text);
        Assert.False(coins.Playing);

        AlertMgr.inst.OpenPanel(AlertMgr.PagePause, AlertMgr.inst.pausePanel!);
        game.Info.GetGold(1000, null, false);
        Assert.False(coins.Playing);
        game.RunFor(1);
        Assert.Equal("380", goldTxt.Text);
        // nor the other panel's counter
        Assert.Equal("0", Counter(page == AlertMgr.PageShop ? AlertMgr.PageAchi : AlertMgr.PageShop).GetText("goldTxt").Text);
    }
}
