using System.Globalization;
using BenchmarkDotNet.Running;

namespace Tumblow.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Tumblow.Bench -- alloc          managed bytes per busy frame step, headless
    // dotnet run -c Release --project bench/Tumblow.Bench -- window-alloc   managed bytes per window frame (X display)
    // dotnet run -c Release --project bench/Tumblow.Bench -- window-ab      window frame and bare loop alternated (X display)
    // dotnet run -c Release --project bench/Tumblow.Bench -- fireworks-probe   CPU time of the fireworks (X display)
    // dotnet run -c Release --project bench/Tumblow.Bench -- bare-loop menu|board   a bare raylib loop for bench/idle-cpu
    /// <summary>Where the start-up benchmark finds this program, and the game beside it (its own runs are in
    /// generated projects).</summary>
    public const string DllVariable = "TUMBLOW_BENCH_DLL";

    public static int Main(string[] args)
    {
        if (Environment.GetEnvironmentVariable(DllVariable) == null)
            Environment.SetEnvironmentVariable(DllVariable, typeof(Program).Assembly.Location);
        int Count(int fallback) => args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : fallback;
        if (args.Length > 0 && args[0] == "alloc") return FrameAllocation.Run(Count(200));
        if (args.Length > 0 && args[0] == "window-alloc") return WindowAllocation.Run(Count(20));
        if (args.Length > 0 && args[0] == "window-ab") return WindowAlternation.Run(Count(3000));
        if (args.Length > 0 && args[0] == "fireworks-probe") return FireworksProbe.Run();
        if (args.Length > 0 && args[0] == "bare-loop") return BareLoop.Run(args.Length > 1 ? args[1] : "menu");
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
