using System.Globalization;

namespace Tumblow.Testing;

/// <summary>The tips the game asked the dialogs to show, as "text, colour code" lines ("Dices are full, 2"),
/// read from the latest tips the dialog host keeps.</summary>
public static class ShownTips
{
    /// <summary>A mark to read the tips shown after it with <see cref="Since"/>.</summary>
    public static int Mark() => AlertMgr.inst.TipsShown;

    /// <summary>The tips shown since <paramref name="mark"/>, oldest first.</summary>
    public static List<string> Since(int mark)
    {
        var alerts = AlertMgr.inst;
        int count = alerts.TipsShown - mark;
        if (count > alerts.RecentTips.Count)
            throw new InvalidOperationException($"{count} tips since the mark, more than the {alerts.RecentTips.Count} kept");
        return alerts.RecentTips.Skip(alerts.RecentTips.Count - count).Select(Line).ToList();
    }

    /// <summary>How many of the tips shown since <paramref name="mark"/> start with <paramref name="prefix"/>.</summary>
    public static int Count(string prefix, int mark = 0) =>
        Since(mark).Count(t => t.StartsWith(prefix, StringComparison.Ordinal));

    public static string Line(AlertMgr.Tip tip) => tip.Text + ", " + tip.ColorCode.ToString(CultureInfo.InvariantCulture);
}
