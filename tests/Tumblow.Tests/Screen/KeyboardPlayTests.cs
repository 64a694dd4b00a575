using Tumblow.Platform.UI;

namespace Tumblow.Tests.Screen;

/// <summary>Play by keyboard against play by pointer: the same moves leave the same boards, and the cursor
/// shows what a drag shows.</summary>
public sealed class KeyboardPlayTests
{
    private const string E = ". . . . .";

    /// <summary>One move: the piece put in the tray (0 for a single die), turned so many times, then let go
    /// with its reference die over a cell; whether it should fit there.</summary>
    public sealed record Play(int Die1, int Die2, int Turns, int Cell, bool Fits);

    private static readonly string[] ClassicBoard = { ". . 2 . .", E, E, E, "1 1 . 3 3" };

    // column 0 full to its bottom cell
    private static readonly string[] NumberBoard = { "1 2 . 4 .", "2 . . . .", "3 . . . .", "4 . . . .", "5 . . . ." };

    public static TheoryData<int, string[], Play[]> Games() => new()
    {
        {
            Modes.Classic, ClassicBoard, new[]
            {
                new Play(2, 2, 0, 0, true), // two 2s beside a 2: a merge
                new Play(4, 5, 0, 4, false), // across, hanging off the right edge
                new Play(4, 5, 1, 21, false), // standing, hanging off the bottom
                new Play(4, 5, 1, 9, true),
                new Play(6, 0, 0, 20, false), // on a taken cell
                new Play(3, 0, 0, 22, true), // beside the two 3s: a merge
                new Play(5, 6, 3, 10, true), // die 2 on top
                new Play(5, 6, 2, 12, true), // die 2 on the left
            }
        },
        {
            Modes.Number, NumberBoard, new[]
            {
                new Play(6, 0, 0, 15, false), // the full column
                new Play(2, 0, 0, 21, true), // lands on 6, beside both 2s: a merge, and the dice rise
                new Play(9, 0, 0, 3, true),
                new Play(7, 0, 0, 24, true),
            }
        },
    };

    private sealed record Seen(int[] Cells, int Score, int Die1, int Die2, int Shape, bool Home, int[] Marked);

    private static Seen Look(ScreenFixture f) => new(
        Enumerable.Range(0, 25).Select(f.Num).ToArray(),
        f.Info.score,
        f.Info.DragNum_1,
        f.Info.DragNum_2,
        f.View.shape,
        f.View.selectGrids.XY == f.PieceHome,
        f.View.RefusedCells.ToArray());

    private static ScreenFixture Start(int mode, string[] board)
    {
        var f = new ScreenFixture(mode, seed: 11);
        f.Board(board);
        return f;
    }

    private static void Key(ScreenFixture f, UIKey key)
    {
        f.Game.Stage.Input.Key(key);
        f.Game.Frame();
    }

    /// <summary>Plays the moves, turning the piece with <paramref name="turn"/> and letting it go over a cell
    /// with <paramref name="drop"/>; what the game shows after each.</summary>
    private static List<Seen> PlayAll(int mode, string[] board, Play[] moves, Action<ScreenFixture> turn, Action<ScreenFixture, int> drop)
    {
        using var f = Start(mode, board);
        var seen = new List<Seen>();
        foreach (var s in moves)
        {
            f.Piece(s.Die1, s.Die2);
            for (int i = 0; i < s.Turns; i++)
            {
                turn(f);
                f.Game.RunFor(0.4);
            }
            drop(f, s.Cell);
            var marked = f.View.RefusedCells.ToArray();
            f.Game.Settle();
            seen.Add(Look(f) with { Marked = marked });
        }
        return seen;
    }

    private static List<Seen> PlayByPointer(int mode, string[] board, Play[] moves) => PlayAll(mode, board, moves,
        f => f.Game.Click(GameBootHarness.CentreOf(f.View.dragTou_1)),
        (f, cell) => f.Game.DragPieceOnto(cell));

