using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tumblow.Platform.Rendering;
using Tumblow.Platform.UI;

namespace Tumblow.Bench;

/// <summary>One frame of the UI kit (stage update and draw) of a tree the size of the game screen, beside a bare
/// raylib loop that draws the same quads from the same textures (the atlas pages the kit draws from) at the same
/// places, in the same run and the same window.</summary>
/// <remarks>Needs an X display (run under xvfb-run on a machine without one):
/// xvfb-run -a dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*KitFrame*'</remarks>
[MemoryDiagnoser]
[Outliers(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove)]
public class KitFrameBench
{
    private const string Die = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\"><rect x=\"4\" y=\"4\" width=\"92\" height=\"92\" rx=\"18\" fill=\"#f6f0e4\" stroke=\"#b8a98c\" stroke-width=\"3\"/><circle cx=\"50\" cy=\"50\" r=\"10\" fill=\"#c0392b\"/></svg>";
    private const string Cell = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\"><rect width=\"100\" height=\"100\" rx=\"10\" fill=\"#33475b\"/></svg>";
    private const string Star = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"40\"><polygon points=\"20,2 25,15 38,15 28,24 32,38 20,30 8,38 12,24 2,15 15,15\" fill=\"#ffd23f\"/></svg>";

    private Stage _stage = null!;
    private UIRenderer _renderer = null!;
    private RecordingDevice _device = null!;
    private BareReplay _bare = null!;
    private Transition _pulse = null!;
    private string _folder = "";

    /// <summary>Pixels per design unit: 1 is the full 640 x 1136 window; 0.25 a 160 x 284 one, where software GL
    /// fills 16 times fewer pixels and the CPU side of the frame shows more.</summary>
    [Params(1f, 0.25f)]
    public float Scale { get; set; }

    /// <summary>Draws through a one-pixel scissor: the GPU (software GL here) fills almost nothing, so what is left
    /// is the CPU side: the walk, the vertex submission and the present.</summary>
    [Params(false, true)]
    public bool Discard { get; set; }

    /// <summary>Objects drawn in one kit frame.</summary>
    public int DrawnObjects { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow((int)(640 * Scale), (int)(1136 * Scale), "kit bench");
        Raylib.SetTargetFPS(0);

        _folder = Path.Combine(Path.GetTempPath(), "tumblow-bench-" + Environment.ProcessId, "Bench");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "die.svg"), Die);
        File.WriteAllText(Path.Combine(_folder, "cell.svg"), Cell);
        File.WriteAllText(Path.Combine(_folder, "star.svg"), Star);
        File.WriteAllText(Path.Combine(_folder, "Grid.xml"), """
            <component kind="button" size="100.8,100.8" pivot="0.5,0.5">
              <controller name="c1" pages="5"/>
              <image name="bg" src="cell" size="100.8,100.8"/>
              <loader name="icon" url="die" xy="4,4" size="92.8,92.8"/>
              <image name="mark" src="star" xy="60,4" size="36,36" showOn="c1:1,2,3,4"/>
              <text name="num" xy="4,60" size="40,36" fontSize="24" color="#ffffff" text="8"/>
            </component>
            """);
        var board = new System.Text.StringBuilder("<component size=\"640,1136\">\n");
        for (int i = 0; i < 25; i++)
            board.Append(System.Globalization.CultureInfo.InvariantCulture, $"  <button name=\"grid_{i}\" src=\"Grid\" xy=\"{70 + i % 5 * 100.8f},{300 + i / 5 * 100.8f}\" anchor=\"true\"/>\n");
        for (int i = 0; i < 150; i++)
            board.Append(System.Globalization.CultureInfo.InvariantCulture, $"  <image name=\"deco_{i}\" src=\"star\" xy=\"{i % 15 * 42},{10 + i / 15 * 26}\" size=\"24,24\"/>\n");
        for (int i = 0; i < 12; i++)
            board.Append(System.Globalization.CultureInfo.InvariantCulture, $"  <text name=\"t{i}\" xy=\"{i % 4 * 160},{820 + i / 4 * 40}\" size=\"150,36\" fontSize=\"22\" color=\"#ffffff\" text=\"Score {i * 1234}\"/>\n");
        board.Append("""
              <transition name="pulse">
                <key target="grid_12" time="0" scale="1,1"/>
                <key target="grid_12" time="0.5" scale="1.1,1.1" ease="linear"/>
                <key target="grid_12" time="1" scale="1,1" ease="linear"/>
              </transition>
            </component>
            """);
        File.WriteAllText(Path.Combine(_folder, "Board.xml"), board.ToString());

        _stage = new Stage();
        PackageSet.AddPackage(_folder);
        var root = (UIComponent)PackageSet.CreateObject("Bench", "Board");
        _stage.Root.AddChild(root);
        for (int i = 0; i < 25; i++) root.GetButton($"grid_{i}").GetController("c1").SelectedIndex = i % 5;
        _pulse = root.GetTransition("pulse");
        _pulse.Play(null, 999);
        _device = new RecordingDevice();
        _renderer = new UIRenderer(device: _device);
        for (int i = 0; i < 5; i++) KitFrame();
        DrawnObjects = _renderer.DrawnObjects;
        // the bare loop draws what one kit frame drew, quad for quad, from the same textures
        _device.Recording = true;
        KitFrame();
        _device.Recording = false;
        _bare = new BareReplay(_device.Frames);
        Console.WriteLine($"// kit frame draws {DrawnObjects} objects; the bare loop draws {_bare.Quads} quads");
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibLoop() => _bare.Frame(Discard);

    [Benchmark]
    public void KitFrame() => KitFrame(_renderer);

    private void KitFrame(UIRenderer renderer)
    {
        if (!_pulse.Playing) _pulse.Play(null, 999);
        _stage.Advance(1f / 60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (Discard) Raylib.BeginScissorMode(0, 0, 1, 1);
        renderer.Draw(_stage, Scale, Vector2.Zero);
        if (Discard) Raylib.EndScissorMode();
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _renderer.Dispose();
        Raylib.CloseWindow();
        PackageSet.RemoveAllPackages();
        try
        {
            Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
