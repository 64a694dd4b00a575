/*
 * Plays the bomb and the change item against boards written as five rows of text, where cell = row
 * * 5 + column and a dot is an empty cell. A test sets stock, gold and odds, taps a button or
 * calls the view's method, then steps time through the flight, the landing and what follows. Two
 * flags tell who holds the board: booming is set while an item or a stage clear is at work, and
 * BombsLanding lasts until a second bomb has landed too. The later tests cover overlaps of the
 * two, where one ending must not release what another still holds. Odds are set after the fixture
 * is created, and Draws.Next steers the random draws where a test needs certain cells.
 */
using System.Numerics;
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Screen;

/// <summary>The bomb and the change item on the board, used through their buttons: what they act on, what
/// they cost, their flights, and what the board is left with.</summary>
public sealed class ItemUseTests
{
    private const string Empty = ". . . . .";

    /// <summary>
    /// The only die is a 3 on cell 12 (row 2, column 2), so the item has just one die it can pick.
    /// </summary>
    private static readonly string[] OneDie = { Empty, Empty, ". . 3 . .", Empty, Empty };

    /// <summary>The time from a bomb's tap to the end of its blast: the flight, then five frames of the clip.</summary>
    private const double BombToBlastEnd = GameView.BombFlight + 5 * 0.07 + 0.05;

    /// <summary>
    /// Any name but "bomb" stands for the change item, here and in the two helpers below.
    /// </summary>
    private static UIObject Button(ScreenFixture f, string item) => f.View.itemCom.GetChild(item == "bomb" ? "n2" : "n3");

    private static int Stock(ScreenFixture f, string item) => item == "bomb" ? f.Info.boomNum : f.Info.changeNum;

    private static void SetStock(ScreenFixture f, string item, int n)
    {
        // The gain methods add to the stock, so the difference is passed to land on n.
        if (item == "bomb") f.Info.GetBoomNum(n - f.Info.boomNum);
        else f.Info.GetChangeNum(n - f.Info.changeNum);
    }

    private static void SetGold(ScreenFixture f, int gold) => f.Info.GetGold(gold - f.Info.gold, null, false);

    /// <summary>
    /// Tips are appended to the list, so the last child is the newest; an empty string means that
    /// none is shown.
    /// </summary>
    private static string NewestTip(ScreenFixture f)
    {
        var tips = f.View.contentPane.GetList("tipList");
        return tips.NumChildren == 0 ? "" : ((UIComponent)tips.GetChildAt(tips.NumChildren - 1)).GetText("title").Text;
    }

    /// <summary>The cell whose die button sits at a point of the board.</summary>
    private static int CellUnder(ScreenFixture f, Vector2 p) => f.View.CellAt(p.X, p.Y);

    [Fact]
    public void A_bomb_flies_to_a_die_with_its_target_lit_and_blows_it_away_without_scoring()
    {
        using var f = new ScreenFixture(1);
        f.Board(OneDie);
        SetStock(f, "bomb", 1);
        int score = f.Info.score;
        var view = f.View;

        f.Game.Click(Button(f, "bomb"));
        // The stock is taken at the tap and not at the landing, while the die keeps its value
        // until the blast is over.
        Assert.Equal(0, f.Info.boomNum);
        Assert.True(view.booming);
        Assert.True(view.boomIcon.Visible);
        Assert.True(view.groundList[12].Filter!.Brightness > 0, "the target is not lit");
        Assert.Equal(1, PlayedSounds.Current.Count("BoomThrow"));
        // The flight starts at a fixed offset from the item bar; the distance from here to the
        // cell gives the share of the way covered.
        var start = new Vector2(view.itemCom.X + 410, view.itemCom.Y + 80);
        var end = view.CellPoint(12);

        f.Game.RunFor(0.45);
        // in the middle of its flight, swollen at the top of its arc
        float along = Vector2.Distance(start, view.boomIcon.XY) / Vector2.Distance(start, end);
        Assert.InRange(along, 0.4f, 0.6f);
        Assert.True(view.boomIcon.ScaleX > 1.2f);
        Assert.Equal(3, f.Num(12));

        // 1.05 seconds after the tap the flight is over and the blast clip is playing on the
        // target's cell.
        f.Game.RunFor(0.6);
        Assert.False(view.boomIcon.Visible);
        Assert.True(view.smallBoomImg.Visible);
        Assert.Equal(view.groundList[12].XY, view.smallBoomImg.XY);
        Assert.Equal(1, PlayedSounds.Current.Count("Bomb"));
        Assert.Equal(1, PlayedSounds.Vibrations);

        f.Game.RunFor(0.4);
        Assert.False(view.smallBoomImg.Visible);
        Assert.Equal(0, f.Num(12));
        // The default of -1 tells a stored 0 from a key that was never written, so this proves
        // that the emptied cell was saved.
        Assert.Equal(0, f.Game.Prefs.GetInt(GridProp.NumKey(12, 1), -1));
        Assert.False(view.booming);
        Assert.Equal(score, f.Info.score);
        Assert.Equal(0, f.Game.Prefs.GetInt("BoomNum_1", -1));
    }

