using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The free-coin panel (page 9): offers the advert gold of the player's level. Nothing in play opens
/// it yet; <c>--dialog free-coins</c> does.</summary>
public sealed partial class AlertMgr
{
    private UIText _normalTitle = null!, _normalDesc = null!;

    /// <summary>The panel's advert button, titled with the gold it pays.</summary>
    public UIButton adTwoBtn = null!;

    public void InitNormalPanel()
    {
        var panel = normalPanel!;
        panel.GetButton("content/bg/close").OnClick.Add(CloseNormalPanel);
        adTwoBtn = panel.GetButton("content/adTwoBtn");
        adTwoBtn.OnClick.Add(GetNormalTwoGold);
        _normalTitle = panel.GetText("content/bg/title");
        _normalDesc = panel.GetText("content/desc");
    }

    public void ShowNormalPanel()
    {
        OpenPanel(PageNormal, normalPanel!);
        _normalTitle.Text = Text(MessageId.FreeCoins);
        // two hints that take turns with the advert requests
        _normalDesc.Text = Text(adIndex % 2 == 1 ? MessageId.ItemsForGold : MessageId.LevelForAdGold);
        adTwoBtn.Title = "+" + Number(GameInfo.inst.CulAdGold());
    }

    /// <summary>Asks for the free gold; the gold comes through the reward dispatch. When the last free gold is
    /// too recent the player has been told so, and the panel closes.</summary>
    public void GetNormalTwoGold()
    {
        if (GameView.inst.GetAdGold()) HidePanelNow();
        else CloseNormalPanel();
    }

    public void CloseNormalPanel() => ClosePanel(normalPanel!);
}
