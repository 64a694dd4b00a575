using Tumblow.Platform.UI;
using Tumblow.Tests.Screen;

namespace Tumblow.Tests.Dialogs;

/// <summary>Until the result panel exists, the game makes its player's choice, so a finished game is settled
/// and the next one starts instead of the game waiting for a panel that never opens.</summary>
public sealed class UnbuiltPanelsTests
{
    /// <summary>A full board with no continue left: a second later the game is settled.</summary>
    private static ScreenFixture FullGame(int mode, int score)
    {
        var f = new ScreenFixture(mode);
        AlertMgr.DecideUnbuiltPanels = true;
        f.Board(ScreenFixture.FullBoard);
        f.Info.SetContinueNum(0);
        f.Info.GetScore(score, false);
        f.Info.CheckGameEnd();
        return f;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_finished_game_is_settled_paid_and_followed_by_a_new_game(int mode)
    {
        using var f = FullGame(mode, 5000);
        int goldBefore = f.Info.gold;

        f.Game.RunFor(1.05);
        Assert.Equal(1, Seam.Count("AlertMgr.ShowResultPanel"));
        Assert.All(Enumerable.Range(0, 25), p => Assert.Equal(0, f.Game.Prefs.GetInt(GridProp.NumKey(p, mode), -1)));
        Assert.Equal(5000, f.Game.Prefs.GetInt(Keys.RecordScore[mode].Key, 0));
        Assert.Equal(0, f.Info.score);
        Assert.Equal(goldBefore, f.Info.gold);

        f.Game.RunFor(1.6);
        Assert.Equal(goldBefore + f.Info.scoreGold, f.Info.gold);
        Assert.True(f.Info.scoreGold > 0);
        Assert.True(f.View.InGameState());
        Assert.Contains("AlertMgr.ShowTip(Remember to turn on the scroll upgrade feature, 1)", Seam.Calls);
        Assert.Equal(2, Seam.Count("GameView.ReadyGo"));
        Assert.Equal(3, f.Info.continueNum);
    }

    // Escape during the game-over second and while the result panel decides: the menu comes once the game is
    // settled and the next one has started
    [Theory]
    [InlineData(0.5)]
    [InlineData(1.2)]
    [InlineData(2.2)]
    public void A_player_who_leaves_while_the_game_end_is_decided_reaches_the_menu_once_the_next_game_has_started(double after)
    {
        using var f = FullGame(2, 3000);
        int goldBefore = f.Info.gold;
        f.Game.RunFor(after);
        f.Game.Stage.Input.Key(UIKey.Escape);
        f.Game.Frame();
        Assert.True(f.View.InGameState());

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
