/*
 * Checks that EngineLog appends to its file, shares it with a second log and falls back to
 * standard error when writing fails, and that DataFolderLock admits one holder per folder. The
 * tests call the real classes on files in a TempFolder and read back the file, the log's recent
 * lines or the thrown exception. Standard error belongs to the whole process, so the class sits in
 * the ProcessEnvironment collection, whose tests do not run in parallel with one another.
 */
using Tumblow.Platform.Tests.Prefs;

namespace Tumblow.Platform.Tests.Engine;

/// <summary>The log file: appended to, never written over; given up, not thrown from, when it cannot be written.</summary>
[Collection(nameof(ProcessEnvironment))]
public sealed class EngineLogTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Two_logs_on_one_file_keep_every_line_of_both_in_the_order_written()
    {
        string path = Path.Combine(_dir.Path, "tumblow.log");
        File.WriteAllText(path, "a line of an earlier run\n");
        using var first = new EngineLog { ToStandardError = false };
        using var second = new EngineLog { ToStandardError = false };
        first.OpenFile(path);
        first.Info("first 1");
        second.OpenFile(path);
        second.Error("second 1");
        first.Info("first 2");
        second.Info("second 2");
        first.Dispose();
        // The log still open must go on writing after the other one has closed its hold on the
        // same file.
        second.Info("second 3");

        // The second log is not yet disposed, so its lines must reach the file without waiting for
        // Dispose.
        var lines = File.ReadAllLines(path);
        Assert.Equal("a line of an earlier run", lines[0]);
        // each line: the time (23 characters), its level (5), then the text
        Assert.Equal(["first 1", "second 1", "first 2", "second 2", "second 3"], lines.Skip(1).Select(l => l[30..]));
    }

    [SkippableFact]
    public void A_log_file_the_disk_refuses_is_given_up_with_one_line_and_standard_error_keeps_every_line()
    {
        // Linux's always-full device: every write fails with ENOSPC, as on a full disk
        Skip.IfNot(File.Exists("/dev/full"), "this system has no /dev/full");
        var saved = Console.Error;
        var stderr = new StringWriter();
        Console.SetError(stderr);
        try
        {
            using var log = new EngineLog();
            log.OpenFile("/dev/full");
            log.Info("started");
            log.Info("playing");
            log.Warning("something to see");

            Assert.Null(log.FilePath);
            var given = Assert.Single(log.Recent, l => l.Text.Contains("cannot be written", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, given.Level);
            // One warning is the test's own, the other is the log's notice about the file.
            Assert.Equal(2, log.WarningCount);
            string written = stderr.ToString();
            foreach (string line in new[] { "started", "playing", "something to see", "/dev/full cannot be written" })
                Assert.Contains(line, written, StringComparison.Ordinal);
        }
        finally
        {
            // Later tests would write into this StringWriter if the old writer were not put back.
            Console.SetError(saved);
        }
    }

    [Fact]
    public void A_data_folder_is_held_by_one_holder_at_a_time()
    {
        using (var held = DataFolderLock.Take(_dir.Path))
        {
            var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(_dir.Path));
            Assert.Equal(_dir.Path, e.Folder);
            Assert.Contains("in use by another copy of the game", e.Message, StringComparison.Ordinal);
        }
        // The block above has released the folder, so taking it again must succeed.
        using var again = DataFolderLock.Take(_dir.Path);
        Assert.Equal(Path.Combine(_dir.Path, DataFolderLock.FileName), again.FilePath);
    }
}
