using System.Numerics;
using Raylib_cs;
using Tumblow.Platform.Engine;
using Tumblow.Platform.Rendering;
using Tumblow.Screen;
using Tumblow.Startup;

namespace Tumblow.Bench;

/// <summary>The game booted in the window host on an in-memory store, as the program boots it, with classic mode
/// entered by a click on its button; the frame rate is left unlimited.</summary>
internal static class WindowGame
{
    /// <param name="prefs">the store to boot on; an empty one when null</param>
    /// <param name="args">options beside the seed</param>
    public static WindowHost Boot(string title, IPrefStore? prefs = null, params string[] args)
    {
        WindowHost? window = null;
        var booted = GameBoot.Boot(GameOptions.Parse(["--seed", "3", .. args]), prefs ?? new MemoryPrefStore(),
            (stage, prefs, seed, log) => window = new WindowHost(stage, title, prefs, seed, log),
            new EngineLog { ToStandardError = false });
        var host = window!;
        // the benchmarks measure what a frame's drawing costs: every frame is drawn, as if the screen changed
        host.AlwaysDraw = true;
        Raylib.SetTargetFPS(0);
        for (int i = 0; i < 600 && booted.Logic.StartEnd < 6; i++) host.Frame();
        var button = GameView.inst.contentPane.GetChild("mainCom/mainMode/mainModeBtn");
        var at = button.LocalToRoot(new Vector2(button.Width / 2, button.Height / 2));
        booted.Stage.Input.Press(at.X, at.Y);
        host.Frame();
        booted.Stage.Input.Release(at.X, at.Y);
        return host;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public static void RunFor(WindowHost host, double seconds)
    {
        double end = Engine.RealtimeSinceStartup + seconds;
        while (Engine.RealtimeSinceStartup < end) host.Frame();
    }
}
