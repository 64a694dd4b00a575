/*
 * Builds one small screen from in-memory markup and compares SceneFingerprint.Of before and after
 * something on it changes. SeenChanges supplies the changes, and the theory runs each of them on a
 * freshly made stage, so no row sees what another did. The two facts cover the other side: edits
 * the drawing does not read must leave the value alone, and the out parameter must tell whether
 * something on the stage is still moving. Rows find their targets by the names in the Screen
 * markup, so a name changed there has to be changed in the rows too.
 */
using System.Numerics;
using Tumblow.Platform.Rendering;
using Tumblow.Platform.Tests.UI;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.Rendering;

/// <summary>The fingerprint of what a stage would draw: every change a player could see changes it, nothing
/// else does.</summary>
[Collection("UI kit")]
public class SceneFingerprintTests
{
    /// <summary>
    /// Used as the body of both pic.svg and pic2.svg, so the rows that swap one picture for the
    /// other are told apart by which picture is named, not by how it looks.
    /// </summary>
    private const string Pic = TestPackage.Square;

    /// <summary>
    /// The clip is stopped, because the theory first demands a stage at rest. The box is the one
    /// child tied to c1, so it is what a change of page shows up in.
    /// </summary>
    private const string Screen = """
        <component size="640,1136">
          <controller name="c1" pages="a,b"/>
          <image name="img" src="pic" xy="10,10"/>
          <image name="other" src="pic2" xy="40,10"/>
          <loader name="ld" url="pic" xy="10,40" size="30,30"/>
          <graph name="g" xy="10,80" size="40,20" fill="#FF0000"/>
          <text name="t" xy="10,120" size="200,40" text="12"/>
          <movieclip name="mc" frames="pic,pic2" xy="10,180" playing="false"/>
          <button name="btn" src="Btn" xy="300,300"/>
          <com name="box" xy="300,500" size="200,200" clip="true" showOn="c1:0">
            <image name="inner" src="pic"/>
          </com>
          <com name="hidden" xy="0,800" size="100,100" visible="false">
            <image name="inner" src="pic"/>
          </com>
          <holder name="holder" size="10,10"/>
        </component>
        """;

    private const string Btn = """<component kind="button" size="100,60"><graph name="bg" size="100,60"/></component>""";

    private static (Stage Stage, UIComponent Screen) Made() =>
        TestPackage.OnStage("Screen", ("pic.svg", Pic), ("pic2.svg", Pic), ("Btn.xml", Btn), ("Screen.xml", Screen));

    /// <summary>
    /// Does nothing when updated or drawn, so a stage that reports itself moving can owe it only to
    /// the object being hosted and active.
    /// </summary>
    private sealed class Spark : HostedObject
    {
        public override void Update(float deltaTime)
        {
        }

        public override void Draw(IPainter painter)
        {
        }
    }

