namespace Tumblow.Platform.Engine;

/// <summary>The services of the running engine, installed by a host.</summary>
/// <remarks>The game reaches the clocks, the random generator, the preference store and the log through here.
/// One process runs one host at a time; tests install a fresh set before every test.</remarks>
public static class Engine
{
    private static IClock? _clock;
    private static IPrefStore? _prefs;

    public static IClock Clock => _clock ?? throw NotInstalled();

    public static IPrefStore Prefs => _prefs ?? throw NotInstalled();

    public static EngineRandom Random { get; private set; } = new();

    public static EngineLog Log { get; private set; } = new();

    /// <summary>The host running the frame steps, if any.</summary>
    public static EngineHost? Host { get; internal set; }

    /// <summary>Seconds since start-up, double precision.</summary>
    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;

    public static DateTime UtcNow => Clock.UtcNow;

    /// <summary>The frame rate the host aims at; 0 means the monitor's refresh rate.</summary>
    public static int TargetFrameRate { get; set; }

    /// <summary>Refresh rate of the current screen mode, in hertz.</summary>
    public static int ScreenRefreshRate { get; set; } = 60;

    /// <summary>Dots per inch of the screen; 0 or less when the platform cannot tell.</summary>
    public static float ScreenDpi { get; set; } = 96f;

    /// <summary>The user's language, as the platform reports it.</summary>
    public static System.Globalization.CultureInfo DeviceCulture { get; set; } =
        System.Globalization.CultureInfo.CurrentUICulture;

    /// <summary>The folder of the player's files (saves, logs); null for a store that lives in memory.</summary>
    public static string? DataDirectory { get; set; }

    /// <summary>How web addresses are opened: the window host uses the desktop's opener, the headless host one that
    /// only keeps them; null opens nothing.</summary>
    public static IUrlOpener? UrlOpener { get; set; }

    /// <summary>Opens a web address in the player's browser. Anything but an absolute http or https address, no
    /// opener, or an opener that fails is one warning in the log and false; nothing is thrown.</summary>
    public static bool OpenURL(string? url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            Log.Warning($"open URL: \"{url}\" is not an absolute http or https address; it is not opened");
            return false;
        }
        if (UrlOpener is not { } opener)
        {
            Log.Warning($"open URL: no opener here; {uri.AbsoluteUri} is not opened");
            return false;
        }
        try
        {
            opener.Open(uri);
            Log.Info($"open URL: {uri.AbsoluteUri}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException
                                       or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            Log.Warning($"open URL: {uri.AbsoluteUri} could not be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Installs a fresh set of services; the previous store is disposed.</summary>
    public static void Install(IClock clock, IPrefStore prefs, int seed = 0, EngineLog? log = null)
    {
        if (!ReferenceEquals(_prefs, prefs)) _prefs?.Dispose();
        _clock = clock;
        _prefs = prefs;
        Random = new EngineRandom(seed);
        if (log != null && !ReferenceEquals(log, Log))
        {
            Log.Dispose();
            Log = log;
        }
    }

    /// <summary>The lock on the data folder, held until <see cref="Shutdown"/> has closed the store and the log.</summary>
    public static DataFolderLock? FolderLock { get; set; }

    /// <summary>Closes the store (committing what it holds), logs a closing line that says whether everything
    /// was saved, and forgets every service.</summary>
    public static void Shutdown()
    {
        if (_prefs is { } prefs)
        {
            prefs.Commit();
            prefs.Dispose();
            if (!prefs.KeepsFile) Log.Info("closing: the store was kept in memory only; nothing of this run was saved");
            else if (prefs.UnsavedCount == 0) Log.Info("closing: the store is saved");
            else Log.Warning($"closing: {prefs.UnsavedCount} preference(s) of this run could not be saved");
        }
        _prefs = null;
        _clock = null;
        Host = null;
        DataDirectory = null;
        UrlOpener = null;
        Log.Dispose();
        FolderLock?.Dispose();
        FolderLock = null;
    }

    private static InvalidOperationException NotInstalled() =>
        new("the engine's services are not installed: start a host first");
}
