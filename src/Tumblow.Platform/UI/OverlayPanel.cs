namespace Tumblow.Platform.UI;

/// <summary>A panel of the stage's overlay layer (<see cref="Stage.Overlay"/>), above the whole UI root.</summary>
/// <remarks>A modal panel takes all input while it is shown: every press, wherever it lands, and every key,
/// which goes to <see cref="KeyPressed"/> instead of the stage's <see cref="Stage.KeyDown"/>. A panel that is not
/// modal catches presses over its box only.</remarks>
public class OverlayPanel : UIComponent
{
    public OverlayPanel()
    {
        Opaque = true;
    }

    public bool Modal { get; set; }

    /// <summary>The panel covers the whole stage with an opaque background: while it shows, nothing of the root
    /// beneath it can be seen, and the renderer does not draw the root.</summary>
    public bool HidesStage { get; set; }

    /// <summary>Keys pressed while this is the topmost modal panel.</summary>
    public Action<UIKey>? KeyPressed { get; set; }

    /// <summary>Puts the panel on the overlay layer of <paramref name="stage"/>: a modal one on top, one that is not
    /// modal below every modal panel, so that it never takes their input.</summary>
    public void ShowOn(Stage stage)
    {
        var layer = stage.Overlay;
        int index = layer.NumChildren;
        if (!Modal)
        {
            for (int i = 0; i < layer.NumChildren; i++)
            {
                if (layer.Children[i] is OverlayPanel { Modal: true } && layer.Children[i] != this)
                {
                    index = i;
                    break;
                }
            }
        }
        layer.AddChildAt(this, index);
    }

    public void Close() => RemoveFromParent();

    public bool IsShowing => Parent != null;
}
