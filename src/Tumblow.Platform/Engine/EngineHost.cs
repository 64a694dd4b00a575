using Tumblow.Platform.Audio;

namespace Tumblow.Platform.Engine;

/// <summary>Runs the scene components frame by frame and closes each frame step with a store commit.</summary>
/// <remarks>An exception escaping a component is logged with its stack and the frame goes on with the next
/// component, as a phone engine does; a bare desktop loop would end the program instead.</remarks>
public class EngineHost
{
    private readonly List<SceneComponent> _components = new();
    private readonly List<Action> _afterFrame = new();
    private readonly List<Action> _afterFrameRunning = new();
    private bool _stepping, _soundFailed;

    public EngineHost()
    {
        Engine.Host = this;
    }

    /// <summary>Frame steps run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Whether a frame step is running now (false between steps).</summary>
    public bool InStep => _stepping;

    /// <summary>The frame step running now, or the last one run when called between steps (-1 before the first):
    /// any later step is a frame step after this call.</summary>
    public long CurrentStep => _stepping ? FrameCount : FrameCount - 1;

    /// <summary>Seconds of real time between the previous frame step and this one.</summary>
    public double DeltaTime { get; private set; }

    private double _lastFrameTime = double.NaN;

    public IReadOnlyList<SceneComponent> Components => _components;

    /// <summary>The desktop's clipboard; a host without a window keeps its text in memory.</summary>
    public IClipboard Clipboard { get; protected init; } = new MemoryClipboard();

    /// <summary>Whether this host draws a frame after each step (the window does); a host that draws nothing ends
    /// its frame with the step.</summary>
    protected virtual bool DrawsFrames => false;

    /// <summary>Runs <paramref name="call"/> once, on the main thread, when the frame of the current frame step has
    /// been drawn (between steps: the next one's), before the next frame step begins.</summary>
    public void AfterFrameDrawn(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _afterFrame.Add(call);
    }

    /// <summary>The frame is on the screen: start-up's count of frames to the interactive one goes on, and the calls
    /// waiting for the frame to be drawn run; those they ask for wait for the next.</summary>
    protected void FrameDrawn()
    {
        if (_framesToInteractive > 0 && --_framesToInteractive == 0)
        {
            StartupClock.Mark(StartupClock.FirstFrame);
            StartingUp = false;
            var then = _whenInteractive;
            _whenInteractive = null;
            then?.Invoke();
        }
        if (_afterFrame.Count == 0) return;
        _afterFrameRunning.AddRange(_afterFrame);
        _afterFrame.Clear();
        try
        {
            foreach (var call in _afterFrameRunning)
            {
                try
                {
                    call();
                }
                catch (Exception e)
                {
                    Engine.Log.Exception("a call after the frame was drawn", e);
                }
            }
        }
        finally
        {
            _afterFrameRunning.Clear();
        }
    }

    /// <summary>Whether the program is in the foreground (its window shown) or in the background (minimised).</summary>
    public AppState AppState { get; private set; } = AppState.Foreground;

    /// <summary>The program went to the background or came back; raised between frame steps.</summary>
    public event Action<AppState>? AppStateChanged;

    /// <summary>Tells the host that the program moved to <paramref name="state"/> (the window host when its window is
    /// minimised or restored; tests on the headless host); nothing happens when it is there already.</summary>
    public void ChangeAppState(AppState state)
    {
        if (state == AppState) return;
        AppState = state;
        AppStateChanged?.Invoke(state);
    }

    // the start-up's end, once the game has told it: frames still to be presented, and what to do then
    private int _framesToInteractive;
    private Action? _whenInteractive;

    /// <summary>True until the first frame that begins with the game's start-up done has been presented.</summary>
    public bool StartingUp { get; private set; } = true;

    /// <summary>The game's start-up is done with this frame step: once this frame and the next one, the first
    /// to begin with start-up done, are on the screen, the step "first frame" is marked on the
    /// <see cref="StartupClock"/>, <see cref="StartingUp"/> turns false and <paramref name="whenInteractive"/> runs.</summary>
    public void FinishStartup(Action? whenInteractive = null)
    {
        if (!StartingUp || _framesToInteractive > 0) return;
        _framesToInteractive = 2;
        _whenInteractive = whenInteractive;
    }

