namespace Tumblow.Rules;

/// <summary>The four modes of the game. The number is the value of <see cref="GameInfo.GameMode"/> and the
/// suffix of every per-mode saved key ("Score_" + mode).</summary>
public static class Modes
{
    /// <summary>Three or more equal dice merge; a merge of 15s explodes.</summary>
    public const int Classic = 1;

    /// <summary>As classic, but the top value is 7.</summary>
    public const int Fun = 2;

    /// <summary>Numbered stages from layouts of marked dice; 16 is the gem die.</summary>
    public const int Level = 3;

    /// <summary>Single dice; two equal neighbours merge and dice rise towards the top row.</summary>
    public const int Number = 4;

    /// <summary>The four modes, in their order.</summary>
    public static IReadOnlyList<int> All { get; } = new[] { Classic, Fun, Level, Number };

    /// <summary>The highest value a merge makes in <paramref name="mode"/>; a merge above it explodes.</summary>
    public static int TopValue(int mode) => mode switch
    {
        Fun => 7,
        Level => 16,
        _ => 15,
    };
}

/// <summary>The shapes of the waiting piece: a pair in its four turns, or a single die. The reference die, the
/// one whose centre picks the target cell, is the left or the upper die of a pair.</summary>
public static class Shapes
{
    /// <summary>A pair lying across, die 1 on the left.</summary>
    public const int Across = 1;

    /// <summary>A pair standing, die 1 on top.</summary>
    public const int Down = 2;

    /// <summary>A pair lying across, die 2 on the left.</summary>
    public const int AcrossTurned = 3;

    /// <summary>A pair standing, die 2 on top.</summary>
    public const int DownTurned = 4;

    /// <summary>One die alone.</summary>
    public const int SingleDie = 5;

    /// <summary>Whether the pair lies across (its second cell is to the right of the reference cell).</summary>
    public static bool IsAcross(int shape) => shape is Across or AcrossTurned;

    /// <summary>Whether the pair stands (its second cell is below the reference cell).</summary>
    public static bool IsDown(int shape) => shape is Down or DownTurned;

    /// <summary>Whether die 2 of the pair is the reference die.</summary>
    public static bool IsTurned(int shape) => shape is AcrossTurned or DownTurned;
}
