using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tumblow.Services;

/// <summary>The game's texts in twelve languages, and the player's choice of language.</summary>
/// <remarks>
/// The table lives as data, one text file per language under <c>assets/Language/</c>, and is read once when
/// the instance is built, in the first stage of start-up. A file lists its messages in ascending order of
/// their numbers and may leave numbers out (their messages are empty); every file lists exactly the numbers
/// the English file lists. A file that is missing, short or damaged stops the start-up with a
/// <see cref="LanguageTableException"/> naming the file and the message, so a bad translation never turns
/// into a crash in the middle of a game. Texts are looked up when they are shown. The blocks of numbers each
/// area of the game adds its messages in are listed in <see cref="MessageId"/>.
/// </remarks>
public sealed partial class Language
{
    /// <summary>The highest message number a file may list.</summary>
    public const int MaxMessageId = 999;

    /// <summary>The language every column is checked against.</summary>
    public const int EnglishKey = 2;

    /// <summary>The saved key holding the player's language.</summary>
    public static string SaveKey => Keys.SaveLan.Key;

    /// <summary>Messages kept free for later texts: no screen shows them, so a file may list them empty.</summary>
    public static readonly IReadOnlySet<int> ReservedIds = new HashSet<int> { 89, 90, 91, 92, 96 };

    /// <summary>The display name of each language key, as the settings button shows it.</summary>
    public static readonly string[] LanNameArr =
    {
        "简体中文", "繁體中文", "English", "español", "Português", "عربي",
        "한국인", "日本語", "Français", "Deutsch", "Italiano", "Русский",
    };

    /// <summary>The file of each language key, in the table folder.</summary>
    public static readonly string[] FileNames =
    {
        "zh-Hans.txt", "zh-Hant.txt", "en.txt", "es.txt", "pt.txt", "ar.txt",
        "ko.txt", "ja.txt", "fr.txt", "de.txt", "it.txt", "ru.txt",
    };

    // made when the game is built: no pattern to compile when the table is first checked
    [GeneratedRegex(@"\{\d+\}", RegexOptions.CultureInvariant)]
    private static partial Regex Placeholder();

    private static readonly GameStatic<Language?> s_inst = new(null);

    /// <summary>The current language key, 0..11.</summary>
    public int lanKey;

    /// <summary>The message table: one column per language key, its texts by message number (a number the
    /// files leave out holds an empty text).</summary>
    public readonly Dictionary<int, List<string>> LanDic = new();

    private readonly string _tableFolder;

    /// <summary>The instance built at start-up.</summary>
    public static Language Inst =>
        s_inst.Value ?? throw new InvalidOperationException("the language table is not loaded: start-up builds it first");

    /// <summary>Whether the instance has been built.</summary>
    public static bool HasInstance => s_inst.Value != null;

    /// <summary>The folder the game reads its language files from, beside the program.</summary>
    public static string DefaultTableFolder => Path.Combine(AppContext.BaseDirectory, "assets", "Language");

    /// <summary>Forgets the instance, so that a test can build a fresh one.</summary>
    public static void ResetInstance() => s_inst.Value = null;

    public Language()
        : this(DefaultTableFolder)
    {
    }

    /// <summary>Chooses the language and reads the table from <paramref name="tableFolder"/>.</summary>
    /// <exception cref="LanguageTableException">a language file is missing, short or damaged.</exception>
    public Language(string tableFolder)
    {
        _tableFolder = tableFolder;
        lanKey = EnglishKey;
        int saved = GetSavedLanKey(-1);
        if (saved >= 0 && saved < LanNameArr.Length)
        {
            SetLanKey(saved);
        }
        else
        {
            // -1 is a first run. Anything else outside the keys means the store was damaged: choose again
            // as on a first run rather than leave the game without a column to read.
            if (Keys.SaveLan.IsSaved)
            {
                Engine.Log.Warning($"\"{SaveKey}\" holds {DescribeSaved()}, not a language key 0..{LanNameArr.Length - 1}: " +
                                   "choosing the language from the device language again");
            }

            SetLanKey(KeyForCulture(Engine.DeviceCulture));
        }

        InitLan();
        s_inst.Value = this;
    }

    /// <summary>The text of message <paramref name="key"/> in the current language.</summary>
    /// <remarks>An identifier outside the table is a caller's fault: it is logged and shows as nothing.</remarks>
    public string GetStr(int key)
    {
        var column = LanDic[lanKey];
        if ((uint)key >= (uint)column.Count)
        {
            Engine.Log.Error($"Language.GetStr: no message {key} (the table holds 0..{column.Count - 1})");
            return string.Empty;
        }

        return column[key];
    }

    /// <summary>How many message numbers the table spans: the highest the English file lists, plus one.</summary>
    public int MessageCount => LanDic[EnglishKey].Count;

    /// <summary>Uses language <paramref name="key"/> from now on and remembers it.</summary>
    public void SetLanKey(int key)
    {
        if (key < 0 || key >= LanNameArr.Length)
        {
            // Keeps a column to read: a key outside the table would make every later text fail.
            Engine.Log.Error($"Language.SetLanKey: {key} is not a language key 0..{LanNameArr.Length - 1}; keeping {lanKey}");
            return;
        }

        bool changed = key != lanKey;
        lanKey = key;
        Keys.SaveLan.Write(key);
        // the texts on screen that name a message follow the new language
        if (changed) Platform.UI.Stage.TryCurrent?.Messages.Changed();
    }

