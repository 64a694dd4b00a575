/*
 * Drives the booted game's share from the call, or the settings button, through to the answer, and
 * checks what that answer leaves behind: gold, tips, log lines, analytics events and clipboard
 * text. With an argument to --share the answer comes by itself. Without one a panel opens on the
 * stage overlay, and the test presses its buttons. OpenShare only asks for the share, so a frame
 * must run before the panel can be pressed and another before the answer is checked. The helpers
 * at the top count log lines and events, and Game boots each test's own harness.
 */
using Tumblow.Platform.Share;
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Services;

/// <summary>Sharing the game in the booted game, on the desktop's share sheet as <c>--share</c> sets it: the day's
/// share reward, the thanks, the share event and the log line of each answer.</summary>
public sealed class ShareTests
{
    private static readonly string Thanks = GameBootHarness.TipOf(MessageId.ThanksForSharing);

    /// <summary>
    /// The leading space makes "share" a whole last word, so an event whose name merely ends in
    /// those letters is not counted.
    /// </summary>
    private static int ShareEvents(GameBootHarness game) =>
        game.Analytics.Events.Count(e => e.EndsWith(" share", StringComparison.Ordinal));

    /// <summary>
    /// A lazy query: each use reads the log again, so lines logged between two counts are seen.
    /// </summary>
    private static IEnumerable<string> InfoLines =>
        Engine.Log.Recent.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    /// <summary>
    /// Compares the whole line, which keeps the answers apart: "Shared" does not count a
    /// "Sharedclipboard" line.
    /// </summary>
    private static int AnswerLines(string line) => InfoLines.Count(l => l == line);

    /// <summary>A game past its start-up, with analytics ready, on the main menu.</summary>
    private static GameBootHarness Game(params string[] args)
    {
        // One frame has to pass before analytics reports itself ready; the assert stops a test
        // here rather than letting it miss a share event later.
        var game = new GameBootHarness(args: args);
        game.Frame();
        Assert.True(AnalyticsMgr.inst.Inited);
        return game;
    }

    /// <summary>
    /// The two numbers are the gold for the first and the second share of the day. For "shared" the
    /// total goes up by 500, then by 50, to 550 above the start; the other answers leave it
    /// unchanged both times.
    /// </summary>
    [Theory]
    [InlineData("shared", "Shared", 500, 50)]
    [InlineData("cancelled", "NotShared", 0, 0)]
    [InlineData("undetermined", "Undetermined", 0, 0)]
    public void Every_answer_counts_as_the_days_share_and_only_a_share_pays_gold_and_sends_the_event(
        string behaviour, string line, int firstGold, int laterGold)
    {
        using var game = Game("--share", behaviour);
        int gold = game.Info.gold;
        bool shared = firstGold > 0;

        GoogleReview.inst.OpenShare();
        game.RunFor(0.1);
        // The day's share is checked in memory and in the saved preferences, because a cancelled
        // or undetermined answer must use it up as well.
        Assert.Equal(1, SaveMgr.GetIntance().dayShare);
        Assert.Equal(1, game.Prefs.GetInt("dayShare"));
        Assert.Equal(gold + firstGold, game.Info.gold);
        Assert.Single(game.Tips, t => t == Thanks);
        Assert.Equal(1, AnswerLines(line));
        Assert.Equal(shared ? 1 : 0, ShareEvents(game));

        // The day's share is used up by now, so this one pays the lower sum. dayShare stays at 1
        // instead of counting on, while the thanks and the answer line come a second time whatever
        // the answer was.
        GoogleReview.inst.OpenShare();
        game.RunFor(0.1);
        Assert.Equal(1, SaveMgr.GetIntance().dayShare);
        Assert.Equal(gold + firstGold + laterGold, game.Info.gold);
        Assert.Equal(2, game.Tips.Count(t => t == Thanks));
        Assert.Equal(2, AnswerLines(line));
        Assert.Equal(shared ? 2 : 0, ShareEvents(game));
    }

