using Tumblow.Platform.Engine;
using Tumblow.Platform.StandIns;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Ads;

/// <summary>How an advert ended: <paramref name="completed"/> is true for a rewarded advert watched to its end,
/// and for every close of an interstitial or app-open advert.</summary>
public delegate void AdClosed(AdFormat format, bool completed);

/// <summary>The advertising stand-in of the desktop: adverts are panels over the whole window that play for a
/// few seconds with a countdown and a close button; nothing is fetched or shown from anywhere.</summary>
/// <remarks>
/// <para>Add it to the host; it runs in its frame steps. Every close callback and every change of the program's
/// state (minimised: background; restored: foreground) reaches the caller in a later frame step on the main
/// thread, never from inside the click, the key or the call that caused it.</para>
/// <para>An advert takes all input while it is up. A rewarded advert closed before its end (by its button or
/// Escape) is not completed; an interstitial or app-open advert counts as completed whenever it closes. The
/// medium rectangle is a placeholder at the top of the window that plays nothing; the consent form stores
/// nothing.</para>
/// </remarks>
public sealed class AdvertStandIn : SceneComponent
{
    private const int Formats = 5;

    private readonly Stage _stage;
    private readonly LaterCalls _later = new();
    private readonly double[] _readyAt = new double[Formats];

    private OverlayPanel? _panel;
    private UIText? _countdown;
    private UIText? _status;
    private UIShape? _ring;
    private AdClosed? _closed;
    private double _shownAt;
    private long _shownFrame;
    private int _secondsShown = -1;

    private OverlayPanel? _rectangle;
    private OverlayPanel? _consent;
    private Action? _consentClosed;
    private EngineHost? _watched;

    public AdvertStandIn(Stage stage, AdSettings? settings = null, AdLabels? labels = null)
    {
        _stage = stage;
        Settings = settings ?? new AdSettings();
        Labels = labels ?? new AdLabels();
        for (int i = 0; i < Formats; i++)
        {
            var r = Settings.ReadinessOf((AdFormat)i);
            // a loading format is first ready this long after start-up
            _readyAt[i] = r.Kind == AdReadinessKind.Delay ? r.DelaySeconds : 0;
        }
    }

    public AdSettings Settings { get; }

    /// <summary>The texts of the panels shown from now on.</summary>
    public AdLabels Labels { get; set; }

    public bool Initialized { get; private set; }

    /// <summary>The full-window advert that is up, or null.</summary>
    public AdFormat? Showing { get; private set; }

    /// <summary>Whether the advert that is up has played to its end.</summary>
    public bool Finished { get; private set; }

    /// <summary>Seconds until the advert that is up ends (0 once it has).</summary>
    public double SecondsLeft => Showing == null ? 0 : Math.Max(0, Settings.Seconds - (Now - _shownAt));

    public bool RectangleShowing => _rectangle?.IsShowing == true;

    public bool ConsentShowing => _consent?.IsShowing == true;

    /// <summary>Every full-window advert shown so far, in order.</summary>
    public List<AdFormat> Shown { get; } = new();

    /// <summary>The program went to the background or came back to the foreground.</summary>
    public event Action<AppState>? AppStateChanged;

    private static double Now => Engine.Engine.RealtimeSinceStartup;

