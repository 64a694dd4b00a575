using BenchmarkDotNet.Attributes;
using Tumblow.Dialogs;
using Tumblow.Platform.Engine;
using Tumblow.Testing;

namespace Tumblow.Bench;

/// <summary>A frame step while the lucky wheel spins and the frame step in which the item shop opens (its twelve
/// rows drawn afresh), beside the plain frame step of the game face at rest, in the same run.</summary>
/// <remarks>The booted game on the headless host (in-memory store, nothing drawn: the window's cost is
/// <see cref="ShopWheelWindowBench"/>'s), classic mode entered and settled. The spin frames are those of whole
/// spins, from the first tick to the stop (knocks, lights and the slow-down included); a spin that ends is
/// started again in the iteration's set-up. Each iteration is one operation, spikes kept.
/// dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*.ShopWheelBench*'</remarks>
[Config(typeof(AchievementsBench.PerOperationConfig))]
[MemoryDiagnoser]
public class ShopWheelBench
{
    private GameBootHarness _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameBootHarness(AchievementsBench.Store(out var noon), seed: 7, utcAtStart: noon);
        // the harness records calls between subsystems for tests; the game itself does not
        Seam.Enabled = false;
        Seam.Reset();
        _game.Click(_game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        _game.RunFor(0.6);
        _game.Settle();
        for (int i = 0; i < 5; i++)
        {
            CloseShop();
            ShopOpeningFrame();
        }
        AlertMgr.inst.HidePanelNow();
        _game.RunFor(0.5);
    }

    [IterationSetup(Target = nameof(GameFrame))]
    public void AtRest()
    {
        if (AlertMgr.inst.ShownPage == AlertMgr.PageNone) return;
        AlertMgr.inst.HidePanelNow();
        _game.RunFor(0.5);
    }

    [IterationSetup(Target = nameof(ShopOpeningFrame))]
    public void CloseShop()
    {
        AlertMgr.inst.HidePanelNow();
        _game.Frame();
    }

    /// <summary>A spin under way; one that has stopped is paid and another started on the wheel opened again.</summary>
    [IterationSetup(Target = nameof(SpinFrame))]
    public void Spinning()
    {
        var alerts = AlertMgr.inst;
        if (alerts.truning) return;
        _game.RunFor(1.6);
        alerts.ShowTurnTablePanel();
        _game.RunFor(0.4);
        alerts.StartTurn();
    }

    [Benchmark(Baseline = true, Description = "baseline: frame step of the game face at rest")]
    public void GameFrame() => _game.Host.Advance(HeadlessHost.DefaultFrame);

    [Benchmark(Description = "frame step of a wheel spin")]
    public void SpinFrame() => _game.Host.Advance(HeadlessHost.DefaultFrame);

    [Benchmark(Description = "frame step in which the shop opens (12 rows)")]
    public void ShopOpeningFrame()
    {
        AlertMgr.inst.ShowShopPanel();
        _game.Host.Advance(HeadlessHost.DefaultFrame);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
