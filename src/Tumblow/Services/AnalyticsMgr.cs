namespace Tumblow.Services;

/// <summary>The analytics client. Still to come: its operations only record that they were called.</summary>
public sealed class AnalyticsMgr
{
    private static AnalyticsMgr? _inst;

    public static AnalyticsMgr inst => _inst ??= new AnalyticsMgr();

    public static void ResetInstance() => _inst = null;

    public void Init() => Seam.Record("AnalyticsMgr.Init");
}
