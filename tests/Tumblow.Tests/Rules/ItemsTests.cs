/*
 * Checks the item stocks (blast, transfer and change), the count of marked dice and the blast that
 * takes the ring of cells around a centre. Stocks are saved per mode, and the tests compare the
 * field, the store, the counter on the screen and the sounds played. BoomGrids pays 100 points
 * plus the value of the dice it removes and may queue an offer. Merging dice of 15 leads to the
 * same payment, but through a timed explosion that blocks input until it is over.
 */
namespace Tumblow.Tests.Rules;

public class ItemsTests
{
    private const string Empty = ". . . . .";

    /// <summary>
    /// Even cells hold 1 and odd cells hold 2, so the points for a ring can be worked out from its
    /// cell numbers.
    /// </summary>
    private static readonly string[] Full =
    {
        "1 2 1 2 1",
        "2 1 2 1 2",
        "1 2 1 2 1",
        "2 1 2 1 2",
        "1 2 1 2 1",
    };

    public static IEnumerable<object[]> Stocks() => new[]
    {
        new object[] { "boom", "BoomNum_" },
        new object[] { "transfer", "TransferNum_" },
        new object[] { "change", "ChangeNum_" },
    };

    /// <summary>The item bar's counter of <paramref name="item"/>, and the "+N" that rises off it.</summary>
    private static (Tumblow.Platform.UI.UIText Count, Tumblow.Platform.UI.UIText Gain) Counter(GameView view, string item) =>
        item == "boom" ? (view.BoomTxt, view.AddBoomTxt)
        : item == "transfer" ? (view.TransferTxt, view.AddRandomTxt)
        : (view.ChangeTxt, view.AddChangeTxt);

    /// <summary>
    /// A positive n adds to the stock and a negative one spends from it. UseTransferNum serves both
    /// ways in spite of its name.
    /// </summary>
    private static void Give(GameInfo info, string item, int n)
    {
        if (item == "boom") info.GetBoomNum(n);
        else if (item == "transfer") info.UseTransferNum(n);
        else info.GetChangeNum(n);
    }

    private static int Stock(GameInfo info, string item) =>
        item == "boom" ? info.boomNum : item == "transfer" ? info.transferNum : info.changeNum;

    /// <summary>
    /// The stock starts at 1, a gain of 2 makes 3, and three single spends bring it to 0. Gains
    /// play a sound and reach the counter after the rise, while spending is silent and shows at
    /// once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stocks))]
    public void ItemStocksAreSavedPerModeAndRedrawn(string item, string key)
    {
        using var f = new RulesFixture(screen: true);
        f.Info.StartGame(2);
        var (count, gain) = Counter(f.View, item);
        Assert.Equal("1", count.Text);
        f.Sounds.Clear();
        Give(f.Info, item, 2);
        Assert.Equal(3, Stock(f.Info, item));
        Assert.Equal(3, f.Prefs.GetInt(key + 2));
        Assert.Equal(new[] { "WheelEnd 0.5" }, f.Sounds.Played());
        // a gain rises off the counter as "+2", and the counter shows the new stock when it has
        Assert.Equal("+2", gain.Text);
        f.Run(0.7);
        Assert.Equal("3", count.Text);

        f.Sounds.Clear();
        Give(f.Info, item, -1);
        Give(f.Info, item, -1);
        Give(f.Info, item, -1);
        Assert.Equal(0, Stock(f.Info, item));
        Assert.Equal(0, f.Prefs.GetInt(key + 2, -1));
        Assert.Equal("0", count.Text);
        Assert.Empty(f.Sounds.Played());
        // only a spent transfer counts towards the transfer achievement
        Assert.Equal(item == "transfer" ? 3 : 0, SaveMgr.GetIntance().allTransferNum);
        Assert.Equal(item == "transfer" ? 3 : 0, f.Prefs.GetInt("allTransferNum"));
        // The game ran in mode 2, so nothing may appear under the key of mode 1.
        Assert.False(f.Prefs.HasKey(key + 1));
    }

