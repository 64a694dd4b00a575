using System.Globalization;
using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The item shop (page 5): one row for each of the twelve upgradable effects, with its icon, its level,
/// its description and the button that buys the next level for the gold on it; a strip that offers the free
/// gold of an advert; and the player's gold, whose coins fly in when gold is gained.</summary>
/// <remarks>The shop holds nothing of its own: levels and gold live in <see cref="ItemMgr"/> and
/// <see cref="GameInfo"/>, and the rows are drawn from them at set-up, at every opening and after every purchase.</remarks>
public sealed partial class AlertMgr
{
    /// <summary>Volume of the purchase's sounds, bought or refused.</summary>
    public const float ShopVolume = 0.7f;

    /// <summary>The shop's list, one row per effect.</summary>
    public UIList? shopList;

    private Action<UIEvent>? _updateItem, _hideUpEffect;

    /// <summary>The parts of a shop row, looked up once, when the row is first drawn; the row keeps them as its data.</summary>
    private sealed class ShopRow(UIComponent row)
    {
        public readonly UIButton Buy = row.GetButton("buyBtn");
        public readonly UIText Price = row.GetButton("buyBtn").GetText("title");
        public readonly UIText Lv = row.GetText("lvTxt");
        public readonly UILoader Icon = row.GetLoader("icon");
        public readonly UIText Desc = row.GetText("priceTxt");
        public readonly UIObject Hot = row.GetChild("hotFlag");
        public readonly UIMovieClip Up = row.GetMovieClip("upEffect");
    }

    private static ShopRow ShopPartsOf(UIComponent row) => row.Data as ShopRow ?? (ShopRow)(row.Data = new ShopRow(row));

    /// <summary>Rows of the shop, one per effect.</summary>
    public const int ShopRows = 12;

    /// <summary>The effects' numbers as the buy buttons carry them, boxed once.</summary>
    private static readonly object[] ShopIds = Enumerable.Range(0, ShopRows + 1).Select(i => (object)i).ToArray();

    /// <summary>The icon of effect <paramref name="shopId"/>: the picture "item_" + its number.</summary>
    public static string ShopIconUrl(int shopId) => ShopIconUrls[shopId - 1];

    private static readonly string[] ShopIconUrls =
        Enumerable.Range(1, ShopRows).Select(id => GameView.Url("item_" + id.ToString(CultureInfo.InvariantCulture))).ToArray();

    /// <summary>Set-up, once: the close button, the free-gold button, and the list with its row renderer, whose
    /// rows are drawn at once. A row part, a counter part or an icon missing from the package stops the start-up
    /// here, naming it, rather than a purchase later.</summary>
    public void InitShopPanel()
    {
        var content = shopCom!;
        content.GetButton("closeBtn").OnClick.Add(CloseShopPanel);
        _ = content.GetText("title");
        var goldAd = content.GetCom("goldAdCom");
        _ = goldAd.GetText("priceTxt");
        goldAd.GetButton("getBtn").OnClick.Add(GetFreeGold);
        var gold = content.GetCom("shopGoldCom");
        _ = gold.GetText("goldTxt");
        _ = gold.GetTransition("t0");
        foreach (string url in ShopIconUrls) _ = PackageSet.GetItemByUrl(url);

        _updateItem = UpdateItem;
        _hideUpEffect = HideUpEffect;
        shopList = content.GetList("ShopList");
        shopList.ItemRenderer = RenderShopItem;
        shopList.NumItems = Shop.ShopItemNum();
    }

    /// <summary>Opens the shop with every row drawn afresh and the player's gold.</summary>
    public void ShowShopPanel()
    {
        var content = shopCom!;
        content.GetText("title").Text = Text(MessageId.Upgrade);
        var goldAd = content.GetCom("goldAdCom");
        goldAd.GetText("priceTxt").Text = Text(MessageId.WatchAdsForGold);
        goldAd.GetButton("getBtn").Title = Text(MessageId.Free);
        shopList!.NumItems = Shop.ShopItemNum();
        OpenPanel(PageShop, shopPanel!);
        UpdateShopGold(false);
    }

    public void CloseShopPanel() => ClosePanel(shopPanel!);

    /// <summary>The free-gold strip's button: the advert's gold, when free gold can be had.</summary>
    public void GetFreeGold() => GameView.inst.GetAdGold();

    /// <summary>Draws effect <paramref name="index"/> + 1 into its row: its level, the price of the next level on
    /// the buy button (hidden once the top level is bought), its icon, its description and its flame.</summary>
    public void RenderShopItem(int index, UIObject row)
    {
        if (row is not UIComponent com) return;
        int id = index + 1;
        var parts = ShopPartsOf(com);
        int max = ItemMgr.ITEM_MAX_LV;
        int level = ItemMgr.GetIntance().GetItemLv(index);

        var buy = parts.Buy;
        buy.Data = ShopIds[id];
        parts.Lv.SetMessage(MessageId.LevelNumber, level);
        var next = Shop.GetOneLvItemCfg(id, level < max ? level + 1 : max)!;
        var icon = parts.Icon;
        string url = ShopIconUrls[index];
        if (!ReferenceEquals(icon.Url, url)) icon.Url = url;
        buy.OnClick.Add(_updateItem!);
        buy.Visible = level < max;
        parts.Price.SetNumber(next.GoldCost);

        var cfg = Shop.GetOneShopCfg(index);
        parts.Desc.Text = Text(cfg.Name);
        parts.Hot.Visible = cfg.Hot == 1;
    }

    /// <summary>A buy button: raises its effect by one level for the level's gold, with the sparkle over the
    /// row; without the gold, says so. Raising the ad shield also lets the next shielded advert through unseen.</summary>
    public void UpdateItem(UIEvent context)
    {
        var button = context.Sender;
        if (button?.Data is not int id || id < 1 || id > Shop.ShopItemNum())
        {
            Engine.Log.Error($"AlertMgr.UpdateItem: the button carries {button?.Data ?? "nothing"}, not an effect 1..{Shop.ShopItemNum()}");
            return;
        }
        int key = id - 1;
        var items = ItemMgr.GetIntance();
        int level = items.GetItemLv(key);
        if (level >= ItemMgr.ITEM_MAX_LV) return;
        int cost = Shop.GetOneLvItemCfg(id, level + 1)!.GoldCost;
        var info = GameInfo.inst;
        if (info.gold < cost)
        {
            ShowTip(Text(MessageId.NotEnoughGold), 1);
            SoundMgr.inst.PlayOnce("DiceBack", ShopVolume);
            return;
        }
        if (id == 6) items.AddInterAdRate = 1000;
        SoundMgr.inst.PlayOnce("UpdateSuc", ShopVolume);
        info.GetGold(-cost, null, false);
        items.UpdateItemLv(key);

        if (button.Parent is UIComponent row)
        {
            var up = ShopPartsOf(row).Up;
            up.Visible = true;
            up.SetPlaySettings(0, -1, 1, 0);
            up.OnPlayEnd.Set(_hideUpEffect!);
            RenderShopItem(key, row);
        }
        ShowTip(Text(MessageId.LevelUp), 1);
    }

    private static void HideUpEffect(UIEvent context)
    {
        if (context.Sender != null) context.Sender.Visible = false;
    }
}
