namespace Tumblow.Rules;

/// <summary>One row of the level table: the experience needed to reach <see cref="Lv"/> from the level below.</summary>
public sealed class OneLevel
{
    public int Lv;
    public int Exp;
}

/// <summary>The player levels 1 to 100.</summary>
public static class Level
{
    public const int MaxLevel = 100;

    public static List<OneLevel> LevelList = new();

    public static void Init()
    {
        var list = new List<OneLevel>(MaxLevel);
        for (int l = 1; l <= MaxLevel; l++) list.Add(new OneLevel { Lv = l, Exp = ExpOf(l) });
        LevelList = list;
    }

    private static int ExpOf(int l) => l switch
    {
        <= 10 => 500 * l,
        <= 15 => 1000 * (l - 5),
        <= 20 => 10000,
        <= 35 => 1000 * (l - 10),
        <= 45 => 25000,
        <= 50 => 1000 * (l - 20),
        <= 60 => 2000 * l - 70000,
        <= 70 => 3000 * l - 130000,
        <= 75 => 4000 * l - 200000,
        <= 79 => 5000 * l - 275000,
        <= 99 => 10000 * l - 670000,
        _ => 350000,
    };

    public static OneLevel GetLevelCfg(int lv) => LevelList[lv - 1];

    /// <summary>The row of the level after <paramref name="lv"/>; at the top level, the top row itself (there
    /// is no level beyond it).</summary>
    public static OneLevel GetNextLevelCfg(int lv) => LevelList[Math.Min(lv, LevelList.Count - 1)];
}
