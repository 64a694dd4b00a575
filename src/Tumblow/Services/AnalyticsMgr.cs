namespace Tumblow.Services;

/// <summary>The analytics client. Still to come: its operations only record that they were called, and the
/// advert reports are kept for tests to read.</summary>
public sealed class AnalyticsMgr
{
    private static readonly GameStatic<AnalyticsMgr?> _inst = new(null);

    public static AnalyticsMgr inst => _inst.Value ??= new AnalyticsMgr();

    /// <summary>The reward types reported by <see cref="SendWatchAdEnd"/>, in order.</summary>
    public List<int> WatchAdEnds { get; } = new();

    public void Init() => Seam.Record("AnalyticsMgr.Init");

    /// <summary>Reports how an advert (or a reward that stood in for one) ended: its signed reward type.</summary>
    public void SendWatchAdEnd(int type) => WatchAdEnds.Add(type);
}
