using Raylib_cs;

namespace Tumblow.Platform.Share;

/// <summary>Where "Share" puts the text and the link.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false, with the reason, when it did not get there.</summary>
    bool TrySetText(string text, out string problem);
}

/// <summary>The desktop's clipboard, through the window; without a window there is none.</summary>
public sealed class WindowClipboard : IClipboard
{
    public bool TrySetText(string text, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Raylib.IsWindowReady())
        {
            problem = "no window, so no clipboard";
            return false;
        }
        Raylib.SetClipboardText(text);
        // the desktop says nothing when it refuses: the text read back tells
        if (Raylib.GetClipboardText_() != text)
        {
            problem = "the clipboard did not take the text";
            return false;
        }
        problem = "";
        return true;
    }
}

/// <summary>A clipboard in memory, for tests: it holds the last text, or refuses every text when told to.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    public bool Refuses { get; set; }

    public bool TrySetText(string text, out string problem)
    {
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
