using Tumblow.Platform.Ads;
using Tumblow.Platform.Analytics;
using Tumblow.Platform.GamesService;
using Tumblow.Platform.Share;
using Tumblow.Platform.UI;

namespace Tumblow.Startup;

/// <summary>The one place where the game is brought up, for the window and for headless runs alike:
/// options, data folder and its lock, log file, store, host, then the scene components.</summary>
public static class GameBoot
{
    public const string LogFileName = "tumblow.log";

    /// <summary>What a boot made.</summary>
    public sealed record Booted(EngineHost Host, Stage Stage, MainUILogic Logic, string? DataDir);

    /// <summary>Makes the host from the stage, the store, the seed of the engine's generator and the log.</summary>
    public delegate EngineHost HostFactory(Stage stage, IPrefStore prefs, int seed, EngineLog log);

    /// <summary>Starts reading, each on a worker, the files a boot reads first: the configuration, the UI package
    /// and the language table. A boot takes what they read (and throws what they found wrong, as it would have
    /// reading them itself); a boot without this reads them when it needs them.</summary>
    public static void ReadAhead()
    {
        GameConfig.ReadAhead();
        PackageSet.Preload(MainUILogic.PackagePath);
        Language.ReadAhead(Language.DefaultTableFolder);
    }

    /// <summary>Boots the game with its files in the data folder the options name (or the user's).</summary>
    /// <remarks>In order: the data folder and its lock, the log file, then the store, opened on a worker while
    /// <paramref name="whileStoreOpens"/> runs (the window host opens its window there). A folder that cannot be
    /// had or written gives a store in memory and one error line: the game starts, and says that nothing of
    /// the run will be saved.</remarks>
    /// <param name="whileStoreOpens">run on this thread while the store opens on a worker (the window host
    /// opens its window there: the two are the longest steps of a start and need each other only at the end)</param>
    /// <exception cref="GameConfigException">the configuration file is missing or damaged: nothing has opened yet.</exception>
    /// <exception cref="DataFolderInUseException">Another copy of the game plays on the folder; nothing was opened.</exception>
    public static Booted Boot(GameOptions options, HostFactory makeHost, EngineLog? log = null, Action? whileStoreOpens = null)
    {
        // a damaged configuration stops the start before the window opens
        _ = GameConfig.Current;
        if (options.Language != null) Engine.DeviceCulture = options.Language;
        log ??= new EngineLog();
        string? dir = TakeDataFolder(options, log);
        if (dir != null)
        {
            try
            {
                log.OpenFile(Path.Combine(dir, LogFileName));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"no log file in {dir}: {e.Message}");
            }
        }
        // the package is read and checked on a worker while the store and the window open; the first frame
        // step adds it (and throws there if it is faulty, as it would without the preload)
        PackageSet.Preload(MainUILogic.PackagePath);
        Engine.DataDirectory = dir;
        if (options.DeveloperRun) log.Info("developer options: the game plays on a store in memory, and nothing of this run is saved");
        var opening = Task.Run(() =>
        {
            // a developer's run leaves the player's save alone
            IPrefStore store = dir != null && !options.DeveloperRun ? PrefStoreFactory.OpenInFolder(dir, log) : new MemoryPrefStore();
            StartupClock.Mark(StartupClock.StoreOpen);
            return store;
        });
        whileStoreOpens?.Invoke();
        var prefs = opening.GetAwaiter().GetResult();
        var booted = Boot(options, prefs, makeHost, log);
        return booted with { DataDir = dir };
    }

    /// <summary>The data folder, created when needed and locked for this copy of the game; null (with one error
    /// line) when there is none to be had.</summary>
    /// <exception cref="DataFolderInUseException">Another copy of the game holds the folder.</exception>
    private static string? TakeDataFolder(GameOptions options, EngineLog log)
    {
        string? dir = DataFolder.TryResolve(PrefStoreFactory.AppFolderName, options.DataDir, out string? why);
        if (dir != null)
        {
            try
            {
                Engine.FolderLock = DataFolderLock.Take(dir);
                return dir;
            }
            catch (Exception e) when (e is (IOException or UnauthorizedAccessException) and not DataFolderInUseException)
            {
                why = $"{dir} cannot be written: {e.Message}";
            }
        }
        log.Error($"no data folder: {why}; the game starts, but nothing of this run will be saved");
        return null;
    }

    /// <summary>Boots the game on a store that is already open (tests pass one in memory).</summary>
    public static Booted Boot(GameOptions options, IPrefStore prefs, HostFactory makeHost, EngineLog log)
    {
        _ = GameConfig.Current;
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
        host.Add(new SoundMgr());
        host.Add(new AdsMananger(host.Add(new AdvertStandIn(stage, options.AdSettings))));
        AddServices(options, host, stage);
        if (host.Find<UIUpdater>() == null) host.Add(new UIUpdater(stage));
        var logic = host.Add(new MainUILogic { SeedOverride = options.Seed });
        if (options.DeveloperRun) host.Add(new DeveloperStart(options));
        stage.KeyDown += DesktopControls.OnKey;
        return new Booted(host, stage, logic, null);
    }

    /// <summary>The desktop's stand-ins for the games service, the share sheet and analytics (its logs in the data
    /// folder), as the options set them, and the game's games service over the first two.</summary>
    private static void AddServices(GameOptions options, EngineHost host, Stage stage)
    {
        // the boards are named on the screen by the labels, in the player's language; the identifier is a fallback
        var boards = GameConfig.Current.Leaderboards.Select(b => new LeaderboardInfo(b.Id, b.Id)).ToArray();
        var games = host.Add(new GamesServiceStandIn(stage, boards, options.GamesService, StandInTexts.Leaderboards));
        var share = host.Add(new ShareStandIn(stage, host.Clipboard, options.Share, StandInTexts.Share));
        host.Add(new AnalyticsStandIn(options.Analytics, Engine.DataDirectory));
        host.Add(new GoogleReview(games, share));
    }
}
