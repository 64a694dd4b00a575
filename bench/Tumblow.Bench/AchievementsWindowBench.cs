using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tumblow.Dialogs;
using Tumblow.Platform.Engine;
using Tumblow.Platform.Rendering;
using Tumblow.Startup;

namespace Tumblow.Bench;

/// <summary>One whole frame of the window host (input, frame step, draw) in which a click opens the achievements
/// panel, beside a frame of the main menu it opens from, and a frame with the panel up, in the same window and
/// run. Needs an X display:
/// xvfb-run -a -s "-screen 0 1600x1400x24" dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*AchievementsWindowBench*'</summary>
/// <remarks>The panel is opened a few times before the measured runs, as a player who has looked at it once
/// has: the pictures and texts its rows show are then rasterised already.</remarks>
[Config(typeof(PerOperationConfig))]
[MemoryDiagnoser]
public class AchievementsWindowBench
{
    private WindowHost _host = null!;
    private GameBoot.Booted _booted = null!;
    private Vector2 _button;

    [GlobalSetup]
    public void Setup()
    {
        WindowHost? window = null;
        var options = GameOptions.Parse(["--seed", "3"]);
        _booted = GameBoot.Boot(options, AchievementsBench.Store(out _),
            (stage, prefs, seed, log) => window = new WindowHost(stage, "Tumblow bench", prefs, seed, log),
            new EngineLog { ToStandardError = false });
        _host = window!;
        Raylib.SetTargetFPS(0);
        for (int i = 0; i < 600 && _booted.Logic.StartEnd < 6; i++) _host.Frame();
        var button = Tumblow.Screen.GameView.inst.contentPane.GetChild("mainCom/mainMode/achievementBtn");
        _button = button.LocalToRoot(new Vector2(button.Width / 2, button.Height / 2));
        for (int i = 0; i < 5; i++)
        {
            Press();
            OpeningFrame();
            for (int f = 0; f < 30; f++) _host.Frame();
        }
        Close();
    }

    private void Close()
    {
        AlertMgr.inst.HidePanelNow();
        for (int f = 0; f < 3; f++) _host.Frame();
    }

    private void Press()
    {
        Close();
        _booted.Stage.Input.Press(_button.X, _button.Y);
        _host.Frame();
    }

    [IterationSetup(Target = nameof(MenuFrame))]
    public void OnMenu() => Close();

    [IterationSetup(Target = nameof(OpeningFrame))]
    public void PressOnButton() => Press();

    [IterationSetup(Target = nameof(PanelUpFrame))]
    public void PanelUp()
    {
        if (AlertMgr.inst.ShownPage == AlertMgr.PageAchi) return;
        AlertMgr.inst.ShowAchiPanel();
        for (int f = 0; f < 30; f++) _host.Frame();
    }

    [Benchmark(Baseline = true, Description = "baseline: window frame of the main menu")]
    public void MenuFrame() => _host.Frame();

    [Benchmark(Description = "window frame of the click that opens the panel (12 rows)")]
    public void OpeningFrame()
    {
        _booted.Stage.Input.Release(_button.X, _button.Y);
        _host.Frame();
    }

    [Benchmark(Description = "window frame with the panel up")]
    public void PanelUpFrame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Engine.Shutdown();
        _host.Dispose();
    }
}
