namespace Tumblow.Rules;

/// <summary>The end of a game: the full-board test, continues, settling the game, the level-mode stage clear
/// and advance, the busy test and the ad shield.</summary>
public sealed partial class GameInfo
{
    /// <summary>The end test: 0 play goes on, 1 the board is full, 2 number-mode dice are rising.</summary>
    public int CheckGameEnd()
    {
        if (GetEmptyNum(false) <= 0)
        {
            AlertMgr.inst.ShowTip(Msg(MessageId.DicesAreFull), 2);
            gameOverPending = true;
            TimeMgr.Instance.AddIntervelEvent(1f, 1, ToGameOver, null, 0, false);
            return 1;
        }
        if (GameMode == Modes.Level)
        {
            foreach (var g in GridPropList)
                if (g.effect > 0) return 0;
            // no marked die left: the stage is cleared
            var view = GameView.inst;
            view.booming = true;
            view.ShowFireWork(false);
            AlertMgr.inst.ShowTip(Msg(MessageId.LevelClear), 1);
            ClearAllGround();
            return 0;
        }
        if (GameMode == Modes.Number) return GoTop() ? 2 : 0;
        return 0;
    }

    public void ToGameOver(object? param)
    {
        gameOverPending = false;
        SoundMgr.inst.PlayOnce("Game_over", 0.7f);
        if (continueNum <= 0) RealGameEnd();
        else AlertMgr.inst.ShowTimePanel();
    }

    /// <summary>Clears part of the full board, one die every 0.15 s, and uses up one continue.</summary>
    public void ContinueGame()
    {
        if (continuing)
        {
            Engine.Log.Error("正在ContinueGame");
            return;
        }
        continueClearList.Clear();
        int n = 10 + ItemMgr.GetIntance().ContinueSubNum;
        if (GameMode == Modes.Number)
        {
            for (int pos = MaxGridNum - 1; pos >= 0 && n > 0; pos--, n--) continueClearList.Add(pos);
        }
        else
        {
            for (int i = 0; i < MaxGridNum; i++)
            {
                float r = Engine.Random.Range(0f, 10000f);
                if (r > 5000 - 100 * i && GridPropList[i].num > 0 && !IsProtected(GridPropList[i]))
                {
                    continueClearList.Add(i);
                    n--;
                    if (n <= 0) break;
                }
            }
        }
        if (continueClearList.Count > 0)
        {
            continueClearIndex = 0;
            continuing = true;
            TimeMgr.Instance.AddIntervelEvent(0.15f, continueClearList.Count, ContinueClear, null, 0, false);
        }
        SetContinueNum(continueNum - 1);
        Engine.Log.Info($"continue: {continueClearList.Count} cells to clear, {continueNum} continues left");
        SoundMgr.inst.PlayOnce("ContinueGame", 0.7f);
        // a board of protected dice clears nothing: it is still full, and its end comes again
        if (continueClearList.Count == 0) AfterContinue();
    }

    /// <summary>The end of a continue's clearing: the piece is made to fit the board left, and the board is
    /// tested again, for play resumes without a merge search that would test it.</summary>
    private void AfterContinue()
    {
        CheckCanPut();
        CheckGameEnd();
    }

    /// <summary>Dice a continue never clears: a 7 in fun mode, 8 and above in classic mode, marked dice in
    /// level mode.</summary>
    private bool IsProtected(GridProp g) => GameMode switch
    {
        Modes.Fun => g.num == 7,
        Modes.Classic => g.num >= 8,
        Modes.Level => g.effect > 0,
        _ => false,
    };

    public void ContinueClear(object? param)
    {
        if (continueClearIndex >= continueClearList.Count)
        {
            continuing = false;
            Engine.Log.Error("contuinue index error,可能是短时间内多次执行continueGame");
            return;
        }
        int pos = continueClearList[continueClearIndex];
        continueClearIndex += 1;
        ClearCell(pos);
        continuing = continueClearIndex < continueClearList.Count;
        if (!continuing) AfterContinue();
    }