    // the item, its stock, the gold, the board; then whether it goes ahead, the tip of a refusal, and the
    // stock and gold after the tap
    [Theory]
    [InlineData("bomb", 0, 500, "one", true, -1, 0, 0)]
    [InlineData("bomb", 2, 500, "one", true, -1, 1, 500)]
    [InlineData("bomb", 0, 499, "one", false, 25, 0, 499)]
    [InlineData("bomb", 1, 1000, "empty", false, 5, 1, 1000)]
    [InlineData("change", 0, 500, "one", true, -1, 0, 0)]
    [InlineData("change", 0, 499, "one", false, 25, 0, 499)]
    [InlineData("change", 1, 0, "empty", false, 5, 1, 0)]
    [InlineData("change", 1, 0, "full", false, 5, 1, 0)]
    public void An_item_is_paid_with_its_stock_or_its_price_in_gold_once_it_has_found_a_die(string item, int stock, int gold,
        string board, bool goes, int tip, int stockAfter, int goldAfter)
    {
        // The price is 500 gold: 500 pays and leaves 0, 499 is refused. Stock is used before gold,
        // as in the row where 2 becomes 1 and the 500 stay. On a board without a target nothing is
        // taken, not even from a stock of 1, so the target has to be found before the payment.
        using var f = new ScreenFixture(1);
        // The full board matters for the change item: it has dice to pick but no empty cell to
        // carry one to.
        f.Board(board switch { "one" => OneDie, "full" => ScreenFixture.FullBoard, _ => new[] { Empty, Empty, Empty, Empty, Empty } });
        SetStock(f, item, stock);
        SetGold(f, gold);
        // Lets the animations of the stock and gold set above run out before the tap.
        f.Game.RunFor(1);

        f.Game.Click(Button(f, item));

        Assert.Equal(goes, f.View.booming);
        Assert.Equal((stockAfter, goldAfter), (Stock(f, item), f.Info.gold));
        Assert.Equal(goes ? 0 : 1, PlayedSounds.Current.Count("DisableClick"));
        if (!goes) Assert.Equal(Language.Inst.GetStr(tip), NewestTip(f));
        // Reads everything again after the item has finished, so a late second charge or a refund
        // would be caught.
        f.Game.RunFor(2);
        Assert.False(f.View.booming);
        Assert.Equal((stockAfter, goldAfter), (Stock(f, item), f.Info.gold));
    }

