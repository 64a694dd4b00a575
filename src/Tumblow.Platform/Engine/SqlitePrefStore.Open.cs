using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Tumblow.Platform.Engine;

/// <summary>Opening the file: what the store checks before it trusts what it reads, and what it does with a
/// file it cannot trust.</summary>
/// <remarks>
/// <para>In order: the file must start like an SQLite database; a write-ahead log beside it must be one this
/// store wrote for this very file (<see cref="WalFile"/>), or it is moved aside and the file opened as it was;
/// SQLite's own check must pass; the file must hold the game's one table and nothing else, of the shape the
/// store made (<c>key TEXT PRIMARY KEY, value</c>, no constraint, trigger or index that could refuse or alter
/// a write); every row must have a text key and an int, a float or the text <c>NaN</c> as its value; and a
/// write must commit and roll back. A file that fails any of these is moved aside byte for byte with its log,
/// and a fresh store starts. A file that passes but whose disk refuses the proving write (full, read-only) is
/// kept and played on: its writes are queued and tried again at every commit, and one error line says so.</para>
/// </remarks>
public sealed partial class SqlitePrefStore
{
    /// <summary>The <c>application_id</c> of the game's files ("Tmbl").</summary>
    internal const uint ApplicationId = 0x546D626C;

    /// <summary>The key the proving write at open uses; never a key of the game's.</summary>
    private const string ProbeKey = "\u0001store.probe";

