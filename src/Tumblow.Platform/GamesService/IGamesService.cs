namespace Tumblow.Platform.GamesService;

/// <summary>The games-service client: silent sign-in, achievement progress, leaderboard scores and the screen
/// that lists every leaderboard.</summary>
/// <remarks>Every answer comes on the main thread in a later frame step than the call that asked for it, never
/// from inside the caller's stack. A report may be answered late, out of order or not at all; each answer names
/// the report it belongs to, so a caller never has to match answers to requests by their order.</remarks>
public interface IGamesService
{
    /// <summary>Makes the client ready; sign-in and reports before it fail.</summary>
    void Activate();

    /// <summary>Signs in without showing any sign-in screen; <paramref name="done"/> gets whether it worked and
    /// the service's message.</summary>
    void SignInSilently(Action<bool, string> done);

    /// <summary>Reports progress (0 to 100 per cent; 100 unlocks it) of the achievement
    /// <paramref name="achievementId"/>.</summary>
    /// <param name="tag">the caller's own name for this report (the saved key it confirms, say), handed back with
    /// its answer</param>
    /// <returns>the report, as its answer will name it</returns>
    GamesReport ReportAchievement(string achievementId, double percent, ReportAnswered done, string? tag = null);

    /// <summary>Reports <paramref name="score"/> to the leaderboard <paramref name="leaderboardId"/>.</summary>
    GamesReport ReportScore(string leaderboardId, long score, ReportAnswered done, string? tag = null);

    /// <summary>Opens the screen that lists every leaderboard with the player's scores.</summary>
    void ShowAllLeaderboards();
}

public enum GamesReportKind
{
    Achievement,
    Score,
}

/// <summary>One report sent to the games service.</summary>
/// <param name="Serial">numbers the reports of one client from 1 in the order they were sent</param>
/// <param name="Target">the achievement or leaderboard identifier</param>
/// <param name="Value">the progress in per cent, or the score</param>
/// <param name="Tag">what the caller passed as its own name for the report</param>
public sealed record GamesReport(long Serial, GamesReportKind Kind, string Target, double Value, string? Tag);

/// <summary>The answer to one report: the report itself, and whether the service took it.</summary>
public delegate void ReportAnswered(GamesReport report, bool success);
