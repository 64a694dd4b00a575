using Tumblow.Platform.UI;

namespace Tumblow.Tests.Progression;

/// <summary>The lifetime statistics, the new day with its item effect, the online gift clock and the share
/// reward.</summary>
public sealed class DailyStatsTests
{
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    private static int Today(DateTime utc) => SaveMgr.DayNumber(utc);

    private static GameBootHarness Boot(MemoryPrefStore prefs, DateTime? utc = null) => new(prefs, utcAtStart: utc ?? Noon);

    private static void EnterClassic(GameBootHarness game)
    {
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        game.RunFor(0.6);
        game.Settle();
    }

    private static string LastTip() =>
        ((UIComponent)AlertMgr.inst.tipList!.GetChildAt(AlertMgr.inst.tipList.NumChildren - 1)).GetText("title").Text.Replace('\n', ' ');

    [Fact]
    public void The_first_start_ever_counts_a_login_day_finishes_its_achievement_and_gives_effect_2()
    {
        var prefs = new MemoryPrefStore();
        using var game = Boot(prefs);
        var stats = SaveMgr.GetIntance();

        Assert.Equal(1, stats.allLoginNum);
        Assert.Equal(1, prefs.GetInt("allLoginNum"));
        Assert.Equal(Today(Noon), prefs.GetInt("day"));
        Assert.True(Achieve.CheckNowAchiFinished(Achieve.GetAchieveCfg(5, 1)));
        Assert.Equal(1, prefs.GetInt("showAchi_5_1"));
        Assert.Contains(Engine.Log.Recent, l => l.Text == "新的一天开始了 1");

        // the day's effect is in force for the game that follows
        var rates = ItemMgr.GetIntance();
        Assert.Equal(2, rates.dayEffectIndex);
        EnterClassic(game);
        Assert.Equal(300, rates.MultiBoomRate);
        Assert.Equal(GameView.Url("item_2"), game.View.dayBtn.Icon);
    }

    public static TheoryData<DateTime, DateTime, int> Starts => new()
    {
        // two starts on one UTC day
        { new DateTime(2026, 3, 14, 0, 0, 1, DateTimeKind.Utc), new DateTime(2026, 3, 14, 23, 59, 59, DateTimeKind.Utc), 1 },
        // 23:59 and 00:01 UTC are two days, whatever the local clock says
        { new DateTime(2026, 3, 14, 23, 59, 0, DateTimeKind.Utc), new DateTime(2026, 3, 15, 0, 1, 0, DateTimeKind.Utc), 2 },
        // a clock set back counts as another day too
        { new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc), new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc), 2 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_second_start_counts_a_login_day_only_on_another_UTC_day(DateTime first, DateTime second, int logins)
    {
        var prefs = new MemoryPrefStore();
        using (var h = new GameHarness(prefs, utcAtStart: first))
        {
            h.StartRules();
            var s = SaveMgr.GetIntance();
            s.AddDayShare(false);
            for (int i = 0; i < 100; i++) s.FreshGiftTime(null);
            s.UpdateGiftTime();
        }
        using var again = new GameHarness(prefs, utcAtStart: second);
        again.StartRules();
        var stats = SaveMgr.GetIntance();

        Assert.Equal(logins, stats.allLoginNum);
        bool newDay = logins == 2;
        // a new day starts its gifts, its online time and its share afresh; the same day goes on
        Assert.Equal(newDay ? (0, 0, 0) : (100, 1, 1), (stats.todayOnlineTime, stats.todayOnlineGiftTime, stats.dayShare));
        // the day's effect follows the login days: the second day gives effect 3
        Assert.Equal(newDay ? 3 : 2, ItemMgr.GetIntance().dayEffectIndex);
        Assert.Equal(newDay ? 300 : 0, ItemMgr.GetIntance().SingleRate);
    }

