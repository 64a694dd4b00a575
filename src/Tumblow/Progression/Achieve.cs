using System.Globalization;
using Tumblow.Platform.GamesService;

namespace Tumblow.Progression;

/// <summary>One level of one achievement.</summary>
/// <remarks>Each record sets only the target field of its achievement; the others stay 0.</remarks>
public sealed class OneAchieve
{
    public int Id;

    /// <summary>Message identifier of the achievement's name; its icon is "achi" + this number.</summary>
    public int Name;

    /// <summary>Message identifier of the description, whose "{0}" takes the target.</summary>
    public int Desc;

    public int Lv;
    public int GoldReward;

    public int TotalPlayNum, TotalGold, TotalRandomNum, TotalOnlineRewardNum, TotalLoginDay, ToMaxLv, CombineSevenUpNum,
        CombineGridNum, LianCombineThreeUpNum, ToMaxPoint, MutiBoomNum, VideoWatchNum;

    /// <summary>The level's target: the target field its achievement sets.</summary>
    public int Target => Id switch
    {
        1 => TotalPlayNum,
        2 => TotalGold,
        3 => TotalRandomNum,
        4 => TotalOnlineRewardNum,
        5 => TotalLoginDay,
        6 => ToMaxLv,
        7 => CombineSevenUpNum,
        8 => CombineGridNum,
        9 => LianCombineThreeUpNum,
        10 => ToMaxPoint,
        11 => MutiBoomNum,
        12 => VideoWatchNum,
        _ => 0,
    };

    // the texts a panel row and the banner show, written once with the table
    internal string TargetText = "", RewardText = "";
}

/// <summary>The twelve achievements of twenty levels each: their table, the checks the statistics call, the
/// banner queue, the red dot's tick, and the reports to the games service.</summary>
/// <remarks>
/// A level is finished when its statistic reaches the target; levels are claimed in order, in the achievements
/// panel. The first time a level is found finished its banner is queued ("showAchi_"), and while the player is
/// signed in, a level that has a games-service achievement is reported at every check until the service has
/// confirmed it ("achiPlay_"). Nine further games-service achievements, three tiers of three families, exist only
/// there. The claimed levels and the confirmations are saved; the banner queue and the reports in flight live in
/// memory only.
/// </remarks>
public static class Achieve
{
    public const int ACHI_MAX_LV = 20;

    /// <summary>Number of achievements.</summary>
    public const int AchiCount = 12;

    // ---- the table, as data: one column per achievement (Id 1 to 12), one row per level (1 to 20)

    private static readonly int[,] Targets =
    {
        { 1, 1000, 5, 1, 1, 2, 1, 3, 1, 1000, 1, 1 },
        { 3, 3000, 10, 4, 2, 5, 5, 4, 4, 2000, 4, 5 },
        { 6, 6000, 15, 8, 3, 8, 10, 5, 8, 4000, 8, 10 },
        { 9, 10000, 20, 12, 4, 10, 15, 6, 12, 8000, 12, 15 },
        { 12, 20000, 25, 16, 5, 12, 20, 7, 16, 12000, 16, 20 },
        { 15, 30000, 30, 20, 6, 14, 25, 8, 20, 16000, 20, 25 },
        { 20, 40000, 40, 25, 7, 16, 30, 9, 25, 20000, 25, 30 },
        { 25, 50000, 50, 30, 8, 18, 40, 10, 30, 25000, 30, 35 },
        { 30, 60000, 60, 35, 9, 20, 50, 11, 35, 30000, 35, 40 },
        { 35, 70000, 70, 40, 10, 22, 65, 12, 40, 35000, 40, 45 },
        { 40, 80000, 80, 50, 11, 24, 80, 13, 50, 40000, 50, 50 },
        { 45, 90000, 100, 60, 12, 26, 95, 14, 60, 50000, 60, 60 },
        { 50, 100000, 120, 70, 13, 28, 110, 15, 70, 60000, 70, 70 },
        { 55, 120000, 140, 80, 14, 30, 130, 16, 80, 70000, 80, 80 },
        { 60, 140000, 160, 100, 15, 33, 150, 17, 100, 80000, 100, 90 },
        { 65, 160000, 180, 120, 16, 36, 170, 18, 120, 90000, 120, 100 },
        { 70, 180000, 200, 150, 17, 39, 200, 19, 140, 100000, 150, 120 },
        { 75, 200000, 240, 180, 18, 42, 230, 20, 180, 120000, 180, 140 },
        { 80, 250000, 300, 210, 19, 45, 260, 21, 240, 140000, 240, 160 },
        { 90, 300000, 360, 240, 20, 50, 300, 22, 300, 160000, 300, 200 },
    };

