using BenchmarkDotNet.Attributes;

namespace Tumblow.Bench;

/// <summary>One frame (input, frame step, draw) of the game screen in the window host, at rest and busy, beside a
/// bare raylib loop in the same window and run that draws what the game drew: each frame's quads, from the
/// same textures (the game's own pictures, texts and atlas pages), at the same places, with the same shading
/// and clipping, recorded from the same game (<see cref="RecordingDevice"/>). Needs an X display:
/// xvfb-run -a -s "-screen 0 1600x1400x24" dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*GameWindowBench*'</summary>
/// <remarks>At rest: classic mode, the board still, only the ring behind the waiting pair turning. Busy: the
/// script of <see cref="WindowGame"/> over and over (the piece dragged onto the board, a chain of three merges
/// with the score rolling, a pair turning); the bare loop draws a recording of two whole rounds of it, frame
/// after frame.</remarks>
[MemoryDiagnoser]
[Outliers(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove)]
public class GameWindowBench
{
    private WindowGame _game = null!;
    private RecordingDevice _device = null!;
    private BareReplay _bare = null!;

    [Params("rest", "busy")]
    public string State { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _device = new RecordingDevice();
        _game = new WindowGame(_device);
        // every path warmed once
        for (int round = 0; round < 3; round++) BusyRound();
        _game.Settle();
        for (int i = 0; i < 120; i++) _game.Host.Frame();
        _device.Recording = true;
        if (State == "busy")
        {
            for (int round = 0; round < 2; round++) BusyRound(record: true);
        }
        else
        {
            for (int i = 0; i < 120; i++)
            {
                _device.NextFrame();
                _game.Host.Frame();
            }
        }
        _device.Recording = false;
        _bare = new BareReplay(_device.Frames);
        Console.WriteLine($"// game screen, {State}: {_bare.FrameCount} frames recorded, {_bare.Quads / (double)_bare.FrameCount:F1} quads a frame");
        if (State == "rest") _game.Settle();
    }

    /// <summary>Busy frames from a still board until the chain has played out and all is still again.</summary>
    private void BusyRound(bool record = false)
    {
        _game.Settle();
        int frames = 0;
        do
        {
            if (record) _device.NextFrame();
            _game.BusyFrame();
            frames++;
        }
        while ((frames < 20 || !_game.Settled) && frames < 20000);
    }

    [Benchmark(Baseline = true, Description = "baseline: bare raylib frame drawing the game's recorded quads")]
    public void BareFrame() => _bare.Frame();

    [Benchmark(Description = "game screen frame: input, step, draw")]
    public void GameFrame()
    {
        if (State == "busy") _game.BusyFrame();
        else _game.Host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _game.Dispose();
    }
}
