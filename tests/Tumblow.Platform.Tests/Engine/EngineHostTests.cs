/*
 * Drives the headless host frame by frame with small components that write each call they receive
 * into a list, so that order can be compared as text. A counting preference store shows when a
 * frame commits, and an audio output that throws shows how the host copes with failure. Faults are
 * read from a log owned by the test class. Every test starts its own host, and Dispose shuts the
 * shared engine down after it.
 */
using Tumblow.Platform.Audio;

namespace Tumblow.Platform.Tests.Engine;

public sealed class EngineHostTests : IDisposable
{
    /// <summary>
    /// The names go into a list shared by several recorders, which makes the order between
    /// components visible as well as the order within one.
    /// </summary>
    private sealed class Recorder(List<string> log, string name, bool throwInUpdate = false) : SceneComponent
    {
        public override void Start() => log.Add(name + ".Start");

        public override void Update()
        {
            // The entry is written before the throw, so a failing update still leaves its trace.
            log.Add(name + ".Update");
            if (throwInUpdate) throw new InvalidOperationException(name + " failed");
        }

        public override void LateUpdate() => log.Add(name + ".LateUpdate");
    }

    /// <summary>
    /// Keeps preferences in memory and counts commits, which tells a test how many frames have
    /// finished their step.
    /// </summary>
    private sealed class CountingStore : MemoryPrefStore
    {
        public int Commits;

        public override void Commit() => Commits++;
    }

    /// <summary>A sound card that fails at every frame.</summary>
    private sealed class FailingOutput : IAudioOutput
    {
        public int Updates;

        public AudioClip? Music => null;

        public float MusicVolume { get; set; }

        public float MusicTime => 0;

        public bool PlaysSamples => false;

        public int Play(AudioClip clip, float volume) => 0;

        public void StopEffect(int handle) { }

        public bool IsPlaying(int handle) => false;

        public void PlayMusic(AudioClip clip, float volume, bool repeat) { }

        public void StopMusic() { }

        public void Update()
        {
            Updates++;
            // Updates is raised first, so the count includes the calls that fail.
            throw new InvalidOperationException("the stream cannot be fed");
        }

        public void Dispose() { }
    }

    private readonly EngineLog _log = new() { ToStandardError = false };

    public void Dispose() => Platform.Engine.Engine.Shutdown();

