/*
 * Shows tips through AlertMgr.ShowTip and inspects what reaches the screen list, the pool and the
 * record of recent tips. The list keeps four items with the newest last, and a fifth tip reuses
 * the item of the oldest, so several tests check that nothing of the old tip survives in a reused
 * item. RecentTips is a separate, longer record that is filled even when there is no list.
 * Animation moves on just through Run, so times in a test add up from the last ShowTip.
 */
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Dialogs;

/// <summary>The floating tips through the package's tip item: the pool, the colours, the markup, the
/// animation, and that tips never take input.</summary>
public sealed class TipTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each starts with an empty list
    /// and Dispose clears its fixture away.
    /// </summary>
    private readonly DialogFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void FiveTipsLeaveFourNewestLastAndTheOldestGoesBackToThePool()
    {
        for (int i = 1; i <= 4; i++) _f.Alerts.ShowTip($"tip {i}", 1);
        // The items are remembered now, because later checks compare identity, not text.
        var first = _f.Tips.GetChildAt(0);
        var second = _f.Tips.GetChildAt(1);
        Assert.Equal(0, _f.Tips.PoolCount());

        _f.Alerts.ShowTip("tip 5", 1);

        Assert.Equal(4, _f.Tips.NumChildren);
        Assert.Equal(new[] { "tip 2", "tip 3", "tip 4", "tip 5" }, Enumerable.Range(0, 4).Select(i => _f.TipTitle(i).Text));
        // the first tip went back to the pool and came out again as the newest
        Assert.Same(first, _f.Tips.GetChildAt(3));
        Assert.Equal(0, _f.Tips.PoolCount());

        _f.Alerts.ShowTip("tip 6", 3);
        Assert.Equal(new[] { "tip 3", "tip 4", "tip 5", "tip 6" }, Enumerable.Range(0, 4).Select(i => _f.TipTitle(i).Text));
        // The item that showed tip 2 has come round as tip 6. It must take the new green, while
        // its neighbour, tip 5, stays yellow.
        Assert.Same(second, _f.Tips.GetChildAt(3));
        Assert.Equal(AlertMgr.TipGreen, _f.TipTitle(3).Color);
        Assert.Equal(AlertMgr.TipYellow, _f.TipTitle(2).Color);
    }

    /// <summary>
    /// Codes 2 and 3 have colours of their own; 1 and the codes outside the range, such as 0, 7 and
    /// -3, all give yellow.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 235f / 255f, 4f / 255f)]
    [InlineData(1, 1f, 235f / 255f, 4f / 255f)]
    [InlineData(7, 1f, 235f / 255f, 4f / 255f)]
    [InlineData(-3, 1f, 235f / 255f, 4f / 255f)]
    [InlineData(2, 1f, 0.27f, 0f)]
    [InlineData(3, 0f, 1f, 0f)]
    public void TheColourCodeChoosesTheTextColour(int code, float r, float g, float b)
    {
        // a tip of another colour first, so that a pooled item cannot keep the colour by chance
        _f.Alerts.ShowTip("before", code == 3 ? 2 : 3);
        _f.Alerts.ShowTip("Dices are full", code);

        // Index 1, because the tip shown first holds index 0.
        Assert.Equal(new UIColor(r, g, b, 1f), _f.TipTitle(1).Color);
        Assert.Equal(new UIColor(r, g, b, 1f), _f.Alerts.TipColor(code));
    }

    [Fact]
    public void TheRewardAmountKeepsItsOwnColourInsideTheTip()
    {
        _f.Alerts.ShowTip("Get gold: " + "[color=#00FF00]" + 150 + "[/color]", 1);

        var runs = _f.TipTitle(0).Runs;
        // The markup is consumed: it splits the text into two runs and does not appear in either.
        // #00FF00 becomes (0, 1, 0, 1), while the text before it keeps the tip's yellow.
        Assert.Equal(2, runs.Count);
        Assert.Equal(new TextRun("Get gold: ", AlertMgr.TipYellow), runs[0]);
        Assert.Equal(new TextRun("150", new UIColor(0, 1, 0, 1)), runs[1]);
    }

    [Fact]
    public void ATipPopsInRisesAndFadesAndStaysInTheListAfterwards()
    {
        _f.Alerts.ShowTip("Congratulations, level up!", 1);
        var item = (UIComponent)_f.Tips.GetChildAt(0);
        var title = item.GetText("title");
        // One transition covers the whole life of the tip, the pop-in as well as the fade, so it
        // is already playing here.
        Assert.True(item.GetTransition("hide").Playing);

        _f.Run(0.4);
        Assert.Equal(1f, item.Alpha);
        float yShown = title.Y;

        // 0.4 + 0.9 = 1.3 s, in the middle of the fade; the last run goes on to 1.8 s, when it is
        // over.
        _f.Run(0.9);
        Assert.True(item.Alpha < 1f && item.Alpha > 0f, $"fading at 1.3 s, alpha {item.Alpha}");
        Assert.True(title.Y < yShown, "the tip rises as it fades");

        _f.Run(0.5);
        Assert.Equal(0f, item.Alpha);
        Assert.False(item.GetTransition("hide").Playing);
        // A faded tip is invisible through its alpha but remains a child of the list until newer
        // tips push it out.
        Assert.Same(item, _f.Tips.GetChildAt(0));
        // the pill and its text rise together
        Assert.Equal(title.Y - 4, item.GetChild("bg").Y, 3);
    }

    [Fact]
    public void APooledTipIsShownAgainFromTheStartOfItsAnimation()
    {
        for (int i = 0; i < 4; i++) _f.Alerts.ShowTip($"old {i}", 1);
        // Longer than the animation, so the item about to be reused has been left at alpha 0.
        _f.Run(2);
        Assert.Equal(0f, ((UIComponent)_f.Tips.GetChildAt(0)).Alpha);

        _f.Alerts.ShowTip("new", 1);
        _f.Run(0.4);

        var newest = (UIComponent)_f.Tips.GetChildAt(3);
        Assert.Equal("new", _f.TipTitle(3).Text);
        Assert.True(newest.Visible);
        // Had the animation not restarted, the reused item would still be at alpha 0.
        Assert.Equal(1f, newest.Alpha);
    }

    [Fact]
    public void TipsTakeNoInputEvenInAListThatDoes()
    {
        // The list itself accepts input here, so a click that gets through shows that the tip
        // items let it pass.
        using var f = new DialogFixture(tipListTouchable: true);
        for (int i = 0; i < 4; i++) f.Alerts.ShowTip($"tip {i}", 1);
        f.Run(0.3);

        // The point is given in the item's own coordinates and converted to the root's, which
        // Click expects.
        var centre = f.Tips.GetChildAt(1).LocalToRoot(new(200, 42));
        f.Click(centre.X, centre.Y);

        Assert.Equal(1, f.BelowClicks);
    }

    [Fact]
    public void WithoutATipListATipIsOnlyKeptAmongTheLatest()
    {
        // Kept in a local, since the field is cleared next and the count must still be read
        // afterwards.
        var list = _f.Alerts.tipList!;
        int shown = list.NumChildren;
        _f.Alerts.tipList = null;
        _f.Alerts.ShowTip("nowhere to show", 2);

        Assert.Equal(new AlertMgr.Tip("nowhere to show", 2), _f.Alerts.RecentTips[^1]);
        Assert.Equal(shown, list.NumChildren);
    }

    [Fact]
    public void TheLatestTipsAreKeptInOrderWithTheirColours()
    {
        int before = _f.Alerts.TipsShown;
        // Goes five past the capacity, so tips 0 to 4 must drop out and tip 5 be the oldest kept.
        // The codes cycle through 1, 2 and 3; tip 5 has 1 + 5 % 3 = 3.
        for (int i = 0; i < AlertMgr.RecentTipCount + 5; i++) _f.Alerts.ShowTip($"tip {i}", 1 + i % 3);

        // TipsShown counts the dropped tips as well, so it is not limited by the capacity.
        Assert.Equal(before + AlertMgr.RecentTipCount + 5, _f.Alerts.TipsShown);
        Assert.Equal(
            Enumerable.Range(5, AlertMgr.RecentTipCount).Select(i => new AlertMgr.Tip($"tip {i}", 1 + i % 3)),
            _f.Alerts.RecentTips);
        // the list on the screen shows the newest of them, in the colour of its code
        Assert.Equal(TipText.Wrap($"tip {AlertMgr.RecentTipCount + 4}"), _f.TipTitle(_f.Tips.NumChildren - 1).Text);
        Assert.Equal(_f.Alerts.TipColor(1 + (AlertMgr.RecentTipCount + 4) % 3), _f.TipTitle(_f.Tips.NumChildren - 1).Color);
    }

    [Fact]
    public void ALongTipIsBrokenIntoLinesThatKeepEveryWord()
    {
        const string text = "There is a chance that the number of items will not be consumed when using the whirlwind";
        _f.Alerts.ShowTip(text, 1);

        string shown = _f.TipTitle(0).Text;
        Assert.Contains('\n', shown);
        // Each break stands in place of a space, so turning the breaks back into spaces must give
        // the exact text. A word split in two or lost would differ.
        Assert.Equal(text, shown.Replace('\n', ' '));
    }
}
