using Tumblow.Platform.GamesService;
using Tumblow.Platform.Share;

namespace Tumblow.Services;

/// <summary>The games service and sharing: the sign-in state, the leaderboard of each mode and the screen that
/// lists them, and sharing the game through the share sheet. A component of the scene, created when it loads.</summary>
/// <remarks>
/// <para>Start-up's last stage signs in silently; a player signed out is signed in again, silently, by the next
/// record or tap on a leaderboard button (<see cref="relogin"/>), and by nothing else. While signed out a record
/// is not reported: it is reported only if a later record is beaten signed in. A failed report is not tried
/// again.</para>
/// <para>A record is banked only while its mode is current (a game is left for the main menu only once nothing of
/// it is under way), so a record goes to the board of the current mode.</para>
/// <para>Every answer of the games service and of the share sheet comes in a later frame step than the call that
/// asked for it.</para>
/// </remarks>
public sealed class GoogleReview : SceneComponent
{
    private static readonly GameStatic<GoogleReview?> _inst = new(null);

    /// <summary>The games service of the scene.</summary>
    public static GoogleReview inst => _inst.Value ?? throw new InvalidOperationException("the scene has no GoogleReview");

    private static readonly GameStatic<bool> _logined = new(false);

    /// <summary>Whether the last sign-in to the games service succeeded; false at launch.</summary>
    public static bool logined
    {
        get => _logined.Value;
        set => _logined.Value = value;
    }

    /// <summary>The signed-in flag, <see cref="logined"/>.</summary>
    public static bool IsLoginGoogle
    {
        get => logined;
        set => logined = value;
    }

    /// <summary>The completion callback of the share that is under way; null when none is.</summary>
    public ShareDone? ShareEnd { get; private set; }

    private readonly ShareDone _shareEnding;
    private readonly ReportAnswered _rankAnswered;
    private readonly Action _takeScreenshotAndShare;
    private readonly Action<bool, string> _authenticateBack;

    public GoogleReview(IGamesService client, ShareStandIn shareSheet)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(shareSheet);
        Client = client;
        ShareSheet = shareSheet;
        _shareEnding = ShareEnding;
        _rankAnswered = (_, success) => RankTip(success);
        _takeScreenshotAndShare = TakeScreenshotAndShare;
        _authenticateBack = AuthenticateBack;
        _inst.Value = this;
    }

    /// <summary>The games-service client: sign-in, reports and the leaderboard screen.</summary>
    public IGamesService Client { get; }

    /// <summary>The share sheet.</summary>
    public ShareStandIn ShareSheet { get; }

    /// <summary>Signs in again, silently, unless signed in already.</summary>
    public void relogin()
    {
        if (logined) return;
        Engine.Log.Info("relogin google player service");
        Client.SignInSilently(_authenticateBack);
    }

    /// <summary>The end of a sign-in asked for by <see cref="relogin"/>.</summary>
    public void AuthenticateBack(bool suc, string msg)
    {
        logined = suc;
        Engine.Log.Info((suc ? "sucess  " : "fail  ") + msg);
    }

    /// <summary>Reports a new record of the current mode to that mode's leaderboard; signed out, it signs in again
    /// instead and the record is not reported.</summary>
    public void ReportScore(int recordScore)
    {
        if (!logined)
        {
            relogin();
            return;
        }
        if (!GameConfig.Current.TryGetLeaderboard(GameInfo.inst.GameMode, out var board)) return;
        Client.ReportScore(board.Id, recordScore, _rankAnswered);
    }

    /// <summary>The answer to a record's report: on success the player is told that the leaderboard has it.</summary>
    public void RankTip(bool success)
    {
        if (success) AlertMgr.inst.ShowTip(GameInfo.Msg(MessageId.LeaderboardUpdated), 1);
    }

    /// <summary>The screen of every leaderboard; signed out, it shows nothing and signs in again.</summary>
    public void ShowRankUI()
    {
        if (logined) Client.ShowAllLeaderboards();
        else relogin();
    }

    /// <summary>Shares the game once the frame being made has been drawn. A tap while a share is under way does
    /// nothing: only one share sheet is up at a time, and its answer is the one that counts.</summary>
    public void OpenShare()
    {
        if (ShareEnd != null)
        {
            Engine.Log.Info("share: a share is under way already");
            return;
        }
        ShareEnd = _shareEnding;
        var host = Host ?? Engine.Host ?? throw new InvalidOperationException("no host draws the frames a share waits for");
        host.AfterFrameDrawn(_takeScreenshotAndShare);
    }

    /// <summary>The share itself: the game's title, the title and a line about the game, and its store page,
    /// without a picture.</summary>
    private void TakeScreenshotAndShare()
    {
        string title = GameInfo.Msg(MessageId.GameName);
        var request = new ShareRequest(title, title + ":" + GameInfo.Msg(MessageId.GameDescription), GameConfig.Current.StorePage);
        ShareSheet.Share(request, ShareEnd ?? _shareEnding);
    }

    /// <summary>The share sheet's answer: shared pays the day's share reward and tells analytics; anything else
    /// (not shared, or a platform that cannot tell) still counts as the day's share, without gold.</summary>
    public void ShareEnding(ShareResult result, string shareTarget)
    {
        ShareEnd = null;
        Engine.Log.Info(result.ToString() + shareTarget);
        if (result == ShareResult.Shared)
        {
            SaveMgr.GetIntance().AddDayShare(true);
            AnalyticsMgr.inst.SendShare();
        }
        else
        {
            SaveMgr.GetIntance().AddDayShare(false);
        }
    }
}
