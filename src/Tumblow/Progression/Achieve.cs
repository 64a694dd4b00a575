namespace Tumblow.Progression;

/// <summary>The achievement table. Still to come: its operations only record that they were called.</summary>
public static class Achieve
{
    public static void Init() => Seam.Record("Achieve.Init");

    /// <summary>Whether the next unclaimed level of an achievement is finished; for now always false.</summary>
    public static bool CheckAchiFinishedByID(int achiID, bool showTip)
    {
        Seam.Record("Achieve.CheckAchiFinishedByID", achiID, showTip);
        return false;
    }

    public static void DealLvModeScore(int recordScore) => Seam.Record("Achieve.DealLvModeScore", recordScore);

    public static void DealEffectDiceNum(int num) => Seam.Record("Achieve.DealEffectDiceNum", num);

    public static void DealGuanLvMax(int GuanLv) => Seam.Record("Achieve.DealGuanLvMax", GuanLv);
}
