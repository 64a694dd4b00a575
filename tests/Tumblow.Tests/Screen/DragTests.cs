/*
 * Drags and taps a piece through simulated pointer input on a ScreenFixture and checks the
 * resulting shape, highlights, cell values, score, sounds and resting place. The usual path is to
 * set up a board and a piece, turn a pair with TurnTo if needed, drag with or without release, let
 * frames run, then assert, because turns, flights and landings take time. Cells are numbered row
 * by row from the top left, so row 3, column 2, both counted from 0, is cell 3 * 5 + 2 = 17.
 * Setting booming by hand puts the view in its busy state.
 */
namespace Tumblow.Tests.Screen;

/// <summary>Dragging the piece with real pointer input: placing, refusing, turning, number mode's columns,
/// the busy board and the merge preview.</summary>
public sealed class DragTests
{
    /// <summary>
    /// A row lists its five cells from left to right; a dot is an empty cell and a number is the
    /// value of the die there.
    /// </summary>
    private const string EmptyRows = ". . . . .";

    private static string[] Empty() => new[] { EmptyRows, EmptyRows, EmptyRows, EmptyRows, EmptyRows };

    /// <summary>Taps the piece until it has the shape asked for, letting each turn finish.</summary>
    private static void TurnTo(ScreenFixture f, int shape)
    {
        // A pair has four shapes, so four taps reach the wanted one from wherever it starts. The
        // bound also makes a piece that does not turn fail at the assertion instead of looping
        // forever.
        for (int i = 0; i < 4 && f.View.shape != shape; i++)
        {
            f.Game.Click(GameBootHarness.CentreOf(f.View.dragTou_1));
            // A tap during a turn is ignored, so without this wait the next pass would waste its
            // tap.
            f.Game.RunFor(0.5);
        }
        Assert.Equal(shape, f.View.shape);
    }

    // shape, reference cell, then the cell that gets die 1 (value 2) and the cell that gets die 2 (value 3)
    [Theory]
    [InlineData(1, 7, 7, 8)]
    [InlineData(2, 7, 7, 12)]
    [InlineData(3, 7, 8, 7)]
    [InlineData(4, 12, 17, 12)]
    public void A_dropped_pair_is_written_reference_cell_first_and_scored(int shape, int reference, int cellOfDie1, int cellOfDie2)
    {
        using var f = new ScreenFixture(1);
        f.Board(Empty()).Piece(2, 3);
        TurnTo(f, shape);
        int scoreBefore = f.Info.score;
        // The hook notes the order in which cells are written, which the final board cannot show.
        var written = new List<int>();
        f.View.CellWritten = (pos, num) => written.Add(pos);

        f.Game.DragPieceOnto(reference);
        f.Game.RunFor(0.2);
        // Detached before the assertions, so the list holds only what was written during the drop
        // and the wait after it.
        f.View.CellWritten = null;

        Assert.Equal(2, f.Num(cellOfDie1));
        Assert.Equal(3, f.Num(cellOfDie2));
        // The reference cell is the left or upper one of the pair and holds die 2 in shapes 3 and
        // 4. For shape 3 on cell 7, die 1 lies on 8, so the second cell is 8.
        int second = cellOfDie1 == reference ? cellOfDie2 : cellOfDie1;
        // Only the first two entries are compared, so later writes would not fail the test.
        Assert.Equal(new[] { reference, second }, written.Take(2));
        // The score rises by the sum of the two dice, 2 + 3 = 5.
        Assert.Equal(scoreBefore + 5, f.Info.score);
        Assert.Equal(f.PieceHome, f.View.selectGrids.XY);
        Assert.False(f.View.draging);
        Assert.True(f.View.groundList[reference].Visible);
        Assert.True(f.View.groundList[second].Visible);
        Assert.Equal(1, f.Game.Sounds.Count("Put"));
    }

