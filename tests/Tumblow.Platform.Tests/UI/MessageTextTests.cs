/*
 * Checks texts that hold a message id instead of fixed words. Made loads a panel and gives the
 * stage's messages a lookup into a table of its own; Speak overwrites that table and announces the
 * change, after which texts already made must show the new language. Further tests cover what ends
 * the tie to a message, texts made before there is a lookup, and the search of a loaded package
 * for words written straight into its XML.
 */
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.UI;

/// <summary>Texts that name a message of the stage's messages: made in the current language, following every
/// change of language wherever they are, and a package's fixed words found.</summary>
[Collection("UI kit")]
public class MessageTextTests
{
    // two languages of a small table: message 1 takes a number
    private static readonly Dictionary<int, string> English = new() { [0] = "Fun", [1] = "Lv.{0}", [2] = "Classic", [3] = "Claim" };
    private static readonly Dictionary<int, string> German = new() { [0] = "Spaß", [1] = "Stufe {0}", [2] = "Klassisch", [3] = "Abholen" };

    /// <summary>
    /// "mode" shows message 0 on the first page, message 2 on the second and the fixed text 42 on
    /// the third.
    /// </summary>
    private const string Panel = """
        <component size="400,300">
          <controller name="c1" pages="fun,classic,fixed"/>
          <text name="mode" size="300,60" msg="0">
            <at page="c1:1" msg="2"/>
            <at page="c1:2" text="42"/>
          </text>
          <button name="ok" src="Btn" msg="3"/>
          <text name="count" size="100,40" text="0"/>
          <list name="rows" item="Row" items="2"/>
        </component>
        """;

    private const string Btn = """<component kind="button" size="200,80"><text name="title" size="200,80"/></component>""";
    private const string Row = """<component size="300,40"><text name="label" size="300,40" msg="2"/></component>""";

    /// <summary>
    /// The table is a copy, so that Speak can overwrite it without touching the shared English one.
    /// The lookup reads it anew on each call, and an id that is not in it throws.
    /// </summary>
    private static (Stage Stage, UIComponent Panel, Dictionary<int, string> Table) Made()
    {
        var table = new Dictionary<int, string>(English);
        var stage = new Stage();
        stage.Messages.Use(id => table[id]);
        string pkg = TestPackage.Load(("Panel.xml", Panel), ("Btn.xml", Btn), ("Row.xml", Row));
        var panel = TestPackage.Create(pkg, "Panel");
        stage.Root.AddChild(panel);
        return (stage, panel, table);
    }

    /// <summary>
    /// The entries are replaced before Changed is called: texts made again at that moment must find
    /// the new words.
    /// </summary>
    private static void Speak(Stage stage, Dictionary<int, string> table, Dictionary<int, string> language)
    {
        foreach (var (id, text) in language) table[id] = text;
        stage.Messages.Changed();
    }

    [Fact]
    public void Package_texts_are_made_in_the_language_and_follow_it_on_every_page()
    {
        var (stage, panel, table) = Made();
        var mode = panel.GetText("mode");
        var c1 = panel.GetController("c1");

        Assert.Equal("Fun", mode.Text);
        Assert.Equal("Claim", panel.GetButton("ok").Title);
        // The rows are made from the Row component by the list itself, so their labels are reached
        // through its children.
        Assert.Equal("Classic", ((UIComponent)panel.GetList("rows").GetChildAt(0)).GetText("label").Text);

        // Changing the page swaps the message id, with no change of language needed.
        c1.SelectedIndex = 1;
        Assert.Equal("Classic", mode.Text);
        Speak(stage, table, German);
        Assert.Equal("Klassisch", mode.Text);
        Assert.Equal("Abholen", panel.GetButton("ok").Title);

        // a page with a fixed text shows it; back on a page of messages, the current language again
        c1.SelectedIndex = 2;
        Assert.Equal("42", mode.Text);
        c1.SelectedIndex = 0;
        Assert.Equal("Spaß", mode.Text);
        Speak(stage, table, English);
        Assert.Equal("Fun", mode.Text);
    }

