/*
 * Checks where the item bar lands for a given screen height, and when the transfer item may redraw
 * the piece. The layout test calls FitItemCom on a bare component and compares it with the piece
 * frame of the real view. The transfer tests first set the stock through UseTransferNum, which
 * adds its argument, then use the button or ShowRandom and look at the stock and the piece.
 */
using Tumblow.Platform.UI;
using Tumblow.Tests.Rules;

namespace Tumblow.Tests.Screen;

/// <summary>The item bar: its fit to tall screens and the transfer item's button.</summary>
public sealed class ItemBarTests
{
    // screen height, bar's authored y, then the bar's y and the piece frame's shift after the fit
    [Theory]
    [InlineData(1136, 966, 966, 0)]
    [InlineData(1136, 870, 885, 0)]
    [InlineData(1500, 966, 1210, 65)]
    [InlineData(1225, 966, 966, 0)]
    [InlineData(1226, 966, 936, 10.2)]
    public void The_item_bar_moves_down_only_on_tall_screens(float screenHeight, float barY, float fittedY, float frameShift)
    {
        // At 1136 a bar authored at 870 is lowered to 885, while one at 966 stays. Nothing changes
        // up to 1225. From 1226 the rows fit a bar at height minus 290 (1226 gives 936, 1500 gives
        // 1210) and a frame shift of (height - 1175) / 5, which is 10.2 and 65.
        using var game = new GameBootHarness();
        var root = game.Stage.Root;
        var frame = game.View.contentPane.GetChild("gamePanel/n42");
        float frameY = frame.Y;
        var bar = new UIComponent();
        bar.Y = barY;
        root.SetSize(640, screenHeight);
        try
        {
            game.View.FitItemCom(bar);
        }
        finally
        {
            // Puts the root's height back even when the fit throws.
            root.SetSize(640, 1136);
        }
        Assert.Equal(fittedY, bar.Y, 3);
        Assert.Equal(frameY + frameShift, frame.Y, 3);
    }

    [Fact]
    public void The_transfer_item_redraws_the_piece_and_uses_one_item()
    {
        using var f = new ScreenFixture(1);
        // The argument is a difference, so this brings the stock to exactly 2 whatever the fixture
        // began with.
        f.Info.UseTransferNum(2 - f.Info.transferNum);
        f.Game.RunFor(1);
        // With both pictures blanked, the piece can only be shown below if the click really drew
        // it again.
        f.View.dragTou_1.Icon = f.View.dragTou_2.Icon = null;
        f.Game.Click(f.View.contentPane.GetChild("gamePanel/ItemCom/n1"));
        // the piece drawn again is on the screen
        RulesFixture.AssertPieceShown();
        Assert.Equal(1, f.Info.transferNum);
        Assert.NotEqual(2, f.View.dragCon.SelectedIndex);
        f.Game.RunFor(1);
        Assert.Equal("1", f.View.TransferTxt.Text);
    }

    [Fact]
    public void Without_items_or_gold_the_transfer_item_is_refused_with_a_tip()
    {
        using var f = new ScreenFixture(1);
        f.Info.UseTransferNum(-f.Info.transferNum);
        // The gold has to go as well, since it can stand in for a missing item.
        f.Info.GetGold(-f.Info.gold, null, true);
        int d1 = f.Info.DragNum_1, d2 = f.Info.DragNum_2;
        f.Game.Forget();
        f.Game.Click(f.View.contentPane.GetChild("gamePanel/ItemCom/n1"));
        Assert.Equal(new[] { GameView.Text(25) + ", 1" }, f.Game.NewTips);
        Assert.Equal(GameBootHarness.TipOf(25), f.Game.Tips[^1]);
        Assert.Equal(1, f.Game.Sounds.Played().Count(p => p == "DiceBack 0.7"));
        // A refusal must not draw: the pair of numbers is compared with the one taken before the
        // click.
        Assert.Equal((d1, d2), (f.Info.DragNum_1, f.Info.DragNum_2));
        // the piece on the screen is the one it was
        RulesFixture.AssertPieceShown();
        Assert.NotEqual(2, f.View.dragCon.SelectedIndex);
    }

    [Fact]
    public void The_transfer_item_waits_while_the_piece_is_away_from_its_tray()
    {
        using var f = new ScreenFixture(1);
        int n = f.Info.transferNum;
        var (from, to) = f.Game.PieceDragOnto(12);
        f.Game.Drag(from, to, release: false);
        // Called while the pointer still holds the piece. A redraw now would change the dice in
        // the player's hand, so the call must return without spending an item.
        f.View.ShowRandom();
        Assert.Equal(n, f.Info.transferNum);
        f.Game.Release(to);
    }
}