    [Fact]
    public void The_reference_cell_is_examined_before_the_second()
    {
        using var f = new ScreenFixture(1);
        // 2s above and below cell 7, 3s above and below cell 8: both placed dice would merge
        f.Board(". . 2 3 .", EmptyRows, ". . 2 3 .", EmptyRows, EmptyRows).Piece(3, 2);
        TurnTo(f, 3); // die 2 (value 2) on the reference cell 7, die 1 (value 3) on 8
        // Resting places are copied before the drop, so a die in the middle of a merge can be told
        // by having left its own.
        var home = f.View.groundList.Select(d => d.XY).ToArray();

        f.Game.DragPieceOnto(7);
        // The wait must end while the first merge is still sliding: too short and nothing has
        // moved, too long and cell 8 has left the queue.
        f.Game.RunFor(0.12);

        // the first merge is the group of the reference cell; cell 8 waits its turn at the head of the queue
        Assert.Equal(8, f.Info.CheckPosList[0]);
        var sliding = Enumerable.Range(0, 25).Where(p => f.View.groundList[p].XY != home[p]).ToList();
        Assert.NotEmpty(sliding);
        // Cells 2, 7 and 12 are the three 2s in column 2; a moving die from column 3 would mean
        // the group of cell 8 had started too.
        Assert.All(sliding, p => Assert.Contains(p, new[] { 2, 7, 12 }));
    }

    // the reference die over column 4 with a horizontal pair, over row 4 with a vertical one, over a full cell
    [Theory]
    [InlineData(1, 4)]
    [InlineData(1, 19)]
    [InlineData(2, 20)]
    [InlineData(2, 22)]
    [InlineData(2, 24)]
    [InlineData(4, 20)]
    [InlineData(4, 23)]
    [InlineData(1, 0)]
    public void A_pair_that_does_not_fit_lights_nothing_and_flies_home(int shape, int over)
    {
        using var f = new ScreenFixture(1);
        f.Board("9 . . . .", EmptyRows, EmptyRows, EmptyRows, EmptyRows).Piece(2, 3);
        TurnTo(f, shape);
        // Comes after the turning, so that the sound count covers the refused drag alone.
        f.Game.Forget();

        // The piece is held first because the missing highlight has to be checked while it hovers;
        // the drop follows separately.
        f.Game.DragPieceOnto(over, release: false);
        Assert.True(f.View.draging);
        Assert.All(f.View.gridBgList, h => Assert.False(h.Visible));
        f.Game.Release(GameBootHarness.CentreOf(f.View.groundList[over]));
        f.Game.RunFor(0.3);

        Assert.Equal(f.PieceHome, f.View.selectGrids.XY);
        // An entry of Played() is a name followed by a number, so this counts a single "DiceBack"
        // with the number 1.
        Assert.Equal(1, f.Game.Sounds.Played().Count(p => p == "DiceBack 1"));
        // The 9 set up in cell 0 is the only value left, so neither half of the refused pair was
        // written.
        Assert.Equal(new[] { 9 }, Enumerable.Range(0, 25).Select(f.Num).Where(v => v > 0));
    }

    // the harness's drag, in as few steps as it likes, holds the piece's reference die exactly over the cell and
    // lands it there
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_drag_in_few_steps_holds_the_piece_over_its_cell_and_lands_it_there(int steps)
    {
        using var f = new ScreenFixture(1);
        // A second value of 0 makes a single die, so one cell is lit and one is written.
        f.Board(Empty()).Piece(4, 0);
        var (from, to) = f.Game.PieceDragOnto(18);
        f.Game.Drag(from, to, steps, release: false);

        // The piece's position plus the offset for its shape gives the reference die in the
        // coordinates around the panel; taking off the panel's position makes it comparable with
        // groundList.
        var reference = f.View.selectGrids.XY + GameView.ShapeOffset(f.View.shape) - new System.Numerics.Vector2(f.View.panelX, f.View.panelY);
        Assert.True(System.Numerics.Vector2.Distance(f.View.groundList[18].XY, reference) < 0.01f, $"the piece's die is at {reference}");
        Assert.Equal(new[] { 18 }, Enumerable.Range(0, 25).Where(p => f.View.gridBgList[p].Visible));

        f.Game.Release(to);
        f.Game.RunFor(0.3);
        Assert.Equal(new[] { 18 }, Enumerable.Range(0, 25).Where(p => f.Num(p) > 0));
        Assert.Equal(4, f.Num(18));
    }

    [Fact]
    public void A_drop_outside_the_board_returns_silently()
    {
        using var f = new ScreenFixture(1);
        f.Board(Empty()).Piece(2, 3);
        f.Game.Forget();
        // Cell 0 is just a dummy target here, as only the starting point of the drag is used.
        var (from, _) = f.Game.PieceDragOnto(0);
        f.Game.Drag(from, from + new System.Numerics.Vector2(0, 160));
        f.Game.RunFor(0.3);
        Assert.Equal(f.PieceHome, f.View.selectGrids.XY);
        // A refused drop over the board does play "DiceBack"; here the piece flies home without
        // it.
        Assert.Equal(0, f.Game.Sounds.Count("DiceBack"));
    }

