namespace Tumblow.Progression;

/// <summary>Daily statistics and the online gift clock. Still to come: its operations only record that they
/// were called.</summary>
public sealed partial class SaveMgr
{
    private static readonly GameStatic<SaveMgr?> _inst = new(null);

    public static SaveMgr GetIntance() => _inst.Value ??= new SaveMgr();

    /// <summary>Days on which the game was started; the day's effect of the item shop follows it.</summary>
    public int allLoginNum;

    public void StartGiftTimer() => Seam.Record("SaveMgr.StartGiftTimer");

    /// <summary>A chain of three or more merges.</summary>
    public void AddComThreeNum() => Seam.Record("SaveMgr.AddComThreeNum");

    /// <summary>A merge that reached 7 or more.</summary>
    public void AddComSevenNum() => Seam.Record("SaveMgr.AddComSevenNum");

    /// <summary>Dice consumed by the merges of one action so far.</summary>
    public void AddComGridNum(int num) => Seam.Record("SaveMgr.AddComGridNum", num);

    public void AddDayGold(int num) => Seam.Record("SaveMgr.AddDayGold", num);

    /// <summary>A finished game.</summary>
    public void AddDayBattle() => Seam.Record("SaveMgr.AddDayBattle");

    /// <summary>A paid refresh of the piece.</summary>
    public void AddTransferNum() => Seam.Record("SaveMgr.AddTransferNum");
}