    /// <summary>Steps to the next language, after the last back to the first, and returns its name.</summary>
    public string SetNextLanKey()
    {
        int next = lanKey == LanNameArr.Length - 1 ? 0 : lanKey + 1;
        SetLanKey(next);
        return GetSavedLanName();
    }

    /// <summary>The saved language key, or <paramref name="defaultLan"/> when none is saved.</summary>
    public int GetSavedLanKey(int defaultLan) => Keys.SaveLan.Read(defaultLan);

    /// <summary>The display name of the current language.</summary>
    public string GetSavedLanName() => LanNameArr[lanKey];

    /// <summary>Reads the twelve columns, in key order.</summary>
    public void InitLan()
    {
        LanDic.Clear();
        var table = TakeReadAhead(_tableFolder) ?? LoadTable(_tableFolder);
        for (int key = 0; key < table.Count; key++) LanDic.Add(key, table[key]);
    }

    /// <summary>The language key a device language selects on the first run.</summary>
    /// <remarks>Chinese goes by its script, or else by its region; Chinese with neither reads as traditional.
    /// Every language the game has no column for gets English.</remarks>
    public static int KeyForCulture(CultureInfo culture)
    {
        switch (culture.TwoLetterISOLanguageName)
        {
            case "zh": return IsSimplifiedChinese(culture.Name) ? 0 : 1;
            case "es": return 3;
            case "pt": return 4;
            case "ar": return 5;
            case "ko": return 6;
            case "ja": return 7;
            case "fr": return 8;
            case "de": return 9;
            case "it": return 10;
            case "ru": return 11;
            default: return EnglishKey;
        }
    }

    private static bool IsSimplifiedChinese(string cultureName)
    {
        string? script = null, region = null;
        foreach (string part in cultureName.Split('-', '_').Skip(1))
        {
            // Windows still knows the old names zh-CHS and zh-CHT.
            if (part.Equals("CHS", StringComparison.OrdinalIgnoreCase)) return true;
            if (part.Equals("CHT", StringComparison.OrdinalIgnoreCase)) return false;
            if (part.Length == 4 && script == null) script = part;
            else if ((part.Length == 2 || part.Length == 3) && region == null) region = part;
        }

        if (script != null) return script.Equals("Hans", StringComparison.OrdinalIgnoreCase);
        return region != null && (region.Equals("CN", StringComparison.OrdinalIgnoreCase) ||
                                  region.Equals("SG", StringComparison.OrdinalIgnoreCase));
    }

    private static string DescribeSaved()
    {
        // A value of another type reads as whatever default is asked for; an int reads the same either way.
        int a = Keys.SaveLan.Read(0), b = Keys.SaveLan.Read(1);
        return a == b ? a.ToString(CultureInfo.InvariantCulture) : "a value of another type";
    }

    private static readonly GameStatic<(string Folder, Task<List<List<string>>> Table)?> s_readAhead = new(null);

    /// <summary>Starts reading and checking the table of <paramref name="folder"/> on a worker, for the first
    /// language made on that folder to take (a fault found is thrown there, as if the table were read then).</summary>
    public static void ReadAhead(string folder) => s_readAhead.Value ??= (folder, Task.Run(() => LoadTable(folder)));

    private static List<List<string>>? TakeReadAhead(string folder)
    {
        if (s_readAhead.Value is not { } ahead || ahead.Folder != folder) return null;
        s_readAhead.Value = null;
        return ahead.Table.GetAwaiter().GetResult();
    }

    /// <summary>Reads and checks all twelve language files of <paramref name="folder"/>.</summary>
    /// <returns>One column per language key, each with a text for every number up to the highest English
    /// lists (empty for the numbers left out).</returns>
    /// <exception cref="LanguageTableException">a file is missing, short or damaged, or lists other numbers
    /// than the English file.</exception>
    public static List<List<string>> LoadTable(string folder)
    {
        var listed = new List<SortedDictionary<int, string>>(FileNames.Length);
        foreach (string name in FileNames) listed.Add(ReadListed(Path.Combine(folder, name)));

        var english = listed[EnglishKey];
        for (int key = 0; key < listed.Count; key++)
        {
            string path = Path.Combine(folder, FileNames[key]);
            var column = listed[key];
            foreach (int id in english.Keys)
            {
                if (!column.TryGetValue(id, out string? text)) throw new LanguageTableException(path, id, "is missing");

                // every language must leave the same slots for the numbers the game fills in
                string want = PlaceholderSignature(english[id]);
                string got = PlaceholderSignature(text);
                if (want != got)
                {
                    throw new LanguageTableException(path, id, $"has the placeholders [{got}] where English has [{want}]");
                }
            }
            foreach (int id in column.Keys)
            {
                if (!english.ContainsKey(id)) throw new LanguageTableException(path, id, "is not in the English file, en.txt");
            }
        }

        int count = english.Count == 0 ? 0 : english.Keys.Max() + 1;
        return listed.Select(column => Dense(column, count)).ToList();
    }

