using System.Numerics;
using Tumblow.Dialogs;
using Tumblow.Platform.Engine;
using Tumblow.Platform.Rendering;
using Tumblow.Platform.UI;
using Tumblow.Rules;
using Tumblow.Screen;
using Tumblow.Startup;

namespace Tumblow.Bench;

/// <summary>The game booted in a window as the program boots it (the store in memory), in classic mode, frames
/// unlimited; and a script that keeps it busy with the chain of <see cref="GameFrameBench"/>, frame by frame:
/// the board laid, the piece dragged onto it with pointer input, three merges 0.6 s apart with the score header
/// rolling after each, a pair turning in the tray, then again once all is still.</summary>
internal sealed class WindowGame : IDisposable
{
    // the board of the chain: 1 1 . 2 2 / . . 3 . . / . . 3 . . and two empty rows (made once: the frames count bytes)
    private static readonly int[] Board = [1, 1, 0, 2, 2, 0, 0, 3, 0, 0, 0, 0, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    public WindowHost Host { get; }

    public GameBoot.Booted Booted { get; }

    private int _phase, _step, _waited;
    private Vector2 _from, _to;

    /// <param name="device">what the renderer draws through (raylib's own when null)</param>
    /// <param name="enterClassic">false to stay on the main menu</param>
    public WindowGame(IRenderDevice? device = null, bool enterClassic = true)
        : this(ReturningPlayer(), "Tumblow bench", device, [])
    {
        if (enterClassic) EnterClassic();
    }

    private WindowGame(IPrefStore prefs, string title, IRenderDevice? device, string[] args)
    {
        WindowHost? window = null;
        var options = GameOptions.Parse(["--seed", "3", .. args]);
        Booted = GameBoot.Boot(options, prefs,
            (stage, prefs, seed, log) => window = new WindowHost(stage, title, prefs, seed, log, device),
            new EngineLog { ToStandardError = false });
        Host = window!;
        // the benchmarks measure what a frame's drawing costs: every frame is drawn, as if the screen changed
        Host.AlwaysDraw = true;
        Host.Unpaced = true;
        for (int i = 0; i < 600 && (Booted.Logic.StartEnd < 6 || Host.StartingUp); i++) Host.Frame();
    }

    /// <summary>A returning player: no automatic entry into level mode ten seconds after start.</summary>
    private static MemoryPrefStore ReturningPlayer()
    {
        var prefs = new MemoryPrefStore();
        prefs.SetInt("firstEnter", 1);
        return prefs;
    }

    /// <summary>The game booted on <paramref name="prefs"/> (an empty store when null) with options beside the
    /// seed, classic mode entered by a click on its button; the window host is the caller's to dispose.</summary>
    public static WindowHost Boot(string title, IPrefStore? prefs = null, params string[] args)
    {
        var game = new WindowGame(prefs ?? new MemoryPrefStore(), title, null, args);
        game.Click("mainCom/mainMode/mainModeBtn");
        return game.Host;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public static void RunFor(WindowHost host, double seconds)
    {
        double end = Engine.RealtimeSinceStartup + seconds;
        while (Engine.RealtimeSinceStartup < end) host.Frame();
    }

    /// <summary>A press and a release on the middle of the named button, a frame apart.</summary>
    private void Click(string path) => Click(GameView.inst.contentPane.GetChild(path));

    private void Click(UIObject button)
    {
        var at = button.LocalToRoot(new Vector2(button.Width / 2, button.Height / 2));
        Booted.Stage.Input.Press(at.X, at.Y);
        Host.Frame();
        Booted.Stage.Input.Release(at.X, at.Y);
    }

    /// <summary>A click on the classic mode's button, then two seconds of frames.</summary>
    public void EnterClassic()
    {
        Click("mainCom/mainMode/mainModeBtn");
        for (int i = 0; i < 120; i++) Host.Frame();
    }

    private static GameView View => GameView.inst;

    private static GameInfo Info => GameInfo.inst;

    /// <summary>The board idle, the piece in its tray, nothing moving, no offer waiting to open or open.</summary>
    public bool Settled => !Info.CanNotCanZuo() && !View.draging && View.toAngle_1 <= 0 && Booted.Stage.ActiveTweenCount == 0
        && AlertMgr.inst.PendingOffer == null && AlertMgr.inst.ShownPage == AlertMgr.PageNone;

    /// <summary>Whether a dialog is open or the banner of an achievement's level is showing.</summary>
    public static bool DialogShown => AlertMgr.inst.ShownPage != AlertMgr.PageNone || View.achiFinishTrans.Playing;

    /// <summary>Whether the frame the script last prepared carries the pointer input of the drop.</summary>
    public bool DropFrame { get; private set; }

    private int _offerFrames;
    private Vector2? _pressed;

    /// <summary>An offer that a good chain opened is taken as a player takes it: a press on its plain button half
    /// a second after it opened, the release in the next frame.</summary>
    private void TakeOffer()
    {
        var input = Booted.Stage.Input;
        if (_pressed is { } at)
        {
            input.Release(at.X, at.Y);
            _pressed = null;
            return;
        }
        var alerts = AlertMgr.inst;
        if (alerts.ShownPage != AlertMgr.PageBoom)
        {
            _offerFrames = 0;
            return;
        }
        if (++_offerFrames < 30 || alerts.normalGetBtn is not { } take) return;
        _pressed = at = take.LocalToRoot(new Vector2(take.Width / 2, take.Height / 2));
        input.Press(at.X, at.Y);
        _offerFrames = 0;
    }

    /// <summary>Runs frames until the board is still (at rest, only the ring behind the waiting pair turns).</summary>
    public void Settle()
    {
        for (int i = 0; i < 5000 && !Settled; i++)
        {
            TakeOffer();
            Host.Frame();
        }
        if (!Settled) throw new InvalidOperationException("the board did not settle");
        _phase = 0;
    }

    /// <summary>One busy frame: the script's input or moves for it, then the window frame.</summary>
    public void BusyFrame()
    {
        Script();
        Host.Frame();
    }

    private void Script()
    {
        var input = Booted.Stage.Input;
        DropFrame = _phase is 0 or 1 or 2;
        switch (_phase)
        {
            case 0:
                if (!Settled) return;
                for (int i = 0; i < Board.Length; i++) View.FreshGrid(i, Board[i], 0, false);
                Info.DragNum_1 = 1;
                Info.DragNum_2 = 0;
                Info.Effect_1 = 0;
                View.FreshDragGrid();
                var piece = View.selectGrids;
                _from = piece.Parent!.LocalToRoot(piece.XY + GameView.ShapeOffset(View.shape));
                var cell = View.groundList[2];
                _to = cell.Parent!.LocalToRoot(cell.XY);
                input.Press(_from.X, _from.Y);
                _step = 0;
                _phase = 1;
                return;
            case 1:
                var p = Vector2.Lerp(_from, _to, ++_step / 8f);
                input.Move(p.X, p.Y);
                if (_step == 8) _phase = 2;
                return;
            case 2:
                input.Release(_to.X, _to.Y);
                _waited = 0;
                _phase = 3;
                return;
            case 3:
                if (!Info.combining)
                {
                    if (++_waited > 600) throw new InvalidOperationException("the chain did not start");
                    return;
                }
                Info.DragNum_1 = 2;
                Info.DragNum_2 = 3;
                View.FreshDragGrid();
                View.RotateDrag();
                _phase = 4;
                return;
            default:
                TakeOffer();
                if (Settled) _phase = 0;
                return;
        }
    }

    public void Dispose()
    {
        Engine.Shutdown();
        Host.Dispose();
    }
}
