namespace Tumblow.Tests.Rules;

public class MergeTests
{
    private const string Empty = ". . . . .";

    [Fact]
    public void AFirstMergeOfThreeFivesPaysNineteen()
    {
        using var f = new RulesFixture(screen: true);
        f.Mode(1).Board("5 5 . . .", Empty, Empty, Empty, Empty);
        f.Drop(2, 5);
        Assert.Equal(5 + 19, f.Info.score);
        Assert.Contains("+19 @2", f.PopUps());
        Assert.Equal(6, f.Num(2));
        Assert.True(f.Info.combining);
        Assert.Contains("normal_merge 0.8", f.Sounds.Played());
        // the merge cell pulses for each die it took in
        var pulse = f.View.groundList[2].GetTransition("t0");
        f.Run(0.17);
        Assert.True(pulse.Playing);
        f.Settle();
        Assert.Equal(new[] { ". . 6 . .", Empty, Empty, Empty, Empty }, f.Rows());
        // one merge is no chain: no praise
        Assert.Empty(f.Praise);
        Assert.Equal(0, f.View.goodCon.SelectedIndex);
        Assert.Empty(RulesFixture.PendingOffers());
    }

    [Fact]
    public void TheChainedSixesPaySeventySeven()
    {
        using var f = new RulesFixture(screen: true);
        f.Mode(1).Board("5 5 . 6 6", Empty, Empty, Empty, Empty);
        // a light left on the landing cell goes out when the die lands
        var landing = f.View.groundList[2].Filter!;
        landing.SetBrightness(0.4f);
        f.Drop(2, 5);
        Assert.Equal(24, f.Info.score);
        Assert.Equal(0f, landing.Brightness);
        f.Settle();
        Assert.Equal(24 + 77, f.Info.score);
        Assert.Contains("+24 @2", f.PopUps());
        Assert.Contains("+53 @3+25", f.PopUps());
        Assert.Contains("Merge_combo1 0.6", f.Sounds.Played());
        Assert.Equal(new[] { ". . 7 . .", Empty, Empty, Empty, Empty }, f.Rows());
        Assert.Equal(2, f.Info.combineNum);
        Assert.Equal(new[] { "good 0.4" }, f.Praise);
    }

    [Theory]
    // combo factor raised by 1.5 from the shop: floor(3.5 x 24) + 5 = 89 extra on the second merge
    [InlineData(1500, 0, 24 + 24 + 89)]
    [InlineData(0, 10, 24 + 10 + 24 + 63)]
    public void ShopUpgradesRaiseTheMergePoints(int comboScore, int combineScore, int total)
    {
        using var f = new RulesFixture();
        f.Mode(1).Board("5 5 . 6 6", Empty, Empty, Empty, Empty);
        ItemMgr.GetIntance().AddComboScore = comboScore;
        ItemMgr.GetIntance().AddCombineScore = combineScore;
        f.Drop(2, 5);
        f.Settle();
        Assert.Equal(5 + total - 5, f.Info.score);
    }

