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

    /// <summary>Places a single die as the screen does after a drop, without drawing the next piece.</summary>
    public void Drop(int pos, int num, int effect = 0)
    {
        Set(pos, num, effect);
        Info.ClearCheckPos();
        Info.InertCheckPos(pos);
        Info.GetScore(num, false);
        Info.StartGridCombine(false);
    }

    /// <summary>Places a pair (first die at <paramref name="pos1"/>) as the screen does after a drop.</summary>
    public void DropPair(int pos1, int num1, int pos2, int num2)
    {
        Set(pos1, num1);
        Set(pos2, num2);
        Info.ClearCheckPos();
        Info.InertCheckPos(pos1);
        Info.InertCheckPos(pos2);
        Info.GetScore(num1 + num2, false);
        Info.StartGridCombine(false);
    }

    /// <summary>Runs the clock until the board is no longer busy and no clearing runs.</summary>
    public void Settle(double maxSeconds = 30)
    {
        bool done = Host.RunUntil(() => !Info.CanNotCanZuo() && !Info.clearing && !Info.continuing, maxSeconds);
        Assert.True(done, "the board stayed busy");
    }

    public void Run(double seconds) => Host.RunFor(seconds);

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
