using Tumblow.Platform.Ads;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.StandIns;

public sealed class AdvertStandInTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so clicks and keys counted in
    /// one case are not seen by the next.
    /// </summary>
    private readonly StandInFixture _f = new();

    public void Dispose() => _f.Dispose();

    private AdvertStandIn Ads(AdSettings? settings = null)
    {
        var ads = _f.Add(new AdvertStandIn(_f.Stage, settings));
        ads.Initialize();
        return ads;
    }

    private sealed class Closes
    {
        /// <summary>
        /// The frame number is taken as the callback runs, so a test can check when an answer came
        /// as well as what it said.
        /// </summary>
        public readonly List<(AdFormat Format, bool Completed, long Frame)> Calls = new();

        public void On(AdFormat format, bool completed) =>
            Calls.Add((format, completed, Platform.Engine.Engine.Host!.FrameCount));
    }

    /// <summary>
    /// An option value, and the full listing it should produce. Entries apply from left to right
    /// over formats that start out ready, so "rewarded-interstitial=never,all=ready" ends with all
    /// five ready. The third row also shows that a blank after the comma and a capital letter are
    /// accepted.
    /// </summary>
    public static TheoryData<string, string> ReadinessValues => new()
    {
        { "video=ready,interstitial=never", "app-open=ready,interstitial=never,video=ready,rewarded-interstitial=ready,rectangle=ready" },
        { "all=delay:8", "app-open=delay:8,interstitial=delay:8,video=delay:8,rewarded-interstitial=delay:8,rectangle=delay:8" },
        { "all=never, Video=delay:0.5", "app-open=never,interstitial=never,video=delay:0.5,rewarded-interstitial=never,rectangle=never" },
        { "rewarded-interstitial=never,all=ready", "app-open=ready,interstitial=ready,video=ready,rewarded-interstitial=ready,rectangle=ready" },
        { "app-open=never,rectangle=delay:0", "app-open=never,interstitial=ready,video=ready,rewarded-interstitial=ready,rectangle=delay:0" },
    };

    [Theory]
    [MemberData(nameof(ReadinessValues))]
    public void Readiness_is_read_per_format_and_later_entries_win(string value, string expected) =>
        Assert.Equal(expected, new AdSettings().WithReadiness(value).DescribeReadiness());

    [Theory]
    [InlineData("")]
    [InlineData("video")]
    [InlineData("video=")]
    [InlineData("video=sometimes")]
    [InlineData("movie=ready")]
    [InlineData("all=delay:-1")]
    [InlineData("all=delay:soon")]
    [InlineData("video=ready,,interstitial=never")]
    public void A_malformed_readiness_names_the_option_and_what_it_accepts(string value)
    {
        var e = Assert.Throws<ArgumentException>(() => new AdSettings().WithReadiness(value));
        // Whatever was wrong, from an unknown format to an empty entry between two commas, the
        // message has to start with the option and list what it takes.
        Assert.StartsWith("--ads:", e.Message, StringComparison.Ordinal);
        Assert.Contains("rewarded-interstitial", e.Message, StringComparison.Ordinal);
        Assert.Contains("delay:S", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// NaN is a number to the parser and compares false with any bound, so it can slip past a plain
    /// range check. 4000 stands for lengths that are too long.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    [InlineData("five")]
    [InlineData("NaN")]
    [InlineData("4000")]
    public void A_wrong_advert_length_is_refused(string value)
    {
        var e = Assert.Throws<ArgumentException>(() => AdSettings.ParseSeconds(value));
        Assert.StartsWith("--ad-seconds:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_advert_length_and_the_auto_modes_are_read()
    {
        Assert.Equal(1.5, AdSettings.ParseSeconds("1.5"));
        Assert.Equal(AdAuto.Watch, AdSettings.ParseAuto("watch"));
        Assert.Equal(AdAuto.Early, AdSettings.ParseAuto("early"));
        var e = Assert.Throws<ArgumentException>(() => AdSettings.ParseAuto("skip"));
        Assert.Contains("--ad-auto: 'skip'", e.Message, StringComparison.Ordinal);
        Assert.Contains("watch", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_loading_format_is_ready_its_delay_after_start_up_and_again_that_long_after_each_close()
    {
        var ads = Ads(new AdSettings { Seconds = 2 }.WithReadiness("all=ready,video=delay:8"));
        // The delay runs from initialisation: 7.9 seconds is just short of 8, and the 0.2 that
        // follows passes it.
        _f.Host.RunFor(7.9);
        Assert.False(ads.IsReady(AdFormat.RewardedVideo));
        Assert.True(ads.IsReady(AdFormat.Interstitial));
        Assert.False(ads.Show(AdFormat.RewardedVideo, null));
        // A refused Show must leave no panel behind.
        Assert.Null(_f.Panel("standInAdvert"));

        _f.Host.RunFor(0.2);
        Assert.True(ads.Show(AdFormat.RewardedVideo, null));
        // while an advert is up nothing else is ready
        Assert.False(ads.IsReady(AdFormat.Interstitial));
        Assert.False(ads.Show(AdFormat.Interstitial, null));
        _f.Host.RunFor(3);
        ads.CloseNow(completed: true);
        // The wait starts over from the close, not from the advert's own end: this one lasts 2
        // seconds but is closed after 3, and the next is due 8 seconds after that.
        double closedAt = _f.Host.Clock.RealtimeSinceStartup;

        Assert.True(ads.IsReady(AdFormat.Interstitial));
        _f.Host.RunUntil(() => ads.IsReady(AdFormat.RewardedVideo), maxSeconds: 20);
        // Readiness is only looked at between frames, so the moment is compared with a small
        // tolerance.
        Assert.Equal(closedAt + 8, _f.Host.Clock.RealtimeSinceStartup, 0.02);
    }

    [Fact]
    public void Nothing_is_ready_before_initialisation_nor_ever_for_a_format_that_never_is()
    {
        // Built by hand, since Ads would initialise it before the first checks.
        var ads = _f.Add(new AdvertStandIn(_f.Stage, new AdSettings().WithReadiness("interstitial=never")));
        _f.Frames(3);
        Assert.False(ads.IsReady(AdFormat.RewardedVideo));
        Assert.False(ads.Show(AdFormat.RewardedVideo, null));
        ads.Initialize();
        Assert.True(ads.IsReady(AdFormat.RewardedVideo));
        _f.Host.RunFor(60);
        Assert.False(ads.IsReady(AdFormat.Interstitial));
        Assert.False(ads.Show(AdFormat.Interstitial, null));
        // Refused requests are not entered in the list of adverts shown.
        Assert.Empty(ads.Shown);
    }

    /// <summary>
    /// The ways out of an advert: its button or Escape, before or after its length has run, an
    /// automatic mode, or CloseNow called from code with either answer.
    /// </summary>
    public enum Ending
    {
        ButtonBeforeEnd,
        EscapeBeforeEnd,
        ButtonAfterEnd,
        EscapeAfterEnd,
        AutoWatch,
        AutoEarly,
        HookCompleted,
        HookNotCompleted,
    }

    /// <summary>
    /// For the two rewarded formats the answer depends on the ending, so they get all eight. The
    /// other two formats get just the four endings that count as not completed for a rewarded one,
    /// since those are where the formats differ. That makes 24 cases.
    /// </summary>
    public static TheoryData<AdFormat, Ending, bool> Endings
    {
        get
        {
            var data = new TheoryData<AdFormat, Ending, bool>();
            foreach (var format in new[] { AdFormat.RewardedVideo, AdFormat.RewardedInterstitial })
            {
                data.Add(format, Ending.ButtonBeforeEnd, false);
                data.Add(format, Ending.EscapeBeforeEnd, false);
                data.Add(format, Ending.ButtonAfterEnd, true);
                data.Add(format, Ending.EscapeAfterEnd, true);
                data.Add(format, Ending.AutoWatch, true);
                data.Add(format, Ending.AutoEarly, false);
                data.Add(format, Ending.HookCompleted, true);
                data.Add(format, Ending.HookNotCompleted, false);
            }
            // an interstitial or app-open advert counts as completed however it closes
            foreach (var format in new[] { AdFormat.Interstitial, AdFormat.AppOpen })
            {
                data.Add(format, Ending.ButtonBeforeEnd, true);
                data.Add(format, Ending.EscapeBeforeEnd, true);
                data.Add(format, Ending.AutoEarly, true);
                data.Add(format, Ending.HookNotCompleted, true);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void How_an_advert_ends_decides_whether_it_was_completed(AdFormat format, Ending ending, bool completed)
    {
        var auto = ending switch
        {
            Ending.AutoWatch => AdAuto.Watch,
            Ending.AutoEarly => AdAuto.Early,
            _ => AdAuto.Off,
        };
        var ads = Ads(new AdSettings { Seconds = 3, Auto = auto });
        var closes = new Closes();
        Assert.True(ads.Show(format, closes.On));
        var panel = _f.Panel("standInAdvert");
        Assert.NotNull(panel);
        _f.Frame();

        // The advert lasts 3 seconds, so 3.1 is past its end and 1 is well before it.
        if (ending is Ending.ButtonAfterEnd or Ending.EscapeAfterEnd) _f.Host.RunFor(3.1);
        else _f.Host.RunFor(1);
        // AutoEarly has no case because the advert has already closed itself in the frames run
        // above. AutoWatch needs 2.5 seconds more, 3.5 in all, to get past its end.
        switch (ending)
        {
            case Ending.ButtonBeforeEnd or Ending.ButtonAfterEnd:
                _f.Click(panel!.GetChild("closeBtn"));
                break;
            case Ending.EscapeBeforeEnd or Ending.EscapeAfterEnd:
                _f.Key(UIKey.Escape);
                break;
            case Ending.AutoWatch:
                _f.Host.RunFor(2.5);
                break;
            case Ending.HookCompleted:
                ads.CloseNow(completed: true);
                break;
            case Ending.HookNotCompleted:
                ads.CloseNow(completed: false);
                break;
        }
        // The callback arrives in a frame step after the close. The list is then compared whole,
        // so a second answer within these frames would fail too.
        _f.Frames(2);

        Assert.Null(ads.Showing);
        Assert.Null(_f.Panel("standInAdvert"));
        Assert.Equal(new[] { (format, completed) }, closes.Calls.Select(c => (c.Format, c.Completed)));
        // the advert took every press and key meant for the game
        Assert.Equal(0, _f.GameClicks);
        Assert.Empty(_f.GameKeys);
    }

    [Fact]
    public void An_advert_early_in_auto_mode_closes_in_the_next_frame_step_and_one_watched_at_its_end()
    {
        var early = Ads(new AdSettings { Seconds = 5, Auto = AdAuto.Early });
        var closes = new Closes();
        early.Show(AdFormat.RewardedVideo, closes.On);
        long shown = _f.Host.FrameCount;
        _f.Frame();
        Assert.Null(early.Showing);
        _f.Frame();
        // The answer has to carry the frame number right after the one in which the advert was
        // shown, and there must be no other.
        Assert.Equal(new[] { (AdFormat.RewardedVideo, false, shown + 1) }, closes.Calls);
        _f.Host.Remove(early);

        var watch = Ads(new AdSettings { Seconds = 5, Auto = AdAuto.Watch });
        double start = _f.Host.Clock.RealtimeSinceStartup;
        watch.Show(AdFormat.RewardedInterstitial, closes.On);
        // Nothing here closes the advert, so it has to go by itself once its 5 seconds are over.
        _f.Host.RunUntil(() => watch.Showing == null, maxSeconds: 10);
        Assert.Equal(start + 5, _f.Host.Clock.RealtimeSinceStartup, 0.02);
    }

    [Fact]
    public void The_close_callback_comes_in_the_frame_step_after_the_click_never_inside_it()
    {
        var ads = Ads();
        var closes = new Closes();
        ads.Show(AdFormat.RewardedVideo, closes.On);
        _f.Frame();
        var close = _f.Panel("standInAdvert")!.GetChild("closeBtn");

        long clickFrame = _f.Host.FrameCount;
        _f.Click(close);
        // The advert is already gone while its answer is still outstanding, so no callback runs
        // within the click itself.
        Assert.Null(ads.Showing);
        Assert.Empty(closes.Calls);
        _f.Frame();
        Assert.Equal(new[] { (AdFormat.RewardedVideo, false, clickFrame + 1) }, closes.Calls);

        // the hook closes at once too, and the answer still waits for a frame step
        ads.Show(AdFormat.Interstitial, closes.On);
        ads.CloseNow(completed: true);
        Assert.Single(closes.Calls);
        // More frames than the answer needs, so an answer given twice would show in the count.
        _f.Frames(3);
        Assert.Equal(2, closes.Calls.Count);
    }

    [Fact]
    public void With_duplicate_closes_every_close_is_told_twice_one_frame_step_apart()
    {
        var ads = Ads(new AdSettings { DuplicateClose = true });
        var closes = new Closes();
        ads.Show(AdFormat.RewardedVideo, closes.On);
        _f.Host.RunFor(5.1);
        ads.CloseNow(completed: true);
        // Leaves room for a third answer, so a count of two means exactly two.
        _f.Frames(4);

        Assert.Equal(2, closes.Calls.Count);
        Assert.All(closes.Calls, c => Assert.True(c.Completed));
        Assert.Equal(closes.Calls[0].Frame + 1, closes.Calls[1].Frame);
    }

    [Fact]
    public void The_overlay_counts_the_seconds_down_and_says_when_the_advert_has_ended()
    {
        // Labels passed in by the test, so finding them on the panel proves the overlay takes its
        // wording from AdLabels.
        var labels = new AdLabels { RewardedVideo = "فيديو بمكافأة", SecondsLeft = "ثوانٍ متبقية", Finished = "انتهى" };
        var ads = _f.Add(new AdvertStandIn(_f.Stage, new AdSettings { Seconds = 5 }, labels));
        ads.Initialize();
        ads.Show(AdFormat.RewardedVideo, null);
        Assert.Equal("5", _f.Text("standInAdvert", "countdown"));
        Assert.Equal("فيديو بمكافأة", _f.Text("standInAdvert", "format"));

        _f.Host.RunFor(2.5);
        // Half of the 5 seconds has gone, and the 2.5 left read as 3: the part of a second is
        // rounded up.
        Assert.Equal("3", _f.Text("standInAdvert", "countdown"));
        Assert.Equal("ثوانٍ متبقية", _f.Text("standInAdvert", "status"));
        Assert.False(ads.Finished);

        _f.Host.RunFor(2.6);
        // 5.1 seconds have now passed in all; the count stops at 0 and does not go negative.
        Assert.Equal("0", _f.Text("standInAdvert", "countdown"));
        Assert.Equal("انتهى", _f.Text("standInAdvert", "status"));
        Assert.True(ads.Finished);
        // it stays up until it is closed
        _f.Host.RunFor(10);
        Assert.Equal(AdFormat.RewardedVideo, ads.Showing);
    }

    [Fact]
    public void Minimising_and_restoring_are_told_as_background_and_foreground_in_a_later_frame_step()
    {
        var ads = Ads();
        var states = new List<(AppState, long)>();
        ads.AppStateChanged += s => states.Add((s, _f.Host.FrameCount));
        _f.Frame();

        _f.Host.ChangeAppState(AppState.Background);
        // The change is made outside a frame step, so it is only noted here and the event is
        // raised once frames run.
        Assert.Empty(states);
        _f.Frames(2);
        // The app is in the background already, so this repeat raises nothing: three changes lead
        // to two events.
        _f.Host.ChangeAppState(AppState.Background);
        _f.Host.ChangeAppState(AppState.Foreground);
        _f.Frames(2);

        Assert.Equal(new[] { AppState.Background, AppState.Foreground }, states.Select(s => s.Item1));
        Assert.All(states, s => Assert.True(s.Item2 > 0));
        Assert.Contains(_f.Lines(LogLevel.Info), l => l.Contains("background", StringComparison.Ordinal));
    }

    [Fact]
    public void The_medium_rectangle_is_a_300_by_250_placeholder_at_the_top_that_leaves_the_rest_to_the_game()
    {
        var ads = Ads();
        Assert.True(ads.ShowMediumRectangle());
        var box = _f.Panel("standInRectangle")!;
        Assert.Equal((300f, 250f), (box.Width, box.Height));
        // The place that centres a width of 300 in 640: (640 - 300) / 2 = 170.
        Assert.Equal(170, box.X);
        Assert.True(box.Y < 50);

        // The click on the box stays with the box, while the one at 700, far below it, reaches the
        // game; hence one game click out of two. Keys go to the game as well, unlike under a full
        // advert.
        _f.Click(box);
        _f.ClickAt(new(320, 700));
        _f.Key(UIKey.Space);
        Assert.Equal(1, _f.GameClicks);
        Assert.Equal(new[] { UIKey.Space }, _f.GameKeys);

        ads.HideMediumRectangle();
        Assert.False(ads.RectangleShowing);
        Assert.Null(_f.Panel("standInRectangle"));
    }

    [Fact]
    public void The_consent_form_takes_the_input_stores_nothing_and_tells_its_close_a_frame_step_later()
    {
        var f = _f;
        // The cast relies on the preferences being held in memory during the tests, which is what
        // lets their content be copied and compared.
        var store = (MemoryPrefStore)Platform.Engine.Engine.Prefs;
        // Gives the store something to lose, so the comparison at the end would notice a cleared
        // store as well as an added entry.
        store.SetInt("kept", 7);
        var ads = f.Add(new AdvertStandIn(f.Stage));
        ads.Initialize();
        var before = store.Snapshot();
        int closed = 0;

        ads.ShowConsentForm(() => closed++);
        // A press away from the close button neither closes the form nor reaches the game, as the
        // click count at the end confirms.
        f.ClickAt(new(20, 20));
        Assert.True(ads.ConsentShowing);
        f.Click(f.Panel("standInConsent")!.GetChild("closeBtn"));
        Assert.False(ads.ConsentShowing);
        Assert.Equal(0, closed);
        f.Frame();
        Assert.Equal(1, closed);

        ads.ShowConsentForm(() => closed++);
        f.Key(UIKey.Escape);
        f.Frame();
        Assert.Equal(2, closed);
        Assert.Equal(0, f.GameClicks);
        Assert.Empty(f.GameKeys);
        Assert.Equal(before, store.Snapshot());
    }

    [Fact]
    public void A_full_window_advert_hides_the_root_beneath_it_and_the_lighter_panels_do_not()
    {
        var ads = Ads();
        Assert.False(_f.Stage.RootHidden);

        ads.ShowConsentForm(null);
        Assert.False(_f.Stage.RootHidden);
        // The form is closed first, so the rectangle is judged on its own.
        ads.CloseConsentNow();
        ads.ShowMediumRectangle();
        Assert.False(_f.Stage.RootHidden);
        ads.HideMediumRectangle();

        ads.Show(AdFormat.RewardedVideo, null);
        // No frame is run in this test, so the root has to be hidden within Show and shown again
        // within CloseNow.
        Assert.True(_f.Stage.RootHidden);
        ads.CloseNow(completed: false);
        Assert.False(_f.Stage.RootHidden);
    }
}