    /// <summary>The settings panel's share button, in a game, pressed and released a frame apart.</summary>
    private static void PressShareButton(GameBootHarness game)
    {
        // The waits let each page finish opening before the next click: the button in the head bar
        // is reached from inside a game, and the share button only once the settings page is
        // shown.
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
        game.RunFor(0.6);
        game.Click(game.View.contentPane.GetChild("headCom/setBtn"));
        game.RunFor(0.4);
        Assert.Equal(AlertMgr.PageSet, AlertMgr.inst.ShownPage);
        var button = AlertMgr.inst.SetCom!.GetButton("shareBtn");
        var at = GameBootHarness.CentreOf(button);
        game.Stage.Input.Press(at.X, at.Y);
        game.Frame();
        game.Stage.Input.Release(at.X, at.Y);
        game.Frame();
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    [InlineData("ko")]
    public void The_settings_share_button_shows_the_game_in_the_players_language_and_Share_copies_the_text_and_the_link(string lang)
    {
        using var game = Game("--lang", lang);
        int gold = game.Info.gold;

        PressShareButton(game);
        Assert.True(game.Share.PanelShowing);
        // The share panel lies over the settings page, which must still be open beneath it.
        Assert.Equal(AlertMgr.PageSet, AlertMgr.inst.ShownPage);

        var l = Language.Inst;
        string title = l.GetStr(MessageId.GameName), text = title + ":" + l.GetStr(MessageId.GameDescription);
        Assert.Equal(new ShareRequest(title, text, GameConfig.Current.StorePage), game.Share.Showing);
        var panel = (UIComponent)game.Stage.Overlay.GetChild("standInShare");
        Assert.Equal(text, ((UIText)panel.GetChild("text")).Text);
        Assert.Equal(l.GetStr(MessageId.ShareStandIn), ((UIText)panel.GetChild("standIn")).Text);
        var share = (UIButton)panel.GetChild("shareBtn");
        var cancel = (UIButton)panel.GetChild("cancelBtn");
        Assert.Equal((l.GetStr(MessageId.ShareButton), l.GetStr(MessageId.SharePanelCancel)), (share.Title, cancel.Title));
        // "Share" on the side a reader ends on
        Assert.Equal(lang == "ar", share.X < cancel.X);

        game.Click(share);
        game.Frame();
        Assert.False(game.Share.PanelShowing);
        // The clipboard gets the text and the store link on a line of its own; the title is
        // already the start of the text, before the colon.
        Assert.Equal(text + "\n" + GameConfig.Current.StorePage, game.Clipboard.Text);
        Assert.Equal(1, AnswerLines("Sharedclipboard"));
        Assert.Equal(gold + 500, game.Info.gold);
        Assert.Equal(1, ShareEvents(game));
    }

    /// <summary>
    /// Cancelling sets dayShare to 1 without paying, so the completed share that follows brings 50
    /// and not 500.
    /// </summary>
    [Fact]
    public void Cancel_uses_up_the_days_first_share_so_a_later_share_pays_50()
    {
        using var game = Game();
        int gold = game.Info.gold;
        GoogleReview.inst.OpenShare();
        game.Frame();
        game.Click(game.Stage.Overlay.GetChild("standInShare/cancelBtn"));
        game.Frame();
        Assert.Equal(1, AnswerLines("NotShared"));
        Assert.Equal((1, gold), (SaveMgr.GetIntance().dayShare, game.Info.gold));
        // Null means nothing was ever copied: only the share button writes to the clipboard here.
        Assert.Null(game.Clipboard.Text);

        GoogleReview.inst.OpenShare();
        game.Frame();
        game.Share.PressShare();
        game.Frame();
        Assert.Equal(gold + 50, game.Info.gold);
    }

    [Fact]
    public void A_copy_the_clipboard_refuses_is_not_shared_with_one_log_line_and_pays_nothing()
    {
        using var game = Game();
        game.Clipboard.Refuses = true;
        int gold = game.Info.gold;
        GoogleReview.inst.OpenShare();
        game.Frame();
        game.Share.PressShare();
        game.Frame();

        Assert.Single(Engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.StartsWith("share: the text could not be copied", StringComparison.Ordinal));
        // A refused copy ends as the same answer as a cancel, so neither gold nor event follows,
        // and the warning is what tells the two apart.
        Assert.Equal(1, AnswerLines("NotShared"));
        Assert.Equal(0, AnswerLines("Sharedclipboard"));
        Assert.Equal(gold, game.Info.gold);
        Assert.Equal(0, ShareEvents(game));
    }

    [Fact]
    public void The_share_sheet_opens_once_the_frame_is_drawn_not_inside_the_call()
    {
        using var game = Game();
        GoogleReview.inst.OpenShare();
        // The call returns with the panel still closed, which is why the other tests run a frame
        // before they touch it.
        Assert.False(game.Share.PanelShowing);
        game.Frame();
        Assert.True(game.Share.PanelShowing);
    }

    [Fact]
    public void A_second_tap_while_a_share_is_under_way_opens_nothing_more_and_the_first_answer_is_the_one_that_counts()
    {
        using var game = Game();
        int gold = game.Info.gold;
        GoogleReview.inst.OpenShare();
        // This tap comes while the first share still waits for its frame, and the one after the
        // frame while the panel is open. Both are turned away, which makes the two log lines
        // counted below.
        GoogleReview.inst.OpenShare();
        game.Frame();
        GoogleReview.inst.OpenShare();
        game.Frame();
        Assert.True(game.Share.PanelShowing);
        Assert.Equal(2, InfoLines.Count(l => l == "share: a share is under way already"));

        game.Share.PressShare();
        game.Frame();
        // One answer for three taps: the ignored ones log no answer of their own, and the 500 is
        // paid once.
        Assert.Equal(1, AnswerLines("Sharedclipboard"));
        Assert.Equal(0, AnswerLines("NotShared"));
        Assert.Equal(gold + 500, game.Info.gold);

        // once answered, the next tap shares again
        GoogleReview.inst.OpenShare();
        game.Frame();
        Assert.True(game.Share.PanelShowing);
    }
}
