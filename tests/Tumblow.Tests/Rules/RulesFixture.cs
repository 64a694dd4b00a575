namespace Tumblow.Tests.Rules;

/// <summary>A headless game with the rules built, and the moves the screen makes, for one test.</summary>
public sealed class RulesFixture : IDisposable
{
    public GameHarness Harness { get; }

    public GameInfo Info { get; }

    public RulesFixture(int seed = 1, IPrefStore? prefs = null)
    {
        Harness = new GameHarness(prefs, seed);
        Info = Harness.StartRules();
    }

    public HeadlessHost Host => Harness.Host;

    public IPrefStore Prefs => Harness.Prefs;

    public GameView View => GameView.inst;

    /// <summary>Switches the rules to <paramref name="mode"/> without entering it (no saved game is read).</summary>
    public RulesFixture Mode(int mode)
    {
        Info.GameMode = mode;
        return this;
    }

    /// <summary>Writes a board given as five rows of values ("." or 0 for empty) through the screen's cell
    /// writer, as a game in progress would have left it.</summary>
    public RulesFixture Board(params string[] rows)
    {
        Assert.Equal(5, rows.Length);
        for (int r = 0; r < 5; r++)
        {
            var cells = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(5, cells.Length);
            for (int c = 0; c < 5; c++)
            {
                int v = cells[c] == "." ? 0 : int.Parse(cells[c], System.Globalization.CultureInfo.InvariantCulture);
                Set(r * 5 + c, v);
            }
        }
        Seam.Reset();
        return this;
    }

    public void Set(int pos, int num, int effect = 0) => View.FreshGrid(pos, num, effect, false);

    public int Num(int pos) => Info.GetGridProp(pos).num;

    /// <summary>The board as five rows, as <see cref="Board"/> takes it.</summary>
    public string[] Rows()
    {
        var rows = new string[5];
        for (int r = 0; r < 5; r++)
            rows[r] = string.Join(" ", Enumerable.Range(0, 5).Select(c => Num(r * 5 + c) == 0 ? "." : Num(r * 5 + c).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return rows;
    }

    /// <summary>Places a single die through the placement rule, as a drop does, without drawing the next piece.</summary>
    public void Drop(int pos, int num, int effect = 0) => Info.PutDice(pos, Shapes.SingleDie, num, effect, 0, 0);

    /// <summary>Places a pair lying across (<paramref name="pos2"/> right of <paramref name="pos1"/>) or
    /// standing (<paramref name="pos2"/> below) through the placement rule, die 1 on <paramref name="pos1"/>.</summary>
    public void DropPair(int pos1, int num1, int pos2, int num2)
    {
        int shape = pos2 == pos1 + 1 ? Shapes.Across
            : pos2 == pos1 + 5 ? Shapes.Down
            : throw new ArgumentException($"{pos2} is neither right of nor below {pos1}");
        Info.PutDice(pos1, shape, num1, 0, num2, 0);
    }

    /// <summary>Runs the clock until the board is no longer busy and no clearing runs.</summary>
    public void Settle(double maxSeconds = 30)
    {
        bool done = Host.RunUntil(() => (Info.Phase & (BoardPhase.Busy | BoardPhase.Clearing)) == 0, maxSeconds);
        Assert.True(done, "the board stayed busy");
    }

    public void Run(double seconds) => Host.RunFor(seconds);

    /// <summary>The reward offer the rules have queued in the dialogs (size, description, item asked for, die
    /// value reached); empty when none waits.</summary>
    public static List<(int Num, string Tip, int Item, int NewNum)> PendingOffers() =>
        AlertMgr.inst.PendingOffer is { } o ? [(o.Num, o.Tip, o.Item, o.NewNum)] : [];

    public static int Count(string prefix) => Seam.Count(prefix);

    public static bool Called(string call) => Seam.Calls.Contains(call);

    public static List<string> CallsOf(string prefix) =>
        Seam.Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>Checks that the position index lists each occupied cell once under its value and that the saved
    /// cells equal the board once its running slides have landed.</summary>
    public void AssertBoardConsistent()
    {
        var info = Info;
        for (int v = 1; v <= GameInfo.MaxGridType; v++)
        {
            var expected = Enumerable.Range(0, 25).Where(p => info.GetGridProp(p).num == v).ToList();
            var listed = info.NumPosList[v - 1].OrderBy(p => p).ToList();
            Assert.Equal(expected, listed);
        }
        for (int p = 0; p < 25; p++)
        {
            var g = info.GetGridProp(p);
            Assert.InRange(g.num, 0, 16);
            // the store runs ahead of the board by the slides still running
            var saved = View.SavedCell(p);
            Assert.Equal(saved.Num, Prefs.GetInt(GridProp.NumKey(p, info.GameMode), 0));
            Assert.Equal(saved.Effect, Prefs.GetInt(GridProp.EffectKey(p, info.GameMode), 0));
        }
    }

    public void Dispose() => Harness.Dispose();
}
