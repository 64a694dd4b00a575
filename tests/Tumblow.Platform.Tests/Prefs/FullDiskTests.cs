/*
 * Checks that the store survives a disk without room: full before it opens, filling up during
 * play, or refusing writes from the start. Each test prepares the SmallDisk, opens a store on it,
 * and compares three things: the values the store still answers with, the number of log lines, and
 * the bytes or rows in the file. The log belongs to the test, not to one store, so its counts add
 * up over the stores a test opens. Tests that need a real full disk are skipped where none could
 * be mounted.
 */
using Tumblow.Testing.Shared;

namespace Tumblow.Platform.Tests.Prefs;

/// <summary>The store on a disk that is full, or becomes full, or takes no writes at all.</summary>
[Collection(nameof(ProcessEnvironment))]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FullDiskTests : IDisposable
{
    private readonly SmallDisk _disk = new();
    private readonly EngineLog _log = new() { ToStandardError = false };

    /// <summary>
    /// The stores are closed inside the tests, so by now nothing should still be writing to the log
    /// or holding a file on the disk.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _disk.Dispose();
    }

    /// <summary>
    /// Leaves a closed save with two rows. There is no Commit here because closing the store
    /// commits what is queued. Call it before Fill or MakeReadOnly, while the disk still takes
    /// writes.
    /// </summary>
    private void WriteSave()
    {
        using var store = new SqlitePrefStore(_disk.Path, _log);
        store.SetInt("TotalGold", 5);
        store.SetInt("GridNum_12_1", 3);
    }

    private const string NeedsMount = "filling a disk needs a small tmpfs of its own, and mounting one needs root (CI runs as root)";

    [SkippableFact]
    public void A_save_on_a_full_disk_is_read_and_its_writes_wait_for_room_with_one_error_line()
    {
        Skip.IfNot(_disk.Mounted, NeedsMount);
        WriteSave();
        _disk.Fill();
        byte[] before = File.ReadAllBytes(_disk.Db);

        // Closed by the finally rather than by a using declaration, because the store has to let
        // go of the file before the reopening below.
        var store = Assert.IsType<SqlitePrefStore>(PrefStoreFactory.OpenInFolder(_disk.Path, _log));
        try
        {
            Assert.Equal(5, store.GetInt("TotalGold"));
            Assert.False(store.Saving);
            var error = Assert.Single(_log.Recent, l => l.Level == LogLevel.Error);
            Assert.Contains("cannot take writes", error.Text, StringComparison.Ordinal);

            // The steps write 6, 7 and 8 to the same key, so the queue holds one entry with the
            // newest value, not three.
            for (int step = 0; step < 3; step++)
            {
                store.SetInt("TotalGold", 6 + step);
                store.Commit();
            }
            Assert.Equal(8, store.GetInt("TotalGold"));
            Assert.Equal(1, store.UnsavedCount);
            Assert.Equal((1, 0), (_log.ErrorCount, _log.WarningCount)); // said once, not at every step
            Assert.Equal(before, File.ReadAllBytes(_disk.Db));

            // room again: the next step saves what waited
            _disk.Free();
            store.Commit();
            Assert.Equal(0, store.UnsavedCount);
            Assert.True(store.Saving);
            Assert.Contains(_log.Recent, l => l.Text.Contains("takes writes again", StringComparison.Ordinal));
        }
        finally
        {
            store.Dispose();
        }
        using var reopened = new SqlitePrefStore(_disk.Path, _log);
        Assert.Equal(8, reopened.GetInt("TotalGold"));
    }

    [Fact]
    public void A_disk_that_fills_up_mid_game_keeps_the_writes_queued_and_says_so_once()
    {
        using var store = new SqlitePrefStore(_disk.Path, _log);
        store.SetInt("TotalGold", 1);
        store.Commit();
        // a disk of its own fills up for real; without one, the file refuses the writes as a full one would
        if (_disk.Mounted) _disk.Fill();
        else store.ExecuteOnFile("DROP TABLE prefs");
        // The 40 keys are distinct: k = 0 gives GridNum_0_1, k = 24 GridNum_24_1, k = 25
        // GridNum_0_2 and k = 39 GridNum_14_2. After 50 refused steps the queue therefore still
        // holds 40 entries, each with the last value, 49.
        for (int step = 0; step < 50; step++)
        {
            for (int k = 0; k < 40; k++) store.SetInt($"GridNum_{k % 25}_{k / 25 + 1}", step);
            store.Commit();
        }
        Assert.Equal(40, store.UnsavedCount);
        Assert.Equal(1, _log.WarningCount);
        if (_disk.Mounted) _disk.Free();
        else store.ExecuteOnFile("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
        store.Commit();
        Assert.Equal(0, store.UnsavedCount);
        Assert.Equal(49L, DiskRows.ReadAsLeft(_disk.Db)["GridNum_0_1"].Value);
    }

    [SkippableFact]
    public void A_new_store_on_a_full_disk_lives_in_memory_and_leaves_no_empty_file_behind()
    {
        Skip.IfNot(_disk.Mounted, NeedsMount);
        _disk.Fill();

        using var store = PrefStoreFactory.OpenInFolder(_disk.Path, _log);

        Assert.IsType<MemoryPrefStore>(store);
        Assert.Equal(1, _log.ErrorCount);
        Assert.False(File.Exists(_disk.Db), "an empty prefs.db would be taken for a damaged save at the next start");
    }

    [SkippableFact]
    public void A_folder_that_refuses_writes_gives_one_error_line_and_leaves_the_save_as_it_was()
    {
        // without a tmpfs, the folder's permissions refuse the writes, which binds everyone but root
        Skip.If(!_disk.Mounted && Environment.UserName == "root", "root that may not mount cannot be refused a write");
        WriteSave();
        byte[] before = File.ReadAllBytes(_disk.Db);
        _disk.MakeReadOnly();

        // The block closes the store before the file is compared, so the single error line and the
        // unchanged bytes cover the opening, the commit and the closing with a write still
        // waiting.
        using (var store = PrefStoreFactory.OpenInFolder(_disk.Path, _log))
        {
            store.SetInt("TotalGold", 9);
            store.Commit();
            Assert.Equal(9, store.GetInt("TotalGold"));
        }

        Assert.Equal(1, _log.ErrorCount);
        Assert.Equal(before, File.ReadAllBytes(_disk.Db));
        Assert.Empty(Directory.GetFileSystemEntries(_disk.Path, "*.broken-*"));
    }
}
