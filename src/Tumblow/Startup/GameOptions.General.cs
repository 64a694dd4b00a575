using System.Globalization;

namespace Tumblow.Startup;

/// <summary>The options of the game as a whole: where its files live, its language, its dice, and help.</summary>
public sealed partial class GameOptions
{
    [OptionBlock(0)]
    private static readonly CommandOption[] General =
    {
        new("--data-dir", "DIR", "keep saves and logs in DIR instead of the user's data folder", (o, v) => o.DataDir = v),
        new("--lang", "CODE", $"play in this language from now on: {LanguageCodes} (a code with a region, such as pt-BR, picks its language)",
            (o, v) => o.Language = CultureOf(v)),
        new("--seed", "N", "seed the dice with N instead of the clock (for testing)", (o, v) =>
            o.Seed = int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
                ? seed
                : throw new ArgumentException($"--seed: '{v}' is not a whole number")),
        new("--print-board", "M", "print the saved board of mode M (1 classic, 2 fun, 3 level, 4 number) and exit", (o, v) =>
            o.PrintBoard = int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mode) && mode is >= 1 and <= 4
                ? mode
                : throw new ArgumentException($"--print-board: '{v}' is not a mode from 1 to 4")),
        new("--help", null, "show this text", (o, _) => o.ShowHelp = true) { Alias = "-h" },
    };

    /// <summary>The folder given with --data-dir; null for the user's data folder.</summary>
    public string? DataDir { get; private set; }

    /// <summary>The culture given with --lang; null for the user's own.</summary>
    public CultureInfo? Language { get; private set; }

    public int? Seed { get; private set; }

    /// <summary>The mode whose saved board --print-board asks for; null to play.</summary>
    public int? PrintBoard { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>The codes of the twelve languages, as --lang takes them.</summary>
    public static string LanguageCodes => string.Join(", ", Services.Language.FileNames.Select(Path.GetFileNameWithoutExtension));

    /// <summary>The culture of <paramref name="code"/> when it is one of the game's languages, with or without a
    /// region; any other is refused: the game would show another language than the one asked for.</summary>
    private static CultureInfo CultureOf(string code)
    {
        CultureInfo? culture = null;
        try
        {
            culture = CultureInfo.GetCultureInfo(code, predefinedOnly: true);
        }
        catch (CultureNotFoundException)
        {
        }
        bool ours = culture is { Name.Length: > 0 } &&
                    (culture.TwoLetterISOLanguageName == "en" || Services.Language.KeyForCulture(culture) != Services.Language.EnglishKey);
        return ours ? culture! : throw new ArgumentException($"--lang: unknown language '{code}' (the game speaks {LanguageCodes})");
    }
}
