namespace Tumblow.Services;

/// <summary>The advert placement. Still to come, but for the time stamp that the rest of the game reads.</summary>
public sealed class AdsMananger
{
    private static readonly GameStatic<AdsMananger?> _inst = new(null);

    public static AdsMananger inst => _inst.Value ??= new AdsMananger();

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC, rounded to the nearest second.</summary>
    public long GetTimeStamp() =>
        (long)Math.Round((Engine.UtcNow - DateTime.UnixEpoch).TotalMilliseconds / 1000.0, MidpointRounding.AwayFromZero);

    /// <summary>What <see cref="HaveRewardAd"/> answers. Still to come with the adverts: false until a test says
    /// otherwise.</summary>
    public bool RewardAdReady { get; set; }

    /// <summary>Whether a rewarded advert can be shown now.</summary>
    public bool HaveRewardAd() => RewardAdReady;

    /// <summary>Requests an advert for the reward of <paramref name="type"/>; the outcome comes back to the
    /// screen's reward dispatch. Still to come: only records the request.</summary>
    public void ShowAdSeq(int type) => Seam.Record("AdsMananger.ShowAdSeq", type);
}
