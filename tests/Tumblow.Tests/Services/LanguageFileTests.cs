/*
 * Loads language tables from a private copy of the shipped files, made afresh in a temporary
 * folder for each test. A test edits or deletes files there and then constructs a Language on the
 * folder, or calls LoadTable to read without constructing one. Damage must end in a
 * LanguageTableException that carries the path and, where one can be told, the message number,
 * with no instance published. Harmless differences must load.
 */
using System.Text;

namespace Tumblow.Tests.Services;

/// <summary>Reading the language files: a file that the game cannot start with stops the start-up with an
/// error naming the file and the message; what a translator's editor may do to a sound file is accepted.</summary>
public sealed class LanguageFileTests : IDisposable
{
    private readonly GameHarness _game = new();
    /// <summary>
    /// Unique to each test object, so tests running side by side never edit each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tumblow-lang-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The shipped files are only read here. All damage is done to the copies, which keeps them
    /// usable by the other tests.
    /// </summary>
    public LanguageFileTests()
    {
        Language.ResetInstance();
        Directory.CreateDirectory(_folder);
        foreach (string file in Directory.GetFiles(Language.DefaultTableFolder))
        {
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        }
    }

    public void Dispose()
    {
        Language.ResetInstance();
        _game.Dispose();
        Directory.Delete(_folder, true);
    }

    private string PathOf(string file) => Path.Combine(_folder, file);

    /// <summary>Rewrites the message lines of one file; lines are "NN\ttext", comments pass through.</summary>
    private void Edit(string file, Func<List<string>, List<string>> change)
    {
        // The whole file is read into memory before it is written back, so the change can work on
        // a plain list. The result is UTF-8 without a byte order mark.
        var lines = File.ReadAllLines(PathOf(file), Encoding.UTF8).ToList();
        File.WriteAllLines(PathOf(file), change(lines), new UTF8Encoding(false));
    }

    /// <summary>
    /// The tab is part of the match, so "10" removes message 10 and leaves 100 alone.
    /// </summary>
    private static List<string> Without(List<string> lines, string id) =>
        lines.Where(l => !l.StartsWith(id + "\t", StringComparison.Ordinal)).ToList();

    /// <summary>The lines with <paramref name="newLine"/> put right after the message <paramref name="id"/>.</summary>
    private static List<string> After(List<string> lines, string id, string newLine)
    {
        var result = new List<string>(lines);
        // FindIndex gives the place of the message and the new line goes one further. An id that
        // is not in the file gives -1, and the line then lands at the top.
        result.Insert(result.FindIndex(l => l.StartsWith(id + "\t", StringComparison.Ordinal)) + 1, newLine);
        return result;
    }

    /// <summary>
    /// A file without that message comes back unchanged, so the id must be one the file has,
    /// written with its two digits.
    /// </summary>
    private static List<string> Replace(List<string> lines, string id, string newLine) =>
        lines.Select(l => l.StartsWith(id + "\t", StringComparison.Ordinal) ? newLine : l).ToList();

