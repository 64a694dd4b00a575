/*
 * Checks the item shop by clicking its buttons and comparing the row, the purse, the store and the
 * log afterwards. Most tests seed a store through Boot, show the panel with Open, buy with
 * ClickBuy and read the outcome with Shown, ShopGold and LastTip; the row helpers need the list
 * that AlertMgr.inst holds, so they come after the boot. Effects are numbered from 1, but both
 * their place in the list and their key in the store count from 0, so effect 5 is child 4 and is
 * saved as \"item_4\".
 */
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Dialogs;

/// <summary>The item shop played through the pointer: its rows, purchases with and without the gold, the top
/// level, the ad shield's upgrade, damaged levels and a buy button that carries no effect.</summary>
public sealed class ShopPanelTests
{
    /// <summary>
    /// One fixed instant serves both as the harness's start time and as the source of the saved day
    /// number. The two must agree, or the boot would meet a day not yet counted.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The game booted on a store that holds <paramref name="saved"/>, on a day already counted whose
    /// effect is effect 2 (so that effect 1's rate is its bought one).</summary>
    internal static GameBootHarness Boot(params (string Key, int Value)[] saved) => Boot([], saved);

    /// <summary>The same, with the program's options <paramref name="args"/> (the adverts' readiness, say).</summary>
    internal static GameBootHarness Boot(string[] args, params (string Key, int Value)[] saved)
    {
        var prefs = new MemoryPrefStore();
        prefs.SetInt("day", SaveMgr.DayNumber(Noon));
        prefs.SetInt("allLoginNum", 1);
        prefs.SetInt("firstEnter", 2);
        // Written after the defaults above, so a test can replace one of them by passing the same
        // key.
        foreach (var (key, value) in saved) prefs.SetInt(key, value);
        return new GameBootHarness(prefs, utcAtStart: Noon, args: args);
    }

    /// <summary>Opens the shop with the menu's button.</summary>
    internal static void Open(GameBootHarness game)
    {
        // Goes through the menu's button, so the menu must be showing and clickable when this is
        // called.
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/researchBtn"));
        Assert.Equal(AlertMgr.PageShop, AlertMgr.inst.ShownPage);
        // Gives the panel 0.4 s after it appears, before the caller starts clicking in it.
        game.RunFor(0.4);
    }

    /// <summary>
    /// Takes the effect's number from 1 to 12, so effect 1 is child 0. The order of the children is
    /// therefore part of what these tests rely on.
    /// </summary>
    private static UIComponent Row(int id) => (UIComponent)AlertMgr.inst.shopList!.GetChildAt(id - 1);

    private static UIButton Buy(int id) => Row(id).GetButton("buyBtn");

    /// <summary>A row as the player reads it: the level, whether the buy button shows, the price on it.</summary>
    private static (string Lv, bool Buyable, string Price) Shown(int id)
    {
        // The title is read even when the button is hidden, so callers testing the top level
        // compare just the level and the visibility.
        var row = Row(id);
        var buy = row.GetButton("buyBtn");
        return (row.GetText("lvTxt").Text, buy.Visible, buy.Title);
    }

    /// <summary>Clicks a row's buy button, scrolling the list so that it shows.</summary>
    private static void ClickBuy(GameBootHarness game, int id)
    {
        var list = AlertMgr.inst.shopList!;
        // A click lands by position on the screen, so a row outside the visible part of the list
        // would be missed. Scrolling to the row's own Y brings it into view first.
        list.ScrollY = Row(id).Y;
        game.Click(Buy(id));
    }

    /// <summary>
    /// Needs at least one tip to have been shown; on an empty list the index throws.
    /// </summary>
    private static string LastTip(GameBootHarness game) => game.Tips[^1];

    private static string ShopGold() => AlertMgr.inst.shopCom!.GetText("shopGoldCom/goldTxt").Text;

