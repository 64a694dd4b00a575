using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The item offer (page 2): good merges, big blasts, new records of value and the online gift queue an
/// offer of a bomb, a transfer or a change; about a second later it opens, and the player takes the base amount
/// (the plain button or the close button) or a random multiple of it (the advert button).</summary>
/// <remarks>The size of an offer tells its kind and its base amount: below 108 a combo offer of base
/// max(size, 3) - 2; from 108 on an offer for reaching the die of value size - 100, of base max(value, 8) - 7.
/// One offer is pending at most; offers queued meanwhile merge into it.</remarks>
public sealed partial class AlertMgr
{
    /// <summary>The first size of an offer for a big die.</summary>
    public const int BigDieOffer = 108;

    /// <summary>Scheduler ticks after an item reward of the advert path before the next offer may open.</summary>
    public const int TicksAfterAdvertReward = 6;

    private UIText _boomTitle = null!, _boomDesc = null!;
    private UILoader _boomIcon = null!;
    private Controller _boomKind = null!;

    /// <summary>The item pictures of the two claim buttons, one page per item.</summary>
    private Controller _adGetItem = null!, _getItem = null!;

    // the texts and pictures of an offer, made once: an offer opens in the middle of play
    private readonly Dictionary<int, (string Plain, string Advert)> _claimTitles = new();
    private readonly Dictionary<string, string> _offerUrls = new();

    private (string Plain, string Advert) ClaimTitles(int b)
    {
        if (!_claimTitles.TryGetValue(b, out var titles))
            _claimTitles[b] = titles = ("+" + Number(b), "+" + Number(2 * b) + "~" + Number(4 * b));
        return titles;
    }

    private string OfferUrl(string item)
    {
        if (!_offerUrls.TryGetValue(item, out string? url)) _offerUrls[item] = url = GameView.Url(item);
        return url;
    }

    /// <summary>The pending offer: size, item asked for (-1 any), description, first tick it may open, die
    /// value reached (0 for none). Null when none is pending.</summary>
    public (int Num, int Item, string Tip, int Time, int NewNum)? PendingOffer =>
        RewardNumList.Count == 0
            ? null
            : (RewardNumList[0], RewardItemList[0], RewardStrList[0], RewardTimeList[0], RewardNewNumList[0]);

    public void InitBoomPanel()
    {
        var panel = boomPanel!;
        adGetBtn = panel.GetButton("content/adGetBtn");
        adGetBtn.OnClick.Add(GetAdBoom);
        adGetBtn.Title = "+3";
        normalGetBtn = panel.GetButton("content/getBtn");
        normalGetBtn.OnClick.Add(GetBoom);
        normalGetBtn.Title = "+1";
        normalGetBtn.GetChild("n3").Visible = false;
        panel.GetButton("content/bg/close").OnClick.Add(HideBoomPanel);
        _boomTitle = panel.GetText("content/bg/title");
        _boomDesc = panel.GetText("content/desc");
        _boomIcon = panel.GetLoader("content/icon");
        _boomKind = boomCon!.GetController("c1");
        _adGetItem = adGetBtn.GetController("c1");
        _getItem = normalGetBtn.GetController("c1");
        // the base amounts of nearly every offer: a big die gives 1 to 8, a combo rarely more than 12
        for (int b = 1; b <= 16; b++) ClaimTitles(b);
        foreach (string item in boomPanelItemArr) OfferUrl(item);
    }

    /// <summary>Queues an offer of size <paramref name="num"/>; one already pending takes it in and waits a
    /// tick more, so a long chain is offered once, after it ends.</summary>
    /// <param name="tip">the description, or empty for the default of its kind</param>
    /// <param name="itemID">the item asked for, or -1 for a random one</param>
    /// <param name="newNum">the die value reached, 0 for none</param>
    public void ReadyToShowBoom(int num, string tip, int itemID, int newNum)
    {
        if (RewardNumList.Count == 0)
        {
            RewardNumList.Add(num);
            RewardItemList.Add(itemID);
            RewardStrList.Add(tip);
            RewardTimeList.Add(timeTick + 1);
            RewardNewNumList.Add(newNum);
            return;
        }
        // the pending offer keeps its kind, and its base amount becomes the sum of both
        int pending = RewardNumList[0];
        int merged = pending + (num < BigDieOffer ? num - 2 : num - (BigDieOffer - 1));
        // a combo offer grown past 107 would name a die that was never reached
        if (pending < BigDieOffer && merged >= BigDieOffer) merged = BigDieOffer - 1;
        RewardNumList[0] = merged;
        RewardItemList[0] = itemID;
        RewardTimeList[0] = timeTick + 1;
        if (RewardNewNumList[0] < newNum)
        {
            RewardNewNumList[0] = newNum;
            RewardStrList[0] = string.Format(System.Globalization.CultureInfo.InvariantCulture, Text(MessageId.MergedTo), newNum);
        }
    }