    [Fact]
    public void A_frame_runs_first_frames_then_updates_then_late_updates_then_commits_once()
    {
        var store = new CountingStore();
        var host = new HeadlessHost(store, log: _log);
        var calls = new List<string>();
        host.Add(new Recorder(calls, "a"));
        host.Add(new Recorder(calls, "b"));

        host.Advance();
        host.Advance();

        // Each phase runs through all components in the order they were added before the next
        // phase begins. Start appears in the first frame only.
        Assert.Equal(new[]
        {
            "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
            "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, calls);
        Assert.Equal(2, store.Commits);
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_the_frame_goes_on()
    {
        var host = new HeadlessHost(log: _log);
        var calls = new List<string>();
        host.Add(new Recorder(calls, "broken", throwInUpdate: true));
        host.Add(new Recorder(calls, "next"));

        host.Advance();

        // The component after the broken one must still get both its calls in the same frame.
        Assert.Contains("next.Update", calls);
        Assert.Contains("next.LateUpdate", calls);
        Assert.Equal(1, _log.ErrorCount);
        Assert.Contains(_log.Recent, l => l.Text.Contains("broken failed"));
    }

    /// <summary>Asks, in its update, for a call once the frame is drawn.</summary>
    private sealed class FrameEndAsker(List<string> log, Action? alsoAfter = null) : SceneComponent
    {
        public override void Update()
        {
            log.Add("Update");
            // The frame count is still 0 during the first update, so the request is made once and
            // the second frame adds nothing.
            if (Host!.FrameCount != 0) return;
            // The text is built when the call runs, not when it is asked for, so it shows the
            // counts of that moment. The cast requires a host created with a CountingStore.
            Host.AfterFrameDrawn(() => log.Add("after frame " + Host!.FrameCount + ", commits " + ((CountingStore)Platform.Engine.Engine.Prefs).Commits));
            if (alsoAfter != null) Host.AfterFrameDrawn(alsoAfter);
        }

        public override void LateUpdate() => log.Add("LateUpdate");
    }

    [Fact]
    public void A_call_for_after_the_frame_runs_once_after_the_whole_step_and_its_commit_and_before_the_next_step()
    {
        var store = new CountingStore();
        var host = new HeadlessHost(store, log: _log);
        var calls = new List<string>();
        host.Add(new FrameEndAsker(calls));

        host.Advance();
        host.Advance();

        // Frame 1 and commits 1 in the text mean that the step was counted and committed before
        // the call ran, and its place in the list puts it ahead of the second update.
        Assert.Equal(["Update", "LateUpdate", "after frame 1, commits 1", "Update", "LateUpdate"], calls);
    }

    [Fact]
    public void A_call_asked_for_by_one_after_the_frame_waits_for_the_next_frame_and_one_that_throws_stops_no_other()
    {
        var store = new CountingStore();
        var host = new HeadlessHost(store, log: _log);
        var calls = new List<string>();
        host.Add(new FrameEndAsker(calls, () =>
        {
            // This request is made while the calls of frame 1 are being run, so it must wait for
            // frame 2 instead of joining them. It comes before the throw, which would otherwise
            // prevent it.
            host.AfterFrameDrawn(() => calls.Add("asked after frame 1, ran after frame " + host.FrameCount));
            throw new InvalidOperationException("a call after the frame failed");
        }));
        // between steps: after the next frame
        host.AfterFrameDrawn(() => calls.Add("asked between steps"));

        host.Advance();
        // Calls run in the order they were asked for: the one from between the steps was
        // registered before the frame began, so it precedes the one from the update.
        Assert.Equal(["Update", "LateUpdate", "asked between steps", "after frame 1, commits 1"], calls);
        Assert.Equal(1, _log.ErrorCount);
        Assert.Contains(_log.Recent, l => l.Text.Contains("a call after the frame failed"));

        host.Advance();
        Assert.Equal("asked after frame 1, ran after frame 2", calls[^1]);
    }

    [Fact]
    public void Run_until_stops_when_the_condition_holds_or_the_time_runs_out()
    {
        var host = new HeadlessHost(log: _log);
        Assert.True(host.RunUntil(() => host.Clock.RealtimeSinceStartup >= 1.0, maxSeconds: 5));
        // The condition is met on a frame boundary, so the clock may pass the second by up to one
        // default frame.
        Assert.InRange(host.Clock.RealtimeSinceStartup, 1.0, 1.0 + HeadlessHost.DefaultFrame);
        // A condition that never holds ends the run at the time limit, and the result is false.
        Assert.False(host.RunUntil(() => false, maxSeconds: 0.5));
    }

    private sealed class SelfRemover(List<string> log) : SceneComponent
    {
        public override void OnEnable() => log.Add("enable");

        public override void OnDisable() => log.Add("disable");

        public override void Update()
        {
            log.Add("update");
            // Removal takes effect within the frame: neither LateUpdate nor OnDisable is called
            // afterwards, so the list ends at the update.
            RemoveSelf();
        }

        public override void LateUpdate() => log.Add("late");
    }

    [Fact]
    public void A_component_removed_in_its_update_gets_no_further_call_and_a_disabled_one_waits()
    {
        var host = new HeadlessHost(log: _log);
        var calls = new List<string>();
        // It is disabled before it is added, so it is listed among the components but gets no
        // call, not even Start.
        var waiting = new Recorder(calls, "w") { Enabled = false };
        host.Add(new SelfRemover(calls));
        host.Add(waiting);

        host.Advance();
        host.Advance();
        Assert.Equal(new[] { "enable", "update" }, calls);
        Assert.Equal(new SceneComponent[] { waiting }, host.Components);

        calls.Clear();
        // Start was held back, not skipped: it comes in the first frame in which the component is
        // enabled.
        waiting.Enabled = true;
        host.Advance();
        Assert.Equal(new[] { "w.Start", "w.Update", "w.LateUpdate" }, calls);
    }

    [Fact]
    public void A_sound_card_that_fails_at_every_frame_is_one_error_and_the_frames_go_on()
    {
        var store = new CountingStore();
        var host = new HeadlessHost(store, log: _log);
        var output = new FailingOutput();
        // This replaces the recording output that the host installed.
        SoundSystem.Install(output);
        try
        {
            for (int i = 0; i < 10; i++) host.Advance();
            // The output is still called in every frame after its first failure, and the commits
            // keep pace.
            Assert.Equal(10, output.Updates);
            Assert.Equal(10, store.Commits);
            // Ten failures leave one error in the log, so a broken device does not flood it.
            var error = Assert.Single(_log.Recent, l => l.Level == LogLevel.Error);
            Assert.Contains("the stream cannot be fed", error.Text, StringComparison.Ordinal);
        }
        finally
        {
            // The host's own output goes back in even if an assertion fails, so the failing one
            // does not stay installed.
            SoundSystem.Install(host.Sounds);
        }
    }
}
