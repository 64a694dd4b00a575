namespace Tumblow.Progression;

/// <summary>The tutorial guide. Still to come: its operations only record that they were called.</summary>
public sealed class GuideMgr
{
    private static readonly GameStatic<GuideMgr?> _inst = new(null);

    public static GuideMgr inst => _inst.Value ??= new GuideMgr();

    public void Init() => Seam.Record("GuideMgr.Init");

    public void CheckGuide() => Seam.Record("GuideMgr.CheckGuide");

    public void GuideItem(int emptyNum) => Seam.Record("GuideMgr.GuideItem", emptyNum);

    /// <summary>The number-mode hint, on entering number mode.</summary>
    public void GuideNumber() => Seam.Record("GuideMgr.GuideNumber");

    /// <summary>The hint for the magic die, when its bar is full. Still to come: only counts its calls.</summary>
    public void GuideMagic() => GuideMagicCalls++;

    public int GuideMagicCalls { get; private set; }
}
