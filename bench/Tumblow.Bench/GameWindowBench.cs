using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tumblow.Platform.Engine;
using Tumblow.Platform.Rendering;

namespace Tumblow.Bench;

/// <summary>One frame (input, frame step, draw) of the game screen in the window host, beside a bare raylib
/// frame that draws as many textures as the game screen drew, in the same window and run. Needs an X display:
/// xvfb-run -a -s "-screen 0 1600x1400x24" dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*Window*'</summary>
[MemoryDiagnoser]
public class GameWindowBench
{
    private WindowHost _host = null!;
    private Texture2D _tex;
    private int _count;
    private Vector2 _size;

    [GlobalSetup]
    public void Setup()
    {
        _host = WindowGame.Boot("Tumblow bench");
        for (int i = 0; i < 120; i++) _host.Frame();
        _count = Math.Max(1, _host.Renderer.DrawnObjects);
        Console.WriteLine($"// game screen draws {_count} objects a frame");
        var img = Raylib.GenImageGradientLinear(96, 96, 45, Color.White, Color.Gold);
        _tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        _size = new Vector2(Raylib.GetScreenWidth() / 6f, Raylib.GetScreenHeight() / 11f);
    }

    [Benchmark(Baseline = true, Description = "baseline: bare raylib frame, same texture count")]
    public void BareFrame()
    {
        Raylib.PollInputEvents();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var src = new Rectangle(0, 0, _tex.Width, _tex.Height);
        for (int i = 0; i < _count; i++)
        {
            var dst = new Rectangle(i % 5 * _size.X, i / 5 % 10 * _size.Y, _size.X, _size.Y);
            Raylib.DrawTexturePro(_tex, src, dst, Vector2.Zero, 0, Color.White);
        }
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "game screen frame: input, step, draw")]
    public void GameFrame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadTexture(_tex);
        Engine.Shutdown();
        _host.Dispose();
    }
}
