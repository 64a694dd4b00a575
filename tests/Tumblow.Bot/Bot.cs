using System.Globalization;
using System.Numerics;

namespace Tumblow.Bot;

/// <summary>What the bot counted over its games.</summary>
public sealed class BotStats
{
    public int Games { get; set; }
    public int Moves { get; set; }
    public int Turns { get; set; }
    public int Merges { get; set; }
    public int LongestChain { get; set; }
    public int Explosions { get; set; }
    public int StageClears { get; set; }
    public int Fulls { get; set; }
    public int ContinuesTaken { get; set; }

    /// <summary>Countdowns given up with the close button, and countdowns left to run out.</summary>
    public int GiveUps { get; set; }
    public int RunOuts { get; set; }

    /// <summary>Item offers claimed with the plain button, the close button and the advert button.</summary>
    public int OffersClaimed { get; set; }

    /// <summary>Results taken once, doubled by a watched advert, and with the double gold's advert closed early.</summary>
    public int OnceClaims { get; set; }

    public int DoubleClaims { get; set; }

    public int DoubleRefusals { get; set; }

    /// <summary>Online gifts opened: as an item offer, or as the lucky wheel, spun once, spun by its 5x advert
    /// (watched, or closed early) or closed unspun.</summary>
    public int GiftOffers { get; set; }
    public int WheelSpins { get; set; }
    public int WheelAdSpins { get; set; }
    public int WheelCloses { get; set; }

    /// <summary>Bombs, change items and magic dice used (taps the game took), second bombs seen.</summary>
    public int Bombs { get; set; }
    public int SecondBombs { get; set; }
    public int Changes { get; set; }
    public int MagicThrows { get; set; }
    public int PreviewMerges { get; set; }
    public int PreviewProbes { get; set; }

    /// <summary>Escapes pressed, those pressed while the board was at work, and the moves played in the other
    /// modes entered meanwhile.</summary>
    public int Leaves { get; set; }
    public int BusyLeaves { get; set; }
    public int VisitMoves { get; set; }

    /// <summary>The work under way when Escape was pressed, by kind.</summary>
    public Dictionary<BoardPhase, int> LeavesDuring { get; } = new();

    /// <summary>A digest of every move: mode, piece, shape, cell and the score after it. Two runs with the same
    /// digest played the same moves.</summary>
    public ulong MoveDigest { get; set; } = 14695981039346656037UL;

    public void Digest(params int[] values)
    {
        ulong h = MoveDigest;
        foreach (int v in values)
        {
            h ^= unchecked((uint)v);
            h *= 1099511628211UL;
        }
        MoveDigest = h;
    }
    public long Frames { get; set; }
    public List<int> Scores { get; } = new();
    public List<string> Failures { get; } = new();
    public int[] GamesByMode { get; } = new int[5];
    public int[] MovesByMode { get; } = new int[5];
    public TimeSpan Elapsed { get; set; }

    public double MovesPerSecond => Elapsed.TotalSeconds > 0 ? Moves / Elapsed.TotalSeconds : 0;

    public int ScorePercentile(double p)
    {
        if (Scores.Count == 0) return 0;
        var sorted = Scores.OrderBy(s => s).ToList();
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    /// <summary>The one-screen summary.</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var w = new System.Text.StringBuilder();
        w.AppendLine(string.Create(c, $"games {Games} (classic {GamesByMode[1]}, fun {GamesByMode[2]}, level {GamesByMode[3]}, number {GamesByMode[4]})"));
        w.AppendLine(string.Create(c, $"moves {Moves} (classic {MovesByMode[1]}, fun {MovesByMode[2]}, level {MovesByMode[3]}, number {MovesByMode[4]}), extra turns {Turns}"));
        w.AppendLine(string.Create(c, $"merges {Merges}, longest chain {LongestChain}, explosions {Explosions}, stage clears {StageClears}"));
        w.AppendLine(string.Create(c, $"'Dices are full' {Fulls}, continues taken {ContinuesTaken}, given up {GiveUps}, run out {RunOuts}, drops the merge preview lit {PreviewMerges} of {PreviewProbes} probes"));
        w.AppendLine(string.Create(c, $"results taken once {OnceClaims}, doubled {DoubleClaims}, double gold's advert closed early {DoubleRefusals}"));
        w.AppendLine(string.Create(c, $"offers claimed {OffersClaimed}; bombs {Bombs} ({SecondBombs} second bombs), changes {Changes}, magic dice {MagicThrows}"));
        w.AppendLine(string.Create(c, $"gifts opened as offers {GiftOffers}, as the wheel: spun 1x {WheelSpins}, by its advert {WheelAdSpins}, closed unspun {WheelCloses}"));
        w.AppendLine(string.Create(c, $"score p10 {ScorePercentile(10)}, p50 {ScorePercentile(50)}, p90 {ScorePercentile(90)}, p99 {ScorePercentile(99)}, max {ScorePercentile(100)}"));
        w.AppendLine(string.Create(c, $"frames {Frames}, {Elapsed.TotalSeconds:F2} s, {MovesPerSecond:F0} moves/s, {(Elapsed.TotalSeconds > 0 ? Frames / Elapsed.TotalSeconds : 0):F0} frames/s"));
        if (Leaves > 0)
        {
            string during = string.Join(", ", LeavesDuring.OrderBy(kv => kv.Key).Select(kv => string.Create(c, $"{kv.Key} {kv.Value}")));
            w.AppendLine(string.Create(c, $"leaves {Leaves}, {BusyLeaves} while the board was at work ({during}); {VisitMoves} moves in the modes visited"));
        }
        w.AppendLine(string.Create(c, $"move digest {MoveDigest:x16}"));
        w.Append(string.Create(c, $"invariant failures {Failures.Count}"));
        foreach (string f in Failures.Take(5)) w.Append("\n  ").Append(f);
        return w.ToString();
    }
}

