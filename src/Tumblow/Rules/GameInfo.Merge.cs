using System.Globalization;

namespace Tumblow.Rules;

/// <summary>Merge resolution: the queue of cells to examine, the group search, the landing cell that makes
/// chains, the merge result, marker bonuses, the chain's pacing, the number-mode rise and the drag preview.</summary>
public sealed partial class GameInfo
{
    /// <summary>Seconds between two steps of a chain: the 0.5 s slides of a merge end before the next look.</summary>
    public const float ChainDelay = 0.6f;

    /// <summary>The smallest group that merges: two in number mode, three elsewhere.</summary>
    public int GroupThreshold => GameMode == Modes.Number ? 2 : 3;

    public void ClearCheckPos()
    {
        CheckPosList.Clear();
        combineNum = 0;
        comGridNum = 0;
    }

    public void InertCheckPos(int pos)
    {
        if (pos >= 0 && pos < MaxGridNum) CheckPosList.Add(pos);
    }

    /// <summary>Runs chain steps until one merge starts or the queue runs out; true when the first cell taken
    /// from the queue started a merge.</summary>
    public bool StartGridCombine(bool checkEnd)
    {
        bool first = true;
        while (true)
        {
            CombinePosList.Clear();
            if (CheckPosList.Count == 0) break;
            int pos = CheckPosList[0];
            CheckPosList.RemoveAt(0);
            CheckGridCombine(pos);
            if (CombineGrids())
            {
                combining = true;
                if (AgainTimer != null) AgainTimer.Recovery();
                else AgainTimer = TimeMgr.Instance.AddIntervelEvent(ChainDelay, -1, StartAgain, null, 0, false);
                return first;
            }
            combining = false;
            first = false;
            if (CheckPosList.Count == 0) break;
        }

        // the queue is empty and nothing merged in this call: the chain is over
        if (combineNum == 0)
        {
            CheckGameEnd();
            return false;
        }
        if (GameMode == Modes.Number)
        {
            if (CheckGameEnd() != 0) return false;
            if (combineNum >= 4)
            {
                GameView.inst.ShowCombineWord(combineNum - 2);
                if (combineNum >= 5) ToGetBoom(combineNum - 1, Msg(MessageId.WonderfulMerger), 0);
                SaveMgr.GetIntance().AddComThreeNum();
            }
            return false;
        }
        GameView.inst.ShowCombineWord(combineNum);
        if (combineNum >= 3)
        {
            ToGetBoom(combineNum, Msg(MessageId.WonderfulMerger), 0);
            SaveMgr.GetIntance().AddComThreeNum();
        }
        if (GameMode == Modes.Level) CheckGameEnd();
        return false;
    }

    public void StartAgain(object? param)
    {
        AgainTimer?.Stop();
        GameView.inst.FinishDueSlides();
        StartGridCombine(false);
    }

    /// <summary>Collects into <see cref="CombinePosList"/> the group of equal dice around
    /// <paramref name="centerPos"/>, depth first in position-index order; in number mode only the cell and its
    /// direct equal neighbours.</summary>
    public void CheckGridCombine(int centerPos)
    {
        int v = GridPropList[centerPos].num;
        if (v <= 0) return;
        CombinePosList.Add(centerPos);
        if (GameMode == Modes.Number && CombinePosList.Count > 1) return;
        var list = NumPosList[v - 1];
        if (list.Count < GroupThreshold) return;
        for (int i = 0; i < list.Count; i++)
        {
            int p = list[i];
            if (p != centerPos && !CombinePosList.Contains(p) && IsNeighbour(p, centerPos)) CheckGridCombine(p);
        }
    }

