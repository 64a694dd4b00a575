/*
 * Runs timer events against a simulated clock and pins down when they are called, unlinked from
 * their chain and reused. Each test adds events through the game's timer manager or a pool, moves
 * the clock forward, then compares call counts, call times and chain length. Time passes only when
 * a test advances the host, so an event has to be added before the frames meant to reach it.
 * Several expectations depend on chain order, because unlinking an event ends that frame's walk.
 */
namespace Tumblow.Tests.Startup;

public sealed class TimeMgrTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the clock and the chain
    /// start fresh and no events leak between tests.
    /// </summary>
    private readonly GameHarness _game = new();

    private TimeMgr Timers => _game.Timers;

    /// <summary>
    /// Passes the whole span as a single frame, so a large value acts as a hitch; RunFor splits its
    /// span into many frames instead.
    /// </summary>
    private void Frame(double seconds) => _game.Host.Advance(seconds);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_one_shot_runs_once_at_the_first_frame_past_its_delay_and_is_unlinked_one_interval_later()
    {
        var calls = new List<(double Time, object? Param)>();
        // Later counts are compared with this one, so the test holds whatever the chain already
        // contains.
        int linkedBefore = Timers.LiveEventCount;
        Timers.AddIntervelEvent(0.5f, 1, p => calls.Add((Engine.RealtimeSinceStartup, p)), 7);
        double start = Engine.RealtimeSinceStartup;

        _game.Host.RunFor(0.49);
        Assert.Empty(calls);
        _game.Host.RunFor(0.05);
        Assert.Single(calls);
        Assert.Equal(7, calls[0].Param);
        Assert.InRange(calls[0].Time - start, 0.5, 0.5 + HeadlessHost.DefaultFrame);
        // The only call is spent, yet the event stays linked until its next due tick at about 1.0
        // s; the run below ends at about 1.04 s, just past it.
        Assert.Equal(linkedBefore + 1, Timers.LiveEventCount);

        _game.Host.RunFor(0.5);
        Assert.Single(calls);
        Assert.Equal(linkedBefore, Timers.LiveEventCount);
    }

    [Fact]
    public void A_pool_runs_a_finished_event_again_as_a_new_one_and_never_hands_out_one_still_linked()
    {
        var pool = new TimeEventPool();
        var calls = new List<(string Name, double Time)>();
        void Record(object? p) => calls.Add(((string)p!, Engine.RealtimeSinceStartup));

        var first = pool.AddIntervelEvent(0.5f, 1, Record, "a");
        _game.Host.RunFor(0.55);
        // "a" has run, but stays in its chain until its next due tick: it cannot be handed out yet
        Assert.True(first.Linked);
        var second = pool.AddIntervelEvent(0.5f, 1, Record, "b");
        Assert.NotSame(first, second);
        // This ends at about 1.15 s: "a" reached its unlinking tick at 1.0 s, while "b", added at
        // 0.55 s, was called near 1.05 s and stays linked until about 1.55 s. Only "a" is free for
        // the next request.
        _game.Host.RunFor(0.6);
        Assert.False(first.Linked);

        double start = Engine.RealtimeSinceStartup;
        var third = pool.AddIntervelEvent(0.25f, 2, Record, "c");
        Assert.Same(first, third);
        _game.Host.RunFor(1.0);

        Assert.Equal(new[] { "a", "b", "c", "c" }, calls.Select(c => c.Name));
        // its two calls are timed from the moment it was handed out again, and it counts them afresh
        Assert.InRange(calls[2].Time - start, 0.25, 0.25 + HeadlessHost.DefaultFrame);
        Assert.InRange(calls[3].Time - start, 0.5, 0.5 + HeadlessHost.DefaultFrame);
        Assert.Equal(2, pool.Count);
        // an event still in its chain is not run a second time alongside itself
        var running = pool.AddIntervelEvent(1f, 1, Record);
        Assert.Throws<InvalidOperationException>(() => Timers.AddIntervelEvent(running, 1f, 1, Record));
    }

    [Theory]
    // a hitch of less than four intervals is followed by the ticks it owes, one per frame
    [InlineData(1.2, new[] { 1, 2, 2 })]
    // a longer hitch drops the missed ticks: one call, and the cadence restarts from the late frame
    [InlineData(3.0, new[] { 1, 1, 1 })]
    public void A_late_frame_catches_up_or_drops_the_missed_ticks(double hitch, int[] callsAfterEachFrame)
    {
        int calls = 0;
        Timers.AddIntervelEvent(0.5f, -1, _ => calls++);

        // With 1.2 s, the ticks at 0.5 and 1.0 are both owed: one is paid now, one at 1.325 s, and
        // at 1.45 s the tick at 1.5 is not yet due. With 3.0 s, the next tick moves to 3.5 s,
        // beyond both short frames.
        Frame(hitch);
        var seen = new List<int> { calls };
        Frame(0.125);
        seen.Add(calls);
        Frame(0.125);
        seen.Add(calls);

        Assert.Equal(callsAfterEachFrame, seen);
    }

    [Fact]
    public void After_a_dropped_hitch_the_next_tick_comes_one_interval_after_the_late_frame()
    {
        var times = new List<double>();
        Timers.AddIntervelEvent(0.5f, -1, _ => times.Add(Engine.RealtimeSinceStartup));
        double start = Engine.RealtimeSinceStartup;

        Frame(3.0);
        // Six frames reach 3.75 s, which leaves room for the tick at 3.5 s but not for another at
        // 4.0 s.
        _game.Host.RunFor(0.75, 0.125);

        Assert.Equal(new[] { 3.0, 3.5 }, times.Select(t => Math.Round(t - start, 3)));
    }

    [Fact]
    public void A_stopped_event_stays_silent_until_recovered_and_then_waits_a_full_interval()
    {
        var times = new List<double>();
        TimeEvent? e = null;
        e = Timers.AddIntervelEvent(0.5f, -1, _ => times.Add(Engine.RealtimeSinceStartup));
        double start = Engine.RealtimeSinceStartup;

        e.Stop();
        _game.Host.RunFor(10, 0.125);
        Assert.Empty(times);

        // The interval counts from here, at 10.0 s, so the next call falls at 10.5 s and the ticks
        // that passed while stopped are not paid.
        e.Recovery();
        _game.Host.RunFor(0.375, 0.125);
        Assert.Empty(times);
        _game.Host.RunFor(0.125, 0.125);
        Assert.Equal(new[] { 10.5 }, times.Select(t => Math.Round(t - start, 3)));
    }

    [Fact]
    public void The_reusable_delay_stops_itself_and_runs_again_after_recovery()
    {
        int calls = 0;
        TimeEvent? delay = null;
        // The callback reads the variable this assignment fills, which works because adding an
        // event does not call it at once. The count of -1 keeps the event linked after its call,
        // so it can be recovered.
        delay = Timers.AddIntervelEvent(0.6f, -1, _ =>
        {
            delay!.Stop();
            calls++;
        });
        int linked = Timers.LiveEventCount;

        // Five intervals of 0.6 s fit into 3 s, so a single call shows that the stop made inside
        // the callback took effect.
        _game.Host.RunFor(3, 0.125);
        Assert.Equal(1, calls);

        delay.Recovery();
        _game.Host.RunFor(3, 0.125);
        Assert.Equal(2, calls);
        Assert.Equal(linked, Timers.LiveEventCount);
    }

    [Fact]
    public void The_event_behind_an_unlinked_counted_event_waits_one_frame()
    {
        int counted = 0, behind = 0;
        // This event must be added first: the test needs the endless one to sit behind it in the
        // chain.
        Timers.AddIntervelEvent(0.125f, 3, _ => counted++);
        Timers.AddIntervelEvent(0.125f, -1, _ => behind++);

        var seen = new List<(int Counted, int Behind)>();
        for (int i = 0; i < 5; i++)
        {
            Frame(0.125);
            seen.Add((counted, behind));
        }

        // frames 1-3 call both; frame 4 unlinks the counted event and ends the walk there;
        // frame 5 reaches the event behind again, which is then owed two ticks and pays one
        Assert.Equal(new[] { (1, 1), (2, 2), (3, 3), (3, 3), (3, 4) }, seen);
    }

    [Fact]
    public void A_destroyed_event_is_unlinked_at_its_next_tick_without_a_call()
    {
        int calls = 0;
        int linkedBefore = Timers.LiveEventCount;
        var e = Timers.AddIntervelEvent(0.25f, -1, _ => calls++);
        Frame(0.25);
        Assert.Equal(1, calls);

        // Unlinking is left to the next due tick, so the chain length is checked only after
        // another full interval.
        e.Destroy();
        Frame(0.25);
        Assert.Equal(1, calls);
        Assert.Equal(linkedBefore, Timers.LiveEventCount);
    }

    [Fact]
    public void The_sentinel_head_is_never_called_nor_removed()
    {
        var head = Assert.Single(Timers.mgr);
        var sentinel = Assert.IsType<TimeEvent>(head);
        Assert.Null(sentinel.back);

        Timers.AddIntervelEvent(0.125f, 1, _ => { });
        // Sixty frames of 500 s let the one-shot be called and unlinked, and give the head 30000 s
        // in which a wrong call or removal would show.
        _game.Host.RunFor(30000, 500);

        Assert.Same(sentinel, Assert.Single(Timers.mgr));
        Assert.Null(sentinel.next);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_events_behind_it_still_run()
    {
        int behind = 0;
        _game.ExpectError("broken callback");
        Timers.AddIntervelEvent(0.25f, 1, _ => throw new InvalidOperationException("broken callback"));
        // Added second, so the walk reaches it only after the throwing callback; an exception that
        // escaped would leave its count at 0.
        Timers.AddIntervelEvent(0.25f, 1, _ => behind++);

        Frame(0.25);

        Assert.Equal(1, behind);
        Assert.Contains(_game.LoggedErrors, l => l.Contains("broken callback"));
    }

    [Fact]
    public void Events_added_by_a_callback_join_the_chain_and_are_not_due_in_the_same_frame()
    {
        var order = new List<string>();
        Timers.AddIntervelEvent(0.25f, 1, _ =>
        {
            order.Add("first");
            // Added during the walk at 0.25 s, so it is due at 0.5 s; the walk ends early in that
            // frame, and the call comes at 0.75 s.
            Timers.AddIntervelEvent(0.25f, 1, _ => order.Add("second"));
        });

        Frame(0.25);
        Assert.Equal(new[] { "first" }, order);
        // the first event is unlinked in this frame, which ends the walk before the second is reached
        Frame(0.25);
        Assert.Equal(new[] { "first" }, order);
        Frame(0.25);
        Assert.Equal(new[] { "first", "second" }, order);
    }

    [Fact]
    public void Frame_ticks_still_fire_every_frame_after_days_of_running()
    {
        // three days in, single-precision milliseconds could no longer tell 16 ms apart
        _game.Host.Advance(3 * 86400);
        int calls = 0;
        // Added after the three-day jump, so it owes no ticks for it.
        Timers.AddIntervelEvent(0.016f, -1, _ => calls++);

        _game.Host.RunFor(1.0);

        // About 62 intervals of 16 ms fit into one second, but an event is called at most once per
        // frame, so the number of frames sets the result.
        Assert.Equal(60, calls);
    }
}
