using System.Globalization;
using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The achievements panel (page 7): one row for each of the twelve achievements, with its icon, its
/// name, the levels claimed, the progress towards the next level and the button that claims that level's gold.
/// A tap on an icon shows the next level's goal.</summary>
/// <remarks>The panel holds nothing of its own: its rows are drawn from the achievements afresh at every
/// opening and after every claim.</remarks>
public sealed partial class AlertMgr
{
    /// <summary>Rows of the panel, one per achievement.</summary>
    public const int AchiRows = Achieve.AchiCount;

    /// <summary>Volume of the claim's sound.</summary>
    public const float ClaimVolume = 0.7f;

    private Action<UIEvent>? _getAchiReward, _showAchiGoal;

    /// <summary>The parts of a row, looked up once, when the row is first drawn; the row keeps them as its data.</summary>
    private sealed class AchiRow(UIComponent row)
    {
        public readonly UIButton Reward = row.GetButton("rewardBtn");
        public readonly UIText Lv = row.GetText("lvTxt");
        public readonly UIText Name = row.GetText("nameTxt");
        public readonly UILoader Icon = row.GetLoader("icon");
        public readonly UIProgressBar Bar = row.GetProgressBar("numBar");
    }

    private static AchiRow PartsOf(UIComponent row) => row.Data as AchiRow ?? (AchiRow)(row.Data = new AchiRow(row));

    /// <summary>The achievements' numbers as the claim buttons carry them, boxed once.</summary>
    private static readonly object[] AchiIds = Enumerable.Range(0, Achieve.AchiCount + 1).Select(i => (object)i).ToArray();

    /// <summary>Set-up, once: the close button, and the list with its row renderer. A row or an icon missing from
    /// the package stops the start-up here, naming it, rather than a row later.</summary>
    public void InitAchiPanel()
    {
        var content = achiCom!;
        content.GetButton("closeBtn").OnClick.Add(CloseAchiPanel);
        achiList = content.GetList("AchieveList");
        achiList.ItemRenderer = UpdateAchiItemNew;
        _getAchiReward = GetAchiReward;
        _showAchiGoal = ShowAchiGoal;

        _ = content.GetText("title");
        var gold = content.GetCom("shopGoldCom");
        _ = gold.GetText("goldTxt");
        _ = gold.GetTransition("t0");
        var row = (UIComponent)achiList.GetFromPool();
        _ = PartsOf(row);
        achiList.ReturnToPool(row);
        for (int id = 1; id <= Achieve.AchiCount; id++) _ = PackageSet.GetItemByUrl(Achieve.IconUrl(Achieve.GetAchieveCfg(id, 1)!));
    }

    /// <summary>Opens the panel with every row drawn afresh and the player's gold.</summary>
    public void ShowAchiPanel()
    {
        achiCom!.GetText("title").Text = Text(MessageId.Achievement);
        OpenPanel(PageAchi, achiPanel!);
        achiList!.NumItems = AchiRows;
        UpdateShopGold(false);
    }

    public void CloseAchiPanel() => ClosePanel(achiPanel!);

    /// <summary>Draws achievement <paramref name="index"/> + 1 into its row: the next level to claim (or the last
    /// once all are claimed), the button enabled exactly when that level is finished.</summary>
    public void UpdateAchiItemNew(int index, UIObject row)
    {
        if (row is not UIComponent com) return;
        int id = index + 1;
        var cfg = Achieve.NextOrLastCfg(id);
        if (cfg == null) return;
        int lv = Achieve.GetNowAchiLv(id);
        bool open = lv < Achieve.ACHI_MAX_LV;
        var parts = PartsOf(com);

        var reward = parts.Reward;
        reward.Data = AchiIds[id];
        reward.Visible = open;
        parts.Lv.SetNumber(lv);
        parts.Name.Text = Text(cfg.Name);

        var icon = parts.Icon;
        string url = Achieve.IconUrl(cfg);
        if (!ReferenceEquals(icon.Url, url)) icon.Url = url;
        icon.Data = cfg;
        icon.OnClick.Set(_showAchiGoal!);

        reward.OnClick.Add(_getAchiReward!);
        reward.Title = cfg.RewardText;
        // the statistic is read once for both: the record achievement's reads four saved keys
        int statistic = Achieve.Statistic(id);
        bool finished = statistic >= cfg.Target;
        if (open) reward.Enabled = finished;
        parts.Bar.Value = finished ? 100 : statistic * 100.0 / cfg.Target;
    }

    /// <summary>A tap on a row's icon: the goal of the level it shows, in green.</summary>
    private void ShowAchiGoal(UIEvent context)
    {
        if (context.Sender?.Data is OneAchieve cfg) ShowTip(Achieve.DescText(cfg), 3);
    }

    /// <summary>A claim: pays the next level's gold, claims the level and draws the row again, and row 2 too,
    /// whose statistic (gold earned) the payment has just raised.</summary>
    public void GetAchiReward(UIEvent context)
    {
        var button = context.Sender;
        if (button?.Data is not int id || id < 1 || id > Achieve.AchiCount)
        {
            Engine.Log.Error($"AlertMgr.GetAchiReward: the button carries {button?.Data ?? "nothing"}, not an achievement 1..{Achieve.AchiCount}");
            return;
        }
        SoundMgr.inst.PlayOnce("Merge_combo2", ClaimVolume);
        var cfg = Achieve.NextOrLastCfg(id);
        if (cfg == null) return;
        GameInfo.inst.GetGold(cfg.GoldReward, null, false);
        ShowTip(Text(MessageId.GetGold) + "[color=#00FF00]" + cfg.RewardText + "[/color]", 1);
        Achieve.UpdateAchiLv(id);
        if (button.Parent != null) UpdateAchiItemNew(id - 1, button.Parent);
        var list = achiList!;
        if (list.NumChildren > 1) UpdateAchiItemNew(1, list.GetChildAt(1));
    }

    /// <summary>A message of the language table in the player's language.</summary>
    private static string Text(int id) => GameView.Text(id);
}
