using Tumblow.Platform.Rendering;

namespace Tumblow.Tests.Screen;

/// <summary>A screen left alone comes to rest: after a moment nothing it would draw changes, so the window can
/// stop drawing; any input wakes what loops for show.</summary>
public sealed class RestingScreenTests
{
    /// <summary>Whether the next <paramref name="frames"/> frames leave what would be drawn as it is.</summary>
    private static bool Still(GameBootHarness game, int frames)
    {
        ulong first = SceneFingerprint.Of(game.Stage, out bool moving);
        for (int i = 0; i < frames && !moving; i++)
        {
            game.Frame();
            if (SceneFingerprint.Of(game.Stage, out moving) != first) return false;
        }
        return !moving;
    }

    [Fact]
    public void The_main_menu_comes_to_rest_once_its_counters_have_rolled_and_its_banners_have_passed()
    {
        var prefs = new MemoryPrefStore();
        prefs.SetInt("firstEnter", 2);
        prefs.SetInt("RecordScore_1", 3000);
        using var game = new GameBootHarness(prefs);

        Assert.False(Still(game, 10), "the counters roll up at first");
        // then the banners of the first day's achievements slide in and out, one every few seconds
        var until = game.Stage.Time + 30;
        while (!Still(game, 120) && game.Stage.Time < until) game.RunFor(0.5);
        Assert.True(Still(game, 600), "the menu did not come to rest");
    }

    [Fact]
    public void A_still_board_rests_once_the_ring_behind_the_pair_stops_and_input_wakes_it()
    {
        using var f = new ScreenFixture(Modes.Classic);
        f.Piece(2, 3);
        f.Game.RunFor(1);
        Assert.False(Still(f.Game, 10), "the ring turns behind a waiting pair");

        f.Game.RunFor(GameView.RingRestsAfter);
        float ring = f.View.ZpXian.Rotation;
        Assert.True(Still(f.Game, 120));

        // a move of the pointer, nothing pressed
        f.Game.Stage.Input.Move(100, 100);
        f.Game.RunFor(0.2);
        Assert.NotEqual(ring, f.View.ZpXian.Rotation);
        Assert.False(Still(f.Game, 10));
    }
}
