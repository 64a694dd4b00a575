using System.Globalization;
using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>The board and the HUD: cells, the waiting piece, score, gold, level and the item counters.</summary>
public sealed partial class GameView
{
    public int ToScore, ToRecord, ToScoreSpeed, ToRecordSpeed;
    public bool needFresh;
    public int rewardTick = 1;

    // the last tweens of the two bars, run again for the next fill (the magic bar fills on every merge)
    private TweenRun? _magicBarRun, _expBarRun;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The picture of a die value; fun mode's top die has its own.</summary>
    public string DiceUrl(int num) =>
        InfoInst.GameMode == Modes.Fun && num == 7 ? FunTopDiceUrl
        : (uint)num < (uint)DiceUrls.Length ? DiceUrls[num]
        : Url(Num(num));

    // a cell takes a new picture on every merge and landing: the urls are made once
    private static readonly string[] DiceUrls = Enumerable.Range(0, GameInfo.MaxGridType + 1).Select(n => Url(Num(n))).ToArray();
    private static readonly string FunTopDiceUrl = Url("77");

    /// <summary>Told of every cell write, in order (for tests that follow a drop).</summary>
    internal Action<int, int>? CellWritten;

    private bool ViewReady => groundList.Count == GameInfo.MaxGridNum;

    /// <summary>The one operation that changes a cell during play: writes the cell (saving it) and the
    /// per-value position index, then redraws the cell.</summary>
    public void FreshGrid(int pos, int num, int effect, bool playEff)
    {
        if (pos < 0 || pos >= GameInfo.MaxGridNum)
        {
            Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, "freshGrid error param: {0},{1},{2},{3}",
                pos, num, effect, playEff ? "True" : "False"));
            return;
        }
        if (ViewReady)
        {
            gridBgList[pos].Visible = false;
            // the hover's lights are drawn again at the next move over this cell or its column
            if (pos == tmpPos_1 || pos == tmpPos_2) tmpPos_1 = tmpPos_2 = -2;
            if (pos % 5 == lastLightColumn) lastLightColumn = -1;
        }
        var grid = GameInfo.inst.GetGridProp(pos);
        int oldNum = grid.num;
        grid.SetValue(num, effect);
        CellWritten?.Invoke(pos, num);
        UIButton? die = ViewReady ? groundList[pos] : null;
        if (die != null)
        {
            die.Filter?.Reset();
            die.Alpha = 1;
        }
        GameInfo.inst.UpdateNumPosList(pos, num, oldNum);
        if (die == null) return;
        if (num <= 0)
        {
            ShowOneGridHighLight(pos, false);
            if (playEff) GridPopEffect(pos, false);
            else die.Visible = false;
            die.GetController("c1").SelectedIndex = 0;
        }
        else
        {
            die.Icon = DiceUrl(num);
            die.Visible = true;
            die.GetController("c1").SelectedIndex = effect;
        }
    }

    /// <summary>Redraws all 25 cells through <see cref="FreshGrid"/> (rebuilding the position index after it
    /// was emptied) and, when asked, the piece.</summary>
    public void FreshMainGame(bool freshDrag)
    {
        var info = GameInfo.inst;
        for (int pos = 0; pos < GameInfo.MaxGridNum; pos++)
        {
            var g = info.GetGridProp(pos);
            FreshGrid(pos, g.num, g.effect, false);
        }
        if (freshDrag) FreshDragGrid();
    }

    public void ShowGridGray(int pos)
    {
        if (pos >= 0 && pos < groundList.Count) groundList[pos].Filter?.Reset();
    }

    /// <summary>Shows the new waiting piece: a pair always starts horizontal, die 1 on the left.</summary>
    public void FreshDragGrid()
    {
        if (!ViewReady) return;
        dragTou_1.Icon = DiceUrl(InfoInst.DragNum_1);
        if (InfoInst.DragNum_2 <= 0)
        {
            shape = Shapes.SingleDie;
            dragCon.SelectedIndex = 1;
            return;
        }
        shape = Shapes.Across;
        dragTou_2.Icon = DiceUrl(InfoInst.DragNum_2);
        dragCon.SelectedIndex = 0;
        nowAngle_1 = 180;
        nowAngle_2 = 0;
        FreshDragTouPos();
    }

    public void FreshScore(bool directShow)
    {
        if (!ViewReady) return;
        var info = InfoInst;
        if (directShow)
        {
            ToScore = info.score;
            ToRecord = info.recordScore;
            ScoreTxt.SetNumber(ToScore);
            RecordTxt.SetNumber(ToRecord);
            return;
        }
        ScoreTxt.SetNumber(ToScore);
        RecordTxt.SetNumber(ToRecord);
        if (ToScore == info.score && ToRecord == info.recordScore)
        {
            needFresh = false;
            return;
        }
        ToScoreSpeed = Math.Max(4, (int)Math.Ceiling((info.score - ToScore) / 40.0));
        ToRecordSpeed = Math.Max(4, (int)Math.Ceiling((info.recordScore - ToRecord) / 40.0));
        needFresh = true;
    }

    private static bool Step(ref int shown, int target, int speed)
    {
        if (shown == target) return false;
        if (shown < target)
        {
            shown += speed;
            if (shown > target) shown = target;
        }
        else shown = target;
        return true;
    }

    /// <summary>One tick of the header roll and of the item-offer poll.</summary>
    public void ScrollScore(object? param)
    {
        var info = InfoInst;
        if (needFresh)
        {
            if (Step(ref ToScore, info.score, ToScoreSpeed)) ScoreTxt.SetNumber(ToScore);
            if (Step(ref ToRecord, info.recordScore, ToRecordSpeed)) RecordTxt.SetNumber(ToRecord);
            needFresh = ToScore != info.score || ToRecord != info.recordScore;
        }
        if (rewardTick % 20 == 0)
        {
            AlertMgr.inst.DelayShowBoom();
            rewardTick = 1;
        }
        else rewardTick++;
    }

    // the ends of the "+N" rising off the gold counters, made once: a gain allocates nothing
    private Action? _goldRisen, _menuGoldRisen;

    /// <summary>Shows the gold; a gain rises off the visible counter as "+N".</summary>
    public void FreshGold(int goldNum)
    {
        if (!ViewReady) return;
        int gold = InfoInst.gold;
        if (goldNum <= 0)
        {
            GoldTxt.SetNumber(gold);
            GoldTxt_1.SetNumber(gold);
        }
        else
        {
            bool onMenu = mainCon.SelectedIndex == 0;
            var (txt, add, trans, other) = onMenu
                ? (GoldTxt_1, AddGoldTxt_1, goldTrans_1, GoldTxt)
                : (GoldTxt, AddGoldTxt, goldTrans, GoldTxt_1);
            if (trans.Playing) txt.SetNumber(InfoInst.gold);
            else
            {
                add.Text = PointsText.Of(goldNum);
                trans.Play(onMenu ? _menuGoldRisen ??= () => GoldTxt_1.SetNumber(InfoInst.gold) : _goldRisen ??= () => GoldTxt.SetNumber(InfoInst.gold));
            }
            other.SetNumber(gold);
            StartCoinsAfterGain();
        }
        AlertMgr.inst.UpdateShopGold(goldNum > 0);
    }

    public void FreshLvExp(bool showTween)
    {
        if (!ViewReady) return;
        int lv = InfoInst.lv;
        LvTxt.SetNumber(lv);
        LevelTxt.SetMessage(MessageId.LevelNumber, lv);
        if (lv < 100)
        {
            int need = Level.GetNextLevelCfg(lv).Exp;
            double v = need > 0 ? InfoInst.nowExp * 100.0 / need : 100.0;
            if (showTween) _expBarRun = expBar.TweenValue(v, 1.5f, _expBarRun);
            else expBar.Value = v;
        }
        else _expBarRun = expBar.TweenValue(100, 1.0f, _expBarRun);
    }

    private void FreshItem(int addNum, int count, UIText countTxt, UIText addTxt, Transition trans, CallBackObj end)
    {
        if (!ViewReady) return;
        if (addNum <= 0 || mainCon.SelectedIndex != 1)
        {
            countTxt.SetNumber(count);
            return;
        }
        addTxt.Text = PointsText.Of(addNum);
        if (trans.Playing) trans.Stop();
        trans.Play();
        _itemTimers.AddIntervelEvent(0.625f, 1, end);
    }

    // the timers of the items' "+N" and their ends, made once: an item gained (an offer taken) allocates nothing
    private readonly TimeEventPool _itemTimers = new();
    private CallBackObj? _transEnd, _boomGainEnd, _changeEnd;

    public void FreshTransfer(int addNum)
    {
        if (!ViewReady) return;
        FreshItem(addNum, InfoInst.transferNum, TransferTxt, AddRandomTxt, RandomTrans, _transEnd ??= TransPlayEnd);
    }

    public void FreshBoom(int addNum)
    {
        if (!ViewReady) return;
        FreshItem(addNum, InfoInst.boomNum, BoomTxt, AddBoomTxt, BoomTrans, _boomGainEnd ??= BoomPlayEnd);
    }

    public void FreshChange(int addNum)
    {
        if (!ViewReady) return;
        FreshItem(addNum, InfoInst.changeNum, ChangeTxt, AddChangeTxt, ChangeTrans, _changeEnd ??= ChangePlayEnd);
    }

    public void TransPlayEnd(object? param)
    {
        TransferTxt.SetNumber(InfoInst.transferNum);
        SoundMgr.inst.PlayOnce("BoomGet", 0.7f);
    }

    public void BoomPlayEnd(object? param)
    {
        BoomTxt.SetNumber(InfoInst.boomNum);
        SoundMgr.inst.PlayOnce("BoomGet", 0.7f);
    }

    public void ChangePlayEnd(object? param)
    {
        ChangeTxt.SetNumber(InfoInst.changeNum);
        SoundMgr.inst.PlayOnce("BoomGet", 0.7f);
    }

    /// <summary>The transfer item: redraws the waiting piece, paid with an item or with gold.</summary>
    public void ShowRandom()
    {
        var info = InfoInst;
        if (selectGrids.Y != OriginSelectPos.Y || !MayAct)
        {
            SoundMgr.inst.PlayOnce("DiceBack", 0.7f);
            return;
        }
        if (info.transferNum <= 0 && info.gold < ItemMgr.ITEM_GOLD_COST)
        {
            AlertMgr.inst.ShowTip(Text(MessageId.NotEnoughGold), 1);
            SoundMgr.inst.PlayOnce("DiceBack", 0.7f);
            return;
        }
        dragCon.SelectedIndex = 2;
        info.RandomNum(true);
        SoundMgr.inst.PlayOnce("NewStar", 0.4f);
        if (info.transferNum > 0) info.UseTransferNum(-1);
        else info.GetGold(-ItemMgr.ITEM_GOLD_COST, null, false);
    }

    /// <summary>Shows the magic die with its charge, greyed until it is full; hidden for none.</summary>
    public void ShowMagicGrid(int num, float process)
    {
        if (!ViewReady) return;
        if (num <= 0)
        {
            magicGrid.Visible = false;
            return;
        }
        var icon = magicGrid.GetLoader("icon");
        icon.Url = DiceUrl(num);
        magicGrid.Visible = true;
        magicBar.Value = process;
        icon.Grayed = process < 100;
    }

    /// <summary>Fills the magic bar to <paramref name="barV"/> in 0.3 s; a full bar lights the die, and the first
    /// time brings the tutorial's hint about it.</summary>
    public void UpdateMagicBar(float barV)
    {
        if (!ViewReady) return;
        _magicBarRun = magicBar.TweenValue(barV, 0.3f, _magicBarRun);
        magicGrid.GetLoader("icon").Grayed = barV < 100;
        if (barV >= 100) GuideMgr.inst.GuideMagic();
    }
}
