/*
 * Feeds pointer and key events into the stage's input queue and checks what the objects of a small
 * game screen hear of them: clicks, drags, hit tests, and a dialog or modal window lying on top.
 * Events only queue up when a test calls Press, Move, Release, Drag or Key; Frames then handles
 * them in order, so assertions follow a frame. Positions are in root coordinates, while an
 * object's XY is relative to its parent. WindowTests does the same for windows, and checks
 * visibility that hangs on two controllers.
 */
using System.Numerics;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.UI;

/// <summary>
/// The collection keeps these tests from running in parallel with the other UI tests, since they
/// share static state such as the engine's log.
/// </summary>
[Collection("UI kit")]
public class InputTests
{
    // a board with a piece of two dice, and a dialog host whose page 1 covers the screen
    private const string Screen = """
        <component size="640,1136">
          <com name="gamePanel" xy="0,100" size="640,900">
            <button name="item" xy="20,20" size="100,100"><text name="title" text="Bomb"/></button>
            <button name="check" xy="200,20" size="100,100" mode="check"/>
            <com name="DragGrids" xy="200,600" size="201.6,100.8" draggable="true" opaque="true">
              <button name="n0" xy="50.4,50.4" size="100.8,100.8" anchor="true"/>
              <button name="n1" xy="151.2,50.4" size="100.8,100.8" anchor="true"/>
            </com>
            <button name="hidden" xy="400,20" size="100,100" visible="false"/>
          </com>
          <com name="allAlertPanel" size="640,1136">
            <controller name="c1" pages="none,timePanel"/>
            <com name="timePanel" size="640,1136" opaque="true" showOn="c1:1">
              <button name="closeBtn" xy="500,100" size="80,80"/>
            </com>
          </com>
          <list name="tipList" xy="0,0" size="640,1136" touchable="false"/>
        </component>
        """;

    /// <summary>
    /// The panel sits at y 100, so in root coordinates "item" covers 20 to 120 by 120 to 220 and
    /// the piece starts at (200, 700). A press at (60, 160) hits the item and one at (250, 750)
    /// hits n0 on the piece. The tip list lies over the whole screen but is not touchable, so
    /// presses go through it.
    /// </summary>
    private static (Stage, UIComponent) Make() => TestPackage.OnStage("Screen", ("Screen.xml", Screen));

    [Fact]
    public void A_click_bubbles_from_the_hit_object_to_its_parents_in_order()
    {
        var (stage, screen) = Make();
        var calls = new List<string>();
        var n0 = screen.GetButton("gamePanel/DragGrids/n0");
        // The sender is the object whose handler is running and changes on the way up; the
        // initiator stays the object that was hit.
        n0.OnClick.Add(ctx => calls.Add("n0:" + ctx.Sender!.Name + "<" + ctx.Initiator!.Name));
        screen.GetCom("gamePanel/DragGrids").OnClick.Add(ctx => calls.Add("DragGrids:" + ctx.Sender!.Name + "<" + ctx.Initiator!.Name));
        screen.GetCom("gamePanel").OnClick.Add(() => calls.Add("gamePanel"));

        stage.Input.Press(250, 750);
        // The release is one unit off the press: so small a move still counts as a click, although
        // n0 lies on a draggable piece.
        stage.Input.Release(251, 751);
        stage.Frames(1);

        Assert.Equal(new[] { "n0:n0<n0", "DragGrids:DragGrids<n0", "gamePanel" }, calls);
    }

    [Fact]
    public void Stopping_propagation_keeps_the_click_from_the_parents()
    {
        var (stage, screen) = Make();
        var calls = new List<string>();
        screen.GetButton("gamePanel/item").OnClick.Add(ctx =>
        {
            calls.Add("item");
            // The click still reaches the item's own handler; only the step up to the panel is cut
            // off.
            ctx.StopPropagation();
        });
        screen.GetCom("gamePanel").OnClick.Add(() => calls.Add("gamePanel"));

        stage.Input.Press(60, 160);
        stage.Input.Release(60, 160);
        stage.Frames(1);

        Assert.Equal(new[] { "item" }, calls);
    }