    [Fact]
    public void A_change_of_language_reaches_hidden_and_unattached_texts_and_bumps_the_version()
    {
        var (stage, panel, table) = Made();
        var rows = panel.GetList("rows");
        var hidden = ((UIComponent)rows.GetChildAt(0)).GetText("label");
        rows.Visible = false;
        // Taken before the list shrinks, because the row can no longer be reached through the list
        // afterwards.
        var taken = ((UIComponent)rows.GetChildAt(1)).GetText("label");
        rows.NumItems = 1; // the second row goes back to the list's pool, off the stage
        var level = new UIText();
        // This text is never added to a parent. The 7 fills the {0} of message 1 and is kept, so
        // the German pattern gives "Stufe 7".
        level.SetMessage(1, 7);
        int before = hidden.Version;

        Speak(stage, table, German);

        // the renderer compares the version before it reads the text: it must change first
        Assert.NotEqual(before, hidden.Version);
        Assert.Equal("Klassisch", hidden.Text);
        Assert.Equal("Klassisch", taken.Text);
        Assert.Equal("Stufe 7", level.Text);
        Assert.Equal(7, level.MessageValue);
    }

    [Fact]
    public void A_fixed_text_or_number_set_by_code_replaces_the_message_for_good()
    {
        var (stage, panel, table) = Made();
        var mode = panel.GetText("mode");
        var ok = panel.GetButton("ok");

        mode.Text = "Paused";
        // The number is set on the title text inside the button, and the button's Title and
        // TitleMessage both reflect it.
        ok.GetText("title").SetNumber(3);
        Speak(stage, table, German);

        Assert.Equal("Paused", mode.Text);
        Assert.Equal(UIText.NoMessage, mode.MessageId);
        Assert.Equal("3", ok.Title);
        Assert.Equal(UIText.NoMessage, ok.TitleMessage);

        // Setting a message ties the title to the table again, which already speaks German.
        ok.SetTitleMessage(0);
        Assert.Equal("Spaß", ok.Title);
    }

    [Fact]
    public void Texts_made_before_the_messages_are_given_read_them_once_given()
    {
        var stage = new Stage();
        string pkg = TestPackage.Load(("Row.xml", Row));
        var row = TestPackage.Create(pkg, "Row");
        stage.Root.AddChild(row);
        // Without a lookup the text is empty; it does not fail.
        Assert.Equal("", row.GetText("label").Text);

        stage.Messages.Use(id => English[id]);

        // Use alone refreshes the texts already made; Changed is not called here.
        Assert.Equal("Classic", row.GetText("label").Text);
    }

    /// <summary>
    /// A text counts as words when it has a letter of any script outside its markup: the x of "x2"
    /// is one, the sign in "×5" is not, and the letters of a colour tag do not count.
    /// </summary>
    public static TheoryData<string, bool> Texts => new()
    {
        { "Claim", true },
        { "x2", true },
        { "Lv.1", true },
        { "领取", true },
        { "استلام", true },
        { "0", false },
        { "+5", false },
        { "×5", false },
        { "12:30 %", false },
        { "[color=#FF0000]12[/color]", false },
        { "[color=#FF0000]Best[/color]", true },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Fixed_words_are_found_with_their_file_and_line_and_numbers_and_symbols_are_not(string text, bool word)
    {
        _ = new Stage();
        string escaped = System.Security.SecurityElement.Escape(text);
        string pkg = TestPackage.Load(
            ("Btn.xml", Btn),
            ("Row.xml", Row),
            ("Panel.xml", $"<component size=\"10,10\">\n  <controller name=\"c1\" pages=\"2\"/>\n  <text name=\"a\" text=\"{escaped}\"/>\n" +
                          $"  <button name=\"b\" src=\"Btn\" title=\"{escaped}\"/>\n  <text name=\"c\" msg=\"1\">\n    <at page=\"c1:1\" text=\"{escaped}\"/>\n  </text>\n</component>"));

        var found = PackageSet.GetByName(pkg)!.FixedWords();

        if (!word)
        {
            Assert.Empty(found);
            return;
        }
        string file = pkg + "/Panel.xml";
        Assert.Equal(new[] { new PackageText(file, 3, text), new PackageText(file, 4, text), new PackageText(file, 6, text) }, found);
    }
}
