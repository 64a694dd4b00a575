using System.Globalization;

namespace Tumblow.Tests.Persistence;

/// <summary>Saved values the rules could never have written (an edited or damaged save): each is brought into
/// what its mode can produce as it is read, said once in the log, and nothing the rules cannot produce reaches
/// the screen.</summary>
public sealed class SavedValueRangeTests
{
    private static readonly string[] ModeButtons = ["", "mainModeBtn", "simpleModeBtn", "levelModeBtn", "funModeBtn"];

    // mode, then the saved keys as "key=value": "{m}" stands for the mode, a value ending in f is a float, and
    // a key marked ! holds a value outside what the mode produces, so its read says so
    public static TheoryData<int, string> OutOfRange()
    {
        var data = new TheoryData<int, string>();
        foreach (int m in Modes.All)
        {
            data.Add(m, "!GridNum_12_{m}=17 !GridNum_14_{m}=-1 !GridNum_15_{m}=1000000000");
            data.Add(m, "GridNum_12_{m}=3 !GridEffect_12_{m}=99 GridNum_13_{m}=2 !GridEffect_13_{m}=-4");
            data.Add(m, "!MagicNum_{m}=99 !MagicProcess_{m}=1e9f");
            data.Add(m, "!MagicNum_{m}=-5 !MagicProcess_{m}=NaNf");
            data.Add(m, "!DragNum_1_{m}=99 !DragNum_2_{m}=50 !Effect_1_{m}=99");
            data.Add(m, "DragNum_1_{m}=3 !DragNum_2_{m}=3");
            data.Add(m, "DragNum_1_{m}=0 !DragNum_2_{m}=4");
            data.Add(m, "!continueNum_{m}=99 !randomNum_{m}=-7 !TransferNum_{m}=-2 !BoomNum_{m}=-1 !ChangeNum_{m}=-9 !Score_{m}=-50 !RecordScore_{m}=-1");
            if (m != Modes.Level) data.Add(m, "!GridNum_12_{m}=16 !DragNum_1_{m}=16");
        }
        data.Add(Modes.Fun, "!GridNum_12_2=8 !GridNum_13_2=15 !DragNum_1_2=9 !MagicNum_2=12");
        data.Add(Modes.Level, "!StarModeIndex=2147483647 !GuanLv=2147483647");
        data.Add(Modes.Level, "!StarModeIndex=50 !GuanLv=-3");
        data.Add(Modes.Level, "!Effect_1_3=2");
        data.Add(Modes.Number, "DragNum_1_4=5 !DragNum_2_4=6 !MagicNum_4=14");
        return data;
    }

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_no_game_of_the_mode_could_have_saved_is_read_into_its_range_once_with_a_line(int mode, string saved)
    {
        var prefs = new MemoryPrefStore();
        var keys = Write(prefs, mode, saved);

        using (var game = new GameBootHarness(prefs))
        {
            // in and out and in again: the mode's keys are read twice, and said once
            game.Click(game.View.contentPane.GetChild("mainCom/mainMode/" + ModeButtons[mode]));
            game.RunFor(1);
            AssertTheGameHoldsOnlyWhatTheModeProduces(game.Info, mode);
            game.View.BackToMain();
            game.RunFor(1);
            game.Click(game.View.contentPane.GetChild("mainCom/mainMode/" + ModeButtons[mode]));
            game.RunFor(1);
            AssertTheGameHoldsOnlyWhatTheModeProduces(game.Info, mode);

            foreach (var (key, outside) in keys)
            {
                int lines = Engine.Log.Recent.Count(l => l.Level == LogLevel.Warning && l.Text.Contains($"\"{key}\"", StringComparison.Ordinal));
                Assert.True(lines == (outside ? 1 : 0), $"{key}: {lines} line(s)");
            }
        }
    }

