using System.Numerics;
using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>Set-up of the screen: every named child of the main window's content, the click bindings, the
/// entry into the four modes and the rolling counters of the main menu.</summary>
public sealed partial class GameView
{
    public const float GridSize = 100.8f;
    public const float HalfGridSize = 50.4f;
    public const string PackageName = "MainWnd";

    public UIComponent contentPane = null!;
    public Controller mainCon = null!;
    public UIComponent achieveFinishTip = null!;
    public Transition achiFinishTrans = null!;
    public UIButton mainBtn = null!, simpleBtn = null!, lvBtn = null!, numberBtn = null!;
    public UIImage AchiRed = null!;
    public UIText GoldTxt_1 = null!, AddGoldTxt_1 = null!;
    public UIImage GoldRed_1 = null!;
    public Transition goldTrans_1 = null!, goldAdTrans_1 = null!;
    public UIComponent magicGrid = null!;
    public UIProgressBar magicBar = null!;
    public UILoader flyMagicGrid = null!;
    public UIImage ZpXian = null!;
    public Controller goodCon = null!;
    public UIButton GiftBtn = null!;
    public Transition giftLightTran = null!;
    public UIComponent selectGrids = null!;
    public Transition guideTrans = null!;
    public UILoader boomIcon = null!, boomMultiIcon = null!;
    public UIComponent gridPanel = null!;
    public UIMovieClip boomImg = null!, smallBoomImg = null!, multiSmallBoomImg = null!, windImg = null!, updateEffect = null!;
    public UIImage normalBg = null!, numberBg = null!;
    public Controller headCon = null!;
    public UIText RecordTxt = null!, ScoreTxt = null!;
    public UIProgressBar expBar = null!;
    public UIText LvTxt = null!, LevelTxt = null!;
    public List<UIText> scoreTxtList = new();
    public List<UIImage> starList = new();
    public UIText AddRandomTxt = null!, TransferTxt = null!;
    public Transition RandomTrans = null!;
    public UIText BoomTxt = null!, AddBoomTxt = null!;
    public Transition BoomTrans = null!;
    public UIText AddChangeTxt = null!, ChangeTxt = null!;
    public Transition ChangeTrans = null!;
    public UIText GoldTxt = null!, AddGoldTxt = null!;
    public UIImage GoldRed = null!;
    public Transition goldTrans = null!, goldAdTrans = null!;
    public List<UIObject> gridBgList = new();
    public List<UIButton> groundList = new();
    public float panelX, panelY, panelWidth, panelHeight;
    public Vector2 scoreToPos;
    public GameInfo InfoInst = null!;

    // the main menu's counters: targets, shown values and steps, per mode 1..4 (index 0 unused)
    public readonly int[] score = new int[5], recored = new int[5];
    public readonly int[] nowScore = new int[5], nowRecord = new int[5];
    public readonly int[] nowScoreSpeed = new int[5], nowRecordSpeed = new int[5];
    public float timeNum = 60;
    public TimeEvent? typeTimer;

    public Vector2 scoreScale = new(1.5f, 1.5f), starScale = new(0.5f, 0.5f), starScaleTo = new(0.3f, 0.3f);

    /// <summary>Set-up with the content of the main window.</summary>
    public void Init(UIComponent MainWnd)
    {
        contentPane = MainWnd;
        groundList = new List<UIButton>();
        gridBgList = new List<UIObject>();
        InfoInst = GameInfo.inst;
        InitUI();
    }

