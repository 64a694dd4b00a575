using Tumblow.Bot;
using Xunit.Abstractions;

namespace Tumblow.Tests.Play;

/// <summary>The bot plays a few hundred seeded games in the four modes through the real screen, checking the
/// board after every frame; and its checks do catch a broken board.</summary>
public sealed class BotPlayTests(ITestOutputHelper output)
{
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int v) ? v : fallback;

    [Fact]
    public void Hundreds_of_games_in_every_mode_keep_the_board_sound()
    {
        int games = Setting("TUMBLOW_BOT_GAMES", 300);
        var stats = BotRun.Play(games, seed: Setting("TUMBLOW_BOT_SEED", 20261223));
        output.WriteLine(stats.Summary());
        Assert.Empty(stats.Failures);
        Assert.Equal(games, stats.Games);
        for (int mode = 1; mode <= 4; mode++) Assert.True(stats.GamesByMode[mode] >= games / 4, $"mode {mode}: {stats.GamesByMode[mode]} games");
        // games end on a full board, not on the bot's move cap
        Assert.True(stats.Fulls >= stats.Games, $"{stats.Fulls} full boards in {stats.Games} games");
        Assert.True(stats.Merges > stats.Games, "the bot hardly merged");
        Assert.True(stats.PreviewMerges > 0, "the merge preview never lit for the bot");
        Assert.True(stats.StageClears > 0, "no level-mode stage was ever cleared");
        // the online gift opened, as an offer and as the wheel answered in each of its ways, each paid once
        Assert.True(stats.GiftOffers > 0 && stats.WheelSpins > 0 && stats.WheelAdSpins > 0 && stats.WheelCloses > 0,
            $"gifts: {stats.GiftOffers} offers, wheel {stats.WheelSpins} spins, {stats.WheelAdSpins} by advert, {stats.WheelCloses} closes");
        // the bot also left games, while their boards were at work too, and no mode's save changed meanwhile
        Assert.True(stats.BusyLeaves > 0 && stats.Leaves > stats.BusyLeaves, $"{stats.Leaves} leaves, {stats.BusyLeaves} while busy");
    }

    public static TheoryData<string> Breakages => new()
    {
        "a cell listed twice under its value",
        "a cell missing from the list of its value",
        "a value above the mode's top",
        "a saved cell key unlike the board",
        "a piece the mode never draws",
        "an error in the log",
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void The_bot_stops_on_a_broken_board(string breakage)
    {
        using var game = new GameBootHarness(seed: 5);
        var stats = new BotStats();
        var player = new Player(game, 5, stats);
        player.EnterMode(1);
        player.PlayGame(int.MaxValue, stopAfter: 6);
        player.CheckBoard();
        var info = game.Info;
        int pos = Enumerable.Range(0, 25).First(p => info.GetGridProp(p).num > 0);
        var cell = info.GetGridProp(pos);
        switch (breakage)
        {
            case "a cell listed twice under its value":
                info.NumPosList[cell.num - 1].Add(pos);
                break;
            case "a cell missing from the list of its value":
                info.NumPosList[cell.num - 1].Remove(pos);
                break;
            case "a value above the mode's top":
                info.NumPosList[cell.num - 1].Remove(pos);
                cell.num = 16;
                info.NumPosList[15].Add(pos);
                game.Prefs.SetInt(GridProp.NumKey(pos, 1), 16);
                break;
            case "a saved cell key unlike the board":
                game.Prefs.SetInt(GridProp.NumKey(pos, 1), cell.num + 1);
                break;
            case "a piece the mode never draws":
                info.DragNum_1 = 3;
                info.DragNum_2 = 3;
                break;
            case "an error in the log":
                game.ExpectError("something broke");
                Engine.Log.Error("something broke");
                break;
        }
        var failure = Assert.Throws<BotFailureException>(player.CheckBoard);
        output.WriteLine(failure.Message);
        Assert.Single(stats.Failures);
    }
}