    /// <summary>
    /// The update of 0 makes the game read the stored 98 without reaching a tier. The next 2 bring
    /// it to 100, where the first tier is reported once.
    /// </summary>
    [Fact]
    public void TheMarkedDiceCountStartsFromTheStore()
    {
        using var f = new RulesFixture();
        // signed in, the count's tiers are reported to the games service as it reaches them
        var service = f.Harness.GamesService;
        GoogleReview.logined = true;
        f.Prefs.SetInt("AllPopEffectDiceNum", 98);
        f.Info.UpdateEffectDiceNum(0);
        Assert.Equal(98, f.Info.AllPopEffectDiceNum);
        Assert.Empty(service.Sent);
        f.Info.UpdateEffectDiceNum(2);
        Assert.Equal(100, f.Prefs.GetInt("AllPopEffectDiceNum"));
        Assert.Equal(new[] { "MarkDice_1" }, service.Sent.Select(r => r.Tag));
    }

    /// <summary>
    /// Each entry is a centre and the neighbours that lie on the board. The cut goes by row and
    /// column, not by index: cell 5 follows cell 4 in number but starts the next row, so it is not
    /// in that ring.
    /// </summary>
    public static IEnumerable<object[]> Rings() => new[]
    {
        new object[] { 0, new[] { 1, 5, 6 } },
        new object[] { 4, new[] { 3, 8, 9 } },
        new object[] { 20, new[] { 15, 16, 21 } },
        new object[] { 24, new[] { 18, 19, 23 } },
        new object[] { 2, new[] { 1, 3, 6, 7, 8 } },
        new object[] { 10, new[] { 5, 6, 11, 15, 16 } },
        new object[] { 14, new[] { 8, 9, 13, 18, 19 } },
        new object[] { 22, new[] { 16, 17, 18, 21, 23 } },
        new object[] { 12, new[] { 6, 7, 8, 11, 13, 16, 17, 18 } },
    };

    [Theory]
    [MemberData(nameof(Rings))]
    public void TheBlastTakesTheRingCutAtTheEdges(int center, int[] ring)
    {
        using var f = new RulesFixture(screen: true);
        f.Mode(1).Board(Full);
        // The centre is emptied beforehand, so the cells found empty afterwards are the ring
        // alone.
        f.Set(center, 0);
        f.Info.BoomGrids(center);
        var removed = Enumerable.Range(0, 25).Where(p => p != center && f.Num(p) == 0).ToArray();
        Assert.Equal(ring, removed);
        // For centre 0 the ring 1, 5, 6 holds 2, 2 and 1, so the blast pays 100 + 5 = 105.
        int sum = ring.Sum(p => Full[p / 5].Split(' ')[p % 5] == "1" ? 1 : 2);
        Assert.Equal(100 + sum, f.Info.score);
        Assert.Contains($"+{100 + sum} @{center}", f.PopUps());
        Assert.Contains("Merge 0.3", f.Sounds.Played());
        f.AssertBoardConsistent();
    }

    /// <summary>
    /// The 4 in the centre stays, because the blast takes the ring and not the cell it is set off
    /// from.
    /// </summary>
    [Fact]
    public void ABlastThatRemovesNothingStillPaysAHundred()
    {
        using var f = new RulesFixture(screen: true);
        f.Mode(1).Board(Empty, Empty, ". . 4 . .", Empty, Empty);
        f.Info.BoomGrids(12);
        Assert.Equal(100, f.Info.score);
        Assert.Equal(new[] { "+100 @12" }, f.PopUps());
        Assert.Equal(4, f.Num(12));
    }