    [Fact]
    public void Opening_shows_every_effect_with_its_icon_description_level_price_and_flame_in_the_players_language()
    {
        using var game = Boot(("TotalGold", 1234), ("item_4", 3));
        Open(game);
        var content = AlertMgr.inst.shopCom!;
        Assert.Equal("Upgrade", content.GetText("title").Text);
        Assert.Equal("Watch ads, get free gold coins", content.GetText("goldAdCom/priceTxt").Text);
        Assert.Equal("Free", content.GetButton("goldAdCom/getBtn").Title);
        Assert.Equal("1234", ShopGold());
        Assert.Contains("Alert 0.7", game.Sounds.Played());

        // Message numbers of the descriptions, indexed by effect number less one. They are not one
        // continuous run: effect 6 has 23 and effect 7 has 59.
        int[] descriptions = { 18, 19, 20, 21, 22, 23, 59, 60, 61, 62, 72, 82 };
        // These are effect numbers, not indexes, and are compared with id directly.
        int[] hot = { 2, 5, 10, 12 };
        Assert.Equal(12, AlertMgr.inst.shopList!.NumItems);
        for (int id = 1; id <= 12; id++)
        {
            var row = Row(id);
            Assert.Equal(GameView.Url("item_" + id), row.GetLoader("icon").Url);
            Assert.Equal(Language.Inst.GetStr(descriptions[id - 1]), row.GetText("priceTxt").Text);
            Assert.Equal(hot.Contains(id), row.GetChild("hotFlag").Visible);
            Assert.False(row.GetMovieClip("upEffect").Visible);
        }
        // The price is that of the next level to buy, so at level 0 it is the cost of level 1.
        Assert.Equal(("Lv.0", true, "500"), Shown(1));
        Assert.Equal(("Lv.0", true, "10000"), Shown(6));
        // effect 5 with three levels bought offers the fourth
        Assert.Equal(("Lv.3", true, "8000"), Shown(5));
    }

    [Fact]
    public void Opening_in_Russian_shows_the_shop_in_Russian()
    {
        var prefs = new MemoryPrefStore();
        prefs.SetInt("day", SaveMgr.DayNumber(Noon));
        prefs.SetInt("allLoginNum", 1);
        using var game = new GameBootHarness(prefs, utcAtStart: Noon, args: ["--lang", "ru"]);
        // Opened directly, without the menu, as this test just reads texts and clicks nothing.
        AlertMgr.inst.ShowShopPanel();
        var content = AlertMgr.inst.shopCom!;
        Assert.Equal(Language.Inst.GetStr(12), content.GetText("title").Text);
        Assert.Equal(Language.Inst.GetStr(15), content.GetButton("goldAdCom/getBtn").Title);
        Assert.Equal(Language.Inst.GetStr(18), Row(1).GetText("priceTxt").Text);
        // The comparisons above would also pass if the panel and GetStr both fell back to English.
        // Requiring a Cyrillic letter rules that out.
        Assert.Matches(@"\p{IsCyrillic}", content.GetText("title").Text);
    }

    // gold, then what the row, the purse, the tip, the sound and the saved level show after one click on
    // effect 1 at level 0 (500 gold)
    public static TheoryData<int, string, string, int, int, string, string> FirstLevelOfEffect1 => new()
    {
        { 500, "Lv.1", "1000", 0, 1, "Congratulations, level up!", "UpdateSuc" },
        { 499, "Lv.0", "500", 499, 0, "Insufficient gold coins", "DiceBack" },
    };

