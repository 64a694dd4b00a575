using System.Numerics;
using Raylib_cs;
using Tumblow.Platform.Audio;
using Tumblow.Platform.Engine;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Rendering;

/// <summary>The host with a window: a resizable portrait raylib window in which the 640 x 1136 design root is
/// scaled and letterboxed, real mouse (touch 0) and keyboard input, vsync at the monitor's refresh rate.</summary>
/// <remarks>Each frame: input into the stage's queue, <see cref="EngineHost.Step"/> (which runs the stage through
/// its <see cref="UIUpdater"/>), then the tree is drawn. Text and pictures are rasterised at the real scale, and
/// again after a resize.</remarks>
public sealed partial class WindowHost : EngineHost, IDisposable
{
    private readonly UIRenderer _renderer;
    private bool _wasDown;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private int _appliedFps = -1;
    private bool _vsync;
    private bool _minimised;

    /// <summary>The folder under the player's data folder where rasterised pictures are kept between starts.</summary>
    public const string CacheFolderName = "cache";

    /// <summary>A renderer being made by <see cref="OpenWindow"/>, for the host to take over.</summary>
    private static Task<UIRenderer>? s_openedWith;

    /// <summary>Opens the window before the host is made, so that the caller can open the store meanwhile on a
    /// worker; the host's constructor takes the window over (and opens it itself when this was not called).</summary>
    /// <remarks>The renderer is made on a worker while the window opens (it touches the device only when it
    /// draws): its fonts are looked up, the pictures of the last start read from the disk cache and those of a
    /// package read meanwhile queued for parsing, all beside the window's opening. Call it after
    /// <see cref="Engine.Engine.DataDirectory"/> is set, which places the picture cache.</remarks>
    public static void OpenWindow(string title) => OpenWindow(title, null);

    private static void OpenWindow(string title, IRenderDevice? device)
    {
        s_openedWith ??= Task.Run(() => MakeRenderer(device));
        if (Raylib.IsWindowReady()) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // vsync waits from the end of start-up on (see ApplyFrameRate)
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(360, 640, title);
        // the library says why on its own lines; every later call would crash on a window it does not have
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("no window: the window library could not open one (see its lines above)");
        StartupClock.Mark(StartupClock.WindowOpen);
    }

    private static UIRenderer MakeRenderer(IRenderDevice? device = null)
    {
        string? cache = Engine.Engine.DataDirectory is { } data ? Path.Combine(data, CacheFolderName, "pictures") : null;
        var renderer = new UIRenderer(line => Engine.Engine.Log.Warning(line), cache, device: device) { StartingUp = true };
        PackageSet.Read += renderer.Prefetch;
        foreach (var package in PackageSet.ReadPackages()) renderer.Prefetch(package);
        return renderer;
    }

    /// <param name="device">what the renderer draws through: raylib's own when null (a benchmark records what
    /// it draws); only for a host whose window <see cref="OpenWindow"/> did not open</param>
    public WindowHost(Stage stage, string title, IPrefStore prefs, int seed = 0, EngineLog? log = null, IRenderDevice? device = null)
    {
        Stage = stage;
        Clipboard = new WindowClipboard();
        Engine.Engine.Install(new SystemClock(), prefs, seed, log);
        Engine.Engine.Host = this;
        Engine.Engine.UrlOpener = new DesktopUrlOpener();
        if (device != null && s_openedWith != null) throw new InvalidOperationException("the window was opened with raylib's own device");
        // the renderer made beside the window's opening (see OpenWindow), or one made now
        if (s_openedWith == null) OpenWindow(title, device);
        _renderer = s_openedWith!.GetAwaiter().GetResult();
        s_openedWith = null;
        int monitor = Raylib.GetCurrentMonitor();
        FitToMonitor(monitor);
        int refresh = Raylib.GetMonitorRefreshRate(monitor);
        Engine.Engine.ScreenRefreshRate = refresh > 0 ? refresh : 60;
        Engine.Engine.ScreenDpi = MonitorDpi(monitor);
        ApplyFrameRate();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Add(new UIUpdater(stage));
        // the sound card is opened and the sounds read on workers while the game is brought up on this thread;
        // the first frame waits for them (see TakeSoundCard)
        _soundCard = Task.Run(() => new DeviceAudioOutput());
        SoundSystem.ReadLibraryAhead();
    }

    private Task<DeviceAudioOutput>? _soundCard;

    /// <summary>Puts the sound card opened by the constructor in place, once: before the first frame step, whose
    /// components play through it.</summary>
    private void TakeSoundCard()
    {
        if (_soundCard is not { } opening) return;
        _soundCard = null;
        SoundSystem.Install(opening.GetAwaiter().GetResult());
    }

    public Stage Stage { get; }

    /// <summary>Called when a frame has been drawn, before it is shown (to read the picture back, say).</summary>
    public Action? BeforePresent { get; set; }

    public UIRenderer Renderer => _renderer;

