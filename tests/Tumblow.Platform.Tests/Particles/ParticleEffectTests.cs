/*
 * Checks particle effects from recipe text to drawn lights. ParticleRecipe.Parse turns text into a
 * recipe, ParticleEffect.Load does so from a file under an assets root, and the effect then moves
 * on with each Update after SwitchOn. The tests step it at 60 frames a second, draw it through
 * RecordingPainter and judge the positions, radii and colours recorded there. They also cover pool
 * limits, allocation, repeatability and error messages. A HeadlessHost built for each test routes
 * the engine's log lines to the log that the tests read.
 */
using System.Numerics;
using Tumblow.Platform.Particles;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.Particles;

/// <summary>Keeps what an effect asked to draw, in room made once, so that drawing through it allocates nothing.</summary>
internal sealed class RecordingPainter : IPainter
{
    /// <summary>
    /// Clear keeps the list's capacity, so frames of up to 8192 lights add no allocation of the
    /// painter's own.
    /// </summary>
    public readonly List<(Vector2 Centre, float Radius, UIColor Color)> Glows = new(8192);

    /// <summary>
    /// Circles and glows land in the same list, so tests tell them apart by radius.
    /// </summary>
    public void FillCircle(Vector2 centre, float radius, UIColor color) => Glows.Add((centre, radius, color));

    /// <summary>
    /// Rectangles are dropped, so no test here sees them.
    /// </summary>
    public void FillRect(float x, float y, float width, float height, UIColor color) { }

    public void Glow(Vector2 centre, float radius, UIColor color) => Glows.Add((centre, radius, color));

    /// <summary>Draws <paramref name="effect"/> afresh and returns what it drew.</summary>
    public List<(Vector2 Centre, float Radius, UIColor Color)> Frame(ParticleEffect effect)
    {
        // The same list is handed back each time, so a caller that wants to keep a frame must copy
        // it before the next one is drawn.
        Glows.Clear();
        effect.Draw(this);
        return Glows;
    }
}

public sealed class ParticleEffectTests : IDisposable
{
    private const float Frame = 1 / 60f;

    private static readonly string AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    private readonly EngineLog _log = new() { ToStandardError = false };
    private readonly RecordingPainter _painter = new();

    public ParticleEffectTests()
    {
        // Building the host is what matters, as it puts the engine in place with this log; the
        // object itself is not needed afterwards.
        _ = new HeadlessHost(log: _log);
    }

    public void Dispose() => Platform.Engine.Engine.Shutdown();

    /// <summary>One rocket from (320, 1100) straight up, bursting after a second into a ring of 100 red sparks of
    /// one speed.</summary>
    private const string OneRing = """
        seed 3
        capacity rockets=2 sparks=400
        launch every=60 x=320 y=1100 speed=1000 drift=0 gravity=800 fuse=1
        rocket trail=0
        burst sparks=100 speed=300 life=2 drag=1 gravity=200 size=2.5 glow=10 twinkle=0 ring=1 flash=0
        palette #FF0000
        """;

    /// <summary>
    /// Parses in memory, with no file and no log, so a mistake in the recipe throws straight into
    /// the test.
    /// </summary>
    private static ParticleEffect Make(string recipe) => new(ParticleRecipe.Parse("test.particles", recipe));

    private static void Run(ParticleEffect effect, float seconds)
    {
        // Time passes in whole frames, so 0.1 s is 6 updates. Rounding keeps a quotient just under
        // 6 from being cut to 5, and small steps are needed because Update limits a long one.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) effect.Update(Frame);
    }

    /// <summary>The sparks' bright cores (their glows are the wide lights around them).</summary>
    private List<(Vector2 Centre, float Radius, UIColor Color)> Cores(ParticleEffect effect) =>
        _painter.Frame(effect).Where(g => g.Radius < 5).ToList();

