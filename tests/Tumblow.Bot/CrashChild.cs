namespace Tumblow.Bot;

/// <summary>The crash-safety test's child: the real game booted headless on the store of a data folder, played
/// by the bot without end, reporting every frame step's writes and commit on standard output until it is
/// killed.</summary>
/// <remarks>Lines: "mode M" when it enters a mode, "writes F key=value ... end" before a step's commit,
/// "committed F busy|idle" after it.</remarks>
public static class CrashChild
{
    public static int Run(string folder, int seed)
    {
        var output = Console.Out;
        var log = new EngineLog { ToStandardError = true };
        var store = new ReportingStore(SqlitePrefStore.OpenInFolder(folder, log), output);
        var harness = new GameBootHarness(prefs: store, seed: seed, runStartup: false);
        store.State = () => GameInfo.Exists && (GameInfo.inst.Phase & (BoardPhase.Busy | BoardPhase.Continuing)) != 0 ? "busy" : "idle";
        harness.RunStartup();
        var stats = new BotStats();
        var rnd = new Random(seed);
        int mode = rnd.Next(1, 5);
        var player = new Player(harness, seed, stats) { ContinueChance = 0.3 };
        output.WriteLine("mode " + mode);
        output.Flush();
        player.EnterMode(mode);
        while (true) player.PlayGame(int.MaxValue);
    }
}
