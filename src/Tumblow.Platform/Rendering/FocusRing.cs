using System.Numerics;
using Raylib_cs;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Rendering;

/// <summary>The ring round what the keyboard would press: a white band inside a dark one, so that it shows on
/// light and dark art alike, a little outside the object's box.</summary>
public static class FocusRing
{
    /// <summary>Design units between the object's box and the ring.</summary>
    public const float Margin = 6;

    private static readonly Color Dark = new(42, 30, 92, 255);
    private static readonly Color Light = new(255, 255, 255, 255);

    /// <summary>The ring's box in root coordinates: the object's box through all its transforms, grown by the margin.</summary>
    public static (Vector2 Min, Vector2 Max) Box(UIObject o)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = o.LocalToRoot(Vector2.Zero);
        corners[1] = o.LocalToRoot(new Vector2(o.Width, 0));
        corners[2] = o.LocalToRoot(new Vector2(0, o.Height));
        corners[3] = o.LocalToRoot(new Vector2(o.Width, o.Height));
        Vector2 min = corners[0], max = corners[0];
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return (min - new Vector2(Margin), max + new Vector2(Margin));
    }

    /// <summary>Draws the ring of the stage's focus, if one is shown, with the root at <paramref name="root"/>.</summary>
    public static void Draw(Stage stage, Matrix3x2 root, float scale)
    {
        if (stage.FocusShown is not { } focused) return;
        var (min, max) = Box(focused);
        var a = Vector2.Transform(min, root);
        var b = Vector2.Transform(max, root);
        var rect = new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        float thick = MathF.Max(2, 4 * scale);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.25f, 8, thick * 2, Dark);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.25f, 8, thick, Light);
    }
}
