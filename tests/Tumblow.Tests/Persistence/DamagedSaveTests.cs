using Microsoft.Data.Sqlite;

namespace Tumblow.Tests.Persistence;

/// <summary>A player's save damaged, rebuilt by another program, or joined by a write-ahead log that is not its
/// own: the game boots on it headless as the program does, and either plays the save as it was, or sets the file
/// aside byte for byte and starts afresh, saying so in one line. It never crashes and never drops a save
/// without a word.</summary>
public sealed class DamagedSaveTests : IDisposable
{
    private const int SavedGold = 1234;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tumblow-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedSaveTests() => Directory.CreateDirectory(Folder);

    private string Folder => Path.Combine(_root, "save");

    private string Db => Path.Combine(Folder, SqlitePrefStore.FileName);

    private string Wal => Db + "-wal";

    public void Dispose()
    {
        GameHarness.ResetSingletons();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public enum Outcome
    {
        /// <summary>The save plays as it was; nothing is set aside.</summary>
        SaveAsItWas,

        /// <summary>The save plays as it was; the log beside it is set aside, kept.</summary>
        SaveAsItWasLogSetAside,

        /// <summary>A fresh store; the file (with its log) is set aside, kept.</summary>
        FreshFileSetAside,

        /// <summary>A fresh store; the log, alone in the folder, is set aside, kept.</summary>
        FreshLogSetAside,
    }

    public static TheoryData<string, Outcome> Cases => new()
    {
        { "its own log, left by a kill", Outcome.SaveAsItWas },
        { "a log of another database", Outcome.SaveAsItWasLogSetAside },
        { "a log of another save of the game", Outcome.SaveAsItWasLogSetAside },
        { "a log that is a folder", Outcome.SaveAsItWasLogSetAside },
        { "random bytes as its log", Outcome.SaveAsItWasLogSetAside },
        { "a log of another save, and no database", Outcome.FreshLogSetAside },
        { "a NULL key", Outcome.FreshFileSetAside },
        { "an integer key", Outcome.FreshFileSetAside },
        { "a view", Outcome.FreshFileSetAside },
        { "no primary key", Outcome.FreshFileSetAside },
        { "a trigger that refuses updates", Outcome.FreshFileSetAside },
        { "a trigger in a log left by a kill", Outcome.FreshFileSetAside },
        { "a CHECK constraint", Outcome.FreshFileSetAside },
        { "a text value", Outcome.FreshFileSetAside },
        { "a blob value", Outcome.FreshFileSetAside },
        { "a table of another program beside it", Outcome.FreshFileSetAside },
        { "truncated to half", Outcome.FreshFileSetAside },
        { "truncated inside the first page", Outcome.FreshFileSetAside },
        { "random bytes", Outcome.FreshFileSetAside },
        { "an empty file", Outcome.FreshFileSetAside },
        { "a folder in its place", Outcome.FreshFileSetAside },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_boots_on_the_save_as_it_was_or_sets_the_file_aside_and_says_so(string how, Outcome outcome)
    {
        int gold = Damage(how);
        var before = Snapshot(Db);
        var walBefore = Snapshot(Wal);

        int goldSeen, boardSeen;
        string[] setAsideLines;
        using (var game = GameBootHarness.OnDataFolder(Folder))
        {
            Assert.True(game.Prefs.KeepsFile, "the game plays on its file, not on a store in memory");
            goldSeen = game.Info.gold;
            game.Click(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
            game.RunFor(0.6);
            boardSeen = game.Info.GridPropList[12].num;
            Assert.Empty(game.LoggedErrors);
        }
        setAsideLines = SetAsideLines();

        bool fresh = outcome is Outcome.FreshFileSetAside or Outcome.FreshLogSetAside;
        Assert.Equal(fresh ? 0 : gold, goldSeen);
        Assert.Equal(fresh ? 0 : 5, boardSeen);

        string[] brokenKept = Directory.GetFileSystemEntries(Folder, SqlitePrefStore.FileName + ".broken-*")
            .Where(p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal)).ToArray();
        string[] logKept = Directory.GetFileSystemEntries(Folder, SqlitePrefStore.FileName + "-wal.stray-*");
        switch (outcome)
        {
            case Outcome.SaveAsItWas:
                Assert.Empty(setAsideLines);
                Assert.Empty(brokenKept);
                Assert.Empty(logKept);
                break;
            case Outcome.SaveAsItWasLogSetAside or Outcome.FreshLogSetAside:
                Assert.Empty(brokenKept);
                Assert.Equal(walBefore, Snapshot(Assert.Single(logKept)));
                Assert.Contains(Path.GetFileName(logKept[0]), Assert.Single(setAsideLines), StringComparison.Ordinal);
                break;
            case Outcome.FreshFileSetAside:
                Assert.Empty(logKept);
                Assert.Equal(before, Snapshot(Assert.Single(brokenKept)));
                if (walBefore.Count > 0) Assert.Equal(walBefore, Snapshot(brokenKept[0] + "-wal"));
                Assert.Contains(Path.GetFileName(brokenKept[0]), Assert.Single(setAsideLines), StringComparison.Ordinal);
                break;
        }

        // the next start finds the store this one left and sets nothing more aside
        using (var again = GameBootHarness.OnDataFolder(Folder))
        {
            Assert.Equal(goldSeen, again.Info.gold);
            Assert.Empty(again.LoggedErrors);
        }
        Assert.Equal(setAsideLines, SetAsideLines());
    }

    /// <summary>The lines of the game's log file that tell of a file set aside.</summary>
    private string[] SetAsideLines() =>
        File.ReadAllLines(Path.Combine(Folder, GameBoot.LogFileName)).Where(l => l.Contains("kept as", StringComparison.Ordinal)).ToArray();

    /// <summary>Leaves the case's files in the folder; returns the gold the save holds when it is played as it was.</summary>
    private int Damage(string how)
    {
        var rnd = new Random(how.Length * 7919 + how[0]);
        byte[] Garbage(int n)
        {
            var b = new byte[n];
            rnd.NextBytes(b);
            return b;
        }

        bool big = how.StartsWith("truncated", StringComparison.Ordinal);
        WriteSave(Folder, SavedGold, fillerRows: big ? 3000 : 0);
        switch (how)
        {
            case "its own log, left by a kill":
                // the save played on: one more step is in its log when the game is killed
                LeftByAKill(Folder, store => store.SetInt("TotalGold", SavedGold + 1));
                return SavedGold + 1;
            case "a log of another database":
                File.WriteAllBytes(Wal, LogOfAnotherDatabase());
                break;
            case "a log of another save of the game":
                File.WriteAllBytes(Wal, LogOfAnotherSave());
                break;
            case "a log of another save, and no database":
                File.Delete(Db);
                File.WriteAllBytes(Wal, LogOfAnotherSave());
                break;
            case "a log that is a folder":
                Directory.CreateDirectory(Wal);
                File.WriteAllText(Path.Combine(Wal, "note.txt"), "left here");
                break;
            case "random bytes as its log":
                File.WriteAllBytes(Wal, Garbage(3000));
                break;
            case "a NULL key":
                Reshape("CREATE TABLE prefs (key TEXT PRIMARY KEY, value)", "INSERT INTO prefs VALUES (NULL, 1)");
                break;
            case "an integer key":
                Sql(Db, "DROP TABLE prefs", "CREATE TABLE prefs (key INTEGER PRIMARY KEY, value)", "INSERT INTO prefs VALUES (1, 1234)");
                break;
            case "a view":
                Sql(Db, "ALTER TABLE prefs RENAME TO kept", "CREATE VIEW prefs AS SELECT key, value FROM kept");
                break;
            case "no primary key":
                Reshape("CREATE TABLE prefs (key TEXT NOT NULL, value)");
                break;
            case "a trigger that refuses updates":
                Sql(Db, "CREATE TRIGGER refuse BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'read only'); END");
                break;
            case "a trigger in a log left by a kill":
                // another program changed the file and was killed before its change reached the database
                LeftInALogByAKill("CREATE TRIGGER refuse BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'read only'); END");
                break;
            case "a CHECK constraint":
                Reshape("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value CHECK (value < 100000)) WITHOUT ROWID");
                break;
            case "a text value":
                Sql(Db, "INSERT INTO prefs VALUES ('Score_2', 'forty')");
                break;
            case "a blob value":
                Sql(Db, "INSERT INTO prefs VALUES ('Score_2', x'0102')");
                break;
            case "a table of another program beside it":
                Sql(Db, "CREATE TABLE notes (text)", "INSERT INTO notes VALUES ('mine')");
                break;
            case "truncated to half":
                File.WriteAllBytes(Db, File.ReadAllBytes(Db)[..(int)(new FileInfo(Db).Length / 2)]);
                break;
            case "truncated inside the first page":
                File.WriteAllBytes(Db, File.ReadAllBytes(Db)[..1000]);
                break;
            case "random bytes":
                File.WriteAllBytes(Db, Garbage(5000));
                break;
            case "an empty file":
                File.WriteAllBytes(Db, []);
                break;
            case "a folder in its place":
                File.Delete(Db);
                Directory.CreateDirectory(Db);
                File.WriteAllText(Path.Combine(Db, "note.txt"), "left here");
                break;
            default:
                throw new ArgumentException(how);
        }
        return SavedGold;
    }

    /// <summary>A save as the game writes one: gold, a level, a die on the centre cell of classic mode and a
    /// piece waiting there.</summary>
    private static void WriteSave(string folder, int gold, int fillerRows = 0)
    {
        using var store = new SqlitePrefStore(folder, new EngineLog { ToStandardError = false });
        store.SetInt("TotalGold", gold);
        store.SetInt("Level", 7);
        store.SetInt(GridProp.NumKey(12, 1), 5);
        store.SetInt("Score_1", 40);
        store.SetInt("DragNum_1_1", 2);
        for (int i = 0; i < fillerRows; i++) store.SetInt($"GridNum_{i % 25}_{i + 10}", i % 16);
    }

    /// <summary>Plays one more step on the save of <paramref name="folder"/> and leaves its files there as a kill
    /// in the middle of the game would: the database and the log holding that step.</summary>
    private void LeftByAKill(string folder, Action<SqlitePrefStore> step)
    {
        string playing = Path.Combine(_root, "playing");
        Directory.CreateDirectory(playing);
        File.Copy(Path.Combine(folder, SqlitePrefStore.FileName), Path.Combine(playing, SqlitePrefStore.FileName));
        using var store = new SqlitePrefStore(playing, new EngineLog { ToStandardError = false });
        step(store);
        store.Commit();
        File.Copy(Path.Combine(playing, SqlitePrefStore.FileName), Path.Combine(folder, SqlitePrefStore.FileName), overwrite: true);
        File.Copy(Path.Combine(playing, SqlitePrefStore.FileName + "-wal"), Path.Combine(folder, SqlitePrefStore.FileName + "-wal"));
    }

    /// <summary>Runs <paramref name="sql"/> on the save as another program would, and leaves the database and
    /// that program's log in the folder as its kill would.</summary>
    private void LeftInALogByAKill(string sql)
    {
        string playing = Path.Combine(_root, "edited");
        Directory.CreateDirectory(playing);
        string db = Path.Combine(playing, SqlitePrefStore.FileName);
        File.Copy(Db, db);
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; " + sql;
        cmd.ExecuteNonQuery();
        File.Copy(db, Db, overwrite: true);
        File.Copy(db + "-wal", Wal);
    }

    /// <summary>The log of a game playing on another save, taken while it plays.</summary>
    private byte[] LogOfAnotherSave()
    {
        string other = Path.Combine(_root, "other-save");
        WriteSave(other, 9999);
        using var store = new SqlitePrefStore(other, new EngineLog { ToStandardError = false });
        store.SetInt("TotalGold", 9998);
        store.Commit();
        return File.ReadAllBytes(Path.Combine(other, SqlitePrefStore.FileName + "-wal"));
    }

    /// <summary>The log of another program's database, taken while the program has it open.</summary>
    private byte[] LogOfAnotherDatabase()
    {
        string other = Path.Combine(_root, "other.db");
        using var db = new SqliteConnection($"Data Source={other};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID; " +
                          "INSERT INTO prefs VALUES ('TotalGold', 5), ('Level', 1);";
        cmd.ExecuteNonQuery();
        return File.ReadAllBytes(other + "-wal");
    }

    /// <summary>Rebuilds the table with <paramref name="create"/>, keeping its rows.</summary>
    private void Reshape(string create, params string[] after) =>
        Sql(Db, ["ALTER TABLE prefs RENAME TO old", create, "INSERT INTO prefs SELECT key, value FROM old", "DROP TABLE old", .. after]);

    private static void Sql(string db, params string[] statements)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        foreach (string sql in statements)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>The bytes of a file, or of every file in a folder, by name relative to it; empty when there is
    /// nothing there.</summary>
    private static Dictionary<string, byte[]> Snapshot(string path)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (File.Exists(path)) files[""] = File.ReadAllBytes(path);
        else if (Directory.Exists(path))
        {
            foreach (string f in Directory.GetFiles(path, "*", SearchOption.AllDirectories))
                files[Path.GetRelativePath(path, f)] = File.ReadAllBytes(f);
        }
        return files;
    }
}
