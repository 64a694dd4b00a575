using Tumblow.Platform.Share;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.StandIns;

public sealed class ShareStandInTests : IDisposable
{
    private static readonly ShareRequest Request = new("Tumblow", "Tumblow:Merge the dice", "https://example.org/tumblow");

    private readonly StandInFixture _f = new();
    private readonly MemoryClipboard _clipboard = new();
    private readonly List<(ShareResult Result, string Target, long Frame)> _answers = new();

    public void Dispose() => _f.Dispose();

    private ShareStandIn Share(ShareBehaviour behaviour = ShareBehaviour.Ask) =>
        _f.Add(new ShareStandIn(_f.Stage, _clipboard, behaviour));

    /// <summary>
    /// Stores the frame number with each answer, so a test can tell an answer given inside the call
    /// from one given a step later.
    /// </summary>
    private void Done(ShareResult result, string target) => _answers.Add((result, target, _f.Host.FrameCount));

    [Fact]
    public void The_behaviours_are_read_by_name_and_a_wrong_one_says_which_there_are()
    {
        Assert.Equal(ShareBehaviour.Undetermined, ShareOptions.Parse("undetermined"));
        Assert.Equal(ShareBehaviour.Cancelled, ShareOptions.Parse("cancelled"));
        // Names must match in full: the spelling with one l is refused, and the message lists the
        // accepted ones.
        var e = Assert.Throws<ArgumentException>(() => ShareOptions.Parse("canceled"));
        Assert.Equal("--share: 'canceled' is not accepted; accepted values: ask, shared, cancelled, undetermined", e.Message);
    }

    [Fact]
    public void The_panel_shows_the_request_and_Share_copies_the_text_and_the_link_and_answers_shared_to_the_clipboard()
    {
        var share = Share();
        share.Share(Request, Done);
        Assert.True(share.PanelShowing);
        Assert.Equal("Tumblow", _f.Text("standInShare", "title"));
        Assert.Equal("Tumblow:Merge the dice", _f.Text("standInShare", "text"));
        Assert.Equal("https://example.org/tumblow", _f.Text("standInShare", "link"));

        // Read before the click, so the answer can be pinned to the very next frame. The panel
        // closes at once, but the callback waits for that step.
        long clickFrame = _f.Host.FrameCount;
        _f.Click(_f.Panel("standInShare")!.GetChild("shareBtn"));
        Assert.False(share.PanelShowing);
        Assert.Empty(_answers);
        _f.Frame();

        Assert.Equal(new[] { (ShareResult.Shared, "clipboard", clickFrame + 1) }, _answers);
        Assert.Equal("Tumblow:Merge the dice\nhttps://example.org/tumblow", _clipboard.Text);
        Assert.Equal(0, _f.GameClicks);
    }

    [Fact]
    public void Cancel_and_Escape_answer_not_shared_and_copy_nothing()
    {
        var share = Share();
        share.Share(Request, Done);
        _f.Click(_f.Panel("standInShare")!.GetChild("cancelBtn"));
        // Accepted although the first answer has not been delivered yet, because Cancel already
        // closed the panel. Both answers then arrive by the one frame below.
        share.Share(Request, Done);
        _f.Key(UIKey.Escape);
        _f.Frame();

        Assert.Equal(new[] { (ShareResult.NotShared, ""), (ShareResult.NotShared, "") }, _answers.Select(a => (a.Result, a.Target)));
        // Null and not an empty string: nothing was ever written to the clipboard.
        Assert.Null(_clipboard.Text);
        Assert.Empty(_f.GameKeys);
    }

    [Theory]
    [InlineData(ShareBehaviour.Shared, ShareResult.Shared)]
    [InlineData(ShareBehaviour.Cancelled, ShareResult.NotShared)]
    [InlineData(ShareBehaviour.Undetermined, ShareResult.Undetermined)]
    public void The_other_behaviours_answer_without_the_panel_in_the_next_frame_step(ShareBehaviour behaviour, ShareResult result)
    {
        var share = Share(behaviour);
        share.Share(Request, Done);
        Assert.False(share.PanelShowing);
        Assert.Null(_f.Panel("standInShare"));
        Assert.Empty(_answers);
        _f.Frame();
        Assert.Equal(new[] { result }, _answers.Select(a => a.Result));
    }

    [Fact]
    public void A_copy_the_clipboard_refuses_is_not_shared_and_costs_one_log_line()
    {
        _clipboard.Refuses = true;
        var share = Share();
        share.Share(Request, Done);
        // Presses Share without going through a click on the panel. The copy is tried and refused,
        // so the answer is NotShared with an empty target and not "clipboard".
        share.PressShare();
        _f.Frame();

        Assert.Equal(new[] { (ShareResult.NotShared, "") }, _answers.Select(a => (a.Result, a.Target)));
        Assert.Single(_f.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_second_request_while_the_panel_is_up_is_not_shared_and_the_first_goes_on()
    {
        var share = Share();
        share.Share(Request, Done);
        // A with expression creates a separate object, so the Same check below can tell that the
        // panel still holds the first request and not this one.
        var other = Request with { Title = "other" };
        share.Share(other, Done);
        _f.Frame();
        Assert.Equal(new[] { ShareResult.NotShared }, _answers.Select(a => a.Result));
        Assert.Same(Request, share.Showing);

        share.PressShare();
        _f.Frame();
        // The last entry is the first request's answer; the refused second request was answered
        // before it.
        Assert.Equal(ShareResult.Shared, _answers[^1].Result);
    }
}
