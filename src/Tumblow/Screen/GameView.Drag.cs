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

    /// <summary>Whether the piece can be left where it is: not held by the pointer, not on its way into the
    /// board. (A piece let go while the board was busy lies where it was let go until it is dragged again.)</summary>
    public bool PieceAtRest => !selectGrids.Dragging && !snapping;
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
    public static Vector2 ShapeOffset(int shape) => shape switch
    {
        1 or 3 => new(HalfGridSize, HalfGridSize),
        2 or 4 => new(GridSize, 0),
        5 => new(GridSize, HalfGridSize),
        _ => Vector2.Zero,
    };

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

    /// <summary>The target cell search. Returns the accepted reference cell (or number mode's landing cell),
    /// -1 when the piece does not fit; <paramref name="inside"/> tells whether the reference point is over
    /// the board at all, and <paramref name="column"/> is number mode's accepting column (-1 otherwise).</summary>
    public int FindTarget(out bool inside, out int column)
    {
        column = -1;
        var p = selectGrids.XY + ShapeOffset(shape);
        inside = panelX < p.X && p.X < panelX + panelWidth && panelY < p.Y && p.Y < panelY + panelHeight;
        if (!inside) return -1;
        int c = CellAt(p.X - panelX, p.Y - panelY);
        if (c < 0) return -1;
        if (InfoInst.GameMode == 4)
        {
            int k = c % 5;
            if (!Empty(k + 20)) return -1;
            column = k;
            for (int pos = k; pos <= k + 20; pos += 5)
                if (Empty(pos)) return pos;
            return -1;
        }
        switch (shape)
        {
            case 1 or 3:
                if (c % 5 == 4) return -1;
                return Empty(c) && Empty(c + 1) ? c : -1;
            case 2 or 4:
                if (c > 19) return -1;
                return Empty(c) && Empty(c + 5) ? c : -1;
            case 5:
                return Empty(c) ? c : -1;
            default:
                return -1;
        }
    }

    private int SecondCell(int c) => shape switch
    {
        1 or 3 => c + 1,
        2 or 4 => c + 5,
        _ => -1,
    };

    private void OnDragStart(UIEvent context)
    {
        context.PreventDefault();
        if (InfoInst.CanNotCanZuo() || toAngle_1 > 0) return;
        guideTrans.Stop();
        draging = true;
        selectGrids.Scale = StartDragScale;
        selectGrids.StartDrag();
    }

    private void OnDragMove(UIEvent context)
    {
        int t = FindTarget(out _, out int column);
        if (InfoInst.GameMode == 4)
        {
            if (t >= 0) ShowColumnLight(column);
            else ShowGridHighLight(-1, -1);
            return;
        }
        if (t >= 0) ShowGridHighLight(t, SecondCell(t));
        else ShowGridHighLight(-1, -1);
    }

    private void OnDragEnd(UIEvent context)
    {
        if (InfoInst.CanNotCanZuo()) return;
        int t = FindTarget(out bool inside, out _);
        if (t >= 0)
        {
            SoundMgr.inst.PlayOnce("Put", 0.5f);
            var cell = groundList[t].XY + new Vector2(panelX, panelY) - ShapeOffset(shape);
            bool number = InfoInst.GameMode == 4;
            int placedShape = shape;
            snapping = true;
            selectGrids.TweenMove(cell, number ? 0.3f : 0.1f).OnComplete(() =>
            {
                snapping = false;
                if (number) PlaceNumber(t);
                else Place(t, placedShape);
            });
            return;
        }
        draging = false;
        selectGrids.TweenMove(OriginSelectPos, 0.2f);
        selectGrids.TweenScale(OriginSelectScale, 0.2f);
        ShowGridHighLight(-1, -1);
        if (inside) SoundMgr.inst.PlayOnce("DiceBack", 1.0f);
    }

    private void BackHomeAtOnce()
    {
        draging = false;
        selectGrids.Scale = OriginSelectScale;
        selectGrids.XY = OriginSelectPos;
    }

    /// <summary>The placement step of a drop on cell <paramref name="t"/>: the dice are written, the reference
    /// cell is registered first, the placed values score, the merges start and the next piece is drawn.</summary>
    private void Place(int t, int placedShape)
    {
        var info = InfoInst;
        int second = -1;
        switch (placedShape)
        {
            case 1:
                FreshGrid(t, info.DragNum_1, info.Effect_1, false);
                FreshGrid(second = t + 1, info.DragNum_2, info.Effect_2, false);
                break;
            case 2:
                FreshGrid(t, info.DragNum_1, info.Effect_1, false);
                FreshGrid(second = t + 5, info.DragNum_2, info.Effect_2, false);
                break;
            case 3:
                FreshGrid(t, info.DragNum_2, info.Effect_2, false);
                FreshGrid(second = t + 1, info.DragNum_1, info.Effect_1, false);
                break;
            case 4:
                FreshGrid(t, info.DragNum_2, info.Effect_2, false);
                FreshGrid(second = t + 5, info.DragNum_1, info.Effect_1, false);
                break;
            case 5:
                FreshGrid(t, info.DragNum_1, info.Effect_1, false);
                break;
            default:
                return;
        }
        BackHomeAtOnce();
        info.ClearCheckPos();
        info.InertCheckPos(t);
        if (second >= 0) info.InertCheckPos(second);
        info.GetScore(info.DragNum_1 + info.DragNum_2, false);
        info.StartGridCombine(false);
        NextPiece();
    }

    private void PlaceNumber(int t)
    {
        var info = InfoInst;
        FreshGrid(t, info.DragNum_1, info.Effect_1, false);
        BackHomeAtOnce();
        info.ClearCheckPos();
        info.InertCheckPos(t);
        info.GetScore(info.DragNum_1, false);
        info.StartGridCombine(false);
        NextPiece();
        ShowGridHighLight(-1, -1);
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
        toAngle_1 = nowAngle_1 + 90;
        toAngle_2 = nowAngle_2 + 90;
        int r = (int)(toAngle_2 % 360);
        shape = r switch
        {
            0 => 1,
            90 => 2,
            180 => 3,
            _ => 4,
        };
        if (shape == 4)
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
        if (!draging && InfoInst.DragNum_2 >= 1)
        {
            ZpXian.Rotation += 1;
            if (ZpXian.Rotation >= 360) ZpXian.Rotation = 0;
        }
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
        Seam.Record("GameView.ResetSelectGrid");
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
        if (InfoInst.GameMode == 4)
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
        Seam.Record("GameView.ShowOneGridHighLight", pos, show);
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
