using System.Globalization;
using System.Numerics;
using Tumblow.Platform.Audio;
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Rules;

/// <summary>A headless game with the rules built, and the moves the screen makes, for one test.</summary>
/// <remarks>With <c>screen</c> the rules draw on the game face of the real package, as in a mode: the dice,
/// the pop-ups, the praise words, the blast and the fireworks can then be seen.</remarks>
public sealed class RulesFixture : IDisposable
{
    public GameHarness Harness { get; }

    public GameInfo Info { get; }

    public RulesFixture(int seed = 1, IPrefStore? prefs = null, bool screen = false)
    {
        Harness = new GameHarness(prefs, seed);
        Info = Harness.StartRules();
        if (screen) ShowScreen();
    }

    /// <summary>The stage of the game face, when the fixture has one.</summary>
    public Stage? Stage { get; private set; }

    /// <summary>Binds the game face of the package as the main window does, and shows it as a mode entry does.</summary>
    private void ShowScreen()
    {
        Stage = new Stage(MainUILogic.DesignWidth, MainUILogic.DesignHeight);
        // the package's texts read their messages from the language table, as the start-up hands it over
        Stage.Messages.Use(Language.Inst.GetStr);
        Host.Add(new UIUpdater(Stage));
        PackageSet.AddPackage(MainUILogic.PackagePath);
        var content = (UIComponent)PackageSet.CreateObject("MainWnd", "MainWnd");
        Stage.Root.AddChild(content);
        View.Init(content);
        View.InitAlert();
        View.InitFireWorker();
        View.mainCon.SelectedIndex = 1;
        View.headCon.SelectedIndex = 1;
        // a game always has a piece to draw; the rules' tests set their own where it matters
        if (Info.DragNum_1 <= 0) Info.DragNum_1 = 1;
        Host.Advance(0);
        Sounds.Clear();
    }

    /// <summary>Every sound played, with its volume and time.</summary>
    public RecordingAudioOutput Sounds => Harness.Sounds;

    private static readonly HashSet<string> PraiseWords = new(StringComparer.Ordinal) { "good", "great", "excellent", "perfect" };

    /// <summary>The praise words heard, as "name volume".</summary>
    public List<string> Praise => Sounds.Effects.Where(p => PraiseWords.Contains(p.Name)).Select(PlayedSounds.Line).ToList();

    /// <summary>How many times the device was asked to vibrate (a desktop logs it).</summary>
    public static int Vibrations => Engine.Log.Recent.Count(l => l.Level == LogLevel.Debug && l.Text == "vibrate");

    /// <summary>The points pop-ups shown so far, oldest first (the last six: the slots are used in turn), each
    /// as its text and the cell it stands by: "+53 @3+25" is "+53" one cell right of cell 3's centre and 25
    /// further.</summary>
    public List<string> PopUps()
    {
        var view = View;
        var shown = new List<string>();
        int slots = view.scoreTxtList.Count;
        for (int k = 0; k < slots; k++)
        {
            var text = view.scoreTxtList[(view.txtIndex + k) % slots];
            if (text.Text.Length == 0) continue;
            var at = text.LocalToRoot(new Vector2(text.Width, text.Height) / 2);
            string cell = "?";
            for (int pos = 0; pos < GameInfo.MaxGridNum; pos++)
            {
                var die = view.groundList[pos];
                var centre = die.LocalToRoot(new Vector2(die.Width, die.Height) / 2);
                float off = at.X - centre.X - GameView.GridSize;
                if (MathF.Abs(at.Y - centre.Y) > 1 || MathF.Abs(off) > 30) continue;
                int rounded = (int)MathF.Round(off);
                cell = pos.ToString(CultureInfo.InvariantCulture) + (rounded == 0 ? "" : rounded.ToString("+0;-0", CultureInfo.InvariantCulture));
            }
            shown.Add(text.Text + " @" + cell);
        }
        return shown;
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
        _tipMark = ShownTips.Mark();
        Sounds.Clear();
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

    /// <summary>The magic die on the screen: its value, its charge, grey until the charge is full.</summary>
    public static void AssertMagicDie(int num, double charge)
    {
        var view = GameView.inst;
        Assert.True(view.magicGrid.Visible, "the magic die is hidden");
        var icon = view.magicGrid.GetLoader("icon");
        Assert.Equal(view.DiceUrl(num), icon.Url);
        Assert.Equal(charge, view.magicBar.DisplayValue, 3);
        Assert.Equal(charge < 100, icon.Grayed);
    }

    /// <summary>The waiting piece on the screen shows the dice the rules hold: a pair lying across, die 1 on the
    /// left, or a single die.</summary>
    public static void AssertPieceShown()
    {
        var view = GameView.inst;
        var info = GameInfo.inst;
        Assert.Equal(view.DiceUrl(info.DragNum_1), view.dragTou_1.Icon);
        if (info.DragNum_2 > 0)
        {
            Assert.Equal((0, Shapes.Across), (view.dragCon.SelectedIndex, view.shape));
            Assert.Equal(view.DiceUrl(info.DragNum_2), view.dragTou_2.Icon);
        }
        else Assert.Equal((1, Shapes.SingleDie), (view.dragCon.SelectedIndex, view.shape));
    }

    private int _tipMark;

    /// <summary>The tips shown since the fixture was made or its board was last laid, as "text, colour code".</summary>
    public List<string> Tips => ShownTips.Since(_tipMark);

    /// <summary>Forgets the tips shown so far: <see cref="Tips"/> lists only those that follow.</summary>
    public void ForgetTips() => _tipMark = ShownTips.Mark();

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
