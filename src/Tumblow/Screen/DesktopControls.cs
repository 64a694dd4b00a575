using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>The keyboard of the desktop. On the board: the arrow keys hold the piece over a cell, Enter or
/// Space lets it go there, R turns a pair (Space too while the piece is in its tray), Escape puts a held piece
/// back, or else opens the pause panel. Everywhere: Tab and Shift+Tab walk through the buttons of what is on
/// screen (the arrow keys too where there is no board), Enter presses the one in focus (with none, it takes
/// the gold on the result panel), Escape does what a dialog's close button does, F11 switches full screen
/// (through the window, when there is one).</summary>
public static class DesktopControls
{
    /// <summary>Set by the window host; headless runs have no full screen.</summary>
    public static Action? ToggleFullScreen
    {
        get => _toggleFullScreen.Value;
        set => _toggleFullScreen.Value = value;
    }

    private static readonly GameStatic<Action?> _toggleFullScreen = new(null);

    private static bool ScreenUp => GameView.inst.groundList.Count == GameInfo.MaxGridNum;

    /// <summary>No dialog is shown.</summary>
    private static bool NoDialog => AlertMgr.inst.ShownPage == AlertMgr.PageNone;

    /// <summary>The board is what the keys act on: a game is shown and no dialog over it.</summary>
    private static bool OnBoard => ScreenUp && NoDialog && GameView.inst.InGameState();

    private static bool PieceOnKeys => ScreenUp && GameView.inst.keyHeld;

    public static void OnKey(UIKey key)
    {
        switch (key)
        {
            case UIKey.F11:
                ToggleFullScreen?.Invoke();
                break;
            case UIKey.Tab:
                WalkFocus(Stage.Current.ShiftHeld);
                break;
            case UIKey.Enter or UIKey.KeypadEnter:
                if (PieceOnKeys) GameView.inst.DropByKey();
                else if (!Stage.Current.PressFocused()) AlertMgr.inst.ConfirmByKey();
                break;
            case UIKey.Space:
                if (PieceOnKeys) GameView.inst.DropByKey();
                else TurnPair();
                break;
            case UIKey.R:
                TurnPair();
                break;
            case UIKey.Left: Arrow(-1, 0); break;
            case UIKey.Right: Arrow(1, 0); break;
            case UIKey.Up: Arrow(0, -1); break;
            case UIKey.Down: Arrow(0, 1); break;
            case UIKey.Escape:
                if (PieceOnKeys) GameView.inst.PutDownByKey();
                else if (!AlertMgr.inst.CloseByKey()) Pause();
                break;
        }
    }

    /// <summary>On the board an arrow moves the piece's cursor; elsewhere it walks the focus, down and right
    /// forwards, up and left back.</summary>
    private static void Arrow(int dx, int dy)
    {
        if (OnBoard)
        {
            Stage.Current.Focus(null);
            GameView.inst.MoveCursor(dx, dy);
        }
        else WalkFocus(backwards: dx < 0 || dy < 0);
    }

    /// <summary>Tab: the next button in reading order; a piece held by the keyboard goes back first.</summary>
    private static void WalkFocus(bool backwards)
    {
        if (PieceOnKeys) GameView.inst.PutDownByKey();
        Stage.Current.FocusNext(backwards);
    }

    /// <summary>Escape on the game face: the pause panel, as its button opens it; not while the pointer holds
    /// the piece or the game is on its way to the main menu.</summary>
    private static void Pause()
    {
        var view = GameView.inst;
        if (!ScreenUp || !NoDialog || !view.InGameState() || view.leaving) return;
        if ((GameInfo.inst.Phase & BoardPhase.PieceHeld) != 0) return;
        Stage.Current.Focus(null);
        view.PauseGame();
    }

    /// <summary>The right button or a key turns the pair, as a tap on it does.</summary>
    public static void TurnPair()
    {
        if (ScreenUp && NoDialog && GameView.inst.InGameState()) GameView.inst.TurnByKey();
    }
}
