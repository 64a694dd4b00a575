using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;

namespace Tumblow.Bench;

/// <summary>Process start to the first interactive frame of the main menu (the game's line "started: ..."),
/// beside a bare raylib program opening the same window and drawing one frame, in the same run; for the build
/// that <c>dotnet run</c> starts and for a published one. Needs an X display (xvfb-run).</summary>
/// <remarks>
/// Each iteration starts the real program (<c>Tumblow --data-dir DIR</c>) and waits for its start-up line on
/// standard error; the program is ended after the iteration, outside the measured time: closing is not
/// start-up. The game is ended as a player's session ends (SIGTERM, which saves like closing the window, and
/// lets it finish writing the pictures it rasterised to the cache), the bare program by closing its standard
/// input. "warm" reuses DIR, with the pictures that the earlier starts rasterised in its cache; "cold" deletes the cache before every start (a first start, or the
/// first after the pictures or the window size changed). The build row "dotnet run" is the Release build that
/// <c>dotnet run -c Release --project src/Tumblow</c> makes and starts; "published" is what
/// <c>dotnet publish src/Tumblow -c Release</c> makes, published here into the benchmark's own folder (and again
/// when the game's build is newer), beside the bare program published the same way.
/// </remarks>
[WarmupCount(2)]
[IterationCount(15)]
[InvocationCount(1, 1)]
[Outliers(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove)]
public class StartupBench
{
    private string _dir = "";
    private string _game = "", _bare = "";
    private readonly List<double> _ownClock = new();
    private Process? _running;

    [Params("dotnet run", "published")]
    public string Build { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "tumblow-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(_dir);
        string bin = Path.GetDirectoryName(Environment.GetEnvironmentVariable(Program.DllVariable) ?? typeof(Program).Assembly.Location)!;
        if (Build == "published")
        {
            string root = Published.Ensure(bin);
            _game = Path.Combine(root, "game", Published.Executable("Tumblow"));
            _bare = Path.Combine(root, "bare", Published.Executable("Tumblow.BareWindow"));
        }
        else
        {
            _game = Path.Combine(bin, Published.Executable("Tumblow"));
            _bare = Path.Combine(bin, Published.Executable("Tumblow.BareWindow"));
        }
    }

    /// <summary>Starts <paramref name="program"/> and waits for a line of its output that <paramref name="done"/>
    /// accepts; returns that line. The program runs on until <see cref="EndProgram"/>.</summary>
    private string StartAndWait(string program, Func<string, bool> done, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        _running = p;
        string? found = null;
        using var seen = new ManualResetEventSlim();
        void Look(object _, DataReceivedEventArgs e)
        {
            if (e.Data == null || found != null || !done(e.Data)) return;
            found = e.Data;
            seen.Set();
        }
        p.OutputDataReceived += Look;
        p.ErrorDataReceived += Look;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        while (!seen.Wait(50))
            if (p.HasExited && !seen.IsSet) throw new InvalidOperationException($"{program} ended before its first frame (exit code {p.ExitCode})");
        return found!;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SIGTERM = 15;

    /// <summary>Ends the program the iteration started, as its user would (see the remarks), and waits for it;
    /// killed when it has not ended within ten seconds.</summary>
    [IterationCleanup]
    public void EndProgram()
    {
        if (_running is not { } p) return;
        _running = null;
        using (p)
        {
            if (p.HasExited) return;
            p.StandardInput.Close();
            bool asked = OperatingSystem.IsWindows() ? p.CloseMainWindow() : kill(p.Id, SIGTERM) == 0;
            if (asked && p.WaitForExit(TimeSpan.FromSeconds(10))) return;
            p.Kill();
            p.WaitForExit();
        }
    }

    [Benchmark(Baseline = true, Description = "baseline: bare raylib window, first frame")]
    public void BareWindow() => StartAndWait(_bare, l => l.StartsWith("first-frame", StringComparison.Ordinal));

    [Benchmark(Description = "game, warm: process start to the interactive main menu")]
    public void GameWarm() => Game();

    /// <summary>No rasterised picture on disk.</summary>
    [IterationSetup(Target = nameof(GameCold))]
    public void ForgetPictures()
    {
        string cache = Path.Combine(_dir, "cache");
        if (Directory.Exists(cache)) Directory.Delete(cache, true);
    }

    [Benchmark(Description = "game, cold (no picture cache): process start to the interactive main menu")]
    public void GameCold() => Game();

    private void Game()
    {
        string line = StartAndWait(_game, l => l.Contains(" started: ", StringComparison.Ordinal), "--data-dir", _dir);
        // the game's own figure, from the process's start as the system tells it
        int at = line.IndexOf("is up ", StringComparison.Ordinal);
        if (at > 0 && double.TryParse(line.AsSpan(at + 6).ToString().Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double s))
            _ownClock.Add(s * 1000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_ownClock.Count > 0)
        {
            _ownClock.Sort();
            Console.WriteLine($"// the game's own start-up line: median {_ownClock[_ownClock.Count / 2]:F0} ms after the process started ({_ownClock.Count} starts)");
        }
        Directory.Delete(_dir, true);
    }
}

/// <summary>The game and the bare program published (<c>dotnet publish -c Release</c>) into the benchmark's folder.</summary>
internal static class Published
{
    public static string Executable(string name) => OperatingSystem.IsWindows() ? name + ".exe" : name;

    /// <summary>The folder holding "game" and "bare", published again when the game built beside the benchmark
    /// is newer than the published one.</summary>
    public static string Ensure(string bin)
    {
        string root = Path.Combine(bin, "published");
        string built = Path.Combine(bin, "Tumblow.Platform.dll"), published = Path.Combine(root, "game", "Tumblow.Platform.dll");
        if (File.Exists(published) && File.GetLastWriteTimeUtc(published) >= File.GetLastWriteTimeUtc(built)
                                   && File.GetLastWriteTimeUtc(published) >= File.GetLastWriteTimeUtc(Path.Combine(bin, "Tumblow.dll")))
            return root;
        string repo = bin;
        while (!File.Exists(Path.Combine(repo, "Tumblow.sln"))) repo = Path.GetDirectoryName(repo) ?? throw new InvalidOperationException("no Tumblow.sln above " + bin);
        Publish(Path.Combine(repo, "src", "Tumblow"), Path.Combine(root, "game"));
        Publish(Path.Combine(repo, "bench", "Tumblow.BareWindow"), Path.Combine(root, "bare"));
        return root;
    }

    private static void Publish(string project, string output)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (string a in new[] { "publish", project, "-c", "Release", "-o", output, "--nologo", "-v", "quiet" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet publish {project} failed ({p.ExitCode})");
    }
}
