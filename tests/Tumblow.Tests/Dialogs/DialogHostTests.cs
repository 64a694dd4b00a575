/*
 * The tests drive OpenPanel, ClosePanel and HidePanelNow directly on a fixture whose stage holds a
 * click-counting button under the dialog host. One controller page decides what shows: 0 is no
 * dialog, and 1 to 9 are one panel each over a shared backdrop. Opening selects the page at once
 * and plays "t0", whereas closing plays "t1" first and only then selects page 0 and runs the
 * caller's work. Several tests interrupt one of these with the other, to check that a late ending
 * neither hides a newer dialog nor loses or repeats that work.
 */
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Dialogs;

/// <summary>The dialog host built from the package: its page table, opening and closing a dialog, and the
/// backdrop that keeps the board from reacting while a dialog is up.</summary>
public sealed class DialogHostTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with its
    /// own game and no dialog open.
    /// </summary>
    private readonly DialogFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Ties the page numbers to the child names in the package. The names must match the package's
    /// spelling and letter case exactly, as the lookups go by them.
    /// </summary>
    public static TheoryData<int, string> PageTable => new()
    {
        { 1, "timePanel" },
        { 2, "boomPanel" },
        { 3, "pausePanel" },
        { 4, "resultPanel" },
        { 5, "shopPanel" },
        { 6, "turnTablePanel" },
        { 7, "achimentPanel" },
        { 8, "SetPanel" },
        { 9, "normalPanel" },
    };

    public static TheoryData<int> Pages => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    [Fact]
    public void BuildingTheHostKeepsEveryPanelAndContentAndRunsTheSetUpsInOrder()
    {
        var a = _f.Alerts;
        Assert.Same(_f.Host, a.alertPanel);
        Assert.Same(_f.Host.GetController("c1"), a.alertCon);
        // Nine panels plus the empty page 0.
        Assert.Equal(10, a.alertCon!.PageCount);
        Assert.Equal(0, a.ShownPage);

        // The three arrays run in page order and are compared by index, so a new panel has to be
        // added at the same position in each of them.
        var panels = new[] { a.timePanel, a.boomPanel, a.pausePanel, a.resultPanel, a.shopPanel, a.turnTablePanel, a.achiPanel, a.setPanel, a.normalPanel };
        var contents = new[] { a.timeCon, a.boomCon, a.pauseCom, a.resultCom, a.shopCom, a.turnCom, a.achiCom, a.SetCom, a.normalCom };
        string[] names = { "timePanel", "boomPanel", "pausePanel", "resultPanel", "shopPanel", "turnTablePanel", "achimentPanel", "SetPanel", "normalPanel" };
        for (int i = 0; i < names.Length; i++)
        {
            Assert.Same(_f.Host.GetChild(names[i]), panels[i]);
            Assert.Same(panels[i]!.GetChild("content"), contents[i]);
            // The Try lookup lets a missing animation fail as a null here. "t0" is the opening and
            // "t1" the closing, and each panel needs both.
            Assert.NotNull(panels[i]!.TryGetTransition("t0"));
            Assert.NotNull(panels[i]!.TryGetTransition("t1"));
        }

        // every panel's set-up has bound its buttons
        foreach (var (content, buttons) in new[]
                 {
                     (a.timeCon, new[] { "okAdBtn" }),
                     (a.boomCon, new[] { "adGetBtn", "getBtn" }),
                     (a.normalCom, new[] { "adTwoBtn" }),
                     (a.pauseCom, new[] { "continueBtn", "rankBtn", "musicBtn", "voiceBtn", "backBtn" }),
                     (a.resultCom, new[] { "oneBtn", "adTwoBtn" }),
                     (a.SetCom, new[] { "reviewBtn", "lanBtn", "privacyBtn", "musicBtn", "voiceBtn", "shareBtn" }),
                 })
        {
            // These six have their close button inside the "bg" frame. The three panels in the
            // next group carry a "closeBtn" of their own, so they are checked separately.
            Assert.False(content!.GetChild("bg/close").OnClick.IsEmpty);
            foreach (string button in buttons) Assert.False(content.GetChild(button).OnClick.IsEmpty, button);
        }
        foreach (var (content, buttons) in new[]
                 {
                     (a.shopCom, new[] { "closeBtn", "goldAdCom/getBtn" }),
                     (a.turnCom, new[] { "closeBtn", "startBtn", "adTurnBtn" }),
                     (a.achiCom, new[] { "closeBtn" }),
                 })
        {
            foreach (string button in buttons) Assert.False(content!.GetChild(button).OnClick.IsEmpty, button);
        }
        // the built panels' own set-ups took their lists, wheel and tick
        Assert.Same(a.achiCom!.GetList("AchieveList"), a.achiList);
        Assert.NotNull(a.achiList!.ItemRenderer);
        Assert.Same(a.shopCom!.GetList("ShopList"), a.shopList);
        Assert.Equal(12, a.shopList!.NumItems);
        Assert.Same(a.turnCom!.GetImage("n0"), a.turnTable);
        Assert.True(a.turnTimer!.Linked);
    }

    [Theory]
    [MemberData(nameof(PageTable))]
    public void EachPageShowsExactlyItsPanelOverTheBackdrop(int page, string child)
    {
        // With no dialog open, the backdrop and all nine panels are hidden. This proves that what
        // shows below comes from opening the page.
        Assert.False(_f.Host.GetChild("modal").VisibleOnScreen);
        Assert.All(PageTable.Select(r => (string)r[1]), n => Assert.False(_f.Host.GetChild(n).VisibleOnScreen));

        _f.Alerts.OpenPanel(page, _f.Panel(page));

        Assert.Equal(page, _f.Alerts.ShownPage);
        Assert.True(_f.Host.GetChild("modal").VisibleOnScreen);
        foreach (var row in PageTable)
            Assert.Equal((string)row[1] == child, _f.Host.GetChild((string)row[1]).VisibleOnScreen);
    }

    [Fact]
    public void OpeningPlaysTheOpeningAnimationAndTheSound()
    {
        var pause = _f.Alerts.pausePanel!;
        _f.Alerts.OpenPanel(AlertMgr.PagePause, pause);

        Assert.True(pause.GetTransition("t0").Playing);
        Assert.Equal(new[] { "Alert 0.7" }, _f.Sounds);
        // Read before any frame has passed, so the animation must set its faded start at once, or
        // the panel would flash at full strength.
        Assert.True(_f.Alerts.pauseCom!.Alpha < 0.5f, "the panel starts faded out and grows in");

        _f.Run(0.5);
        Assert.False(pause.GetTransition("t0").Playing);
        Assert.Equal(1f, _f.Alerts.pauseCom.Alpha);
        Assert.Equal(1f, _f.Alerts.pauseCom.ScaleX, 3);

        _f.Forget();
        // The third argument replaces the default opening sound, and the volume stays the same.
        _f.Alerts.OpenPanel(AlertMgr.PageResult, _f.Alerts.resultPanel!, "GameEnd");
        Assert.Equal(new[] { "GameEnd 0.7" }, _f.Sounds);
    }

    [Fact]
    public void ClosingSelectsPageZeroWhenTheClosingAnimationEndsThenRunsItsWork()
    {
        var pause = _f.Alerts.pausePanel!;
        _f.Alerts.OpenPanel(AlertMgr.PagePause, pause);
        _f.Run(0.5);
        _f.Forget();

        // Starts at -1, a value no page has, so a 0 afterwards proves that the work ran and found
        // the page already cleared.
        int pageWhenWorkRan = -1, workRuns = 0;
        _f.Alerts.ClosePanel(pause, () =>
        {
            workRuns++;
            pageWhenWorkRan = _f.Alerts.ShownPage;
        });

        Assert.Equal(new[] { "Alert 0.7" }, _f.Sounds);
        Assert.True(pause.GetTransition("t1").Playing);
        Assert.Equal(AlertMgr.PagePause, _f.Alerts.ShownPage);

        // Halfway through the 0.2 s closing: the page must stay selected, or the panel would
        // vanish before its animation ends.
        _f.Run(0.1);
        Assert.Equal(AlertMgr.PagePause, _f.Alerts.ShownPage);
        Assert.Equal(0, workRuns);

        _f.Run(0.2);
        Assert.Equal(0, _f.Alerts.ShownPage);
        Assert.Equal(1, workRuns);
        Assert.Equal(0, pageWhenWorkRan);
        Assert.False(_f.Host.GetChild("modal").VisibleOnScreen);
        // Still the single sound from the start of the closing, so its end adds none.
        Assert.Single(_f.Sounds);
    }

    [Fact]
    public void OpeningOverAnotherDialogReplacesItAtOnceWithoutItsClosing()
    {
        var pause = _f.Alerts.pausePanel!;
        var set = _f.Alerts.setPanel!;
        _f.Alerts.OpenPanel(AlertMgr.PagePause, pause);
        _f.Run(0.5);
        _f.Forget();

        _f.Alerts.OpenPanel(AlertMgr.PageSet, set);

        Assert.Equal(AlertMgr.PageSet, _f.Alerts.ShownPage);
        Assert.False(pause.VisibleOnScreen);
        Assert.True(set.VisibleOnScreen);
        // The replaced dialog gets no closing animation. If it had one, its end would select page
        // 0 and hide the new dialog.
        Assert.False(pause.GetTransition("t1").Playing);
        Assert.Equal(new[] { "Alert 0.7" }, _f.Sounds);

        // Gives any late ending time to act before the page is checked again.
        _f.Run(1);
        Assert.Equal(AlertMgr.PageSet, _f.Alerts.ShownPage);
    }

    [Fact]
    public void ADialogOpenedWhileAnotherIsClosingStaysUp()
    {
        var pause = _f.Alerts.pausePanel!;
        _f.Alerts.OpenPanel(AlertMgr.PagePause, pause);
        _f.Run(0.5);
        int workRuns = 0;
        _f.Alerts.ClosePanel(pause, () => workRuns++);
        // Only 0.05 s into the closing, so its end is still to come when the next dialog opens.
        _f.Run(0.05);

        _f.Alerts.OpenPanel(AlertMgr.PageResult, _f.Alerts.resultPanel!, "GameEnd");
        _f.Run(1);

        Assert.Equal(AlertMgr.PageResult, _f.Alerts.ShownPage);
        Assert.True(_f.Alerts.resultPanel!.VisibleOnScreen);
        // The interrupted closing still owes its caller the work, exactly once, though it may no
        // longer touch the page.
        Assert.Equal(1, workRuns);
    }

    [Fact]
    public void ADialogOpenedAgainWhileClosingStaysUpAndTheClosingWorkRunsOnce()
    {
        var pause = _f.Alerts.pausePanel!;
        _f.Alerts.OpenPanel(AlertMgr.PagePause, pause);
        _f.Run(0.5);
        int workRuns = 0;
        _f.Alerts.ClosePanel(pause, () => workRuns++);
        _f.Run(0.05);

        _f.Alerts.OpenPanel(AlertMgr.PagePause, pause);
        // Checked without a frame step: opening the same panel again runs the pending work during
        // the call itself, and the second passed below must not run it again.
        Assert.Equal(1, workRuns);
        _f.Run(1);

        Assert.Equal(AlertMgr.PagePause, _f.Alerts.ShownPage);
        // The cut-off closing had begun to fade the panel, so the reopening has to bring it back
        // to full strength.
        Assert.Equal(1f, _f.Alerts.pauseCom!.Alpha);
        Assert.Equal(1, workRuns);
    }

    [Fact]
    public void ClosingWhileTheOpeningStillRunsEndsClosed()
    {
        var shop = _f.Alerts.shopPanel!;
        _f.Alerts.OpenPanel(AlertMgr.PageShop, shop);
        // Stops partway through the opening. The closing then has to end that animation as well,
        // or the two would go on changing the same panel.
        _f.Run(0.1);
        _f.Alerts.ClosePanel(shop);
        _f.Run(0.5);

        Assert.Equal(0, _f.Alerts.ShownPage);
        Assert.False(shop.GetTransition("t0").Playing);
        Assert.False(shop.VisibleOnScreen);
    }

    [Fact]
    public void HidingAtOnceSelectsPageZeroWithoutAnimationOrSound()
    {
        _f.Alerts.OpenPanel(AlertMgr.PageTime, _f.Alerts.timePanel!);
        _f.Run(0.5);
        _f.Forget();

        // Takes effect within the call, so the page is checked without advancing time.
        _f.Alerts.HidePanelNow();

        Assert.Equal(0, _f.Alerts.ShownPage);
        Assert.False(_f.Alerts.timePanel!.GetTransition("t1").Playing);
        Assert.Empty(_f.Sounds);
    }

    /// <summary>
    /// Crosses the nine pages with three points into 27 cases, so a backdrop that leaves part of
    /// the window open fails for a particular page and place.
    /// </summary>
    public static TheoryData<int, float, float> PagesAndBoardPoints()
    {
        var data = new TheoryData<int, float, float>();
        foreach (int page in new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })
        {
            data.Add(page, 320, 568);   // the middle of the panel
            data.Add(page, 60, 1080);   // the item bar, outside every panel
            data.Add(page, 600, 40);    // the top corner
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PagesAndBoardPoints))]
    public void AnOpenDialogTakesClicksAndDragsAwayFromTheBoard(int page, float x, float y)
    {
        // Shows first that the point reaches the board with no dialog up. Otherwise an unchanged
        // count later would prove nothing.
        _f.Click(x, y);
        Assert.Equal(1, _f.BelowClicks);

        _f.Alerts.OpenPanel(page, _f.Panel(page));
        _f.Run(0.5);
        _f.Click(x, y);
        _f.Drag(x, y, x + 80, y - 120);

        Assert.Equal(1, _f.BelowClicks);
        Assert.Equal(0, _f.BelowDragStarts);

        _f.Alerts.ClosePanel(_f.Panel(page));
        _f.Run(0.5);
        _f.Click(x, y);
        _f.Drag(x, y, x + 80, y - 120);
        // One click before the dialog and one after it make 2. The drag counts as a drag start and
        // must not add a click.
        Assert.Equal(2, _f.BelowClicks);
        Assert.Equal(1, _f.BelowDragStarts);
    }
}
