/*
 * Checks the dialog layer against the live game: AlertMgr opens or closes a panel, the harness
 * drags or clicks underneath it, and the board, sounds and tips show whether anything got through.
 * Time is run after each opening and closing before the next input, so that no result depends on a
 * half-played animation. The drag test repeats the same drag after closing, which proves that the
 * dialog was what stopped it.
 */
using Tumblow.Platform.UI;
using Tumblow.Tests.Screen;

namespace Tumblow.Tests.Dialogs;

/// <summary>The dialog layer in the booted game: built by the screen's set-up from the main window, it keeps
/// the board and the buttons below from reacting while a dialog is up, and the game's own tips land in the
/// main window's tip list.</summary>
public sealed class GameFaceDialogTests
{
    private const string EmptyRow = ". . . . .";

    private static readonly string[] EmptyBoard = { EmptyRow, EmptyRow, EmptyRow, EmptyRow, EmptyRow };

    /// <summary>
    /// Every page without an arm of its own falls through to the settings panel, so a further page
    /// in the theory needs an arm here or the wrong panel is opened.
    /// </summary>
    private static UIComponent Panel(int page) => page switch
    {
        AlertMgr.PagePause => AlertMgr.inst.pausePanel!,
        AlertMgr.PageResult => AlertMgr.inst.resultPanel!,
        AlertMgr.PageShop => AlertMgr.inst.shopPanel!,
        _ => AlertMgr.inst.setPanel!,
    };

    private static UIButton TransferButton(ScreenFixture f) => f.View.contentPane.GetButton("gamePanel/ItemCom/n1");

    [Fact]
    public void TheScreenBuildsTheDialogLayerFromTheMainWindow()
    {
        using var f = new ScreenFixture(1);
        var alerts = AlertMgr.inst;

        Assert.Same(f.View.contentPane.GetChild("allAlertPanel"), alerts.alertPanel);
        Assert.Same(f.View.contentPane.GetChild("tipList"), alerts.tipList);
        Assert.Equal(0, alerts.ShownPage);
        Assert.NotNull(alerts.normalCom);
    }

    [Theory]
    [InlineData(AlertMgr.PagePause)]
    [InlineData(AlertMgr.PageResult)]
    [InlineData(AlertMgr.PageShop)]
    [InlineData(AlertMgr.PageSet)]
    public void AnOpenDialogKeepsThePieceOffTheBoardUntilItCloses(int page)
    {
        using var f = new ScreenFixture(1);
        // The die is a 2 on an empty board, so cell 12 reads 0 while the drag is blocked and 2
        // once the piece lands.
        f.Board(EmptyBoard).Piece(2, 3);
        AlertMgr.inst.OpenPanel(page, Panel(page));
        f.Game.RunFor(0.5);

        f.Game.DragPieceOnto(12);
        f.Game.RunFor(0.5);

        Assert.Equal(0, f.Num(12));
        // A blocked drag must leave no trace: the piece is at its home position and the dragging
        // flag is down, otherwise the second drag would start from a wrong state.
        Assert.Equal(f.PieceHome, f.View.selectGrids.XY);
        Assert.False(f.View.draging);

        AlertMgr.inst.ClosePanel(Panel(page));
        f.Game.RunFor(0.5);
        f.Game.DragPieceOnto(12);
        f.Game.RunFor(0.5);

        Assert.Equal(2, f.Num(12));
    }

    [Fact]
    public void TheItemBarUnderAnOpenDialogDoesNotReact()
    {
        using var f = new ScreenFixture(1);
        // With no transfers and no gold a click that got through would show a tip, as the next
        // test does with the same set-up, so silence here means the click was stopped.
        f.Info.transferNum = 0;
        f.Info.gold = 0;
        AlertMgr.inst.OpenPanel(AlertMgr.PagePause, AlertMgr.inst.pausePanel!);
        f.Game.RunFor(0.5);
        f.Game.Forget();
        // the first game's opening guide has shown its tip already
        var tipsBefore = f.Game.Tips;

        f.Game.Click(TransferButton(f));

        Assert.Empty(f.Game.NewTips);
        Assert.Equal(0, f.Game.Sounds.Count("DiceBack"));
        Assert.Equal(tipsBefore, f.Game.Tips);
    }

    [Fact]
    public void TheGamesOwnTipsLandInTheMainWindowsTipList()
    {
        using var f = new ScreenFixture(1);
        f.Info.transferNum = 0;
        f.Info.gold = 0;
        var tips = f.View.contentPane.GetList("tipList");

        // Five refused clicks leave four tips, which shows that the list drops old ones; the
        // newest is then at index 3.
        for (int i = 0; i < 5; i++) f.Game.Click(TransferButton(f));

        Assert.Equal(4, tips.NumChildren);
        var newest = ((UIComponent)tips.GetChildAt(3)).GetText("title");
        Assert.Equal(Language.Inst.GetStr(25), newest.Text);
        Assert.Equal(AlertMgr.TipYellow, newest.Color);
        Assert.True(((UIComponent)tips.GetChildAt(3)).GetTransition("hide").Playing);
    }
}
