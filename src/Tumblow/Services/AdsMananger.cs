namespace Tumblow.Services;

/// <summary>The advert placement. Still to come, but for the time stamp that the rest of the game reads and a
/// stand-in for the rewarded adverts: no advert is ever ready, and a requested one is "not shown".</summary>
public sealed class AdsMananger
{
    private static readonly GameStatic<AdsMananger?> _inst = new(null);

    public static AdsMananger inst => _inst.Value ??= new AdsMananger();

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC, rounded to the nearest second.</summary>
    public long GetTimeStamp() =>
        (long)Math.Round((Engine.UtcNow - DateTime.UnixEpoch).TotalMilliseconds / 1000.0, MidpointRounding.AwayFromZero);

    // ---- the stand-in's state, for tests and the bot ----

    /// <summary>What <see cref="HaveRewardAd"/> answers; false until a test or the bot says otherwise.</summary>
    public bool RewardAdReady { get; set; }

    /// <summary>Whether a requested advert counts as watched to the end; by default it could not be shown.</summary>
    public bool WatchToTheEnd { get; set; }

    /// <summary>The reward types of the adverts requested, in order.</summary>
    public List<int> Requests { get; } = new();

    /// <summary>Requests still waiting for their outcome.</summary>
    public int Showing { get; private set; }

    private readonly TimeEventPool _outcomes = new();
    private CallBackObj? _outcome;

    /// <summary>Whether a rewarded advert can be shown now.</summary>
    public bool HaveRewardAd() => RewardAdReady;

    /// <summary>Requests an advert for the reward of <paramref name="type"/>; the outcome comes back to the
    /// screen's reward dispatch, a frame later: +type when it was watched, -type when it was not shown.</summary>
    public void ShowAdSeq(int type)
    {
        Requests.Add(type);
        Showing++;
        int outcome = WatchToTheEnd ? type : -type;
        _outcomes.AddIntervelEvent(0.001f, 1, _outcome ??= Outcome, outcome);
    }

    private void Outcome(object? param)
    {
        Showing--;
        GameView.inst.DoWatchAdEnd((int)param!);
    }
}
