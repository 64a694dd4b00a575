using System.Buffers.Binary;

namespace Tumblow.Platform.Engine;

/// <summary>The first 100 bytes of an SQLite database file, as far as the store needs them.</summary>
internal readonly record struct DatabaseHeader(int PageSize, uint UserVersion, uint ApplicationId)
{
    public const int Length = 100;

    /// <summary>Null when <paramref name="head"/> does not start like an SQLite database.</summary>
    public static DatabaseHeader? Parse(ReadOnlySpan<byte> head)
    {
        if (head.Length < Length || !head[..16].SequenceEqual("SQLite format 3\0"u8)) return null;
        int size = BinaryPrimitives.ReadUInt16BigEndian(head[16..]);
        if (size == 1) size = 65536;
        return new DatabaseHeader(size, BinaryPrimitives.ReadUInt32BigEndian(head[60..]),
            BinaryPrimitives.ReadUInt32BigEndian(head[68..]));
    }
}

/// <summary>Reads a write-ahead log the way SQLite's recovery does, to tell whether it belongs to the database
/// beside it before SQLite applies it.</summary>
/// <remarks>
/// <para>SQLite's recovery takes every frame of a <c>-wal</c> whose salts match the log's header and whose
/// running checksum holds, up to the last commit frame, and lays those pages over the database; nothing in the log
/// names the database it was written for. A log left by a kill must be applied, or the last steps are lost; a log
/// of another database, or of another save, put beside ours must not be, or it replaces the save.</para>
/// <para>So the store makes its logs prove where they come from: every transaction it commits rewrites page 1,
/// the database header, with the file's identity in it (<c>application_id</c> marks a file of the game,
/// <c>user_version</c> is drawn at random when the file is made and never changes), and SQLite writes a
/// transaction's pages in page order, so the first frame of every log the store writes is page 1 carrying that
/// identity. The rule: a log that SQLite would apply belongs to the database when its pages are of the
/// database's size and its first frame is page 1 with the identity the database file has on disk. A log SQLite
/// would apply nothing from (an empty one, a header without a committed frame) is harmless and left to SQLite.</para>
/// </remarks>
internal static class WalFile
{
    private const uint MagicLittleEndian = 0x377f0682;
    private const uint MagicBigEndian = 0x377f0683;
    private const uint FormatVersion = 3007000;
    private const int HeaderSize = 32;
    private const int FrameHeaderSize = 24;

    /// <summary>Null when SQLite may apply the log at <paramref name="walPath"/> to the database whose header is
    /// <paramref name="database"/> (null: no database file); otherwise why it must not.</summary>
    /// <param name="legacy">the database was made before files had an identity; its log cannot be checked and is
    /// taken, unless it carries another file's identity</param>
    public static string? WhyNotOurs(string walPath, DatabaseHeader? database, uint applicationId, bool legacy)
    {
        if (Directory.Exists(walPath)) return "it is a folder";
        if (!File.Exists(walPath)) return null;

        byte[] head = new byte[HeaderSize];
        using var f = new FileStream(walPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        if (f.Length == 0) return null;
        if (f.ReadAtLeast(head, HeaderSize, throwOnEndOfStream: false) < HeaderSize) return "it is not a write-ahead log";

        uint magic = BinaryPrimitives.ReadUInt32BigEndian(head);
        bool bigEndian = magic == MagicBigEndian;
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(8));
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(16));
        uint salt2 = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(20));
        var (s0, s1) = Checksum(head.AsSpan(0, 24), bigEndian, 0, 0);
        if ((magic != MagicLittleEndian && !bigEndian) || BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(4)) != FormatVersion
            || pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0
            || s0 != BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(24)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(28)))
        {
            return "it is not a write-ahead log";
        }

        // the frames of the first transaction: SQLite applies the log only from its first commit frame on
        byte[] frame = new byte[FrameHeaderSize + pageSize];
        uint firstPage = 0;
        uint firstApplicationId = 0, firstUserVersion = 0;
        for (int n = 0; ; n++)
        {
            if (f.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) < frame.Length) return null;
            var fh = frame.AsSpan(0, FrameHeaderSize);
            if (BinaryPrimitives.ReadUInt32BigEndian(fh[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(fh[12..]) != salt2)
                return null;
            (s0, s1) = Checksum(fh[..8], bigEndian, s0, s1);
            (s0, s1) = Checksum(frame.AsSpan(FrameHeaderSize), bigEndian, s0, s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(fh[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(fh[20..]))
                return null;
            if (n == 0)
            {
                firstPage = BinaryPrimitives.ReadUInt32BigEndian(fh);
                var page = frame.AsSpan(FrameHeaderSize);
                firstUserVersion = BinaryPrimitives.ReadUInt32BigEndian(page[60..]);
                firstApplicationId = BinaryPrimitives.ReadUInt32BigEndian(page[68..]);
            }
            if (BinaryPrimitives.ReadUInt32BigEndian(fh[4..]) != 0) break; // a commit frame
        }

        if (database is not { } db) return "there is no database beside it";
        if (pageSize != db.PageSize) return $"its pages are of {pageSize} bytes, the database's of {db.PageSize}";
        bool carriesIdentity = firstPage == 1 && firstApplicationId == applicationId;
        if (legacy) return carriesIdentity ? "it was written for another save" : null;
        if (!carriesIdentity) return "it was not written by this game's store";
        return firstUserVersion == db.UserVersion ? null : "it was written for another save";
    }

    /// <summary>SQLite's WAL checksum, continued from (<paramref name="s0"/>, <paramref name="s1"/>) over
    /// <paramref name="data"/> (a multiple of 8 bytes), read as 32-bit words in the log's byte order.</summary>
    private static (uint, uint) Checksum(ReadOnlySpan<byte> data, bool bigEndian, uint s0, uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            unchecked
            {
                s0 += x0 + s1;
                s1 += x1 + s0;
            }
        }
        return (s0, s1);
    }
}
