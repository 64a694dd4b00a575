using System.Numerics;
using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>The waiting piece: dragging it over the board, turning a pair, finding the target cells,
/// lighting them and handing a drop to the rules.</summary>
public sealed partial class GameView
{
    public Controller dragCon = null!;
    public UIButton dragTou_1 = null!, dragTou_2 = null!;
    public Vector2 OriginSelectPos, OriginSelectScale;
    public Vector2 StartDragScale = new(1.05f, 1.05f);
    public bool draging;

    /// <summary>The dropped piece is on its short way into its cells; it is placed when it arrives.</summary>
    public bool snapping;

    public float nowAngle_1 = 180, nowAngle_2;
    public float toAngle_1, toAngle_2;
    public float speed = 4.5f;
    public int tmpPos_1 = -2, tmpPos_2 = -2;
    public int lastLightColumn = -1;

    public void InitDrag()
    {
        OriginSelectPos = selectGrids.XY;
        OriginSelectScale = selectGrids.Scale;
        dragCon = selectGrids.GetController("c1");
        dragTou_1 = selectGrids.GetButton("n0");
        dragTou_2 = selectGrids.GetButton("n1");
        TimeMgr.Instance.AddIntervelEvent(0.016f, -1, RotatingDragGrids);
        TimeMgr.Instance.AddIntervelEvent(0.05f, -1, ScrollScore);
        selectGrids.BatchingEnabled = true;
        selectGrids.Draggable = true;
        selectGrids.OnDragStart.Add(OnDragStart);
        selectGrids.OnDragMove.Add(OnDragMove);
        selectGrids.OnDragEnd.Add(OnDragEnd);
    }

    /// <summary>Where the reference die's centre sits inside the piece, by shape.</summary>
    public static Vector2 ShapeOffset(int shape) =>
        Shapes.IsAcross(shape) ? new(HalfGridSize, HalfGridSize)
        : Shapes.IsDown(shape) ? new(GridSize, 0)
        : shape == Shapes.SingleDie ? new(GridSize, HalfGridSize)
        : Vector2.Zero;

    /// <summary>The cell under a point of the board (board coordinates): the first cell whose half-open
    /// square holds it, so a point on a boundary belongs to the cell to its right or below; -1 for none.</summary>
    public int CellAt(float u, float v)
    {
        for (int i = 0; i < groundList.Count; i++)
        {
            var c = groundList[i].XY;
            if (c.X - HalfGridSize <= u && u < c.X + HalfGridSize && c.Y - HalfGridSize <= v && v < c.Y + HalfGridSize)
                return i;
        }
        return -1;
    }

    private static bool Empty(int pos) => GameInfo.inst.GetGridProp(pos).num <= 0;

    /// <summary>The cell under the piece's reference point; -1 with <paramref name="inside"/> false when the
    /// point is not over the board.</summary>
    public int CellUnderPiece(out bool inside)
    {
        var p = selectGrids.XY + ShapeOffset(shape);
        inside = panelX < p.X && p.X < panelX + panelWidth && panelY < p.Y && p.Y < panelY + panelHeight;
        return inside ? CellAt(p.X - panelX, p.Y - panelY) : -1;
    }

    /// <summary>The target cell search: turns the piece's reference point into the cell under it and asks the
    /// placement rule whether the piece fits there. Returns the accepted reference cell (or number mode's
    /// landing cell), -1 when the piece does not fit; <paramref name="inside"/> tells whether the reference
    /// point is over the board at all, and <paramref name="column"/> is number mode's accepting column (-1
    /// otherwise).</summary>
    public int FindTarget(out bool inside, out int column)
    {
        column = -1;
        int c = CellUnderPiece(out inside);
        if (c < 0) return -1;
        int t = InfoInst.PlaceFor(c, shape);
        if (t >= 0 && InfoInst.GameMode == Modes.Number) column = c % 5;
        return t;
    }

    /// <summary>What the screen is doing, for the game's phase: the piece, an item at work, sliding dice, a
    /// leave that waits.</summary>
    public BoardPhase ScreenPhase
    {
        get
        {
            var p = BoardPhase.AtRest;
            if (ViewReady && selectGrids.Dragging || keyHeld) p |= BoardPhase.PieceHeld;
            if (opening) p |= BoardPhase.Opening;
            if (snapping) p |= BoardPhase.PieceSnapping;
            if (toAngle_1 > 0) p |= BoardPhase.Turning;
            if (booming) p |= BoardPhase.ItemInUse;
            if (_slides.Count > 0) p |= BoardPhase.Sliding;
            if (BombsLanding) p |= BoardPhase.BombLanding;
            if (leaving) p |= BoardPhase.Leaving;
            return p;
        }
    }

