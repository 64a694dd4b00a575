using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace Tumblow.Platform.Tests.Prefs;

/// <summary>Which write-ahead logs the store lets SQLite apply: its own, left by a kill; nothing else.</summary>
public sealed class WalOwnershipTests : IDisposable
{
    private readonly TempFolder _played = new();
    private readonly TempFolder _left = new();
    private readonly EngineLog _log = new() { ToStandardError = false };

    public void Dispose()
    {
        _log.Dispose();
        _played.Dispose();
        _left.Dispose();
    }

    /// <summary>The files of <paramref name="from"/> copied into <paramref name="to"/> as a kill would leave
    /// them, while the store of <paramref name="from"/> is still open.</summary>
    private static void CopyAsLeft(TempFolder from, TempFolder to)
    {
        File.Copy(from.Db, to.Db, overwrite: true);
        File.Copy(from.Db + "-wal", to.Db + "-wal", overwrite: true);
    }

    private int Warnings(string containing) =>
        _log.Recent.Count(l => l.Level == LogLevel.Warning && l.Text.Contains(containing, StringComparison.Ordinal));

    // logs SQLite's recovery applies nothing from: a kill while a log was being started or reset
    public static TheoryData<string> LogsWithNothingToApply => new()
    {
        "only the header was written",
        "the first frame was cut short",
        "the frames are of the log before the reset",
    };

    [Theory]
    [MemberData(nameof(LogsWithNothingToApply))]
    public void A_log_SQLite_would_apply_nothing_from_is_left_to_it_without_a_line(string how)
    {
        using (var store = new SqlitePrefStore(_played.Path, _log)) store.SetInt("TotalGold", 1);
        using (var store = new SqlitePrefStore(_played.Path, _log))
        {
            store.SetInt("TotalGold", 2);
            store.Commit();
            CopyAsLeft(_played, _left);
        }
        byte[] wal = File.ReadAllBytes(_left.Db + "-wal");
        byte[] left = how switch
        {
            "only the header was written" => wal[..32],
            "the first frame was cut short" => wal[..(32 + 24 + 1000)],
            _ => Resalted(wal),
        };
        File.WriteAllBytes(_left.Db + "-wal", left);

        using (var store = new SqlitePrefStore(_left.Path, _log)) Assert.Equal(1, store.GetInt("TotalGold"));
        Assert.Equal(0, _log.WarningCount);
        Assert.Empty(Directory.GetFileSystemEntries(_left.Path, "*.stray-*"));
    }

    /// <summary>The log with new salts in its header, as a reset writes them before the first new frame: every
    /// frame then belongs to the log before.</summary>
    private static byte[] Resalted(byte[] wal)
    {
        byte[] b = (byte[])wal.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(16)) + 1);
        // the header keeps a valid checksum of its own, as SQLite writes it
        bool big = BinaryPrimitives.ReadUInt32BigEndian(b) == 0x377f0683;
        uint s0 = 0, s1 = 0;
        for (int i = 0; i < 24; i += 8)
        {
            uint x0 = big ? BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(i)) : BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(i));
            uint x1 = big ? BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(i + 4)) : BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(i + 4));
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(24), s0);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(28), s1);
        return b;
    }

    [Fact]
    public void A_save_from_before_files_had_an_identity_keeps_its_log_and_is_given_one()
    {
        // the file as the store wrote it before: no application id, no identity; killed with a step in its log
        using (var old = new SqliteConnection($"Data Source={_played.Db};Pooling=False"))
        {
            old.Open();
            using var cmd = old.CreateCommand();
            cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; PRAGMA journal_mode=WAL; " +
                              "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID; " +
                              "INSERT INTO prefs VALUES ('TotalGold', 5);";
            cmd.ExecuteNonQuery();
            CopyAsLeft(_played, _left);
        }

        using (var store = new SqlitePrefStore(_left.Path, _log))
        {
            Assert.Equal(5, store.GetInt("TotalGold"));
            store.SetInt("TotalGold", 6);
            store.Commit();
            // killed again, now with an identity: this log is recognised as the file's own
            using var again = new TempFolder();
            CopyAsLeft(_left, again);
            using var reopened = new SqlitePrefStore(again.Path, _log);
            Assert.Equal(6, reopened.GetInt("TotalGold"));
        }
        byte[] head = File.ReadAllBytes(_left.Db)[..100];
        Assert.Equal(SqlitePrefStore.ApplicationId, BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(68)));
        Assert.NotEqual(0u, BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(60)));
        Assert.Equal(0, _log.WarningCount);
    }

    [Fact]
    public void A_log_of_another_program_that_has_the_file_open_is_left_alone_and_set_aside_once_it_has_gone()
    {
        using (var store = new SqlitePrefStore(_played.Path, _log)) store.SetInt("TotalGold", 77);
        using (var other = ProbeChild.Start("hold-plain", _played.Path))
        {
            Assert.True(other.WaitFor("holding", TimeSpan.FromSeconds(30)), other.Errors);
            byte[] itsLog = File.ReadAllBytes(_played.Db + "-wal");

            // its log is not the store's, but it is live: neither it nor the file is touched
            Assert.Throws<PrefStoreInUseException>(() => new SqlitePrefStore(_played.Path, _log));
            Assert.Equal(itsLog, File.ReadAllBytes(_played.Db + "-wal"));
            Assert.Empty(Directory.GetFileSystemEntries(_played.Path, "*.stray-*"));
            other.KillAndDrain();

            // the program is gone and left its log: kept aside, the file opened as the store left it
            using var store = new SqlitePrefStore(_played.Path, _log);
            Assert.Equal(77, store.GetInt("TotalGold"));
            Assert.False(store.HasKey("edited"));
            Assert.Equal(itsLog, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_played.Path, "prefs.db-wal.stray-*"))));
        }
        Assert.Equal(1, Warnings("does not belong to it"));
    }
}
