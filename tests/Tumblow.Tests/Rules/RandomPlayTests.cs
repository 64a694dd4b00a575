/*
 * Drives the rules with a seeded bot for 250 actions per case and checks the state each time the
 * board has come to rest. After StartGame the test loops: the bot acts once, the clock runs until
 * the chain is done, and Check compares the board, the numbers in play and the saved prefs. When
 * the board is full it runs on a little, then either continues the game or claims the result,
 * which starts the next one. Bot and test share one RulesFixture, and the bot may act only on a
 * settled board.
 */
using Xunit.Abstractions;

namespace Tumblow.Tests.Rules;

/// <summary>Whole games of random play through the calls the screen makes, with every chain run out on the
/// headless clock, checking the board after every action.</summary>
public class RandomPlayTests(ITestOutputHelper output)
{
    public static IEnumerable<object[]> Games() =>
        from mode in new[] { 1, 2, 3, 4 }
        from seed in new[] { 1, 2, 3, 17, 101, 2024 }
        select new object[] { mode, seed };

    [Theory]
    [MemberData(nameof(Games))]
    public void RandomPlayKeepsTheBoardConsistent(int mode, int seed)
    {
        using var f = new RulesFixture(seed);
        var bot = new Bot(f, new EngineRandom(seed * 7919 + mode));
        // Late frames draw from their own generator, so they use up none of the bot's rolls: seed
        // 2 in mode 3 gives 15841 for the bot and 65 here. About one action in ten gets a jump of
        // 0.2 to 2.9 seconds.
        var hitches = new EngineRandom(seed * 31 + mode);
        f.Info.StartGame(mode);
        Check(f);
        int gamesEnded = 0, continues = 0, merges = 0, blasts = 0, stages = 0;
        for (int action = 0; action < 250; action++)
        {
            // Cleared per action, or the counts added to merges and blasts below would include
            // earlier actions again.
            f.Sounds.Clear();
            int stage = f.Info.GuanLv;
            bot.Act();
            // now and then a late frame, as when the window is dragged
            if (hitches.Range(0, 10) == 0) f.Host.Advance(0.2 + hitches.Range(0, 28) / 10.0);
            f.Settle(60);
            merges += f.Sounds.Count("normal_merge");
            blasts += f.Sounds.Count("Ach");
            if (f.Info.GuanLv > stage) stages += f.Info.GuanLv - stage;
            Check(f);
            if (f.Info.GetEmptyNum(false) == 0)
            {
                // Read before the clock runs on, because the logged result must show the score the
                // full board had.
                int score = f.Info.score;
                f.Run(1.1);
                // a game with continues left keeps its full board for the countdown's answer
                if (f.Info.GetEmptyNum(false) == 0)
                {
                    Assert.True(f.Info.continueNum > 0);
                    // the player watched the advert of the countdown
                    f.Info.ContinueGame();
                    continues++;
                }
                else
                {
                    // the result of this game (the rules alone have no panel to open: it is logged)
                    string result = Engine.Log.Recent.Last(l => l.Text.StartsWith("the game's result: ", StringComparison.Ordinal)).Text;
                    Assert.StartsWith($"the game's result: {score} points, {f.Info.scoreGold} gold", result, StringComparison.Ordinal);
                    Assert.All(f.Info.GridPropList, g => Assert.Equal(0, g.num));
                    gamesEnded++;
                    // the result panel's claim restarts the mode
                    f.Info.GiveScoreGold(1, 4);
                }
                f.Settle(60);
                Check(f);
            }
        }
        output.WriteLine($"mode {mode} seed {seed}: {bot.Placed} placed, {merges} merges, {blasts} blasts, {stages} stages, {continues} continues, {gamesEnded} games ended");
        // Items, and actions that find nothing to do, use up some of the 250 without raising
        // Placed, hence the lower bound.
        Assert.True(bot.Placed > 150, $"only {bot.Placed} pieces placed");
        Assert.True(gamesEnded + f.Info.randomNum > 0);
    }

    /// <summary>
    /// Holds only between actions, after Settle. A second die of 0 means a single die, which is the
    /// only piece mode 4 deals; score and piece are saved under keys ending in the mode number.
    /// </summary>
    private static void Check(RulesFixture f)
    {
        f.AssertBoardConsistent();
        var info = f.Info;
        Assert.InRange(info.DragNum_1, 1, 16);
        Assert.InRange(info.DragNum_2, 0, 16);
        if (info.GameMode == 4) Assert.Equal(0, info.DragNum_2);
        Assert.InRange(info.magicProcess, 0f, 100f);
        Assert.True(info.score >= 0);
        Assert.Empty(f.Harness.LoggedErrors);
        Assert.Equal(0, Engine.Log.ErrorCount);
        Assert.Equal(info.score, f.Prefs.GetInt("Score_" + info.GameMode));
        Assert.Equal(info.DragNum_1, f.Prefs.GetInt("DragNum_1_" + info.GameMode));
        // the chain and the rise reuse their delays; only finished one-shot timers wait to be unlinked
        Assert.InRange(f.Harness.Timers.LiveEventCount, 1, 60);
    }

    /// <summary>Plays as a person would: mostly places the piece on free cells, sometimes uses an item or the
    /// charged magic die, always through the same calls as the screen.</summary>
    private sealed class Bot(RulesFixture f, EngineRandom rnd)
    {
        public int Placed;

        private GameInfo Info => f.Info;

        private GameView View => f.View;

        public void Act()
        {
            // Fails if the caller did not let the previous chain finish.
            Assert.False(Info.CanNotCanZuo());
            int roll = rnd.Range(0, 100);
            // With a full bar, rolls 0 to 49 go to the magic die and 50 to 99 reach Place, so no
            // item is used until the bar is spent.
            if (Info.magicProcess >= 100f && roll < 50) Magic();
            else if (roll < 4) Bomb();
            else if (roll < 8) Change();
            else if (roll < 11) Refresh();
            else Place();
        }

