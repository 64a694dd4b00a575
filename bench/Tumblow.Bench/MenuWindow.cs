using Tumblow.Platform.Engine;
using Tumblow.Platform.Rendering;
using Tumblow.Startup;

namespace Tumblow.Bench;

/// <summary>The game booted in a window as the program boots it, for a returning player (no first run's entry
/// into a mode, the store in memory), its start-up run: the main menu.</summary>
internal static class MenuWindow
{
    public static (WindowHost Host, GameBoot.Booted Booted) Boot(string title)
    {
        WindowHost? window = null;
        var prefs = new MemoryPrefStore();
        prefs.SetInt("firstEnter", 2);
        var booted = GameBoot.Boot(GameOptions.Parse(["--seed", "7"]), prefs,
            (stage, p, seed, log) => window = new WindowHost(stage, title, p, seed, log),
            new EngineLog { ToStandardError = false });
        var host = window!;
        for (int i = 0; i < 600 && booted.Logic.StartEnd < 6; i++) host.Frame();
        return (host, booted);
    }
}
