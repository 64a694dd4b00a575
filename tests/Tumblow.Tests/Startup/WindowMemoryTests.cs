namespace Tumblow.Tests.Startup;

/// <summary>The window's size, place and full screen, saved when they change and given back at the next start,
/// on the monitors there are then.</summary>
public sealed class WindowMemoryTests
{
    /// <summary>A window as the window host keeps it: placed where it is told, brought onto its monitors.</summary>
    private sealed class FakeWindow(params ScreenArea[] screens) : IPlacedWindow
    {
        public IReadOnlyList<ScreenArea> Screens { get; } = screens;

        public WindowPlacement Placement { get; set; } = new(460, 40, 594, 1056, false);

        public List<WindowPlacement> Placed { get; } = new();

        public void Place(WindowPlacement placement)
        {
            Placed.Add(placement);
            Placement = placement.OnScreen(Screens, 160, 284);
        }
    }

    private static readonly ScreenArea Main = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 1280, 1024);

    [Fact]
    public void A_first_start_leaves_the_window_as_it_opens_and_saves_it_once_it_moves()
    {
        var prefs = new MemoryPrefStore();
        using var game = new GameHarness(prefs);
        var window = new FakeWindow(Main);
        var memory = new WindowMemory(window);

        memory.Restore();
        memory.Remember();
        Assert.Empty(window.Placed);
        Assert.False(prefs.HasKey(Keys.WindowWidth.Key));

        window.Placement = new WindowPlacement(300, 120, 420, 760, false);
        memory.Remember();
        Assert.Equal(new WindowPlacement(300, 120, 420, 760, false), WindowMemory.Saved());
    }

    [Theory]
    [InlineData(2100, 60, true, 2100, 60)]
    // the monitor on the right is gone: the window comes to the middle of the main one
    [InlineData(2100, 60, false, 750, 90)]
    public void The_next_start_puts_the_window_back_where_it_was_left_on_screen(int x, int y, bool rightStillThere, int backX, int backY)
    {
        var prefs = new MemoryPrefStore();
        using (var game = new GameHarness(prefs))
        {
            var window = new FakeWindow(Main, Right);
            var memory = new WindowMemory(window);
            memory.Restore();
            window.Placement = new WindowPlacement(x, y, 420, 900, true);
            memory.Remember();
        }

        using (var game = new GameHarness(prefs))
        {
            var window = rightStillThere ? new FakeWindow(Main, Right) : new FakeWindow(Main);
            new WindowMemory(window).Restore();

            Assert.Equal(new[] { new WindowPlacement(x, y, 420, 900, true) }, window.Placed);
            Assert.Equal(new WindowPlacement(backX, backY, 420, 900, true), window.Placement);
        }
    }

    [Fact]
    public void A_damaged_size_is_no_saved_placement()
    {
        var prefs = new MemoryPrefStore();
        using var game = new GameHarness(prefs);
        game.ExpectError("windowWidth");
        prefs.SetInt(Keys.WindowWidth.Key, -40);
        prefs.SetInt(Keys.WindowHeight.Key, 700);

        Assert.Null(WindowMemory.Saved());
    }
}
