using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The result panel (page 4), which closes every game: the final score and the game's gold roll up
/// from 0 in 60 steps; the player takes the gold once, which starts the next game, or asks for double gold
/// through an advert.</summary>
public sealed partial class AlertMgr
{
    /// <summary>Steps of the roll-up.</summary>
    public const int RollSteps = 60;

    /// <summary>Seconds between two steps of the roll-up.</summary>
    public const float RollInterval = 0.016f;

    /// <summary>Seconds after the panel opens that the level-up animation starts.</summary>
    public const float LvUpDelay = 1.5f;

    private UIButton _oneBtn = null!, _resultAdTwoBtn = null!;
    private UIText _resultTitle = null!, _lvTxt = null!, _recordTxt = null!, _goldTxt = null!, _scoreLabel = null!;
    private UIObject _upTag = null!;
    private Transition _lvUpTrans = null!;
    private CallBackObj? _rollStep, _lvUpPlay;
    private TimeEvent? _lvUpTimer;

    public void InitResultPanel()
    {
        var panel = resultPanel!;
        panel.GetButton("content/bg/close").OnClick.Add(GetOneTimeGold);
        _oneBtn = panel.GetButton("content/oneBtn");
        _oneBtn.OnClick.Add(GetOneTimeGold);
        _resultAdTwoBtn = panel.GetButton("content/adTwoBtn");
        _resultAdTwoBtn.OnClick.Add(GetAdTwoGold);
        _resultTitle = panel.GetText("content/bg/title");
        _lvTxt = panel.GetText("content/lvTxt");
        _recordTxt = panel.GetText("content/recordTxt");
        _goldTxt = panel.GetText("content/goldTxt");
        _scoreLabel = panel.GetText("content/scoreLabel");
        _upTag = panel.GetChild("content/upTag");
        _lvUpTrans = resultCom!.GetTransition("t0");
    }

    /// <summary>Opens the result of a finished game: its score and gold roll up from 0, and a level gained
    /// shows 1.5 s later.</summary>
    /// <remarks>The result is logged too; without the dialog layer (the rules alone) nothing else happens.</remarks>
    public void ShowResultPanel(bool lvUp, int resultScore, int resultGold)
    {
        Engine.Log.Info($"the game's result: {resultScore} points, {resultGold} gold{(lvUp ? ", a level gained" : "")}");
        if (resultPanel is not { } panel) return;
        // as the countdown does: an offer the panel opens over is granted first
        GrantOfferUnderneath();
        // a level-up of an earlier result still to come, or still playing, is not this game's
        _lvUpTimer?.Destroy();
        _lvUpTimer = null;
        _lvUpTrans.Stop();
        _upTag.Visible = false;
        _lvTxt.SetNumber(GameInfo.inst.lv);
        _resultAdTwoBtn.Title = GameView.Text(MessageId.TwiceClaim);
        _oneBtn.Title = GameView.Text(MessageId.OnceClaim);
        _resultTitle.Text = GameView.Text(MessageId.GameOver);
        _scoreLabel.Text = GameView.Text(MessageId.Score);
        OpenPanel(PageResult, panel, "GameEnd");
        if (lvUp) _lvUpTimer = TimeMgr.Instance.AddIntervelEvent(LvUpDelay, 1, _lvUpPlay ??= PlayLvUp, null, 0, false);

        nowScore = nowGold = 0;
        taregetScore = resultScore;
        targetGold = resultGold;
        rollNum = RollSteps;
        nowScoreSpeed = StepOf(resultScore);
        nowGoldSpeed = StepOf(resultGold);
        _recordTxt.SetNumber(0);
        _goldTxt.SetNumber(0);
        if (rollTimer != null) rollTimer.Recovery();
        else rollTimer = TimeMgr.Instance.AddIntervelEvent(RollInterval, -1, _rollStep ??= RollScoreGold);
    }

    /// <summary>The level-up animation, 1.5 s after a result that raised the player's level.</summary>
    private void PlayLvUp(object? param)
    {
        _lvUpTimer = null;
        _lvUpTrans.Play();
    }

    /// <summary>A sixtieth of <paramref name="target"/>, rounded up, at least 1.</summary>
    private static int StepOf(int target) => Math.Max(1, (int)Math.Ceiling(target / (double)RollSteps));

    /// <summary>One step of the roll-up; a number is written only while it still moves.</summary>
    public void RollScoreGold(object? param)
    {
        if (nowScore != taregetScore)
        {
            nowScore = RollTowards(nowScore, taregetScore, nowScoreSpeed);
            _recordTxt.SetNumber(nowScore);
        }
        if (nowGold != targetGold)
        {
            nowGold = RollTowards(nowGold, targetGold, nowGoldSpeed);
            _goldTxt.SetNumber(nowGold);
        }
        rollNum -= 1;
        if (rollNum <= 0) rollTimer?.Stop();
    }

    private static int RollTowards(int now, int target, int step)
    {
        if (now >= target) return target;
        now += step;
        return now > target ? target : now;
    }

    /// <summary>Takes the game's gold once, which starts the next game, and closes the panel.</summary>
    public void GetOneTimeGold()
    {
        GameInfo.inst.GiveScoreGold(1, 4);
        CloseResultPanel(null);
    }

    /// <summary>Asks for the double-gold advert: the panel goes at once, and the gold (double when the advert
    /// was watched, once when not) comes through the reward dispatch.</summary>
    public void GetAdTwoGold()
    {
        HidePanelNow();
        AdsMananger.inst.ShowAdSeq(4);
    }

    /// <summary>Closes the panel; with a click context the game restarts too (no caller passes one).</summary>
    public void CloseResultPanel(UIEvent? ec) =>
        ClosePanel(resultPanel!, ec == null ? null : GameInfo.inst.RestartGame);
}
