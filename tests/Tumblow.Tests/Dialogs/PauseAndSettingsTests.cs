/*
 * Drives the pause and settings panels as a player would, with clicks and Escape, and checks what
 * they leave behind in the preferences, the sound log, the tip list and the advert SDK. OpenPause,
 * OpenSettings and Close each wait for the animation and assert the page shown, so a test that
 * chains them fails at the step that went wrong. The later tests leave for the menu and check when
 * an interstitial may appear, by the ticks since the last item reward and the seconds since the
 * last advert.
 */
using Tumblow.Platform.Ads;
using Tumblow.Platform.UI;
using Tumblow.Tests.Screen;

namespace Tumblow.Tests.Dialogs;

/// <summary>The pause and settings panels through the pointer and the keys: the switches in both panels, the
/// language, the store page, sharing, the consent form, the share reminder, and the way back to the menu with
/// its advert rule.</summary>
public sealed class PauseAndSettingsTests
{
    private static AlertMgr Alerts => AlertMgr.inst;

    private static void OpenPause(ScreenFixture f)
    {
        f.Game.Click(f.View.contentPane.GetChild("headCom/pauseBtn"));
        f.Game.RunFor(0.4);
        Assert.Equal(AlertMgr.PagePause, Alerts.ShownPage);
    }

    private static void OpenSettings(ScreenFixture f)
    {
        f.Game.Click(f.View.contentPane.GetChild("headCom/setBtn"));
        f.Game.RunFor(0.4);
        Assert.Equal(AlertMgr.PageSet, Alerts.ShownPage);
    }

    /// <summary>
    /// Escape reaches whatever is on top, so this needs the panel to be uppermost; the page check
    /// catches a key taken by something else.
    /// </summary>
    private static void Close(ScreenFixture f)
    {
        f.Game.Key(UIKey.Escape);
        f.Game.RunFor(0.4);
        Assert.Equal(AlertMgr.PageNone, Alerts.ShownPage);
    }

    /// <summary>
    /// Counts over the whole sound log, so the numbers expected of it add up during a test: after
    /// two audible flips it gives 2.
    /// </summary>
    private static int NewStars(ScreenFixture f) => f.Game.Sounds.Played().Count(l => l == "NewStar 0.7");

    /// <summary>
    /// Each switch runs in both directions, starting once in the pause panel and once in the
    /// settings panel.
    /// </summary>
    public static TheoryData<string, bool> Switches => new()
    {
        { "musicBtn", true },
        { "musicBtn", false },
        { "voiceBtn", true },
        { "voiceBtn", false },
    };

    /// <summary>A switch flipped in one panel reads the same in the other, and back again; its key is saved and
    /// its sound heard only while effects are on.</summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_saves_its_state_and_both_panels_show_it(string name, bool firstInPause)
    {
        using var f = new ScreenFixture(1);
        bool music = name == "musicBtn";
        string key = music ? "musicOpen" : "voiceOpen";
        var first = firstInPause ? Alerts.pauseCom! : Alerts.SetCom!;
        var second = firstInPause ? Alerts.SetCom! : Alerts.pauseCom!;
        Action<ScreenFixture> openFirst = firstInPause ? OpenPause : OpenSettings;
        Action<ScreenFixture> openSecond = firstInPause ? OpenSettings : OpenPause;

        openFirst(f);
        // Selected means switched off: a fresh game has both switches unselected, and a selected
        // one shows its "off" picture.
        Assert.False(first.GetButton(name).Selected);
        f.Game.Click(first.GetButton(name));
        Assert.True(first.GetButton(name).Selected);
        Assert.Equal("down", first.GetButton(name).GetController("button").SelectedPage);
        Assert.True(first.GetButton(name).GetChild("off").VisibleOnScreen);
        // The fallback of 1 is the opposite of the expected 0, so a key that was not saved fails
        // the check; the later read uses 0 for the same reason.
        Assert.Equal(0, f.Game.Prefs.GetInt(key, 1));
        Assert.False(music ? SoundMgr.inst.MusicOpen : SoundMgr.inst.SoundOpen);
        // switching the effects off is not heard; switching the music off is
        Assert.Equal(music ? 1 : 0, NewStars(f));
        Close(f);

        openSecond(f);
        Assert.True(second.GetButton(name).Selected);
        Assert.True(second.GetButton(name).GetChild("off").VisibleOnScreen);
        f.Game.Click(second.GetButton(name));
        Assert.False(second.GetButton(name).Selected);
        Assert.Equal(1, f.Game.Prefs.GetInt(key, 0));
        Assert.True(music ? SoundMgr.inst.MusicOpen : SoundMgr.inst.SoundOpen);
        // The sound follows the new state. Music is heard on both flips, 1 and then 2; effects are
        // silent when going off and heard when coming back on, 0 and then 1.
        Assert.Equal(music ? 2 : 1, NewStars(f));
        Close(f);

        // The third opening shows that the first panel takes up a change made in the second
        // instead of keeping its own old state.
        openFirst(f);
        Assert.False(first.GetButton(name).Selected);
    }

