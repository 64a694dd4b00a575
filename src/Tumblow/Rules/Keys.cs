namespace Tumblow.Rules;

/// <summary>The saved keys of the rules. Per-mode keys are the base text followed by the mode number.</summary>
public static class Keys
{
    public const string StarModeIndex = "StarModeIndex";
    public const string GuanLv = "GuanLv";
    public const string TotalGold = "TotalGold";
    public const string Level = "Level";
    public const string NowExp = "NowExp";
    public const string AllPopEffectDiceNum = "AllPopEffectDiceNum";

    public static string Score(int mode) => "Score_" + mode;
    public static string RecordScore(int mode) => "RecordScore_" + mode;
    public static string ContinueNum(int mode) => "continueNum_" + mode;
    public static string RandomNum(int mode) => "randomNum_" + mode;
    public static string DragNum1(int mode) => "DragNum_1_" + mode;
    public static string DragNum2(int mode) => "DragNum_2_" + mode;
    public static string Effect1(int mode) => "Effect_1_" + mode;
    public static string TransferNum(int mode) => "TransferNum_" + mode;
    public static string BoomNum(int mode) => "BoomNum_" + mode;
    public static string ChangeNum(int mode) => "ChangeNum_" + mode;
    public static string MagicNum(int mode) => "MagicNum_" + mode;
    public static string MagicProcess(int mode) => "MagicProcess_" + mode;
}
