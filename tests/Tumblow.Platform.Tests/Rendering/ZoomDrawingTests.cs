using System.Numerics;
using Tumblow.Platform.Rendering;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.Rendering;

/// <summary>A panel that zooms in: while its scale moves, its text and shape are drawn from the textures they
/// have, scaled; once the scale rests they are rasterised again, once, at their own scale.</summary>
[Collection("UI kit")]
public sealed class ZoomDrawingTests
{
    [Fact]
    public void A_zoom_rasterises_at_its_first_frame_and_once_more_when_it_rests()
    {
        var stage = new Stage();
        var panel = new UIComponent();
        panel.SetSize(300, 200);
        var title = new UIText { Text = "Well done", FontSize = 30 };
        title.SetSize(300, 40);
        var glow = new UIShape { Shape = ShapeKind.Ellipse, Fill = UIColor.White };
        glow.SetSize(200, 200);
        panel.AddChild(glow);
        panel.AddChild(title);
        stage.Root.AddChild(panel);
        var device = new HeadlessDevice();
        using var renderer = new UIRenderer(device: device);

        var uploads = new List<int>();
        void Frame(float scale)
        {
            panel.SetScale(scale, scale);
            int before = device.Uploads;
            renderer.Draw(stage, 1, Vector2.Zero);
            uploads.Add(device.Uploads - before);
        }
        for (int i = 0; i <= 20; i++) Frame(0.5f + 0.5f * MathF.Sin(i / 20f * MathF.PI / 2));
        int moving = uploads.Skip(1).Sum();
        uploads.Clear();
        for (int i = 0; i < 5; i++) Frame(1);

        Assert.Equal(0, moving);
        // the first frame at rest lays both out again at their own scale; the frames after find them made
        Assert.Equal(2, uploads[0]);
        Assert.All(uploads.Skip(1), n => Assert.Equal(0, n));
    }
}
