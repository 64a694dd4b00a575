using System.Numerics;
using Tumblow.Platform.Analytics;
using Tumblow.Platform.GamesService;
using Tumblow.Platform.Share;
using Tumblow.Platform.UI;

namespace Tumblow.Testing;

/// <summary>The whole game booted headless on the real package, exactly as the program boots it, with pointer
/// input in design coordinates (640 x 1136).</summary>
public sealed class GameBootHarness : IDisposable
{
    public GameBoot.Booted Booted { get; }

    public HeadlessHost Host => (HeadlessHost)Booted.Host;

    public Stage Stage => Booted.Stage;

    public MainUILogic Logic => Booted.Logic;

    public GameView View => GameView.inst;

    public GameInfo Info => GameInfo.inst;

    public IPrefStore Prefs => Engine.Prefs;

    /// <summary>The desktop's games service, as the options set it.</summary>
    public GamesServiceStandIn GamesService => Host.Find<GamesServiceStandIn>()!;

    /// <summary>The desktop's share sheet.</summary>
    public ShareStandIn Share => Host.Find<ShareStandIn>()!;

    /// <summary>The desktop's analytics client.</summary>
    public AnalyticsStandIn Analytics => Host.Find<AnalyticsStandIn>()!;

    /// <summary>The advert placements' ends that analytics recorded, their signed types, oldest first.</summary>
    public IReadOnlyList<int> AdvertEndEvents => Analytics.Events
        .Select(e => System.Text.RegularExpressions.Regex.Match(e, $" {AnalyticsNames.AdPlatform} {AnalyticsNames.AdSource}=(-?\\d+)$"))
        .Where(m => m.Success)
        .Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))
        .ToList();

    /// <summary>The clipboard of the headless host, which keeps its text in memory.</summary>
    public MemoryClipboard Clipboard => (MemoryClipboard)Host.Clipboard;

    /// <summary>The errors this test expects; any other error the game logs fails the test at the end.</summary>
    public ErrorWatch Errors { get; } = new();

    private readonly EngineLog _log;

    /// <summary>Boots and runs the frames of start-up (unless <paramref name="runStartup"/> is false).</summary>
    public GameBootHarness(IPrefStore? prefs = null, int seed = 1, float dpi = 96, bool runStartup = true,
        DateTime? utcAtStart = null, params string[] args)
    {
        GameHarness.ResetSingletons();
        Engine.ScreenDpi = dpi;
        var log = _log = new EngineLog { ToStandardError = false, MinimumLevel = LogLevel.Debug };
        var options = GameOptions.Parse(["--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), .. args]);
        Booted = GameBoot.Boot(options, prefs ?? new MemoryPrefStore(),
            (stage, p, s, l) => new HeadlessHost(p, s, utcAtStart, l), log);
        if (runStartup) RunStartup();
    }

    /// <summary>Boots as the program does on a data folder (<c>--data-dir</c>): the folder and its lock, the log
    /// file in it and its SQLite store; then runs the frames of start-up. The boot may log errors containing one
    /// of <paramref name="expectedErrors"/>.</summary>
    public static GameBootHarness OnDataFolder(string dataDir, params string[] expectedErrors) => new(dataDir, expectedErrors);

    private GameBootHarness(string dataDir, string[] expectedErrors)
    {
        GameHarness.ResetSingletons();
        Engine.ScreenDpi = 96;
        foreach (string fragment in expectedErrors) Errors.Expect(fragment);
        var log = _log = new EngineLog { ToStandardError = false, MinimumLevel = LogLevel.Debug };
        var options = GameOptions.Parse(["--seed", "1", "--data-dir", dataDir]);
        Booted = GameBoot.Boot(options, (stage, p, s, l) => new HeadlessHost(p, s, null, l), log);
        RunStartup();
    }

    /// <summary>Runs frames until start-up has finished.</summary>
    public void RunStartup()
    {
        for (int i = 0; i < 20 && Logic.StartEnd < 6; i++) Frame();
        if (Logic.StartEnd < 6)
            throw new InvalidOperationException("start-up did not finish: " + string.Join(" | ", LoggedErrors));
    }

    public void Frame(double seconds = HeadlessHost.DefaultFrame) => Host.Advance(seconds);

    /// <summary>Every sound played, with its volume and time.</summary>
    public Platform.Audio.RecordingAudioOutput Sounds => Host.Sounds;

    /// <summary>Forgets the tips shown and the sounds played so far.</summary>
    public void Forget()
    {
        _tipMark = ShownTips.Mark();
        Sounds.Clear();
    }

    private int _tipMark;

    /// <summary>Every tip asked for since start or since <see cref="Forget"/>, as "text, colour code" (the
    /// on-screen list, <see cref="Tips"/>, keeps only the newest few).</summary>
    public List<string> NewTips => ShownTips.Since(_tipMark);

    public void RunFor(double seconds) => Host.RunFor(seconds);

    /// <summary>What <see cref="Settle"/> waits out: the busy board, the piece in the pointer's hold or on its
    /// way in, a turning pair, the board's opening.</summary>
    public const BoardPhase Unsettled = BoardPhase.Busy | BoardPhase.PieceHeld | BoardPhase.PieceSnapping | BoardPhase.Turning | BoardPhase.Opening;

    /// <summary>Runs frames until the board is idle and the piece rests in its tray.</summary>
    public void Settle(double maxSeconds = 30)
    {
        bool done = Host.RunUntil(() => (Info.Phase & Unsettled) == 0 && Stage.ActiveTweenCount == 0, maxSeconds);
        if (!done) throw new InvalidOperationException("the board did not settle");
    }

    /// <summary>Press and release at one point, a frame apart.</summary>
    public void Click(float x, float y)
    {
        Stage.Input.Press(x, y);
        Frame();
        Stage.Input.Release(x, y);
        Frame();
    }

    public void Click(Vector2 p) => Click(p.X, p.Y);

    /// <summary>The centre of an object, in design coordinates.</summary>
    public static Vector2 CentreOf(UIObject o) => o.LocalToRoot(new Vector2(o.Width / 2, o.Height / 2));

    public void Click(UIObject o) => Click(CentreOf(o));

    /// <summary>Presses at <paramref name="from"/>, moves in steps (a frame each) to <paramref name="to"/>
    /// and, unless told not to, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8, bool release = true)
    {
        Stage.Input.Press(from.X, from.Y);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Stage.Input.Move(p.X, p.Y);
            Frame();
        }
        if (!release) return;
        Stage.Input.Release(to.X, to.Y);
        Frame();
    }

    public void Release(Vector2 at)
    {
        Stage.Input.Release(at.X, at.Y);
        Frame();
    }

    /// <summary>Where the pointer must grab the piece and let go so that its reference die's centre lands on
    /// <paramref name="pos"/>: the piece is grabbed at its reference die.</summary>
    public (Vector2 From, Vector2 To) PieceDragOnto(int pos)
    {
        var view = View;
        var offset = GameView.ShapeOffset(view.shape);
        var piece = view.selectGrids;
        var from = piece.Parent!.LocalToRoot(piece.XY + offset);
        var cell = view.groundList[pos];
        var to = cell.Parent!.LocalToRoot(cell.XY);
        return (from, to);
    }

    /// <summary>Drags the piece so that its reference die lands on the centre of <paramref name="pos"/>.</summary>
    public void DragPieceOnto(int pos, bool release = true)
    {
        var (from, to) = PieceDragOnto(pos);
        Drag(from, to, 8, release);
    }

    /// <summary>The advertising stand-in under the game's advert placement.</summary>
    public Platform.Ads.AdvertStandIn Ads => AdsMananger.inst.Sdk;

    /// <summary>Full-window adverts shown so far.</summary>
    public int AdvertsShown => Ads.Shown.Count;

    /// <summary>Closes the advert that is up as its player would, watched to its end or early, and runs the
    /// frame step its answer comes in.</summary>
    public void CloseAdvert(bool watched)
    {
        if (Ads.Showing == null) throw new InvalidOperationException("no advert is up");
        Ads.CloseNow(watched);
        Frame();
    }

    /// <summary>A key, and the frame step that reads it.</summary>
    public void Key(UIKey key)
    {
        Stage.Input.Key(key);
        Frame();
    }

    /// <summary>Leaves the game as a player does with the keyboard: Escape opens the pause panel, and its "Main
    /// menu" is clicked at once. The menu itself comes once the board has landed.</summary>
    public void PauseAndLeave()
    {
        Key(UIKey.Escape);
        var alerts = AlertMgr.inst;
        if (alerts.ShownPage != AlertMgr.PagePause)
            throw new InvalidOperationException($"Escape did not open the pause panel (page {alerts.ShownPage})");
        Click(alerts.pauseCom!.GetButton("backBtn"));
    }

    /// <summary>The texts of the tips in the floating tip list, oldest first: the newest few shown, as the list
    /// keeps them.</summary>
    public IReadOnlyList<string> Tips
    {
        get
        {
            var list = AlertMgr.inst.tipList;
            if (list == null) return [];
            return Enumerable.Range(0, list.NumChildren)
                .Select(i => ((UIComponent)list.GetChildAt(i)).GetText("title").Text).ToList();
        }
    }

    /// <summary>Message <paramref name="message"/> as a tip shows it, in the current language.</summary>
    public static string TipOf(int message) => TipText.Wrap(Language.Inst.GetStr(message));

    public IEnumerable<string> Warnings =>
        Engine.Log.Recent.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public IEnumerable<string> LoggedErrors =>
        Engine.Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>The game may log errors containing <paramref name="fragment"/> during this test.</summary>
    public void ExpectError(string fragment) => Errors.Expect(fragment);

    /// <summary>Closes the engine and forgets the game; then fails the test if the game logged an error it did
    /// not expect.</summary>
    public void Dispose()
    {
        Engine.Shutdown();
        GameHarness.ResetSingletons();
        Errors.Check(_log);
    }
}
