namespace Tumblow.Tests.Screen;

/// <summary>Seeds the engine's generator so that its next draws are the ones a test needs (a draw at the edge of
/// a chance, a cell of the board).</summary>
internal static class Draws
{
    /// <summary>Seeds the engine with the first seed whose draws make <paramref name="wanted"/> true.</summary>
    public static void Next(Func<EngineRandom, bool> wanted)
    {
        for (int seed = 0; seed < 5_000_000; seed++)
        {
            if (!wanted(new EngineRandom(seed))) continue;
            Engine.Random.InitState(seed);
            return;
        }
        throw new InvalidOperationException("no seed gives those draws");
    }

    /// <summary>Seeds the engine so that its next draw from 0 to <paramref name="max"/> - 1 is <paramref name="value"/>.</summary>
    public static void Next(int max, int value) => Next(r => r.Range(0, max) == value);
}
