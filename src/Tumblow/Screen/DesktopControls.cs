using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>The keyboard of the desktop: space or R turns the pair, Escape closes the achievements panel or
/// leaves a game for the main menu, F11 switches full screen (through the window, when there is one).</summary>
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
                if (AlertMgr.inst.ShownPage == AlertMgr.PageAchi) AlertMgr.inst.CloseAchiPanel();
                else LeaveGame();
                break;
        }
    }

    /// <summary>Escape: back to the main menu, once the game has landed (<see cref="GameView.BackToMain"/>);
    /// not while a dialog is shown or the pointer holds the piece.</summary>
    private static void LeaveGame()
    {
        var view = GameView.inst;
        if (!ScreenUp || !NoDialog || !view.InGameState()) return;
        if ((GameInfo.inst.Phase & BoardPhase.PieceHeld) != 0) return;
        view.BackToMain();
    }

    /// <summary>The right button or a key turns the pair, as a tap on it does.</summary>
    public static void TurnPair()
    {
        if (ScreenUp && NoDialog && GameView.inst.InGameState()) GameView.inst.RotateDrag();
    }
}
