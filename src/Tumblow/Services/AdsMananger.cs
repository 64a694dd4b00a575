using Tumblow.Platform.Ads;

namespace Tumblow.Services;

/// <summary>The advert placement: which advert to show and when, and how each rewarded placement ended. A
/// component of the scene, created when it loads, on top of the desktop's advertising stand-in.</summary>
/// <remarks>
/// <para>Every placement carries a type (<see cref="GiveType"/>): 0 a plain interstitial that pays nothing, 1 a
/// continue, 2 free gold, 4 double result gold, 5 a spin of the lucky wheel. A rewarded placement ends in the
/// screen's reward dispatch with +type when the advert counts as watched and -type when it was closed early
/// or none could be shown.</para>
/// <para>The stand-in's close callbacks come in a later frame step than the close. A close is acted on only when
/// it is the close of the advert this placement showed, and only once: a stray close (none was shown) or a
/// second close of the same advert is a warning in the log and does nothing else, so it can neither pay a
/// reward nor replace one that waits for its dispatch.</para>
/// </remarks>
public sealed class AdsMananger : SceneComponent
{
    /// <summary><see cref="GiveType"/> at launch, before any advert.</summary>
    public const int NoPlacementYet = -1;

    /// <summary><see cref="GiveType"/> after every close.</summary>
    public const int PlacementClosed = -100;

    /// <summary>Seconds an interstitial waits after the last rewarded advert and the last rewarded-type
    /// interstitial.</summary>
    public const int InterstitialSpacing = 30;

    /// <summary>Seconds the app-open advert and the return to the foreground wait after the last app-open advert.</summary>
    public const int AppOpenSpacing = 6;

    /// <summary>Seconds the way back to the main menu waits after the last completed rewarded advert and the
    /// last app-open advert before it offers an interstitial.</summary>
    public const int BackToMainSpacing = 40;

    private static readonly GameStatic<AdsMananger?> ms_Instance = new(null);

    /// <summary>The placement of the scene.</summary>
    public static AdsMananger inst => ms_Instance.Value ?? throw new InvalidOperationException("the scene has no AdsMananger");

    /// <summary>The type of the placement in progress: above 0 while a rewarded placement runs, 0 while a plain
    /// interstitial is up, <see cref="PlacementClosed"/> after every close.</summary>
    public int GiveType = NoPlacementYet;

    /// <summary>When the last app-open advert was shown, in seconds since 1970.</summary>
    public long lastOpenAdTime;

    /// <summary>When the last rewarded-type interstitial closed.</summary>
    public long lastPlayChayeAdTime;

    /// <summary>When the last rewarded advert completed (or a rewarded-type interstitial closed).</summary>
    public long lastPlayRewardAdTime;

    /// <summary>The rotation counter of <see cref="ShowAdSeq"/>.</summary>
    public int adSeqIndex;

    /// <summary>The advertising stand-in this placement shows its adverts with.</summary>
    public AdvertStandIn Sdk { get; }

    /// <summary>The format of the advert this placement showed and whose close it waits for; null when none.</summary>
    public AdFormat? Pending { get; private set; }

    private readonly AdClosed _onClosed;
    private readonly Action _onConsentClosed;
    private bool _started, _subscribed;

    public AdsMananger(AdvertStandIn sdk)
    {
        Sdk = sdk;
        _onClosed = OnClosed;
        _onConsentClosed = ConsentPopupClosed;
        ms_Instance.Value = this;
    }

    /// <summary>A rewarded placement waits for its advert's close: its reward is still to come.</summary>
    public bool RewardedRunning => GiveType > 0 && Pending != null;

    /// <summary>The first frame: the stand-in is initialised and the program's moves to the background and back
    /// are followed, until the component is disabled or removed.</summary>
    public override void Start()
    {
        Sdk.Initialize();
        _started = true;
        Subscribe(true);
    }

    public override void OnEnable() => Subscribe(_started);

    public override void OnDisable() => Subscribe(false);

    private void Subscribe(bool on)
    {
        if (on == _subscribed) return;
        _subscribed = on;
        if (on) Sdk.AppStateChanged += OnAppStateChanged;
        else Sdk.AppStateChanged -= OnAppStateChanged;
    }

