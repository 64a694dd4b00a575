namespace Tumblow.Tests.Rules;

/// <summary>The slide of a die from one cell to another: the board changes exactly when it ends.</summary>
public class SlideTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBoardChangesWhenTheSlideEnds(bool toEnd)
    {
        using var f = new RulesFixture();
        f.Mode(4);
        f.Set(17, 6, 3);
        f.Set(12, toEnd ? 0 : 7);
        f.View.MoveAndFadeGrid(17, 12, !toEnd, toEnd);
        f.Run(0.48);
        Assert.Equal((6, 3), (f.Num(17), f.Info.GetGridProp(17).effect));
        f.Run(0.04);
        Assert.Equal(0, f.Num(17));
        Assert.Equal(toEnd ? (6, 3) : (7, 0), (f.Num(12), f.Info.GetGridProp(12).effect));
        f.AssertBoardConsistent();
    }

    [Fact]
    public void TheTargetTakesWhatTheStartCellHoldsWhenTheSlideEnds()
    {
        using var f = new RulesFixture();
        f.Mode(4);
        f.Set(17, 6);
        f.View.MoveAndFadeGrid(17, 12, false, true);
        f.Run(0.2);
        f.Set(17, 9, 1);
        f.Run(0.35);
        Assert.Equal((9, 1, 0), (f.Num(12), f.Info.GetGridProp(12).effect, f.Num(17)));
    }

    [Fact]
    public void ADueSlideLandsOnceWhoeverLandsItFirst()
    {
        using var f = new RulesFixture();
        f.Mode(4);
        f.Set(10, 4);
        var seen = new List<(int, int)>();
        // a timer ahead of the slide in the chain, due in the same frame, as the chain's delay is in a late frame
        f.Harness.Timers.AddIntervelEvent(0.5f, 1, _ =>
        {
            f.View.FinishDueSlides();
            seen.Add((f.Num(5), f.Num(10)));
            f.Set(10, 8);
        });
        f.View.MoveAndFadeGrid(10, 5, false, true);
        f.View.FinishDueSlides();
        Assert.Equal(4, f.Num(10));
        f.Host.Advance(0.7);
        f.Run(1);
        Assert.Equal(new[] { (4, 0) }, seen);
        // the slide's own timer found it landed and left the new die at 10 alone
        Assert.Equal((4, 8), (f.Num(5), f.Num(10)));
        f.AssertBoardConsistent();
    }

    [Fact]
    public void A_slide_started_just_after_another_landed_early_keeps_its_own_time()
    {
        using var f = new RulesFixture();
        f.Mode(4);
        f.Set(10, 4);
        f.Set(11, 6);
        // a timer ahead of the first slide's, due in the same late frame: it lands the first slide and starts
        // a second one before the first slide's own timer has run
        f.Harness.Timers.AddIntervelEvent(0.5f, 1, _ =>
        {
            f.View.FinishDueSlides();
            f.View.MoveAndFadeGrid(11, 6, false, true);
        });
        f.View.MoveAndFadeGrid(10, 5, false, true);
        f.Host.Advance(0.7);
        Assert.Equal((4, 0), (f.Num(5), f.Num(10)));
        Assert.Equal((6, 0), (f.Num(11), f.Num(6)));

        f.Run(0.45);
        Assert.Equal((6, 0), (f.Num(11), f.Num(6)));
        f.Run(0.1);
        Assert.Equal((0, 6), (f.Num(11), f.Num(6)));
        f.AssertBoardConsistent();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_game_killed_while_a_merge_slides_comes_back_with_the_merged_die_only(int mode)
    {
        var store = new MemoryPrefStore();
        string[] rows;
        int score;
        using (var f = new RulesFixture(prefs: store))
        {
            f.Mode(mode);
            f.Board("5 5 . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .");
            f.Drop(2, 5);
            f.Host.RunUntil(() => f.Num(2) == 6, 2);
            f.Run(0.1);
            // mid-slide: the merged die is written, the absorbed dice are still on the board
            Assert.Equal(6, f.Num(2));
            Assert.Equal(5, f.Num(0));
            f.AssertBoardConsistent();
            rows = [". . 6 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."];
            score = f.Info.score;
        }
        // the process dies here: only the store is left
        using (var g = new RulesFixture(seed: 99, prefs: store))
        {
            g.Info.StartGame(mode);
            Assert.Equal(rows, g.Rows());
            Assert.Equal(score, g.Info.score);
            g.AssertBoardConsistent();
        }
    }

    [Fact]
    public void Rising_dice_are_saved_where_they_will_arrive()
    {
        var store = new MemoryPrefStore();
        using (var f = new RulesFixture(prefs: store))
        {
            f.Mode(4);
            f.Set(10, 4, 2);
            f.Set(20, 7);
            f.View.MoveAndFadeGrid(10, 0, false, true);
            f.View.MoveAndFadeGrid(20, 5, false, true);
            f.Run(0.2);
            Assert.Equal((4, 7, 0), (f.Num(10), f.Num(20), f.Num(0)));
            f.AssertBoardConsistent();
        }
        using (var g = new RulesFixture(prefs: store))
        {
            g.Info.StartGame(4);
            Assert.Equal([(4, 2), (7, 0), (0, 0), (0, 0)],
                new[] { 0, 5, 10, 20 }.Select(p => (g.Num(p), g.Info.GetGridProp(p).effect)).ToArray());
        }
    }
}
