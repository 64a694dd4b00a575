using System.Numerics;

namespace Tumblow.Tests.Screen;

/// <summary>What the board tells the player by itself: why a drop is refused, and that it is not ready for the
/// piece while it opens.</summary>
public sealed class BoardSignsTests
{
    private const string E = ". . . . .";

    private static void TurnTo(ScreenFixture f, int shape)
    {
        for (int i = 0; i < 4 && f.View.shape != shape; i++)
        {
            f.Game.Click(GameBootHarness.CentreOf(f.View.dragTou_1));
            f.Game.RunFor(0.5);
        }
        Assert.Equal(shape, f.View.shape);
    }

    // the marks lie over the piece, in the game panel, on the board's cells
    private static Vector2 MarkAt(ScreenFixture f, int pos) => f.View.groundList[pos].XY + new Vector2(f.View.panelX, f.View.panelY);

    // over cells that do not take the piece: what is in the way is marked while it hovers
    [Theory]
    [InlineData(Shapes.Across, 11, new[] { 12 })]
    [InlineData(Shapes.Across, 12, new[] { 12, 13 })]
    [InlineData(Shapes.Across, 4, new[] { 4 })]
    [InlineData(Shapes.Down, 21, new[] { 21 })]
    [InlineData(Shapes.Down, 8, new[] { 13 })]
    public void Hovering_where_the_piece_does_not_fit_marks_the_cells_in_its_way(int shape, int over, int[] marked)
    {
        using var f = new ScreenFixture(Modes.Classic);
        f.Board(E, E, ". . 3 4 .", E, E).Piece(2, 5);
        TurnTo(f, shape);

        f.Game.DragPieceOnto(over, release: false);

        Assert.Equal(marked, f.View.RefusedCells);
        var marks = new[] { f.View.blockedImg_1, f.View.blockedImg_2 };
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(i < marked.Length, marks[i].Visible);
            if (i < marked.Length) Assert.Equal(MarkAt(f, marked[i]), marks[i].XY);
        }
        Assert.False(f.View.blockedColumn.Visible);

        // moved on to where it fits, nothing is marked
        var (_, to) = f.Game.PieceDragOnto(0);
        f.Game.Stage.Input.Move(to.X, to.Y);
        f.Game.Frame();
        Assert.Empty(f.View.RefusedCells);
        Assert.False(f.View.blockedImg_1.Visible);
        f.Game.Release(to);
    }

    [Fact]
    public void A_refused_drop_keeps_its_marks_a_moment_as_the_piece_flies_home()
    {
        using var f = new ScreenFixture(Modes.Classic);
        f.Board(E, E, ". . 3 4 .", E, E).Piece(2, 5);

        f.Game.DragPieceOnto(12);
        Assert.True(f.View.blockedImg_1.Visible && f.View.blockedImg_2.Visible);

        f.Game.RunFor(GameView.RefusalFadeTime / 2);
        Assert.True(f.View.blockedImg_1.Visible);
        Assert.InRange(f.View.blockedImg_1.Alpha, 0.05f, 0.95f);
        f.Game.RunFor(GameView.RefusalFadeTime);
        Assert.False(f.View.blockedImg_1.Visible);
        Assert.False(f.View.blockedImg_2.Visible);
        Assert.Equal(f.PieceHome, f.View.selectGrids.XY);
    }

    [Fact]
    public void In_number_mode_a_full_column_is_marked_whole()
    {
        using var f = new ScreenFixture(Modes.Number);
        f.Board(". 2 . . .", ". 3 . . .", ". 4 . . .", ". 5 . . .", ". 6 . . .").Piece(3, 0);

        f.Game.DragPieceOnto(6, release: false);

        Assert.True(f.View.blockedColumn.Visible);
        Assert.Equal(new Vector2(MarkAt(f, 1).X, MarkAt(f, 11).Y), f.View.blockedColumn.XY);
        Assert.False(f.View.blockedImg_1.Visible);
        f.Game.Release(GameBootHarness.CentreOf(f.View.groundList[6]));
    }

    [Fact]
    public void A_drop_off_the_board_marks_nothing()
    {
        using var f = new ScreenFixture(Modes.Classic);
        f.Board(E, E, E, E, E).Piece(2, 5);
        var (from, _) = f.Game.PieceDragOnto(0);

        f.Game.Drag(from, from + new Vector2(0, 160));

        Assert.Empty(f.View.RefusedCells);
        Assert.False(f.View.blockedImg_1.Visible);
    }

    /// <summary>Enters classic mode and returns the game at the frame the board's opening starts.</summary>
    private static GameBootHarness Entering()
    {
        var game = new GameBootHarness();
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        return game;
    }

    [Fact]
    public void While_the_board_opens_the_piece_is_dimmed_and_cannot_be_taken_then_lights_up()
    {
        using var game = Entering();
        var view = game.View;
        Assert.True(view.opening);
        Assert.Equal(GameView.NotReadyAlpha, view.selectGrids.Alpha);
        Assert.False(view.MayTakePiece);

        // a drag now leaves the piece in its tray and the board as it was
        var (from, to) = game.PieceDragOnto(12);
        game.Drag(from, to, 4);
        Assert.Equal(view.OriginSelectPos, view.selectGrids.XY);
        Assert.True(game.Info.GetGridProp(12).num <= 0);
        Assert.Equal(BoardPhase.AtRest, game.Info.Phase & BoardPhase.PieceHeld);

        Assert.True(game.Host.RunUntil(() => !view.opening, 2));
        game.RunFor(0.2);
        Assert.Equal(1f, view.selectGrids.Alpha);
        Assert.True(view.MayTakePiece);
        game.Drag(from, to, 4);
        game.RunFor(0.2);
        Assert.True(game.Info.GetGridProp(12).num > 0);
    }

    [Fact]
    public void A_long_first_frame_does_not_make_the_board_ready_before_a_frame_has_shown_it()
    {
        using var game = Entering();
        var view = game.View;

        // the opening's whole time passes in one frame, as when a slow machine draws the game face the first time
        game.Frame(1.0);
        Assert.True(view.opening);
        game.Frame();
        game.Frame();
        Assert.False(view.opening);
    }

    [Fact]
    public void Leaving_during_the_opening_leaves_no_dimmed_piece_behind()
    {
        using var game = Entering();
        game.View.BackToMain();
        game.Frame();
        Assert.False(game.View.InGameState());
        Assert.False(game.View.opening);
        Assert.Equal(1f, game.View.selectGrids.Alpha);
    }
}