    [Theory]
    // four 5s: 4 x 5 + 4 = 24, big-group extra 5 x 1 x 2 + 10 = 20
    [InlineData(1, "5 5 5 . .", Empty, 3, 44, 0)]
    // five 5s: 25 + 4, extra 5 x 2 x 2 + 10 = 30, and an offer of size 3
    [InlineData(1, "5 5 5 5 .", Empty, 4, 59, 3)]
    // number mode, the placed 5 between two: 15 + 1, extra 5 x 1 x 2 + 10 = 20
    [InlineData(4, "5 . 5 . .", Empty, 1, 36, 0)]
    // number mode, three neighbours: 20 + 1, extra 5 x 2 x 2 + 10 = 30, offer of size 3
    [InlineData(4, "5 . 5 . .", ". 5 . . .", 1, 51, 3)]
    public void BigGroupsPayExtra(int mode, string row, string row2, int drop, int pay, int offer)
    {
        using var f = new RulesFixture();
        f.Mode(mode).Board(row, row2, Empty, Empty, Empty);
        f.Drop(drop, 5);
        Assert.Equal(5 + pay, f.Info.score);
        var offers = RulesFixture.PendingOffers();
        if (offer == 0) Assert.Empty(offers);
        else Assert.Equal(new[] { (offer, "Wonderful merger", -1, 0) }, offers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMergedDieLandsWhereItChains(bool chain)
    {
        // an L of 2s, the last placed at 0; two 3s touch cell 6 of the group
        using var f = new RulesFixture();
        f.Mode(1).Board(". 2 . . .", chain ? ". 2 3 3 ." : ". 2 . . .", Empty, Empty, Empty);
        f.Drop(0, 2);
        int landing = chain ? 6 : 0;
        Assert.Equal(3, f.Num(landing));
        // the absorbed dice still stand until their slide ends
        int other = chain ? 0 : 6;
        Assert.Equal(2, f.Num(other));
        Assert.Equal(2, f.Num(1));
        f.Run(0.45);
        Assert.Equal(2, f.Num(1));
        f.Run(0.1);
        Assert.Equal(0, f.Num(1));
        Assert.Equal(0, f.Num(other));
        f.AssertBoardConsistent();
        f.Settle();
        if (chain)
        {
            Assert.Equal(new[] { Empty, ". 4 . . .", Empty, Empty, Empty }, f.Rows());
            Assert.Equal(2, f.Info.combineNum);
        }
        else
        {
            Assert.Equal(new[] { "3 . . . .", Empty, Empty, Empty, Empty }, f.Rows());
            Assert.Equal(1, f.Info.combineNum);
        }
    }

    [Fact]
    public void APairWhoseDiceEachCompleteAGroupMergesTwiceInTurn()
    {
        using var f = new RulesFixture();
        f.Mode(1).Board(". . 3 3 .", "2 . . . .", "2 . . . .", Empty, Empty);
        f.DropPair(0, 2, 1, 3);
        // the first die's group merges at once, into the cell from which the 3 joins the 3s
        Assert.Equal(3, f.Num(0));
        Assert.Equal(1, f.Info.combineNum);
        f.Run(0.55);
        Assert.Equal(1, f.Info.combineNum);
        Assert.Equal(new[] { "3 3 3 3 .", Empty, Empty, Empty, Empty }, f.Rows());
        f.Run(0.1);
        Assert.Equal(2, f.Info.combineNum);
        Assert.Equal(4, f.Num(1));
        f.Settle();
        Assert.Equal(new[] { ". 4 . . .", Empty, Empty, Empty, Empty }, f.Rows());
        f.AssertBoardConsistent();
    }

    [Fact]
    public void APairDieAbsorbedByTheFirstMergeFindsItsCellEmpty()
    {
        using var f = new RulesFixture();
        f.Mode(1).Board(Empty, "2 . . . .", Empty, Empty, Empty);
        f.DropPair(0, 2, 1, 2);
        f.Settle();
        Assert.Equal(new[] { "3 . . . .", Empty, Empty, Empty, Empty }, f.Rows());
        Assert.Equal(1, f.Info.combineNum);
    }

    [Fact]
    public void NumberModeGroupsAreThePlacedDieAndItsDirectNeighbours()
    {
        using var f = new RulesFixture();
        f.Mode(4).Board("3 . 3 3 .", Empty, Empty, Empty, Empty);
        f.Drop(1, 3);
        // the die lands on the upper-left of the first two group cells; the 3 at 3 touches only a neighbour
        Assert.Equal(4, f.Num(0));
        f.Settle();
        Assert.Equal(new[] { "4 . . 3 .", Empty, Empty, Empty, Empty }, f.Rows());
    }

    [Fact]
    public void NumberModeMergesTwoEqualNeighbours()
    {
        using var f = new RulesFixture();
        f.Mode(4).Board(Empty, ". . 6 . .", Empty, Empty, Empty);
        f.Drop(12, 6);
        f.Settle();
        // 6 + 6 + 2 points; the 7 lands on the upper cell and then rises into the empty top row
        Assert.Equal(6 + 14, f.Info.score);
        Assert.Equal(new[] { ". . 7 . .", Empty, Empty, Empty, Empty }, f.Rows());
    }

    [Fact]
    public void NumberModeDiceRiseToFillGapsAndMergeWhereTheyArrive()
    {
        using var f = new RulesFixture();
        f.Mode(4).Board("2 . . . .", "5 2 . . .", ". . . . .", "6 . . . .", Empty);
        f.Drop(4, 1);
        Assert.True(f.Info.goToping);
        Assert.True(f.Info.CanNotCanZuo());
        // the model moves when each slide ends
        f.Run(0.45);
        Assert.Equal(2, f.Num(6));
        f.Run(0.1);
        Assert.Equal(new[] { "2 2 . . 1", "5 . . . .", "6 . . . .", Empty, Empty }, f.Rows());
        f.Run(0.1);
        Assert.False(f.Info.goToping);
        // 0.6 s after the rise the chain looks at the cells the dice rose to: the two 2s merge
        Assert.Equal(3, f.Num(0));
        Assert.Equal(1, f.Info.combineNum);
        f.Settle();
        Assert.Equal(new[] { "3 . . . 1", "5 . . . .", "6 . . . .", Empty, Empty }, f.Rows());
        f.AssertBoardConsistent();
    }

    [Fact]
    public void FunModeSevensExplode()
    {
        using var f = new RulesFixture(screen: true);
        f.Mode(2).Board("7 7 . . .", ". . 3 . .", ". . 5 . .", Empty, Empty);
        f.Drop(2, 7);
        Assert.Equal(0, f.Num(2));
        Assert.True(f.Info.ShowingSevenBoom);
        Assert.Contains("Ach 0.7", f.Sounds.Played());
        Assert.Equal(1, SaveMgr.GetIntance().allComSevenNum);
        int scoreAfterMerge = f.Info.score;
        f.Run(1.85);
        Assert.False(f.Info.ShowingSevenBoom);
        // the ring around 2 held only the 3 at 7 by then (1 had slid away); the 5 at 12 is outside it
        Assert.Equal(new[] { Empty, Empty, ". . 5 . .", Empty, Empty }, f.Rows());
        Assert.Equal(scoreAfterMerge + 103, f.Info.score);
        Assert.Contains("+103 @2", f.PopUps());
        f.AssertBoardConsistent();
    }

    [Fact]
    public void FunModeSixesGiveASevenAndNoOffer()
    {
        using var f = new RulesFixture();
        f.Mode(2).Board("6 6 . . .", Empty, Empty, Empty, Empty);
        f.Drop(2, 6);
        f.Settle();
        Assert.Equal(7, f.Num(2));
        Assert.Empty(RulesFixture.PendingOffers());
    }

    [Theory]
    [InlineData(1, 7, 0)]
    [InlineData(1, 8, 108)]
    [InlineData(1, 12, 112)]
    [InlineData(1, 15, 115)]
    [InlineData(4, 10, 0)]
    [InlineData(4, 11, 108)]
    [InlineData(4, 15, 112)]
    public void HighValuesQueueAnOffer(int mode, int reached, int size)
    {
        using var f = new RulesFixture();
        int v = reached - 1;
        f.Mode(mode).Board(mode == 4 ? $"{v} . . . ." : $"{v} {v} . . .", Empty, Empty, Empty, Empty);
        f.Drop(mode == 4 ? 1 : 2, v);
        var offers = RulesFixture.PendingOffers();
        if (size == 0) Assert.Empty(offers);
        else Assert.Equal(new[] { (size, $"Congratulations, you have merged to {reached}", -1, reached) }, offers);
        Assert.Equal(reached, f.Num(mode == 4 ? 0 : 2));
    }

    [Fact]
    public void LevelModeHighMergesTurnIntoGemsAboutHalfTheTime()
    {
        int gems = 0;
        for (int seed = 1; seed <= 100; seed++)
        {
            using var f = new RulesFixture(seed);
            f.Mode(3).Board("6 6 . . .", "1 . . . .", Empty, Empty, Empty);
            f.Info.GetGridProp(5).SetValue(1, 1);
            f.Drop(2, 6);
            Assert.Contains(f.Num(2), new[] { 7, 16 });
            if (f.Num(2) == 16) gems++;
        }
        Assert.InRange(gems, 30, 70);
    }

    [Fact]
    public void MergedMarkersPayBonusesAndItems()
    {
        using var f = new RulesFixture(screen: true);
        f.Mode(1).Board(Empty, Empty, Empty, Empty, Empty);
        f.Set(0, 5, 1);
        f.Set(1, 5, 3);
        f.Drop(2, 5);
        Assert.Equal(5 + 19 + 80, f.Info.score);
        Assert.Contains("+80 @7", f.PopUps());
        Assert.Equal(1, f.Info.transferNum);
        // the transfer won rises off its counter
        Assert.Equal("+1", f.View.AddRandomTxt.Text);
        Assert.True(f.View.RandomTrans.Playing);
        Assert.Equal(2, f.Info.AllPopEffectDiceNum);
        Assert.Equal(2, f.Prefs.GetInt("AllPopEffectDiceNum"));
        Assert.Empty(RulesFixture.PendingOffers());
        Assert.Equal(0, f.Info.GetGridProp(2).effect);
    }

    // the bonus floats one row below the landing cell, one row above it on the bottom row; where that is the
    // examined cell (the merge landed next to it), one cell to the side, to the left in the last column
    [Theory]
    [InlineData(new[] { ". . . . .", ". 5 5* 5 .", ". . . . .", ". . . . .", ". . . . ." }, 6, 11)]
    [InlineData(new[] { ". . . . .", ". . . . .", "5 5* 5 . .", ". . . . .", ". . . . ." }, 10, 15)]
    [InlineData(new[] { ". . . . .", ". . . . .", ". . . . .", ". . 5 5* 5", ". . . . ." }, 17, 22)]
    [InlineData(new[] { ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". 5 5* 5 ." }, 21, 16)]
    [InlineData(new[] { "6 6 5* . .", ". . 5 . .", ". . 5 . .", ". . . . .", ". . . . ." }, 7, 8)]
    [InlineData(new[] { ". . 6 6 5*", ". . . . 5", ". . . . 5", ". . . . .", ". . . . ." }, 9, 8)]
    [InlineData(new[] { ". . . . .", ". . . . .", ". . . 5 .", ". . . 5 .", ". 6 6 5* ." }, 18, 19)]
    public void AMarkerBonusFloatsBesideTheLandingCellButNeverOverTheExaminedOne(string[] rows, int dropped, int shownAt)
    {
        using var f = new RulesFixture(screen: true);
        f.Mode(1);
        for (int r = 0; r < 5; r++)
        {
            var cells = rows[r].Split(' ');
            for (int c = 0; c < 5; c++)
            {
                if (cells[c] == "." || r * 5 + c == dropped) continue;
                f.Set(r * 5 + c, int.Parse(cells[c].TrimEnd('*'), System.Globalization.CultureInfo.InvariantCulture), cells[c].EndsWith('*') ? 1 : 0);
            }
        }
        f.Drop(dropped, 5);
        Assert.Equal(new[] { $"+60 @{shownAt}" }, f.PopUps().Where(p => p.StartsWith("+60 ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheLandingCellsOwnMarkerIsPaidOnce()
    {
        using var f = new RulesFixture();
        f.Mode(1).Board("4 4 . . .", Empty, Empty, Empty, Empty);
        f.Prefs.SetInt("AllPopEffectDiceNum", 7);
        f.Drop(2, 4, 2);
        Assert.Equal(4 + 12 + 2 + 20, f.Info.score);
        Assert.Equal(1, f.Info.boomNum);
        Assert.Equal(8, f.Prefs.GetInt("AllPopEffectDiceNum"));
    }

    [Fact]
    public void ManyMarkersAtOnceQueueAnOffer()
    {
        using var f = new RulesFixture(screen: true);
        f.Mode(1).Board(Empty, Empty, Empty, Empty, Empty);
        f.Set(20, 3, 1);
        f.Set(21, 3, 4);
        f.Set(22, 3, 1);
        f.Drop(23, 3, 1);
        // 60 + 60 + 20 + 60 points, shown one row up from the bottom-row landing cell
        Assert.Contains("+200 @18", f.PopUps());
        Assert.Equal(new[] { (4, "Merged multiple marked dice at once", -1, 0) }, RulesFixture.PendingOffers());
        Assert.Equal(1, f.Info.changeNum);
        Assert.Equal(4, f.Info.AllPopEffectDiceNum);
    }

    [Fact]
    public void AThreeMergeChainEndsWithPraiseAndAnOffer()
    {
        using var f = new RulesFixture();
        f.Mode(1).Board("1 1 . 2 2", ". . 3 . .", ". . 3 . .", Empty, Empty);
        f.Drop(2, 1);
        f.Settle();
        Assert.Equal(3, f.Info.combineNum);
        Assert.Equal(new[] { "great 0.5" }, f.Praise);
        Assert.Equal(new[] { (3, "Wonderful merger", -1, 0) }, RulesFixture.PendingOffers());
        Assert.Equal(1, SaveMgr.GetIntance().allComThreeNum);
        Assert.Equal(new[] { ". . 4 . .", Empty, Empty, Empty, Empty }, f.Rows());
        // the k-th merge of a chain charges the magic slot by 4k
        Assert.Equal(4 + 8 + 12, f.Info.magicProcess);
        Assert.Equal(24f, f.Prefs.GetFloat("MagicProcess_1"));
        Assert.Equal(new[] { "Merge_combo1 0.6", "Merge_combo2 0.6" }, f.Sounds.Played("Merge_combo"));
    }

    [Fact]
    public void ANumberModeChainOfSixEndsWithThePraiseForFour()
    {
        using var f = new RulesFixture();
        f.Mode(4).Board(". 1 2 3 4", ". . . . 5", ". . . . 6", Empty, Empty);
        f.Drop(0, 1);
        f.Settle();
        Assert.Equal(6, f.Info.combineNum);
        Assert.Equal(new[] { "excellent 0.6" }, f.Praise);
        Assert.Equal(new[] { (5, "Wonderful merger", -1, 0) }, RulesFixture.PendingOffers());
        Assert.Equal(1, SaveMgr.GetIntance().allComThreeNum);
        // the 7 rose into the top row before the chain ended
        Assert.Equal(new[] { ". . . . 7", Empty, Empty, Empty, Empty }, f.Rows());
        // number mode charges half: 2 + 4 + ... + 12
        Assert.Equal(42f, f.Info.magicProcess);
        Assert.Equal(new[] { "Merge_combo1", "Merge_combo1", "Merge_combo2", "Merge_combo2", "Merge_combo3" }
            .Select(n => n + " 0.6"), f.Sounds.Played("Merge_combo"));
    }

    [Fact]
    public void AnUpgradedMagicBarChargesFaster()
    {
        using var f = new RulesFixture(screen: true);
        f.Mode(1).Board("2 2 . . .", Empty, Empty, Empty, Empty);
        ItemMgr.GetIntance().AddRecovEnegy = 1500;
        f.Info.magicProcess = 95f;
        f.Drop(2, 2);
        Assert.Equal(100f, f.Info.magicProcess);
        f.Info.magicProcess = 0f;
        f.Info.UpdateMagicProcess(2);
        Assert.Equal(20f, f.Info.magicProcess);
        // the bar on the screen fills to the charge, the die grey again
        f.Run(0.35);
        Assert.Equal(20, f.View.magicBar.DisplayValue, 3);
        Assert.True(f.View.magicGrid.GetLoader("icon").Grayed);
    }

    public static IEnumerable<object[]> Previews() => new[]
    {
        // single die 2 over cell 2, beside two connected 2s
        new object[] { "2 2 . . .", Empty, 5, new[] { 2 }, 2, 0, new[] { 1, 0 } },
        // only one matching die: no preview
        new object[] { "2 . . . 2", Empty, 5, new[] { 1 }, 2, 0, Array.Empty<int>() },
        // a pair laid flat: die 1 over 2 (2s), die 2 over 3 (3s at 4 and 9)
        new object[] { "2 2 . . 3", ". . . . 3", 1, new[] { 2, 3 }, 2, 3, new[] { 1, 0, 4, 9 } },
        // the same pair turned twice: die 2 now over the first cell
        new object[] { "2 2 . . 3", ". . . . 3", 3, new[] { 2, 3 }, 3, 2, new[] { 1, 0, 4, 9 } },
        // the second die touches one 3 of two that are not connected: it adds nothing
        new object[] { "2 2 . . 3", "3 . . . .", 1, new[] { 2, 3 }, 2, 3, new[] { 1, 0 } },
        // the first die finds nothing, the second still counts
        new object[] { "2 . . . 3", ". . . . 3", 1, new[] { 2, 3 }, 2, 3, new[] { 4, 9 } },
    };

    [Theory]
    [MemberData(nameof(Previews))]
    public void TheDragPreviewListsTheDiceThatWouldMerge(string row, string row2, int shape, int[] targets, int d1, int d2, int[] expected)
    {
        using var f = new RulesFixture();
        f.Mode(1).Board(row, row2, Empty, Empty, Empty);
        f.Info.DragNum_1 = d1;
        f.Info.DragNum_2 = d2;
        f.View.shape = shape;
        f.View.tmpPosList = targets.ToList();
        Assert.Equal(expected, f.Info.GetDragMoveCombineList());
    }

    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(false, false, false, true)]
    public void TheBoardIsBusyWhileAnyStepIsPending(bool combining, bool boom, bool booming, bool rising)
    {
        using var f = new RulesFixture();
        Assert.False(f.Info.CanNotCanZuo());
        f.Info.combining = combining;
        f.Info.ShowingSevenBoom = boom;
        f.View.booming = booming;
        f.Info.goToping = rising;
        Assert.True(f.Info.CanNotCanZuo());
    }

    [Fact]
    public void ASingleCellExaminationReportsWhetherItMerged()
    {
        using var f = new RulesFixture();
        f.Mode(1).Board("2 2 2 . .", ". . . . 4", Empty, Empty, Empty);
        f.Info.ClearCheckPos();
        f.Info.InertCheckPos(9);
        Assert.False(f.Info.StartGridCombine(false));
        f.Info.ClearCheckPos();
        f.Info.InertCheckPos(-1);
        f.Info.InertCheckPos(25);
        Assert.Empty(f.Info.CheckPosList);
        f.Info.InertCheckPos(1);
        Assert.True(f.Info.StartGridCombine(false));
    }

    [Theory]
    // dice at the end of one row do not touch the start of the next
    [InlineData(1, ". . . 5 5", Empty, 5, false)]
    [InlineData(1, ". . . . 5", ". . . . 5", 5, false)]
    [InlineData(4, ". . . . 5", Empty, 5, false)]
    [InlineData(1, ". . . 5 5", Empty, 9, true)]
    [InlineData(4, ". . . . 5", Empty, 9, true)]
    public void GroupsConnectOnlyThroughSharedEdges(int mode, string row, string row2, int drop, bool merges)
    {
        using var f = new RulesFixture();
        f.Mode(mode).Board(row, row2, Empty, Empty, Empty);
        f.Drop(drop, 5);
        Assert.Equal(merges ? 1 : 0, f.Info.combineNum);
    }
}
