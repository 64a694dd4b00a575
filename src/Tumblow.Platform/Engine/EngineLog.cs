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
    private StreamWriter? _file;

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines also go to standard error (tests turn it off to keep their output quiet).</summary>
    public bool ToStandardError { get; set; } = true;

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    public IEnumerable<(LogLevel Level, string Text)> Recent => _recent;

    public void OpenFile(string path)
    {
        _file?.Dispose();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
        {
            AutoFlush = true,
        };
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
        if (level == LogLevel.Error) ErrorCount++;
        if (level == LogLevel.Warning) WarningCount++;
        if (level < MinimumLevel) return;
        _recent.Enqueue((level, text));
        while (_recent.Count > KeptLines) _recent.Dequeue();
        string line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Tag(level)} {text}";
        if (ToStandardError) Console.Error.WriteLine(line);
        _file?.WriteLine(line);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info ",
        LogLevel.Warning => "warn ",
        _ => "ERROR",
    };

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
