using Tumblow.Platform.Analytics;
using Tumblow.Platform.GamesService;
using Tumblow.Platform.Share;

namespace Tumblow.Startup;

/// <summary>The options of the desktop's stand-ins for the games service, the share sheet and analytics: how each
/// answers, so that a tester can reach every outcome on purpose.</summary>
public sealed partial class GameOptions
{
    [OptionBlock(30)]
    private static readonly CommandOption[] ServiceStandIns =
    {
        new("--sign-in", "ok|fail|slow:S", "how the games service answers a sign-in: at once, refused, or after S seconds (default ok)",
            (o, v) => o.GamesService = o.GamesService.WithSignIn(v)),
        new("--gs-reports", "ok|fail|reverse|late:S|drop",
            "how it answers score and achievement reports: taken, refused, held a few frames and answered newest first, " +
            "taken after S seconds, or never answered (default ok)",
            (o, v) => o.GamesService = o.GamesService.WithReports(v)),
        new("--share", "ask|shared|cancelled|undetermined",
            "what sharing does: show the share panel, or answer shared, not shared or cannot tell without it (default ask)",
            (o, v) => o.Share = ShareOptions.Parse(v)),
        new("--analytics", "ok|unavailable|slow:S",
            "how the analytics client's check answers: ready, unavailable (no event is ever recorded), or ready after S seconds (default ok)",
            (o, v) => o.Analytics = o.Analytics.WithCheck(v)),
    };

    /// <summary>How the games service answers.</summary>
    public GamesServiceSettings GamesService { get; private set; } = new();

    /// <summary>What the share sheet does with a request.</summary>
    public ShareBehaviour Share { get; private set; } = ShareBehaviour.Ask;

    /// <summary>How the analytics client's dependency check answers.</summary>
    public AnalyticsSettings Analytics { get; private set; } = new();
}
