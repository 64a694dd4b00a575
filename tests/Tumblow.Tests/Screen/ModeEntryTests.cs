/*
 * Starts a fresh game at the main menu for each of the four modes, clicks that mode's button and
 * compares the rules with the screen right after the click, with no frames run by the test in
 * between.
 */
namespace Tumblow.Tests.Screen;

/// <summary>Entering the modes from the main menu with real clicks on the real package.</summary>
public sealed class ModeEntryTests
{
    public static TheoryData<string, int> ModeButtons => new()
    {
        { "mainModeBtn", 1 },
        { "simpleModeBtn", 2 },
        { "levelModeBtn", 3 },
        { "funModeBtn", 4 },
    };

    [Theory]
    [MemberData(nameof(ModeButtons))]
    public void A_click_on_a_mode_button_enters_that_mode(string button, int mode)
    {
        using var game = new GameBootHarness();
        var view = game.View;
        Assert.Equal(0, view.mainCon.SelectedIndex);
        Assert.Equal(0, view.headCon.SelectedIndex);

        game.Click(view.contentPane.GetChild("mainCom/mainMode/" + button));

        Assert.Equal(mode, game.Info.GameMode);
        Assert.Equal(1, view.mainCon.SelectedIndex);
        Assert.Equal(1, view.headCon.SelectedIndex);
        Assert.True(view.InGameState());
        // Only number mode has its own background and shows its rule as a tip on entry.
        Assert.Equal(mode == 4, view.numberBg.Visible);
        Assert.Equal(mode != 4, view.normalBg.Visible);
        Assert.Equal(mode == 4, game.Tips.Contains(GameBootHarness.TipOf(MessageId.NumberModeRule)));
        // the board shows what the rules hold, and the piece is drawn
        for (int pos = 0; pos < 25; pos++)
            Assert.Equal(game.Info.GetGridProp(pos).num > 0, view.groundList[pos].Visible);
        // The icon's address ends in the value of the piece's first die, except that a 7 in mode 2
        // has a picture of its own, "77".
        Assert.EndsWith("/" + (mode == 2 && game.Info.DragNum_1 == 7 ? "77" : game.Info.DragNum_1.ToString(System.Globalization.CultureInfo.InvariantCulture)), view.dragTou_1.Icon);
        Assert.Empty(game.LoggedErrors);
    }
}
