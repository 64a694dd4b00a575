using Tumblow.Platform.StandIns;

namespace Tumblow.Platform.Share;

/// <summary>What a share request carries: no picture, only a title, a text and a link.</summary>
public sealed record ShareRequest(string Title, string Text, string Link);

/// <summary>How a share ended, as the share sheet tells it.</summary>
public enum ShareResult
{
    /// <summary>The content was shared.</summary>
    Shared,

    /// <summary>The player cancelled, or sharing failed.</summary>
    NotShared,

    /// <summary>The platform cannot tell whether it was shared.</summary>
    Undetermined,
}

/// <summary>The answer to a share request: the result, and where it went ("clipboard"; empty when the platform
/// does not say).</summary>
public delegate void ShareDone(ShareResult result, string target);

/// <summary>What the share stand-in does with a request.</summary>
public enum ShareBehaviour
{
    /// <summary>Shows its panel and lets the player choose.</summary>
    Ask,

    /// <summary>Answers shared at once, without the panel.</summary>
    Shared,

    /// <summary>Answers not shared at once, without the panel.</summary>
    Cancelled,

    /// <summary>Answers undetermined at once, without the panel: the platform that cannot tell.</summary>
    Undetermined,
}

public static class ShareOptions
{
    /// <summary>The behaviour named by <paramref name="value"/>: ask, shared, cancelled or undetermined.</summary>
    /// <exception cref="ArgumentException">naming <paramref name="option"/> and what it accepts</exception>
    public static ShareBehaviour Parse(string value, string option = "--share") => value switch
    {
        "ask" => ShareBehaviour.Ask,
        "shared" => ShareBehaviour.Shared,
        "cancelled" => ShareBehaviour.Cancelled,
        "undetermined" => ShareBehaviour.Undetermined,
        _ => throw OptionText.Wrong(option, value, "ask, shared, cancelled, undetermined"),
    };
}

/// <summary>The texts of the share panel, in the player's language; plain English by default.</summary>
public sealed record ShareLabels
{
    public string StandIn { get; init; } = "Desktop stand-in: Share copies the text and the link";

    public string Share { get; init; } = "Share";

    public string Cancel { get; init; } = "Cancel";
}