    private static List<Seen> PlayByKeyboard(int mode, string[] board, Play[] moves) => PlayAll(mode, board, moves,
        f => Key(f, UIKey.R),
        (f, cell) =>
        {
            // the first arrow takes the piece over the cursor's cell; then it walks to the cell
            Key(f, UIKey.Up);
            Assert.True(f.View.keyHeld);
            while (f.View.cursorPos % 5 != cell % 5) Key(f, f.View.cursorPos % 5 < cell % 5 ? UIKey.Right : UIKey.Left);
            while (f.View.cursorPos / 5 != cell / 5) Key(f, f.View.cursorPos / 5 < cell / 5 ? UIKey.Down : UIKey.Up);
            Key(f, UIKey.Enter);
            Assert.False(f.View.keyHeld);
        });

    [Theory]
    [MemberData(nameof(Games))]
    public void The_keyboard_places_turns_and_refuses_as_the_pointer_does(int mode, string[] board, Play[] moves)
    {
        var byPointer = PlayByPointer(mode, board, moves);
        var byKeyboard = PlayByKeyboard(mode, board, moves);

        for (int i = 0; i < moves.Length; i++)
        {
            Assert.True(Describe(byPointer[i]) == Describe(byKeyboard[i]),
                $"move {i + 1}: by pointer {Describe(byPointer[i])}, by keyboard {Describe(byKeyboard[i])}");
            // the script itself: a refused move leaves the board as it was and marks what is in the way
            var before = i == 0 ? null : byPointer[i - 1].Cells;
            if (!moves[i].Fits)
            {
                Assert.NotEmpty(byPointer[i].Marked);
                if (before != null) Assert.Equal(before, byPointer[i].Cells);
            }
            else Assert.Empty(byPointer[i].Marked);
            Assert.True(byPointer[i].Home, $"move {i + 1}: the piece is not back in its tray");
        }
    }

    private static string Describe(Seen s) =>
        $"[{string.Join(" ", s.Cells)}] score {s.Score} piece {s.Die1},{s.Die2} shape {s.Shape} home {s.Home} marked [{string.Join(" ", s.Marked)}]";

    [Fact]
    public void The_cursor_holds_the_piece_over_its_cell_with_the_preview_a_drag_shows()
    {
        using var f = Start(Modes.Classic, new[] { ". . 2 . .", E, ". . 2 . .", E, E });
        f.Piece(2, 5);

        // the first arrow takes the piece to the middle of the board; Up: over cell 7, the pair on 7 and 8, its
        // 2 between the two 2s
        Key(f, UIKey.Down);
        Assert.Equal(GameView.CursorStart, f.View.cursorPos);
        Key(f, UIKey.Up);

        Assert.Equal(7, f.View.cursorPos);
        Assert.True(f.View.cursorImg.Visible);
        Assert.Equal(f.View.groundList[7].XY + new System.Numerics.Vector2(f.View.panelX, f.View.panelY), f.View.cursorImg.XY);
        Assert.Equal(new[] { 7, 8 }, Enumerable.Range(0, 25).Where(p => f.View.gridBgList[p].Visible));
        Assert.Equal(0.15f, f.View.groundList[2].Filter!.Brightness, 3);
        Assert.Equal(0.15f, f.View.groundList[12].Filter!.Brightness, 3);
        Assert.NotEqual(BoardPhase.AtRest, f.Info.Phase & BoardPhase.PieceHeld);

        // the cursor stops at the edge; over column 4 the pair hangs off: nothing lit, the cell marked
        for (int i = 0; i < 6; i++) Key(f, UIKey.Right);
        Assert.Equal(9, f.View.cursorPos);
        Assert.DoesNotContain(f.View.gridBgList, h => h.Visible);
        Assert.Equal(new[] { 9 }, f.View.RefusedCells);
        Assert.True(f.View.blockedImg_1.Visible);

        // Escape puts it back in its tray; the next Escape pauses the game
        Key(f, UIKey.Escape);
        f.Game.RunFor(0.3);
        Assert.False(f.View.keyHeld);
        Assert.False(f.View.cursorImg.Visible);
        Assert.False(f.View.blockedImg_1.Visible);
        Assert.Equal(f.PieceHome, f.View.selectGrids.XY);
        Assert.True(f.View.InGameState());
        Key(f, UIKey.Escape);
        f.Game.RunFor(0.3);
        Assert.Equal(AlertMgr.PagePause, AlertMgr.inst.ShownPage);
    }

