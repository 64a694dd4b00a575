using System.Diagnostics;

namespace Tumblow.Bot;

/// <summary>A store in memory that tells of every write.</summary>
public sealed class WatchedStore : MemoryPrefStore
{
    public Action<string>? Written { get; set; }

    public override void SetInt(string key, int value)
    {
        base.SetInt(key, value);
        Written?.Invoke(key);
    }

    public override void SetFloat(string key, float value)
    {
        base.SetFloat(key, value);
        Written?.Invoke(key);
    }

    public override void DeleteKey(string key)
    {
        base.DeleteKey(key);
        Written?.Invoke(key);
    }
}

/// <summary>A seeded run of games spread over the modes, each mode on a freshly booted game.</summary>
public static class BotRun
{
    public static readonly int[] AllModes = { 1, 2, 3, 4 };

    /// <summary>Plays <paramref name="games"/> games, a quarter in each mode (the first modes take the rest).
    /// A game that breaks an invariant is recorded, and play goes on on a freshly booted game.</summary>
    /// <summary>Chance after each move that the bot leaves for the menu, visits a mode and comes back.</summary>
    public const double DefaultLeaveChance = 0.04;

    public static BotStats Play(int games, int seed, int maxMovesPerGame = 400, double continueChance = 0.25,
        IReadOnlyList<int>? modes = null, double leaveChance = DefaultLeaveChance)
    {
        modes ??= AllModes;
        var stats = new BotStats();
        var watch = Stopwatch.StartNew();
        for (int m = 0; m < modes.Count; m++)
        {
            int mode = modes[m];
            int share = games / modes.Count + (m < games % modes.Count ? 1 : 0);
            int played = 0;
            for (int boot = 0; played < share; boot++)
            {
                int bootSeed = seed * 7919 + mode * 104729 + boot;
                var store = new WatchedStore();
                var harness = new GameBootHarness(store, seed: bootSeed);
                try
                {
                    var player = new Player(harness, bootSeed, stats) { ContinueChance = continueChance, LeaveChance = leaveChance };
                    store.Written = player.Written;
                    player.EnterMode(mode);
                    for (; played < share; played++) player.PlayGame(maxMovesPerGame);
                }
                catch (BotFailureException)
                {
                    // recorded in the stats; the game it broke counts as played
                    played++;
                }
                catch (Exception e)
                {
                    stats.Failures.Add($"mode {mode}, game {stats.Games + 1}: {e.GetType().Name}: {e.Message}");
                    played++;
                }
                finally
                {
                    int failures = stats.Failures.Count;
                    try
                    {
                        harness.Dispose();
                    }
                    catch (UnexpectedErrorException e)
                    {
                        // the board check after every frame has recorded the error already, as a rule
                        if (stats.Failures.Count == failures) stats.Failures.Add($"mode {mode}: {e.Message}");
                    }
                }
            }
        }
        stats.Elapsed = watch.Elapsed;
        return stats;
    }
}
