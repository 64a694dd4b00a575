/*
 * Checks how the magic die is thrown, where it lands, what it leaves behind and when its bar
 * allows a throw, all in a classic game. WithMagic lays a board and sets the die's value and
 * charge, and Throw clicks the die as a player would. The tests then advance the game clock in
 * steps and read the rules (Info) and the screen (View) between them, so the waits decide which
 * moment is checked: in flight, just landed, or settled. Two tests at the end leave the throw out
 * and follow only the charge, up to the guide hint at 100.
 */
using System.Numerics;

namespace Tumblow.Tests.Screen;

/// <summary>The magic die: thrown with a tap once its bar is full, beside the first die of its value, then
/// examined for merges; the next magic die comes with an empty bar.</summary>
public sealed class MagicDieTests
{
    private const string Empty = ". . . . .";

    /// <summary>A classic game whose magic die of value <paramref name="value"/> has the given charge.</summary>
    private static ScreenFixture WithMagic(int value, float charge, params string[] rows)
    {
        var f = new ScreenFixture(1);
        // A call without five rows, such as WithMagic(4, 100), gets a blank board, which the
        // caller may fill cell by cell.
        f.Board(rows.Length == 5 ? rows : new[] { Empty, Empty, Empty, Empty, Empty });
        f.Info.magicNum = value;
        f.Info.magicProcess = charge;
        // Value and charge are written straight into the rules, so the view has to be told of them
        // before the die on screen can be clicked.
        f.View.ShowMagicGrid(value, charge);
        return f;
    }

    private static void Throw(ScreenFixture f) => f.Game.Click(f.View.magicGrid);

    // the board ("v*" a die with a points marker), then where a magic 4 lands and whether it lands on a die
    [Theory]
    [InlineData(new[] { Empty, Empty, "4 3* . . .", Empty, Empty }, 11, true)]
    [InlineData(new[] { Empty, Empty, ". 6 4 4 .", Empty, Empty }, 11, true)]
    [InlineData(new[] { Empty, Empty, ". . 4 4 .", Empty, Empty }, 11, false)]
    [InlineData(new[] { Empty, "4 4 . . .", Empty, Empty, Empty }, 7, false)]
    [InlineData(new[] { Empty, "4 4 1 . .", Empty, Empty, Empty }, 7, true)]
    public void The_magic_die_lands_beside_the_first_die_of_its_value(string[] rows, int target, bool onADie)
    {
        // Cells count row by row from the top left, five to a row, so row 2, column 1 is cell 11.
        // In the second case the 4 replaces the 6 there and makes a row of three with cells 12 and
        // 13; in the first it only makes a pair with cell 10, and nothing merges.
        using var f = WithMagic(4, 100);
        for (int r = 0; r < 5; r++)
        {
            var cells = rows[r].Split(' ');
            for (int c = 0; c < 5; c++)
                if (cells[c] != ".") f.View.FreshGrid(r * 5 + c, int.Parse(cells[c].TrimEnd('*'), System.Globalization.CultureInfo.InvariantCulture), cells[c].EndsWith('*') ? 1 : 0, false);
        }
        // Read before the throw, because the landing changes the cell's value and the marker must
        // be shown to outlive it: 1 in the case with 3*, 0 in the others.
        int marker = f.Info.GetGridProp(target).effect;
        Throw(f);
        Assert.True(f.View.booming);
        Assert.False(f.View.magicGrid.Visible);
        Assert.True(f.View.flyMagicGrid.Visible);
        // While the magic die is still flying, a die about to be replaced is already brightened; a
        // free target cell is not.
        Assert.Equal(onADie, f.View.groundList[target].Filter!.Brightness > 0);

        Assert.True(f.Game.Host.RunUntil(() => !f.View.flyMagicGrid.Visible, 3));
        Assert.Equal(onADie, f.View.updateEffect.Visible);
        Assert.Equal(onADie ? 1 : 0, PlayedSounds.Current.Count("UpdateGrid"));
        Assert.Equal(onADie ? 0 : 1, PlayedSounds.Current.Count("Put"));
        // Long enough for the landing effect to end and a merge to begin, yet short enough that
        // combining still tells whether one did.
        f.Game.RunFor(0.35);
        Assert.False(f.View.updateEffect.Visible);
        // the cell took the magic value and kept its own marker; a row of three 4s merges at once
        bool merges = f.Info.combining;
        // Three 4s merge into a single 5 on the target cell; without a merge the thrown 4 stays.
        Assert.Equal(merges ? 5 : 4, f.Num(target));
        Assert.Equal(marker, f.Info.GetGridProp(target).effect);
        // the next magic die, its bar empty but for what the merge just charged
        float charge = merges ? 4 : 0;
        Assert.Equal(charge, f.Info.magicProcess);
        Assert.True(f.Info.magicNum > 0);
        Assert.True(f.View.magicGrid.Visible);
        Assert.Equal(charge, f.View.magicBar.Value);
        // The new value and charge must already be in the save, under the keys of mode 1, before
        // the board has settled.
        Assert.Equal(f.Info.magicNum, f.Game.Prefs.GetInt("MagicNum_1", 0));
        Assert.Equal(charge, f.Game.Prefs.GetFloat("MagicProcess_1", -1));
        f.Game.Settle();
        Assert.False(f.View.booming);
    }

