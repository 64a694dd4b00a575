/*
 * Builds one screen of buttons from XML and checks which of them the stage's keyboard focus can
 * reach, in what order, and what a press of the focus does. Made puts the screen on a stage and
 * returns it with a list that the click handlers write to; Walk steps the focus and collects the
 * names. Input and clicks are dealt with in a frame, so the tests run one before they read the
 * results.
 */
using System.Numerics;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.UI;

/// <summary>Keyboard focus: what Tab walks through, in what order, and what Enter presses.</summary>
[Collection("UI kit")]
public class FocusTests
{
    private const string Btn = """<component kind="button" size="100,60"><graph name="bg" size="100,60"/></component>""";

    // a row of three buttons (b, a, c from the left, c a little lower), one below, hidden, disabled, faded,
    // a display button without a handler, and a dialog over the bottom half
    private const string Screen = """
        <component size="640,1136">
          <controller name="c1" pages="none,dialog"/>
          <button name="a" src="Btn" xy="270,100"/>
          <button name="b" src="Btn" xy="20,100"/>
          <button name="c" src="Btn" xy="520,110"/>
          <button name="d" src="Btn" xy="270,300"/>
          <button name="hidden" src="Btn" xy="20,300" visible="false"/>
          <button name="off" src="Btn" xy="400,300" enabled="false"/>
          <button name="faded" src="Btn" xy="520,300" alpha="0"/>
          <button name="display" src="Btn" xy="20,500"/>
          <button name="under" src="Btn" xy="270,800"/>
          <com name="dialog" xy="0,600" size="640,536" opaque="true" showOn="c1:1">
            <button name="ok" src="Btn" xy="270,300"/>
          </com>
        </component>
        """;

    /// <summary>
    /// "display" gets no handler, which is why the walk passes it by; the hidden, disabled and
    /// faded buttons do get one, so only their state can keep them out.
    /// </summary>
    private static (Stage Stage, UIComponent Screen, List<string> Clicked) Made()
    {
        var (stage, screen) = TestPackage.OnStage("Screen", ("Btn.xml", Btn), ("Screen.xml", Screen));
        var clicked = new List<string>();
        foreach (string name in new[] { "a", "b", "c", "d", "hidden", "off", "faded", "under" })
        {
            string n = name;
            screen.GetButton(name).OnClick.Add(() => clicked.Add(n));
        }
        screen.GetButton("dialog/ok").OnClick.Add(() => clicked.Add("ok"));
        return (stage, screen, clicked);
    }

    /// <summary>
    /// Each step moves the stage's real focus, so a second walk goes on from where the first ended.
    /// A step that finds nothing gives "-".
    /// </summary>
    private static List<string> Walk(Stage stage, int count, bool backwards = false)
    {
        var names = new List<string>();
        for (int i = 0; i < count; i++) names.Add(stage.FocusNext(backwards)?.Name ?? "-");
        return names;
    }

    [Fact]
    public void Tab_walks_what_can_be_pressed_row_by_row_left_to_right_and_round()
    {
        var (stage, _, _) = Made();

        Assert.Equal(new[] { "b", "a", "c", "d", "under", "b" }, Walk(stage, 6));
        stage.Focus(null);
        Assert.Equal(new[] { "under", "d", "c" }, Walk(stage, 3, backwards: true));
    }

    [Fact]
    public void An_opaque_dialog_keeps_the_focus_within_it_and_Enter_presses_the_focus()
    {
        var (stage, screen, clicked) = Made();
        // Five steps from no focus go b, a, c, d, under.
        Walk(stage, 5);
        Assert.Equal("under", stage.FocusShown?.Name);

        screen.GetController("c1").SelectedIndex = 1;

        // the button under the dialog cannot be pressed now: it shows no focus and Enter does nothing
        Assert.Null(stage.FocusShown);
        Assert.False(stage.PressFocused());
        // The dialog starts at y 600, so the four buttons above it stay in the walk with its own
        // "ok". Both sides are sorted: the set is checked here, not the order.
        Assert.Equal(new[] { "a", "b", "c", "d", "ok" }.OrderBy(n => n), Walk(stage, 5).OrderBy(n => n));
        stage.Focus(screen.GetButton("dialog/ok"));
        Assert.True(stage.PressFocused());
        stage.Frames(1);
        // A lone "ok" also proves that the refused press on "under" left no click behind.
        Assert.Equal(new[] { "ok" }, clicked);
    }

    [Fact]
    public void A_press_of_the_pointer_takes_the_focus_away()
    {
        var (stage, _, _) = Made();
        stage.FocusNext();
        Assert.NotNull(stage.Focused);
        var pressed = new List<Vector2>();
        stage.PointerPressing += pressed.Add;

        stage.Input.Press(5, 5);
        stage.Frames(1);

        Assert.Null(stage.Focused);
        Assert.Equal(new[] { new Vector2(5, 5) }, pressed);
        stage.Input.Release(5, 5);
        stage.Frames(1);
    }

    [Fact]
    public void Nothing_to_press_leaves_no_focus()
    {
        var stage = new Stage();
        Assert.Null(stage.FocusNext());
        Assert.False(stage.PressFocused());
    }
}