/// <summary>A player that plays on the booted game only through pointer input: it drags the piece onto a free
/// place (preferring one the merge preview lights), turns pairs by clicking them, now and then uses the bomb,
/// the change item and the full magic die, claims every item offer, answers the continue countdown with its
/// buttons (or lets it run out), opens the online gift when it is ready (spinning the lucky wheel once or by
/// its advert, or closing it), waits while the board is busy, and checks the board after every frame.</summary>
/// <remarks>The adverts are the desktop stand-in's, every format ready: the bot closes each through the
/// stand-in's hook, watched to its end when it takes a continue or double gold, early when it lets the countdown
/// run out or turns the double gold down (an interstitial counts as seen either way). It reads the result panel
/// (the rolled-up score and gold) and takes the gold once or doubled, which starts the next game.</remarks>
public sealed class Player
{
    private readonly GameBootHarness _game;
    private readonly Random _rnd;
    private readonly BotStats _stats;
    private int _tipsSeen;
    private int _lastCombineNum;

    /// <summary>Whether the bot watches the next advert to its end.</summary>
    private bool _watchAdverts;

    /// <summary>How the bot answers the countdowns it does not continue: given up, given up, left to run out.</summary>
    private int _noContinues;

    /// <summary>The blast of a top-value merge was on screen at the last frame.</summary>
    private bool _blastShown;

    /// <summary>Called after every frame step (the crash-safety child reports its commits here).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Chance that the bot takes a continue when the countdown opens.</summary>
    public double ContinueChance { get; set; } = 0.25;

    /// <summary>Chance before each move that the bot taps the bomb, the change item, or the magic die once it
    /// is full.</summary>
    public double ItemChance { get; set; } = 0.06;

    /// <summary>At most this many candidate places are hovered to read the merge preview.</summary>
    public int PreviewProbes { get; set; } = 3;

    /// <summary>Chance, after each move and each continue, that the bot presses Escape a moment later (often
    /// while the board is still at work), visits a mode, and comes back. 0 switches leaving off.</summary>
    public double LeaveChance { get; set; }

    // the leaving has a generator of its own, so that a run without it plays exactly the same moves
    private readonly Random _leaveRnd;

    // saved keys of a mode written while another mode (or the main menu) was current
    private readonly List<string> _strayWrites = new();

    public Player(GameBootHarness game, int seed, BotStats stats)
    {
        _game = game;
        _rnd = new Random(seed);
        _leaveRnd = new Random(seed ^ 0x5EED);
        _stats = stats;
        // a player who bought the multi-bomb and the whirlwind saving, to one level or another
        var rates = ItemMgr.GetIntance();
        rates.MultiBoomRate = new[] { 0, 300, 1000 }[_rnd.Next(3)];
        rates.MultiWindRate = new[] { 0, 300, 1000 }[_rnd.Next(3)];
    }

    /// <summary>Told of every write to the store: a key of one mode's game may change only while that mode is
    /// played.</summary>
    public void Written(string key)
    {
        int owner = Keys.ModeOf(key);
        if (owner == 0) return;
        if (!View.InGameState()) _strayWrites.Add($"{key} written on the main menu");
        else if (owner != Info.GameMode) _strayWrites.Add($"{key} written while mode {Info.GameMode} is played");
    }

    private static GameInfo Info => GameInfo.inst;

    private static GameView View => GameView.inst;

    private Platform.UI.Stage Stage => _game.Stage;

    /// <summary>Clicks the mode's button on the main menu.</summary>
    public void EnterMode(int mode)
    {
        // the way back may have offered an interstitial, which covers the menu until it is closed
        CloseAdvert();
        string button = mode switch
        {
            1 => "mainModeBtn",
            2 => "simpleModeBtn",
            3 => "levelModeBtn",
            _ => "funModeBtn",
        };
        Click(GameBootHarness.CentreOf(View.contentPane.GetChild("mainCom/mainMode/" + button)));
        if (Info.GameMode != mode || !View.InGameState()) Fail($"the {button} click did not enter mode {mode}");
        RunFor(0.6);
    }

    public void Frame(double seconds = HeadlessHost.DefaultFrame)
    {
        _game.Host.Advance(seconds);
        _stats.Frames++;
        if (_strayWrites.Count > 0) Fail(string.Join("; ", _strayWrites.Take(3)));
        Observe();
        CheckBoard();
        AfterFrame?.Invoke();
    }

    private void RunFor(double seconds)
    {
        int frames = Math.Max(1, (int)Math.Ceiling(seconds / HeadlessHost.DefaultFrame - 1e-9));
        for (int i = 0; i < frames; i++) Frame();
    }

