/*
 * Drives the static Achieve rules from outside: a test raises a statistic through SaveMgr or
 * GameInfo, which saves it and runs the matching check, and then reads what came of it. The
 * results show in three places: the banner queue showTipList, the keys in the store, and the
 * reports held by the scripted games service, whose answers the test gives by hand. Most tests
 * build a Fixture first, because it fills the store before the rules start and then sets the
 * sign-in state. The two tick tests boot the whole game instead, since they need the view with its
 * banner and red dot.
 */
using Tumblow.Platform.GamesService;

namespace Tumblow.Tests.Progression;

/// <summary>The achievement table, the checks and their banner queue, the claims, and the reports to the games
/// service with the answers they get.</summary>
public sealed class AchieveTests
{
    /// <summary>A store that counts its writes, to tell "stored nothing" from "stored the same value again".</summary>
    private sealed class CountingStore : MemoryPrefStore
    {
        /// <summary>
        /// Keys in the order they were written, one entry per write, so a value stored again
        /// unchanged still shows up here.
        /// </summary>
        public List<string> Written { get; } = new();

        public override void SetInt(string key, int value)
        {
            Written.Add(key);
            base.SetInt(key, value);
        }
    }

    /// <summary>The rules built on a store holding <paramref name="saved"/>, on a day already counted (so no
    /// login banner is queued), and optionally signed in to a scripted games service.</summary>
    private sealed class Fixture : IDisposable
    {
        public GameHarness Harness { get; }

        public ScriptedGamesService Service => Harness.GamesService;

        public CountingStore Prefs { get; } = new();

        /// <summary>
        /// The order matters: the store is filled before StartRules so the rules start from the
        /// saved values, the sign-in flag is set once they run, and the write list is cleared last
        /// so that it holds only what the test itself causes. A pair in saved can also replace the
        /// seeded day, as it is written after it.
        /// </summary>
        public Fixture(bool signedIn, params (string Key, int Value)[] saved)
        {
            var noon = new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);
            Prefs.SetInt("day", SaveMgr.DayNumber(noon));
            foreach (var (key, value) in saved) Prefs.SetInt(key, value);
            Harness = new GameHarness(Prefs, utcAtStart: noon);
            Harness.StartRules();
            GoogleReview.logined = signedIn;
            Prefs.Written.Clear();
        }

        /// <summary>
        /// Evaluated anew at each use. Sent keeps reports that were already answered, so a tag sent
        /// again after a failure appears twice.
        /// </summary>
        public IEnumerable<string?> SentTags => Service.Sent.Select(r => r.Tag);

        /// <summary>
        /// Takes the newest report with the tag, since a failed one goes out again under the same
        /// tag; throws if none was sent.
        /// </summary>
        public GamesReport SentFor(string tag) => Service.Sent.Last(r => r.Tag == tag);

