using System.Globalization;
using System.Text;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Rendering;

/// <summary>A piece of one line in one font and one colour, shaped, with its place on the line.</summary>
public sealed class ShapedPiece
{
    public required string Text { get; init; }
    public required SKTypeface Typeface { get; init; }
    public required UIColor Color { get; init; }
    public required bool RightToLeft { get; init; }

    /// <summary>Glyph ids in drawing order (left to right on screen).</summary>
    public required uint[] Glyphs { get; init; }

    public required float Width { get; init; }

    public float X { get; set; }
}

/// <summary>One line of shaped text.</summary>
public sealed class ShapedLine
{
    public List<ShapedPiece> Pieces { get; } = new();

    public float Width { get; set; }
}

/// <summary>Shapes text with HarfBuzz, choosing per character a system font that has it (fontconfig fallback),
/// so that Arabic joins and runs right to left and Chinese, Japanese, Korean and Cyrillic all have glyphs.</summary>
/// <remarks>Where the system has none of the preferred families, text uses the fonts that come with the program
/// (<see cref="BundledFonts"/>); a character no font has is drawn as a box and logged once per script.</remarks>
public sealed class TextShaper : IDisposable
{
    private static readonly string[] PreferredFamilies = { "Noto Sans", "DejaVu Sans", "Liberation Sans", "Arial" };
    private readonly Dictionary<(SKTypeface, bool), SKShaper> _shapers = new();
    // the fallback found for a character, per primary font: bold text falls back to a bold face, regular to a regular one
    private readonly Dictionary<(int, SKTypeface), SKTypeface> _fallbacks = new();
    private readonly HashSet<int> _missingLogged = new();
    private readonly Dictionary<SKTypeface, SKFont> _probes = new();
    private readonly Task<(SKTypeface? Regular, SKTypeface? Bold)> _finding;
    private SKTypeface? _regular, _bold;
    // neither the system nor the program has a font: lines hold no pieces, so text takes no room and draws nothing
    private bool _noFont;
    private readonly Action<string>? _log;

    private readonly RenderStats _stats;

