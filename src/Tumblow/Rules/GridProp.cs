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

    /// <summary>The key of the die value of cell <paramref name="pos"/> in <paramref name="mode"/>.</summary>
    public static string NumKey(int pos, int mode) => Keys.GridNum(pos, mode).Key;

    /// <summary>The key of the marker of cell <paramref name="pos"/> in <paramref name="mode"/>.</summary>
    public static string EffectKey(int pos, int mode) => Keys.GridEffect(pos, mode).Key;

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
        Keys.GridNum(pos, mode).Write(n);
        Keys.GridEffect(pos, mode).Write(eff);
    }
}
