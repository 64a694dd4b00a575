/*
 * Shapes text into positioned glyph pieces and rasterises it to bitmaps, then checks fonts,
 * reading direction, line breaks, colours and scale. The path under test runs from text runs (made
 * directly or by TextMarkup.Parse) through Shaper.Wrap, which puts in line breaks, to
 * Shaper.Shape, which returns lines made of pieces with a typeface, an X position and glyph
 * numbers. Raster.Text goes from a UIText field straight to pixels. The test runner makes a new
 * instance of the class for each case, so raster and log start fresh, and what one test shapes
 * first can't affect another.
 */
using SkiaSharp;
using Tumblow.Platform.Rendering;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.UI;

/// <summary>Text shaping and rasterising without a window. The system fonts of the twelve languages must be
/// installed (fonts-noto-core, fonts-noto-cjk), as the CI script does.</summary>
[Collection("UI kit")]
public sealed class TextShapingTests : IDisposable
{
    /// <summary>
    /// Receives the messages of the raster. The font tests expect it to stay empty, as a message
    /// there means that a system font was not found.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly Raster _raster;

    public TextShapingTests()
    {
        _raster = new Raster(_log.Add);
    }

    /// <summary>
    /// Called by the test runner after each case, so a raster lives exactly as long as the test
    /// that uses it.
    /// </summary>
    public void Dispose() => _raster.Dispose();

    [Theory]
    [InlineData("简体中文 拖动骰子")]
    [InlineData("繁體中文 拖動骰子")]
    [InlineData("English: drag a die")]
    [InlineData("español: arrastra")]
    [InlineData("Português: três")]
    [InlineData("عربي اسحب حجر النرد")]
    [InlineData("한국어 주사위")]
    [InlineData("日本語 サイコロ")]
    [InlineData("Français: dé")]
    [InlineData("Deutsch: Würfel")]
    [InlineData("Italiano: più")]
    [InlineData("Русский: кубик")]
    public void Every_language_finds_a_font_with_its_glyphs(string text)
    {
        var lines = _raster.Shaper.Shape(new[] { new TextRun(text, UIColor.White) }, 24, bold: false);

        var glyphs = lines.SelectMany(l => l.Pieces).SelectMany(p => p.Glyphs).ToList();
        // Needed before the next check, which an empty list would pass.
        Assert.NotEmpty(glyphs);
        Assert.DoesNotContain(0u, glyphs); // glyph 0 is the empty box of a missing character
        // the system's own fonts, not the game's fallback: these tests need the fonts the README names
        Assert.True(_log.Count == 0, "install fonts-noto-core and fonts-noto-cjk to run the text tests: " + string.Join(" | ", _log));
    }

    /// <summary>
    /// The same word is shaped regular, bold and regular again on one raster, so a fallback face
    /// remembered from one call and wrongly reused in the next would show up as a wrong weight.
    /// </summary>
    [Fact]
    public void Bold_and_regular_text_each_fall_back_to_a_face_of_their_own_weight_whatever_was_shaped_first()
    {
        const string word = "الخصوصية";
        // Gives the distinct weights of the faces used. Comparing it with a one-element array
        // therefore also demands that no piece of the word differs in weight.
        SKFontStyleWeight[] Weights(bool bold) => _raster.Shaper.Shape(new[] { new TextRun(word, UIColor.White) }, 24, bold)
            .SelectMany(l => l.Pieces).Select(p => (SKFontStyleWeight)p.Typeface.FontStyle.Weight).Distinct().ToArray();

        var regularFirst = Weights(bold: false);
        var boldAfter = Weights(bold: true);
        var regularAfter = Weights(bold: false);

        Assert.Equal(new[] { SKFontStyleWeight.Normal }, regularFirst);
        Assert.Equal(new[] { SKFontStyleWeight.Bold }, boldAfter);
        Assert.Equal(regularFirst, regularAfter);
    }

    [Fact]
    public void Arabic_letters_are_joined_not_drawn_in_their_isolated_forms()
    {
        const string word = "بيت";
        var joined = Glyphs(word);
        // Shaping one letter at a time gives it no neighbours to join, which yields the isolated
        // forms to compare with.
        var isolated = word.SelectMany(c => Glyphs(c.ToString())).ToList();

        Assert.Equal(3, joined.Count);
        // Both sides are sorted because right-to-left shaping may return glyphs in another order.
        // Only different glyphs count as joined, not the same ones reversed.
        Assert.NotEqual(isolated.OrderBy(g => g), joined.OrderBy(g => g));
    }