    public TextShaper(Action<string>? log = null, RenderStats? stats = null)
    {
        _log = log;
        _stats = stats ?? new RenderStats();
        // fontconfig's first match takes a while: it runs on a worker until the first text needs it
        _finding = Task.Run(() =>
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            var regular = Find(SKFontStyle.Normal);
            var bold = Find(SKFontStyle.Bold);
            _stats.Add(RenderStats.Work.FontLookup, t0);
            return (regular, bold);
        });
    }

    private SKTypeface Regular
    {
        get
        {
            if (_regular == null) ResolvePrimary();
            return _regular!;
        }
    }

    private SKTypeface Bold
    {
        get
        {
            if (_bold == null) ResolvePrimary();
            return _bold!;
        }
    }

    private void ResolvePrimary()
    {
        var (regular, bold) = _finding.GetAwaiter().GetResult();
        if (regular == null)
        {
            regular = BundledFonts.Primary(bold: false);
            bold = BundledFonts.Primary(bold: true);
            if (regular != null)
                _log?.Invoke($"none of the fonts {string.Join(", ", PreferredFamilies)} is installed; text uses the game's own {regular.FamilyName}");
        }
        _regular = regular ?? SKTypeface.Default;
        _bold = bold ?? _regular;
        if (!BundledFonts.Usable(_regular))
        {
            _noFont = true;
            _log?.Invoke($"no font at all, neither installed nor in {BundledFonts.Folder}: text is not drawn; {BundledFonts.InstallAdvice}");
        }
    }

    private static SKTypeface? Find(SKFontStyle style)
    {
        foreach (var family in PreferredFamilies)
        {
            var tf = SKFontManager.Default.MatchFamily(family, style);
            if (tf != null && tf.FamilyName == family) return tf;
        }
        return null;
    }

    public SKTypeface Primary => Regular;

    /// <summary>The font that text of this weight is shaped in, where it has the characters.</summary>
    internal SKTypeface PrimaryFor(bool bold) => bold ? Bold : Regular;

    /// <summary>The runs of a text field cut into lines and font pieces, shaped at <paramref name="size"/> pixels.</summary>
    public List<ShapedLine> Shape(IReadOnlyList<TextRun> runs, float size, bool bold)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var lines = new List<ShapedLine> { new() };
        var primary = bold ? Bold : Regular;
        using var font = new SKFont(primary, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        bool paragraphRtl = FirstStrongIsRtl(runs);
        foreach (var run in runs)
        {
            string[] parts = run.Text.Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0) lines.Add(new ShapedLine());
                if (_noFont) continue;
                foreach (var (text, tf) in SplitByFont(parts[p], primary))
                {
                    if (!paragraphRtl || !HasRtl(text))
                    {
                        lines[^1].Pieces.Add(ShapePiece(text, tf, run.Color, size, bold));
                        continue;
                    }
                    // a number keeps its digits left to right inside right-to-left text: it becomes a piece of
                    // its own, placed in the paragraph's order with the words around it
                    foreach (var (from, length) in NumberSplits(text))
                        lines[^1].Pieces.Add(ShapePiece(text.Substring(from, length), tf, run.Color, size, bold));
                }
            }
        }
        foreach (var line in lines)
        {
            // pieces are placed in reading order: right to left when the paragraph starts in a right-to-left script
            float x = 0;
            var order = paragraphRtl ? Enumerable.Reverse(line.Pieces) : line.Pieces;
            foreach (var piece in order)
            {
                piece.X = x;
                x += piece.Width;
            }
            line.Width = x;
        }
        _stats.Add(RenderStats.Work.TextShape, t0);
        return lines;
    }

    /// <summary>Breaks runs into lines no wider than <paramref name="width"/> pixels: between words, and between any
    /// two Chinese, Japanese or Korean characters. A word wider than a line gets a line of its own.</summary>
    public IReadOnlyList<TextRun> Wrap(IReadOnlyList<TextRun> runs, float size, bool bold, float width)
    {
        var tokens = new List<(string Text, UIColor Color)>();
        foreach (var run in runs)
        {
            var sb = new StringBuilder();
            foreach (var r in run.Text.EnumerateRunes())
            {
                if (r.Value == '\n')
                {
                    sb.Append('\n');
                    tokens.Add((sb.ToString(), run.Color));
                    sb.Clear();
                    continue;
                }
                if (IsIdeographic(r.Value))
                {
                    if (sb.Length > 0) tokens.Add((sb.ToString(), run.Color));
                    sb.Clear();
                    tokens.Add((r.ToString(), run.Color));
                    continue;
                }
                sb.Append(r.ToString());
                if (Rune.IsWhiteSpace(r))
                {
                    tokens.Add((sb.ToString(), run.Color));
                    sb.Clear();
                }
            }
            if (sb.Length > 0) tokens.Add((sb.ToString(), run.Color));
        }
        var result = new List<TextRun>();
        float lineW = 0;
        foreach (var (text, color) in tokens)
        {
            float w = Shape(new[] { new TextRun(text.TrimEnd(), color) }, size, bold).Max(l => l.Width);
            // a comma or a closing mark of Chinese or Japanese never starts a line: it hangs at the end of the last
            if (lineW > 0 && lineW + w > width && !ClosesLine(text))
            {
                Append("\n", color);
                lineW = 0;
            }
            Append(text, color);
            lineW = text.EndsWith('\n') ? 0 : lineW + Shape(new[] { new TextRun(text, color) }, size, bold).Max(l => l.Width);
        }
        return result;

        void Append(string text, UIColor color)
        {
            if (result.Count > 0 && result[^1].Color == color) result[^1] = new TextRun(result[^1].Text + text, color);
            else result.Add(new TextRun(text, color));
        }
    }

    /// <summary>Punctuation of Chinese, Japanese and Korean that may not begin a line.</summary>
    private static bool ClosesLine(string token) => token.Length == 1 && "、。，．！？：；）」』】〕〉》ー・…".Contains(token[0]);

    private static bool IsIdeographic(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    internal SKShaper ShaperFor(SKTypeface tf)
    {
        if (!_shapers.TryGetValue((tf, false), out var shaper)) _shapers[(tf, false)] = shaper = new SKShaper(tf);
        return shaper;
    }

    private ShapedPiece ShapePiece(string text, SKTypeface tf, UIColor color, float size, bool bold)
    {
        _ = bold;
        var shaper = ShaperFor(tf);
        using var font = new SKFont(tf, size) { Subpixel = true };
        var result = shaper.Shape(text, font);
        return new ShapedPiece
        {
            Text = text,
            Typeface = tf,
            Color = color,
            RightToLeft = HasRtl(text),
            Glyphs = result.Codepoints,
            Width = result.Width,
        };
    }

    /// <summary>Cuts a line where the font must change; spaces, digits and punctuation stay with the font
    /// around them, so that an Arabic phrase is shaped as one piece.</summary>
    private IEnumerable<(string, SKTypeface)> SplitByFont(string text, SKTypeface primary)
    {
        var sb = new StringBuilder();
        SKTypeface? current = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var tf = current != null && IsNeutral(rune) && Has(current, rune.Value) ? current : FontFor(rune.Value, primary);
            if (current != null && tf != current && sb.Length > 0)
            {
                yield return (sb.ToString(), current);
                sb.Clear();
            }
            current = tf;
            sb.Append(rune.ToString());
        }
        if (sb.Length > 0 && current != null) yield return (sb.ToString(), current);
    }

    /// <summary>Cuts a text where a number (digits, with a point or a comma between digits) starts or ends.</summary>
    private static IEnumerable<(int From, int Length)> NumberSplits(string text)
    {
        int start = 0;
        bool inNumber = text.Length > 0 && char.IsDigit(text[0]);
        for (int i = 1; i <= text.Length; i++)
        {
            bool number = i < text.Length && (char.IsDigit(text[i]) ||
                (inNumber && text[i] is '.' or ',' && i + 1 < text.Length && char.IsDigit(text[i + 1])));
            if (i < text.Length && number == inNumber) continue;
            yield return (start, i - start);
            start = i;
            inNumber = number;
        }
    }

    private SKTypeface FontFor(int cp, SKTypeface primary)
    {
        if (_noFont || Has(primary, cp)) return primary;
        if (_fallbacks.TryGetValue((cp, primary), out var tf)) return tf;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        tf = SKFontManager.Default.MatchCharacter(primary.FamilyName, primary.FontStyle, null, cp)
             ?? BundledFonts.All(primary.IsBold).FirstOrDefault(b => Has(b, cp));
        _stats.Add(RenderStats.Work.FontLookup, t0);
        if (tf == null)
        {
            if (_missingLogged.Add(UnicodeBlock(cp)))
                _log?.Invoke($"no font has U+{cp:X4} ({CharUnicodeInfo.GetUnicodeCategory(cp)}); it is drawn as a box: install a font for it ({BundledFonts.InstallAdvice})");
            tf = primary;
        }
        _fallbacks[(cp, primary)] = tf;
        return tf;
    }

    private bool Has(SKTypeface tf, int cp)
    {
        if (!_probes.TryGetValue(tf, out var f)) _probes[tf] = f = new SKFont(tf, 12);
        return f.ContainsGlyph(cp);
    }

    private static int UnicodeBlock(int cp) => cp >> 7;

    private static bool IsNeutral(Rune r) =>
        Rune.IsWhiteSpace(r) || Rune.IsDigit(r) || Rune.IsPunctuation(r) || Rune.IsSymbol(r);

    private static bool IsRtl(int cp) => cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    private static bool HasRtl(string s)
    {
        foreach (var r in s.EnumerateRunes())
            if (IsRtl(r.Value)) return true;
        return false;
    }

    private static bool FirstStrongIsRtl(IReadOnlyList<TextRun> runs)
    {
        foreach (var run in runs)
            foreach (var r in run.Text.EnumerateRunes())
            {
                if (IsRtl(r.Value)) return true;
                if (Rune.IsLetter(r)) return false;
            }
        return false;
    }

    public void Dispose()
    {
        foreach (var s in _shapers.Values) s.Dispose();
        _shapers.Clear();
        foreach (var f in _probes.Values) f.Dispose();
        _probes.Clear();
    }
}
