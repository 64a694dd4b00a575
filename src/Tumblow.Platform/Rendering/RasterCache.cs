using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using SkiaSharp;

namespace Tumblow.Platform.Rendering;

/// <summary>Pictures already rasterised, kept on disk so that the next start reads pixels instead of parsing and
/// drawing SVG. An entry is named by the picture's content and its pixel size, so a changed picture or another
/// window scale simply finds no entry and is rasterised afresh; nothing is ever scaled from another size.</summary>
/// <remarks>
/// File layout: the magic "TBRC", a format version (int32), width and height in pixels (int32 each), the
/// SHA-256 of the payload (32 bytes), then the payload: a PNG of the straight-alpha pixels. An entry that cannot
/// be read, is of another format, another size or whose payload does not match its hash is deleted and rebuilt,
/// with one log line. Entries are written on a worker thread to a temporary file that is then renamed, so a
/// process killed mid-write never leaves a half entry under a real name. A folder that cannot be made turns the
/// cache off, with one log line; the game runs on without it.
/// The entries read or written until start-up ends are listed in "startup.list"; the next start reads and
/// decodes them on worker threads from the moment the cache is made (<see cref="PreloadLastStartup"/>), while
/// the window opens, so that its first frames find their pictures decoded.
/// </remarks>
public sealed class RasterCache : IDisposable
{
    private const int FormatVersion = 1;
    private const int HeaderSize = 4 + 4 + 4 + 4 + 32;
    private static readonly byte[] Magic = "TBRC"u8.ToArray();

    /// <summary>What the rasteriser is: an entry made by another version of it may look different, so it is not reused.</summary>
    private static readonly string RasteriserVersion =
        $"svg {typeof(Svg.Skia.SKSvg).Assembly.GetName().Version}; skia {typeof(SKBitmap).Assembly.GetName().Version}; raster {FormatVersion}";

    /// <summary>The list of the entries the first frames of a start used.</summary>
    public const string StartupListName = "startup.list";

    private readonly ConcurrentQueue<string> _messages = new();
    private readonly ConcurrentDictionary<string, Task> _writes = new();
    private readonly ConcurrentDictionary<string, Task<SKBitmap?>> _preloaded = new(StringComparer.Ordinal);
    private readonly object _startupLock = new();
    private List<string>? _startupEntries = new();
    private bool _disabled;

    public RasterCache(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>Log lines made on worker threads, for the owner to pass on from its own thread.</summary>
    public bool TryTakeMessage(out string line) => _messages.TryDequeue(out line!);

    /// <summary>The content part of a key: a hash of the picture's bytes and of the rasteriser's version.</summary>
    public static string ContentHash(ReadOnlySpan<byte> pictureBytes)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(System.Text.Encoding.UTF8.GetBytes(RasteriserVersion));
        sha.AppendData(pictureBytes);
        return Convert.ToHexString(sha.GetHashAndReset(), 0, 16).ToLowerInvariant();
    }

    /// <summary>The file name of a picture's entry at <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static string EntryName(string contentHash, int width, int height) => $"{contentHash}-{width}x{height}.tbrc";

    public string EntryPath(string contentHash, int width, int height) => Path.Combine(Folder, EntryName(contentHash, width, height));

