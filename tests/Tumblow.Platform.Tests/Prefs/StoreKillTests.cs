using System.Diagnostics;
using System.Globalization;
using Tumblow.StoreProbe;
using Tumblow.Testing.Shared;
using Xunit.Abstractions;

namespace Tumblow.Platform.Tests.Prefs;

/// <summary>The store keeps what it acknowledged: a child process writes frame after frame and reports each
/// commit; it is killed with SIGKILL at random moments, and the reopened file must hold the last reported frame
/// (or the one after it, committed but not yet reported), whole.</summary>
public class StoreKillTests
{
    private readonly ITestOutputHelper _out;

    public StoreKillTests(ITestOutputHelper output) => _out = output;

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v
            : fallback;

    [Fact]
    public void Killed_mid_stream_the_store_holds_exactly_the_last_committed_frame()
    {
        int kills = Math.Max(30, Setting("TUMBLOW_STORE_KILLS", 30));
        int seed = Setting("TUMBLOW_STORE_KILL_SEED", 20261223);
        var rnd = new Random(seed);
        using var dir = new TempFolder();
        using var log = new EngineLog { ToStandardError = false };

        // the frame the file holds is known to lie in lo..hi
        int lo = 0, hi = 0;
        int killsWhileWriting = 0, checks = 0;
        var watch = Stopwatch.StartNew();
        for (int k = 0; k < kills; k++)
        {
            // most kills land while the child writes; some while it starts and opens the file
            bool afterReady = rnd.Next(3) != 0;
            int delay = afterReady ? rnd.Next(0, 120) : rnd.Next(0, 500);
            string when = $"seed {seed}, kill {k}, {delay} ms after {(afterReady ? "ready" : "start")}";

            using var child = ProbeChild.Start("write", dir.Path);
            if (afterReady) Assert.True(child.WaitReady(TimeSpan.FromSeconds(30)), $"{when}: no ready line. {child.Errors}");
            Thread.Sleep(delay);
            child.KillAndDrain();

            if (child.Ready is int found)
            {
                Assert.True(found >= lo && found <= hi, $"{when}: the child found frame {found}, expected {lo}..{hi}");
                int last = child.LastCommitted ?? found;
                if (child.LastCommitted != null) killsWhileWriting++;
                lo = last;
                hi = last + 1;
            }

            // now and then the next child, not the test, is the first to open the killed file
            if (rnd.Next(3) == 0 && k < kills - 1) continue;
            int held = CheckStore(dir, log, lo, hi, when);
            lo = hi = held;
            checks++;
        }
        _out.WriteLine($"{kills} kills ({killsWhileWriting} while writing), {checks} checks, last frame {lo}, {watch.Elapsed.TotalSeconds:F1} s");
        Assert.True(killsWhileWriting >= kills / 4, $"only {killsWhileWriting} of {kills} kills hit a child that was writing");
        Assert.True(lo > 0, "no frame was ever committed");
    }

    private static int CheckStore(TempFolder dir, EngineLog log, int lo, int hi, string when)
    {
        using var store = new SqlitePrefStore(dir.Path, log);
        int frame = store.GetInt(ProbeFrame.FrameKey);
        Assert.True(frame >= lo && frame <= hi, $"{when}: the store holds frame {frame}, expected {lo}..{hi}");
        if (frame == 0)
        {
            Assert.Empty(store.Snapshot());
        }
        else
        {
            Assert.Empty(ProbeFrame.Mismatches(store, frame));
            // and nothing else: an even frame has deleted the odd frames' key
            Assert.Equal(ProbeFrame.KeyCount - (frame % 2 == 0 ? 1 : 0), store.Snapshot().Count);
        }
        Assert.Empty(dir.BrokenFiles());
        Assert.Equal(0, log.WarningCount);
        return frame;
    }

    [Fact]
    public void The_writes_of_a_step_that_was_never_committed_are_gone_after_a_kill()
    {
        using var dir = new TempFolder();
        using (var child = ProbeChild.Start("pending", dir.Path, "3"))
        {
            Assert.True(child.WaitFor("pending 4", TimeSpan.FromSeconds(30)), child.Errors);
            child.KillAndDrain();
            Assert.Equal(3, child.LastCommitted);
        }
        using var store = new SqlitePrefStore(dir.Path, new EngineLog { ToStandardError = false });
        Assert.Equal(3, store.GetInt(ProbeFrame.FrameKey));
        Assert.Empty(ProbeFrame.Mismatches(store, 3));
    }

    [Fact]
    public void A_child_that_ends_normally_leaves_every_frame_it_reported()
    {
        using var dir = new TempFolder();
        using (var child = ProbeChild.Start("write", dir.Path, "200"))
        {
            Assert.True(child.WaitExit(TimeSpan.FromSeconds(30)), child.Errors);
            Assert.Equal(200, child.LastCommitted);
        }
        using var store = new SqlitePrefStore(dir.Path, new EngineLog { ToStandardError = false });
        Assert.Empty(ProbeFrame.Mismatches(store, 200));
    }
}

/// <summary>The probe program run as a child: <c>dotnet Tumblow.StoreProbe.dll ...</c>, found beside the tests.</summary>
internal sealed class ProbeChild : ChildProcess
{
    private readonly List<string> _lines = new();

    private ProbeChild(string[] args)
        : base(typeof(ProbeFrame).Assembly.Location, "the probe", args)
    {
    }

    public static ProbeChild Start(params string[] args) => new(args);

    /// <summary>The frame the child found at open, once it said so.</summary>
    public int? Ready { get; private set; }

    /// <summary>The last frame the child reported as committed.</summary>
    public int? LastCommitted { get; private set; }

    protected override void OnLine(string line)
    {
        _lines.Add(line);
        if (line.StartsWith("ready ", StringComparison.Ordinal)) Ready = int.Parse(line[6..], CultureInfo.InvariantCulture);
        else if (line.StartsWith("committed ", StringComparison.Ordinal)) LastCommitted = int.Parse(line[10..], CultureInfo.InvariantCulture);
    }

    public bool WaitReady(TimeSpan timeout) => WaitUntil(() => Ready != null, timeout);

    public bool WaitFor(string line, TimeSpan timeout) => WaitUntil(() => _lines.Contains(line), timeout);
}
