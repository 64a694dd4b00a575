using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tumblow.Platform.Engine;

/// <summary>The player's preference store: one SQLite file, <c>prefs.db</c>, one row per key.</summary>
/// <remarks>
/// <para>Every row is read into memory when the store opens; reads are served from that copy and every write
/// reaches it at once; a write of the value a key already holds changes nothing and is not queued. The file
/// only changes in <see cref="Commit"/>, which the host calls at the end of each frame step: the writes of the
/// step go to the file in one transaction, so a crash or a kill keeps a step's writes whole or not at all. A
/// slide writes the target cell, then empties the source; committed one key at a time, a kill between the two
/// would leave a die doubled.</para>
/// <para>The journal is a WAL with <c>synchronous=NORMAL</c>: a commit is an append to the WAL handed to the
/// operating system, which keeps it when the process is killed or crashes. After a power cut the last steps
/// since the latest checkpoint may be missing (never half of a step: the WAL's checksums make recovery stop at
/// the last whole transaction). <c>synchronous=FULL</c> would add an fsync to every frame step, milliseconds
/// on a slow disk, for a game whose save is a few dozen small numbers; the constructor's
/// <c>syncEveryCommit</c> asks for it anyway.</para>
/// <para>The store is the file's only user while it is open: its connection runs in
/// <c>locking_mode=EXCLUSIVE</c>, takes the file lock once when it opens and keeps it until it closes. The
/// WAL's index then lives in the connection's memory (no <c>-shm</c> file, no locks on it), so a commit is two
/// writes to the WAL and nothing else: no lock taken or dropped per step. A second copy of the game started on
/// the same folder waits for the lock for two seconds, then does not start
/// (<see cref="PrefStoreInUseException"/>); the file is left alone. Once the store is closed, or its process
/// killed, the file is an ordinary SQLite database again that any tool can open.</para>
/// <para>Being the only connection, the store also checkpoints the WAL back into the database itself, on the
/// game's thread. A checkpoint syncs the WAL and the database (milliseconds, more on a busy disk), so it is
/// done where the player does not see it: the host calls <see cref="Commit"/> at the end of every frame
/// step, and a call with nothing to write that comes <see cref="QuietTime"/> after the last write (the board at
/// rest, the player thinking) checkpoints the steps written since the last one. When no such moment comes,
/// SQLite's automatic checkpoint (<c>wal_autocheckpoint</c>) is the ceiling: the commit that takes the WAL past
/// <see cref="CheckpointPages"/> pages checkpoints it, and the WAL file never grows past that size.</para>
/// </remarks>
public sealed class SqlitePrefStore : IPrefStore
{
    public const string FileName = "prefs.db";

    /// <summary>WAL pages after which a commit checkpoints them into the database (4 MB of 4 KB pages).
    /// A frame step that writes touches one or two pages.</summary>
    internal const int CheckpointPages = 1000;

    /// <summary>How long after the last write a step without writes checkpoints the WAL.</summary>
    internal static readonly TimeSpan QuietTime = TimeSpan.FromSeconds(1.5);

    private const string NaNText = "NaN";

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    // key -> value to write, or null for a delete; the writes since the last commit
    private readonly Dictionary<string, PrefValue?> _pending = new(StringComparer.Ordinal);

    private readonly EngineLog _log;
    private readonly string _connectionString;
    private SqliteConnection? _db;
    // upserts of 32, 8 and 1 rows: a redraw of the board goes out in a few statements instead of fifty
    private static readonly int[] BatchSizes = [32, 8, 1];
    private UpsertStatement[] _upserts = [];
    private readonly List<(string Key, object Value)> _rows = new();
    private SqliteCommand _delete = null!;
    private SqliteParameter _deleteKey = null!;
    private bool _failing;

    // steps committed since the last checkpoint on a quiet step, and when the last of them was
    private int _commitsSinceCheckpoint;
    private long _lastWriteTicks;
    private bool _checkpointFailing;