    private static readonly int[,] Rewards =
    {
        { 100, 100, 100, 200, 100, 100, 100, 100, 100, 100, 100, 200 },
        { 200, 200, 200, 400, 200, 200, 200, 200, 200, 200, 200, 400 },
        { 400, 400, 400, 600, 400, 400, 400, 400, 400, 400, 400, 600 },
        { 600, 600, 600, 800, 600, 600, 600, 600, 600, 600, 600, 800 },
        { 800, 800, 800, 1000, 800, 800, 800, 800, 800, 800, 800, 1000 },
        { 1000, 900, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1400 },
        { 1300, 1000, 1200, 1200, 1200, 1200, 1200, 1200, 1200, 1200, 1200, 1800 },
        { 1600, 1100, 1400, 1400, 1600, 1400, 1400, 1500, 1400, 1400, 1400, 2200 },
        { 1900, 1200, 1600, 1600, 2000, 1600, 1600, 2000, 1600, 1600, 1600, 2600 },
        { 2200, 1300, 1800, 1800, 2400, 1800, 1800, 2500, 1800, 1800, 1800, 3000 },
        { 2500, 1400, 2000, 2000, 2800, 2000, 2000, 3000, 2000, 2000, 2000, 3400 },
        { 2800, 1600, 2200, 2200, 3200, 2300, 2200, 3500, 2300, 3000, 2400, 3800 },
        { 3100, 1800, 2400, 2400, 3600, 2600, 2400, 4000, 2600, 4000, 2800, 4200 },
        { 3400, 2000, 2600, 2600, 4000, 2900, 2600, 4500, 2900, 5000, 3200, 4600 },
        { 3800, 2200, 2800, 2800, 4500, 3200, 2800, 5000, 3200, 6000, 3600, 5000 },
        { 4200, 2400, 3000, 3000, 5000, 3500, 3000, 6000, 3500, 7000, 4000, 5500 },
        { 4600, 2600, 3200, 3200, 5500, 3800, 3200, 7000, 3800, 8000, 4500, 6000 },
        { 5000, 2800, 3400, 3400, 6000, 4200, 3400, 8000, 4200, 10000, 5000, 6500 },
        { 5500, 3000, 4000, 3600, 6500, 5000, 3600, 10000, 5000, 15000, 6000, 7000 },
        { 6000, 4000, 5000, 4000, 7000, 6000, 4000, 20000, 6000, 20000, 7000, 8000 },
    };

    /// <summary>The levels of each achievement (Id 1 to 12) that unlock an achievement of the games service.</summary>
    private static readonly int[][] ReportedLevels =
    {
        new[] { 1, 7, 10 }, new[] { 1, 10 }, new[] { 1, 7 }, new[] { 1, 7 }, new[] { 5 }, new[] { 5 },
        new[] { 5 }, new[] { 5 }, new[] { 1, 5, 7, 10 }, new[] { 1, 5, 7, 10 }, new[] { 5 }, Array.Empty<int>(),
    };

    /// <summary>The achievements' names in the configuration file, by Id - 1; a reported level's entry is the
    /// name, "-", the level ("dice-master-7").</summary>
    private static readonly string[] ConfigNames =
    {
        "dice-master", "rich-party", "start-over", "treasure-hunter", "persevere", "road-to-growth",
        "collect-master", "dice-king", "skill-master", "born-master", "demolition-master", "advertiser",
    };

    /// <summary>A family of games-service achievements in three tiers: the lowest value of each tier, its saved
    /// confirmation and its entry in the configuration file.</summary>
    private sealed record TierFamily(string ConfigName, int[] Least, Func<int, SavedInt> Key);

