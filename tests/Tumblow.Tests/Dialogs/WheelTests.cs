using System.Numerics;
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Dialogs;

/// <summary>The lucky wheel played through the pointer: a spin from its start to its stop and payment, the
/// pointer's knocks, the close, the advert's spin and the segment that comes under the pointer.</summary>
public sealed class WheelTests
{
    /// <summary>The gold written on segment i of the wheel's picture, anticlockwise from the top.</summary>
    private static readonly int[] Painted = { 75, 85, 95, 85, 75, 60, 75, 115, 80, 70 };

    private static readonly Dictionary<int, int> Seeds = new();

    /// <summary>A seed whose first draw from 0 to 9999 is <paramref name="r"/>.</summary>
    internal static int SeedFor(int r)
    {
        if (Seeds.TryGetValue(r, out int known)) return known;
        for (int seed = 0; ; seed++)
        {
            if (new EngineRandom(seed).Range(0, 10000) != r) continue;
            Seeds[r] = seed;
            return seed;
        }
    }

    private static AlertMgr A => AlertMgr.inst;

    private static UIButton Close => A.turnCloseBtn!;

    /// <summary>The wheel opened, on a day with <paramref name="giftsToday"/> gifts already opened (the one this
    /// wheel pays is counted when its gift is opened).</summary>
    /// <remarks>The adverts: every format ready but the interstitial, so that the 5x button shows a rewarded
    /// advert, which can be watched to its end or closed early.</remarks>
    private static GameBootHarness OpenWheel(int giftsToday = 3, int gold = 0, string ads = "interstitial=never")
    {
        var game = ShopPanelTests.Boot(["--ads", ads], ("todayOnlineGiftTime", giftsToday), ("TotalGold", gold), ("allGiftGetNum", 10));
        A.ShowTurnTablePanel();
        Assert.Equal(AlertMgr.PageTurnTable, A.ShownPage);
        game.RunFor(0.4);
        return game;
    }

    /// <summary>A click on <paramref name="button"/> whose handler's first draw is <paramref name="r"/>.</summary>
    private static void ClickDrawing(GameBootHarness game, UIObject button, int r)
    {
        var at = GameBootHarness.CentreOf(button);
        game.Stage.Input.Press(at.X, at.Y);
        game.Frame();
        Engine.Random.InitState(SeedFor(r));
        game.Stage.Input.Release(at.X, at.Y);
        game.Frame();
    }

    /// <summary>Frames until the spin has stopped; the ticks it took.</summary>
    private static int RunToStop(GameBootHarness game)
    {
        Assert.True(game.Host.RunUntil(() => !A.truning, 20), "the wheel stopped");
        return A.turnTick;
    }

    private static int Knocks(GameBootHarness game) => game.Sounds.Count("seven_boom");

    /// <summary>Presses 5x and closes the rewarded advert it shows, watched to its end or early; its outcome
    /// reaches the reward dispatch in that frame, which starts the spin half a second later.</summary>
    private static void AskFor5x(GameBootHarness game, bool watched)
    {
        game.Click(A.adStartBtn!);
        Assert.NotNull(game.Ads.Showing);
        game.CloseAdvert(watched);
    }

    /// <summary>Starts a spin whose draw is <paramref name="r"/>: with "1x" its button; with "5x watched" or
    /// "5x closed early" the 5x button, its advert ending so, and the reward dispatch half a second later.</summary>
    private static void Spin(GameBootHarness game, int r, string how)
    {
        if (how == "1x")
        {
            ClickDrawing(game, A.startBtn!, r);
            return;
        }
        AskFor5x(game, how == "5x watched");
        Assert.False(A.truning);
        Engine.Random.InitState(SeedFor(r));
        Assert.True(game.Host.RunUntil(() => A.truning, 1), "the advert's outcome started the spin");
    }

