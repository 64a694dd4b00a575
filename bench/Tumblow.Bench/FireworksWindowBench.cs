using BenchmarkDotNet.Attributes;
using Tumblow.Platform.Engine;
using Tumblow.Platform.Rendering;
using Tumblow.Screen;

namespace Tumblow.Bench;

/// <summary>One frame (input, frame step, draw) of the game screen in the window host with the fireworks at full
/// burst, beside the same frame without them, in the same run. Needs an X display:
/// xvfb-run -a -s "-screen 0 1600x1400x24" dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*Fireworks*'</summary>
/// <remarks>The fireworks are switched on without their 7 s timer, so that they go on for the whole run; three
/// seconds of show come before the first iteration, enough for rockets and bursts to overlap as they do at their
/// fullest.</remarks>
[MemoryDiagnoser]
public class FireworksWindowBench
{
    private WindowHost _host = null!;

    private void Boot()
    {
        _host = WindowGame.Boot("Tumblow bench");
        RunFor(2);
    }

    private void RunFor(double seconds) => WindowGame.RunFor(_host, seconds);

    [GlobalSetup(Target = nameof(PlainFrame))]
    public void SetupPlain() => Boot();

    [GlobalSetup(Target = nameof(FireworksFrame))]
    public void SetupFireworks()
    {
        Boot();
        var fire = GameView.inst.FireWorkWrapper ?? throw new InvalidOperationException("no fireworks");
        fire.SwitchOn();
        RunFor(3);
        Console.WriteLine($"// fireworks: {fire.LiveRockets} rockets and {fire.LiveSparks} sparks live, {fire.Bursts} bursts so far");
        // the drawing thread's own bytes, exact (BenchmarkDotNet's figure counts every thread of the process)
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) _host.Frame();
        Console.WriteLine($"// 300 frames with the fireworks allocated {GC.GetAllocatedBytesForCurrentThread() - before} B on the drawing thread");
    }

    [Benchmark(Baseline = true, Description = "baseline: game screen frame")]
    public void PlainFrame() => _host.Frame();

    [Benchmark(Description = "game screen frame, fireworks at full burst")]
    public void FireworksFrame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Engine.Shutdown();
        _host.Dispose();
    }
}
