using System.Numerics;
using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>Play by keyboard: the arrow keys hold the waiting piece over a cell of the board, as a drag would
/// hold it there (the same preview, the same rules); Enter or Space lets it go there, R turns it, Escape puts
/// it back in its tray. The pointer takes over at any moment.</summary>
public sealed partial class GameView
{
    /// <summary>The cell the cursor starts on: the middle of the board.</summary>
    public const int CursorStart = 12;

    public UIImage cursorImg = null!;

    /// <summary>The cell the keyboard holds the piece's reference die over; kept between drops.</summary>
    public int cursorPos = CursorStart;

    /// <summary>The keyboard holds the piece over the board.</summary>
    public bool keyHeld;

    private void InitKeyboard()
    {
        cursorImg = gridPanel.Parent!.GetImage("cursor");
        Stage.Current.PointerPressing += OnPointerPressing;
    }

    /// <summary>An arrow key: the first takes the piece and holds it over the cursor's cell, the next ones
    /// move the cursor a cell (it stops at the board's edge).</summary>
    public void MoveCursor(int dx, int dy)
    {
        if (!InGameState() || selectGrids.Dragging || snapping) return;
        if (!keyHeld)
        {
            if (!MayTakePiece) return;
            guideTrans.Stop();
            draging = false;
            keyHeld = true;
            selectGrids.Scale = StartDragScale;
            cursorImg.Visible = true;
            HoldOverCursor();
            return;
        }
        if (!MayAct) return;
        int row = Math.Clamp(cursorPos / 5 + dy, 0, 4), col = Math.Clamp(cursorPos % 5 + dx, 0, 4);
        cursorPos = row * 5 + col;
        HoldOverCursor();
    }

    /// <summary>Puts the piece's reference die over the cursor's cell and shows what it would do there.</summary>
    private void HoldOverCursor()
    {
        var centre = groundList[cursorPos].XY + new Vector2(panelX, panelY);
        cursorImg.XY = centre;
        selectGrids.XY = centre - ShapeOffset(shape);
        ShowHover();
    }

    /// <summary>Enter or Space while the keyboard holds the piece: it is let go over the cursor's cell, as the
    /// pointer lets it go (ignored while the board is busy or clears).</summary>
    public void DropByKey()
    {
        if (!keyHeld || !MayLetGo) return;
        ReleaseKeyHold();
        DropPiece();
    }

    /// <summary>R (or Space without the cursor): turns the pair; one held over the board turns about the
    /// cursor's cell.</summary>
    public void TurnByKey()
    {
        RotateDrag();
        if (keyHeld) HoldOverCursor();
    }

    /// <summary>Escape while the keyboard holds the piece: it goes back to its tray.</summary>
    public void PutDownByKey()
    {
        if (!keyHeld) return;
        ReleaseKeyHold();
        HideRefusal();
        ShowGridHighLight(-1, -1);
        selectGrids.TweenMove(OriginSelectPos, 0.2f);
        selectGrids.TweenScale(OriginSelectScale, 0.2f);
    }

    private void ReleaseKeyHold()
    {
        keyHeld = false;
        cursorImg.Visible = false;
    }

    /// <summary>A press of the pointer while the keyboard holds the piece: the piece is back in its tray at
    /// once, where the pointer can take it.</summary>
    private void OnPointerPressing(Vector2 at)
    {
        if (!keyHeld) return;
        ReleaseKeyHold();
        HideRefusal();
        ShowGridHighLight(-1, -1);
        BackHomeAtOnce();
    }
}
