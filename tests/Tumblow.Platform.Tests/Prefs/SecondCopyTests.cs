namespace Tumblow.Platform.Tests.Prefs;

/// <summary>Two processes on one data folder: the store of the first holds the file for as long as it runs.</summary>
public class SecondCopyTests
{
    [Fact]
    public void A_second_process_finds_the_file_in_use_and_leaves_it_to_the_first_which_keeps_every_commit()
    {
        using var dir = new TempFolder();
        using var log = new EngineLog { ToStandardError = false };
        using (var first = ProbeChild.Start("pending", dir.Path, "3"))
        {
            Assert.True(first.WaitFor("pending 4", TimeSpan.FromSeconds(30)), first.Errors);

            var e = Assert.Throws<PrefStoreInUseException>(() => PrefStoreFactory.OpenInFolder(dir.Path, log));
            Assert.Equal(dir.Db, e.FilePath);
            Assert.Equal(1, log.ErrorCount);
            Assert.Empty(dir.BrokenFiles());
            // what the first one committed is in its WAL, readable in a copy of the files
            Assert.Equal(3L, DiskRows.ReadAsLeft(dir.Db)["frame"].Value);

            first.KillAndDrain();
        }

        // the lock goes with the process: the next start opens the file and finds the first one's last commit
        using var store = new SqlitePrefStore(dir.Path, log);
        Assert.Equal(3, store.GetInt(Tumblow.StoreProbe.ProbeFrame.FrameKey));
        Assert.Empty(Tumblow.StoreProbe.ProbeFrame.Mismatches(store, 3));
        Assert.Equal(0, log.WarningCount);
    }
}
