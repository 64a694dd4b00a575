using System.Globalization;

namespace Tumblow.Startup;

/// <summary>The game's configuration: the identifiers and addresses of the services outside the game, read once
/// from one plain text file beside the program (<c>assets/config/game.ini</c>).</summary>
/// <remarks>
/// The file holds sections ("[achievements]") of entries, one "name = value" a line; blank lines and lines
/// starting with "#" are left out. Every section the game reads names the entries it needs. The file is read
/// before the window opens: a missing file, a line that is not an entry, an entry missing, repeated, empty or
/// unknown, or an unknown section stops the start-up with a <see cref="GameConfigException"/> naming the file
/// and the entry.
/// </remarks>
public sealed class GameConfig
{
    public const string FileName = "game.ini";

    /// <summary>The section of the games-service achievement identifiers.</summary>
    public const string AchievementsSection = "achievements";

    /// <summary>The section of the game's store page, and its one entry: an absolute http or https address.</summary>
    public const string StoreSection = "store", StorePageEntry = "page";

    /// <summary>The section of the games-service leaderboard of each mode.</summary>
    public const string LeaderboardsSection = "leaderboards";

    /// <summary>The section of the message of the language table that names each mode's leaderboard.</summary>
    public const string LeaderboardNamesSection = "leaderboard-names";

    /// <summary>The entry of each mode in the two leaderboard sections, mode 1 first.</summary>
    public static IReadOnlyList<string> ModeEntries { get; } = new[] { "classic", "fun", "level", "number" };

    /// <summary>The file the game reads, beside the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "config", FileName);

    private static readonly GameStatic<GameConfig?> s_current = new(null);

    /// <summary>The configuration of this run, read from <see cref="DefaultPath"/> at its first use (or by
    /// <see cref="ReadAhead"/>).</summary>
    /// <exception cref="GameConfigException">the file is missing or damaged.</exception>
    public static GameConfig Current => s_current.Value ??= TakeReading() is { } reading
        ? reading.GetAwaiter().GetResult()
        : Load(DefaultPath);

    private static readonly GameStatic<Task<GameConfig>?> s_reading = new(null);

    private static Task<GameConfig>? TakeReading()
    {
        var reading = s_reading.Value;
        s_reading.Value = null;
        return reading;
    }

    /// <summary>Starts reading <see cref="DefaultPath"/> on a worker, for <see cref="Current"/> to take; a fault
    /// it finds is thrown there.</summary>
    public static void ReadAhead()
    {
        if (s_current.Value == null) s_reading.Value ??= Task.Run(() => Load(DefaultPath));
    }

    /// <summary>The sections the game reads, each with the names of its entries and, where a value must be of a
    /// form, what is wrong with a value (null when nothing is).</summary>
    /// <remarks>Of reference types only: the file is read before the window opens, where every generic method
    /// made for a new value type would be compiled on the spot.</remarks>
    private static Dictionary<string, SectionSchema> Schema() => new(StringComparer.Ordinal)
    {
        [AchievementsSection] = new(Achieve.GamesServiceNames, null),
        [StoreSection] = new([StorePageEntry], WebAddressProblem),
        [LeaderboardsSection] = new(ModeEntries.ToArray(), null),
        [LeaderboardNamesSection] = new(ModeEntries.ToArray(), MessageNumberProblem),
    };

    private sealed record SectionSchema(IReadOnlyCollection<string> Entries, Func<string, string?>? Check);

    /// <summary>What keeps <paramref name="value"/> from being an absolute http or https address: the store page is
    /// handed to the desktop's opener, and nothing but a web address goes there.</summary>
    private static string? WebAddressProblem(string value) =>
        Engine.IsWebAddress(value, out _) ? null : $"is not an absolute http or https address: \"{value}\"";

