namespace Tumblow.Rules;

/// <summary>The phase of the game and the placement rule: where the piece may go, putting it there, and
/// whether the board has landed.</summary>
public sealed partial class GameInfo
{
    /// <summary>The second between "Dices are full" and the game-over step is running.</summary>
    public bool gameOverPending;

    /// <summary>Level mode: the cleared stage waits for the next stage's layout.</summary>
    public bool nextStagePending;

    /// <summary>What the game is doing now: the rules' own work, the screen's piece and work, and the dialogs.</summary>
    public BoardPhase Phase
    {
        get
        {
            var p = GameView.inst.ScreenPhase;
            if (combining) p |= BoardPhase.ChainRunning;
            if (goToping) p |= BoardPhase.Rising;
            if (ShowingSevenBoom) p |= BoardPhase.Explosion;
            if (gameOverPending) p |= BoardPhase.GameOverPending;
            if (continuing) p |= BoardPhase.Continuing;
            if (clearing || nextStagePending) p |= BoardPhase.StageClearing;
            if (AlertMgr.inst.DialogUp) p |= BoardPhase.Dialog;
            if (AlertMgr.inst.AnswerDue) p |= BoardPhase.Answer;
            return p;
        }
    }

    /// <summary>True while the board is busy: a merge step is pending, an explosion is on its way, an item is
    /// in use or number-mode dice are rising.</summary>
    public bool CanNotCanZuo() => (Phase & BoardPhase.Busy) != 0;

    /// <summary>Whether the board has landed: nothing under way will write to this mode's save later.</summary>
    public bool Settled => (Phase & BoardPhase.Work) == 0;

    /// <summary>The cell the piece takes when its reference die is over <paramref name="cell"/>: that cell when
    /// the piece fits there in <paramref name="shape"/>; in number mode, whatever the shape, the topmost empty
    /// cell of its column, when the column's bottom cell is empty. -1 when the piece does not fit.</summary>
    public int PlaceFor(int cell, int shape)
    {
        if ((uint)cell >= (uint)MaxGridNum) return -1;
        if (GameMode == Modes.Number)
        {
            int k = cell % 5;
            if (!CheckOneEmpty(k + 20)) return -1;
            for (int pos = k; pos <= k + 20; pos += 5)
                if (CheckOneEmpty(pos)) return pos;
            return -1;
        }
        if (Shapes.IsAcross(shape)) return cell % 5 != 4 && CheckOneEmpty(cell) && CheckOneEmpty(cell + 1) ? cell : -1;
        if (Shapes.IsDown(shape)) return cell < 20 && CheckOneEmpty(cell) && CheckOneEmpty(cell + 5) ? cell : -1;
        if (shape == Shapes.SingleDie) return CheckOneEmpty(cell) ? cell : -1;
        return -1;
    }

    /// <summary>Why the piece does not fit with its reference die over <paramref name="cell"/>: the cells of
    /// the board that stand in its way, into <paramref name="into"/> (cleared first). A die hanging off the
    /// board's edge is in the way of the cell the piece's other die is over; in number mode the full column
    /// is. Empty when the piece fits or the cell is off the board.</summary>
    public void BlockingCells(int cell, int shape, List<int> into)
    {
        into.Clear();
        if ((uint)cell >= (uint)MaxGridNum || PlaceFor(cell, shape) >= 0) return;
        if (GameMode == Modes.Number)
        {
            for (int pos = cell % 5; pos < MaxGridNum; pos += 5) into.Add(pos);
            return;
        }
        int second = SecondCellOf(cell, shape);
        bool offBoard = (Shapes.IsAcross(shape) && cell % 5 == 4) || (Shapes.IsDown(shape) && cell >= 20);
        if (offBoard || !CheckOneEmpty(cell)) into.Add(cell);
        if (!offBoard && second >= 0 && !CheckOneEmpty(second)) into.Add(second);
    }

    /// <summary>The second cell of a pair whose reference die takes <paramref name="cell"/>: the cell to the
    /// right of a pair lying across, the one below a standing pair; -1 for a single die.</summary>
    public static int SecondCellOf(int cell, int shape) =>
        Shapes.IsAcross(shape) ? cell + 1 : Shapes.IsDown(shape) ? cell + 5 : -1;

    /// <summary>Puts the waiting piece on <paramref name="cell"/>, a cell <see cref="PlaceFor"/> accepted, in
    /// <paramref name="shape"/>; the caller draws the next piece.</summary>
    public void PutPiece(int cell, int shape) => PutDice(cell, shape, DragNum_1, Effect_1, DragNum_2, Effect_2);

    /// <summary>The placement step: writes the dice through the screen (die 1 is the reference die unless the
    /// pair is turned), queues the reference cell and then the second cell for the merge search, scores the
    /// placed values and starts the merges. Number mode places die 1 alone.</summary>
    public void PutDice(int cell, int shape, int num1, int effect1, int num2, int effect2)
    {
        var view = GameView.inst;
        int second = -1;
        if (GameMode == Modes.Number)
        {
            view.FreshGrid(cell, num1, effect1, false);
            num2 = 0;
        }
        else if (shape == Shapes.SingleDie)
        {
            view.FreshGrid(cell, num1, effect1, false);
        }
        else
        {
            second = SecondCellOf(cell, shape);
            if (second < 0) return;
            bool turned = Shapes.IsTurned(shape);
            view.FreshGrid(cell, turned ? num2 : num1, turned ? effect2 : effect1, false);
            view.FreshGrid(second, turned ? num1 : num2, turned ? effect1 : effect2, false);
        }
        ClearCheckPos();
        InertCheckPos(cell);
        if (second >= 0) InertCheckPos(second);
        GetScore(num1 + num2, false);
        StartGridCombine(false);
    }
}