    /// <summary>
    /// The chance is a draw from 0 to 999 against the rate, so 0 rules a second bomb out and 1000
    /// makes it certain. Twelve seeds vary the cells that are hit.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public void A_second_bomb_follows_at_the_multi_bomb_rate_and_never_on_the_first_bombs_cell(int rate)
    {
        for (int seed = 1; seed <= 12; seed++)
        {
            using var f = new ScreenFixture(1, seed);
            f.Board("1 2 3 4 5", "6 5 4 3 2", ". . . . .", "2 2 . 3 3", "1 . . . 6");
            ItemMgr.GetIntance().MultiBoomRate = rate;
            SetStock(f, "bomb", 1);
            var view = f.View;
            f.Game.Click(Button(f, "bomb"));
            Assert.True(f.Game.Host.RunUntil(() => view.smallBoomImg.Visible, 1.2));
            // The first cell has to be read while its blast picture is in place.
            int first = CellUnder(f, view.smallBoomImg.XY);
            bool second = f.Game.Host.RunUntil(() => view.multiSmallBoomImg.Visible, 1);
            Assert.Equal(rate > 0, second);
            Assert.Equal(rate > 0 ? 1 : 0, SaveMgr.GetIntance().allMutilBoomNum);
            if (second) Assert.NotEqual(first, CellUnder(f, view.multiSmallBoomImg.XY));
            // Waits for both flags, because the board is released before a second bomb has landed.
            Assert.True(f.Game.Host.RunUntil(() => !view.BombsLanding && !view.booming, 2));
            // One item paid for both bombs.
            Assert.Equal(0, f.Info.boomNum);
        }
    }

    [Fact]
    public void A_second_bomb_drawn_onto_the_last_cell_the_first_hit_falls_on_the_first_cell()
    {
        using var f = new ScreenFixture(1);
        f.Board(Empty, Empty, Empty, Empty, ". . . . 4");
        ItemMgr.GetIntance().MultiBoomRate = 1000;
        // the draws of the bomb: the die (the only one), the multi-bomb chance, the second cell: 24 again
        Draws.Next(r =>
        {
            // These two draws are made only to use them up: with a single die any first value
            // finds it, and at a rate of 1000 any second value brings the extra bomb. They must
            // keep the bomb's own order, or the third would no longer be the second cell.
            r.Range(0, 10000);
            r.Range(0, 1000);
            return r.Range(0, 10000) % 25 == 24;
        });
        f.View.UseBoom();
        Assert.True(f.Game.Host.RunUntil(() => f.View.multiSmallBoomImg.Visible, 2));
        Assert.Equal(0, CellUnder(f, f.View.multiSmallBoomImg.XY));
        // The draw is taken modulo 25 and moves on by one if it hits the first cell. So 24 after
        // 24 wraps round to 0, 28 after 3 becomes 3 and then 4, and 7 after 3 is free to stand.
        Assert.Equal(0, GameView.SecondBombTarget(24, 24));
        Assert.Equal(4, GameView.SecondBombTarget(3, 28));
        Assert.Equal(7, GameView.SecondBombTarget(3, 7));
    }

    [Fact]
    public void In_level_mode_a_bomb_on_the_last_marked_die_clears_the_stage()
    {
        using var f = new ScreenFixture(3);
        f.Board(Empty, Empty, Empty, Empty, Empty);
        // The effect of 1 marks this die, and no other is on the board, so its loss completes the
        // stage.
        f.View.FreshGrid(7, 3, 1, false);
        f.Game.Click(Button(f, "bomb"));
        f.Game.RunFor(BombToBlastEnd);
        Assert.Equal(0, f.Num(7));
        Assert.Equal(Language.Inst.GetStr(MessageId.LevelClear), NewestTip(f));
        // The blast is over but the stage clear has taken the board, so it stays locked until the
        // next level is set up.
        Assert.True(f.View.booming);
        f.Game.RunFor(2.2);
        Assert.Equal(2, f.Info.GuanLv);
        Assert.False(f.View.booming);
    }

