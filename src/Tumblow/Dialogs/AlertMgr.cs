using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The owner of every dialog of the game and of the floating tips.</summary>
/// <remarks>
/// All dialogs live in one component of the package, the host "allAlertPanel", whose controller "c1" shows at
/// most one of them: page 0 shows none, pages 1 to 9 one panel each (see the page constants). There is no stack:
/// opening a dialog selects its page and so replaces whatever was showing. While a panel is up the host's
/// backdrop takes every click and drag, so nothing below it reacts; on page 0 the host takes no input at all.
/// </remarks>
public sealed partial class AlertMgr
{
    // ---- the page table of the host's controller "c1" ----

    public const int PageNone = 0;
    public const int PageTime = 1;
    public const int PageBoom = 2;
    public const int PagePause = 3;
    public const int PageResult = 4;
    public const int PageShop = 5;
    public const int PageTurnTable = 6;
    public const int PageAchi = 7;
    public const int PageSet = 8;
    public const int PageNormal = 9;

    /// <summary>Volume of the sounds that open and close a dialog.</summary>
    public const float AlertVolume = 0.7f;

    /// <summary>Old tips that survive when a new one is shown.</summary>
    public const int MaxOldTips = 3;

    /// <summary>Tip colour of every code but 2 and 3.</summary>
    public static readonly UIColor TipYellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>Tip colour of code 3: encouragement and achievement goals.</summary>
    public static readonly UIColor TipGreen = new(0f, 1f, 0f, 1f);

    private static readonly GameStatic<AlertMgr?> _inst = new(null);

    public static AlertMgr inst => _inst.Value ??= new AlertMgr();

    // ---- the host and the tips ----

    /// <summary>The floating tip list, handed over by the screen's set-up.</summary>
    public UIList? tipList;

    /// <summary>The dialog host.</summary>
    public UIComponent? alertPanel;

    /// <summary>The host's controller "c1": its selected page is the visible dialog.</summary>
    public Controller? alertCon;

    /// <summary>Tip colour of code 2, the board-full warning.</summary>
    public UIColor redd = new(1f, 0.27f, 0f, 1f);

    /// <summary>Advert requests made through <see cref="ShowAdByIndex"/>.</summary>
    public int adIndex;

    // ---- the nine panels and their contents ----

    public UIComponent? timePanel, boomPanel, pausePanel, resultPanel, shopPanel, turnTablePanel, achiPanel, setPanel, normalPanel;

    public UIComponent? timeCon, boomCon, pauseCom, resultCom, shopCom, turnCom, achiCom, SetCom, normalCom;

    // ---- continue countdown and item offer ----

    /// <summary>Seconds left on the continue countdown.</summary>
    public int leftTime;

    /// <summary>The continue countdown is running.</summary>
    public bool TimePanelOpen;

    public UIButton? adGetBtn, normalGetBtn;

    /// <summary>Base amount of the offer on screen; 0 when no offer's reward is outstanding.</summary>
    public int minNum;

    /// <summary>Item of the offer on screen: 0 bomb, 1 transfer, 2 change.</summary>
    public int itemIndex;

    /// <summary>Ticks of the offer scheduler, one a second.</summary>
    public int timeTick;

    /// <summary><see cref="timeTick"/> at the last item reward that came through the advert path.</summary>
    public int lastGetAdRewardTick;

    /// <summary>Icons of the three offered items, by <see cref="itemIndex"/>.</summary>
    public string[] boomPanelItemArr = { "item_2", "item_4", "wind" };

    // the pending item offers, as parallel lists
    public List<int> RewardNumList = new();
    public List<int> RewardItemList = new();
    public List<string> RewardStrList = new();
    public List<int> RewardTimeList = new();
    public List<int> RewardNewNumList = new();

    // ---- result panel roll-up ----

    public TimeEvent? rollTimer;

    public int taregetScore, targetGold, nowScore, nowGold, nowScoreSpeed, nowGoldSpeed;

    /// <summary>Roll-up ticks left.</summary>
    public float rollNum = 60;

    // ---- lucky wheel ----

    public UIImage? turnTable;

    public Transition? lightFlash, arrowTrans;

    public UIButton? startBtn, adStartBtn;

