using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using Tumblow.Platform.Rendering;
using Tumblow.Platform.UI;

namespace Tumblow.Bench;

/// <summary>From a key pressed while the main menu is at rest to the frame that shows what it did (the focus
/// ring round the first button) on the screen: the window that rests, against the window drawing every frame
/// as it did before (the baseline), in the same window and run, frames paced at 60 a second as the game runs
/// them. The key is a real one, sent through the X server. Needs an X display with XTEST (Xvfb has it):
/// xvfb-run -a -s "-screen 0 1600x1400x24" dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*InputLatency*'</summary>
/// <remarks>Each measured operation starts with the key sent, as the loop begins a frame, and ends when the
/// frame with the ring has been presented. Before it, the screen is brought back to rest: the focus taken away,
/// and frames run until, for the resting window, two frames in a row have rested.</remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 10, iterationCount: 200, invocationCount: 1)]
public class InputLatencyBench
{
    private WindowHost _host = null!;
    private Stage _stage = null!;
    private XTestKeys _keys = null!;

    [GlobalSetup]
    public void Setup()
    {
        var (host, booted) = MenuWindow.Boot("Tumblow bench");
        _host = host;
        _stage = booted.Stage;
        WindowGame.RunFor(_host, 8);
        _keys = new XTestKeys();
        var at = Raylib.GetWindowPosition();
        _keys.MovePointer((int)at.X + Raylib.GetScreenWidth() / 2, (int)at.Y + 20);
        WindowGame.RunFor(_host, 0.5);
    }

    private void ToRest(bool alwaysDraw)
    {
        _host.AlwaysDraw = alwaysDraw;
        _stage.Focus(null);
        for (int i = 0; i < 10; i++) _host.Frame();
        for (int rested = 0, i = 0; !alwaysDraw && rested < 2 && i < 600; i++)
        {
            _host.Frame();
            rested = _host.LastFrameDrawn ? 0 : rested + 1;
        }
    }

    [IterationSetup(Target = nameof(EveryFrameDrawn))]
    public void DrawingEveryFrame() => ToRest(true);

    [IterationSetup(Target = nameof(Resting))]
    public void RestingWindow() => ToRest(false);

    [Benchmark(Baseline = true, Description = "baseline: every frame drawn")]
    public int EveryFrameDrawn() => PressAndPresent();

    [Benchmark(Description = "the window at rest")]
    public int Resting() => PressAndPresent();

    /// <summary>Tab, then frames until one that shows the focus ring is on the screen; the frames it took.</summary>
    private int PressAndPresent()
    {
        _keys.Tap(XTestKeys.Tab);
        for (int frames = 1; frames <= 300; frames++)
        {
            _host.Frame();
            if (_stage.FocusShown != null && _host.LastFrameDrawn) return frames;
        }
        throw new InvalidOperationException("the key's frame never came: is the window in focus?");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _keys.Dispose();
        Platform.Engine.Engine.Shutdown();
        _host.Dispose();
    }
}