    /// <summary>
    /// The two rows sit on either side of the price: 500 gold is exactly enough and leaves 0, while
    /// 499 is one short and must change nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstLevelOfEffect1))]
    public void Buying_a_level_takes_its_gold_only_when_the_purse_holds_it(int gold, string lv, string price, int goldAfter,
        int saved, string tip, string sound)
    {
        using var game = Boot(("TotalGold", gold));
        Open(game);
        // Opening the shop plays a sound of its own, so the record is emptied before the purchase.
        game.Sounds.Clear();

        ClickBuy(game, 1);
        Assert.Equal((lv, true, price), Shown(1));
        Assert.Equal(goldAfter, game.Info.gold);
        Assert.Equal(goldAfter, game.Prefs.GetInt("TotalGold"));
        Assert.Equal(goldAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), ShopGold());
        Assert.Equal(saved, game.Prefs.GetInt("item_0"));
        // The rate drops from 30 to 27 with the first level. This can be read plainly because Boot
        // picks a day whose effect is not effect 1.
        Assert.Equal(saved == 1 ? 27 : 30, ItemMgr.GetIntance().GemRate);
        Assert.Equal(tip, LastTip(game));
        // Keeps the two outcome sounds and ignores others, such as a click. Comparing with a list
        // of one shows that the right sound played once and the other did not play.
        Assert.Equal([sound + " 0.7"], game.Sounds.Played().Where(p => p.StartsWith("UpdateSuc ", StringComparison.Ordinal) || p.StartsWith("DiceBack ", StringComparison.Ordinal)));
        Assert.Equal(saved == 1, Row(1).GetMovieClip("upEffect").Visible);
    }

    [Fact]
    public void The_upgrade_sparkle_plays_once_over_the_row_and_hides_again()
    {
        // Enough gold for both purchases of effect 3 made below.
        using var game = Boot(("TotalGold", 5000));
        Open(game);
        ClickBuy(game, 3);
        var up = Row(3).GetMovieClip("upEffect");
        Assert.True(up.Visible);
        Assert.True(up.Playing);
        Assert.Equal(0, up.Frame);
        game.RunFor(0.2);
        Assert.True(up.Frame > 0);

        // By 0.7 s after the purchase the clip has ended, and it must be back at frame 0, ready
        // for the next purchase.
        game.RunFor(0.5);
        Assert.False(up.Visible);
        Assert.False(up.Playing);
        Assert.Equal(0, up.Frame);

        // a second purchase plays it again, and hides it once, not twice
        ClickBuy(game, 3);
        Assert.True(up.Visible && up.Playing);
        // The end handler must not pile up: adding one per purchase without removing the last
        // would leave 2 here.
        Assert.Equal(1, up.OnPlayEnd.Count);
    }

    [Theory]
    [InlineData(1, 80000)]
    [InlineData(6, 220000)]
    [InlineData(10, 100000)]
    public void Buying_the_tenth_level_hides_the_button_and_a_click_there_buys_nothing(int id, int tenth)
    {
        // Starts at level 9 with 1000 gold more than the tenth level costs, so the purchase must
        // leave exactly 1000. For effect 6 that is 221000 - 220000.
        using var game = Boot(("TotalGold", tenth + 1000), ($"item_{id - 1}", 9));
        Open(game);
        Assert.Equal(("Lv.9", true, tenth.ToString(System.Globalization.CultureInfo.InvariantCulture)), Shown(id));

        var where = GameBootHarness.CentreOf(Buy(id));
        ClickBuy(game, id);
        Assert.Equal(("Lv.10", false), (Shown(id).Lv, Shown(id).Buyable));
        Assert.Equal(1000, game.Info.gold);
        Assert.Equal(10, game.Prefs.GetInt($"item_{id - 1}"));

        // Brings the purse to 301000, more than any tenth-level price in the rows, so a refusal
        // afterwards cannot be for lack of gold.
        game.Info.GetGold(300000, null, false);
        game.RunFor(1);
        game.Click(where);
        Assert.Equal(301000, game.Info.gold);
        Assert.Equal(10, game.Prefs.GetInt($"item_{id - 1}"));
    }

    // a saved level, then the row: what a store no game could have written shows as the nearest level
    [Theory]
    [InlineData(15, "Lv.10", false)]
    [InlineData(-2, "Lv.0", true)]
    public void A_damaged_saved_level_shows_and_buys_as_the_nearest_level_there_is(int saved, string lv, bool buyable)
    {
        // \"item_3\" belongs to effect 4, whose row is read below.
        using var game = Boot(("TotalGold", 1000), ("item_3", saved));
        Open(game);
        Assert.Equal((lv, buyable), (Shown(4).Lv, Shown(4).Buyable));
        // Exactly one warning must name the key, so the correction is reported and not repeated at
        // each read.
        Assert.Single(Engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("\"item_3\"", StringComparison.Ordinal));

        ClickBuy(game, 4);
        // From -2 the level counts as 0, so the purchase costs 500 and stores 1, not -1. From 15
        // it counts as 10, the top, and the click takes nothing.
        Assert.Equal(buyable ? 500 : 1000, game.Info.gold);
        Assert.Equal(buyable ? "Lv.1" : "Lv.10", Shown(4).Lv);
        if (buyable) Assert.Equal(1, game.Prefs.GetInt("item_3"));
    }

    [Theory]
    [InlineData("free gold")]
    [InlineData("wheel")]
    public void Raising_the_ad_shield_lets_the_next_shielded_advert_through_unseen_once(string request)
    {
        // Exactly the price of effect 6's first level. The purse is then 0, so any gold found
        // later is the advert's reward.
        using var game = Boot(("TotalGold", 10000));
        Open(game);
        var rates = ItemMgr.GetIntance();
        ClickBuy(game, 6);
        // The purchase sets a one-time bonus of 1000 beside the lasting rate of 20. The bonus is
        // what the next request uses up, as the check for 0 below shows.
        Assert.Equal(1000, rates.AddInterAdRate);
        Assert.Equal(20, rates.InterAdRate);
        Assert.Equal(0, game.Info.gold);

        // the request is skipped by the shield, which says so and is spent; its reward comes as if watched
        if (request == "wheel")
        {
            AlertMgr.inst.ShowTurnTablePanel();
            game.RunFor(0.4);
            game.Click(AlertMgr.inst.adStartBtn!);
        }
        else game.Click(AlertMgr.inst.shopCom!.GetButton("goldAdCom/getBtn"));
        Assert.Equal(0, game.AdvertsShown);
        Assert.Null(game.Ads.Showing);
        Assert.Equal(0, rates.AddInterAdRate);
        Assert.Equal(GameBootHarness.TipOf(MessageId.AdShieldActivated), LastTip(game));
        game.RunFor(0.6);
        // The skipped advert still counts as a watched one in the saved total.
        Assert.Equal(1, SaveMgr.GetIntance().allWatchAdNum);
        if (request == "wheel")
        {
            Assert.True(AlertMgr.inst.truning);
            // The prize is five times an entry of rewardList. The remainder is checked first
            // because integer division would hide it: 52 / 5 also gives 10.
            Assert.Equal(0, AlertMgr.inst.turnEndGold % 5);
            Assert.Contains(AlertMgr.inst.turnEndGold / 5, AlertMgr.inst.rewardList);
        }
        else Assert.Equal(game.Info.CulAdGold(), game.Info.gold);
    }

    /// <summary>
    /// 0 and 13 lie just outside the effects 1 to 12, \"six\" is of the wrong type, and null is no
    /// data at all.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData("six")]
    [InlineData(null)]
    public void A_buy_button_that_carries_no_effect_buys_nothing_and_says_so_in_the_log(object? data)
    {
        // Plenty of gold, so the purse cannot be the reason that nothing is bought.
        using var game = Boot(("TotalGold", 90000));
        Open(game);
        // Announced before the click, since the error is logged while the click is handled.
        game.ExpectError("AlertMgr.UpdateItem");
        var buy = Buy(2);
        // Replaced after the shop has opened, when the row already exists with its usual data.
        buy.Data = data;
        ClickBuy(game, 2);
        Assert.Equal(90000, game.Info.gold);
        // Checks the keys of all twelve effects, so a level credited to a neighbouring effect
        // would be noticed too.
        Assert.All(Enumerable.Range(0, 12), i => Assert.Equal(0, game.Prefs.GetInt($"item_{i}")));
        Assert.Contains(game.LoggedErrors, e => e.Contains("AlertMgr.UpdateItem", StringComparison.Ordinal));
    }

    [Fact]
    public void The_menus_shop_button_opens_the_shop_and_its_close_button_or_Escape_closes_it()
    {
        using var game = Boot();
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/researchBtn"));
        Assert.Equal(AlertMgr.PageShop, AlertMgr.inst.ShownPage);
        game.RunFor(0.4);
        game.Click(AlertMgr.inst.shopCom!.GetButton("closeBtn"));
        // The page is read after 0.4 s, which leaves time for the panel to close.
        game.RunFor(0.4);
        Assert.Equal(AlertMgr.PageNone, AlertMgr.inst.ShownPage);

        Open(game);
        game.Key(UIKey.Escape);
        game.RunFor(0.4);
        Assert.Equal(AlertMgr.PageNone, AlertMgr.inst.ShownPage);
    }
}
