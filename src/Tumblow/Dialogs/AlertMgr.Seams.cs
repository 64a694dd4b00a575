namespace Tumblow.Dialogs;

/// <summary>The dialogs the rules open. Still to come: these operations only record that they were called.</summary>
public sealed partial class AlertMgr
{
    /// <summary>Queues a reward offer: <paramref name="num"/> is its size code, <paramref name="newNum"/> the
    /// die value reached (0 when the offer is not about a value).</summary>
    public void ReadyToShowBoom(int num, string tip, int itemID, int newNum) =>
        Seam.Record("AlertMgr.ReadyToShowBoom", num, tip, itemID, newNum);

    /// <summary>Opens the continue countdown.</summary>
    public void ShowTimePanel() => Seam.Record("AlertMgr.ShowTimePanel");

    /// <summary>Opens the result panel of a finished game.</summary>
    public void ShowResultPanel(bool lvUp, int resultScore, int resultGold) =>
        Seam.Record("AlertMgr.ShowResultPanel", lvUp, resultScore, resultGold);
}
