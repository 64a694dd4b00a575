namespace Tumblow.Rules;

/// <summary>The saved keys of the rules. Per-mode keys are the base text followed by the mode number.</summary>
/// <remarks>The per-mode names are built once for modes 0 to 4 (a score or counter is saved on every merge,
/// so the name must not be built each time); any other mode number gets its name built on the spot.</remarks>
public static class Keys
{
    public const string StarModeIndex = "StarModeIndex";
    public const string GuanLv = "GuanLv";
    public const string TotalGold = "TotalGold";
    public const string Level = "Level";
    public const string NowExp = "NowExp";
    public const string AllPopEffectDiceNum = "AllPopEffectDiceNum";

    private sealed class PerMode(string prefix)
    {
        private readonly string[] _names = Enumerable.Range(0, 5).Select(m => prefix + m).ToArray();

        public string this[int mode] => (uint)mode < (uint)_names.Length ? _names[mode] : prefix + mode;
    }

    private static readonly PerMode ScoreKeys = new("Score_"), RecordScoreKeys = new("RecordScore_"),
        ContinueNumKeys = new("continueNum_"), RandomNumKeys = new("randomNum_"), DragNum1Keys = new("DragNum_1_"),
        DragNum2Keys = new("DragNum_2_"), Effect1Keys = new("Effect_1_"), TransferNumKeys = new("TransferNum_"),
        BoomNumKeys = new("BoomNum_"), ChangeNumKeys = new("ChangeNum_"), MagicNumKeys = new("MagicNum_"),
        MagicProcessKeys = new("MagicProcess_");

    public static string Score(int mode) => ScoreKeys[mode];
    public static string RecordScore(int mode) => RecordScoreKeys[mode];
    public static string ContinueNum(int mode) => ContinueNumKeys[mode];
    public static string RandomNum(int mode) => RandomNumKeys[mode];
    public static string DragNum1(int mode) => DragNum1Keys[mode];
    public static string DragNum2(int mode) => DragNum2Keys[mode];
    public static string Effect1(int mode) => Effect1Keys[mode];
    public static string TransferNum(int mode) => TransferNumKeys[mode];
    public static string BoomNum(int mode) => BoomNumKeys[mode];
    public static string ChangeNum(int mode) => ChangeNumKeys[mode];
    public static string MagicNum(int mode) => MagicNumKeys[mode];
    public static string MagicProcess(int mode) => MagicProcessKeys[mode];
}
