namespace Tumblow.Services;

/// <summary>Games service and sharing. Still to come: its operations only record that they were called.</summary>
public sealed class GoogleReview
{
    private static GoogleReview? _inst;

    public static GoogleReview inst => _inst ??= new GoogleReview();

    public static void ResetInstance() => _inst = null;

    public static bool logined;

    public void ReportScore(int mode, int score) => Seam.Record("GoogleReview.ReportScore", mode, score);

    /// <summary>Activates the games-service client and signs in silently; the outcome comes back to
    /// <paramref name="back"/>.</summary>
    public void Authenticate(Action<bool, string> back) => Seam.Record("GoogleReview.Authenticate");
}
