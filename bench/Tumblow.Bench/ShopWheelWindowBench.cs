using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tumblow.Dialogs;
using Tumblow.Platform.Engine;
using Tumblow.Platform.Rendering;
using Tumblow.Platform.UI;

namespace Tumblow.Bench;

/// <summary>One whole frame of the window host (input, frame step, draw) while the lucky wheel spins over the
/// game face, the one in which a click on the menu's shop button opens the item shop, and one with the shop up,
/// beside a frame of the game face at rest, in the same window and run. Needs an X display:
/// xvfb-run -a -s "-screen 0 1600x1400x24" dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*ShopWheelWindowBench*'</summary>
/// <remarks>The shop is opened and the wheel spun a few times before the measured runs, as by a player who has
/// seen them once: their pictures and texts are rasterised already. A spin that ends is paid, and another started
/// on the wheel opened again, in the iteration's set-up.</remarks>
[Config(typeof(PerOperationConfig))]
[MemoryDiagnoser]
public class ShopWheelWindowBench
{
    private WindowHost _host = null!;
    private Vector2 _shopButton;

    private static Tumblow.Screen.GameView View => Tumblow.Screen.GameView.inst;

    [GlobalSetup]
    public void Setup()
    {
        _host = WindowGame.Boot("Tumblow bench");
        WindowGame.RunFor(_host, 2);
        var button = View.contentPane.GetChild("mainCom/mainMode/researchBtn");
        _shopButton = button.LocalToRoot(new Vector2(button.Width / 2, button.Height / 2));
        for (int i = 0; i < 5; i++)
        {
            PressShopButton();
            ShopOpeningFrame();
            for (int f = 0; f < 30; f++) _host.Frame();
        }
        for (int i = 0; i < 2; i++)
        {
            Spinning();
            while (AlertMgr.inst.truning) _host.Frame();
        }
        // the drawing thread's own bytes over a spin, exact (BenchmarkDotNet's figure counts every thread)
        Spinning();
        for (int f = 0; f < 90; f++) _host.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        for (; frames < 200 && AlertMgr.inst.truning; frames++) _host.Frame();
        Console.WriteLine($"// {frames} frames of a spin allocated {GC.GetAllocatedBytesForCurrentThread() - before} B on the drawing thread");
        ToFace();
    }

    /// <summary>No dialog; the game face of classic mode.</summary>
    private void ToFace()
    {
        AlertMgr.inst.HidePanelNow();
        if (!View.InGameState())
        {
            var mode = View.contentPane.GetChild("mainCom/mainMode/mainModeBtn");
            var at = mode.LocalToRoot(new Vector2(mode.Width / 2, mode.Height / 2));
            Stage.Current.Input.Press(at.X, at.Y);
            _host.Frame();
            Stage.Current.Input.Release(at.X, at.Y);
        }
        WindowGame.RunFor(_host, 1);
    }

    [IterationSetup(Target = nameof(GameFrame))]
    public void AtRest()
    {
        if (AlertMgr.inst.ShownPage == AlertMgr.PageNone && View.InGameState()) return;
        ToFace();
    }

    /// <summary>No dialog, the main menu up, and the pointer pressed on the shop button.</summary>
    [IterationSetup(Target = nameof(ShopOpeningFrame))]
    public void PressShopButton()
    {
        AlertMgr.inst.HidePanelNow();
        if (View.InGameState())
        {
            View.BackToMain();
            WindowGame.RunFor(_host, 2);
        }
        for (int f = 0; f < 3; f++) _host.Frame();
        Stage.Current.Input.Press(_shopButton.X, _shopButton.Y);
        _host.Frame();
    }

    [IterationSetup(Target = nameof(SpinFrame))]
    public void Spinning()
    {
        var alerts = AlertMgr.inst;
        if (alerts.truning) return;
        WindowGame.RunFor(_host, 1.6);
        if (!View.InGameState()) ToFace();
        alerts.ShowTurnTablePanel();
        WindowGame.RunFor(_host, 0.4);
        alerts.StartTurn();
    }

    [IterationSetup(Target = nameof(ShopUpFrame))]
    public void ShopUp()
    {
        if (AlertMgr.inst.ShownPage == AlertMgr.PageShop) return;
        AlertMgr.inst.ShowShopPanel();
        for (int f = 0; f < 30; f++) _host.Frame();
    }

    [Benchmark(Baseline = true, Description = "baseline: window frame of the game face at rest")]
    public void GameFrame() => _host.Frame();

    [Benchmark(Description = "window frame of a wheel spin")]
    public void SpinFrame() => _host.Frame();

    [Benchmark(Description = "window frame of the click that opens the shop (12 rows)")]
    public void ShopOpeningFrame()
    {
        Stage.Current.Input.Release(_shopButton.X, _shopButton.Y);
        _host.Frame();
    }

    [Benchmark(Description = "window frame with the shop up")]
    public void ShopUpFrame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Engine.Shutdown();
        _host.Dispose();
    }
}
