using System.Globalization;
namespace Tumblow.Rules;

/// <summary>The rules of the game: the board, the piece, score, gold, level and items of the mode being played.</summary>
/// <remarks>The rules never draw: every change of a cell during play goes through
/// <see cref="GameView.FreshGrid"/>, and every redraw and effect is asked of the screen.</remarks>
public sealed partial class GameInfo
{
    public static int MaxGridNum = 25;
    public static int MaxGridType = 16;

    private static readonly GameStatic<GameInfo?> ms_Instance = new(null);

    public static GameInfo inst => ms_Instance.Value ?? throw new InvalidOperationException("GameInfo.InitInst has not run");

    public static bool Exists => ms_Instance.Value != null;

    public int GameMode = 1;
    public int gold;
    public int lv;
    public int score;
    public int recordScore;
    public int nowExp;
    public int transferNum;
    public int boomNum;
    public int changeNum;
    public int DragNum_1;
    public int DragNum_2;
    public int Effect_1;
    /// <summary>Marker of the second die of a pair; nothing sets it, so the second die is never marked.</summary>
    public int Effect_2;
    public int magicNum;
    public float magicProcess;
    public List<GridProp> GridPropList = new();
    public int randomNum;
    public int NormalSingleRate = 100;
    public int starModeIndex = -1;
    public int[,] starArr = (int[,])StarTable.Clone();
    public int GuanLv = 1;
    public int combineNum;
    public int comGridNum;
    public int adTick;
    public int oldLv;
    public TimeEvent? goTopTimer;
    public bool goToping;
    public int[] emptyTopHang = { 4, 4, 4, 4, 4 };
    public List<int> LvModeEndClearList = new();
    public int clearIndex;
    public bool clearing;
    public int AllPopEffectDiceNum = -1;
    public List<int> CanCombinePosList = new();
    public int scoreGold;
    public int continueNum = 3;
    public List<int> continueClearList = new();
    public int continueClearIndex;
    public bool continuing;
    public List<int> CheckPosList = new();
    public List<int> CombinePosList = new();

    /// <summary>Per die value v, the positions holding v, in the order the cells received it.</summary>
    public List<List<int>> NumPosList = new();

    public TimeEvent? AgainTimer;
    public bool combining;
    public List<int> NextComPosList = new();

    /// <summary>Merge bonus by value of the merged dice, classic, fun and level mode.</summary>
    public int[] baseAddScore = { 0, 0, 0, 0, 2, 4, 6, 20, 40, 80, 100, 200, 300, 400, 500, 600, 700, 800, 900, 1000 };

    /// <summary>Merge bonus by value of the merged dice, number mode.</summary>
    public int[] numberAddScore = { 0, 0, 0, 0, 0, 1, 2, 4, 6, 8, 10, 12, 14, 16, 18, 20, 22, 24, 26, 30 };

    public bool ShowingSevenBoom;

    /// <summary>The ten positions of each of the 50 level-mode star layouts, in placing order. Row 7 names
    /// position 13 twice: that layout places nine dice and the second die at 13 stays.</summary>
    /// <summary>The number of star layouts.</summary>
    public static int StarRows => StarTable.GetLength(0);

