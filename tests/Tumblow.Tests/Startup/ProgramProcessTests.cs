/*
 * Starts the built program as a separate process and checks its exit code, its output and what it
 * leaves on disk. RunProgram launches it with a changed environment and returns everything as a
 * Ran record. One test takes the display away; the other holds a data folder with a game running
 * inside the test process, then starts a second copy on the same folder. That copy needs a display
 * that seems to exist, so the test listens on a socket of its own in place of a display server.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace Tumblow.Tests.Startup;

/// <summary>The program itself, run as a process: what it does on a desktop that cannot have its window, or
/// whose data folder another copy of the game holds.</summary>
public sealed class ProgramProcessTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tumblow-process-" + Guid.NewGuid().ToString("N"));

    public ProgramProcessTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        GameHarness.ResetSingletons();
        try
        {
            // A folder that cannot be removed is left behind, so that a failed clean-up does not
            // turn a passed test into a failed one.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Took runs from just before the process starts until it has ended and both of its streams are
    /// read.
    /// </summary>
    private sealed record Ran(int ExitCode, string Out, string Err, TimeSpan Took);

    /// <summary>Runs <c>dotnet Tumblow.dll args</c> with <paramref name="env"/> changed (a null value unsets).</summary>
    private static Ran RunProgram(IReadOnlyDictionary<string, string?> env, params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on, so the child uses
        // the same one. The pattern rejects null and an empty string alike, and then dotnet is
        // looked up on the path.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (string a in args) info.ArgumentList.Add(a);
        // The child's environment begins as a copy of this process's, so a variable that must be
        // absent has to be removed; leaving it out of env would pass the inherited value on.
        foreach (var (k, v) in env)
        {
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        // Both streams are read before the wait begins. A child that fills a pipe nobody reads
        // would block on its next write and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // The process must be killed before errors.Result is read, because that read completes
            // only when the stream closes.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end: " + errors.Result);
        }
        return new Ran(p.ExitCode, output.Result, errors.Result, clock.Elapsed);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_1_before_it_makes_anything()
    {
        string data = Path.Combine(_root, "data");

        var ran = RunProgram(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--data-dir", data);

        Assert.Equal(1, ran.ExitCode);
        Assert.Equal("Tumblow: no display: set DISPLAY or run under a desktop", ran.Err.Trim());
        // GLFW is the window library, so its name in the output would show that the program had
        // gone as far as trying a window.
        Assert.DoesNotContain("GLFW", ran.Err + ran.Out, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data), "nothing is made before the display is known");
    }

    [Fact]
    public void A_second_copy_on_a_held_data_folder_exits_before_any_window_and_leaves_the_first_ones_log_and_save_alone()
    {
        Assert.True(OperatingSystem.IsLinux(), "the fake display below is a socket in Linux's abstract namespace");
        string data = Path.Combine(_root, "data");
        string logFile = Path.Combine(data, GameBoot.LogFileName);
        // a display whose server answers, so that the second copy goes on to the data folder: any attempt at a
        // window would make the window library complain about a server that speaks no X
        int number = Random.Shared.Next(40000, 49999);
        using var fakeServer = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // The leading null character puts the name in the abstract namespace, so no file appears
        // under /tmp. The socket listens but nothing accepts: a client can connect and then gets
        // no reply.
        fakeServer.Bind(new UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture)));
        fakeServer.Listen();

        string logBefore;
        using (var first = GameBootHarness.OnDataFolder(data))
        {
            first.Click(first.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
            first.RunFor(0.6);
            first.Info.GetGold(40, null, false);
            first.Frame();
            // No frame of the first copy runs between this read and the comparison after the
            // second copy ends, so a difference would come from the second copy.
            logBefore = File.ReadAllText(logFile);
            // The entries are sorted because the file system promises no order.
            var filesBefore = Directory.GetFileSystemEntries(data).Order(StringComparer.Ordinal).ToArray();

            var second = RunProgram(new Dictionary<string, string?> { ["DISPLAY"] = ":" + number.ToString(CultureInfo.InvariantCulture) },
                "--data-dir", data);

            Assert.Equal(1, second.ExitCode);
            Assert.Contains($"the data folder {data} is in use by another copy of the game", second.Err, StringComparison.Ordinal);
            Assert.DoesNotContain("GLFW", second.Err + second.Out, StringComparison.Ordinal);
            // The bound is tighter than the 60 seconds RunProgram allows, so a slow refusal fails
            // as well as a hang.
            Assert.InRange(second.Took, TimeSpan.Zero, TimeSpan.FromSeconds(30));
            Assert.Equal(logBefore, File.ReadAllText(logFile));
            Assert.Equal(filesBefore, Directory.GetFileSystemEntries(data).Order(StringComparer.Ordinal));

            // the first copy plays on and saves
            first.Info.GetGold(2, null, false);
            first.Frame();
            Assert.Empty(first.LoggedErrors);
        }

        string logAfter = File.ReadAllText(logFile);
        // The log read while the game ran must still be the beginning of the final log, which
        // shows it was added to and not started again.
        Assert.StartsWith(logBefore, logAfter, StringComparison.Ordinal);
        Assert.EndsWith("closing: the store is saved\n", logAfter, StringComparison.Ordinal);
        // The store can be opened here because the first copy was disposed at the end of the using
        // block. It must hold 40 + 2 = 42, the gold earned before and after the second copy's
        // attempt.
        using var store = SqlitePrefStore.OpenInFolder(data, new EngineLog { ToStandardError = false });
        Assert.Equal(42, store.GetInt("TotalGold"));
    }
}