    /// <summary>Opens (or creates) <c>prefs.db</c> in <paramref name="folder"/>. A file that is not a database,
    /// is damaged or cannot be read is renamed aside, kept, and a fresh store starts.</summary>
    /// <exception cref="PrefStoreInUseException">Another copy of the game (or another program) holds the file.</exception>
    /// <param name="syncEveryCommit">fsync the WAL at every commit (<c>synchronous=FULL</c>), so that a
    /// committed step also survives a power cut.</param>
    public SqlitePrefStore(string folder, EngineLog? log = null, bool syncEveryCommit = false)
    {
        _log = log ?? Engine.Log;
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
        FilePath = Path.Combine(Folder, FileName);
        Synchronous = syncEveryCommit ? "FULL" : "NORMAL";
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // a closed store must really let go of the file: it may be moved aside next
            Pooling = false,
            // how long a statement waits for a file locked by another program before giving up
            DefaultTimeout = 2,
        }.ToString();

        if (!TryOpen(out string? why))
        {
            string aside = MoveAside();
            _log.Warning($"the preference file {FilePath} could not be read ({why}); it was kept as {aside} and a fresh store was started");
            _values.Clear();
            if (!TryOpen(out why))
                throw new IOException($"cannot create a preference store in {Folder}: {why}");
        }
    }

    /// <summary>Opens the store of <paramref name="folder"/>, creating the folder when needed.</summary>
    public static SqlitePrefStore OpenInFolder(string folder, EngineLog? log = null) => new(folder, log);

    public string Folder { get; }

    /// <summary>Full path of <c>prefs.db</c>.</summary>
    public string FilePath { get; }

    /// <summary>The <c>synchronous</c> setting of the writing connection.</summary>
    public string Synchronous { get; }

    /// <summary>Writes waiting for the next <see cref="Commit"/>.</summary>
    public int PendingCount => _pending.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && !v.IsFloat ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.IsFloat ? v.Float : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key) && !_pending.ContainsKey(key)) return;
        _pending[key] = null;
    }

    /// <summary>A copy of everything held, for tests and diagnostics.</summary>
    public IReadOnlyDictionary<string, PrefValue> Snapshot() => new Dictionary<string, PrefValue>(_values);

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // the value held already (a redraw of cells that did not change) is in the file or queued for it
        if (_values.TryGetValue(key, out var held) && SameValue(held, value)) return;
        _values[key] = value;
        _pending[key] = value;
    }

    /// <summary>Same type and same bits: 0 and -0 differ, as they would on disk.</summary>
    private static bool SameValue(PrefValue a, PrefValue b) =>
        a.IsFloat == b.IsFloat && (a.IsFloat
            ? BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float)
            : a.Int == b.Int);

    /// <summary>Writes every change since the last commit in one transaction.</summary>
    /// <remarks>When the file refuses the writes (a full disk, a removed folder) the transaction is rolled back,
    /// the writes stay queued for the next step and the store keeps serving them from memory; one warning is
    /// logged per run of failures rather than one per frame.</remarks>
    public void Commit()
    {
        if (_pending.Count == 0)
        {
            CheckpointIfQuiet();
            return;
        }
        var db = _db ?? throw new ObjectDisposedException(nameof(SqlitePrefStore));
        try
        {
            using (var tx = db.BeginTransaction(deferred: false))
            {
                _delete.Transaction = tx;
                _rows.Clear();
                foreach (var (key, value) in _pending)
                {
                    if (value is { } v)
                    {
                        _rows.Add((key, ToColumn(v)));
                    }
                    else
                    {
                        _deleteKey.Value = key;
                        _delete.ExecuteNonQuery();
                    }
                }
                int done = 0;
                foreach (var upsert in _upserts)
                {
                    upsert.Command.Transaction = tx;
                    while (_rows.Count - done >= upsert.Rows)
                    {
                        upsert.Run(_rows, done);
                        done += upsert.Rows;
                    }
                }
                tx.Commit();
            }
            _pending.Clear();
            _commitsSinceCheckpoint++;
            _lastWriteTicks = Environment.TickCount64;
            if (_failing)
            {
                _failing = false;
                _log.Info($"the preference file {FilePath} takes writes again");
            }
        }
        catch (SqliteException e)
        {
            if (!_failing)
            {
                _failing = true;
                _log.Warning($"saving {_pending.Count} preference(s) to {FilePath} failed, kept for the next try: {e.Message}");
            }
        }
        finally
        {
            foreach (var upsert in _upserts) upsert.Command.Transaction = null;
            _delete.Transaction = null;
            _rows.Clear();
        }
    }

    /// <summary>Commits what is queued and closes the file, which lets go of its lock.</summary>
    public void Dispose()
    {
        if (_db == null) return;
        Commit();
        if (_pending.Count > 0)
            _log.Error($"{_pending.Count} preference(s) could not be saved to {FilePath} before closing");
        foreach (var upsert in _upserts) upsert.Command.Dispose();
        _delete.Dispose();
        // closing checkpoints the WAL into the database and removes it
        _db.Dispose();
        _db = null;
    }

    /// <summary>Checkpoints the WAL when steps were written since the last checkpoint and none for
    /// <see cref="QuietTime"/>.</summary>
    private void CheckpointIfQuiet()
    {
        if (_commitsSinceCheckpoint == 0 || _db == null) return;
        if (Environment.TickCount64 - _lastWriteTicks < (long)QuietTime.TotalMilliseconds) return;
        try
        {
            Exec(_db, "PRAGMA wal_checkpoint(PASSIVE)");
            _commitsSinceCheckpoint = 0;
            _checkpointFailing = false;
            CheckpointCount++;
        }
        catch (SqliteException e)
        {
            // the commits are safe in the WAL; a later quiet step tries again
            if (!_checkpointFailing) _log.Warning($"checkpoint of {FilePath} failed: {e.Message}");
            _checkpointFailing = true;
            _lastWriteTicks = Environment.TickCount64;
        }
    }

    /// <summary>Checkpoints run on quiet steps so far.</summary>
    internal int CheckpointCount { get; private set; }

    /// <summary>Runs a statement on the store's own connection, the only one the file admits while the store is
    /// open: tests use it to make the file refuse writes, as a full disk or a damaged table would.</summary>
    internal void ExecuteOnFile(string sql) =>
        Exec(_db ?? throw new ObjectDisposedException(nameof(SqlitePrefStore)), sql);

    private static object ToColumn(PrefValue v)
    {
        if (!v.IsFloat) return v.Int;
        // SQLite keeps NaN as NULL; it is written as a text and read back as NaN
        return float.IsNaN(v.Float) ? NaNText : (double)v.Float;
    }

    private bool TryOpen(out string? why)
    {
        why = null;
        SqliteConnection? db = null;
        try
        {
            if (File.Exists(FilePath))
            {
                why = CheckHeader();
                if (why != null) return false;
            }
            db = new SqliteConnection(_connectionString);
            db.Open();
            // before the first read of the file: the lock taken then is kept, and the WAL's index is kept in
            // memory instead of a shared -shm file
            Exec(db, "PRAGMA locking_mode=EXCLUSIVE");
            Exec(db, "PRAGMA journal_mode=WAL");
            Exec(db, $"PRAGMA synchronous={Synchronous}");
            Exec(db, $"PRAGMA wal_autocheckpoint={CheckpointPages}");
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                string? verdict = check.ExecuteScalar() as string;
                if (verdict != "ok")
                {
                    why = "damaged: " + (verdict ?? "no answer");
                    db.Dispose();
                    return false;
                }
            }
            Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            LoadRows(db);

            _upserts = BatchSizes.Select(n => new UpsertStatement(db, n)).ToArray();
            _delete = db.CreateCommand();
            _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
            _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
            _db = db;
            return true;
        }
        catch (SqliteException e)
        {
            db?.Dispose();
            _values.Clear();
            if (IsLocked(e)) throw new PrefStoreInUseException(FilePath, e);
            // an unreachable or full file is not a damaged one either: it stays where it is
            if (!IsDamage(e)) throw;
            why = e.Message;
            return false;
        }
    }

    /// <summary>Whether SQLite says the file's content is unusable, as opposed to the file being locked by
    /// another program, unreachable or the disk being full.</summary>
    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xff) switch
    {
        1 => true,  // SQLITE_ERROR: a table of another shape than ours
        11 => true, // SQLITE_CORRUPT
        24 => true, // SQLITE_FORMAT
        26 => true, // SQLITE_NOTADB
        _ => false,
    };

    /// <summary>SQLITE_BUSY or SQLITE_LOCKED: another connection holds the file.</summary>
    private static bool IsLocked(SqliteException e) => (e.SqliteErrorCode & 0xff) is 5 or 6;

    /// <summary>Null when the file starts like an SQLite database; otherwise why it is not one.</summary>
    /// <remarks>SQLite itself takes an empty file for an empty database; a store that was ever opened has
    /// its table written at once, so an empty <c>prefs.db</c> is not one of ours.</remarks>
    private string? CheckHeader()
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> head = stackalloc byte[16];
        try
        {
            using var f = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (f.Length == 0) return "an empty file";
            int read = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return read == head.Length && head.SequenceEqual(magic) ? null : "not an SQLite database";
        }
        catch (IOException e)
        {
            return e.Message;
        }
        catch (UnauthorizedAccessException e)
        {
            return e.Message;
        }
    }

    private void LoadRows(SqliteConnection db)
    {
        _values.Clear();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT key, typeof(value), value FROM prefs";
        using var rows = read.ExecuteReader();
        while (rows.Read())
        {
            string key = rows.GetString(0);
            string type = rows.GetString(1);
            switch (type)
            {
                case "integer":
                    long l = rows.GetInt64(2);
                    if (l is >= int.MinValue and <= int.MaxValue) _values[key] = PrefValue.Of((int)l);
                    else Skip(key, $"the integer {l} does not fit an int");
                    break;
                case "real":
                    double d = rows.GetDouble(2);
                    if (double.IsInfinity(d) || Math.Abs(d) <= float.MaxValue) _values[key] = PrefValue.Of((float)d);
                    else Skip(key, $"the number {d.ToString(CultureInfo.InvariantCulture)} does not fit a float");
                    break;
                case "text" when rows.GetString(2) == NaNText:
                    _values[key] = PrefValue.Of(float.NaN);
                    break;
                default:
                    Skip(key, $"a value of type {type} is neither an int nor a float");
                    break;
            }
        }
    }

    private void Skip(string key, string why) =>
        _log.Warning($"the preference \"{key}\" in {FilePath} was skipped: {why}");

    /// <summary>Renames the unreadable file (and its WAL and shared-memory files) to
    /// <c>prefs.db.broken-&lt;UTC time&gt;</c>, never over an existing file; returns the new name.</summary>
    private string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int attempt = 0; ; attempt++)
        {
            string target = FilePath + ".broken-" + stamp + (attempt == 0 ? "" : "-" + attempt);
            if (File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm")) continue;
            try
            {
                if (File.Exists(FilePath)) File.Move(FilePath, target, overwrite: false);
            }
            catch (IOException) when (File.Exists(target))
            {
                continue; // someone took the name between the test and the move
            }
            foreach (string suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix, overwrite: false);
            }
            return Path.GetFileName(target);
        }
    }

    /// <summary>One prepared <c>INSERT ... ON CONFLICT DO UPDATE</c> of a fixed number of rows.</summary>
    /// <remarks>The text names only numbered placeholders; keys and values always travel as parameters.</remarks>
    private sealed class UpsertStatement
    {
        private readonly SqliteParameter[] _keys;
        private readonly SqliteParameter[] _values;

        public UpsertStatement(SqliteConnection db, int rows)
        {
            Rows = rows;
            Command = db.CreateCommand();
            Command.CommandText = "INSERT INTO prefs (key, value) VALUES " +
                                  string.Join(", ", Enumerable.Range(0, rows).Select(i => $"($k{i}, $v{i})")) +
                                  " ON CONFLICT (key) DO UPDATE SET value = excluded.value";
            _keys = new SqliteParameter[rows];
            _values = new SqliteParameter[rows];
            for (int i = 0; i < rows; i++)
            {
                _keys[i] = Command.Parameters.Add($"$k{i}", SqliteType.Text);
                // no declared type: each value binds as what it is, INTEGER for an int, REAL for a float
                _values[i] = Command.Parameters.AddWithValue($"$v{i}", 0);
            }
        }

        public int Rows { get; }

        public SqliteCommand Command { get; }

        public void Run(List<(string Key, object Value)> rows, int from)
        {
            for (int i = 0; i < Rows; i++)
            {
                _keys[i].Value = rows[from + i].Key;
                _values[i].Value = rows[from + i].Value;
            }
            Command.ExecuteNonQuery();
        }
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

/// <summary>The preference file is held by another connection: most likely another copy of the game playing on
/// the same data folder. The file is not touched.</summary>
public sealed class PrefStoreInUseException : IOException
{
    public PrefStoreInUseException(string filePath, Exception inner)
        : base($"the preference file {filePath} is in use by another copy of the game (or another program)", inner)
    {
        FilePath = filePath;
    }

    public string FilePath { get; }
}
