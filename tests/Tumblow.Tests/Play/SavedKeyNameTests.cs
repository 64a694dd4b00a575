namespace Tumblow.Tests.Play;

/// <summary>The names a cell and the per-mode counters are saved under: the same text in every mode and cell, and
/// built without allocating on the frames of a merge.</summary>
public sealed class SavedKeyNameTests
{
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

    private static readonly (Func<int, string> Name, string Base)[] PerModeKeys =
    {
        (Keys.Score, "Score_"), (Keys.RecordScore, "RecordScore_"), (Keys.ContinueNum, "continueNum_"),
        (Keys.RandomNum, "randomNum_"), (Keys.DragNum1, "DragNum_1_"), (Keys.DragNum2, "DragNum_2_"),
        (Keys.Effect1, "Effect_1_"), (Keys.TransferNum, "TransferNum_"), (Keys.BoomNum, "BoomNum_"),
        (Keys.ChangeNum, "ChangeNum_"), (Keys.MagicNum, "MagicNum_"), (Keys.MagicProcess, "MagicProcess_"),
    };

    [Fact]
    public void A_per_mode_key_is_its_base_followed_by_the_mode_and_is_not_built_again_in_the_four_modes()
    {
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
