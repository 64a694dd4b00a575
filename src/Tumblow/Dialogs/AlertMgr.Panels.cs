using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The item shop and the lucky wheel, still to come: their set-ups record that they ran, and the
/// operations the rest of the game calls count their calls or record them; the host holds the two panels as
/// empty frames until then.</summary>
public sealed partial class AlertMgr
{
    // ---- set-ups, run once by InitPanel ----

    public void InitShopPanel() => Seam.Record("AlertMgr.InitShopPanel");

    public void InitTurnTablePanel() => Seam.Record("AlertMgr.InitTurnTablePanel");

    // ---- what the screen calls ----

    /// <summary>Times the item shop was asked for, until it exists.</summary>
    public int ShopPanelAsked { get; private set; }

    /// <summary>Opens the item shop (the menu). Still to come: counts the call.</summary>
    public void ShowShopPanel() => ShopPanelAsked++;

    /// <summary>Times the lucky wheel was asked for, until it exists.</summary>
    public int TurnTablePanelAsked { get; private set; }

    /// <summary>Opens the lucky wheel (the online gift). Still to come: counts the call.</summary>
    public void ShowTurnTablePanel() => TurnTablePanelAsked++;

    /// <summary>Starts a spin of the lucky wheel paying the chosen segment once.</summary>
    public void StartTurn() => Seam.Record("AlertMgr.StartTurn");
}
