using System.Globalization;

namespace Tumblow.Startup;

/// <summary>The command-line options of the game.</summary>
public sealed class GameOptions
{
    /// <summary>The codes of the twelve languages, as --lang takes them.</summary>
    public static readonly string LanguageCodes =
        string.Join(", ", Services.Language.FileNames.Select(f => Path.GetFileNameWithoutExtension(f)));

    public static readonly string Usage = $"""
        usage: Tumblow [options]
          --data-dir DIR   keep saves and logs in DIR instead of the user's data folder
          --lang CODE      play in this language from now on: {LanguageCodes}
                           (a code with a region, such as pt-BR or zh-TW, picks its language)
          --seed N         seed the dice with N instead of the clock (for testing)
          --print-board M  print the saved board of mode M (1 classic, 2 fun, 3 level, 4 number) and exit
          --help           show this text

        """;

    /// <summary>The folder given with --data-dir; null for the user's data folder.</summary>
    public string? DataDir { get; private set; }

    /// <summary>The culture given with --lang; null for the user's own.</summary>
    public CultureInfo? Language { get; private set; }

    public int? Seed { get; private set; }

    /// <summary>The mode whose saved board --print-board asks for; null to play.</summary>
    public int? PrintBoard { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>The culture of <paramref name="code"/> when it is one of the game's languages (with or without a
    /// region); null otherwise: the game would show another language than the one asked for.</summary>
    private static CultureInfo? GameLanguage(string code)
    {
        try
        {
            var culture = CultureInfo.GetCultureInfo(code, predefinedOnly: true);
            bool ours = culture.TwoLetterISOLanguageName == "en" ||
                        Services.Language.KeyForCulture(culture) != Services.Language.EnglishKey;
            return ours && culture.Name.Length > 0 ? culture : null;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the arguments; a wrong one throws <see cref="ArgumentException"/> with a message for the
    /// player.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }

            switch (a)
            {
                case "--data-dir":
                    o.DataDir = Value();
                    break;
                case "--lang":
                    string code = Value();
                    o.Language = GameLanguage(code)
                                 ?? throw new ArgumentException($"--lang: unknown language '{code}' (the game speaks {LanguageCodes})");
                    break;
                case "--seed":
                    string s = Value();
                    o.Seed = int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
                        ? seed
                        : throw new ArgumentException($"--seed: '{s}' is not a whole number");
                    break;
                case "--print-board":
                    string m = Value();
                    o.PrintBoard = int.TryParse(m, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mode) && mode is >= 1 and <= 4
                        ? mode
                        : throw new ArgumentException($"--print-board: '{m}' is not a mode from 1 to 4");
                    break;
                case "--help" or "-h":
                    o.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option '{a}'");
            }
        }
        return o;
    }
}
