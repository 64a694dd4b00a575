using System.Globalization;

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

    public static readonly SavedInt TotalGold = new SavedInt("TotalGold", 0).Accepting(0, int.MaxValue);
    public static readonly SavedInt Level = new SavedInt("Level", 1).Accepting(1, Rules.Level.MaxLevel);
    public static readonly SavedInt NowExp = new SavedInt("NowExp", 0).Accepting(0, int.MaxValue);
    public static readonly SavedInt AllPopEffectDiceNum = new SavedInt("AllPopEffectDiceNum", 0).Accepting(0, int.MaxValue - 1);

    /// <summary>1 once the leaderboard button was first tapped and its tip shown.</summary>
    public static readonly SavedInt RankTipShow = new("rankTipShow", 0);

    /// <summary>0 on a fresh install, 1 once the first-run entry into level mode came, 2 after the first return
    /// to the main menu.</summary>
    public static readonly SavedInt FirstEnter = new SavedInt("firstEnter", 0).Accepting(0, 2);

    /// <summary>The player's language key 0..11; -1 (nothing saved) is a first run.</summary>
    public static readonly SavedInt SaveLan = new("saveLan", -1);

    /// <summary>The switch of sound effects: on exactly when it holds 1.</summary>
    public static readonly SavedInt VoiceOpen = new("voiceOpen", 1);

    /// <summary>The switch of the music (and of the vibration): on exactly when it holds 1.</summary>
    public static readonly SavedInt MusicOpen = new("musicOpen", 1);

    // ---- the tutorial's progress

    /// <summary>Steps of the opening guide shown so far: 0 none, 1 the first hint, 2 the guide is over.</summary>
    public static readonly SavedInt GuideStep = new SavedInt("guide_step", 0).Accepting(0, 2);

    /// <summary>1 once the hint about items on a nearly full board was shown.</summary>
    public static readonly SavedInt GuideItem = new SavedInt("guide_item", 0).Accepting(0, 1);

    /// <summary>1 once the hint about the full magic bar was shown.</summary>
    public static readonly SavedInt GuideMagic = new SavedInt("guide_magic", 0).Accepting(0, 1);

    /// <summary>1 once the hint about number mode's merges was shown.</summary>
    public static readonly SavedInt GuideNumber = new SavedInt("guide_number", 0).Accepting(0, 1);

    /// <summary>The bought level of upgradable effect <paramref name="index"/> (0..11), 0 to the top level.</summary>
    public static SavedInt Item(int index) => (uint)index < (uint)ItemKeys.Length ? ItemKeys[index] : new("item_" + index, 0);

    private static readonly SavedInt[] ItemKeys = Enumerable.Range(0, 12).Select(i => new SavedInt("item_" + i, 0).Accepting(0, ItemMgr.ITEM_MAX_LV)).ToArray();

    // ---- the window on the desktop, out of full screen, in desktop pixels; 0 by 0 before the first close

    public static readonly SavedInt WindowX = new SavedInt("windowX", 0).Accepting(-100_000, 100_000);
    public static readonly SavedInt WindowY = new SavedInt("windowY", 0).Accepting(-100_000, 100_000);
    public static readonly SavedInt WindowWidth = new SavedInt("windowWidth", 0).Accepting(0, 100_000, outsideIsUnset: true);
    public static readonly SavedInt WindowHeight = new SavedInt("windowHeight", 0).Accepting(0, 100_000, outsideIsUnset: true);

    /// <summary>1 when the window was full screen.</summary>
    public static readonly SavedInt WindowFullScreen = new SavedInt("windowFullScreen", 0).Accepting(0, 1);

    // ---- the lifetime statistics and the day, read once a run by the daily statistics

    public static readonly SavedInt AllLoginNum = Statistic("allLoginNum");
    public static readonly SavedInt AllGoldNum = Statistic("allGoldNum");
    public static readonly SavedInt AllBattleNum = Statistic("allBattleNum");
    public static readonly SavedInt AllGiftGetNum = Statistic("allGiftGetNum");
    public static readonly SavedInt AllComSevenNum = Statistic("allComSevenNum");
    public static readonly SavedInt AllCombineGridNum = Statistic("allCombineGridNum");
    public static readonly SavedInt AllComThreeNum = Statistic("allComThreeNum");
    public static readonly SavedInt AllMutilBoomNum = Statistic("allMutilBoomNum");
    public static readonly SavedInt AllWatchAdNum = Statistic("allWatchAdNum");
    public static readonly SavedInt AllTransferNum = Statistic("allTransferNum");

    /// <summary>1 once the day's first share was made, else 0.</summary>
    public static readonly SavedInt DayShare = new("dayShare", 0);

    /// <summary>The last day the game was started on, in whole UTC days since 1970-01-01.</summary>
    public static readonly SavedInt Day = new("day", 0);

    /// <summary>Seconds the game has run today.</summary>
    public static readonly SavedInt TodayOnlineTime = Statistic("todayOnlineTime");

    /// <summary>Online gifts opened today, 0..24: it indexes the day's gift times.</summary>
    public static readonly SavedInt TodayOnlineGiftTime = new SavedInt("todayOnlineGiftTime", 0).Accepting(0, 24);

    private static SavedInt Statistic(string key) => new SavedInt(key, 0).Accepting(0, int.MaxValue);

    // ---- the achievements

    /// <summary>Levels claimed of achievement <paramref name="index"/> + 1 (0..11), 0..20: "achi_" + index.</summary>
    public static SavedInt Achi(int index) => (uint)index < (uint)AchiKeys.Length ? AchiKeys[index] : new("achi_" + index, 0);

    private static readonly SavedInt[] AchiKeys = Enumerable.Range(0, 12).Select(i => new SavedInt("achi_" + i, 0).Accepting(0, 20)).ToArray();

    /// <summary>1 once the banner of level <paramref name="lv"/> of achievement <paramref name="id"/> was queued:
    /// "showAchi_" + id + "_" + lv.</summary>
    public static SavedInt ShowAchi(int id, int lv) => AchiLevelKey(ShowAchiKeys, "showAchi_", id, lv);

    /// <summary>1 once the games service confirmed level <paramref name="lv"/> of achievement <paramref name="id"/>:
    /// "achiPlay_" + id + "_" + lv.</summary>
    public static SavedInt AchiPlay(int id, int lv) => AchiLevelKey(AchiPlayKeys, "achiPlay_", id, lv);

    // a check reads both keys of a finished level on every merge that counts: the names are made once
    private static readonly SavedInt[,] ShowAchiKeys = AchiLevelTable("showAchi_"), AchiPlayKeys = AchiLevelTable("achiPlay_");

    private static SavedInt[,] AchiLevelTable(string prefix)
    {
        var t = new SavedInt[12, 20];
        for (int id = 1; id <= 12; id++)
            for (int lv = 1; lv <= 20; lv++) t[id - 1, lv - 1] = new SavedInt(prefix + id + "_" + lv, 0);
        return t;
    }

    private static SavedInt AchiLevelKey(SavedInt[,] table, string prefix, int id, int lv) =>
        id is >= 1 and <= 12 && lv is >= 1 and <= 20 ? table[id - 1, lv - 1] : new SavedInt(prefix + id + "_" + lv, 0);

    /// <summary>1 once the games service confirmed tier <paramref name="tier"/> (1..3) of the level-mode score.</summary>
    public static SavedInt LvModeScore(int tier) => Tier(LvModeScoreKeys, "LvModeScore_", tier);

    /// <summary>1 once the games service confirmed tier <paramref name="tier"/> (1..3) of the marked dice removed.</summary>
    public static SavedInt MarkDice(int tier) => Tier(MarkDiceKeys, "MarkDice_", tier);

    /// <summary>1 once the games service confirmed tier <paramref name="tier"/> (1..3) of the stage reached.</summary>
    public static SavedInt ClearLv(int tier) => Tier(ClearLvKeys, "ClearLv_", tier);

    private static readonly SavedInt[] LvModeScoreKeys = Tiers("LvModeScore_"), MarkDiceKeys = Tiers("MarkDice_"), ClearLvKeys = Tiers("ClearLv_");

    private static SavedInt[] Tiers(string prefix) => Enumerable.Range(1, 3).Select(t => new SavedInt(prefix + t, 0)).ToArray();

    private static SavedInt Tier(SavedInt[] keys, string prefix, int tier) =>
        tier is >= 1 and <= 3 ? keys[tier - 1] : new SavedInt(prefix + tier, 0);

    /// <summary>The highest level-mode stage reached so far.</summary>
    public static readonly SavedInt GuanLvMax = new("GuanLvMax", 1);

    // ---- level mode's, under fixed names

    /// <summary>The row of the star table the current stage was laid out from; -1 before level mode was played.</summary>
    public static readonly SavedInt StarModeIndex = new SavedInt("StarModeIndex", -1).Accepting(-1, Rules.GameInfo.StarRows - 1);

    /// <summary>The current stage of level mode, from 1.</summary>
    public static readonly SavedInt GuanLv = new SavedInt("GuanLv", 1).Accepting(1, int.MaxValue - 1);

    // ---- one per mode, each read into the values the rules of its mode can produce

    private const int Counted = int.MaxValue - 1; // a count the game adds one to

    public static readonly PerMode<SavedInt> Score = PerMode.SavedInts("Score_", 0, _ => (0, int.MaxValue));
    public static readonly PerMode<SavedInt> RecordScore = PerMode.SavedInts("RecordScore_", 0, _ => (0, int.MaxValue));
    public static readonly PerMode<SavedInt> ContinueNum = PerMode.SavedInts("continueNum_", 3, _ => (0, 3));
    public static readonly PerMode<SavedInt> RandomNum = PerMode.SavedInts("randomNum_", 0, _ => (0, Counted));

    /// <summary>The first die of the piece: any value of the mode (a gem die is its middle or top value); 0, or
    /// anything else, for none (a piece is drawn).</summary>
    public static readonly PerMode<SavedInt> DragNum1 = PerMode.SavedInts("DragNum_1_", 0, m => (0, Rules.Modes.TopValue(m)), outsideIsUnset: true);

    /// <summary>The second die of a pair: at most one above the largest value drawn (6); number mode deals
    /// single dice only.</summary>
    public static readonly PerMode<SavedInt> DragNum2 = PerMode.SavedInts("DragNum_2_", 0, m => (0, m == Rules.Modes.Number ? 0 : 7), outsideIsUnset: true);

    /// <summary>The marker of the piece's first die; level mode never marks a piece.</summary>
    public static readonly PerMode<SavedInt> Effect1 = PerMode.SavedInts("Effect_1_", 0, m => (0, m == Rules.Modes.Level ? 0 : 4), outsideIsUnset: true);

    public static readonly PerMode<SavedInt> TransferNum = PerMode.SavedInts("TransferNum_", 1, _ => (0, int.MaxValue));
    public static readonly PerMode<SavedInt> BoomNum = PerMode.SavedInts("BoomNum_", 1, _ => (0, int.MaxValue));
    public static readonly PerMode<SavedInt> ChangeNum = PerMode.SavedInts("ChangeNum_", 1, _ => (0, int.MaxValue));

    /// <summary>The magic die waiting in its slot (0 for none): 7 in fun mode, at most 10 in number mode, at most
    /// 15 elsewhere.</summary>
    public static readonly PerMode<SavedInt> MagicNum = PerMode.SavedInts("MagicNum_", 0, m => (0, m switch
    {
        Rules.Modes.Fun => 7,
        Rules.Modes.Number => 10,
        _ => 15,
    }), outsideIsUnset: true);

    public static readonly PerMode<SavedFloat> MagicProcess = new(m => new SavedFloat("MagicProcess_" + m, 0f).Accepting(0f, 100f));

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
            for (int m = 0; m < PerMode.Made; m++) t[p, m] = MakeCell(prefix, p, m);
        return t;
    }

    private static SavedInt Cell(SavedInt[,] table, string prefix, int pos, int mode) =>
        (uint)pos < 25 && (uint)mode < PerMode.Made ? table[pos, mode] : MakeCell(prefix, pos, mode);

    /// <summary>A cell holds a value of its mode (0 when empty), and a marker 0..4; anything else is no die, or no
    /// marker.</summary>
    private static SavedInt MakeCell(string prefix, int pos, int mode) =>
        new SavedInt(prefix + pos + "_" + mode, 0).Accepting(0, prefix == "GridNum_" ? Rules.Modes.TopValue(mode) : 4, outsideIsUnset: true);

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

    private SavedInt(string key, int fallback, int min, int max, bool outsideIsUnset)
        : this(key, fallback)
    {
        Min = min;
        Max = max;
        OutsideIsUnset = outsideIsUnset;
    }

    public string Key { get; }

    /// <summary>What a read gives when nothing is saved under the key.</summary>
    public int Fallback { get; }

    /// <summary>The lowest value the game accepts from the store.</summary>
    public int Min { get; } = int.MinValue;

    /// <summary>The highest value the game accepts from the store.</summary>
    public int Max { get; } = int.MaxValue;

    /// <summary>Whether a value outside the range reads as <see cref="Fallback"/>, as if none were saved, rather
    /// than as the nearest value in range.</summary>
    public bool OutsideIsUnset { get; }

    /// <summary>The same key, read into <paramref name="min"/>..<paramref name="max"/>: a damaged store cannot
    /// hand the game a value outside them. A value outside is read as the nearest one in range, or, with
    /// <paramref name="outsideIsUnset"/>, as if none were saved (a die value or a marker that is no die or
    /// marker of the mode is none).</summary>
    public SavedInt Accepting(int min, int max, bool outsideIsUnset = false) => new(Key, Fallback, min, max, outsideIsUnset);

    /// <summary>The saved value, or <see cref="Fallback"/>; brought into <see cref="Min"/>..<see cref="Max"/>.</summary>
    public int Read() => Read(Fallback);

    /// <summary>The saved value, or <paramref name="fallback"/> when none is saved; brought into range, and a
    /// value outside it said once (see <see cref="SavedValues"/>).</summary>
    public int Read(int fallback)
    {
        int saved = Engine.Prefs.GetInt(Key, fallback);
        if (saved >= Min && saved <= Max) return saved;
        int read = OutsideIsUnset ? Fallback : Math.Clamp(saved, Min, Max);
        SavedValues.Report(Key, saved.ToString(CultureInfo.InvariantCulture), read.ToString(CultureInfo.InvariantCulture),
            $"outside {Min.ToString(CultureInfo.InvariantCulture)}..{Max.ToString(CultureInfo.InvariantCulture)}");
        return read;
    }

    public void Write(int value) => Engine.Prefs.SetInt(Key, value);

    /// <summary>Whether a value is saved under the key.</summary>
    public bool IsSaved => Engine.Prefs.HasKey(Key);

    public void Delete() => Engine.Prefs.DeleteKey(Key);

    public override string ToString() => Key;
}