    [Fact]
    public void The_games_fireworks_rise_from_below_the_board_and_burst_over_it_in_colour()
    {
        var fire = ParticleEffect.Load("Effects/Fireworks", AssetsRoot)!;
        // A loaded effect stays idle until it is switched on.
        Assert.False(fire.Active);
        Assert.True(fire.Empty);

        fire.SwitchOn();
        Run(fire, 0.1f);
        Assert.True(fire.Active);
        Assert.InRange(fire.LiveRockets, 1, 2);
        // the board of the main window ends at y 768; the first rocket has only just left the bottom edge
        Assert.All(_painter.Frame(fire), g => Assert.True(g.Centre.Y > 1000, $"a light at {g.Centre} so soon"));
        // Y grows downwards, so the smallest y belongs to the topmost light, and rising makes it
        // smaller.
        float lowest = _painter.Frame(fire).Min(g => g.Centre.Y);
        Run(fire, 0.4f);
        Assert.True(_painter.Frame(fire).Min(g => g.Centre.Y) < lowest - 300, "the rocket did not rise");

        Run(fire, 2.5f);
        // The three runs add up to 0.1 + 0.4 + 2.5 = 3 s.
        Assert.True(fire.Bursts >= 3, $"{fire.Bursts} bursts in 3 s");
        var lights = _painter.Frame(fire);
        var overBoard = lights.Where(g => g.Centre.Y is > 236 and < 768).ToList();
        // This also makes sure the list is not empty before Max and Min are taken from it.
        Assert.True(overBoard.Count > 100, $"{overBoard.Count} lights over the board");
        Assert.True(overBoard.Max(g => g.Centre.X) - overBoard.Min(g => g.Centre.X) > 250, "the bursts are not spread over the board");
        // coloured, not only white: the palette's hues
        Assert.True(overBoard.Count(g => MathF.Max(g.Color.R, MathF.Max(g.Color.G, g.Color.B)) - MathF.Min(g.Color.R, MathF.Min(g.Color.G, g.Color.B)) > 0.3f) > 50);
    }

    [Fact]
    public void A_burst_spreads_slower_and_slower_falls_and_fades_from_white_to_its_colour()
    {
        var fire = Make(OneRing);
        fire.SwitchOn();
        // Stops on the very frame of the burst, so the sparks are seen fresh. The fuse lasts 1 s,
        // about 60 frames, and the limit of 200 only ends a run in which nothing bursts.
        for (int i = 0; i < 200 && fire.Bursts == 0; i++) fire.Update(Frame);
        Assert.Equal(1, fire.Bursts);
        var first = Cores(fire);
        Assert.Equal(100, first.Count);
        // The sparks leave evenly in a ring, so their average position is the point of the burst.
        var at = new Vector2(first.Average(c => c.Centre.X), first.Average(c => c.Centre.Y));
        // In 1 s the rocket climbs 1000 - 800 / 2 = 600 units, from y 1100 to about 500.
        Assert.InRange(at.Y, 450, 560);
        // The palette's red has no green in it, so the green channel tells how white a spark still
        // is.
        Assert.All(first, c => Assert.True(c.Color.G > 0.85f, "a fresh spark is white hot"));

        (float Spread, float Drop, float Alpha, float Green) Look()
        {
            // Spread is the mean distance from the burst point, and Drop is how far the middle of
            // the ring has sunk below it.
            var cores = Cores(fire);
            return (cores.Average(c => Vector2.Distance(c.Centre, at)), cores.Average(c => c.Centre.Y) - at.Y,
                cores.Average(c => c.Color.A), cores.Average(c => c.Color.G));
        }

        // The four looks come 0.1, 0.5, 1.0 and 1.6 s after the burst, all within the sparks' life
        // of 2 s.
        Run(fire, 0.1f);
        var a = Look();
        Run(fire, 0.4f);
        var b = Look();
        Run(fire, 0.5f);
        var c = Look();
        Run(fire, 0.6f);
        var d = Look();

        // drag: each step covers less ground than the one before (300/s without it: 30, 120, 150 units)
        Assert.InRange(a.Spread, 20, 40);
        // The second stretch lasts 0.4 s and must stay under 108 of the 120 units that it would
        // cover without drag. The third lasts longer, 0.5 s, and must still cover less than the
        // second.
        Assert.True(b.Spread - a.Spread < 0.4f * 300 * 0.9f && c.Spread - b.Spread < b.Spread - a.Spread,
            $"spread {a.Spread}, {b.Spread}, {c.Spread}");
        // gravity pulls the whole ring down, more and more
        Assert.True(c.Drop > b.Drop && b.Drop > a.Drop && c.Drop > 40, $"drop {a.Drop}, {b.Drop}, {c.Drop}");
        // the red takes over from the white, then the sparks fade before they die
        Assert.True(b.Green < 0.5f, $"green {b.Green}");
        Assert.True(d.Alpha < c.Alpha && c.Alpha < a.Alpha, $"alpha {a.Alpha}, {c.Alpha}, {d.Alpha}");
        // This brings the time since the burst to 2.1 s, past the life of 2 s.
        Run(fire, 0.5f);
        Assert.Empty(Cores(fire));
    }

