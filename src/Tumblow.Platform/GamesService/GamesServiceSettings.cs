using Tumblow.Platform.StandIns;

namespace Tumblow.Platform.GamesService;

public enum SignInKind
{
    /// <summary>Signs in, answering in the next frame step.</summary>
    Ok,

    /// <summary>Refuses, answering in the next frame step.</summary>
    Fail,

    /// <summary>Signs in after some seconds.</summary>
    Slow,
}

public enum ReportAnswerKind
{
    /// <summary>Each report is kept and confirmed in the next frame step.</summary>
    Ok,

    /// <summary>Each report fails, in the next frame step, and nothing is kept.</summary>
    Fail,

    /// <summary>Reports are kept; their answers are held a few frame steps and come newest first.</summary>
    Reverse,

    /// <summary>Reports are kept; each is confirmed some seconds later.</summary>
    Late,

    /// <summary>Reports are kept, but no answer ever comes.</summary>
    Drop,
}

/// <summary>How the games-service stand-in answers sign-in and reports.</summary>
public sealed record GamesServiceSettings
{
    /// <summary>Frame steps a reversed batch of answers is held.</summary>
    public const int ReverseHoldFrames = 3;

    public SignInKind SignIn { get; init; }

    /// <summary>Seconds a slow sign-in takes.</summary>
    public double SignInSeconds { get; init; }

    public ReportAnswerKind Reports { get; init; }

    /// <summary>Seconds a late answer takes.</summary>
    public double ReportSeconds { get; init; }

    /// <summary>These settings with the sign-in of <paramref name="value"/>: ok, fail or slow:S.</summary>
    /// <exception cref="ArgumentException">naming <paramref name="option"/> and what it accepts</exception>
    public GamesServiceSettings WithSignIn(string value, string option = "--sign-in")
    {
        ArgumentNullException.ThrowIfNull(value);
        return value switch
        {
            "ok" => this with { SignIn = SignInKind.Ok, SignInSeconds = 0 },
            "fail" => this with { SignIn = SignInKind.Fail, SignInSeconds = 0 },
            _ when OptionText.TryTimed(value, "slow", out double s) => this with { SignIn = SignInKind.Slow, SignInSeconds = s },
            _ => throw OptionText.Wrong(option, value, "ok, fail, slow:S (S seconds)"),
        };
    }

    /// <summary>These settings with the report answers of <paramref name="value"/>: ok, fail, reverse, late:S or
    /// drop.</summary>
    /// <exception cref="ArgumentException">naming <paramref name="option"/> and what it accepts</exception>
    public GamesServiceSettings WithReports(string value, string option = "--gs-reports")
    {
        ArgumentNullException.ThrowIfNull(value);
        return value switch
        {
            "ok" => this with { Reports = ReportAnswerKind.Ok, ReportSeconds = 0 },
            "fail" => this with { Reports = ReportAnswerKind.Fail, ReportSeconds = 0 },
            "reverse" => this with { Reports = ReportAnswerKind.Reverse, ReportSeconds = 0 },
            "drop" => this with { Reports = ReportAnswerKind.Drop, ReportSeconds = 0 },
            _ when OptionText.TryTimed(value, "late", out double s) => this with { Reports = ReportAnswerKind.Late, ReportSeconds = s },
            _ => throw OptionText.Wrong(option, value, "ok, fail, reverse, late:S (S seconds), drop"),
        };
    }
}

/// <summary>One leaderboard: the identifier reports name, and the name the leaderboard screen shows.</summary>
public sealed record LeaderboardInfo(string Id, string Name);

/// <summary>The texts of the leaderboard screen, in the player's language; plain English by default.</summary>
public sealed record LeaderboardLabels
{
    public string Title { get; init; } = "Leaderboards";

    public string StandIn { get; init; } = "Desktop stand-in: your own best scores on this computer";

    public string NoScore { get; init; } = "No score yet";

    public string Close { get; init; } = "Close";

    /// <summary>The boards' names in the player's language, by identifier; a board not named here shows its own
    /// <see cref="LeaderboardInfo.Name"/>.</summary>
    public IReadOnlyDictionary<string, string> BoardNames { get; init; } = new Dictionary<string, string>();

    /// <summary>The name the screen shows for <paramref name="board"/>.</summary>
    public string NameOf(LeaderboardInfo board) => BoardNames.TryGetValue(board.Id, out string? name) ? name : board.Name;
}
