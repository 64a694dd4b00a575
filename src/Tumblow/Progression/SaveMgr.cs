using System.Globalization;

namespace Tumblow.Progression;

/// <summary>The player's lifetime statistics, the start of a new day, the seconds played today with the day's 24
/// online gifts, and the daily share reward.</summary>
/// <remarks>
/// Created at its first use (the main window's set-up starts its clock), which runs the day's roll-over once: a
/// start on another UTC day than the last counts a login day, and then the day's item effect is chosen. Every
/// value is saved the moment it changes; each statistic then checks its achievement. The day is tested only at
/// start-up: a game left running across midnight UTC keeps the old day's gifts until it is started again.
/// </remarks>
public sealed class SaveMgr
{
    private static readonly GameStatic<SaveMgr?> _inst = new(null);

    /// <summary>The online seconds of the day at which gift k (0..23) becomes ready: 240 x (k + 1).</summary>
    public static readonly int[] GiftTimeList = Enumerable.Range(1, 24).Select(k => 240 * k).ToArray();

    /// <summary>The instance, made and brought to today at its first use.</summary>
    /// <remarks>The instance is published before the roll-over runs: the roll-over reads it back (the login-day
    /// achievement, and the day's effect, which counts the login days), and must find this one rather than make
    /// another.</remarks>
    public static SaveMgr GetIntance()
    {
        if (_inst.Value is { } made) return made;
        var mgr = new SaveMgr();
        _inst.Value = mgr;
        mgr.InitDay();
        return mgr;
    }

    /// <summary>Days on which the game was started.</summary>
    public int allLoginNum;

    /// <summary>Gold earned in total.</summary>
    public int allGoldNum;

    /// <summary>Games completed.</summary>
    public int allBattleNum;

    /// <summary>Online gifts collected.</summary>
    public int allGiftGetNum;

    /// <summary>Merges that reached 7 or more.</summary>
    public int allComSevenNum;

    /// <summary>Most dice removed by one action's merges (a best, not a sum).</summary>
    public int allCombineGridNum;

    /// <summary>Combos of more than three.</summary>
    public int allComThreeNum;

    /// <summary>Multiple bombs triggered.</summary>
    public int allMutilBoomNum;

    /// <summary>Rewarded placements completed.</summary>
    public int allWatchAdNum;

    /// <summary>Uses of the transfer item.</summary>
    public int allTransferNum;

    /// <summary>1 once a share was made today, else 0.</summary>
    public int dayShare;

    /// <summary>Seconds the game has run today.</summary>
    public int todayOnlineTime;

    /// <summary>Online gifts opened today (0..24).</summary>
    public int todayOnlineGiftTime;

    /// <summary>Gifts a day: the length of <see cref="GiftTimeList"/>.</summary>
    public int maxGiftNum;

    private TimeEvent? _giftTimer;

