using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The settings panel (page 8): the music and sound switches, the language, the game's store page,
/// sharing and the advertising consent form.</summary>
public sealed partial class AlertMgr
{
    private UIText _setTitle = null!;
    private UIButton _setMusic = null!, _setVoice = null!, _lanBtn = null!;
    private UIText _setMusicTxt = null!, _setVoiceTxt = null!, _reviewTxt = null!, _shareTxt = null!, _privacyTxt = null!;

    public void InitSetPanel()
    {
        var panel = setPanel!;
        panel.GetButton("content/bg/close").OnClick.Add(CloseSetPanel);
        panel.GetButton("content/reviewBtn").OnClick.Add(ShowReview);
        _lanBtn = panel.GetButton("content/lanBtn");
        _lanBtn.OnClick.Add(ChangeLan);
        panel.GetButton("content/privacyBtn").OnClick.Add(ShowGDPR);
        if (Language.HasInstance) _lanBtn.Title = Language.Inst.GetSavedLanName();
        _setMusic = panel.GetButton("content/musicBtn");
        _setMusic.OnClick.Add(SetMusic);
        _setVoice = panel.GetButton("content/voiceBtn");
        _setVoice.OnClick.Add(SetVoice);
        ShowSwitches(_setMusic, _setVoice);
        panel.GetButton("content/shareBtn").OnClick.Add(ShareGame);
        _setTitle = panel.GetText("content/bg/title");
        _setMusicTxt = panel.GetText("content/musicTxt");
        _setVoiceTxt = panel.GetText("content/voiceTxt");
        _reviewTxt = panel.GetText("content/reviewTxt");
        _shareTxt = panel.GetText("content/shareTxt");
        _privacyTxt = panel.GetText("content/privacyTxt");
    }

    /// <summary>Opens the settings panel; about every other opening reminds a player who has not shared today
    /// of the day's share reward. Its switches show the saved state, which the other panel may have changed
    /// since.</summary>
    public void ShowSetPanel()
    {
        WriteSetTexts();
        ShowSwitches(_setMusic, _setVoice);
        OpenPanel(PageSet, setPanel!);
        if (SaveMgr.GetIntance().dayShare <= 0 && Engine.Random.Range(0, 1000) > 500)
            ShowTip(GameView.Text(MessageId.FirstShareReward), 1);
    }

    private void WriteSetTexts()
    {
        _setTitle.Text = GameView.Text(MessageId.Settings);
        _lanBtn.Title = Language.Inst.GetSavedLanName();
        _setMusicTxt.Text = GameView.Text(MessageId.Music);
        _setVoiceTxt.Text = GameView.Text(MessageId.SoundEffects);
        _reviewTxt.Text = GameView.Text(MessageId.RateUs);
        _shareTxt.Text = GameView.Text(MessageId.ShareButton);
        _privacyTxt.Text = GameView.Text(MessageId.Privacy);
    }

    public void CloseSetPanel() => ClosePanel(setPanel!);

    /// <summary>The next of the twelve languages, saved; the panel is written in it at once, the rest of the
    /// game when it is next drawn.</summary>
    public void ChangeLan()
    {
        _lanBtn.Title = Language.Inst.SetNextLanKey();
        SoundMgr.inst.PlayOnce("Unlock", AlertVolume);
        WriteSetTexts();
    }

    /// <summary>The game's store page, in the player's browser.</summary>
    public void ShowReview() => Engine.OpenURL(GameConfig.Current.StorePage);

    /// <summary>The game's title, a line about it and its store page, through the share sheet.</summary>
    public void ShareGame()
    {
        GoogleReview.inst.OpenShare();
        SoundMgr.inst.PlayOnce("Unlock", AlertVolume);
    }

    /// <summary>The advertising consent form.</summary>
    public void ShowGDPR() => AdsMananger.inst.ShowGDPR();
}
