namespace Tumblow.Platform.Engine;

/// <summary>Where the player's files live: the user's data folder, or the folder given with --data-dir.</summary>
public static class DataFolder
{
    /// <summary>The folder, created when missing.</summary>
    /// <exception cref="IOException">It cannot be created, or the path names a file.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be created.</exception>
    public static string Resolve(string appName, string? overridePath = null) => Create(PathOf(appName, overridePath));

    /// <summary>The folder, created when missing; null, with <paramref name="why"/> for the player, when no
    /// folder can be had there (the path names a file, or the folder cannot be created).</summary>
    public static string? TryResolve(string appName, string? overridePath, out string? why)
    {
        string path = PathOf(appName, overridePath);
        why = null;
        try
        {
            return Create(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = File.Exists(path) ? $"{path} is a file, not a folder" : $"{path} cannot be made: {e.Message}";
            return null;
        }
    }

    /// <summary>Where the folder is, without touching the disk.</summary>
    public static string PathOf(string appName, string? overridePath = null)
    {
        string dir;
        if (!string.IsNullOrEmpty(overridePath))
        {
            dir = Path.GetFullPath(overridePath);
        }
        else if (OperatingSystem.IsWindows())
        {
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), Capitalised(appName));
        }
        else if (OperatingSystem.IsMacOS())
        {
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                "Library", "Application Support", Capitalised(appName));
        }
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            dir = Path.Combine(root, appName.ToLowerInvariant());
        }
        return dir;
    }

    private static string Create(string dir)
    {
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string Capitalised(string name) =>
        name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..].ToLowerInvariant();
}

/// <summary>The mark that a copy of the game plays on a data folder: an exclusive lock on a file in it, held
/// from before the window opens until the game has closed its store and its log.</summary>
/// <remarks>The operating system lets go of it when the process ends, however it ends. Only one copy at a time
/// can hold it, so a second copy started on the same folder stops before it has shown a window or written a
/// line into the first copy's log.</remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file, string path)
    {
        _file = file;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Takes the lock of <paramref name="folder"/>.</summary>
    /// <exception cref="DataFolderInUseException">Another copy of the game holds it.</exception>
    /// <exception cref="IOException">The lock file cannot be made (a folder that cannot be written, a full
    /// disk with no room for one more file).</exception>
    /// <exception cref="UnauthorizedAccessException">The lock file may not be made.</exception>
    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // no sharing: on Linux and macOS the open takes an exclusive flock() on the file, on Windows a
            // sharing lock; either fails at once while another process holds it
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), path);
        }
        catch (IOException e) when (IsHeld(e) && File.Exists(path))
        {
            throw new DataFolderInUseException(folder, e);
        }
    }

    // EWOULDBLOCK from flock(), or Windows' sharing violation
    private static bool IsHeld(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    public void Dispose() => _file.Dispose();
}

/// <summary>Another copy of the game plays on the data folder.</summary>
public sealed class DataFolderInUseException(string folder, Exception inner)
    : IOException($"the data folder {folder} is in use by another copy of the game", inner)
{
    public string Folder { get; } = folder;
}