    /// <summary>What keeps <paramref name="value"/> from being the number of a message of the language table.</summary>
    private static string? MessageNumberProblem(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && id <= Language.MaxMessageId
            ? Language.ReservedIds.Contains(id) ? $"names message {id}, which is kept free and has no text" : null
            : $"is not the number of a message of the language table (0 to {Language.MaxMessageId}): \"{value}\"";

    public string FilePath { get; }

    /// <summary>The games-service achievement of each name of <see cref="Achieve.GamesServiceNames"/>.</summary>
    public IReadOnlyDictionary<string, string> Achievements => _sections[AchievementsSection];

    /// <summary>The game's page in the store, which the settings panel opens and a share links.</summary>
    public string StorePage => _sections[StoreSection][StorePageEntry];

    /// <summary>The leaderboard of each mode, mode 1 first.</summary>
    public IReadOnlyList<Leaderboard> Leaderboards => _leaderboards ??= ModeEntries
        .Select((entry, i) => new Leaderboard(i + 1, _sections[LeaderboardsSection][entry],
            int.Parse(_sections[LeaderboardNamesSection][entry], CultureInfo.InvariantCulture)))
        .ToArray();

    private Leaderboard[]? _leaderboards;

    /// <summary>The leaderboard of <paramref name="mode"/>; false for a mode outside 1 to 4, which has none.</summary>
    public bool TryGetLeaderboard(int mode, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Leaderboard? board)
    {
        board = mode >= 1 && mode <= Leaderboards.Count ? Leaderboards[mode - 1] : null;
        return board != null;
    }

    private readonly Dictionary<string, Dictionary<string, string>> _sections;

    private GameConfig(string path, Dictionary<string, Dictionary<string, string>> sections)
    {
        FilePath = path;
        _sections = sections;
    }

    /// <summary>Reads and checks the file at <paramref name="path"/>.</summary>
    /// <exception cref="GameConfigException">the file is missing or damaged.</exception>
    public static GameConfig Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameConfigException(path, null, $"cannot be read ({e.Message})", e);
        }

        var schema = Schema();
        var sections = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        Dictionary<string, string>? section = null;
        string? sectionName = null;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            int lineNo = i + 1;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith('['))
            {
                if (!line.EndsWith(']')) throw new GameConfigException(path, null, $"line {lineNo}: a section is written [name]");
                sectionName = line[1..^1].Trim();
                if (!schema.ContainsKey(sectionName))
                    throw new GameConfigException(path, null, $"line {lineNo}: no section [{sectionName}] in the game (it reads {string.Join(", ", schema.Keys.Select(k => "[" + k + "]"))})");
                if (sections.ContainsKey(sectionName))
                    throw new GameConfigException(path, null, $"line {lineNo}: section [{sectionName}] appears twice");
                sections[sectionName] = section = new Dictionary<string, string>(StringComparer.Ordinal);
                continue;
            }
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0) throw new GameConfigException(path, null, $"line {lineNo} is not an entry \"name = value\": {line}");
            string name = line[..eq].Trim();
            string value = line[(eq + 1)..].Trim();
            if (section == null || sectionName == null)
                throw new GameConfigException(path, name, $"(line {lineNo}) comes before any [section]");
            string entry = sectionName + "." + name;
            if (!schema[sectionName].Entries.Contains(name)) throw new GameConfigException(path, entry, $"(line {lineNo}) is not an entry the game reads");
            if (section.ContainsKey(name)) throw new GameConfigException(path, entry, $"appears twice (again on line {lineNo})");
            if (value.Length == 0) throw new GameConfigException(path, entry, $"(line {lineNo}) is empty");
            if (value.Any(char.IsWhiteSpace)) throw new GameConfigException(path, entry, $"(line {lineNo}) holds a blank: \"{value}\"");
            if (schema[sectionName].Check?.Invoke(value) is { } problem) throw new GameConfigException(path, entry, $"{problem} (line {lineNo})");
            section[name] = value;
        }

        foreach (var (name, wanted) in schema)
        {
            if (!sections.TryGetValue(name, out var found)) throw new GameConfigException(path, null, $"has no section [{name}]");
            foreach (string entry in wanted.Entries)
                if (!found.ContainsKey(entry)) throw new GameConfigException(path, name + "." + entry, "is missing");
            // two entries with one identifier would confirm each other's reports (two boards with one name could
            // not be told apart)
            var twice = found.GroupBy(e => e.Value, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
            if (twice != null)
            {
                var names = twice.Select(e => name + "." + e.Key).ToList();
                throw new GameConfigException(path, names[^1], $"has the same value as {names[0]}: \"{twice.Key}\"");
            }
        }
        return new GameConfig(path, sections);
    }
}

/// <summary>The games-service leaderboard of one mode: its identifier, and the message of the language table that
/// names it on the leaderboard screen.</summary>
public sealed record Leaderboard(int Mode, string Id, int NameMessage);

/// <summary>The configuration file is missing or damaged; the message names the file and the entry.</summary>
public sealed class GameConfigException : Exception
{
    public GameConfigException(string filePath, string? entry, string problem, Exception? inner = null)
        : base(Describe(filePath, entry, problem), inner)
    {
        FilePath = filePath;
        Entry = entry;
    }

    public string FilePath { get; }

    /// <summary>The entry at fault, "section.name"; null for a fault of the file as a whole.</summary>
    public string? Entry { get; }

    private static string Describe(string filePath, string? entry, string problem) =>
        string.Create(CultureInfo.InvariantCulture, $"configuration {filePath}: {(entry == null ? "" : "entry " + entry + " ")}{problem}");
}
