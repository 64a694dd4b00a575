using System.Globalization;
using System.Text;

namespace Tumblow.Bot;

/// <summary>A store that passes everything to the real one and reports each frame step's writes: a
/// "writes F ..." line before the commit and "committed F" once the commit has returned.</summary>
/// <remarks>Values are written as <c>key=i5</c>, <c>key=f0.25</c> or <c>key=del</c>. Keys hold no spaces or
/// equals signs.</remarks>
public sealed class ReportingStore(IPrefStore inner, TextWriter report) : IPrefStore
{
    private readonly Dictionary<string, string> _pending = new(StringComparer.Ordinal);
    private readonly StringBuilder _line = new();

    public int Frame { get; private set; }

    /// <summary>Whether the board was in the middle of a chain; written with the commit line.</summary>
    public Func<string>? State { get; set; }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        _pending[key] = "i" + value.ToString(CultureInfo.InvariantCulture);
    }

    public void SetFloat(string key, float value)
    {
        inner.SetFloat(key, value);
        _pending[key] = "f" + value.ToString("R", CultureInfo.InvariantCulture);
    }

    public bool HasKey(string key) => inner.HasKey(key);

    public bool KeepsFile => inner.KeepsFile;

    public int UnsavedCount => inner.UnsavedCount;

    public void DeleteKey(string key)
    {
        inner.DeleteKey(key);
        _pending[key] = "del";
    }

    public void Commit()
    {
        if (_pending.Count == 0)
        {
            inner.Commit();
            return;
        }
        Frame++;
        _line.Clear().Append("writes ").Append(Frame.ToString(CultureInfo.InvariantCulture));
        foreach (var (k, v) in _pending) _line.Append(' ').Append(k).Append('=').Append(v);
        // a kill can cut the line anywhere: the closing word tells the reader it came whole
        _line.Append(" end");
        report.WriteLine(_line.ToString());
        report.Flush();
        inner.Commit();
        _pending.Clear();
        report.WriteLine("committed " + Frame.ToString(CultureInfo.InvariantCulture) + " " + (State?.Invoke() ?? ""));
        report.Flush();
    }

    public void Dispose() => inner.Dispose();
}