    private static List<string> Dense(SortedDictionary<int, string> listed, int count)
    {
        var texts = new List<string>(count);
        for (int id = 0; id < count; id++) texts.Add(listed.TryGetValue(id, out string? text) ? text : string.Empty);
        return texts;
    }

    /// <summary>Reads one language file: a text for every number up to the highest it lists, empty for the
    /// numbers it leaves out.</summary>
    /// <exception cref="LanguageTableException">the file is missing or damaged.</exception>
    public static List<string> ReadColumn(string path)
    {
        var listed = ReadListed(path);
        return Dense(listed, listed.Count == 0 ? 0 : listed.Keys.Max() + 1);
    }

    /// <summary>The placeholders of a text, in order, e.g. "{0}".</summary>
    public static string PlaceholderSignature(string text) =>
        string.Join(" ", Placeholder().Matches(text).Select(m => m.Value));

    /// <summary>Reads the messages one language file lists: a line per message, its identifier, a tab, then
    /// the text, the identifiers in ascending order.</summary>
    /// <remarks>Lines that are empty or start with '#' are comments. In a text, "\n" is a line break,
    /// "\s" a blank (for a blank at the end of a text, which editors tend to strip) and "\\" a backslash.
    /// A brace that is not part of a placeholder "{0}" is written twice, as the formatting of numbers into
    /// texts expects.</remarks>
    private static SortedDictionary<int, string> ReadListed(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path, new UTF8Encoding(false, true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new LanguageTableException(path, null, $"cannot be read ({e.Message})", e);
        }

        var texts = new SortedDictionary<int, string>();
        int previous = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int lineNo = i + 1;
            if (line.Length == 0 || line[0] == '#' || string.IsNullOrWhiteSpace(line)) continue;

            // A number alone is an empty text (an editor may have dropped the tab behind it).
            int tab = line.IndexOf('\t');
            int idEnd = tab < 0 ? line.TrimEnd().Length : tab;
            if (idEnd == 0 || !int.TryParse(line.AsSpan(0, idEnd), NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            {
                throw new LanguageTableException(path, null,
                    $"line {lineNo} is not \"identifier<TAB>text\": \"{Shorten(line)}\"");
            }

            if (id > MaxMessageId)
            {
                throw new LanguageTableException(path, id, $"line {lineNo} names a message outside 0..{MaxMessageId}");
            }

            if (texts.ContainsKey(id))
            {
                throw new LanguageTableException(path, id, $"appears twice (again on line {lineNo})");
            }

            if (id < previous)
            {
                throw new LanguageTableException(path, id,
                    $"is out of order (line {lineNo}, after message {previous}); list the numbers in ascending order");
            }

            previous = id;

            string text = tab < 0 ? string.Empty : Unescape(line.Substring(tab + 1), path, id, lineNo);
            if (text.Length == 0 && !ReservedIds.Contains(id))
            {
                throw new LanguageTableException(path, id, $"is empty (line {lineNo})");
            }

            if (!FormatsCleanly(text))
            {
                throw new LanguageTableException(path, id,
                    $"has a brace that is not a placeholder \"{{0}}\" (line {lineNo}); write a literal brace twice");
            }

            texts[id] = text;
        }

        return texts;
    }

    private static string Unescape(string raw, string path, int id, int lineNo)
    {
        if (raw.IndexOf('\\') < 0) return raw;
        var sb = new StringBuilder(raw.Length);
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }

            char next = i + 1 < raw.Length ? raw[i + 1] : '\0';
            switch (next)
            {
                case 'n': sb.Append('\n'); break;
                case 's': sb.Append(' '); break;
                case '\\': sb.Append('\\'); break;
                default:
                    throw new LanguageTableException(path, id,
                        $"has an unknown escape \"\\{(next == '\0' ? "" : next.ToString())}\" (line {lineNo}); " +
                        "use \\n, \\s or \\\\");
            }

            i++;
        }

        return sb.ToString();
    }

    private static readonly object[] FormatProbe = Enumerable.Repeat((object)0, 10).ToArray();

    // Whether the braces of a text are well formed; which placeholders it uses is checked against English.
    private static bool FormatsCleanly(string text)
    {
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, text, FormatProbe);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : string.Concat(s.AsSpan(0, 40), "...");
}

/// <summary>A language file that the game cannot start with.</summary>
public sealed class LanguageTableException : Exception
{
    /// <summary>The file at fault.</summary>
    public string FilePath { get; }

    /// <summary>The message at fault, when the fault is in one message.</summary>
    public int? MessageId { get; }

    public LanguageTableException(string filePath, int? messageId, string problem, Exception? inner = null)
        : base(Compose(filePath, messageId, problem), inner)
    {
        FilePath = filePath;
        MessageId = messageId;
    }

    private static string Compose(string filePath, int? messageId, string problem) =>
        messageId is int id
            ? $"language file \"{filePath}\": message {id} {problem}"
            : $"language file \"{filePath}\" {problem}";
}
