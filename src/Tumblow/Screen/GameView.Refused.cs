using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>A drop that does not fit shows why: the cells in the way turn red while the piece is held over
/// them, and stay so for a moment after it is let go there and flies home.</summary>
public sealed partial class GameView
{
    /// <summary>How long the marks of a refused drop take to fade.</summary>
    public const float RefusalFadeTime = 0.6f;

    public UIImage blockedImg_1 = null!, blockedImg_2 = null!, blockedColumn = null!;

    /// <summary>The cells marked as in the way, as the rules named them.</summary>
    private readonly List<int> _blocking = new();

    private TweenRun? _fade1, _fade2, _fadeColumn;

    /// <summary>The cells the marks show as in the way of the piece now (empty when none is shown).</summary>
    public IReadOnlyList<int> RefusedCells => _blocking;

    private void InitRefusal()
    {
        // in the game panel, over the held piece, on the board's cells
        var gamePanel = gridPanel.Parent!;
        blockedImg_1 = gamePanel.GetImage("blocked_1");
        blockedImg_2 = gamePanel.GetImage("blocked_2");
        blockedColumn = gamePanel.GetImage("blockedColumn");
    }

    /// <summary>Marks what is in the way of the piece with its reference die over <paramref name="cell"/>;
    /// nothing when it fits there or <paramref name="cell"/> is off the board (-1).</summary>
    public void ShowRefusal(int cell)
    {
        InfoInst.BlockingCells(cell, shape, _blocking);
        KillRefusalFades();
        if (InfoInst.GameMode == Modes.Number && _blocking.Count > 0)
        {
            int column = _blocking[0];
            Mark(blockedColumn, column, column + 10);
            blockedImg_1.Visible = blockedImg_2.Visible = false;
            return;
        }
        blockedColumn.Visible = false;
        if (_blocking.Count > 0) Mark(blockedImg_1, _blocking[0], _blocking[0]);
        else blockedImg_1.Visible = false;
        if (_blocking.Count > 1) Mark(blockedImg_2, _blocking[1], _blocking[1]);
        else blockedImg_2.Visible = false;
    }

    /// <summary>Puts a mark on the column of <paramref name="columnPos"/> at the row of <paramref name="rowPos"/>.</summary>
    private void Mark(UIImage mark, int columnPos, int rowPos)
    {
        mark.SetXY(panelX + groundList[columnPos].X, panelY + groundList[rowPos].Y);
        mark.Alpha = 1;
        mark.Visible = true;
    }

    /// <summary>The piece was let go where it does not fit: the marks stay a moment, then fade.</summary>
    private void FadeRefusal()
    {
        _fade1 = FadeOut(blockedImg_1, _fade1);
        _fade2 = FadeOut(blockedImg_2, _fade2);
        _fadeColumn = FadeOut(blockedColumn, _fadeColumn);
    }

    private Action? _refusalFaded;

    // the marks fade together; the end of any of them takes them all away
    private TweenRun? FadeOut(UIImage mark, TweenRun? spare) =>
        mark.Visible
            ? mark.TweenFade(0, RefusalFadeTime, spare).SetEase(EaseType.QuadIn).OnComplete(_refusalFaded ??= HideRefusal)
            : spare;

    /// <summary>Takes the marks away at once.</summary>
    public void HideRefusal()
    {
        if (_blocking.Count == 0 && !blockedImg_1.Visible && !blockedImg_2.Visible && !blockedColumn.Visible) return;
        KillRefusalFades();
        _blocking.Clear();
        blockedImg_1.Visible = blockedImg_2.Visible = blockedColumn.Visible = false;
    }

    private void KillRefusalFades()
    {
        _fade1?.Kill();
        _fade2?.Kill();
        _fadeColumn?.Kill();
    }
}
