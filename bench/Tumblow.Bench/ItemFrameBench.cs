using BenchmarkDotNet.Attributes;
using Tumblow.Platform.Engine;
using Tumblow.Progression;
using Tumblow.Rules;

namespace Tumblow.Bench;

/// <summary>One frame step while an item works on the board, beside the busy game's frame step (a chain of
/// three merges, the header rolling, a pair turning) in the same run: a bomb followed by a second bomb 0.3 s
/// later (flights, blasts, the dice blown away), and the change item's gust carrying a die.</summary>
[MemoryDiagnoser]
public class ItemFrameBench
{
    private BusyGame _game = null!;

    /// <summary>Frames measured per arming, the same for the three so that their means compare: the gust and
    /// the carry (0.8 s from the tap); the chain's first two merges with the pair's turn; and both bombs from
    /// 0.87 s after the tap, both in the air, to 1.67 s: both arrivals and blasts and the dice blown away.</summary>
    private const int Frames = 48;

    /// <summary>Frames of the bombs' flights run before the measured ones.</summary>
    private const int BombFramesSkipped = 52;

    private static readonly string[] Rows = { "1 2 3 4 5", "6 1 2 3 4", ". . . . .", "5 6 1 2 3", ". . . . ." };

    [GlobalSetup]
    public void Setup()
    {
        _game = new BusyGame();
        ItemMgr.GetIntance().MultiBoomRate = 1000;
        // warm every path once
        for (int i = 0; i < 3; i++)
        {
            _game.Arm();
            _game.Game.Settle();
            ArmBombs();
            Finish();
            ArmGust();
            Finish();
        }
    }

    /// <summary>Lays a board on which nothing merges, with items in stock.</summary>
    private void LayBoard()
    {
        var game = _game.Game;
        game.Settle();
        _game.ClaimOffer();
        for (int pos = 0; pos < GameInfo.MaxGridNum; pos++)
        {
            string cell = Rows[pos / 5].Split(' ')[pos % 5];
            game.View.FreshGrid(pos, cell == "." ? 0 : int.Parse(cell, System.Globalization.CultureInfo.InvariantCulture), 0, false);
        }
        game.Info.boomNum = game.Info.changeNum = 5;
        game.Frame();
    }

    private void Finish()
    {
        var view = _game.Game.View;
        if (!_game.Game.Host.RunUntil(() => !view.booming && !view.BombsLanding, 5)) throw new InvalidOperationException("the item did not finish");
    }

    [IterationSetup(Target = nameof(BusyFrame))]
    public void ArmBusy()
    {
        Finish();
        _game.Arm();
    }

    /// <summary>Both bombs ended: the last measured frames may have left the second blast's end to come.</summary>
    [IterationCleanup(Target = nameof(MultiBombFrame))]
    public void LetBombsLand() => Finish();

    [IterationSetup(Target = nameof(MultiBombFrame))]
    public void ArmBombs()
    {
        Finish();
        LayBoard();
        _game.Game.View.UseBoom();
        if (!_game.Game.View.booming) throw new InvalidOperationException("the bomb was refused");
        for (int i = 0; i < BombFramesSkipped; i++) _game.Frame();
    }

    [IterationSetup(Target = nameof(GustFrame))]
    public void ArmGust()
    {
        Finish();
        LayBoard();
        _game.Game.View.ChangeAllPos();
        if (!_game.Game.View.booming) throw new InvalidOperationException("the change item was refused");
    }

    [Benchmark(Baseline = true, Description = "baseline: frame step of the busy game (chain, header roll, pair turning)")]
    [InvocationCount(Frames, 1)]
    public void BusyFrame() => _game.Frame();

    [Benchmark(Description = "frame step: a bomb and a second bomb")]
    [InvocationCount(Frames, 1)]
    public void MultiBombFrame() => _game.Frame();

    [Benchmark(Description = "frame step: a gust carrying a die")]
    [InvocationCount(Frames, 1)]
    public void GustFrame() => _game.Frame();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
