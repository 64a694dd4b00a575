using System.Diagnostics;
using Raylib_cs;
using Tumblow.Platform.Engine;
using Tumblow.Platform.Rendering;
using Tumblow.Startup;

namespace Tumblow.Bench;

/// <summary>The child programs of the start-up benchmark: each prints "first-frame" once its first frame is on
/// the screen and then waits to be ended.</summary>
/// <remarks>probe-game DIR: the game booted exactly as the program boots it, with its data in DIR, until the first
/// frame of the interactive main menu is drawn. probe-bare: a bare raylib window of the same size, one frame.</remarks>
public static class StartupProbe
{
    public static bool IsProbe(string arg) => arg is "probe-game" or "probe-bare";

    public static int Run(string[] args)
    {
        if (args[0] == "probe-bare")
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(360, 640, "bare");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            Report();
            Raylib.CloseWindow();
            return 0;
        }
        WindowHost? window = null;
        var options = GameOptions.Parse(new[] { "--data-dir", args[1], "--seed", "1" });
        var booted = GameBoot.Boot(options, (stage, prefs, seed, log) => window = new WindowHost(stage, "Tumblow", prefs, seed, log),
            whileStoreOpens: () => WindowHost.OpenWindow("Tumblow"));
        Phase("booted (window open, store open)");
        window!.Frame();
        Phase("first frame (package loaded)");
        for (int frames = 0; booted.Logic.StartEnd < 6; frames++)
        {
            // a start-up that is stuck (a fault in the package, say) is not a figure
            if (frames > 100) throw new InvalidOperationException($"start-up stuck at stage {booted.Logic.StartEnd}");
            int stage = booted.Logic.StartEnd;
            window.Frame();
            Phase($"frame of start-up stage {stage} done");
            if (stage == 2) Stats(window);
        }
        Phase("start-up stages done");
        window.Frame();
        Report();
        Engine.Shutdown();
        window.Dispose();
        return 0;
    }

    /// <summary>Time since the process started, on standard error, for finding where start-up goes.</summary>
    private static void Phase(string what) =>
        Console.Error.WriteLine($"{(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms: {what}" +
            $" (JIT so far {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods)");

    private static void Stats(WindowHost window) => Console.Error.WriteLine("  renderer: " + window.Renderer.Stats);

    private static void Report()
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"first-frame {since.TotalMilliseconds:F0}");
        Console.Out.Flush();
        Console.In.ReadLine();
    }
}