    private static readonly TierFamily LvModeScoreTiers = new("level-score", new[] { 5000, 20000, 100000 }, Keys.LvModeScore);
    private static readonly TierFamily MarkDiceTiers = new("marked-dice", new[] { 100, 1000, 10000 }, Keys.MarkDice);
    private static readonly TierFamily ClearLvTiers = new("stage", new[] { 20, 100, 1000 }, Keys.ClearLv);
    private static readonly TierFamily[] Families = { LvModeScoreTiers, MarkDiceTiers, ClearLvTiers };

    private static string LevelEntry(int id, int lv) => ConfigNames[id - 1] + "-" + lv.ToString(CultureInfo.InvariantCulture);

    private static string TierEntry(TierFamily f, int tier) => f.ConfigName + "-" + f.Least[tier - 1].ToString(CultureInfo.InvariantCulture);

    /// <summary>The entries of the configuration file's [achievements]: one per reported level (22), one per tier (9).</summary>
    public static IReadOnlyCollection<string> GamesServiceNames { get; } = MakeGamesServiceNames();

    private static string[] MakeGamesServiceNames()
    {
        var names = new List<string>();
        for (int id = 1; id <= AchiCount; id++)
            foreach (int lv in ReportedLevels[id - 1]) names.Add(LevelEntry(id, lv));
        foreach (var f in Families)
            for (int tier = 1; tier <= 3; tier++) names.Add(TierEntry(f, tier));
        return names.ToArray();
    }

    /// <summary>The saved confirmation of every report, by its name: the report's tag is the name.</summary>
    private static readonly Dictionary<string, SavedInt> ReportKeys = MakeReportKeys();

    private static Dictionary<string, SavedInt> MakeReportKeys()
    {
        var keys = new Dictionary<string, SavedInt>(StringComparer.Ordinal);
        for (int id = 1; id <= AchiCount; id++)
            foreach (int lv in ReportedLevels[id - 1]) keys.Add(Keys.AchiPlay(id, lv).Key, Keys.AchiPlay(id, lv));
        foreach (var f in Families)
            for (int tier = 1; tier <= 3; tier++) keys.Add(f.Key(tier).Key, f.Key(tier));
        return keys;
    }

    // ---- the run's state

    private static readonly GameStatic<List<OneAchieve>?> s_list = new(null);
    private static readonly GameStatic<int[]?> s_lv = new(null);
    private static readonly GameStatic<List<OneAchieve>?> s_tips = new(null);
    private static readonly GameStatic<List<string>?> s_inFlight = new(null);
    private static readonly GameStatic<TimeEvent?> s_redTick = new(null);

    /// <summary>The descriptions with their targets, by record, in the language they were written in.</summary>
    private static readonly GameStatic<(int LanKey, string?[] Texts)?> s_descs = new(null);

    /// <summary>The 240 records: achievement 1 levels 1 to 20, achievement 2 levels 1 to 20, and so on.</summary>
    public static List<OneAchieve> AchieveList => s_list.Value ??= MakeTable();

    /// <summary>Levels claimed, by Id - 1 (0..20).</summary>
    public static int[] AchieveLvList => s_lv.Value ??= new int[AchiCount];

    /// <summary>Finished levels whose banner has not been shown yet, oldest first.</summary>
    public static List<OneAchieve> showTipList => s_tips.Value ??= new List<OneAchieve>();

    /// <summary>The saved keys of the games-service reports in flight, oldest first.</summary>
    public static List<string> tmpAchiKey => s_inFlight.Value ??= new List<string>();

    /// <summary>Reads the claimed levels, starts the 3-second tick and builds the table. Run once by the rules'
    /// table building at start-up.</summary>
    public static void Init()
    {
        InitNowAchieve();
        s_list.Value = MakeTable();
        // the games-service identifiers are read (and checked) with the table
        _ = GameConfig.Current;
    }

