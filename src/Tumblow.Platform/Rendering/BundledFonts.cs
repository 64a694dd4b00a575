using SkiaSharp;

namespace Tumblow.Platform.Rendering;

/// <summary>The fonts that travel with the program (<c>assets/Fonts/</c>, Noto Sans and Noto Sans Arabic under the
/// SIL Open Font License): text falls back to them where the system has no font for it, so that a desktop without
/// fonts still shows Latin, Cyrillic, Greek and Arabic text. Chinese, Japanese and Korean need a system font.</summary>
internal static class BundledFonts
{
    /// <summary>The fonts to install where a script has no font at all.</summary>
    public const string InstallAdvice = "on Debian or Ubuntu, fonts-noto-core and fonts-noto-cjk cover every language of the game";

    private static readonly Lazy<SKTypeface?[]> Faces = new(() =>
        new[] { "NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSansArabic-Regular.ttf", "NotoSansArabic-Bold.ttf" }
            .Select(Load).ToArray());

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");

    /// <summary>The bundled face of the Latin scripts, regular or bold; null when it is missing.</summary>
    public static SKTypeface? Primary(bool bold) => Faces.Value[bold ? 1 : 0];

    /// <summary>Every bundled face, the ones of <paramref name="bold"/> weight first.</summary>
    public static IEnumerable<SKTypeface> All(bool bold)
    {
        var faces = Faces.Value;
        int first = bold ? 1 : 0;
        foreach (int i in new[] { first, first + 2, 1 - first, 3 - first })
        {
            if (faces[i] is { } tf) yield return tf;
        }
    }

    /// <summary>Whether a typeface has glyph data to shape with: the system's default face is an empty one
    /// when the system has no font at all.</summary>
    public static bool Usable(SKTypeface tf)
    {
        using var data = tf.OpenStream();
        return data != null && data.Length > 0;
    }

    private static SKTypeface? Load(string file)
    {
        string path = Path.Combine(Folder, file);
        return File.Exists(path) ? SKTypeface.FromFile(path) : null;
    }
}
