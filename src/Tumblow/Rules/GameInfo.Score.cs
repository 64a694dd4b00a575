namespace Tumblow.Rules;

/// <summary>Points, the best score, gold, experience and levels, the advert gold and the magic slot.</summary>
public sealed partial class GameInfo
{
    /// <summary>Adds points; a record is banked only by the end-of-game call.</summary>
    public void GetScore(int addScore, bool freshRecord)
    {
        int old = score;
        score = old + addScore;
        if (score / 2000 > old / 2000) ToGetBoom(3, Msg(MessageId.Another2000Points), 0);
        Keys.Score[GameMode].Write(score);
        if (freshRecord && score > recordScore)
        {
            recordScore = score;
            Keys.RecordScore[GameMode].Write(recordScore);
            GoogleReview.inst.ReportScore(recordScore);
            DealLvModeScoreAchi();
            Achieve.CheckAchiFinishedByID(10, true);
            GameView.inst.ShowFireWork(false);
            AlertMgr.inst.ShowTip(Msg(MessageId.NewRecord), 1);
        }
        GameView.inst.FreshScore(false);
    }

    /// <summary>Pays a merge of <paramref name="len"/> dice of value <paramref name="oneScore"/> examined at
    /// <paramref name="showPos"/>: the dice, the value bonus, the big-group bonus and the chain multiplier.</summary>
    public void DealCombineScore(int oneScore, int len, int showPos)
    {
        var rates = ItemMgr.GetIntance();
        var view = GameView.inst;
        bool number = GameMode == Modes.Number;
        combineNum += 1;
        int baseScore = oneScore * len;
        int extra = 0;
        int t = number ? 2 : 3;
        if (len > t)
        {
            extra = oneScore * (len - t) * 2 + 10;
            if (len >= t + 2) ToGetBoom(len - t + 1, Msg(MessageId.WonderfulMerger), 0);
        }
        baseScore += number ? numberAddScore[oneScore] : baseAddScore[oneScore];

        string? sound = null;
        if (number)
        {
            if (combineNum >= 6) sound = "Merge_combo3";
            else if (combineNum >= 4) sound = "Merge_combo2";
            else if (combineNum >= 2) sound = "Merge_combo1";
        }
        else
        {
            if (combineNum >= 4) sound = "Merge_combo3";
            else if (combineNum == 3) sound = "Merge_combo2";
            else if (combineNum == 2) sound = "Merge_combo1";
        }
        if (sound != null) SoundMgr.inst.PlayOnce(sound, 0.6f);

        if (rates.AddCombineScore >= 1) extra += rates.AddCombineScore;
        UpdateMagicProcess(combineNum);
        if (combineNum >= 2)
        {
            float factor = rates.AddComboScore / 1000f + combineNum;
            extra += (int)MathF.Floor(factor * baseScore) + 5 * combineNum - 5;
        }
        view.ShowAddScoreEffect(PointsText.Of(baseScore), showPos, 0);
        GetScore(baseScore + extra, false);
        if (extra >= 1)
        {
            if (showPos % 5 == 4) view.ShowAddScoreEffect(PointsText.Of(extra), showPos - 1, -25);
            else view.ShowAddScoreEffect(PointsText.Of(extra), showPos + 1, 25);
        }
        comGridNum += len - 1;
        SaveMgr.GetIntance().AddComGridNum(comGridNum);
    }

    /// <summary>The best score of all four modes, as saved.</summary>
    public int GetHighRecord() => HighRecord();

    /// <summary>The best score of all four modes, as saved (the rules need not be built).</summary>
    public static int HighRecord()
    {
        int best = 0;
        for (int mode = 1; mode <= 4; mode++) best = Math.Max(best, Keys.RecordScore[mode].Read());
        return best;
    }

    /// <summary>Adds gold (negative to spend); the purse never goes below 0.</summary>
    public void GetGold(int goldNum, string? reson, bool freshCurView)
    {
        if (goldNum == 0) return;
        gold = Math.Max(0, gold + goldNum);
        if (goldNum > 0) SaveMgr.GetIntance().AddDayGold(goldNum);
        Keys.TotalGold.Write(gold);
        GameView.inst.FreshGold(goldNum);
    }