    /// <summary>Reads the claimed levels, empties the banner queue and starts the 3-second tick (once a run).</summary>
    public static void InitNowAchieve()
    {
        var lv = new int[AchiCount];
        for (int i = 0; i < AchiCount; i++) lv[i] = Keys.Achi(i).Read();
        s_lv.Value = lv;
        s_tips.Value = new List<OneAchieve>();
        s_redTick.Value ??= TimeMgr.Instance.AddIntervelEvent(3f, -1, CheckAchieveRed);
    }

    private static List<OneAchieve> MakeTable()
    {
        var list = new List<OneAchieve>(AchiCount * ACHI_MAX_LV);
        for (int id = 1; id <= AchiCount; id++)
        {
            for (int lv = 1; lv <= ACHI_MAX_LV; lv++)
            {
                int target = Targets[lv - 1, id - 1];
                var a = new OneAchieve
                {
                    Id = id,
                    Name = 34 + 2 * (id - 1),
                    Desc = 35 + 2 * (id - 1),
                    Lv = lv,
                    GoldReward = Rewards[lv - 1, id - 1],
                    TargetText = target.ToString(CultureInfo.InvariantCulture),
                    RewardText = Rewards[lv - 1, id - 1].ToString(CultureInfo.InvariantCulture),
                };
                switch (id)
                {
                    case 1: a.TotalPlayNum = target; break;
                    case 2: a.TotalGold = target; break;
                    case 3: a.TotalRandomNum = target; break;
                    case 4: a.TotalOnlineRewardNum = target; break;
                    case 5: a.TotalLoginDay = target; break;
                    case 6: a.ToMaxLv = target; break;
                    case 7: a.CombineSevenUpNum = target; break;
                    case 8: a.CombineGridNum = target; break;
                    case 9: a.LianCombineThreeUpNum = target; break;
                    case 10: a.ToMaxPoint = target; break;
                    case 11: a.MutiBoomNum = target; break;
                    default: a.VideoWatchNum = target; break;
                }
                list.Add(a);
            }
        }
        return list;
    }

    // ---- reading the table

    /// <summary>The record of level <paramref name="lv"/> of achievement <paramref name="achiID"/>; null when there
    /// is none.</summary>
    public static OneAchieve? GetAchieveCfg(int achiID, int lv)
    {
        if (achiID < 1 || achiID > AchiCount || lv < 1 || lv > ACHI_MAX_LV) return null;
        // the records lie in order, achievement by achievement and level by level
        return AchieveList[(achiID - 1) * ACHI_MAX_LV + lv - 1];
    }

    /// <summary>Levels claimed of an achievement; 0 for an Id outside 1..12.</summary>
    public static int GetNowAchiLv(int achiID) => achiID is >= 1 and <= AchiCount ? AchieveLvList[achiID - 1] : 0;

    /// <summary>The level the panel and the banner show for an achievement: the next one to claim, or the last
    /// once all are claimed.</summary>
    public static OneAchieve? NextOrLastCfg(int achiID)
    {
        int lv = GetNowAchiLv(achiID);
        return GetAchieveCfg(achiID, lv < ACHI_MAX_LV ? lv + 1 : ACHI_MAX_LV);
    }

    /// <summary>The statistic an achievement watches.</summary>
    public static int Statistic(int achiID)
    {
        if (achiID == 6) return GameInfo.Exists ? GameInfo.inst.lv : Keys.Level.Read();
        if (achiID == 10) return GameInfo.HighRecord();
        if (achiID < 1 || achiID > AchiCount) return 0;
        var s = SaveMgr.GetIntance();
        return achiID switch
        {
            1 => s.allBattleNum,
            2 => s.allGoldNum,
            3 => s.allTransferNum,
            4 => s.allGiftGetNum,
            5 => s.allLoginNum,
            7 => s.allComSevenNum,
            8 => s.allCombineGridNum,
            9 => s.allComThreeNum,
            11 => s.allMutilBoomNum,
            _ => s.allWatchAdNum,
        };
    }

    /// <summary>Whether the statistic has reached the level's target; false for no record.</summary>
    public static bool CheckNowAchiFinished(OneAchieve? checkOA) =>
        checkOA is { Id: >= 1 and <= AchiCount } && Statistic(checkOA.Id) >= checkOA.Target;