    /// <summary>Pixels per design unit and the letterbox offset of the current window size.</summary>
    public (float Scale, Vector2 Offset) Fit
    {
        get
        {
            float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            var root = Stage.Root;
            float s = MathF.Min(w / root.Width, h / root.Height);
            return (s, new Vector2(MathF.Round((w - root.Width * s) / 2), MathF.Round((h - root.Height * s) / 2)));
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Runs frames until the window is closed, <paramref name="keepRunning"/> says no, or
    /// <paramref name="maxFrames"/> (when above 0) have run.</summary>
    public void Run(Func<bool>? keepRunning = null, long maxFrames = 0)
    {
        while (!Raylib.WindowShouldClose() && (keepRunning?.Invoke() ?? true) && (maxFrames <= 0 || FrameCount < maxFrames))
            Frame();
    }

    /// <summary>Frames are drawn one after the other as fast as they can be, never held back for the frame rate
    /// or the monitor (benchmarks).</summary>
    public bool Unpaced { get; set; }

    /// <summary>Frames drawn at once, without waiting, while the game starts up (it may never say that it has:
    /// the UI kit's gallery is no game).</summary>
    private const int MostStartupFrames = 30;

    /// <summary>The game may set <see cref="Engine.Engine.TargetFrameRate"/> at any time; 0 means the monitor's rate.
    /// The frames of start-up are not held back: each start-up stage still has a frame of its own, and the menu
    /// is up as soon as the last one is drawn.</summary>
    private void ApplyFrameRate()
    {
        bool unpaced = Unpaced || (StartingUp && FrameCount < MostStartupFrames);
        if (unpaced == _vsync)
        {
            if (unpaced) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            else Raylib.SetWindowState(ConfigFlags.VSyncHint);
            _vsync = !unpaced;
        }
        int fps = unpaced ? 0 : Engine.Engine.TargetFrameRate > 0 ? Engine.Engine.TargetFrameRate : Engine.Engine.ScreenRefreshRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    /// <summary>One frame: input, the frame step, and drawing, unless the screen would show what it shows
    /// (see <see cref="MustDraw"/>): then the frame rests.</summary>
    public void Frame()
    {
        TakeSoundCard();
        ApplyFrameRate();
        _frameStart = Raylib.GetTime();
        var (scale, offset) = Fit;
        Stage.ScreenScale = scale;
        TakeInput(scale, offset);
        Step();
        LastFrameDrawn = MustDraw(scale, offset);
        if (!LastFrameDrawn)
        {
            FramesRested++;
            // what the step made is on the screen already: what waits for its frame goes now
            Drawn();
            Rest(scale, offset);
            return;
        }
        FramesDrawn++;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        _renderer.Draw(Stage, scale, offset);
        BeforePresent?.Invoke();
        Raylib.EndDrawing();
        _inputTaken = false;
        Drawn();
    }

    /// <summary>The frame is on the screen (drawn, or resting on the one before): the host's calls for it run, and
    /// the renderer hears when start-up is over.</summary>
    private void Drawn()
    {
        bool starting = StartingUp && FrameCount < MostStartupFrames;
        FrameDrawn();
        if (starting && !(StartingUp && FrameCount < MostStartupFrames)) _renderer.StartupFinished();
    }

    protected override bool DrawsFrames => true;

    private void PollInput(float scale, Vector2 offset)
    {
        // a minimised window is the program in the background; restored, it is back in the foreground
        if (Raylib.IsWindowMinimized() != _minimised)
        {
            _minimised = !_minimised;
            ChangeAppState(_minimised ? AppState.Background : AppState.Foreground);
        }
        var mouse = Raylib.GetMousePosition();
        var p = (mouse - offset) / scale;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Stage.Input.Press(p.X, p.Y);
            _wasDown = true;
        }
        else if (p != _lastPointer)
        {
            Stage.Input.Move(p.X, p.Y);
        }
        // a release outside the window may never be reported as such; the button being up is enough
        if (_wasDown && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !down))
        {
            Stage.Input.Release(p.X, p.Y);
            _wasDown = false;
        }
        _lastPointer = p;
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Stage.Input.Wheel(p.X, p.Y, wheel);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) Stage.Input.Key((UIKey)k, shift);
    }

    /// <summary>A portrait window as tall as most of the monitor, centred on it.</summary>
    private void FitToMonitor(int monitor)
    {
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var root = Stage.Root;
        int h = (int)(mh * 0.88f);
        int w = (int)(h * root.Width / root.Height);
        if (w > mw * 0.95f)
        {
            w = (int)(mw * 0.95f);
            h = (int)(w * root.Height / root.Width);
        }
        Raylib.SetWindowSize(w, h);
        var pos = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)pos.X + (mw - w) / 2, (int)pos.Y + (mh - h) / 2);
    }

    private static float MonitorDpi(int monitor)
    {
        int mm = Raylib.GetMonitorPhysicalWidth(monitor);
        int px = Raylib.GetMonitorWidth(monitor);
        return mm > 0 && px > 0 ? px / (mm / 25.4f) : 0;
    }

    public void Dispose()
    {
        PackageSet.Read -= _renderer.Prefetch;
        _renderer.Dispose();
        TakeSoundCard();
        // closes the sound card; anything played after the window is gone goes nowhere
        SoundSystem.Install(new RecordingAudioOutput());
        Raylib.CloseWindow();
    }
}
