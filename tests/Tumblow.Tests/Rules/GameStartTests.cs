/*
 * Checks what entering a mode does: it starts fresh when the store holds nothing for that mode, or
 * restores the saved board, piece, score and stocks and redraws the screen. Saved values live
 * under keys that end in the mode's number, so the tests either write such keys before StartGame
 * or read them after it. Two fixtures given the same store play two sessions in a row. The level
 * mode tests also follow InitStarGrid, which takes the row after the stored StarModeIndex from a
 * table of 50 layouts and lays its marked dice.
 */
namespace Tumblow.Tests.Rules;

public class GameStartTests
{
    /// <summary>
    /// The highest first die depends on the mode: 4 in modes 1 and 2, 7 in mode 4. The magic number
    /// and the piece are also looked up in the store, because a fresh game must be resumable before
    /// any move is made.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 4)]
    [InlineData(4, 7)]
    public void FirstEntryOfAModeStartsAFreshGame(int mode, int topFirstDie)
    {
        using var f = new RulesFixture(seed: 7, screen: true);
        // Emptied first, so a piece found on the screen later must have been drawn by StartGame.
        f.View.dragTou_1.Icon = null;
        f.Info.StartGame(mode);
        var info = f.Info;

        Assert.All(info.GridPropList, g => Assert.Equal(0, g.num));
        Assert.Equal(0, info.score);
        Assert.Equal((1, 1, 1), (info.boomNum, info.transferNum, info.changeNum));
        Assert.Equal(3, info.continueNum);
        Assert.InRange(info.DragNum_1, 1, topFirstDie);
        // The first piece counts as one draw, whereas a piece restored from the store leaves the
        // count at 0.
        Assert.Equal(1, info.randomNum);
        Assert.True(info.magicNum >= 1);
        Assert.Equal(info.magicNum, f.Prefs.GetInt("MagicNum_" + mode));
        RulesFixture.AssertMagicDie(info.magicNum, 0);
        // the piece drawn is on the screen
        RulesFixture.AssertPieceShown();
        Assert.Equal(info.DragNum_1, f.Prefs.GetInt("DragNum_1_" + mode));
    }

    /// <summary>
    /// The two sessions use different seeds, 3 and 99, so equal values have to come from the store
    /// and not from a repeated run of random numbers.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AModeResumesExactlyAfterTheStoreIsReopened(int mode)
    {
        var store = new MemoryPrefStore();
        string[] rows;
        int score, drag1, drag2, magic, boom;
        // This block disposes of the first session before the second opens on the same store.
        using (var f = new RulesFixture(seed: 3, prefs: store))
        {
            f.Info.StartGame(mode);
            f.Drop(6, 2);
            f.Drop(18, 3);
            // A redrawn piece and two more blasts move the saved values away from those of a fresh
            // game, so a restart by mistake would show.
            f.Info.RandomNum(false);
            f.Info.GetBoomNum(2);
            f.Settle();
            rows = f.Rows();
            (score, drag1, drag2, magic, boom) = (f.Info.score, f.Info.DragNum_1, f.Info.DragNum_2, f.Info.magicNum, f.Info.boomNum);
        }
        // the engine is shut down between the two sessions; only the store survives
        using (var g = new RulesFixture(seed: 99, prefs: store, screen: true))
        {
            g.View.dragTou_1.Icon = null;
            g.Info.StartGame(mode);
            Assert.Equal(rows, g.Rows());
            Assert.Equal((score, drag1, drag2, magic, boom),
                (g.Info.score, g.Info.DragNum_1, g.Info.DragNum_2, g.Info.magicNum, g.Info.boomNum));
            g.AssertBoardConsistent();
            // the saved piece is on the screen, not drawn again
            RulesFixture.AssertPieceShown();
        }
    }

    /// <summary>
    /// NumPosList is indexed by the die's value less one, so the 4s at cells 3 and 4 belong in list
    /// 3 and the entry planted in list 8 claims a 9 at cell 12. Entering a mode has to rebuild the
    /// lists from the cells, or merges would look for dice that are not there.
    /// </summary>
    [Fact]
    public void StartGameRebuildsThePositionIndexWhateverItHeld()
    {
        using var f = new RulesFixture();
        f.Info.StartGame(1);
        f.Set(3, 4);
        f.Set(4, 4);
        // a stale entry left by some other mode's board
        f.Info.NumPosList[8].Add(12);
        // Going to mode 2 and back makes mode 1 load its board again from the saved cells.
        f.Info.StartGame(2);
        f.Info.StartGame(1);
        f.AssertBoardConsistent();
        Assert.Equal(new[] { 3, 4 }, f.Info.NumPosList[3]);
    }

