using System.Numerics;

namespace Tumblow.Tests.Screen;

/// <summary>The board effects on the real package, in a mode: pop-ups and their stars, the praise words, the
/// fireworks, the blast, the coins and the pop of a leaving die.</summary>
public sealed class EffectsTests
{
    private static Vector2 Centre(Platform.UI.UIObject o) => o.LocalToRoot(new Vector2(o.Width, o.Height) / 2);

    private static void Near(Vector2 expected, Vector2 actual, float within = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= within, $"expected {expected}, was {actual}");

    [Fact]
    public void A_pop_up_grows_beside_its_cell_then_its_star_flies_to_the_score()
    {
        using var f = new ScreenFixture(1);
        var view = f.View;
        int slot = view.txtIndex;
        var text = view.scoreTxtList[slot];
        var star = view.starList[slot];
        f.Game.Forget();

        view.ShowAddScoreEffect("+100", 12, 0);

        Assert.Equal((slot + 1) % 6, view.txtIndex);
        Assert.Equal("+100", text.Text);
        Assert.True(text.Visible);
        Assert.False(star.Visible);
        // one cell pitch right of the cell's centre; the star 100 units left of the text
        var cell = Centre(view.groundList[12]);
        Near(cell + new Vector2(GameView.GridSize, 0), Centre(text));
        Near(Centre(text) - new Vector2(100, 0), Centre(star));

        f.Game.RunFor(0.35);
        Assert.True(text.ScaleX > 1.2f, $"the text has grown to {text.ScaleX} only");
        Assert.False(star.Visible);
        Assert.Equal(0, f.Game.Sounds.Count("GetExp"));

        f.Game.RunFor(0.37);
        Assert.False(text.Visible);
        Assert.Equal(Vector2.One, text.Scale);
        Assert.True(star.Visible);
        Assert.Equal(new[] { "GetExp 0.1" }, f.Game.Sounds.Played("GetExp"));

        f.Game.RunFor(0.15);
        // quint out: most of the way in the first fifth of its flight, and shrinking
        var target = star.Parent!.LocalToRoot(view.scoreToPos);
        Assert.True(Vector2.Distance(star.LocalToRoot(Vector2.Zero), target) < 0.3f * Vector2.Distance(Centre(text) - new Vector2(100, 0), target));
        Assert.InRange(star.ScaleX, 0.3f, 0.5f);

        f.Game.RunFor(0.6);
        Assert.False(star.Visible);
        Assert.Equal(view.scoreToPos, star.XY);
        Assert.Equal(view.starScale, star.Scale);
    }

    [Fact]
    public void The_seventh_pop_up_takes_the_first_slot_cleanly_while_its_animation_runs()
    {
        using var f = new ScreenFixture(1);
        var view = f.View;
        int first = view.txtIndex;
        f.Game.Forget();
        view.ShowAddScoreEffect("+1", 0, 0);
        f.Game.RunFor(0.6);
        for (int k = 2; k <= 7; k++)
        {
            view.ShowAddScoreEffect("+" + k, k - 1, 0);
            f.Game.Frame();
        }
        var text = view.scoreTxtList[first];
        var star = view.starList[first];
        Assert.Equal("+7", text.Text);

        // past the end of the first pop-up's growth: its end must not hide the seventh, nor fly its star
        f.Game.RunFor(0.2);
        Assert.True(text.Visible);
        Assert.False(star.Visible);
        Near(Centre(view.groundList[6]) + new Vector2(GameView.GridSize, 0), Centre(text));

        f.Game.RunFor(0.6);
        Assert.False(text.Visible);
        Assert.True(star.Visible);
        f.Game.RunFor(0.8);
        Assert.False(star.Visible);
        Assert.All(view.scoreTxtList, t => Assert.False(t.Visible));
        // six stars flew: the first pop-up was replaced before it grew
        Assert.Equal(6, f.Game.Sounds.Count("GetExp"));
    }