    [Fact]
    public void Switched_off_no_rocket_starts_and_nothing_is_left_after_half_a_second()
    {
        var fire = ParticleEffect.Load("Effects/Fireworks", AssetsRoot)!;
        fire.SwitchOn();
        Run(fire, 2.2f);
        // Both kinds must be in the air, or the switch-off would have nothing to clear away.
        Assert.True(fire.LiveSparks > 100 && fire.LiveRockets > 0);

        fire.SwitchOff();
        Assert.False(fire.On);
        int rockets = fire.LiveRockets, bursts = fire.Bursts;
        float alpha = _painter.Frame(fire).Sum(g => g.Color.A);
        // Thirty frames are the half second allowed.
        for (int i = 0; i < 30; i++)
        {
            fire.Update(Frame);
            Assert.True(fire.LiveRockets <= rockets, "a rocket started after the switch-off");
            rockets = fire.LiveRockets;
            // An effect that has ended draws nothing, and comparing one sum of 0 with the next
            // would fail the fading check.
            if (!fire.Active) break;
            float now = _painter.Frame(fire).Sum(g => g.Color.A);
            Assert.True(now < alpha, "the show does not fade");
            alpha = now;
        }
        // Rockets still in flight at the switch-off vanish without bursting.
        Assert.Equal(bursts, fire.Bursts);
        Assert.False(fire.Active);
        Assert.True(fire.Empty);
        Assert.Empty(_painter.Frame(fire));

        // switched on again it starts at once
        fire.SwitchOn();
        fire.Update(Frame);
        Assert.Equal(1, fire.LiveRockets);
    }