    private bool RunUntil(Func<bool> done, double maxSeconds)
    {
        for (double t = 0; t < maxSeconds; t += HeadlessHost.DefaultFrame)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    /// <summary>What the bot waits out before its next move.</summary>
    private const BoardPhase Unsettled = GameBootHarness.Unsettled | BoardPhase.Clearing;

    private bool Idle() => (Info.Phase & Unsettled) == 0 && Stage.ActiveTweenCount == 0;

    private void Click(Vector2 p)
    {
        Stage.Input.Press(p.X, p.Y);
        Frame();
        Stage.Input.Release(p.X, p.Y);
        Frame();
    }

    /// <summary>Reads what the last frame did: the tips shown, and the blast on the board.</summary>
    private void Observe()
    {
        var alerts = AlertMgr.inst;
        int fresh = alerts.TipsShown - _tipsSeen;
        if (fresh > alerts.RecentTips.Count) Fail($"{fresh} tips in one frame, more than the {alerts.RecentTips.Count} kept");
        for (int i = Math.Max(0, alerts.RecentTips.Count - fresh); i < alerts.RecentTips.Count; i++)
        {
            string tip = alerts.RecentTips[i].Text;
            if (tip.StartsWith(GameInfo.Msg(80), StringComparison.Ordinal)) _stats.StageClears++;
            else if (tip.StartsWith(GameInfo.Msg(0), StringComparison.Ordinal)) _stats.Fulls++;
        }
        _tipsSeen = alerts.TipsShown;
        // an explosion is the blast's clip coming up on the board
        bool blast = View.boomImg.Visible;
        if (blast && !_blastShown) _stats.Explosions++;
        _blastShown = blast;
        int n = Info.combineNum;
        if (n > _lastCombineNum) _stats.Merges += n - _lastCombineNum;
        _lastCombineNum = n;
        if (n > _stats.LongestChain) _stats.LongestChain = n;
        // nor of its sounds
        if (_game.Host.Sounds.Plays.Count > 4096) _game.Host.Sounds.Clear();
    }

    /// <summary>The board invariants, checked after every frame.</summary>
    public void CheckBoard()
    {
        var info = Info;
        int mode = info.GameMode;
        if (!View.InGameState()) return;
        int top = Modes.TopValue(mode);
        int occupied = 0;
        var prefs = Engine.Prefs;
        for (int pos = 0; pos < GameInfo.MaxGridNum; pos++)
        {
            var g = info.GetGridProp(pos);
            if (g.num < 0 || g.num > top) Fail($"cell {pos} holds {g.num}, outside 0..{top}");
            if (g.effect < 0 || g.effect > 4) Fail($"cell {pos} has marker {g.effect}");
            if (g.num > 0)
            {
                occupied++;
                int times = 0;
                foreach (int p in info.NumPosList[g.num - 1]) if (p == pos) times++;
                if (times != 1) Fail($"cell {pos} holds {g.num} but is listed {times} times under it");
            }
            // the store runs ahead of the board by the slides still running
            var saved = GameView.inst.SavedCell(pos);
            if (prefs.GetInt(GridProp.NumKey(pos, mode), 0) != saved.Num || prefs.GetInt(GridProp.EffectKey(pos, mode), 0) != saved.Effect)
                Fail($"cell {pos} holds {g.num}/{g.effect} ({saved.Num}/{saved.Effect} once its slides land) but its keys hold {prefs.GetInt(GridProp.NumKey(pos, mode), 0)}/{prefs.GetInt(GridProp.EffectKey(pos, mode), 0)}");
        }
        int listed = 0;
        foreach (var list in info.NumPosList) listed += list.Count;
        if (listed != occupied) Fail($"{listed} cells listed by value, {occupied} occupied");

        int a = info.DragNum_1, b = info.DragNum_2;
        bool legal = mode == Modes.Number
            ? b == 0 && a >= 1 && a <= 15
            : b > 0
                ? a >= 1 && a <= 6 && b >= 1 && b <= 6 && a != b
                : a >= 1 && a <= Modes.TopValue(mode) && (mode != Modes.Level || a <= 6 || a == 16);
        if (!legal) Fail($"piece {a},{b} is not one of mode {mode}");
        if (info.Effect_1 < 0 || info.Effect_1 > 4 || (mode == Modes.Level && info.Effect_1 != 0)) Fail($"piece marker {info.Effect_1} in mode {mode}");
        if (View.dragCon.SelectedIndex != (b > 0 ? 0 : 1)) Fail($"piece {a},{b} drawn as {(View.dragCon.SelectedIndex == 0 ? "a pair" : "one die")}");
        if (Engine.Log.ErrorCount > 0) Fail("logged: " + string.Join(" | ", _game.LoggedErrors.TakeLast(3)));
    }

    private void Fail(string what)
    {
        var info = Info;
        string board = string.Join(" / ", Enumerable.Range(0, 5).Select(r =>
            string.Join(" ", Enumerable.Range(0, 5).Select(c => info.GetGridProp(r * 5 + c).num))));
        string text = $"mode {info.GameMode}, game {_stats.Games + 1}, move {_stats.Moves}: {what} (board {board})";
        _stats.Failures.Add(text);
        throw new BotFailureException(text);
    }

    /// <summary>Plays the game on the board to its end, and the result panel's "play again" starts the next one;
    /// or stops, the game still going, after <paramref name="stopAfter"/> moves. True when the game ended.</summary>
    public bool PlayGame(int maxMoves, int stopAfter = int.MaxValue)
    {
        int mode = Info.GameMode;
        int moves = 0;
        while (true)
        {
            if (!RunUntil(Idle, 30)) Fail("the board did not settle");
            if (AdsMananger.inst.Sdk.Showing != null)
            {
                CloseAdvert();
                continue;
            }
            int page = Alerts.ShownPage;
            if (page == AlertMgr.PageResult) break;
            if (page == AlertMgr.PageBoom)
            {
                ClaimOffer();
                continue;
            }
            if (page == AlertMgr.PageTime)
            {
                AnswerCountdown(moves < maxMoves);
                continue;
            }
            if (page != AlertMgr.PageNone) Fail($"dialog page {page} is up");
            if ((Info.Phase & BoardPhase.Answer) != 0)
            {
                // an advert or a reward on its way
                RunFor(0.1);
                continue;
            }
            if (Info.GetEmptyNum(false) == 0)
            {
                // "Dices are full": the game-over step comes a second later
                RunFor(0.2);
                continue;
            }
            if (moves >= maxMoves)
            {
                // a game cut short is ended as the countdown's end ends it
                Info.RealGameEnd();
                RunFor(0.1);
                continue;
            }
            if (moves >= stopAfter) return false;
            if (GiftReady())
            {
                OpenGift();
                continue;
            }
            if (_rnd.NextDouble() < ItemChance && UseItem()) continue;
            if (!Move()) continue;
            moves++;
            _stats.Moves++;
            _stats.MovesByMode[mode]++;
            MaybeLeave();
        }
        _stats.Games++;
        _stats.GamesByMode[mode]++;
        if (Info.score != 0) Fail($"the finished game left score {Info.score}");
        for (int pos = 0; pos < GameInfo.MaxGridNum; pos++)
            if (Info.GetGridProp(pos).num != 0) Fail($"the finished game left a die at {pos}");
        _stats.Scores.Add(ClaimResult(_rnd.Next(4)));
        return true;
    }

    /// <summary>Reads the result panel once its numbers have rolled up, and takes the gold: with "1x claim"
    /// (<paramref name="way"/> 0 or 1), or with "2x claim", its advert watched (2) or closed early (3). Checks the
    /// gold paid and that the next game started; the game's score is the answer.</summary>
    private int ClaimResult(int way)
    {
        var alerts = Alerts;
        var content = alerts.resultCom!;
        int score = alerts.taregetScore, scoreGold = Info.scoreGold, gold = Info.gold;
        RunFor(1.1);
        string shownScore = content.GetText("recordTxt").Text, shownGold = content.GetText("goldTxt").Text;
        if (shownScore != Number(score) || shownGold != Number(scoreGold))
            Fail($"the result panel shows {shownScore} points and {shownGold} gold for {score} and {scoreGold}");
        int times = 1;
        if (way < 2)
        {
            Click(GameBootHarness.CentreOf(content.GetButton("oneBtn")));
            _stats.OnceClaims++;
        }
        else
        {
            _watchAdverts = way == 2;
            Click(GameBootHarness.CentreOf(content.GetButton("adTwoBtn")));
            var sdk = AdsMananger.inst.Sdk;
            if (sdk.Showing == null) Fail("the double gold showed no advert, though every advert is ready");
            // an interstitial counts as seen however it closes
            bool watched = _watchAdverts || sdk.Showing == Platform.Ads.AdFormat.Interstitial;
            CloseAdvert();
            times = watched ? 2 : 1;
            if (watched) _stats.DoubleClaims++;
            else _stats.DoubleRefusals++;
        }
        if (!RunUntil(() => Info.gold != gold && alerts.ShownPage == AlertMgr.PageNone, 3)) Fail("the result's gold never came");
        if (Info.gold != gold + times * scoreGold) Fail($"the result paid {Info.gold - gold} gold, not {times} x {scoreGold}");
        RunFor(0.3);
        return score;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Closes the stand-in's advert that is up, through its hook, as a player would: watched to its end,
    /// or early, as <see cref="_watchAdverts"/> says; then lets its answer come.</summary>
    private void CloseAdvert()
    {
        var sdk = AdsMananger.inst.Sdk;
        if (sdk.Showing == null) return;
        sdk.CloseNow(_watchAdverts);
        Frame();
        Frame();
    }

    /// <summary>Now and then: Escape a random moment later, which may fall in a chain, a slide, a rise, an
    /// explosion, the game-over second or a clearing; then a mode, this one or another, where the bot may play
    /// a few moves and leave again, and back to this mode's game.</summary>
    private void MaybeLeave()
    {
        if (LeaveChance <= 0) return;
        if (!WaitToLeave()) return;
        // a panel waiting for the bot's answer is a dialog up, and Escape does nothing; and the result panel
        // holds a leave until it is answered, which its stand-in does not: a game about to be settled is not
        // left (one whose countdown is about to open is: the countdown opens at the next entry instead)
        if (Alerts.ShownPage != AlertMgr.PageNone) return;
        if ((Info.Phase & (BoardPhase.GameOverPending | BoardPhase.Answer)) != 0 && Info.continueNum <= 0) return;
        if (Alerts.TimePanelOpen) return;
        int home = Info.GameMode;
        if (!Leave()) return;
        int visit = _leaveRnd.Next(1, 5);
        if (visit != home)
        {
            // what the visit's own game does is none of the home game's
            EnterMode(visit);
            for (int k = _leaveRnd.Next(0, 4); k > 0; k--)
            {
                if (!RunUntil(Idle, 30)) Fail("the board did not settle");
                AnswerVisitDialogs();
                if (Info.GetEmptyNum(false) < 10)
                {
                    // a visited game never runs towards a full board: it ends as the countdown's end and "play
                    // again" end it, and a new one starts
                    Info.RealGameEnd();
                    RunFor(0.1);
                    ClaimResult(0);
                    if (!RunUntil(Idle, 30)) Fail("the board did not settle");
                }
                if (!Move()) continue;
                _stats.VisitMoves++;
            }
            WaitToLeave(always: true);
            do AnswerVisitDialogs();
            while (!Leave());
        }
        EnterMode(home);
        // a full board left behind ends again on entry: let its game-over step come before the next answer
        if (!RunUntil(() => Info.Settled, 10)) Fail("the board did not land after the entry");
    }

    /// <summary>A visited game never reaches its countdown; an offer that opened there is claimed.</summary>
    private void AnswerVisitDialogs()
    {
        CloseAdvert();
        if (!RunUntil(() => (Info.Phase & BoardPhase.Answer) == 0, 5)) Fail("a reward never came");
        if (Alerts.ShownPage == AlertMgr.PageBoom) ClaimOffer();
        if (!RunUntil(() => (Info.Phase & BoardPhase.Answer) == 0, 5)) Fail("a reward never came");
    }

    private static AlertMgr Alerts => AlertMgr.inst;

    /// <summary>Claims the item offer on screen with one of its three buttons, and checks the stock it paid.</summary>
    private void ClaimOffer()
    {
        var alerts = Alerts;
        RunFor(0.35);
        if (alerts.ShownPage != AlertMgr.PageBoom) Fail("the offer went away by itself");
        int item = alerts.itemIndex, base_ = alerts.minNum;
        int before = Stock(item);
        int way = _rnd.Next(3);
        var button = way switch
        {
            0 => alerts.normalGetBtn!,
            1 => alerts.boomPanel!.GetChild("content/bg/close"),
            _ => alerts.adGetBtn!,
        };
        Click(GameBootHarness.CentreOf(button));
        // the advert button's reward comes through the dispatch, half a second later
        if (!RunUntil(() => alerts.minNum == 0 && (Info.Phase & BoardPhase.Answer) == 0, 3)) Fail("the offer's reward never came");
        int got = Stock(item) - before;
        bool right = way == 2 ? got >= 2 * base_ && got <= 4 * base_ : got == base_;
        if (!right) Fail($"an offer of base {base_} claimed with button {way} paid {got} of item {item}");
        _stats.OffersClaimed++;
        if (!RunUntil(() => alerts.ShownPage == AlertMgr.PageNone, 1)) Fail("the offer did not close");
    }

    /// <summary>The gift button says the gift can be opened.</summary>
    private static bool GiftReady() => View.GiftBtn.Visible && View.GiftBtn.Title == Language.Inst.GetStr(MessageId.Claim);

    /// <summary>Opens the ready gift and answers what it gives: an item offer is queued (and claimed when it
    /// shows); the wheel is spun or closed, and must pay exactly once, the segment it stopped on (times five or
    /// two by its advert), or twice a segment when closed, and count the gift once.</summary>
    private void OpenGift()
    {
        var saves = SaveMgr.GetIntance();
        var alerts = Alerts;
        int opened = saves.todayOnlineGiftTime, taken = saves.allGiftGetNum, gold = Info.gold;
        var pending = PendingOffer();
        Click(GameBootHarness.CentreOf(View.GiftBtn));
        // an offer waiting from an earlier gift may have opened in the frame of the click, and taken it (its
        // modal shade covers the button): that one is claimed first, and the gift, still ready, opened after
        if (saves.todayOnlineGiftTime == opened && alerts.ShownPage == AlertMgr.PageBoom && PendingOffer().Count < pending.Count)
            return;
        if (saves.todayOnlineGiftTime != opened + 1) Fail($"a gift opened at {opened} today left the count at {saves.todayOnlineGiftTime}");
        if (saves.todayOnlineGiftTime >= saves.maxGiftNum && View.GiftBtn.Visible) Fail("the day's last gift left its button up");
        if (alerts.ShownPage != AlertMgr.PageTurnTable)
        {
            // queued, or grown into the offer already waiting
            if (PendingOffer() == pending) Fail($"a gift opened neither the wheel nor an item offer (page {alerts.ShownPage})");
            _stats.GiftOffers++;
            return;
        }
        RunFor(0.35);
        int paid = AnswerWheel(gold);
        if (saves.allGiftGetNum != taken + 1) Fail($"the wheel counted {saves.allGiftGetNum - taken} gifts taken");
        // nothing of the gift comes later
        RunFor(2);
        if (Info.gold != gold + paid || saves.allGiftGetNum != taken + 1) Fail($"the wheel paid {Info.gold - gold - paid} gold more after it closed");
    }

    /// <summary>The item offers waiting: how many, and the first one's size and time.</summary>
    private static (int Count, int Num, int Time) PendingOffer()
    {
        var alerts = Alerts;
        return alerts.RewardNumList.Count == 0 ? (0, 0, 0) : (alerts.RewardNumList.Count, alerts.RewardNumList[0], alerts.RewardTimeList[0]);
    }

    /// <summary>Spins the wheel once (half the time), by its 5x advert or closes it; the gold it paid.</summary>
    private int AnswerWheel(int gold)
    {
        var alerts = Alerts;
        var close = alerts.turnCloseBtn!;
        int way = _rnd.Next(4);
        if (way == 3)
        {
            _stats.WheelCloses++;
            Click(GameBootHarness.CentreOf(close));
            if (!RunUntil(() => alerts.ShownPage == AlertMgr.PageNone, 1)) Fail("the wheel's close did not close it");
            int doubled = Info.gold - gold;
            if (!alerts.rewardList.Any(g => 2 * g == doubled)) Fail($"the wheel's close paid {doubled}, twice no segment");
            return doubled;
        }
        int times = 1;
        if (way == 2)
        {
            _stats.WheelAdSpins++;
            _watchAdverts = _rnd.Next(2) == 0;
            Click(GameBootHarness.CentreOf(alerts.adStartBtn!));
            var sdk = AdsMananger.inst.Sdk;
            // the ad shield may let it through unseen, as watched
            bool watched = sdk.Showing == null || _watchAdverts || sdk.Showing == Platform.Ads.AdFormat.Interstitial;
            CloseAdvert();
            times = watched ? 5 : 2;
            if (close.Visible) Fail("the wheel's close shows while its advert's spin is on its way");
            if (!RunUntil(() => alerts.truning, 2)) Fail("the wheel's advert started no spin");
        }
        else
        {
            _stats.WheelSpins++;
            Click(GameBootHarness.CentreOf(alerts.startBtn!));
        }
        if (!alerts.truning || close.Visible) Fail("the wheel did not spin, or its close shows during the spin");
        if (!RunUntil(() => !alerts.truning, 20)) Fail("the wheel did not stop");
        float angle = alerts.turnTable!.Rotation % 360f;
        int under = (int)MathF.Round(angle / AlertMgr.SegmentDegrees) % alerts.rewardList.Length;
        if (!RunUntil(() => alerts.ShownPage == AlertMgr.PageNone, 2)) Fail("the stopped wheel neither paid nor closed");
        int paid = Info.gold - gold;
        if (paid != times * alerts.rewardList[under]) Fail($"the wheel stopped on segment {under} and paid {paid}, not {times} x {alerts.rewardList[under]}");
        return paid;
    }

    private static int Stock(int item) => item switch
    {
        0 => Info.boomNum,
        1 => Info.transferNum,
        _ => Info.changeNum,
    };

    /// <summary>The countdown: the advert button for a continue (the advert watched), or given up with the close
    /// button, or, now and then, left to run out (its advert then cannot be shown, and the game ends).</summary>
    private void AnswerCountdown(bool mayContinue)
    {
        var alerts = Alerts;
        var ads = AdsMananger.inst;
        RunFor(0.35);
        if (!alerts.okAdBtn.Enabled) Fail("the countdown's advert button is off while an advert is ready");
        if (mayContinue && _rnd.NextDouble() < ContinueChance)
        {
            _stats.ContinuesTaken++;
            int continues = Info.continueNum;
            _watchAdverts = true;
            Click(GameBootHarness.CentreOf(alerts.okAdBtn));
            if (ads.Sdk.Showing == null) Fail("the countdown's advert button showed no advert, though every advert is ready");
            CloseAdvert();
            if (!RunUntil(() => Info.continueNum == continues - 1, 3)) Fail("the watched advert gave no continue");
            MaybeLeave();
            return;
        }
        _watchAdverts = false;
        if (_noContinues++ % 3 < 2)
        {
            _stats.GiveUps++;
            Click(GameBootHarness.CentreOf(alerts.timePanel!.GetChild("content/bg/close")));
            if (!RunUntil(() => alerts.ShownPage == AlertMgr.PageResult, 3)) Fail("a given-up countdown did not end the game");
            return;
        }
        // left to run out, it asks for the advert, which the bot closes early: the game ends, unless the
        // advert was an interstitial, which counts as seen
        _stats.RunOuts++;
        int left = Info.continueNum;
        if (!RunUntil(() => !alerts.TimePanelOpen, 11)) Fail("the countdown did not run out");
        if (ads.Sdk.Showing == null) Fail("a countdown that ran out showed no advert, though every advert is ready");
        bool seen = ads.Sdk.Showing == Platform.Ads.AdFormat.Interstitial;
        CloseAdvert();
        if (seen)
        {
            if (!RunUntil(() => Info.continueNum == left - 1, 3)) Fail("a seen interstitial gave no continue");
        }
        else if (!RunUntil(() => alerts.ShownPage == AlertMgr.PageResult, 3)) Fail("a countdown that ran out did not end the game");
    }

    /// <summary>Taps the bomb, the change item or the magic die, when the game would take the tap. True when
    /// the item went to work.</summary>
    private bool UseItem()
    {
        var view = View;
        var info = Info;
        int kind = _rnd.Next(3);
        if (kind == 2 && (info.magicNum <= 0 || view.magicBar.Value < 100)) kind = _rnd.Next(2);
        // a tap with neither stock nor gold is refused, and so is one on a board that gives the item nothing
        bool empty = info.GetEmptyNum(false) == 0, bare = info.GetEmptyNum(false) == GameInfo.MaxGridNum;
        if (kind == 0 && (bare || (info.boomNum <= 0 && info.gold < ItemMgr.ITEM_GOLD_COST) || view.BombsLanding)) return false;
        if (kind == 1 && (bare || empty || (info.changeNum <= 0 && info.gold < ItemMgr.ITEM_GOLD_COST))) return false;
        var button = kind switch
        {
            0 => view.itemCom.GetChild("n2"),
            1 => view.itemCom.GetChild("n3"),
            _ => (Platform.UI.UIObject)view.magicGrid,
        };
        int seconds = SaveMgr.GetIntance().allMutilBoomNum;
        Click(GameBootHarness.CentreOf(button));
        if (!view.booming)
        {
            // an offer that came due as the bot tapped: the tap fell on the dialog
            if (Alerts.ShownPage != AlertMgr.PageNone) return false;
            Fail($"item {kind} was refused on a board that takes it");
        }
        if (kind == 0) _stats.Bombs++;
        else if (kind == 1) _stats.Changes++;
        else _stats.MagicThrows++;
        // a bomb in number mode makes the dice rise, and the rise can set off a long chain
        if (!RunUntil(() => !view.BombsLanding && Idle(), 30))
            Fail($"item {kind} never finished (phase {info.Phase}, {Stage.ActiveTweenCount} tweens, dialog page {Alerts.ShownPage})");
        _stats.SecondBombs += SaveMgr.GetIntance().allMutilBoomNum - seconds;
        return true;
    }

    private const BoardPhase RareWork = BoardPhase.Explosion | BoardPhase.Rising | BoardPhase.GameOverPending
        | BoardPhase.Continuing | BoardPhase.StageClearing | BoardPhase.ItemInUse;

    /// <summary>Runs a random number of frames, mostly within the second after a move, when its work may be
    /// running; true when the bot is to leave then. It is to leave with <see cref="LeaveChance"/>, or at once
    /// when a rarer kind of work shows and a draw says so, so that each kind is left now and then.</summary>
    private bool WaitToLeave(bool always = false)
    {
        bool leave = always || _leaveRnd.NextDouble() < LeaveChance;
        int frames = _leaveRnd.NextDouble() < 0.7 ? _leaveRnd.Next(0, 40) : _leaveRnd.Next(0, 150);
        for (int i = 0; i < frames; i++)
        {
            if ((Info.Phase & RareWork) != 0 && _leaveRnd.NextDouble() < 0.02) return true;
            Frame();
        }
        return leave;
    }

    /// <summary>Presses Escape, which opens the pause panel, and its "Main menu" at once; then waits for the main
    /// menu, which comes once the board has landed. False when a dialog opened in the frame the key came in (the
    /// countdown, an offer): Escape answers that one instead, or, on the countdown, does nothing.</summary>
    private bool Leave()
    {
        var work = Info.Phase & BoardPhase.Work;
        Stage.Input.Key(Platform.UI.UIKey.Escape);
        Frame();
        if (Alerts.ShownPage != AlertMgr.PagePause) return false;
        Click(GameBootHarness.CentreOf(Alerts.pauseCom!.GetButton("backBtn")));
        // the countdown may have opened over the pause panel in the frame of the click, and taken it (its advert
        // button lies where "Main menu" was): that one is answered first
        if (!View.leaving && View.InGameState() && (AdsMananger.inst.Sdk.Showing != null
                || (Alerts.ShownPage != AlertMgr.PageNone && Alerts.ShownPage != AlertMgr.PagePause)))
            return false;
        _stats.Leaves++;
        if (work != 0)
        {
            _stats.BusyLeaves++;
            foreach (var kind in Enum.GetValues<BoardPhase>())
                if (kind != 0 && (kind & (kind - 1)) == 0 && (work & kind) != 0)
                    _stats.LeavesDuring[kind] = _stats.LeavesDuring.GetValueOrDefault(kind) + 1;
        }
        if (!RunUntil(() => !View.InGameState(), 20))
            Fail($"the pause panel's way back did not bring the main menu (phase {Info.Phase}, dialog page {Alerts.ShownPage}, leaving {View.leaving})");
        if (!Info.Settled) Fail($"the main menu came while the board was still at work ({Info.Phase})");
        return true;
    }

    /// <summary>The places where the piece fits in its current shape, by the placement rule; in number mode one
    /// per column, its top cell.</summary>
    private static List<int> Fits()
    {
        var info = Info;
        var fits = new List<int>();
        for (int c = 0; c < 25; c++)
        {
            if (info.GameMode == Modes.Number && c >= 5) break;
            if (info.PlaceFor(c, View.shape) >= 0) fits.Add(c);
        }
        return fits;
    }

    /// <summary>The bot's own guess of a place's worth: equal dice next to where the piece's dice would land.</summary>
    private int Guess(int c)
    {
        var info = Info;
        int Around(int pos, int v)
        {
            int n = 0;
            foreach (int d in new[] { -5, 5, -1, 1 })
            {
                int q = pos + d;
                if (q < 0 || q >= 25 || !GameInfo.IsNeighbour(pos, q)) continue;
                if (info.GetGridProp(q).num == v) n++;
            }
            return n;
        }
        if (info.GameMode == Modes.Number)
        {
            // the die takes the first free cell of its column from the top row down
            int land = c;
            for (int pos = c; pos <= c + 20; pos += 5)
                if (info.GetGridProp(pos).num <= 0) { land = pos; break; }
            return Around(land, info.DragNum_1);
        }
        bool turned = Shapes.IsTurned(View.shape);
        int first = turned ? info.DragNum_2 : info.DragNum_1;
        int second = turned ? info.DragNum_1 : info.DragNum_2;
        int score = Around(c, first);
        if (Shapes.IsAcross(View.shape)) score += Around(c + 1, second);
        else if (Shapes.IsDown(View.shape)) score += Around(c + 5, second);
        return score;
    }

    /// <summary>The pointer position that puts the piece's reference die, where the piece is grabbed, on the
    /// centre of <paramref name="pos"/>.</summary>
    private static Vector2 PointerFor(int pos)
    {
        var cell = View.groundList[pos];
        return cell.Parent!.LocalToRoot(cell.XY);
    }

    private void MovePointer(Vector2 from, Vector2 to, int steps)
    {
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Stage.Input.Move(p.X, p.Y);
            Frame();
        }
    }

    /// <summary>What the screen's merge preview shows now: true when it brightens dice on the board.</summary>
    private static bool PreviewLit()
    {
        foreach (var die in View.groundList)
            if (die.Visible && die.Filter != null && die.Filter.Brightness > 0) return true;
        return false;
    }

    /// <summary>One move: maybe turn the pair, then drag the piece onto a free place. False when a dialog that
    /// opened meanwhile kept the piece in its tray.</summary>
    private bool Move()
    {
        var info = Info;
        if (info.DragNum_2 > 0 && _rnd.Next(3) == 0) Turn();
        var fits = Fits();
        for (int k = 0; fits.Count == 0 && info.DragNum_2 > 0 && k < 3; k++)
        {
            Turn();
            fits = Fits();
        }
        // an offer that came due meanwhile keeps the pair from turning; it is answered first
        if (Alerts.ShownPage != AlertMgr.PageNone) return false;
        if (fits.Count == 0) Fail($"no place for the piece {info.DragNum_1},{info.DragNum_2} (shape {View.shape})");

        var ranked = fits.OrderByDescending(Guess).ThenBy(_ => _rnd.Next()).ToList();
        var (grab, _) = _game.PieceDragOnto(ranked[0]);
        Stage.Input.Press(grab.X, grab.Y);
        Frame();
        var pointer = grab;
        int chosen = -1;
        int probes = Math.Min(PreviewProbes, ranked.Count);
        for (int i = 0; i < probes; i++)
        {
            var to = PointerFor(ranked[i]);
            MovePointer(pointer, to, i == 0 ? 4 : 2);
            pointer = to;
            if (i == 0 && !View.draging)
            {
                // an offer that came due as the bot reached for the piece: the piece stays in its tray
                if (Alerts.ShownPage == AlertMgr.PageNone) Fail("the piece was not taken");
                Stage.Input.Release(pointer.X, pointer.Y);
                Frame();
                return false;
            }
            CheckTargetLit(ranked[i]);
            _stats.PreviewProbes++;
            if (PreviewLit())
            {
                _stats.PreviewMerges++;
                chosen = ranked[i];
                break;
            }
        }
        if (chosen < 0)
        {
            chosen = ranked[_rnd.Next(ranked.Count)];
            var to = PointerFor(chosen);
            if (to != pointer) MovePointer(pointer, to, 2);
            pointer = to;
        }
        int scoreBefore = info.score;
        int placed = info.DragNum_1 + info.DragNum_2;
        _stats.Digest(info.GameMode, info.DragNum_1, info.DragNum_2, View.shape, chosen);
        Stage.Input.Release(pointer.X, pointer.Y);
        Frame();
        if (!RunUntil(() => !View.draging, 2)) Fail($"the drop on {chosen} was not taken");
        if (info.score < scoreBefore + placed) Fail($"a drop of {placed} scored {info.score - scoreBefore}");
        _stats.Digest(info.score);
        return true;
    }

    /// <summary>While hovering, the screen lights exactly the cells the piece would take.</summary>
    private void CheckTargetLit(int c)
    {
        int second = Info.GameMode == Modes.Number ? -1 : Shapes.IsAcross(View.shape) ? c + 1 : Shapes.IsDown(View.shape) ? c + 5 : -1;
        int first = c;
        if (Info.GameMode == Modes.Number)
            for (int pos = c; pos <= c + 20; pos += 5)
                if (Info.GetGridProp(pos).num <= 0) { first = pos; break; }
        for (int pos = 0; pos < 25; pos++)
        {
            bool lit = View.gridBgList[pos].Visible;
            bool should = pos == first || pos == second;
            if (lit != should) Fail($"hovering over {c} (shape {View.shape}) cell {pos} is {(lit ? "lit" : "dark")}");
        }
    }

    private void Turn()
    {
        Click(GameBootHarness.CentreOf(View.dragTou_1));
        if (!RunUntil(() => View.toAngle_1 <= 0, 2)) Fail("the pair did not finish its turn");
        _stats.Turns++;
    }
}

public sealed class BotFailureException(string message) : Exception(message);
