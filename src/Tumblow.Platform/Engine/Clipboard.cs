namespace Tumblow.Platform.Engine;

/// <summary>The desktop's clipboard, as far as the program writes to it.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false, with the reason, when it did not get there.</summary>
    bool TrySetText(string text, out string problem);
}

/// <summary>A clipboard in memory: the one of a host without a window, and of tests. It holds the last text, or
/// refuses every text when told to.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    public bool Refuses { get; set; }

    public bool TrySetText(string text, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Refuses)
        {
            problem = "the clipboard refused the text";
            return false;
        }
        Text = text;
        problem = "";
        return true;
    }
}
