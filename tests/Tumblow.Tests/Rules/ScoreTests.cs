/*
 * Pins down how the rules keep points, records, gold, experience, advert pay and the magic die. A
 * test builds a RulesFixture, writes the starting state straight into its Info fields, makes one
 * rule call or a few, and compares the fields, the preference store and sometimes the screen.
 * Tests that read header texts, sounds or the magic die ask for the screen, and run the clock
 * first where a counter or bar takes time to arrive. Scores, records and the magic die are stored
 * under keys ending in the mode number, while gold, level and experience have one key without it.
 */
using Tumblow.Platform.GamesService;

namespace Tumblow.Tests.Rules;

public class ScoreTests
{
    /// <summary>
    /// The offer depends on a multiple of 2000 being reached, not on the size of the gain: 1990 +
    /// 20 passes 2000, and 1999 + 1 lands exactly on it, which counts. 2010 + 1980 = 3990 stays
    /// between 2000 and 4000 and earns none. Dropping from 2000 to 1999 also changes the block of
    /// 2000, but a loss queues nothing.
    /// </summary>
    [Theory]
    [InlineData(1990, 20, 1)]
    [InlineData(2010, 1980, 0)]
    [InlineData(3990, 2020, 1)]
    [InlineData(1999, 1, 1)]
    [InlineData(2000, -1, 0)]
    public void CrossingAMultipleOfTwoThousandQueuesOneOffer(int start, int add, int offers)
    {
        using var f = new RulesFixture(screen: true);
        f.Info.score = start;
        f.Info.GetScore(add, false);
        // The test sets no mode, so the key ending in 1 shows that the fixture starts in mode 1.
        Assert.Equal(start + add, f.Prefs.GetInt("Score_1"));
        Assert.Equal(Enumerable.Repeat((3, "Another 2000 points", -1, 0), offers), RulesFixture.PendingOffers());
        // the header rolls to the new score
        f.Run(2.5);
        Assert.Equal(Number(start + add), f.View.ScoreTxt.Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ARecordIsBankedOnlyByTheEndOfGameCall(int mode)
    {
        using var f = new RulesFixture(screen: true);
        GoogleReview.logined = true;
        f.Mode(mode);
        f.Info.recordScore = 100;
        f.Info.GetScore(500, false);
        Assert.Equal(100, f.Info.recordScore);
        Assert.False(f.Prefs.HasKey("RecordScore_" + mode));

        // Zero points with the end flag set: the 500 already scored is what beats the record of
        // 100, so the flag alone triggers the banking.
        f.Info.GetScore(0, true);
        Assert.Equal(500, f.Info.recordScore);
        Assert.Equal(500, f.Prefs.GetInt("RecordScore_" + mode));
        // signed in, the record goes to the leaderboard of its mode
        Assert.Equal(new[] { (GameConfig.Current.Leaderboards[mode - 1].Id, 500.0) }, ScoreReports(f));
        // a new record: fireworks
        Assert.True(f.View.FireWorkWrapper!.On);
        Assert.Contains("Congratulations, a new record was born!, 1", f.Tips);
        // the best record is what the record achievement reads
        Assert.Equal(500, Achieve.Statistic(10));

        // The score now equals the record, 500 against 500. A tie is not a new record, so the list
        // of reports must still hold one.
        f.Info.GetScore(0, true);
        Assert.Single(ScoreReports(f));
    }

    /// <summary>
    /// Keeps only score reports, so that reports of another kind cannot upset the counts; the
    /// target is the leaderboard id.
    /// </summary>
    private static IEnumerable<(string Board, double Score)> ScoreReports(RulesFixture f) =>
        f.Harness.GamesService.Sent.Where(r => r.Kind == GamesReportKind.Score).Select(r => (r.Target, r.Value));

    [Fact]
    public void TheHighRecordIsReadFromTheStore()
    {
        using var f = new RulesFixture();
        f.Prefs.SetInt("RecordScore_1", 300);
        f.Prefs.SetInt("RecordScore_4", 900);
        f.Prefs.SetInt("RecordScore_2", 100);
        Assert.Equal(900, f.Info.GetHighRecord());
    }

    /// <summary>
    /// The last column is a factor, not an amount: 1 expects the whole gain to be counted as earned
    /// (1 * 200), 0 expects nothing. 300 - 500 would be -200 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(300, -500, 0, 0)]
    [InlineData(300, 200, 500, 1)]
    [InlineData(300, -100, 200, 0)]
    public void GoldNeverGoesBelowZero(int start, int add, int end, int dayGold)
    {
        using var f = new RulesFixture(screen: true);
        f.Info.gold = start;
        f.View.GoldTxt.Text = "stale";
        f.Info.GetGold(add, null, false);
        Assert.Equal(end, f.Info.gold);
        Assert.Equal(end, f.Prefs.GetInt("TotalGold"));
        // only a gain counts as gold earned
        Assert.Equal(dayGold * add, SaveMgr.GetIntance().allGoldNum);
        // the counter shows the new gold, a gain rising off it as "+N" first
        if (add > 0) Assert.Equal("+" + Number(add), f.View.AddGoldTxt.Text);
        f.Run(2);
        Assert.Equal(Number(end), f.View.GoldTxt.Text);
    }

    [Fact]
    public void NoGoldChangeDoesNothing()
    {
        using var f = new RulesFixture(screen: true);
        f.View.GoldTxt.Text = "unchanged";
        f.Info.GetGold(0, null, false);
        // A missing key, rather than a stored 0, shows that the call wrote nothing.
        Assert.False(f.Prefs.HasKey("TotalGold"));
        Assert.Equal("unchanged", f.View.GoldTxt.Text);
    }

    /// <summary>
    /// Leaving a level costs the Exp of the next level's row. Rows 2 to 9 cost 500 times the level,
    /// together 500 * 44 = 22000, so 25000 leaves 3000, short of the 5000 for level 10.
    /// </summary>
    [Fact]
    public void TwentyFiveThousandExperienceFromLevelOneEndsAtLevelNine()
    {
        using var f = new RulesFixture(screen: true);
        Assert.Equal(1, f.Info.lv);
        Assert.True(f.Info.GetExp(25000));
        Assert.Equal((9, 3000), (f.Info.lv, f.Info.nowExp));
        Assert.Equal(9, f.Prefs.GetInt("Level"));
        Assert.Equal(3000, f.Prefs.GetInt("NowExp"));
        // the header shows the level, and its bar fills to the share of the next level's experience
        Assert.Equal(("9", "Lv.9"), (f.View.LvTxt.Text, f.View.LevelTxt.Text));
        double bar = 3000 * 100.0 / Level.GetNextLevelCfg(9).Exp;
        Assert.Equal(bar, f.View.expBar.Value, 3);
        // Value is the target and is set at once, here 3000 of 5000, or 60; DisplayValue is what
        // is drawn and must still be on its way.
        Assert.NotEqual(bar, f.View.expBar.DisplayValue, 3);
        Assert.Contains("GetExp 0.7", f.Sounds.Played());
        // level 9 has reached the level achievement's first goal (level 2): its banner is queued
        Assert.Contains((6, 1), Achieve.showTipList.Select(a => (a.Id, a.Lv)));
        // The two runs bracket the level-up message: absent after 2.9 seconds, with the bar
        // already full to its target, and present by 3.1.
        f.Run(2.9);
        Assert.Equal(bar, f.View.expBar.DisplayValue, 3);
        Assert.Empty(f.Tips);
        f.Run(0.2);
        Assert.Equal(new[] { "Congratulations, level up!, 1" }, f.Tips);
        Assert.Contains("LevelUp 0.7", f.Sounds.Played());
    }

    /// <summary>
    /// The result tells whether a level was gained. Level 99 pays 350000 of its 400000 and keeps
    /// 50000; at level 100 experience only piles up, 10 + 5000 = 5010, and the call returns false.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 999, false, 1, 999)]
    [InlineData(1, 0, 1000, true, 2, 0)]
    [InlineData(99, 0, 400000, true, 100, 50000)]
    [InlineData(100, 10, 5000, false, 100, 5010)]
    public void ExperienceBuysLevelsUpToOneHundred(int lv, int stored, int gain, bool up, int endLv, int endExp)
    {
        using var f = new RulesFixture();
        f.Info.lv = lv;
        f.Info.nowExp = stored;
        Assert.Equal(up, f.Info.GetExp(gain));
        Assert.Equal((endLv, endExp), (f.Info.lv, f.Info.nowExp));
    }

    [Fact]
    public void NoExperienceChangesNothing()
    {
        using var f = new RulesFixture(screen: true);
        f.View.LevelTxt.Text = "unchanged";
        Assert.False(f.Info.GetExp(0));
        Assert.False(f.Prefs.HasKey("NowExp"));
        Assert.Equal("unchanged", f.View.LevelTxt.Text);
    }

    [Theory]
    [InlineData(1, 500)]
    [InlineData(2, 1000)]
    [InlineData(10, 5000)]
    [InlineData(11, 6000)]
    [InlineData(15, 10000)]
    [InlineData(16, 10000)]
    [InlineData(21, 11000)]
    [InlineData(35, 25000)]
    [InlineData(45, 25000)]
    [InlineData(46, 26000)]
    [InlineData(51, 32000)]
    [InlineData(60, 50000)]
    [InlineData(61, 53000)]
    [InlineData(71, 84000)]
    [InlineData(75, 100000)]
    [InlineData(76, 105000)]
    [InlineData(79, 120000)]
    [InlineData(80, 130000)]
    [InlineData(99, 320000)]
    [InlineData(100, 350000)]
    public void TheLevelTableFollowsItsSteps(int lv, int exp)
    {
        using var f = new RulesFixture();
        Assert.Equal((lv, exp), (Level.GetLevelCfg(lv).Lv, Level.GetLevelCfg(lv).Exp));
        // Level 1 has no row before it, hence the guard.
        if (lv > 1) Assert.Same(Level.GetLevelCfg(lv), Level.GetNextLevelCfg(lv - 1));
    }

    /// <summary>
    /// At the top the lookup returns row 100 itself, so a caller there still gets a row.
    /// </summary>
    [Fact]
    public void TheTopLevelHasNoRowBeyondIt()
    {
        using var f = new RulesFixture();
        Assert.Equal(100, Level.GetNextLevelCfg(100).Lv);
    }

    /// <summary>
    /// The rows are the ends of bands of twenty levels. A level adds 5 up to level 20, then 6, 7, 8
    /// and finally 10: 300 + 19 * 5 = 395, and one more level at 6 gives 401.
    /// </summary>
    [Theory]
    [InlineData(1, 300)]
    [InlineData(20, 395)]
    [InlineData(21, 401)]
    [InlineData(40, 515)]
    [InlineData(41, 522)]
    [InlineData(60, 655)]
    [InlineData(61, 663)]
    [InlineData(80, 815)]
    [InlineData(81, 825)]
    [InlineData(100, 1015)]
    public void AdvertGoldGrowsWithTheLevel(int lv, int gold)
    {
        using var f = new RulesFixture();
        f.Info.lv = lv;
        Assert.Equal(gold, f.Info.CulAdGold());
    }

    [Theory]
    [InlineData(2, 300, 1)]
    [InlineData(-2, 0, 0)]
    public void AdvertGoldIsPaidOnlyForAWatchedAdvert(int type, int gold, int ticks)
    {
        using var f = new RulesFixture();
        f.Info.GiveAdGold(type);
        Assert.Equal(gold, f.Info.gold);
        Assert.Equal(ticks, f.Info.adTick);
        // The time is stamped for both types, even when no gold is paid.
        Assert.Equal(AdsMananger.inst.GetTimeStamp(), f.View.lastGetFreeGold);
        Assert.True(f.View.lastGetFreeGold > 0);
    }

    /// <summary>
    /// The first argument multiplies the game's gold, 2 * 290 = 580. Type 4 also starts the next
    /// game; type 0 only pays.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 290, true)]
    [InlineData(2, 4, 580, true)]
    [InlineData(1, 0, 290, false)]
    public void TheResultPanelsClaimPaysTheGamesGold(int time, int type, int gold, bool restart)
    {
        using var f = new RulesFixture(screen: true);
        f.Info.scoreGold = 290;
        f.Info.GiveScoreGold(time, type);
        Assert.Equal(gold, f.Info.gold);
        // the next game opens with its "ready" call and the board's entrance
        Assert.Equal(restart ? 1 : 0, f.Sounds.Count("ready"));
        Assert.Equal(restart, f.View.gridPanel.GetTransition("t0").Playing);
        Assert.Equal(restart ? 1 : 0, ShownTips.Count("Remember to turn on the scroll upgrade feature, 1"));
    }

    /// <summary>
    /// The cases fit 5 plus one for every full 40 pieces, capped at 15: 39 gives 5, 40 gives 6, 439
    /// gives 5 + 10 = 15, and 440 would give 16 but stays at 15.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(39, 5)]
    [InlineData(40, 6)]
    [InlineData(439, 15)]
    [InlineData(440, 15)]
    [InlineData(2000, 15)]
    public void AClassicMagicDieGrowsWithThePiecesDrawn(int drawn, int magic)
    {
        using var f = new RulesFixture(screen: true);
        f.Mode(1);
        f.Info.randomNum = drawn;
        f.Info.FreshMagicGrid();
        Assert.Equal(magic, f.Info.magicNum);
        Assert.Equal(magic, f.Prefs.GetInt("MagicNum_1"));
        // the new magic die shows, uncharged and grey
        RulesFixture.AssertMagicDie(magic, 0);
    }

    /// <summary>
    /// Both bounds are included; mode 2 has equal bounds, so its die is 7 whatever the seed.
    /// </summary>
    [Theory]
    [InlineData(2, 7, 7)]
    [InlineData(3, 1, 4)]
    [InlineData(4, 1, 10)]
    public void OtherModesDrawTheirMagicDie(int mode, int low, int high)
    {
        for (int seed = 1; seed <= 30; seed++)
        {
            using var f = new RulesFixture(seed);
            f.Mode(mode);
            f.Info.FreshMagicGrid();
            Assert.InRange(f.Info.magicNum, low, high);
        }
    }

    /// <summary>
    /// Mode 2 suits this test because its new die is known to be 7, so a redraw from 3 cannot go
    /// unnoticed.
    /// </summary>
    [Fact]
    public void AMagicDieIsKeptUntilItsChargeIsFull()
    {
        using var f = new RulesFixture();
        f.Mode(2);
        f.Info.magicNum = 3;
        f.Info.magicProcess = 99.5f;
        f.Info.FreshMagicGrid();
        Assert.Equal(3, f.Info.magicNum);
        f.Info.magicProcess = 100f;
        f.Info.FreshMagicGrid();
        Assert.Equal((7, 0f), (f.Info.magicNum, f.Info.magicProcess));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0f, f.Prefs.GetFloat("MagicProcess_2", -1f));
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

}
