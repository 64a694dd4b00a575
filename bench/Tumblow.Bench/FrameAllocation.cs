/*
 * Replays the busy board a given number of times and reads the thread's allocation counter around
 * every frame step, then does the same with the board settled. Totals are kept both for busy
 * against resting frames and for each frame's position after arming, so that an allocation can be
 * traced to a moment of the chain. The cost of a few single calls is printed last.
 */
using Tumblow.Rules;
namespace Tumblow.Bench;

/// <summary>Managed allocation of busy frame steps, measured frame by frame with the thread's allocation counter
/// (the frame step runs on the calling thread).</summary>
public static class FrameAllocation
{
    public static int Run(int armings)
    {
        using var game = new BusyGame();
        // Unmeasured rounds first, so that one-time allocations of the first chains stay out of
        // the figures.
        for (int i = 0; i < 5; i++)
        {
            game.Arm();
            game.Game.Settle();
        }
        const int frames = 96;
        var perFrame = new long[frames];
        // in how many armings the frame allocated at all, and its largest figure
        var armingsAllocating = new int[frames];
        var maxPerFrame = new long[frames];
        long busyFrames = 0, busyBytes = 0, restBytes = 0, restFrames = 0;
        for (int a = 0; a < armings; a++)
        {
            game.Arm();
            for (int f = 0; f < frames; f++)
            {
                // Read before the step, since the step itself may end the chain or the turn; the
                // frame counts by the state it started in.
                bool busy = game.Busy;
                long before = GC.GetAllocatedBytesForCurrentThread();
                game.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                perFrame[f] += bytes;
                if (bytes > 0) armingsAllocating[f]++;
                maxPerFrame[f] = Math.Max(maxPerFrame[f], bytes);
                if (busy)
                {
                    busyFrames++;
                    busyBytes += bytes;
                }
            }
            game.Game.Settle();
            for (int f = 0; f < frames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                game.Frame();
                restBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                restFrames++;
            }
        }
        // Math.Max keeps the division defined when no frame was counted, as with zero armings.
        Console.WriteLine($"{armings} armings: busy frames {busyFrames}, {busyBytes / (double)Math.Max(1, busyFrames):F1} B per busy frame; " +
                          $"resting frames {restFrames}, {restBytes / (double)Math.Max(1, restFrames):F1} B per frame");
        long all = perFrame.Sum();
        Console.WriteLine($"the {frames} frames after each arming: {all} B in all over the {armings} armings" +
                          (all == 0 ? ", no frame allocated" : ", the frames that allocated:"));
        // The average is over all armings, not just those that allocated: 80 B in one of two
        // armings prints as 40.0 B, in 1 of 2, at most 80 B.
        for (int f = 0; f < frames; f++)
            if (perFrame[f] > 0)
                Console.WriteLine($"  frame {f + 1} after arming: {perFrame[f] / (double)armings:F1} B (in {armingsAllocating[f]} of {armings} armings, " +
                                  $"at most {maxPerFrame[f]} B)");

        // what the pieces of a merge frame cost on their own
        game.Game.Settle();
        // Runs the action twice and counts only the second run, which leaves out what the first
        // call allocates once.
        long Cost(Action a)
        {
            a();
            long b = GC.GetAllocatedBytesForCurrentThread();
            a();
            return GC.GetAllocatedBytesForCurrentThread() - b;
        }
        Console.WriteLine($"one cell write (FreshGrid of an empty cell, its two saved keys named): {Cost(() => game.Game.View.FreshGrid(24, 0, 0, false))} B");
        Console.WriteLine($"one per-mode key name (Keys.Score): {Cost(() => _ = Keys.Score[1].Key)} B");
        var header = game.Game.View.ScoreTxt;
        // Raised before each call, so the counted second run sets 100002, a number the first run
        // (100001) has not already shown.
        int shown = 100000;
        Console.WriteLine($"one header number not yet drawn (UIText.SetNumber): {Cost(() => header.SetNumber(++shown))} B");
        return 0;
    }
}
