using Microsoft.Data.Sqlite;

namespace Tumblow.Platform.Tests.Prefs;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tumblow-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Db => System.IO.Path.Combine(Path, SqlitePrefStore.FileName);

    public string[] BrokenFiles() =>
        Directory.GetFiles(Path, SqlitePrefStore.FileName + ".broken-*").Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // a child process may still be letting go of the folder; the system cleans temp later
        }
    }
}

/// <summary>Looks at the file itself, beside the store, through a connection of its own.</summary>
public static class DiskRows
{
    /// <summary>key -> (SQLite type, value) of every row that a new reader of the file sees.</summary>
    public static Dictionary<string, (string Type, object? Value)> Read(string dbPath)
    {
        var rows = new Dictionary<string, (string, object?)>(StringComparer.Ordinal);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dbPath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, typeof(value), value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = (r.GetString(1), r.IsDBNull(2) ? null : r.GetValue(2));
        return rows;
    }

    /// <summary>What the file would hold if the game were killed now, read while the store keeps it locked:
    /// the database and its WAL are copied byte for byte to a folder of their own and read there.</summary>
    public static Dictionary<string, (string Type, object? Value)> ReadAsLeft(string dbPath)
    {
        using var copy = new TempFolder();
        File.Copy(dbPath, copy.Db);
        if (File.Exists(dbPath + "-wal")) File.Copy(dbPath + "-wal", copy.Db + "-wal");
        return Read(copy.Db);
    }

    /// <summary>Puts a row into the file behind the store's back, as another program or a damaged save might.</summary>
    public static void Put(string dbPath, string key, object? value)
    {
        using var db = new SqliteConnection($"Data Source={dbPath};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT OR REPLACE INTO prefs (key, value) VALUES ($k, $v)";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$v", value ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }
}
