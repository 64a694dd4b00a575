using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>The keyboard of the desktop: space or R turns the pair, Escape leaves a game for the main menu,
/// F11 switches full screen (through the window, when there is one).</summary>
public static class DesktopControls
{
    /// <summary>Set by the window host; headless runs have no full screen.</summary>
    public static Action? ToggleFullScreen { get; set; }

    private static bool ScreenUp => GameView.inst.groundList.Count == GameInfo.MaxGridNum;

    /// <summary>No dialog is open.</summary>
    private static bool NoDialog => AlertMgr.inst.alertPanel?.TryGetController("c1") is not { } c || c.SelectedIndex == 0;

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
                if (ScreenUp && NoDialog && GameView.inst.InGameState() && !GameView.inst.draging) GameView.inst.BackToMain();
                break;
        }
    }

    /// <summary>The right button or a key turns the pair, as a tap on it does.</summary>
    public static void TurnPair()
    {
        if (ScreenUp && NoDialog && GameView.inst.InGameState()) GameView.inst.RotateDrag();
    }
}
