using System.Globalization;
using System.Text.RegularExpressions;
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Screen;

/// <summary>Every text the player can read, on every face, in all twelve languages: the language's own
/// message, never a word left in the package or written by code in English. And a package that holds a fixed
/// word does not start.</summary>
public sealed class TextsOnScreenTests
{
    private static readonly string[] ModeButtons = { "mainModeBtn", "simpleModeBtn", "levelModeBtn", "funModeBtn" };

    public static TheoryData<int> Languages() => new(Enumerable.Range(0, 12));

    /// <summary>Every text of the tree under <paramref name="root"/> that has a word in it, shown or not.</summary>
    private static IEnumerable<UIText> Worded(UIObject root)
    {
        if (root is UIText t && HasWord(t.Text)) yield return t;
        if (root is not UIComponent c) yield break;
        foreach (var child in c.Children)
            foreach (var w in Worded(child))
                yield return w;
    }

    private static bool HasWord(string text) => TextMarkup.Parse(text, UIColor.Black).Any(r => r.Text.Any(char.IsLetter));

    private static string Plain(string text) =>
        Regex.Replace(string.Concat(TextMarkup.Parse(text, UIColor.Black).Select(r => r.Text)), @"\s+", "");

    /// <summary>The messages of the current language as patterns: a tip is broken into lines and may colour
    /// its number, so blanks and markup are left out and "{0}" stands for any number.</summary>
    private static List<Regex> MessagePatterns(Language lan) =>
        Enumerable.Range(0, lan.MessageCount)
            .Select(lan.GetStr)
            .Where(HasWord)
            .Select(m => new Regex("^" + Regex.Escape(Plain(m)).Replace(@"\{0}", @"-?\d+", StringComparison.Ordinal) + "$"))
            .ToList();

    /// <summary>Fails on any worded text that is not a message of the current language.</summary>
    private static void AllInTheLanguage(GameBootHarness game, string face)
    {
        var lan = Language.Inst;
        var patterns = MessagePatterns(lan);
        foreach (var t in Worded(game.Stage.Root))
        {
            string where = $"{face}, language {lan.lanKey} ({lan.GetSavedLanName()}): {t.FullPath} \"{t.Text}\"";
            if (t.MessageId != UIText.NoMessage)
            {
                string want = t.MessageValue is int n
                    ? string.Format(CultureInfo.InvariantCulture, lan.GetStr(t.MessageId), n)
                    : lan.GetStr(t.MessageId);
                Assert.True(want == t.Text, $"{where} should read \"{want}\", message {t.MessageId}");
            }
            else if (Readable(t))
            {
                // a text the code builds from a message when it shows it (a tip), or the language's own name,
                // as the settings panel's language button shows it
                Assert.True(patterns.Any(p => p.IsMatch(Plain(t.Text))) || t.Text == lan.GetSavedLanName(),
                    $"{where} is no message of the language");
            }
        }
    }

    /// <summary>Shown, not faded out and on the screen: a tip that has floated away keeps its text in the
    /// list's pool, the achievement banner the last one's above the top.</summary>
    private static bool Readable(UIObject o)
    {
        for (UIObject? p = o; p != null; p = p.Parent)
            if (!p.EffectivelyVisible || p.Alpha <= 0) return false;
        var a = o.LocalToRoot(System.Numerics.Vector2.Zero);
        var b = o.LocalToRoot(new System.Numerics.Vector2(o.Width, o.Height));
        return Math.Max(a.Y, b.Y) > 0 && Math.Min(a.Y, b.Y) < MainUILogic.DesignHeight &&
               Math.Max(a.X, b.X) > 0 && Math.Min(a.X, b.X) < MainUILogic.DesignWidth;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_face_reads_in_the_player_s_language_and_follows_a_change_of_it(int key)
    {
        var prefs = new MemoryPrefStore();
        prefs.SetInt("saveLan", key);
        using var game = new GameBootHarness(prefs);
        var view = game.View;
        game.Info.lv = 7;
        view.FreshLvExp(false);
        game.RunFor(1.2);
        AllInTheLanguage(game, "main menu");

        foreach (string button in ModeButtons)
        {
            game.Click(view.contentPane.GetChild("mainCom/mainMode/" + button));
            game.RunFor(0.8);
            Assert.True(view.InGameState());
            AllInTheLanguage(game, "game of " + button);
            // Escape pauses the game; again, it closes the pause panel
            game.Stage.Input.Key(UIKey.Escape);
            game.RunFor(0.5);
            Assert.Equal(AlertMgr.PagePause, AlertMgr.inst.ShownPage);
            AllInTheLanguage(game, "pause panel over the game of " + button);
            game.Stage.Input.Key(UIKey.Escape);
            game.RunFor(0.5);
            view.BackToMain();
            game.RunFor(0.5);
            Assert.False(view.InGameState());
        }
        // the first return to the menu showed a tip
        AllInTheLanguage(game, "main menu with a tip");

        // the achievements panel, its rows drawn
        game.Click(view.contentPane.GetChild("mainCom/mainMode/achievementBtn"));
        game.RunFor(0.5);
        Assert.Equal(AlertMgr.PageAchi, AlertMgr.inst.ShownPage);
        AllInTheLanguage(game, "achievements panel");
        game.Stage.Input.Key(UIKey.Escape);
        game.RunFor(0.5);
        Assert.Equal(AlertMgr.PageNone, AlertMgr.inst.ShownPage);

        var dialogs = AlertMgr.inst.alertCon!;
        for (int page = 1; page < dialogs.PageCount; page++)
        {
            dialogs.SelectedIndex = page;
            AllInTheLanguage(game, "dialog page " + page);
        }
        dialogs.SelectedIndex = 0;

        // the next language, as the settings button steps to it (once the tip has floated away): what is on
        // screen follows at once
        game.RunFor(4);
        Language.Inst.SetNextLanKey();
        AllInTheLanguage(game, "main menu after a change of language");
        game.Click(view.contentPane.GetChild("mainCom/mainMode/funModeBtn"));
        game.RunFor(0.8);
        AllInTheLanguage(game, "game after a change of language");
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Language.Inst.GetStr(MessageId.LevelNumber), 7), view.LevelTxt.Text);

