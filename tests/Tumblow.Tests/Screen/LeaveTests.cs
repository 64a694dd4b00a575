using System.Text.RegularExpressions;
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Screen;

/// <summary>Leaving a game while its board is busy, then entering a mode: the work under way lands on the
/// mode that started it, and no other mode's save changes.</summary>
public sealed partial class LeaveTests
{
    private static readonly string[] Buttons = { "", "mainModeBtn", "simpleModeBtn", "levelModeBtn", "funModeBtn" };

    /// <summary>One kind of work the game does on its own, laid out for one mode: the board ("v" a die, "v*" a
    /// die with a points marker), what sets it going, and the moment Escape is pressed.</summary>
    private sealed record Work(string[] Rows, Action<GameBootHarness> Start, Func<GameBootHarness, bool> EscapeWhen);

    // a marked die keeps a level-mode stage from being cleared when the work ends
    private const string Marked = ". . . . 5*";
    private const string Empty = ". . . . .";

    private static readonly string[] FullBoard = { "1* 2 1 2 1", "2 1 2 1 2", "1 2 1 2 1", "2 1 2 1 2", "1 2 1 2 1" };

    private static readonly string[] NearlyFull = { "1* 2 1 2 1", "2 1 2 1 2", "1 2 1 2 1", "2 1 2 1 2", "1 2 1 2 ." };

    /// <summary>A game in progress in every mode, so that work landing on the wrong mode shows in its save.</summary>
    private static readonly string[] Played = { "1* 2 1 2 1", "2 1 2 1 2", "1 2 1 2 1", "2 1 2 1 2", Empty };

    private static Action<GameBootHarness> Drop(int value, int cell) => game =>
    {
        game.Info.DragNum_1 = value;
        game.Info.DragNum_2 = 0;
        game.Info.Effect_1 = 0;
        game.View.FreshDragGrid();
        game.DragPieceOnto(cell);
    };

    private static bool TipShown(GameBootHarness game, string prefix) => game.NewTips.Any(t => t.StartsWith(prefix, StringComparison.Ordinal));

    private static Work WorkOf(string kind, int mode)
    {
        bool number = mode == 4;
        int top = mode switch { 2 => 7, 3 => 16, _ => 15 };
        return kind switch
        {
            // two merges in a row
            "chain" when number => new(new[] { "2 1 . . .", Empty, Empty, Empty, Empty }, Drop(1, 2), g => g.Info.combining),
            "chain" => new(new[] { "1 1 . . .", "2 2 . . .", Empty, Empty, Marked }, Drop(1, 2), g => g.Info.combining),
            // a merge above the top value: the blast comes 1.8 s later
            "explosion" when number => new(new[] { "15 . . . .", Empty, Empty, Empty, Empty }, Drop(15, 1), g => g.Info.ShowingSevenBoom),
            "explosion" => new(new[] { $"{top} {top} . . .", Empty, Empty, Empty, Marked }, Drop(top, 2), g => g.Info.ShowingSevenBoom),
            // the last cell filled without a merge: "Dices are full", and a second later the game is settled
            "game over" => new(NearlyFull, Drop(3, 24), g => TipShown(g, "Dices are full")),
            // a continue clears part of the board, one die every 0.15 s
            "continue" => new(FullBoard, g => g.Info.ContinueGame(), g => g.Info.continuing),
            // the last marked die merged away: the other dice burst one by one and the next stage is laid out
            "stage clear" => new(new[] { "3* 3 . . .", Empty, "5 . . . 6", Empty, Empty }, Drop(3, 2), g => g.Info.clearing),
            // number mode: a merge empties a cell with a die below it, which rises
            "rise" => new(new[] { "2 . . . .", "3 . . . .", "6 . . . .", Empty, Empty }, Drop(2, 1), g => g.Info.goToping),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string kind in new[] { "chain", "explosion", "game over", "continue", "stage clear", "rise" })
            foreach (int mode in new[] { 1, 2, 3, 4 })
            {
                if (kind == "stage clear" && mode != 3) continue;
                if (kind == "rise" && mode != 4) continue;
                for (int next = 1; next <= 4; next++) data.Add(kind, mode, next);
            }
        return data;
    }

    [GeneratedRegex(@"^(?:(?:Score|RecordScore|continueNum|randomNum|DragNum_1|DragNum_2|Effect_1|TransferNum|BoomNum|ChangeNum|MagicNum|MagicProcess)_|Grid(?:Num|Effect)_\d+_)([1-4])$")]
    private static partial Regex PerModeKey();

