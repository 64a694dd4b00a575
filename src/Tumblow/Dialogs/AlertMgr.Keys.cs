using System.Numerics;
using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The keyboard on an open dialog: Escape does what the panel's close button does, and Enter on the
/// result panel takes the gold once.</summary>
public sealed partial class AlertMgr
{
    /// <summary>The panel of the page shown, or null on page 0.</summary>
    public UIComponent? ShownPanel => ShownPage switch
    {
        PageTime => timePanel,
        PageBoom => boomPanel,
        PagePause => pausePanel,
        PageResult => resultPanel,
        PageShop => shopPanel,
        PageTurnTable => turnTablePanel,
        PageAchi => achiPanel,
        PageSet => setPanel,
        PageNormal => normalPanel,
        _ => null,
    };

    /// <summary>Escape: the open dialog's close button, pressed. Not on the continue countdown, where a stray
    /// key must not end the game, nor on a dialog that is already closing. False when no dialog is up.</summary>
    public bool CloseByKey()
    {
        if (ShownPanel is not { } panel) return false;
        // the panels with a title ribbon carry their close button on it; the others at their top corner
        if (ShownPage != PageTime) PressByKey(panel, panel.TryGetChildByPath("content/bg/close") != null ? "content/bg/close" : "content/closeBtn");
        return true;
    }

    /// <summary>Enter: on the result panel, the single claim. False when no dialog is up.</summary>
    public bool ConfirmByKey()
    {
        if (ShownPanel is not { } panel) return false;
        if (ShownPage == PageResult) PressByKey(panel, "content/oneBtn");
        return true;
    }

    /// <summary>Clicks a button of <paramref name="panel"/> as the pointer would: not while the panel is closing
    /// (its buttons have been answered), nor a button that is hidden (the wheel's close during a spin) or
    /// disabled.</summary>
    private void PressByKey(UIComponent panel, string path)
    {
        if (_closing.ContainsKey(panel) || panel.TryGetChildByPath(path) is not UIButton { Enabled: true, VisibleOnScreen: true } button) return;
        Stage.Current.Click(button, button.LocalToRoot(new Vector2(button.Width / 2, button.Height / 2)));
    }
}
