using System.Numerics;
using Tumblow.Platform.Rendering;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.Rendering;

/// <summary>A hosted object's shapes (the fireworks) are quads of the atlas, made once: they need no
/// multisampling for a smooth edge and no draw call of their own.</summary>
[Collection("UI kit")]
public sealed class HostedDrawingTests
{
    private sealed class Sparks : HostedObject
    {
        public override void Update(float deltaTime)
        {
        }

        public override void Draw(IPainter painter)
        {
            painter.FillCircle(new Vector2(10, 10), 6, UIColor.White);
            painter.FillCircle(new Vector2(40, 10), 60, new UIColor(1, 0.5f, 0, 1));
            painter.FillRect(0, 30, 50, 4, UIColor.White);
        }
    }

    [Fact]
    public void Circles_and_rectangles_are_quads_of_one_texture_sent_once()
    {
        var stage = new Stage();
        stage.Root.AddChild(new UIHolder { Hosted = new Sparks() });
        var device = new HeadlessDevice();
        using var renderer = new UIRenderer(device: device);

        renderer.Draw(stage, 1, Vector2.Zero);
        int uploads = device.Uploads, quads = device.Quads;
        for (int i = 0; i < 5; i++) renderer.Draw(stage, 1.5f, Vector2.Zero);

        Assert.Equal(3, quads);
        Assert.Equal(3 * 6, device.Quads);
        Assert.Equal(uploads, device.Uploads);
    }
}
