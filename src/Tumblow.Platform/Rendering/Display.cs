using System.Globalization;
using System.Net.Sockets;

namespace Tumblow.Platform.Rendering;

/// <summary>Whether a window can be opened at all, found out without loading a window library: the window
/// library would crash the process where there is no display instead of reporting it.</summary>
public static class Display
{
    /// <summary>Null when there is a display to open the window on, as far as can be told; otherwise the line
    /// that tells the player why not.</summary>
    /// <remarks>On Linux and the BSDs the window goes through X (a Wayland desktop provides it too): DISPLAY must
    /// name a display whose server answers. Windows and macOS always have a desktop for a program started
    /// from it.</remarks>
    public static string? Missing() => Missing(Environment.GetEnvironmentVariable("DISPLAY"));

    internal static string? Missing(string? display)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (string.IsNullOrWhiteSpace(display)) return "no display: set DISPLAY or run under a desktop";
        string? why = Unreachable(display);
        return why == null ? null : $"no display: the X display \"{display}\" does not answer ({why}); set DISPLAY or run under a desktop";
    }

    /// <summary>Null when the X server of <paramref name="display"/> accepts a connection, or when the name is
    /// of a form this check does not know (the window library is left to try it).</summary>
    private static string? Unreachable(string display)
    {
        // [host]:number[.screen]; a host of "" or "unix" is this machine's socket
        int colon = display.LastIndexOf(':');
        if (colon < 0) return "it has no display number";
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int number))
            return "it has no display number";
        if (host.StartsWith('/')) return null; // a socket path, as some desktops name it: left to the library
        try
        {
            if (host is "" or "unix")
            {
                string path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
                // the socket in the file system, else the same name in Linux's abstract namespace
                foreach (string name in new[] { path, "\0" + path })
                {
                    if (!OperatingSystem.IsLinux() && name[0] == '\0') continue;
                    try
                    {
                        using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                        s.Connect(new UnixDomainSocketEndPoint(name));
                        return null;
                    }
                    catch (SocketException)
                    {
                    }
                }
                return "no X server listens on this machine's socket for it";
            }
            using var tcp = new TcpClient();
            if (!tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2))) return "its server did not answer in time";
            return null;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return (e is AggregateException a ? a.InnerException ?? e : e).Message;
        }
    }
}

/// <summary>The window library could not open the game's window.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