    [Fact]
    public void In_level_mode_a_bomb_on_a_plain_die_does_not_test_the_stage()
    {
        using var f = new ScreenFixture(3);
        // no marked die at all: a test of the stage would clear it
        f.Board(Empty, Empty, ". . 3 . .", Empty, Empty);
        f.Game.Click(Button(f, "bomb"));
        f.Game.RunFor(BombToBlastEnd);
        Assert.Equal(0, f.Num(12));
        Assert.False(f.View.booming);
        Assert.NotEqual(Language.Inst.GetStr(MessageId.LevelClear), NewestTip(f));
        // Longer than the 2.2 seconds in which the test above reaches level 2, so a late stage
        // clear would show.
        f.Game.RunFor(3);
        Assert.Equal(1, f.Info.GuanLv);
    }

    [Fact]
    public void A_gust_carries_a_die_to_an_empty_cell_on_top_of_the_board_and_puts_its_button_back()
    {
        using var f = new ScreenFixture(1);
        f.Board(OneDie);
        var view = f.View;
        var die = view.groundList[12];
        var home = die.XY;
        int index = view.gridPanel.GetChildIndex(die);
        // Gives the die an effect of 4, to see that the effect travels with the value.
        f.View.FreshGrid(12, 3, 4, false);

        f.Game.Click(Button(f, "change"));
        Assert.True(view.windImg.Visible);
        Assert.Equal(home, view.windImg.XY);
        Assert.Equal(1, PlayedSounds.Current.Count("Wind"));
        Assert.True(f.Game.Host.RunUntil(() => !view.windImg.Visible, 1));
        f.Game.RunFor(0.2);
        // carried over the other dice and the clips
        Assert.Equal(view.gridPanel.NumChildren - 1, view.gridPanel.GetChildIndex(die));
        Assert.NotEqual(home, die.XY);
        // The model still holds the die at its old cell while its button is in the air.
        Assert.Equal(3, f.Num(12));

        f.Game.RunFor(0.3);
        // Single also checks the count: it throws if the die was lost or is on two cells at once.
        int dest = Enumerable.Range(0, 25).Single(p => f.Num(p) > 0);
        Assert.NotEqual(12, dest);
        Assert.Equal((3, 4), (f.Num(dest), f.Info.GetGridProp(dest).effect));
        Assert.Equal(3, f.Game.Prefs.GetInt(GridProp.NumKey(dest, 1), 0));
        Assert.Equal(0, f.Game.Prefs.GetInt(GridProp.NumKey(12, 1), -1));
        // A button belongs to its cell and is just lent to the flight. It has to return hidden, to
        // its old place and its old depth, while the button of the new cell shows the die.
        Assert.Equal(home, die.XY);
        Assert.False(die.Visible);
        Assert.Equal(index, view.gridPanel.GetChildIndex(die));
        Assert.True(view.groundList[dest].Visible);
        Assert.False(view.booming);
        Assert.Equal(1, PlayedSounds.Current.Count("NewStar"));
    }

    /// <summary>
    /// Carrying the 3 from 12 to cell 2 puts it next to the 3s on 0 and 1, and the three become a
    /// single 4.
    /// </summary>
    [Fact]
    public void A_die_carried_beside_two_of_its_value_merges_with_them()
    {
        using var f = new ScreenFixture(1);
        f.Board("3 3 . . .", Empty, ". . 3 . .", Empty, Empty);
        // the draws of the change item: the die (from cell 5 on, the one at 12), then the empty cell 2
        Draws.Next(r => r.Range(0, 10000) % 25 is >= 2 and <= 12 && r.Range(0, 10000) % 25 == 2);
        f.View.ChangeAllPos();
        f.Game.Settle();
        Assert.Equal(0, f.Num(12));
        Assert.Equal(1, Enumerable.Range(0, 25).Count(p => f.Num(p) > 0));
        // The merge may leave the 4 on any of the three cells, so each is accepted.
        Assert.Contains(4, new[] { f.Num(0), f.Num(1), f.Num(2) });
    }

