namespace Tumblow.Tests.Rules;

/// <summary>A frame that comes late (the window was dragged, the machine stalled) runs every due timer in one
/// step; the board must come out the same as with smooth frames.</summary>
public class HitchTests
{
    private const string Empty = ". . . . .";

    [Theory]
    [InlineData(0.7)]
    [InlineData(3.0)]
    public void RisingDiceSurviveALateFrame(double hitch)
    {
        using var f = new RulesFixture();
        f.Mode(4).Board(Empty, "5 . . . .", Empty, Empty, Empty);
        // a first rise creates the rise's reusable delay, ahead of every later slide in the timer chain
        f.Drop(24, 1);
        f.Settle();
        Assert.Equal(new[] { "5 . . . 1", Empty, Empty, Empty, Empty }, f.Rows());

        f.Set(0, 0);
        f.Set(10, 5);
        f.Set(15, 7);
        f.Drop(23, 2);
        f.Host.Advance(hitch);
        f.Settle();
        Assert.Equal(new[] { "5 . . 2 1", "7 . . . .", Empty, Empty, Empty }, f.Rows());
        f.AssertBoardConsistent();
    }

    [Theory]
    [InlineData(0.7)]
    [InlineData(2.5)]
    public void AChainComesOutTheSameAfterALateFrame(double hitch)
    {
        using var f = new RulesFixture();
        f.Mode(1).Board("1 1 . 2 2", ". . 3 . .", ". . 3 . .", Empty, Empty);
        // an earlier merge creates the chain's reusable delay first
        f.Set(20, 4);
        f.Set(21, 4);
        f.Drop(22, 4);
        f.Settle();
        int before = f.Info.score;
        f.Drop(2, 1);
        f.Host.Advance(hitch);
        f.Settle();
        Assert.Equal(new[] { ". . 4 . .", Empty, Empty, Empty, ". . 5 . ." }, f.Rows());
        Assert.Equal(3, f.Info.combineNum);
        f.AssertBoardConsistent();
        Assert.True(f.Info.score > before);
    }
}
