using Tumblow.Platform.GamesService;

namespace Tumblow.Services;

/// <summary>Games service and sharing. Still to come, but for the client the achievements report through: its
/// other operations only record that they were called.</summary>
public sealed partial class GoogleReview
{
    private static readonly GameStatic<GoogleReview?> _inst = new(null);

    public static GoogleReview inst => _inst.Value ??= new GoogleReview();

    private static readonly GameStatic<bool> _logined = new(false);

    /// <summary>Whether the games-service sign-in succeeded.</summary>
    public static bool logined
    {
        get => _logined.Value;
        set => _logined.Value = value;
    }

    /// <summary>The games-service client the reports go to; none until a client is set up (the tests set a
    /// scripted one), and then nothing is reported.</summary>
    public IGamesService? Client { get; set; }

    public void ReportScore(int mode, int score) => Seam.Record("GoogleReview.ReportScore", mode, score);

    /// <summary>Activates the games-service client and signs in silently; the outcome comes back to
    /// <paramref name="back"/>.</summary>
    public void Authenticate(Action<bool, string> back) => Seam.Record("GoogleReview.Authenticate");
}
