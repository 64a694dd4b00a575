using System.Globalization;
using Tumblow.Platform.UI;
using Tumblow.Tests.Screen;

namespace Tumblow.Tests.Progression;

/// <summary>The tutorial on the booted game, seen where the player sees it: the finger, the tips in the tip list
/// and the progress saved in the store.</summary>
public sealed class GuideTests
{
    private static string Tip(int message) => GameBootHarness.TipOf(message);

    private static readonly int[] HintMessages = { MessageId.GuideItems, MessageId.GuideMagic, MessageId.NumberModeRule };

    /// <summary>The tips that came into the booted game's tip list since the last look (the list keeps the newest four, so a
    /// look is taken after every few tips).</summary>
    private sealed class TipWatch
    {
        private List<(object Item, string Text)> _seen = Snapshot();

        private static List<(object, string)> Snapshot()
        {
            var list = AlertMgr.inst.tipList!;
            return Enumerable.Range(0, list.NumChildren)
                .Select(i => ((object)list.GetChildAt(i), ((UIComponent)list.GetChildAt(i)).GetText("title").Text)).ToList();
        }

        public List<string> New()
        {
            var now = Snapshot();
            var added = now.Where(t => !_seen.Contains(t)).Select(t => t.Item2).ToList();
            _seen = now;
            return added;
        }
    }

    /// <summary>A board where no two neighbours hold the same value, so that a die of another value merges with
    /// nothing; "." cells are left empty.</summary>
    private static string[] NoMerges(params int[] empty) => Enumerable.Range(0, 5).Select(r => string.Join(" ",
        Enumerable.Range(0, 5).Select(c => empty.Contains(r * 5 + c) ? "." : ((r * 2 + c) % 5 + 1).ToString(CultureInfo.InvariantCulture)))).ToArray();

    private static MemoryPrefStore Store(params (string Key, int Value)[] values)
    {
        var store = new MemoryPrefStore();
        foreach (var (key, value) in values) store.SetInt(key, value);
        return store;
    }

    private static int WarningsAbout(string keyPrefix) => Engine.Log.Recent.Count(l =>
        l.Level == LogLevel.Warning && l.Text.Contains("\"" + keyPrefix, StringComparison.Ordinal));

