namespace Tumblow;

/// <summary>Every key the game saves, in one place: its name, the value a read gives when nothing is saved, and
/// for some the range of values the game accepts.</summary>
/// <remarks>
/// A key is a fixed text ("TotalGold"), a base text with the mode appended ("Score_" + mode) or a cell key (base,
/// position, "_", mode). The per-mode and cell names are made once for modes 0 to 4 (a score or a cell is saved
/// on every merge, so the name must not be built each time); any other mode number gets its name made on the
/// spot. Every read and write of the game goes through these definitions.
/// </remarks>
public static class Keys
{
    // ---- the player's own, in every mode

    public static readonly SavedInt TotalGold = new("TotalGold", 0);
    public static readonly SavedInt Level = new SavedInt("Level", 1).Accepting(1, Rules.Level.MaxLevel);
    public static readonly SavedInt NowExp = new("NowExp", 0);
    public static readonly SavedInt AllPopEffectDiceNum = new("AllPopEffectDiceNum", 0);

    /// <summary>0 on a fresh install, 1 once the first-run entry into level mode came, 2 after the first return
    /// to the main menu.</summary>
    public static readonly SavedInt FirstEnter = new("firstEnter", 0);

    /// <summary>The player's language key 0..11; -1 (nothing saved) is a first run.</summary>
    public static readonly SavedInt SaveLan = new("saveLan", -1);

    /// <summary>The switch of sound effects: on exactly when it holds 1.</summary>
    public static readonly SavedInt VoiceOpen = new("voiceOpen", 1);

    /// <summary>The switch of the music (and of the vibration): on exactly when it holds 1.</summary>
    public static readonly SavedInt MusicOpen = new("musicOpen", 1);

    /// <summary>The bought level of upgradable effect <paramref name="index"/> (0..11).</summary>
    public static SavedInt Item(int index) => (uint)index < (uint)ItemKeys.Length ? ItemKeys[index] : new("item_" + index, 0);

    private static readonly SavedInt[] ItemKeys = Enumerable.Range(0, 12).Select(i => new SavedInt("item_" + i, 0)).ToArray();

    // ---- level mode's, under fixed names

    public static readonly SavedInt StarModeIndex = new("StarModeIndex", -1);
    public static readonly SavedInt GuanLv = new("GuanLv", 1);

    // ---- one per mode

    public static readonly PerMode<SavedInt> Score = PerMode.SavedInts("Score_", 0);
    public static readonly PerMode<SavedInt> RecordScore = PerMode.SavedInts("RecordScore_", 0);
    public static readonly PerMode<SavedInt> ContinueNum = PerMode.SavedInts("continueNum_", 3);
    public static readonly PerMode<SavedInt> RandomNum = PerMode.SavedInts("randomNum_", 0);
    public static readonly PerMode<SavedInt> DragNum1 = PerMode.SavedInts("DragNum_1_", 0);
    public static readonly PerMode<SavedInt> DragNum2 = PerMode.SavedInts("DragNum_2_", 0);
    public static readonly PerMode<SavedInt> Effect1 = PerMode.SavedInts("Effect_1_", 0);
    public static readonly PerMode<SavedInt> TransferNum = PerMode.SavedInts("TransferNum_", 1);
    public static readonly PerMode<SavedInt> BoomNum = PerMode.SavedInts("BoomNum_", 1);
    public static readonly PerMode<SavedInt> ChangeNum = PerMode.SavedInts("ChangeNum_", 1);
    public static readonly PerMode<SavedInt> MagicNum = PerMode.SavedInts("MagicNum_", 0);
    public static readonly PerMode<SavedFloat> MagicProcess = new(m => new SavedFloat("MagicProcess_" + m, 0f));

    // ---- one per cell and mode

    /// <summary>The die value of cell <paramref name="pos"/> in <paramref name="mode"/>: "GridNum_" + pos + "_" + mode.</summary>
    public static SavedInt GridNum(int pos, int mode) => Cell(GridNums, "GridNum_", pos, mode);

    /// <summary>The marker of cell <paramref name="pos"/> in <paramref name="mode"/>: "GridEffect_" + pos + "_" + mode.</summary>
    public static SavedInt GridEffect(int pos, int mode) => Cell(GridEffects, "GridEffect_", pos, mode);

    private static readonly SavedInt[,] GridNums = CellTable("GridNum_"), GridEffects = CellTable("GridEffect_");