    [Fact]
    public void With_no_die_of_its_value_the_magic_die_lands_on_a_random_cell()
    {
        using var f = WithMagic(9, 100, "1 2 3 . .", Empty, Empty, Empty, Empty);
        // The draw is steered to a number whose remainder by 25 is 18, for instance 18 or 43,
        // which makes the random cell known: cell 18, free on this board.
        Draws.Next(r => r.Range(0, 10000) % 25 == 18);
        f.View.UseMagicGrid();
        Assert.True(f.Game.Host.RunUntil(() => !f.View.booming, 4));
        Assert.Equal(9, f.Num(18));
    }

    [Fact]
    public void Thrown_it_turns_five_times_on_its_way_in_a_time_that_grows_with_the_distance()
    {
        using var f = WithMagic(4, 100, Empty, Empty, Empty, Empty, "4 . . . .");
        var fly = f.View.flyMagicGrid;
        // Taken before the throw, since the flying die moves away and must be back at this point
        // once it has landed.
        var home = fly.XY;
        var to = f.View.CellPoint(21);
        // The flight takes 1.5 s for a distance equal to that from the die's home to the grid
        // panel's origin, and proportionally more or less for others. The only 4 lies on cell 20,
        // so the target is cell 21.
        float duration = 1.5f * Vector2.Distance(to, home) / Vector2.Distance(home, f.View.gridPanel.XY);
        Throw(f);
        // Stops two frames short of the middle. Five turns are 1800 degrees, so about 900 are
        // expected here, and the ranges leave room for frame steps.
        f.Game.RunFor(duration / 2 - 2 / 60.0);
        Assert.InRange(Vector2.Distance(fly.XY, home) / Vector2.Distance(to, home), 0.4f, 0.6f);
        Assert.InRange(fly.Rotation, 700, 1100);
        // Both waits together come to the duration plus about one frame, so the die has only just
        // landed.
        f.Game.RunFor(duration / 2 + 0.05);
        Assert.False(fly.Visible);
        Assert.Equal(home, fly.XY);
        Assert.Equal(4, f.Num(21));
    }

    [Fact]
    public void A_bar_short_of_full_refuses_the_throw()
    {
        using var f = WithMagic(4, 99.9f, "4 . . . .", Empty, Empty, Empty, Empty);
        Throw(f);
        Assert.False(f.View.booming);
        Assert.True(f.View.magicGrid.Visible);
        Assert.False(f.View.flyMagicGrid.Visible);
        Assert.Equal(1, PlayedSounds.Current.Count("DisableClick"));
        // Cell 1, beside the 4 on cell 0, is where the die would have landed.
        Assert.Equal(0, f.Num(1));
        Assert.Equal(99.9f, f.Info.magicProcess);
    }

    [Theory]
    [InlineData(99.9f, 0)]
    [InlineData(100f, 1)]
    public void The_guide_hint_comes_when_the_bar_fills(float charge, int hints)
    {
        using var f = WithMagic(4, 96, "2 2 . . .", Empty, Empty, Empty, Empty);
        // Adding nothing at a charge of 96 must not bring the hint, so whatever follows is due to
        // the new charge alone.
        f.Info.UpdateMagicProcess(0);
        Assert.Equal(0, GuideMgr.inst.guideMagic);
        f.View.UpdateMagicBar(charge);
        Assert.Equal(hints, GuideMgr.inst.guideMagic);
        Assert.Equal(charge < 100, f.View.magicGrid.GetLoader("icon").Grayed);
    }

    [Fact]
    public void A_merge_that_fills_the_bar_brings_the_guide_hint()
    {
        using var f = WithMagic(4, 96, "2 2 . . .", Empty, Empty, Empty, Empty);
        // A third 2 completes the row, and its merge charges 4: 96 + 4 = 100. No frame is run
        // afterwards, so both the charge and the hint must come within this call.
        f.Info.PutDice(2, Shapes.SingleDie, 2, 0, 0, 0);
        Assert.Equal(100f, f.Info.magicProcess);
        Assert.Equal(1, GuideMgr.inst.guideMagic);
    }
}
