using System.Globalization;
using Tumblow.Platform.Engine;
using Tumblow.Platform.StandIns;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.GamesService;

/// <summary>The games service of the desktop: sign-in as configured, and the reports kept in the preference store
/// as ordinary keys, so that they share its frame-step commits, its crash safety and its checks at open.</summary>
/// <remarks>
/// <para>Add it to the host; it answers in its frame steps, never inside the caller's stack. A leaderboard keeps
/// the best score reported and when ("gs.best." and "gs.bestAt." + its identifier, the time in minutes since
/// 1970 UTC); an achievement the highest progress in per cent and when ("gs.progress.", "gs.progressAt."). A
/// saved value that cannot be read as such fails the report, with a log line, and is left as it is.</para>
/// <para>Reports sent while signed out fail. With <see cref="ReportAnswerKind.Drop"/> a report is kept but never
/// answered; with <see cref="ReportAnswerKind.Reverse"/> answers wait
/// <see cref="GamesServiceSettings.ReverseHoldFrames"/> frame steps and come newest first.</para>
/// </remarks>
public sealed class GamesServiceStandIn : SceneComponent, IGamesService
{
    private readonly Stage _stage;
    private readonly LaterCalls _later = new();
    private readonly List<(GamesReport Report, ReportAnswered Done, bool Success)> _held = new();
    private long _heldSince;
    private long _serial;
    private OverlayPanel? _screen;
    private readonly Func<LeaderboardLabels> _labels;

    /// <param name="labels">the leaderboard screen's texts, asked for each time it opens (so that they follow the
    /// player's language); plain English and the boards' own names when null</param>
    public GamesServiceStandIn(Stage stage, IReadOnlyList<LeaderboardInfo> boards, GamesServiceSettings? settings = null,
        Func<LeaderboardLabels>? labels = null)
    {
        ArgumentNullException.ThrowIfNull(boards);
        _stage = stage;
        Boards = boards;
        Settings = settings ?? new GamesServiceSettings();
        var english = new LeaderboardLabels();
        _labels = labels ?? (() => english);
    }

    public GamesServiceSettings Settings { get; }

    public IReadOnlyList<LeaderboardInfo> Boards { get; }

    public bool Activated { get; private set; }

    /// <summary>The outcome of the last sign-in answered.</summary>
    public bool SignedIn { get; private set; }

    public bool LeaderboardShowing => _screen?.IsShowing == true;

    public static string BestKey(string boardId) => "gs.best." + boardId;

    public static string BestAtKey(string boardId) => "gs.bestAt." + boardId;

    public static string ProgressKey(string achievementId) => "gs.progress." + achievementId;

    public static string ProgressAtKey(string achievementId) => "gs.progressAt." + achievementId;

    private static IPrefStore Prefs => Engine.Engine.Prefs;

    private static EngineLog Log => Engine.Engine.Log;

    public void Activate()
    {
        if (Activated) return;
        Activated = true;
        Log.Info($"games service: desktop stand-in, sign-in {Describe(Settings.SignIn, Settings.SignInSeconds)}, " +
            $"reports {Describe(Settings.Reports, Settings.ReportSeconds)}");
    }

    private static string Describe<T>(T kind, double seconds) where T : struct, Enum =>
        seconds > 0 ? $"{kind.ToString().ToLowerInvariant()}:{seconds.ToString(CultureInfo.InvariantCulture)}" : kind.ToString().ToLowerInvariant();

