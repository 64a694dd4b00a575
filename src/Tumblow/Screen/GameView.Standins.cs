namespace Tumblow.Screen;

/// <summary>The free-gold request, until the screen's reward hooks (with the reminder dot on the gold counters)
/// exist: it asks for the advert as they will, and counts what it was asked.</summary>
public sealed partial class GameView
{
    /// <summary>Calls of <see cref="GetAdGold"/>, and those that requested the advert.</summary>
    public int AdGoldAsked { get; private set; }

    public int AdGoldRequested { get; private set; }

    /// <summary>Requests the free-gold advert (type 2), unless the last one ended 6 s ago or less; then tells
    /// the player to wait and answers false.</summary>
    public bool GetAdGold()
    {
        AdGoldAsked++;
        long now = AdsMananger.inst.GetTimeStamp();
        if (now - lastGetFreeGold > 6)
        {
            AdGoldRequested++;
            AlertMgr.inst.ShowAdByIndex(2);
            return true;
        }
        AlertMgr.inst.ShowTip(Text(MessageId.AdLoading), 1);
        return false;
    }
}