    /// <summary>
    /// Whether an offer comes, and its size, depends on the mode and on the sum removed. In mode 1
    /// a sum of 29 gives none and 30 gives size 4, while in mode 4 a sum of 30 is still too little
    /// and 40 gives size 5.
    /// </summary>
    [Theory]
    [InlineData(1, 29, 0)]
    [InlineData(1, 30, 4)]
    [InlineData(4, 30, 0)]
    [InlineData(4, 40, 5)]
    [InlineData(2, 55, 6)]
    public void ABigBlastQueuesAnOffer(int mode, int sum, int size)
    {
        using var f = new RulesFixture();
        f.Mode(mode).Board(Empty, Empty, Empty, Empty, Empty);
        // the ring of 12 holds eight cells; spread the sum over them
        int[] ring = { 6, 7, 8, 11, 13, 16, 17, 18 };
        int left = sum;
        foreach (int p in ring)
        {
            // Fills each cell with up to 7 until the sum is used up: 30 becomes 7, 7, 7, 7, 2.
            // Eight cells hold 56 at most, which is enough for the largest case of 55.
            int v = Math.Min(left, 7);
            if (v > 0) f.Set(p, v);
            left -= v;
        }
        Assert.Equal(0, left);
        f.Info.BoomGrids(12);
        var offers = RulesFixture.PendingOffers();
        if (size == 0) Assert.Empty(offers);
        else Assert.Equal(new[] { (size, "Gorgeous elimination", -1, 0) }, offers);
        Assert.Equal(sum + 100, f.Info.score);
    }

    /// <summary>
    /// The merge empties cell 0 at once, but the ring is taken only at the end. The blast picture
    /// and the vibration come by 0.31 s, the ring is lit by 0.41 s, and the dice go between 1.71 s
    /// and 1.81 s, with input blocked until then.
    /// </summary>
    [Fact]
    public void AMergeOfFifteensInTheCornerExplodesInThreeTimedSteps()
    {
        using var f = new RulesFixture(screen: true);
        f.Mode(1).Board(". 15 3 . .", "15 4 . . .", "2 . . . .", Empty, Empty);
        f.Set(1, 15, 1);
        f.Drop(0, 15);
        Assert.Equal(0, f.Num(0));
        Assert.True(f.Info.ShowingSevenBoom);
        Assert.Equal(0, RulesFixture.Vibrations);
        var blast = f.View.boomImg;
        Assert.False(blast.Visible);

        f.Run(0.31);
        Assert.Equal(1, RulesFixture.Vibrations);
        Assert.True(blast.Visible && blast.Playing);
        Assert.Equal(f.View.groundList[0].XY, blast.XY);
        Assert.Empty(Lit());
        f.Run(0.1);
        // Lit also counts cells with no die left, such as 1 and 5. A cell without a filter gives
        // null, and comparing null with 0.4 is false, so it counts as unlit.
        Assert.Equal(new[] { 1, 5, 6 }, Lit());

        int before = f.Info.score;
        f.Run(1.3);
        Assert.True(f.Info.ShowingSevenBoom);
        Assert.True(f.Info.CanNotCanZuo());
        f.Run(0.1);
        Assert.False(f.Info.ShowingSevenBoom);
        // 1 and 5 had slid away with the merge; only the 4 at 6 was left in the ring, 2 and 10 are outside it
        Assert.Equal(new[] { ". . 3 . .", Empty, "2 . . . .", Empty, Empty }, f.Rows());
        // The base 100 and the 4 at cell 6 are all that is paid here; the merge's own points are
        // already in the earlier score.
        Assert.Equal(before + 104, f.Info.score);
        Assert.Contains("perfect 0.6", f.Sounds.Played());
        Assert.False(blast.Visible);
        f.AssertBoardConsistent();

        // the cells the blast lights up, its ring cut at the board's edges
        IEnumerable<int> Lit() => Enumerable.Range(0, GameInfo.MaxGridNum).Where(p => f.View.groundList[p].Filter?.Brightness >= 0.4f);
    }
}