    // ---- time ----

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC, to the nearest second; a half second goes to the even
    /// neighbour.</summary>
    public long GetTimeStamp() =>
        (long)Math.Round((Engine.UtcNow - DateTime.UnixEpoch).TotalMilliseconds / 1000.0, MidpointRounding.ToEven);

    // ---- what may be shown ----

    /// <summary>Whether a rewarded request could be served now: no rewarded placement runs and a rewarded advert
    /// is ready, or else an interstitial may be shown.</summary>
    public bool HaveRewardAd() =>
        (GiveType <= 0 && (Sdk.IsReady(AdFormat.RewardedInterstitial) || Sdk.IsReady(AdFormat.RewardedVideo))) || HaveChaYe();

    /// <summary>Whether an interstitial may be shown now: no rewarded placement runs, none of the last rewarded
    /// advert and the last rewarded-type interstitial is 30 s old or less, and one is ready.</summary>
    public bool HaveChaYe()
    {
        if (GiveType > 0) return false;
        long now = GetTimeStamp();
        return now - lastPlayChayeAdTime > InterstitialSpacing && now - lastPlayRewardAdTime > InterstitialSpacing
            && Sdk.IsReady(AdFormat.Interstitial);
    }

    public bool HaveRewardVideo() => GiveType <= 0 && Sdk.IsReady(AdFormat.RewardedVideo);

    public bool HaveRewardedChaYe() => GiveType <= 0 && Sdk.IsReady(AdFormat.RewardedInterstitial);

    /// <summary>Whether the way back to the main menu may offer an interstitial: the last completed rewarded
    /// advert and the last app-open advert are both more than 40 s old.</summary>
    public bool CanPlayBackMainAd()
    {
        long now = GetTimeStamp();
        return now - lastPlayRewardAdTime > BackToMainSpacing && now - lastOpenAdTime > BackToMainSpacing;
    }

    // ---- showing ----

    /// <summary>Shows a rewarded placement of <paramref name="type"/>, trying the formats in the order of the
    /// rotation: short, middle, reward, middle, then short again.</summary>
    public void ShowAdSeq(int type)
    {
        switch (adSeqIndex % 4)
        {
            case 0: ShowShortAd(type); break;
            case 2: ShowRewardAd(type); break;
            default: ShowMiddleAd(type); break;
        }
        adSeqIndex += 1;
    }

    /// <summary>Interstitial, then rewarded interstitial, then rewarded video.</summary>
    public void ShowShortAd(int type)
    {
        if (!ShowInterstitialAd(type) && !ShowRewardedInterstitialAd(type) && !ShowRewardedVideo(type)) NoneShown(type);
    }

    /// <summary>Rewarded interstitial, then rewarded video, then interstitial.</summary>
    public void ShowMiddleAd(int type)
    {
        if (!ShowRewardedInterstitialAd(type) && !ShowRewardedVideo(type) && !ShowInterstitialAd(type)) NoneShown(type);
    }

    /// <summary>Rewarded video, then rewarded interstitial, then interstitial.</summary>
    public void ShowRewardAd(int type)
    {
        if (!ShowRewardedVideo(type) && !ShowRewardedInterstitialAd(type) && !ShowInterstitialAd(type)) NoneShown(type);
    }

    /// <summary>No format could be shown: the player is told, and the placement ends at once, not watched.</summary>
    private static void NoneShown(int type)
    {
        AlertMgr.inst.ShowTip(GameView.Text(MessageId.AdLoading), 1);
        GameView.inst.DoWatchAdEnd(-type);
    }

    /// <summary>Shows an interstitial for <paramref name="type"/> when the interstitial rule allows one.</summary>
    public bool ShowInterstitialAd(int type) => HaveChaYe() && Present(AdFormat.Interstitial, type);

    public bool ShowRewardedVideo(int type) => GiveType <= 0 && Present(AdFormat.RewardedVideo, type);

    public bool ShowRewardedInterstitialAd(int type) => GiveType <= 0 && Present(AdFormat.RewardedInterstitial, type);