    private static readonly Regex ForbiddenInTable = new(@"\b(CHECK|REFERENCES|COLLATE|GENERATED|UNIQUE)\b",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    private static readonly Regex Quoted = new("'[^']*'|\"[^\"]*\"|`[^`]*`|\\[[^\\]]*\\]", RegexOptions.CultureInvariant);

    private bool TryOpen(out string? why)
    {
        why = null;
        SqliteConnection? db = null;
        try
        {
            DatabaseHeader? header = null;
            if (Directory.Exists(FilePath))
            {
                why = "it is a folder";
                return false;
            }
            if (File.Exists(FilePath))
            {
                why = ReadHeader(out header);
                if (why != null) return false;
                if (header!.Value.ApplicationId is not (0 or ApplicationId))
                {
                    why = "it is the database of another program";
                    return false;
                }
            }
            // a file made before files had an identity
            SetStrayLogAside(header, legacy: header is { ApplicationId: 0 });

            db = new SqliteConnection(_connectionString);
            db.Open();
            // before the first read of the file: the lock taken then is kept, and the WAL's index is kept in
            // memory instead of a shared -shm file
            Exec(db, "PRAGMA locking_mode=EXCLUSIVE");
            uint identity;
            if (header == null)
            {
                identity = CreateFile(db);
            }
            else
            {
                // the checks only read, the file as SQLite sees it (its log applied, or a hot rollback journal
                // rolled back), so that a file they refuse is set aside as it was
                why = Check(db, out bool hasTable) ?? (hasTable ? LoadRows(db) : null);
                if (why != null)
                {
                    CloseUntouched(db);
                    _values.Clear();
                    return false;
                }
                identity = (uint)Convert.ToInt64(Scalar(db, "PRAGMA user_version"), CultureInfo.InvariantCulture);
                if ((uint)Convert.ToInt64(Scalar(db, "PRAGMA application_id"), CultureInfo.InvariantCulture) != ApplicationId || identity == 0)
                    identity = StampIdentity(db);
                Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            }
            Exec(db, "PRAGMA journal_mode=WAL");
            Exec(db, $"PRAGMA synchronous={Synchronous}");
            Exec(db, $"PRAGMA wal_autocheckpoint={CheckpointPages}");

            _upserts = BatchSizes.Select(n => new UpsertStatement(db, n)).ToArray();
            _delete = db.CreateCommand();
            _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
            _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
            _stampIdentity = db.CreateCommand();
            _stampIdentity.CommandText = "PRAGMA user_version = " + unchecked((int)identity).ToString(CultureInfo.InvariantCulture);
            _db = db;
            why = ProveWrites(db);
            if (why != null)
            {
                DisposeStatements();
                _db = null;
                CloseUntouched(db);
                _values.Clear();
                return false;
            }
            return true;
        }
        catch (SqliteException e)
        {
            DisposeStatements();
            _db = null;
            CloseUntouched(db);
            _values.Clear();
            if (IsLocked(e)) throw new PrefStoreInUseException(FilePath, e);
            // an unreachable or full file is not a damaged one either: it stays where it is
            if (!IsDamage(e)) throw;
            why = e.Message;
            return false;
        }
    }

    /// <summary>A new file: its identity and its table are written in a rollback journal, straight into the
    /// database, before it turns to WAL; a log written afterwards finds the identity on disk.</summary>
    private static uint CreateFile(SqliteConnection db)
    {
        uint identity = (uint)RandomNumberGenerator.GetInt32(1, int.MaxValue);
        using var tx = db.BeginTransaction(deferred: false);
        Exec(db, $"PRAGMA application_id = {unchecked((int)ApplicationId)}", tx);
        Exec(db, $"PRAGMA user_version = {identity}", tx);
        Exec(db, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID", tx);
        tx.Commit();
        return identity;
    }

    /// <summary>A file without an identity (made before files had one, or whose making was cut short and rolled
    /// back): its log is folded in and removed (leaving WAL mode does that), the identity is written into the
    /// database itself, then it goes back to WAL.</summary>
    private static uint StampIdentity(SqliteConnection db)
    {
        Exec(db, "PRAGMA journal_mode=DELETE");
        uint identity = (uint)RandomNumberGenerator.GetInt32(1, int.MaxValue);
        using var tx = db.BeginTransaction(deferred: false);
        Exec(db, $"PRAGMA application_id = {unchecked((int)ApplicationId)}", tx);
        Exec(db, $"PRAGMA user_version = {identity}", tx);
        tx.Commit();
        return identity;
    }

    /// <summary>Null when SQLite finds the file sound and it holds the game's table (<paramref name="hasTable"/>),
    /// of the game's shape, or no table yet, and nothing else; otherwise why not.</summary>
    private static string? Check(SqliteConnection db, out bool hasTable)
    {
        hasTable = false;
        using (var check = db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            string? verdict = check.ExecuteScalar() as string;
            if (verdict != "ok") return "damaged: " + (verdict ?? "no answer");
        }

        string? tableSql = null;
        using (var objects = db.CreateCommand())
        {
            objects.CommandText = "SELECT type, name, tbl_name, sql FROM sqlite_schema";
            using var r = objects.ExecuteReader();
            while (r.Read())
            {
                string type = r.GetString(0), name = r.GetString(1), table = r.GetString(2);
                if (type == "table" && name == "prefs")
                {
                    hasTable = true;
                    tableSql = r.IsDBNull(3) ? null : r.GetString(3);
                }
                else if (!(type == "index" && table == "prefs" && name.StartsWith("sqlite_autoindex_prefs_", StringComparison.Ordinal)))
                {
                    return $"it holds the {type} \"{name}\", which is not the game's";
                }
            }
        }
        if (!hasTable) return null; // an empty database: the table is made after the checks

        if (tableSql == null || tableSql.StartsWith("CREATE VIRTUAL", StringComparison.OrdinalIgnoreCase))
            return "its table \"prefs\" is not a plain table";
        if (ForbiddenInTable.Match(Quoted.Replace(tableSql, " ")) is { Success: true } m)
            return $"its table \"prefs\" has a {m.Value.ToUpperInvariant()} clause, which the game's never has";

        var columns = new List<(string Name, string Type, bool Key, bool Hidden)>();
        using (var info = db.CreateCommand())
        {
            info.CommandText = "SELECT name, type, pk, hidden FROM pragma_table_xinfo('prefs')";
            using var r = info.ExecuteReader();
            while (r.Read()) columns.Add((r.GetString(0), r.GetString(1), r.GetInt64(2) != 0, r.GetInt64(3) != 0));
        }
        bool shaped = columns.Count == 2
            && columns.Any(c => c is { Name: "key", Key: true, Hidden: false } && c.Type.Equals("TEXT", StringComparison.OrdinalIgnoreCase))
            && columns.Any(c => c is { Name: "value", Type: "", Key: false, Hidden: false });
        return shaped ? null : "its table \"prefs\" is not (key TEXT PRIMARY KEY, value)";
    }

    /// <summary>Reads every row into memory; null when they are all of the kinds the store writes, otherwise why
    /// not. A number too large for an int or a float is skipped with a warning; the file is kept.</summary>
    private string? LoadRows(SqliteConnection db)
    {
        _values.Clear();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT key, typeof(key), typeof(value), value FROM prefs";
        using var rows = read.ExecuteReader();
        while (rows.Read())
        {
            string keyType = rows.GetString(1);
            if (keyType != "text") return $"a row has a key of type {keyType}";
            string key = rows.GetString(0);
            string type = rows.GetString(2);
            switch (type)
            {
                case "integer":
                    long l = rows.GetInt64(3);
                    if (l is >= int.MinValue and <= int.MaxValue) _values[key] = PrefValue.Of((int)l);
                    else Skip(key, $"the integer {l} does not fit an int");
                    break;
                case "real":
                    double d = rows.GetDouble(3);
                    if (double.IsInfinity(d) || Math.Abs(d) <= float.MaxValue) _values[key] = PrefValue.Of((float)d);
                    else Skip(key, $"the number {d.ToString(CultureInfo.InvariantCulture)} does not fit a float");
                    break;
                case "text" when rows.GetString(3) == NaNText:
                    _values[key] = PrefValue.Of(float.NaN);
                    break;
                default:
                    return $"the preference \"{Printable(key)}\" holds a value of type {type}, which the game never writes";
            }
        }
        _values.Remove(ProbeKey);
        return null;
    }

    private void Skip(string key, string why) =>
        _log.Warning($"the preference \"{Printable(key)}\" in {FilePath} was skipped: {why}");

    private static string Printable(string key) =>
        key.Length <= 60 && !key.Any(char.IsControl) ? key : string.Concat(key.Take(60).Select(c => char.IsControl(c) ? '?' : c));

    /// <summary>Commits a write of each kind the store makes (an int, a float, a NaN, a delete) and rolls one
    /// back, so that a file that cannot save is known now and not at the end of a session. Null when the file
    /// took them; the reason when the file refuses them (a constraint or a trigger: it is not the game's);
    /// a disk that refuses them leaves the store open, its writes queued, with one error line.</summary>
    private string? ProveWrites(SqliteConnection db)
    {
        var probe = _upserts[^1];
        try
        {
            using (var tx = db.BeginTransaction(deferred: false))
            {
                _stampIdentity.Transaction = tx;
                _stampIdentity.ExecuteNonQuery();
                probe.Command.Transaction = tx;
                foreach (object value in new object[] { 1, 0.5, NaNText })
                {
                    _rows.Clear();
                    _rows.Add((ProbeKey, value));
                    probe.Run(_rows, 0);
                }
                _delete.Transaction = tx;
                _deleteKey.Value = ProbeKey;
                _delete.ExecuteNonQuery();
                tx.Commit();
            }
            using (var tx = db.BeginTransaction(deferred: false))
            {
                probe.Command.Transaction = tx;
                probe.Run(_rows, 0);
                tx.Rollback();
            }
            using var left = db.CreateCommand();
            left.CommandText = "SELECT count(*) FROM prefs WHERE key = $key";
            left.Parameters.AddWithValue("$key", ProbeKey);
            return (long)left.ExecuteScalar()! == 0 ? null : "a write rolled back stayed in it";
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xff) == 19) // SQLITE_CONSTRAINT
        {
            return "it refuses writes: " + e.Message;
        }
        catch (SqliteException e) when (!IsLocked(e) && !IsDamage(e))
        {
            _failing = true;
            _log.Error($"the preference file {FilePath} cannot take writes ({e.Message}); the game plays on, " +
                       "keeps its changes and saves them as soon as the file takes writes again");
            return null;
        }
        finally
        {
            _rows.Clear();
            probe.Command.Transaction = null;
            _delete.Transaction = null;
            _stampIdentity.Transaction = null;
        }
    }

    /// <summary>Closes a connection to a file that is about to be set aside, leaving the file and its log as
    /// they are: SQLite's last connection would otherwise fold the log into the file as it closes.</summary>
    private static void CloseUntouched(SqliteConnection? db)
    {
        if (db == null) return;
        if (db.State == System.Data.ConnectionState.Open)
            SQLitePCL.raw.sqlite3_db_config(db.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        db.Dispose();
    }

    private void DisposeStatements()
    {
        foreach (var upsert in _upserts) upsert.Command.Dispose();
        _upserts = [];
        _delete?.Dispose();
        _stampIdentity?.Dispose();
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
    private string? ReadHeader(out DatabaseHeader? header)
    {
        header = null;
        Span<byte> head = stackalloc byte[DatabaseHeader.Length];
        try
        {
            using var f = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (f.Length == 0) return "an empty file";
            int read = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            header = DatabaseHeader.Parse(head[..read]);
            return header == null ? "not an SQLite database" : null;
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

    /// <summary>Moves a write-ahead log that does not belong to the file aside, kept, before SQLite sees it;
    /// the file is then opened as it was.</summary>
    /// <exception cref="PrefStoreInUseException">Another program has the file open: the log is its own, live,
    /// and both are left alone.</exception>
    private void SetStrayLogAside(DatabaseHeader? header, bool legacy)
    {
        string wal = FilePath + "-wal";
        string? why;
        try
        {
            why = WalFile.WhyNotOurs(wal, header, ApplicationId, legacy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = "it cannot be read: " + e.Message;
        }
        if (why == null) return;
        if (header != null && DatabaseHeldElsewhere()) throw new PrefStoreInUseException(FilePath, null);
        string aside = MoveAside(wal, "stray", withLog: false);
        _log.Warning($"the write-ahead log beside {FilePath} does not belong to it ({why}); it was kept as {aside} " +
                     "and the file was opened as it was");
    }

    /// <summary>Whether another process holds the database: SQLite's readers and writers all lock the bytes
    /// from its pending byte on, which this test lock would conflict with.</summary>
    /// <remarks>Only called while this process has no connection to the file: closing a handle drops every lock
    /// the process holds on the file, its own connections' included.</remarks>
    private bool DatabaseHeldElsewhere()
    {
        const long sharedFirst = 0x40000002, sharedSize = 510;
        // macOS has no byte-range locks through .NET: there the lock of SQLite's own open stands alone
        if (OperatingSystem.IsMacOS()) return false;
        try
        {
            using var f = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            f.Lock(sharedFirst, sharedSize);
            f.Unlock(sharedFirst, sharedSize);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>Renames <paramref name="path"/> (a file or a folder; for the database, its journals and
    /// shared-memory file with it: a journal left beside the fresh file would be applied to it) to
    /// <c>&lt;name&gt;.&lt;what&gt;-&lt;UTC time&gt;</c>, never over an existing name; returns the new name.</summary>
    private static string MoveAside(string path, string what, bool withLog)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string[] companions = withLog ? ["-wal", "-shm", "-journal"] : [];
        for (int attempt = 0; ; attempt++)
        {
            string target = $"{path}.{what}-{stamp}" + (attempt == 0 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture));
            if (Exists(target) || companions.Any(c => Exists(target + c))) continue;
            try
            {
                Rename(path, target);
            }
            catch (IOException) when (Exists(target))
            {
                continue; // someone took the name between the test and the move
            }
            foreach (string suffix in companions)
            {
                // an empty log holds nothing (SQLite makes one as it reads a file in WAL mode): it goes
                if (File.Exists(path + suffix) && new FileInfo(path + suffix).Length == 0) File.Delete(path + suffix);
                else if (Exists(path + suffix)) Rename(path + suffix, target + suffix);
            }
            return Path.GetFileName(target);
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void Rename(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else if (File.Exists(from)) File.Move(from, to, overwrite: false);
    }

    /// <summary>Removes the empty files a failed first open left (the database and its journals); a file with
    /// anything in it is never removed.</summary>
    private void RemoveUnfinishedFile()
    {
        foreach (string suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            try
            {
                var f = new FileInfo(FilePath + suffix);
                if (f.Exists && f.Length == 0) f.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // it stays: the next start takes an empty file for a damaged one and sets it aside
            }
        }
    }

    private static object? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Exec(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }
}