    /// <summary>Gold of the ten wheel segments.</summary>
    public int[] rewardList = { 75, 85, 95, 85, 75, 60, 75, 115, 80, 70 };

    /// <summary>Rotation at which the spin stops; 0 when idle.</summary>
    public float endRotation;

    /// <summary>Gold the running spin pays.</summary>
    public int turnEndGold;

    /// <summary>Degrees per tick.</summary>
    public float turnSpeed;

    public float MaxSpeed = 12, MinSpeed = 2, addSpeed = 0.2f, slowSpeed = 0.1f;

    /// <summary>Last tick of the acceleration.</summary>
    public int addEndTime = 60;

    /// <summary>A spin is running.</summary>
    public bool truning;

    public int turnTick, soundPlayNum;

    // ---- achievements ----

    public UIList? achiList;

    // ---- opening and closing ----

    /// <summary>Counts openings, so that a closing animation that ends after another dialog has opened leaves
    /// the new one up.</summary>
    private int _openSerial;

    /// <summary>Panels whose closing animation is running, with the work that waits for its end.</summary>
    private readonly Dictionary<UIComponent, (Action? Then, int Serial)> _closing = new();

    /// <summary>The end of each panel's closing animation, made once per panel: a closing allocates nothing.</summary>
    private readonly Dictionary<UIComponent, Action> _closed = new();

    /// <summary>Stores the floating tip list.</summary>
    public void InitList(UIList list) => tipList = list;

    /// <summary>Builds the whole dialog layer from the host: its page controller, the nine panels with their
    /// contents, and each panel's own set-up.</summary>
    public void InitPanel(UIComponent panel)
    {
        alertPanel = panel;
        alertCon = panel.GetController("c1");

        timePanel = panel.GetCom("timePanel");
        timeCon = timePanel.GetCom("content");
        InitTimePanel();

        boomPanel = panel.GetCom("boomPanel");
        boomCon = boomPanel.GetCom("content");
        InitBoomPanel();

        pausePanel = panel.GetCom("pausePanel");
        pauseCom = pausePanel.GetCom("content");
        InitPausePanel();

        resultPanel = panel.GetCom("resultPanel");
        resultCom = resultPanel.GetCom("content");
        InitResultPanel();

        shopPanel = panel.GetCom("shopPanel");
        shopCom = shopPanel.GetCom("content");
        InitShopPanel();

        turnTablePanel = panel.GetCom("turnTablePanel");
        turnCom = turnTablePanel.GetCom("content");
        InitTurnTablePanel();

        achiPanel = panel.GetCom("achimentPanel");
        achiCom = achiPanel.GetCom("content");
        InitAchiPanel();

        setPanel = panel.GetCom("SetPanel");
        SetCom = setPanel.GetCom("content");
        InitSetPanel();

        normalPanel = panel.GetCom("normalPanel");
        normalCom = normalPanel.GetCom("content");
        InitNormalPanel();
    }

    /// <summary>The visible dialog page, 0 when none (or before the host is built).</summary>
    public int ShownPage => alertCon?.SelectedIndex ?? PageNone;

    /// <summary>A dialog is up and waits for the player.</summary>
    public bool DialogUp => ShownPage != PageNone;

    /// <summary>The answer of a dialog is on its way: an advert it asked for is up, the reward of one is due,
    /// or the game end of a given-up countdown follows its closing animation. Nothing of it is on screen, but
    /// it still writes to the game's save.</summary>
    public bool AnswerDue => _gameEndDue || AdsMananger.inst.RewardedRunning || GameView.inst.RewardPending;

    /// <summary>Shows one dialog, replacing whatever dialog was up (it gets no closing animation): selects
    /// its page, plays the panel's opening animation "t0" and the sound. The caller has written the dialog's
    /// texts first.</summary>
    public void OpenPanel(int page, UIComponent panel, string sound = "Alert")
    {
        _openSerial++;
        panel.Touchable = true;
        if (_closing.Remove(panel, out var pending))
        {
            // opened again while it was still closing: the closing ends here, but its work still happens
            panel.GetTransition("t1").Stop();
            pending.Then?.Invoke();
        }
        alertCon!.SelectedIndex = page;
        panel.GetTransition("t0").Play();
        SoundMgr.inst.PlayOnce(sound, AlertVolume);
    }

