/*
 * Checks which addresses Engine.OpenURL passes to the current opener and how it reports the rest.
 * The constructor sets up a HeadlessHost, whose Urls records what was opened, and gives it the log
 * that Warnings reads. Two tests replace that recorder through Engine.UrlOpener, one of them to
 * start a real script. The engine's state is static, so Dispose shuts it down after each test.
 */
using Tumblow.Platform.Tests.Prefs;

namespace Tumblow.Platform.Tests.Engine;

/// <summary>Opening a web address: only an absolute http or https address is handed on, as one argument of the
/// desktop's opener; anything else, no opener, or an opener that fails is one warning and nothing thrown.</summary>
public sealed class UrlOpenerTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly HeadlessHost _host;
    private readonly EngineLog _log = new() { ToStandardError = false };

    public UrlOpenerTests() => _host = new HeadlessHost(log: _log);

    public void Dispose()
    {
        Platform.Engine.Engine.Shutdown();
        _dir.Dispose();
    }

    /// <summary>
    /// The query runs again at each use, so it also sees warnings logged since the last look.
    /// </summary>
    private IEnumerable<string> Warnings => _log.Recent.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    /// <summary>
    /// The opener gets the normalised form: a space becomes %20, scheme and host turn to lower case
    /// and an empty path becomes a slash, while characters such as ; and $( pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/tumblow", "https://example.org/tumblow")]
    [InlineData("http://example.org/a b?q=1;rm -rf ~&x=$(id)", "http://example.org/a%20b?q=1;rm%20-rf%20~&x=$(id)")]
    [InlineData("HTTPS://Example.org", "https://example.org/")]
    public void A_web_address_is_handed_to_the_opener(string url, string opened)
    {
        Assert.True(Platform.Engine.Engine.OpenURL(url));
        Assert.Equal([opened], _host.Urls.Opened);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Being absolute is not enough: on Unix /usr/bin/xterm parses as a file address, so the scheme
    /// has to be checked as well.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("example.org/tumblow")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("--help")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("https://")]
    public void Anything_else_is_one_warning_and_nothing_opened(string? url)
    {
        Assert.False(Platform.Engine.Engine.OpenURL(url));
        Assert.Empty(_host.Urls.Opened);
        Assert.Single(Warnings);
    }

    [Fact]
    public void No_opener_or_one_that_cannot_run_is_one_warning()
    {
        Platform.Engine.Engine.UrlOpener = null;
        Assert.False(Platform.Engine.Engine.OpenURL("https://example.org/"));
        Platform.Engine.Engine.UrlOpener = new DesktopUrlOpener(Path.Combine(_dir.Path, "no-such-opener"));
        Assert.False(Platform.Engine.Engine.OpenURL("https://example.org/"));
        // One warning from each of the two calls.
        Assert.Equal(2, Warnings.Count());
        Assert.Contains(Warnings, w => w.Contains("could not be opened", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void The_desktop_opener_gets_the_address_as_one_argument_and_no_shell_reads_it()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in opener is a shell script");
        // an opener that writes down each argument it was given, one a line
        string args = Path.Combine(_dir.Path, "args.txt");
        // This file appears only if a shell runs one of the touch commands hidden in the address.
        string marker = Path.Combine(_dir.Path, "ran");
        string opener = Path.Combine(_dir.Path, "opener");
        File.WriteAllText(opener, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{args}'; done\n");
        // The script is started directly as a program, so it needs the execute bit.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Platform.Engine.Engine.UrlOpener = new DesktopUrlOpener(opener);

        string url = $"https://example.org/?a=1;touch%20{marker}&b=$(touch {marker})`touch {marker}`";
        Assert.True(Platform.Engine.Engine.OpenURL(url));

        // The opener is a process of its own, so its output may come after OpenURL returns. The
        // closing newline shows that a whole argument has been written.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(args) && File.ReadAllText(args).EndsWith('\n'), 5000));
        var given = File.ReadAllLines(args);
        // One line means one argument: had the address been split at a space or a semicolon, the
        // script would have written more.
        Assert.Single(given);
        Assert.Equal(new Uri(url).AbsoluteUri, given[0]);
        Assert.False(File.Exists(marker));
    }
}
