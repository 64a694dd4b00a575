using BenchmarkDotNet.Attributes;
using Tumblow.Dialogs;
using Tumblow.Platform.Engine;
using Tumblow.Testing;

namespace Tumblow.Bench;

/// <summary>A frame step while the lucky wheel spins over the game face, and the frame step in which a click on
/// the menu's shop button opens the item shop (its twelve rows drawn afresh), beside the plain frame step of the
/// game face at rest, in the same run.</summary>
/// <remarks>The booted game on the headless host (in-memory store, nothing drawn: the window's cost is
/// <see cref="ShopWheelWindowBench"/>'s), classic mode entered and settled. The spin frames are those of whole
/// spins, from the first tick to the stop (knocks, lights and the slow-down included); a spin that ends is paid
/// and another started in the iteration's set-up. Each iteration is one operation, spikes kept.
/// dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*.ShopWheelBench*'</remarks>
[Config(typeof(PerOperationConfig))]
[MemoryDiagnoser]
public class ShopWheelBench
{
    private GameBootHarness _game = null!;
    private System.Numerics.Vector2 _shopButton;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameBootHarness(AchievementsBench.Store(out var noon), seed: 7, utcAtStart: noon);
        _shopButton = GameBootHarness.CentreOf(_game.View.contentPane.GetChild("mainCom/mainMode/researchBtn"));
        for (int i = 0; i < 5; i++)
        {
            PressShopButton();
            ShopOpeningFrame();
        }
        ToFace();
    }

    /// <summary>No dialog; the game face of classic mode, settled.</summary>
    private void ToFace()
    {
        AlertMgr.inst.HidePanelNow();
        if (!_game.View.InGameState())
        {
            _game.Click(_game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
            _game.RunFor(0.6);
        }
        _game.Settle();
        _game.RunFor(0.5);
    }

    [IterationSetup(Target = nameof(GameFrame))]
    public void AtRest()
    {
        if (AlertMgr.inst.ShownPage == AlertMgr.PageNone && _game.View.InGameState()) return;
        ToFace();
    }

    /// <summary>No dialog, the main menu up, and the pointer pressed on the shop button.</summary>
    [IterationSetup(Target = nameof(ShopOpeningFrame))]
    public void PressShopButton()
    {
        AlertMgr.inst.HidePanelNow();
        if (_game.View.InGameState())
        {
            _game.View.BackToMain();
            _game.RunFor(2);
        }
        _game.Frame();
        _game.Stage.Input.Press(_shopButton.X, _shopButton.Y);
        _game.Frame();
    }

    /// <summary>A spin under way over the game face; one that has stopped is paid and another started on the
    /// wheel opened again.</summary>
    [IterationSetup(Target = nameof(SpinFrame))]
    public void Spinning()
    {
        var alerts = AlertMgr.inst;
        if (alerts.truning) return;
        _game.RunFor(1.6);
        if (!_game.View.InGameState()) ToFace();
        alerts.ShowTurnTablePanel();
        _game.RunFor(0.4);
        alerts.StartTurn();
    }

    [Benchmark(Baseline = true, Description = "baseline: frame step of the game face at rest")]
    public void GameFrame() => _game.Host.Advance(HeadlessHost.DefaultFrame);

    [Benchmark(Description = "frame step of a wheel spin")]
    public void SpinFrame() => _game.Host.Advance(HeadlessHost.DefaultFrame);

    [Benchmark(Description = "frame step of the click that opens the shop (12 rows)")]
    public void ShopOpeningFrame()
    {
        _game.Stage.Input.Release(_shopButton.X, _shopButton.Y);
        _game.Host.Advance(HeadlessHost.DefaultFrame);
        if (AlertMgr.inst.ShownPage != AlertMgr.PageShop) throw new InvalidOperationException("the shop did not open");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
