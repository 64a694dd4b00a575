using Tumblow.Platform.UI;
using Tumblow.Tests.Screen;

namespace Tumblow.Tests.Dialogs;

/// <summary>Until the continue countdown exists, the game makes its player's choice, so a full board settles
/// the game and its result panel opens instead of the mode staying full for good.</summary>
public sealed class UnbuiltPanelsTests
{
    private static readonly string[] FullBoard =
    [
        "1 2 1 2 1",
        "2 1 2 1 2",
        "1 2 1 2 1",
        "2 1 2 1 2",
        "1 2 1 2 1",
    ];

    private static ScreenFixture FullGame(int mode, int score)
    {
        var f = new ScreenFixture(mode);
        AlertMgr.DecideUnbuiltPanels = true;
        f.Board(FullBoard);
        f.Info.GetScore(score, false);
        f.Info.CheckGameEnd();
        return f;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_full_board_is_given_up_settled_and_its_result_claimed_once_starts_a_new_game(int mode)
    {
        using var f = FullGame(mode, 5000);
        int goldBefore = f.Info.gold;
        var alerts = AlertMgr.inst;

        f.Game.RunFor(1.2);
        Assert.Equal(1, Seam.Count("AlertMgr.ShowTimePanel"));
        Assert.Equal(AlertMgr.PageNone, alerts.ShownPage);

        f.Game.RunFor(0.5);
        Assert.Equal(AlertMgr.PageResult, alerts.ShownPage);
        Assert.All(Enumerable.Range(0, 25), p => Assert.Equal(0, f.Game.Prefs.GetInt(GridProp.NumKey(p, mode), -1)));
        Assert.Equal(5000, f.Game.Prefs.GetInt(Keys.RecordScore[mode].Key, 0));
        Assert.Equal(0, f.Info.score);
        Assert.Equal(goldBefore, f.Info.gold);

        // the numbers have rolled up; the panel waits for its claim
        f.Game.RunFor(3);
        Assert.Equal("5000", alerts.resultCom!.GetText("recordTxt").Text);
        Assert.Equal(f.Info.scoreGold.ToString(System.Globalization.CultureInfo.InvariantCulture), alerts.resultCom.GetText("goldTxt").Text);
        Assert.Equal(AlertMgr.PageResult, alerts.ShownPage);
        Assert.Equal(goldBefore, f.Info.gold);

        // a double click pays once and starts one game
        var one = alerts.resultCom.GetButton("oneBtn");
        f.Game.Click(one);
        f.Game.Click(one);
        f.Game.RunFor(0.5);
        Assert.Equal(AlertMgr.PageNone, alerts.ShownPage);
        Assert.Equal(goldBefore + f.Info.scoreGold, f.Info.gold);
        Assert.True(f.Info.scoreGold > 0);
        Assert.True(f.View.InGameState());
        Assert.Contains("AlertMgr.ShowTip(Remember to turn on the scroll upgrade feature, 1)", Seam.Calls);
        Assert.Equal(2, Seam.Count("GameView.ReadyGo"));
        Assert.Equal(3, f.Info.continueNum);
    }

    // the pause panel's way to the menu taken during the game-over second, while the countdown decides, and
    // while the result panel waits: the menu comes once the result is claimed and the next game has started
    [Theory]
    [InlineData(0.5)]
    [InlineData(1.2)]
    [InlineData(1.8)]
    public void A_player_who_leaves_while_the_game_ends_reaches_the_menu_once_the_result_is_claimed(double after)
    {
        using var f = FullGame(2, 3000);
        int goldBefore = f.Info.gold;
        var alerts = AlertMgr.inst;
        f.Game.RunFor(after);
        if (alerts.ShownPage == AlertMgr.PageNone)
        {
            f.Game.PauseAndLeave();
            Assert.True(f.View.InGameState());
        }
        else
        {
            // a dialog is up: Escape answers it as its close button does, which claims a result once
            f.Game.Key(UIKey.Escape);
        }

        Assert.True(f.Game.Host.RunUntil(() => alerts.ShownPage == AlertMgr.PageResult || !f.View.InGameState(), 5));
        if (alerts.ShownPage == AlertMgr.PageResult) f.Game.Key(UIKey.Escape);
        f.Game.RunFor(0.5);
        if (f.View.InGameState()) f.Game.PauseAndLeave();
        Assert.True(f.Game.Host.RunUntil(() => !f.View.InGameState(), 5));
        Assert.Equal(1, Seam.Count("AlertMgr.ShowResultPanel"));
        Assert.Equal(goldBefore + f.Info.scoreGold, f.Info.gold);
        Assert.Equal(2, Seam.Count("GameView.ReadyGo"));
        Assert.All(Enumerable.Range(0, 25), p => Assert.Equal(0, f.Game.Prefs.GetInt(GridProp.NumKey(p, 2), -1)));

        // nothing of the finished game is left to come back to
        f.Game.Click(f.View.contentPane.GetChild("mainCom/mainMode/simpleModeBtn"));
        f.Game.RunFor(4);
        Assert.Equal(1, Seam.Count("AlertMgr.ShowResultPanel"));
        Assert.True(f.View.InGameState());
    }
}