    /// <summary>Merges the group found by the last search when it is large enough.</summary>
    public bool CombineGrids()
    {
        int len = CombinePosList.Count;
        if (len < GroupThreshold) return false;
        int first = CombinePosList[0];
        int v = GridPropList[first].num;
        DealCombineScore(v, len, first);

        var view = GameView.inst;
        int landing = first;
        int e = GetCombineEndPos(v + 1);
        if (e >= 0)
        {
            view.ShowGridGray(e);
            landing = e;
        }

        int b = UpdateOneGrid(landing);
        int marked = 0, bonus = 0, booms = 0, transfers = 0, changes = 0;
        void Pay(int marker)
        {
            if (marker < 1) return;
            marked++;
            bonus += marker == 1 ? 60 : 20;
            if (marker == 2) booms++;
            else if (marker == 3) transfers++;
            else if (marker == 4) changes++;
        }
        Pay(b);
        foreach (int p in CombinePosList)
        {
            // the landing cell was rewritten without its marker, so it is not paid twice
            Pay(GridPropList[p].effect);
            if (p != landing) view.MoveAndFadeGrid(p, landing, true, false);
        }

        if (bonus >= 1)
        {
            GetScore(bonus, false);
            int s = landing / 5 <= 3 ? landing + 5 : landing - 5;
            if (s == first) s = s % 5 == 4 ? s - 1 : s + 1;
            view.ShowAddScoreEffect(PointsText.Of(bonus), s, 0);
            if (bonus >= 120) ToGetBoom(bonus / 60 + 1, Msg(MessageId.MultipleMarkedDice), 0);
        }
        if (booms >= 1) GetBoomNum(booms);
        if (transfers >= 1) UseTransferNum(transfers);
        if (changes >= 1) GetChangeNum(changes);
        UpdateEffectDiceNum(marked);

        view.CombineEffect(landing, len);
        InertCheckPos(landing);
        SoundMgr.inst.PlayOnce("normal_merge", 0.8f);
        return true;
    }

    /// <summary>The cell of the group from which the merged die (of value <paramref name="num"/>) completes
    /// the next merge at once, or -1; in number mode it falls back to the upper-left of the first two cells.</summary>
    public int GetCombineEndPos(int num)
    {
        if ((GameMode == Modes.Fun && num > 7) || (GameMode != Modes.Fun && num >= 16)) return -1;
        bool number = GameMode == Modes.Number;
        int k = number ? 1 : 2;
        for (int i = number ? 1 : 0; i < CombinePosList.Count; i++)
        {
            NextComPosList.Clear();
            CheckNextGridCombine(num, CombinePosList[i]);
            if (NextComPosList.Count > k)
            {
                NextComPosList.Clear();
                return CombinePosList[i];
            }
        }
        if (!number) return -1;
        NextComPosList.Clear();
        CheckNextGridCombine(num, CombinePosList[0]);
        if (NextComPosList.Count > 1)
        {
            NextComPosList.Clear();
            return CombinePosList[0];
        }
        return Math.Min(CombinePosList[0], CombinePosList[1]);
    }

    public void CheckNextGridCombine(int num, int centerPos)
    {
        NextComPosList.Add(centerPos);
        var list = NumPosList[num - 1];
        if (list.Count < (GameMode == Modes.Number ? 1 : 2)) return;
        for (int i = 0; i < list.Count; i++)
        {
            int p = list[i];
            if (p != centerPos && !NextComPosList.Contains(p) && IsNeighbour(p, centerPos)) CheckNextGridCombine(num, p);
        }
    }

    /// <summary>Writes the merge result into the landing cell (or empties it for an explosion) and returns the
    /// cell's marker from before.</summary>
    public int UpdateOneGrid(int pos)
    {
        int a = GridPropList[pos].num + 1;
        if (a >= 7) SaveMgr.GetIntance().AddComSevenNum();
        if (GameMode == Modes.Level && a >= 7 && a <= 15)
        {
            int r = Engine.Random.Range(0, 10000);
            if (r > 5000) a = 16;
        }

        bool explodes = a > Modes.TopValue(GameMode);
        if (GameMode == Modes.Number && a >= 11 && a <= 15) ToGetBoom(a + 97, ValueReachedTip(a), a);
        else if (GameMode == Modes.Classic && a >= 8 && a <= 15) ToGetBoom(a + 100, ValueReachedTip(a), a);

        if (explodes)
        {
            ShowingSevenBoom = true;
            a = 0;
            SoundMgr.inst.PlayOnce("Ach", 0.7f);
            object cell = PosParam(pos);
            _boomTimers.AddIntervelEvent(0.3f, 1, _toShake ??= ToShake, cell, 0, false);
            _boomTimers.AddIntervelEvent(0.4f, 1, _toHighLight ??= ToHighLight, cell, 0, false);
            _boomTimers.AddIntervelEvent(1.8f, 1, _toBoomGrid ??= ToBoomGrid, cell, 0, false);
        }

        int m = GridPropList[pos].effect;
        GameView.inst.FreshGrid(pos, a, 0, false);
        return m;
    }

