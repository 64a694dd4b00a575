using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The panels' own operations. Still to come: each only records that it was called; the host holds
/// the panels as empty frames until then.</summary>
public sealed partial class AlertMgr
{
    // ---- set-ups, run once by InitPanel ----

    public void InitPausePanel() => Seam.Record("AlertMgr.InitPausePanel");

    public void InitResultPanel() => Seam.Record("AlertMgr.InitResultPanel");

    public void InitShopPanel() => Seam.Record("AlertMgr.InitShopPanel");

    public void InitTurnTablePanel() => Seam.Record("AlertMgr.InitTurnTablePanel");

    public void InitSetPanel() => Seam.Record("AlertMgr.InitSetPanel");

    // ---- what the screen calls ----

    /// <summary>Opens the pause panel (the screen's pause button).</summary>
    public void ShowPausePanel() => Seam.Record("AlertMgr.ShowPausePanel");

    /// <summary>Opens the settings panel (the menu).</summary>
    public void ShowSetPanel() => Seam.Record("AlertMgr.ShowSetPanel");

    /// <summary>Opens the item shop (the menu).</summary>
    public void ShowShopPanel() => Seam.Record("AlertMgr.ShowShopPanel");

    /// <summary>Opens the lucky wheel (the online gift).</summary>
    public void ShowTurnTablePanel() => Seam.Record("AlertMgr.ShowTurnTablePanel");

    /// <summary>Starts a spin of the lucky wheel paying the chosen segment once.</summary>
    public void StartTurn() => Seam.Record("AlertMgr.StartTurn");
}