    [Theory]
    [InlineData(0, "1x", 3600f, 75)]
    [InlineData(0, "5x watched", 3600f, 375)]
    [InlineData(0, "5x closed early", 3600f, 150)]
    [InlineData(9997, "1x", 3852f, 115)]
    [InlineData(4213, "1x", 3708f, 85)]
    public void A_spin_runs_ten_turns_to_its_segment_and_pays_1_2_s_after_the_stop(int r, string how, float end, int pay)
    {
        using var game = OpenWheel(gold: 40);
        Spin(game, r, how);
        Assert.Equal(end, A.endRotation);
        Assert.Equal(pay, A.turnEndGold);
        Assert.True(A.truning);
        Assert.False(A.startBtn!.Enabled);
        Assert.False(A.adStartBtn!.Enabled);
        Assert.False(Close.Visible);

        int ticks = RunToStop(game);
        float stop = A.turnTable!.Rotation;
        Assert.InRange(stop, end, end + A.MinSpeed - 0.0001f);
        Assert.InRange(ticks, 380, 420);
        Assert.Equal(["WheelEnd 0.6"], game.Sounds.Played("WheelEnd"));
        Assert.Equal(40, game.Info.gold);

        game.RunFor(1.1);
        Assert.Equal(40, game.Info.gold);
        game.RunFor(0.2);
        Assert.Equal(40 + pay, game.Info.gold);
        Assert.Equal($"Get gold: [color=#00FF00]{pay}[/color]", game.Tips[^1]);
        Assert.Equal(11, game.Prefs.GetInt("allGiftGetNum"));
        game.RunFor(0.4);
        Assert.Equal(AlertMgr.PageNone, A.ShownPage);
        Assert.Equal(stop, A.turnTable.Rotation);

        // once paid it stays paid
        game.RunFor(3);
        Assert.Equal(40 + pay, game.Info.gold);
        Assert.Equal(11, game.Prefs.GetInt("allGiftGetNum"));
    }

    [Fact]
    public void The_pointer_knocks_every_90_ticks_and_sounds_on_the_first_four()
    {
        using var game = OpenWheel();
        ClickDrawing(game, A.startBtn!, 0);
        var sounded = new List<int>();
        var knocked = new List<int>();
        var pointer = A.arrowTrans!;
        while (A.truning)
        {
            int sounds = Knocks(game);
            bool moving = pointer.Playing;
            int tick = A.turnTick;
            game.Frame();
            if (Knocks(game) > sounds) sounded.Add(tick);
            if (pointer.Playing && !moving) knocked.Add(tick);
        }
        Assert.Equal([1, 91, 181, 271], sounded);
        Assert.Equal([1, 91, 181, 271, 361], knocked);
        Assert.All(game.Sounds.Played("seven_boom"), p => Assert.Equal("seven_boom 0.7", p));
    }

    [Fact]
    public void Pressing_1x_again_while_the_wheel_turns_changes_nothing()
    {
        using var game = OpenWheel();
        ClickDrawing(game, A.startBtn!, 7);
        game.RunFor(1);
        float turned = A.turnTable!.Rotation;
        ClickDrawing(game, A.startBtn!, 2);
        Assert.Equal(3852f, A.endRotation);
        Assert.Equal(115, A.turnEndGold);
        // and StartTurn itself ignores a running spin
        A.StartTurn();
        Assert.Equal(3852f, A.endRotation);
        Assert.True(A.turnTable.Rotation > turned);

        RunToStop(game);
        game.RunFor(1.5);
        Assert.Equal(115, game.Info.gold);
        Assert.Equal(11, game.Prefs.GetInt("allGiftGetNum"));
    }

    [Fact]
    public void Closing_without_a_spin_pays_a_random_segment_twice_at_once_without_a_gold_tip()
    {
        using var game = OpenWheel(gold: 5);
        A.tipList!.RemoveChildrenToPool();
        ClickDrawing(game, Close, 7);
        Assert.Equal(5 + 230, game.Info.gold);
        Assert.Equal(11, game.Prefs.GetInt("allGiftGetNum"));
        Assert.Empty(game.Tips);
        Assert.False(A.truning);
        game.RunFor(0.4);
        Assert.Equal(AlertMgr.PageNone, A.ShownPage);
        Assert.Equal(5 + 230, game.Info.gold);
    }

    // gifts opened today (this one included), then the tips its payment leaves, oldest first
    public static TheoryData<int, bool, string[]> FirstGiftOfTheDay => new()
    {
        { 1, true, ["Get gold: [color=#00FF00]75[/color]", "After the items are used up, you can continue to use them by consuming gold coins"] },
        { 2, true, ["Get gold: [color=#00FF00]75[/color]"] },
        { 1, false, ["After the items are used up, you can continue to use them by consuming gold coins"] },
        { 2, false, [] },
    };