        // the dialogs of a game, last: the countdown goes on to end the game
        EveryDialogOfTheGame(game);
    }

    /// <summary>The dialogs of a game, each as the game opens it, filled in.</summary>
    private static void EveryDialogOfTheGame(GameBootHarness game)
    {
        var alerts = AlertMgr.inst;
        var open = new (string Name, Action Show)[]
        {
            ("the countdown", alerts.ShowTimePanel),
            ("an item offer", () => alerts.ShowBoomPanel(5, "", -1, 0)),
            ("a die offer", () => alerts.ShowBoomPanel(111, "", -1, 11)),
            ("the free coins", alerts.ShowNormalPanel),
        };
        foreach (var (name, show) in open)
        {
            show();
            game.RunFor(0.4);
            Assert.NotEqual(AlertMgr.PageNone, alerts.ShownPage);
            AllInTheLanguage(game, name);
            alerts.HidePanelNow();
            game.RunFor(0.2);
        }
    }

    [Fact]
    public void The_menu_and_the_header_name_their_messages()
    {
        using var game = new GameBootHarness();
        var view = game.View;
        var head = view.contentPane.GetCom("headCom");

        Assert.Equal(new[] { MessageId.ClassicMode, MessageId.FunMode, MessageId.LevelMode, MessageId.NumberMode },
            new[] { view.mainBtn, view.simpleBtn, view.lvBtn, view.numberBtn }.Select(b => b.GetText("title").MessageId));
        Assert.Equal(MessageId.Best, head.GetText("n1/label").MessageId);
        Assert.Equal(MessageId.Score, head.GetText("n2/label").MessageId);
        Assert.Equal(MessageId.LevelNumber, view.LevelTxt.MessageId);
        // English keeps the level as the game has always written it
        Assert.Equal("Lv." + game.Info.lv.ToString(CultureInfo.InvariantCulture), view.LevelTxt.Text);
    }

    /// <summary>A copy of the game's package under another name, with one file changed; the line of the change.</summary>
    private static (PackageSet Package, int Line) PackageWith(string file, string find, string replace)
    {
        string folder = Path.Combine(Path.GetTempPath(), "tumblow-texts-" + Guid.NewGuid().ToString("N"), "Texts" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        string source = Path.Combine(PackageSet.AssetsRoot, "MainWnd");
        foreach (string f in Directory.EnumerateFiles(source))
            File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        string path = Path.Combine(folder, file);
        string xml = File.ReadAllText(path);
        Assert.Contains(find, xml);
        File.WriteAllText(path, xml.Replace(find, replace, StringComparison.Ordinal));
        int line = 1 + xml[..xml.IndexOf(find, StringComparison.Ordinal)].Count(c => c == '\n');
        try
        {
            return (PackageSet.AddPackage(folder), line);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, true);
        }
    }

    public static TheoryData<string, string, string> FixedWords() => new()
    {
        // a label written as a word instead of its message
        { "headCom.xml", "msg=\"102\"", "text=\"BEST\"" },
        // a page of a controller with a word
        { "ModeBtn.xml", "<at page=\"c1:2\" msg=\"100\"/>", "<at page=\"c1:2\" text=\"Level\"/>" },
        // a button's title
        { "mainMode.xml", "<button name=\"rankBtn\" src=\"IconBtn\"", "<button name=\"rankBtn\" src=\"IconBtn\" title=\"Rank\"" },
    };

    [Theory]
    [MemberData(nameof(FixedWords))]
    public void Start_up_refuses_a_package_text_left_as_a_fixed_word(string file, string find, string replace)
    {
        _ = new Stage();
        var (package, line) = PackageWith(file, find, replace);

        var e = Assert.Throws<PackageException>(() => MainUILogic.CheckPackageTexts(package));

        Assert.Equal($"{package.Name}/{file}", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains("fixed word", e.Message);
    }

    [Fact]
    public void The_game_s_package_holds_no_fixed_word()
    {
        _ = new Stage();
        var package = PackageSet.AddPackage(MainUILogic.PackagePath);

        Assert.Empty(package.FixedWords());
        MainUILogic.CheckPackageTexts(package);
    }
}
