/*
 * Checks how a game ends, what settling it pays, how a continue frees cells, and how level mode
 * moves on to its next stage. A test builds a fixture, lays a board as five rows of text, triggers
 * one step, and then advances simulated time to just short of and just past a deadline to pin the
 * delay. Cells are numbered 0 to 24 row by row, so 24 is the bottom right corner. AlertMgr,
 * ItemMgr, PlayedSounds and AdsMananger are reached statically, and the tests use them while a
 * fixture is alive.
 */
using System.Numerics;
using Tumblow.Tests.Screen;

namespace Tumblow.Tests.Rules;

public class GameEndTests
{
    private const string Empty = ". . . . .";

    /// <summary>
    /// Leaves cell 24 as the one gap. Ones and twos alternate, so no two equal dice touch, and a 3
    /// put at 24 sits beside the 2s at 19 and 23 and fills the board without merging.
    /// </summary>
    private static readonly string[] AlmostFull =
    {
        "1 2 1 2 1",
        "2 1 2 1 2",
        "1 2 1 2 1",
        "2 1 2 1 2",
        "1 2 1 2 .",
    };

    /// <summary>The score and the gold the result panel shows once its roll-up has ended.</summary>
    private static (string Score, string Gold) RolledResult(Action<double> run)
    {
        // The page is checked first, so a game still on its countdown fails here and not on the
        // nullable panel below.
        Assert.Equal(AlertMgr.PageResult, AlertMgr.inst.ShownPage);
        // The roll takes RollSteps ticks of RollInterval seconds. The extra 0.2 s gets past the
        // last tick, since labels read earlier could hold a partial figure.
        run(AlertMgr.RollSteps * AlertMgr.RollInterval + 0.2);
        var panel = AlertMgr.inst.resultCom!;
        return (panel.GetText("recordTxt").Text, panel.GetText("goldTxt").Text);
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The continues left decide which page opens: 3 or 1 gives the countdown, 0 goes straight to
    /// the result. The checks at 0.95 s and 1.05 s bracket the one-second delay.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void FillingTheLastCellEndsTheGameOneSecondLater(int continues, bool countdown)
    {
        using var f = new ScreenFixture(1);
        f.Board(AlmostFull);
        f.Info.SetContinueNum(continues);
        int tips = ShownTips.Mark();
        f.Info.PutDice(24, Shapes.SingleDie, 3, 0, 0, 0);
        // Taken before time runs on, because settling the game sets the score back to 0 and the
        // panel's figure is compared with this one.
        int score = f.Info.score;
        Assert.Equal(new[] { "Dices are full, 2" }, ShownTips.Since(tips));
        f.Game.RunFor(0.95);
        Assert.Equal(0, PlayedSounds.Current.Count("Game_over"));
        f.Game.RunFor(0.1);
        Assert.Equal(new[] { "Game_over 0.7" }, PlayedSounds.Current.Played("Game_over"));
        Assert.Equal(countdown ? AlertMgr.PageTime : AlertMgr.PageResult, AlertMgr.inst.ShownPage);
        // without a continue the game's result is up
        if (!countdown) Assert.Equal(Number(score), RolledResult(f.Game.RunFor).Score);
        // the countdown leaves the full board for a continue; settling the game empties it
        Assert.Equal(countdown ? 25 : 0, f.Info.GridPropList.Count(g => g.num > 0));
    }

    /// <summary>
    /// Without upgrades, 5000 points give floor(1000 x 5000 / 10500) = 476 experience. That is
    /// short of the 1000 that level 1 takes, so the level stays at 1.
    /// </summary>
    [Fact]
    public void AGameEndingOnFiveThousandPointsPaysItsExperienceAndGold()
    {
        using var f = new RulesFixture(screen: true);
        f.Info.StartGame(1);
        f.Board(AlmostFull);
        f.Info.score = 5000;
        // The starting values are ones the settlement has to change: a record below the score, a
        // draw count of 77 and no continues, which must come back as 5000, 0 and 3.
        f.Info.recordScore = 4000;
        f.Info.SetRandomNum(77);
        f.Info.SetContinueNum(0);
        int piece = f.Info.DragNum_1, booms = f.Info.boomNum;
        f.Info.RealGameEnd();

        Assert.Equal((1, 476), (f.Info.lv, f.Info.nowExp));
        Assert.Equal(290, f.Info.scoreGold);
        // The 290 is held in scoreGold for the panel; the settlement itself does not add it to the
        // player's gold.
        Assert.Equal(0, f.Info.gold);
        Assert.Equal((5000, 5000), (f.Info.recordScore, f.Prefs.GetInt("RecordScore_1")));
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal((0, 0), (f.Info.score, f.Prefs.GetInt("Score_1", -1)));
        Assert.Equal((0, 3), (f.Info.randomNum, f.Info.continueNum));
        Assert.Equal(3, f.Prefs.GetInt("continueNum_1"));
        Assert.All(f.Info.GridPropList, g => Assert.Equal(0, g.num));
        f.AssertBoardConsistent();
        Assert.All(f.View.groundList, die => Assert.False(die.Visible));
        Assert.Equal("Next time you will reach a higher score, 3", f.Tips.Last());
        Assert.Equal(1, SaveMgr.GetIntance().allBattleNum);
        Assert.Equal(1, f.Prefs.GetInt("allBattleNum"));
        // the result panel opens first, then the record is banked, then the score rolls back
        var log = Engine.Log.Recent.Select(l => l.Text).ToList();
        int panel = log.IndexOf("the game's result: 5000 points, 290 gold");
        int record = log.IndexOf("tip: Congratulations, a new record was born!");
        // IndexOf gives -1 for a missing line, so this range holds only when both lines were
        // logged and the panel's came first.
        Assert.InRange(panel, 0, record - 1);
        // the piece and the items of the mode survive the end of a game
        Assert.Equal((piece, booms), (f.Info.DragNum_1, f.Info.boomNum));
        // the panel rolls up the game's score and gold, and no level gained shows
        Assert.Equal(("5000", "290"), RolledResult(f.Run));
        // The level tag appears with a delay after the roll, so a check made before it has passed
        // would prove nothing.
        f.Run(AlertMgr.LvUpDelay);
        Assert.False(AlertMgr.inst.resultCom!.GetChild("upTag").Visible);
    }

    /// <summary>
    /// The upgrades count in thousandths on top of a base of 1000, so 1500 makes both payouts 2.5
    /// times those of a plain game with 5000 points. They have to be set before RealGameEnd works
    /// out the payouts.
    /// </summary>
    [Fact]
    public void UpgradesRaiseTheEndOfGameExperienceAndGold()
    {
        using var f = new RulesFixture(screen: true);
        f.Mode(1);
        ItemMgr.GetIntance().AddEndExp = 1500;
        ItemMgr.GetIntance().AddEndGold = 1500;
        f.Info.score = 5000;
        f.Info.RealGameEnd();
        // floor(2500 x 5000 / 10500) = 1190: level 2 and 190 over; floor(2.5 x 290) = 725
        Assert.Equal((2, 190), (f.Info.lv, f.Info.nowExp));
        Assert.Equal(("5000", "725"), RolledResult(f.Run));
        // the level gained shows on the panel
        f.Run(AlertMgr.LvUpDelay);
        Assert.True(AlertMgr.inst.resultCom!.GetChild("upTag").Visible);
    }

    /// <summary>
    /// The experience formula multiplies before it divides: (1000 + 3000) x 1,000,000 is
    /// 4,000,000,000, beyond the int limit of 2,147,483,647. A product kept in 32 bits would wrap
    /// and could leave the experience negative.
    /// </summary>
    [Fact]
    public void AVeryLongGameStillPaysPositiveExperience()
    {
        using var f = new RulesFixture();
        f.Mode(1);
        ItemMgr.GetIntance().AddEndExp = 3000;
        f.Info.score = 1_000_000;
        f.Info.RealGameEnd();
        Assert.True(f.Info.lv > 1);
        Assert.True(f.Info.nowExp >= 0);
    }

    /// <summary>
    /// Both the field and the store are checked, since the stored stage is what a later session
    /// starts from.
    /// </summary>
    [Fact]
    public void EndingALevelGameReturnsToStageOne()
    {
        using var f = new RulesFixture(seed: 3);
        f.Info.StartGame(3);
        f.Info.GuanLv = 6;
        f.Info.RealGameEnd();
        Assert.Equal((1, 1), (f.Info.GuanLv, f.Prefs.GetInt("GuanLv")));
    }

    /// <summary>
    /// Follows a continue along its whole path: full board, countdown page, watched advert and
    /// timed clearing, then a second full board with no continue left, which leads to the result.
    /// </summary>
    [Fact]
    public void AFullBoardCostsAContinueEachTimeUntilNoneIsLeft()
    {
        using var f = new ScreenFixture(1, seed: 9);
        f.Board(AlmostFull);
        f.Info.SetContinueNum(1);
        f.Info.PutDice(24, Shapes.SingleDie, 3, 0, 0, 0);
        f.Game.RunFor(1.05);
        Assert.Equal(AlertMgr.PageTime, AlertMgr.inst.ShownPage);

        // the advert of the countdown was watched
        AlertMgr.inst.ShowVideoAdAndContinue();
        f.Game.CloseAdvert(watched: true);
        // RunUntil waits for the flag up to a limit, so the test does not depend on the exact
        // moment of the change. The 3 s allowed for the clearing below are ample: ten dice at 0.15
        // s each take 1.5 s.
        Assert.True(f.Game.Host.RunUntil(() => f.Info.continuing, 1));
        Assert.Equal(0, f.Info.continueNum);
        Assert.Contains("ContinueGame 0.7", PlayedSounds.Current.Played());
        Assert.True(f.Game.Host.RunUntil(() => !f.Info.continuing, 3));
        int cleared = f.Info.GetEmptyNum(false);
        Assert.InRange(cleared, 1, 10);

        // fill it again: with no continue left the game is settled at once
        foreach (int p in Enumerable.Range(0, 25).Where(p => f.Num(p) == 0).ToList()) f.View.FreshGrid(p, 9, 0, false);
        int score = f.Info.score;
        // Filling cells through FreshGrid is not a move, so the end test is asked for by hand. It
        // returns 1 for this full board, where a cleared stage gives 0.
        Assert.Equal(1, f.Info.CheckGameEnd());
        f.Game.RunFor(1.05);
        Assert.Equal(Number(score), RolledResult(f.Game.RunFor).Score);
        // Settling empties all 25 cells and brings the continues back to 3.
        Assert.Equal((25, 3), (f.Info.GetEmptyNum(false), f.Info.continueNum));
    }

    /// <summary>
    /// The first die goes at 0.15 s and the second at 0.30 s, so the look at 0.16 s falls between
    /// them.
    /// </summary>
    [Fact]
    public void AContinueClearsOneDieEveryFifteenHundredthsOfASecond()
    {
        using var f = new RulesFixture(seed: 12, screen: true);
        f.Mode(1).Board(AlmostFull);
        f.Set(24, 2);
        f.Info.ContinueGame();
        // A copy, so that the checks after the clearing still know the cells whatever the pass
        // does with its own list.
        var list = f.Info.continueClearList.ToList();
        Assert.InRange(list.Count, 1, 10);
        // Here the cells go from lowest to highest, the reverse of the order in mode 4.
        Assert.Equal(list.OrderBy(p => p), list);
        Assert.True(f.Info.continuing);
        Assert.True(list.All(p => f.Num(p) > 0));
        f.Run(0.16);
        Assert.Equal(0, f.Num(list[0]));
        // The dice are picked by chance, so the list may hold a single one and then there is no
        // second to look at.
        if (list.Count > 1) Assert.NotEqual(0, f.Num(list[1]));
        f.Settle();
        Assert.False(f.Info.continuing);
        Assert.All(list, p => Assert.Equal(0, f.Num(p)));
        Assert.Equal(25 - list.Count, f.Info.GridPropList.Count(g => g.num > 0));
        // each cleared die popped, with its sound, and is gone from the screen once its pop has played
        Assert.Equal(list.Count, PlayedSounds.Current.Count("Merge"));
        f.Run(0.4);
        Assert.All(list, p => Assert.False(f.View.groundList[p].Visible));
        f.AssertBoardConsistent();
    }

    /// <summary>
    /// Each entry is a mode, a full board and the marker to put on its dice. A continue leaves
    /// alone the dice of 8 and up in mode 1, the 7s in mode 2 and, in mode 3, small dice that carry
    /// a marker.
    /// </summary>
    public static IEnumerable<object[]> Protected() => new[]
    {
        new object[] { 1, new[] { "8 9 10 11 12", "13 14 15 8 9", "8 9 10 11 12", "13 14 15 8 9", "8 9 10 11 12" }, 0 },
        new object[] { 2, new[] { "7 7 7 7 7", "7 7 7 7 7", "7 7 7 7 7", "7 7 7 7 7", "7 7 7 7 7" }, 0 },
        new object[] { 3, new[] { "1 2 1 2 1", "2 1 2 1 2", "1 2 1 2 1", "2 1 2 1 2", "1 2 1 2 1" }, 1 },
    };

    /// <summary>
    /// The continue is spent even when it frees nothing: 2 becomes 1. With an empty list there is
    /// no timed pass, so continuing is off as soon as the call returns.
    /// </summary>
    [Theory]
    [MemberData(nameof(Protected))]
    public void AContinueNeverClearsProtectedDice(int mode, string[] board, int marker)
    {
        using var f = new RulesFixture(seed: 2);
        f.Mode(mode).Board(board);
        if (marker > 0)
            for (int p = 0; p < 25; p++) f.Set(p, f.Num(p), marker);
        f.Info.SetContinueNum(2);
        f.Info.ContinueGame();
        Assert.Empty(f.Info.continueClearList);
        Assert.False(f.Info.continuing);
        Assert.Equal(1, f.Info.continueNum);
        // the board is still full: its end is tested again, and the game-over step comes a second later
        Assert.True(f.Info.gameOverPending);
        f.Run(0.5);
        Assert.Equal(25, f.Info.GridPropList.Count(g => g.num > 0));
        f.Run(0.55);
        Assert.False(f.Info.gameOverPending);
        Assert.Equal(1, PlayedSounds.Current.Count("Game_over"));
    }

    /// <summary>
    /// The nine 1s lie on even rows and even columns, for example cells 0, 2 and 10. No two share a
    /// side, so even with all of them cleared a piece of two dice has no room.
    /// </summary>
    [Fact]
    public void AContinueThatLeavesNoTwoFreeCellsSideBySideTurnsThePairIntoOneDie()
    {
        using var f = new RulesFixture(seed: 5);
        // small dice only on cells that touch no other of them; a continue can clear nothing else
        f.Mode(1).Board("1 9 1 9 1", "9 10 9 10 9", "1 9 1 9 1", "9 10 9 10 9", "1 9 1 9 1");
        f.Info.DragNum_1 = 2;
        f.Info.DragNum_2 = 3;
        f.Info.ContinueGame();
        Assert.NotEmpty(f.Info.continueClearList);
        // The pair is still whole right after the call. Its fit is tested once the last die has
        // gone, and setting the second die to 0 then makes it a single.
        Assert.Equal(3, f.Info.DragNum_2);
        f.Settle();
        Assert.False(f.Info.continuing);
        Assert.True(f.Info.GetEmptyNum(false) > 0);
        Assert.Equal(0, f.Info.DragNum_2);
        // A single die fits any free cell, so the end test made after the clearing finds the game
        // can go on.
        Assert.False(f.Info.gameOverPending);
    }

    /// <summary>
    /// The pass takes 10 cells plus ContinueSubNum, with the 25 on the board as the limit. An extra
    /// of 0 clears cells 24 down to 15, 5 clears 15 cells, and 20 would make 30 but is cut to 25.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(5, 15)]
    [InlineData(20, 25)]
    public void ANumberModeContinueClearsTheBottomCells(int extra, int cleared)
    {
        using var f = new RulesFixture();
        f.Mode(4).Board("1 2 1 2 1", "2 1 2 1 2", "1 2 1 2 1", "2 1 2 1 2", "1 2 1 2 1");
        ItemMgr.GetIntance().ContinueSubNum = extra;
        f.Info.ContinueGame();
        Assert.Equal(Enumerable.Range(25 - cleared, cleared).Reverse(), f.Info.continueClearList);
        // One cell goes every 0.15 s, so ten cells need 1.5 s; the 0.2 s is a margin for the last
        // one.
        f.Run(0.15 * cleared + 0.2);
        Assert.Equal(25 - cleared, f.Info.GridPropList.Count(g => g.num > 0));
        Assert.All(Enumerable.Range(25 - cleared, cleared), p => Assert.Equal(0, f.Num(p)));
        f.AssertBoardConsistent();
    }

    /// <summary>
    /// The first call costs one continue, 3 to 2. The second comes while that pass is still
    /// running, so it logs an error and costs nothing.
    /// </summary>
    [Fact]
    public void ASecondContinueWhileClearingIsRefused()
    {
        using var f = new RulesFixture();
        f.Harness.ExpectError("正在ContinueGame");
        f.Mode(4).Board(AlmostFull);
        f.Info.ContinueGame();
        f.Info.ContinueGame();
        Assert.Equal(2, f.Info.continueNum);
        Assert.Contains("正在ContinueGame", f.Harness.LoggedErrors);
    }

    /// <summary>
    /// The timer steps are called directly, with their flags raised by hand and nothing in their
    /// lists, which is what a step running past the end would meet. Each logs its error and lowers
    /// its flag, so nothing is left waiting on it. ExpectError is given only the start of the first
    /// message, while the final check compares both in full.
    /// </summary>
    [Fact]
    public void TimedClearingsStopWhenTheirListIsExhausted()
    {
        using var f = new RulesFixture();
        f.Harness.ExpectError("contuinue index error");
        f.Harness.ExpectError("index 超出范围");
        f.Info.continuing = true;
        f.Info.ContinueClear(null);
        Assert.False(f.Info.continuing);
        f.Info.clearing = true;
        f.Info.ClearOne(0);
        Assert.False(f.Info.clearing);
        Assert.Equal(new[] { "contuinue index error,可能是短时间内多次执行continueGame", "index 超出范围" }, f.Harness.LoggedErrors);
    }

    /// <summary>
    /// A 2 dropped at cell 2 merges with the marked 2s at 0 and 1 into a 3, which takes the last
    /// markers and clears the stage. The dice left, 3, 4 and 5 at cells 2, 10 and 20, then burst
    /// one after another in that order. They pay twice their sum, 2 x 12 = 24, shown once over the
    /// middle cell.
    /// </summary>
    [Fact]
    public void AClearedStageBurstsTheDiceLeftThenLaysTheNextStage()
    {
        using var f = new RulesFixture(seed: 6, screen: true);
        f.Mode(3).Board(Empty, Empty, "4 . . . .", Empty, "5 . . . .");
        f.Set(0, 2, 1);
        f.Set(1, 2, 3);
        f.ForgetTips();
        f.Drop(2, 2);
        int afterMerge = f.Info.score;
        f.Run(0.61);
        Assert.True(f.View.booming);
        Assert.True(f.Info.CanNotCanZuo());
        Assert.True(f.View.FireWorkWrapper!.On);
        Assert.Contains("Congratulations,Level clear, 1", f.Tips);
        Assert.Equal(new[] { 2, 10, 20 }, f.Info.LvModeEndClearList);

        f.Run(0.21);
        Assert.Equal(0, f.Num(2));
        Assert.Equal(4, f.Num(10));
        f.Run(0.4);
        Assert.Equal(0, f.Num(20));
        Assert.False(f.Info.clearing);
        Assert.Equal(afterMerge + 2 * (3 + 4 + 5), f.Info.score);
        Assert.Contains("+24 @12", f.PopUps());

        // a piece still in the player's hand when the next stage comes is sent home
        f.View.selectGrids.XY = f.View.OriginSelectPos + new Vector2(60, -240);
        f.Sounds.Clear();
        f.Run(2.9);
        // This is just short of the change of stage, and the next 0.15 s gets past it. The booming
        // flag stays on through the pause and drops together with the change.
        Assert.Equal(1, f.Info.GuanLv);
        Assert.True(f.View.booming);
        f.Run(0.15);
        Assert.Equal((2, 2), (f.Info.GuanLv, f.Prefs.GetInt("GuanLv")));
        Assert.False(f.View.booming);
        Assert.Equal(2, f.Prefs.GetInt("GuanLvMax"));
        // the next stage opens with its "ready" call and the board's entrance
        Assert.Equal(new[] { "ready 0.2" }, f.Sounds.Played("ready"));
        Assert.True(f.View.gridPanel.GetTransition("t0").Playing);
        f.Run(0.25);
        Assert.Equal(f.View.OriginSelectPos, f.View.selectGrids.XY);
        // A layout marks ten dice, or nine when its row names one cell twice, so 9 is the lowest
        // count. Stage 2 uses values up to 5.
        Assert.True(f.Info.GridPropList.Count(g => g.effect > 0) >= 9);
        Assert.All(f.Info.GridPropList.Where(g => g.num > 0), g => Assert.InRange(g.num, 1, 5));
        f.AssertBoardConsistent();
    }

    /// <summary>
    /// Mode(3) leaves the board empty here, so the stage counts as cleared with nothing to burst.
    /// The looks at 1.95 s and 2.05 s bracket the pause of two seconds.
    /// </summary>
    [Fact]
    public void AStageClearedWithNoDieLeftAdvancesTwoSecondsLater()
    {
        using var f = new RulesFixture();
        f.Mode(3);
        Assert.Equal(0, f.Info.CheckGameEnd());
        Assert.Empty(f.Info.LvModeEndClearList);
        Assert.True(f.View.booming);
        f.Run(1.95);
        Assert.Equal(1, f.Info.GuanLv);
        f.Run(0.1);
        Assert.Equal(2, f.Info.GuanLv);
        Assert.False(f.View.booming);
    }

    /// <summary>
    /// The refused second call must not add a pass of its own, which could move the stage on twice.
    /// The 5.5 s cover both the burst and the pause, and the stage must then be 2, not 3.
    /// </summary>
    [Fact]
    public void AStageClearingIsNotStartedTwice()
    {
        using var f = new RulesFixture();
        f.Harness.ExpectError("正在清理多余骰子");
        f.Mode(3).Board("1 . . . .", Empty, Empty, Empty, Empty);
        f.Info.ClearAllGround();
        f.Info.ClearAllGround();
        Assert.Contains("正在清理多余骰子", f.Harness.LoggedErrors);
        f.Run(5.5);
        Assert.Equal(2, f.Info.GuanLv);
    }

    /// <summary>
    /// Three 16s meeting at cell 2 explode, and the ring around it reaches the marked 3 at cell 7.
    /// The blast itself does not test for a cleared stage; that comes with a move, so the unrelated
    /// 1 dropped at 24 is what ends it.
    /// </summary>
    [Fact]
    public void ABlastThatTakesTheLastMarkedDieEndsTheStageOnlyAfterTheNextMove()
    {
        using var f = new RulesFixture(seed: 4);
        f.Mode(3).Board("16 16 . . .", Empty, Empty, Empty, Empty);
        f.Set(7, 3, 2);
        f.Drop(2, 16);
        f.Run(1.9);
        Assert.Equal(0, f.Num(7));
        Assert.DoesNotContain(f.Info.GridPropList, g => g.effect > 0);
        Assert.False(f.View.booming);
        Assert.Empty(f.Tips);

        f.Drop(24, 1);
        Assert.True(f.View.booming);
        Assert.Contains("Congratulations,Level clear, 1", f.Tips);
    }

    /// <summary>
    /// An advert is shown when the rate plus the bonus is below a draw from 0 to 999. With a rate
    /// of 500, a draw of 500 skips it and 501 shows it; from 999 up no draw is higher, so none is
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(500, 0)]
    [InlineData(999, 0)]
    [InlineData(0, 1000)]
    public void TheAdShieldSkipsAdvertsAtItsRate(int rate, int bonus)
    {
        int shown = 0, skipped = 0;
        for (int seed = 1; seed <= 300; seed++)
        {
            using var f = new RulesFixture(seed);
            var mgr = ItemMgr.GetIntance();
            mgr.InterAdRate = rate;
            mgr.AddInterAdRate = bonus;
            // Repeats the draw of the fixture from the same seed. It matches only while ShowChaye
            // takes the first number of that sequence, so an extra draw during set-up would break
            // this test.
            int r = new EngineRandom(seed).Range(0, 1000);
            f.Info.ShowChaye(5);
            bool ad = rate + bonus < r;
            // the advert asked for is up, for the wheel's type
            Assert.Equal(ad ? 1 : 0, AdsMananger.inst.Sdk.Shown.Count);
            Assert.Equal(ad ? 5 : AdsMananger.NoPlacementYet, AdsMananger.inst.GiveType);
            // a skipped advert's reward is due at once, as if it had been watched
            Assert.Equal(ad ? GameView.NoReward : 5, f.View.tmpType);
            Assert.Equal(ad ? 0 : 1, f.Tips.Count(t => t == "Ad shield activated, blocking an interstitial advertisement, 1"));
            // A skipped advert uses up the whole bonus, while a shown one leaves it as it was.
            Assert.Equal(ad ? bonus : 0, mgr.AddInterAdRate);
            if (ad) shown++;
            else skipped++;
        }
        // A rate of 500 should skip about 150 of the 300 seeds, and 110 to 190 are accepted. A
        // rate of 0 still skips on a draw of 0, and its lower limit is held at 0 where the formula
        // would give -40.
        if (rate + bonus >= 999) Assert.Equal(0, shown);
        else Assert.InRange(skipped, rate * 300 / 1000 - 40 < 0 ? 0 : rate * 300 / 1000 - 40, rate * 300 / 1000 + 40);
    }

