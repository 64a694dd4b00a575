namespace Tumblow.Rules;

/// <summary>Drawing the next piece, and the board queries and random cell pickers it and the items use.</summary>
public sealed partial class GameInfo
{
    /// <summary>Draws the next piece. <paramref name="useItem"/> is true only for a refresh the player pays for.</summary>
    public void RandomNum(bool useItem)
    {
        var rates = ItemMgr.GetIntance();
        var rnd = Engine.Random;
        int n = randomNum;
        if (n > 0 && n % rates.GemRate == 0)
        {
            // the gem die: a single die of the board's middle value, or the mode's top value
            DragNum_2 = 0;
            DragNum_1 = GameMode switch
            {
                Modes.Fun => 7,
                Modes.Level => 16,
                _ => GetMidNum(),
            };
            SetRandomNum(n + 1);
        }
        else
        {
            int e = GetEmptyNum(true);
            int range = GameMode == Modes.Number
                ? (n < 20 ? 7 : n < 40 ? 8 : 9)
                : (n < 10 ? 4 : n < 20 ? 5 : 6);
            int old1 = DragNum_1, old2 = DragNum_2;
            DragNum_1 = 0;
            DragNum_2 = 0;
            SetRandomNum(n + 1);
            GuideMgr.inst.GuideItem(e - 100);
            int x = 1000;
            if (e >= 106 && GameMode != Modes.Number) x = NormalSingleRate + rates.SingleRate;
            int b = rnd.Range(0, 1000);
            int c = rnd.Range(0, 1000);
            DragNum_1 = c % range + 1;
            if (x <= b)
            {
                bool same = false;
                if (useItem && rates.SameRate >= 1)
                {
                    int d = rnd.Range(0, 1000);
                    if (d <= rates.SameRate)
                    {
                        DragNum_2 = DragNum_1;
                        same = true;
                    }
                }
                if (!same)
                {
                    int second = rnd.Range(0, 1000) % range + 1;
                    DragNum_2 = second;
                    if (second == DragNum_1) DragNum_2 = second <= 5 ? second + 1 : 1;
                }
            }
            if (useItem && DragNum_1 == old1 && DragNum_2 == old2)
            {
                // a paid refresh never returns the same piece: its first die moves up one (after 6 comes 1),
                // and once more if that put it on the value of the second die, for a pair stays unequal
                DragNum_1 = NextValue(old1);
                if (DragNum_2 > 0 && DragNum_1 == DragNum_2) DragNum_1 = NextValue(DragNum_1);
            }
        }

        Keys.DragNum1[GameMode].Write(DragNum_1);
        Keys.DragNum2[GameMode].Write(DragNum_2);
        if (DragNum_1 >= 1)
        {
            int m = randomNum;
            bool marked = GameMode switch
            {
                Modes.Classic => m % 20 == 0,
                Modes.Fun => m % 30 == 0,
                Modes.Number => m % 50 == 0,
                _ => false,
            };
            Effect_1 = marked ? rnd.Range(0, 1000) % 4 + 1 : 0;
        }
        Keys.Effect1[GameMode].Write(Effect_1);
        GameView.inst.FreshDragGrid();
    }

    /// <summary>The value a paid refresh moves a repeated first die to: one up, and 1 after 6.</summary>
    private static int NextValue(int num) => num + 1 > 6 ? 1 : num + 1;

    public void SetRandomNum(int value)
    {
        randomNum = value;
        Keys.RandomNum[GameMode].Write(randomNum);
    }

    /// <summary>The number of empty cells, plus 100 when asked and some empty cell has an empty neighbour
    /// (so that a pair fits).</summary>
    public int GetEmptyNum(bool needCheckNear)
    {
        int count = 0;
        bool near = false;
        for (int pos = 0; pos < MaxGridNum; pos++)
        {
            if (GridPropList[pos].num > 0) continue;
            count++;
            if (near || !needCheckNear) continue;
            int col = pos % 5;
            if (col == 4)
                near = CheckOneEmpty(pos - 5) || CheckOneEmpty(pos - 1) || CheckOneEmpty(pos + 5);
            else if (col == 0)
                near = CheckOneEmpty(pos - 5) || CheckOneEmpty(pos + 1) || CheckOneEmpty(pos + 5);
            else
                near = CheckOneEmpty(pos - 1) || CheckOneEmpty(pos + 1) || CheckOneEmpty(pos - 5) || CheckOneEmpty(pos + 5);
        }
        return near ? count + 100 : count;
    }

    /// <summary>The middle of the lowest and highest values on the board; 8 on an empty board.</summary>
    public int GetMidNum()
    {
        int low = 15, high = 1;
        foreach (var g in GridPropList)
        {
            if (g.num <= 0) continue;
            if (g.num < low) low = g.num;
            if (g.num > high) high = g.num;
        }
        return (low + high) / 2;
    }

    /// <summary>An empty cell found from a random start, upwards first; -1 on a full board.</summary>
    public int GetRandomEmptyGrid()
    {
        int s = Engine.Random.Range(0, 10000) % MaxGridNum;
        for (int p = s; p < MaxGridNum; p++)
            if (GridPropList[p].num <= 0) return p;
        for (int p = s - 1; p >= 0; p--)
            if (GridPropList[p].num <= 0) return p;
        return -1;
    }

    /// <summary>An occupied cell found from a random start, preferring dice of 6 or less unless
    /// <paramref name="upSeven"/>; -1 on an empty board.</summary>
    public int GetRandomHaveGrid(bool upSeven)
    {
        bool filter = !upSeven;
        while (true)
        {
            int s = Engine.Random.Range(0, 10000) % MaxGridNum;
            if (GameMode == Modes.Number)
            {
                for (int p = MaxGridNum - 1; p >= s; p--)
                    if (GridPropList[p].num >= 1) return p;
            }
            else
            {
                for (int p = s; p < MaxGridNum; p++)
                    if (Qualifies(p, filter)) return p;
            }
            for (int p = s - 1; p >= 0; p--)
                if (Qualifies(p, filter)) return p;
            if (!filter) return -1;
            filter = false;
        }
    }

    private bool Qualifies(int pos, bool filter)
    {
        int num = GridPropList[pos].num;
        return num >= 1 && (!filter || num <= 6);
    }
}
