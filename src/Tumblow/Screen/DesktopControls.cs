using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>The keyboard of the desktop: space or R turns the pair, Escape opens the pause panel on the game
/// face and does what the close button does on a dialog, Enter takes the gold on the result panel, F11 switches
/// full screen (through the window, when there is one).</summary>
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

    public static void OnKey(UIKey key)
    {
        switch (key)
        {
            case UIKey.F11:
                ToggleFullScreen?.Invoke();
                break;
            case UIKey.Space or UIKey.R:
                TurnPair();
                break;
            case UIKey.Escape:
                if (!AlertMgr.inst.CloseByKey()) Pause();
                break;
            case UIKey.Enter:
                AlertMgr.inst.ConfirmByKey();
                break;
        }
    }

    /// <summary>Escape on the game face: the pause panel, as its button opens it; not while the pointer holds
    /// the piece or the game is on its way to the main menu.</summary>
    private static void Pause()
    {
        var view = GameView.inst;
        if (!ScreenUp || !NoDialog || !view.InGameState() || view.leaving) return;
        if ((GameInfo.inst.Phase & BoardPhase.PieceHeld) != 0) return;
        view.PauseGame();
    }

    /// <summary>The right button or a key turns the pair, as a tap on it does.</summary>
    public static void TurnPair()
    {
        if (ScreenUp && NoDialog && GameView.inst.InGameState()) GameView.inst.RotateDrag();
    }
}
