using Tumblow.Platform.Rendering;

namespace Tumblow.Tests.Screen;

/// <summary>A screen left alone comes to rest: what loops for show stops a moment after the last input, and
/// what is left changes only now and then (a second of a countdown, a short pulse), so the window draws next to
/// nothing; any input wakes what loops.</summary>
public sealed class RestingScreenTests
{
    /// <summary>How many of the next <paramref name="frames"/> frames change what would be drawn.</summary>
    private static int ChangingFrames(GameBootHarness game, int frames)
    {
        int changed = 0;
        ulong last = SceneFingerprint.Of(game.Stage, out bool moving);
        for (int i = 0; i < frames; i++)
        {
            game.Frame();
            ulong now = SceneFingerprint.Of(game.Stage, out bool m);
            if (now != last || m) changed++;
            last = now;
            moving |= m;
        }
        return moving ? frames : changed;
    }

    [Fact]
    public void The_main_menu_comes_to_rest_once_its_counters_have_rolled_and_its_banners_have_passed()
    {
        var prefs = new MemoryPrefStore();
        prefs.SetInt("firstEnter", 2);
        prefs.SetInt("RecordScore_1", 3000);
        using var game = new GameBootHarness(prefs);

        Assert.Equal(30, ChangingFrames(game, 30));
        // the banners of the first day's achievements slide in and out, one every few seconds
        game.RunFor(30);
        // ten seconds: what changes is the gold counters' pulse, a moment every ten seconds
        Assert.InRange(ChangingFrames(game, 600), 0, 40);
    }

    [Fact]
    public void A_still_board_rests_once_what_loops_for_show_stops_and_input_wakes_it()
    {
        using var f = new ScreenFixture(Modes.Classic);
        f.Piece(2, 3);
        f.Game.RunFor(1);
        Assert.Equal(30, ChangingFrames(f.Game, 30));

        f.Game.RunFor(GameView.ShowRestsAfter);
        float ring = f.View.ZpXian.Rotation;
        // ten seconds: the gift's countdown each second, the gold counters' pulse; no ring
        Assert.InRange(ChangingFrames(f.Game, 600), 0, 60);
        Assert.Equal(ring, f.View.ZpXian.Rotation);

        // a move of the pointer, nothing pressed
        f.Game.Stage.Input.Move(100, 100);
        f.Game.RunFor(0.2);
        Assert.NotEqual(ring, f.View.ZpXian.Rotation);
        Assert.Equal(30, ChangingFrames(f.Game, 30));
    }

    [Fact]
    public void A_gift_ready_to_open_glows_while_the_player_is_about()
    {
        using var f = new ScreenFixture(Modes.Classic);
        // the first gift of the day, after four minutes online
        var stats = SaveMgr.GetIntance();
        stats.todayOnlineGiftTime = 0;
        stats.todayOnlineTime = 300;
        f.Game.RunFor(1.1);
        Assert.True(f.View.giftLightTran.Playing);

        f.Game.RunFor(GameView.ShowRestsAfter);
        Assert.False(f.View.giftLightTran.Playing);

        f.Game.Stage.Input.Move(100, 100);
        f.Game.RunFor(0.1);
        Assert.True(f.View.giftLightTran.Playing);
        // taken: no gift waits, no glow
        stats.todayOnlineGiftTime = 1;
        f.Game.RunFor(1.1);
        Assert.False(f.View.giftLightTran.Playing);
    }
}
