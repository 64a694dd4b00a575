namespace Tumblow.Platform.Ads;

/// <summary>Every text of the advert stand-in's panels, in the player's language: the game passes messages of its
/// language table; the defaults are plain English for tests and tools.</summary>
public sealed record AdLabels
{
    /// <summary>Says that the panel stands in for a real advert.</summary>
    public string StandIn { get; init; } = "Desktop stand-in for an advert";

    public string AppOpen { get; init; } = "App-open advert";

    public string Interstitial { get; init; } = "Interstitial advert";

    public string RewardedVideo { get; init; } = "Rewarded video";

    public string RewardedInterstitial { get; init; } = "Rewarded interstitial";

    public string MediumRectangle { get; init; } = "Advert 300 x 250";

    /// <summary>Under the countdown while the advert plays.</summary>
    public string SecondsLeft { get; init; } = "seconds left";

    /// <summary>Under the countdown once the advert has run to its end.</summary>
    public string Finished { get; init; } = "Finished";

    public string Close { get; init; } = "Close";

    /// <summary>Says that the consent form stands in for a real one.</summary>
    public string ConsentStandIn { get; init; } = "Desktop stand-in for a consent form";

    public string ConsentTitle { get; init; } = "Adverts and privacy";

    public string ConsentText { get; init; } =
        "This desktop edition shows stand-in adverts only. Nothing about you is collected, shared or stored.";

    public string ConsentClose { get; init; } = "OK";

    public string NameOf(AdFormat format) => format switch
    {
        AdFormat.AppOpen => AppOpen,
        AdFormat.Interstitial => Interstitial,
        AdFormat.RewardedVideo => RewardedVideo,
        AdFormat.RewardedInterstitial => RewardedInterstitial,
        _ => MediumRectangle,
    };
}
