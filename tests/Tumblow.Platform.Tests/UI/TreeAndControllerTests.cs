/*
 * Checks the object tree and what changes it: finding children by path, controller pages, pivots
 * and scaling, child order, colour markup and number texts. The tests on paths and controllers
 * load the Board markup as a package of their own on a new stage and work on the component made
 * from it. The others build buttons, shapes and texts directly in code, with neither stage nor
 * package. Failed lookups must throw a UIException whose message says where the search stopped.
 */
using System.Numerics;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.UI;

[Collection("UI kit")]
public class TreeAndControllerTests
{
    /// <summary>
    /// The pages none, one and two have the indexes 0, 1 and 2, and showOn takes either form:
    /// "c1:1,2" by index, "c1:two" by name. An "at" element overrides a value on one page only; on
    /// the others the element's own attributes apply.
    /// </summary>
    private const string Board = """
        <component size="640,1136">
          <controller name="c1" pages="none,one,two"/>
          <com name="gamePanel" xy="0,100" size="640,900">
            <com name="ItemCom" xy="10,800">
              <button name="n1" size="80,80"><text name="title" text="Move"/></button>
            </com>
          </com>
          <graph name="always" size="10,10"/>
          <graph name="onOneAndTwo" size="10,10" showOn="c1:1,2"/>
          <graph name="onlyTwo" size="10,10" showOn="c1:two"/>
          <button name="die" xy="50.4,50.4" size="100.8,100.8" pivot="0.5,0.5" anchor="true">
            <at page="c1:1" xy="100.8,50.4"/>
          </button>
          <text name="word" text="" >
            <at page="c1:1" text="good"/>
            <at page="c1:2" text="great"/>
          </text>
        </component>
        """;

    [Fact]
    public void Children_are_found_by_name_path_and_index_and_typed()
    {
        _ = new Stage();
        var pkg = TestPackage.Load(("Board.xml", Board));
        var root = TestPackage.Create(pkg, "Board");

        // A path starts below the component it is asked of, so "Board" is not part of it, whereas
        // FullPath begins with the root's name.
        var n1 = root.GetButton("gamePanel/ItemCom/n1");
        Assert.Equal("n1", n1.Name);
        Assert.Same(n1, root.GetCom("gamePanel").GetCom("ItemCom").GetChild("n1"));
        Assert.Same(n1, root.GetCom("gamePanel/ItemCom").GetChildAt(0));
        Assert.Equal("Move", n1.Title);
        Assert.Equal("Board/gamePanel/ItemCom/n1", n1.FullPath);
    }

    /// <summary>
    /// The second value is the place where the search stopped: the part of the path that was found,
    /// then the step that failed. In the third row the step "always" is found, but it is a graph
    /// and can't have children.
    /// </summary>
    [Theory]
    [InlineData("gamePanel/ItemCom/n9", "Board/gamePanel/ItemCom has no child \"n9\"")]
    [InlineData("gamePanel/Item/n1", "Board/gamePanel has no child \"Item\"")]
    [InlineData("always/x", "Board/always is a UIShape, not a component")]
    public void A_missing_child_throws_naming_the_whole_path(string path, string where)
    {
        _ = new Stage();
        var root = TestPackage.Create(TestPackage.Load(("Board.xml", Board)), "Board");

        var e = Assert.Throws<UIException>(() => root.GetChild(path));
        Assert.Contains($"\"{path}\"", e.Message);
        Assert.Contains(where, e.Message);
        // and the file the part is missing from
        Assert.Contains("Board.xml)", e.Message);
    }

    [Fact]
    public void A_child_of_the_wrong_kind_throws_naming_both_kinds()
    {
        _ = new Stage();
        var root = TestPackage.Create(TestPackage.Load(("Board.xml", Board)), "Board");

        // The child exists but is a button, so the typed getter throws instead of returning null.
        // Unknown controllers and transitions throw too.
        var e = Assert.Throws<UIException>(() => root.GetList("gamePanel/ItemCom/n1"));
        Assert.Contains("UIButton, not a UIList", e.Message);
        Assert.Throws<UIException>(() => root.GetController("c9"));
        Assert.Throws<UIException>(() => root.GetTransition("t9"));
    }

    /// <summary>
    /// The die has an override only for page 1, so on pages 0 and 2 it must be back at 50.4 after
    /// having been moved to 100.8. The word has none for page 0 and returns to its empty text.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 50.4f, 50.4f, "")]
    [InlineData(1, true, false, 100.8f, 50.4f, "good")]
    [InlineData(2, true, true, 50.4f, 50.4f, "great")]
    public void Controller_pages_decide_visibility_position_and_text(int page, bool oneAndTwo, bool onlyTwo, float x, float y, string word)
    {
        _ = new Stage();
        var root = TestPackage.Create(TestPackage.Load(("Board.xml", Board)), "Board");
        var c1 = root.GetController("c1");

        // go through another page first, so that a page's values are applied, not merely left over
        c1.SelectedIndex = page == 1 ? 2 : 1;
        c1.SelectedIndex = page;

        Assert.True(root.GetChild("always").EffectivelyVisible);
        Assert.Equal(oneAndTwo, root.GetChild("onOneAndTwo").EffectivelyVisible);
        Assert.Equal(onlyTwo, root.GetChild("onlyTwo").EffectivelyVisible);
        Assert.Equal(new Vector2(x, y), root.GetChild("die").XY);
        Assert.Equal(word, root.GetText("word").Text);
        Assert.Equal(3, c1.PageCount);
    }

