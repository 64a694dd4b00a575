namespace Tumblow.Startup;

/// <summary>The window comes back as the player left it: its size, its place and full screen, kept in the
/// store of the data folder, and brought back onto the monitors there are when the layout has changed.</summary>
public sealed class WindowMemory
{
    private readonly IPlacedWindow _window;
    private WindowPlacement _written;

    public WindowMemory(IPlacedWindow window)
    {
        _window = window;
    }

    /// <summary>The placement saved at the last run; null before the first.</summary>
    public static WindowPlacement? Saved()
    {
        int width = Keys.WindowWidth.Read(), height = Keys.WindowHeight.Read();
        if (width <= 0 || height <= 0) return null;
        return new WindowPlacement(Keys.WindowX.Read(), Keys.WindowY.Read(), width, height, Keys.WindowFullScreen.Read() == 1);
    }

    /// <summary>Puts the window where it was left, if it was (the window brings it on screen).</summary>
    public void Restore()
    {
        if (Saved() is { } saved) _window.Place(saved);
        _written = _window.Placement;
    }

    /// <summary>Saves the window's placement when it has changed since it was last saved; every frame.</summary>
    public void Remember()
    {
        var now = _window.Placement;
        if (now == _written) return;
        Keys.WindowX.Write(now.X);
        Keys.WindowY.Write(now.Y);
        Keys.WindowWidth.Write(now.Width);
        Keys.WindowHeight.Write(now.Height);
        Keys.WindowFullScreen.Write(now.FullScreen ? 1 : 0);
        _written = now;
    }
}