    [Fact]
    public void Binding_the_same_handler_twice_calls_it_once_and_set_replaces()
    {
        var (stage, screen) = Make();
        var item = screen.GetButton("gamePanel/item");
        int a = 0, b = 0;
        void A() => a++;
        item.OnClick.Add(A);
        // Both calls convert the same local function, which gives equal delegates, so the event
        // can tell that it has this handler already.
        item.OnClick.Add(A);

        stage.Input.Press(60, 160);
        stage.Input.Release(60, 160);
        stage.Frames(1);
        // Set drops A, so the second click raises b alone and a stays at 1.
        item.OnClick.Set(() => b++);
        stage.Input.Press(60, 160);
        stage.Input.Release(60, 160);
        stage.Frames(1);

        Assert.Equal((1, 1), (a, b));
    }

    [Fact]
    public void A_two_state_button_is_already_flipped_when_its_handler_runs()
    {
        var (stage, screen) = Make();
        var check = screen.GetButton("gamePanel/check");
        var seen = new List<bool>();
        // The state is read inside the handler: if the button flipped after its handlers, the two
        // clicks would give false, true instead.
        check.OnClick.Add(() => seen.Add(check.Selected));

        for (int i = 0; i < 2; i++)
        {
            stage.Input.Press(250, 160);
            stage.Input.Release(250, 160);
            stage.Frames(1);
        }

        Assert.Equal(new[] { true, false }, seen);
    }

    [Theory]
    [InlineData(1f, 10, 9f, false)] // within the threshold: a tap
    [InlineData(1f, 10, 11f, true)]
    [InlineData(2f, 10, 6f, true)] // 6 design units are 12 screen pixels at scale 2
    [InlineData(0.5f, 10, 16f, false)] // 16 units are only 8 pixels at scale 0.5
    public void The_drag_threshold_is_in_screen_pixels_and_a_drag_never_clicks(float screenScale, int threshold, float move, bool drags)
    {
        var (stage, screen) = Make();
        stage.ScreenScale = screenScale;
        // The distance moved is multiplied by the screen scale before it is held against this
        // threshold, so the same move can be a tap on one window and a drag on another.
        stage.TouchDragSensitivity = threshold;
        var piece = screen.GetCom("gamePanel/DragGrids");
        int clicks = 0, starts = 0, ends = 0;
        piece.OnClick.Add(() => clicks++);
        piece.OnDragStart.Add(() => starts++);
        piece.OnDragEnd.Add(() => ends++);

        stage.Input.Press(250, 750);
        stage.Input.Move(250 + move, 750);
        stage.Input.Release(250 + move, 750);
        // Press, move and release are handled in this one frame, so a whole drag, start and end
        // included, has to fit into a single step.
        stage.Frames(1);

        Assert.Equal(drags ? (0, 1, 1) : (1, 0, 0), (clicks, starts, ends));
        // Once the drag starts the piece makes up the whole distance, with no threshold taken off:
        // a move of 11 puts it at 211.
        Assert.Equal(drags ? 200 + move : 200, piece.X, 3);
    }

    [Fact]
    public void A_cancelled_drag_start_leaves_the_piece_until_the_game_starts_it_by_hand()
    {
        var (stage, screen) = Make();
        var piece = screen.GetCom("gamePanel/DragGrids");
        bool allow = false;
        var moves = new List<Vector2>();
        piece.OnDragStart.Add(ctx =>
        {
            // The default start is cancelled on each attempt. When allowed, StartDrag takes its
            // place, so the piece moves only because the handler asked for it.
            ctx.PreventDefault();
            if (!allow) return;
            piece.SetScale(1.05f, 1.05f);
            piece.StartDrag();
        });
        piece.OnDragMove.Add(() => moves.Add(piece.XY));

        // refused: the piece stays in its tray and no move events come
        stage.Input.Drag(new(250, 750), new(300, 500));
        stage.Frames(1);
        Assert.Equal(new Vector2(200, 600), piece.XY);
        Assert.Empty(moves);

        // started by hand: the piece follows the pointer in its parent's coordinates (the panel sits at y 100)
        allow = true;
        stage.Input.Press(250, 750);
        stage.Input.Move(270, 750);
        stage.Input.Move(300, 500);
        stage.Frames(1);
        Assert.True(piece.Dragging);
        // The pointer went from (250, 750) to (300, 500), a step of (50, -250), and the piece
        // started at (200, 600). The change of scale in the handler does not shift its XY.
        Assert.Equal(new Vector2(250, 350), piece.XY);
        Assert.Equal(new Vector2(250, 350), moves[^1]);
    }

