namespace Tumblow.Progression;

/// <summary>The statistics the items and adverts feed, until the daily statistics exist: each only counts its
/// calls, for tests to read.</summary>
public sealed partial class SaveMgr
{
    /// <summary>Second bombs thrown (<see cref="AddMutilBoomNum"/>).</summary>
    public int MutilBoomCalls { get; private set; }

    /// <summary>Adverts counted as watched (<see cref="AddDayWatchAd"/>).</summary>
    public int DayWatchAdCalls { get; private set; }

    /// <summary>A bomb was followed by a second one.</summary>
    public void AddMutilBoomNum() => MutilBoomCalls++;

    /// <summary>A rewarded advert was watched (or its reward granted without it).</summary>
    public void AddDayWatchAd() => DayWatchAdCalls++;
}
