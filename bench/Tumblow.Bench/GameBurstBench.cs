using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Microsoft.Data.Sqlite;
using Tumblow.Bot;
using Tumblow.Platform.Engine;
using Tumblow.Testing;

namespace Tumblow.Bench;

/// <summary>The preference store under the write bursts the game really makes: the frame step's writes are
/// recorded from a bot-played classic game (entering the mode, which redraws the board; the largest step of a
/// chain, one that charges the magic slot; the end of the game) and replayed into the store as one commit, beside the same writes as
/// single-statement commits on a bare connection, in the same run.</summary>
[Config(typeof(BurstConfig))]
[MemoryDiagnoser]
public class GameBurstBench
{
    private sealed class BurstConfig : ManualConfig
    {
        public BurstConfig()
        {
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Throughput)
                .WithLaunchCount(1)
                .WithWarmupCount(50)
                .WithIterationCount(400)
                .WithGcForce(false)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
            AddColumn(StatisticColumn.P50, StatisticColumn.P95, StatisticColumn.Max);
            WithOptions(ConfigOptions.DisableOptimizationsValidator);
        }
    }

    /// <summary>Records the writes of every frame step.</summary>
    private sealed class RecordingStore : MemoryPrefStore
    {
        public readonly List<List<(string Key, PrefValue? Value)>> Steps = new();
        private List<(string, PrefValue?)> _now = new();

        public override void SetInt(string key, int value)
        {
            base.SetInt(key, value);
            _now.Add((key, PrefValue.Of(value)));
        }

        public override void SetFloat(string key, float value)
        {
            base.SetFloat(key, value);
            _now.Add((key, PrefValue.Of(value)));
        }

        public override void DeleteKey(string key)
        {
            base.DeleteKey(key);
            _now.Add((key, null));
        }

        public override void Commit()
        {
            if (_now.Count == 0) return;
            Steps.Add(_now);
            _now = new List<(string, PrefValue?)>();
        }
    }

    [Params("mode entry", "chain step", "game end")]
    public string Burst { get; set; } = "";

    private List<(string Key, PrefValue? Value)> _writes = new();
    private string _root = "";
    private SqlitePrefStore _store = null!;
    private RawSqliteBaseline _raw = null!;

    private static List<(string Key, PrefValue? Value)> Record(string burst)
    {
        var rec = new RecordingStore();
        var game = new GameBootHarness(prefs: rec, seed: 11);
        try
        {
            var player = new Player(game, 11, new BotStats()) { ContinueChance = 0 };
            int before = rec.Steps.Count;
            player.EnterMode(1);
            var entry = rec.Steps.Skip(before).MaxBy(s => s.Count)!;
            int start = rec.Steps.Count;
            player.PlayGame(int.MaxValue);
            var played = rec.Steps.Skip(start).ToList();
            // the end: the step that writes the emptied board and the reset continues
            var end = played.Where(s => s.Any(w => w.Key == "continueNum_1")).MaxBy(s => s.Count)!;
            // a merge charges the magic slot: the largest step of a chain
            var chain = played.Where(s => s != end && s.Any(w => w.Key == "MagicProcess_1")).MaxBy(s => s.Count)!;
            return burst switch
            {
                "mode entry" => entry,
                "chain step" => chain,
                _ => end,
            };
        }
        finally
        {
            game.Dispose();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _writes = Record(Burst);
        Console.WriteLine($"// {Burst}: {_writes.Count} writes in one frame step");
        _root = Path.Combine(Path.GetTempPath(), "tumblow-burst-" + Guid.NewGuid().ToString("N"));
        _store = new SqlitePrefStore(Path.Combine(_root, "store"), new EngineLog { ToStandardError = false });
        _raw = new RawSqliteBaseline(Path.Combine(_root, "raw"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        _raw.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Description = "store: the step's writes + one Commit")]
    public void StoreBurst()
    {
        foreach (var (key, value) in _writes)
        {
            if (value is not { } v) _store.DeleteKey(key);
            else if (v.IsFloat) _store.SetFloat(key, v.Float);
            else _store.SetInt(key, v.Int);
        }
        _store.Commit();
    }

    [Benchmark(Baseline = true, Description = "baseline: the same writes, one commit each, bare connection")]
    public void RawBurst()
    {
        foreach (var (key, value) in _writes)
        {
            if (value is not { } v) continue;
            _raw.Write(key, v.IsFloat ? v.Float : v.Int);
        }
    }
}