    /// <summary>
    /// The piece is a pair, and a pair needs two free cells side by side. Covering cell 2 takes the
    /// last such place, and the merge does not bring one back: 1, 3, 7, 20 and 24 end up free, but
    /// no two of them touch.
    /// </summary>
    [Fact]
    public void A_die_carried_into_the_last_place_for_a_pair_turns_the_pair_into_one_die_even_when_it_merges()
    {
        using var f = new ScreenFixture(1);
        // free: 2 and 7 (the only two side by side) and 24; the 5 at 20 is carried to 2, merges with the 5s at 1
        // and 3, and of the cells freed none touches another free cell
        f.Board("1 5 . 5 2", "3 4 . 4 3", "2 1 3 1 2", "4 2 4 2 4", "5 3 2 3 .").Piece(2, 3);
        // The first draw must be 20 exactly, to pick the 5 there. The second may be 0, 1 or 2,
        // since the search goes forward over the taken cells to the empty cell 2.
        Draws.Next(r => r.Range(0, 10000) % 25 == 20 && r.Range(0, 10000) % 25 <= 2);
        f.View.ChangeAllPos();
        f.Game.Settle();
        Assert.Equal(6, f.Num(2));
        Assert.Equal((0, 0, 0), (f.Num(1), f.Num(3), f.Num(20)));
        // The second die is gone, and the tray shows a single one.
        Assert.Equal(0, f.Info.DragNum_2);
        Assert.Equal(1, f.View.dragCon.SelectedIndex);
    }

    [Fact]
    public void A_gust_that_saves_its_item_shows_the_item_coming_back()
    {
        using var f = new ScreenFixture(1);
        f.Board(OneDie);
        SetStock(f, "change", 2);
        ItemMgr.GetIntance().MultiWindRate = 1000;
        // The stock set above may play a gain of its own; it has to be over, so that the +1 below
        // can only come from the item given back.
        f.Game.RunFor(1);
        f.Game.Click(Button(f, "change"));
        // One item is spent and returned within the tap, so the stock reads 2 again at once, and
        // the animation shows the return.
        Assert.Equal(2, f.Info.changeNum);
        Assert.Equal("+1", f.View.AddChangeTxt.Text);
        Assert.True(f.View.ChangeTrans.Playing);
        f.Game.RunFor(1.5);
        Assert.Equal("2", f.View.ChangeTxt.Text);
    }

    public static TheoryData<string> Items => new() { "bomb", "change", "magic" };