    /// <summary>
    /// A value of 40 is no valid die, so the cell loads as empty and its marker is dropped with it.
    /// The good cell beside it still loads its 3, so one bad entry does not cost the rest of the
    /// board.
    /// </summary>
    [Fact]
    public void ADamagedCellInTheStoreIsReadAsEmpty()
    {
        using var f = new RulesFixture();
        f.Prefs.SetInt(GridProp.NumKey(5, 1), 40);
        f.Prefs.SetInt(GridProp.EffectKey(5, 1), 2);
        f.Prefs.SetInt(GridProp.NumKey(6, 1), 3);
        f.Info.StartGame(1);
        Assert.Equal(0, f.Num(5));
        Assert.Equal(0, f.Info.GetGridProp(5).effect);
        Assert.Equal(3, f.Num(6));
        f.AssertBoardConsistent();
    }

    [Fact]
    public void ARestoredFullBoardEndsTheGameAtOnce()
    {
        var store = new MemoryPrefStore();
        // Neighbours differ by 1 or 5 in their index, both odd, so a 1 always has 2s beside it and
        // nothing can merge.
        for (int p = 0; p < 25; p++) store.SetInt(GridProp.NumKey(p, 1), p % 2 == 0 ? 1 : 2);
        using var game = new GameBootHarness(store);
        game.View.EnterMode(1);
        Assert.Contains("Dices are full, 2", ShownTips.Since(0));
        // The tip comes at once but no page is open yet; the countdown follows after the same
        // one-second delay as when a move fills the board.
        Assert.Equal(0, AlertMgr.inst.ShownPage);
        game.RunFor(1.1);
        Assert.Equal(AlertMgr.PageTime, AlertMgr.inst.ShownPage);
    }

    /// <summary>
    /// The key holds the cell first and the mode second. Reading with a default of -1 shows that
    /// Clear writes zeros and does not just leave the keys out.
    /// </summary>
    [Fact]
    public void CellWritesAreSavedUnderTheModesCellKeys()
    {
        using var f = new RulesFixture();
        f.Mode(3);
        f.Info.GetGridProp(12).SetValue(9, 4);
        Assert.Equal(9, f.Prefs.GetInt("GridNum_12_3"));
        Assert.Equal(4, f.Prefs.GetInt("GridEffect_12_3"));
        f.Info.GetGridProp(12).Clear();
        Assert.Equal(0, f.Prefs.GetInt("GridNum_12_3", -1));
        Assert.Equal(0, f.Prefs.GetInt("GridEffect_12_3", -1));
    }

    /// <summary>
    /// The result is the highest die value a layout uses. The stages are chosen around the steps: 1
    /// and 2 go from 4 to 5, 11 and 12 from 7 to 8, and 53 and 54 from 14 to 15, where it stays up
    /// to stage 100.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(4, 5)]
    [InlineData(5, 6)]
    [InlineData(6, 7)]
    [InlineData(11, 7)]
    [InlineData(12, 8)]
    [InlineData(47, 13)]
    [InlineData(53, 14)]
    [InlineData(54, 15)]
    [InlineData(100, 15)]
    public void TheStarLayoutUsesMoreValuesAsStagesGrow(int stage, int tick)
    {
        using var f = new RulesFixture();
        f.Info.GuanLv = stage;
        Assert.Equal(tick, f.Info.GetGuanTick());
    }

    /// <summary>
    /// The new board has no dice, so false for -1 and 25 can only come from the range test.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(25, false)]
    [InlineData(0, true)]
    [InlineData(24, true)]
    public void OnlyCellsOnTheBoardCanBeEmpty(int pos, bool empty)
    {
        using var f = new RulesFixture();
        Assert.Equal(empty, f.Info.CheckOneEmpty(pos));
    }