    /// <summary>Whether the player may act on the game at all: no dialog waits for an answer and the game is
    /// not on its way to the main menu. Each action adds its own condition (a drag a board that is not busy).</summary>
    public bool MayAct => (InfoInst.Phase & (BoardPhase.Dialog | BoardPhase.Leaving)) == 0;

    /// <summary>Whether the player may pick the piece up now: as <see cref="MayAct"/>, and the board is not
    /// busy, no clearing runs (a continue's clearing would take a die dropped on one of its cells) and no pair
    /// is turning.</summary>
    public bool MayTakePiece =>
        (InfoInst.Phase & (BoardPhase.Busy | BoardPhase.Clearing | BoardPhase.Turning | BoardPhase.Dialog | BoardPhase.Leaving | BoardPhase.Opening)) == 0;

    private void OnDragStart(UIEvent context)
    {
        context.PreventDefault();
        if (!MayTakePiece) return;
        guideTrans.Stop();
        draging = true;
        selectGrids.Scale = StartDragScale;
        selectGrids.StartDrag();
    }

    private void OnDragMove(UIEvent context) => ShowHover();

    /// <summary>What the piece would do where it is held: the cells it would take lit (in number mode the
    /// landing cell), the dice it would merge with brightened, or what is in the way marked.</summary>
    private void ShowHover()
    {
        int t = FindTarget(out _, out int column);
        if (InfoInst.GameMode == Modes.Number)
        {
            if (t >= 0) ShowColumnLight(column);
            else ShowGridHighLight(-1, -1);
        }
        else if (t >= 0) ShowGridHighLight(t, GameInfo.SecondCellOf(t, shape));
        else ShowGridHighLight(-1, -1);
        ShowRefusal(t >= 0 ? -1 : CellUnderPiece(out _));
    }

    private void OnDragEnd(UIEvent context)
    {
        if (!MayLetGo) return;
        DropPiece();
    }

    /// <summary>Whether a piece let go is placed or sent home now: not while the board is busy or a clearing
    /// runs (a continue's clearing would take a die dropped on one of its cells).</summary>
    private bool MayLetGo => !InfoInst.CanNotCanZuo() && (InfoInst.Phase & BoardPhase.Clearing) == 0;

    /// <summary>The piece let go where it is: it snaps into the cells it fits, or flies home, showing why.</summary>
    private void DropPiece()
    {
        int t = FindTarget(out bool inside, out _);
        if (t >= 0)
        {
            HideRefusal();
            SoundMgr.inst.PlayOnce("Put", 0.5f);
            var cell = groundList[t].XY + new Vector2(panelX, panelY) - ShapeOffset(shape);
            bool number = InfoInst.GameMode == Modes.Number;
            _snap = (t, shape, number);
            snapping = true;
            // the run and its ending kept from drop to drop: a drop allocates nothing
            _snapRun = selectGrids.TweenMove(cell, number ? 0.3f : 0.1f, _snapRun).OnComplete(_snapped ??= Snapped);
            return;
        }
        draging = false;
        selectGrids.TweenMove(OriginSelectPos, 0.2f);
        selectGrids.TweenScale(OriginSelectScale, 0.2f);
        ShowGridHighLight(-1, -1);
        if (inside)
        {
            FadeRefusal();
            SoundMgr.inst.PlayOnce("DiceBack", 1.0f);
        }
        else HideRefusal();
    }

    // the drop whose piece is snapping into its cells, the run that moves it, and its ending
    private (int Cell, int Shape, bool Number) _snap;
    private TweenRun? _snapRun;
    private Action? _snapped;

    private void Snapped()
    {
        snapping = false;
        Place(_snap.Cell, _snap.Shape, _snap.Number);
    }

    private void BackHomeAtOnce()
    {
        draging = false;
        selectGrids.Scale = OriginSelectScale;
        selectGrids.XY = OriginSelectPos;
    }

    /// <summary>The end of a drop on cell <paramref name="t"/>: the piece is back in its tray, the rules place
    /// its dice and start the merges, and the next piece is drawn.</summary>
    private void Place(int t, int placedShape, bool number)
    {
        BackHomeAtOnce();
        InfoInst.PutPiece(t, placedShape);
        NextPiece();
        if (number) ShowGridHighLight(-1, -1);
    }

    private void NextPiece()
    {
        selectGrids.Visible = false;
        InfoInst.RandomNum(false);
        selectGrids.Visible = true;
    }

