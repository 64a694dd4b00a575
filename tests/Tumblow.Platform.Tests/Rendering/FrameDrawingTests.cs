using System.Numerics;
using Tumblow.Platform.Rendering;

namespace Tumblow.Platform.Tests.Rendering;

/// <summary>Which frames a window draws: every change at once, nothing twice, less out of focus, nothing
/// minimised.</summary>
public class FrameDrawingTests
{
    private static readonly FrameDrawing.Window Focused = new(1.5f, new Vector2(10, 0), 960, 1704, true, false);
    private static readonly FrameDrawing.Window Unfocused = Focused with { Focused = false };

    private const double Frame = 1.0 / 60;

    /// <summary>Frames at 60 a second from <paramref name="from"/>; which of them are drawn.</summary>
    private static bool[] Run(FrameDrawing d, double from, int frames, Func<int, (ulong Print, bool Moving, FrameDrawing.Window Window)> at) =>
        Enumerable.Range(0, frames).Select(i =>
        {
            var (print, moving, window) = at(i);
            return d.Decide(from + i * Frame, print, moving, window);
        }).ToArray();

    [Fact]
    public void A_screen_at_rest_is_drawn_once_then_only_to_refresh_it_and_every_change_at_once()
    {
        var d = new FrameDrawing();
        var drawn = Run(d, 0, 120, i => (i is >= 30 and < 33 ? (ulong)i : 7, false, Focused));

        // the first frame, the three frames that change and the one after them (back to the first picture),
        // and the refresh a second after the last drawing
        Assert.Equal(new[] { 0, 30, 31, 32, 33, 93 }, Enumerable.Range(0, 120).Where(i => drawn[i]));
    }

    [Fact]
    public void Something_moving_that_the_fingerprint_cannot_see_draws_every_frame()
    {
        var d = new FrameDrawing();
        Assert.All(Run(d, 0, 30, _ => (7, true, Focused)), Assert.True);
    }

    [Fact]
    public void A_resize_or_a_change_of_focus_draws_the_frame()
    {
        var d = new FrameDrawing();
        Assert.True(d.Decide(0, 7, false, Focused));
        Assert.True(d.Decide(Frame, 7, false, Focused with { Width = 900 }));
        Assert.True(d.Decide(2 * Frame, 7, false, Focused with { Width = 900, Focused = false }));
        Assert.True(d.Decide(3 * Frame, 7, false, Focused));
        Assert.False(d.Decide(4 * Frame, 7, false, Focused));
    }

    [Fact]
    public void Out_of_focus_a_changing_screen_is_drawn_at_a_lower_rate_and_minimised_not_at_all()
    {
        var d = new FrameDrawing();
        d.Decide(0, 1, false, Unfocused);
        var drawn = Run(d, Frame, 60, i => ((ulong)(i + 2), false, Unfocused));
        int count = drawn.Count(x => x);
        Assert.InRange(count, FrameDrawing.UnfocusedFrameRate - 1, FrameDrawing.UnfocusedFrameRate + 1);

        Assert.All(Run(d, 2, 120, i => ((ulong)i, true, Focused with { Minimised = true })), Assert.False);
    }

    [Fact]
    public void Always_draws_every_frame()
    {
        var d = new FrameDrawing { Always = true };
        Assert.All(Run(d, 0, 30, _ => (7, false, Focused with { Minimised = true })), Assert.True);
    }
}
