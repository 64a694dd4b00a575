using Microsoft.Data.Sqlite;

namespace Tumblow.Bench;

/// <summary>The store benchmarks' baseline: a bare connection as one would open it (WAL, synchronous=NORMAL,
/// locking_mode=NORMAL, so the file lock is taken and let go at every commit; SQLite's automatic checkpoint left
/// on) where every write and every delete is its own commit.</summary>
internal sealed class RawSqliteBaseline : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert, _delete;
    private readonly SqliteParameter _key, _value, _deleteKey;

    public RawSqliteBaseline(string folder)
    {
        Directory.CreateDirectory(folder);
        _connection = new SqliteConnection($"Data Source={Path.Combine(folder, "prefs.db")};Pooling=False");
        _connection.Open();
        foreach (string sql in new[]
                 {
                     "PRAGMA journal_mode=WAL", "PRAGMA synchronous=NORMAL", "PRAGMA locking_mode=NORMAL",
                     "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID",
                 })
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) " +
                              "ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _key = _upsert.Parameters.AddWithValue("$key", "");
        _value = _upsert.Parameters.AddWithValue("$value", 0);
        _upsert.Prepare();
        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.AddWithValue("$key", "");
        _delete.Prepare();
    }

    /// <summary>One write, committed on its own.</summary>
    public void Write(string key, object value)
    {
        _key.Value = key;
        _value.Value = value;
        _upsert.ExecuteNonQuery();
    }

    /// <summary>One delete, committed on its own.</summary>
    public void Delete(string key)
    {
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _delete.Dispose();
        _upsert.Dispose();
        _connection.Dispose();
    }
}
