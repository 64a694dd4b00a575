using System.Numerics;

namespace Tumblow.Tests.Screen;

/// <summary>The booted game in one mode, with a board and a piece laid out for a test.</summary>
public sealed class ScreenFixture : IDisposable
{
    public GameBootHarness Game { get; }

    public ScreenFixture(int mode, int seed = 1, IPrefStore? prefs = null, params string[] args)
        : this(new GameBootHarness(prefs, seed: seed, args: args))
    {
        Enter(mode);
        Game.RunFor(0.6);
    }

    /// <summary>The screen of a game that was booted already.</summary>
    public ScreenFixture(GameBootHarness game) => Game = game;

    /// <summary>Clicks the button of <paramref name="mode"/> on the main menu.</summary>
    public void Enter(int mode)
    {
        string button = mode switch
        {
            1 => "mainModeBtn",
            2 => "simpleModeBtn",
            3 => "levelModeBtn",
            _ => "funModeBtn",
        };
        Game.Click(View.contentPane.GetChild("mainCom/mainMode/" + button));
        Assert.Equal(mode, Info.GameMode);
    }

    /// <summary>The pause panel's way back, and frames until the main menu is up. An interstitial the way back
    /// offers is closed, as a player would close it.</summary>
    public void Leave()
    {
        Game.PauseAndLeave();
        Game.Frame();
        if (Game.Ads.Showing != null) Game.CloseAdvert(watched: true);
        Assert.True(Game.Host.RunUntil(() => !View.InGameState(), 10), "the game did not leave for the main menu");
    }

    /// <summary>A full board on which nothing merges: 1s and 2s in a checkerboard.</summary>
    public static readonly string[] FullBoard = { "1 2 1 2 1", "2 1 2 1 2", "1 2 1 2 1", "2 1 2 1 2", "1 2 1 2 1" };

    public GameView View => Game.View;

    public GameInfo Info => Game.Info;

    /// <summary>Lays out the board from five rows ("." for empty).</summary>
    public ScreenFixture Board(params string[] rows)
    {
        for (int r = 0; r < 5; r++)
        {
            var cells = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int c = 0; c < 5; c++) View.FreshGrid(r * 5 + c, cells[c] == "." ? 0 : int.Parse(cells[c], System.Globalization.CultureInfo.InvariantCulture), 0, false);
        }
        return this;
    }

    /// <summary>Puts the piece (a pair, or one die for <paramref name="second"/> 0) in the tray.</summary>
    public ScreenFixture Piece(int first, int second)
    {
        Info.DragNum_1 = first;
        Info.DragNum_2 = second;
        Info.Effect_1 = 0;
        View.FreshDragGrid();
        return this;
    }

    public int Num(int pos) => Info.GetGridProp(pos).num;

    public Vector2 PieceHome => View.OriginSelectPos;

    public void Dispose() => Game.Dispose();
}
