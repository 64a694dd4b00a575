/*
 * Plays one seeded game per mode from the first piece to the result page, using pointer input for
 * every move. Each pass of the loop first lets the board settle, then deals with whatever is in
 * the way (an item offer, the continue countdown, a full board) and starts over, and only with
 * nothing in the way checks the drawn board, turns the piece and drops it. Fits asks the rules for
 * the places open to the piece, and CheckDrawnBoard compares the rules' cells with the dice on
 * screen. Tips are counted from a mark that moves on, so each one is acted on once.
 */
using Xunit.Abstractions;

namespace Tumblow.Tests.Screen;

/// <summary>Whole games through the real screen: a player that drags the piece with real pointer input onto a
/// free place (turning pairs by clicking them) until "Dices are full", takes the continues, and plays to the
/// end. After every move the drawn board must be the rules' board.</summary>
public sealed class PlayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Call it only when the board has settled and the piece lies at home: a die still moving, or a
    /// piece being dragged, fails the position checks.
    /// </summary>
    private static void CheckDrawnBoard(ScreenFixture f)
    {
        for (int pos = 0; pos < 25; pos++)
        {
            var cell = f.Info.GetGridProp(pos);
            var die = f.View.groundList[pos];
            // A cell already emptied in the rules may still show its die while the burst clip
            // plays, so a mismatch is accepted during that time.
            bool popping = die.GetMovieClip("effect").Playing;
            Assert.True(cell.num > 0 == die.Visible || popping, $"cell {pos} holds {cell.num} but its die is {(die.Visible ? "shown" : "hidden")}");
            if (cell.num > 0)
            {
                Assert.Equal(f.View.DiceUrl(cell.num), die.Icon);
                Assert.Equal(cell.effect, die.GetController("c1").SelectedIndex);
            }
            // A die's position is compared with the cell's corner moved by half a cell on both
            // axes.
            var home = f.View.gridPanel.GetChild("n" + pos).XY + new System.Numerics.Vector2(GameView.HalfGridSize);
            Assert.True(System.Numerics.Vector2.Distance(die.XY, home) < 0.01f, $"die {pos} is at {die.XY}, not on its cell");
        }
        Assert.Equal(f.PieceHome, f.View.selectGrids.XY);
    }

    /// <summary>The free places for the piece in its current shape, by the placement rule; in number mode one
    /// per column.</summary>
    private static List<int> Fits(ScreenFixture f) =>
        Enumerable.Range(0, f.Info.GameMode == Modes.Number ? 5 : 25).Where(c => f.Info.PlaceFor(c, f.View.shape) >= 0).ToList();

    [Theory]
    [InlineData(1, 11)]
    [InlineData(2, 12)]
    [InlineData(3, 13)]
    [InlineData(4, 14)]
    public void A_whole_game_is_played_to_the_end_through_the_screen(int mode, int seed)
    {
        // every continue advert can be shown, and closes itself at its end, watched
        using var f = new ScreenFixture(mode, seed, args: ["--ad-seconds", "0.2", "--ad-auto", "watch"]);
        // The same seed serves the game and the player, so a failing game can be played again move
        // for move.
        var rnd = new Random(seed);
        int moves = 0, turns = 0, fulls = 0, continues = 0, stages = 0, maxDie = 0, offers = 0;
        int fullsSeen = ShownTips.Mark(), stagesSeen = fullsSeen;
        // The limit of 3000 moves keeps a game that never finishes from hanging the test; the page
        // check after the loop then fails.
        while (AlertMgr.inst.ShownPage != AlertMgr.PageResult && moves < 3000)
        {
            f.Game.Settle();
            var alerts = AlertMgr.inst;
            if (alerts.ShownPage == AlertMgr.PageBoom)
            {
                // an item offer: taken with its plain button
                offers++;
                f.Game.RunFor(0.4);
                f.Game.Click(alerts.normalGetBtn!);
                f.Game.RunFor(0.3);
                Assert.Equal(0, alerts.ShownPage);
                continue;
            }
            if (alerts.ShownPage == AlertMgr.PageTime)
            {
                // the continue countdown: its advert button, and the advert watched
                continues++;
                f.Game.RunFor(0.4);
                f.Game.Click(alerts.okAdBtn);
                // Watching the advert may lead to the continue itself or to a pending game over;
                // either ends this wait, and the next one passes at once if no continue is
                // running.
                Assert.True(f.Game.Host.RunUntil(() => f.Info.continuing || f.Info.gameOverPending, 2), "the continue did not start");
                Assert.True(f.Game.Host.RunUntil(() => !f.Info.continuing, 10));
                f.Game.Settle();
                CheckDrawnBoard(f);
                f.Game.RunFor(0.4);
                continue;
            }
            bool full = ShownTips.Count("Dices are full", fullsSeen) > 0;
            // Moving the mark on at each check keeps an old tip from being taken for a new full
            // board.
            fullsSeen = ShownTips.Mark();
            if (full)
            {
                fulls++;
                // The game is settled about a second after the tip, so the wait has to outlast
                // that before the pages are looked at again.
                f.Game.RunFor(1.2);
                continue;
            }
            CheckDrawnBoard(f);
            if (f.Info.DragNum_2 > 0 && rnd.Next(3) == 0)
            {
                f.Game.Click(GameBootHarness.CentreOf(f.View.dragTou_1));
                f.Game.RunFor(0.4);
                turns++;
            }
            var fits = Fits(f);
            // With no place for the current shape, a pair is turned up to three more times, which
            // tries four shapes in all. A single die has DragNum_2 at 0 and is not turned.
            for (int k = 0; fits.Count == 0 && f.Info.DragNum_2 > 0 && k < 3; k++)
            {
                f.Game.Click(GameBootHarness.CentreOf(f.View.dragTou_1));
                f.Game.RunFor(0.4);
                fits = Fits(f);
            }
            Assert.True(fits.Count > 0, $"move {moves}: no place for {f.Info.DragNum_1},{f.Info.DragNum_2} (shape {f.View.shape}) on " +
                string.Join(" / ", Enumerable.Range(0, 5).Select(r => string.Join(" ", Enumerable.Range(0, 5).Select(c => f.Num(r * 5 + c))))) +
                "; last tips: " + string.Join("; ", AlertMgr.inst.RecentTips.TakeLast(8)));
            int target = fits[rnd.Next(fits.Count)];
            int filledBefore = Enumerable.Range(0, 25).Count(p => f.Num(p) > 0);
            int scoreBefore = f.Info.score;
            // DragNum_2 is 0 for a single die, so the sum holds for both kinds of piece. A pair of
            // 2 and 3 must raise the score by at least 5, and merges may add more.
            int placed = f.Info.DragNum_1 + f.Info.DragNum_2;
            f.Game.DragPieceOnto(target);
            f.Game.RunFor(0.35);
            Assert.True(f.Info.score >= scoreBefore + placed, $"move {moves}: a drop of {placed} scored {f.Info.score - scoreBefore}");
            bool cleared = mode == 3 && ShownTips.Count(GameView.Text(80), stagesSeen) > 0;
            stagesSeen = ShownTips.Mark();
            if (cleared) stages++;
            else Assert.True(Enumerable.Range(0, 25).Count(p => f.Num(p) > 0) > filledBefore - 30);
            maxDie = Math.Max(maxDie, Enumerable.Range(0, 25).Max(f.Num));
            moves++;
        }
        f.Game.Settle();
        Assert.Equal(AlertMgr.PageResult, AlertMgr.inst.ShownPage);
        // Offers are taken with the plain button, so the adverts shown are exactly those of the
        // three continues.
        Assert.Equal(3, f.Game.AdvertsShown);
        Assert.Equal(3, continues);
        Assert.Empty(f.Game.LoggedErrors);
        output.WriteLine($"mode {mode}: {moves} drops, {turns} extra turns, {continues} continues, {offers} offers taken, {stages} stages cleared, " +
                         $"top die {maxDie}, score {f.Info.score}, record {f.Info.recordScore}");
    }
}