    [Fact]
    public void Space_turns_a_pair_in_its_tray_and_drops_one_the_cursor_holds_and_the_pointer_takes_over()
    {
        using var f = Start(Modes.Classic, new[] { E, E, E, E, E });
        f.Piece(2, 5);

        Key(f, UIKey.Space);
        Assert.Equal(Shapes.Down, f.View.shape);
        f.Game.RunFor(0.4);

        // held by the keyboard, the pair turns about the cursor's cell: its reference die stays over it
        Key(f, UIKey.Left);
        Key(f, UIKey.R);
        f.Game.RunFor(0.4);
        Assert.Equal(Shapes.AcrossTurned, f.View.shape);
        var reference = f.View.selectGrids.XY + GameView.ShapeOffset(f.View.shape) - new System.Numerics.Vector2(f.View.panelX, f.View.panelY);
        Assert.Equal(f.View.groundList[12].XY, reference);

        // a press of the pointer puts the held piece back where the pointer can take it, and drags it away
        var (from, to) = f.Game.PieceDragOnto(0);
        Assert.NotEqual(f.PieceHome, f.View.selectGrids.XY);
        f.Game.Stage.Input.Press(from.X, from.Y);
        f.Game.Frame();
        Assert.False(f.View.keyHeld);
        Assert.Equal(f.PieceHome, f.View.selectGrids.XY);
        f.Game.Release(from);
        f.Game.RunFor(0.4);

        (from, to) = f.Game.PieceDragOnto(0);
        f.Game.Drag(from, to);
        f.Game.Settle();
        Assert.Equal((5, 2), (f.Num(0), f.Num(1)));

        // Space drops what the keyboard holds: the cursor kept its cell
        Key(f, UIKey.Down);
        Key(f, UIKey.Space);
        f.Game.Settle();
        Assert.Equal(12, f.View.cursorPos);
        Assert.True(f.Num(12) > 0);
    }

    [Fact]
    public void Tab_walks_the_menu_s_buttons_Enter_presses_one_and_in_a_game_the_header_s_come_first()
    {
        using var game = new GameBootHarness();
        var stage = game.Stage;
        var names = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            game.Stage.Input.Key(UIKey.Tab);
            game.Frame();
            names.Add(stage.FocusShown?.Name ?? "-");
        }
        // the gold counter is a display: it takes no press and no focus
        Assert.Equal(new[] { "mainModeBtn", "simpleModeBtn", "levelModeBtn", "funModeBtn", "achievementBtn", "rankBtn", "researchBtn", "mainModeBtn" }, names);

        // on the menu the arrows walk too; Shift+Tab goes back
        game.Stage.Input.Key(UIKey.Down);
        game.Frame();
        game.Stage.Input.Key(UIKey.Tab, shift: true);
        game.Stage.Input.Key(UIKey.Tab, shift: true);
        game.Frame();
        Assert.Equal("researchBtn", stage.FocusShown?.Name);
        game.Stage.Input.Key(UIKey.Left);
        game.Stage.Input.Key(UIKey.Left);
        game.Stage.Input.Key(UIKey.Up);
        game.Frame();
        Assert.Equal("funModeBtn", stage.FocusShown?.Name);

        game.Stage.Input.Key(UIKey.Enter);
        game.Frame();
        Assert.True(game.View.InGameState());
        Assert.Equal(Modes.Number, game.Info.GameMode);
        game.Settle();

        game.Stage.Input.Key(UIKey.Tab);
        game.Frame();
        Assert.Equal("pauseBtn", stage.FocusShown?.Name);
        // an arrow on the board is the piece's: the focus goes
        game.Stage.Input.Key(UIKey.Up);
        game.Frame();
        Assert.Null(stage.FocusShown);
        Assert.True(game.View.keyHeld);
    }
}