    /// <summary>
    /// Calls the view's methods directly, so the refusal tested is the one in the methods and not
    /// one of the buttons.
    /// </summary>
    private static void Use(ScreenFixture f, string item)
    {
        if (item == "bomb") f.View.UseBoom();
        else if (item == "change") f.View.ChangeAllPos();
        else f.View.UseMagicGrid();
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void No_item_works_while_the_piece_is_away_from_its_tray_or_the_board_is_busy(string item)
    {
        using var f = new ScreenFixture(1);
        f.Board("4 4 . . .", Empty, ". . . . 2", Empty, Empty);
        // Gives the magic item a stock and a shown grid, so that it is refused for the busy board
        // and not for having nothing to use.
        f.Info.magicNum = 5;
        f.View.ShowMagicGrid(5, 100);
        f.Piece(4, 0);
        int booms = f.Info.boomNum, changes = f.Info.changeNum, gold = f.Info.gold;

        var (from, to) = f.Game.PieceDragOnto(17);
        f.Game.Drag(from, to, release: false);
        Use(f, item);
        Assert.False(f.View.booming);
        f.Game.Release(to);
        f.Game.Settle();

        // the drop merges the 4s: the chain keeps the board busy
        f.Piece(4, 0);
        // The 4 lands on cell 2, beside the 4s on 0 and 1, which starts the chain.
        f.Game.DragPieceOnto(2);
        Assert.True(f.Game.Host.RunUntil(() => f.Info.combining, 1));
        Use(f, item);
        Assert.False(f.View.booming);
        // Two refused uses, one during the drag and one during the chain, each with its own sound;
        // nothing may have been spent by either.
        Assert.Equal(2, PlayedSounds.Current.Count("DisableClick"));
        Assert.Equal((booms, changes, gold, 5), (f.Info.boomNum, f.Info.changeNum, f.Info.gold, f.Info.magicNum));
        Assert.True(f.View.magicGrid.Visible);
    }

    /// <summary>
    /// Both bombs share the booming flag with the stage clear. When the second one ends, the clear
    /// is already under way, so that ending must not unlock the board; only reaching level 2 does.
    /// </summary>
    [Fact]
    public void A_second_bomb_ending_after_the_first_cleared_the_stage_leaves_the_board_to_the_stage_clear()
    {
        using var f = new ScreenFixture(3);
        ItemMgr.GetIntance().MultiBoomRate = 1000;
        f.Board(Empty, Empty, Empty, Empty, Empty);
        f.View.FreshGrid(7, 3, 2, false);
        f.Game.Click(Button(f, "bomb"));
        f.Game.RunFor(BombToBlastEnd);
        Assert.Equal(Language.Inst.GetStr(MessageId.LevelClear), NewestTip(f));
        Assert.True(f.View.BombsLanding);
        Assert.True(f.Game.Host.RunUntil(() => !f.View.BombsLanding, 1));

        Assert.True(f.View.booming);
        // The lock must hold for the piece as well: one taken now could be dropped on a board
        // about to be replaced.
        Assert.False(f.View.MayTakePiece);
        f.Game.RunFor(1);
        Assert.True(f.View.booming);
        Assert.True(f.Game.Host.RunUntil(() => f.Info.GuanLv == 2, 2));
        Assert.False(f.View.booming);
    }

    [Fact]
    public void A_second_bomb_ending_while_a_gust_carries_a_die_leaves_the_board_to_the_gust()
    {
        using var f = new ScreenFixture(1);
        ItemMgr.GetIntance().MultiBoomRate = 1000;
        f.Board("1 2 3 4 5", "6 5 4 3 2", Empty, Empty, Empty);
        SetStock(f, "change", 1);
        f.Game.Click(Button(f, "bomb"));
        f.Game.RunFor(BombToBlastEnd);
        // The first blast releases the board although the second bomb is still to land, and this
        // gap is what lets the change item start.
        Assert.False(f.View.booming);
        Assert.True(f.View.BombsLanding);

        f.Game.Click(Button(f, "change"));
        Assert.True(f.View.booming);
        Assert.True(f.Game.Host.RunUntil(() => !f.View.BombsLanding, 1));
        // the gust is still at work: nothing may be dropped onto its cell meanwhile
        Assert.True(f.View.windImg.Visible || f.Game.Stage.ActiveTweenCount > 0);
        // The second bomb has ended, but the lock now belongs to the gust. Released here, it would
        // let a piece be dropped on the cell the die is flying to.
        Assert.True(f.View.booming);
        Assert.True(f.Info.CanNotCanZuo());
        Assert.True(f.Game.Host.RunUntil(() => !f.View.booming, 1.5));
    }

    [Fact]
    public void A_leave_waits_for_a_second_bomb_still_on_its_way()
    {
        using var f = new ScreenFixture(1);
        ItemMgr.GetIntance().MultiBoomRate = 1000;
        f.Board("1 2 3 4 5", "6 5 4 3 2", Empty, Empty, Empty);
        f.Game.Click(Button(f, "bomb"));
        f.Game.RunFor(BombToBlastEnd);
        Assert.False(f.View.booming);
        f.Game.PauseAndLeave();
        // The leave has been asked for but is held back, since the bomb still has a cell to empty
        // and save.
        Assert.True(f.View.InGameState());
        Assert.True(f.Game.Host.RunUntil(() => !f.View.InGameState(), 1));
        Assert.False(f.View.BombsLanding);
        Assert.Equal(1, SaveMgr.GetIntance().allMutilBoomNum);
        // the second bomb landed while the game was on the screen: the save is the board as it was left
        Assert.All(Enumerable.Range(0, 25), p => Assert.Equal(f.Num(p), f.Game.Prefs.GetInt(GridProp.NumKey(p, 1), 0)));
    }
}
