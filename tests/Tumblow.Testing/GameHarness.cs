using Tumblow.Platform.Ads;
using Tumblow.Platform.Audio;
using Tumblow.Platform.GamesService;
using Tumblow.Platform.Share;
using Tumblow.Platform.UI;

namespace Tumblow.Testing;

/// <summary>A fresh headless engine and game for one test: every process-wide singleton of the game is
/// forgotten, a new host with an in-memory store (or the one given) is installed, and the timer service has
/// had its first frame.</summary>
public sealed class GameHarness : IDisposable
{
    public HeadlessHost Host { get; }

    public IPrefStore Prefs => Engine.Prefs;

    public TimeMgr Timers { get; }

    /// <summary>The advertising stand-in under the game's advert placement (every format ready, unless the
    /// test's settings say otherwise).</summary>
    public AdvertStandIn Ads { get; }

    public SoundMgr Sound { get; }

    /// <summary>Every sound played, with its volume and time.</summary>
    public RecordingAudioOutput Sounds => Host.Sounds;

    /// <summary>The games service under the game's <see cref="GoogleReview"/>: it answers only when the test says.</summary>
    public ScriptedGamesService GamesService { get; } = new();

    /// <summary>The share sheet under the game's <see cref="GoogleReview"/>; its panel goes over a stage of its own.</summary>
    public ShareStandIn Share { get; }

    /// <summary>The errors this test expects; any other error the game logs fails the test at the end.</summary>
    public ErrorWatch Errors { get; } = new();

    private readonly EngineLog _log;

    public GameHarness(IPrefStore? prefs = null, int seed = 1, DateTime? utcAtStart = null, AdSettings? ads = null)
    {
        ResetSingletons();
        var log = _log = new EngineLog { ToStandardError = false, MinimumLevel = LogLevel.Debug };
        Host = new HeadlessHost(prefs, seed, utcAtStart, log);
        Timers = Host.Add(new TimeMgr());
        Sound = Host.Add(new SoundMgr());
        // adverts, as the scene has them; their panels go over a stage of their own
        Ads = Host.Add(new AdvertStandIn(new Stage(), ads));
        Host.Add(new AdsMananger(Ads));
        Share = Host.Add(new ShareStandIn(new Stage(), Host.Clipboard));
        Host.Add(new GoogleReview(GamesService, Share));
        Host.Advance(0);
    }

    /// <summary>Forgets every singleton of the game, so that nothing of one test reaches the next.</summary>
    public static void ResetSingletons()
    {
        // the tests read English texts whatever the machine's own language (or the last test's --lang)
        Engine.DeviceCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        GameInstances.ResetAll();
    }

    /// <summary>Builds the language table and the rules object as start-up does (tables, cells, lists), then the
    /// daily statistics, whose first use chooses the day's item effect, as the main window's set-up does.</summary>
    public GameInfo StartRules()
    {
        if (!Language.HasInstance) _ = new Language();
        GameInfo.InitInst();
        _ = SaveMgr.GetIntance();
        return GameInfo.inst;
    }

    /// <summary>The errors the game logged during the test.</summary>
    public IEnumerable<string> LoggedErrors =>
        Engine.Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>The game may log errors containing <paramref name="fragment"/> during this test.</summary>
    public void ExpectError(string fragment) => Errors.Expect(fragment);

    /// <summary>Closes the engine and forgets the game; then fails the test if the game logged an error it did
    /// not expect.</summary>
    public void Dispose()
    {
        Engine.Shutdown();
        ResetSingletons();
        Errors.Check(_log);
    }
}