    private void InitUI()
    {
        var c = contentPane;
        mainCon = c.GetController("c1");
        achieveFinishTip = c.GetCom("achieveFinishTip");
        achieveFinishTip.BatchingEnabled = true;
        achiFinishTrans = c.GetTransition("t0");

        // main menu
        var mainMode = c.GetCom("mainCom/mainMode");
        var n6 = mainMode.GetChild("n6");
        n6.Width = Stage.Current.Root.Width;
        mainBtn = mainMode.GetButton("mainModeBtn");
        simpleBtn = mainMode.GetButton("simpleModeBtn");
        lvBtn = mainMode.GetButton("levelModeBtn");
        numberBtn = mainMode.GetButton("funModeBtn");
        mainBtn.GetController("c1").SelectedIndex = 1;
        simpleBtn.GetController("c1").SelectedIndex = 0;
        lvBtn.GetController("c1").SelectedIndex = 2;
        numberBtn.GetController("c1").SelectedIndex = 3;
        float d = n6.Y - lvBtn.Y;
        if (d > 770) lvBtn.Y += (d - 770) / 3;

        mainBtn.OnClick.Add(EnterMainGame);
        simpleBtn.OnClick.Add(EnterSimpleGame);
        lvBtn.OnClick.Add(EnterLvGame);
        numberBtn.OnClick.Add(Enter2048Game);
        var achiBtn = mainMode.GetButton("achievementBtn");
        achiBtn.OnClick.Add(ShowAchievement);
        AchiRed = achiBtn.GetImage("red");
        mainMode.GetButton("rankBtn").OnClick.Add(ShowMainRank);
        mainMode.GetButton("researchBtn").OnClick.Add(ShowTask);
        var mainGold = mainMode.GetCom("mainGoldBtn");
        GoldTxt_1 = mainGold.GetText("goldTxt");
        GoldRed_1 = mainGold.GetImage("red");
        AddGoldTxt_1 = mainGold.GetText("addGoldTxt");
        goldTrans_1 = mainGold.GetTransition("t0");
        goldAdTrans_1 = mainGold.GetTransition("t1");

        // game panel
        var gamePanel = c.GetCom("gamePanel");
        magicGrid = gamePanel.GetCom("magicGrid");
        magicGrid.OnClick.Add(UseMagicGrid);
        magicBar = magicGrid.GetProgressBar("gridBar");
        flyMagicGrid = gamePanel.GetLoader("flyGrid");
        flyMagicGrid.BatchingEnabled = true;
        ZpXian = gamePanel.GetImage("n42/n1");
        goodCon = gamePanel.GetController("c1");
        GiftBtn = gamePanel.GetButton("giftBtn");
        GiftBtn.OnClick.Add(ShowGift);
        giftLightTran = GiftBtn.GetTransition("t0");
        selectGrids = gamePanel.GetCom("DragGrids");
        selectGrids.OnClick.Add(RotateDrag);
        guideTrans = selectGrids.GetTransition("t2");
        boomIcon = gamePanel.GetLoader("boomIcon");
        boomMultiIcon = gamePanel.GetLoader("multiBoom");
        boomIcon.BatchingEnabled = true;
        boomMultiIcon.BatchingEnabled = true;
        boomThrowTrans = gamePanel.GetTransition("t3");
        multiBoomThrowTrans = gamePanel.GetTransition("t4");
        gridPanel = gamePanel.GetCom("gridCom");
        boomImg = gridPanel.GetMovieClip("boom");
        smallBoomImg = gridPanel.GetMovieClip("smallBoom");
        multiSmallBoomImg = gridPanel.GetMovieClip("multiSmallBoom");
        windImg = gridPanel.GetMovieClip("wind");
        updateEffect = gridPanel.GetMovieClip("updateEffect");
        normalBg = gridPanel.GetImage("normalModeBg");
        numberBg = gridPanel.GetImage("numberModeBg");

        // header
        var head = c.GetCom("headCom");
        headCon = head.GetController("c1");
        RecordTxt = head.GetText("n1/pointTxt");
        ScoreTxt = head.GetText("n2/pointTxt");
        scoreToPos = head.GetChild("n2").XY + new Vector2(-5, 20);
        head.GetButton("pauseBtn").OnClick.Add(PauseGame);
        head.GetButton("setBtn").OnClick.Add(ShowSet);
        dayBtn = head.GetButton("dayBtn");
        dayBtn.OnClick.Add(ShowDayEffectTxt);
        expBar = head.GetProgressBar("expBar");
        LvTxt = head.GetText("lvTxt");
        LevelTxt = head.GetText("LevelTxt");
        for (int j = 1; j <= 6; j++)
        {
            scoreTxtList.Add(head.GetText("addTxt_" + j));
            starList.Add(head.GetImage("start_" + j));
        }

        // item bar
        itemCom = gamePanel.GetCom("ItemCom");
        FitItemCom(itemCom);
        var n0 = itemCom.GetCom("n0");
        var n1 = itemCom.GetButton("n1");
        var n2 = itemCom.GetButton("n2");
        var n3 = itemCom.GetButton("n3");
        n1.OnClick.Add(ShowRandom);
        n2.OnClick.Add(UseBoom);
        n3.OnClick.Add(ChangeAllPos);
        n1.GetLoader("flyIcon").Url = Url("item_4");
        n3.GetLoader("flyIcon").Url = Url("wind");
        n1.GetLoader("flyIcon").BatchingEnabled = true;
        n2.GetLoader("flyIcon").BatchingEnabled = true;
        n3.GetLoader("flyIcon").BatchingEnabled = true;
        AddRandomTxt = n1.GetText("addNumTxt");
        RandomTrans = n1.GetTransition("t0");
        TransferTxt = n1.GetText("title");
        BoomTxt = n2.GetText("title");
        AddBoomTxt = n2.GetText("addNumTxt");
        BoomTrans = n2.GetTransition("t0");
        AddChangeTxt = n3.GetText("addNumTxt");
        ChangeTrans = n3.GetTransition("t0");
        ChangeTxt = n3.GetText("title");
        GoldTxt = n0.GetText("goldTxt");
        AddGoldTxt = n0.GetText("addGoldTxt");
        GoldRed = n0.GetImage("red");
        goldTrans = n0.GetTransition("t0");
        goldAdTrans = n0.GetTransition("t1");

        // board
        for (int i = 0; i < GameInfo.MaxGridNum; i++)
        {
            gridBgList.Add(gridPanel.GetChild("n" + i + "/selected"));
            var die = gridPanel.GetButton("grid_" + i);
            die.Filter = new ColorFilter();
            die.GetLoader("icon").BatchingEnabled = true;
            groundList.Add(die);
        }

        panelX = gridPanel.X;
        panelY = gridPanel.Y;
        panelWidth = gridPanel.Width;
        panelHeight = gridPanel.Height;
        InitRefusal();
        InitKeyboard();

        FreshGold(0);
        FreshLvExp(true);
        InitDrag();
        StartEffect();
    }

