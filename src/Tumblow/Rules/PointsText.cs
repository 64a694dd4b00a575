namespace Tumblow.Rules;

/// <summary>The "+N" texts of the points that float over the board. A merge shows two or three of them, so
/// each text below <see cref="Kept"/> is made the first time it is shown and kept; larger ones are rare and
/// made each time.</summary>
public static class PointsText
{
    public const int Kept = 10000;

    private static readonly string?[] Texts = new string?[Kept];

    public static string Of(int points) =>
        (uint)points < Kept ? Texts[points] ??= "+" + points : "+" + points;
}
