namespace Tumblow.Progression;

/// <summary>One entry of the item shop.</summary>
public sealed class OneItem
{
    public int ShopID;
    /// <summary>Message identifier of the effect's description.</summary>
    public int Name;
    public int Hot;
}

/// <summary>One level of one upgradable effect.</summary>
public sealed class OneLvItem
{
    public int ItemID;
    public int Lv;
    public int GoldCost;
    public int Param;
}

/// <summary>The twelve upgradable effects and the cost and rate of each of their ten levels.</summary>
public static class Shop
{
    public static int MaxItemLv = 10;

    public static List<OneItem> ShopList = new();

    public static List<OneLvItem> ItemList = new();

    private static readonly int[] Names = { 18, 19, 20, 21, 22, 23, 59, 60, 61, 62, 72, 82 };

    private static readonly int[] Hots = { 0, 1, 0, 0, 1, 0, 0, 0, 0, 1, 0, 1 };

    /// <summary>Gold cost per level (row) and effect (column).</summary>
    private static readonly int[,] GoldCosts =
    {
        { 500, 500, 500, 500, 1000, 10000, 1000, 500, 500, 500, 500, 500 },
        { 1000, 1000, 1000, 1000, 2000, 20000, 2000, 1000, 1000, 1000, 1000, 1000 },
        { 2000, 2000, 2000, 2000, 4000, 40000, 4000, 2000, 2000, 2000, 2000, 2000 },
        { 4000, 4000, 4000, 4000, 8000, 60000, 8000, 4000, 4000, 4000, 4000, 4000 },
        { 8000, 8000, 8000, 8000, 12000, 80000, 15000, 8000, 8000, 8000, 8000, 8000 },
        { 15000, 15000, 15000, 15000, 20000, 100000, 30000, 15000, 15000, 15000, 15000, 15000 },
        { 30000, 30000, 30000, 30000, 30000, 120000, 40000, 30000, 30000, 30000, 30000, 30000 },
        { 40000, 40000, 40000, 40000, 40000, 150000, 55000, 40000, 40000, 50000, 40000, 40000 },
        { 60000, 60000, 60000, 60000, 50000, 180000, 70000, 60000, 60000, 80000, 60000, 60000 },
        { 80000, 80000, 80000, 80000, 80000, 220000, 80000, 80000, 80000, 100000, 80000, 80000 },
    };

    /// <summary>Rate per level (row) and effect (column).</summary>
    private static readonly int[,] Params =
    {
        { 27, 100, 40, 50, 1, 20, 2, 300, 300, 200, 40, 300 },
        { 25, 150, 80, 100, 2, 40, 4, 600, 600, 400, 80, 600 },
        { 23, 200, 120, 150, 3, 60, 6, 900, 900, 600, 120, 900 },
        { 21, 250, 160, 200, 4, 80, 8, 1200, 1200, 800, 160, 1200 },
        { 19, 300, 200, 250, 5, 100, 10, 1500, 1500, 1000, 200, 1500 },
        { 17, 350, 240, 300, 6, 120, 12, 1800, 1800, 1200, 240, 1800 },
        { 15, 400, 280, 350, 7, 140, 14, 2100, 2100, 1400, 280, 2100 },
        { 13, 450, 320, 400, 8, 160, 16, 2400, 2400, 1800, 320, 2400 },
        { 11, 500, 360, 450, 9, 180, 18, 2700, 2700, 2400, 400, 2700 },
        { 9, 600, 400, 550, 10, 200, 20, 3000, 3000, 3000, 500, 3000 },
    };

    public static void Init()
    {
        var shop = new List<OneItem>(12);
        var items = new List<OneLvItem>(120);
        for (int id = 1; id <= 12; id++)
        {
            shop.Add(new OneItem { ShopID = id, Name = Names[id - 1], Hot = Hots[id - 1] });
            for (int l = 1; l <= 10; l++)
                items.Add(new OneLvItem { ItemID = id, Lv = l, GoldCost = GoldCosts[l - 1, id - 1], Param = Params[l - 1, id - 1] });
        }
        ShopList = shop;
        ItemList = items;
    }

    public static int ShopItemNum() => ShopList.Count;

    public static OneLvItem? GetOneLvItemCfg(int ItemID, int Lv)
    {
        foreach (var row in ItemList)
            if (row.ItemID == ItemID && row.Lv == Lv) return row;
        return null;
    }

    public static OneItem GetOneShopCfg(int Id) => ShopList[Id];

    public static OneItem GetDayShopCfg() => ShopList[ItemMgr.GetIntance().dayEffectIndex - 1];
}
