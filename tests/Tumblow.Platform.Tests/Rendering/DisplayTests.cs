/*
 * Checks what Display.Missing makes of a display string: null when a server answers there,
 * otherwise a message that says what is wrong. No X server is needed, because a bare listening
 * socket plays its part: a Unix socket in one test, a TCP port on loopback in another. Both socket
 * tests ask with and without the listener, which shows that the answer follows the server and not
 * just the form of the string.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tumblow.Platform.Rendering;

namespace Tumblow.Platform.Tests.Rendering;

/// <summary>Whether there is a display to open the window on, told before any window library is loaded.</summary>
public sealed class DisplayTests
{
    private const string Unset = "no display: set DISPLAY or run under a desktop";

    private const string NotX = "Windows and macOS open windows without X";

    [SkippableTheory]
    [InlineData(null, Unset)]
    [InlineData("", Unset)]
    [InlineData("  ", Unset)]
    [InlineData("nodisplay", "it has no display number")]
    [InlineData(":zero", "it has no display number")]
    public void A_missing_or_malformed_display_is_named(string? display, string said)
    {
        Skip.If(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), NotX);
        Assert.Contains(said, Display.Missing(display), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_local_display_counts_only_while_a_server_listens_on_its_socket()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the abstract socket namespace is Linux's");
        // A number this high is unlikely to belong to a running display, so the first check should
        // find nobody listening.
        int number = Random.Shared.Next(40000, 49999);
        string display = ":" + number.ToString(CultureInfo.InvariantCulture);
        Assert.Contains("does not answer", Display.Missing(display), StringComparison.Ordinal);

        // an X server of this machine listens on /tmp/.X11-unix/X<n>, or on the same name in the abstract namespace
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // The leading NUL puts the name in the abstract namespace, so no file is made and none has
        // to be removed.
        server.Bind(new UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture)));
        server.Listen();
        Assert.Null(Display.Missing(display));
        // A host part of "unix" and a screen number still lead to the same socket: unix:41234.0 is
        // :41234.
        Assert.Null(Display.Missing("unix" + display + ".0"));
    }

    [SkippableFact]
    public void A_display_on_another_host_counts_only_while_its_port_answers()
    {
        Skip.If(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), NotX);
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        int port = ((IPEndPoint)server.LocalEndpoint).Port;
        Skip.If(port <= 6000, "the system gave a port below X's first display port"); // the display number is the port above 6000
        string display = "127.0.0.1:" + (port - 6000).ToString(CultureInfo.InvariantCulture);
        Assert.Null(Display.Missing(display));
        server.Stop();
        Assert.Contains("does not answer", Display.Missing(display), StringComparison.Ordinal);
    }
}
