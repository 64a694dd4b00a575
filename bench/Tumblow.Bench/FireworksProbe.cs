/*
 * Measures what the fireworks add to a window frame by timing stretches with and without them in
 * turn, in one window and run. Each of the twelve rounds yields a wall and a processor figure per
 * frame for both states, and the medians over the rounds give the closing ratios.
 */
using System.Diagnostics;
using Tumblow.Platform.Engine;
using Tumblow.Screen;

namespace Tumblow.Bench;

internal static class FireworksProbe
{
    public static int Run()
    {
        var host = WindowGame.Boot("probe");
        for (int i = 0; i < 200; i++) host.Frame();
        var fire = GameView.inst.FireWorkWrapper!;
        var plain = new List<double>();
        var lit = new List<double>();
        var plainCpu = new List<double>();
        var litCpu = new List<double>();
        var me = Process.GetCurrentProcess();
        double Cpu()
        {
            // Process keeps the figures it has read, so without Refresh later readings would
            // repeat the first and every difference would be zero.
            me.Refresh();
            return me.TotalProcessorTime.TotalMilliseconds;
        }
        for (int round = 0; round < 12; round++)
        {
            fire.Reset();
            var sw = Stopwatch.StartNew();
            double c0 = Cpu();
            for (int i = 0; i < 100; i++) host.Frame();
            plain.Add(sw.Elapsed.TotalMilliseconds / 100);
            plainCpu.Add((Cpu() - c0) / 100);
            fire.SwitchOn();
            // Untimed frames let rockets and sparks build up before the lit stretch is timed.
            for (int i = 0; i < 150; i++) host.Frame();
            sw.Restart();
            c0 = Cpu();
            for (int i = 0; i < 100; i++) host.Frame();
            lit.Add(sw.Elapsed.TotalMilliseconds / 100);
            litCpu.Add((Cpu() - c0) / 100);
            Console.WriteLine($"round {round}: plain {plain[^1]:F2} ms (cpu {plainCpu[^1]:F2}), fireworks {lit[^1]:F2} ms (cpu {litCpu[^1]:F2}) ({fire.LiveSparks} sparks)");
        }
        // Sorted for the medians: of twelve values, index 6 is the seventh, the upper of the
        // middle two.
        plain.Sort();
        lit.Sort();
        plainCpu.Sort();
        litCpu.Sort();
        Console.WriteLine($"median wall: plain {plain[6]:F2} ms, fireworks {lit[6]:F2} ms, ratio {lit[6] / plain[6]:F2}");
        Console.WriteLine($"median cpu:  plain {plainCpu[6]:F2} ms, fireworks {litCpu[6]:F2} ms, ratio {litCpu[6] / plainCpu[6]:F2}");
        Engine.Shutdown();
        host.Dispose();
        return 0;
    }
}
