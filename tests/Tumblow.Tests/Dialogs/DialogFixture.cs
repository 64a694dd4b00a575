using Tumblow.Platform.UI;

namespace Tumblow.Tests.Dialogs;

/// <summary>A headless game with the dialog layer built from the real package: a stage driven by the host's
/// frame steps, a full-window button standing for the board underneath, the dialog host above it and the tip
/// list on top, placed as the game screen places them.</summary>
public sealed class DialogFixture : IDisposable
{
    public GameHarness Harness { get; }

    public Stage Stage { get; }

    public UIComponent Host { get; }

    public UIList Tips { get; }

    /// <summary>Stands for the board and its buttons: it counts the clicks and drags that reach it.</summary>
    public UIButton Below { get; }

    public int BelowClicks { get; private set; }

    public int BelowDragStarts { get; private set; }

    public AlertMgr Alerts => AlertMgr.inst;

    public DialogFixture(bool tipListTouchable = false)
    {
        Harness = new GameHarness();
        // the panels draw their texts and rows from the language table and the shop's tables, as start-up builds
        // them before the panels
        _ = new Language();
        Shop.Init();
        Stage = new Stage();
        Harness.Host.Add(new UIUpdater(Stage));
        PackageSet.AddPackage("MainWnd/MainWnd");

        Below = new UIButton { Name = "board" };
        Below.SetSize(640, 1136);
        Below.Draggable = true;
        Below.OnClick.Add(() => BelowClicks++);
        Below.OnDragStart.Add(ctx =>
        {
            BelowDragStarts++;
            ctx.PreventDefault();
        });
        Stage.Root.AddChild(Below);

        Host = (UIComponent)PackageSet.CreateObject("MainWnd", "allAlertPanel");
        Host.Name = "allAlertPanel";
        Stage.Root.AddChild(Host);

        Tips = new UIList { Name = "tipList", DefaultItem = "ui://MainWnd/tipItem", LineGap = 8, Touchable = tipListTouchable };
        Tips.SetXY(120, 420);
        Tips.SetSize(400, 300);
        Stage.Root.AddChild(Tips);

        Alerts.InitList(Tips);
        Alerts.InitPanel(Host);
        Harness.Host.Advance(0);
    }

    public void Run(double seconds) => Harness.Host.RunFor(seconds);

    /// <summary>A press and release at one point, handled in the next frame step.</summary>
    public void Click(float x, float y)
    {
        Stage.Input.Press(x, y);
        Stage.Input.Release(x, y);
        Harness.Host.Advance();
    }

    public void Drag(float fromX, float fromY, float toX, float toY)
    {
        Stage.Input.Drag(new(fromX, fromY), new(toX, toY));
        Harness.Host.Advance();
    }

    public UIComponent Panel(int page) => page switch
    {
        AlertMgr.PageTime => Alerts.timePanel!,
        AlertMgr.PageBoom => Alerts.boomPanel!,
        AlertMgr.PagePause => Alerts.pausePanel!,
        AlertMgr.PageResult => Alerts.resultPanel!,
        AlertMgr.PageShop => Alerts.shopPanel!,
        AlertMgr.PageTurnTable => Alerts.turnTablePanel!,
        AlertMgr.PageAchi => Alerts.achiPanel!,
        AlertMgr.PageSet => Alerts.setPanel!,
        AlertMgr.PageNormal => Alerts.normalPanel!,
        _ => throw new ArgumentOutOfRangeException(nameof(page)),
    };

    /// <summary>The effects played since the test began or last forgot them, as "name volume".</summary>
    public IReadOnlyList<string> Sounds => Harness.Sounds.Played();

    /// <summary>Forgets the sounds played so far.</summary>
    public void Forget() => Harness.Sounds.Clear();

    public UIText TipTitle(int index) => ((UIComponent)Tips.GetChildAt(index)).GetText("title");

    public void Dispose()
    {
        Harness.Dispose();
    }
}