        private void Place()
        {
            var spots = new List<(int a, int b, int shape)>();
            for (int p = 0; p < 25; p++)
            {
                if (!Info.CheckOneEmpty(p)) continue;
                if (Info.DragNum_2 <= 0) spots.Add((p, -1, 5));
                else
                {
                    // The column test stops a pair wrapping round: cell 4 and cell 5 are
                    // neighbours by index but lie in different rows.
                    if (p % 5 < 4 && Info.CheckOneEmpty(p + 1)) { spots.Add((p, p + 1, 1)); spots.Add((p, p + 1, 3)); }
                    // From the bottom row p + 5 is 25 to 29, so this relies on CheckOneEmpty
                    // refusing cells off the board.
                    if (Info.CheckOneEmpty(p + 5)) { spots.Add((p, p + 5, 2)); spots.Add((p, p + 5, 4)); }
                }
            }
            if (spots.Count == 0)
            {
                Info.CheckCanPut();
                return;
            }
            // mostly the spot whose hover preview lights the most dice, as a person aiming for merges would
            var scored = spots.Select(sp =>
            {
                // The preview reads the shape and target cells from the view, so each spot is set
                // there before asking; the chosen shape must be set again afterwards.
                View.shape = sp.shape;
                View.tmpPosList = sp.b < 0 ? new List<int> { sp.a } : new List<int> { sp.a, sp.b };
                var lit = Info.GetDragMoveCombineList();
                foreach (int p in lit) Assert.True(Info.GetGridProp(p).num > 0);
                return (spot: sp, lit: lit.Count);
            }).ToList();
            int best = scored.Max(x => x.lit);
            // When no spot lights anything, best is 0 and the pool is every spot.
            var pool = rnd.Range(0, 100) < 80 ? scored.Where(x => x.lit == best).ToList() : scored;
            var (a, b, shape) = pool[rnd.Range(0, pool.Count)].spot;
            View.shape = shape;

            // Cell a is the left or upper one. A turned pair puts die 2 there: dice 2 and 3 in
            // shape 3 at cell 7 give 3 on 7 and 2 on 8.
            bool turned = shape == 3 || shape == 4;
            int first = turned ? Info.DragNum_2 : Info.DragNum_1;
            int firstEffect = turned ? Info.Effect_2 : Info.Effect_1;
            int second = turned ? Info.DragNum_1 : Info.DragNum_2;
            int secondEffect = turned ? Info.Effect_1 : Info.Effect_2;
            View.FreshGrid(a, first, firstEffect, false);
            if (b >= 0) View.FreshGrid(b, second, secondEffect, false);
            // Drops cells left from an earlier action, so that the merge starts from the dice just
            // written.
            Info.ClearCheckPos();
            Info.InertCheckPos(a);
            if (b >= 0) Info.InertCheckPos(b);
            Info.GetScore(first + (b >= 0 ? second : 0), false);
            Info.StartGridCombine(false);
            Info.RandomNum(false);
            View.tmpPosList = new List<int>();
            Placed++;
        }

        private void Bomb()
        {
            if (Info.boomNum <= 0) return;
            int pos = Info.GetRandomHaveGrid(true);
            if (pos < 0) return;
            Info.GetBoomNum(-1);
            // Read before the cell is blanked, since mode 3 checks for the game's end only if the
            // bombed die had a marker.
            int marker = Info.GetGridProp(pos).effect;
            View.FreshGrid(pos, 0, 0, false);
            if (Info.GameMode == 4 || (Info.GameMode == 3 && marker > 0)) Info.CheckGameEnd();
        }

        private void Change()
        {
            if (Info.changeNum <= 0) return;
            int pos = Info.GetRandomHaveGrid(true), dest = Info.GetRandomEmptyGrid();
            if (pos < 0 || dest < 0) return;
            Info.GetChangeNum(-1);
            var from = Info.GetGridProp(pos);
            // The new cell is written first because from is the board's own cell object; blanking
            // pos first could leave zeros to copy.
            View.FreshGrid(dest, from.num, from.effect, false);
            View.FreshGrid(pos, 0, 0, false);
            Info.ClearCheckPos();
            Info.InertCheckPos(dest);
            if (!Info.StartGridCombine(false)) Info.CheckCanPut();
        }

        private void Refresh()
        {
            if (Info.transferNum <= 0) return;
            Info.UseTransferNum(-1);
            Info.RandomNum(true);
        }

        private void Magic()
        {
            int m = Info.magicNum;
            int t = rnd.Range(0, 10000) % 25;
            for (int i = 0; i < 25; i++)
            {
                if (Info.GetGridProp(i).num != m) continue;
                // Aims beside the first die equal to m. Its left neighbour cannot be m, or the
                // scan would have stopped there. In the first column it goes right, past a second
                // match: m at 10 and 11 gives 12.
                t = i % 5 != 0 ? i - 1 : Info.GetGridProp(i + 1).num == m ? i + 2 : i + 1;
                break;
            }
            // Taken before the write: replacing a die uses up no free cell, so only a die put on
            // an empty cell that merges nothing calls for CheckCanPut.
            bool haveNum = Info.GetGridProp(t).num > 0;
            View.FreshGrid(t, m, Info.GetGridProp(t).effect, false);
            Info.magicNum = 0;
            Info.magicProcess = 0;
            Info.FreshMagicGrid();
            Info.ClearCheckPos();
            Info.InertCheckPos(t);
            if (!Info.StartGridCombine(false) && !haveNum) Info.CheckCanPut();
        }
    }
}