    private static SavedInt[,] CellTable(string prefix)
    {
        var t = new SavedInt[25, PerMode.Made];
        for (int p = 0; p < 25; p++)
            for (int m = 0; m < PerMode.Made; m++) t[p, m] = new SavedInt(prefix + p + "_" + m, 0);
        return t;
    }

    private static SavedInt Cell(SavedInt[,] table, string prefix, int pos, int mode) =>
        (uint)pos < 25 && (uint)mode < PerMode.Made ? table[pos, mode] : new SavedInt(prefix + pos + "_" + mode, 0);

    // ---- which mode a key belongs to

    private static readonly Dictionary<string, int> ModeOfName = MakeModeIndex();

    private static Dictionary<string, int> MakeModeIndex()
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            [StarModeIndex.Key] = Rules.Modes.Level,
            [GuanLv.Key] = Rules.Modes.Level,
        };
        foreach (int mode in Rules.Modes.All)
        {
            foreach (var key in new[] { Score, RecordScore, ContinueNum, RandomNum, DragNum1, DragNum2, Effect1, TransferNum, BoomNum, ChangeNum, MagicNum })
                index[key[mode].Key] = mode;
            index[MagicProcess[mode].Key] = mode;
            for (int pos = 0; pos < 25; pos++)
            {
                index[GridNum(pos, mode).Key] = mode;
                index[GridEffect(pos, mode).Key] = mode;
            }
        }
        return index;
    }

    /// <summary>The mode whose game a saved key belongs to (level mode's stage and layout keys included); 0 for
    /// the keys of the player and of the whole game.</summary>
    public static int ModeOf(string key) => ModeOfName.TryGetValue(key, out int mode) ? mode : 0;
}

/// <summary>A saved int: its key, the value a read gives when none is saved, and the values the game accepts.</summary>
public sealed class SavedInt
{
    public SavedInt(string key, int fallback)
    {
        Key = key;
        Fallback = fallback;
    }

    private SavedInt(string key, int fallback, int min, int max)
        : this(key, fallback)
    {
        Min = min;
        Max = max;
    }

    public string Key { get; }

    /// <summary>What a read gives when nothing is saved under the key.</summary>
    public int Fallback { get; }

    /// <summary>The lowest value the game accepts from the store.</summary>
    public int Min { get; } = int.MinValue;

    /// <summary>The highest value the game accepts from the store.</summary>
    public int Max { get; } = int.MaxValue;

    /// <summary>The same key, read into <paramref name="min"/>..<paramref name="max"/>: a damaged store cannot
    /// hand the game a value outside them.</summary>
    public SavedInt Accepting(int min, int max) => new(Key, Fallback, min, max);

    /// <summary>The saved value, or <see cref="Fallback"/>; brought into <see cref="Min"/>..<see cref="Max"/>.</summary>
    public int Read() => Read(Fallback);

    /// <summary>The saved value, or <paramref name="fallback"/> when none is saved; brought into range.</summary>
    public int Read(int fallback) => Math.Clamp(Engine.Prefs.GetInt(Key, fallback), Min, Max);

    public void Write(int value) => Engine.Prefs.SetInt(Key, value);

    /// <summary>Whether a value is saved under the key.</summary>
    public bool IsSaved => Engine.Prefs.HasKey(Key);

    public void Delete() => Engine.Prefs.DeleteKey(Key);

    public override string ToString() => Key;
}

/// <summary>A saved float: its key and the value a read gives when none is saved.</summary>
public sealed class SavedFloat(string key, float fallback)
{
    public string Key { get; } = key;

    public float Fallback { get; } = fallback;

    public float Read() => Engine.Prefs.GetFloat(Key, Fallback);

    public void Write(float value) => Engine.Prefs.SetFloat(Key, value);

    public override string ToString() => Key;
}

/// <summary>One saved key per mode, named by its base text and the mode number.</summary>
public sealed class PerMode<T>
{
    private readonly Func<int, T> _make;
    private readonly T[] _made;

    public PerMode(Func<int, T> make)
    {
        _make = make;
        _made = Enumerable.Range(0, PerMode.Made).Select(make).ToArray();
    }

    /// <summary>The key of <paramref name="mode"/>.</summary>
    public T this[int mode] => (uint)mode < (uint)_made.Length ? _made[mode] : _make(mode);
}

/// <summary>Helpers of <see cref="PerMode{T}"/>.</summary>
public static class PerMode
{
    /// <summary>Modes 0 to 4 have their keys made once.</summary>
    internal const int Made = 5;

    public static PerMode<SavedInt> SavedInts(string prefix, int fallback) => new(m => new SavedInt(prefix + m, fallback));
}