    /// <summary>
    /// A row must set something other than what the markup gives, or the fingerprint rightly stays
    /// the same: the graph is 40 wide and becomes 41, the text is 12 and becomes 13 or 14.
    /// </summary>
    public static TheoryData<string, Action<Stage, UIComponent>> SeenChanges() => new()
    {
        { "a move", (_, s) => s.GetImage("img").X += 1 },
        { "a size", (_, s) => s.GetGraph("g").Width = 41 },
        { "a scale", (_, s) => s.GetImage("img").Scale = new Vector2(1.01f, 1) },
        { "a turn", (_, s) => s.GetImage("img").Rotation = 3 },
        { "a fade", (_, s) => s.GetImage("img").Alpha = 0.9f },
        { "a pivot", (_, s) => s.GetImage("img").SetPivot(0.5f, 0.5f) },
        { "hidden", (_, s) => s.GetImage("img").Visible = false },
        { "greyed", (_, s) => s.GetImage("img").Grayed = true },
        { "disabled", (_, s) => s.GetButton("btn").Enabled = false },
        { "brightened", (_, s) => s.GetImage("img").Filter = WithBrightness(0.15f) },
        { "another picture", (_, s) => s.GetImage("img").Url = s.GetImage("other").Url },
        { "a tint", (_, s) => s.GetImage("img").Color = new UIColor(1, 0, 0, 1) },
        { "a loader's picture", (_, s) => s.GetLoader("ld").Url = s.GetImage("other").Url },
        { "a loader stretched", (_, s) => s.GetLoader("ld").Stretch = true },
        { "a fill", (_, s) => s.GetGraph("g").Fill = new UIColor(0, 1, 0, 1) },
        { "a corner", (_, s) => s.GetGraph("g").CornerRadius = 4 },
        { "a text", (_, s) => s.GetText("t").Text = "13" },
        { "a number", (_, s) => s.GetText("t").SetNumber(14) },
        { "a text's colour", (_, s) => s.GetText("t").Color = new UIColor(1, 1, 1, 1) },
        { "a text aligned", (_, s) => s.GetText("t").Align = TextAlign.Right },
        { "a clip's frame", (_, s) => s.GetMovieClip("mc").Frame = 1 },
        { "a page", (_, s) => s.GetController("c1").SelectedIndex = 1 },
        { "the order", (_, s) => s.SetChildIndex(s.GetImage("img"), 2) },
        { "a child more", (_, s) => s.GetCom("box").AddChild(new UIShape { Width = 5, Height = 5 }) },
        { "a child shown", (_, s) => s.GetCom("hidden").Visible = true },
        { "the focus", (st, s) => Focus(st, s.GetButton("btn")) },
        { "an overlay", (st, _) => st.Overlay.AddChild(new UIShape { Width = 5, Height = 5 }) },
    };

    /// <summary>
    /// Checks where the focus landed, so a focus that goes elsewhere fails here and is not mistaken
    /// for a change the fingerprint missed.
    /// </summary>
    private static void Focus(Stage stage, UIButton button)
    {
        button.OnClick.Add(() => { });
        Assert.Same(button, stage.FocusNext());
    }

    /// <summary>
    /// The brightness is set by a call, which an object initialiser cannot make; this keeps the row
    /// a single expression.
    /// </summary>
    private static ColorFilter WithBrightness(float b)
    {
        var f = new ColorFilter();
        f.SetBrightness(b);
        return f;
    }

    [Theory]
    [MemberData(nameof(SeenChanges))]
    public void Every_change_the_player_could_see_changes_the_fingerprint(string what, Action<Stage, UIComponent> change)
    {
        var (stage, screen) = Made();
        // The scene has to be at rest and give the same value twice; otherwise a difference after
        // the change would prove nothing.
        ulong before = SceneFingerprint.Of(stage, out bool moving);
        Assert.False(moving);
        Assert.Equal(before, SceneFingerprint.Of(stage, out _));

        change(stage, screen);

        // Compared through Assert.True because it takes a message, and so a failure names the row.
        Assert.True(before != SceneFingerprint.Of(stage, out _), what);
    }

    [Fact]
    public void What_is_not_drawn_does_not_change_it_and_the_walk_allocates_nothing()
    {
        var (stage, screen) = Made();
        ulong before = SceneFingerprint.Of(stage, out _);

        // inside a hidden component, a value set to what it was, a flag the drawing does not read
        screen.GetImage("hidden/inner").X += 50;
        screen.GetText("t").Text = "12";
        screen.GetImage("img").Touchable = false;
        // Frames go by as well: time passing over a resting stage must not alter the value.
        stage.Frames(3);

        Assert.Equal(before, SceneFingerprint.Of(stage, out _));
        // The walk has already run twice here, so what it allocates only once falls outside the
        // count. The counter covers this thread alone.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) SceneFingerprint.Of(stage, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    [Fact]
    public void An_active_hosted_object_keeps_the_stage_moving()
    {
        var (stage, screen) = Made();
        var spark = new Spark();
        screen.GetHolder("holder").Hosted = spark;

        SceneFingerprint.Of(stage, out bool moving);
        Assert.True(moving);
        // The object stays in its holder; switching it off is enough to bring the stage to rest.
        spark.Active = false;
        SceneFingerprint.Of(stage, out moving);
        Assert.False(moving);
    }
}
