namespace Tumblow.Rules;

/// <summary>The three item stocks, the lifetime count of marked dice merged, and the explosion that follows a
/// merge above the top value.</summary>
public sealed partial class GameInfo
{
    public void GetBoomNum(int num)
    {
        boomNum += num;
        Keys.BoomNum[GameMode].Write(boomNum);
        GameView.inst.FreshBoom(num);
        if (num > 0) SoundMgr.inst.PlayOnce("WheelEnd", 0.5f);
    }

    public void UseTransferNum(int num)
    {
        transferNum += num;
        Keys.TransferNum[GameMode].Write(transferNum);
        GameView.inst.FreshTransfer(num);
        if (num > 0) SoundMgr.inst.PlayOnce("WheelEnd", 0.5f);
        else if (num < 0) SaveMgr.GetIntance().AddTransferNum();
    }

    public void GetChangeNum(int num)
    {
        changeNum += num;
        Keys.ChangeNum[GameMode].Write(changeNum);
        GameView.inst.FreshChange(num);
        if (num > 0) SoundMgr.inst.PlayOnce("WheelEnd", 0.5f);
    }

    /// <summary>Counts the marked dice a merge consumed, over the player's whole history.</summary>
    public void UpdateEffectDiceNum(int num)
    {
        if (AllPopEffectDiceNum == -1) AllPopEffectDiceNum = Keys.AllPopEffectDiceNum.Read();
        if (num <= 0) return;
        AllPopEffectDiceNum += num;
        Keys.AllPopEffectDiceNum.Write(AllPopEffectDiceNum);
        Achieve.DealEffectDiceNum(AllPopEffectDiceNum);
    }

    /// <summary>The ring of cells around <paramref name="centerPos"/>, cut at the left and right edges; cells
    /// above the top or below the bottom row are left for the caller's range test.</summary>
    /// <remarks>The rings of the 25 cells are worked out once; only a centre off the board gets a new one.</remarks>
    public static ReadOnlySpan<int> BoomNeighbours(int centerPos) =>
        (uint)centerPos < (uint)BoomRings.Length ? BoomRings[centerPos] : BoomRing(centerPos);

    private static readonly int[][] BoomRings = Enumerable.Range(0, 25).Select(BoomRing).ToArray();

    private static int[] BoomRing(int centerPos) => (centerPos % 5) switch
    {
        0 => new[] { centerPos - 5, centerPos - 4, centerPos + 1, centerPos + 5, centerPos + 6 },
        4 => new[] { centerPos - 6, centerPos - 5, centerPos - 1, centerPos + 4, centerPos + 5 },
        _ => new[] { centerPos - 6, centerPos - 5, centerPos - 4, centerPos - 1, centerPos + 1, centerPos + 4, centerPos + 5, centerPos + 6 },
    };

    public void ToShake(object? param)
    {
        int c = (int)param!;
        SoundMgr.inst.PlayShake();
        GameView.inst.ShowSevenBoomEffect(c);
    }

    public void ToHighLight(object? param)
    {
        int c = (int)param!;
        foreach (int p in BoomNeighbours(c)) GameView.inst.ShowOneGridHighLight(p, true);
    }

    public void ToBoomGrid(object? param)
    {
        int c = (int)param!;
        GameView.inst.FinishDueSlides();
        BoomGrids(c);
        ShowingSevenBoom = false;
        SoundMgr.inst.PlayOnce("perfect", 0.6f);
    }

    /// <summary>Blows away the neighbourhood of <paramref name="centerPos"/> and pays 100 plus the values removed.</summary>
    public void BoomGrids(int centerPos)
    {
        int d = 0;
        foreach (int p in BoomNeighbours(centerPos)) d += BoomOneGrid(p);
        var view = GameView.inst;
        if (d == 0)
        {
            view.ShowAddScoreEffect("+100", centerPos, 0);
        }
        else
        {
            view.ShowAddScoreEffect(PointsText.Of(d + 100), centerPos, 0);
            if (d >= (GameMode == Modes.Number ? 40 : 30)) ToGetBoom(d / 10 + 1, Msg(MessageId.GorgeousElimination), 0);
        }
        GetScore(d + 100, false);
        SoundMgr.inst.PlayOnce("Merge", 0.3f);
    }

    /// <summary>Removes the die at <paramref name="pos"/> with its pop effect; returns its value, 0 for an
    /// empty cell or a position off the board.</summary>
    public int BoomOneGrid(int pos)
    {
        if (pos < 0 || pos >= MaxGridNum) return 0;
        int num = GridPropList[pos].num;
        if (num <= 0) return 0;
        GameView.inst.FreshGrid(pos, 0, 0, true);
        return num;
    }
}
