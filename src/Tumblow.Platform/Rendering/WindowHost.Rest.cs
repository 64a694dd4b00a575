using System.Numerics;
using Raylib_cs;

namespace Tumblow.Platform.Rendering;

/// <summary>A window that rests: a frame whose drawing would show what the screen already shows is not drawn
/// (<see cref="FrameDrawing"/>); the frame step still runs at the frame rate (the game's clock and timers go on
/// exactly as before), and the rest of the frame's time is spent asleep, waking at once for input.</summary>
public sealed partial class WindowHost
{
    /// <summary>How long a resting frame sleeps at a time before it looks for input again.</summary>
    private static readonly TimeSpan RestSlice = TimeSpan.FromMilliseconds(4);

    private readonly FrameDrawing _drawing = new();
    private double _frameStart;

    // the input raylib holds has been handed to the stage; raylib's next poll takes new input
    private bool _inputTaken;

    /// <summary>Draws every frame, as the window did before it could rest (to compare the two).</summary>
    public bool AlwaysDraw
    {
        get => _drawing.Always;
        set => _drawing.Always = value;
    }

    /// <summary>Frames drawn, and frames whose drawing was left out, since the window opened.</summary>
    public long FramesDrawn { get; private set; }

    public long FramesRested { get; private set; }

    /// <summary>Whether the last frame was drawn (and is on the screen now).</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>Whether the frame whose step has just run must be drawn.</summary>
    private bool MustDraw(float scale, Vector2 offset)
    {
        ulong print = SceneFingerprint.Of(Stage, out bool moving);
        var window = new FrameDrawing.Window(scale, offset, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        return _drawing.Decide(Raylib.GetTime(), print, moving, window);
    }

    /// <summary>A frame that is not drawn: sleeps until the next frame is due, looking for input every few
    /// milliseconds and ending at once when there is some, so that it is drawn in the very next frame.</summary>
    private void Rest(float scale, Vector2 offset)
    {
        // an unpaced frame (each of start-up's, a benchmark's) has no time of its own to wait for
        if (_appliedFps <= 0) return;
        int fps = _appliedFps;
        double due = _frameStart + 1.0 / fps;
        while (true)
        {
            Raylib.PollInputEvents();
            _inputTaken = false;
            TakeInput(scale, offset);
            if (Stage.Input.Pending > 0 || Raylib.WindowShouldClose()) return;
            double left = due - Raylib.GetTime();
            if (left <= 0) return;
            Thread.Sleep(left * 1000 < RestSlice.TotalMilliseconds ? TimeSpan.FromSeconds(left) : RestSlice);
        }
    }

    /// <summary>Hands raylib's input to the stage, once per poll of raylib's.</summary>
    private void TakeInput(float scale, Vector2 offset)
    {
        if (_inputTaken) return;
        _inputTaken = true;
        PollInput(scale, offset);
    }
}

/// <summary>Which frames a window draws: a frame whose drawing would show what the screen already shows is
/// left out.</summary>
/// <remarks>What would be drawn is known by its <see cref="SceneFingerprint"/>; a change of it, of the window's
/// size, of its focus, or something moving that the fingerprint cannot see draws the frame. Out of focus, a
/// changing screen is drawn at <see cref="UnfocusedFrameRate"/>; minimised, not at all. A screen at rest is
/// drawn again every <see cref="RedrawAtRest"/> seconds, in case a desktop without a compositor lost what it
/// showed.</remarks>
public sealed class FrameDrawing
{
    /// <summary>Frames per second drawn at most while the window is not in focus.</summary>
    public const int UnfocusedFrameRate = 15;

    /// <summary>Seconds between two drawings of a screen at rest.</summary>
    public const double RedrawAtRest = 1.0;

    /// <summary>What of the window the drawing depends on.</summary>
    public readonly record struct Window(float Scale, Vector2 Offset, int Width, int Height, bool Focused, bool Minimised);

    // a frame due a hair early (the clock's rounding) still counts as due
    private const double Slack = 1e-4;

    private ulong _drawnPrint;
    private Window _drawnWindow;
    private double _drawnAt = double.NegativeInfinity;

    /// <summary>Every frame is drawn.</summary>
    public bool Always { get; set; }

    /// <summary>Whether the frame at <paramref name="now"/> (seconds) is drawn, its stage's fingerprint
    /// <paramref name="print"/>; a frame drawn becomes the one the next are compared with.</summary>
    public bool Decide(double now, ulong print, bool moving, Window window)
    {
        if (Always) return Drawn(now, print, window);
        if (window.Minimised) return false;
        bool changed = moving || print != _drawnPrint || window != _drawnWindow;
        if (!changed && now - _drawnAt + Slack < RedrawAtRest) return false;
        // out of focus a screen that keeps changing is drawn less often; what changed is drawn a moment later
        if (!window.Focused && !_drawnWindow.Focused && now - _drawnAt + Slack < 1.0 / UnfocusedFrameRate) return false;
        return Drawn(now, print, window);
    }

    private bool Drawn(double now, ulong print, Window window)
    {
        _drawnPrint = print;
        _drawnWindow = window;
        _drawnAt = now;
        return true;
    }
}
