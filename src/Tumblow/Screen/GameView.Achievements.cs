namespace Tumblow.Screen;

/// <summary>The achievements on the screen: the dot of the achievements button, the banner of a level just
/// reached, and the button that opens the panel.</summary>
public sealed partial class GameView
{
    /// <summary>Volume of the banner's sound.</summary>
    public const float AchieveGetVolume = 0.5f;

    /// <summary>The dot of the achievements button: shown exactly while some reward is waiting.</summary>
    public void ShowAchieveRed(bool red)
    {
        if (AchiRed != null) AchiRed.Visible = red;
    }

    /// <summary>The banner of a level just reached: its icon, its goal with the target, its level; it slides in
    /// over the top of the screen and out again.</summary>
    public void ShowAchieveFinishTip(OneAchieve cfg)
    {
        if (achieveFinishTip == null) return;
        achieveFinishTip.GetLoader("icon").Url = Achieve.IconUrl(cfg);
        achieveFinishTip.GetText("descTxt").Text = Achieve.DescText(cfg);
        achieveFinishTip.GetText("needTxt").Text = Achieve.LevelText(cfg.Lv);
        if (achiFinishTrans.Playing) achiFinishTrans.Stop();
        achiFinishTrans.Play();
        SoundMgr.inst.PlayOnce("AchieveGet", AchieveGetVolume);
    }

    /// <summary>The achievements button: opens the panel.</summary>
    public void ShowAchievement() => AlertMgr.inst.ShowAchiPanel();
}
