/*
 * Checks how a Language picks its key, from 0 to 11, when it is constructed: a usable number under
 * "saveLan" wins, otherwise the device culture decides and the choice is saved. The constructor
 * also publishes the object as Language.Inst. The device culture, the instance and the saved
 * number are shared state, so a test must set the culture or the number before it constructs.
 * Later tests step through the languages, set a key directly and look up texts.
 */
using System.Globalization;

namespace Tumblow.Tests.Services;

/// <summary>Which language the game speaks: the first-run choice, the saved choice and stepping through the
/// languages from the settings panel.</summary>
public sealed class LanguageChoiceTests : IDisposable
{
    private readonly GameHarness _game = new();
    /// <summary>
    /// Read while the object is being built, before a test changes the static culture, so that
    /// Dispose can put it back.
    /// </summary>
    private readonly CultureInfo _deviceBefore = Engine.DeviceCulture;

    /// <summary>
    /// Drops an instance left by an earlier test, which would otherwise still be the one
    /// Language.Inst returns.
    /// </summary>
    public LanguageChoiceTests() => Language.ResetInstance();

    public void Dispose()
    {
        Engine.DeviceCulture = _deviceBefore;
        Language.ResetInstance();
        _game.Dispose();
    }

    /// <summary>
    /// The culture is set first because the constructor reads it. On a store without a usable saved
    /// language this acts as a first run.
    /// </summary>
    private static Language StartOn(string culture)
    {
        Engine.DeviceCulture = CultureInfo.GetCultureInfo(culture);
        return new Language();
    }