    [Fact]
    public void Saved_switches_are_read_at_start_and_silence_the_effects()
    {
        // The store is filled before the harness is built because the switches are read during
        // start-up.
        var prefs = new MemoryPrefStore();
        prefs.SetInt("voiceOpen", 0);
        prefs.SetInt("musicOpen", 0);
        using var game = new GameBootHarness(prefs);
        Assert.False(SoundMgr.inst.SoundOpen);
        Assert.False(SoundMgr.inst.MusicOpen);
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        game.RunFor(0.6);
        // Entering classic mode gives the game a chance to play something, so the empty log proves
        // more than the flags alone.
        Assert.Empty(game.Sounds.Played());

        game.Click(game.View.contentPane.GetChild("headCom/setBtn"));
        Assert.True(Alerts.SetCom!.GetButton("musicBtn").Selected);
        Assert.True(Alerts.SetCom.GetButton("voiceBtn").Selected);
    }

    [Fact]
    public void The_language_button_moves_to_the_next_language_saves_it_and_writes_the_panel_in_it()
    {
        using var f = new ScreenFixture(1);
        OpenSettings(f);
        var set = Alerts.SetCom!;
        Assert.Equal(Language.LanNameArr[Language.EnglishKey], set.GetButton("lanBtn").Title);
        Assert.Equal("Settings", set.GetText("bg/title").Text);

        f.Game.Click(set.GetButton("lanBtn"));

        // The step is checked without a wrap, which needs a language after English in the list.
        int next = Language.EnglishKey + 1;
        Assert.Equal(next, f.Game.Prefs.GetInt("saveLan", -1));
        Assert.Equal(Language.LanNameArr[next], set.GetButton("lanBtn").Title);
        Assert.Equal(Language.Inst.GetStr(MessageId.Settings), set.GetText("bg/title").Text);
        Assert.NotEqual("Settings", set.GetText("bg/title").Text);
        Assert.Equal(Language.Inst.GetStr(MessageId.Music), set.GetText("musicTxt").Text);
        Assert.Contains("Unlock 0.7", f.Game.Sounds.Played());

        // the pause panel speaks it too at its next opening
        Close(f);
        // The pause panel was not open when the language changed, so its texts have to be written
        // again at this opening.
        OpenPause(f);
        Assert.Equal(Language.Inst.GetStr(MessageId.Pause), Alerts.pauseCom!.GetText("bg/title").Text);
        Assert.Equal(Language.Inst.GetStr(MessageId.Resume), Alerts.pauseCom.GetButton("continueBtn").Title);
    }

