/*
 * Loads the gallery package, opens a window on it and runs the host's loop until that returns.
 * Main reads the options and adds the package before GalleryWindow is shown, because the window's
 * OnInit creates its content from that package. OnInit then wires up the controls and hands a
 * Sparks object to a holder, which animates and draws it. An optional StandInShow is added to the
 * host last, just before the loop starts.
 */
using System.Numerics;
using Tumblow.Platform.Engine;
using Tumblow.Platform.Rendering;
using Tumblow.Platform.UI;

namespace Tumblow.Gallery;

/// <summary>Shows every kind of object of the UI kit in a window, from the gallery's own package.</summary>
/// <remarks>dotnet run --project tests/Tumblow.Gallery [-- --frames N]. A click on the green button switches
/// the controller page; F11 switches full screen; the piece of three dice at the bottom can be dragged.
/// <c>--stand-in NAME</c> puts a phone service's stand-in over it (see <see cref="StandInShow"/>).</remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        long frames = 0;
        string? standIn = null, labels = "en";
        double adSeconds = 5;
        // Tests each argument as an option name with the next one as its value, so an option given
        // last, with nothing after it, is ignored rather than reported. Unknown options are passed
        // over too.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = long.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--stand-in") standIn = args[i + 1];
            if (args[i] == "--labels") labels = args[i + 1];
            if (args[i] == "--ad-seconds") adSeconds = StandInShow.ParseSeconds(args[i + 1]);
        }
        // Checked here because StandInShow.Begin silently does nothing for a name it doesn't know.
        if (standIn != null && !StandInShow.Names.Contains(standIn))
        {
            Console.Error.WriteLine($"--stand-in: one of {string.Join(", ", StandInShow.Names)}");
            return 2;
        }

        var stage = new Stage();
        try
        {
            PackageSet.AddPackage("Gallery/Gallery");
        }
        catch (PackageException e)
        {
            Console.Error.WriteLine($"the gallery package is broken: {e.Message}");
            return 1;
        }
        using var host = new WindowHost(stage, "Tumblow UI kit gallery", new MemoryPrefStore());
        // Scales 4 units at 160 dpi to the screen, rounded up, with 96 dpi as the floor: 96 gives
        // 2.4, so 3, and 320 gives 8.
        stage.TouchDragSensitivity = (int)MathF.Ceiling(MathF.Max(Engine.ScreenDpi, 96) * 4 / 160);
        var window = new GalleryWindow();
        window.Show();
        stage.KeyDown += key =>
        {
            if (key == UIKey.F11) host.ToggleFullscreen();
        };
        if (standIn != null) host.Add(new StandInShow(stage, standIn, labels, adSeconds));
        host.Run(maxFrames: frames);
        return 0;
    }
}

