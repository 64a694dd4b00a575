/*
 * Checks the shipped language files as data: which numbers they list, where a number is filled in,
 * and which script and wording the translations use. Most tests go over the shown message numbers
 * and read each text through one Language object, switching its language as they go. The
 * comparison of placeholders reads the columns straight from the files, so it still works when
 * start-up would refuse them. Failures name the key and the message.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumblow.Tests.Services;

/// <summary>The texts the game ships: complete columns, the numbers the game fills in, the English wording
/// and translations that really are translations.</summary>
public sealed class LanguageTableTests : IDisposable
{
    /// <summary>
    /// Messages with these numbers may be empty in a file, so they are left out of ShownIds and of
    /// the checks built on it.
    /// </summary>
    private static readonly int[] Reserved = { 89, 90, 91, 92, 96 };
    /// <summary>
    /// The title is the same in every language, so the checks for copied English and for Latin
    /// letters have to leave it out.
    /// </summary>
    private const int Title = 64;

    private readonly GameHarness _game = new();
    private Language? _lan;

    public LanguageTableTests()
    {
        Language.ResetInstance();
        // A saved language keeps the constructor from choosing by the culture of the machine that
        // runs the tests.
        _game.Prefs.SetInt("saveLan", 2);
    }

    // built on first use, so that the checks that read the files by themselves run even when start-up would refuse them
    private Language Lan => _lan ??= new Language();

    public void Dispose()
    {
        Language.ResetInstance();
        _game.Dispose();
    }

    /// <summary>
    /// One test case for each language key, 0 to 11.
    /// </summary>
    public static TheoryData<int> Keys() => new(Enumerable.Range(0, 12));

    /// <summary>
    /// Leaves out 2, English, which cannot be compared with itself.
    /// </summary>
    public static TheoryData<int> TranslatedKeys() => new(Enumerable.Range(0, 12).Where(k => k != 2));

    /// <summary>The numbers English lists: 0 to 97, and the messages each area of the game added from 100 on.</summary>
    private static readonly int[] Listed = File.ReadLines(Path.Combine(Language.DefaultTableFolder, "en.txt"))
        .Select(l => Regex.Match(l, @"^(\d+)(\t|$)"))
        .Where(m => m.Success)
        .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))
        .ToArray();

    private static IEnumerable<int> ShownIds => Listed.Except(Reserved);

    /// <summary>
    /// Sets the language at each call, since Lan is shared by the whole test and keeps the last
    /// key. Comparing Text(key, id) with Text(2, id) in one expression therefore works, as each
    /// call sets its own key first.
    /// </summary>
    private string Text(int key, int id)
    {
        Lan.SetLanKey(key);
        return Lan.GetStr(id);
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_column_holds_every_message_and_only_reserved_ones_are_empty(int key)
    {
        // Compares in file order, so a gap, a repeat or a swapped pair among 0 to 97 fails.
        Assert.Equal(Enumerable.Range(0, 98), Listed.Where(id => id < 98));
        // A column has a place for each number up to the highest, gaps included. If the last
        // message listed were 130, it would hold 131 entries.
        Assert.Equal(Listed.Max() + 1, Lan.LanDic[key].Count);
        foreach (int id in ShownIds)
        {
            Assert.False(string.IsNullOrWhiteSpace(Text(key, id)), $"key {key}: message {id} is empty");
        }
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_message_takes_the_number_where_English_does(int key)
    {
        // read the files one by one, without the start-up's own comparison with English
        var english = Language.ReadColumn(Path.Combine(Language.DefaultTableFolder, "en.txt"));
        var column = Language.ReadColumn(Path.Combine(Language.DefaultTableFolder, Language.FileNames[key]));
        foreach (int id in ShownIds)
        {
            string text = column[id];
            // Formats with 4711 and looks for those digits, to learn whether the text really shows
            // the number. A text without a placeholder comes out without them.
            bool englishTakesNumber = string.Format(CultureInfo.InvariantCulture, english[id], 4711).Contains("4711");

            // Only one argument is given, so a text with {1} or an unpaired brace throws here and
            // fails the test as well.
            string filled = string.Format(CultureInfo.InvariantCulture, text, 4711);

            Assert.True(englishTakesNumber == filled.Contains("4711"),
                $"key {key}: message {id} \"{text}\" does not take the number as English \"{english[id]}\" does");
            // The placeholders must also be the same ones, as many times and in the same order.
            Assert.Equal(Regex.Matches(english[id], @"\{\d+\}").Select(m => m.Value),
                         Regex.Matches(text, @"\{\d+\}").Select(m => m.Value));
        }
    }

    [Theory]
    [MemberData(nameof(TranslatedKeys))]
    public void No_translation_repeats_an_English_text_of_more_than_one_word(int key)
    {
        // Single words are passed over because two languages may rightly share one. Longer texts
        // are compared without regard to case or outer blanks.
        var copied = ShownIds
            .Where(id => id != Title)
            .Where(id => Text(2, id).Split(' ', StringSplitOptions.RemoveEmptyEntries).Length > 1)
            .Where(id => string.Equals(Text(key, id).Trim(), Text(2, id).Trim(), StringComparison.OrdinalIgnoreCase))
            .ToList();

        Assert.True(copied.Count == 0, $"key {key} still has English in messages {string.Join(", ", copied)}");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void No_Latin_translation_keeps_English_words_in_it(int key)
    {
        // The \b marks match whole words only, so German "Hand" is not taken for "and".
        var english = new Regex(@"\b(the|and|you|your|with|when|please|dice|coins)\b", RegexOptions.IgnoreCase);

        var leftovers = ShownIds.Where(id => id != Title)
            .Select(id => (id, text: Text(key, id)))
            .Where(m => english.IsMatch(m.text))
            .Select(m => $"{m.id} \"{m.text}\"")
            .ToList();

        Assert.True(leftovers.Count == 0, $"key {key}: {string.Join("; ", leftovers)}");
    }

    [Theory]
    [InlineData(0, @"\p{IsCJKUnifiedIdeographs}")]
    [InlineData(1, @"\p{IsCJKUnifiedIdeographs}")]
    [InlineData(5, @"\p{IsArabic}")]
    [InlineData(6, @"\p{IsHangulSyllables}")]
    [InlineData(7, @"[\p{IsHiragana}\p{IsKatakana}\p{IsCJKUnifiedIdeographs}]")]
    [InlineData(11, @"\p{IsCyrillic}")]
    public void Texts_of_other_scripts_are_written_in_their_script_without_Latin_letters(int key, string script)
    {
        // One letter of the script is enough to pass this pattern. The Latin pattern then rules
        // out any mixture with A to Z.
        var ownScript = new Regex(script);
        var latin = new Regex("[A-Za-z]");

        foreach (int id in ShownIds.Where(id => id != Title))
        {
            string text = Text(key, id);
            if (!text.Any(char.IsLetter)) continue; // "×5" and the like
            Assert.True(ownScript.IsMatch(text), $"key {key}: message {id} \"{text}\" is not in its script");
            Assert.False(latin.IsMatch(text), $"key {key}: message {id} \"{text}\" has Latin letters");
        }
    }

    /// <summary>
    /// The string lists characters that belong to the other Chinese column: traditional forms are
    /// forbidden in key 0 and simplified ones in key 1.
    /// </summary>
    [Theory]
    [InlineData(0, "們個為這說時會點過經開關戲獲幣級獎勵將數連續擊滿還機彈紀錄設轉盤兩動單後裡輪線師華麗鬆閒載試達頁")]
    [InlineData(1, "们个为这说时会点过经开关戏获币级奖励将数连续击满还机弹纪录设转盘两动单后里轮线师华丽闲载试达页")]
    public void Each_Chinese_column_keeps_to_its_own_characters(int key, string foreign)
    {
        // Collects each hit as number and character, such as 12:开, so that one run shows
        // everything to correct.
        var wrong = ShownIds
            .SelectMany(id => Text(key, id).Where(c => foreign.Contains(c)).Select(c => $"{id}:{c}"))
            .ToList();

        Assert.True(wrong.Count == 0, $"key {key} uses characters of the other script: {string.Join(" ", wrong)}");
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_title_reads_Tumblow_in_every_language(int key) => Assert.Equal("Tumblow", Text(key, Title));

    [Fact]
    public void Every_message_the_code_names_has_a_text_in_every_language()
    {
        // IsLiteral picks the constants, so a message added to MessageId is covered without a
        // change here. The cast to int needs them to be int constants.
        var named = typeof(MessageId).GetFields().Where(f => f.IsLiteral).Select(f => (f.Name, Id: (int)f.GetRawConstantValue()!)).ToList();
        // Two names with the same number would make the distinct count smaller than the number of
        // names.
        Assert.Equal(named.Count, named.Select(n => n.Id).Distinct().Count());
        foreach (var (name, id) in named)
            for (int key = 0; key < 12; key++)
                Assert.False(string.IsNullOrWhiteSpace(Text(key, id)), $"MessageId.{name} ({id}) has no text in language {key}");
    }

    /// <summary>
    /// The texts are compared as stored: {0} is still unfilled, and the blank after "Get gold:"
    /// belongs to the text.
    /// </summary>
    [Theory]
    [InlineData(0, "Dices are full")]
    [InlineData(29, "Congratulations, you have merged to {0}")]
    [InlineData(68, "Get gold: ")]
    [InlineData(80, "Congratulations,Level clear")]
    [InlineData(65, "Relax and Destress, Leisure Puzzle, It's a fantastic helper to kill spare time")]
    [InlineData(97, "In this mode, only two identical dice can be merged")]
    public void English_keeps_the_game_s_own_wording(int id, string english) => Assert.Equal(english, Text(2, id));

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_gold_label_ends_where_the_amount_can_follow(int key)
    {
        string label = Text(key, 68);

        // the amount is appended directly: Latin, Arabic, Cyrillic and Hangul labels end in a blank,
        // Chinese and Japanese ones in a full-width colon
        Assert.True(label.EndsWith(' ') || label.EndsWith('：'), $"key {key}: \"{label}\"");
        // One blank at most, or the amount would stand too far from its label.
        Assert.False(label.EndsWith("  ", StringComparison.Ordinal), $"key {key}: \"{label}\"");
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_language_file_names_its_language_in_its_header(int key)
    {
        // The file names and LanNameArr are indexed by the same key, so this also catches two
        // files in swapped places.
        string path = Path.Combine(Language.DefaultTableFolder, Language.FileNames[key]);

        string first = File.ReadLines(path).First();

        // The header has to be a comment line, or it would be read as a message.
        Assert.StartsWith("#", first);
        Assert.Contains(Language.LanNameArr[key], first);
    }
}
