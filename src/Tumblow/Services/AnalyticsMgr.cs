using Tumblow.Platform.Analytics;

namespace Tumblow.Services;

/// <summary>Analytics: the client's start-up check and settings, and the three events the game sends (a login, a
/// share, an advert placement's end). Made at its first use, start-up's third stage.</summary>
/// <remarks>Nothing is sent before the client is ready, and nothing waits for it: an event sent earlier, or at all
/// when the client's dependencies are unavailable, is dropped.</remarks>
public sealed class AnalyticsMgr
{
    /// <summary>The idle time after which a new visit begins.</summary>
    public static readonly TimeSpan VisitTimeout = TimeSpan.FromMinutes(30);

    /// <summary>The sign-up method the player's user property names.</summary>
    public const string SignUpMethod = "Google";

    private static readonly GameStatic<AnalyticsMgr?> _inst = new(null);

    public static AnalyticsMgr inst => _inst.Value ??= new AnalyticsMgr();

    /// <summary>Whether the client is ready; no event is sent before.</summary>
    public bool Inited;

    private readonly Action<DependencyStatus> _checked;

    private AnalyticsMgr()
    {
        _checked = DependenciesChecked;
    }

    /// <summary>The scene's analytics client; null before <see cref="InitAnalytics"/>, or when the scene has none.</summary>
    public AnalyticsStandIn? Client { get; private set; }

    /// <summary>Starts the client: its dependencies are checked, and the answer, on the main thread in a later frame
    /// step, finishes the set-up.</summary>
    public void InitAnalytics()
    {
        Client = Engine.Host?.Find<AnalyticsStandIn>();
        if (Client == null)
        {
            Engine.Log.Warning("analytics: the scene has no analytics client; no event will be sent");
            return;
        }
        Client.CheckDependencies(_checked);
    }

    private void DependenciesChecked(DependencyStatus status)
    {
        var client = Client!;
        if (status != DependencyStatus.Available)
        {
            Engine.Log.Error($"analytics: could not resolve all the client's dependencies: {status}");
            return;
        }
        client.SetCollectionEnabled(true);
        client.SetUserProperty(AnalyticsNames.SignUpMethod, SignUpMethod);
        client.SetSessionTimeout(VisitTimeout);
        client.SetCrashReportsEnabled(true);
        Inited = true;
        SendLogin();
    }

    /// <summary>Marks the client ready without its check.</summary>
    public void SetFinishInit() => Inited = true;

    public void SendLogin()
    {
        if (Ready(out var client)) client.LogEvent(AnalyticsNames.Login);
    }

    public void SendShare()
    {
        if (Ready(out var client)) client.LogEvent(AnalyticsNames.Share);
    }

    /// <summary>An advert placement ended: <paramref name="watchType"/> is its type, negative when the advert was
    /// not watched to its end.</summary>
    public void SendWatchAdEnd(int watchType)
    {
        if (Ready(out var client)) client.LogEvent(AnalyticsNames.AdPlatform, AnalyticsNames.AdSource, watchType);
    }

    private bool Ready([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AnalyticsStandIn? client)
    {
        client = Client;
        return Inited && client != null;
    }
}