    [Fact]
    public void The_pools_never_grow_and_a_frame_allocates_nothing()
    {
        // bursts of 300 into room for 64 sparks, rockets every 0.05 s into room for 3
        var fire = Make("""
            capacity rockets=3 sparks=64
            launch every=0.05 x=100..500 y=1100 speed=900 fuse=0.3..0.6
            rocket trail=200
            burst sparks=300 speed=100..200 life=1..2
            """);
        // The warm-up is 60 frames here and 300 in the loop, with full pools for most launches to
        // run into.
        fire.SwitchOn();
        Run(fire, 1);
        for (int i = 0; i < 300; i++)
        {
            fire.Update(Frame);
            // drawn in the warm-up too, so the measured frames are steady ones (a first draw loads its types)
            _painter.Frame(fire);
            Assert.InRange(fire.LiveSparks, 0, 64);
            Assert.InRange(fire.LiveRockets, 0, 3);
        }
        // Shows that the limits were really tested: more than ten bursts each asked for 300 sparks
        // where 64 fit.
        Assert.True(fire.Bursts > 10);

        // no collection during the count: one started by another thread's work can shift this thread's count
        Assert.True(GC.TryStartNoGCRegion(16 << 20), "no room for a region without collections");
        // The counter covers this thread alone, so what other threads allocate does not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            fire.Update(Frame);
            _painter.Frame(fire);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The region ends before the assertion, so a failing test does not leave collections held
        // off for the tests after it.
        GC.EndNoGCRegion();
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_seed_makes_the_show_and_a_late_frame_does_not_fling_it()
    {
        // Each call loads its own effect, so no state carries over from one show to the next.
        // Without a seed the effect keeps the one it was loaded with. The centres are copied out
        // because the painter reuses its list.
        List<Vector2> Show(int? seed, float step, int steps)
        {
            var fire = ParticleEffect.Load("Effects/Fireworks", AssetsRoot)!;
            if (seed != null) fire.Reset(seed);
            fire.SwitchOn();
            for (int i = 0; i < steps; i++) fire.Update(step);
            return _painter.Frame(fire).Select(g => g.Centre).ToList();
        }

        var one = Show(null, Frame, 180);
        // Positions are compared exactly, without a tolerance, so the same seed and steps must
        // repeat every float.
        Assert.Equal(one, Show(null, Frame, 180));
        Assert.NotEqual(one, Show(99, Frame, 180));

        // a frame of 5 s moves the show on by one longest step, not by 5 s
        var late = Show(null, 5f, 1);
        var step = Show(null, ParticleEffect.MaxStep, 1);
        Assert.Equal(step, late);
        Assert.All(late, p => Assert.True(p.Y > 1000));
    }

    [Theory]
    [InlineData("launch x=1 speed=5", "test.particles, launch: no y= to launch from")]
    [InlineData("launch y=1100\nburst speed=fast", "test.particles line 2, speed: 'fast' is not a number")]
    [InlineData("launch y=1100\nburst speed=300..100", "test.particles line 2, speed: '300..100' runs backwards")]
    [InlineData("launch y=1100\npalette #FF0000 #GG0000", "test.particles line 2, palette: '#GG0000' is not a colour (#RRGGBB)")]
    [InlineData("wobble x=1", "test.particles line 1, wobble: unknown line (seed, capacity, launch, rocket, burst, palette, stop)")]
    [InlineData("launch y=1100\n\n# the burst\nburst color=#FFFFFF", "test.particles line 4, color: unknown field of burst")]
    [InlineData("capacity sparks=5\nlaunch y=1", "test.particles line 1, sparks: 5 is outside 16 to 16384")]
    [InlineData("seed many", "test.particles line 1, seed: give one whole number")]
    [InlineData("launch y=1100 every", "test.particles line 1, every: a field is key=value")]
    public void A_faulty_recipe_names_its_file_line_and_field(string recipe, string message)
    {
        var e = Assert.Throws<ParticleFormatException>(() => ParticleRecipe.Parse("test.particles", recipe));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_missing_or_faulty_effect_is_one_error_and_no_effect()
    {
        // A root of its own, holding a faulty effect and no fireworks, gives one unreadable and
        // one unparsable file.
        var dir = Directory.CreateTempSubdirectory("tumblow-effects-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Effects"));
            File.WriteAllText(Path.Combine(dir.FullName, "Effects", "Bad.particles"), "launch y=1\nburst life=forever\n");

            Assert.Null(ParticleEffect.Load("Effects/Fireworks", dir.FullName));
            Assert.Null(ParticleEffect.Load("Effects/Bad", dir.FullName));

            var errors = _log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
            Assert.Equal(2, errors.Count);
            // Only the start is compared, because the rest carries the reason for the failed read;
            // the parser's message below is compared whole.
            Assert.StartsWith("no effect Effects/Fireworks: Effects/Fireworks.particles cannot be read", errors[0], StringComparison.Ordinal);
            Assert.Equal("no effect Effects/Bad: Effects/Bad.particles line 2, life: 'forever' is not a number", errors[1]);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