    [Fact]
    public void Review_opens_the_configured_store_page_share_asks_the_share_sheet_and_privacy_shows_the_consent_form()
    {
        using var f = new ScreenFixture(1);
        OpenSettings(f);
        var set = Alerts.SetCom!;

        f.Game.Click(set.GetButton("reviewBtn"));
        // Comparing the whole list also proves that one click opens one page.
        Assert.Equal([GameConfig.Current.StorePage], f.Game.Host.Urls.Opened);

        f.Game.Click(set.GetButton("shareBtn"));
        Assert.Contains("Unlock 0.7", f.Game.Sounds.Played());
        // the share sheet opens over the panel once the frame is drawn; it takes the keys
        Assert.True(f.Game.Share.PanelShowing);
        f.Game.Key(UIKey.Escape);
        Assert.False(f.Game.Share.PanelShowing);
        Assert.Equal(AlertMgr.PageSet, Alerts.ShownPage);

        // The consent form is drawn on the stage's overlay and not in the settings panel, so it is
        // looked up there.
        var ads = AdsMananger.inst.Sdk;
        f.Game.Click(set.GetButton("privacyBtn"));
        Assert.True(ads.ConsentShowing);
        var form = f.Game.Stage.Overlay.GetCom("standInConsent");
        Assert.Equal(Language.Inst.GetStr(MessageId.ConsentTitle), form.GetText("title").Text);
        // the form takes the keys: Escape closes it and leaves the settings panel up
        f.Game.Key(UIKey.Escape);
        Assert.False(ads.ConsentShowing);
        Assert.Equal(AlertMgr.PageSet, Alerts.ShownPage);
    }

    /// <summary>
    /// Both rows open the panel 60 times: with no share today about half the openings should
    /// remind, and after a share none may.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void About_every_other_opening_reminds_a_player_who_has_not_shared_today(int dayShare)
    {
        using var f = new ScreenFixture(1);
        SaveMgr.GetIntance().dayShare = dayShare;
        string reminder = GameBootHarness.TipOf(MessageId.FirstShareReward);
        var tips = Alerts.tipList!;
        UIObject? Newest() => tips.NumChildren > 0 ? tips.GetChildAt(tips.NumChildren - 1) : null;
        int reminded = 0;
        for (int i = 0; i < 60; i++)
        {
            var before = Newest();
            // The item itself is compared, not only its text, because a reminder from an earlier
            // opening may still be last in the list and would be counted twice.
            OpenSettings(f);
            // a tip shown by this opening is a new last item of the list
            if (Newest() is UIComponent tip && tip != before && tip.GetText("title").Text == reminder) reminded++;
            Close(f);
        }
        // An even chance gives 30 of 60 with a standard deviation of about 3.9, so 18 to 42 allows
        // some three deviations either way.
        if (dayShare > 0) Assert.Equal(0, reminded);
        else Assert.InRange(reminded, 18, 42);
    }

    [Fact]
    public void Resume_and_the_leaderboard_leave_the_game_where_it_was()
    {
        // Mode 2 is used so that the last check can tell a kept mode from a fall back to classic
        // mode, 1.
        using var f = new ScreenFixture(2);
        OpenPause(f);
        f.Game.Click(Alerts.pauseCom!.GetButton("rankBtn"));
        Assert.True(f.Game.GamesService.LeaderboardShowing);
        // the leaderboard screen takes the keys: Escape closes it and leaves the pause panel up
        f.Game.Key(UIKey.Escape);
        Assert.False(f.Game.GamesService.LeaderboardShowing);
        Assert.Equal(AlertMgr.PagePause, Alerts.ShownPage);
        f.Game.Click(Alerts.pauseCom.GetButton("continueBtn"));
        f.Game.RunFor(0.4);
        Assert.Equal(AlertMgr.PageNone, Alerts.ShownPage);
        Assert.True(f.View.InGameState());
        Assert.Equal(2, f.Info.GameMode);
    }

