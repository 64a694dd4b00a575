using System.Diagnostics;
using System.Globalization;
using Tumblow.Bot;
using Tumblow.Testing.Shared;
using Xunit.Abstractions;

namespace Tumblow.Tests.Play;

/// <summary>The real game, headless and played by the bot in a child process on a data folder of the test's, is
/// killed with SIGKILL at random moments. After each kill the store is reopened and the game started on it: it
/// must start cleanly, the board must be sound and rebuilt, every write the child reported committed must be
/// there (and the writes of a step it had not reported are there whole or not at all), and the game must play
/// on from it.</summary>
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    private readonly object _checkGate = new();

    private int _busyKills, _busyLeftGroups, _leftGroups, _pendingKept, _pendingLost, _playedOn, _killsBeforeFirstCommit, _boardsCommitted;

    [Fact]
    public void Killed_at_random_moments_the_game_restarts_on_a_sound_board_with_every_committed_write()
    {
        int kills = Math.Max(100, Setting("TUMBLOW_CRASH_KILLS", 100));
        int seed = Setting("TUMBLOW_CRASH_SEED", 20261223);
        const int lanes = 4;
        var watch = Stopwatch.StartNew();
        var failures = new List<string>();
        var threads = Enumerable.Range(0, lanes).Select(lane => new Thread(() =>
        {
            try
            {
                Lane(lane, kills / lanes + (lane < kills % lanes ? 1 : 0), seed * 31 + lane);
            }
            catch (Exception e)
            {
                lock (failures) failures.Add($"lane {lane}: {e}");
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        output.WriteLine($"{kills} kills in {lanes} lanes, {watch.Elapsed.TotalSeconds:F1} s; {_killsBeforeFirstCommit} before the child's first commit; " +
                         $"an unreported step found whole {_pendingKept} times, absent {_pendingLost} times; " +
                         $"{_busyKills} kills mid-chain, {_busyLeftGroups} of them left a group of equal dice unmerged " +
                         $"({_leftGroups} over all kills); {_boardsCommitted} after a leaderboard's best was committed; " +
                         $"the restarted game played on {_playedOn} times");
        foreach (string f in failures) output.WriteLine(f);
        Assert.Empty(failures);
        Assert.Equal(kills, _playedOn);
        Assert.True(_busyKills > 0, "no kill landed in the middle of a chain");
        // a record reported to the games service is a key of the store like any other, committed with its frame
        Assert.True(_boardsCommitted > 0, "no kill came after a leaderboard's best was committed");
    }

    private void Lane(int lane, int kills, int seed)
    {
        var rnd = new Random(seed);
        string dir = Path.Combine(Path.GetTempPath(), $"tumblow-crash-{Environment.ProcessId}-{lane}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var expected = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int k = 0; k < kills; k++)
            {
                string when = $"seed {seed}, kill {k}";
                using var child = GameChild.Start(dir, rnd.Next());
                int choice = rnd.Next(10);
                if (choice == 0)
                {
                    // while it starts and opens the store
                    Thread.Sleep(rnd.Next(0, 400));
                }
                else if (choice <= 4)
                {
                    // in the middle of a chain
                    int busySteps = rnd.Next(1, 40);
                    Assert.True(child.WaitFor(c => c.BusyCommits >= busySteps, TimeSpan.FromSeconds(30)), $"{when}: no chain. {child.Errors}");
                    Thread.Sleep(rnd.Next(0, 25));
                }
                else
                {
                    Assert.True(child.WaitFor(c => c.Committed > 0, TimeSpan.FromSeconds(30)), $"{when}: no commit. {child.Errors}");
                    Thread.Sleep(rnd.Next(0, 600));
                }
                child.KillAndDrain();
                if (child.Committed == 0) Interlocked.Increment(ref _killsBeforeFirstCommit);
                lock (_checkGate) Check(dir, child, expected, when);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
                // left for the system's temporary-file cleaning
            }
        }
    }

    private static string Show(PrefValue v) =>
        v.IsFloat ? "f" + v.Float.ToString("R", CultureInfo.InvariantCulture) : "i" + v.Int.ToString(CultureInfo.InvariantCulture);

    private static Dictionary<string, string> Read(string dir)
    {
        using var store = new SqlitePrefStore(dir, new EngineLog { ToStandardError = false });
        return store.Snapshot().ToDictionary(p => p.Key, p => Show(p.Value), StringComparer.Ordinal);
    }

    private static List<string> Differences(Dictionary<string, string> held, Dictionary<string, string> want)
    {
        var diff = new List<string>();
        foreach (var (k, v) in want)
            if (!held.TryGetValue(k, out var h) || h != v) diff.Add($"{k}: {h ?? "missing"}, reported {v}");
        foreach (var k in held.Keys)
            if (!want.ContainsKey(k)) diff.Add($"{k}: {held[k]}, never reported");
        return diff;
    }

    private void Check(string dir, GameChild child, Dictionary<string, string> expected, string when)
    {
        // every reported commit is there; the step the child wrote but did not report is there whole or not at all
        foreach (var step in child.CommittedSteps) Apply(expected, step);
        var held = Read(dir);
        var diff = Differences(held, expected);
        if (diff.Count > 0 && child.Unreported is { } pending)
        {
            var withPending = new Dictionary<string, string>(expected, StringComparer.Ordinal);
            Apply(withPending, pending);
            var diff2 = Differences(held, withPending);
            Assert.True(diff2.Count == 0, $"{when}: the store is neither the last reported step ({string.Join("; ", diff.Take(5))}) " +
                                          $"nor the one after it ({string.Join("; ", diff2.Take(5))})");
            Interlocked.Increment(ref _pendingKept);
        }
        else
        {
            Assert.True(diff.Count == 0, $"{when}: {diff.Count} reported writes are not in the store: {string.Join("; ", diff.Take(8))}");
            if (child.Unreported != null) Interlocked.Increment(ref _pendingLost);
        }
        if (child.CommittedSteps.Any(step => step.Keys.Any(k => k.StartsWith("gs.best.", StringComparison.Ordinal))))
            Interlocked.Increment(ref _boardsCommitted);
        int mode = child.Mode ?? 1;
        bool busy = child.LastState == "busy";
        if (busy) Interlocked.Increment(ref _busyKills);
        if (HasUnmergedGroup(held, mode))
        {
            Interlocked.Increment(ref _leftGroups);
            if (busy) Interlocked.Increment(ref _busyLeftGroups);
        }

        // start the game on it and play on
        var store = new SqlitePrefStore(dir, new EngineLog { ToStandardError = false });
        using (var game = new GameBootHarness(prefs: store, seed: child.Seed))
        {
            Assert.Empty(game.LoggedErrors);
            var stats = new BotStats();
            var player = new Player(game, child.Seed, stats);
            // the board as the start read it, on the frame the mode was entered (a level-mode stage left without
            // markers is cleared, and number-mode dice rise, in the frames after)
            int[]? started = null;
            player.AfterFrame = () =>
            {
                if (started == null && game.View.InGameState())
                    started = Enumerable.Range(0, 25).Select(p => game.Info.GetGridProp(p).num).ToArray();
            };
            player.EnterMode(mode);
            player.AfterFrame = null;
            Assert.NotNull(started);
            // a level-mode start with no stage saved lays out a fresh one
            bool freshStage = mode == 3 && (!held.TryGetValue(Keys.StarModeIndex.Key, out var star) || star == "i-1");
            for (int pos = 0; pos < 25 && !freshStage; pos++)
            {
                Assert.InRange(started[pos], 0, 16);
                string saved = held.TryGetValue(GridProp.NumKey(pos, mode), out var s) ? s : "i0";
                Assert.True(saved == "i" + started[pos].ToString(CultureInfo.InvariantCulture),
                    $"{when}: mode {mode} cell {pos} started as {started[pos]}, saved {saved}");
            }
            // the position index, rebuilt by the start, the saved keys and the piece, as after every frame
            player.CheckBoard();
            try
            {
                player.PlayGame(int.MaxValue, stopAfter: 5);
            }
            catch (BotFailureException f)
            {
                Assert.Fail($"{when}: the restarted game broke: {f.Message}");
            }
            Assert.Empty(stats.Failures);
            Interlocked.Increment(ref _playedOn);
        }
        // what the next child starts from
        expected.Clear();
        foreach (var (k, v) in Read(dir)) expected[k] = v;
    }

    private static void Apply(Dictionary<string, string> state, Dictionary<string, string> step)
    {
        foreach (var (k, v) in step)
        {
            if (v == "del") state.Remove(k);
            else state[k] = v;
        }
    }

    /// <summary>A group on the saved board that should have merged: three equal dice connected (two in number
    /// mode).</summary>
    private static bool HasUnmergedGroup(Dictionary<string, string> held, int mode)
    {
        var num = new int[25];
        for (int pos = 0; pos < 25; pos++)
            num[pos] = held.TryGetValue(GridProp.NumKey(pos, mode), out var s) && s[0] == 'i' ? int.Parse(s[1..], CultureInfo.InvariantCulture) : 0;
        var seen = new bool[25];
        for (int start = 0; start < 25; start++)
        {
            if (seen[start] || num[start] <= 0) continue;
            int size = 0;
            var stack = new Stack<int>();
            stack.Push(start);
            seen[start] = true;
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                size++;
                foreach (int q in new[] { p - 5, p + 5, p - 1, p + 1 })
                {
                    if (q < 0 || q >= 25 || seen[q] || !GameInfo.IsNeighbour(p, q) || num[q] != num[p]) continue;
                    seen[q] = true;
                    stack.Push(q);
                }
            }
            if (size >= (mode == 4 ? 2 : 3)) return true;
        }
        return false;
    }
}

/// <summary>The bot program's child mode run as a process: <c>dotnet Tumblow.Bot.dll child folder seed</c>.</summary>
internal sealed class GameChild : ChildProcess
{
    private Dictionary<string, string>? _writing;

    public int Seed { get; }

    public int? Mode { get; private set; }

    public int Committed { get; private set; }

    public int BusyCommits { get; private set; }

    public string? LastState { get; private set; }

    public List<Dictionary<string, string>> CommittedSteps { get; } = new();

    /// <summary>The writes of the step the child was committing when it died, if it had reported them.</summary>
    public Dictionary<string, string>? Unreported => _writing;

    private GameChild(string dir, int seed)
        : base(typeof(CrashChild).Assembly.Location, "the game", ["child", dir, seed.ToString(CultureInfo.InvariantCulture)])
    {
        Seed = seed;
    }

    public static GameChild Start(string dir, int seed) => new(dir, seed);

    protected override void OnLine(string line)
    {
        if (line.StartsWith("mode ", StringComparison.Ordinal))
        {
            Mode = int.Parse(line[5..], CultureInfo.InvariantCulture);
        }
        else if (line.StartsWith("writes ", StringComparison.Ordinal) && line.EndsWith(" end", StringComparison.Ordinal))
        {
            // a line cut short by the kill has no closing word: its step was not committed yet, as the
            // child commits only after the whole line is out
            var parts = line.Split(' ');
            _writing = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 2; i < parts.Length - 1; i++)
            {
                int eq = parts[i].IndexOf('=');
                _writing[parts[i][..eq]] = parts[i][(eq + 1)..];
            }
        }
        else if (line.StartsWith("committed ", StringComparison.Ordinal) && _writing != null)
        {
            CommittedSteps.Add(_writing);
            _writing = null;
            Committed++;
            LastState = line.EndsWith(" busy", StringComparison.Ordinal) ? "busy" : "idle";
            if (LastState == "busy") BusyCommits++;
        }
    }

    public bool WaitFor(Func<GameChild, bool> done, TimeSpan timeout) => WaitUntil(() => done(this), timeout);
}
