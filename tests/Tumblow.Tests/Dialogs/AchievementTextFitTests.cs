using System.Globalization;
using Tumblow.Platform.Rendering;
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Dialogs;

/// <summary>The achievements' texts in all twelve languages stay readable where the screen shows them: a text
/// too long for its box is drawn smaller, and these check by how much. Needs the system fonts of the twelve
/// languages, as the text shaping tests do.</summary>
public sealed class AchievementTextFitTests
{
    /// <summary>The size a text is drawn at in a box, as a share of its font size: wrapped at the box's width when
    /// the field wraps, lines 1.25 font sizes apart, shrunk until it fits (as the window draws it).</summary>
    private static float DrawnShare(TextShaper shaper, string text, UIText field)
    {
        var runs = new[] { new TextRun(text, UIColor.White) };
        var lines = shaper.Shape(field.WordWrap ? shaper.Wrap(runs, field.FontSize, field.Bold, field.Width - 2) : runs, field.FontSize, field.Bold);
        float width = lines.Max(l => l.Width), height = field.FontSize * 1.25f * lines.Count;
        return MathF.Min(1, MathF.Min(field.Width / width, field.Height / height));
    }

    [Fact]
    public void Every_goal_with_its_target_and_every_name_fits_the_banner_and_the_rows_in_every_language()
    {
        using var game = new GameBootHarness(new MemoryPrefStore());
        using var raster = new Raster(_ => { });
        var banner = game.View.achieveFinishTip.GetText("descTxt");
        var row = (UIComponent)PackageSet.CreateObject("MainWnd", "AchiItem");
        var name = row.GetText("nameTxt");
        var lang = Language.Inst;
        var tooSmall = new List<string>();
        for (int key = 0; key < Language.FileNames.Length; key++)
        {
            lang.SetLanKey(key);
            foreach (var cfg in Achieve.AchieveList)
            {
                string goal = string.Format(CultureInfo.InvariantCulture, lang.GetStr(cfg.Desc), cfg.Target);
                float share = DrawnShare(raster.Shaper, goal, banner);
                if (share < 0.75f) tooSmall.Add($"{Language.FileNames[key]} banner {share:F2}: {goal}");
                if (cfg.Lv > 1) continue;
                share = DrawnShare(raster.Shaper, lang.GetStr(cfg.Name), name);
                if (share < 0.65f) tooSmall.Add($"{Language.FileNames[key]} row {share:F2}: {lang.GetStr(cfg.Name)}");
            }
        }
        Assert.True(tooSmall.Count == 0, "drawn too small:\n" + string.Join("\n", tooSmall));
    }
}