    // a phrase cut into pieces of different fonts is shaped piece by piece, and its letters do not join; the
    // letters of a bold title shaped first must not bring their bold face into the plain text after it
    [Theory]
    [InlineData("العد التنازلي", "شاهد إعلانًا لإزالة جزء من اللوحة ومواصلة اللعب")]
    [InlineData("مجانًا", "الأغراض المتاحة")]
    public void An_Arabic_phrase_is_shaped_in_one_font_of_its_own_weight(string boldTitle, string text)
    {
        // The bold title has to be shaped first: the test is about what it leaves behind for the
        // plain text that follows. Single also requires that the text stays on one line.
        var title = _raster.Shaper.Shape(new[] { new TextRun(boldTitle, UIColor.White) }, 30, bold: true).Single();
        var line = _raster.Shaper.Shape(new[] { new TextRun(text, UIColor.White) }, 30, bold: false).Single();

        var face = Assert.Single(line.Pieces.Select(p => p.Typeface).Distinct());
        Assert.Single(title.Pieces.Select(p => p.Typeface).Distinct());
        // Regular (400) and medium (500) faces pass; semi-bold (600) and heavier ones fail.
        Assert.True(face.FontStyle.Weight < (int)SKFontStyleWeight.SemiBold, $"the plain text is drawn in {face.FamilyName} of weight {face.FontStyle.Weight}");
        Assert.Empty(_log);
    }

    [Fact]
    public void A_paragraph_that_starts_in_Arabic_runs_right_to_left()
    {
        // Here the paragraph runs right to left, so the Arabic, which comes first, stands at the
        // right. In the second line below the paragraph runs left to right and the Arabic is at
        // the right because it comes last. Single demands exactly one piece for each direction.
        var line = _raster.Shaper.Shape(new[] { new TextRun("عربي abc", UIColor.White) }, 24, false).Single();

        var arabic = line.Pieces.Single(p => p.RightToLeft);
        var latin = line.Pieces.Single(p => !p.RightToLeft);
        Assert.True(arabic.X > latin.X, $"the Arabic piece at {arabic.X} should lie right of the Latin one at {latin.X}");

        var ltr = _raster.Shaper.Shape(new[] { new TextRun("abc عربي", UIColor.White) }, 24, false).Single();
        Assert.True(ltr.Pieces.Single(p => p.RightToLeft).X > ltr.Pieces.Single(p => !p.RightToLeft).X);
        Assert.Equal(0, ltr.Pieces.Single(p => !p.RightToLeft).X);
    }

    [Theory]
    [InlineData("اجمع 1000 عملة ذهبية", "1000")]
    [InlineData("أيام تسجيل الدخول: 90", "90")]
    [InlineData("النتيجة 2.5 نقطة", "2.5")]
    public void A_number_in_Arabic_text_keeps_its_digits_left_to_right(string text, string number)
    {
        var line = _raster.Shaper.Shape(new[] { new TextRun(text, UIColor.White) }, 24, false).Single();

        // The number must be a piece of its own with nothing attached and nothing split off, so
        // "2.5" may not break at its point.
        var digits = line.Pieces.Single(p => p.Text == number);
        // Shaped alone, the number runs left to right; equal glyphs in equal order show that the
        // Arabic around it did not reverse the digits.
        Assert.Equal(Glyphs(number), digits.Glyphs);
        // in the paragraph's order: the words before the number lie right of it, those after it left of it
        int at = line.Pieces.IndexOf(digits);
        // Pieces are listed in reading order while X is the place on the line, so an earlier piece
        // has the larger X. Where the number ends the text, as with "90", the check after this one
        // has no pieces to look at and passes.
        Assert.All(line.Pieces.Take(at), p => Assert.True(p.X > digits.X, $"\"{p.Text}\" at {p.X}, the number at {digits.X}"));
        Assert.All(line.Pieces.Skip(at + 1), p => Assert.True(p.X < digits.X, $"\"{p.Text}\" at {p.X}, the number at {digits.X}"));
    }

