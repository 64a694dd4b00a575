/*
 * Runs the timed parts of the UI kit by hand-stepped frames: transitions, movie clips, eases,
 * tweens and the progress bar. Most tests start a motion, advance the stage by a known number of
 * frames and compare the values with what that time should give. The step is often passed in, and
 * without one a frame is about a sixtieth of a second. The last two tests check that steady frames
 * allocate no memory and that the headless host feeds its frame time to the stage.
 */
using System.Numerics;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.UI;

/// <summary>
/// The shared collection keeps these tests from running beside other UI tests, which matters for
/// static state such as the transition's sound hook.
/// </summary>
[Collection("UI kit")]
public class MotionTests
{
    private const string Clip = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"20\" height=\"20\"><circle cx=\"10\" cy=\"10\" r=\"9\"/></svg>";

    /// <summary>
    /// The timeline is one second long. The box goes from x 0 to 100 and alpha 0 to 1 in a straight
    /// line, so its x is a hundred times the seconds passed. It is hidden from 0.5 to 0.75, the
    /// clip starts at 0.5 and the sound is due at 0.25.
    /// </summary>
    private static readonly (string, string)[] Files =
    {
        ("pic.svg", TestPackage.Square),
        ("boom_1.svg", Clip), ("boom_2.svg", Clip), ("boom_3.svg", Clip),
        ("Fx.xml", """
            <component size="640,1136">
              <graph name="box" xy="0,0" size="10,10"/>
              <movieclip name="boom" frames="boom_*" interval="0.1" playing="false" visible="false"/>
              <transition name="t0">
                <key target="box" time="0" x="0" alpha="0"/>
                <key target="box" time="1" x="100" alpha="1" ease="linear"/>
                <key target="box" time="0.5" visible="false"/>
                <key target="box" time="0.75" visible="true"/>
                <key target="box" time="0.2" brightness="0.4"/>
                <key target="boom" time="0.5" play="1"/>
                <key time="0.25" sound="Put" volume="0.5"/>
              </transition>
            </component>
            """),
    };

    /// <summary>
    /// The clip has three pictures of 0.1 s and plays once from 0.5, so it runs at 0.65 and is done
    /// before 0.9. The brightness key at 0.2 lies before the earliest time tried, so 0.4 holds in
    /// each case.
    /// </summary>
    [Theory]
    [InlineData(0.25, 25, 0.25, true, false)]
    [InlineData(0.45, 45, 0.45, true, false)]
    [InlineData(0.65, 65, 0.65, false, true)]
    [InlineData(0.9, 90, 0.9, true, false)]
    public void Keyframes_give_the_values_of_their_times(double at, float x, float alpha, bool visible, bool clipPlaying)
    {
        var (stage, fx) = TestPackage.OnStage("Fx", Files);
        var box = fx.GetChild("box");
        var clip = fx.GetMovieClip("boom");

        fx.GetTransition("t0").Play();
        // Rounded, because the division can fall just short of a whole number and the cast alone
        // would then lose a frame.
        int frames = (int)Math.Round(at / 0.05);
        stage.Frames(frames, 0.05f);

        Assert.Equal(x, box.X, 2);
        Assert.Equal(alpha, box.Alpha, 2);
        Assert.Equal(visible, box.Visible);
        Assert.Equal(clipPlaying, clip.Playing);
        Assert.Equal(0.4f, box.Filter!.Brightness, 3);
    }

    [Fact]
    public void Completion_is_called_once_at_the_end_and_sounds_go_through_the_hook()
    {
        var (stage, fx) = TestPackage.OnStage("Fx", Files);
        var sounds = new List<(string, float)>();
        // The hook is static, so the finally block clears it; otherwise later transitions would go
        // on adding to this list.
        Transition.SoundPlayer = (n, v) => sounds.Add((n, v));
        try
        {
            var t0 = fx.GetTransition("t0");
            int done = 0;
            t0.Play(() => done++);

            // 19 frames make 0.95 s, just short of the end; three more carry it to 1.1 s.
            stage.Frames(19, 0.05f);
            Assert.True(t0.Playing);
            Assert.Equal(0, done);

            stage.Frames(3, 0.05f);
            Assert.False(t0.Playing);
            Assert.Equal(1, done);
            Assert.Equal(100, fx.GetChild("box").X);
            Assert.Equal(new[] { ("Put", 0.5f) }, sounds);
        }
        finally
        {
            Transition.SoundPlayer = null;
        }
    }