    /// <summary>
    /// A bonus of 1000 is above every possible draw, so the skip does not depend on the seed.
    /// </summary>
    [Fact]
    public void TheShieldBonusIsUsedUpBySkippingOneAdvert()
    {
        using var f = new RulesFixture(seed: 10);
        var mgr = ItemMgr.GetIntance();
        mgr.AddInterAdRate = 1000;
        f.Info.ShowChaye(2);
        Assert.Equal(0, mgr.AddInterAdRate);
        Assert.Equal(2, f.View.tmpType);
        Assert.Empty(AdsMananger.inst.Sdk.Shown);
    }

    /// <summary>
    /// Passing -1 to DoWatchAdEnd settles the game a second later. The fixture has no screen, so
    /// the outcome is read from the board, the score and the record.
    /// </summary>
    [Fact]
    public void AContinueAdvertNotShownEndsTheGameWithNoDialogLayerToo()
    {
        using var f = new RulesFixture();
        f.Mode(1).Board(AlmostFull);
        f.Info.score = 700;
        f.View.DoWatchAdEnd(-1);
        f.Run(0.95);
        Assert.Equal(24, f.Info.GridPropList.Count(g => g.num > 0));
        f.Run(0.1);
        Assert.Equal(0, f.Info.GridPropList.Count(g => g.num > 0));
        Assert.Equal((0, 700), (f.Info.score, f.Info.recordScore));
    }

    /// <summary>
    /// The chance grows with the cell number: 0.50 for cell 0, 0.62 for cell 12 and 0.74 for cell
    /// 24. Over 600 runs a share may stray by 0.07, roughly three and a half standard deviations,
    /// and the fixed seeds make the outcome repeatable.
    /// </summary>
    [Fact]
    public void AContinuePicksLaterCellsMoreOften()
    {
        var picked = new int[25];
        const int runs = 600;
        for (int seed = 1; seed <= runs; seed++)
        {
            using var f = new RulesFixture(seed);
            f.Mode(1).Board(AlmostFull);
            // The board leaves this cell empty, and a cell with no die could not be picked.
            f.Set(24, 2);
            // enough to clear that the pass never stops early
            ItemMgr.GetIntance().ContinueSubNum = 20;
            f.Info.ContinueGame();
            foreach (int p in f.Info.continueClearList) picked[p]++;
        }
        // chance (5000 + 100 i) / 10000 for cell i
        foreach (int i in new[] { 0, 12, 24 })
            Assert.InRange(picked[i] / (double)runs, (5000 + 100 * i) / 10000.0 - 0.07, (5000 + 100 * i) / 10000.0 + 0.07);
    }
}