    /// <summary>
    /// The first five dice count up from the first marker and go back to 1 after 4; the last five
    /// all get 1. Starting at 3 gives 3, 4, 1, 2, 3 and then five 1s.
    /// </summary>
    public static IEnumerable<object[]> MarkerRuns() => new[]
    {
        new object[] { 1, new[] { 1, 2, 3, 4, 1, 1, 1, 1, 1, 1 } },
        new object[] { 2, new[] { 2, 3, 4, 1, 2, 1, 1, 1, 1, 1 } },
        new object[] { 3, new[] { 3, 4, 1, 2, 3, 1, 1, 1, 1, 1 } },
        new object[] { 4, new[] { 4, 1, 2, 3, 4, 1, 1, 1, 1, 1 } },
    };

    [Theory]
    [MemberData(nameof(MarkerRuns))]
    public void EveryDieOfALayoutIsMarkedInTheFixedRun(int firstMarker, int[] markers)
    {
        // find a seed whose layout starts with the wanted marker; the run then follows from it
        for (int seed = 1; seed < 200; seed++)
        {
            using var f = new RulesFixture(seed);
            f.Mode(3);
            f.Info.InitStarGrid(true);
            int row = f.Info.starModeIndex;
            // This row names one cell twice and so holds nine dice; its repeated cell would not
            // fit the run of ten.
            if (row == 7) continue;
            var got = Enumerable.Range(0, 10).Select(i => f.Info.GetGridProp(GameInfo.StarTable[row, i]).effect).ToArray();
            if (got[0] != firstMarker) continue;
            Assert.Equal(markers, got);
            var values = Enumerable.Range(0, 10).Select(i => f.Info.GetGridProp(GameInfo.StarTable[row, i]).num).ToArray();
            Assert.All(values, v => Assert.InRange(v, 1, 4));
            Assert.Equal(10, f.Info.GridPropList.Count(g => g.num > 0));
            return;
        }
        // Reached only when none of the 199 seeds gave the marker, so the test cannot pass without
        // having compared a layout.
        Assert.Fail("no seed gave that first marker");
    }

    /// <summary>
    /// The first row is random, and each later layout takes the row after the stored one. Storing
    /// 49, the last row, shows the step back to row 0.
    /// </summary>
    [Fact]
    public void LevelModeFirstEntryPicksALayoutAndLaterStagesTakeTheNextRow()
    {
        using var f = new RulesFixture(seed: 5);
        f.Info.StartGame(3);
        int first = f.Info.starModeIndex;
        Assert.InRange(first, 0, 49);
        Assert.Equal(first, f.Prefs.GetInt("StarModeIndex", -1));
        Assert.Equal(1, f.Info.GuanLv);
        var marked = Enumerable.Range(0, 25).Where(p => f.Info.GetGridProp(p).effect > 0).ToHashSet();
        var row = Enumerable.Range(0, 10).Select(i => GameInfo.StarTable[first, i]).ToHashSet();
        Assert.Equal(row, marked);
        f.AssertBoardConsistent();

        f.Prefs.SetInt("StarModeIndex", 49);
        // The old dice are removed first, so the new layout is laid on an empty board.
        foreach (var g in f.Info.GridPropList) g.Clear();
        f.Info.InitStarGrid(true);
        Assert.Equal(0, f.Info.starModeIndex);
    }

    /// <summary>
    /// InitStarGrid takes the row after the stored 6. Row 7 lists cell 13 both second and tenth, so
    /// ten steps leave nine dice.
    /// </summary>
    [Fact]
    public void RowSevenPlacesNineDiceAndKeepsTheSecondDieAtThirteen()
    {
        using var f = new RulesFixture();
        f.Mode(3);
        f.Prefs.SetInt("StarModeIndex", 6);
        f.Info.InitStarGrid(true);
        Assert.Equal(7, f.Info.starModeIndex);
        Assert.Equal(9, f.Info.GridPropList.Count(g => g.num > 0));
        // the tenth die of the row (value and marker of the last step) is the one left at 13
        int t = f.Info.GetGuanTick();
        int v = f.Info.GetGridProp(2).num;
        // Replays the nine steps from the row's first die, at cell 2, to its tenth. A value goes
        // up by 2, except that the one below the top goes to the top and the top goes back to 1.
        // With a top of 4, a start of 2 runs 4, 1, 3, 4, 1, 3, 4, 1, 3 and ends at 3.
        for (int i = 0; i < 9; i++) v = v == t - 1 ? t : v == t ? 1 : v + 2;
        Assert.Equal(v, f.Num(13));
        Assert.Equal(1, f.Info.GetGridProp(13).effect);
    }

