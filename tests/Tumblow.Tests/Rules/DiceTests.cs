/*
 * Checks how RandomNum deals the next piece into DragNum_1 and DragNum_2, with 0 in the second for
 * a single die, and how the board helpers count, average and pick cells. Tests set the mode first,
 * then the board, the counter randomNum and the old piece as needed, and then draw. The counter
 * steers much of the outcome: the range of values, the gem pieces and the markers all depend on
 * it, so many tests reset it before each draw. Seeds make the draws repeatable, and Expected
 * replays the same random sequence independently to predict a piece.
 */
namespace Tumblow.Tests.Rules;

public class DiceTests
{
    /// <summary>
    /// Thirteen cells are free but no two share an edge, so no pair fits however many are empty.
    /// </summary>
    private static readonly string[] Checkerboard =
    {
        ". 1 . 1 .",
        "1 . 1 . 1",
        ". 1 . 1 .",
        "1 . 1 . 1",
        ". 1 . 1 .",
    };

    // five empty cells in a row: a pair fits, but fewer than six cells are free
    private static readonly string[] FiveFree =
    {
        ". . . . .",
        "1 2 1 2 1",
        "2 1 2 1 2",
        "1 2 1 2 1",
        "2 1 2 1 2",
    };

    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 7)]
    public void TheFirstPieceOfAGameIsNeverAGem(int mode, int top)
    {
        for (int seed = 1; seed <= 150; seed++)
        {
            using var f = new RulesFixture(seed);
            f.Mode(mode);
            f.Info.RandomNum(false);
            Assert.InRange(f.Info.DragNum_1, 1, top);
            // The second die may be one above the top because a die equal to the first is moved up
            // by one, as a 4 over a 4 becomes a 5.
            Assert.InRange(f.Info.DragNum_2, 0, top + 1);
            // The counter stood at 0, which is also a multiple of the gem period, so the first
            // piece needs its own exemption from the gem rule.
            Assert.Equal(1, f.Info.randomNum);
            Assert.Equal(1, f.Prefs.GetInt("randomNum_" + mode));
        }
    }

    [Fact]
    public void NumberModeOffersOnlySingleDice()
    {
        using var f = new RulesFixture(seed: 11);
        f.Mode(4);
        for (int i = 0; i < 300; i++)
        {
            f.Info.RandomNum(i % 3 == 0);
            Assert.Equal(0, f.Info.DragNum_2);
            Assert.InRange(f.Info.DragNum_1, 1, 9);
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void APairNeedsSixFreeCells(int mode, bool sixFree)
    {
        using var f = new RulesFixture(seed: 3);
        f.Mode(mode).Board(FiveFree);
        // Cell 5 is the first of the second row; clearing it brings the free cells from five to
        // six.
        if (sixFree) f.Set(5, 0);
        int pairs = 0;
        for (int i = 0; i < 200; i++)
        {
            // Holding the counter at 1 keeps every draw off the gem period, as a gem would count
            // as a single die.
            f.Info.randomNum = 1;
            f.Info.RandomNum(false);
            if (f.Info.DragNum_2 > 0) pairs++;
        }
        // About one normal draw in ten is a single die, so some 180 pairs are expected; the lower
        // bound leaves room for chance.
        if (sixFree) Assert.InRange(pairs, 150, 200);
        else Assert.Equal(0, pairs);
    }

    /// <summary>
    /// Mode, board and expected gem. In mode 1 the gem is halfway between the lowest and highest
    /// die, so 3 and 9 give 6, and an empty board gives 8. Modes 2 and 3 do not follow the board's
    /// middle: 3 and 1 would give 2, yet 7 and 16 are expected.
    /// </summary>
    public static IEnumerable<object[]> Gems() => new[]
    {
        new object[] { 1, new[] { ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ." }, 8 },
        new object[] { 1, new[] { "3 . . . .", ". . . . .", ". . 9 . .", ". . . . .", ". . . . ." }, 6 },
        new object[] { 4, new[] { "2 . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . 2" }, 2 },
        new object[] { 2, new[] { "3 . . . .", ". . . . .", ". . 1 . .", ". . . . .", ". . . . ." }, 7 },
        new object[] { 3, new[] { "3 . . . .", ". . . . .", ". . 1 . .", ". . . . .", ". . . . ." }, 16 },
    };

    [Theory]
    [MemberData(nameof(Gems))]
    public void EveryGemRatePieceIsASingleGemDie(int mode, string[] board, int gem)
    {
        foreach (bool useItem in new[] { false, true })
        {
            using var f = new RulesFixture(seed: 5);
            f.Mode(mode).Board(board);
            // The gem test reads the counter before the draw raises it, so 30 gives the gem and
            // the counter ends at 31.
            f.Info.randomNum = 30;
            // An old pair is planted so that a draw which forgot to clear the second die would
            // show.
            f.Info.DragNum_1 = 2;
            f.Info.DragNum_2 = 3;
            f.Info.RandomNum(useItem);
            Assert.Equal((gem, 0), (f.Info.DragNum_1, f.Info.DragNum_2));
            Assert.Equal(31, f.Info.randomNum);
            Assert.Equal(gem, f.Prefs.GetInt("DragNum_1_" + mode));
        }
    }

    [Fact]
    public void AShorterGemPeriodFromTheShopBringsGemsSooner()
    {
        using var f = new RulesFixture(seed: 5);
        f.Mode(2);
        ItemMgr.GetIntance().GemRate = 15;
        // With the period set to 15, the counter at 15 already brings the gem.
        f.Info.randomNum = 15;
        f.Info.RandomNum(false);
        Assert.Equal((7, 0), (f.Info.DragNum_1, f.Info.DragNum_2));
    }

    /// <summary>What the draw gives for a normal piece, from the same random sequence, in the order the game
    /// draws: the single-die test, the first die, then the same-pair test and the second die.</summary>
    private static (int, int) Expected(EngineRandom r, int range, int singleChance, bool useItem, int sameRate, int old1, int old2)
    {
        // This roll is taken first on every draw, even if the piece turns out single. A roll below
        // singleChance gives a single die, so 100 means about one in ten.
        int b = r.Range(0, 1000);
        int d1 = r.Range(0, 1000) % range + 1, d2 = 0;
        if (singleChance <= b)
        {
            // The same-pair roll is consumed only on a paid refresh with a rate of at least 1.
            // Rolling it in other cases would shift every later number and break the match with
            // the game.
            if (useItem && sameRate >= 1 && r.Range(0, 1000) <= sameRate) d2 = d1;
            else
            {
                d2 = r.Range(0, 1000) % range + 1;
                // An equal second die moves up by one and a 6 wraps to 1, so the pair differs
                // without another roll.
                if (d2 == d1) d2 = d2 <= 5 ? d2 + 1 : 1;
            }
        }
        // A paid refresh that repeats the old piece moves its first die up, then once more if it
        // now equals the second. An old (3, 4) first becomes (4, 4) and ends as (5, 4).
        if (useItem && d1 == old1 && d2 == old2)
        {
            d1 = old1 + 1 > 6 ? 1 : old1 + 1;
            if (d2 > 0 && d1 == d2) d1 = d1 + 1 > 6 ? 1 : d1 + 1;
        }
        return (d1, d2);
    }

    /// <summary>
    /// The counters 0, 15 and 25 cover the ranges of four, five and six values. A singleRate of 900
    /// raises the single chance to 1000, so the last row deals single dice although its sameRate is
    /// at the maximum.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 0)]
    [InlineData(15, false, 0, 0)]
    [InlineData(25, true, 0, 0)]
    [InlineData(25, true, 300, 200)]
    [InlineData(45, true, 1000, 900)]
    public void DrawsFollowTheGamesOrder(int n, bool useItem, int sameRate, int singleRate)
    {
        for (int seed = 1; seed <= 200; seed++)
        {
            using var f = new RulesFixture(seed);
            f.Mode(1);
            var rates = ItemMgr.GetIntance();
            rates.SameRate = sameRate;
            rates.SingleRate = singleRate;
            f.Info.randomNum = n;
            f.Info.DragNum_1 = 3;
            f.Info.DragNum_2 = 4;
            // The mirror starts from the fixture's seed, so the two agree only as long as nothing
            // else draws a number before RandomNum does.
            var mirror = new EngineRandom(seed);
            // The range depends on the counter before the draw: 9 still gives four values, 10
            // gives five and 20 gives six.
            int range = n < 10 ? 4 : n < 20 ? 5 : 6;
            var expected = Expected(mirror, range, 100 + singleRate, useItem, sameRate, 3, 4);
            f.Info.RandomNum(useItem);
            Assert.Equal(expected, (f.Info.DragNum_1, f.Info.DragNum_2));
        }
    }

    [Fact]
    public void APairNeverShowsTwoEqualDiceWithoutTheSameRate()
    {
        using var f = new RulesFixture(seed: 8);
        f.Mode(1);
        var seen = new HashSet<(int, int)>();
        for (int i = 0; i < 3000; i++)
        {
            // (a paid refresh that met the same piece moves its first die up, which can match the second)
            f.Info.randomNum = 1;
            f.Info.RandomNum(false);
            if (f.Info.DragNum_2 == 0) continue;
            Assert.NotEqual(f.Info.DragNum_1, f.Info.DragNum_2);
            Assert.InRange(f.Info.DragNum_2, 1, 5);
            seen.Add((f.Info.DragNum_1, f.Info.DragNum_2));
        }
        // a drawn 4 over a 4 becomes 4 and 5, the only way to a 5 with four values
        Assert.Contains((4, 5), seen);
        // The first die is drawn from 1 to 4 and, without a paid refresh, is never moved up, so a
        // 5 can only come second.
        Assert.DoesNotContain(seen, p => p.Item1 == 5);
    }

    [Fact]
    public void APaidRefreshNeverReturnsTheSamePiece()
    {
        using var f = new RulesFixture(seed: 21);
        f.Mode(1);
        f.Info.RandomNum(false);
        for (int i = 0; i < 1000; i++)
        {
            var before = (f.Info.DragNum_1, f.Info.DragNum_2);
            f.Info.randomNum = 1 + i % 60;
            // Skips 30 and 60, where the gem rule and not the draw decides the piece.
            if (f.Info.randomNum % 30 == 0) f.Info.randomNum++;
            f.Info.RandomNum(true);
            Assert.NotEqual(before, (f.Info.DragNum_1, f.Info.DragNum_2));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void APaidRefreshNeverDealsAnEqualPairAndStaysInTheModesValues(int mode)
    {
        int pairs = 0;
        for (int seed = 1; seed <= 40; seed++)
        {
            using var f = new RulesFixture(seed);
            f.Mode(mode);
            f.Info.RandomNum(false);
            for (int i = 0; i < 250; i++)
            {
                // every value range of a game, and its gem dice
                f.Info.randomNum = i % 60;
                f.Info.RandomNum(true);
                int a = f.Info.DragNum_1, b = f.Info.DragNum_2;
                if (b == 0)
                {
                    // Gem dice are single and can exceed 6, so a single die is held to the mode's
                    // top value, while pairs below must stay within 1 to 6.
                    Assert.InRange(a, 1, Modes.TopValue(mode));
                    continue;
                }
                // Counted so that the test cannot pass on single dice alone, which would never
                // reach the pair checks.
                pairs++;
                Assert.True(a != b, $"seed {seed}, redraw {i}: the pair {a},{b}");
                Assert.InRange(a, 1, 6);
                Assert.InRange(b, 1, 6);
            }
        }
        // number mode deals single dice only
        if (mode == Modes.Number) Assert.Equal(0, pairs);
        else Assert.True(pairs > 5000, $"only {pairs} pairs");
    }

    [Fact]
    public void RefreshingASingleSixIntoASingleSixGivesAOne()
    {
        // Looks for the first seed whose draw is a 6. The first roll is thrown away because the
        // game spends it on the single-die test, even on this board where no pair may come.
        for (int seed = 1; seed < 500; seed++)
        {
            var mirror = new EngineRandom(seed);
            mirror.Range(0, 1000);
            if (mirror.Range(0, 1000) % 6 + 1 != 6) continue;
            using var f = new RulesFixture(seed);
            f.Mode(1).Board(FiveFree);
            // A counter of 45 gives the full range of six values, without which a 6 could not be
            // drawn.
            f.Info.randomNum = 45;
            f.Info.DragNum_1 = 6;
            f.Info.DragNum_2 = 0;
            f.Info.RandomNum(true);
            // The draw repeats the old (6, 0), so the first die moves up from 6 and wraps to 1,
            // while the second stays 0.
            Assert.Equal((1, 0), (f.Info.DragNum_1, f.Info.DragNum_2));
            return;
        }
        Assert.Fail("no seed drew a six");
    }

    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 30)]
    [InlineData(4, 50)]
    [InlineData(3, 0)]
    public void MarkersComeOnEveryNthPiece(int mode, int period)
    {
        using var f = new RulesFixture(seed: 4);
        f.Mode(mode);
        var marked = new List<int>();
        for (int i = 0; i < 160; i++)
        {
            f.Info.RandomNum(false);
            // The default of -1 tells a marker saved as 0 from one that was never saved.
            Assert.Equal(f.Info.Effect_1, f.Prefs.GetInt("Effect_1_" + mode, -1));
            if (f.Info.Effect_1 != 0)
            {
                Assert.InRange(f.Info.Effect_1, 1, 4);
                // The counter is read after the draw, so it includes the piece just dealt: in mode
                // 1 the markers fall on 20, 40 and so on up to 160.
                marked.Add(f.Info.randomNum);
            }
        }
        var expected = period == 0 ? new List<int>() : Enumerable.Range(1, 160).Where(m => m % period == 0).ToList();
        Assert.Equal(expected, marked);
    }

    /// <summary>
    /// Board, plain count, and count with the bonus for a fitting pair. In the fourth board the
    /// free cells 4 and 5 follow each other by index but lie in different rows, so no bonus is due;
    /// in the fifth, cells 4 and 9 are one above the other and give 102.
    /// </summary>
    public static IEnumerable<object[]> EmptyCounts() => new[]
    {
        new object[] { new[] { ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ." }, 25, 125 },
        new object[] { Checkerboard, 13, 13 },
        new object[] { FiveFree, 5, 105 },
        new object[] { new[] { "1 1 1 1 .", ". 1 1 1 1", "1 1 1 1 1", "1 1 1 1 1", "1 1 1 1 1" }, 2, 2 },
        new object[] { new[] { "1 1 1 1 .", "1 1 1 1 .", "1 1 1 1 1", "1 1 1 1 1", "1 1 1 1 1" }, 2, 102 },
        new object[] { new[] { "1 1 1 1 1", "1 1 1 1 1", "1 1 1 1 1", "1 1 1 1 1", "1 1 1 1 1" }, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(EmptyCounts))]
    public void EmptyCellsAreCountedAndAFittingPairAddsAHundred(string[] board, int plain, int near)
    {
        using var f = new RulesFixture();
        f.Mode(1).Board(board);
        Assert.Equal(plain, f.Info.GetEmptyNum(false));
        Assert.Equal(near, f.Info.GetEmptyNum(true));
    }

    [Theory]
    [InlineData(". . . . .", 8)]
    [InlineData("3 9 . . .", 6)]
    [InlineData("16 1 . . .", 8)]
    [InlineData("5 5 . . .", 5)]
    public void TheMiddleValueSpansTheBoard(string firstRow, int mid)
    {
        using var f = new RulesFixture();
        f.Mode(1).Board(firstRow, ". . . . .", ". . . . .", ". . . . .", ". . . . .");
        // The result is half the sum of the lowest and highest die, rounded down: 16 and 1 give 8.
        // Empty cells do not count as zeros, and a board without dice gives 8.
        Assert.Equal(mid, f.Info.GetMidNum());
    }

    [Fact]
    public void RandomPickersReturnMinusOneWhenNothingQualifies()
    {
        using var f = new RulesFixture();
        f.Mode(1);
        Assert.Equal(-1, f.Info.GetRandomHaveGrid(true));
        Assert.Equal(-1, f.Info.GetRandomHaveGrid(false));
        for (int p = 0; p < 25; p++) f.Set(p, 1 + p % 5);
        Assert.Equal(-1, f.Info.GetRandomEmptyGrid());
    }

    [Fact]
    public void RandomPickersFindTheOnlyCandidateFromAnyStart()
    {
        // Many seeds vary where the search begins, so a picker that failed to wrap around the
        // board would miss the only candidate for some of them.
        for (int seed = 1; seed <= 40; seed++)
        {
            using var f = new RulesFixture(seed);
            f.Mode(1);
            for (int p = 0; p < 25; p++) f.Set(p, 9);
            f.Set(17, 0);
            f.Set(3, 2);
            Assert.Equal(17, f.Info.GetRandomEmptyGrid());
            // the low-value filter prefers the 2 among the 9s; without it any die may come
            Assert.Equal(3, f.Info.GetRandomHaveGrid(false));
            Assert.InRange(f.Info.GetRandomHaveGrid(true), 0, 24);
            Assert.NotEqual(17, f.Info.GetRandomHaveGrid(true));
        }
    }

    [Fact]
    public void NumberModePicksDiceFromTheBottomUp()
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            using var f = new RulesFixture(seed);
            f.Mode(4);
            f.Set(0, 12);
            f.Set(2, 3);
            f.Set(22, 14);
            // Cell 22 is in the bottom row and wins over the dice in the top row. Once it is
            // cleared, cells 0 and 2 share the lowest occupied row, and either may be picked.
            Assert.Equal(22, f.Info.GetRandomHaveGrid(true));
            f.Set(22, 0);
            int pick = f.Info.GetRandomHaveGrid(true);
            Assert.Contains(pick, new[] { 0, 2 });
        }
    }
}
