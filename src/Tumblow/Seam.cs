namespace Tumblow;

/// <summary>A record of the calls one subsystem makes into another, for tests to read.</summary>
/// <remarks>An operation whose subsystem is still to come only records its name and arguments here, so its
/// callers can be written and tested now; it is replaced when its subsystem arrives. Built operations that
/// another subsystem's tests watch (the rules asking the screen to redraw the score, say) record too.
/// Recording is off unless a test turns it on, so a long game keeps nothing here.</remarks>
public static class Seam
{
    public static readonly List<string> Calls = new();

    /// <summary>Whether calls are recorded; the test harness turns it on.</summary>
    public static bool Enabled { get; set; }

    public static void Record(string call)
    {
        if (Enabled) Calls.Add(call);
    }

    // One to four arguments go through these, so that a call made while recording is off boxes nothing and
    // builds no argument array: the game makes such calls on every merge.
    public static void Record<T1>(string name, T1 a)
    {
        if (Enabled) Record(name, new object?[] { a });
    }

    public static void Record<T1, T2>(string name, T1 a, T2 b)
    {
        if (Enabled) Record(name, new object?[] { a, b });
    }

    public static void Record<T1, T2, T3>(string name, T1 a, T2 b, T3 c)
    {
        if (Enabled) Record(name, new object?[] { a, b, c });
    }

    public static void Record<T1, T2, T3, T4>(string name, T1 a, T2 b, T3 c, T4 d)
    {
        if (Enabled) Record(name, new object?[] { a, b, c, d });
    }

    public static void Record(string name, params object?[] args)
    {
        if (!Enabled) return;
        Calls.Add($"{name}({string.Join(", ", args.Select(a => a switch
        {
            null => "null",
            bool b => b ? "true" : "false",
            float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture),
        }))})");
    }

    public static int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    public static void Reset() => Calls.Clear();
}
