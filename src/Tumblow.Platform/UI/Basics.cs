using System.Globalization;

namespace Tumblow.Platform.UI;

/// <summary>A colour as four floats from 0 to 1.</summary>
public readonly record struct UIColor(float R, float G, float B, float A = 1f)
{
    public static readonly UIColor White = new(1, 1, 1, 1);
    public static readonly UIColor Black = new(0, 0, 0, 1);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParse(string? text, out UIColor color)
    {
        color = White;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new UIColor(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public UIColor WithAlpha(float a) => new(R, G, B, a);

    public static UIColor Lerp(UIColor a, UIColor b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public override string ToString() =>
        $"#{(int)MathF.Round(R * 255):X2}{(int)MathF.Round(G * 255):X2}{(int)MathF.Round(B * 255):X2}{(int)MathF.Round(A * 255):X2}";
}

/// <summary>A brightness filter for one object and everything drawn inside it.</summary>
/// <remarks>Brightness is added to the drawn colour (0 leaves it as it is, 1 turns it white); the renderer
/// does it in a shader, since a tint can only darken.</remarks>
public sealed class ColorFilter
{
    public float Brightness { get; private set; }

    /// <summary>Raises the brightness by <paramref name="amount"/> on top of what it already is.</summary>
    public void AdjustBrightness(float amount) => Brightness = Math.Clamp(Brightness + amount, -1f, 1f);

    /// <summary>Sets the brightness to exactly <paramref name="value"/> (transitions key it this way).</summary>
    public void SetBrightness(float value) => Brightness = Math.Clamp(value, -1f, 1f);

    public void Reset() => Brightness = 0;
}

/// <summary>An error in the use of the kit or in a package: always says where.</summary>
public class UIException : Exception
{
    public UIException(string message) : base(message) { }
}

/// <summary>A fault in a package file, with the file and the line.</summary>
public sealed class PackageException : UIException
{
    public string File { get; }
    public int Line { get; }

    public PackageException(string file, int line, string what) : base($"{file}:{line}: {what}")
    {
        File = file;
        Line = line;
    }
}

/// <summary>The keys the game may react to; values are those of the desktop's keyboard layer.</summary>
public enum UIKey
{
    None = 0,
    Space = 32,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256,
    Enter = 257,
    Tab = 258,
    Backspace = 259,
    Right = 262,
    Left = 263,
    Down = 264,
    Up = 265,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    KeypadEnter = 335,
    LeftShift = 340,
    RightShift = 344,
}
