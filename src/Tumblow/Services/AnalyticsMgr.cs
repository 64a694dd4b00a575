namespace Tumblow.Services;

/// <summary>The analytics client. Still to come: its operations only record that they were called.</summary>
public sealed class AnalyticsMgr
{
    private static readonly GameStatic<AnalyticsMgr?> _inst = new(null);

    public static AnalyticsMgr inst => _inst.Value ??= new AnalyticsMgr();

    public void Init() => Seam.Record("AnalyticsMgr.Init");
}
