/*
 * Checks the text of the store keys for board cells and per-mode counters, the way a key leads
 * back to its mode, and that naming keys in modes 1 to 4 allocates nothing. The text tests compare
 * the names with literals, so a changed name fails here. The allocation tests use the names first,
 * then read the thread's allocated-byte counter before and after a loop over them.
 */
namespace Tumblow.Tests.Play;

/// <summary>The names a cell and the per-mode counters are saved under: the same text in every mode and cell, and
/// built without allocating on the frames of a merge.</summary>
public sealed class SavedKeyNameTests
{
    /// <summary>
    /// Positions and modes off the board still follow the pattern instead of throwing: position -1
    /// in mode 2 gives GridNum_-1_2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "GridNum_0_1", "GridEffect_0_1")]
    [InlineData(24, 4, "GridNum_24_4", "GridEffect_24_4")]
    [InlineData(13, 3, "GridNum_13_3", "GridEffect_13_3")]
    [InlineData(7, 0, "GridNum_7_0", "GridEffect_7_0")]
    [InlineData(25, 1, "GridNum_25_1", "GridEffect_25_1")]
    [InlineData(3, 12, "GridNum_3_12", "GridEffect_3_12")]
    [InlineData(-1, 2, "GridNum_-1_2", "GridEffect_-1_2")]
    public void A_cell_is_saved_under_its_position_and_mode(int pos, int mode, string num, string effect)
    {
        Assert.Equal(num, GridProp.NumKey(pos, mode));
        Assert.Equal(effect, GridProp.EffectKey(pos, mode));
    }

    [Fact]
    public void Naming_the_keys_of_a_board_cell_allocates_nothing()
    {
        // Called once before the counter is read, so that whatever first use allocates stays out
        // of the measurement.
        _ = GridProp.NumKey(0, 1);
        _ = GridProp.EffectKey(0, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int length = 0;
        for (int mode = 1; mode <= 4; mode++)
            for (int pos = 0; pos < 25; pos++)
                length += GridProp.NumKey(pos, mode).Length + GridProp.EffectKey(pos, mode).Length;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(length > 0);
    }

    /// <summary>
    /// The delegates capture nothing and are created with this static array, so calling them inside
    /// the measured loop adds no allocation of its own.
    /// </summary>
    private static readonly (Func<int, string> Name, string Base)[] PerModeKeys =
    {
        (m => Keys.Score[m].Key, "Score_"), (m => Keys.RecordScore[m].Key, "RecordScore_"),
        (m => Keys.ContinueNum[m].Key, "continueNum_"), (m => Keys.RandomNum[m].Key, "randomNum_"),
        (m => Keys.DragNum1[m].Key, "DragNum_1_"), (m => Keys.DragNum2[m].Key, "DragNum_2_"),
        (m => Keys.Effect1[m].Key, "Effect_1_"), (m => Keys.TransferNum[m].Key, "TransferNum_"),
        (m => Keys.BoomNum[m].Key, "BoomNum_"), (m => Keys.ChangeNum[m].Key, "ChangeNum_"),
        (m => Keys.MagicNum[m].Key, "MagicNum_"), (m => Keys.MagicProcess[m].Key, "MagicProcess_"),
    };

    /// <summary>
    /// Zero means no mode: shared keys give it, and so do a mode or cell out of range, as in
    /// Score_7 and GridNum_25_1. GuanLv and StarModeIndex have no suffix yet belong to mode 3.
    /// </summary>
    [Theory]
    [InlineData("Score_3", 3)]
    [InlineData("DragNum_1_2", 2)]
    [InlineData("MagicProcess_4", 4)]
    [InlineData("GridNum_12_4", 4)]
    [InlineData("GridEffect_0_1", 1)]
    [InlineData("GuanLv", 3)]
    [InlineData("StarModeIndex", 3)]
    [InlineData("TotalGold", 0)]
    [InlineData("Level", 0)]
    [InlineData("item_3", 0)]
    [InlineData("firstEnter", 0)]
    [InlineData("Score_7", 0)]
    [InlineData("GridNum_25_1", 0)]
    public void A_key_belongs_to_the_mode_whose_game_it_saves(string key, int mode) => Assert.Equal(mode, Keys.ModeOf(key));

    [Fact]
    public void A_per_mode_key_is_its_base_followed_by_the_mode_and_is_not_built_again_in_the_four_modes()
    {
        // This pass also touches each name before the measurement below, which covers modes 1 to 4
        // only.
        foreach (var (name, text) in PerModeKeys)
            foreach (int mode in new[] { -1, 0, 1, 2, 3, 4, 5, 12 })
                Assert.Equal(text + mode, name(mode));

        long before = GC.GetAllocatedBytesForCurrentThread();
        int length = 0;
        foreach (var (name, _) in PerModeKeys)
            for (int mode = 1; mode <= 4; mode++) length += name(mode).Length;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(length > 0);
    }
}
