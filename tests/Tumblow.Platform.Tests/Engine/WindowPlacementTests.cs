/*
 * Checks WindowPlacement.OnScreen, which takes the monitors and a smallest size and returns a
 * placement that fits. Each row of Cases gives a saved placement, the monitors and the exact
 * result, and one theory runs them all. A last test covers an empty list of monitors.
 */
using Tumblow.Platform.Engine;

namespace Tumblow.Platform.Tests.Engine;

/// <summary>A saved window placement brought onto the monitors there are now.</summary>
public class WindowPlacementTests
{
    // a 1920 x 1080 main monitor and a 1280 x 1024 one to its right
    private static readonly ScreenArea Main = new(0, 0, 1920, 1080);
    /// <summary>
    /// It begins at x 1920, exactly where the main one ends, and is 56 lower in height.
    /// </summary>
    private static readonly ScreenArea Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// The middle of the main monitor is x (1920 - 500) / 2 = 710 and y (1080 - 900) / 2 = 90. A
    /// window at 1700 is pushed back to 1920 - 500 = 1420, but one at 1880 shows just 40 of its
    /// width and is centred instead. At 1800 it has 120 on the main monitor and 380 on the second,
    /// so it moves to 1920.
    /// </summary>
    public static TheoryData<string, WindowPlacement, ScreenArea[], WindowPlacement> Cases() => new()
    {
        { "on the main monitor: as it was", new(100, 50, 500, 900, false), new[] { Main, Right }, new(100, 50, 500, 900, false) },
        { "on the second monitor: as it was", new(2200, 40, 500, 900, true), new[] { Main, Right }, new(2200, 40, 500, 900, true) },
        { "the second monitor gone: the middle of the main one", new(2200, 40, 500, 900, false), new[] { Main }, new(710, 90, 500, 900, false) },
        { "far off every monitor", new(-5000, 9000, 500, 900, false), new[] { Main, Right }, new(710, 90, 500, 900, false) },
        { "half over the right edge: pushed back onto it", new(1700, 100, 500, 900, false), new[] { Main }, new(1420, 100, 500, 900, false) },
        { "above the top: its top back on screen", new(300, -200, 500, 900, false), new[] { Main }, new(300, 0, 500, 900, false) },
        { "taller than its monitor now: made to fit", new(2000, 0, 600, 1400, false), new[] { Main, Right }, new(2000, 0, 600, 1024, false) },
        { "smaller than the smallest window: made the smallest", new(10, 10, 50, 60, false), new[] { Main }, new(10, 10, 160, 284, false) },
        { "only a sliver on a monitor: the middle of the main one", new(1880, 100, 500, 900, false), new[] { Main }, new(710, 90, 500, 900, false) },
        { "most of it on the second monitor: kept there", new(1800, 50, 500, 900, false), new[] { Main, Right }, new(1920, 50, 500, 900, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_saved_window_comes_back_wholly_on_a_monitor(string why, WindowPlacement saved, ScreenArea[] screens, WindowPlacement expected)
    {
        var placed = saved.OnScreen(screens, 160, 284);

        // The message names the case and shows the placement that came back.
        Assert.True(expected == placed, $"{why}: {placed}");
        // Whatever the expected numbers say, a single monitor must contain the full width and
        // height.
        Assert.Contains(screens, s => s.Overlap(placed.Area) == (placed.Width, placed.Height));
    }

    [Fact]
    public void Without_monitors_to_go_by_the_placement_stays_as_saved()
    {
        var saved = new WindowPlacement(3000, 3000, 400, 700, false);
        Assert.Equal(saved, saved.OnScreen(Array.Empty<ScreenArea>(), 160, 284));
    }
}
