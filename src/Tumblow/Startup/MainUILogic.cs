using Tumblow.Platform.UI;

namespace Tumblow.Startup;

/// <summary>The start-up object: loads the package, fixes the design resolution and the drag threshold on its
/// first frame, then brings the game up in five stages, one per frame.</summary>
public sealed class MainUILogic : SceneComponent
{
    public const float DesignWidth = 640, DesignHeight = 1136;

    /// <summary>The game's UI package, under the program's assets folder.</summary>
    public const string PackagePath = "MainWnd/MainWnd";

    /// <summary>A screen whose dpi the platform cannot tell counts as an ordinary desktop screen.</summary>
    public const float FallbackDpi = 96;

    public MainWindow? mainWnd;

    /// <summary>The start-up stage: 0 before the first frame, then 1 to 6; 6 is done.</summary>
    public int StartEnd;

    /// <summary>Replaces the time seed of stage 3 when set (--seed).</summary>
    public int? SeedOverride { get; set; }

    public MainUILogic()
    {
        Engine.TargetFrameRate = Engine.ScreenRefreshRate;
    }

    /// <summary>The distance a press must move before it becomes a drag: ceil(dpi x 4 / 160). A dpi of 0 or
    /// less (unknown) counts as 96, for a threshold of 0 would turn every click into a drag.</summary>
    public static int DragThreshold(float dpi)
    {
        if (!(dpi > 0)) dpi = FallbackDpi;
        return (int)MathF.Ceiling(dpi * 4f / 160f);
    }

    public override void Start()
    {
        var package = PackageSet.AddPackage(PackagePath);
        StartupClock.Mark(StartupClock.PackageReady);
        CheckPackageTexts(package);
        var stage = Stage.Current;
        stage.Root.SetSize(DesignWidth, DesignHeight);
        StartEnd = 1;
        stage.TouchDragSensitivity = DragThreshold(Engine.ScreenDpi);
    }

    public override void Update()
    {
        switch (StartEnd)
        {
            case 1:
                var language = new Language();
                // every text of the package that names a message reads it from the table, in the player's language
                Stage.Current.Messages.Use(language.GetStr);
                StartEnd = 2;
                break;
            case 2:
                mainWnd = new MainWindow();
                mainWnd.Show();
                StartEnd = 3;
                break;
            case 3:
                int seed = SeedOverride ?? unchecked((int)AdsMananger.inst.GetTimeStamp());
                Engine.Random.InitState(seed);
                AnalyticsMgr.inst.InitAnalytics();
                StartEnd = 4;
                break;
            case 4:
                SoundMgr.inst.PlayBgMusic();
                StartEnd = 5;
                break;
            case 5:
                var games = GoogleReview.inst.Client;
                games.Activate();
                games.SignInSilently(AuthenticateBack);
                StartEnd = 6;
                // said once the first frame after start-up is on the screen, timed from the process's start
                Engine.Host?.FinishStartup(() => Engine.Log.Info("started: the main menu is up " + StartupClock.Describe(
                    StartupClock.MainReached, StartupClock.WindowOpen, StartupClock.StoreOpen, StartupClock.PackageReady, StartupClock.FirstFrame)));
                break;
        }
    }

    /// <summary>Stops the start-up when the package holds a fixed word: every text the player reads names a
    /// message of the language table (msg="N"), so that it comes in the player's language. Numbers and symbols
    /// may stand as they are.</summary>
    /// <exception cref="PackageException">a text of the package is a fixed word.</exception>
    public static void CheckPackageTexts(PackageSet package)
    {
        var words = package.FixedWords();
        if (words.Count == 0) return;
        var first = words[0];
        string more = words.Count > 1 ? $" (and {words.Count - 1} more: {string.Join(", ", words.Skip(1))})" : "";
        throw new PackageException(first.File, first.Line,
            $"the text \"{first.Text}\" is a fixed word; a text the player reads names its message of the language table, msg=\"N\"{more}");
    }

    /// <summary>The end of start-up's games-service sign-in: only its outcome is kept.</summary>
    public void AuthenticateBack(bool suc, string msg) => GoogleReview.logined = suc;
}
