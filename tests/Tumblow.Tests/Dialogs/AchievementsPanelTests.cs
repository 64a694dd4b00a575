/*
 * Boot seeds an in-memory store and starts a whole game on it, OpenFromMenu opens the panel by a
 * real click, and Row, Claim and Shown read the live list that the dialog manager holds. Clicks
 * inside the list go through ClickInRow, because a row further down has to be scrolled into view
 * first. Row ids count from 1 while the saved levels count from 0, so row 5 is stored under
 * "achi_4". The missing-part test boots no game: it sets up the dialog host alone on a damaged
 * copy of the package and must then unload that copy.
 */
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Dialogs;

/// <summary>The achievements panel played through the pointer: opening it from the menu, its rows, claims,
/// the goal of an icon, and the gold counter's flying coins.</summary>
public sealed class AchievementsPanelTests
{
    /// <summary>
    /// One instant feeds both the saved day number and the boot clock. They have to agree, or the
    /// start would fall on a day not yet counted and the login numbers seeded by a test could
    /// shift.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The game booted on a store that holds <paramref name="saved"/>, on a day already counted.</summary>
    private static GameBootHarness Boot(params (string Key, int Value)[] saved)
    {
        var prefs = new MemoryPrefStore();
        prefs.SetInt("day", SaveMgr.DayNumber(Noon));
        prefs.SetInt("allLoginNum", 1);
        // Written after the defaults, so a test can replace them: passing ("allLoginNum", 25)
        // overrides the 1 set above.
        foreach (var (key, value) in saved) prefs.SetInt(key, value);
        return new GameBootHarness(prefs, utcAtStart: Noon);
    }

    private static void OpenFromMenu(GameBootHarness game)
    {
        // Works only from the main menu. A test that has played a game must leave it before
        // calling this.
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/achievementBtn"));
        Assert.Equal(AlertMgr.PageAchi, AlertMgr.inst.ShownPage);
        game.RunFor(0.4);
    }

    /// <summary>
    /// Ids start at 1 and list children at 0, so id 1 is child 0. The list exists only once the
    /// panel's set-up has run.
    /// </summary>
    private static UIComponent Row(int id) => (UIComponent)AlertMgr.inst.achiList!.GetChildAt(id - 1);

    private static UIButton Claim(int id) => Row(id).GetButton("rewardBtn");

    /// <summary>
    /// Gathers what a row displays into one tuple, so that a single assertion compares it all. The
    /// bar is rounded to two decimals, which lets one game of three compare equal to 33.33.
    /// </summary>
    private static (string Lv, bool Visible, bool Enabled, string Title, double Bar) Shown(int id)
    {
        var row = Row(id);
        var button = row.GetButton("rewardBtn");
        return (row.GetText("lvTxt").Text, button.Visible, button.Enabled, button.Title, Math.Round(row.GetProgressBar("numBar").Value, 2));
    }

    /// <summary>
    /// The newest tip is the last child of the list, so at least one tip must be showing.
    /// </summary>
    private static UIText LastTip() =>
        ((UIComponent)AlertMgr.inst.tipList!.GetChildAt(AlertMgr.inst.tipList.NumChildren - 1)).GetText("title");

    /// <summary>Clicks a row's part, scrolling the list so that it shows.</summary>
    private static void ClickInRow(GameBootHarness game, UIObject part)
    {
        var list = AlertMgr.inst.achiList!;
        // The parent's Y is the row's offset in the list, which holds only for a direct child of
        // the row. A part nested deeper would scroll to the wrong place.
        list.ScrollY = part.Parent!.Y;
        game.Click(part);
    }

    [Fact]
    public void After_one_game_the_first_row_is_claimed_for_100_gold_and_then_shows_the_next_level()
    {
        using var game = Boot();
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        game.RunFor(0.6);
        // Ends the round directly instead of playing it out. That is the one finished game the
        // first level asks for.
        game.Info.RealGameEnd();
        game.RunFor(0.4);
        game.Click(AlertMgr.inst.resultCom!.GetButton("oneBtn"));
        game.RunFor(0.3);
        game.Settle();
        // Claiming the result starts the next game, so the test has to leave that one to get back
        // to the menu.
        game.PauseAndLeave();
        game.RunFor(0.3);
        Assert.False(game.View.InGameState());

        OpenFromMenu(game);
        Assert.Equal("Achievement", AlertMgr.inst.achiCom!.GetText("title").Text);
        Assert.Equal(12, AlertMgr.inst.achiList!.NumItems);
        Assert.Equal(("0", true, true, "100", 100.0), Shown(1));
        Assert.Equal(GameView.Url("achi34"), Row(1).GetLoader("icon").Url);
        Assert.Equal("Dice Master", Row(1).GetText("nameTxt").Text);
        Assert.Contains("Alert 0.7", game.Sounds.Played());

        int gold = game.Info.gold;
        ClickInRow(game, Claim(1));
        Assert.Equal(gold + 100, game.Info.gold);
        Assert.Equal("Get gold: [color=#00FF00]100[/color]", LastTip().Text);
        // The GetExp sounds are filtered out, so the last one remaining is the claim's own,
        // however many of the others were played around it.
        Assert.Equal("Merge_combo2 0.7", game.Sounds.Played().Last(p => !p.StartsWith("GetExp ", StringComparison.Ordinal)));
        Assert.Equal(1, game.Prefs.GetInt("achi_0"));
        // level 2 wants 3 games: one of three played
        Assert.Equal(("1", true, false, "200", 33.33), Shown(1));

        // a second click on the greyed button claims nothing
        ClickInRow(game, Claim(1));
        Assert.Equal(gold + 100, game.Info.gold);
    }

