using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The pause panel (page 3), opened from the game face: back to the game, the leaderboard, the music
/// and sound switches, and the way back to the main menu, which may offer an interstitial advert.</summary>
public sealed partial class AlertMgr
{
    /// <summary>Offer-scheduler ticks (about a second each) after an item reward through the advert path during
    /// which the way back to the menu offers no interstitial.</summary>
    public const int BackToMainAdTicks = 35;

    private UIText _pauseTitle = null!;
    private UIButton _pauseMusic = null!, _pauseVoice = null!, _pauseContinue = null!, _pauseBack = null!;
    private UIText _pauseRankTxt = null!, _pauseMusicTxt = null!, _pauseVoiceTxt = null!;

    public void InitPausePanel()
    {
        var panel = pausePanel!;
        panel.GetButton("content/bg/close").OnClick.Add(ClosePausePanel);
        _pauseContinue = panel.GetButton("content/continueBtn");
        _pauseContinue.OnClick.Add(ClosePausePanel);
        panel.GetButton("content/rankBtn").OnClick.Add(ShowPlayerRank);
        _pauseMusic = panel.GetButton("content/musicBtn");
        _pauseMusic.OnClick.Add(SetMusic);
        _pauseVoice = panel.GetButton("content/voiceBtn");
        _pauseVoice.OnClick.Add(SetVoice);
        _pauseBack = panel.GetButton("content/backBtn");
        _pauseBack.OnClick.Add(BackToMain);
        _pauseTitle = panel.GetText("content/bg/title");
        _pauseRankTxt = panel.GetText("content/rankTxt");
        _pauseMusicTxt = panel.GetText("content/musicTxt");
        _pauseVoiceTxt = panel.GetText("content/voiceTxt");
        ShowSwitches(_pauseMusic, _pauseVoice);
    }

    /// <summary>Opens the pause panel. Its switches show the saved state, which the other panel may have
    /// changed since.</summary>
    public void ShowPausePanel()
    {
        _pauseTitle.Text = GameView.Text(MessageId.Pause);
        _pauseContinue.Title = GameView.Text(MessageId.Resume);
        _pauseBack.Title = GameView.Text(MessageId.MainMenu);
        _pauseRankTxt.Text = GameView.Text(MessageId.Leaderboard);
        _pauseMusicTxt.Text = GameView.Text(MessageId.Music);
        _pauseVoiceTxt.Text = GameView.Text(MessageId.SoundEffects);
        ShowSwitches(_pauseMusic, _pauseVoice);
        OpenPanel(PagePause, pausePanel!);
    }

    /// <summary>Closes the pause panel; the game simply goes on.</summary>
    public void ClosePausePanel() => ClosePanel(pausePanel!);

    /// <summary>The games service's leaderboards.</summary>
    public void ShowPlayerRank() => GoogleReview.inst.ShowRankUI();

    /// <summary>Leaves the game for the main menu (once the board has landed), offering a plain interstitial
    /// when no item reward came through the advert path for 35 ticks and no rewarded or app-open advert for
    /// 40 s.</summary>
    public void BackToMain()
    {
        ClosePausePanel();
        GameView.inst.BackToMain();
        var ads = AdsMananger.inst;
        if (timeTick - lastGetAdRewardTick >= BackToMainAdTicks && ads.CanPlayBackMainAd()) ads.ShowInterstitialAd(0);
    }

    // ---- the switches, shared with the settings panel ----

    /// <summary>Shows the saved switches: a switch is selected exactly while its sound is off.</summary>
    private static void ShowSwitches(UIButton music, UIButton voice)
    {
        music.Selected = Keys.MusicOpen.Read() == 0;
        voice.Selected = Keys.VoiceOpen.Read() == 0;
    }

    /// <summary>The sound-effects switch; the clicked switch has already changed its state.</summary>
    public void SetVoice(UIEvent context)
    {
        if (context.Sender is not UIButton button) return;
        bool on = !button.Selected;
        SoundMgr.inst.SoundOpen = on;
        Keys.VoiceOpen.Write(on ? 1 : 0);
        // heard only when the effects are now on
        SoundMgr.inst.PlayOnce("NewStar", AlertVolume);
    }

    /// <summary>The music switch; the clicked switch has already changed its state.</summary>
    public void SetMusic(UIEvent context)
    {
        if (context.Sender is not UIButton button) return;
        bool on = !button.Selected;
        SoundMgr.inst.SetMusicOpen(on);
        Keys.MusicOpen.Write(on ? 1 : 0);
        SoundMgr.inst.PlayOnce("NewStar", AlertVolume);
    }
}