/// <summary>The gallery's full-screen modal window; its content is built on first show.</summary>
internal sealed class GalleryWindow : UIWindow
{
    protected override void OnInit()
    {
        ContentPane = (UIComponent)PackageSet.CreateObject("Gallery", "Gallery");
        MakeFullScreen();
        Center();
        Modal = true;

        var c = ContentPane;
        c.GetImage("bright").Filter = new ColorFilter();
        c.GetImage("bright").Filter!.AdjustBrightness(0.4f);
        c.GetMovieClip("clip").SetPlaySettings();

        var page = c.GetController("c1");
        // Flips between indices 0 and 1, so it holds only while the controller has two pages; from
        // index 2 it would ask for -1.
        c.GetButton("toggle").OnClick.Add(() => page.SelectedIndex = 1 - page.SelectedIndex);

        var list = c.GetList("list");
        // The renderer is assigned before NumItems, and the loop below walks the rows straight
        // after, so the rows must exist once the count is set.
        list.ItemRenderer = (i, row) => ((UIComponent)row).GetText("title").Text = $"list row {i} · [color=#f9c22e]pooled[/color]";
        list.NumItems = 4;
        foreach (var row in list.Children) ((UIComponent)row).GetTransition("hide").Play();

        var bar = c.GetProgressBar("bar");
        BounceBar(bar);

        c.GetHolder("holder").Hosted = new Sparks();

        // a draggable piece: the board's drag, in small
        var piece = new UIComponent { Name = "piece", Draggable = true, Opaque = true };
        piece.SetSize(180, 60);
        piece.SetXY(440, 1066);
        for (int i = 0; i < 3; i++)
        {
            var d = new UIImage { Url = "ui://Gallery/die" };
            d.SetSize(60, 60);
            // Offsets 0, 60 and 120 fill the piece's width of 180 exactly.
            d.SetXY(i * 60, 0);
            piece.AddChild(d);
        }
        c.AddChild(piece);
        // Read once, before any drag can move the piece, so every drop returns to the same spot.
        var home = piece.XY;
        piece.OnDragStart.Add(ctx =>
        {
            // The default drag is cancelled and started by hand, after the piece has been
            // enlarged.
            ctx.PreventDefault();
            piece.SetScale(1.05f, 1.05f);
            piece.StartDrag();
        });
        piece.OnDragEnd.Add(() =>
        {
            piece.TweenMove(home, 0.2f);
            piece.TweenScale(Vector2.One, 0.2f);
        });
    }

    /// <summary>
    /// Swings the bar for ever: each finished tween starts the next towards the far end. A value of
    /// 40 goes to 95, then 5, then 95 again, 1.5 seconds a swing.
    /// </summary>
    private static void BounceBar(UIProgressBar bar) =>
        bar.TweenValue(bar.Value < 50 ? 95 : 5, 1.5f).SetEase(EaseType.QuadInOut).OnComplete(() => BounceBar(bar));
}

/// <summary>A small looping particle effect drawn through a holder, as the fireworks are.</summary>
internal sealed class Sparks : HostedObject
{
    /// <summary>
    /// The three arrays run in parallel: one index is one particle.
    /// </summary>
    private readonly Vector2[] _pos = new Vector2[60];
    private readonly Vector2[] _vel = new Vector2[60];
    private readonly float[] _life = new float[60];
    /// <summary>
    /// The fixed seed gives the same series of random numbers on every run.
    /// </summary>
    private readonly Random _random = new(7);

    public override void Update(float deltaTime)
    {
        for (int i = 0; i < _pos.Length; i++)
        {
            // Lives start at 0, so the first update launches all 60 together; their differing
            // lifetimes, 0.6 to 1.8 seconds, then spread the relaunches out.
            _life[i] -= deltaTime;
            if (_life[i] <= 0)
            {
                _pos[i] = new Vector2(140, 70);
                float a = (float)(_random.NextDouble() * Math.PI * 2);
                // The -0.6 tilts the burst towards negative Y, against the pull added below. A
                // particle aimed straight that way gets 1.6 times the random speed of 30 to 90,
                // one aimed the opposite way only 0.4 times.
                _vel[i] = new Vector2(MathF.Cos(a), MathF.Sin(a) - 0.6f) * (30 + (float)_random.NextDouble() * 60);
                _life[i] = 0.6f + (float)_random.NextDouble() * 1.2f;
            }
            _vel[i].Y += 60 * deltaTime;
            _pos[i] += _vel[i] * deltaTime;
        }
    }

    public override void Draw(IPainter painter)
    {
        for (int i = 0; i < _pos.Length; i++)
        {
            // The clamp keeps a particle at full size and opacity until its last second, then
            // fades it: 0.5 seconds left gives radius 4.5 and alpha 0.5. Before the first update,
            // life 0 makes it fully transparent.
            float t = Math.Clamp(_life[i], 0, 1);
            painter.FillCircle(_pos[i], 3 + 3 * t, new UIColor(1, 0.5f + 0.5f * t, 0.2f, t));
        }
    }
}
