/*
 * Follows the options --board, --magic and --dialog from the command line into the running game.
 * The first tests call only GameOptions.Parse and check the values read or the exact message of a
 * refusal. The next ones boot a game with the options and look at the state and the view they
 * produce. The last boots on a real data folder through GameBoot, shuts the engine down and checks
 * that no save file was written.
 */
namespace Tumblow.Tests.Startup;

/// <summary>The developer's options: a game started on a given board with a given magic die, a dialog opened at
/// once; a bad value stops the program before the window, naming the option and the cell; and such a run
/// saves nothing.</summary>
public sealed class DeveloperOptionsTests
{
    /// <summary>
    /// 25 cells, row by row: 1, 2, 3 at indexes 0 to 2, a 5 with marker 2 at index 12, a 15 at
    /// index 24 and 20 empty cells, read as 0. The 15 is allowed in mode 1 only because dice there
    /// go up to 15.
    /// </summary>
    private const string Cells = "1,2,3,.,.,.,.,.,.,.,.,.,5*2,.,.,.,.,.,.,.,.,.,.,.,15";

    [Fact]
    public void A_board_is_read_cell_by_cell_with_its_markers()
    {
        var o = GameOptions.Parse(new[] { "--board", "1:" + Cells, "--magic", "100:4", "--dialog", "die-offer" });
        var board = o.Board!;
        Assert.Equal(1, board.Mode);
        Assert.Equal(new[] { 1, 2, 3 }, board.Nums[..3]);
        Assert.Equal((5, 2), (board.Nums[12], board.Effects[12]));
        Assert.Equal(15, board.Nums[24]);
        Assert.Equal(20, board.Nums.Count(n => n == 0));
        Assert.Equal((100f, 4), o.Magic);
        Assert.Equal("die-offer", o.Dialog);
        // True for a run with these options; the seed by itself, on the next line, does not make
        // one.
        Assert.True(o.DeveloperRun);
        Assert.False(GameOptions.Parse(new[] { "--seed", "3" }).DeveloperRun);
    }

    /// <summary>
    /// Cells in the messages count from 1. The 'x' at index 6 is cell 7, and with five to a row
    /// that is row 2, column 2. The highest die named depends on the mode: 15 for mode 1, 7 for
    /// mode 2.
    /// </summary>
    [Theory]
    [InlineData("--board", "1:1,2,3", "--board: 3 cells given, 25 needed (row by row, separated by commas)")]
    [InlineData("--board", "5:" + Cells, "--board: '5' is not a mode from 1 to 4")]
    [InlineData("--board", Cells, "--board: '" + Cells + "' is not M:CELLS (a mode, a colon, then 25 cells)")]
    // fun mode's dice go up to 7
    [InlineData("--board", "2:" + Cells, "--board: cell 25 (row 5, column 5) is '15', not . or a die from 1 to 7 with an optional marker *1 to *4")]
    [InlineData("--board", "1:1,2,3,.,.,.,x,.,.,.,.,.,5,.,.,.,.,.,.,.,.,.,.,.,15", "--board: cell 7 (row 2, column 2) is 'x', not . or a die from 1 to 15 with an optional marker *1 to *4")]
    [InlineData("--board", "1:1,2,3,.,.,.,.,.,.,.,.,.,5*5,.,.,.,.,.,.,.,.,.,.,.,15", "--board: cell 13 (row 3, column 3) is '5*5', not . or a die from 1 to 15 with an optional marker *1 to *4")]
    [InlineData("--magic", "150", "--magic: the charge '150' is not a number from 0 to 100")]
    [InlineData("--magic", "50:0", "--magic: the value '0' is not a die from 1 to 16")]
    [InlineData("--dialog", "shop", "--dialog: 'shop' is not one of countdown, offer, die-offer, free-coins")]
    public void A_bad_value_is_refused_naming_the_option_and_what_is_wrong(string option, string value, string message)
    {
        // Throws accepts this exact type, not a subclass, and the whole message is compared; an
        // exception given a parameter name would fail, since .NET adds that name to the message.
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { option, value }));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_game_starts_on_the_given_board_with_the_given_magic_die()
    {
        using var game = new GameBootHarness(args: ["--board", "1:" + Cells, "--magic", "100:4"]);
        game.Frame();
        // No menu button is clicked: the board option alone takes the game into play.
        Assert.True(game.View.InGameState());
        Assert.Equal(1, game.Info.GameMode);
        Assert.Equal(new[] { 1, 2, 3 }, Enumerable.Range(0, 3).Select(p => game.Info.GetGridProp(p).num));
        Assert.Equal((5, 2), (game.Info.GetGridProp(12).num, game.Info.GetGridProp(12).effect));
        Assert.True(game.View.groundList[12].Visible);
        // The option gives the charge first and the die second, 100:4; this pair has them the
        // other way round.
        Assert.Equal((4, 100f), (game.Info.magicNum, game.Info.magicProcess));
        Assert.Equal(100, game.View.magicBar.Value);
    }

    [Theory]
    [InlineData("countdown", AlertMgr.PageTime)]
    [InlineData("offer", AlertMgr.PageBoom)]
    [InlineData("die-offer", AlertMgr.PageBoom)]
    [InlineData("free-coins", AlertMgr.PageNormal)]
    public void A_named_dialog_opens_once_the_game_has_started(string dialog, int page)
    {
        using var game = new GameBootHarness(args: ["--dialog", dialog]);
        game.Frame();
        Assert.Equal(page, AlertMgr.inst.ShownPage);
        // Of the four dialogs only the countdown starts a game; the others open outside one.
        Assert.Equal(dialog == "countdown", game.View.InGameState());
        // Both offers share one page, so the icon is what shows that this is the die's.
        if (dialog == "die-offer") Assert.Equal("ui://MainWnd/11", AlertMgr.inst.boomCon!.GetLoader("icon").Url);
    }

    [Fact]
    public void A_developers_run_saves_nothing_in_the_data_folder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tumblow-dev-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The game lives in static instances, so they are cleared before this boot and again
            // in the finally block, which keeps this game out of other tests.
            GameHarness.ResetSingletons();
            var booted = GameBoot.Boot(GameOptions.Parse(["--data-dir", dir, "--seed", "1", "--board", "1:" + Cells]),
                (stage, prefs, seed, log) => new HeadlessHost(prefs, seed, null, log));
            var host = (HeadlessHost)booted.Host;
            host.RunUntil(() => GameView.inst.InGameState(), 2);
            // Together with the die checked next, this proves the board was really in play;
            // otherwise a missing save file would mean nothing.
            Assert.True(GameView.inst.InGameState());
            Assert.Equal(5, GameInfo.inst.GetGridProp(12).num);
            host.RunFor(0.5);
            // Shut down before looking, so that a save made on closing would be caught too.
            Engine.Shutdown();
            Assert.False(File.Exists(Path.Combine(dir, SqlitePrefStore.FileName)), "the developer's board was saved");
        }
        finally
        {
            GameHarness.ResetSingletons();
            // The folder may never have been made, and deleting a missing one throws.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