    // the helper's moves end on the release point, however few they are: a dragged object ends exactly there
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_drag_helper_moves_all_the_way_to_the_release_point(int steps)
    {
        var (stage, screen) = Make();
        var piece = screen.GetCom("gamePanel/DragGrids");
        var moves = new List<Vector2>();
        var ends = new List<Vector2>();
        piece.OnDragMove.Add(ctx => moves.Add(ctx.Position));
        piece.OnDragEnd.Add(ctx => ends.Add(ctx.Position));

        stage.Input.Drag(new(250, 750), new(330, 420), steps);
        stage.Frames(1);

        // With a single step the same move both starts the drag and is reported, so the count
        // equals the steps even then.
        Assert.Equal(steps, moves.Count);
        Assert.Equal(new Vector2(330, 420), moves[^1]);
        Assert.Equal(new[] { new Vector2(330, 420) }, ends);
        // grabbed 50 right of and 50 below its corner, in a panel that sits at y 100
        Assert.Equal(new Vector2(280, 270), piece.XY);
    }

    [Fact]
    public void Releasing_outside_the_window_still_ends_the_drag()
    {
        var (stage, screen) = Make();
        var piece = screen.GetCom("gamePanel/DragGrids");
        var ends = new List<Vector2>();
        piece.OnDragEnd.Add(ctx => ends.Add(ctx.Position));

        // The drag is started in a frame of its own, so the release comes while the piece is
        // already being dragged.
        stage.Input.Press(250, 750);
        stage.Input.Move(250, 700);
        stage.Frames(1);
        Assert.True(piece.Dragging);
        stage.Input.Release(-40, 1300);
        stage.Frames(1);

        Assert.False(piece.Dragging);
        Assert.Null(stage.DraggingObject);
        // The end event carries the raw position, not one clamped to the 640 by 1136 root.
        Assert.Equal(new[] { new Vector2(-40, 1300) }, ends);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void An_open_dialog_page_takes_all_input_from_the_board(int page, bool boardHears)
    {
        var (stage, screen) = Make();
        // Page 1 shows the opaque time panel over the whole screen; on page 0 it is hidden, and
        // the bare alert panel around it, which is not opaque, lets input through.
        screen.GetCom("allAlertPanel").GetController("c1").SelectedIndex = page;
        int board = 0, starts = 0;
        screen.GetButton("gamePanel/item").OnClick.Add(() => board++);
        screen.GetCom("gamePanel/DragGrids").OnDragStart.Add(() => starts++);

        stage.Input.Press(60, 160);
        stage.Input.Release(60, 160);
        stage.Input.Drag(new(250, 750), new(300, 500));
        stage.Frames(1);

        Assert.Equal(boardHears ? (1, 1) : (0, 0), (board, starts));
    }

    [Fact]
    public void Hidden_and_disabled_objects_are_never_hit()
    {
        var (stage, screen) = Make();
        var hidden = screen.GetButton("gamePanel/hidden");
        var item = screen.GetButton("gamePanel/item");
        // The point is the middle of the hidden button. Null, rather than a panel, shows that the
        // containers around it, which are not opaque, are no hits themselves.
        Assert.Null(stage.HitTest(new(450, 170)));

        hidden.Visible = true;
        Assert.Same(hidden, stage.HitTest(new(450, 170)));
        Assert.Same(item, stage.HitTest(new(60, 160)));

        item.Enabled = false;
        // A disabled button does not pass the hit on to its panel either.
        Assert.Null(stage.HitTest(new(60, 160)));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_once_and_the_frame_goes_on()
    {
        var (stage, screen) = Make();
        // The engine's log is shared and may hold errors of other tests, so a unique marker picks
        // out this one.
        string marker = "broken handler " + Guid.NewGuid();
        int calls = 0;
        screen.GetButton("gamePanel/item").OnClick.Add(() =>
        {
            calls++;
            throw new InvalidOperationException(marker);
        });
        var other = screen.GetButton("gamePanel/check");
        other.TweenMoveX(300, 0.1f);
        // Holds the log's earlier setting, which the finally block puts back; the expected error
        // would otherwise be printed to standard error.
        bool quiet = Tumblow.Platform.Engine.Engine.Log.ToStandardError;
        Tumblow.Platform.Engine.Engine.Log.ToStandardError = false;
        try
        {
            stage.Input.Press(60, 160);
            stage.Input.Release(60, 160);
            // Queued behind the failing click, the key shows that the rest of the queue is still
            // handled, as the tween started above shows for the rest of the frame.
            stage.Input.Key(UIKey.Space);
            var keys = new List<UIKey>();
            stage.KeyDown += keys.Add;
            stage.Frames(10);

            // Ten frames ran, so a count of 1 means that the failed click is not tried again.
            Assert.Equal(1, calls);
            Assert.Equal(new[] { UIKey.Space }, keys);
            Assert.Equal(300, other.X);
            Assert.Single(Tumblow.Platform.Engine.Engine.Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains(marker));
        }
        finally
        {
            Tumblow.Platform.Engine.Engine.Log.ToStandardError = quiet;
        }
    }

    [Fact]
    public void Keys_reach_the_game_in_order()
    {
        var (stage, _) = Make();
        var keys = new List<UIKey>();
        stage.KeyDown += keys.Add;

        stage.Input.Key(UIKey.F11);
        stage.Input.Key(UIKey.Escape);
        stage.Frames(1);

        Assert.Equal(new[] { UIKey.F11, UIKey.Escape }, keys);
    }
}

/// <summary>
/// Windows and visibility. Neither test uses the screen above: each builds its own small tree.
/// </summary>
[Collection("UI kit")]
public class WindowTests
{
    /// <summary>
    /// Builds its content in OnInit and counts the calls, so that a second Show which initialised
    /// it again would be seen.
    /// </summary>
    private sealed class CountingWindow : UIWindow
    {
        public int Inits;

        protected override void OnInit()
        {
            Inits++;
            var pane = new UIComponent { Name = "content" };
            pane.AddChild(new UIButton { Name = "ok" }).SetSize(100, 100);
            ContentPane = pane;
            MakeFullScreen();
            // Centring comes after the window has its full size, so it lands on (0, 0).
            Center();
            Modal = true;
        }
    }

    [Fact]
    public void A_window_initialises_once_fills_the_root_and_as_a_modal_takes_all_input_below_it()
    {
        var stage = new Stage();
        var below = new UIButton { Name = "below" };
        below.SetSize(640, 1136);
        stage.Root.AddChild(below);
        int belowClicks = 0, okClicks = 0;
        below.OnClick.Add(() => belowClicks++);

        var w = new CountingWindow();
        // Show is given no stage, yet the window appears on the one made above. Hiding and showing
        // it again must keep the content, since the handler is added to the button afterwards.
        w.Show();
        w.Hide();
        w.Show();
        w.ContentPane!.GetButton("ok").OnClick.Add(() => okClicks++);

        Assert.Equal(1, w.Inits);
        Assert.Equal((640f, 1136f), (w.Width, w.Height));
        Assert.Equal((0f, 0f), (w.X, w.Y));
        // The first point lies on "ok", the second on the window beside it. The window is modal,
        // so the second click ends there and does not fall through to the button below.
        foreach (var p in new[] { new Vector2(50, 50), new Vector2(400, 900) })
        {
            stage.Input.Press(p.X, p.Y);
            stage.Input.Release(p.X, p.Y);
        }
        stage.Frames(1);

        Assert.Equal((0, 1), (belowClicks, okClicks));
    }

    /// <summary>
    /// "mode" belongs to the outer component and "tab" to the panel, so the mark's condition is
    /// looked up across two levels. Only mode 1 together with tab 0 meets both halves.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 1, false)]
    public void An_object_shown_by_two_controllers_needs_both(int outer, int inner, bool shown)
    {
        _ = new Stage();
        var pkg = TestPackage.Load(("Two.xml", """
            <component size="100,100">
              <controller name="mode" pages="2"/>
              <com name="panel" size="100,100">
                <controller name="tab" pages="2"/>
                <graph name="mark" size="10,10" showOn="mode:1;tab:0"/>
              </com>
            </component>
            """));
        var two = TestPackage.Create(pkg, "Two");

        two.GetController("mode").SelectedIndex = outer;
        two.GetCom("panel").GetController("tab").SelectedIndex = inner;

        Assert.Equal(shown, two.GetChild("panel/mark").EffectivelyVisible);
    }
}
