/*
 * Checks what the preference store does when its database is damaged, has a table of another
 * shape, is held by someone else or cannot be created. The tests prepare files in a TempFolder,
 * open them through SqlitePrefStore or PrefStoreFactory, then inspect the files left behind and
 * the lines in the shared log. A file that cannot be used is moved aside byte for byte and a fresh
 * one started, while a file in use is left where it is and opening it throws. Stores and
 * connections are closed before the bytes they wrote are compared, which is why so many sit in
 * short using blocks.
 */
namespace Tumblow.Platform.Tests.Prefs;

public sealed class BrokenPrefFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly EngineLog _log = new() { ToStandardError = false };

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// These names also steer Damage, which looks at how they begin and whether they contain wal or
    /// journal, so a changed wording can change the damage done.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "garbage",
        "empty",
        "truncated to half",
        "truncated inside the first page",
        "pages after the header overwritten",
        "garbage with a wal beside it",
        "garbage with a rollback journal beside it",
    };

    /// <summary>Leaves a damaged prefs.db (and maybe its WAL) in the folder; returns the bytes of each file.</summary>
    private Dictionary<string, byte[]> Damage(string how)
    {
        // The mask keeps the seed between 0 and 32767. String hashes differ from one process to
        // the next, so the checks must hold for whatever bytes come out.
        var rnd = new Random(how.GetHashCode(StringComparison.Ordinal) & 0x7fff);
        byte[] Garbage(int n)
        {
            var b = new byte[n];
            rnd.NextBytes(b);
            return b;
        }

        if (how.StartsWith("truncated", StringComparison.Ordinal) || how.StartsWith("pages", StringComparison.Ordinal))
        {
            using (var store = new SqlitePrefStore(_dir.Path, _log))
            {
                // No Commit is called, so closing the store has to save the rows. The 3000
                // distinct keys make the file long enough to cut.
                for (int i = 0; i < 3000; i++) store.SetInt($"GridNum_{i % 25}_{i}", i);
            }
            byte[] whole = File.ReadAllBytes(_dir.Db);
            Assert.True(whole.Length > 8 * 4096, "the database spans many pages");
            // The 1000 bytes end within the first page of 4096. The last form keeps that page and
            // the file's length, so the header still looks right and the damage lies further in.
            byte[] damaged = how switch
            {
                "truncated to half" => whole[..(whole.Length / 2)],
                "truncated inside the first page" => whole[..1000],
                _ => [.. whole[..4096], .. Garbage(whole.Length - 4096)],
            };
            File.WriteAllBytes(_dir.Db, damaged);
        }
        else
        {
            // SQLite takes a file of no bytes for a new database, so the store has to notice this
            // case itself.
            File.WriteAllBytes(_dir.Db, how == "empty" ? [] : Garbage(5000));
            if (how.Contains("wal", StringComparison.Ordinal)) File.WriteAllBytes(_dir.Db + "-wal", Garbage(3000));
            if (how.Contains("journal", StringComparison.Ordinal)) File.WriteAllBytes(_dir.Db + "-journal", Garbage(3000));
        }
        // Keys are suffixes to the database's path, with the empty one for the database itself, so
        // the same keys find the copies kept aside.
        var files = new Dictionary<string, byte[]> { [""] = File.ReadAllBytes(_dir.Db) };
        foreach (string companion in new[] { "-wal", "-journal" })
        {
            if (File.Exists(_dir.Db + companion)) files[companion] = File.ReadAllBytes(_dir.Db + companion);
        }
        return files;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_and_a_fresh_store_starts(string how)
    {
        var original = Damage(how);
        // Damage may have opened a store on this same log, so the test counts from here.
        int warningsBefore = _log.WarningCount;

        using (var store = new SqlitePrefStore(_dir.Path, _log))
        {
            Assert.Empty(store.Snapshot());
            store.SetInt("TotalGold", 250);
            store.SetFloat("MagicProcess_1", 12.5f);
            store.Commit();
        }

        // Companions kept aside are listed too, so they are filtered out to leave the one
        // database.
        string[] broken = _dir.BrokenFiles().Where(IsDatabase).ToArray();
        string kept = Assert.Single(broken);
        foreach (var (suffix, bytes) in original)
            Assert.Equal(bytes, File.ReadAllBytes(kept + suffix));

        Assert.Equal(warningsBefore + 1, _log.WarningCount);
        Assert.Contains(_log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains(Path.GetFileName(kept), StringComparison.Ordinal));

        // Opening again shows that the fresh file is accepted: the values are there, nothing more
        // is moved aside and no warning is added.
        using (var store = new SqlitePrefStore(_dir.Path, _log))
        {
            Assert.Equal(250, store.GetInt("TotalGold"));
            Assert.Equal(12.5f, store.GetFloat("MagicProcess_1"));
        }
        Assert.Equal(broken, _dir.BrokenFiles().Where(IsDatabase));
        Assert.Equal(warningsBefore + 1, _log.WarningCount);
    }

    // tables that take every write the store proves at open, but could refuse or alter one later: a file of the
    // game never has them, so the file is not trusted
    public static TheoryData<string, string, string> UntrustedShapes => new()
    {
        { "a CHECK that refuses only large numbers", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value CHECK (typeof(value) <> 'integer' OR value < 100000)) WITHOUT ROWID", "CHECK" },
        { "keys that ignore case", "CREATE TABLE prefs (key TEXT PRIMARY KEY COLLATE NOCASE NOT NULL, value) WITHOUT ROWID", "COLLATE" },
        { "a value that must be unique", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value UNIQUE)", "UNIQUE" },
        { "a typed value column, which turns 4.0 into 4", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER) WITHOUT ROWID", "not (key TEXT PRIMARY KEY, value)" },
        { "a trigger that rewrites large values", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID; " +
            "CREATE TRIGGER cap AFTER UPDATE ON prefs WHEN NEW.value > 100 BEGIN UPDATE prefs SET value = 100 WHERE key = NEW.key; END", "trigger" },
    };

    /// <summary>
    /// Each row gives a description for the failure message, the SQL for the table and a word that
    /// the warning must contain. The stored value of 250 passes the CHECK in the first row, which
    /// refuses integers from 100000 up, so the shape itself has to be recognised.
    /// </summary>
    [Theory]
    [MemberData(nameof(UntrustedShapes))]
    public void A_table_of_another_shape_is_kept_aside_even_when_it_takes_the_writes_proved_at_open(string what, string create, string named)
    {
        using (var store = new SqlitePrefStore(_dir.Path, _log)) store.SetInt("TotalGold", 250);
        // Without pooling, closing the connection really lets go of the file before it is read and
        // opened again.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_dir.Db};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // The rows are copied into the new table, so the file stays a sound database with the
            // same content and differs only in shape.
            cmd.CommandText = "ALTER TABLE prefs RENAME TO old; " + create + "; INSERT INTO prefs SELECT key, value FROM old; DROP TABLE old;";
            cmd.ExecuteNonQuery();
        }
        byte[] before = File.ReadAllBytes(_dir.Db);

        using (var store = new SqlitePrefStore(_dir.Path, _log))
        {
            Assert.False(store.HasKey("TotalGold"), what);
            store.SetFloat("MagicProcess_1", 4f);
        }
        Assert.Equal(before, File.ReadAllBytes(Assert.Single(_dir.BrokenFiles())));
        var line = Assert.Single(_log.Recent, l => l.Level == LogLevel.Warning);
        Assert.Contains(named, line.Text, StringComparison.Ordinal);
        // The value must come back as a real 4.0, not an integer, which shows that the new table
        // does not convert what it is given.
        Assert.Equal(("real", (object?)4.0), DiskRows.Read(_dir.Db)["MagicProcess_1"]);
    }

    private static bool IsDatabase(string kept) =>
        !kept.EndsWith("-wal", StringComparison.Ordinal) && !kept.EndsWith("-shm", StringComparison.Ordinal) && !kept.EndsWith("-journal", StringComparison.Ordinal);

    [Fact]
    public void A_second_damaged_file_never_replaces_the_first_one_kept()
    {
        File.WriteAllBytes(_dir.Db, "first damaged save"u8.ToArray());
        new SqlitePrefStore(_dir.Path, _log).Dispose();
        File.WriteAllBytes(_dir.Db, "second damaged save"u8.ToArray());
        // The two openings follow each other closely, so the names given to kept files must differ
        // even then.
        new SqlitePrefStore(_dir.Path, _log).Dispose();

        // Sorting by content makes the check independent of how the kept files are named.
        var kept = _dir.BrokenFiles().Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "first damaged save", "second damaged save" }, kept);
    }

    public static TheoryData<string> Holders => new()
    {
        "another copy of the game",
        "another program, in the middle of a transaction",
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public void A_file_held_by_another_connection_is_left_alone_and_the_second_copy_does_not_start(string holder)
    {
        using (var store = new SqlitePrefStore(_dir.Path, _log)) store.SetInt("TotalGold", 77);
        byte[] before = File.ReadAllBytes(_dir.Db);
        bool game = holder == "another copy of the game";

        // Either holder keeps the file for the whole block, and disposing it frees the file for
        // the checks that follow.
        using (IDisposable first = game ? new SqlitePrefStore(_dir.Path, _log) : HoldInTransaction(_dir.Db))
        {
            // Here the factory throws instead of falling back to memory, as it does for a folder
            // that it cannot use.
            var e = Assert.Throws<PrefStoreInUseException>(() => PrefStoreFactory.OpenInFolder(_dir.Path, _log));
            Assert.Equal(_dir.Db, e.FilePath);
            Assert.Equal(1, _log.ErrorCount);
            Assert.Contains(_log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("in use by another copy of the game", StringComparison.Ordinal));

            if (first is SqlitePrefStore running)
            {
                // the copy that was there first plays on, undisturbed
                running.SetInt("TotalGold", 78);
                running.Commit();
                Assert.Equal(78L, DiskRows.ReadAsLeft(_dir.Db)["TotalGold"].Value);
            }
        }
        Assert.Empty(_dir.BrokenFiles());
        // The running game has written 78 by now, so the bytes can be compared only for the other
        // holder, which changed nothing.
        if (!game) Assert.Equal(before, File.ReadAllBytes(_dir.Db));
        Assert.Equal(0, _log.WarningCount);
        using (var store = new SqlitePrefStore(_dir.Path, _log)) Assert.Equal(game ? 78 : 77, store.GetInt("TotalGold"));
    }

    private static Microsoft.Data.Sqlite.SqliteConnection HoldInTransaction(string db)
    {
        var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
        other.Open();
        using var cmd = other.CreateCommand();
        // The transaction is left open with its exclusive lock. The caller owns the connection,
        // and disposing it ends the transaction with nothing written.
        cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE;";
        cmd.ExecuteNonQuery();
        return other;
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_gives_a_store_in_memory_and_an_error_line()
    {
        // A plain file where the folder should be makes creation fail whatever rights the user
        // running the test has.
        string notAFolder = Path.Combine(_dir.Path, "plain-file");
        File.WriteAllText(notAFolder, "x");

        using var store = PrefStoreFactory.OpenInFolder(notAFolder, _log);

        Assert.IsType<MemoryPrefStore>(store);
        store.SetInt("Level", 3);
        Assert.Equal(3, store.GetInt("Level"));
        Assert.Equal(1, _log.ErrorCount);
    }

    [Fact]
    public void The_data_folder_given_at_start_up_holds_the_file()
    {
        // The test does not create these two nested folders, so Open has to.
        string dataDir = Path.Combine(_dir.Path, "data", "dir");
        using (var store = PrefStoreFactory.Open(dataDir, _log))
        {
            Assert.IsType<SqlitePrefStore>(store);
            store.SetInt("firstEnter", 1);
        }
        Assert.Equal(1L, DiskRows.Read(Path.Combine(dataDir, SqlitePrefStore.FileName))["firstEnter"].Value);
        Assert.Equal(0, _log.ErrorCount);
    }
}
