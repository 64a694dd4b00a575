using System.Diagnostics;

namespace Tumblow.Bench;

/// <summary>The game screen's window frame and the bare loop's, alternated frame by frame in one process and one
/// window, so that both meet the same load on a shared machine: the median of each and their ratio, at rest and
/// busy (the work of <see cref="GameWindowBench"/>, without its separate processes). Needs an X display:
/// xvfb-run -a -s "-screen 0 1600x1400x24" dotnet run -c Release --project bench/Tumblow.Bench -- window-ab</summary>
public static class WindowAlternation
{
    public static int Run(int frames)
    {
        var device = new RecordingDevice();
        using var game = new WindowGame(device);
        for (int round = 0; round < 3; round++) Busy(game, device, record: false);
        foreach (string state in new[] { "rest", "busy" })
        {
            game.Settle();
            device.Frames.Clear();
            device.Recording = true;
            if (state == "busy")
            {
                for (int round = 0; round < 2; round++) Busy(game, device, record: true);
            }
            else
            {
                for (int i = 0; i < 120; i++)
                {
                    device.NextFrame();
                    game.Host.Frame();
                }
            }
            device.Recording = false;
            using var bare = new BareReplay(device.Frames);
            game.Settle();
            var g = new double[frames];
            var b = new double[frames];
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Frame();
                long t1 = Stopwatch.GetTimestamp();
                if (state == "busy") game.BusyFrame();
                else game.Host.Frame();
                long t2 = Stopwatch.GetTimestamp();
                b[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                g[i] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            }
            double gm = Median(g), bm = Median(b);
            Console.WriteLine($"{state}: game {gm:F3} ms, bare {bm:F3} ms (medians of {frames} alternated frames), ratio {gm / bm:F2}; " +
                              $"means {g.Average():F3} / {b.Average():F3} ms, ratio {g.Average() / b.Average():F2}; load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        }
        return 0;
    }

    private static void Busy(WindowGame game, RecordingDevice device, bool record)
    {
        game.Settle();
        for (int f = 0; f < 20000; f++)
        {
            if (record) device.NextFrame();
            game.BusyFrame();
            if (f >= 20 && game.Settled) break;
        }
    }

    private static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
