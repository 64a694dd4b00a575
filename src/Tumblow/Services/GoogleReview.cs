namespace Tumblow.Services;

/// <summary>Games service and sharing. Still to come: its operations only record that they were called.</summary>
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

    public void ReportScore(int mode, int score) => Seam.Record("GoogleReview.ReportScore", mode, score);

    /// <summary>Activates the games-service client and signs in silently; the outcome comes back to
    /// <paramref name="back"/>.</summary>
    public void Authenticate(Action<bool, string> back) => Seam.Record("GoogleReview.Authenticate");
}