    /// <summary>A tap on a pair turns it a quarter turn clockwise.</summary>
    public void RotateDrag()
    {
        if (draging || toAngle_1 > 0 || dragCon.SelectedIndex != 0) return;
        if (!MayAct) return;
        toAngle_1 = nowAngle_1 + 90;
        toAngle_2 = nowAngle_2 + 90;
        int r = (int)(toAngle_2 % 360);
        shape = r switch
        {
            0 => Shapes.Across,
            90 => Shapes.Down,
            180 => Shapes.AcrossTurned,
            _ => Shapes.DownTurned,
        };
        if (shape == Shapes.DownTurned)
        {
            selectGrids.SetChildIndex(dragTou_1, 1);
            selectGrids.SetChildIndex(dragTou_2, 0);
        }
        else
        {
            selectGrids.SetChildIndex(dragTou_1, 0);
            selectGrids.SetChildIndex(dragTou_2, 1);
        }
        SoundMgr.inst.PlayOnce("Drag", 0.7f);
    }

    /// <summary>One tick of a running quarter turn, and of the ring that turns behind a waiting pair.</summary>
    public void RotatingDragGrids(object? param)
    {
        if (toAngle_1 > 0)
        {
            nowAngle_1 += speed;
            nowAngle_2 += speed;
            if (nowAngle_1 >= toAngle_1)
            {
                nowAngle_1 = toAngle_1;
                nowAngle_2 = toAngle_2;
                toAngle_1 = 0;
                toAngle_2 = 0;
            }
            FreshDragTouPos();
        }
        // it rests with the rest of what loops for show when the player has left the game alone a while
        if (!draging && InfoInst.DragNum_2 >= 1 && PlayerAbout)
        {
            ZpXian.Rotation += 1;
            if (ZpXian.Rotation >= 360) ZpXian.Rotation = 0;
        }
        RestTheShow();
    }

    /// <summary>Places the two dice of a pair on their circle from their angles.</summary>
    public void FreshDragTouPos()
    {
        float a1 = nowAngle_1 * 0.017453f, a2 = nowAngle_2 * 0.017453f;
        dragTou_1.SetXY(GridSize + HalfGridSize * MathF.Cos(a1), HalfGridSize + HalfGridSize * MathF.Sin(a1));
        dragTou_2.SetXY(GridSize + HalfGridSize * MathF.Cos(a2), HalfGridSize + HalfGridSize * MathF.Sin(a2));
    }

    /// <summary>Sends the piece home from wherever it is.</summary>
    public void ResetSelectGrid()
    {
        if (!ViewReady || selectGrids.XY == OriginSelectPos) return;
        draging = false;
        selectGrids.TweenMove(OriginSelectPos, 0.2f);
        selectGrids.TweenScale(OriginSelectScale, 0.2f);
        ShowGridHighLight(-1, -1);
        SoundMgr.inst.PlayOnce("DiceBack", 1.0f);
    }

    /// <summary>Lights the target cells and brightens the dice the drop would merge with.</summary>
    public void ShowGridHighLight(int pos_1, int pos_2)
    {
        if (InfoInst.GameMode == Modes.Number)
        {
            ShowColumnLight(-1);
            return;
        }
        if (pos_1 == tmpPos_1 && pos_2 == tmpPos_2) return;
        for (int i = 0; i < GameInfo.MaxGridNum; i++)
        {
            gridBgList[i].Visible = i == pos_1 || i == pos_2;
            groundList[i].Filter?.Reset();
        }
        tmpPos_1 = pos_1;
        tmpPos_2 = pos_2;
        tmpPosList.Clear();
        if (pos_1 >= 0) tmpPosList.Add(pos_1);
        if (pos_2 >= 0) tmpPosList.Add(pos_2);
        if (tmpPosList.Count == 0) return;
        var list = InfoInst.GetDragMoveCombineList();
        if (list.Count >= 2)
            foreach (int p in list)
                if (p >= 0 && p < GameInfo.MaxGridNum) groundList[p].Filter?.AdjustBrightness(0.15f);
    }

    public void ShowOneGridHighLight(int pos, bool show)
    {
        if (pos < 0 || pos >= GameInfo.MaxGridNum || !ViewReady) return;
        if (show) groundList[pos].Filter?.AdjustBrightness(0.4f);
        else groundList[pos].Filter?.Reset();
    }

    /// <summary>Number mode: lights the cell a die would land in, in the hovered column.</summary>
    public void ShowColumnLight(int column)
    {
        if (column == lastLightColumn) return;
        if (lastLightColumn >= 0)
            for (int r = 0; r < 5; r++) gridBgList[lastLightColumn + 5 * r].Visible = false;
        lastLightColumn = column;
        if (column < 0) return;
        for (int r = 0; r < 5; r++)
        {
            int pos = column + 5 * r;
            if (Empty(pos))
            {
                gridBgList[pos].Visible = true;
                return;
            }
        }
    }
}