    public void SignInSilently(Action<bool, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!Activated)
        {
            _later.Post(() => AnswerSignIn(done, false, "the games service is not activated"));
            return;
        }
        switch (Settings.SignIn)
        {
            case SignInKind.Fail:
                _later.Post(() => AnswerSignIn(done, false, "the desktop stand-in refused the sign-in, as it was set to"));
                break;
            case SignInKind.Slow:
                _later.Post(() => AnswerSignIn(done, true, "signed in to the desktop stand-in, slowly"), Settings.SignInSeconds);
                break;
            default:
                _later.Post(() => AnswerSignIn(done, true, "signed in to the desktop stand-in"));
                break;
        }
    }

    private void AnswerSignIn(Action<bool, string> done, bool success, string message)
    {
        SignedIn = success;
        done(success, message);
    }

    public GamesReport ReportAchievement(string achievementId, double percent, ReportAnswered done, string? tag = null) =>
        Send(GamesReportKind.Achievement, achievementId, percent, done, tag);

    public GamesReport ReportScore(string leaderboardId, long score, ReportAnswered done, string? tag = null) =>
        Send(GamesReportKind.Score, leaderboardId, score, done, tag);

    private GamesReport Send(GamesReportKind kind, string target, double value, ReportAnswered done, string? tag)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(done);
        var report = new GamesReport(++_serial, kind, target, value, tag);
        if (!Activated || !SignedIn)
        {
            Log.Info($"games service: report {report.Serial} to '{target}' sent while signed out; it fails");
            _later.Post(() => done(report, false));
            return report;
        }
        if (Settings.Reports == ReportAnswerKind.Fail)
        {
            _later.Post(() => done(report, false));
            return report;
        }
        bool kept = Keep(report);
        switch (Settings.Reports)
        {
            case ReportAnswerKind.Late:
                _later.Post(() => done(report, kept), Settings.ReportSeconds);
                break;
            case ReportAnswerKind.Reverse:
                if (_held.Count == 0) _heldSince = Host?.CurrentStep ?? -1;
                _held.Add((report, done, kept));
                break;
            case ReportAnswerKind.Drop:
                Log.Debug($"games service: the answer to report {report.Serial} is dropped");
                break;
            default:
                _later.Post(() => done(report, kept));
                break;
        }
        return report;
    }

    /// <summary>Writes the report into the store when it beats what is kept; false when it cannot be kept.</summary>
    private static bool Keep(GamesReport report)
    {
        bool score = report.Kind == GamesReportKind.Score;
        string key = score ? BestKey(report.Target) : ProgressKey(report.Target);
        string atKey = score ? BestAtKey(report.Target) : ProgressAtKey(report.Target);
        int most = score ? int.MaxValue : 100;
        if (double.IsNaN(report.Value) || report.Value < 0 || report.Value > most)
        {
            Log.Warning($"games service: report {report.Serial} to '{report.Target}' carries {report.Value}, outside 0..{most}; it fails");
            return false;
        }
        if (!TryRead(key, most, out int kept)) return false;
        int value = (int)Math.Floor(report.Value);
        if (Prefs.HasKey(key) && kept >= value) return true;
        Prefs.SetInt(key, value);
        Prefs.SetInt(atKey, (int)((Engine.Engine.UtcNow - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMinute));
        return true;
    }

    /// <summary>The int under <paramref name="key"/> (0 when missing); false, with a log line, when it holds a float
    /// or a value outside 0..<paramref name="most"/>.</summary>
    private static bool TryRead(string key, int most, out int value)
    {
        value = 0;
        if (!Prefs.HasKey(key)) return true;
        value = Prefs.GetInt(key, -1);
        if (value >= 0 && value <= most) return true;
        Log.Warning($"games service: the saved key '{key}' holds no value from 0 to {most}; the report fails and the key is left as it is");
        return false;
    }

    /// <summary>The best score kept for <paramref name="boardId"/> and when it was reported; false when none is, or
    /// what is kept cannot be read.</summary>
    public static bool TryGetBest(string boardId, out int score, out DateTime when) =>
        TryGetKept(BestKey(boardId), BestAtKey(boardId), int.MaxValue, out score, out when);

    /// <summary>The progress kept for <paramref name="achievementId"/> and when it was reported.</summary>
    public static bool TryGetProgress(string achievementId, out int percent, out DateTime when) =>
        TryGetKept(ProgressKey(achievementId), ProgressAtKey(achievementId), 100, out percent, out when);

    private static bool TryGetKept(string key, string atKey, int most, out int value, out DateTime when)
    {
        when = default;
        value = 0;
        if (!Prefs.HasKey(key)) return false;
        value = Prefs.GetInt(key, -1);
        if (value < 0 || value > most) return false;
        when = DateTime.UnixEpoch.AddMinutes(Math.Max(0, Prefs.GetInt(atKey, 0)));
        return true;
    }

    public void ShowAllLeaderboards()
    {
        if (!Activated || !SignedIn)
        {
            Log.Warning("games service: the leaderboard screen needs a sign-in; it is not shown");
            return;
        }
        _screen?.Close();
        _screen = BuildScreen();
        _screen.ShowOn(_stage);
    }

    /// <summary>Closes the leaderboard screen as its button does.</summary>
    public void CloseLeaderboards() => _screen?.Close();

    public override void Update()
    {
        _later.RunDue();
        if (_held.Count == 0 || (Host?.FrameCount ?? 0) < _heldSince + GamesServiceSettings.ReverseHoldFrames) return;
        var batch = _held.ToArray();
        _held.Clear();
        for (int i = batch.Length - 1; i >= 0; i--)
        {
            try
            {
                batch[i].Done(batch[i].Report, batch[i].Success);
            }
            catch (Exception e)
            {
                Log.Exception("a games-service answer", e);
            }
        }
    }

    private OverlayPanel BuildScreen()
    {
        var labels = _labels();
        var panel = PanelParts.FullWindow("standInLeaderboards", _stage, new UIColor(0, 0, 0, 0.6f), key =>
        {
            if (key == UIKey.Escape) CloseLeaderboards();
        });
        float w = panel.Width, h = panel.Height;
        float cw = 580, rowH = 120;
        float ch = 250 + Boards.Count * rowH + 130, cx = (w - cw) / 2, cy = MathF.Max(20, (h - ch) / 2);
        panel.AddChild(PanelParts.Box("card", cx, cy, cw, ch, PanelParts.Card, 24));
        panel.AddChild(PanelParts.Label("title", labels.Title, cx + 30, cy + 30, cw - 60, 70, 42, PanelParts.Ink, bold: true));
        panel.AddChild(PanelParts.Label("standIn", labels.StandIn, cx + 30, cy + 110, cw - 60, 70, 22, PanelParts.Muted, wrap: true));
        var rows = new UIComponent { Name = "boards" };
        rows.SetXY(cx + 24, cy + 210);
        rows.SetSize(cw - 48, Boards.Count * rowH);
        bool mirrored = PanelParts.IsRightToLeft(labels.Title);
        for (int i = 0; i < Boards.Count; i++) rows.AddChild(BuildRow(Boards[i], labels, i, cw - 48, rowH, mirrored));
        panel.AddChild(rows);
        panel.AddChild(PanelParts.Button("closeBtn", labels.Close, cx + (cw - 260) / 2, cy + ch - 116, 260, 88, PanelParts.Accent,
            UIColor.White, CloseLeaderboards));
        return panel;
    }

    /// <summary>One board: its name and when its best was reported on one side, the best on the other (the name on
    /// the right, <paramref name="mirrored"/>, in a language written right to left).</summary>
    private static UIComponent BuildRow(LeaderboardInfo board, LeaderboardLabels labels, int index, float w, float h, bool mirrored)
    {
        var row = new UIComponent { Name = "board" + index };
        row.SetXY(0, index * h);
        row.SetSize(w, h);
        row.AddChild(PanelParts.Box("back", 0, 6, w, h - 12, index % 2 == 0 ? PanelParts.Light : PanelParts.Card, 14));
        bool has = TryGetBest(board.Id, out int score, out var when);
        float textW = w * 0.58f, scoreW = w * 0.4f - 24;
        float textX = mirrored ? w - 24 - textW : 24, scoreX = mirrored ? 24 : w * 0.6f;
        var near = mirrored ? TextAlign.Right : TextAlign.Left;
        var far = mirrored ? TextAlign.Left : TextAlign.Right;
        row.AddChild(PanelParts.Label("name", labels.NameOf(board), textX, 14, textW, 52, 30, PanelParts.Ink, near, bold: true));
        string whenText = has ? when.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : labels.NoScore;
        row.AddChild(PanelParts.Label("when", whenText, textX, 64, textW, 40, 22, PanelParts.Muted, near));
        row.AddChild(PanelParts.Label("score", has ? score.ToString(CultureInfo.InvariantCulture) : "-", scoreX, 14, scoreW, 84, 44,
            PanelParts.Accent, far, bold: true));
        return row;
    }
}
