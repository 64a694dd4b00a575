using System.ComponentModel;
using System.Diagnostics;

namespace Tumblow.Platform.Engine;

/// <summary>Opens a web address outside the program (the player's browser).</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> over; throws when it cannot.</summary>
    void Open(Uri url);
}

/// <summary>The desktop's own opener: xdg-open on Linux, open on macOS, explorer on Windows. The address is one
/// argument of that program, never a line for a shell, so nothing in it can run a command.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <param name="command">the opener to run; the desktop's own when null</param>
    public DesktopUrlOpener(string? command = null)
    {
        Command = command ?? (OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    public string Command { get; }

    /// <exception cref="Win32Exception">the opener is not installed or cannot be run</exception>
    public void Open(Uri url)
    {
        var start = new ProcessStartInfo(Command) { UseShellExecute = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        // the opener hands the address to the browser and ends; the program does not wait for it
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{Command} did not start");
    }
}

/// <summary>Keeps the addresses it is asked to open and opens nothing: the headless host's opener.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(Uri url) => Opened.Add(url.AbsoluteUri);
}
