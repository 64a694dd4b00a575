/*
 * Checks how the shop's twelve rates follow from the levels saved under "item_" keys and from the
 * one effect that the login count picks for the day, and checks the tables behind them. Each test
 * opens a harness and calls StartRules before it touches ItemMgr or Shop. The rate tests then go
 * through Fresh, whose inputs travel by shared state, the prefs and SaveMgr, rather than by
 * arguments to ItemMgr.
 */
namespace Tumblow.Tests.Progression;

public class ItemMgrTests
{
    /// <summary>
    /// The saved levels and the login count have to be in place before DealDayEffect, which settles
    /// the day's effect. The index is zero-based while table ids start at 1, so (0, 4) stores
    /// "item_0" = 4 and concerns ItemID 1.
    /// </summary>
    private static ItemMgr Fresh(int allLoginNum, params (int index, int level)[] saved)
    {
        foreach (var (index, level) in saved) Engine.Prefs.SetInt("item_" + index, level);
        SaveMgr.GetIntance().allLoginNum = allLoginNum;
        var mgr = ItemMgr.GetIntance();
        mgr.DealDayEffect();
        return mgr;
    }

    [Fact]
    public void AFreshInstallHasTheBaseRatesAndTheDaysEffect()
    {
        using var h = new GameHarness();
        h.StartRules();
        var mgr = Fresh(1);
        Assert.Equal(2, mgr.dayEffectIndex);
        Assert.Equal(30, mgr.GemRate);
        Assert.Equal(300, mgr.MultiBoomRate);
        // Login count 1 gives effect 2, which belongs to index 1, MultiBoomRate. That rate and
        // GemRate, which is 30 with nothing bought, are therefore left out of the zeros.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
            new[] { mgr.SingleRate, mgr.SameRate, mgr.ContinueSubNum, mgr.InterAdRate, mgr.AddCombineScore, mgr.AddEndGold,
                mgr.AddEndExp, mgr.AddComboScore, mgr.MultiWindRate, mgr.AddRecovEnegy });
    }

    /// <summary>
    /// For example, login count 12 gives effect 1 with a gem value of 15: level 8 is worth 13 and
    /// wins, level 6 does not. Login count 5 gives effect 6, so the gem rate then rests on the
    /// level alone.
    /// </summary>
    [Theory]
    // effect 1: the smaller of the bought and the daily value wins
    [InlineData(0, 6, 12, 15)]
    [InlineData(0, 8, 12, 13)]
    [InlineData(0, 8, 5, 13)]
    [InlineData(0, 0, 12, 15)]
    // the other effects: the larger wins
    [InlineData(7, 3, 7, 1500)]
    [InlineData(7, 6, 7, 1800)]
    [InlineData(7, 6, 3, 1800)]
    [InlineData(4, 2, 4, 5)]
    [InlineData(4, 7, 4, 7)]
    // a level above the table (an edited store) counts as the top level, one below 0 as level 0
    [InlineData(9, 15, 0, 3000)]
    [InlineData(0, 15, 5, 9)]
    [InlineData(2, -3, 5, 0)]
    public void RatesComeFromTheBoughtLevelAndTheDaysEffect(int index, int level, int allLoginNum, int rate)
    {
        using var h = new GameHarness();
        h.StartRules();
        var mgr = Fresh(allLoginNum, (index, level));
        // The position in this array is the item index, one less than the effect number, so
        // reordering it would test the wrong rate.
        int[] rates =
        {
            mgr.GemRate, mgr.MultiBoomRate, mgr.SingleRate, mgr.SameRate, mgr.ContinueSubNum, mgr.InterAdRate,
            mgr.AddCombineScore, mgr.AddEndGold, mgr.AddEndExp, mgr.AddComboScore, mgr.MultiWindRate, mgr.AddRecovEnegy,
        };
        Assert.Equal(rate, rates[index]);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(10, 11)]
    [InlineData(11, 12)]
    [InlineData(12, 1)]
    [InlineData(13, 2)]
    [InlineData(24, 1)]
    public void TheDaysEffectCyclesThroughTheTwelveEffects(int allLoginNum, int effect)
    {
        using var h = new GameHarness();
        h.StartRules();
        var mgr = Fresh(allLoginNum);
        // The effect is the login count modulo 12, plus 1: 11 gives 12, and 12 wraps to 1.
        Assert.Equal(effect, mgr.dayEffectIndex);
        Assert.Equal(effect, Shop.GetDayShopCfg().ShopID);
    }

    [Fact]
    public void RaisingALevelSavesItAndRecomputesTheRate()
    {
        using var h = new GameHarness();
        h.StartRules();
        // Login count 6 gives effect 7, so neither index 0 nor index 5 has a daily value that
        // could hide the change of level.
        var mgr = Fresh(6, (0, 4));
        Assert.Equal(21, mgr.GemRate);
        Assert.Equal(5, mgr.UpdateItemLv(0));
        Assert.Equal(5, h.Prefs.GetInt("item_0"));
        Assert.Equal(19, mgr.GemRate);
        Assert.Equal(5, mgr.GetItemLv(0));

        Assert.Equal(1, mgr.UpdateItemLv(5));
        Assert.Equal(20, mgr.InterAdRate);
    }

    [Fact]
    public void TheDaysGemValueBeatsAWeakerLevel()
    {
        using var h = new GameHarness();
        h.StartRules();
        var mgr = Fresh(0, (0, 4));
        Assert.Equal(15, mgr.GemRate);
        // Level 5 would give 19, still weaker than the day's 15, so the purchase leaves the rate
        // as it was.
        mgr.UpdateItemLv(0);
        Assert.Equal(15, mgr.GemRate);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 11)]
    [InlineData(13, 1)]
    public void ThereIsNoRowOutsideTheTable(int id, int lv)
    {
        using var h = new GameHarness();
        h.StartRules();
        Assert.Null(Shop.GetOneLvItemCfg(id, lv));
    }

    [Theory]
    [InlineData(1, 1, 500, 27)]
    [InlineData(1, 10, 80000, 9)]
    [InlineData(6, 10, 220000, 200)]
    [InlineData(7, 5, 15000, 10)]
    [InlineData(10, 8, 50000, 1800)]
    [InlineData(10, 9, 80000, 2400)]
    [InlineData(5, 9, 50000, 9)]
    [InlineData(11, 9, 60000, 400)]
    [InlineData(4, 10, 80000, 550)]
    [InlineData(2, 10, 80000, 600)]
    public void TheUpgradeTableHoldsItsCostsAndRates(int id, int lv, int cost, int param)
    {
        using var h = new GameHarness();
        h.StartRules();
        var row = Shop.GetOneLvItemCfg(id, lv)!;
        Assert.Equal((id, lv, cost, param), (row.ItemID, row.Lv, row.GoldCost, row.Param));
        Assert.Equal(120, Shop.ItemList.Count);
        // Rows lie in blocks of ten levels per item, so item 7 at level 5 is at index 6 * 10 + 4 =
        // 64.
        Assert.Equal(Shop.ItemList[(id - 1) * 10 + lv - 1], row);
    }

    [Fact]
    public void TheShopListsTwelveEntriesInOrder()
    {
        using var h = new GameHarness();
        h.StartRules();
        Assert.Equal(12, Shop.ShopItemNum());
        Assert.Equal(Enumerable.Range(1, 12), Shop.ShopList.Select(i => i.ShopID));
        Assert.Equal(new[] { 18, 19, 20, 21, 22, 23, 59, 60, 61, 62, 72, 82 }, Shop.ShopList.Select(i => i.Name));
        Assert.Equal(new[] { 2, 5, 10, 12 }, Shop.ShopList.Where(i => i.Hot == 1).Select(i => i.ShopID));
        // The argument is a zero-based position, not a ShopID, so 5 returns the sixth entry.
        Assert.Equal(6, Shop.GetOneShopCfg(5).ShopID);
    }

    [Fact]
    public void BuildingTheTablesTwiceDoesNotDoubleThem()
    {
        using var h = new GameHarness();
        h.StartRules();
        h.StartRules();
        Assert.Equal(120, Shop.ItemList.Count);
        Assert.Equal(100, Level.LevelList.Count);
    }
}
