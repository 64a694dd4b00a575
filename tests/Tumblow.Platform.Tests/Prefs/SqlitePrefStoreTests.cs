/*
 * Tests how SqlitePrefStore keeps ints and floats: their exact values and types, deletes, commits,
 * refused writes and checkpoints of the WAL. A typical test writes through a store and then looks
 * from two sides, through a store and through DiskRows, which has a connection of its own. While a
 * store is open it keeps the file locked, so tests read a copy; once the using block has closed
 * it, which also commits what is queued, they can read the file itself. xUnit makes a new instance
 * for each test case, so each starts with an empty folder and log counts of zero.
 */
using EngineServices = Tumblow.Platform.Engine.Engine;

namespace Tumblow.Platform.Tests.Prefs;

public sealed class SqlitePrefStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly EngineLog _log = new() { ToStandardError = false };

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Each call makes a new store on the same folder, so what a second one returns has come from
    /// the file and not from memory. Close the first before opening the next: an open store holds
    /// the file.
    /// </summary>
    private SqlitePrefStore Open() => new(_dir.Path, _log);

    /// <summary>
    /// Covers the ends of both ranges, zeros, fractions without an exact binary form, infinities
    /// and NaN, and keys that would break a statement if they were pasted into its SQL instead of
    /// being passed as data.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "GridNum_12_3", 7 },
        { "Score_1", 0 },
        { "GuanLv", -1 },
        { "TotalGold", int.MaxValue },
        { "NowExp", int.MinValue },
        { "MagicProcess_1", 0f },
        { "MagicProcess_2", 37.5f },
        { "MagicProcess_3", 0.1f },
        { "MagicProcess_4", -1e-30f },
        { "f.max", float.MaxValue },
        { "f.epsilon", float.Epsilon },
        { "f.inf", float.PositiveInfinity },
        { "f.-inf", float.NegativeInfinity },
        { "f.nan", float.NaN },
        { "", 5 },
        { "key with 'quotes'; DROP TABLE prefs; --", 9 },
        { "Schlüssel_ключ_键", 1.25f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_reads_back_with_its_type_at_once_and_after_reopening(string key, object value)
    {
        using (var store = Open())
        {
            Write(store, key, value);
            AssertHolds(store, key, value);
            store.Commit();
        }
        using (var store = Open())
        {
            AssertHolds(store, key, value);
            Assert.Single(store.Snapshot());
        }
        var row = DiskRows.Read(_dir.Db)[key];
        // SQLite keeps no NaN as a real, it turns one into NULL, so the store is expected to write
        // NaN as text. The infinities do fit a real and must arrive as one.
        Assert.Equal(value is int ? "integer" : float.IsNaN(value as float? ?? 0) ? "text" : "real", row.Type);
        Assert.Equal(0, _log.WarningCount);
    }

    private static void Write(SqlitePrefStore store, string key, object value)
    {
        // The boxed type picks the setter. Anything that is neither int nor float fails at the
        // cast, so a new row in the test data must be written as 4 or 4f, not as 4.0 or 4L.
        if (value is int i) store.SetInt(key, i);
        else store.SetFloat(key, (float)value);
    }

    private static void AssertHolds(SqlitePrefStore store, string key, object value)
    {
        Assert.True(store.HasKey(key));
        if (value is int i)
        {
            // The default differs from the expected value in its lowest bit, for example 6 for 7,
            // so a lost key cannot pass by returning the default.
            Assert.Equal(i, store.GetInt(key, i ^ 1));
            Assert.Equal(-3f, store.GetFloat(key, -3f)); // an int is no float
        }
        else
        {
            float f = (float)value;
            // Compares bits because 0f == -0f would hide a lost sign, and so that a NaN is checked
            // by its exact pattern.
            Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(store.GetFloat(key, 99f)));
            Assert.Equal(-3, store.GetInt(key, -3)); // a float is no int
        }
    }

    /// <summary>
    /// The counts include the neighbours of 8 and 32, so a store that writes rows in groups would
    /// be caught losing or repeating one at the edge of a group.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(50)]
    [InlineData(75)]
    [InlineData(130)]
    public void Every_write_of_a_step_reaches_the_file_whatever_their_number(int writes)
    {
        using (var store = Open())
        {
            // The second round overwrites every key of the first, so the file must end with the
            // values of round 1: k3 holds 1 + 3 / 4 = 1.75 and k4 holds 1004.
            for (int round = 0; round < 2; round++)
            {
                for (int i = 0; i < writes; i++)
                {
                    if (i % 3 == 0) store.SetFloat($"k{i}", round + i / 4f);
                    else store.SetInt($"k{i}", round * 1000 + i);
                }
                // Round 0 leaves the key set after a delete in the same step; round 1 deletes it
                // last. The row must then be missing, which is why the file holds exactly as many
                // rows as there are writes.
                store.DeleteKey("gone");
                store.SetInt("gone", 1);
                if (round == 1) store.DeleteKey("gone");
                store.Commit();
            }
        }
        var rows = DiskRows.Read(_dir.Db);
        Assert.Equal(writes, rows.Count);
        for (int i = 0; i < writes; i++)
        {
            // Quarters are exact in both float and double, so the widened value can be compared
            // for equality. SQLite hands integers back as long, hence 1000L.
            if (i % 3 == 0) Assert.Equal(("real", (object?)(double)(1 + i / 4f)), rows[$"k{i}"]);
            else Assert.Equal(("integer", (object?)(1000L + i)), rows[$"k{i}"]);
        }
    }

    [Fact]
    public void Missing_keys_read_as_the_default()
    {
        using var store = Open();
        Assert.False(store.HasKey("continueNum_1"));
        Assert.Equal(3, store.GetInt("continueNum_1", 3));
        Assert.Equal(0, store.GetInt("continueNum_1"));
        Assert.Equal(2.5f, store.GetFloat("MagicProcess_1", 2.5f));
    }

    [Fact]
    public void A_key_that_changes_type_keeps_its_last_type_on_disk()
    {
        using (var store = Open())
        {
            // The key k changes type between two commits, so a row already on disk must be
            // replaced. The key j changes twice within one step and is saved by the closing alone.
            // As 4 and 4f are equal as numbers, only the type tells the old k from the new.
            store.SetInt("k", 4);
            store.Commit();
            store.SetFloat("k", 4f);
            store.Commit();
            store.SetInt("j", 1);
            store.SetFloat("j", 2f);
            store.SetInt("j", 3);
        }
        using (var store = Open())
        {
            Assert.Equal(4f, store.GetFloat("k", -1f));
            Assert.Equal(-1, store.GetInt("k", -1));
            Assert.Equal(3, store.GetInt("j", -1));
            Assert.Equal(-1f, store.GetFloat("j", -1f));
        }
    }

    // each step runs on one store, then it is reopened and the key checked
    public static TheoryData<string, string[], bool> DeleteCases => new()
    {
        { "deleted in a later step", new[] { "set 5", "commit", "delete", "commit" }, false },
        { "set and deleted in one step", new[] { "set 5", "delete", "commit" }, false },
        { "deleted then set again in one step", new[] { "set 1", "commit", "delete", "set 5", "commit" }, true },
        { "deleted before it was ever written", new[] { "delete", "commit" }, false },
        { "deleted and closed without a commit", new[] { "set 5", "commit", "delete" }, false },
    };

    [Theory]
    [MemberData(nameof(DeleteCases))]
    public void Deleting_a_key(string what, string[] steps, bool present)
    {
        // The key is checked in the running store and again after reopening, since a delete could
        // work in memory and still leave its row on disk. The last case depends on the closing to
        // commit its delete.
        using (var store = Open())
        {
            foreach (string step in steps)
            {
                // The number starts at the fifth character, so "set 5" gives 5. A step that is
                // neither a set nor "delete" is run as a commit.
                if (step.StartsWith("set ", StringComparison.Ordinal)) store.SetInt("GridNum_3_1", int.Parse(step[4..], System.Globalization.CultureInfo.InvariantCulture));
                else if (step == "delete") store.DeleteKey("GridNum_3_1");
                else store.Commit();
            }
            Assert.Equal(present, store.HasKey("GridNum_3_1"));
        }
        using (var store = Open())
        {
            Assert.True(present == store.HasKey("GridNum_3_1"), what);
            Assert.Equal(present ? 5 : -1, store.GetInt("GridNum_3_1", -1));
        }
    }

    [Fact]
    public void Writes_reach_the_file_only_at_the_commit_and_all_together()
    {
        using var store = Open();
        store.SetInt("GridNum_7_1", 3);
        store.Commit();

        // a slide: the die lands on 8, then 7 is emptied
        store.SetInt("GridNum_8_1", 3);
        store.SetInt("GridNum_7_1", 0);
        Assert.Equal(3, store.GetInt("GridNum_8_1"));
        Assert.Equal(0, store.GetInt("GridNum_7_1", -1));
        // The store already answers with the new values, but a kill at this point must leave the
        // die on 7 alone. If the two writes were saved separately, a kill between them could leave
        // it on both cells.
        var before = DiskRows.ReadAsLeft(_dir.Db);
        Assert.Equal(3L, before["GridNum_7_1"].Value);
        Assert.False(before.ContainsKey("GridNum_8_1"));
        Assert.Equal(2, store.PendingCount);

        store.Commit();
        var after = DiskRows.ReadAsLeft(_dir.Db);
        Assert.Equal(0L, after["GridNum_7_1"].Value);
        Assert.Equal(3L, after["GridNum_8_1"].Value);
        Assert.Equal(0, store.PendingCount);
    }

    [Fact]
    public void Writes_the_file_refuses_stay_queued_and_reach_it_at_the_next_commit_that_works()
    {
        using var store = Open();
        store.SetInt("TotalGold", 10);
        store.Commit();
        // Without its table the file refuses each commit, which stands in for a disk error while
        // the store keeps running.
        store.ExecuteOnFile("DROP TABLE prefs");

        for (int frame = 0; frame < 3; frame++)
        {
            store.SetInt("TotalGold", 20 + frame);
            store.SetInt("GridNum_4_2", 6);
            store.Commit();
        }
        // Three frames wrote two keys, so two entries wait, TotalGold with its newest value, 20 +
        // 2 = 22.
        Assert.Equal(22, store.GetInt("TotalGold"));
        Assert.Equal(2, store.PendingCount);
        Assert.Equal(1, _log.WarningCount); // one line for the run of failures, not one per frame

        // The table needs the same columns again before the commit can work. It starts empty, so
        // both rows read below can only have come from the queue.
        store.ExecuteOnFile("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
        store.Commit();
        Assert.Equal(0, store.PendingCount);
        var rows = DiskRows.ReadAsLeft(_dir.Db);
        Assert.Equal(22L, rows["TotalGold"].Value);
        Assert.Equal(6L, rows["GridNum_4_2"].Value);
    }

    [Fact]
    public void Closing_the_store_commits_what_is_queued()
    {
        using (var store = Open())
        {
            store.SetInt("Level", 12);
            store.SetFloat("MagicProcess_2", 80f);
        }
        var rows = DiskRows.Read(_dir.Db);
        Assert.Equal(12L, rows["Level"].Value);
        Assert.Equal(80.0, rows["MagicProcess_2"].Value);
        Assert.False(File.Exists(_dir.Db + "-wal"), "a clean close folds the WAL back into the database");
        Assert.False(File.Exists(_dir.Db + "-shm"), "the WAL's index is kept in memory, not in a shared file");
    }

    [Fact]
    public void The_host_commits_the_writes_of_a_frame_step_at_its_end()
    {
        var store = Open();
        var host = new HeadlessHost(store);
        var writer = host.Add(new WritesInUpdate());
        try
        {
            // The test itself calls no Commit, so rows found on disk after Advance show that the
            // host has committed the step.
            host.Advance();
            var first = DiskRows.ReadAsLeft(_dir.Db);
            Assert.Equal(1L, first["GridNum_0_1"].Value);
            Assert.Equal(1L, first["Score_1"].Value);
            writer.Next = 2;
            host.Advance();
            Assert.Equal(2L, DiskRows.ReadAsLeft(_dir.Db)["Score_1"].Value);
        }
        finally
        {
            // The engine's services are static and outlive the test, so they are shut down even
            // when an assertion fails; otherwise a later test could meet this host's store.
            EngineServices.Shutdown();
        }
    }

    private sealed class WritesInUpdate : SceneComponent
    {
        /// <summary>
        /// The value that the next Update writes to both keys; the test raises it between two steps
        /// to tell their commits apart.
        /// </summary>
        public int Next = 1;

        public override void Update()
        {
            EngineServices.Prefs.SetInt("GridNum_0_1", Next);
            EngineServices.Prefs.SetInt("Score_1", Next);
        }
    }

    // numbers of the kinds the store writes, too large for its int or float (rows of other kinds make the
    // file untrusted: see the damaged saves)
    public static TheoryData<string, object?> OddRows => new()
    {
        { "a long", 1L << 40 },
        { "a huge real", 1e300 },
    };

    /// <summary>
    /// 1L &lt;&lt; 40 is 1,099,511,627,776, far above int.MaxValue at 2,147,483,647, and 1e300 is
    /// far above float.MaxValue at about 3.4e38. Both have a storage type the store uses, so only
    /// their size rules them out.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddRows))]
    public void A_number_too_large_for_an_int_or_a_float_is_skipped_with_a_log_line(string what, object? value)
    {
        using (var store = Open())
        {
            store.SetInt("GuanLv", 4);
            store.SetFloat("MagicProcess_1", 50f);
        }
        // Must come after the first store is closed, as an open one would keep this second
        // connection out.
        DiskRows.Put(_dir.Db, "odd", value);

        using (var store = Open())
        {
            Assert.False(store.HasKey("odd"), what);
            Assert.Equal(4, store.GetInt("GuanLv"));
            Assert.Equal(50f, store.GetFloat("MagicProcess_1"));
            Assert.Equal(2, store.Snapshot().Count);
            // writing the key again replaces the odd row
            store.SetInt("odd", 1);
        }
        // Counted before the last reopening, so the one line belongs to the opening that met the
        // odd row.
        Assert.Equal(1, _log.WarningCount);
        Assert.Contains(_log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("\"odd\"", StringComparison.Ordinal));
        Assert.Empty(_dir.BrokenFiles());
        using (var store = Open()) Assert.Equal(1, store.GetInt("odd"));
    }

    [Fact]
    public void Commits_checkpoint_the_WAL_into_the_database_and_keep_it_from_growing()
    {
        // Three times the checkpoint size, so the run passes several checkpoints and a WAL that is
        // not restarted would clearly outgrow the limit below.
        const int frames = 3 * SqlitePrefStore.CheckpointPages;
        long largestWal = 0;
        using var store = Open();
        for (int frame = 1; frame <= frames; frame++)
        {
            store.SetInt("frame", frame);
            store.SetInt("GridNum_3_1", frame % 7);
            store.Commit();
            if (frame % 100 == 0) largestWal = Math.Max(largestWal, new FileInfo(_dir.Db + "-wal").Length);
        }

        // one page written per step: the WAL restarts at the checkpoint instead of growing with every step
        long pageFrame = 24 + 4096;
        // A WAL has a header of 32 bytes, and each page in it takes 4096 bytes plus a frame header
        // of 24. The limit allows two pages beyond CheckpointPages; without checkpoints the file
        // would reach about three times that size.
        Assert.InRange(largestWal, 1, 32 + (SqlitePrefStore.CheckpointPages + 2) * pageFrame);

        // the database file alone, without its WAL, holds a step of the last checkpoint's round
        using var copy = new TempFolder();
        File.Copy(_dir.Db, copy.Db);
        // Steps since the last checkpoint are missing from this copy, so its frame may lag behind
        // by up to CheckpointPages + 2, the same margin as for the size of the WAL.
        Assert.InRange((long)DiskRows.Read(copy.Db)["frame"].Value!, frames - SqlitePrefStore.CheckpointPages - 2, frames);
        // and with it, the last step
        Assert.Equal((long)frames, DiskRows.ReadAsLeft(_dir.Db)["frame"].Value);
    }

    [Fact]
    public void A_step_without_writes_after_a_quiet_spell_checkpoints_what_was_written()
    {
        using var store = Open();
        for (int frame = 1; frame <= 20; frame++)
        {
            store.SetInt("frame", frame);
            store.Commit();
            store.Commit(); // the steps between two writes: not quiet yet
        }
        Assert.Equal(0, store.CheckpointCount);

        // The extra 200 ms put the wait clearly past QuietTime. Nothing is queued at the next
        // commit, so it is the quiet spell, not a write, that brings on the checkpoint.
        Thread.Sleep(SqlitePrefStore.QuietTime + TimeSpan.FromMilliseconds(200));
        store.Commit();
        Assert.Equal(1, store.CheckpointCount);
        store.Commit();
        Assert.Equal(1, store.CheckpointCount); // nothing new to fold in

        // the database file alone, without its WAL, holds the last step
        using var copy = new TempFolder();
        File.Copy(_dir.Db, copy.Db);
        Assert.Equal(20L, DiskRows.Read(copy.Db)["frame"].Value);
        Assert.Equal(0, _log.WarningCount);
    }

    // the value held, then the one written again: whether it is a change for the file
    public static TheoryData<object, object, bool> Rewrites => new()
    {
        { 7, 7, false },
        { 7, 8, true },
        { 4, 4f, true },
        { 4f, 4, true },
        { 37.5f, 37.5f, false },
        { 0f, -0f, true },
        { float.NaN, float.NaN, false },
        { float.PositiveInfinity, float.NegativeInfinity, true },
    };

    /// <summary>
    /// A change is judged by type and bits, not by numeric equality: 4 against 4f and 0f against
    /// -0f count as changes, while NaN against NaN does not, although NaN == NaN is false.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rewrites))]
    public void Writing_the_value_a_key_holds_queues_nothing_and_leaves_the_file_alone(object held, object written, bool change)
    {
        using (var store = Open())
        {
            Write(store, "MagicProcess_1", held);
            store.Commit();
            // A commit with a change appends to the WAL and makes it longer, so an equal length
            // afterwards shows that the file was left alone.
            long wal = new FileInfo(_dir.Db + "-wal").Length;

            Write(store, "MagicProcess_1", written);
            Assert.Equal(change ? 1 : 0, store.PendingCount);
            AssertHolds(store, "MagicProcess_1", written);
            store.Commit();
            Assert.Equal(change, new FileInfo(_dir.Db + "-wal").Length != wal);
        }
        using (var store = Open()) AssertHolds(store, "MagicProcess_1", written);
    }

    [Fact]
    public void A_value_written_again_after_a_failed_commit_still_reaches_the_file()
    {
        using (var store = Open())
        {
            store.SetInt("TotalGold", 1);
            store.Commit();
            store.ExecuteOnFile("DROP TABLE prefs");
            store.SetInt("TotalGold", 2);
            store.Commit(); // refused: 2 stays queued
            // The store already holds 2 in memory, so this write looks like no change. It must not
            // take the waiting entry out of the queue, because the file never received the 2.
            store.SetInt("TotalGold", 2);
            store.ExecuteOnFile("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            store.Commit();
        }
        Assert.Equal(2L, DiskRows.Read(_dir.Db)["TotalGold"].Value);
    }
}
