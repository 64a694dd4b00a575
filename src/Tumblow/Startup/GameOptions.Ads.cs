using Tumblow.Platform.Ads;

namespace Tumblow.Startup;

/// <summary>The options of the desktop's stand-in adverts: which formats have an advert to show, how long one
/// plays, whether it closes itself, and whether each close is told twice.</summary>
public sealed partial class GameOptions
{
    [OptionBlock(20)]
    private static readonly CommandOption[] Adverts =
    {
        new("--ads", "FORMAT=READY[,FORMAT=READY]",
            "which adverts are ready: FORMAT all, app-open, interstitial, video, rewarded-interstitial or rectangle; " +
            "READY ready, never or delay:S (not ready for S seconds after start-up and after each advert); e.g. all=delay:8",
            (o, v) => o.AdSettings = o.AdSettings.WithReadiness(v)),
        new("--ad-seconds", "S", $"an advert plays S seconds before its end (default {AdSettings.DefaultSeconds:0})",
            (o, v) => o.AdSettings = o.AdSettings with { Seconds = AdSettings.ParseSeconds(v) }),
        new("--ad-auto", "off|watch|early", "close every advert by itself: watch at its end, early at once (default off)",
            (o, v) => o.AdSettings = o.AdSettings with { Auto = AdSettings.ParseAuto(v) }),
        new("--ad-duplicate-close", null, "tell every advert's close twice, a frame apart (for testing)",
            (o, _) => o.AdSettings = o.AdSettings with { DuplicateClose = true }),
    };

    /// <summary>How the stand-in adverts behave.</summary>
    public AdSettings AdSettings { get; private set; } = new();
}
