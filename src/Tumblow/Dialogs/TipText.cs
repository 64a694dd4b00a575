using System.Text;
using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>Breaks a long tip into balanced lines so that it stays readable in its pill.</summary>
/// <remarks>
/// Widths are estimated, not measured (the rules and the tests run without fonts): a Chinese,
/// Japanese or Korean character counts as four units, anything else as two (a Latin letter of the tip's bold
/// font is about half as wide as an ideograph). A line break goes at a space (the space
/// becomes the break) or, in text without spaces, next to a Chinese or Japanese character, never before closing
/// punctuation nor after opening punctuation nor inside a katakana word, and never inside colour markup. The text field still shrinks
/// whatever the estimate gets wrong, so a tip is never cut off.
/// </remarks>
public static class TipText
{
    /// <summary>Units that fit on one line of the pill at the tip's font size: about 40 Latin letters.</summary>
    public const int LineUnits = 80;

    /// <summary>Lines that fit the pill's height at the full font size (the text box is 76 high, a line 32.5).</summary>
    public const double LinesThatFit = 2.3;

    private const int NarrowUnits = 2, WideUnits = 4;

    /// <summary>Lines a tip is broken into at most; a longer one is drawn smaller.</summary>
    public const int MaxLines = 3;

    private const string NoBreakBefore = "，。、！？：；）」』】》〉…・ー,.!?:;)]%！？。、〕";
    private const string NoBreakAfter = "（「『【《〈([〔";

    /// <summary>Punctuation after which a break reads best.</summary>
    private const string PhraseEnd = "，。、！？：；,.!?:;";

    private readonly record struct Break(int Index, int UnitsBefore, bool ReplacesSpace, bool AfterPhrase);

    /// <summary>The text with line breaks, or unchanged when it fits one line or already has breaks.</summary>
    public static string Wrap(string text)
    {
        if (string.IsNullOrEmpty(text) || text.Contains('\n')) return text;
        var breaks = new List<Break>();
        int units = 0;
        int prevFree = -1; // -1 nothing yet, 1 after a character that may break anywhere, 0 otherwise
        char prev = '\0';
        int i = 0;
        while (i < text.Length)
        {
            int tagEnd = TagEnd(text, i);
            if (tagEnd > i)
            {
                i = tagEnd;
                continue;
            }
            char c = text[i];
            int len = char.IsHighSurrogate(c) && i + 1 < text.Length ? 2 : 1;
            int cp = len == 2 ? char.ConvertToUtf32(c, text[i + 1]) : c;
            bool free = BreaksAnywhere(cp);
            int width = free || IsHangul(cp) ? WideUnits : NarrowUnits;
            if (c == ' ')
            {
                if (units > 0) breaks.Add(new Break(i, units, true, PhraseEnd.Contains(prev)));
            }
            else if (prevFree >= 0 && (free || prevFree == 1) && prev != ' '
                     && NoBreakBefore.IndexOf(c) < 0 && NoBreakAfter.IndexOf(prev) < 0
                     && !(IsKatakana(c) && IsKatakana(prev)))
            {
                breaks.Add(new Break(i, units, false, PhraseEnd.Contains(prev)));
            }
            units += width;
            prevFree = free ? 1 : 0;
            prev = c;
            i += len;
        }
        int lines = BestLineCount(units);
        if (lines <= 1 || breaks.Count == 0) return text;

        var chosen = new List<Break>();
        int from = 0;
        for (int k = 1; k < lines; k++)
        {
            double target = units * (double)k / lines;
            int best = -1;
            double bestScore = double.MaxValue;
            for (int b = from; b < breaks.Count; b++)
            {
                // a break after a comma or a full stop is worth a slightly less even pair of lines
                double score = Math.Abs(breaks[b].UnitsBefore - target) - (breaks[b].AfterPhrase ? LineUnits / 8.0 : 0);
                if (score < bestScore)
                {
                    best = b;
                    bestScore = score;
                }
            }
            if (best < 0) break;
            chosen.Add(breaks[best]);
            from = best + 1;
        }

        var sb = new StringBuilder(text.Length + chosen.Count);
        int at = 0;
        foreach (var b in chosen)
        {
            sb.Append(text, at, b.Index - at);
            sb.Append('\n');
            at = b.ReplacesSpace ? b.Index + 1 : b.Index;
        }
        sb.Append(text, at, text.Length - at);
        return sb.ToString();
    }

    /// <summary>The number of lines that lets the text be drawn largest: more lines are narrower, but past
    /// what the pill's height holds every line is drawn smaller.</summary>
    private static int BestLineCount(int units)
    {
        int best = 1;
        double bestScale = 0;
        for (int n = 1; n <= MaxLines; n++)
        {
            double scale = Math.Min(1, LineUnits * n / (double)units) * Math.Min(1, LinesThatFit / n);
            if (scale > bestScale + 1e-9)
            {
                best = n;
                bestScale = scale;
            }
        }
        return best;
    }

    /// <summary>The index after a colour tag starting at <paramref name="i"/>, or <paramref name="i"/> when none
    /// starts there (the tags the text field reads: "[color=#RRGGBB]" and "[/color]").</summary>
    private static int TagEnd(string text, int i)
    {
        if (text[i] != '[') return i;
        int close = text.IndexOf(']', i);
        if (close < 0) return i;
        string tag = text.Substring(i + 1, close - i - 1);
        bool isTag = tag.Equals("/color", StringComparison.OrdinalIgnoreCase)
            || (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && UIColor.TryParse(tag[6..], out _));
        return isTag ? close + 1 : i;
    }

    /// <summary>Chinese and Japanese characters, between which a line may break (Korean breaks at spaces).</summary>
    private static bool BreaksAnywhere(int cp) =>
        cp is >= 0x2E80 and <= 0x303F
            or >= 0x3040 and <= 0x33FF
            or >= 0x3400 and <= 0x4DBF
            or >= 0x4E00 and <= 0x9FFF
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFF60
            or >= 0x20000 and <= 0x2FFFF;

    private static bool IsKatakana(char c) => c is >= '\u30A0' and <= '\u30FF';

    private static bool IsHangul(int cp) => cp is >= 0x1100 and <= 0x11FF or >= 0xAC00 and <= 0xD7AF;
}
