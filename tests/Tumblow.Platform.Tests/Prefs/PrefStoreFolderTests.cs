/*
 * Checks where the store puts its file when no folder is given, by pointing XDG_DATA_HOME at a
 * temporary folder. The variable belongs to the whole process, so the class runs in a collection
 * without parallel tests and puts the old value back at the end.
 */
namespace Tumblow.Platform.Tests.Prefs;

[CollectionDefinition(nameof(ProcessEnvironment), DisableParallelization = true)]
public sealed class ProcessEnvironment;

/// <summary>Start-up without --data-dir: the store goes to the user's data folder.</summary>
[Collection(nameof(ProcessEnvironment))]
public class PrefStoreFolderTests
{
    [Fact]
    public void Without_a_data_dir_the_file_lives_in_the_tumblow_folder_of_XDG_DATA_HOME()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        using var dir = new TempFolder();
        // Null if the variable was not set; passing null back in the finally removes it again.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir.Path);
        try
        {
            using (var store = PrefStoreFactory.Open(log: new EngineLog { ToStandardError = false }))
            {
                var sqlite = Assert.IsType<SqlitePrefStore>(store);
                Assert.Equal(Path.Combine(dir.Path, "tumblow", "prefs.db"), sqlite.FilePath);
                store.SetInt("saveLan", 2);
            }
            // Reads the file itself, which works because the store has been closed and its lock is
            // gone.
            Assert.Equal(2L, DiskRows.Read(Path.Combine(dir.Path, "tumblow", "prefs.db"))["saveLan"].Value);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
