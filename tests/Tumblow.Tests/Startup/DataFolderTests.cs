using Tumblow.Testing.Shared;

namespace Tumblow.Tests.Startup;

/// <summary>The game started on a data folder it cannot keep its files in: it starts all the same, says so in
/// one error line, and touches no save it cannot keep.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    private const string NeedsMount = "filling a disk needs a small tmpfs of its own, and mounting one needs root (CI runs as root)";
    private readonly SmallDisk _disk = new();

    public void Dispose()
    {
        GameHarness.ResetSingletons();
        _disk.Dispose();
    }

    private static void WriteSave(string folder)
    {
        using var store = new SqlitePrefStore(folder, new EngineLog { ToStandardError = false });
        store.SetInt("TotalGold", 300);
        store.SetInt(GridProp.NumKey(12, 1), 5);
        store.SetInt("DragNum_1_1", 2);
    }

    /// <summary>Boots on <paramref name="folder"/> (where the errors named may be logged), enters classic mode and
    /// places nothing; returns the game's gold, the centre cell and the error lines logged.</summary>
    private static (int Gold, int Centre, string[] Errors, bool KeepsFile) Play(string folder, params string[] expectedErrors)
    {
        using var game = GameBootHarness.OnDataFolder(folder, expectedErrors);
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        game.RunFor(0.6);
        Assert.True(game.View.InGameState());
        return (game.Info.gold, game.Info.GridPropList[12].num, game.LoggedErrors.ToArray(), game.Prefs.KeepsFile);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_gives_a_game_in_memory_and_one_error_line()
    {
        string file = Path.Combine(_disk.Path, "not-a-folder");
        File.WriteAllText(file, "mine");

        var (gold, _, errors, keepsFile) = Play(file, "no data folder");

        Assert.False(keepsFile);
        Assert.Equal(0, gold);
        Assert.Contains("is a file, not a folder", Assert.Single(errors), StringComparison.Ordinal);
        Assert.Equal("mine", File.ReadAllText(file));
    }

    [SkippableFact]
    public void A_data_folder_that_refuses_writes_gives_a_game_and_one_error_line_and_leaves_the_save_alone()
    {
        Skip.If(!_disk.Mounted && Environment.UserName == "root", "root that may not mount cannot be refused a write");
        WriteSave(_disk.Path);
        byte[] before = File.ReadAllBytes(_disk.Db);
        _disk.MakeReadOnly();

        var (_, _, errors, keepsFile) = Play(_disk.Path, "no data folder");

        Assert.False(keepsFile);
        Assert.Contains("cannot be written", Assert.Single(errors), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(_disk.Db));
    }

    [SkippableFact]
    public void On_a_full_disk_the_save_is_played_its_changes_wait_and_the_closing_line_counts_them()
    {
        Skip.IfNot(_disk.Mounted, NeedsMount);
        WriteSave(_disk.Path);
        _disk.Fill();

        var (gold, centre, errors, keepsFile) = Play(_disk.Path, "cannot take writes", "could not be saved");

        Assert.True(keepsFile);
        Assert.Equal((300, 5), (gold, centre));
        Assert.Contains("cannot take writes", Assert.Single(errors), StringComparison.Ordinal);
        // the log file took what it could and was given up; the closing line is on standard error and in the
        // game's own log, and says what was not saved
        Assert.Contains(Engine.Log.Recent, l => l.Text.StartsWith($"the log file {Path.Combine(_disk.Path, GameBoot.LogFileName)} cannot be written", StringComparison.Ordinal));
        var closing = Engine.Log.Recent.Last();
        Assert.StartsWith("closing: ", closing.Text, StringComparison.Ordinal);
        Assert.Contains("could not be saved", closing.Text, StringComparison.Ordinal);
        _disk.Free();
        using var store = new SqlitePrefStore(_disk.Path, new EngineLog { ToStandardError = false });
        Assert.Equal(300, store.GetInt("TotalGold"));
    }
}