    /// <summary>Statistic / target x 100, not clamped (it can pass 100); 0 for no record.</summary>
    public static float GetAchiProgress(OneAchieve? checkOA) =>
        checkOA is { Id: >= 1 and <= AchiCount, Target: > 0 } ? Statistic(checkOA.Id) / (float)checkOA.Target * 100f : 0f;

    /// <summary>The current statistic in decimal for <paramref name="type"/> 2, otherwise the target (what a
    /// description's "{0}" takes).</summary>
    public static string GetAchiParamStr(OneAchieve checkOA, int type) =>
        type == 2 ? Statistic(checkOA.Id).ToString(CultureInfo.InvariantCulture) : checkOA.TargetText;

    /// <summary>The level's description with its target, in the player's language.</summary>
    /// <remarks>Kept once written, so that a banner shown during play allocates nothing.</remarks>
    public static string DescText(OneAchieve cfg)
    {
        var lang = Language.Inst;
        var descs = s_descs.Value;
        if (descs is not { } d || d.LanKey != lang.lanKey)
        {
            d = (lang.lanKey, new string?[AchiCount * ACHI_MAX_LV]);
            s_descs.Value = d;
        }
        int i = (cfg.Id - 1) * ACHI_MAX_LV + cfg.Lv - 1;
        if ((uint)i >= (uint)d.Texts.Length) return string.Format(CultureInfo.InvariantCulture, lang.GetStr(cfg.Desc), GetAchiParamStr(cfg, 1));
        return d.Texts[i] ??= string.Format(CultureInfo.InvariantCulture, lang.GetStr(cfg.Desc), GetAchiParamStr(cfg, 1));
    }

    private static readonly GameStatic<(int LanKey, string[] Texts)?> s_levels = new(null);

    /// <summary>A level as the banner shows it, "Lv.3" in English (message 103), in the player's language.</summary>
    /// <remarks>Made once per language, so that a banner shown during play allocates nothing.</remarks>
    public static string LevelText(int lv)
    {
        var lang = Language.Inst;
        if (s_levels.Value is not { } l || l.LanKey != lang.lanKey)
        {
            string format = lang.GetStr(MessageId.LevelNumber);
            l = (lang.lanKey, Enumerable.Range(0, ACHI_MAX_LV + 1).Select(n => string.Format(CultureInfo.InvariantCulture, format, n)).ToArray());
            s_levels.Value = l;
        }
        return (uint)lv < (uint)l.Texts.Length ? l.Texts[lv] : string.Format(CultureInfo.InvariantCulture, lang.GetStr(MessageId.LevelNumber), lv);
    }

    private static readonly string[] IconUrls = Enumerable.Range(1, AchiCount).Select(id => GameView.Url("achi" + (34 + 2 * (id - 1)))).ToArray();

    /// <summary>The package picture of an achievement: "achi" + its name's message identifier.</summary>
    public static string IconUrl(OneAchieve cfg) =>
        cfg.Id is >= 1 and <= AchiCount ? IconUrls[cfg.Id - 1] : GameView.Url("achi" + cfg.Name.ToString(CultureInfo.InvariantCulture));

    // ---- claiming and checking

    /// <summary>Claims the next level (the panel has paid its gold) and returns the levels claimed.</summary>
    public static int UpdateAchiLv(int achiID)
    {
        if (achiID < 1 || achiID > AchiCount) return 0;
        int lv = GetNowAchiLv(achiID);
        if (lv >= ACHI_MAX_LV) return lv;
        lv += 1;
        Keys.Achi(achiID - 1).Write(lv);
        AchieveLvList[achiID - 1] = lv;
        return lv;
    }