    /// <summary>Adds experience and takes the levels it pays for; true when at least one level was gained.</summary>
    public bool GetExp(int exp)
    {
        if (exp == 0) return false;
        nowExp += exp;
        bool up = false;
        if (lv <= Level.MaxLevel - 1)
        {
            while (lv < Level.MaxLevel && Level.GetLevelCfg(lv + 1).Exp <= nowExp)
            {
                nowExp -= Level.GetLevelCfg(lv + 1).Exp;
                LvUp();
                up = true;
            }
        }
        if (up)
        {
            TimeMgr.Instance.AddIntervelEvent(3f, 1, LvTip, null, 0, false);
            Achieve.CheckAchiFinishedByID(6, true);
        }
        Keys.NowExp.Write(nowExp);
        GameView.inst.FreshLvExp(true);
        SoundMgr.inst.PlayOnce("GetExp", 0.7f);
        return up;
    }

    public void LvUp()
    {
        oldLv = lv;
        lv += 1;
        Keys.Level.Write(lv);
    }

    public void LvTip(object? param)
    {
        SoundMgr.inst.PlayOnce("LevelUp", 0.7f);
        AlertMgr.inst.ShowTip(Msg(MessageId.LevelUp), 1);
    }

    /// <summary>The gold one advert watched for gold pays at the player's level.</summary>
    public int CulAdGold()
    {
        if (lv <= 20) return 5 * lv + 295;
        if (lv <= 40) return 6 * lv + 275;
        if (lv <= 60) return 7 * lv + 235;
        if (lv <= 80) return 8 * lv + 175;
        return 10 * lv + 15;
    }

    public void GiveAdGold(int type)
    {
        if (type > 0)
        {
            GetGold(CulAdGold(), null, false);
            adTick += 1;
        }
        GameView.inst.lastGetFreeGold = AdsMananger.inst.GetTimeStamp();
    }

    /// <summary>Pays the finished game's gold <paramref name="time"/> times; the result panel's claim.</summary>
    public void GiveScoreGold(int time, int type)
    {
        GetGold(time * scoreGold, null, false);
        Engine.Log.Info($"the game's gold taken: {time} x {scoreGold}");
        if (type == 4)
        {
            RestartGame();
            AlertMgr.inst.ShowTip(Msg(MessageId.RememberScrollUpgrade), 1);
        }
    }

    public void DealLvModeScoreAchi()
    {
        if (GameMode == Modes.Level) Achieve.DealLvModeScore(recordScore);
    }

    /// <summary>Charges the magic slot for the <paramref name="comNum"/>-th merge of a chain.</summary>
    public void UpdateMagicProcess(int comNum)
    {
        float f = GameMode == Modes.Number ? 0.5f : 1f;
        magicProcess += f * ((1000 + ItemMgr.GetIntance().AddRecovEnegy) / 1000f) * (4 * comNum);
        magicProcess = Math.Min(magicProcess, 100f);
        Keys.MagicProcess[GameMode].Write(magicProcess);
        GameView.inst.UpdateMagicBar(magicProcess);
    }

    /// <summary>Draws a new magic die when the slot is empty or was fully charged.</summary>
    public void FreshMagicGrid()
    {
        if (magicNum >= 1 && magicProcess < 100f) return;
        magicNum = GameMode switch
        {
            Modes.Fun => 7,
            Modes.Level => Engine.Random.Range(0, 10000) % GetGuanTick() + 1,
            Modes.Number => Engine.Random.Range(0, 10000) % 10 + 1,
            _ => randomNum < 440 ? randomNum / 40 + 5 : 15,
        };
        magicProcess = 0f;
        Keys.MagicNum[GameMode].Write(magicNum);
        Keys.MagicProcess[GameMode].Write(magicProcess);
        GameView.inst.ShowMagicGrid(magicNum, magicProcess);
    }
}