    /// <summary>Closes a dialog: plays its closing animation "t1" and the sound at once; when the animation
    /// ends, page 0 is selected and then <paramref name="then"/> runs.</summary>
    /// <remarks>If another dialog opens while this one is still closing, the end of the animation leaves the
    /// new dialog up and only runs <paramref name="then"/>. A closing panel takes no more clicks until it is
    /// opened again: its buttons have been answered.</remarks>
    public void ClosePanel(UIComponent panel, Action? then = null)
    {
        panel.Touchable = false;
        panel.TryGetTransition("t0")?.Stop();
        _closing[panel] = (then, _openSerial);
        if (!_closed.TryGetValue(panel, out var closed)) _closed[panel] = closed = EndOfClosing(panel);
        panel.GetTransition("t1").Play(closed);
        SoundMgr.inst.PlayOnce("Alert", AlertVolume);
    }

    // a lambda of its own: one made in ClosePanel would capture the panel there, at every call
    private Action EndOfClosing(UIComponent panel) => () => Closed(panel);

    /// <summary>The closing animation of <paramref name="panel"/> has ended: page 0 unless another dialog opened
    /// meanwhile, then the work that waited for it.</summary>
    private void Closed(UIComponent panel)
    {
        if (!_closing.Remove(panel, out var closing)) return;
        if (closing.Serial == _openSerial && alertCon != null) alertCon.SelectedIndex = PageNone;
        closing.Then?.Invoke();
    }

    /// <summary>Whether <paramref name="panel"/> is playing its closing animation.</summary>
    public bool IsClosing(UIComponent panel) => _closing.ContainsKey(panel);

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Hides every dialog at once, without the closing animation or sound (before an advert).</summary>
    public void HidePanelNow()
    {
        if (alertCon != null) alertCon.SelectedIndex = PageNone;
    }

    // ---- tips ----

    /// <summary>The text colour of a tip of colour code <paramref name="colorCode"/>.</summary>
    public UIColor TipColor(int colorCode) => colorCode switch
    {
        3 => TipGreen,
        2 => redd,
        _ => TipYellow,
    };

    /// <summary>A tip as it was asked for: its text and its colour code.</summary>
    public readonly record struct Tip(string Text, int ColorCode);

    /// <summary>How many of the latest tips <see cref="RecentTips"/> keeps.</summary>
    public const int RecentTipCount = 32;

    private readonly List<Tip> _recentTips = new(RecentTipCount);

    /// <summary>The latest tips asked for, oldest first (at most <see cref="RecentTipCount"/>), whether or not a
    /// tip list was there to show them.</summary>
    public IReadOnlyList<Tip> RecentTips => _recentTips;

    /// <summary>How many tips have been asked for since start.</summary>
    public int TipsShown { get; private set; }

    /// <summary>Shows one floating tip: the newest at the end of the list, at most three older ones kept.</summary>
    /// <remarks>A tip stays in the list, as its "hide" animation left it, until later tips push it out. The
    /// latest tips are also kept in <see cref="RecentTips"/>, so that what the game told the player can be
    /// read back even without a screen.</remarks>
    public void ShowTip(string str, int colorCode = 1)
    {
        if (_recentTips.Count == RecentTipCount) _recentTips.RemoveAt(0);
        _recentTips.Add(new Tip(str, colorCode));
        TipsShown++;
        Engine.Log.Debug("tip: " + str);
        var list = tipList;
        if (list == null || list.DefaultItem == null) return;
        while (list.NumChildren > MaxOldTips) list.RemoveChildToPoolAt(0);
        if (list.GetFromPool() is not UIComponent item) return;
        var color = TipColor(colorCode);
        var title = item.GetText("title");
        title.Text = TipText.Wrap(str);
        list.AddChild(item);
        item.GetTransition("hide").Play();
        title.Color = color;
    }

    // ---- adverts ----

    /// <summary>Requests a rewarded advert of reward type <paramref name="type"/> through the ad shield, which
    /// may grant the reward without the advert.</summary>
    public void ShowAdByIndex(int type)
    {
        adIndex += 1;
        GameInfo.inst.ShowChaye(type);
    }
}