    /// <summary>Hands the dialog host and the tip list to the dialogs.</summary>
    public void InitAlert()
    {
        AlertMgr.inst.InitPanel(contentPane.GetCom("allAlertPanel"));
        AlertMgr.inst.tipList = contentPane.GetList("tipList");
    }

    /// <summary>On a screen taller than the design the item bar moves down, and the piece's frame a fifth as
    /// far.</summary>
    public void FitItemCom(UIComponent itemCom)
    {
        float h = Stage.Current.Root.Height;
        if (h - itemCom.Y > 259)
        {
            itemCom.Y = Math.Max(h - 290, 885);
            if (itemCom.Y - 885 > 0) contentPane.GetChild("gamePanel/n42").Y += (itemCom.Y - 885) / 5;
        }
    }

    public static string Url(string item) => "ui://" + PackageName + "/" + item;

    public void EnterMainGame() => EnterMode(1);

    public void EnterSimpleGame() => EnterMode(2);

    public void EnterLvGame() => EnterMode(3);

    public void Enter2048Game() => EnterMode(4);

    /// <summary>Enters a mode. Refused while work of the game last played is still under way: it belongs to
    /// that mode and would land on this one (a leave waits for it, so this guards every other way in).</summary>
    public void EnterMode(int mode)
    {
        if (!InfoInst.Settled) return;
        headCon.SelectedIndex = 1;
        mainCon.SelectedIndex = 1;
        InfoInst.StartGame(mode);
        ReadyGo();
        FreshGameComBg();
        if (mode == Modes.Number) GuideMgr.inst.GuideNumber();
    }

    /// <summary>The first run's automatic entry into level mode, when the player is still on the menu.</summary>
    public void FirstAutoEnter()
    {
        if (mainCon.SelectedIndex == 0) EnterLvGame();
    }

    /// <summary>A game is on the screen (not the main menu; false before the screen is set up).</summary>
    public bool InGameState() => mainCon is { SelectedIndex: 1 };

    public void FreshGameComBg()
    {
        numberBg.Visible = InfoInst.GameMode == Modes.Number;
        normalBg.Visible = InfoInst.GameMode != Modes.Number;
    }

    /// <summary>Sweeps of the tutorial's finger from the piece to the board.</summary>
    public const int GuideFingerSweeps = 3;

    /// <summary>The tutorial's finger shows the way from the piece to the board, unless the piece is in hand; taking
    /// the piece stops it.</summary>
    public void ShowGuideFinger()
    {
        if (!draging) guideTrans.Play(null, GuideFingerSweeps);
    }

    public void ReadyGo()
    {
        if (gridPanel == null) return;
        SoundMgr.inst.PlayOnce("ready", 0.2f);
        PlayOpening(gridPanel.GetTransition("t0"));
    }