    /// <summary>Makes the adverts available; before it nothing is ready.</summary>
    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        Engine.Engine.Log.Info($"adverts: desktop stand-in, {Settings.DescribeReadiness()}, {Settings.Seconds:0.##} s each");
    }

    /// <summary>Whether an advert of <paramref name="format"/> could be shown now: the stand-in is initialised, the
    /// format has one loaded, and no full-window advert is up.</summary>
    public bool IsReady(AdFormat format)
    {
        if (!Initialized || Showing != null) return false;
        var r = Settings.ReadinessOf(format);
        return r.Kind switch
        {
            AdReadinessKind.Ready => true,
            AdReadinessKind.Never => false,
            _ => Now >= _readyAt[(int)format],
        };
    }

    /// <summary>Shows a full-window advert when one is ready; <paramref name="closed"/> hears how it ended.</summary>
    /// <returns>false when none is ready (and nothing is shown)</returns>
    public bool Show(AdFormat format, AdClosed? closed)
    {
        if (format == AdFormat.MediumRectangle) throw new ArgumentException("the medium rectangle is shown with ShowMediumRectangle", nameof(format));
        if (!IsReady(format)) return false;
        Showing = format;
        Finished = false;
        _closed = closed;
        _shownAt = Now;
        _shownFrame = Host?.CurrentStep ?? -1;
        _secondsShown = -1;
        Shown.Add(format);
        _panel = BuildAdvert(format);
        _panel.ShowOn(_stage);
        ShowSecondsLeft();
        Engine.Engine.Log.Info($"adverts: showing {Labels.NameOf(format)} ({format}) for {Settings.Seconds:0.##} s");
        return true;
    }

    /// <summary>Closes the advert that is up now, as if watched to its end (<paramref name="completed"/>) or not;
    /// for tests and tools. An interstitial or app-open advert counts as completed either way.</summary>
    public void CloseNow(bool completed)
    {
        if (Showing != null) Close(completed);
    }

    /// <summary>Shows the 300 x 250 placeholder at the top of the window; false when none is ready.</summary>
    public bool ShowMediumRectangle()
    {
        if (RectangleShowing) return true;
        if (!Initialized || !ReadyByTable(AdFormat.MediumRectangle)) return false;
        var size = _stage.Overlay.Size;
        var panel = new OverlayPanel { Name = "standInRectangle" };
        panel.SetSize(300, 250);
        panel.SetXY(MathF.Round((size.X - 300) / 2), 12);
        panel.AddChild(PanelParts.Box("frame", 0, 0, 300, 250, PanelParts.Light, 6, PanelParts.Muted, 2));
        panel.AddChild(PanelParts.Label("format", Labels.MediumRectangle, 16, 70, 268, 60, 28, PanelParts.Ink, bold: true));
        panel.AddChild(PanelParts.Label("standIn", Labels.StandIn, 16, 140, 268, 60, 18, PanelParts.Muted, wrap: true));
        _rectangle = panel;
        panel.ShowOn(_stage);
        return true;
    }

    public void HideMediumRectangle()
    {
        if (!RectangleShowing) return;
        _rectangle!.Close();
        var r = Settings.ReadinessOf(AdFormat.MediumRectangle);
        if (r.Kind == AdReadinessKind.Delay) _readyAt[(int)AdFormat.MediumRectangle] = Now + r.DelaySeconds;
    }

    private bool ReadyByTable(AdFormat format)
    {
        var r = Settings.ReadinessOf(format);
        return r.Kind == AdReadinessKind.Ready || (r.Kind == AdReadinessKind.Delay && Now >= _readyAt[(int)format]);
    }

    /// <summary>Shows the consent form; <paramref name="closed"/> hears that it was closed. It stores nothing.</summary>
    public void ShowConsentForm(Action? closed)
    {
        if (ConsentShowing) return;
        _consentClosed = closed;
        _consent = BuildConsent();
        _consent.ShowOn(_stage);
    }

    /// <summary>Closes the consent form as its button does; for tests and tools.</summary>
    public void CloseConsentNow()
    {
        if (!ConsentShowing) return;
        _consent!.Close();
        var closed = _consentClosed;
        _consentClosed = null;
        if (closed != null) _later.Post(closed);
    }

    public override void OnEnable() => Watch(Host);

    public override void OnDisable() => Watch(null);

    private void Watch(EngineHost? host)
    {
        if (_watched == host) return;
        if (_watched != null) _watched.AppStateChanged -= OnAppState;
        _watched = host;
        if (host != null) host.AppStateChanged += OnAppState;
    }

    private void OnAppState(AppState state)
    {
        if (Host == null)
        {
            Watch(null);
            return;
        }
        Engine.Engine.Log.Info($"adverts: the program is in the {(state == AppState.Background ? "background" : "foreground")}");
        _later.Post(() => AppStateChanged?.Invoke(state));
    }

    public override void Update()
    {
        _later.RunDue();
        if (Showing == null) return;
        ShowSecondsLeft();
        if (!Finished && Now - _shownAt >= Settings.Seconds - 1e-9)
        {
            Finished = true;
            _status!.Text = Labels.Finished;
            _ring!.Stroke = PanelParts.Done;
        }
        if (Settings.Auto == AdAuto.Watch && Finished) Close(completed: true);
        else if (Settings.Auto == AdAuto.Early && (Host?.FrameCount ?? 0) > _shownFrame) Close(completed: false);
    }

    private void ShowSecondsLeft()
    {
        int left = (int)Math.Ceiling(SecondsLeft - 1e-9);
        if (left == _secondsShown) return;
        _secondsShown = left;
        _countdown!.SetNumber(left);
    }

    private void Close(bool completed)
    {
        var format = Showing!.Value;
        if (format is AdFormat.Interstitial or AdFormat.AppOpen) completed = true;
        _panel!.Close();
        _panel = null;
        Showing = null;
        Finished = false;
        var r = Settings.ReadinessOf(format);
        if (r.Kind == AdReadinessKind.Delay) _readyAt[(int)format] = Now + r.DelaySeconds;
        Engine.Engine.Log.Info($"adverts: {format} closed, {(completed ? "completed" : "not completed")}");
        var closed = _closed;
        _closed = null;
        if (closed == null) return;
        _later.Post(() => closed(format, completed));
        if (Settings.DuplicateClose) _later.Post(() => closed(format, completed), extraFrames: 1);
    }

    private void OnAdvertKey(UIKey key)
    {
        if (key == UIKey.Escape && Showing != null) Close(Finished);
    }

    private OverlayPanel BuildAdvert(AdFormat format)
    {
        var panel = PanelParts.FullWindow("standInAdvert", _stage, PanelParts.Shade, OnAdvertKey);
        float w = panel.Width, h = panel.Height;
        panel.AddChild(PanelParts.Box("standInBack", 60, 60, w - 120, 64, new UIColor(1, 1, 1, 0.1f), 32));
        panel.AddChild(PanelParts.Label("standIn", Labels.StandIn, 80, 60, w - 160, 64, 24, PanelParts.Quiet));
        panel.AddChild(PanelParts.Label("format", Labels.NameOf(format), 40, h * 0.30f, w - 80, 80, 46, UIColor.White, bold: true));
        float d = 220;
        _ring = PanelParts.Box("ring", (w - d) / 2, h * 0.44f, d, d, new UIColor(1, 1, 1, 0.06f), 0, PanelParts.Accent, 8, ShapeKind.Ellipse);
        panel.AddChild(_ring);
        _countdown = PanelParts.Label("countdown", "", (w - d) / 2, h * 0.44f, d, d, 96, UIColor.White, bold: true);
        panel.AddChild(_countdown);
        _status = PanelParts.Label("status", Labels.SecondsLeft, 40, h * 0.44f + d + 24, w - 80, 50, 28, PanelParts.Quiet);
        panel.AddChild(_status);
        panel.AddChild(PanelParts.Button("closeBtn", Labels.Close, (w - 300) / 2, h - 190, 300, 92, PanelParts.Light, PanelParts.Ink,
            () => Close(Finished)));
        return panel;
    }

    private OverlayPanel BuildConsent()
    {
        var panel = PanelParts.FullWindow("standInConsent", _stage, new UIColor(0, 0, 0, 0.6f), key =>
        {
            if (key == UIKey.Escape) CloseConsentNow();
        });
        float w = panel.Width, h = panel.Height;
        float cw = 540, ch = 560, cx = (w - cw) / 2, cy = (h - ch) / 2;
        panel.AddChild(PanelParts.Box("card", cx, cy, cw, ch, PanelParts.Card, 24));
        panel.AddChild(PanelParts.Label("standIn", Labels.ConsentStandIn, cx + 30, cy + 24, cw - 60, 40, 20, PanelParts.Muted));
        panel.AddChild(PanelParts.Label("title", Labels.ConsentTitle, cx + 30, cy + 74, cw - 60, 70, 38, PanelParts.Ink, bold: true));
        panel.AddChild(PanelParts.Label("text", Labels.ConsentText, cx + 40, cy + 160, cw - 80, 220, 28, PanelParts.Ink, wrap: true));
        panel.AddChild(PanelParts.Button("closeBtn", Labels.ConsentClose, cx + (cw - 260) / 2, cy + ch - 130, 260, 88, PanelParts.Accent,
            UIColor.White, CloseConsentNow));
        return panel;
    }
}
