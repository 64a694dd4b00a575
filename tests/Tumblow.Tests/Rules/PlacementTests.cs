namespace Tumblow.Tests.Rules;

/// <summary>The placement rule: where the piece may go, in every shape and in number mode.</summary>
public sealed class PlacementTests
{
    private const string E = ". . . . .";

    // on an empty board a pair lying across fits anywhere off the last column, a standing pair anywhere off the
    // bottom row, a single die anywhere
    [Theory]
    [InlineData(Shapes.Across, new[] { 4, 9, 14, 19, 24 })]
    [InlineData(Shapes.AcrossTurned, new[] { 4, 9, 14, 19, 24 })]
    [InlineData(Shapes.Down, new[] { 20, 21, 22, 23, 24 })]
    [InlineData(Shapes.DownTurned, new[] { 20, 21, 22, 23, 24 })]
    [InlineData(Shapes.SingleDie, new int[0])]
    public void On_an_empty_board_a_piece_fits_everywhere_it_stays_on_the_board(int shape, int[] refused)
    {
        using var f = new RulesFixture();
        f.Mode(Modes.Classic).Board(E, E, E, E, E);
        for (int cell = 0; cell < 25; cell++)
            Assert.Equal(refused.Contains(cell) ? -1 : cell, f.Info.PlaceFor(cell, shape));
        Assert.Equal(-1, f.Info.PlaceFor(-1, shape));
        Assert.Equal(-1, f.Info.PlaceFor(25, shape));
    }

    [Theory]
    [InlineData(Shapes.Across, 11, -1)]
    [InlineData(Shapes.Across, 13, 13)]
    [InlineData(Shapes.Down, 7, -1)]
    [InlineData(Shapes.Down, 13, 13)]
    [InlineData(Shapes.DownTurned, 7, -1)]
    [InlineData(Shapes.SingleDie, 12, -1)]
    [InlineData(Shapes.SingleDie, 11, 11)]
    public void A_piece_needs_every_cell_it_takes_free(int shape, int cell, int target)
    {
        using var f = new RulesFixture();
        // 12 is taken: 11 across, 7 standing and 12 itself need it
        f.Mode(Modes.Classic).Board(E, E, ". . 3 . .", E, E);
        Assert.Equal(target, f.Info.PlaceFor(cell, shape));
    }

    // number mode: any cell of a column takes the die to the column's topmost free cell, whatever the shape;
    // a column whose bottom cell is taken takes none
    [Theory]
    [InlineData(2, 17)]
    [InlineData(22, 17)]
    [InlineData(0, 0)]
    [InlineData(21, -1)]
    [InlineData(6, -1)]
    public void Number_mode_drops_the_die_on_the_topmost_free_cell_of_its_column(int cell, int target)
    {
        using var f = new RulesFixture();
        f.Mode(Modes.Number).Board(". 5 5 . .", ". 6 6 . .", ". 7 7 . .", ". 8 . . .", ". 9 . . .");
        Assert.Equal(target, f.Info.PlaceFor(cell, Shapes.SingleDie));
        Assert.Equal(target, f.Info.PlaceFor(cell, Shapes.Down));
    }

    // what stands in the way of a refused piece: the taken cells it would need, the cell it is over when its
    // other die hangs off the board, number mode's full column; nothing where it fits or off the board
    [Theory]
    [InlineData(Modes.Classic, Shapes.Across, 11, new[] { 12 })]
    [InlineData(Modes.Classic, Shapes.Across, 12, new[] { 12, 13 })]
    [InlineData(Modes.Classic, Shapes.AcrossTurned, 12, new[] { 12, 13 })]
    [InlineData(Modes.Classic, Shapes.Across, 4, new[] { 4 })]
    [InlineData(Modes.Classic, Shapes.Across, 14, new[] { 14 })]
    [InlineData(Modes.Classic, Shapes.Down, 22, new[] { 22 })]
    [InlineData(Modes.Classic, Shapes.DownTurned, 8, new[] { 13 })]
    [InlineData(Modes.Classic, Shapes.SingleDie, 13, new[] { 13 })]
    [InlineData(Modes.Classic, Shapes.Across, 0, new int[0])]
    [InlineData(Modes.Classic, Shapes.SingleDie, 25, new int[0])]
    [InlineData(Modes.Number, Shapes.SingleDie, 7, new[] { 2, 7, 12, 17, 22 })]
    [InlineData(Modes.Number, Shapes.SingleDie, 3, new int[0])]
    public void A_refused_piece_names_what_is_in_its_way(int mode, int shape, int cell, int[] blocking)
    {
        using var f = new RulesFixture();
        // 12, 13 and 14 taken; in number mode column 2 is full to its bottom cell, column 3 is not
        f.Mode(mode).Board(". . 1 . .", ". . 2 . .", ". . 3 4 5", ". . 6 . .", ". . 7 . .");
        var got = new List<int> { 99 };
        f.Info.BlockingCells(cell, shape, got);
        Assert.Equal(blocking, got);
        Assert.Equal(blocking.Length == 0 && cell is >= 0 and < 25, f.Info.PlaceFor(cell, shape) >= 0);
    }

    // a turned pair puts die 2 on the reference cell; the reference cell is written first either way
    [Theory]
    [InlineData(Shapes.Across, 7, 2, 8, 3)]
    [InlineData(Shapes.AcrossTurned, 7, 3, 8, 2)]
    [InlineData(Shapes.Down, 7, 2, 12, 3)]
    [InlineData(Shapes.DownTurned, 7, 3, 12, 2)]
    public void Putting_a_pair_writes_its_dice_by_shape_reference_cell_first(int shape, int cell, int onCell, int second, int onSecond)
    {
        using var f = new RulesFixture();
        f.Mode(Modes.Classic).Board(E, E, E, E, E);
        f.Info.DragNum_1 = 2;
        f.Info.DragNum_2 = 3;
        var written = new List<int>();
        f.View.CellWritten = (pos, _) => written.Add(pos);
        f.Info.PutPiece(cell, shape);
        Assert.Equal(new[] { cell, second }, written);
        Assert.Equal((onCell, onSecond), (f.Num(cell), f.Num(second)));
        Assert.Equal(5, f.Info.score);
        f.AssertBoardConsistent();
    }
}
