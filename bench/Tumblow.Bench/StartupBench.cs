using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Tumblow.Bench;

/// <summary>Process start to the first frame of the interactive main menu, beside a bare raylib window opening
/// and drawing its first frame, in the same run. Needs an X display (xvfb-run).</summary>
[WarmupCount(2)]
[IterationCount(12)]
[InvocationCount(1, 1)]
public class StartupBench
{
    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "tumblow-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(_dir);
    }

    private static void StartAndWait(params string[] args)
    {
        string dll = Environment.GetEnvironmentVariable(Program.DllVariable) ?? typeof(Program).Assembly.Location;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (string a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        while (p.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith("first-frame", StringComparison.Ordinal)) break;
        // the first frame is up: what follows (closing the window and the store) is not start-up
        p.Kill();
        p.WaitForExit();
    }

    [Benchmark(Baseline = true, Description = "baseline: bare raylib window, first frame")]
    public void BareWindow() => StartAndWait("probe-bare");

    [Benchmark(Description = "game: process start to the interactive main menu's first frame")]
    public void GameToMenu() => StartAndWait("probe-game", _dir);

    /// <summary>The first start on a machine (or after the game's pictures changed): no rasterised picture on disk.</summary>
    [IterationSetup(Target = nameof(GameToMenuColdCache))]
    public void ForgetPictures()
    {
        string cache = Path.Combine(_dir, "cache");
        if (Directory.Exists(cache)) Directory.Delete(cache, true);
    }

    [Benchmark(Description = "game, no picture cache on disk: process start to the main menu's first frame")]
    public void GameToMenuColdCache() => StartAndWait("probe-game", _dir);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);
}
