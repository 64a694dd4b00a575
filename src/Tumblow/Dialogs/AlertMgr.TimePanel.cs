using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The continue countdown (page 1): a full board with continues left counts down from 9; the player
/// watches an advert to clear part of the board and play on, or closes it and the game ends. Left to run out,
/// it asks for the advert anyway.</summary>
public sealed partial class AlertMgr
{
    /// <summary>The seconds the countdown starts from.</summary>
    public const int CountdownSeconds = 9;

    /// <summary>How long after the countdown's closing animation the game is settled.</summary>
    public const float GameEndDelay = 0.5f;

    private UIText _timeTitle = null!, _timeDesc = null!, _timeHint = null!;

    /// <summary>The countdown's advert button.</summary>
    public UIButton okAdBtn = null!;

    private Transition _timeTick = null!;

    /// <summary>The ten ticks of the countdown now open.</summary>
    private TimeEvent? _countdown;

    /// <summary>A given-up countdown's game end is still to come.</summary>
    private bool _gameEndDue;

    public void InitTimePanel()
    {
        var panel = timePanel!;
        panel.GetButton("content/bg/close").OnClick.Add(CloseTimePanel);
        okAdBtn = panel.GetButton("content/okAdBtn");
        okAdBtn.OnClick.Add(ShowVideoAdAndContinue);
        _timeTitle = panel.GetText("content/bg/title");
        _timeDesc = panel.GetText("content/desc");
        _timeHint = panel.GetText("content/hint");
        _timeTick = timeCon!.GetTransition("tick");
    }

    /// <summary>Opens the countdown on a full board with continues left.</summary>
    /// <remarks>Only on the game face of the mode whose board filled, with the player staying: one who is on
    /// the way to the menu finds the full board again when the mode is next entered, and the countdown
    /// opens then.</remarks>
    public void ShowTimePanel()
    {
        var view = GameView.inst;
        if (timePanel == null || !view.InGameState() || view.leaving) return;
        GrantOfferUnderneath();
        _timeTitle.Text = Text(MessageId.Countdown);
        okAdBtn.Title = Text(MessageId.Free);
        _timeHint.Text = Text(MessageId.ContinueByAdvert);
        OpenPanel(PageTime, timePanel);
        okAdBtn.Enabled = AdsMananger.inst.HaveRewardAd();
        leftTime = CountdownSeconds;
        _timeDesc.Text = Number(leftTime);
        TimePanelOpen = true;
        // a countdown opened again within ten seconds of the last: only the new one ticks
        _countdown?.Destroy();
        _countdown = TimeMgr.Instance.AddIntervelEvent(1f, CountdownSeconds + 1, TimeCounting, null, 0, false);
    }

    /// <summary>One second of the countdown; the tenth asks for the advert.</summary>
    public void TimeCounting(object? param)
    {
        if (!TimePanelOpen) return;
        leftTime -= 1;
        if (leftTime < 0)
        {
            ShowVideoAdAndContinue();
            return;
        }
        SoundMgr.inst.PlayOnce("CountDown", 0.4f);
        _timeDesc.Text = Number(leftTime);
        _timeTick.Play();
    }

    /// <summary>Stops the countdown and asks for the continue advert; its outcome comes back through the
    /// reward dispatch (a continue, or the end of the game).</summary>
    public void ShowVideoAdAndContinue()
    {
        TimePanelOpen = false;
        _countdown?.Destroy();
        HidePanelNow();
        AdsMananger.inst.ShowAdSeq(1);
    }

    /// <summary>Closes the countdown and ends the game: its closing animation, then half a second, then the
    /// game is settled. The dispatch calls it with no context when no continue advert could be shown.</summary>
    public void CloseTimePanel(UIEvent? ec)
    {
        TimePanelOpen = false;
        _countdown?.Destroy();
        _gameEndDue = true;
        if (timePanel == null)
        {
            // no dialog layer (the rules played alone): the game ends all the same
            TimeMgr.Instance.AddIntervelEvent(GameEndDelay, 1, ToGameEnd, null, 0, false);
            return;
        }
        ClosePanel(timePanel, () => TimeMgr.Instance.AddIntervelEvent(GameEndDelay, 1, ToGameEnd, null, 0, false));
    }

    /// <summary>The countdown was given up: the game is settled.</summary>
    public void ToGameEnd(object? param)
    {
        _gameEndDue = false;
        GameInfo.inst.RealGameEnd();
    }
}
