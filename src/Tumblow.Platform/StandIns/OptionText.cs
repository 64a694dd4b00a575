using System.Globalization;

namespace Tumblow.Platform.StandIns;

/// <summary>Reading the values of the stand-ins' options; a wrong value throws <see cref="ArgumentException"/>
/// naming the option and the values it accepts, for the player to read before the window opens.</summary>
internal static class OptionText
{
    /// <summary>A number of seconds, 0 to an hour (<paramref name="aboveZero"/>: more than 0).</summary>
    public static bool TrySeconds(string text, bool aboveZero, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
        && double.IsFinite(seconds) && (aboveZero ? seconds > 0 : seconds >= 0) && seconds <= 3600;

    /// <summary>"NAME:SECONDS" with the given name: the seconds, or null when the text is not of that form.</summary>
    public static bool TryTimed(string text, string name, out double seconds)
    {
        seconds = 0;
        string prefix = name + ":";
        return text.StartsWith(prefix, StringComparison.Ordinal) && TrySeconds(text[prefix.Length..], aboveZero: false, out seconds);
    }

    public static ArgumentException Wrong(string option, string value, string accepted) =>
        new($"{option}: '{value}' is not accepted; accepted values: {accepted}");
}