    [Fact]
    public void A_play_count_repeats_the_timeline_before_completing()
    {
        var (stage, fx) = TestPackage.OnStage("Fx", Files);
        var t0 = fx.GetTransition("t0");
        int done = 0;
        t0.Play(() => done++, times: 3);

        // 50 frames are 2.5 s: two whole passes and half of the third. The next 11 bring it to
        // 3.05 s, past the end of the last pass.
        stage.Frames(50, 0.05f);
        Assert.True(t0.Playing);
        Assert.Equal(50, fx.GetChild("box").X, 2); // half-way through the third pass
        stage.Frames(11, 0.05f);
        Assert.Equal(1, done);
        Assert.False(t0.Playing);
    }

    [Fact]
    public void Stop_leaves_the_end_state_and_skips_the_callback()
    {
        var (stage, fx) = TestPackage.OnStage("Fx", Files);
        var t0 = fx.GetTransition("t0");
        int done = 0;
        t0.Play(() => done++);
        stage.Frames(2, 0.05f);

        t0.Stop();
        // Two further seconds, twice the length of the timeline, give a late callback time to show
        // itself.
        stage.Frames(40, 0.05f);

        var box = fx.GetChild("box");
        Assert.False(t0.Playing);
        Assert.Equal(0, done);
        Assert.Equal(100, box.X);
        Assert.Equal(1, box.Alpha);
        Assert.True(box.Visible);
    }

    [Fact]
    public void Playing_again_while_playing_restarts_from_the_beginning()
    {
        var (stage, fx) = TestPackage.OnStage("Fx", Files);
        var t0 = fx.GetTransition("t0");
        t0.Play();
        stage.Frames(10, 0.05f);

        // Stop puts the box at its end state, so Play has to set it back to the start. Two frames
        // then give 0.1 s and x 10; a run that carried on from 0.5 s would give 60.
        t0.Stop();
        t0.Play();
        stage.Frames(2, 0.05f);

        Assert.Equal(10, fx.GetChild("box").X, 2);
    }

    [Fact]
    public void A_movie_clip_plays_once_then_rests_where_told_and_calls_its_end_event()
    {
        var (stage, fx) = TestPackage.OnStage("Fx", Files);
        var clip = fx.GetMovieClip("boom");
        int first = 0, second = 0;
        clip.OnPlayEnd.Add(() => first++);
        // Set replaces the first handler, so only the second counter may rise.
        clip.OnPlayEnd.Set(() => second++);

        // With these settings the clip shows pictures 0, 1 and 2 for 0.1 s each and then goes back
        // to rest on 0. After two frames it is on the last picture but still playing.
        clip.SetPlaySettings(0, -1, 1, 0);
        stage.Frames(2, 0.1f);
        Assert.Equal(2, clip.Frame);
        Assert.True(clip.Playing);
        stage.Frames(1, 0.1f);

        Assert.False(clip.Playing);
        Assert.Equal(0, clip.Frame);
        Assert.Equal((0, 1), (first, second));
    }

    /// <summary>
    /// The value at half time tells the curves apart: quad out gives 1 - 0.5 x 0.5 = 0.75, quint
    /// out 1 - 0.5 to the fifth = 0.96875, and back out is already past 1.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.5f)]
    [InlineData(EaseType.QuadOut, 0.75f)]
    [InlineData(EaseType.QuadIn, 0.25f)]
    [InlineData(EaseType.BackOut, 1.0876975f)]
    [InlineData(EaseType.QuintOut, 0.96875f)]
    public void Eases_start_at_zero_end_at_one_and_have_their_shape(EaseType ease, float atHalf)
    {
        Assert.Equal(0, Ease.Evaluate(ease, 0), 5);
        Assert.Equal(1, Ease.Evaluate(ease, 1), 5);
        Assert.Equal(atHalf, Ease.Evaluate(ease, 0.5f), 4);
    }

