using System.Globalization;

namespace Tumblow.Platform.UI;

/// <summary>Where the texts that name a message come from: a table of messages by number, in the player's
/// language, that the program hands the stage (<see cref="Stage.Messages"/>).</summary>
/// <remarks>A text that names a message (<c>msg="N"</c> in the package, <see cref="UIText.SetMessage(int)"/> in
/// code) takes the message when it is made and again whenever it is read after <see cref="Changed"/>: a change
/// of language reaches every such text, on the stage or kept aside in a pool, the next time it is drawn or
/// read, and costs nothing until then.</remarks>
public sealed class MessageSource
{
    // one count for every source, so that a text made under one stage never takes another's number for its own
    private static int s_generations;

    private Func<int, string>? _lookup;

    /// <summary>Changes whenever the messages do; texts compare it with the number they last read.</summary>
    public int Generation { get; private set; } = Interlocked.Increment(ref s_generations);

    /// <summary>Whether a table has been given.</summary>
    public bool Ready => _lookup != null;

    /// <summary>Takes its messages from <paramref name="lookup"/> from now on.</summary>
    public void Use(Func<int, string> lookup)
    {
        _lookup = lookup;
        Changed();
    }

    /// <summary>The messages say something else now (the language changed): every text that names one reads
    /// it again.</summary>
    public void Changed() => Generation = Interlocked.Increment(ref s_generations);

    /// <summary>Message <paramref name="id"/>; empty before a table is given.</summary>
    public string Text(int id) => _lookup?.Invoke(id) ?? string.Empty;

    /// <summary>Message <paramref name="id"/> with <paramref name="value"/> in its place "{0}".</summary>
    public string Text(int id, int value) => string.Format(CultureInfo.InvariantCulture, Text(id), value);
}