    /// <summary>Empties one cell outside a merge, with its pop.</summary>
    private void ClearCell(int pos)
    {
        var g = GridPropList[pos];
        if (g.num > 0) NumPosList[g.num - 1].Remove(pos);
        g.Clear();
        GameView.inst.ClearGround(pos);
        GameView.inst.GridPopEffect(pos, true);
    }

    /// <summary>Settles the finished game: empties the board, pays experience, works out the gold for the
    /// result panel and banks the record.</summary>
    public void RealGameEnd()
    {
        SetRandomNum(0);
        SetContinueNum(3);
        ResetGuanLv();
        ClearNumPosList();
        foreach (var g in GridPropList) g.Clear();
        GameView.inst.ClearGround(-1);

        var rates = ItemMgr.GetIntance();
        // the product is taken in 64 bits so that a very long game cannot wrap it into negative experience
        int exp = (int)MathF.Floor((long)(1000 + rates.AddEndExp) * score / 10500f);
        bool lvUp = GetExp(exp);
        scoreGold = (int)MathF.Floor((1000 + rates.AddEndGold) / 1000f * (score / 55 + 200));
        AlertMgr.inst.ShowResultPanel(lvUp, score, scoreGold);
        GetScore(0, true);
        GetScore(-score, false);
        AlertMgr.inst.ShowTip(Msg(MessageId.NextTimeHigherScore), 3);
        SaveMgr.GetIntance().AddDayBattle();
    }

    /// <summary>Level mode: the stage is cleared; the dice left burst one by one for double points.</summary>
    public void ClearAllGround()
    {
        if (clearing)
        {
            Engine.Log.Error("正在清理多余骰子");
            return;
        }
        LvModeEndClearList.Clear();
        int sum = 0;
        foreach (var g in GridPropList)
        {
            if (g.num <= 0) continue;
            LvModeEndClearList.Add(g.pos);
            sum += g.num;
        }
        if (LvModeEndClearList.Count == 0)
        {
            clearing = false;
            nextStagePending = true;
            TimeMgr.Instance.AddIntervelEvent(2f, 1, ToNextLvGame, null, 0, false);
            return;
        }
        clearIndex = 0;
        clearing = true;
        TimeMgr.Instance.AddIntervelEvent(0.2f, LvModeEndClearList.Count, ClearOne, sum, 0, false);
    }

    public void ClearOne(object? pam)
    {
        if (clearIndex >= LvModeEndClearList.Count)
        {
            clearing = false;
            Engine.Log.Error("index 超出范围");
            return;
        }
        int pos = LvModeEndClearList[clearIndex];
        clearIndex += 1;
        ClearCell(pos);
        if (clearIndex == LvModeEndClearList.Count)
        {
            clearing = false;
            int sum = pam is int s ? s : 0;
            if (sum > 0)
            {
                GetScore(2 * sum, false);
                GameView.inst.ShowAddScoreEffect(PointsText.Of(2 * sum), 12, 0);
            }
            nextStagePending = true;
            TimeMgr.Instance.AddIntervelEvent(3f, 1, ToNextLvGame, null, 0, false);
        }
    }

    public void ToNextLvGame(object? param)
    {
        nextStagePending = false;
        GameView.inst.NextLvGame();
    }

    /// <summary>Level mode: the next stage, with the next star layout.</summary>
    public void GotoNextLvGame()
    {
        GuanLv += 1;
        Keys.GuanLv.Write(GuanLv);
        Achieve.DealGuanLvMax(GuanLv);
        ClearNumPosList();
        InitStarGrid(true);
        GameView.inst.FreshMainGame(true);
    }

    /// <summary>The ad shield: may grant the waiting action's reward without showing the advert.</summary>
    public void ShowChaye(int type)
    {
        var rates = ItemMgr.GetIntance();
        int r = Engine.Random.Range(0, 1000);
        if (rates.InterAdRate + rates.AddInterAdRate < r)
        {
            AdsMananger.inst.ShowAdSeq(type);
            return;
        }
        rates.AddInterAdRate = 0;
        GameView.inst.DoWatchAdEnd(type);
        AlertMgr.inst.ShowTip(Msg(MessageId.AdShieldActivated), 1);
    }
}
