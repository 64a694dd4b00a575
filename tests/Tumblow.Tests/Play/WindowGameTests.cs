using Tumblow.Tests.Screen;

namespace Tumblow.Tests.Play;

/// <summary>The game as the window plays it with no advert ready (<c>--ads all=never</c>): a full board must still
/// lead, through the result panel, to the next game, and an offer claimed with the advert button must not keep
/// the next one away.</summary>
public sealed class WindowGameTests
{
    private const string Empty = ". . . . .";

    private static ScreenFixture WindowGame()
    {
        return new ScreenFixture(1, args: ["--ads", "all=never"]);
    }

    [Fact]
    public void A_countdown_left_alone_ends_the_game_and_its_result_claimed_starts_the_next_one()
    {
        using var f = WindowGame();
        f.Board("1 2 1 2 1", "2 1 2 1 2", "1 2 1 2 1", "2 1 2 1 2", "1 2 1 2 .").Piece(3, 0);
        f.Game.DragPieceOnto(24);
        f.Game.RunFor(1.2);
        Assert.Equal(AlertMgr.PageTime, AlertMgr.inst.ShownPage);
        Assert.False(AlertMgr.inst.okAdBtn.Enabled);

        Assert.True(f.Game.Host.RunUntil(() => f.Info.GetEmptyNum(false) == 25, 12));
        // the advert it asked for could not be shown: the player was told, and the game ended
        Assert.Equal(0, f.Game.AdvertsShown);
        Assert.Contains(GameBootHarness.TipOf(MessageId.AdLoading), f.Game.Tips);
        Assert.True(f.Game.Host.RunUntil(() => AlertMgr.inst.ShownPage == AlertMgr.PageResult, 3));
        f.Game.RunFor(0.4);
        f.Game.Click(AlertMgr.inst.resultCom!.GetButton("oneBtn"));
        Assert.True(f.Game.Host.RunUntil(() => f.Info.Settled && f.View.MayTakePiece, 3));
        Assert.Equal(0, AlertMgr.inst.ShownPage);
        Assert.Equal((0, 3), (f.Info.score, f.Info.continueNum));

        // the next game takes a drop
        f.Piece(2, 0);
        f.Game.DragPieceOnto(12);
        f.Game.Settle();
        Assert.Equal(2, f.Num(12));
    }

    [Fact]
    public void An_offer_claimed_with_its_advert_button_lets_the_next_offer_open()
    {
        using var f = WindowGame();
        var alerts = AlertMgr.inst;
        for (int offer = 0; offer < 2; offer++)
        {
            // a chain of three merges ends with an offer
            f.Board("1 1 . 2 2", ". . 3 . .", ". . 3 . .", Empty, Empty).Piece(1, 0);
            f.Game.DragPieceOnto(2);
            Assert.True(f.Game.Host.RunUntil(() => alerts.ShownPage == AlertMgr.PageBoom, 10), $"offer {offer + 1} did not open");
            f.Game.RunFor(0.4);
            int stock = alerts.itemIndex switch { 0 => f.Info.boomNum, 1 => f.Info.transferNum, _ => f.Info.changeNum };
            f.Game.Click(alerts.adGetBtn!);
            f.Game.RunFor(0.6);
            int now = alerts.itemIndex switch { 0 => f.Info.boomNum, 1 => f.Info.transferNum, _ => f.Info.changeNum };
            Assert.InRange(now - stock, 2, 4);
            Assert.Equal(0, alerts.minNum);
            f.Game.Settle();
        }
    }
}
