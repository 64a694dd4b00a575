using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The panels' own operations. Still to come: each only records that it was called; the host holds
/// the panels as empty frames until then.</summary>
public sealed partial class AlertMgr
{
    // ---- set-ups, run once by InitPanel ----

    public void InitTimePanel() => Seam.Record("AlertMgr.InitTimePanel");

    public void InitBoomPanel() => Seam.Record("AlertMgr.InitBoomPanel");

    public void InitPausePanel() => Seam.Record("AlertMgr.InitPausePanel");

    public void InitResultPanel() => Seam.Record("AlertMgr.InitResultPanel");

    public void InitSetPanel() => Seam.Record("AlertMgr.InitSetPanel");

    public void InitNormalPanel() => Seam.Record("AlertMgr.InitNormalPanel");

    // ---- what the screen calls ----

    /// <summary>Opens the pause panel (the screen's pause button).</summary>
    public void ShowPausePanel() => Seam.Record("AlertMgr.ShowPausePanel");

    /// <summary>Opens the settings panel (the menu).</summary>
    public void ShowSetPanel() => Seam.Record("AlertMgr.ShowSetPanel");

    /// <summary>Opens the free-coin panel.</summary>
    public void ShowNormalPanel() => Seam.Record("AlertMgr.ShowNormalPanel");

    /// <summary>The item-offer scheduler, about once a second from the screen's score roller.</summary>
    public void DelayShowBoom() => Seam.Record("AlertMgr.DelayShowBoom");

    /// <summary>Closes the continue countdown and ends the game; the advert dispatch passes no context.</summary>
    public void CloseTimePanel(UIEvent? ec) => Seam.Record("AlertMgr.CloseTimePanel", ec == null ? "null" : "context");

    /// <summary>Grants the item offer's reward: <paramref name="num"/> 1 the base amount, 3 a random multiple.</summary>
    public void GetItemNum(int num, bool adOver) => Seam.Record("AlertMgr.GetItemNum", num, adOver);
}
