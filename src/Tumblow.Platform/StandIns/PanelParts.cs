using System.Text;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.StandIns;

/// <summary>The few kit objects the stand-ins' panels are made of: boxes, labels and buttons, in one look.</summary>
/// <remarks>Every text comes from the caller (the player's language); labels read no colour markup, so a
/// translation with brackets is shown as it is.</remarks>
internal static class PanelParts
{
    public static readonly UIColor Shade = new(0.07f, 0.08f, 0.11f);
    public static readonly UIColor Card = new(0.97f, 0.97f, 0.95f);
    public static readonly UIColor Ink = new(0.13f, 0.14f, 0.17f);
    public static readonly UIColor Muted = new(0.45f, 0.47f, 0.52f);
    public static readonly UIColor Light = new(0.93f, 0.94f, 0.96f);
    public static readonly UIColor Accent = new(0.16f, 0.52f, 0.86f);
    public static readonly UIColor Quiet = new(0.84f, 0.86f, 0.89f);
    public static readonly UIColor Done = new(0.22f, 0.70f, 0.38f);

    /// <summary>Whether the first letter of <paramref name="text"/> is written right to left (Arabic, Hebrew):
    /// a panel in such a language is laid out mirrored.</summary>
    public static bool IsRightToLeft(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            if (!Rune.IsLetter(r)) continue;
            return r.Value is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;
        }
        return false;
    }

    public static UIShape Box(string name, float x, float y, float w, float h, UIColor fill, float radius = 0,
        UIColor stroke = default, float strokeWidth = 0, ShapeKind shape = ShapeKind.Rect)
    {
        var box = new UIShape
        {
            Name = name,
            Shape = shape,
            Fill = fill,
            CornerRadius = radius,
            Stroke = stroke,
            StrokeWidth = strokeWidth,
            Touchable = false,
        };
        box.SetXY(x, y);
        box.SetSize(w, h);
        return box;
    }

    public static UIText Label(string name, string text, float x, float y, float w, float h, float size, UIColor color,
        TextAlign align = TextAlign.Center, bool bold = false, bool wrap = false)
    {
        var label = new UIText
        {
            Name = name,
            Text = text,
            FontSize = size,
            Color = color,
            Align = align,
            Bold = bold,
            WordWrap = wrap,
            Markup = false,
            Touchable = false,
        };
        label.SetXY(x, y);
        label.SetSize(w, h);
        return label;
    }

    /// <summary>A rounded button whose child "title" shows <paramref name="title"/>.</summary>
    public static UIButton Button(string name, string title, float x, float y, float w, float h, UIColor fill,
        UIColor textColor, Action onClick)
    {
        var button = new UIButton { Name = name };
        button.SetXY(x, y);
        button.SetSize(w, h);
        button.AddChild(Box("back", 0, 0, w, h, fill, h / 2));
        button.AddChild(Label("title", title, 12, 0, w - 24, h, h * 0.42f, textColor, bold: true));
        button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>A modal panel over the whole stage, shaded, that hands its keys to <paramref name="onKey"/>.</summary>
    public static OverlayPanel FullWindow(string name, Stage stage, UIColor shade, Action<UIKey> onKey)
    {
        var panel = new OverlayPanel { Name = name, Modal = true, KeyPressed = onKey, HidesStage = shade.A >= 1 };
        var size = stage.Overlay.Size;
        panel.SetSize(size.X, size.Y);
        panel.AddChild(Box("shade", 0, 0, size.X, size.Y, shade));
        return panel;
    }
}
