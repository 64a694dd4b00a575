namespace Tumblow.Platform.UI;

/// <summary>A piece of text in one colour.</summary>
public readonly record struct TextRun(string Text, UIColor Color);

/// <summary>Reads the colour markup of text fields: "[color=#RRGGBB]...[/color]", nested or not.</summary>
/// <remarks>Anything that is not a well-formed colour tag stays as literal text, so a stray bracket in a
/// translation is shown rather than lost.</remarks>
public static class TextMarkup
{
    public static IReadOnlyList<TextRun> Parse(string text, UIColor baseColor)
    {
        var runs = new List<TextRun>();
        var stack = new Stack<UIColor>();
        var current = baseColor;
        var sb = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[')
            {
                int close = text.IndexOf(']', i);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && UIColor.TryParse(tag[6..], out var c))
                    {
                        Flush();
                        stack.Push(current);
                        current = c.WithAlpha(c.A * baseColor.A);
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && stack.Count > 0)
                    {
                        Flush();
                        current = stack.Pop();
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), current));
            sb.Clear();
        }
    }

    /// <summary>The text without its markup.</summary>
    public static string Plain(string text) => string.Concat(Parse(text, UIColor.White).Select(r => r.Text));
}
