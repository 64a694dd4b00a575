using System.Numerics;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.StandIns;

/// <summary>A headless host with a stage and one button on its root (the game under the overlays), driven frame
/// by frame on the test clock; pointer input goes through the stage's queue as the window's does.</summary>
internal sealed class StandInFixture : IDisposable
{
    public StandInFixture(IPrefStore? prefs = null)
    {
        Log = new EngineLog { ToStandardError = false };
        Stage = new Stage();
        Host = new HeadlessHost(prefs, log: Log);
        Host.Add(new UIUpdater(Stage));
        GameButton = new UIButton { Name = "game" };
        GameButton.SetSize(640, 1136);
        GameButton.OnClick.Add(() => GameClicks++);
        Stage.Root.AddChild(GameButton);
        Stage.KeyDown += key => GameKeys.Add(key);
    }

    public EngineLog Log { get; }

    public Stage Stage { get; }

    public HeadlessHost Host { get; }

    /// <summary>A button over the whole root: what a press reaches when no overlay takes it.</summary>
    public UIButton GameButton { get; }

    public int GameClicks { get; private set; }

    public List<UIKey> GameKeys { get; } = new();

    public T Add<T>(T component) where T : SceneComponent => Host.Add(component);

    public void Frame() => Host.Advance();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Advance();
    }

    /// <summary>A press and a release at the centre of <paramref name="o"/>, handled in the next frame step.</summary>
    public void Click(UIObject o)
    {
        var p = o.LocalToRoot(o.Size / 2);
        ClickAt(p);
    }

    public void ClickAt(Vector2 p)
    {
        Stage.Input.Press(p.X, p.Y);
        Stage.Input.Release(p.X, p.Y);
        Frame();
    }

    public void Key(UIKey key)
    {
        Stage.Input.Key(key);
        Frame();
    }

    /// <summary>The overlay panel named <paramref name="name"/>, or null when none is up.</summary>
    public OverlayPanel? Panel(string name) => Stage.Overlay.TryGetChild(name) as OverlayPanel;

    public string Text(string panel, string path) => ((UIText)Panel(panel)!.GetChild(path)).Text;

    public IEnumerable<string> Lines(LogLevel level) => Log.Recent.Where(l => l.Level == level).Select(l => l.Text);

    public void Dispose() => Platform.Engine.Engine.Shutdown();
}