    [Fact]
    public void The_first_use_builds_one_instance_and_chooses_the_days_effect_once()
    {
        foreach (bool sameDay in new[] { false, true })
        {
            var prefs = new MemoryPrefStore();
            if (sameDay)
            {
                prefs.SetInt("day", Today(Noon));
                prefs.SetInt("allLoginNum", 4);
            }
            using var h = new GameHarness(prefs, utcAtStart: Noon);
            _ = new Language();
            GameInfo.InitInst();

            var first = SaveMgr.GetIntance();

            Assert.Same(first, SaveMgr.GetIntance());
            Assert.Equal(sameDay ? 4 : 1, first.allLoginNum);
            // effect k = logins mod 12 + 1, chosen exactly once
            Assert.Equal(sameDay ? 5 : 2, ItemMgr.GetIntance().dayEffectIndex);
        }
    }

    /// <summary>The score of a merge of three 1s in classic mode, played on a store that holds
    /// <paramref name="saved"/>.</summary>
    private static int ScoreOfAMerge(params (string Key, int Value)[] saved)
    {
        var prefs = new MemoryPrefStore();
        foreach (var (key, value) in saved) prefs.SetInt(key, value);
        using var game = Boot(prefs);
        EnterClassic(game);
        game.View.FreshGrid(0, 1, 0, false);
        game.View.FreshGrid(1, 1, 0, false);
        game.Info.PutDice(2, Shapes.SingleDie, 1, 0, 0, 0);
        game.Settle();
        Assert.Equal(2, game.Info.GetGridProp(2).num);
        return game.Info.score;
    }

    [Fact]
    public void The_days_effect_and_the_bought_levels_are_in_force_in_play_after_a_start()
    {
        int plain = ScoreOfAMerge();
        // merge points (effect 7): bought at level 3 (+6 a merge), or the day's effect of the sixth login day (+10)
        Assert.Equal(plain + 6, ScoreOfAMerge(("item_6", 3)));
        Assert.Equal(plain + 10, ScoreOfAMerge(("allLoginNum", 5)));
        Assert.Equal(plain + 10, ScoreOfAMerge(("allLoginNum", 5), ("item_6", 2)));
        Assert.Equal(plain + 12, ScoreOfAMerge(("allLoginNum", 5), ("item_6", 6)));
    }