    /// <summary>
    /// The rows sit near the limits: 35 ticks since an item reward is enough and 34 is not; 41 s
    /// after a rewarded advert is enough and 20 s is not. In the last three rows 200 ticks keep the
    /// tick rule out of play, and -1 seconds leaves both advert stamps untouched.
    /// </summary>
    public static TheoryData<string, int, int, double, bool> BackToMainAdverts => new()
    {
        // offer-scheduler ticks since the last advert-path item reward, the seconds since the last completed
        // rewarded advert (or app-open advert), and whether an interstitial comes
        { "nothing for a while", 35, 0, -1, true },
        { "an item reward 34 ticks ago", 34, 0, -1, false },
        { "a rewarded advert 20 s ago", 200, 0, 20, false },
        { "a rewarded advert 41 s ago", 200, 0, 41, true },
        { "an app-open advert 40 s ago", 200, 1, 40, false },
    };

    [Theory]
    [MemberData(nameof(BackToMainAdverts))]
    public void The_way_back_to_the_menu_offers_a_plain_interstitial_only_after_a_quiet_spell(string when, int ticks, int appOpen, double secondsAgo, bool advert)
    {
        using var f = new ScreenFixture(1);
        var ads = AdsMananger.inst;
        // Only the difference counts: for 35 ticks the clock reads 45 and the last reward 10.
        // Setting both spares the test from running the time.
        Alerts.timeTick = ticks + 10;
        Alerts.lastGetAdRewardTick = 10;
        long now = ads.GetTimeStamp();
        if (secondsAgo >= 0)
        {
            if (appOpen == 1) ads.lastOpenAdTime = now - (long)secondsAgo;
            else ads.lastPlayRewardAdTime = now - (long)secondsAgo;
        }

        f.Game.PauseAndLeave();
        f.Game.RunFor(0.5);

        Assert.False(f.View.InGameState());
        // Showing is null when no advert is up, so one comparison covers both outcomes.
        Assert.Equal(advert ? AdFormat.Interstitial : null, ads.Sdk.Showing);
        if (!advert) return;
        Assert.Equal(0, ads.GiveType);
        // it pays nothing, and starts no spacing
        int gold = f.Info.gold;
        // The advert is closed as completed, the case in which a rewarded one would pay, so
        // unchanged gold shows that this one pays nothing.
        ads.Sdk.CloseNow(completed: true);
        f.Game.RunFor(1);
        Assert.Equal(gold, f.Info.gold);
        Assert.Equal(AdsMananger.PlacementClosed, ads.GiveType);
        Assert.Equal(0, ads.lastPlayChayeAdTime);
        // Another interstitial may come at once, since this plain one left its time stamp at 0.
        Assert.True(ads.HaveChaYe(), when);
    }

    /// <summary>
    /// The same 35-tick rule as above, reached by really claiming an offer and letting the clock
    /// run: 20 s falls short of it and 36 s passes it.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(36, true)]
    public void After_an_item_reward_through_the_advert_path_the_way_back_offers_its_interstitial_only_35_ticks_later(int seconds, bool advert)
    {
        using var f = new ScreenFixture(1);
        // an offer claimed with its advert button: the larger reward, through the advert path
        Alerts.ReadyToShowBoom(3, "", -1, 0);
        // No offer opens in the first six seconds of a run, so the wait allows ten.
        Assert.True(f.Game.Host.RunUntil(() => Alerts.ShownPage == AlertMgr.PageBoom, 10));
        f.Game.RunFor(0.4);
        f.Game.Click(Alerts.adGetBtn!);
        f.Game.RunFor(0.6);
        // The reward comes about half a second after the click, and the scheduler may tick once
        // before this line reads it, hence 0 or 1.
        Assert.InRange(Alerts.timeTick - Alerts.lastGetAdRewardTick, 0, 1);

        f.Game.RunFor(seconds);
        f.Game.PauseAndLeave();
        f.Game.RunFor(0.5);

        Assert.False(f.View.InGameState());
        Assert.Equal(advert ? AdFormat.Interstitial : null, AdsMananger.inst.Sdk.Showing);
    }
}