    public T Add<T>(T component) where T : SceneComponent
    {
        _components.Add(component);
        component.Host = this;
        component.Removed = false;
        if (component.Enabled) component.OnEnable();
        return component;
    }

    /// <summary>Takes <paramref name="component"/> off the host; during a frame step it gets no further call in it.</summary>
    public void Remove(SceneComponent component)
    {
        if (component.Host != this || component.Removed) return;
        component.Removed = true;
        component.Host = null;
        if (!_stepping) _components.Remove(component);
    }

    public T? Find<T>() where T : SceneComponent
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>One frame step: first frames, updates, late updates, then the store commit.</summary>
    public void Step()
    {
        double now = Engine.RealtimeSinceStartup;
        DeltaTime = double.IsNaN(_lastFrameTime) ? 0 : now - _lastFrameTime;
        _lastFrameTime = now;

        // components added during this step get their first frame in the next one
        int count = _components.Count;
        _stepping = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = _components[i];
                if (c.Started || !Live(c)) continue;
                c.Started = true;
                Guard(c, static x => x.Start(), "Start");
            }
            for (int i = 0; i < count; i++)
                if (_components[i].Started && Live(_components[i])) Guard(_components[i], static x => x.Update(), "Update");
            for (int i = 0; i < count; i++)
                if (_components[i].Started && Live(_components[i])) Guard(_components[i], static x => x.LateUpdate(), "LateUpdate");
        }
        finally
        {
            _stepping = false;
            _components.RemoveAll(static c => c.Removed);
        }

        try
        {
            SoundSystem.Output.Update();
        }
        catch (Exception e)
        {
            // a sound card that fails does so at every frame: one line says it
            if (!_soundFailed) Engine.Log.Exception("feeding the sound (the game goes on without it)", e);
            _soundFailed = true;
        }

        FrameCount++;
        try
        {
            Engine.Prefs.Commit();
        }
        catch (Exception e)
        {
            Engine.Log.Exception("saving the frame's writes", e);
        }
        if (!DrawsFrames) FrameDrawn();
    }

    private static bool Live(SceneComponent c) => c.Enabled && !c.Removed;

    private static void Guard(SceneComponent c, Action<SceneComponent> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Engine.Log.Exception($"{c.GetType().Name}.{what}", e);
        }
    }
}

public enum AppState
{
    Foreground,
    Background,
}

/// <summary>The host without a window: the tests, the bot and the benchmarks advance its clock by hand. Its
/// sounds go to a <see cref="RecordingAudioOutput"/> (<see cref="Sounds"/>).</summary>
public sealed class HeadlessHost : EngineHost
{
    public const double DefaultFrame = 1.0 / 60.0;

    public ManualClock Clock { get; }

    /// <summary>Every sound played, with its volume and time.</summary>
    public RecordingAudioOutput Sounds { get; } = new();

    /// <summary>Every web address the program asked to open; none is opened.</summary>
    public RecordingUrlOpener Urls { get; } = new();

    public HeadlessHost(IPrefStore? prefs = null, int seed = 1, DateTime? utcAtStart = null, EngineLog? log = null)
    {
        Clock = new ManualClock(utcAtStart);
        Engine.Install(Clock, prefs ?? new MemoryPrefStore(), seed, log);
        Engine.Host = this;
        Engine.UrlOpener = Urls;
        SoundSystem.Install(Sounds);
    }

    /// <summary>Moves the clock on by <paramref name="seconds"/> and runs one frame step.</summary>
    public void Advance(double seconds = DefaultFrame)
    {
        Clock.Advance(seconds);
        Step();
    }

    /// <summary>Runs frame steps of <paramref name="frame"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void RunFor(double seconds, double frame = DefaultFrame)
    {
        int frames = Math.Max(1, (int)Math.Ceiling(seconds / frame - 1e-9));
        for (int i = 0; i < frames; i++) Advance(frame);
    }

    /// <summary>Runs frame steps until <paramref name="done"/> holds or <paramref name="maxSeconds"/> pass;
    /// returns whether it held.</summary>
    public bool RunUntil(Func<bool> done, double maxSeconds = 60, double frame = DefaultFrame)
    {
        double end = Clock.RealtimeSinceStartup + maxSeconds;
        while (!done())
        {
            if (Clock.RealtimeSinceStartup >= end) return false;
            Advance(frame);
        }
        return true;
    }
}