    /// <summary>Shows the app-open advert when one is ready and the last is more than 6 s old. It has no close
    /// callback.</summary>
    public bool ShowAppOpenAd()
    {
        long now = GetTimeStamp();
        if (now - lastOpenAdTime <= AppOpenSpacing || !Sdk.IsReady(AdFormat.AppOpen)) return false;
        lastOpenAdTime = now;
        Sdk.Labels = StandInTexts.Adverts();
        return Sdk.Show(AdFormat.AppOpen, null);
    }

    private bool Present(AdFormat format, int type)
    {
        Sdk.Labels = StandInTexts.Adverts();
        if (!Sdk.Show(format, _onClosed)) return false;
        GiveType = type;
        Pending = format;
        return true;
    }

    /// <summary>The advertising stand-in's consent form; closing it does nothing further.</summary>
    public void ShowGDPR()
    {
        Sdk.Labels = StandInTexts.Adverts();
        Sdk.ShowConsentForm(_onConsentClosed);
    }

    public void ConsentPopupClosed() => Engine.Log.Info("adverts: the consent form was closed");

    /// <summary>The 300 x 250 advert at the top of the window.</summary>
    public void ShowNativeAd()
    {
        Sdk.Labels = StandInTexts.Adverts();
        Sdk.ShowMediumRectangle();
    }

    public void HideNativeAd() => Sdk.HideMediumRectangle();

    // ---- closes ----

    private void OnClosed(AdFormat format, bool completed)
    {
        switch (format)
        {
            case AdFormat.Interstitial: ChaYeClosed(); break;
            case AdFormat.RewardedVideo: RewardClosed(completed); break;
            case AdFormat.RewardedInterstitial: ChaYeRewardClosed(completed); break;
            default: Engine.Log.Warning($"adverts: a close of {format}, which this placement never shows; ignored"); break;
        }
    }

    /// <summary>The interstitial closed: one shown for a rewarded type counts as watched and starts both
    /// spacings; a plain one (type 0) pays nothing and starts none.</summary>
    public void ChaYeClosed()
    {
        if (!TakeClose(AdFormat.Interstitial)) return;
        int type = GiveType;
        GiveType = PlacementClosed;
        if (type < 1) return;
        long now = GetTimeStamp();
        lastPlayChayeAdTime = now;
        lastPlayRewardAdTime = now;
        GameView.inst.DoWatchAdEnd(type);
    }

    /// <summary>The rewarded video closed, watched to its end or not.</summary>
    public void RewardClosed(bool completed) => RewardedClosed(AdFormat.RewardedVideo, completed);

    /// <summary>The rewarded interstitial closed, watched to its end or not.</summary>
    public void ChaYeRewardClosed(bool completed) => RewardedClosed(AdFormat.RewardedInterstitial, completed);

    private void RewardedClosed(AdFormat format, bool completed)
    {
        if (!TakeClose(format)) return;
        int type = GiveType;
        GiveType = PlacementClosed;
        if (type < 1)
        {
            Engine.Log.Warning($"adverts: {format} closed with no rewarded placement (type {type}); nothing is paid");
            return;
        }
        if (completed) lastPlayRewardAdTime = GetTimeStamp();
        GameView.inst.DoWatchAdEnd(completed ? type : -type);
    }

    /// <summary>Whether this close is the one the placement waits for; it is then taken, so that a second close
    /// of the same advert is not.</summary>
    private bool TakeClose(AdFormat format)
    {
        if (Pending == format)
        {
            Pending = null;
            return true;
        }
        string waiting = Pending is { } p ? $"the close of {p} is awaited" : "no advert was shown";
        Engine.Log.Warning($"adverts: a close of {format} came when {waiting} (type {GiveType}); ignored");
        return false;
    }

    // ---- the program's state ----

    /// <summary>Back in the foreground after more than 6 s since the last app-open advert: an app-open advert,
    /// or else a plain interstitial when the interstitial rule allows one.</summary>
    public void OnAppStateChanged(AppState state)
    {
        if (Host == null)
        {
            // taken off the scene: it follows the program no more
            Subscribe(false);
            return;
        }
        if (state != AppState.Foreground) return;
        if (GetTimeStamp() - lastOpenAdTime <= AppOpenSpacing) return;
        if (ShowAppOpenAd()) return;
        ShowInterstitialAd(0);
    }
}
