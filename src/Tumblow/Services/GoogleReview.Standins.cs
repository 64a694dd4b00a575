namespace Tumblow.Services;

/// <summary>The leaderboards and the share sheet, until the games service and sharing exist: each only counts
/// its calls, for tests to read.</summary>
public sealed partial class GoogleReview
{
    /// <summary>Times the leaderboards were asked for (<see cref="ShowRankUI"/>).</summary>
    public int RankUIAsked { get; private set; }

    /// <summary>Times the share sheet was asked for (<see cref="OpenShare"/>).</summary>
    public int ShareAsked { get; private set; }

    /// <summary>The games service's leaderboards, or a new sign-in attempt when not signed in.</summary>
    public void ShowRankUI() => RankUIAsked++;

    /// <summary>The game's title, a line about it and its store page, through the share sheet.</summary>
    public void OpenShare() => ShareAsked++;
}
