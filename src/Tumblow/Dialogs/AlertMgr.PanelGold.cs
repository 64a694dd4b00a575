using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The gold counter of the item shop and of the achievements panel ("shopGoldCom" of their content).</summary>
public sealed partial class AlertMgr
{
    /// <summary>Shows the player's gold on the counter of the open shop or achievements panel; with
    /// <paramref name="flyGold"/> (a gain) after its flying coins, whose end shows the gold as it is then, so
    /// gains that come while the coins fly end on the last amount.</summary>
    public void UpdateShopGold(bool flyGold)
    {
        if (alertCon == null) return;
        var content = ShownPage switch
        {
            PageAchi => achiCom,
            PageShop => shopCom,
            _ => null,
        };
        if (content?.TryGetChild("shopGoldCom") is not UIComponent counter) return;
        var goldTxt = counter.GetText("goldTxt");
        if (!flyGold)
        {
            goldTxt.SetNumber(GameInfo.inst.gold);
            return;
        }
        var coins = counter.GetTransition("t0");
        if (coins.Playing) return;
        if (!_coinsLanded.TryGetValue(goldTxt, out var landed)) _coinsLanded[goldTxt] = landed = CoinsLanded(goldTxt);
        coins.Play(landed);
    }

    // the end of each counter's flying coins, made once (a lambda here would capture the counter's text at every
    // call, gain or not)
    private readonly Dictionary<UIText, Action> _coinsLanded = new();

    private static Action CoinsLanded(UIText goldTxt) => () => goldTxt.SetNumber(GameInfo.inst.gold);
}
