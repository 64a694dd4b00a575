/*
 * Checks how overlay panels on the stage share input with the game underneath. Each test shows
 * panels, sends clicks and keys through the fixture, and compares what the panels took with the
 * clicks and keys the fixture counted for the game.
 */
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.StandIns;

/// <summary>
/// xUnit runs classes of the same collection one after another, not in parallel.
/// </summary>
[Collection("UI kit")]
public sealed class OverlayLayerTests : IDisposable
{
    private readonly StandInFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static OverlayPanel Panel(string name, bool modal, float x = 0, float y = 0, float w = 640, float h = 1136)
    {
        var p = new OverlayPanel { Name = name, Modal = modal };
        p.SetXY(x, y);
        p.SetSize(w, h);
        return p;
    }

    [Fact]
    public void A_modal_panel_takes_every_press_and_key_until_it_closes()
    {
        var keys = new List<UIKey>();
        // a small modal panel: even a press outside its box, or outside the design root, is its own
        var modal = Panel("modal", modal: true, 200, 400, 240, 200);
        modal.KeyPressed = keys.Add;
        modal.ShowOn(_f.Stage);

        _f.ClickAt(new(20, 20));
        _f.ClickAt(new(-50, 1300));
        _f.Key(UIKey.Escape);
        Assert.Equal(0, _f.GameClicks);
        Assert.Empty(_f.GameKeys);
        Assert.Equal(new[] { UIKey.Escape }, keys);

        // The same click and key as before now get through, so it was the open panel that held
        // them back.
        modal.Close();
        _f.ClickAt(new(20, 20));
        _f.Key(UIKey.Escape);
        Assert.Equal(1, _f.GameClicks);
        Assert.Equal(new[] { UIKey.Escape }, _f.GameKeys);
    }

    [Fact]
    public void A_panel_that_is_not_modal_catches_presses_over_its_box_only_and_stays_below_modal_ones()
    {
        var modal = Panel("modal", modal: true);
        var strip = Panel("strip", modal: false, 170, 12, 300, 250);
        modal.ShowOn(_f.Stage);
        strip.ShowOn(_f.Stage);
        // The strip is shown last but placed first in the list, below the modal panel; later
        // children lie on top and are hit first.
        Assert.Equal(new UIObject[] { strip, modal }, _f.Stage.Overlay.Children);
        Assert.Same(modal, _f.Stage.HitTest(new(300, 100)));

        modal.Close();
        Assert.Same(strip, _f.Stage.HitTest(new(300, 100)));
        // The strip covers x 170 to 470 and y 12 to 262. It catches this press, while the one at y
        // 700 misses it and becomes the single game click.
        _f.ClickAt(new(300, 100));
        _f.ClickAt(new(300, 700));
        _f.Key(UIKey.Space);
        Assert.Equal(1, _f.GameClicks);
        Assert.Equal(new[] { UIKey.Space }, _f.GameKeys);
    }
}