    [Fact]
    public void Markup_colours_reach_the_pixels_and_a_long_text_shrinks_into_its_box()
    {
        var field = new UIText { Text = "RRRR[color=#00FF00]GGGG[/color]", Color = new UIColor(1, 0, 0, 1), FontSize = 30 };

        using var bmp = _raster.Text(field, 200, 40, 1);

        Assert.Equal((200, 40), (bmp.Width, bmp.Height));
        // Leaves out the half-transparent edge pixels, so that the colour tests look at the solid
        // inside of the letters.
        var strong = Pixels(bmp).Where(p => p.Alpha > 200).ToList();
        Assert.Contains(strong, p => p.Red > 200 && p.Green < 60);
        Assert.Contains(strong, p => p.Green > 200 && p.Red < 60);

        // Sixty capitals at size 30 are many times wider than the box of 200, so they fit only if
        // the text is made smaller.
        field.Text = new string('W', 60);
        using var shrunk = _raster.Text(field, 200, 40, 1);
        // The columns holding at least one clearly inked pixel. The ink must begin within 10
        // columns of the left edge and go past column 185, so a text shrunk much further than
        // needed fails.
        var columns = Enumerable.Range(0, shrunk.Width).Where(x => Enumerable.Range(0, shrunk.Height).Any(y => shrunk.GetPixel(x, y).Alpha > 100)).ToList();
        Assert.True(columns.Min() < 10 && columns.Max() > 185, $"ink from column {columns.Min()} to {columns.Max()} of 200");
    }

    [Theory]
    [InlineData("Merge three equal dice to make the next value and keep the board clear", 200f)]
    [InlineData("Reward: [color=#00FF00]100 gold[/color] for finishing the level today", 160f)]
    [InlineData("把三个相同的骰子合并成下一个数字并保持棋盘整洁", 150f)]
    public void Wrapping_breaks_lines_within_the_width_and_loses_nothing(string text, float width)
    {
        var runs = TextMarkup.Parse(text, UIColor.White);

        // Wrap returns runs with line breaks put into their text; Shape then starts a new line at
        // each of them. The same size and weight must go to both, or the measured widths would not
        // match.
        var wrapped = _raster.Shaper.Wrap(runs, 24, false, width);
        var lines = _raster.Shaper.Shape(wrapped, 24, false);

        Assert.True(lines.Count >= 2, $"{lines.Count} line(s)");
        Assert.All(lines, l => Assert.InRange(l.Width, 0, width + 8)); // a trailing space may hang past the edge
        // With the breaks taken out, the text must equal the plain text without markup, including
        // the spaces at which lines were broken.
        Assert.Equal(TextMarkup.Plain(text), string.Concat(wrapped.Select(r => r.Text)).Replace("\n", ""));
        // Wrapping may cut a run in two, so the colours are compared by first appearance and not
        // run by run.
        Assert.Equal(runs.Select(r => r.Color).Distinct(), wrapped.Select(r => r.Color).Distinct());
    }

    [Theory]
    [InlineData("広告を見ると盤面の一部が消えて、続きをプレイできます")]
    [InlineData("观看广告，清除部分骰子后继续游戏。")]
    public void A_Chinese_or_Japanese_comma_never_starts_a_line(string text)
    {
        var runs = new[] { new TextRun(text, UIColor.White) };
        // every width at which the text takes two or three lines
        for (float width = 120; width < 700; width += 6)
        {
            var wrapped = string.Concat(_raster.Shaper.Wrap(runs, 30, false, width).Select(r => r.Text));
            Assert.Equal(text, wrapped.Replace("\n", ""));
            // The first line is skipped, as its start is the start of the text and not a break. An
            // empty line would fail as well, because it has no first character to read.
            Assert.All(wrapped.Split('\n').Skip(1), line => Assert.DoesNotContain(line[0], "、。，"));
        }
    }

    [Fact]
    public void Text_is_rasterised_at_the_real_scale()
    {
        var field = new UIText { Text = "Score", FontSize = 24 };

        using var small = _raster.Text(field, 100, 30, 1);
        // The bitmap measures the box times the scale: 100 × 2.5 = 250 wide and 30 × 2.5 = 75
        // high.
        using var big = _raster.Text(field, 100, 30, 2.5f);

        Assert.Equal((100, 30), (small.Width, small.Height));
        Assert.Equal((250, 75), (big.Width, big.Height));
    }

    /// <summary>
    /// Uses size 24 and regular weight, as the tests that call it do. Glyph numbers mean something
    /// only within one font, so the settings must stay equal for the comparison to hold.
    /// </summary>
    private List<uint> Glyphs(string text) =>
        _raster.Shaper.Shape(new[] { new TextRun(text, UIColor.White) }, 24, false).SelectMany(l => l.Pieces).SelectMany(p => p.Glyphs).ToList();

    /// <summary>
    /// Pixels are read lazily, row by row, so the sequence must be used up before the bitmap is
    /// disposed.
    /// </summary>
    private static IEnumerable<SKColor> Pixels(SKBitmap bmp)
    {
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
                yield return bmp.GetPixel(x, y);
    }
}