    /// <summary>The day of <paramref name="utc"/>: whole days since 1970-01-01 00:00 UTC, the fraction dropped, so
    /// the day changes at midnight UTC.</summary>
    public static int DayNumber(DateTime utc) => (int)((utc.ToUniversalTime() - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerDay);

    /// <summary>Loads every value and, on a new day, counts the login day and starts the day afresh; then the
    /// day's item effect is chosen.</summary>
    public void InitDay()
    {
        allLoginNum = Keys.AllLoginNum.Read();
        allGoldNum = Keys.AllGoldNum.Read();
        allBattleNum = Keys.AllBattleNum.Read();
        allGiftGetNum = Keys.AllGiftGetNum.Read();
        allComSevenNum = Keys.AllComSevenNum.Read();
        allCombineGridNum = Keys.AllCombineGridNum.Read();
        allComThreeNum = Keys.AllComThreeNum.Read();
        allMutilBoomNum = Keys.AllMutilBoomNum.Read();
        allWatchAdNum = Keys.AllWatchAdNum.Read();
        allTransferNum = Keys.AllTransferNum.Read();
        dayShare = Keys.DayShare.Read();
        todayOnlineTime = Keys.TodayOnlineTime.Read();
        todayOnlineGiftTime = Keys.TodayOnlineGiftTime.Read();

        int today = DayNumber(Engine.UtcNow);
        if (today != Keys.Day.Read())
        {
            Keys.Day.Write(today);
            allLoginNum = Plus(allLoginNum, 1);
            Keys.AllLoginNum.Write(allLoginNum);
            Achieve.CheckAchiFinishedByID(5, true);
            dayShare = 0;
            Keys.DayShare.Write(dayShare);
            Engine.Log.Info("新的一天开始了 " + allLoginNum.ToString(CultureInfo.InvariantCulture));
            todayOnlineTime = 0;
            todayOnlineGiftTime = 0;
            Keys.TodayOnlineTime.Write(todayOnlineTime);
            Keys.TodayOnlineGiftTime.Write(todayOnlineGiftTime);
        }
        maxGiftNum = GiftTimeList.Length;
        ItemMgr.GetIntance().DealDayEffect();
    }

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at int.MaxValue rather than wrapping into a
    /// negative statistic.</summary>
    private static int Plus(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static void Count(ref int field, SavedInt key, int add, int achiID)
    {
        field = Plus(field, add);
        key.Write(field);
        Achieve.CheckAchiFinishedByID(achiID, true);
    }

    // ---- the statistics, each saved and then checked against its achievement

    /// <summary>Gold earned (every positive amount).</summary>
    public void AddDayGold(int num) => Count(ref allGoldNum, Keys.AllGoldNum, num, 2);

    /// <summary>A game completed.</summary>
    public void AddDayBattle() => Count(ref allBattleNum, Keys.AllBattleNum, 1, 1);

    /// <summary>A use of the transfer item.</summary>
    public void AddTransferNum() => Count(ref allTransferNum, Keys.AllTransferNum, 1, 3);

    /// <summary>An online gift's reward taken.</summary>
    public void AddGiftGetNum() => Count(ref allGiftGetNum, Keys.AllGiftGetNum, 1, 4);

    /// <summary>A merge that reached 7 or more.</summary>
    public void AddComSevenNum() => Count(ref allComSevenNum, Keys.AllComSevenNum, 1, 7);

    /// <summary>Dice removed by the merges of one action so far: kept when it beats the best.</summary>
    public void AddComGridNum(int comGridNum)
    {
        if (comGridNum <= allCombineGridNum) return;
        allCombineGridNum = comGridNum;
        Keys.AllCombineGridNum.Write(allCombineGridNum);
        Achieve.CheckAchiFinishedByID(8, true);
    }

    /// <summary>A combo of more than three.</summary>
    public void AddComThreeNum() => Count(ref allComThreeNum, Keys.AllComThreeNum, 1, 9);

    /// <summary>A bomb that brought a second one.</summary>
    public void AddMutilBoomNum() => Count(ref allMutilBoomNum, Keys.AllMutilBoomNum, 1, 11);

    /// <summary>A rewarded placement completed.</summary>
    public void AddDayWatchAd() => Count(ref allWatchAdNum, Keys.AllWatchAdNum, 1, 12);

    /// <summary>The share reward: the day's first share uses up the day's 500 gold (paid only when it was
    /// reported shared), later shares reported shared pay 50; the thanks show every time.</summary>
    public void AddDayShare(bool shareSuc)
    {
        if (dayShare <= 0)
        {
            dayShare += 1;
            Keys.DayShare.Write(dayShare);
            if (shareSuc) GameInfo.inst.GetGold(500, null, false);
        }
        else if (shareSuc)
        {
            GameInfo.inst.GetGold(50, null, false);
        }
        AlertMgr.inst.ShowTip(GameInfo.Msg(MessageId.ThanksForSharing), 1);
    }

    // ---- the online gifts

    /// <summary>Starts the one-second clock of the day's online time (once).</summary>
    public void StartGiftTimer() => _giftTimer ??= TimeMgr.Instance.AddIntervelEvent(1f, -1, FreshGiftTime);

    /// <summary>Whether gifts remain today.</summary>
    public bool GetGiftVis() => todayOnlineGiftTime < maxGiftNum;

    /// <summary>The one-second tick: counts the second, refreshes the gift button's countdown on the game face
    /// while gifts remain, and every fifth second the free-gold marker.</summary>
    public void FreshGiftTime(object? param)
    {
        todayOnlineTime = Plus(todayOnlineTime, 1);
        var view = GameView.inst;
        // the gift count is read into 0..24 and never passes the day's gifts, so it indexes the list safely
        if (todayOnlineGiftTime >= 0 && todayOnlineGiftTime < maxGiftNum)
        {
            Keys.TodayOnlineTime.Write(todayOnlineTime);
            if (view.InGameState())
            {
                int secs = GiftTimeList[todayOnlineGiftTime] - todayOnlineTime;
                view.FreshGiftStr(GiftLabel(secs), secs <= 0);
            }
        }
        if (todayOnlineTime % 5 == 4) view.ShowGoldRed();
    }

    /// <summary>Opens the current gift: one more taken today; the gift button goes once none remain.</summary>
    public void UpdateGiftTime()
    {
        if (todayOnlineGiftTime < maxGiftNum)
        {
            todayOnlineGiftTime += 1;
            Keys.TodayOnlineGiftTime.Write(todayOnlineGiftTime);
        }
        GameView.inst.FreshGiftBox();
    }

    /// <summary>The countdown labels of up to one gift's wait, made once: a running countdown allocates nothing.</summary>
    private static readonly string[] CountdownLabels = Enumerable.Range(0, GiftTimeList[0] + 1).Select(MakeCountdown).ToArray();

    /// <summary>The gift button's caption <paramref name="secs"/> seconds before the gift is ready: "Claim" once
    /// it is, otherwise minutes and seconds, both in two digits below ten ("00:01", "09:59", "10:00", "12:34").</summary>
    public static string GiftLabel(int secs)
    {
        if (secs <= 0) return GameInfo.Msg(MessageId.Claim);
        return secs < CountdownLabels.Length ? CountdownLabels[secs] : MakeCountdown(secs);
    }

    private static string MakeCountdown(int secs) =>
        (secs < 600 ? "0" : "") + (secs / 60).ToString(CultureInfo.InvariantCulture) + ":" + (secs % 60).ToString("00", CultureInfo.InvariantCulture);
}
