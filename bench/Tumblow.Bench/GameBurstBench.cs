using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Tumblow.Bot;
using Tumblow.Platform.Engine;
using Tumblow.Testing;

namespace Tumblow.Bench;

/// <summary>The preference store under the write bursts the game really makes: the frame step's writes are
/// recorded from a bot-played classic game (entering the mode, which redraws the board; the largest step of a
/// chain, one that charges the magic slot; the end of the game) and replayed into the store as one commit, beside the
/// same writes and deletes as single-statement commits on a bare connection, in the same run. Before each replay
/// each store is put back, outside the measurement, in the state the game's store was in before that step, so that
/// a write of a value a key already held costs what it costs in the game.</summary>
[Config(typeof(PerOperationConfig))]
[MemoryDiagnoser]
public class GameBurstBench
{
    /// <summary>Records the writes of every frame step.</summary>
    private sealed class RecordingStore : MemoryPrefStore
    {
        public readonly List<List<Write>> Steps = new();
        private List<Write> _now = new();

        public override void SetInt(string key, int value)
        {
            _now.Add(new Write(key, PrefValue.Of(value), Held(key)));
            base.SetInt(key, value);
        }

        public override void SetFloat(string key, float value)
        {
            _now.Add(new Write(key, PrefValue.Of(value), Held(key)));
            base.SetFloat(key, value);
        }

        public override void DeleteKey(string key)
        {
            _now.Add(new Write(key, null, Held(key)));
            base.DeleteKey(key);
        }

        public override void Commit()
        {
            if (_now.Count == 0) return;
            Steps.Add(_now);
            _now = new List<Write>();
        }

        private PrefValue? Held(string key) => Values.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>One write of a step: the value written (null for a delete) and the one the key held before.</summary>
    private readonly record struct Write(string Key, PrefValue? Value, PrefValue? Before);

    [Params("mode entry", "chain step", "game end")]
    public string Burst { get; set; } = "";

    private List<Write> _writes = new();

    // each key of the step and what it held before the step's first write of it
    private List<Write> _before = new();
    private string _root = "";
    private SqlitePrefStore _store = null!;
    private RawSqliteBaseline _raw = null!;

    private static List<Write> Record(string burst)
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
        _before = _writes.DistinctBy(w => w.Key).ToList();
        int unchanged = _writes.Count(w => w.Value is { } v && w.Before == v);
        Console.WriteLine($"// {Burst}: {_writes.Count} writes in one frame step, {unchanged} of them the value the key held");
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

    /// <summary>Puts the store back in the state before the step.</summary>
    [IterationSetup(Target = nameof(StoreBurst))]
    public void RestoreBefore()
    {
        foreach (var w in _before) Apply(w.Key, w.Before);
        _store.Commit();
    }

    /// <summary>Puts the bare connection's table back in the state before the step.</summary>
    [IterationSetup(Target = nameof(RawBurst))]
    public void RestoreRawBefore()
    {
        foreach (var w in _before) RawApply(w.Key, w.Before);
    }

    [Benchmark(Description = "store: the step's writes + one Commit")]
    public void StoreBurst()
    {
        foreach (var w in _writes) Apply(w.Key, w.Value);
        _store.Commit();
    }

    private void Apply(string key, PrefValue? value)
    {
        if (value is not { } v) _store.DeleteKey(key);
        else if (v.IsFloat) _store.SetFloat(key, v.Float);
        else _store.SetInt(key, v.Int);
    }

    [Benchmark(Baseline = true, Description = "baseline: the same writes and deletes, one commit each, bare connection")]
    public void RawBurst()
    {
        foreach (var w in _writes) RawApply(w.Key, w.Value);
    }

    private void RawApply(string key, PrefValue? value)
    {
        if (value is not { } v) _raw.Delete(key);
        else if (v.IsFloat) _raw.Write(key, v.Float);
        else _raw.Write(key, v.Int);
    }
}
