using Tumblow.Platform.StandIns;

namespace Tumblow.Platform.Analytics;

/// <summary>What the dependency check of the analytics client finds.</summary>
public enum DependencyStatus
{
    Available,
    Unavailable,
}

public enum DependencyCheckKind
{
    /// <summary>Available, answered in the next frame step.</summary>
    Ok,

    /// <summary>Unavailable, answered in the next frame step.</summary>
    Unavailable,

    /// <summary>Available after some seconds.</summary>
    Slow,
}

/// <summary>How the analytics stand-in answers its dependency check.</summary>
public sealed record AnalyticsSettings
{
    public DependencyCheckKind Check { get; init; }

    /// <summary>Seconds a slow check takes.</summary>
    public double CheckSeconds { get; init; }

    /// <summary>These settings with the check of <paramref name="value"/>: ok, unavailable or slow:S.</summary>
    /// <exception cref="ArgumentException">naming <paramref name="option"/> and what it accepts</exception>
    public AnalyticsSettings WithCheck(string value, string option = "--analytics")
    {
        ArgumentNullException.ThrowIfNull(value);
        return value switch
        {
            "ok" => this with { Check = DependencyCheckKind.Ok, CheckSeconds = 0 },
            "unavailable" => this with { Check = DependencyCheckKind.Unavailable, CheckSeconds = 0 },
            _ when OptionText.TryTimed(value, "slow", out double s) => this with { Check = DependencyCheckKind.Slow, CheckSeconds = s },
            _ => throw OptionText.Wrong(option, value, "ok, unavailable, slow:S (S seconds)"),
        };
    }
}

/// <summary>The analytics stand-in's own names for the events and properties every game sends.</summary>
public static class AnalyticsNames
{
    public const string Login = "login";

    public const string Share = "share";

    /// <summary>An advert has ended; its parameter <see cref="AdSource"/> says which placement.</summary>
    public const string AdPlatform = "advert_platform";

    public const string AdSource = "advert_source";

    /// <summary>The user property that says how the player signed up.</summary>
    public const string SignUpMethod = "signup_method";
}
