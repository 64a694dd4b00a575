using Tumblow.Platform.Rendering;
using Xunit.Abstractions;

namespace Tumblow.Tests.Play;

/// <summary>Once the game has played a chain before, the frame steps of the same chain allocate nothing: its
/// merges after the drop, the slides, the merge pulses, the header roll, a turning pair, an explosion and its
/// pops; and nor does the window's frame, the frame step and the drawing of the tree by the renderer (on a device
/// that draws nothing), while the score header rolls: no text is rasterised again, no texture sent.</summary>
/// <remarks>The thread's allocation counter is exact and counts only what the frame step allocates on this
/// thread, so the figure does not depend on the machine's speed. The chain is played a few times first, so that
/// the one-off costs (first calls, kept texts, the pools of slides and timers growing to their size) are paid
/// before the measured run.</remarks>
public sealed class BusyFrameAllocationTests(ITestOutputHelper output)
{
    private const int WarmUps = 3;

    public static TheoryData<string, string[], int> Chains => new()
    {
        // a chain of three merges: 1 1 1 -> 2 completes 2 2 2 -> 3, which completes 3 3 3 -> 4
        { "three merges in a row", new[] { "1 1 . 2 2", ". . 3 . .", ". . 3 . ." }, 1 },
        // 6 6 6 -> 7 completes 7 7 7 -> 8, which queues an offer with the value in its text
        { "a chain reaching 8", new[] { "6 6 . 7 7" }, 6 },
        // 14 14 14 -> 15 completes 15 15 15 -> 16, which explodes 1.8 s later and pops the dice around it
        { "a chain ending in an explosion", new[] { "14 14 . 15 15", ". 5 6 2 ." }, 14 },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_chain_played_before_allocates_nothing_in_its_frames(string chain, string[] rows, int dropped)
    {
        using var game = StartClassic();
        for (int i = 0; i < WarmUps; i++) Measure(game, rows, dropped);
        var frames = Measure(game, rows, dropped);

        Assert.True(frames.Count > 60, $"{chain}: only {frames.Count} busy frames were measured");
        AssertNoneAllocated(chain, frames);
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void Drawn_as_the_window_draws_them_the_frames_of_a_chain_allocate_nothing_while_the_score_rolls(string chain, string[] rows, int dropped)
    {
        using var game = StartClassic();
        // the board's frames alone: the banner of an achievement's level just reached, whose goal and icon are
        // new at each level, is not drawn
        game.View.achieveFinishTip.Visible = false;
        var device = new HeadlessDevice();
        using var renderer = new UIRenderer(device: device);
        // sized ahead: the frames are measured with this in them
        var drawn = new HashSet<int>(4096);
        // the window's scale for a 694 x 1232 window, where texts and pictures are rasterised at 1.08 pixels a unit
        void Draw(bool measured)
        {
            renderer.Draw(game.Stage, 694f / 640f, System.Numerics.Vector2.Zero);
            if (game.View.ScoreTxt.TryGetNumber(out int shown)) drawn.Add(shown);
            // the board's frames alone: the offer a good chain queues is let go before its dialog opens (a
            // dialog's opening draws its item and texts of the moment for the first time, and is no steady frame)
            if (AlertMgr.inst.PendingOffer != null) DropOffer(AlertMgr.inst);
        }
        for (int i = 0; i < WarmUps; i++) Measure(game, rows, dropped, Draw);
        drawn.Clear();
        int uploads = device.Uploads;
        var frames = Measure(game, rows, dropped, Draw);

        Assert.True(drawn.Count > 10, $"{chain}: the score showed only {drawn.Count} values while measured");
        Assert.Equal(0, device.Uploads - uploads);
        AssertNoneAllocated(chain, frames);
    }

    private static void DropOffer(AlertMgr alerts)
    {
        alerts.RewardNumList.Clear();
        alerts.RewardItemList.Clear();
        alerts.RewardStrList.Clear();
        alerts.RewardTimeList.Clear();
        alerts.RewardNewNumList.Clear();
    }

    private static GameBootHarness StartClassic()
    {
        var game = new GameBootHarness(seed: 7);
        // the game logs at its own level: the debug line of a vibration is the tests' harness's, not a player's
        Engine.Log.MinimumLevel = LogLevel.Info;
        game.Click(GameBootHarness.CentreOf(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn")));
        game.RunFor(0.6);
        return game;
    }

    private void AssertNoneAllocated(string chain, List<long> frames)
    {
        var allocating = frames.Select((bytes, i) => (Frame: i + 1, Bytes: bytes)).Where(f => f.Bytes != 0).ToList();
        foreach (var (frame, bytes) in allocating) output.WriteLine($"{chain}: frame {frame} allocated {bytes} B");
        Assert.Empty(allocating);
    }

    /// <summary>Lays the board, drops the die on cell 2, turns the next pair, and returns the bytes allocated
    /// by each frame step (and its drawing, when <paramref name="draw"/> is given) from the start of the chain
    /// until the board and the header are at rest.</summary>
    /// <param name="draw">draws the frame, told whether it is a measured one</param>
    private static List<long> Measure(GameBootHarness game, string[] rows, int dropped, Action<bool>? draw = null)
    {
        var view = game.View;
        var info = game.Info;
        LayBoard(game, rows, dropped);
        game.DragPieceOnto(2);
        Assert.True(game.Host.RunUntil(() => info.combining, 2), "the chain did not start");
        info.DragNum_1 = 2;
        info.DragNum_2 = 3;
        view.FreshDragGrid();
        view.RotateDrag();

        var bytes = new List<long>(1024);
        for (int f = 0; f < 600 && (Busy(game) || bytes.Count < 90); f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Advance(HeadlessHost.DefaultFrame);
            draw?.Invoke(true);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.False(Busy(game), "the chain did not come to rest in 10 s");
        return bytes;
    }

    /// <summary>Once played before, the frames in which the player drags a piece onto the board and lets it go, and
    /// those in which the offer the chain queued is taken with its plain button and closes, allocate nothing:
    /// the snap into the cells and the dialog's closing end without a callback made for them.</summary>
    [Fact]
    public void The_frames_of_a_drop_and_of_taking_the_offer_it_queued_allocate_nothing()
    {
        using var game = StartClassic();
        // 6 6 6 -> 7 completes 7 7 7 -> 8, which queues an offer
        string[] rows = { "6 6 . 7 7" };
        for (int i = 0; i < WarmUps; i++) MeasureDropAndOffer(game, rows, 6);
        var (drop, offer) = MeasureDropAndOffer(game, rows, 6);

        AssertNoneAllocated("the drop", drop);
        AssertNoneAllocated("taking the offer", offer);
    }

    /// <summary>A gain of gold shown before (a reward) shows its "+N" rising off the game face's counter, and
    /// the counter's new value at its end, without allocating: the gain and the frames of the rising.</summary>
    [Fact]
    public void A_gain_of_gold_shown_before_allocates_nothing()
    {
        using var game = StartClassic();
        game.Settle();
        List<long> Gain()
        {
            var bytes = new List<long>(64);
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Info.GetGold(30, null, true);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            for (int f = 0; f < 60; f++)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
                game.Host.Advance(HeadlessHost.DefaultFrame);
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return bytes;
        }
        for (int i = 0; i < WarmUps; i++) Gain();
        var frames = Gain();

        Assert.Equal(game.Info.gold, game.View.GoldTxt.TryGetNumber(out int shown) ? shown : -1);
        AssertNoneAllocated("a gain of gold", frames);
    }

    /// <summary>The bytes of each frame of the drop (press, moves, release), then of the click on the offer's
    /// plain button half a second after it opened and of the frames until it has closed.</summary>
    private static (List<long> Drop, List<long> Offer) MeasureDropAndOffer(GameBootHarness game, string[] rows, int dropped)
    {
        var alerts = AlertMgr.inst;
        LayBoard(game, rows, dropped);
        var drop = new List<long>(16);
        var offer = new List<long>(128);
        void Frame(List<long> into)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Advance(HeadlessHost.DefaultFrame);
            into.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        var (from, to) = game.PieceDragOnto(2);
        game.Stage.Input.Press(from.X, from.Y);
        Frame(drop);
        for (int i = 1; i <= 8; i++)
        {
            var p = System.Numerics.Vector2.Lerp(from, to, i / 8f);
            game.Stage.Input.Move(p.X, p.Y);
            Frame(drop);
        }
        game.Stage.Input.Release(to.X, to.Y);
        Frame(drop);
        Assert.True(game.Host.RunUntil(() => game.Info.combining, 2), "the chain did not start");

        Assert.True(game.Host.RunUntil(() => alerts.ShownPage == AlertMgr.PageBoom, 5), "the offer did not open");
        game.RunFor(0.5);
        var at = GameBootHarness.CentreOf(alerts.normalGetBtn!);
        game.Stage.Input.Press(at.X, at.Y);
        Frame(offer);
        game.Stage.Input.Release(at.X, at.Y);
        Frame(offer);
        for (int f = 0; f < 120 && alerts.ShownPage != AlertMgr.PageNone; f++) Frame(offer);
        Assert.Equal(AlertMgr.PageNone, alerts.ShownPage);
        return (drop, offer);
    }

    /// <summary>Waits for the board to rest and any offer to be taken, then lays <paramref name="rows"/> (the rest
    /// empty) and puts a single die of <paramref name="dropped"/> in the tray.</summary>
    private static void LayBoard(GameBootHarness game, string[] rows, int dropped)
    {
        var view = game.View;
        var info = game.Info;
        game.Settle();
        // the recording of sounds is the test host's: it keeps every play, and is emptied (keeping its room)
        // so that each run of the chain fills it as far as the warm-ups did
        game.Host.Sounds.Clear();
        ClaimOffers(game);
        for (int pos = 0; pos < GameInfo.MaxGridNum; pos++)
        {
            string[] cells = pos / 5 < rows.Length ? rows[pos / 5].Split(' ') : new[] { ".", ".", ".", ".", "." };
            string cell = cells[pos % 5];
            view.FreshGrid(pos, cell == "." ? 0 : int.Parse(cell, System.Globalization.CultureInfo.InvariantCulture), 0, false);
        }
        info.DragNum_1 = dropped;
        info.DragNum_2 = 0;
        info.Effect_1 = 0;
        view.FreshDragGrid();
    }

    /// <remarks>The placement and its stand-in alone, on the rules' harness: the booted game's own clocks (the
    /// gift's caption, once a second) are not the advert's.</remarks>
    [Fact]
    public void The_frames_of_a_stand_in_advert_counting_down_allocate_nothing()
    {
        using var game = new GameHarness(ads: new Tumblow.Platform.Ads.AdSettings { Seconds = 60 });
        game.StartRules();
        Assert.True(AdsMananger.inst.ShowRewardedVideo(2));
        game.Host.RunFor(1);

        // five seconds of frames: the countdown moves five times
        var bytes = new List<long>(300);
        for (int f = 0; f < 300; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Advance(HeadlessHost.DefaultFrame);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.NotNull(game.Ads.Showing);
        Assert.InRange(game.Ads.SecondsLeft, 53.5, 54.5);
        var allocating = bytes.Select((b, i) => (Frame: i + 1, Bytes: b)).Where(f => f.Bytes != 0).ToList();
        foreach (var (frame, b) in allocating) output.WriteLine($"advert: frame {frame} allocated {b} B");
        Assert.Empty(allocating);
    }

    public static TheoryData<string> Items => new() { "bomb and second bomb", "gust", "magic die" };

    [Theory]
    [MemberData(nameof(Items))]
    public void An_item_used_before_allocates_nothing_in_its_frames(string item)
    {
        using var game = new GameBootHarness(seed: 7);
        // the game's own log level: a vibration's debug line is the harness's, not a player's
        Engine.Log.MinimumLevel = LogLevel.Info;
        ItemMgr.GetIntance().MultiBoomRate = 1000;
        game.Click(GameBootHarness.CentreOf(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn")));
        game.RunFor(0.6);

        for (int i = 0; i < WarmUps; i++) MeasureItem(game, item);
        var frames = MeasureItem(game, item);

        Assert.True(frames.Count > 30, $"{item}: only {frames.Count} frames were measured");
        var allocating = frames.Select((bytes, i) => (Frame: i + 1, Bytes: bytes)).Where(f => f.Bytes != 0).ToList();
        foreach (var (frame, bytes) in allocating) output.WriteLine($"{item}: frame {frame} allocated {bytes} B");
        Assert.Empty(allocating);
    }

    /// <summary>Lays a board where nothing merges, uses the item, and returns the bytes allocated by each frame
    /// step until it has done its work.</summary>
    private static List<long> MeasureItem(GameBootHarness game, string item)
    {
        var view = game.View;
        var info = game.Info;
        game.Settle();
        // the recording of sounds keeps every play: emptied (keeping its room) so each run fills it as far
        game.Host.Sounds.Clear();
        string[] rows = { "1 2 3 4 5", "6 1 2 3 4", ". . . . .", "5 6 1 2 3", ". . . . ." };
        for (int pos = 0; pos < GameInfo.MaxGridNum; pos++)
        {
            string cell = rows[pos / 5].Split(' ')[pos % 5];
            view.FreshGrid(pos, cell == "." ? 0 : int.Parse(cell, System.Globalization.CultureInfo.InvariantCulture), 0, false);
        }
        info.boomNum = info.changeNum = 5;
        info.magicNum = 6;
        info.magicProcess = 100;
        view.ShowMagicGrid(6, 100);
        game.Frame();
        if (item == "gust") view.ChangeAllPos();
        else if (item == "magic die") view.UseMagicGrid();
        else view.UseBoom();
        Assert.True(view.booming, $"the {item} was refused");

        var bytes = new List<long>(256);
        for (int f = 0; f < 300 && (view.booming || view.BombsLanding || game.Stage.ActiveTweenCount > 0); f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Advance(HeadlessHost.DefaultFrame);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.False(view.booming || view.BombsLanding, $"the {item} did not finish in 5 s");
        return bytes;
    }

    /// <summary>Waits for the offer the last chain queued and takes it, so that its dialog is not up for the next
    /// drop.</summary>
    private static void ClaimOffers(GameBootHarness game)
    {
        var alerts = AlertMgr.inst;
        while (alerts.PendingOffer != null || alerts.ShownPage != AlertMgr.PageNone)
        {
            Assert.True(game.Host.RunUntil(() => alerts.ShownPage == AlertMgr.PageBoom, 3), "the offer did not open");
            game.RunFor(0.4);
            game.Click(alerts.normalGetBtn!);
            Assert.True(game.Host.RunUntil(() => alerts.ShownPage == AlertMgr.PageNone, 1), "the offer did not close");
        }
    }

    private static bool Busy(GameBootHarness game) =>
        game.Info.CanNotCanZuo() || game.View.toAngle_1 > 0 || game.View.needFresh || game.Stage.ActiveTweenCount > 0;
}
