using Tumblow.Platform.UI;

namespace Tumblow.Startup;

/// <summary>The one window of the game: full screen and modal, its content the package's "MainWnd".</summary>
public sealed class MainWindow : UIWindow
{
    public MainWindow()
    {
        ContentPane = (UIComponent)PackageSet.CreateObject("MainWnd", "MainWnd");
        GameInfo.InitInst();
        GuideMgr.inst.Init();
    }

    protected override void OnInit()
    {
        MakeFullScreen();
        Center();
        Modal = true;
        GameView.inst.Init(ContentPane!);
        GameView.inst.InitAlert();
        OnViewInit();
    }

    public void OnViewInit()
    {
        GameView.inst.InitFireWorker();
        SaveMgr.GetIntance().StartGiftTimer();
        TimeMgr.Instance.AddIntervelEvent(10f, 1, FirstEnterCheck);
    }

    /// <summary>A first-time player left on the main menu for 10 s is taken into level mode.</summary>
    private static void FirstEnterCheck(object? param)
    {
        if (Keys.FirstEnter.Read() > 0) return;
        Keys.FirstEnter.Write(1);
        GameView.inst.FirstAutoEnter();
    }
}
