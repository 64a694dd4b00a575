using Tumblow.Platform.Engine;
using Tumblow.Platform.StandIns;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Share;

/// <summary>The share sheet of the desktop: a small panel with the title, the text and the link. "Share" copies
/// the text and the link to the clipboard and answers shared, to "clipboard"; "Cancel" (or Escape) answers not
/// shared. A copy that fails answers not shared, with one log line.</summary>
/// <remarks>Add it to the host; answers come in a later frame step, never inside the click or the call.</remarks>
public sealed class ShareStandIn : SceneComponent
{
    public const string ClipboardTarget = "clipboard";

    private readonly Stage _stage;
    private readonly IClipboard _clipboard;
    private readonly LaterCalls _later = new();
    private OverlayPanel? _panel;
    private ShareRequest? _request;
    private ShareDone? _done;
    private readonly Func<ShareLabels> _labels;

    /// <param name="labels">the panel's texts, asked for each time it opens (so that they follow the player's
    /// language); plain English when null</param>
    public ShareStandIn(Stage stage, IClipboard clipboard, ShareBehaviour behaviour = ShareBehaviour.Ask, Func<ShareLabels>? labels = null)
    {
        ArgumentNullException.ThrowIfNull(clipboard);
        _stage = stage;
        _clipboard = clipboard;
        Behaviour = behaviour;
        var english = new ShareLabels();
        _labels = labels ?? (() => english);
    }

    public ShareBehaviour Behaviour { get; }

    public bool PanelShowing => _panel?.IsShowing == true;

    /// <summary>The request the panel shows, or null.</summary>
    public ShareRequest? Showing => PanelShowing ? _request : null;

    /// <summary>Opens the share sheet for <paramref name="request"/>; <paramref name="done"/> hears the result.</summary>
    /// <remarks>A request made while the panel is up is answered not shared.</remarks>
    public void Share(ShareRequest request, ShareDone done)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(done);
        switch (Behaviour)
        {
            case ShareBehaviour.Shared:
                Answer(done, ShareResult.Shared, "");
                return;
            case ShareBehaviour.Cancelled:
                Answer(done, ShareResult.NotShared, "");
                return;
            case ShareBehaviour.Undetermined:
                Answer(done, ShareResult.Undetermined, "");
                return;
        }
        if (PanelShowing)
        {
            Engine.Engine.Log.Info("share: a share was asked for while the panel is up; it is not shared");
            Answer(done, ShareResult.NotShared, "");
            return;
        }
        _request = request;
        _done = done;
        _panel = BuildPanel(request);
        _panel.ShowOn(_stage);
    }

    /// <summary>What "Share" copies: the text, and the link on the next line.</summary>
    public static string ClipboardText(ShareRequest request) =>
        string.IsNullOrEmpty(request.Link) ? request.Text : request.Text + "\n" + request.Link;

    /// <summary>Presses "Share" on the panel that is up; for tests and tools.</summary>
    public void PressShare()
    {
        if (!PanelShowing) return;
        var done = Finish();
        if (_clipboard.TrySetText(ClipboardText(_request!), out string problem))
        {
            Answer(done, ShareResult.Shared, ClipboardTarget);
            return;
        }
        Engine.Engine.Log.Warning($"share: the text could not be copied ({problem}); it is not shared");
        Answer(done, ShareResult.NotShared, "");
    }

    /// <summary>Presses "Cancel" on the panel that is up; for tests and tools.</summary>
    public void PressCancel()
    {
        if (!PanelShowing) return;
        Answer(Finish(), ShareResult.NotShared, "");
    }

    private ShareDone Finish()
    {
        _panel!.Close();
        var done = _done!;
        _done = null;
        return done;
    }

    private void Answer(ShareDone done, ShareResult result, string target) => _later.Post(() => done(result, target));

    public override void Update() => _later.RunDue();

    private OverlayPanel BuildPanel(ShareRequest request)
    {
        var labels = _labels();
        var panel = PanelParts.FullWindow("standInShare", _stage, new UIColor(0, 0, 0, 0.55f), key =>
        {
            if (key == UIKey.Escape) PressCancel();
        });
        float w = panel.Width, h = panel.Height;
        float cw = 600, ch = 520, cx = (w - cw) / 2, cy = h - ch - 30;
        panel.AddChild(PanelParts.Box("card", cx, cy, cw, ch, PanelParts.Card, 28));
        panel.AddChild(PanelParts.Label("standIn", labels.StandIn, cx + 30, cy + 20, cw - 60, 40, 20, PanelParts.Muted));
        panel.AddChild(PanelParts.Label("title", request.Title, cx + 30, cy + 66, cw - 60, 60, 36, PanelParts.Ink, bold: true));
        panel.AddChild(PanelParts.Label("text", request.Text, cx + 40, cy + 136, cw - 80, 150, 26, PanelParts.Ink, wrap: true));
        panel.AddChild(PanelParts.Label("link", request.Link, cx + 40, cy + 290, cw - 80, 50, 22, PanelParts.Accent));
        // "Share" on the side a reader ends on: the right, or the left in a language written right to left
        float bw = 250, by = cy + ch - 130, start = cx + 35, end = cx + cw - 35 - bw;
        bool mirrored = PanelParts.IsRightToLeft(labels.Share);
        panel.AddChild(PanelParts.Button("cancelBtn", labels.Cancel, mirrored ? end : start, by, bw, 88, PanelParts.Quiet, PanelParts.Ink, PressCancel));
        panel.AddChild(PanelParts.Button("shareBtn", labels.Share, mirrored ? start : end, by, bw, 88, PanelParts.Accent, UIColor.White, PressShare));
        return panel;
    }
}