    // a point on a cell's border belongs to the cell to its right or below it (half-open squares); the
    // board's right and bottom edges belong to no cell
    [Theory]
    [InlineData(0f, 0f, 12)]
    [InlineData(-1f, 0f, 12)]
    [InlineData(1f, 0f, 13)]
    [InlineData(0f, -1f, 12)]
    [InlineData(0f, 1f, 17)]
    [InlineData(1f, 1f, 18)]
    [InlineData(-0.999f, -0.999f, 12)]
    public void A_point_on_a_cell_border_belongs_to_the_cell_right_of_it_or_below(float dx, float dy, int cell)
    {
        using var f = new ScreenFixture(1);
        var centre = f.View.groundList[12].XY;
        float h = GameView.HalfGridSize;
        // dx and dy count in half cells from the centre of cell 12. With dx = 1 the point is on
        // the right border and gives 13, while dx = -1 is on the left border and still gives 12.
        Assert.Equal(cell, f.View.CellAt(centre.X + dx * h, centre.Y + dy * h));

        var last = f.View.groundList[24].XY;
        // A hundredth of a unit inside the right edge is still cell 24; exactly on the edge the
        // answer is -1.
        Assert.Equal(24, f.View.CellAt(last.X + h - 0.01f, last.Y));
        Assert.Equal(-1, f.View.CellAt(last.X + h, last.Y));
        Assert.Equal(-1, f.View.CellAt(last.X, last.Y + h));
    }

    [Fact]
    public void Hovering_lights_the_target_pair_and_brightens_the_dice_it_would_merge_with()
    {
        using var f = new ScreenFixture(1);
        // The 2 held over cell 7 would join the 2s at 2 and 12 into a group of three, while the 5
        // over cell 8 has no equal neighbour.
        f.Board(". . 2 . .", EmptyRows, ". . 2 . .", EmptyRows, EmptyRows).Piece(2, 5);

        f.Game.DragPieceOnto(7, release: false);

        Assert.True(f.View.gridBgList[7].Visible);
        Assert.True(f.View.gridBgList[8].Visible);
        Assert.Equal(2, f.View.gridBgList.Count(h => h.Visible));
        Assert.Equal(0.15f, f.View.groundList[2].Filter!.Brightness, 3);
        Assert.Equal(0.15f, f.View.groundList[12].Filter!.Brightness, 3);
        Assert.Equal(0f, f.View.groundList[0].Filter!.Brightness);

        // away from the board: nothing lit, nothing brightened
        var (_, over7) = f.Game.PieceDragOnto(7);
        // The drag was not released, so this move carries the held piece along.
        f.Game.Stage.Input.Move(over7.X, 1100);
        f.Game.Frame();
        Assert.All(f.View.gridBgList, h => Assert.False(h.Visible));
        Assert.Equal(0f, f.View.groundList[2].Filter!.Brightness);
        f.Game.Release(new(over7.X, 1100));
    }

