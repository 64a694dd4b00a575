using System.Numerics;
using Tumblow.Platform.Rendering;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.Rendering;

/// <summary>A panel hidden and shown again, as a dialog that opens once a round: its text and shape are drawn
/// from the textures of its last showing, with nothing rasterised, sent or allocated in the frame it comes back.</summary>
[Collection("UI kit")]
public sealed class ReshownDrawingTests
{
    [Theory]
    // a few seconds of frames at 60 a second, and most of a minute
    [InlineData(600)]
    [InlineData(3000)]
    public void A_panel_shown_again_draws_from_the_textures_of_its_last_showing(int hiddenFrames)
    {
        var stage = new Stage();
        var panel = new UIComponent();
        panel.SetSize(300, 200);
        var modal = new UIShape { Shape = ShapeKind.Rect, Fill = new UIColor(0, 0, 0, 0.6f) };
        modal.SetSize(300, 200);
        var desc = new UIText { Text = "Take the die for free", FontSize = 28, WordWrap = true };
        desc.SetSize(280, 80);
        panel.AddChild(modal);
        panel.AddChild(desc);
        stage.Root.AddChild(panel);
        var device = new HeadlessDevice();
        using var renderer = new UIRenderer(device: device);

        for (int i = 0; i < 5; i++) renderer.Draw(stage, 1.08f, Vector2.Zero);
        panel.Visible = false;
        for (int i = 0; i < hiddenFrames; i++) renderer.Draw(stage, 1.08f, Vector2.Zero);
        panel.Visible = true;
        int uploads = device.Uploads;
        long before = GC.GetAllocatedBytesForCurrentThread();
        renderer.Draw(stage, 1.08f, Vector2.Zero);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, device.Uploads - uploads);
        Assert.Equal(0, bytes);
    }
}