        public void Dispose() => Harness.Dispose();
    }

    /// <summary>
    /// A property and not a field, so each use asks for the current instance and not one left from
    /// an earlier test's rules.
    /// </summary>
    private static SaveMgr Stats => SaveMgr.GetIntance();

    /// <summary>The levels whose banners wait, oldest first.</summary>
    private static IEnumerable<(int Id, int Lv)> Queued => Achieve.showTipList.Select(a => (a.Id, a.Lv));

    // ---- the table

    [Fact]
    public void The_table_holds_twenty_levels_a_achievement_with_rising_targets_and_rewards_that_never_fall()
    {
        using var f = new Fixture(false);
        var list = Achieve.AchieveList;
        Assert.Equal(240, list.Count);
        for (int id = 1; id <= 12; id++)
        {
            // The table is ordered by achievement and then by level: achievement 3 fills indexes
            // 40 to 59.
            var levels = list.Skip((id - 1) * 20).Take(20).ToList();
            // Name and Desc are consecutive numbers that move on by two per achievement: 34 and 35
            // for the first, 36 and 37 for the second, 56 and 57 for the twelfth.
            Assert.All(levels, a => Assert.Equal((id, 34 + 2 * (id - 1), 35 + 2 * (id - 1)), (a.Id, a.Name, a.Desc)));
            Assert.Equal(Enumerable.Range(1, 20), levels.Select(a => a.Lv));
            for (int l = 1; l < 20; l++)
            {
                // Targets must rise strictly, while a reward may equal the one before it.
                Assert.True(levels[l].Target > levels[l - 1].Target, $"achievement {id} level {l + 1}: target {levels[l].Target} after {levels[l - 1].Target}");
                Assert.True(levels[l].GoldReward >= levels[l - 1].GoldReward, $"achievement {id} level {l + 1}: reward falls");
            }
            // each record sets only its own achievement's target field
            foreach (var a in levels)
            {
                // The position in this array stands for the achievement, index 0 for id 1 up to
                // index 11 for id 12, so the order must not change.
                int[] fields =
                {
                    a.TotalPlayNum, a.TotalGold, a.TotalRandomNum, a.TotalOnlineRewardNum, a.TotalLoginDay, a.ToMaxLv,
                    a.CombineSevenUpNum, a.CombineGridNum, a.LianCombineThreeUpNum, a.ToMaxPoint, a.MutiBoomNum, a.VideoWatchNum,
                };
                Assert.Equal(new[] { id - 1 }, fields.Select((v, i) => (v, i)).Where(x => x.v != 0).Select(x => x.i));
                // The lookup must hand back the table's own record, not an equal copy.
                Assert.Same(a, Achieve.GetAchieveCfg(id, a.Lv));
            }
        }
    }

    /// <summary>
    /// Spot values pin exact numbers, which the ordering test above would let drift as long as they
    /// still rise.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 100)]
    [InlineData(2, 19, 250000, 3000)]
    [InlineData(4, 17, 150, 3200)]
    [InlineData(6, 15, 33, 3200)]
    [InlineData(8, 20, 22, 20000)]
    [InlineData(10, 17, 100000, 8000)]
    [InlineData(12, 20, 200, 8000)]
    public void Levels_hold_their_targets_and_rewards(int id, int lv, int target, int reward)
    {
        using var f = new Fixture(false);
        var a = Achieve.GetAchieveCfg(id, lv)!;
        Assert.Equal((target, reward), (a.Target, a.GoldReward));
    }

    [Fact]
    public void A_level_outside_the_table_is_not_found_and_checks_answer_false()
    {
        // A thousand games finish the first level of achievement 1, so an unknown id wrongly taken
        // for 1 would answer true or queue a banner.
        using var f = new Fixture(false, ("allBattleNum", 1000));
        Assert.Null(Achieve.GetAchieveCfg(13, 1));
        Assert.Null(Achieve.GetAchieveCfg(1, 21));
        Assert.Null(Achieve.GetAchieveCfg(0, 1));
        Assert.False(Achieve.CheckNowAchiFinished(null));
        Assert.False(Achieve.CheckAchiFinishedByID(13, true));
        Assert.False(Achieve.CheckAchiFinishedByID(0, true));
        Assert.Equal(0f, Achieve.GetAchiProgress(null));
        Assert.Equal(0, Achieve.UpdateAchiLv(13));
        Assert.Empty(Queued);
    }

    [Fact]
    public void Progress_is_the_statistic_over_the_target_and_can_pass_100()
    {
        using var f = new Fixture(false, ("allGoldNum", 1500));
        var gold1 = Achieve.GetAchieveCfg(2, 1)!;
        // 1500 gold over a target of 1000 gives 150, with no cap at 100. Parameter 2 below is the
        // statistic and parameter 1 the target.
        Assert.Equal(150f, Achieve.GetAchiProgress(gold1));
        Assert.Equal("1500", Achieve.GetAchiParamStr(gold1, 2));
        Assert.Equal("1000", Achieve.GetAchiParamStr(gold1, 1));
    }

    // ---- checks and claims

    [Fact]
    public void An_achievement_with_all_twenty_levels_claimed_checks_false_and_a_claim_stores_nothing()
    {
        // Claimed levels are stored under the id less one, so achi_0 belongs to achievement 1. The
        // fixture is signed in so that an empty Sent proves no report was made, not merely that
        // none could be.
        using var f = new Fixture(true, ("achi_0", 20), ("allBattleNum", 500));
        Assert.False(Achieve.CheckAchiFinishedByID(1, true));
        Assert.Equal(20, Achieve.UpdateAchiLv(1));
        Assert.Empty(f.Prefs.Written);
        Assert.Empty(Queued);
        Assert.Empty(f.Service.Sent);
    }

    [Fact]
    public void The_best_single_merge_counts_for_achievement_8_not_a_sum()
    {
        using var f = new Fixture(false, ("allCombineGridNum", 5));
        // A best merge of 5 reaches levels 1 to 3 but not 4. No level is claimed here:
        // CheckNowAchiFinished judges the record it is given, whatever the player's current level.
        Assert.Equal(new[] { true, true, true, false },
            Enumerable.Range(1, 4).Select(lv => Achieve.CheckNowAchiFinished(Achieve.GetAchieveCfg(8, lv))));
    }

    [Fact]
    public void A_jump_past_two_levels_queues_only_the_next_one_to_claim_and_the_following_after_its_claim()
    {
        using var f = new Fixture(false);
        Stats.AddDayGold(3500);
        Assert.Equal(new[] { (2, 1) }, Queued);
        // This key marks the banner of achievement 2, level 1 as queued, and is what keeps the
        // next check from queuing it again.
        Assert.Equal(1, f.Prefs.GetInt("showAchi_2_1"));
        Assert.False(f.Prefs.HasKey("showAchi_2_2"));

        // a banner is queued once in the game's life
        Stats.AddDayGold(10);
        Assert.Single(Queued);

        // The claim returns the new level and stores it in achi_1. Level 2 becomes the one to
        // check, so the next gold gained queues it although its target was passed earlier; the old
        // banner stays in the queue.
        Assert.Equal(1, Achieve.UpdateAchiLv(2));
        Assert.Equal(1, f.Prefs.GetInt("achi_1"));
        Stats.AddDayGold(10);
        Assert.Equal(new[] { (2, 1), (2, 2) }, Queued);
    }

    /// <summary>
    /// The names are looked up by reflection, so renaming a SaveMgr method breaks these rows at run
    /// time and not in the compiler.
    /// </summary>
    public static TheoryData<string, int> Statistics => new()
    {
        // each statistic counts towards its own achievement
        { "AddDayBattle", 1 }, { "AddTransferNum", 3 }, { "AddGiftGetNum", 4 }, { "AddComSevenNum", 7 },
        { "AddComThreeNum", 9 }, { "AddMutilBoomNum", 11 }, { "AddDayWatchAd", 12 },
    };

    [Theory]
    [MemberData(nameof(Statistics))]
    public void Each_statistic_is_saved_and_then_checks_its_own_achievement(string operation, int id)
    {
        using var f = new Fixture(false);
        var add = typeof(SaveMgr).GetMethod(operation)!;
        var cfg = Achieve.GetAchieveCfg(id, 1)!;
        // Calls the method exactly as often as the target asks, so the last call is the one that
        // finishes the level. The single queued entry also shows that no other achievement was
        // touched.
        for (int i = 0; i < cfg.Target; i++) add.Invoke(Stats, null);
        Assert.Equal(cfg.Target, Achieve.Statistic(id));
        Assert.Equal(new[] { (id, 1) }, Queued);
    }

    [Fact]
    public void Levels_and_records_from_the_rules_reach_their_achievements()
    {
        using var f = new Fixture(false);
        var info = GameInfo.inst;
        info.GetExp(25000);
        // With false the 1200 points are added without checking achievement 10; the later call
        // adds nothing but passes true, which checks the score already gathered.
        info.GetScore(1200, false);
        Assert.Equal(new[] { (6, 1) }, Queued);
        info.GetScore(0, true);
        Assert.Equal(new[] { (6, 1), (10, 1) }, Queued);
    }

    // ---- the tick

    [Fact]
    public void The_tick_shows_one_banner_at_a_time_and_lights_the_dot_while_a_reward_waits()
    {
        using var game = new GameBootHarness(new MemoryPrefStore());
        var view = game.View;
        var stats = SaveMgr.GetIntance();
        // the first day's login banner waits; two more levels are reached
        stats.AddDayBattle();
        stats.AddDayGold(1000);
        Assert.Equal(new[] { 5, 1, 2 }, Achieve.showTipList.Select(a => a.Id));
        var desc = view.achieveFinishTip.GetText("descTxt");

        var shown = new List<string>();
        for (int tick = 0; tick < 3; tick++)
        {
            int before = Achieve.showTipList.Count;
            // The tick comes every three seconds, so 3.1 is enough for one. RunUntil stops as soon
            // as a banner leaves the queue, and the 2.8 seconds run afterwards end just short of
            // the next tick.
            Assert.True(game.Host.RunUntil(() => Achieve.showTipList.Count < before, 3.1));
            Assert.Equal(before - 1, Achieve.showTipList.Count);
            // The dot follows unclaimed rewards, not waiting banners: it is still lit in the third
            // pass, when the queue is already empty.
            Assert.True(view.AchiRed.Visible);
            Assert.True(view.achiFinishTrans.Playing);
            shown.Add(desc.Text);
            // nothing more comes until the next tick, three seconds on
            game.RunFor(2.8);
            Assert.Equal(before - 1, Achieve.showTipList.Count);
        }
        Assert.Equal(new[] { "Accumulated login 1 days", "Complete 1 games in any mode", "Accumulated 1000 gold coins" }, shown);
        // The banner still holds the last one shown, achievement 2, whose Name number in the table
        // is the 36 of the icon.
        Assert.Equal("Lv.1", view.achieveFinishTip.GetText("needTxt").Text);
        Assert.Equal(GameView.Url("achi36"), view.achieveFinishTip.GetLoader("icon").Url);
        Assert.Equal(3, game.Sounds.Played().Count(p => p == "AchieveGet 0.5"));

        // once every waiting reward is claimed the next tick puts the dot out
        Achieve.UpdateAchiLv(5);
        Achieve.UpdateAchiLv(1);
        Achieve.UpdateAchiLv(2);
        game.RunFor(3.1);
        Assert.False(view.AchiRed.Visible);
    }

    [Fact]
    public void The_tick_allocates_nothing_whether_a_reward_waits_or_not()
    {
        using var game = new GameBootHarness(new MemoryPrefStore());
        // False must come first: nothing claims the advert reward gained in the second pass, so in
        // the other order the dot would still be lit when it should be out.
        foreach (bool waiting in new[] { false, true })
        {
            // The first start has counted a login day, so claiming achievement 5 is what leaves no
            // reward waiting.
            if (waiting) Stats.AddDayWatchAd();
            else Achieve.UpdateAchiLv(5);
            Achieve.showTipList.Clear();
            // One call before measuring keeps first-run allocations out of the count, and the
            // cleared queue keeps out the work of showing a banner.
            Achieve.CheckAchieveRed(null);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Achieve.CheckAchieveRed(null);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(waiting, game.View.AchiRed.Visible);
        }
    }

    // ---- the games service

    [Fact]
    public void A_finished_level_is_reported_at_every_check_until_the_service_confirms_it()
    {
        using var f = new Fixture(true);
        Stats.AddDayBattle();
        Assert.Equal(new[] { "achiPlay_1_1" }, f.SentTags);
        Assert.Equal(("tumblow.dice-master.1", 100.0), (f.Service.Sent[0].Target, f.Service.Sent[0].Value));

        // A refusal stores no confirmation and takes the key out of tmpAchiKey, so the next check
        // sends the report again. Only the stored 1 after a success ends the repeats.
        f.Service.AnswerOldest(false);
        Assert.Equal(0, f.Prefs.GetInt("achiPlay_1_1"));
        Assert.Empty(Achieve.tmpAchiKey);

        Stats.AddDayBattle();
        Assert.Equal(2, f.Service.Sent.Count);
        f.Service.AnswerOldest(true);
        Assert.Equal(1, f.Prefs.GetInt("achiPlay_1_1"));

        Stats.AddDayBattle();
        Assert.Equal(2, f.Service.Sent.Count);
    }

    [Fact]
    public void Signed_out_nothing_is_reported_nor_stored_and_the_first_check_after_sign_in_reports()
    {
        using var f = new Fixture(false);
        Stats.AddDayBattle();
        Assert.Empty(f.Service.Sent);
        Assert.False(f.Prefs.HasKey("achiPlay_1_1"));

        GoogleReview.logined = true;
        // The level was finished, and its banner queued, by the first game; the report still goes
        // out now, as it depends on the missing confirmation and not on the banner.
        Stats.AddDayBattle();
        Assert.Equal(new[] { "achiPlay_1_1" }, f.SentTags);
    }

    [Fact]
    public void A_level_without_a_games_service_achievement_never_queues_a_report()
    {
        using var f = new Fixture(true);
        for (int i = 0; i < 200; i++) Stats.AddDayWatchAd();
        // 200 adverts meet the target of level 20, and nineteen claims make that level the current
        // one, so the check that follows looks at the last level as well as the first.
        for (int lv = 1; lv <= 19; lv++) Achieve.UpdateAchiLv(12);
        Stats.AddDayWatchAd();
        Assert.Empty(f.Service.Sent);
        Assert.Empty(Achieve.tmpAchiKey);
        Assert.Contains((12, 1), Queued);
    }

    [Fact]
    public void Each_answer_confirms_its_own_report_whatever_order_answers_come_in_or_whether_they_come()
    {
        // Starting at 99 lets a single update of 1 send MarkDice_1.
        using var f = new Fixture(true, ("AllPopEffectDiceNum", 99));
        Stats.AddDayBattle();
        Stats.AddDayGold(1000);
        for (int i = 0; i < 5; i++) Stats.AddTransferNum();
        GameInfo.inst.UpdateEffectDiceNum(1);
        Assert.Equal(new[] { "achiPlay_1_1", "achiPlay_2_1", "achiPlay_3_1", "MarkDice_1" }, f.SentTags);

        // newest first; one answer never comes; one report fails
        f.Service.Answer(f.SentFor("MarkDice_1"), true);
        // The dropped report gets no answer at all, so its key stays in tmpAchiKey.
        f.Service.Drop(f.SentFor("achiPlay_2_1"));
        f.Service.Answer(f.SentFor("achiPlay_3_1"), false);
        f.Service.Answer(f.SentFor("achiPlay_1_1"), true);

        Assert.Equal(1, f.Prefs.GetInt("MarkDice_1"));
        Assert.Equal(1, f.Prefs.GetInt("achiPlay_1_1"));
        Assert.Equal(0, f.Prefs.GetInt("achiPlay_3_1"));
        Assert.Equal(0, f.Prefs.GetInt("achiPlay_2_1"));
        // the unanswered report is still in flight; the failed one is asked again at its next check
        Assert.Equal(new[] { "achiPlay_2_1" }, Achieve.tmpAchiKey);
        Stats.AddTransferNum();
        Assert.Equal("achiPlay_3_1", f.SentTags.Last());

        // answers to reports sent twice, all reversed: each key set once its own report succeeded
        Stats.AddDayGold(1);
        // The gold check has sent achiPlay_2_1 a second time. Its answer stores the key but
        // removes only its own entry from tmpAchiKey, which leaves the entry of the dropped first
        // report.
        f.Service.AnswerAllReversed(true);
        Assert.Equal(1, f.Prefs.GetInt("achiPlay_2_1"));
        Assert.Equal(1, f.Prefs.GetInt("achiPlay_3_1"));
        // what stays in flight is the report that was never answered
        Assert.Equal(new[] { "achiPlay_2_1" }, Achieve.tmpAchiKey);
    }

    public static TheoryData<int, int, string[]> Records => new()
    {
        // only the highest tier the record reaches is reported
        { 3, 150000, new[] { "LvModeScore_3" } },
        { 3, 20000, new[] { "LvModeScore_2" } },
        { 3, 5000, new[] { "LvModeScore_1" } },
        { 3, 4999, Array.Empty<string>() },
        // the tiers are level mode's own
        { 1, 150000, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_level_mode_record_reports_the_highest_tier_it_reaches(int mode, int score, string[] tiers)
    {
        using var f = new Fixture(true);
        // The mode must be set before the score is added, because the check made by GetScore
        // depends on it.
        GameInfo.inst.GameMode = mode;
        GameInfo.inst.GetScore(score, true);
        // The same score can also finish levels of achievement 10, so other tags are filtered out.
        Assert.Equal(tiers, f.SentTags.Where(t => t?.StartsWith("LvModeScore", StringComparison.Ordinal) == true));
    }

    [Fact]
    public void A_confirmed_tier_is_not_reported_again_and_a_lower_tier_waits_for_a_value_that_reaches_no_higher()
    {
        using var f = new Fixture(true, ("LvModeScore_3", 1));
        // 150000 reaches tier 3, which is confirmed, and the rule does not fall back to tier 2;
        // 30000 reaches no higher than tier 2, so that one is sent.
        Achieve.DealLvModeScore(150000);
        Assert.Empty(f.Service.Sent);
        Achieve.DealLvModeScore(30000);
        Assert.Equal(new[] { "LvModeScore_2" }, f.SentTags);
    }

    [Fact]
    public void The_highest_stage_is_kept_and_its_tier_reported()
    {
        using var f = new Fixture(true);
        // Stage 1 is neither stored nor reported, so the key does not exist until a higher stage
        // comes.
        Achieve.DealGuanLvMax(1);
        Assert.False(f.Prefs.HasKey("GuanLvMax"));
        Assert.Empty(f.Service.Sent);

        Achieve.DealGuanLvMax(20);
        Assert.Equal(20, f.Prefs.GetInt("GuanLvMax"));
        Assert.Equal(new[] { "ClearLv_1" }, f.SentTags);

        // A stage below the kept 20 leaves both the stored value and the reports as they were.
        Achieve.DealGuanLvMax(19);
        Assert.Equal(20, f.Prefs.GetInt("GuanLvMax"));
        Assert.Single(f.Service.Sent);

        // signed out the stage is still kept
        GoogleReview.logined = false;
        Achieve.DealGuanLvMax(150);
        Assert.Equal(150, f.Prefs.GetInt("GuanLvMax"));
        Assert.Single(f.Service.Sent);
    }
}