    public static TheoryData<int, int, string, bool> Labels => new()
    {
        { 0, 239, "Claim", true },
        { 0, 300, "Claim", true },
        { 3, 199, "12:40", false },
        { 2, 119, "10:00", false },
        { 2, 120, "09:59", false },
        { 3, 205, "12:34", false },
        { 0, 238, "00:01", false },
        { 0, 0, "03:59", false },
        // a wait longer than one gift's (only a damaged store gives one) still reads right
        { 23, 0, "95:59", false },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void The_gift_caption_counts_down_to_the_next_gift_on_the_game_face(int giftsTaken, int onlineBefore, string label, bool ready)
    {
        using var game = Boot(new MemoryPrefStore());
        EnterClassic(game);
        var stats = SaveMgr.GetIntance();
        stats.todayOnlineGiftTime = giftsTaken;
        stats.todayOnlineTime = onlineBefore;

        stats.FreshGiftTime(null);

        Assert.Equal(label, game.View.GiftBtn.Title);
        Assert.Equal(ready, game.View.giftLightTran.Playing);
        Assert.Equal(onlineBefore + 1, game.Prefs.GetInt("todayOnlineTime"));
    }

    [Fact]
    public void The_clock_runs_every_second_everywhere_refreshes_the_gold_marker_every_fifth_and_stops_saving_after_the_last_gift()
    {
        using var game = Boot(new MemoryPrefStore());
        var stats = SaveMgr.GetIntance();
        Assert.True(game.Host.RunUntil(() => stats.todayOnlineTime == 10, 11));

        // on the main menu no caption is written; the seconds are saved; seconds 4 and 9 refresh the marker,
        // which shows, as every advert is ready
        Assert.Equal("", game.View.GiftBtn.Title);
        Assert.Equal(10, game.Prefs.GetInt("todayOnlineTime"));
        Assert.Equal(2, game.View.redTick);
        Assert.True(game.View.GoldRed_1.Visible);

        // once the day's 24 gifts are taken the seconds still count, but are no longer saved nor shown
        stats.todayOnlineGiftTime = 24;
        EnterClassic(game);
        game.RunFor(2);
        Assert.True(stats.todayOnlineTime >= 12);
        Assert.Equal(10, game.Prefs.GetInt("todayOnlineTime"));
        Assert.Equal("", game.View.GiftBtn.Title);
    }

    [Fact]
    public void The_twenty_fourth_gift_of_the_day_hides_the_gift_button()
    {
        using var game = Boot(new MemoryPrefStore());
        EnterClassic(game);
        var stats = SaveMgr.GetIntance();
        stats.todayOnlineGiftTime = 22;

        stats.UpdateGiftTime();
        Assert.True(game.View.GiftBtn.Visible);
        Assert.True(stats.GetGiftVis());

        stats.UpdateGiftTime();
        Assert.False(game.View.GiftBtn.Visible);
        Assert.False(stats.GetGiftVis());
        Assert.Equal(24, game.Prefs.GetInt("todayOnlineGiftTime"));

        stats.UpdateGiftTime();
        Assert.Equal(24, stats.todayOnlineGiftTime);
    }

    [Fact]
    public void A_merge_count_below_the_best_changes_nothing_and_checks_nothing()
    {
        var prefs = new MemoryPrefStore();
        prefs.SetInt("allCombineGridNum", 6);
        using var h = new GameHarness(prefs, utcAtStart: Noon);
        h.StartRules();
        var stats = SaveMgr.GetIntance();

        stats.AddComGridNum(4);
        stats.AddComGridNum(6);
        Assert.Equal(6, stats.allCombineGridNum);
        Assert.DoesNotContain(Achieve.showTipList, a => a.Id == 8);
        Assert.False(prefs.HasKey("showAchi_8_1"));

        stats.AddComGridNum(7);
        Assert.Equal(7, prefs.GetInt("allCombineGridNum"));
        Assert.Contains(Achieve.showTipList, a => (a.Id, a.Lv) == (8, 1));
    }

    public static TheoryData<bool[], int[]> Shares => new()
    {
        { new[] { true, true, true }, new[] { 500, 50, 50 } },
        // the day's first share uses up the 500 even when the platform did not report it as shared
        { new[] { false, true }, new[] { 0, 50 } },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void Shares_pay_500_gold_for_the_first_of_the_day_then_50_and_always_thank(bool[] shared, int[] gold)
    {
        using var game = Boot(new MemoryPrefStore());
        var stats = SaveMgr.GetIntance();
        string thanks = Language.Inst.GetStr(MessageId.ThanksForSharing);
        for (int i = 0; i < shared.Length; i++)
        {
            int before = game.Info.gold;
            stats.AddDayShare(shared[i]);
            Assert.Equal(gold[i], game.Info.gold - before);
            Assert.Equal(thanks, LastTip());
            Assert.Equal(1, game.Prefs.GetInt("dayShare"));
        }
        Assert.Equal(gold.Sum(), stats.allGoldNum);
    }

    public static TheoryData<string, int, int> Damaged => new()
    {
        { "allGoldNum", -5, 0 },
        { "allBattleNum", int.MinValue, 0 },
        { "achi_3", 25, 20 },
        { "achi_0", -2, 0 },
        { "todayOnlineGiftTime", 30, 24 },
        { "todayOnlineGiftTime", -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_saved_value_is_read_into_range_with_one_log_line_and_the_clock_goes_on(string key, int saved, int read)
    {
        var prefs = new MemoryPrefStore();
        prefs.SetInt("day", Today(Noon));
        prefs.SetInt(key, saved);
        using var game = Boot(prefs);
        var stats = SaveMgr.GetIntance();

        int value = key switch
        {
            "allGoldNum" => stats.allGoldNum,
            "allBattleNum" => stats.allBattleNum,
            "achi_3" => Achieve.GetNowAchiLv(4),
            "achi_0" => Achieve.GetNowAchiLv(1),
            _ => stats.todayOnlineGiftTime,
        };
        Assert.Equal(read, value);
        Assert.Single(Engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains($"\"{key}\"", StringComparison.Ordinal));

        // the clock's seconds pass on the game face without a fault, whatever the count was
        EnterClassic(game);
        game.RunFor(2.1);
        stats.todayOnlineGiftTime = saved;
        stats.FreshGiftTime(null);
        Assert.Empty(game.LoggedErrors);
    }
}
