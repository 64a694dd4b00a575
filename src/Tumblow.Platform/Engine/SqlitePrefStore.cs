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
public sealed partial class SqlitePrefStore : IPrefStore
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
    // the last commit (or the write proved at open) failed: the writes stay queued and are tried again
    private bool _failing;
    // the identity of the file, in page 1: written by every commit so that the WAL shows whose it is
    private SqliteCommand _stampIdentity = null!;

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

        // a file this open makes and cannot finish is removed again, so that no empty prefs.db is left behind
        // (the next start would take it for a damaged save)
        bool existed = File.Exists(FilePath) || Directory.Exists(FilePath);
        try
        {
            if (!TryOpen(out string? why))
            {
                string aside = MoveAside(FilePath, "broken", withLog: true);
                _log.Warning($"the preference file {FilePath} could not be read ({why}); it was kept as {aside} and a fresh store was started");
                _values.Clear();
                existed = false;
                if (!TryOpen(out why))
                    throw new IOException($"cannot create a preference store in {Folder}: {why}");
            }
        }
        catch when (!existed)
        {
            RemoveUnfinishedFile();
            throw;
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

    public bool KeepsFile => true;

    public int UnsavedCount => _pending.Count;

    /// <summary>Whether the file takes writes: false from a commit that failed (or a write that failed when the
    /// store opened) until one succeeds.</summary>
    public bool Saving => !_failing;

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
                // page 1 first: the WAL's first frame then names the file it belongs to (see WalFile)
                _stampIdentity.Transaction = tx;
                _stampIdentity.ExecuteNonQuery();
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
            _stampIdentity.Transaction = null;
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
        _stampIdentity.Dispose();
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

}

/// <summary>The preference file is held by another connection: most likely another copy of the game playing on
/// the same data folder. The file is not touched.</summary>
public sealed class PrefStoreInUseException : IOException
{
    public PrefStoreInUseException(string filePath, Exception? inner)
        : base($"the preference file {filePath} is in use by another copy of the game (or another program)", inner)
    {
        FilePath = filePath;
    }

    public string FilePath { get; }
}