    /// <summary>Whether the next unclaimed level of the achievement is finished. With
    /// <paramref name="showTip"/>, a finished level queues its banner the first time, and is reported to the
    /// games service until the service confirms it.</summary>
    public static bool CheckAchiFinishedByID(int achiID, bool showTip)
    {
        int lv = GetNowAchiLv(achiID) + 1;
        if (lv > ACHI_MAX_LV) return false;
        var cfg = GetAchieveCfg(achiID, lv);
        bool done = CheckNowAchiFinished(cfg);
        if (!showTip || !done) return done;
        var tipKey = Keys.ShowAchi(achiID, lv);
        if (tipKey.Read() <= 0)
        {
            tipKey.Write(1);
            showTipList.Add(cfg!);
            // the banner's text is written now, not in the frame that shows it
            if (Language.HasInstance)
            {
                _ = DescText(cfg!);
                _ = LevelText(cfg!.Lv);
            }
        }
        var reportKey = Keys.AchiPlay(achiID, lv);
        if (reportKey.Read() <= 0) UploadToGoogle(cfg!, reportKey.Key);
        return true;
    }

    /// <summary>The 3-second tick: lights the achievements button's dot while some reward is waiting, and shows
    /// at most one queued banner.</summary>
    public static void CheckAchieveRed(object? param)
    {
        var lvs = AchieveLvList;
        bool red = false;
        for (int i = 0; i < AchiCount; i++)
        {
            int lv = lvs[i] + 1;
            if (lv <= ACHI_MAX_LV && CheckNowAchiFinished(GetAchieveCfg(i + 1, lv)))
            {
                red = true;
                break;
            }
        }
        var view = GameView.inst;
        view.ShowAchieveRed(red);
        var tips = showTipList;
        if (tips.Count == 0) return;
        var next = tips[0];
        tips.RemoveAt(0);
        view.ShowAchieveFinishTip(next);
    }

    // ---- the games service

    /// <summary>Reports a finished level to the games service, when the player is signed in and the level has a
    /// games-service achievement.</summary>
    public static void UploadToGoogle(OneAchieve cfg, string key)
    {
        if (!GoogleReview.logined) return;
        if (!ReportedLevels[cfg.Id - 1].Contains(cfg.Lv)) return;
        Report(LevelEntry(cfg.Id, cfg.Lv), key);
    }

    /// <summary>Level mode's record score: the highest tier it reaches (5000, 20000, 100000).</summary>
    public static void DealLvModeScore(int recordScore) => ReportTier(LvModeScoreTiers, recordScore);

    /// <summary>The lifetime count of marked dice merged: the highest tier it reaches (100, 1000, 10000).</summary>
    public static void DealEffectDiceNum(int num) => ReportTier(MarkDiceTiers, num);

    /// <summary>A level-mode stage reached: kept when it is the highest so far, and its tier reported (20, 100, 1000).</summary>
    public static void DealGuanLvMax(int GuanLv)
    {
        if (Keys.GuanLvMax.Read() >= GuanLv) return;
        Keys.GuanLvMax.Write(GuanLv);
        ReportTier(ClearLvTiers, GuanLv);
    }

    /// <summary>Reports only the single highest tier the value reaches, unless the service confirmed it before.</summary>
    private static void ReportTier(TierFamily family, int value)
    {
        if (!GoogleReview.logined) return;
        int tier = 3;
        while (tier >= 1 && value < family.Least[tier - 1]) tier--;
        if (tier < 1) return;
        var key = family.Key(tier);
        if (key.Read() > 0) return;
        Report(TierEntry(family, tier), key.Key);
    }

    private static readonly ReportAnswered Answered = UploadBack;

    /// <summary>Sends one report of full progress; its saved key goes with it as its tag.</summary>
    private static void Report(string entry, string key)
    {
        var client = GoogleReview.inst.Client;
        if (client == null || !GameConfig.Current.Achievements.TryGetValue(entry, out string? achievement)) return;
        tmpAchiKey.Add(key);
        client.ReportAchievement(achievement, 100, Answered, key);
    }

    /// <summary>The answer to one report. It names its own report, whose tag is the saved key it confirms: a
    /// success sets that key to 1, and the answer takes that key (not the oldest) off the reports in flight, so
    /// answers that come late, out of order or never confirm nothing they do not belong to. A failed report
    /// leaves its key at 0, and the level is reported again at its next check.</summary>
    public static void UploadBack(GamesReport report, bool success)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (report.Tag == null || !tmpAchiKey.Remove(report.Tag)) return;
        if (success && ReportKeys.TryGetValue(report.Tag, out var key)) key.Write(1);
    }
}