    [Fact]
    public void Every_key_at_the_largest_int_still_gives_a_game_in_every_mode()
    {
        var prefs = new MemoryPrefStore();
        foreach (string key in EveryKey()) prefs.SetInt(key, int.MaxValue);
        foreach (int m in Modes.All) prefs.SetFloat($"MagicProcess_{m}", float.MaxValue);

        using var game = new GameBootHarness(prefs);
        foreach (int mode in Modes.All)
        {
            game.Click(game.View.contentPane.GetChild("mainCom/mainMode/" + ModeButtons[mode]));
            game.RunFor(1);
            Assert.True(game.View.InGameState(), $"mode {mode} entered");
            AssertTheGameHoldsOnlyWhatTheModeProduces(game.Info, mode);
            game.View.BackToMain();
            game.RunFor(1);
        }
    }

    private static void AssertTheGameHoldsOnlyWhatTheModeProduces(GameInfo info, int mode)
    {
        int top = Modes.TopValue(mode);
        var cells = info.GridPropList;
        foreach (var g in cells)
        {
            Assert.InRange(g.num, 0, top);
            Assert.InRange(g.effect, 0, 4);
            if (g.num == 0) Assert.Equal(0, g.effect);
        }
        for (int v = 1; v <= GameInfo.MaxGridType; v++)
            Assert.Equal(cells.Where(g => g.num == v).Select(g => g.pos).Order(), info.NumPosList[v - 1].Order());

        Assert.InRange(info.DragNum_1, 1, top);
        Assert.InRange(info.DragNum_2, 0, mode == Modes.Number ? 0 : 7);
        if (info.DragNum_2 > 0 && ItemMgr.GetIntance().SameRate < 1) Assert.NotEqual(info.DragNum_1, info.DragNum_2);
        Assert.InRange(info.Effect_1, 0, mode == Modes.Level ? 0 : 4);
        Assert.InRange(info.magicNum, 1, mode == Modes.Number ? 10 : mode == Modes.Fun ? 7 : 15);
        Assert.InRange(info.magicProcess, 0f, 100f);
        Assert.InRange(info.continueNum, 0, 3);
        Assert.True(info.score >= 0 && info.recordScore >= 0 && info.randomNum >= 0);
        Assert.True(info.transferNum >= 0 && info.boomNum >= 0 && info.changeNum >= 0);
        if (mode == Modes.Level)
        {
            Assert.InRange(info.starModeIndex, 0, 49);
            Assert.InRange(info.GuanLv, 1, int.MaxValue - 1);
        }
    }

    /// <summary>Writes the keys of a case; returns each key and whether it is marked as outside the mode's values.</summary>
    private static List<(string Key, bool Outside)> Write(MemoryPrefStore prefs, int mode, string saved)
    {
        var keys = new List<(string, bool)>();
        // a level-mode stage that was played: its saved board is resumed, not laid out afresh
        if (mode == Modes.Level && !saved.Contains("StarModeIndex", StringComparison.Ordinal)) prefs.SetInt("StarModeIndex", 0);
        foreach (string pair in saved.Split(' '))
        {
            bool outside = pair.StartsWith('!');
            int eq = pair.IndexOf('=');
            string key = pair[(outside ? 1 : 0)..eq].Replace("{m}", mode.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            string value = pair[(eq + 1)..];
            if (value.EndsWith('f')) prefs.SetFloat(key, float.Parse(value[..^1], CultureInfo.InvariantCulture));
            else prefs.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
            keys.Add((key, outside));
        }
        return keys;
    }

    /// <summary>The name of every key the game saves, of every mode.</summary>
    private static IEnumerable<string> EveryKey()
    {
        string[] global = ["TotalGold", "Level", "NowExp", "AllPopEffectDiceNum", "firstEnter", "saveLan", "StarModeIndex", "GuanLv"];
        string[] perMode = ["Score_", "RecordScore_", "continueNum_", "randomNum_", "DragNum_1_", "DragNum_2_", "Effect_1_",
                            "TransferNum_", "BoomNum_", "ChangeNum_", "MagicNum_"];
        foreach (string key in global) yield return key;
        for (int i = 0; i < 12; i++) yield return "item_" + i.ToString(CultureInfo.InvariantCulture);
        foreach (int m in Modes.All)
        {
            foreach (string key in perMode) yield return key + m.ToString(CultureInfo.InvariantCulture);
            for (int pos = 0; pos < 25; pos++)
            {
                yield return Keys.GridNum(pos, m).Key;
                yield return Keys.GridEffect(pos, m).Key;
            }
        }
    }
}
