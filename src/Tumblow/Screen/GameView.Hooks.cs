using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>The screen's small hooks into the rest of the game: free gold and its reminder dot, the online
/// gift's button, today's effect, and the buttons that open the panels and the leaderboard.</summary>
public sealed partial class GameView
{
    /// <summary>Seconds after the last free-gold advert before another may be asked for.</summary>
    public const int FreeGoldSpacing = 6;

    /// <summary>Seconds after the last free-gold advert before the gold counters show that one can be had.</summary>
    public const int FreeGoldDotSpacing = 4;

    /// <summary>Reminder ticks that found free gold available.</summary>
    public int redTick;

    /// <summary>The header's button of today's effect.</summary>
    public UIButton dayBtn = null!;

    // ---- free gold ----

    /// <summary>Asks for the free-gold advert, unless the last one ended 6 s ago or less: then the player is
    /// told to try again later, and the answer is false.</summary>
    public bool GetAdGold()
    {
        long now = AdsMananger.inst.GetTimeStamp();
        if (now - lastGetFreeGold > FreeGoldSpacing)
        {
            AlertMgr.inst.ShowAdByIndex(2);
            return true;
        }
        AlertMgr.inst.ShowTip(Text(MessageId.AdLoading), 1);
        return false;
    }

    /// <summary>The gold counters' dot, every 5 s: shown exactly while free gold can be had; every other time it
    /// is, the counters pulse.</summary>
    public void ShowGoldRed()
    {
        var ads = AdsMananger.inst;
        bool available = ads.HaveRewardAd() && ads.GetTimeStamp() - lastGetFreeGold > FreeGoldDotSpacing;
        if (!ViewReady) return;
        GoldRed.Visible = available;
        GoldRed_1.Visible = available;
        if (!available) return;
        redTick += 1;
        if (redTick % 2 == 1)
        {
            goldAdTrans.Play();
            goldAdTrans_1.Play();
        }
    }

    // ---- the online gift ----

    /// <summary>The gift button is shown exactly while gifts remain today.</summary>
    public void FreshGiftBox()
    {
        if (ViewReady) GiftBtn.Visible = SaveMgr.GetIntance().GetGiftVis();
    }

    /// <summary>The gift button's caption (the time left, or "Claim" once the gift is ready), and its glow
    /// while the gift can be opened (and the player is about: <see cref="RestTheShow"/>).</summary>
    public void FreshGiftStr(string str, bool canGet)
    {
        if (!ViewReady) return;
        GiftBtn.Title = str;
        _giftGlows = canGet;
        RestTheShow();
    }

    /// <summary>A tap on the gift: before it is ready, a word of patience; then the lucky wheel, or at higher
    /// levels more often an item offer that grows with the gifts already taken today.</summary>
    public void ShowGift()
    {
        if (GiftBtn.Title != Text(MessageId.Claim))
        {
            AlertMgr.inst.ShowTip(Text(MessageId.BePatient), 1);
            return;
        }
        var saves = SaveMgr.GetIntance();
        int t = InfoInst.lv / 10;
        int r = Engine.Random.Range(0, 10000);
        if (r <= 9000 - 500 * t) AlertMgr.inst.ShowTurnTablePanel();
        else AlertMgr.inst.ReadyToShowBoom(GiftOfferSize(saves.todayOnlineGiftTime), Text(MessageId.OnlineRewardsGrow), -1, 0);
        saves.UpdateGiftTime();
    }

    /// <summary>The size of a gift's item offer by the gifts taken today: 3 up to 6, 4 up to 14, 5 up to 21,
    /// then 6.</summary>
    public static int GiftOfferSize(int giftsTaken) => giftsTaken switch
    {
        <= 6 => 3,
        <= 14 => 4,
        <= 21 => 5,
        _ => 6,
    };

    // ---- today's effect ----

    /// <summary>The header's button shows today's effect.</summary>
    public void FreshDayEffect()
    {
        if (ViewReady) dayBtn.Icon = Url("item_" + ItemMgr.GetIntance().dayEffectIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>What today's effect does, as a tip.</summary>
    public void ShowDayEffectTxt() => AlertMgr.inst.ShowTip(Text(Shop.GetDayShopCfg().Name), 1);

    // ---- the buttons that open panels ----

    /// <summary>The item shop.</summary>
    public void ShowTask() => AlertMgr.inst.ShowShopPanel();

    /// <summary>The settings panel.</summary>
    public void ShowSet() => AlertMgr.inst.ShowSetPanel();

    /// <summary>The pause panel.</summary>
    public void PauseGame() => AlertMgr.inst.ShowPausePanel();

    /// <summary>The games service's leaderboards; the first tap ever also says what it takes to enter them.</summary>
    public void ShowMainRank(UIEvent context)
    {
        if (Keys.RankTipShow.Read() <= 0)
        {
            Keys.RankTipShow.Write(1);
            AlertMgr.inst.ShowTip(Text(MessageId.LeaderboardEntry), 1);
        }
        context.StopPropagation();
        GoogleReview.inst.ShowRankUI();
    }
}
