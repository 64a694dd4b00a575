/*
 * Checks how the command line becomes a GameOptions object: the values read, the defaults left
 * when an option is absent, the help text and the refusals. Each test hands an argument array to
 * GameOptions.Parse and looks at the result, or at the ArgumentException whose message must name
 * the offending option. The help tests compare GameOptions.Usage with the option table and with
 * the game's language files, so a new option or language has to show up there too.
 */
using Tumblow.Platform.Analytics;
using Tumblow.Platform.GamesService;
using Tumblow.Platform.Share;

namespace Tumblow.Tests.Startup;

public sealed class GameOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed -12 begins with a dash and is still taken as a value, whereas "--lang --seed"
        // below is refused as lacking one. A check for a leading dash alone could not satisfy
        // both.
        var o = GameOptions.Parse(new[] { "--data-dir", "saves", "--lang", "zh-Hant", "--seed", "-12", "--print-board", "3", "--export-sounds", "heard" });

        Assert.Equal("saves", o.DataDir);
        Assert.Equal("zh-Hant", o.Language!.Name);
        Assert.Equal(-12, o.Seed);
        Assert.Equal(3, o.PrintBoard);
        Assert.Equal("heard", o.ExportSounds);
        Assert.False(o.ShowHelp);
    }

    [Fact]
    public void No_arguments_mean_the_users_own_folder_language_and_clock()
    {
        // Null means "not given", which keeps an absent seed apart from a seed of 0.
        var o = GameOptions.Parse(Array.Empty<string>());
        Assert.Null(o.DataDir);
        Assert.Null(o.Language);
        Assert.Null(o.Seed);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_asked_for_by_either_name(string arg) => Assert.True(GameOptions.Parse(new[] { arg }).ShowHelp);

    [Fact]
    public void The_help_text_is_the_table_one_aligned_line_an_option()
    {
        // The final newline is trimmed first, as Split would otherwise add an empty last element
        // and upset the count of lines below.
        var lines = GameOptions.Usage.TrimEnd('\n').Split('\n');
        Assert.Equal("usage: Tumblow [options]", lines[0]);
        Assert.Equal(GameOptions.Table.Count, lines.Length - 1);
        // The help column is measured on the first option, and each later row must start its help
        // at that same position.
        int column = lines[1].IndexOf(GameOptions.Table[0].Help, StringComparison.Ordinal);
        for (int i = 0; i < GameOptions.Table.Count; i++)
        {
            var option = GameOptions.Table[i];
            Assert.StartsWith("  " + option.Syntax + " ", lines[i + 1], StringComparison.Ordinal);
            Assert.Equal(column, lines[i + 1].IndexOf(option.Help, StringComparison.Ordinal));
        }
        // The loop above only compares the text with the table, so an option dropped from the
        // table would go unnoticed there; these literal names catch it.
        foreach (string name in new[] { "--data-dir DIR", "--lang CODE", "--seed N", "--print-board M", "--export-sounds DIR", "--help" })
            Assert.Contains("  " + name + " ", GameOptions.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void The_stand_ins_of_the_phone_services_answer_as_their_options_say()
    {
        // A number after the colon is a time in seconds: slow:2.5 gives the kind Slow with 2.5,
        // and late:4 gives Late with 4.0.
        var o = GameOptions.Parse(["--sign-in", "slow:2.5", "--gs-reports", "late:4", "--share", "undetermined", "--analytics", "unavailable"]);
        Assert.Equal((SignInKind.Slow, 2.5), (o.GamesService.SignIn, o.GamesService.SignInSeconds));
        Assert.Equal((ReportAnswerKind.Late, 4.0), (o.GamesService.Reports, o.GamesService.ReportSeconds));
        Assert.Equal(ShareBehaviour.Undetermined, o.Share);
        Assert.Equal(DependencyCheckKind.Unavailable, o.Analytics.Check);

        var plain = GameOptions.Parse([]);
        Assert.Equal((SignInKind.Ok, ReportAnswerKind.Ok), (plain.GamesService.SignIn, plain.GamesService.Reports));
        Assert.Equal(ShareBehaviour.Ask, plain.Share);
        Assert.Equal(DependencyCheckKind.Ok, plain.Analytics.Check);
    }

    /// <summary>
    /// The whole message is compared, so a change to its wording or to a list of accepted values
    /// has to be made here as well. The code sv is a real language the game has no texts for, and
    /// it gets the same refusal as the invented xx-nowhere.
    /// </summary>
    [Theory]
    [InlineData("--sign-in later", "--sign-in: 'later' is not accepted; accepted values: ok, fail, slow:S (S seconds)")]
    [InlineData("--gs-reports sometimes", "--gs-reports: 'sometimes' is not accepted; accepted values: ok, fail, reverse, late:S (S seconds), drop")]
    [InlineData("--share maybe", "--share: 'maybe' is not accepted; accepted values: ask, shared, cancelled, undetermined")]
    [InlineData("--analytics slow:x", "--analytics: 'slow:x' is not accepted; accepted values: ok, unavailable, slow:S (S seconds)")]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--lang --seed", "--lang needs a value")]
    [InlineData("--lang xx-nowhere", "--lang: unknown language 'xx-nowhere' (the game speaks zh-Hans, zh-Hant, en, es, pt, ar, ko, ja, fr, de, it, ru)")]
    [InlineData("--lang sv", "--lang: unknown language 'sv' (the game speaks zh-Hans, zh-Hant, en, es, pt, ar, ko, ja, fr, de, it, ru)")]
    [InlineData("--seed many", "--seed: 'many' is not a whole number")]
    [InlineData("--print-board 5", "--print-board: '5' is not a mode from 1 to 4")]
    public void A_wrong_argument_is_refused_with_a_message_that_names_it(string args, string message)
    {
        // The row is cut at each space, so "--lang --seed" becomes two arguments; a value that
        // itself holds a space cannot be written in these rows.
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args.Split(' ')));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_advert_options_set_the_stand_ins_behaviour_and_later_readiness_entries_add_to_earlier_ones()
    {
        // The second --ads names only the rectangle, so video and interstitial keep what the first
        // one set. The two kinds named in neither, app-open and rewarded-interstitial, stay ready.
        var o = GameOptions.Parse(["--ads", "video=ready,interstitial=never", "--ads", "rectangle=delay:8",
            "--ad-seconds", "1.5", "--ad-auto", "watch", "--ad-duplicate-close"]);

        Assert.Equal("app-open=ready,interstitial=never,video=ready,rewarded-interstitial=ready,rectangle=delay:8",
            o.AdSettings.DescribeReadiness());
        Assert.Equal(1.5, o.AdSettings.Seconds);
        Assert.Equal(Tumblow.Platform.Ads.AdAuto.Watch, o.AdSettings.Auto);
        Assert.True(o.AdSettings.DuplicateClose);

        var plain = GameOptions.Parse([]).AdSettings;
        // Two separate objects are compared, so this relies on AdSettings having value equality.
        Assert.Equal(new Tumblow.Platform.Ads.AdSettings(), plain);
    }

    [Theory]
    [InlineData("--ads all=sometimes", "--ads: 'all=sometimes' is not accepted")]
    [InlineData("--ads movie=ready", "--ads: 'movie=ready' is not accepted")]
    [InlineData("--ad-seconds 0", "--ad-seconds: '0' is not accepted; accepted values: a number of seconds above 0")]
    [InlineData("--ad-auto skip", "--ad-auto: 'skip' is not accepted; accepted values: off, watch, early")]
    [InlineData("--ad-auto", "--ad-auto needs a value")]
    public void A_wrong_advert_option_names_the_option_and_what_it_accepts(string args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args.Split(' ')));
        // Only the start is compared, as the --ads rows leave out the list of accepted values that
        // may follow.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Sounds_are_exported_to_a_folder_not_over_a_file()
    {
        // GetTempFileName also creates the file, so the path already belongs to a file when the
        // option is parsed.
        string file = Path.GetTempFileName();
        try
        {
            var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { "--export-sounds", file }));
            Assert.StartsWith($"--export-sounds: '{file}' is a file", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The region is kept in the resulting culture: en-GB stays en-GB and is not cut down to en.
    /// zh-TW is accepted although the game lists its Chinese texts by script, as zh-Hans and
    /// zh-Hant.
    /// </summary>
    [Theory]
    [InlineData("en-GB", "en-GB")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("zh-TW", "zh-TW")]
    [InlineData("ar", "ar")]
    public void A_language_of_the_game_is_taken_with_or_without_a_region(string code, string culture) =>
        Assert.Equal(culture, GameOptions.Parse(["--lang", code]).Language!.Name);

    [Fact]
    public void The_help_names_every_language_of_the_game_and_ends_its_last_line()
    {
        // A language file's name without its extension is the code the help must show.
        foreach (string file in Language.FileNames)
            Assert.Contains(Path.GetFileNameWithoutExtension(file), GameOptions.Usage, StringComparison.Ordinal);
        Assert.DoesNotContain("...", GameOptions.Usage, StringComparison.Ordinal);
        Assert.EndsWith("\n", GameOptions.Usage, StringComparison.Ordinal);
        Assert.False(GameOptions.Usage.EndsWith("\n\n", StringComparison.Ordinal), "one newline at the end, not a blank line");
    }
}
