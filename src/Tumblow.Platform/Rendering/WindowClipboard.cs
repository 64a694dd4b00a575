using Raylib_cs;
using Tumblow.Platform.Engine;

namespace Tumblow.Platform.Rendering;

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