    /// <summary>
    /// Coming back from another mode must restore the stage, not lay the next row, so the layout
    /// index has to stay the same too.
    /// </summary>
    [Fact]
    public void ASavedStageIsResumedUnchanged()
    {
        using var f = new RulesFixture(seed: 2);
        f.Info.StartGame(3);
        var rows = f.Rows();
        int index = f.Info.starModeIndex;
        f.Info.StartGame(1);
        f.Info.StartGame(3);
        Assert.Equal(rows, f.Rows());
        Assert.Equal(index, f.Info.starModeIndex);
    }

    /// <summary>
    /// The free cells of this board touch only at their corners, so a pair has no room while a
    /// single die has.
    /// </summary>
    [Fact]
    public void APairThatNoLongerFitsIsRedrawnAsASingleDie()
    {
        using var f = new RulesFixture(screen: true);
        f.Mode(1).Board(
            ". 1 . 1 .",
            "1 . 1 . 1",
            ". 1 . 1 .",
            "1 . 1 . 1",
            ". 1 . 1 .");
        f.Info.DragNum_1 = 2;
        f.Info.DragNum_2 = 3;
        // Puts the pair on the screen first, so the later check shows that the single die replaced
        // it.
        f.View.FreshDragGrid();
        f.Info.CheckCanPut();
        Assert.Equal(0, f.Info.DragNum_2);
        RulesFixture.AssertPieceShown();

        // Cell 0 is already free; emptying cell 1 beside it makes room for two, and the pair must
        // now be kept.
        f.Set(0, 0);
        f.Set(1, 0);
        f.Info.DragNum_2 = 3;
        f.Info.CheckCanPut();
        Assert.Equal(3, f.Info.DragNum_2);
    }

    [Fact]
    public void RestartInLevelModeLaysTheNextLayout()
    {
        using var f = new RulesFixture(seed: 4, screen: true);
        f.Info.StartGame(3);
        int index = f.Info.starModeIndex;
        f.Info.RealGameEnd();
        f.View.ScoreTxt.Text = "stale";
        f.Sounds.Clear();
        f.Info.RestartGame();
        Assert.Equal((index + 1) % 50, f.Info.starModeIndex);
        // Row 7 follows index 6 and holds nine dice; the other rows hold ten.
        Assert.Equal(10 - (index == 6 ? 1 : 0), f.Info.GridPropList.Count(g => g.num > 0));
        f.AssertBoardConsistent();
        // the score shows 0 at once, without a roll, and the stage opens with its "ready" call
        Assert.Equal("0", f.View.ScoreTxt.Text);
        Assert.Equal(new[] { "ready 0.2" }, f.Sounds.Played("ready"));
        Assert.True(f.View.gridPanel.GetTransition("t0").Playing);
    }

    /// <summary>
    /// The stored piece, magic die and score are values a fresh game would not be sure to give, and
    /// the old labels hold text that no redraw could produce, so a part that was not refreshed
    /// stands out.
    /// </summary>
    [Fact]
    public void EnteringAModeRedrawsTheWholeGameFace()
    {
        using var f = new RulesFixture(screen: true);
        f.Prefs.SetInt("DragNum_1_2", 3);
        f.Prefs.SetInt("MagicNum_2", 7);
        f.Prefs.SetFloat("MagicProcess_2", 40f);
        f.Prefs.SetInt("Score_2", 120);
        var view = f.View;
        // what the screen showed before (another mode's game) must all be replaced
        view.dragTou_1.Icon = null;
        foreach (var label in new[] { view.TransferTxt, view.BoomTxt, view.ChangeTxt, view.ScoreTxt }) label.Text = "stale";
        view.GiftBtn.Visible = false;
        view.magicGrid.Visible = false;
        f.Info.StartGame(2);
        RulesFixture.AssertPieceShown();
        Assert.Equal(
            new[] { f.Info.transferNum, f.Info.boomNum, f.Info.changeNum }.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new[] { view.TransferTxt.Text, view.BoomTxt.Text, view.ChangeTxt.Text });
        Assert.True(view.GiftBtn.Visible);
        RulesFixture.AssertMagicDie(7, 40);
        // the score rolls up to the saved one
        Assert.NotEqual("stale", view.ScoreTxt.Text);
        // Gives the score time to finish rolling from its first figure up to 120.
        f.Run(2.5);
        Assert.Equal("120", view.ScoreTxt.Text);
        Assert.Equal(3, f.Info.DragNum_1);
        Assert.Equal(0, f.Info.randomNum);
    }
}
