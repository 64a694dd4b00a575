using Tumblow.Platform.Engine;
using Tumblow.StoreProbe;

// write <folder> [frames]: opens the store of <folder>, prints "ready N" with the frame found there, then writes
//   frame after frame (N+1, N+2 ...), commits each and prints "committed F" once the commit returned.
// pending <folder> <frames>: commits frames 1..frames, then writes one more frame without committing it, prints
//   "pending F" and waits to be killed.
// hold-plain <folder>: another program on the file: opens prefs.db with SQLite's ordinary locking, writes a row
//   (into its own WAL, as any tool would), prints "holding" and waits to be killed.
// unhandled <folder>: switches the analytics stand-in's crash reports on with its logs in <folder>, prints
//   "throwing" and dies of an exception nothing catches.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Tumblow.StoreProbe write <folder> [frames] | pending <folder> <frames> | hold-plain <folder> | unhandled <folder>");
    return 2;
}

if (args[0] == "hold-plain")
{
    var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(args[1], SqlitePrefStore.FileName)};Pooling=False");
    other.Open();
    using (var cmd = other.CreateCommand())
    {
        cmd.CommandText = "INSERT OR REPLACE INTO prefs (key, value) VALUES ('edited', 1)";
        cmd.ExecuteNonQuery();
    }
    Console.Out.WriteLine("holding");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
    return 0;
}

if (args[0] == "unhandled")
{
    var analytics = new Tumblow.Platform.Analytics.AnalyticsStandIn(folder: args[1]);
    analytics.SetCrashReportsEnabled(true);
    Console.Out.WriteLine("throwing");
    Console.Out.Flush();
    throw new InvalidOperationException("the probe fell over");
}

var log = new EngineLog();
var store = SqlitePrefStore.OpenInFolder(args[1], log);
var stdout = Console.Out;
int start = store.GetInt(ProbeFrame.FrameKey);
stdout.WriteLine($"ready {start}");
stdout.Flush();

switch (args[0])
{
    case "write":
        {
            int last = args.Length > 2 ? start + int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
            for (int frame = start + 1; frame <= last; frame++)
            {
                ProbeFrame.Write(store, frame);
                store.Commit();
                stdout.WriteLine($"committed {frame}");
                stdout.Flush();
            }
            store.Dispose();
            return 0;
        }
    case "pending":
        {
            int frames = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
            for (int frame = start + 1; frame <= start + frames; frame++)
            {
                ProbeFrame.Write(store, frame);
                store.Commit();
                stdout.WriteLine($"committed {frame}");
            }
            ProbeFrame.Write(store, start + frames + 1);
            stdout.WriteLine($"pending {start + frames + 1}");
            stdout.Flush();
            Thread.Sleep(Timeout.Infinite);
            return 0;
        }
    default:
        Console.Error.WriteLine($"unknown command {args[0]}");
        return 2;
}
