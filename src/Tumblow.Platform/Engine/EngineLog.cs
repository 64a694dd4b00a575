namespace Tumblow.Platform.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>The engine log: every line to standard error and, when a file is set, to the log file.</summary>
/// <remarks>The most recent lines are also kept in memory so that tests and the play bot can check that
/// nothing went wrong.</remarks>
public sealed class EngineLog : IDisposable
{
    private const int KeptLines = 256;
    private readonly Queue<(LogLevel Level, string Text)> _recent = new();
    private FileStream? _file;

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines also go to standard error (tests turn it off to keep their output quiet).</summary>
    public bool ToStandardError { get; set; } = true;

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    public IEnumerable<(LogLevel Level, string Text)> Recent => _recent;

    /// <summary>The file lines also go to, if any.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Appends every later line to <paramref name="path"/>, after whatever it holds.</summary>
    /// <remarks>Each line goes to the end of the file as it is at that moment, so lines another program appended
    /// meanwhile are kept, never written over.</remarks>
    public void OpenFile(string path)
    {
        CloseFile();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        FilePath = path;
    }

    public void Debug(string text) => Write(LogLevel.Debug, text);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Every exception the program caught and went on after (in a frame step: a component, a handler, a
    /// timer), once it is logged; a crash reporter listens here.</summary>
    public event Action<string, Exception>? ExceptionLogged;

    public void Exception(string where, Exception e)
    {
        Write(LogLevel.Error, $"{where}: {e}");
        ExceptionLogged?.Invoke(where, e);
    }

    public void Write(LogLevel level, string text)
    {
        // the store opens on a worker while the window opens: both may write at start-up
        lock (_recent)
        {
            if (level == LogLevel.Error) ErrorCount++;
            if (level == LogLevel.Warning) WarningCount++;
            if (level < MinimumLevel) return;
            _recent.Enqueue((level, text));
            while (_recent.Count > KeptLines) _recent.Dequeue();
            string line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Tag(level)} {text}";
            if (ToStandardError) Console.Error.WriteLine(line);
            if (_file != null) WriteToFile(line);
        }
    }

    /// <summary>A file that refuses a line (a full disk, a removed folder) is given up: the lines go on on
    /// standard error, after one line that says so.</summary>
    private void WriteToFile(string line)
    {
        try
        {
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
            _file!.Seek(0, SeekOrigin.End);
            _file.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            string? path = FilePath;
            CloseFile();
            Write(LogLevel.Warning, $"the log file {path} cannot be written ({e.Message}); the log goes on on standard error only");
        }
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        FilePath = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // nothing is buffered (every line is written at once); a close that fails has nothing to lose
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info ",
        LogLevel.Warning => "warn ",
        _ => "ERROR",
    };

    public void Dispose() => CloseFile();
}
