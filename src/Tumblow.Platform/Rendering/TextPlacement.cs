using Tumblow.Platform.UI;

namespace Tumblow.Platform.Rendering;

/// <summary>Where a text's lines go in its box, in pixels: one set of rules for a text drawn as one picture
/// (<see cref="Raster.Text"/>) and for one drawn glyph by glyph (<see cref="GlyphText"/>), so that the two look
/// the same.</summary>
internal static class TextPlacement
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.25f;

    /// <summary>The box in pixels before rounding: the text's own box at <paramref name="scale"/>, or the text's
    /// size (and a pixel on each side) where the box has none.</summary>
    public static (float W, float H) Box(float boxW, float boxH, float scale, float textW, float textH) =>
        (boxW > 0 ? boxW * scale : textW + 2, boxH > 0 ? boxH * scale : textH);

    /// <summary>The factor a text that does not fit its box is shrunk by (1 when it fits).</summary>
    public static float Shrink(float boxW, float boxH, float textW, float textH) =>
        boxW > 0 && boxH > 0 ? MathF.Min(1, MathF.Min(boxW / MathF.Max(1, textW), boxH / MathF.Max(1, textH))) : 1;

    public static int Pixels(float v) => Math.Max(1, (int)MathF.Ceiling(v));

    public static float Top(VerticalAlign align, int h, float textH) => align switch
    {
        VerticalAlign.Top => 0,
        VerticalAlign.Bottom => h - textH,
        _ => (h - textH) / 2,
    };

    public static float Left(TextAlign align, int w, float lineW) => align switch
    {
        TextAlign.Center => (w - lineW) / 2,
        TextAlign.Right => w - lineW - 1,
        _ => 1,
    };

    public static float Baseline(float top, int line, float size)
    {
        float lineH = size * LineSpacing;
        return top + line * lineH + size * 0.95f + (lineH - size) / 2 - size * 0.08f;
    }
}