    [Fact]
    public void A_page_outside_the_controller_throws()
    {
        _ = new Stage();
        var root = TestPackage.Create(TestPackage.Load(("Board.xml", Board)), "Board");
        // Three pages have the indexes 0 to 2, so 3 is the first one outside. It is rejected, not
        // cut down to the last page.
        var e = Assert.Throws<UIException>(() => root.GetController("c1").SelectedIndex = 3);
        Assert.Contains("pages 0..2", e.Message);
    }

    [Fact]
    public void Position_means_the_pivot_when_anchored_and_scale_turns_about_it()
    {
        var die = new UIButton();
        die.SetSize(100.8f, 100.8f);
        // The pivot is a fraction of the size: 0.5 × 100.8 = 50.4, the middle. As anchor, it is
        // the point that SetXY places in the parent.
        die.SetPivot(0.5f, 0.5f, asAnchor: true);
        die.SetXY(50.4f, 50.4f);
        die.SetScale(1.05f, 1.05f);

        // the centre stays where the position says, whatever the scale
        AssertNear(new Vector2(50.4f, 50.4f), die.LocalToParent(new Vector2(50.4f, 50.4f)));
        // Half the size grows to 50.4 × 1.05 = 52.92, so the top-left corner moves out to 50.4 -
        // 52.92 = -2.52 on both axes.
        AssertNear(new Vector2(50.4f - 52.92f, 50.4f - 52.92f), die.LocalToParent(Vector2.Zero));

        die.SetScale(1, 1);
        die.Rotation = 90;
        // a quarter turn clockwise (y grows downwards) takes the bottom-left corner to the top-left
        AssertNear(new Vector2(0, 0), die.LocalToParent(new Vector2(0, 100.8f)));
        // ParentToLocal must undo LocalToParent, here with the rotation still in force.
        AssertNear(new Vector2(0, 100.8f), die.ParentToLocal(die.LocalToParent(new Vector2(0, 100.8f))));
    }

    /// <summary>
    /// The index is limited to the valid range: 99999 becomes the last place and -5 the first. The
    /// other children keep their order, so moving c to 1 gives a, c, b.
    /// </summary>
    [Theory]
    [InlineData("a", 99999, new[] { "b", "c", "a" })]
    [InlineData("b", 0, new[] { "b", "a", "c" })]
    [InlineData("c", 1, new[] { "a", "c", "b" })]
    [InlineData("b", -5, new[] { "b", "a", "c" })]
    public void Setting_a_child_index_past_the_end_means_last(string name, int index, string[] order)
    {
        var com = new UIComponent();
        foreach (var n in new[] { "a", "b", "c" }) com.AddChild(new UIShape { Name = n });
        var child = com.GetChild(name);

        com.SetChildIndex(child, index);

        Assert.Equal(order, com.Children.Select(c => c.Name).ToArray());
    }

    /// <summary>
    /// A closing tag returns to the colour outside it: after the blue b, c is red again and d has
    /// the field's own colour. Unknown tags, a closing tag with nothing open and a bad colour value
    /// stay in the text as written, in a single run.
    /// </summary>
    [Theory]
    [InlineData("Get gold: [color=#00FF00]25[/color]", new[] { "Get gold: ", "25" }, new[] { "#FFEB04FF", "#00FF00FF" })]
    [InlineData("[color=#FF0000]a[color=#0000FF]b[/color]c[/color]d", new[] { "a", "b", "c", "d" }, new[] { "#FF0000FF", "#0000FFFF", "#FF0000FF", "#FFEB04FF" })]
    [InlineData("[b]x[/color] [color=oops]y", new[] { "[b]x[/color] [color=oops]y" }, new[] { "#FFEB04FF" })]
    public void Colour_markup_cuts_text_into_coloured_runs(string text, string[] pieces, string[] colours)
    {
        // The field's own colour, 235 and 4 being EB and 04 in hexadecimal, is what the rows
        // expect as #FFEB04FF for text outside the tags.
        var t = new UIText { Color = new UIColor(1, 235 / 255f, 4 / 255f, 1), Text = text };

        Assert.Equal(pieces, t.Runs.Select(r => r.Text).ToArray());
        Assert.Equal(colours, t.Runs.Select(r => r.Color.ToString()).ToArray());
    }

    [Fact]
    public void A_number_shown_reads_as_its_digits_and_redraws_only_when_they_change()
    {
        var t = new UIText { Text = "120" };
        // Version goes up when the shown text changes, so an equal version means there is nothing
        // to redraw.
        int version = t.Version;
        t.SetNumber(120);
        Assert.Equal(version, t.Version);

        // Done before the measurement starts, so that anything allocated by the first real change
        // is not counted.
        t.SetNumber(999);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 1000; n < 1100; n++) t.SetNumber(n);
        t.SetNumber(1099);
        // a counter rolling where nothing reads it writes no text out
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One step for 999 and one for each of the 100 numbers from 1000 to 1099; setting 1099
        // again adds none.
        Assert.Equal(version + 101, t.Version);
        // Text is read only after the measurement, because reading it is what has to produce a
        // string.
        Assert.Equal("1099", t.Text);
        Assert.Equal(new[] { "1099" }, t.Runs.Select(r => r.Text));

        t.SetNumber(-45);
        Assert.Equal("-45", t.Text);
        int shown = t.Version;
        // The same characters set as a string are no change either, although the text came from a
        // number before.
        t.Text = "-45";
        Assert.Equal(shown, t.Version);
        t.Text = "Lv.3";
        // The number replaces the whole text, it is not put into "Lv.3".
        t.SetNumber(3);
        Assert.Equal("3", t.Text);
    }

    /// <summary>
    /// Compares within a thousandth of a unit, since scaling and rotating in single precision
    /// seldom gives exact values.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
