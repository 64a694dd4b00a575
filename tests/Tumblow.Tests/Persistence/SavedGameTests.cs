/*
 * Plays modes through the rules against a real store in a temporary folder, disposes that game,
 * then opens a second one on the same folder and checks what it reads back. Because the first
 * harness is gone by then, the expected values have to travel in locals or literals, and agreement
 * has to come through the folder. The last test plants an unreadable file before the first opening
 * instead.
 */
namespace Tumblow.Tests.Persistence;

/// <summary>A mode's game survives closing the program: everything goes through the real SQLite store.</summary>
public sealed class SavedGameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test its own folder and no
    /// save leaks between them.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tumblow-saved-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameHarness.ResetSingletons();
        try
        {
            // A missing folder also raises an IOException, as does a file still held open, so a
            // failed cleanup of either kind does not fail the test.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private GameHarness Open(int seed = 5) => new(SqlitePrefStore.OpenInFolder(_folder), seed);

    /// <summary>
    /// Copies the values into arrays, so later changes to the live cells cannot alter the expected
    /// board; index i is the same cell in both.
    /// </summary>
    private static (int[] Nums, int[] Effects) Board(GameInfo info) =>
        (info.GridPropList.Select(g => g.num).ToArray(), info.GridPropList.Select(g => g.effect).ToArray());

    [Fact]
    public void A_mode_left_mid_game_resumes_exactly_after_the_store_is_closed_and_reopened()
    {
        int[] nums, effects;
        int score, drag1, drag2, boom, randomNum;
        using (var game = Open())
        {
            var info = game.StartRules();
            info.StartGame(1);
            // a few placed dice that do not merge, the way the screen writes them
            (int Pos, int Num, int Eff)[] placed = { (0, 3, 0), (1, 5, 2), (12, 2, 0), (24, 6, 1) };
            foreach (var (pos, num, eff) in placed) GameView.inst.FreshGrid(pos, num, eff, false);
            info.GetScore(16, false);
            info.RandomNum(false);
            game.Host.Advance();

            (nums, effects) = Board(info);
            score = info.score;
            drag1 = info.DragNum_1;
            drag2 = info.DragNum_2;
            boom = info.boomNum;
            randomNum = info.randomNum;
        }

        // A different seed from the first game's 5, so matching pieces point to saved values
        // rather than to the same draws repeated.
        using (var game = Open(seed: 99))
        {
            var info = game.StartRules();
            info.StartGame(1);

            var (nowNums, nowEffects) = Board(info);
            Assert.Equal(nums, nowNums);
            Assert.Equal(effects, nowEffects);
            Assert.Equal(score, info.score);
            Assert.Equal((drag1, drag2), (info.DragNum_1, info.DragNum_2));
            Assert.Equal(boom, info.boomNum);
            Assert.Equal(randomNum, info.randomNum);
            // NumPosList is the board inverted: entry v - 1 lists the cells holding v. The 2
            // placed on cell 12 must therefore appear as 12 in entry 1, and a value not on the
            // board needs an empty entry. Sorting makes the order within an entry irrelevant.
            for (int v = 1; v <= GameInfo.MaxGridType; v++)
                Assert.Equal(Enumerable.Range(0, 25).Where(p => nums[p] == v), info.NumPosList[v - 1].OrderBy(p => p));
        }
    }

    [Fact]
    public void Each_mode_keeps_its_own_board_in_the_same_store()
    {
        using (var game = Open())
        {
            var info = game.StartRules();
            info.StartGame(1);
            GameView.inst.FreshGrid(7, 4, 0, false);
            // Switches mode on the same live rules object, with a different cell and value, so a
            // leak in either direction would show.
            info.StartGame(4);
            GameView.inst.FreshGrid(2, 9, 0, false);
            game.Host.Advance();
        }

        using (var game = Open())
        {
            var info = game.StartRules();
            info.StartGame(4);
            Assert.Equal(9, info.GetGridProp(2).num);
            Assert.Equal(0, info.GetGridProp(7).num);
            // Switching back within one session must also clear cell 2, which mode 4 had just
            // filled.
            info.StartGame(1);
            Assert.Equal(4, info.GetGridProp(7).num);
            Assert.Equal(0, info.GetGridProp(2).num);
        }
    }

    [Fact]
    public void A_damaged_save_file_is_kept_aside_and_the_game_starts_as_on_a_first_run()
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, SqlitePrefStore.FileName);
        File.WriteAllText(file, "this is not what the game wrote");

        using (var game = Open())
        {
            var info = game.StartRules();
            info.StartGame(1);

            Assert.All(info.GridPropList, g => Assert.Equal(0, g.num));
            Assert.Equal((1, 1, 1), (info.boomNum, info.transferNum, info.changeNum));
            Assert.Equal(3, info.continueNum);
            // The piece is drawn at random, so only its range is checked.
            Assert.InRange(info.DragNum_1, 1, 4);
            game.Host.Advance();
        }

        // The wildcard covers the varying end of the name; exactly one match shows that the file
        // was set aside once.
        var aside = Directory.GetFiles(_folder, SqlitePrefStore.FileName + ".broken-*");
        Assert.Single(aside);
        Assert.Equal("this is not what the game wrote", File.ReadAllText(aside[0]));
    }
}
