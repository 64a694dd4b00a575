using Tumblow.Platform.UI;

namespace Tumblow.Startup;

/// <summary>The one place where the game is brought up, for the window and for headless runs alike:
/// options, data folder, log file, store, host, then the scene components.</summary>
public static class GameBoot
{
    public const string LogFileName = "tumblow.log";

    /// <summary>What a boot made.</summary>
    public sealed record Booted(EngineHost Host, Stage Stage, MainUILogic Logic, string? DataDir);

    /// <summary>Makes the host from the stage, the store, the seed of the engine's generator and the log.</summary>
    public delegate EngineHost HostFactory(Stage stage, IPrefStore prefs, int seed, EngineLog log);

    /// <summary>Boots the game with its files in the data folder the options name (or the user's).</summary>
    /// <param name="whileStoreOpens">run on this thread while the store opens on a worker (the window host
    /// opens its window there: the two are the longest steps of a start and need each other only at the end)</param>
    public static Booted Boot(GameOptions options, HostFactory makeHost, EngineLog? log = null, Action? whileStoreOpens = null)
    {
        if (options.Language != null) Engine.DeviceCulture = options.Language;
        string dir = DataFolder.Resolve(PrefStoreFactory.AppFolderName, options.DataDir);
        log ??= new EngineLog();
        try
        {
            log.OpenFile(Path.Combine(dir, LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"no log file in {dir}: {e.Message}");
        }
        // the package is read and checked on a worker while the store and the window open; the first frame
        // step adds it (and throws there if it is faulty, as it would without the preload)
        PackageSet.Preload(MainUILogic.PackagePath);
        Engine.DataDirectory = dir;
        if (options.DeveloperRun) log.Info("developer options: the game plays on a store in memory, and nothing of this run is saved");
        // a developer's run leaves the player's save alone
        var opening = options.DeveloperRun
            ? Task.FromResult<IPrefStore>(new MemoryPrefStore())
            : Task.Run(() => PrefStoreFactory.OpenInFolder(dir, log));
        whileStoreOpens?.Invoke();
        var prefs = opening.GetAwaiter().GetResult();
        var booted = Boot(options, prefs, makeHost, log);
        return booted with { DataDir = dir };
    }

    /// <summary>Boots the game on a store that is already open (tests pass one in memory).</summary>
    public static Booted Boot(GameOptions options, IPrefStore prefs, HostFactory makeHost, EngineLog log)
    {
        if (options.Language != null) Engine.DeviceCulture = options.Language;
        var stage = new Stage(MainUILogic.DesignWidth, MainUILogic.DesignHeight);
        var host = makeHost(stage, prefs, options.Seed ?? 0, log);
        if (options.Language != null && prefs.HasKey(Language.SaveKey))
        {
            // --lang asks for a language: it is chosen again from that code, as on a first run, and saved
            log.Info($"--lang {options.Language.Name}: choosing the language again instead of the saved one");
            prefs.DeleteKey(Language.SaveKey);
        }
        host.Add(new TimeMgr());
        _ = SoundMgr.inst;
        _ = AdsMananger.inst;
        _ = GoogleReview.inst;
        if (host.Find<UIUpdater>() == null) host.Add(new UIUpdater(stage));
        var logic = host.Add(new MainUILogic { SeedOverride = options.Seed });
        if (options.DeveloperRun) host.Add(new DeveloperStart(options));
        stage.KeyDown += DesktopControls.OnKey;
        return new Booted(host, stage, logic, null);
    }
}