    [Fact]
    public void The_first_game_ever_guides_the_first_move_then_the_turn_and_every_level_game_then_names_its_goal()
    {
        using var f = new ScreenFixture(new GameBootHarness());
        var tips = new TipWatch();

        // a first-time player left on the main menu is taken into level mode after 10 s
        f.Game.RunFor(10.1);
        Assert.Equal(Modes.Level, f.Info.GameMode);
        Assert.True(f.View.InGameState());
        Assert.True(f.View.guideTrans.Playing, "the finger points at the piece");
        Assert.Equal(new[] { Tip(MessageId.GuideDrag) }, tips.New());
        Assert.Equal(1, f.Game.Prefs.GetInt("guide_step"));

        f.Game.RunFor(GuideMgr.StepSeconds - 0.5);
        Assert.Empty(tips.New());

        f.Game.RunFor(1);
        Assert.Equal(new[] { Tip(MessageId.GuideTurn), Tip(MessageId.PopAllStarredDice) }, tips.New());
        Assert.Equal(2, f.Game.Prefs.GetInt("guide_step"));
        Assert.False(GuideMgr.inst.guiding);
        Assert.Equal(TimeEvent.StoppedInterval, GuideMgr.inst.guideTimer!._Interval);

        f.Leave();
        tips.New();
        f.Enter(Modes.Classic);
        Assert.Empty(tips.New());

        f.Leave();
        tips.New();
        f.Enter(Modes.Level);
        Assert.Equal(new[] { Tip(MessageId.PopAllStarredDice) }, tips.New());
        Assert.False(f.View.guideTrans.Playing);

        // the guide is over: minutes on, nothing more of it
        f.Game.RunFor(120);
        Assert.Empty(tips.New());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_finger_sweeps_opaque_from_the_piece_to_the_board_until_the_piece_is_taken(bool take)
    {
        using var f = new ScreenFixture(new GameBootHarness());
        var finger = f.View.selectGrids.GetChild("finger");
        f.Enter(Modes.Classic);
        Assert.True(f.View.guideTrans.Playing);

        // it rises drawn whole, fades out at the top of the board, and is never seen going back down
        var seen = new List<(float Y, float Alpha)>();
        for (double t = 0; t < 2 * f.View.guideTrans.Duration + 0.1; t += HeadlessHost.DefaultFrame)
        {
            seen.Add((finger.Y, finger.Alpha));
            f.Game.Frame();
        }
        Assert.Equal(-420f, seen.Min(s => s.Y), 1f);
        Assert.All(seen, s => Assert.True(s.Alpha is 0f or 1f || Math.Abs(s.Y + 420) < 0.5f, $"half faded at y {s.Y}"));
        for (int i = 1; i < seen.Count; i++)
        {
            bool down = seen[i].Y > seen[i - 1].Y && seen[i].Y < 50;
            Assert.False(down && seen[i].Alpha > 0 && seen[i - 1].Alpha > 0, $"seen going down at y {seen[i].Y}");
        }
        Assert.True(f.View.guideTrans.Playing, "the finger sweeps more than twice");

        if (take)
        {
            var (from, to) = f.Game.PieceDragOnto(12);
            f.Game.Drag(from, to, release: false);
        }
        else
        {
            f.Game.RunFor(GameView.GuideFingerSweeps * f.View.guideTrans.Duration);
        }
        Assert.False(f.View.guideTrans.Playing);
        Assert.False(finger.Visible);
    }

    [Fact]
    public void A_game_started_while_the_guide_waits_shows_nothing_of_it_and_the_turn_comes_30_s_after_the_first_game()
    {
        using var f = new ScreenFixture(Modes.Classic);
        var tips = new TipWatch();
        f.Leave();
        tips.New();

        f.Enter(Modes.Level);
        double levelStart = Engine.RealtimeSinceStartup;
        Assert.Empty(tips.New());
        Assert.False(f.View.guideTrans.Playing);

        // counted from the classic game's start, across the leave: the wait does not start again
        Assert.True(f.Game.Host.RunUntil(() => f.Game.Tips.Contains(Tip(MessageId.GuideTurn)), GuideMgr.StepSeconds));
        Assert.InRange(Engine.RealtimeSinceStartup - levelStart, 0, GuideMgr.StepSeconds - 0.5);
        Assert.Equal(new[] { Tip(MessageId.GuideTurn), Tip(MessageId.PopAllStarredDice) }, tips.New());
    }

    private const int Drag = MessageId.GuideDrag, Turn = MessageId.GuideTurn, Goal = MessageId.PopAllStarredDice;

    public static TheoryData<int, int[], int[], int?> SavedSteps => new()
    {
        // saved step, tips at the start of a level game, tips 30 s later, the step a damaged value is read as
        { 0, [Drag], [Turn, Goal], null },
        // the game was closed within 30 s of the first step: the wait starts again, and the guide ends
        { 1, [], [Turn, Goal], null },
        { 2, [Goal], [], null },
        { 7, [Goal], [], 2 },
        { -4, [Drag], [Turn, Goal], 0 },
    };

    [Theory]
    [MemberData(nameof(SavedSteps))]
    public void The_saved_step_decides_what_a_run_shows(int saved, int[] atStart, int[] later, int? readAs)
    {
        var store = Store(("guide_step", saved), ("firstEnter", 2));
        using var f = new ScreenFixture(new GameBootHarness(store));
        Assert.Equal(readAs ?? saved, GuideMgr.inst.step);
        Assert.Equal(readAs == null ? 0 : 1, WarningsAbout("guide_step"));

        var tips = new TipWatch();
        f.Enter(Modes.Level);
        Assert.Equal(atStart.Select(Tip), tips.New());
        Assert.Equal(atStart.Contains(Drag), f.View.guideTrans.Playing);

        f.Game.RunFor(GuideMgr.StepSeconds - 0.5);
        Assert.Empty(tips.New());
        f.Game.RunFor(1);
        Assert.Equal(later.Select(Tip), tips.New());
        Assert.Equal(2, Keys.GuideStep.Read());
    }

    public static TheoryData<string, int[], int, bool> ItemHintBoards => new()
    {
        // the board's empty cells, where the die goes, whether the hint shows
        { "six free after the move, a pair fits", [0, 1, 2, 3, 4, 5, 6], 6, false },
        { "five free after the move", [0, 1, 2, 3, 4, 5], 5, true },
        { "one free after the move", [3, 4], 4, true },
        { "twelve free, no two of them neighbours", [0, 2, 4, 6, 8, 10, 12, 14, 16, 18, 20, 22, 24], 12, true },
    };

    [Theory]
    [MemberData(nameof(ItemHintBoards))]
    public void The_item_hint_comes_when_a_piece_is_drawn_on_a_nearly_full_board(string board, int[] empty, int onto, bool shown)
    {
        _ = board;
        using var f = new ScreenFixture(Modes.Classic, prefs: Store(("guide_step", 2)));
        var tips = new TipWatch();
        f.Board(NoMerges(empty)).Piece(6, 0);

        f.Game.DragPieceOnto(onto);
        f.Game.Settle();

        Assert.Equal(6, f.Num(onto));
        Assert.Equal(shown ? [Tip(MessageId.GuideItems)] : Array.Empty<string>(), tips.New());
        Assert.Equal(shown ? 1 : 0, f.Game.Prefs.GetInt("guide_item"));
    }

    public static TheoryData<string, (string Key, int Value)[], int[]> HintFlags => new()
    {
        // the hints shown already (saved flags, guide step), the hints a game then shows
        { "a fresh install", [], HintMessages },
        { "the item hint shown", [("guide_item", 1)], [MessageId.GuideMagic, MessageId.NumberModeRule] },
        { "the magic hint shown", [("guide_magic", 1)], [MessageId.GuideItems, MessageId.NumberModeRule] },
        { "the number hint shown, the guide over", [("guide_number", 1), ("guide_step", 2)], [MessageId.GuideItems, MessageId.GuideMagic] },
        { "all three shown, the guide waiting", [("guide_item", 1), ("guide_magic", 1), ("guide_number", 1), ("guide_step", 1)], [] },
        { "damaged flags", [("guide_item", 9), ("guide_magic", -5), ("guide_number", 2)], [MessageId.GuideMagic] },
    };

    [Theory]
    [MemberData(nameof(HintFlags))]
    public void Each_hint_comes_once_whatever_the_others_and_the_opening_guide_have_shown(string saved, (string Key, int Value)[] flags, int[] expected)
    {
        _ = saved;
        var store = Store([("firstEnter", 2), ("MagicNum_1", 3), .. flags]);
        store.SetFloat("MagicProcess_1", 99f);
        using (var f = new ScreenFixture(new GameBootHarness(store)))
        {
            // a flag outside 0..1 is read into it, with one log line each
            Assert.Equal(flags.Count(k => k.Key != "guide_step" && k.Value is < 0 or > 1), WarningsAbout("guide_"));
            var shown = PlayIntoEveryHint(f);
            Assert.Equal(expected.Select(Tip).Order(), shown.Where(IsHint).Order());
            Assert.All(new[] { Keys.GuideItem, Keys.GuideMagic, Keys.GuideNumber }, key => Assert.Equal(1, key.Read()));
        }

        // and none of them again, in a later run on the same store
        store.SetFloat("MagicProcess_1", 99f);
        using var again = new ScreenFixture(new GameBootHarness(store));
        Assert.DoesNotContain(PlayIntoEveryHint(again), IsHint);
    }

    private static bool IsHint(string tip) => HintMessages.Any(m => Tip(m) == tip);

    /// <summary>A classic game where one move leaves five cells free and merges three dice (filling a magic bar
    /// at 99), then number mode: the situation of every hint. Returns the tips shown along the way.</summary>
    private static List<string> PlayIntoEveryHint(ScreenFixture f)
    {
        var tips = new TipWatch();
        f.Enter(Modes.Classic);
        var shown = tips.New();
        f.Game.RunFor(0.6);
        // row 0 free, and three 6s once the die lands at 22
        var board = NoMerges(0, 1, 2, 3, 4, 22);
        board[4] = "6 6 . 2 3";
        f.Board(board).Piece(6, 0);
        f.Game.DragPieceOnto(22);
        f.Game.Settle();
        Assert.Equal(7, f.Num(20) + f.Num(21) + f.Num(22));
        Assert.Equal(100f, f.Info.magicProcess);
        shown.AddRange(tips.New());
        f.Leave();
        shown.AddRange(tips.New());
        f.Enter(Modes.Number);
        shown.AddRange(tips.New());
        return shown;
    }

    public static TheoryData<string, int> HintKeys => new()
    {
        { "guide_item", MessageId.GuideItems },
        { "guide_magic", MessageId.GuideMagic },
        { "guide_number", MessageId.NumberModeRule },
    };

    [Theory]
    [MemberData(nameof(HintKeys))]
    public void A_hints_flag_is_saved_before_its_tip_shows_and_committed_with_the_frame_that_shows_it(string key, int message)
    {
        var store = new CommitWatchStore(key);
        store.SetInt("firstEnter", 2);
        store.SetInt("MagicNum_1", 3);
        store.SetFloat("MagicProcess_1", 99f);
        using var f = new ScreenFixture(new GameBootHarness(store));
        store.TipShown = () => f.Game.Tips.Contains(Tip(message));

        PlayIntoEveryHint(f);

        Assert.Equal(new[] { false }, store.WrittenWithTip);
        Assert.NotNull(store.CommittedWhenTipShown);
        Assert.Equal(1, store.CommittedWhenTipShown![key].Int);
    }

    /// <summary>Remembers, for writes of one key, whether the tip was up; and what the store held at the end of the
    /// frame in which the tip first was.</summary>
    private sealed class CommitWatchStore(string key) : MemoryPrefStore
    {
        public Func<bool>? TipShown { get; set; }

        public List<bool> WrittenWithTip { get; } = new();

        public IReadOnlyDictionary<string, PrefValue>? CommittedWhenTipShown { get; private set; }

        public override void SetInt(string k, int value)
        {
            if (k == key && TipShown != null) WrittenWithTip.Add(TipShown());
            base.SetInt(k, value);
        }

        public override void Commit()
        {
            if (CommittedWhenTipShown == null && TipShown?.Invoke() == true) CommittedWhenTipShown = Snapshot();
            base.Commit();
        }
    }
}
