namespace Tumblow.Platform.Engine;

/// <summary>The key-value preference store of ints and floats.</summary>
/// <remarks>Every write is seen by every later read at once. <see cref="Commit"/> makes the writes made since
/// the previous commit durable together; the host calls it at the end of every frame step, so a crash keeps
/// or loses a frame step's writes as a whole.</remarks>
public interface IPrefStore : IDisposable
{
    /// <summary>The int under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is missing
    /// or holds a float.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The float under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is missing
    /// or holds an int.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Makes every write since the last commit durable, as one unit.</summary>
    void Commit();

    /// <summary>Whether the writes go to a file at all; false for a store that lives in memory only.</summary>
    bool KeepsFile { get; }

    /// <summary>Writes the file does not hold yet: those made since the last commit, and those kept after
    /// commits the file refused. Always 0 for a store in memory.</summary>
    int UnsavedCount { get; }
}

/// <summary>One stored value: an int or a float.</summary>
public readonly record struct PrefValue(bool IsFloat, int Int, float Float)
{
    public static PrefValue Of(int value) => new(false, value, 0f);

    public static PrefValue Of(float value) => new(true, 0, value);
}

/// <summary>A store that lives in memory only; tests and tools use it.</summary>
public class MemoryPrefStore : IPrefStore
{
    protected Dictionary<string, PrefValue> Values { get; } = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && !v.IsFloat ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.IsFloat ? v.Float : defaultValue;

    public virtual void SetInt(string key, int value) => Values[key] = PrefValue.Of(value);

    public virtual void SetFloat(string key, float value) => Values[key] = PrefValue.Of(value);

    public bool HasKey(string key) => Values.ContainsKey(key);

    public virtual void DeleteKey(string key) => Values.Remove(key);

    public virtual void Commit() { }

    public bool KeepsFile => false;

    public int UnsavedCount => 0;

    /// <summary>A copy of everything held, for tests and diagnostics.</summary>
    public IReadOnlyDictionary<string, PrefValue> Snapshot() => new Dictionary<string, PrefValue>(Values);

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