    [Theory]
    [MemberData(nameof(FirstGiftOfTheDay))]
    public void The_days_first_gift_also_says_how_items_are_had_once_they_run_out(int giftsToday, bool spin, string[] tips)
    {
        using var game = OpenWheel(giftsToday);
        A.tipList!.RemoveChildrenToPool();
        if (spin)
        {
            ClickDrawing(game, A.startBtn!, 0);
            RunToStop(game);
            game.RunFor(1.3);
        }
        else ClickDrawing(game, Close, 0);
        Assert.Equal(tips.Select(t => TipText.Wrap(t)), game.Tips);
    }

    [Fact]
    public void The_stopped_wheel_shows_under_the_pointer_the_segment_whose_gold_was_paid()
    {
        using var game = OpenWheel();
        var content = A.turnCom!;
        var wheel = A.turnTable!;
        var pointer = content.GetImage("pointer");
        // the pointer's tip (x 40, y 104 of its picture) lies on the wheel's vertical through its centre, on
        // its top rim
        var tip = pointer.LocalToRoot(new Vector2(40, 104));
        var centre = wheel.LocalToRoot(new Vector2(wheel.Width / 2, wheel.Height / 2));
        Assert.InRange(tip.X, centre.X - 0.5f, centre.X + 0.5f);
        Assert.InRange(centre.Y - tip.Y, wheel.Height / 2 - 30, wheel.Height / 2);

        for (int segment = 0; segment < 10; segment++)
        {
            if (segment > 0)
            {
                A.ShowTurnTablePanel();
                game.RunFor(0.4);
            }
            int gold = game.Info.gold;
            ClickDrawing(game, A.startBtn!, 5210 + segment);
            RunToStop(game);
            // turning clockwise by the rotation brings the segment centred that far anticlockwise to the top
            float angle = wheel.Rotation % 360f;
            int under = (int)MathF.Round(angle / 36f) % 10;
            Assert.InRange(angle - 36 * under, -18f, 18f);
            game.RunFor(1.3);
            Assert.Equal(Painted[under], game.Info.gold - gold);
            Assert.Equal(segment, under);
        }
    }