    // the curves at 0.1, 0.25, 0.4, 0.6, 0.75 and 0.9 of their time, as the standard easing formulas give them
    // (back out overshoots with the usual 1.70158)
    [Theory]
    [InlineData("linear", EaseType.Linear, new[] { 0.1f, 0.25f, 0.4f, 0.6f, 0.75f, 0.9f })]
    [InlineData("quadOut", EaseType.QuadOut, new[] { 0.19f, 0.4375f, 0.64f, 0.84f, 0.9375f, 0.99f })]
    [InlineData("quadIn", EaseType.QuadIn, new[] { 0.01f, 0.0625f, 0.16f, 0.36f, 0.5625f, 0.81f })]
    [InlineData("quadInOut", EaseType.QuadInOut, new[] { 0.02f, 0.125f, 0.32f, 0.68f, 0.875f, 0.98f })]
    [InlineData("backOut", EaseType.BackOut, new[] { 0.408828f, 0.81741f, 1.029028f, 1.099352f, 1.064137f, 1.014314f })]
    [InlineData("quintOut", EaseType.QuintOut, new[] { 0.40951f, 0.762695f, 0.92224f, 0.98976f, 0.999023f, 0.99999f })]
    [InlineData("sineInOut", EaseType.SineInOut, new[] { 0.024472f, 0.146447f, 0.345492f, 0.654508f, 0.853553f, 0.975528f })]
    public void Every_curve_of_the_package_follows_its_formula_all_the_way(string name, EaseType ease, float[] expected)
    {
        // The names are the ones a package writes in its ease attributes, so both the parsing and
        // the curve are checked.
        Assert.True(Ease.TryParse(name, out var parsed));
        Assert.Equal(ease, parsed);
        float[] at = { 0.1f, 0.25f, 0.4f, 0.6f, 0.75f, 0.9f };
        for (int i = 0; i < at.Length; i++) Assert.Equal(expected[i], Ease.Evaluate(ease, at[i]), 4);
    }

    [Theory]
    [InlineData(EaseType.Linear, 10f, 20f, 110f, 220f)]
    [InlineData(EaseType.QuadOut, 10f, 20f, 110f, 220f)]
    [InlineData(EaseType.BackOut, 10f, 20f, 110f, 220f)]
    [InlineData(EaseType.QuintOut, 10f, 20f, 110f, 220f)]
    // ends that from + (to - from) x 1 misses by a rounding error (a piece sent home from over the board)
    [InlineData(EaseType.QuadOut, 49.799995f, 678.9791f, 219.2f, 814.6f)]
    [InlineData(EaseType.QuadOut, 68f, 250f, 219.2f, 814.6f)]
    public void A_tween_lands_exactly_on_its_end_and_calls_back_once(EaseType ease, float x0, float y0, float x1, float y1)
    {
        var stage = new Stage();
        var o = new UIShape();
        stage.Root.AddChild(o);
        o.SetXY(x0, y0);
        int done = 0;

        o.TweenMove(new Vector2(x1, y1), 0.7f).SetEase(ease).OnComplete(() => done++);
        // One short frame shows that the object sets off from its start and does not jump to the
        // end. With the 70 that follow the time is 0.71 s, just past the 0.7 s of the tween.
        stage.Frames(1, 0.01f);
        Assert.NotEqual(new Vector2(x0, y0), o.XY);
        Assert.Equal(0, done);
        stage.Frames(70, 0.01f);

        // Compared without a tolerance: the last step has to set the end itself, not a sum that
        // comes close to it.
        Assert.Equal(new Vector2(x1, y1), o.XY);
        Assert.Equal(1, done);
        Assert.Equal(0, stage.ActiveTweenCount);
    }

    [Fact]
    public void Tweens_of_scale_alpha_and_relative_rotation_reach_their_ends()
    {
        var stage = new Stage();
        var o = new UIShape { Rotation = 30 };
        stage.Root.AddChild(o);

        o.TweenScale(new Vector2(1.5f, 1.5f), 0.2f);
        o.TweenFade(0, 0.2f).SetEase(EaseType.Linear);
        // The turn is relative and is not wrapped at 360: 30 + 1800 gives 1830. The three tweens
        // run side by side on one object, each on its own property.
        o.TweenRotateBy(1800, 1f).SetEase(EaseType.QuintOut);
        stage.Frames(61);

        Assert.Equal(new Vector2(1.5f, 1.5f), o.Scale);
        Assert.Equal(0, o.Alpha);
        Assert.Equal(1830, o.Rotation);
    }

