namespace Tumblow.Platform.GamesService;

/// <summary>A games service for tests that answers only when the test says so: success or failure, oldest or
/// newest first, any one report by name, late (after whatever the test runs first) or never.</summary>
/// <remarks>A test calls the answering operations between frame steps, so answers reach the game outside the
/// stack of the call that sent the report, as the real client's do.</remarks>
public sealed class ScriptedGamesService : IGamesService
{
    private readonly List<(GamesReport Report, ReportAnswered Done)> _pending = new();
    private readonly List<Action<bool, string>> _signIns = new();
    private long _serial;

    public bool Activated { get; private set; }

    /// <summary>Every report sent, oldest first, answered or not.</summary>
    public List<GamesReport> Sent { get; } = new();

    /// <summary>Reports not answered yet, oldest first.</summary>
    public IReadOnlyList<GamesReport> Pending => _pending.ConvertAll(p => p.Report);

    /// <summary>Sign-ins asked for and not answered yet.</summary>
    public int PendingSignIns => _signIns.Count;

    /// <summary>How many times the leaderboard screen was asked for.</summary>
    public int LeaderboardScreensShown { get; private set; }

    public void Activate() => Activated = true;

    public void SignInSilently(Action<bool, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _signIns.Add(done);
    }

    public GamesReport ReportAchievement(string achievementId, double percent, ReportAnswered done, string? tag = null) =>
        Send(GamesReportKind.Achievement, achievementId, percent, done, tag);

    public GamesReport ReportScore(string leaderboardId, long score, ReportAnswered done, string? tag = null) =>
        Send(GamesReportKind.Score, leaderboardId, score, done, tag);

    public void ShowAllLeaderboards() => LeaderboardScreensShown++;

    private GamesReport Send(GamesReportKind kind, string target, double value, ReportAnswered done, string? tag)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(done);
        var report = new GamesReport(++_serial, kind, target, value, tag);
        Sent.Add(report);
        _pending.Add((report, done));
        return report;
    }

    /// <summary>Answers every pending sign-in, oldest first.</summary>
    public void AnswerSignIn(bool success, string message = "")
    {
        var waiting = _signIns.ToArray();
        _signIns.Clear();
        foreach (var done in waiting) done(success, message);
    }

    /// <summary>Answers the oldest pending report; false when none is pending.</summary>
    public bool AnswerOldest(bool success) => _pending.Count > 0 && Answer(_pending[0].Report, success);

    /// <summary>Answers the newest pending report; false when none is pending.</summary>
    public bool AnswerNewest(bool success) => _pending.Count > 0 && Answer(_pending[^1].Report, success);

    /// <summary>Answers every pending report, oldest first.</summary>
    public void AnswerAll(bool success)
    {
        while (AnswerOldest(success)) { }
    }

    /// <summary>Answers every pending report, newest first.</summary>
    public void AnswerAllReversed(bool success)
    {
        while (AnswerNewest(success)) { }
    }

    /// <summary>Answers <paramref name="report"/>; false when it is not pending (answered or dropped).</summary>
    public bool Answer(GamesReport report, bool success)
    {
        int i = _pending.FindIndex(p => p.Report == report);
        if (i < 0) return false;
        var (r, done) = _pending[i];
        _pending.RemoveAt(i);
        done(r, success);
        return true;
    }

    /// <summary>Forgets <paramref name="report"/>: it is never answered.</summary>
    public bool Drop(GamesReport report) => _pending.RemoveAll(p => p.Report == report) > 0;
}