/// <summary>A saved float: its key, the value a read gives when none is saved, and the values the game accepts.</summary>
public sealed class SavedFloat(string key, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
{
    public string Key { get; } = key;

    public float Fallback { get; } = fallback;

    /// <summary>The same key, read into <paramref name="min"/>..<paramref name="max"/> (NaN as the fallback).</summary>
    public SavedFloat Accepting(float min, float max) => new(Key, Fallback, min, max);

    /// <summary>The saved value, or <see cref="Fallback"/>; brought into range, and a value outside it said once.</summary>
    public float Read()
    {
        float saved = Engine.Prefs.GetFloat(Key, Fallback);
        if (saved >= min && saved <= max) return saved;
        float read = float.IsNaN(saved) ? Fallback : Math.Clamp(saved, min, max);
        SavedValues.Report(Key, saved.ToString(CultureInfo.InvariantCulture), read.ToString(CultureInfo.InvariantCulture),
            $"outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return read;
    }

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

    /// <summary>Per-mode ints, each read into the range <paramref name="range"/> gives for its mode (see
    /// <see cref="SavedInt.Accepting"/>).</summary>
    public static PerMode<SavedInt> SavedInts(string prefix, int fallback, Func<int, (int Min, int Max)> range, bool outsideIsUnset = false) =>
        new(m =>
        {
            var (min, max) = range(m);
            return new SavedInt(prefix + m, fallback).Accepting(min, max, outsideIsUnset);
        });
}

/// <summary>What the game says of a saved value that no game could have written (an edited or damaged save):
/// one warning per key and start, whatever the number of reads.</summary>
public static class SavedValues
{
    private static readonly GameStatic<HashSet<string>?> Reported = new(null);

    /// <summary>Says, once per key, that <paramref name="key"/> held <paramref name="saved"/> and is read as
    /// <paramref name="read"/>, and why.</summary>
    public static void Report(string key, string saved, string read, string why)
    {
        var reported = Reported.Value ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(key))
            Engine.Log.Warning($"the saved \"{key}\" holds {saved}, which no game can have saved ({why}): it is read as {read}");
    }
}