    private static IEnumerable<string> Warnings =>
        Engine.Log.Recent.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    /// <summary>
    /// A written script outweighs the region: zh-Hans-HK gives 0 although zh-HK gives 1, and
    /// zh-Hant-CN gives 1 although zh-CN gives 0. For the other languages the region does not
    /// matter, and one the game lacks, such as Dutch or Polish, falls back to 2, English.
    /// </summary>
    [Theory]
    [InlineData("zh", 1)]
    [InlineData("zh-Hans", 0)]
    [InlineData("zh-CN", 0)]
    [InlineData("zh-SG", 0)]
    [InlineData("zh-Hans-HK", 0)]
    [InlineData("zh-Hant", 1)]
    [InlineData("zh-TW", 1)]
    [InlineData("zh-HK", 1)]
    [InlineData("zh-MO", 1)]
    [InlineData("zh-Hant-CN", 1)]
    [InlineData("en-US", 2)]
    [InlineData("en-GB", 2)]
    [InlineData("nl", 2)]
    [InlineData("nl-NL", 2)]
    [InlineData("pl-PL", 2)]
    [InlineData("", 2)]
    [InlineData("es-ES", 3)]
    [InlineData("es-MX", 3)]
    [InlineData("pt-BR", 4)]
    [InlineData("pt-PT", 4)]
    [InlineData("ar-EG", 5)]
    [InlineData("ar", 5)]
    [InlineData("ko-KR", 6)]
    [InlineData("ja-JP", 7)]
    [InlineData("fr-CA", 8)]
    [InlineData("de-AT", 9)]
    [InlineData("de-CH", 9)]
    [InlineData("it-IT", 10)]
    [InlineData("ru-RU", 11)]
    public void First_run_takes_the_device_language_and_saves_it_at_once(string culture, int key)
    {
        var lan = StartOn(culture);

        Assert.Equal(key, lan.lanKey);
        // The default of -1 is no language key, so a choice that was never saved cannot pass for
        // key 0.
        Assert.Equal(key, _game.Prefs.GetInt("saveLan", -1));
        // Constructing is enough to publish the object; no further call is needed.
        Assert.Same(lan, Language.Inst);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void First_run_on_plain_Chinese_shows_traditional_Chinese()
    {
        var lan = StartOn("zh");

        Assert.Equal("繁體中文", lan.GetSavedLanName());
    }

    [Fact]
    public void First_run_on_Dutch_shows_English()
    {
        var lan = StartOn("nl-NL");

        Assert.Equal("English", lan.GetSavedLanName());
        Assert.Equal("Dices are full", lan.GetStr(0));
    }

    [Theory]
    [InlineData(7, "fr-FR")]
    [InlineData(0, "ru-RU")]
    [InlineData(2, "ja-JP")]
    [InlineData(11, "zh-TW")]
    public void A_saved_language_wins_over_the_device_language(int saved, string device)
    {
        // Must come before the construction, which is when the saved number is read.
        _game.Prefs.SetInt("saveLan", saved);

        var lan = StartOn(device);

        Assert.Equal(saved, lan.lanKey);
        Assert.Equal(saved, _game.Prefs.GetInt("saveLan", -1));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void The_device_language_is_asked_only_on_the_first_run()
    {
        StartOn("ja-JP");
        // Only the instance is dropped and the store stays, which makes the next construction a
        // second run.
        Language.ResetInstance();

        var second = StartOn("fr-FR");

        // Still 7, Japanese, from the first run. Asking the device again would have given 8 for
        // French.
        Assert.Equal(7, second.lanKey);
        Assert.Equal("日本語", second.GetSavedLanName());
    }

    /// <summary>
    /// Valid keys run from 0 to 11, so 12 is the first one past the end. The others lie further out
    /// on both sides.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(99)]
    [InlineData(-2)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_damaged_saved_language_is_chosen_again_from_the_device_and_logged(int damaged)
    {
        _game.Prefs.SetInt("saveLan", damaged);

        var lan = StartOn("de-DE");

        Assert.Equal(9, lan.lanKey);
        // The repaired choice replaces the damaged number, so the next start finds a valid key.
        Assert.Equal(9, _game.Prefs.GetInt("saveLan", -1));
        Assert.Equal("Einstellungen", lan.GetStr(63));
        // The damage is reported once, with both the key's name and the bad number, so that it can
        // be recognised in a log.
        string warning = Assert.Single(Warnings);
        Assert.Contains("saveLan", warning);
        Assert.Contains(damaged.ToString(CultureInfo.InvariantCulture), warning);
    }

    [Fact]
    public void A_saved_language_of_the_wrong_type_is_chosen_again_from_the_device_and_logged()
    {
        // The value has the wrong type for an integer key. It is not rounded to 3 or 4, but counts
        // as damaged, and the device decides.
        _game.Prefs.SetFloat("saveLan", 3.5f);

        var lan = StartOn("ko-KR");

        Assert.Equal(6, lan.lanKey);
        Assert.Equal(6, _game.Prefs.GetInt("saveLan", -1));
        Assert.Contains("saveLan", Assert.Single(Warnings));
    }

    /// <summary>
    /// The first row is the wrap: from 11, the last key, the next is 0. The others go up by one.
    /// </summary>
    [Theory]
    [InlineData(11, 0, "简体中文")]
    [InlineData(2, 3, "español")]
    [InlineData(0, 1, "繁體中文")]
    [InlineData(10, 11, "Русский")]
    [InlineData(4, 5, "عربي")]
    public void Stepping_moves_to_the_next_language_and_wraps_after_the_last(int from, int to, string name)
    {
        _game.Prefs.SetInt("saveLan", from);
        var lan = new Language();

        // One call moves on, saves the new key and returns the new language's own name.
        string shown = lan.SetNextLanKey();

        Assert.Equal(name, shown);
        Assert.Equal(to, lan.lanKey);
        Assert.Equal(to, _game.Prefs.GetInt("saveLan", -1));
        Assert.Equal(name, lan.GetSavedLanName());
    }

    [Fact]
    public void Twelve_steps_visit_every_language_in_order_and_come_back()
    {
        string[] names =
        {
            "简体中文", "繁體中文", "English", "español", "Português", "عربي",
            "한국인", "日本語", "Français", "Deutsch", "Italiano", "Русский",
        };
        _game.Prefs.SetInt("saveLan", 2);
        var lan = new Language();

        // ToList makes the steps happen here. Left lazy, they would run only inside the
        // comparison, or again at each reading.
        var seen = Enumerable.Range(0, 12).Select(_ => lan.SetNextLanKey()).ToList();

        // Starting from 2, the first step shows name 3. The expected order is therefore names 3 to
        // 11 and then 0 to 2, ending on English, where it began.
        Assert.Equal(names.Skip(3).Concat(names.Take(3)), seen);
        Assert.Equal(2, lan.lanKey);
    }

    [Fact]
    public void A_language_change_shows_in_the_next_text_looked_up()
    {
        _game.Prefs.SetInt("saveLan", 2);
        var lan = new Language();
        Assert.Equal("Settings", lan.GetStr(63));

        lan.SetNextLanKey();

        Assert.Equal("Ajustes", lan.GetStr(63));
        // The published instance is the same object, so code that reads through Language.Inst sees
        // the change too.
        Assert.Equal("Ajustes", Language.Inst.GetStr(63));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    [InlineData(int.MinValue)]
    public void A_language_key_outside_the_table_is_refused_and_play_goes_on(int bad)
    {
        _game.ExpectError("Language.SetLanKey");
        _game.Prefs.SetInt("saveLan", 8);
        var lan = new Language();

        lan.SetLanKey(bad);

        // A refused key changes nothing: the current language, the saved number and the texts all
        // stay French.
        Assert.Equal(8, lan.lanKey);
        Assert.Equal(8, _game.Prefs.GetInt("saveLan", -1));
        Assert.Equal("Paramètres", lan.GetStr(63));
        Assert.Contains(_game.LoggedErrors, e => e.Contains("SetLanKey"));
    }

    /// <summary>
    /// MaxMessageId is the highest number allowed, so one more is the nearest refused value above,
    /// as -1 is below.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(Language.MaxMessageId + 1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_message_outside_the_table_shows_as_nothing_and_is_logged(int id)
    {
        _game.ExpectError("Language.GetStr");
        var lan = StartOn("en-US");

        // The result is an empty text and not null or an exception, so a caller can show it as it
        // is.
        Assert.Equal("", lan.GetStr(id));
        Assert.Contains(_game.LoggedErrors, e => e.Contains("GetStr") && e.Contains(id.ToString(CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void GetSavedLanKey_reads_the_store_with_the_given_default()
    {
        var lan = StartOn("it-IT");
        // StartOn has just saved a language, so the key must be removed for the defaults to show.
        _game.Prefs.DeleteKey("saveLan");

        Assert.Equal(-1, lan.GetSavedLanKey(-1));
        // A second, different default is returned as well, so the first read did not store its
        // own.
        Assert.Equal(5, lan.GetSavedLanKey(5));
        lan.SetLanKey(4);
        Assert.Equal(4, lan.GetSavedLanKey(-1));
    }
}
