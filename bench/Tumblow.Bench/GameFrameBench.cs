using BenchmarkDotNet.Attributes;
using Tumblow.Platform.Engine;
using Tumblow.Platform.Rendering;
using Tumblow.Testing;

namespace Tumblow.Bench;

/// <summary>The booted game on the headless host (in-memory store) with a busy board: a chain of three merges
/// running, the score header rolling after it, a pair turning in the tray.</summary>
public sealed class BusyGame : IDisposable
{
    public GameBootHarness Game { get; }

    public BusyGame()
    {
        // a player past the tutorial: its tips, which come once, would otherwise land in some measured frames
        var prefs = new MemoryPrefStore();
        prefs.SetInt(Keys.GuideStep.Key, 2);
        Game = new GameBootHarness(prefs, seed: 7);
        Game.Click(GameBootHarness.CentreOf(Game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn")));
        Game.RunFor(0.6);
    }

    private static readonly string[] Rows = { "1 1 . 2 2", ". . 3 . .", ". . 3 . .", ". . . . .", ". . . . ." };

    /// <summary>Lays the board, drops a 1 that sets off the chain, and starts a quarter turn of the next pair.</summary>
    public void Arm()
    {
        var view = Game.View;
        var info = Game.Info;
        Game.Settle();
        ClaimOffer();
        for (int r = 0; r < 5; r++)
        {
            var cells = Rows[r].Split(' ');
            for (int c = 0; c < 5; c++) view.FreshGrid(r * 5 + c, cells[c] == "." ? 0 : int.Parse(cells[c], System.Globalization.CultureInfo.InvariantCulture), 0, false);
        }
        info.DragNum_1 = 1;
        info.DragNum_2 = 0;
        info.Effect_1 = 0;
        view.FreshDragGrid();
        Game.DragPieceOnto(2);
        if (!Game.Host.RunUntil(() => info.combining, 2)) throw new InvalidOperationException("the chain did not start");
        info.DragNum_1 = 2;
        info.DragNum_2 = 3;
        view.FreshDragGrid();
        view.RotateDrag();
        Game.Frame();
        Game.Frame();
    }

    /// <summary>Takes the offer the last chain earned (it opens a second or so after the chain), so that its
    /// dialog does not keep the next drop off the board.</summary>
    public void ClaimOffer()
    {
        var alerts = Dialogs.AlertMgr.inst;
        while (alerts.PendingOffer != null || alerts.ShownPage != Dialogs.AlertMgr.PageNone)
        {
            if (!Game.Host.RunUntil(() => alerts.ShownPage == Dialogs.AlertMgr.PageBoom, 10)) throw new InvalidOperationException("the offer did not open");
            Game.RunFor(0.4);
            Game.Click(alerts.normalGetBtn!);
            if (!Game.Host.RunUntil(() => alerts.ShownPage == Dialogs.AlertMgr.PageNone, 1)) throw new InvalidOperationException("the offer did not close");
        }
    }

    /// <summary>Busy: a chain step pending, a turn running.</summary>
    public bool Busy => Game.Info.CanNotCanZuo() && Game.View.toAngle_1 > 0;

    public void Frame() => Game.Host.Advance(HeadlessHost.DefaultFrame);

    public void Dispose() => Game.Dispose();
}

/// <summary>One frame step of a busy game on the headless host, beside a frame step of the same game at rest
/// (board settled, nothing moving but the ring behind the waiting pair), in the same run.</summary>
[MemoryDiagnoser]
[Outliers(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove)]
public class GameFrameBench
{
    private BusyGame _game = null!;

    // the window's renderer on a device that draws nothing: the walk of the tree and the quads it makes, no GL
    private UIRenderer _renderer = null!;

    /// <summary>Frames measured per arming: the whole chain (three merges 0.6 s apart); the quarter turn runs in the first 20.</summary>
    private const int Frames = 96;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BusyGame();
        _renderer = new UIRenderer(device: new HeadlessDevice());
        // warm every path once
        for (int i = 0; i < 3; i++)
        {
            _game.Arm();
            _game.Game.Settle();
        }
        for (int i = 0; i < 10; i++) DrawnRestingFrame();
    }

    [IterationSetup(Target = nameof(BusyFrame))]
    public void ArmBusy() => _game.Arm();

    [IterationSetup(Targets = [nameof(RestingFrame), nameof(DrawnRestingFrame)])]
    public void Rest() => _game.Game.Settle();

    [Benchmark(Baseline = true, Description = "baseline: frame step at rest")]
    [InvocationCount(Frames, 1)]
    public void RestingFrame() => _game.Frame();

    [Benchmark(Description = "frame step at rest, and the tree drawn on a device that draws nothing")]
    [InvocationCount(Frames, 1)]
    public void DrawnRestingFrame()
    {
        _game.Frame();
        _renderer.Draw(_game.Game.Stage, 694f / 640f, System.Numerics.Vector2.Zero);
    }

    [Benchmark(Description = "frame step: chain, header roll, pair turning")]
    [InvocationCount(Frames, 1)]
    public void BusyFrame() => _game.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _game.Dispose();
    }
}