    public static TheoryData<int, int, string[], bool, bool> Words => new()
    {
        // chain length, page of "gamePanel" c1, sound at once, cheer after 0.5 s, fireworks
        { 1, 0, [], false, false },
        { 2, 1, ["good 0.4"], false, false },
        { 3, 2, ["great 0.5"], false, false },
        { 4, 3, ["excellent 0.6"], true, false },
        { 5, 4, ["perfect 0.6"], true, true },
        { 9, 4, ["perfect 0.6"], true, true },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void A_chain_is_praised_by_its_length(int type, int page, string[] sound, bool cheer, bool fireworks)
    {
        using var f = new ScreenFixture(1);
        var view = f.View;
        f.Game.Forget();
        int timers = TimeMgr.Instance.LiveEventCount;

        view.ShowCombineWord(type);

        Assert.Equal(page, view.goodCon.SelectedIndex);
        Assert.Equal(sound, f.Game.Sounds.Played());
        Assert.Equal(fireworks, view.FireWorkWrapper!.On);
        f.Game.RunFor(0.45);
        Assert.Equal(0, f.Game.Sounds.Count("Cheer"));
        f.Game.RunFor(0.1);
        Assert.Equal(cheer ? new[] { "Cheer 0.5" } : [], f.Game.Sounds.Played("Cheer"));
        f.Game.RunFor(0.4);
        Assert.Equal(page, view.goodCon.SelectedIndex);
        f.Game.RunFor(0.1);
        Assert.Equal(0, view.goodCon.SelectedIndex);
        if (type <= 1) Assert.Equal(timers, TimeMgr.Instance.LiveEventCount);
    }

    [Fact]
    public void A_newer_word_replaces_the_page_and_the_older_ones_timer_still_clears_it()
    {
        using var f = new ScreenFixture(1);
        var view = f.View;
        view.ShowCombineWord(2);
        f.Game.RunFor(0.6);
        view.ShowCombineWord(3);
        Assert.Equal(2, view.goodCon.SelectedIndex);
        f.Game.RunFor(0.45);
        Assert.Equal(0, view.goodCon.SelectedIndex);
    }

    [Fact]
    public void Fireworks_toggle_go_off_after_seven_seconds_and_an_earlier_timer_still_fires()
    {
        using var f = new ScreenFixture(1);
        var view = f.View;
        var fire = view.FireWorkWrapper!;
        Assert.Same(fire, view.contentPane.GetHolder("holder").Hosted);
        Assert.False(fire.Active);

        view.ShowCombineWord(5);
        Assert.True(fire.On);
        f.Game.RunFor(3);
        Assert.True(fire.LiveSparks > 0);

        // a second "perfect" 3 s later switches them over: off, and gone within half a second
        view.ShowCombineWord(5);
        Assert.False(fire.On);
        f.Game.RunFor(0.5);
        Assert.True(fire.Empty);
        Assert.False(fire.Active);

        // switched on at 5 s: the first timer, of 0 s, still switches them off at 7 s
        f.Game.RunFor(1.5);
        view.ShowFireWork(true);
        f.Game.RunFor(1.9);
        Assert.True(fire.On);
        f.Game.RunFor(0.15);
        Assert.False(fire.On);

        // the timer of 5 s finds them off and leaves them off; forced on, they stay on for their 7 s
        f.Game.RunFor(5);
        Assert.False(fire.On);
        view.ShowFireWork(true);
        view.ShowFireWork(true);
        f.Game.RunFor(6.9);
        Assert.True(fire.On);
        f.Game.RunFor(0.15);
        Assert.False(fire.On);
    }

    [Fact]
    public void The_fireworks_take_no_input_a_piece_is_dropped_through_them()
    {
        using var f = new ScreenFixture(1);
        f.Board(". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .").Piece(3, 0);
        f.View.ShowFireWork(true);
        f.Game.RunFor(2);
        Assert.True(f.View.FireWorkWrapper!.LiveSparks > 0);
        f.Game.DragPieceOnto(12);
        f.Game.RunFor(0.3);
        Assert.Equal(3, f.Num(12));
    }

    [Fact]
    public void A_gold_gain_is_heard_as_three_coins_after_its_counter_rises()
    {
        using var f = new ScreenFixture(1);
        f.Game.Forget();
        double gained = Engine.RealtimeSinceStartup;
        f.Info.GetGold(50, null, true);
        f.Game.Host.RunFor(1.5, 0.001);
        var coins = f.Game.Sounds.TimesOf("GoldHit").Select(t => t - gained).ToList();
        Assert.Equal(3, coins.Count);
        Assert.Equal(0.875, coins[0], 0.004);
        Assert.Equal(1.0, coins[1], 0.004);
        Assert.Equal(1.125, coins[2], 0.004);
        Assert.All(f.Game.Sounds.Played("GoldHit"), p => Assert.Equal("GoldHit 0.7", p));
    }

    [Fact]
    public void The_blast_plays_once_over_its_cell()
    {
        using var f = new ScreenFixture(1);
        var blast = f.View.boomImg;
        blast.Rotation = 30;
        f.View.ShowSevenBoomEffect(18);
        Assert.True(blast.Visible && blast.Playing);
        Assert.Equal(0, blast.Rotation);
        Near(Centre(f.View.groundList[18]), Centre(blast));
        f.Game.RunFor(blast.FrameCount * blast.Interval + 0.05);
        Assert.False(blast.Visible);
        Assert.False(blast.Playing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_popped_cell_hides_its_die_unless_a_new_one_landed_during_the_pop(bool landing)
    {
        using var f = new ScreenFixture(1);
        var die = f.View.groundList[7];
        var clip = die.GetMovieClip("effect");
        f.View.FreshGrid(7, 5, 0, false);
        f.Game.Forget();
        f.View.FreshGrid(7, 0, 0, true);
        Assert.True(die.Visible && clip.Visible);
        f.Game.RunFor(0.1);
        if (landing) f.View.FreshGrid(7, 3, 0, false);
        f.Game.RunFor(0.6);
        Assert.False(clip.Visible);
        Assert.Equal(landing, die.Visible);
        Assert.Equal(landing ? 3 : 0, f.Num(7));
        // the cell's writer pops without a sound; the rules ask for one where they want it
        Assert.Equal(0, f.Game.Sounds.Count("Merge"));
    }
}
