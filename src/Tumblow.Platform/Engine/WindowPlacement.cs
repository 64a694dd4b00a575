namespace Tumblow.Platform.Engine;

/// <summary>A rectangle of the desktop in pixels: a monitor's area, or a window's.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>How much of <paramref name="other"/> lies within this area, width by height (0 by 0 for none).</summary>
    public (int Width, int Height) Overlap(ScreenArea other) =>
        (Math.Max(0, Math.Min(Right, other.Right) - Math.Max(X, other.X)),
         Math.Max(0, Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y)));
}

/// <summary>Where the window is and how big, and whether it fills its monitor; in desktop pixels. The size
/// and place are those of the window when it is not full screen, so that it comes back there.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>Pixels of a window, across and down, that must lie on one monitor for it to count as on screen.</summary>
    public const int MinVisible = 100;

    public ScreenArea Area => new(X, Y, Width, Height);

    /// <summary>This placement as it can be shown on <paramref name="screens"/> (the first is the main one):
    /// a window that lies on a monitor stays as it is; one that no monitor shows enough of, as when a monitor
    /// was taken away, comes to the middle of the main one. In both cases it is made small enough for its
    /// monitor, at least <paramref name="minWidth"/> by <paramref name="minHeight"/>, and wholly on it.</summary>
    public WindowPlacement OnScreen(IReadOnlyList<ScreenArea> screens, int minWidth, int minHeight)
    {
        if (screens.Count == 0) return this;
        var area = Area;
        int best = -1;
        long bestShown = 0;
        for (int i = 0; i < screens.Count; i++)
        {
            var (w, h) = screens[i].Overlap(area);
            if (w < Math.Min(MinVisible, Width) || h < Math.Min(MinVisible, Height)) continue;
            if ((long)w * h > bestShown)
            {
                bestShown = (long)w * h;
                best = i;
            }
        }
        var screen = screens[Math.Max(best, 0)];
        int width = Math.Clamp(Width, Math.Min(minWidth, screen.Width), screen.Width);
        int height = Math.Clamp(Height, Math.Min(minHeight, screen.Height), screen.Height);
        int x, y;
        if (best < 0)
        {
            x = screen.X + (screen.Width - width) / 2;
            y = screen.Y + (screen.Height - height) / 2;
        }
        else
        {
            x = Math.Clamp(X, screen.X, screen.Right - width);
            y = Math.Clamp(Y, screen.Y, screen.Bottom - height);
        }
        return new WindowPlacement(x, y, width, height, FullScreen);
    }
}

/// <summary>A window whose size, place and full screen the program can read and set (the window host; a test's
/// stand-in).</summary>
public interface IPlacedWindow
{
    /// <summary>The monitors' areas, the main one first.</summary>
    IReadOnlyList<ScreenArea> Screens { get; }

    /// <summary>Where the window is now (its place and size out of full screen).</summary>
    WindowPlacement Placement { get; }

    /// <summary>Moves and sizes the window, and puts it in or out of full screen.</summary>
    void Place(WindowPlacement placement);
}
