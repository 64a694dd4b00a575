namespace Tumblow.Rules;

/// <summary>One cell of the board; every change is saved at once under the cell's keys of the current mode.</summary>
public sealed class GridProp
{
    public readonly int pos;
    public int num;
    public int effect;

    public GridProp(int id)
    {
        pos = id;
    }

    // every cell write saves under these names: built once, so a merge does not build them again each time
    private static readonly string[,] NumKeys = KeyTable("GridNum_"), EffectKeys = KeyTable("GridEffect_");

    private static string[,] KeyTable(string prefix)
    {
        var t = new string[25, 5];
        for (int p = 0; p < 25; p++)
            for (int m = 0; m < 5; m++) t[p, m] = prefix + p + "_" + m;
        return t;
    }

    public static string NumKey(int pos, int mode) =>
        (uint)pos < 25 && (uint)mode < 5 ? NumKeys[pos, mode] : "GridNum_" + pos + "_" + mode;

    public static string EffectKey(int pos, int mode) =>
        (uint)pos < 25 && (uint)mode < 5 ? EffectKeys[pos, mode] : "GridEffect_" + pos + "_" + mode;

    public void SetValue(int toNum, int eff)
    {
        num = toNum;
        effect = eff;
        Save();
    }

    public void Clear()
    {
        num = 0;
        effect = 0;
        Save();
    }

    /// <summary>Saves the cell as it is about to become, before the cell itself changes (a sliding die: the
    /// board changes when the slide lands, the save must not wait for it).</summary>
    public void SaveAs(int toNum, int eff) => Save(toNum, eff);

    private void Save() => Save(num, effect);

    private void Save(int n, int eff)
    {
        int mode = GameInfo.inst.GameMode;
        Engine.Prefs.SetInt(NumKey(pos, mode), n);
        Engine.Prefs.SetInt(EffectKey(pos, mode), eff);
    }
}