    public static readonly int[,] StarTable =
    {
        { 0, 1, 2, 3, 4, 5, 9, 6, 23, 24 },
        { 5, 6, 7, 8, 9, 10, 4, 0, 22, 21 },
        { 10, 11, 12, 13, 14, 5, 15, 16, 20, 19 },
        { 15, 16, 17, 18, 19, 14, 24, 23, 0, 1 },
        { 20, 21, 22, 23, 24, 12, 17, 13, 2, 3 },
        { 0, 5, 10, 15, 20, 11, 12, 21, 2, 4 },
        { 1, 6, 11, 16, 21, 10, 12, 15, 5, 3 },
        { 2, 7, 12, 17, 22, 11, 13, 23, 18, 13 },
        { 3, 8, 13, 18, 23, 12, 14, 19, 1, 0 },
        { 4, 9, 14, 19, 24, 13, 12, 23, 1, 6 },
        { 0, 6, 12, 18, 24, 19, 23, 1, 5, 9 },
        { 4, 8, 12, 16, 20, 3, 9, 15, 21, 10 },
        { 7, 11, 12, 13, 17, 0, 4, 20, 24, 22 },
        { 1, 5, 6, 7, 11, 2, 12, 22, 17, 18 },
        { 2, 6, 7, 8, 12, 4, 9, 14, 22, 21 },
        { 3, 7, 8, 9, 13, 1, 6, 11, 23, 24 },
        { 11, 15, 16, 17, 21, 5, 6, 7, 0, 20 },
        { 12, 16, 17, 18, 22, 6, 7, 8, 1, 2 },
        { 13, 17, 18, 19, 23, 7, 8, 9, 10, 21 },
        { 8, 12, 13, 14, 18, 6, 11, 16, 4, 2 },
        { 0, 4, 12, 20, 24, 2, 22, 17, 14, 15 },
        { 6, 8, 16, 18, 12, 7, 15, 17, 0, 1 },
        { 6, 7, 11, 12, 16, 17, 4, 24, 2, 5 },
        { 7, 8, 12, 13, 17, 18, 0, 20, 1, 2 },
        { 10, 11, 12, 13, 14, 2, 7, 17, 22, 24 },
        { 0, 6, 12, 18, 24, 4, 8, 16, 20, 22 },
        { 6, 7, 8, 11, 12, 13, 16, 17, 18, 1 },
        { 1, 2, 3, 11, 12, 13, 21, 22, 23, 18 },
        { 0, 2, 4, 10, 12, 14, 20, 22, 24, 16 },
        { 0, 1, 5, 19, 23, 24, 3, 4, 9, 17 },
        { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 },
        { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 },
        { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 },
        { 1, 2, 6, 8, 10, 12, 14, 16, 18, 22 },
        { 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 },
        { 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 },
        { 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 },
        { 4, 2, 6, 8, 10, 12, 14, 16, 18, 22 },
        { 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 },
        { 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 },
        { 8, 9, 10, 11, 12, 13, 14, 15, 16, 17 },
        { 20, 2, 6, 8, 10, 12, 14, 16, 18, 22 },
        { 10, 11, 12, 13, 14, 15, 16, 17, 18, 19 },
        { 12, 13, 14, 15, 16, 17, 18, 19, 20, 21 },
        { 13, 14, 15, 16, 17, 18, 19, 20, 21, 22 },
        { 24, 2, 6, 8, 10, 12, 14, 16, 18, 22 },
        { 14, 15, 16, 17, 18, 19, 20, 21, 22, 23 },
        { 15, 16, 17, 18, 19, 20, 21, 22, 23, 24 },
        { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 },
        { 0, 2, 6, 8, 10, 12, 14, 16, 18, 22 },
    };

    public static void InitInst()
    {
        var made = new GameInfo();
        ms_Instance.Value = made;
        made.Init();
    }

    public void Init()
    {
        gold = Keys.TotalGold.Read();
        // a damaged store must not put the player outside the level table: the key reads into 1..100
        lv = Keys.Level.Read();
        nowExp = Keys.NowExp.Read();
        InitTable();
        GridPropList = new List<GridProp>(MaxGridNum);
        for (int i = 0; i < MaxGridNum; i++) GridPropList.Add(new GridProp(i));
        CombinePosList = new List<int>();
        NumPosList = new List<List<int>>(MaxGridType);
        for (int i = 0; i < MaxGridType; i++) NumPosList.Add(new List<int>());
        CheckPosList = new List<int>();
        NextComPosList = new List<int>();
        CanCombinePosList = new List<int>();
    }

    public void InitTable()
    {
        Shop.Init();
        Level.Init();
        Achieve.Init();
    }

    public GridProp GetGridProp(int pos) => GridPropList[pos];

    public void UpdateNumPosList(int pos, int num, int oldNum)
    {
        if (oldNum > 0) NumPosList[oldNum - 1].Remove(pos);
        if (num > 0) NumPosList[num - 1].Add(pos);
    }

    public void ClearNumPosList()
    {
        foreach (var list in NumPosList) list.Clear();
    }

    public bool CheckOneEmpty(int pos) => pos >= 0 && pos < MaxGridNum && GridPropList[pos].num <= 0;

    /// <summary>A pair that no longer fits anywhere is redrawn as a single die.</summary>
    public void CheckCanPut()
    {
        if (DragNum_2 > 0 && GetEmptyNum(true) <= 100) RandomNum(false);
    }

