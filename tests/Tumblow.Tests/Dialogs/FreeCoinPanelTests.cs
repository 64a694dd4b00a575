/*
 * Boots the game screen for each test, puts the level, advert count or last-gold stamp in place,
 * opens the panel with ShowNormalPanel and reads the outcome from the AlertMgr singleton. Set-up
 * has to come before the opening or the click that reads it. The two click tests run the clock 0.4
 * s between opening and clicking, then follow either the advert path to its gold or the refusal to
 * its closing animation.
 */
using Tumblow.Tests.Screen;

namespace Tumblow.Tests.Dialogs;

/// <summary>The free-coin panel on the real package: it offers the advert gold of the player's level, and
/// hands over to the advert, or closes when the last free gold is too recent.</summary>
public sealed class FreeCoinPanelTests
{
    private static AlertMgr Alerts => AlertMgr.inst;

    [Theory]
    [InlineData(0, 77)]
    [InlineData(1, 87)]
    [InlineData(2, 77)]
    public void It_shows_the_advert_gold_of_the_level_and_one_of_two_hints_by_the_adverts_asked_for(int adverts, int hint)
    {
        using var f = new ScreenFixture(1);
        f.Info.lv = 25;
        // The count is set before the panel opens because the hint is chosen at the opening: 0 and
        // 2 give text 77, 1 gives text 87.
        Alerts.adIndex = adverts;
        Alerts.ShowNormalPanel();

        Assert.Equal(AlertMgr.PageNormal, Alerts.ShownPage);
        Assert.Equal("Free Coins", Alerts.normalCom!.GetText("bg/title").Text);
        Assert.Equal(Language.Inst.GetStr(hint), Alerts.normalCom.GetText("desc").Text);
        Assert.Equal("+425", Alerts.adTwoBtn.Title);
        Assert.Equal(1, PlayedSounds.Current.Count("Alert"));
    }

    [Fact]
    public void Its_button_hands_over_to_the_advert_and_the_gold_comes_with_the_advert()
    {
        using var f = new ScreenFixture(1);
        ItemMgr.GetIntance().InterAdRate = -1;
        int gold = f.Info.gold;
        Alerts.ShowNormalPanel();
        f.Game.RunFor(0.4);

        f.Game.Click(Alerts.adTwoBtn);
        Assert.Equal(0, Alerts.ShownPage);
        Assert.Equal(1, f.Game.AdvertsShown);
        Assert.Equal(2, AdsMananger.inst.GiveType);
        // The click alone counts the advert, before it is watched; by the rows above, a count of 1
        // makes the next opening show hint 87.
        Assert.Equal(1, Alerts.adIndex);
        f.Game.CloseAdvert(watched: true);
        f.Game.RunFor(0.6);
        // The gold is paid only after the advert has been closed as watched, and the same payment
        // stamps lastGetFreeGold.
        Assert.Equal(gold + f.Info.CulAdGold(), f.Info.gold);
        Assert.Equal(AdsMananger.inst.GetTimeStamp(), f.View.lastGetFreeGold);
    }

    [Fact]
    public void Within_six_seconds_of_the_last_free_gold_it_tells_the_player_to_wait_and_closes()
    {
        using var f = new ScreenFixture(1);
        // Five seconds ago lies inside the six-second wait, so the click must be refused.
        f.View.lastGetFreeGold = AdsMananger.inst.GetTimeStamp() - 5;
        Alerts.ShowNormalPanel();
        f.Game.RunFor(0.4);

        f.Game.Click(Alerts.adTwoBtn);
        Assert.True(Alerts.normalPanel!.GetTransition("t1").Playing);
        Assert.Equal(0, f.Game.AdvertsShown);
        var tips = f.View.contentPane.GetList("tipList");
        // The newest tip is the last child of the list.
        Assert.Equal(Language.Inst.GetStr(66), ((Platform.UI.UIComponent)tips.GetChildAt(tips.NumChildren - 1)).GetText("title").Text);
        f.Game.RunFor(0.3);
        Assert.Equal(0, Alerts.ShownPage);
    }
}