    [Fact]
    public void No_advert_ready_for_5x_says_so_and_leaves_the_wheel_as_it_was()
    {
        using var game = OpenWheel(ads: "all=never");
        game.Click(A.adStartBtn!);
        Assert.Equal(GameBootHarness.TipOf(MessageId.AdLoading), game.Tips[^1]);
        Assert.False(A.truning);
        Assert.True(Close.Visible);
        Assert.True(A.startBtn!.Enabled && A.adStartBtn!.Enabled);
        Assert.Equal(0, A.adIndex);
        Assert.Equal(0, game.AdvertsShown);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 2)]
    public void From_a_5x_request_until_its_spin_the_close_is_hidden_so_the_gift_is_paid_and_counted_once(bool watched, int time)
    {
        using var game = OpenWheel();
        var closeAt = GameBootHarness.CentreOf(Close);
        AskFor5x(game, watched);
        Assert.Equal(1, A.adIndex);

        // a click where the close was, while the advert's outcome waits for its dispatch, neither pays nor closes
        game.Click(closeAt);
        Assert.Equal(0, game.Info.gold);
        Assert.Equal(10, game.Prefs.GetInt("allGiftGetNum"));
        Assert.Equal(AlertMgr.PageTurnTable, A.ShownPage);
        Assert.False(A.truning);
        Assert.False(Close.Visible);
        Assert.True(A.startBtn!.Enabled && A.adStartBtn!.Enabled);

        // the outcome starts the spin, which pays its segment five times (or twice), and counts one gift
        Assert.True(game.Host.RunUntil(() => A.truning, 1));
        int segment = ((int)A.endRotation - AlertMgr.SpinTurnsDegrees) / AlertMgr.SegmentDegrees;
        RunToStop(game);
        game.RunFor(1.3);
        Assert.Equal(Painted[segment] * time, game.Info.gold);
        Assert.Equal(11, game.Prefs.GetInt("allGiftGetNum"));
        game.RunFor(2);
        Assert.Equal(Painted[segment] * time, game.Info.gold);
        Assert.Equal(AlertMgr.PageNone, A.ShownPage);
    }

    [Fact]
    public void A_double_click_on_the_close_pays_and_counts_the_gift_once()
    {
        using var game = OpenWheel();
        var at = GameBootHarness.CentreOf(Close);
        ClickDrawing(game, Close, 7);
        game.Click(at);
        game.Click(at);
        game.RunFor(0.5);
        Assert.Equal(230, game.Info.gold);
        Assert.Equal(11, game.Prefs.GetInt("allGiftGetNum"));
        Assert.Equal(AlertMgr.PageNone, A.ShownPage);
    }

    [Fact]
    public void Escape_does_what_the_close_does_and_nothing_while_the_close_is_hidden()
    {
        using var game = OpenWheel();
        // during a spin
        ClickDrawing(game, A.startBtn!, 7);
        game.RunFor(1);
        game.Key(UIKey.Escape);
        Assert.Equal(AlertMgr.PageTurnTable, A.ShownPage);
        RunToStop(game);
        game.RunFor(1.7);
        Assert.Equal(115, game.Info.gold);
        Assert.Equal(11, game.Prefs.GetInt("allGiftGetNum"));

        // while a 5x outcome is on its way
        A.ShowTurnTablePanel();
        game.RunFor(0.4);
        AskFor5x(game, true);
        game.Key(UIKey.Escape);
        Assert.Equal(115, game.Info.gold);
        Assert.True(game.Host.RunUntil(() => A.truning, 1));
        RunToStop(game);
        game.RunFor(1.7);
        Assert.Equal(12, game.Prefs.GetInt("allGiftGetNum"));

        // on a wheel at rest: the close, a random segment twice
        A.ShowTurnTablePanel();
        game.RunFor(0.4);
        int gold = game.Info.gold;
        Engine.Random.InitState(SeedFor(5));
        game.Key(UIKey.Escape);
        Assert.Equal(gold + 120, game.Info.gold);
        Assert.Equal(13, game.Prefs.GetInt("allGiftGetNum"));
        game.RunFor(0.4);
        Assert.Equal(AlertMgr.PageNone, A.ShownPage);
    }

    [Theory]
    [InlineData(true, 375)]
    [InlineData(false, 150)]
    public void The_adverts_outcome_during_a_1x_spin_multiplies_that_spins_pay_and_starts_no_other(bool watched, int pay)
    {
        using var game = OpenWheel();
        AskFor5x(game, watched);
        // 1x stays enabled while the advert's outcome is on its way
        ClickDrawing(game, A.startBtn!, 0);
        Assert.Equal(75, A.turnEndGold);
        Assert.True(game.Host.RunUntil(() => A.turnEndGold != 75, 1), "the advert's outcome came");
        Assert.Equal(3600f, A.endRotation);
        Assert.Equal(pay, A.turnEndGold);
        RunToStop(game);
        game.RunFor(1.3);
        Assert.Equal(pay, game.Info.gold);
        Assert.Equal(11, game.Prefs.GetInt("allGiftGetNum"));
    }

    [Fact]
    public void Opening_again_puts_the_wheel_at_rest_with_its_buttons_ready_in_the_players_language()
    {
        var prefs = new MemoryPrefStore();
        using var game = new GameBootHarness(prefs, args: ["--lang", "ar"]);
        A.ShowTurnTablePanel();
        game.RunFor(0.4);
        ClickDrawing(game, A.startBtn!, 3);
        RunToStop(game);
        game.RunFor(1.7);
        Assert.Equal(AlertMgr.PageNone, A.ShownPage);

        A.ShowTurnTablePanel();
        Assert.Equal(0f, A.turnTable!.Rotation);
        Assert.True(A.startBtn!.Enabled && A.adStartBtn!.Enabled && Close.Visible);
        Assert.Equal(Language.Inst.GetStr(MessageId.WheelOfFortune), A.turnCom!.GetText("title").Text);
        Assert.Equal(Language.Inst.GetStr(MessageId.OnceClaim), A.startBtn.Title);
        Assert.Equal(Language.Inst.GetStr(MessageId.FiveTimes), A.adStartBtn.Title);
        Assert.Matches(@"\p{IsArabic}", A.startBtn.Title);
    }

    [Fact]
    public void The_tick_idles_without_a_spin_and_a_spin_allocates_nothing_once_under_way()
    {
        using var game = OpenWheel();
        var wheel = A.turnTable!;
        game.RunFor(1);
        Assert.Equal(0f, wheel.Rotation);
        Assert.True(A.turnTimer!.Linked);

        ClickDrawing(game, A.startBtn!, 0);
        game.RunFor(1.5);
        // the recording of sounds keeps the room its earlier plays took
        game.Sounds.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) A.TurningTable(null);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(A.turnTick > 181, "the ticks took in a knock with its sound and the lights");
        Assert.Equal(before, after);
    }
}
