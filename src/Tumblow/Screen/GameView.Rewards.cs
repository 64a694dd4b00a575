namespace Tumblow.Screen;

/// <summary>The reward dispatch: every rewarded advert, and every reward that stands in for one, ends in
/// <see cref="DoWatchAdEnd"/>, which grants the reward of its type half a second later, once the advert's own
/// screens have gone.</summary>
public sealed partial class GameView
{
    /// <summary>The value of <see cref="tmpType"/> when no reward waits.</summary>
    public const int NoReward = -100;

    /// <summary>How long after the advert's end its reward is granted.</summary>
    public const float RewardDelay = 0.5f;

    /// <summary>The reward type waiting for dispatch: +type watched, -type not shown or closed early;
    /// <see cref="NoReward"/> for none.</summary>
    public int tmpType = NoReward;

    /// <summary>The reusable half-second delay of the dispatch.</summary>
    public TimeEvent? watchEndTimer;

    /// <summary>A reward waits for its dispatch.</summary>
    public bool RewardPending => tmpType != NoReward;

    /// <summary>Schedules the reward of <paramref name="type"/>; a second call within the delay replaces the
    /// waiting type and starts the delay again, so only the last one is granted.</summary>
    public void DoWatchAdEnd(int type)
    {
        tmpType = type;
        if (watchEndTimer != null) watchEndTimer.Recovery();
        else watchEndTimer = TimeMgr.Instance.AddIntervelEvent(RewardDelay, -1, DealWatchEnd, null, 0, false);
    }

    /// <summary>Grants the waiting reward, counts a watched advert and reports the outcome.</summary>
    public void DealWatchEnd(object? param)
    {
        watchEndTimer?.Stop();
        int type = tmpType;
        // taken before the reward is granted: a reward that asks for another advert keeps that one's outcome
        tmpType = NoReward;
        var info = GameInfo.inst;
        var alerts = AlertMgr.inst;
        switch (type)
        {
            case 1: info.ContinueGame(); break;
            case -1: alerts.CloseTimePanel(null); break;
            case 2: info.GiveAdGold(2); break;
            case -2: info.GiveAdGold(-2); break;
            case 3: alerts.GetItemNum(3, true); break;
            case -3: alerts.GetItemNum(1, true); break;
            case 4: info.GiveScoreGold(2, 4); break;
            case -4: info.GiveScoreGold(1, 4); break;
            case 5: alerts.GiveTurnGold(5); break;
            case -5: alerts.GiveTurnGold(2); break;
        }
        if (type > 0) SaveMgr.GetIntance().AddDayWatchAd();
        AnalyticsMgr.inst.SendWatchAdEnd(type);
    }
}