    [Fact]
    public void Taps_turn_a_pair_through_shapes_2_3_4_1_and_a_tap_during_a_turn_is_ignored()
    {
        using var f = new ScreenFixture(1);
        f.Piece(2, 3);
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            f.Game.Click(GameBootHarness.CentreOf(f.View.dragTou_2));
            int shape = f.View.shape;
            seen.Add(shape);
            // toAngle_1 is above 0 while a turn is running and back at 0 once it has finished.
            Assert.True(f.View.toAngle_1 > 0);
            // a second tap while the pair is turning
            f.Game.Click(GameBootHarness.CentreOf(f.View.selectGrids));
            Assert.Equal(shape, f.View.shape);
            f.Game.RunFor(0.5);
            Assert.Equal(0, f.View.toAngle_1);
        }
        Assert.Equal(new[] { 2, 3, 4, 1 }, seen);
        // 540 is a full turn past 180, so the angle runs on instead of wrapping at 360.
        Assert.Equal(540f, f.View.nowAngle_1);
        // after four turns die 1 is back on the left
        Assert.Equal(GameView.HalfGridSize, f.View.dragTou_1.X, 2);
    }

    [Fact]
    public void A_single_die_does_not_turn()
    {
        using var f = new ScreenFixture(1);
        f.Piece(4, 0);
        f.Game.Click(GameBootHarness.CentreOf(f.View.dragTou_1));
        f.Game.RunFor(0.5);
        // Shape 5 is that of a single die, outside the cycle of 1 to 4 that pairs turn through.
        Assert.Equal(5, f.View.shape);
        Assert.Equal(0, f.View.toAngle_1);
    }

    [Fact]
    public void A_drag_during_a_turn_is_refused()
    {
        using var f = new ScreenFixture(1);
        f.Board(Empty()).Piece(2, 3);
        f.Game.Click(GameBootHarness.CentreOf(f.View.dragTou_1));
        Assert.True(f.View.toAngle_1 > 0);
        // Starts with no wait after the tap, so the turn is still running when the drag begins.
        f.Game.DragPieceOnto(12);
        Assert.False(f.View.draging);
        // Long enough for the turn to end, so a drop that was merely delayed would show up on the
        // board.
        f.Game.RunFor(0.5);
        Assert.All(Enumerable.Range(0, 25), p => Assert.Equal(0, f.Num(p)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(12)]
    [InlineData(22)]
    public void Number_mode_lands_in_the_topmost_empty_cell_of_the_column(int over)
    {
        using var f = new ScreenFixture(4);
        // Column 2 is filled at 2, 7 and 12, so the landing cell is 17 whether the pointer is over
        // the full cells 2 and 12 or over the empty cell 22 beneath it.
        f.Board(". . 5 . .", ". . 6 . .", ". . 7 . .", EmptyRows, EmptyRows).Piece(3, 0);

        f.Game.DragPieceOnto(over, release: false);
        Assert.True(f.View.gridBgList[17].Visible);
        Assert.Equal(1, f.View.gridBgList.Count(h => h.Visible));
        f.Game.Release(GameBootHarness.CentreOf(f.View.groundList[over]));
        f.Game.RunFor(0.4);

        Assert.Equal(3, f.Num(17));
        Assert.Equal(0, f.Num(22));
        Assert.All(f.View.gridBgList, h => Assert.False(h.Visible));
        // -1 means that no column is lit; the drop has to reset it along with the highlights.
        Assert.Equal(-1, f.View.lastLightColumn);
    }

    [Fact]
    public void Number_mode_refuses_a_full_column()
    {
        using var f = new ScreenFixture(4);
        f.Board(". 5 . . .", ". 6 . . .", ". 7 . . .", ". 8 . . .", ". 9 . . .").Piece(3, 0);
        f.Game.DragPieceOnto(11, release: false);
        Assert.All(f.View.gridBgList, h => Assert.False(h.Visible));
        f.Game.Release(GameBootHarness.CentreOf(f.View.groundList[11]));
        f.Game.RunFor(0.4);
        Assert.Equal(f.PieceHome, f.View.selectGrids.XY);
        // The cells of column 1 are five apart, and their values must come through the refused
        // drop unchanged.
        Assert.Equal(new[] { 5, 6, 7, 8, 9 }, new[] { 1, 6, 11, 16, 21 }.Select(f.Num));
    }

    [Fact]
    public void While_the_board_is_busy_the_piece_stays_in_the_tray()
    {
        using var f = new ScreenFixture(1);
        f.Board(Empty()).Piece(2, 3);
        f.View.booming = true;
        f.Game.DragPieceOnto(12);
        f.Game.RunFor(0.3);
        Assert.False(f.View.draging);
        Assert.Equal(f.PieceHome, f.View.selectGrids.XY);
        Assert.Equal(0, f.Num(12));
    }

    [Fact]
    public void A_release_while_the_board_is_busy_is_ignored_and_the_piece_can_be_dropped_later()
    {
        using var f = new ScreenFixture(1);
        f.Board(Empty()).Piece(2, 3);
        var (from, to) = f.Game.PieceDragOnto(12);
        f.Game.Drag(from, to, release: false);
        // Set between lifting and releasing, so the piece is taken while the board is idle and let
        // go while it is busy.
        f.View.booming = true;
        f.Game.Release(to);
        f.Game.RunFor(0.3);
        // The ignored release leaves the drag open: draging stays true and the piece stays where
        // it was let go.
        Assert.True(f.View.draging);
        Assert.NotEqual(f.PieceHome, f.View.selectGrids.XY);
        Assert.Equal(0, f.Num(12));

        // once the board is idle the piece is picked up where it lies and dropped
        f.View.booming = false;
        // The new drag starts where the piece lies, and its 30 units are too few to leave cell 12,
        // so the pair lands on 12 and 13.
        f.Game.Drag(to, to + new System.Numerics.Vector2(0, 30));
        f.Game.RunFor(0.3);
        Assert.Equal(2, f.Num(12));
        Assert.Equal(3, f.Num(13));
    }

    // held: Escape is ignored; snapping: the pause panel's way back lets the piece land, then the menu comes;
    // lying where a busy release left it: the piece goes home and the menu comes as soon as the panel has gone
    [Theory]
    [InlineData("held", false, 0)]
    [InlineData("snapping", true, 2)]
    [InlineData("lying after a busy release", true, 0)]
    public void Leaving_waits_for_a_piece_on_its_way_in_and_Escape_is_ignored_while_the_piece_is_held(string piece, bool leaves, int landed)
    {
        using var f = new ScreenFixture(1);
        f.Board(Empty()).Piece(2, 3);
        var (from, to) = f.Game.PieceDragOnto(12);
        f.Game.Drag(from, to, release: false);
        if (piece != "held")
        {
            // Busy at the release, the board ignores it and the piece stays lying. For "snapping"
            // the board is idle and no time passes, so the piece is still on its way in when
            // leaving begins.
            if (piece != "snapping") f.View.booming = true;
            f.Game.Release(to);
            if (piece != "snapping") f.Game.RunFor(0.3);
            f.View.booming = false;
        }

        if (piece == "held")
        {
            f.Game.Key(Tumblow.Platform.UI.UIKey.Escape);
            Assert.Equal(AlertMgr.PageNone, AlertMgr.inst.ShownPage);
        }
        else
        {
            f.Game.PauseAndLeave();
            // Leaving has been asked for, yet the game is still shown, because the piece has not
            // landed.
            if (piece == "snapping") Assert.True(f.View.InGameState());
        }
        f.Game.RunFor(0.5);

        Assert.Equal(!leaves, f.View.InGameState());
        // Cell 12 gets die 1, value 2, only when the piece was snapping; the other two cases leave
        // it empty.
        Assert.Equal(landed, f.Num(12));
        if (leaves)
        {
            Assert.False(f.View.draging);
            Assert.Equal(f.PieceHome, f.View.selectGrids.XY);
            // The stored value must agree with the board, so a piece that landed on the way out is
            // saved too; a missing key reads as 0.
            Assert.Equal(landed, f.Game.Prefs.GetInt(GridProp.NumKey(12, 1), 0));
        }
        // Ends the drag that this case leaves open.
        if (piece == "held") f.Game.Release(to);
    }

    [Fact]
    public void Hovering_the_same_pair_again_redraws_nothing()
    {
        using var f = new ScreenFixture(1);
        f.Board(Empty()).Piece(2, 3);
        var (from, to) = f.Game.PieceDragOnto(12);
        f.Game.Drag(from, to, release: false);
        Assert.Equal((12, 13), (f.View.tmpPos_1, f.View.tmpPos_2));
        // a mark that a redraw would wipe
        f.View.gridBgList[0].Visible = true;
        // Ten units each way keep the piece over the same two cells, so the pair stays (12, 13).
        f.Game.Stage.Input.Move(to.X + 10, to.Y + 10);
        f.Game.Frame();
        Assert.True(f.View.gridBgList[0].Visible);
        // another pair redraws every highlight
        f.Game.Stage.Input.Move(to.X - 100.8f, to.Y);
        f.Game.Frame();
        Assert.Equal((11, 12), (f.View.tmpPos_1, f.View.tmpPos_2));
        Assert.False(f.View.gridBgList[0].Visible);
        f.Game.Release(new(to.X - 100.8f, to.Y));
    }

    [Fact]
    public void The_next_level_stage_sends_a_lifted_piece_home()
    {
        using var f = new ScreenFixture(3);
        var (from, to) = f.Game.PieceDragOnto(12);
        f.Game.Drag(from, to, release: false);
        // A release on a busy board leaves the piece lying away from its tray, which is the state
        // the next stage has to clear up.
        f.View.booming = true;
        f.Game.Release(to);
        Assert.NotEqual(f.PieceHome, f.View.selectGrids.XY);
        // Sounds of the drag are dropped here, so the counts at the end belong to NextLvGame.
        f.Game.Forget();
        f.View.NextLvGame();
        f.Game.RunFor(0.3);
        Assert.Equal(f.PieceHome, f.View.selectGrids.XY);
        // The test never clears booming itself, so NextLvGame must have done it.
        Assert.False(f.View.booming);
        Assert.False(f.View.draging);
        // the stage opens with its "ready" call
        Assert.Equal(1, f.Game.Sounds.Count("ready"));
        Assert.True(f.View.gridPanel.GetTransition("t0").Playing);
        Assert.Equal(1, f.Game.Sounds.Played().Count(p => p == "DiceBack 1"));
    }
}