    /// <summary>The offer scheduler, about once a second (every 20th tick of the screen's score roller).</summary>
    /// <remarks>An offer waits while another is showing or its reward is outstanding, for six ticks after an
    /// item reward of the advert path, and while a dialog that holds the game's outcome is up (the countdown,
    /// the result, the wheel) or its answer is on its way: opened over them, it would take their place. It waits
    /// too while the player has paused the game or opened the settings. Items belong to the mode on the screen,
    /// so it also waits on the main menu and while the player leaves.</remarks>
    public void DelayShowBoom()
    {
        timeTick += 1;
        int page = ShownPage;
        if (page == PageBoom || RewardNumList.Count == 0 || timeTick < RewardTimeList[0]) return;
        if (timeTick - lastGetAdRewardTick < TicksAfterAdvertReward || minNum > 0) return;
        if (page is PageTime or PageResult or PageTurnTable or PagePause or PageSet || AnswerDue) return;
        var view = GameView.inst;
        if (!view.InGameState() || view.leaving) return;

        int num = RewardNumList[0], item = RewardItemList[0], newNum = RewardNewNumList[0];
        string tip = RewardStrList[0];
        RewardNumList.RemoveAt(0);
        RewardItemList.RemoveAt(0);
        RewardStrList.RemoveAt(0);
        RewardTimeList.RemoveAt(0);
        RewardNewNumList.RemoveAt(0);
        ShowBoomPanel(num, tip, item, newNum);
    }

    /// <summary>Opens an offer (only the scheduler does).</summary>
    public void ShowBoomPanel(int num, string tip, int itemID, int newNum)
    {
        _boomTitle.Text = Text(MessageId.ComboReward);
        if (ShownPage == PageBoom) return;
        OpenPanel(PageBoom, boomPanel!);
        itemIndex = itemID >= 0 && itemID < boomPanelItemArr.Length ? itemID : RandomItem(Engine.Random.Range(0, 10000));
        _adGetItem.SelectedIndex = itemIndex;
        _getItem.SelectedIndex = itemIndex;
        if (num < BigDieOffer)
        {
            _boomIcon.Url = OfferUrl(boomPanelItemArr[itemIndex]);
            _boomDesc.Text = string.IsNullOrEmpty(tip) ? Text(MessageId.WonderfulMerger) : tip;
            _boomKind.SelectedIndex = 0;
            minNum = Math.Max(num, 3) - 2;
        }
        else
        {
            int v = num - 100;
            _boomIcon.Url = newNum is >= 1 and <= 16 ? GameView.inst.DiceUrl(newNum) : OfferUrl(boomPanelItemArr[itemIndex]);
            _boomDesc.Text = string.IsNullOrEmpty(tip)
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Text(MessageId.MergedTo), v)
                : tip;
            _boomKind.SelectedIndex = 1;
            minNum = Math.Max(v, 8) - 7;
        }
        var (plain, advert) = ClaimTitles(minNum);
        adGetBtn!.Title = advert;
        normalGetBtn!.Title = plain;
    }

    /// <summary>The item of a random offer from a draw in 0..9999: a bomb 20 %, a transfer 40 %, a change 40 %
    /// of the time.</summary>
    public static int RandomItem(int r) => r < 2000 ? 0 : r < 6000 ? 1 : 2;

    /// <summary>The plain button: the base amount.</summary>
    public void GetBoom()
    {
        CloseBoomPanel();
        GetItemNum(1, false);
    }

    /// <summary>The close button: closing still grants the base amount.</summary>
    public void HideBoomPanel()
    {
        CloseBoomPanel();
        GetItemNum(1, false);
    }

    /// <summary>The advert button: the larger reward comes through the reward dispatch, as after a watched
    /// advert; no advert is shown.</summary>
    public void GetAdBoom()
    {
        CloseBoomPanel();
        GameView.inst.DoWatchAdEnd(3);
    }

    public void CloseBoomPanel() => ClosePanel(boomPanel!);

    /// <summary>How many times the base amount a multiplied reward pays, from a draw in 0..9999.</summary>
    public static int RewardMultiple(int mode, int r) => mode == Modes.Number
        ? r >= 9000 ? 4 : r < 5000 ? 2 : 3
        : r >= 8000 ? 4 : r >= 4000 ? 3 : 2;

    /// <summary>Grants the offer's reward: <paramref name="num"/> 1 the base amount, 3 a random multiple of
    /// it; <paramref name="adOver"/> marks a reward of the advert path.</summary>
    public void GetItemNum(int num, bool adOver)
    {
        var info = GameInfo.inst;
        int b = Math.Max(minNum, 1);
        int amount = num switch
        {
            1 => b,
            3 => b * RewardMultiple(info.GameMode, Engine.Random.Range(0, 10000)),
            _ => 1,
        };
        if (adOver) lastGetAdRewardTick = timeTick;
        switch (itemIndex)
        {
            case 0: info.GetBoomNum(amount); break;
            case 1: info.UseTransferNum(amount); break;
            case 2: info.GetChangeNum(amount); break;
        }
        minNum = 0;
    }

    /// <summary>An offer whose reward was not claimed yet, under a dialog that is about to take its place: it
    /// is granted its base amount, as its close button would.</summary>
    private void GrantOfferUnderneath()
    {
        if (ShownPage == PageBoom && minNum > 0 && boomPanel != null && !IsClosing(boomPanel)) GetItemNum(1, false);
    }
}