    /// <summary>Back to the main menu, once the game has landed.</summary>
    /// <remarks>What is under way in a game (a piece on its way in, a chain, sliding or rising dice, an
    /// explosion, the game-over second, a continue's or a stage's clearing, a dialog's answer) belongs to this
    /// mode and writes to its save when it lands. So the menu comes when it all has, a moment later, and the
    /// game is left exactly as it stands then: no work of one mode ever runs while another is played, and the
    /// mode comes back as it was left. The player sees the wait: the board plays out, and takes no more
    /// actions meanwhile.</remarks>
    public void BackToMain()
    {
        if (!InGameState()) return;
        PutDownByKey();
        if ((InfoInst.Phase & LeaveWaitsFor) != 0)
        {
            leaving = true;
            if (_leaveTimer != null) _leaveTimer.Recovery();
            else _leaveTimer = TimeMgr.Instance.AddIntervelEvent(0.016f, -1, LeaveWhenLanded);
            return;
        }
        leaving = false;
        EndOpening(false);
        // a piece let go while the board was busy lies where it was let go: it goes home first
        if (draging) ResetSelectGrid();
        guideTrans.Stop();
        mainCon.SelectedIndex = 0;
        headCon.SelectedIndex = 0;
        SoundMgr.inst.PlayOnce("Alert", 0.7f);
        if (Keys.FirstEnter.Read() <= 1)
        {
            AlertMgr.inst.ShowTip(Text(MessageId.RememberScrollUpgrade), 1);
            Keys.FirstEnter.Write(2);
        }
        UpdateTypeComLan(false);
    }

    /// <summary>What a leave waits for: the work that lands on this mode, a turning pair, the piece in the
    /// pointer's hold, and a dialog's answer.</summary>
    private const BoardPhase LeaveWaitsFor = BoardPhase.Work | BoardPhase.Turning | BoardPhase.PieceHeld | BoardPhase.Dialog;

    /// <summary>A leave for the main menu waits for the game to land.</summary>
    public bool leaving;

    private TimeEvent? _leaveTimer;

    /// <summary>The reusable check of a waiting leave, every frame until the game has landed.</summary>
    private void LeaveWhenLanded(object? param)
    {
        if ((InfoInst.Phase & LeaveWaitsFor) != 0) return;
        _leaveTimer?.Stop();
        if (leaving) BackToMain();
    }

    public void StartEffect()
    {
        SoundMgr.inst.PlayOnce("MainBtn", 0.3f);
        UpdateTypeComLan(false);
    }

    private UIButton ModeButton(int mode) => mode switch
    {
        1 => mainBtn,
        2 => simpleBtn,
        3 => lvBtn,
        _ => numberBtn,
    };

    private void WriteCounter(int mode, int shownScore, int shownRecord)
    {
        var b = ModeButton(mode);
        b.GetText("recordTxt").Text = shownRecord.ToString(System.Globalization.CultureInfo.InvariantCulture);
        b.GetText("scoreTxt").Text = shownScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Refreshes the scores on the mode buttons, rolling them up when they changed.</summary>
    public void UpdateTypeComLan(bool directShowPoint)
    {
        bool same = true;
        for (int m = 1; m <= 4; m++)
        {
            score[m] = Keys.Score[m].Read();
            recored[m] = Keys.RecordScore[m].Read();
            if (nowScore[m] != score[m] || nowRecord[m] != recored[m]) same = false;
        }
        if (directShowPoint || same)
        {
            for (int m = 1; m <= 4; m++) WriteCounter(m, score[m], recored[m]);
            return;
        }
        timeNum = 60;
        for (int m = 1; m <= 4; m++)
        {
            WriteCounter(m, nowScore[m], nowRecord[m]);
            nowScoreSpeed[m] = Math.Max(1, (int)Math.Ceiling(score[m] / 60.0));
            nowRecordSpeed[m] = Math.Max(1, (int)Math.Ceiling(recored[m] / 60.0));
        }
        if (typeTimer != null) typeTimer.Recovery();
        else typeTimer = TimeMgr.Instance.AddIntervelEvent(0.016f, -1, RollMainScore);
    }

    private static void RollOne(ref int shown, int target, int step)
    {
        if (shown < target)
        {
            shown += step;
            if (shown > target) shown = target;
        }
        else shown = target;
    }

    /// <summary>One tick of the main menu's counter roll.</summary>
    public void RollMainScore(object? param)
    {
        for (int m = 1; m <= 4; m++)
        {
            bool changed = false;
            if (nowScore[m] != score[m])
            {
                RollOne(ref nowScore[m], score[m], nowScoreSpeed[m]);
                changed = true;
            }
            if (nowRecord[m] != recored[m])
            {
                RollOne(ref nowRecord[m], recored[m], nowRecordSpeed[m]);
                changed = true;
            }
            if (changed) WriteCounter(m, nowScore[m], nowRecord[m]);
        }
        timeNum -= 1;
        if (timeNum <= 0) typeTimer?.Stop();
    }

    /// <summary>A message of the language table, or empty before the table is loaded.</summary>
    internal static string Text(int id) => Language.HasInstance ? Language.Inst.GetStr(id) : GameInfo.Msg(id);
}