    /// <summary>Enters a mode and resumes its saved game.</summary>
    public void StartGame(int mode)
    {
        GameMode = mode;
        GuideMgr.inst.CheckGuide();
        ClearNumPosList();
        InitStarGrid(false);
        for (int pos = 0; pos < MaxGridNum; pos++)
        {
            var g = GridPropList[pos];
            // the reads bring what only an edited store can hold into the mode's values; an empty cell has no marker
            int num = Keys.GridNum(pos, mode).Read();
            g.num = num;
            g.effect = num == 0 ? 0 : Keys.GridEffect(pos, mode).Read();
        }
        score = Keys.Score[mode].Read();
        recordScore = Keys.RecordScore[mode].Read();
        continueNum = Keys.ContinueNum[mode].Read();
        randomNum = Keys.RandomNum[mode].Read();
        DragNum_1 = Keys.DragNum1[mode].Read();
        DragNum_2 = Keys.DragNum2[mode].Read();
        Effect_1 = Keys.Effect1[mode].Read();
        transferNum = Keys.TransferNum[mode].Read();
        boomNum = Keys.BoomNum[mode].Read();
        changeNum = Keys.ChangeNum[mode].Read();
        magicNum = Keys.MagicNum[mode].Read();
        magicProcess = Keys.MagicProcess[mode].Read();
        MendSavedPiece(mode);

        bool freshDrag = true;
        if (DragNum_1 == 0 && DragNum_2 == 0)
        {
            RandomNum(false);
            freshDrag = false;
        }
        var view = GameView.inst;
        view.FreshMainGame(freshDrag);
        view.FreshScore(false);
        view.FreshTransfer(0);
        view.FreshBoom(0);
        view.FreshChange(0);
        view.FreshGiftBox();
        if (magicNum <= 0) FreshMagicGrid();
        else view.ShowMagicGrid(magicNum, magicProcess);
        CheckGameEnd();
    }

    /// <summary>A saved piece the draw could not have dealt is made one it could: a second die without a first
    /// is no piece (a new one is drawn), and a pair of equal dice, which only the bought chance of an equal pair
    /// deals, has its second die moved on as the draw does.</summary>
    private void MendSavedPiece(int mode)
    {
        var second = Keys.DragNum2[mode];
        if (DragNum_1 == 0 && DragNum_2 != 0)
        {
            SavedValues.Report(second.Key, DragNum_2.ToString(CultureInfo.InvariantCulture), "0", "a second die without a first");
            DragNum_2 = 0;
        }
        else if (DragNum_2 > 0 && DragNum_2 == DragNum_1 && ItemMgr.GetIntance().SameRate < 1)
        {
            int moved = DragNum_2 <= 5 ? DragNum_2 + 1 : 1;
            SavedValues.Report(second.Key, DragNum_2.ToString(CultureInfo.InvariantCulture), moved.ToString(CultureInfo.InvariantCulture),
                "a pair of equal dice, with no chance of one bought");
            DragNum_2 = moved;
        }
    }

    /// <summary>Lays out the marked dice of a level-mode stage, unless a saved stage is resumed.</summary>
    public void InitStarGrid(bool forceFresh)
    {
        if (GameMode != Modes.Level) return;
        starModeIndex = Keys.StarModeIndex.Read();
        GuanLv = Keys.GuanLv.Read();
        if (starModeIndex >= 0 && !forceFresh) return;

        int rows = starArr.GetLength(0);
        starModeIndex = starModeIndex < 0 ? Engine.Random.Range(0, 10000) % rows : (starModeIndex + 1) % rows;
        Keys.StarModeIndex.Write(starModeIndex);

        int t = GetGuanTick();
        int v = Engine.Random.Range(0, 10000) % t + 1;
        int e = Engine.Random.Range(0, 10000) % 4 + 1;
        int b = 3;
        for (int i = 0; i < starArr.GetLength(1); i++)
        {
            GridPropList[starArr[starModeIndex, i]].SetValue(v, e);
            if (b >= 1)
            {
                e = e == 4 ? 1 : e + 1;
                if (e > 1) b--;
            }
            else
            {
                e = 1;
            }
            if (v == t - 1) v = t;
            else if (v == t) v = 1;
            else v += 2;
        }
    }

    /// <summary>How many die values the star layout of the current stage uses.</summary>
    public int GetGuanTick()
    {
        if (GuanLv < 2) return 4;
        if (GuanLv < 5) return 5;
        return Math.Min(GuanLv / 6 + 6, 15);
    }

    public void ResetGuanLv()
    {
        if (GameMode != Modes.Level) return;
        GuanLv = 1;
        Keys.GuanLv.Write(GuanLv);
    }

    public void SetContinueNum(int value)
    {
        continueNum = value;
        Keys.ContinueNum[GameMode].Write(continueNum);
    }

    /// <summary>Starts the next game of the current mode; the board was emptied when the last one ended.</summary>
    public void RestartGame()
    {
        if (GameMode == Modes.Level) InitStarGrid(true);
        var view = GameView.inst;
        view.FreshMainGame(true);
        view.FreshScore(true);
        view.ReadyGo();
    }

    private static readonly object[] PosParams = Enumerable.Range(0, 25).Select(p => (object)p).ToArray();

    /// <summary>A position as the parameter of a timer, boxed once for each cell of the board.</summary>
    public static object PosParam(int pos) => (uint)pos < (uint)PosParams.Length ? PosParams[pos] : pos;

    /// <summary>Two positions are neighbours when they differ by 5, or by 1 within one row.</summary>
    public static bool IsNeighbour(int a, int b)
    {
        int d = Math.Abs(a - b);
        return d == 5 || (d == 1 && a / 5 == b / 5);
    }
}
