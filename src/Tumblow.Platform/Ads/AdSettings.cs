using System.Globalization;
using Tumblow.Platform.StandIns;

namespace Tumblow.Platform.Ads;

/// <summary>The five advert formats the stand-in serves.</summary>
public enum AdFormat
{
    AppOpen,
    Interstitial,
    RewardedVideo,
    RewardedInterstitial,
    MediumRectangle,
}

public enum AdReadinessKind
{
    /// <summary>Always ready.</summary>
    Ready,

    /// <summary>Never ready: nothing to show.</summary>
    Never,

    /// <summary>Loading: not ready for some seconds after start-up and after each showing.</summary>
    Delay,
}

/// <summary>When a format has an advert to show.</summary>
public readonly record struct AdReadiness(AdReadinessKind Kind, double DelaySeconds = 0)
{
    public static readonly AdReadiness Ready = new(AdReadinessKind.Ready);
    public static readonly AdReadiness Never = new(AdReadinessKind.Never);

    public static AdReadiness Delay(double seconds) => new(AdReadinessKind.Delay, seconds);

    public override string ToString() => Kind switch
    {
        AdReadinessKind.Ready => "ready",
        AdReadinessKind.Never => "never",
        _ => "delay:" + DelaySeconds.ToString(CultureInfo.InvariantCulture),
    };
}

/// <summary>What the advert stand-in does automatically once an advert is up.</summary>
public enum AdAuto
{
    /// <summary>Nothing: the player (or a test) closes it.</summary>
    Off,

    /// <summary>Closes it at its end, watched.</summary>
    Watch,

    /// <summary>Closes it at once, before its end.</summary>
    Early,
}

/// <summary>How the advert stand-in behaves: readiness per format, the length of an advert, the automatic close,
/// and whether every close is reported twice.</summary>
public sealed record AdSettings
{
    public const double DefaultSeconds = 5;

    /// <summary>The names of the formats in <see cref="WithReadiness"/>'s values.</summary>
    public static readonly IReadOnlyList<(string Name, AdFormat Format)> FormatNames = new[]
    {
        ("app-open", AdFormat.AppOpen),
        ("interstitial", AdFormat.Interstitial),
        ("video", AdFormat.RewardedVideo),
        ("rewarded-interstitial", AdFormat.RewardedInterstitial),
        ("rectangle", AdFormat.MediumRectangle),
    };

    private const string ReadinessAccepted =
        "FORMAT=READY[,FORMAT=READY...] with FORMAT one of all, app-open, interstitial, video, rewarded-interstitial, " +
        "rectangle and READY one of ready, never, delay:S (S seconds); later entries win";

    private readonly AdReadiness[] _readiness = { AdReadiness.Ready, AdReadiness.Ready, AdReadiness.Ready, AdReadiness.Ready, AdReadiness.Ready };

    /// <summary>Every format ready, adverts of <see cref="DefaultSeconds"/>, closed by hand, each close told once.</summary>
    public AdSettings() { }

    // a copy gets its own readiness table
    private AdSettings(AdSettings original)
    {
        _readiness = (AdReadiness[])original._readiness.Clone();
        Seconds = original.Seconds;
        Auto = original.Auto;
        DuplicateClose = original.DuplicateClose;
    }

    /// <summary>Seconds an advert plays before its end.</summary>
    public double Seconds { get; init; } = DefaultSeconds;

    public AdAuto Auto { get; init; }

    /// <summary>Every close callback is delivered twice, one frame step apart.</summary>
    public bool DuplicateClose { get; init; }

    public AdReadiness ReadinessOf(AdFormat format) => _readiness[(int)format];

    /// <summary>These settings with the readiness of <paramref name="value"/>, such as "video=ready,interstitial=never"
    /// or "all=delay:8"; formats it does not name keep theirs.</summary>
    /// <exception cref="ArgumentException">the value is malformed; the message names <paramref name="option"/> and
    /// what it accepts</exception>
    public AdSettings WithReadiness(string value, string option = "--ads")
    {
        ArgumentNullException.ThrowIfNull(value);
        var readiness = (AdReadiness[])_readiness.Clone();
        foreach (string entry in value.Split(','))
        {
            string part = entry.Trim();
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) throw OptionText.Wrong(option, part, ReadinessAccepted);
            string name = part[..eq].Trim().ToLowerInvariant();
            var ready = ParseReadiness(part[(eq + 1)..].Trim().ToLowerInvariant()) ?? throw OptionText.Wrong(option, part, ReadinessAccepted);
            if (name == "all")
            {
                Array.Fill(readiness, ready);
                continue;
            }
            int i = FormatIndex(name);
            if (i < 0) throw OptionText.Wrong(option, part, ReadinessAccepted);
            readiness[i] = ready;
        }
        var copy = this with { };
        Array.Copy(readiness, copy._readiness, readiness.Length);
        return copy;
    }

    private static AdReadiness? ParseReadiness(string text) => text switch
    {
        "ready" => AdReadiness.Ready,
        "never" => AdReadiness.Never,
        _ when OptionText.TryTimed(text, "delay", out double s) => AdReadiness.Delay(s),
        _ => null,
    };

    private static int FormatIndex(string name)
    {
        foreach (var (n, f) in FormatNames)
            if (n == name) return (int)f;
        return -1;
    }

    /// <summary>The length of an advert in seconds, above 0 and at most an hour.</summary>
    public static double ParseSeconds(string value, string option = "--ad-seconds") =>
        OptionText.TrySeconds(value, aboveZero: true, out double s)
            ? s
            : throw OptionText.Wrong(option, value, "a number of seconds above 0 and at most 3600");

    public static AdAuto ParseAuto(string value, string option = "--ad-auto") => value switch
    {
        "off" => AdAuto.Off,
        "watch" => AdAuto.Watch,
        "early" => AdAuto.Early,
        _ => throw OptionText.Wrong(option, value, "off, watch, early"),
    };

    /// <summary>"app-open=ready,interstitial=never,...": every format's readiness, as the log tells it.</summary>
    public string DescribeReadiness() =>
        string.Join(",", FormatNames.Select(n => $"{n.Name}={_readiness[(int)n.Format]}"));

    public bool Equals(AdSettings? other) =>
        other is not null && _readiness.AsSpan().SequenceEqual(other._readiness) && Seconds == other.Seconds
        && Auto == other.Auto && DuplicateClose == other.DuplicateClose;

    public override int GetHashCode() => HashCode.Combine(DescribeReadiness(), Seconds, Auto, DuplicateClose);
}