    /// <summary>
    /// Each row holds a label, the file, the damage, the message number expected in the error and a
    /// piece of its text. The number is null where a lost tab leaves no message to name, and the
    /// error then gives the line. Message 98 is put right after 97 to keep the numbers rising, so
    /// that only its absence from English is wrong. Message 700 is merely unknown to English, while
    /// 1000 is beyond the permitted range.
    /// </summary>
    public static TheoryData<string, string, Func<List<string>, List<string>>, int?, string> Faults() => new()
    {
        { "a message left out", "ja.txt", l => Without(l, "37"), 37, "missing" },
        { "a short column", "ar.txt", l => l.TakeWhile(x => !x.StartsWith("50\t", StringComparison.Ordinal)).ToList(), 50, "missing" },
        { "a message twice", "ru.txt", l => l.Append("12\tПауза").ToList(), 12, "twice" },
        { "numbers out of order", "ja.txt", l => Without(l, "20").Append("20\t一個の出現率アップ").ToList(), 20, "out of order" },
        { "a blank for the tab", "fr.txt", l => Replace(l, "05", "05 Aucun dé n'est encore placé"), null, "line 17" },
        { "a message English does not have", "it.txt", l => l.Append("700\tAltro").ToList(), 700, "not in the English file" },
        { "a message past the last number", "it.txt", l => l.Append("1000\tAltro").ToList(), 1000, "outside" },
        { "a message English has left out", "pt.txt", l => After(l, "97", "98\tOutro"), 98, "not in the English file" },
        { "the number's place lost", "ko.txt", l => Replace(l, "45", "45\t레벨 달성"), 45, "placeholders" },
        { "the wrong placeholder", "de.txt", l => Replace(l, "37", "37\tSammle insgesamt {1} Goldmünzen"), 37, "placeholders" },
        { "a brace left open", "es.txt", l => Replace(l, "29", "29\t¡Has fusionado hasta el {0!"), 29, "brace" },
        { "a shown message left empty", "pt.txt", l => Replace(l, "10", "10\t"), 10, "empty" },
        { "an unknown escape", "zh-Hant.txt", l => Replace(l, "33", @"33\t請耐心\q等待".Replace(@"\t", "\t")), 33, "escape" },
        { "the tab dropped from a shown message", "zh-Hans.txt", l => Replace(l, "63", "63"), 63, "empty" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_file_stops_the_start_up_naming_the_file_and_the_message(
        string fault, string file, Func<List<string>, List<string>> damage, int? id, string problem)
    {
        Edit(file, damage);

        var e = Assert.Throws<LanguageTableException>(() => new Language(_folder));

        // Compared through Assert.True so that a failure prints the label of the damage.
        Assert.True(e.FilePath == PathOf(file), fault);
        Assert.Equal(id, e.MessageId);
        Assert.Contains(file, e.Message);
        // The blank after the number matters: without it, a search for message 5 would also accept
        // message 50.
        if (id is int n) Assert.Contains($"message {n} ", e.Message);
        Assert.Contains(problem, e.Message);
        // The table must be checked in full before the object is published, or other code could
        // pick up a broken language.
        Assert.False(Language.HasInstance, "a half-read table must not be published");
    }

    [Fact]
    public void A_file_may_leave_numbers_out_and_go_past_97_when_every_file_does_the_same()
    {
        // All the files get the same gap and the same additions, because each is compared with
        // English and a single changed file would be refused.
        foreach (string file in Language.FileNames)
            Edit(file, l => Without(l, "93").Append("700\tText of " + file).Append("705\tMore of " + file).ToList());
        _game.Prefs.SetInt("saveLan", 9);
        _game.ExpectError("Language.GetStr: no message 706");

        var lan = new Language(_folder);

        // The count is the highest number plus one, 705 + 1, and not the number of lines, so the
        // gaps are counted too.
        Assert.Equal(706, lan.MessageCount);
        Assert.Equal("Text of de.txt", lan.GetStr(700));
        Assert.Equal("More of de.txt", lan.GetStr(705));
        // a number left out, inside the table or between the blocks, is an empty text
        Assert.Equal("", lan.GetStr(93));
        Assert.Equal("", lan.GetStr(600));
        // Checked before message 706 is asked for: reading a gap logs nothing, whereas a number
        // past the end does.
        Assert.DoesNotContain(_game.LoggedErrors, e => !e.Contains("706", StringComparison.Ordinal));
        Assert.Equal("", lan.GetStr(706));
        Assert.Contains(_game.LoggedErrors, e => e.Contains("no message 706", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_stops_the_start_up_naming_it()
    {
        File.Delete(PathOf("de.txt"));

        var e = Assert.Throws<LanguageTableException>(() => new Language(_folder));

        Assert.Equal(PathOf("de.txt"), e.FilePath);
        // The file as a whole is at fault, so no message number is given.
        Assert.Null(e.MessageId);
        Assert.Contains("de.txt", e.Message);
        Assert.False(Language.HasInstance);
    }

    [Fact]
    public void A_file_that_is_not_UTF8_stops_the_start_up_naming_it()
    {
        var bytes = File.ReadAllBytes(PathOf("fr.txt")).ToList();
        // In UTF-8 the byte 0xC3 opens a two-byte character and must be followed by a byte from
        // 0x80 to 0xBF. 0x28 is not one, so the sequence is invalid.
        bytes.AddRange(new byte[] { (byte)'7', (byte)'0', (byte)'\t', 0xC3, 0x28, (byte)'\n' });
        // Written as raw bytes, since writing text through an encoder could not produce the broken
        // sequence.
        File.WriteAllBytes(PathOf("fr.txt"), bytes.ToArray());

        var e = Assert.Throws<LanguageTableException>(() => new Language(_folder));

        Assert.Contains("fr.txt", e.Message);
    }

    [Fact]
    public void A_file_saved_with_Windows_line_ends_and_a_byte_order_mark_reads_the_same()
    {
        // Read before the file is rewritten, to have something to compare with.
        var before = Language.LoadTable(_folder);
        string text = File.ReadAllText(PathOf("ja.txt"), Encoding.UTF8).Replace("\n", "\r\n");
        // The true asks for a byte order mark at the start of the file, which the reader must not
        // take as part of the first line.
        File.WriteAllText(PathOf("ja.txt"), text, new UTF8Encoding(true));

        var after = Language.LoadTable(_folder);

        // Column 7 is the Japanese one. An equal column means that no carriage return has stuck to
        // the end of a text.
        Assert.Equal(before[7], after[7]);
    }

    [Fact]
    public void Escapes_give_line_breaks_backslashes_and_blanks_that_survive()
    {
        // In this verbatim string the tab is a real one, but \n, \\ and \s are each two
        // characters, exactly as a translator would type them into the file.
        Edit("en.txt", l => Replace(l, "00", @"00	Board full\nTry again \\ soon\s"));
        _game.Prefs.SetInt("saveLan", 2);

        var lan = new Language(_folder);

        // The \s has become the blank at the end, which shows that a blank written this way is not
        // trimmed.
        Assert.Equal("Board full\nTry again \\ soon ", lan.GetStr(0));
    }

    [Fact]
    public void A_sound_fixture_loads_and_becomes_the_instance()
    {
        _game.Prefs.SetInt("saveLan", 11);

        var lan = new Language(_folder);

        Assert.Same(lan, Language.Inst);
        Assert.Equal("Настройки", lan.GetStr(63));
        // The unchanged copies load without a logged error, so the failures in the other tests
        // come from their edits.
        Assert.Empty(_game.LoggedErrors);
    }
}
