using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Microsoft.Data.Sqlite;
using Tumblow.Platform.Engine;

namespace Tumblow.Bench;

/// <summary>What saving costs a frame step: one write, and a redraw of the board's 50 keys, committed as one
/// transaction by the store, each beside the same writes on a bare connection, one commit each (one write beside
/// one write, 50 beside 50).</summary>
/// <remarks>Each iteration is one operation (one invocation, no unrolling), so the percentiles are those of
/// single frame steps, spikes included (no outlier is removed). Every iteration writes, so the store's
/// checkpoints are those of its 1000-page ceiling, inside the commit that reaches it.
/// dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*PrefStoreBench*'</remarks>
[Config(typeof(PerOperationConfig))]
[MemoryDiagnoser]
public class PrefStoreBench
{
    private const int BoardKeys = 50;

    private sealed class PerOperationConfig : ManualConfig
    {
        public PerOperationConfig()
        {
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Throughput)
                .WithLaunchCount(1)
                .WithWarmupCount(200)
                .WithIterationCount(1500)
                // a forced full collection before every operation would leave it cold in a way no running game is
                .WithGcForce(false)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                // the slow frames are what this measures: keep them
                .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
            AddColumn(StatisticColumn.P50, StatisticColumn.P95, new PercentileColumn(99), StatisticColumn.Max);
            // each row against the baseline of its own size
            AddLogicalGroupRules(BenchmarkLogicalGroupRule.ByCategory);
            WithOptions(ConfigOptions.DisableOptimizationsValidator);
        }
    }

    private readonly string[] _keys = Enumerable.Range(0, BoardKeys)
        .Select(i => i < 25 ? $"GridNum_{i}_1" : $"GridEffect_{i - 25}_1").ToArray();

    private string _root = "";
    private SqlitePrefStore _store = null!;
    private SqlitePrefStore _fullSyncStore = null!;
    private RawSqliteBaseline _raw = null!;
    private int _tick;

    /// <summary>Idle time before each operation, outside the measurement: 0 runs the commits back to back,
    /// 4 leaves the caches and the core as cold as the gap between two frames of a running game does.</summary>
    [Params(0, 4)]
    public int IdleMs { get; set; }

    [IterationSetup]
    public void Idle()
    {
        if (IdleMs > 0) Thread.Sleep(IdleMs);
    }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "tumblow-bench-" + Guid.NewGuid().ToString("N"));
        var log = new EngineLog { ToStandardError = false };
        _store = new SqlitePrefStore(Path.Combine(_root, "store"), log);
        _fullSyncStore = new SqlitePrefStore(Path.Combine(_root, "store-full"), log, syncEveryCommit: true);

        // the baseline: a bare connection as one would open it, WAL and synchronous=NORMAL too, locking_mode=NORMAL,
        // SQLite's automatic checkpoint left on, each write its own commit
        _raw = new RawSqliteBaseline(Path.Combine(_root, "raw"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        _fullSyncStore.Dispose();
        _raw.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Description = "one SetInt + Commit")]
    [BenchmarkCategory("one write")]
    public void OneWrite()
    {
        _store.SetInt("Score_1", ++_tick);
        _store.Commit();
    }

    [Benchmark(Description = "frame: 50 SetInt + one Commit")]
    [BenchmarkCategory("50 writes")]
    public void Frame50()
    {
        int t = ++_tick;
        for (int i = 0; i < _keys.Length; i++) _store.SetInt(_keys[i], t + i);
        _store.Commit();
    }

    [Benchmark(Description = "frame: 50 SetInt + one Commit, synchronous=FULL")]
    [BenchmarkCategory("50 writes")]
    public void Frame50FullSync()
    {
        int t = ++_tick;
        for (int i = 0; i < _keys.Length; i++) _fullSyncStore.SetInt(_keys[i], t + i);
        _fullSyncStore.Commit();
    }

    [Benchmark(Baseline = true, Description = "baseline: one single-statement commit, raw connection")]
    [BenchmarkCategory("one write")]
    public void OneSingleStatementCommit() => _raw.Write("Score_1", ++_tick);

    [Benchmark(Baseline = true, Description = "baseline: 50 single-statement commits, raw connection")]
    [BenchmarkCategory("50 writes")]
    public void Frame50SingleStatementCommits()
    {
        int t = ++_tick;
        for (int i = 0; i < _keys.Length; i++)
        {
            _raw.Write(_keys[i], t + i);
        }
    }

    /// <summary>A percentile of the single-operation times.</summary>
    private sealed class PercentileColumn : IColumn
    {
        private readonly int _percentile;

        public PercentileColumn(int percentile) => _percentile = percentile;

        public string Id => "P" + _percentile;

        public string ColumnName => "P" + _percentile;

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Statistics;

        public int PriorityInCategory => 10;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Time;

        public string Legend => $"{_percentile}th percentile of the single operations";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
            GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats == null) return "NA";
            double ns = stats.Percentiles.Percentile(_percentile);
            return ns < 1e6 ? $"{ns / 1e3:F1} us" : $"{ns / 1e6:F2} ms";
        }
    }
}
