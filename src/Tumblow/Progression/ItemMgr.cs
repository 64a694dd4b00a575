namespace Tumblow.Progression;

/// <summary>The bought levels of the twelve effects and the rates they give, with the day's effect on top.</summary>
public sealed class ItemMgr
{
    public static int ITEM_GOLD_COST = 500;
    public static int ITEM_MAX_LV = 10;

    private static readonly GameStatic<ItemMgr?> _intance = new(null);

    public List<int> ItemLvList = new();

    public int GemRate = 30;
    public int MultiBoomRate;
    public int SingleRate;
    public int SameRate;
    public int ContinueSubNum;
    public int InterAdRate;
    public int AddCombineScore;
    public int AddEndGold;
    public int AddEndExp;
    public int AddComboScore;
    public int MultiWindRate;
    public int AddRecovEnegy;

    /// <summary>One-shot ad-shield bonus, per mille: 1000 after the shield was upgraded, 0 once it skipped an advert.</summary>
    public int AddInterAdRate;

    public int[] dayEffectBaseList = { 0, 15, 300, 300, 300, 5, 30, 10, 1500, 1500, 1500, 300, 1500 };
    public int[] dayEffectList = new int[13];
    public int dayEffectIndex;

    public static ItemMgr GetIntance()
    {
        if (_intance.Value == null)
        {
            _intance.Value = new ItemMgr();
            _intance.Value.Init();
        }
        return _intance.Value;
    }

    public static string ItemKey(int index) => Keys.Item(index).Key;

    public void Init()
    {
        ItemLvList = new List<int>(new int[12]);
    }

    public int GetItemLv(int key) => ItemLvList[key];

    public int UpdateItemLv(int itemID)
    {
        ItemLvList[itemID] += 1;
        Keys.Item(itemID).Write(ItemLvList[itemID]);
        UpdateItemRate(itemID + 1);
        return ItemLvList[itemID];
    }

    public void UpdateItemRate(int ShopID)
    {
        if (ShopID < 1 || ShopID > 12) return;
        // a level above the table (only an edited store holds one) counts as the top level
        int level = Math.Min(ItemLvList[ShopID - 1], ITEM_MAX_LV);
        int p = ShopID == 1 ? 30 : 0;
        if (level >= 1) p = Shop.GetOneLvItemCfg(ShopID, level)!.Param;
        if (ShopID == 1)
        {
            GemRate = p;
            if (dayEffectList[1] > 0 && dayEffectList[1] < GemRate) GemRate = dayEffectList[1];
            return;
        }
        int v = Math.Max(p, dayEffectList[ShopID]);
        switch (ShopID)
        {
            case 2: MultiBoomRate = v; break;
            case 3: SingleRate = v; break;
            case 4: SameRate = v; break;
            case 5: ContinueSubNum = v; break;
            case 6: InterAdRate = v; break;
            case 7: AddCombineScore = v; break;
            case 8: AddEndGold = v; break;
            case 9: AddEndExp = v; break;
            case 10: AddComboScore = v; break;
            case 11: MultiWindRate = v; break;
            case 12: AddRecovEnegy = v; break;
        }
    }

    /// <summary>Chooses the day's effect from the login-day count, loads the bought levels and sets every rate.</summary>
    public void DealDayEffect()
    {
        int k = SaveMgr.GetIntance().allLoginNum % 12 + 1;
        dayEffectIndex = k;
        dayEffectList[k] = dayEffectBaseList[k];
        GameView.inst.FreshDayEffect();
        for (int i = 0; i < 12; i++)
        {
            ItemLvList[i] = Keys.Item(i).Read();
            UpdateItemRate(i + 1);
        }
    }
}
