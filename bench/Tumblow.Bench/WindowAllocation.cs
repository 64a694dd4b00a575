using Tumblow.Platform.Engine;

namespace Tumblow.Bench;

/// <summary>Managed bytes allocated by each window frame (input, frame step, draw), counted on the drawing thread
/// with <see cref="GC.GetAllocatedBytesForCurrentThread"/>: the main menu left alone after start-up, the game
/// screen at rest, and busy (the script of <see cref="WindowGame"/>: the drop's frames of pointer input apart from
/// the frames of the chain and the score rolling that follow). Needs an X display:
/// xvfb-run -a -s "-screen 0 1600x1400x24" dotnet run -c Release --project bench/Tumblow.Bench -- window-alloc</summary>
public static class WindowAllocation
{
    public static int Run(int rounds)
    {
        using var game = new WindowGame(enterClassic: false);
        // the menu as a player leaves it: paced at the monitor's rate, ten seconds from the end of start-up
        game.Host.Unpaced = false;
        var menu = new Tally("main menu at rest, 10 s after start-up (paced)");
        double end = Engine.RealtimeSinceStartup + 10;
        while (Engine.RealtimeSinceStartup < end) menu.Add(Measure(game.Host.Frame), $"{Engine.RealtimeSinceStartup:F1} s");
        game.Host.Unpaced = true;

        game.EnterClassic();
        // every path warmed once, as a player's first rounds warm it
        for (int i = 0; i < 3; i++) Round(game, null, null, null);
        game.Settle();
        var rest = new Tally("game screen at rest");
        for (int i = 0; i < 600; i++) rest.Add(Measure(game.Host.Frame), $"frame {i}");

        var drop = new Tally("busy: the frames of the drop (pointer input)");
        var chain = new Tally("busy: the frames after the drop (chain, slides, score rolling, pair turning)");
        var dialog = new Tally("busy: the frames with a dialog or a banner up (an offer a chain queued, an achievement's level)");
        for (int r = 0; r < rounds; r++) Round(game, drop, chain, dialog, r);

        Console.WriteLine($"managed bytes per window frame, counted on the drawing thread ({rounds} busy rounds)");
        foreach (var t in new[] { menu, rest, drop, chain, dialog }) t.Print();
        return 0;
    }

    private static void Round(WindowGame game, Tally? drop, Tally? chain, Tally? dialog, int round = 0)
    {
        game.Settle();
        for (int f = 0; f < 20000; f++)
        {
            long bytes = Measure(game.BusyFrame);
            (game.DropFrame ? drop : WindowGame.DialogShown ? dialog : chain)?.Add(bytes, $"round {round}, frame {f}");
            if (f >= 20 && game.Settled) break;
        }
    }

    private static long Measure(Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private sealed class Tally(string what)
    {
        private long _frames, _bytes, _allocating;
        private readonly List<(long Bytes, string Where)> _largest = new();

        public void Add(long bytes, string where)
        {
            _frames++;
            _bytes += bytes;
            if (bytes == 0) return;
            _allocating++;
            _largest.Add((bytes, where));
            _largest.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
            if (_largest.Count > 5) _largest.RemoveAt(5);
        }

        public void Print()
        {
            Console.WriteLine($"  {what}: {_frames} frames, {_bytes} B in all, {_bytes / (double)Math.Max(1, _frames):F1} B a frame, " +
                              $"{_allocating} frames allocating" + (_largest.Count > 0 ? "; the largest:" : ""));
            foreach (var (b, w) in _largest) Console.WriteLine($"    {b} B ({w})");
        }
    }
}