    // the three steps of an explosion, reused from one explosion to the next
    private readonly TimeEventPool _boomTimers = new();
    private CallBackObj? _toShake, _toHighLight, _toBoomGrid;

    // message 29 filled in with each value reached, kept until the player's language changes the message
    private string? _valueReachedFormat;
    private readonly string?[] _valueReachedTips = new string?[MaxGridType + 1];

    /// <summary>Message 29 with the die value <paramref name="num"/> reached.</summary>
    private string ValueReachedTip(int num)
    {
        string format = Msg(MessageId.MergedTo);
        if (!ReferenceEquals(format, _valueReachedFormat))
        {
            Array.Clear(_valueReachedTips);
            _valueReachedFormat = format;
        }
        if ((uint)num >= (uint)_valueReachedTips.Length) return string.Format(CultureInfo.InvariantCulture, format, num);
        return _valueReachedTips[num] ??= string.Format(CultureInfo.InvariantCulture, format, num);
    }

    /// <summary>Queues a reward offer of the dialogs.</summary>
    public void ToGetBoom(int param, string tip, int newNum) =>
        AlertMgr.inst.ReadyToShowBoom(param, tip, -1, newNum);

    /// <summary>Number mode: dice rise towards the top row to fill the gaps; true when a die moved.</summary>
    public bool GoTop()
    {
        for (int c = 0; c < 5; c++)
        {
            emptyTopHang[c] = 4;
            for (int r = 0; r < 5; r++)
            {
                if (GridPropList[r * 5 + c].num <= 0)
                {
                    emptyTopHang[c] = r;
                    break;
                }
            }
        }
        bool moved = false;
        for (int c = 0; c < 5; c++)
        {
            if (emptyTopHang[c] > 3) continue;
            for (int r = emptyTopHang[c] + 1; r <= 4; r++)
            {
                int cell = r * 5 + c;
                if (GridPropList[cell].num <= 0) continue;
                int t = emptyTopHang[c] * 5 + c;
                GameView.inst.MoveAndFadeGrid(cell, t, false, true);
                InertCheckPos(t);
                emptyTopHang[c] += 1;
                goToping = true;
                moved = true;
            }
        }
        if (moved)
        {
            if (goTopTimer != null) goTopTimer.Recovery();
            else goTopTimer = TimeMgr.Instance.AddIntervelEvent(ChainDelay, -1, EndGoTop, null, 0, false);
        }
        return moved;
    }

    public void EndGoTop(object? param)
    {
        goTopTimer?.Stop();
        goToping = false;
        GameView.inst.FinishDueSlides();
        StartGridCombine(false);
    }

    /// <summary>Grows <see cref="CanCombinePosList"/> through the dice of value <paramref name="dragNum"/>
    /// connected to <paramref name="centerPos"/>.</summary>
    public void CheckCanCombine(int centerPos, int dragNum)
    {
        // a single die has no second die to look for
        if (dragNum < 1) return;
        var list = NumPosList[dragNum - 1];
        if (list.Count < 2) return;
        for (int i = 0; i < list.Count; i++)
        {
            int p = list[i];
            if (p != centerPos && !CanCombinePosList.Contains(p) && IsNeighbour(p, centerPos))
            {
                CanCombinePosList.Add(p);
                CheckCanCombine(p, dragNum);
            }
        }
    }

    /// <summary>The cells already on the board that would merge if the hovered piece were dropped where the
    /// screen's target cells are.</summary>
    public List<int> GetDragMoveCombineList()
    {
        CanCombinePosList.Clear();
        var view = GameView.inst;
        var targets = view.tmpPosList;
        if (targets.Count == 0) return CanCombinePosList;
        bool turned = Shapes.IsTurned(view.shape);
        int firstDie = turned ? DragNum_2 : DragNum_1;
        int secondDie = turned ? DragNum_1 : DragNum_2;
        CheckCanCombine(targets[0], firstDie);
        if (CanCombinePosList.Count <= 1) CanCombinePosList.Clear();
        if (targets.Count > 1)
        {
            int before = CanCombinePosList.Count;
            CheckCanCombine(targets[1], secondDie);
            if (CanCombinePosList.Count - before <= 1)
                CanCombinePosList.RemoveRange(before, CanCombinePosList.Count - before);
        }
        return CanCombinePosList;
    }
}