    [Fact]
    public void A_spare_run_is_started_again_only_once_the_stage_has_dropped_it()
    {
        var stage = new Stage();
        var o = new UIShape();
        stage.Root.AddChild(o);
        int oldCallbacks = 0;

        var spare = o.TweenMove(new Vector2(100, 0), 0.1f).SetEase(EaseType.Linear).OnComplete(() => oldCallbacks++);
        spare.Kill();
        // killed, but still in the stage's list until the next frame: a new run
        var other = o.TweenMove(new Vector2(0, 50), 0.1f, spare);
        Assert.NotSame(spare, other);
        stage.Frames(10);
        // An x of 0 shows that the killed run moved nothing, although it was still listed when the
        // new one began.
        Assert.Equal(new Vector2(0, 50), o.XY);

        // dropped by the stage: it runs as a new tween, default ease, no callback of its old run
        var again = o.TweenFade(0.5f, 0.2f, spare);
        Assert.Same(spare, again);
        Assert.False(again.Killed || again.Completed);
        Assert.Equal(EaseType.QuadOut, again.Ease);
        stage.Frames(1, 0.1f);
        // Half of the 0.2 s has passed and quad out is at 0.75 there, so alpha is 1 - 0.5 x 0.75 =
        // 0.625. The linear ease of the old run would give 0.75.
        Assert.Equal(0.625f, o.Alpha, 3);
        Assert.Equal(new Vector2(0, 50), o.XY);
        stage.Frames(2, 0.1f);
        Assert.Equal(0.5f, o.Alpha);
        Assert.True(again.Completed);
        Assert.Equal(0, oldCallbacks);
        Assert.Equal(0, stage.ActiveTweenCount);
    }

    [Fact]
    public void A_progress_bar_reads_its_target_while_the_tween_runs()
    {
        var stage = new Stage();
        var bar = new UIProgressBar();
        var fill = new UIShape { Name = "bar" };
        fill.SetSize(200, 10);
        bar.AddChild(fill);
        stage.Root.AddChild(bar);
        bar.Value = 10;
        // The shape named "bar" is the fill, and its width of 200 stands for a full bar of 100: a
        // value of 10 gives 20.
        Assert.Equal(20, fill.Width, 3);

        bar.TweenValue(60, 1.5f);
        stage.Frames(10);

        // Value jumps to the target at once, while DisplayValue and the fill travel towards it.
        Assert.Equal(60, bar.Value);
        Assert.InRange(bar.DisplayValue, 10.5, 59.5);
        stage.Frames(90);
        Assert.Equal(60, bar.DisplayValue, 3);
        Assert.Equal(120, fill.Width, 3);

        // a value set outright wins over a tween still running
        bar.TweenValue(100, 1f);
        stage.Frames(5);
        bar.Value = 0;
        // Longer than the tween had left, so a run that was still alive would have moved the fill
        // away from 0.
        stage.Frames(90);
        Assert.Equal(0, bar.Value);
        Assert.Equal(0, fill.Width, 3);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var (stage, fx) = TestPackage.OnStage("Fx", Files);
        var t0 = fx.GetTransition("t0");
        var clip = fx.GetMovieClip("boom");
        // So many passes, and a turn of 100 s, keep both motions running through the measured
        // frames; an end among them would bring its own work into the count.
        t0.Play(null, 999);
        clip.SetPlaySettings();
        fx.GetChild("box").TweenRotateBy(1800, 100f);
        stage.Frames(150); // two whole passes, clip plays included: everything has run once

        // Counts the bytes of this thread alone, so work on other threads does not disturb it. The
        // second reading is taken before the assertions, which may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        stage.Frames(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(t0.Playing && stage.ActiveTweenCount == 1);
        Assert.True(clip.Frame > 0 || clip.Playing);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_headless_host_drives_the_stage_on_its_frame_time()
    {
        using var log = new EngineLog { ToStandardError = false };
        // Sets up a host with its own quiet log. The engine is shut down through a static call in
        // the finally block, so a failed assertion does not leave it running for later tests.
        var host = new HeadlessHost(log: log);
        try
        {
            var stage = new Stage();
            host.Add(new UIUpdater(stage));
            var o = new UIShape();
            stage.Root.AddChild(o);
            // A first step of no length, before the tween exists, so that the steps after it are
            // the only time the tween sees: 0.25 s of 0.5 s gives x 50, the next 0.25 s the end.
            host.Advance(0);

            o.TweenMoveX(100, 0.5f).SetEase(EaseType.Linear);
            host.Advance(0.25);
            Assert.Equal(50, o.X, 3);
            host.Advance(0.25);
            Assert.Equal(100, o.X);
        }
        finally
        {
            Tumblow.Platform.Engine.Engine.Shutdown();
        }
    }
}
