namespace Tumblow.Screen;

/// <summary>The free-gold request, until the screen's reward hooks come with the game loop: it asks for the
/// advert as they will.</summary>
public sealed partial class GameView
{
    /// <summary>Requests the free-gold advert (type 2), unless the last one ended 6 s ago or less: then the
    /// player is told to try again later, and the answer is false.</summary>
    public bool GetAdGold()
    {
        if (AdsMananger.inst.GetTimeStamp() - lastGetFreeGold > 6)
        {
            AlertMgr.inst.ShowAdByIndex(2);
            return true;
        }
        AlertMgr.inst.ShowTip(Text(MessageId.AdLoading), 1);
        return false;
    }
}
