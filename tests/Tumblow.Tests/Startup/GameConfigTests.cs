/*
 * Checks the configuration file the game ships and the errors raised for damaged copies of it. Two
 * tests load the file from its default path and compare its achievements and leaderboards with the
 * names, modes and language table the game itself uses. The table of damages feeds one theory,
 * which alters a single line of the shipped text, writes the result to a temporary folder and
 * expects the load to throw with the path and the entry in its message. The constructor makes that
 * folder and Dispose deletes it with its contents.
 */
namespace Tumblow.Tests.Startup;

/// <summary>The configuration file: what the game ships, and each way a damaged file stops the start-up.</summary>
public sealed class GameConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the fresh GUID gives every
    /// damaged row a folder of its own and no row can load the file another one wrote.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tumblow-config-" + Guid.NewGuid().ToString("N"));

    public GameConfigTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void The_shipped_file_names_a_distinct_games_service_achievement_for_every_reported_level_and_tier()
    {
        var config = GameConfig.Load(GameConfig.DefaultPath);
        Assert.Equal(31, Achieve.GamesServiceNames.Count);
        // Both sides are sorted before they are compared, so the order of entries in the file does
        // not matter, but a missing name and a surplus one both fail.
        Assert.Equal(Achieve.GamesServiceNames.Order(StringComparer.Ordinal), config.Achievements.Keys.Order(StringComparer.Ordinal));
        // Distinct values matter because two names sharing one identifier would report to the same
        // achievement. The 31 are the 22 counted below plus nine tiers.
        Assert.Equal(31, config.Achievements.Values.Distinct(StringComparer.Ordinal).Count());
        // 22 levels of 11 achievements, and three tiers of three families
        Assert.Equal(22, Achieve.GamesServiceNames.Count(n => !n.StartsWith("level-score-", StringComparison.Ordinal) &&
            !n.StartsWith("marked-dice-", StringComparison.Ordinal) && !n.StartsWith("stage-", StringComparison.Ordinal)));
        Assert.Contains("skill-master-10", Achieve.GamesServiceNames);
        Assert.DoesNotContain(Achieve.GamesServiceNames, n => n.StartsWith("advertiser", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_file_names_four_distinct_leaderboards_each_with_a_name_in_every_language()
    {
        var config = GameConfig.Load(GameConfig.DefaultPath);
        var boards = config.Leaderboards;
        // This compares sequences, so the boards must come in the order of Modes.All as well as
        // cover the same modes.
        Assert.Equal(Modes.All, boards.Select(b => b.Mode));
        Assert.Equal(4, boards.Select(b => b.Id).Distinct(StringComparer.Ordinal).Count());
        var table = Language.LoadTable(Language.DefaultTableFolder);
        foreach (var column in table)
        {
            // NameMessage is the index of a message within one language's column, so the same four
            // indexes must give four filled and different texts in each language.
            var names = boards.Select(b => column[b.NameMessage]).ToList();
            Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
            Assert.Equal(4, names.Distinct(StringComparer.Ordinal).Count());
        }
        Assert.True(config.TryGetLeaderboard(Modes.Number, out var number));
        // The number mode is the last of the four boards, and the lookup must hand back the very
        // object in the list, not an equal copy.
        Assert.Same(boards[3], number);
        // 0 and 5 lie just outside the modes 1 to 4; the lookup answers false for them instead of
        // throwing.
        Assert.False(config.TryGetLeaderboard(0, out _));
        Assert.False(config.TryGetLeaderboard(5, out _));
    }

    /// <summary>
    /// Each row holds a line of the shipped file, the text put in its place and a part of the
    /// expected message. An empty replacement removes the entry. The message numbers show separate
    /// rules: -1 and 5000 fall outside 0 to 999, 90 is inside but kept free, and fun = 2 is valid
    /// by itself but collides with the number classic already has.
    /// </summary>
    public static TheoryData<string, string, string> Damaged => new()
    {
        { "dice-master-7 = tumblow.dice-master.7\n", "", "entry achievements.dice-master-7 is missing" },
        { "stage-20 = tumblow.stage.20\n", "stage-20 = tumblow.stage.20\nstage-20 = tumblow.stage.20b\n", "entry achievements.stage-20 appears twice" },
        { "persevere-5 = tumblow.persevere.5\n", "persevere-5 =\n", "entry achievements.persevere-5 (line" },
        { "persevere-5 = tumblow.persevere.5\n", "persevere-5 = two words\n", "holds a blank" },
        { "persevere-5 = tumblow.persevere.5\n", "persevere-5 tumblow.persevere.5\n", "is not an entry \"name = value\"" },
        { "persevere-5 = tumblow.persevere.5\n", "persevere-5 = tumblow.persevere.5\npersevere-6 = x\n", "entry achievements.persevere-6 (line" },
        { "[achievements]\n", "[achievement]\n", "no section [achievement]" },
        { "rich-party-10 = tumblow.rich-party.10\n", "rich-party-10 = tumblow.rich-party.1\n", "has the same value as achievements.rich-party-1" },
        { "page = https://example.org/tumblow\n", "", "entry store.page is missing" },
        { "page = https://example.org/tumblow\n", "page = file:///etc/passwd\n", "entry store.page is not an absolute http or https address" },
        { "page = https://example.org/tumblow\n", "page = example.org/tumblow\n", "entry store.page is not an absolute http or https address" },
        { "page = https://example.org/tumblow\n", "page = javascript:alert(1)\n", "entry store.page is not an absolute http or https address" },
        { "number = tumblow.board.number\n", "", "entry leaderboards.number is missing" },
        { "fun = tumblow.board.fun\n", "fun = tumblow.board.classic\n", "entry leaderboards.fun has the same value as leaderboards.classic" },
        { "level = 225\n", "", "entry leaderboard-names.level is missing" },
        { "level = 225\n", "level = Level\n", "entry leaderboard-names.level is not the number of a message of the language table (0 to 999): \"Level\"" },
        { "level = 225\n", "level = -1\n", "is not the number of a message of the language table" },
        { "level = 225\n", "level = 5000\n", "is not the number of a message of the language table" },
        { "level = 225\n", "level = 90\n", "names message 90, which is kept free" },
        { "fun = 3\n", "fun = 2\n", "entry leaderboard-names.fun has the same value as leaderboard-names.classic" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_stops_the_start_up_naming_the_file_and_the_entry(string line, string replacement, string message)
    {
        string text = File.ReadAllText(GameConfig.DefaultPath);
        // Replace returns the text unchanged when it finds nothing, so a row that no longer
        // matches the shipped file would load an undamaged copy. This check reports that case as a
        // stale row.
        Assert.Contains(line, text);
        string path = Path.Combine(_folder, GameConfig.FileName);
        File.WriteAllText(path, text.Replace(line, replacement));

        var e = Assert.Throws<GameConfigException>(() => GameConfig.Load(path));

        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_stops_the_start_up_naming_it()
    {
        string path = Path.Combine(_folder, "none.ini");
        var e = Assert.Throws<GameConfigException>(() => GameConfig.Load(path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        // No single entry is to blame when the whole file is absent, so Entry stays null and only
        // the path identifies the trouble.
        Assert.Null(e.Entry);
    }
}