    /// <summary>The content hashes that have at least one entry on disk (any size).</summary>
    public HashSet<string> KnownContent()
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (!Directory.Exists(Folder)) return known;
            foreach (var file in Directory.EnumerateFiles(Folder, "*.tbrc"))
            {
                string name = Path.GetFileName(file);
                int dash = name.IndexOf('-');
                if (dash > 0) known.Add(name[..dash]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return known;
    }

    /// <summary>The entry's pixels (straight alpha, RGBA), or null when there is none or it is unusable; an
    /// unusable one is deleted and logged.</summary>
    public SKBitmap? TryRead(string contentHash, int width, int height)
    {
        if (_disabled) return null;
        string name = EntryName(contentHash, width, height);
        if (_preloaded.TryRemove(name, out var preload) && preload.GetAwaiter().GetResult() is { } ready)
        {
            NoteStartupEntry(name);
            return ready;
        }
        var bmp = Read(Path.Combine(Folder, name), width, height);
        if (bmp != null) NoteStartupEntry(name);
        return bmp;
    }

    private SKBitmap? Read(string path, int width, int height)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path)) return null;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Discard(path, "it could not be read: " + e.Message);
            return null;
        }
        string? fault = Check(data, width, height);
        if (fault == null)
        {
            var bmp = Decode(data.AsSpan(HeaderSize), width, height);
            if (bmp != null)
            {
                MarkUsed(path);
                return bmp;
            }
            fault = "its picture could not be decoded";
        }
        Discard(path, fault);
        return null;
    }

    /// <summary>Entries neither read nor written for this long are deleted by <see cref="Prune"/> (the sizes of
    /// a window the player no longer uses, pictures of an older version of the game).</summary>
    public static readonly TimeSpan KeepUnused = TimeSpan.FromDays(30);

    private static void MarkUsed(string path)
    {
        try
        {
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Deletes the entries unused for <see cref="KeepUnused"/> and the temporary files of writes that
    /// never finished (a process killed mid-write); returns how many files went.</summary>
    public int Prune(DateTime utcNow)
    {
        int deleted = 0;
        try
        {
            if (!Directory.Exists(Folder)) return 0;
            foreach (var file in Directory.EnumerateFiles(Folder))
            {
                var age = utcNow - File.GetLastWriteTimeUtc(file);
                bool stale = file.EndsWith(".tbrc", StringComparison.Ordinal) ? age > KeepUnused
                    : file.EndsWith(".tmp", StringComparison.Ordinal) && age > TimeSpan.FromHours(1);
                if (!stale) continue;
                File.Delete(file);
                deleted++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return deleted;
    }

    private static string? Check(byte[] data, int width, int height)
    {
        if (data.Length < HeaderSize || !data.AsSpan(0, 4).SequenceEqual(Magic)) return "it is not a cache entry";
        if (BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4)) != FormatVersion) return "it is of another format version";
        int w = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(8)), h = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(12));
        if (w != width || h != height) return $"it holds {w} x {h} pixels, not {width} x {height}";
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(data.AsSpan(HeaderSize), hash);
        if (!hash.SequenceEqual(data.AsSpan(16, 32))) return "its content does not match its checksum";
        return null;
    }

    private static unsafe SKBitmap? Decode(ReadOnlySpan<byte> png, int width, int height)
    {
        fixed (byte* p = png)
        {
            using var stream = new SKMemoryStream(SKData.Create((IntPtr)p, png.Length));
            using var codec = SKCodec.Create(stream);
            if (codec == null || codec.Info.Width != width || codec.Info.Height != height) return null;
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var bmp = new SKBitmap(info);
            if (codec.GetPixels(info, bmp.GetPixels()) != SKCodecResult.Success)
            {
                bmp.Dispose();
                return null;
            }
            return bmp;
        }
    }

    private void Discard(string path, string why)
    {
        _messages.Enqueue($"picture cache: {Path.GetFileName(path)} was not usable ({why}); it is rasterised again");
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Keeps a copy of <paramref name="bitmap"/>'s pixels (straight alpha, RGBA) as the entry of that
    /// picture and size; the encoding and writing happen on a worker thread.</summary>
    public void WriteLater(string contentHash, SKBitmap bitmap)
    {
        if (_disabled) return;
        int w = bitmap.Width, h = bitmap.Height;
        string path = EntryPath(contentHash, w, h);
        NoteStartupEntry(Path.GetFileName(path));
        if (_writes.ContainsKey(path)) return;
        var pixels = new byte[w * h * 4];
        System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), pixels, 0, pixels.Length);
        _writes[path] = Task.Run(() => Write(path, pixels, w, h)).ContinueWith(_ => _writes.TryRemove(path, out Task? _), TaskScheduler.Default);
    }

    private unsafe void Write(string path, byte[] pixels, int w, int h)
    {
        if (_disabled) return;
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _disabled = true;
            _messages.Enqueue($"picture cache: no folder {Folder} ({e.Message}); pictures are rasterised at every start");
            return;
        }
        byte[] png;
        fixed (byte* p = pixels)
        {
            using var pixmap = new SKPixmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), (IntPtr)p);
            using var encoded = pixmap.Encode(SKPngEncoderOptions.Default);
            if (encoded == null) return;
            png = encoded.ToArray();
        }
        var header = new byte[HeaderSize];
        Magic.CopyTo(header, 0);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), w);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), h);
        SHA256.HashData(png, header.AsSpan(16, 32));
        string temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(header);
                fs.Write(png);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _messages.Enqueue($"picture cache: {Path.GetFileName(path)} could not be written: {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private void NoteStartupEntry(string name)
    {
        lock (_startupLock) _startupEntries?.Add(name);
    }

    /// <summary>Starts reading and decoding, on worker threads, the entries the last start listed; a read of one
    /// of them then waits for its decoding instead of doing it again.</summary>
    /// <returns>the reading, done once every listed entry is decoded (or found unusable)</returns>
    public Task PreloadLastStartup()
    {
        if (_disabled) return Task.CompletedTask;
        return Task.Run(() =>
        {
            string[] names;
            try
            {
                string list = Path.Combine(Folder, StartupListName);
                if (!File.Exists(list)) return Task.CompletedTask;
                names = File.ReadAllLines(list);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Task.CompletedTask;
            }
            var reads = new List<Task>();
            foreach (string name in names.Distinct(StringComparer.Ordinal))
            {
                if (!TryParseEntryName(name, out int w, out int h)) continue;
                string path = Path.Combine(Folder, name);
                var read = Task.Run(() => Read(path, w, h));
                if (_preloaded.TryAdd(name, read)) reads.Add(read);
            }
            return Task.WhenAll(reads);
        });
    }

    /// <summary>"HASH-WxH.tbrc", with a hash of 32 hex digits: nothing else in the list is read.</summary>
    internal static bool TryParseEntryName(string name, out int width, out int height)
    {
        width = height = 0;
        if (!name.EndsWith(".tbrc", StringComparison.Ordinal) || name.Length < 32 + 1 + 3 + 5) return false;
        for (int i = 0; i < 32; i++)
            if (!char.IsAsciiHexDigitLower(name[i])) return false;
        if (name[32] != '-') return false;
        var size = name.AsSpan(33, name.Length - 33 - 5);
        int x = size.IndexOf('x');
        return x > 0 && int.TryParse(size[..x], System.Globalization.NumberStyles.None, null, out width) &&
               int.TryParse(size[(x + 1)..], System.Globalization.NumberStyles.None, null, out height) && width > 0 && height > 0;
    }

    /// <summary>Start-up is over: the entries it used are listed for the next start (when they differ from the
    /// list it found), and pictures preloaded for it that it did not draw (another window size) are let go.</summary>
    public void StartupFinished()
    {
        List<string>? used;
        lock (_startupLock)
        {
            used = _startupEntries;
            _startupEntries = null;
        }
        foreach (var name in _preloaded.Keys.ToArray())
            if (_preloaded.TryRemove(name, out var unused))
                unused.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);
        if (used == null || used.Count == 0 || _disabled) return;
        var entries = used.Distinct(StringComparer.Ordinal).ToArray();
        _writes[StartupListName] = Task.Run(() => WriteStartupList(entries));
    }

    private void WriteStartupList(string[] entries)
    {
        string list = Path.Combine(Folder, StartupListName);
        try
        {
            if (File.Exists(list) && File.ReadAllLines(list).SequenceEqual(entries)) return;
            Directory.CreateDirectory(Folder);
            string temp = $"{list}.{Environment.ProcessId}.tmp";
            File.WriteAllLines(temp, entries);
            File.Move(temp, list, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _messages.Enqueue($"picture cache: the list of the start's pictures could not be written: {e.Message}");
        }
    }

    /// <summary>Waits for the writes still running (at most <paramref name="timeout"/>).</summary>
    public void Flush(TimeSpan timeout)
    {
        var pending = _writes.Values.ToArray();
        try
        {
            Task.WaitAll(pending, timeout);
        }
        catch (AggregateException)
        {
        }
    }

    public void Dispose() => Flush(TimeSpan.FromSeconds(5));
}