    /// <summary>The mode a saved key belongs to; 0 for the player's own keys (gold, level ...).</summary>
    private static int ModeOfKey(string key)
    {
        if (key is "GuanLv" or "StarModeIndex") return 3;
        var m = PerModeKey().Match(key);
        return m.Success ? m.Groups[1].Value[0] - '0' : 0;
    }

    private static void Enter(GameBootHarness game, int mode)
    {
        game.Click(game.View.contentPane.GetChild("mainCom/mainMode/" + Buttons[mode]));
        Assert.True(game.View.InGameState());
        Assert.Equal(mode, game.Info.GameMode);
        game.RunFor(0.6);
    }

    private static void Leave(GameBootHarness game)
    {
        game.PauseAndLeave();
        // a game that ends on the way holds the leave with its result, until its gold is taken
        var alerts = AlertMgr.inst;
        Assert.True(game.Host.RunUntil(() => !game.View.InGameState() || alerts.ShownPage == AlertMgr.PageResult, 15), "the game did not reach the main menu");
        if (alerts.ShownPage == AlertMgr.PageResult)
        {
            game.RunFor(0.4);
            game.Click(alerts.resultCom!.GetButton("oneBtn"));
        }
        Assert.True(game.Host.RunUntil(() => !game.View.InGameState(), 15), "the game did not reach the main menu");
        if (game.Ads.Showing != null) game.CloseAdvert(watched: true);
    }

    private static void LayOut(GameBootHarness game, string[] rows)
    {
        for (int r = 0; r < 5; r++)
        {
            var cells = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int c = 0; c < 5; c++)
            {
                string cell = cells[c];
                bool marked = cell.EndsWith('*');
                int num = cell == "." ? 0 : int.Parse(cell.TrimEnd('*'), System.Globalization.CultureInfo.InvariantCulture);
                game.View.FreshGrid(r * 5 + c, num, marked ? 1 : 0, false);
            }
        }
    }

    private static (int Num, int Effect)[] Board(GameBootHarness game) =>
        Enumerable.Range(0, 25).Select(p => (game.Info.GetGridProp(p).num, game.Info.GetGridProp(p).effect)).ToArray();

    private static (int Num, int Effect)[] SavedBoard(MemoryPrefStore prefs, int mode) =>
        Enumerable.Range(0, 25).Select(p => (prefs.GetInt(GridProp.NumKey(p, mode), 0), prefs.GetInt(GridProp.EffectKey(p, mode), 0))).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Work_under_way_lands_on_its_own_mode_and_no_other_mode_save_changes(string kind, int mode, int next)
    {
        var store = new MemoryPrefStore();
        using var game = new GameBootHarness(store, seed: 5);
        // every mode has a game in progress, so entering one again writes nothing new
        for (int m = 1; m <= 4; m++)
        {
            Enter(game, m);
            LayOut(game, Played);
            // no continue left: a full board settles the game a second after "Dices are full"
            game.Info.SetContinueNum(0);
            Leave(game);
        }
        Enter(game, mode);
        var work = WorkOf(kind, mode);
        LayOut(game, work.Rows);
        game.Forget();
        work.Start(game);
        Assert.True(game.Host.RunUntil(() => work.EscapeWhen(game), 5), $"the {kind} did not start");
        if (kind == "game over" || kind == "continue") game.RunFor(0.3);

        var others = store.Snapshot().Where(kv => ModeOfKey(kv.Key) is not 0 and var owner && owner != mode).ToList();
        Assert.NotEmpty(others);
        Leave(game);
        var landed = Board(game);
        int score = game.Info.score;
        Assert.Equal(landed, SavedBoard(store, mode));

        Enter(game, next);
        if (next == mode)
        {
            // the mode comes back as it was left: not a die lost
            Assert.Equal(landed, Board(game));
        }
        game.RunFor(5);

        var now = store.Snapshot();
        foreach (var (key, value) in others)
        {
            Assert.True(now.TryGetValue(key, out var held), $"{key} was deleted");
            Assert.True(value == held, $"{key} was {value} and is now {held}");
        }
        if (next != mode)
        {
            // the mode left is not played meanwhile: its save is the board it was left with
            Assert.Equal(landed, SavedBoard(store, mode));
            Assert.Equal(score, store.GetInt("Score_" + mode, 0));
        }
        Assert.Empty(game.LoggedErrors);
    }
}
