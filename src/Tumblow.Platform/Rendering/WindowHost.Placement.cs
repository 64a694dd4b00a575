using Raylib_cs;
using Tumblow.Platform.Engine;

namespace Tumblow.Platform.Rendering;

/// <summary>The window's size, place and full screen, as the program saves them and gives them back.</summary>
public sealed partial class WindowHost : IPlacedWindow
{
    /// <summary>The smallest window, in pixels.</summary>
    public const int MinWidth = 160, MinHeight = 284;

    /// <summary>The window's place and size out of full screen, kept while it is full screen.</summary>
    private WindowPlacement? _windowed;

    public IReadOnlyList<ScreenArea> Screens
    {
        get
        {
            int count = Raylib.GetMonitorCount();
            var screens = new List<ScreenArea>(count);
            for (int i = 0; i < count; i++)
            {
                var at = Raylib.GetMonitorPosition(i);
                screens.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }
            return screens;
        }
    }

    public WindowPlacement Placement =>
        Raylib.IsWindowFullscreen() && _windowed is { } windowed ? windowed with { FullScreen = true } : Windowed();

    private static WindowPlacement Windowed()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>Puts the window where <paramref name="placement"/> says, brought onto the monitors there are now.</summary>
    public void Place(WindowPlacement placement)
    {
        var p = placement.OnScreen(Screens, MinWidth, MinHeight);
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
        _windowed = p with { FullScreen = false };
        if (p.FullScreen) EnterFullScreen();
    }

    /// <summary>F11: full screen on its monitor, and back to the size and place the window had before.</summary>
    public void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            EnterFullScreen();
            return;
        }
        Raylib.ToggleFullscreen();
        if (_windowed is { } back)
        {
            var p = back.OnScreen(Screens, MinWidth, MinHeight);
            Raylib.SetWindowSize(p.Width, p.Height);
            Raylib.SetWindowPosition(p.X, p.Y);
        }
        else FitToMonitor(Raylib.GetCurrentMonitor());
    }

    private void EnterFullScreen()
    {
        _windowed = Windowed();
        int m = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        Raylib.ToggleFullscreen();
    }
}