    [Fact]
    public void A_row_with_all_twenty_levels_claimed_hides_its_button_and_its_icon_shows_the_last_goal_in_green()
    {
        // Key "achi_4" belongs to row 5. The 25 logins exceed the last target of 20, which would
        // be 125 percent, yet the bar must stop at 100.
        using var game = Boot(("achi_4", 20), ("allLoginNum", 25));
        OpenFromMenu(game);
        Assert.Equal(("20", false), (Shown(5).Lv, Shown(5).Visible));
        Assert.Equal(100.0, Shown(5).Bar);

        ClickInRow(game, Row(5).GetLoader("icon"));
        Assert.Equal("Accumulated login 20 days", LastTip().Text);
        Assert.Equal(AlertMgr.TipGreen, LastTip().Color);
    }

    [Fact]
    public void An_icon_shows_the_goal_of_the_next_level_with_its_target()
    {
        // Key "achi_2" belongs to row 3. Its bar is 17 of 20, or 85 percent, so the button shows
        // but stays disabled.
        using var game = Boot(("achi_2", 3), ("allTransferNum", 17));
        OpenFromMenu(game);
        // three levels claimed: the fourth wants 20 transfers, 17 made
        Assert.Equal(("3", true, false, "600", 85.0), Shown(3));
        ClickInRow(game, Row(3).GetLoader("icon"));
        Assert.Equal("Reset unplaced dice 20 times", LastTip().Text);
        Assert.Equal(AlertMgr.TipGreen, LastTip().Color);
    }

    [Fact]
    public void A_claim_that_lifts_the_gold_earned_past_a_level_enables_the_gold_row_at_once()
    {
        // One game played makes row 1 claimable, while 950 gold earned is still short of the first
        // gold level. The claim's 100 brings the total to 1050, which passes it.
        using var game = Boot(("allBattleNum", 1), ("allGoldNum", 950));
        OpenFromMenu(game);
        Assert.False(Shown(2).Enabled);

        ClickInRow(game, Claim(1));
        Assert.Equal(1050, SaveMgr.GetIntance().allGoldNum);
        Assert.Equal(("0", true, true, "100", 100.0), Shown(2));
    }

    [Fact]
    public void The_close_button_and_Escape_close_the_panel()
    {
        using var game = Boot();
        OpenFromMenu(game);
        game.Click(AlertMgr.inst.achiCom!.GetButton("closeBtn"));
        game.RunFor(0.4);
        Assert.Equal(AlertMgr.PageNone, AlertMgr.inst.ShownPage);

        OpenFromMenu(game);
        game.Stage.Input.Key(UIKey.Escape);
        game.RunFor(0.4);
        Assert.Equal(AlertMgr.PageNone, AlertMgr.inst.ShownPage);
    }

    [Theory]
    [InlineData("AchiItem.xml", "  <progress name=\"numBar\" src=\"ExpBar\" xy=\"106,60\" touchable=\"false\"/>\n", "numBar")]
    [InlineData("AchiItem.xml", "  <button name=\"rewardBtn\" src=\"RewardBtn\" xy=\"344,18\"/>\n", "rewardBtn")]
    [InlineData("achi40.svg", null, "achi40")]
    public void A_row_part_or_an_icon_missing_from_the_package_stops_the_panel_set_up_naming_it(string file, string? line, string named)
    {
        // The copy keeps the folder name MainWnd under a parent with a unique name, so runs cannot
        // collide and deleting the parent removes everything.
        string folder = Path.Combine(Path.GetTempPath(), "tumblow-package-" + Guid.NewGuid().ToString("N"), "MainWnd");
        string real = Path.Combine(PackageSet.AssetsRoot, "MainWnd");
        Directory.CreateDirectory(folder);
        foreach (string f in Directory.GetFiles(real)) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        string target = Path.Combine(folder, file);
        // A null line means the whole file is the missing part. Otherwise only that line is cut
        // out of the file.
        if (line == null) File.Delete(target);
        else
        {
            string text = File.ReadAllText(target);
            // Without this check a line that no longer matches would leave the file unchanged, and
            // the test would run on a complete package.
            Assert.Contains(line, text);
            File.WriteAllText(target, text.Replace(line, ""));
        }
        try
        {
            using var h = new GameHarness();
            _ = new Language();
            _ = new Stage();
            // Drops any package loaded by an earlier test, so that the objects below come from the
            // damaged copy.
            PackageSet.RemoveAllPackages();
            PackageSet.AddPackage(folder);
            var host = (UIComponent)PackageSet.CreateObject("MainWnd", "allAlertPanel");
            var e = Assert.ThrowsAny<UIException>(() => AlertMgr.inst.InitPanel(host));
            Assert.Contains(named, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // the next test reads the real package again
            PackageSet.RemoveAllPackages();
            Directory.Delete(Path.GetDirectoryName(folder)!, true);
        }
    }

    [Fact]
    public void A_claim_button_that_carries_no_achievement_pays_nothing_and_says_so_in_the_log()
    {
        using var game = Boot(("allBattleNum", 1));
        game.ExpectError("GetAchiReward");
        OpenFromMenu(game);
        int gold = game.Info.gold;
        // The button stays enabled thanks to the one game played, so the click does reach the
        // claim. Only the achievement it refers to is unknown, and 99 must turn up in the log.
        Claim(1).Data = 99;
        ClickInRow(game, Claim(1));
        Assert.Equal(gold, game.Info.gold);
        Assert.Equal(0, Achieve.GetNowAchiLv(1));
        Assert.Contains(game.LoggedErrors, e => e.Contains("GetAchiReward", StringComparison.Ordinal) && e.Contains("99", StringComparison.Ordinal));
    }
}
