namespace Tumblow.Progression;

/// <summary>What the screen reads of the daily statistics, until they exist: the gifts taken today and
/// whether the day's share was made, with the gift count kept for tests to read.</summary>
public sealed partial class SaveMgr
{
    /// <summary>Online gifts a day.</summary>
    public const int maxGiftNum = 24;

    /// <summary>Online gifts taken today.</summary>
    public int todayOnlineGiftTime;

    /// <summary>Shares made today; 0 until the day's first.</summary>
    public int dayShare;

    /// <summary>Whether gifts remain today.</summary>
    public bool GetGiftVis() => todayOnlineGiftTime < maxGiftNum;

    /// <summary>Counts a gift taken; the gift button goes once the day's last is.</summary>
    public void UpdateGiftTime()
    {
        if (todayOnlineGiftTime < maxGiftNum) todayOnlineGiftTime += 1;
        GameView.inst.FreshGiftBox();
    }
}
