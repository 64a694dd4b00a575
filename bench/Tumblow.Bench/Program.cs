using BenchmarkDotNet.Running;

namespace Tumblow.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Tumblow.Bench -- alloc      managed bytes per busy frame, frame by frame
    // dotnet run -c Release --project bench/Tumblow.Bench -- bare-loop menu|board   a bare raylib loop for bench/idle-cpu
    /// <summary>Where the start-up benchmark finds this program (its own runs are in generated projects).</summary>
    public const string DllVariable = "TUMBLOW_BENCH_DLL";

    public static int Main(string[] args)
    {
        if (Environment.GetEnvironmentVariable(DllVariable) == null)
            Environment.SetEnvironmentVariable(DllVariable, typeof(Program).Assembly.Location);
        if (args.Length > 0 && args[0] == "alloc") return FrameAllocation.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200);
        if (args.Length > 0 && StartupProbe.IsProbe(args[0])) return StartupProbe.Run(args);
        if (args.Length > 0 && args[0] == "fireworks-probe") return FireworksProbe.Run();
        if (args.Length > 0 && args[0] == "bare-loop") return BareLoop.Run(args.Length > 1 ? args[1] : "menu");
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
