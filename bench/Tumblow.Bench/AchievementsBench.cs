using BenchmarkDotNet.Attributes;
using Tumblow.Dialogs;
using Tumblow.Platform.Engine;
using Tumblow.Progression;
using Tumblow.Testing;

namespace Tumblow.Bench;

/// <summary>The frame step in which a click opens the achievements panel (its twelve rows drawn afresh), and the
/// achievements' 3-second tick, beside the plain frame step of the game face at rest and of the main menu the
/// panel opens from, in the same run.</summary>
/// <remarks>The booted game on the headless host (in-memory store, nothing drawn: the window's cost is
/// <see cref="AchievementsWindowBench"/>'s). The store holds one reward waiting, in the last row, so the tick
/// looks at all twelve achievements before it finds it; no banner is queued. Each iteration is one operation,
/// spikes kept.
/// dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*AchievementsBench*'</remarks>
[Config(typeof(PerOperationConfig))]
[MemoryDiagnoser]
public class AchievementsBench
{
    /// <summary>A store with one reward waiting (achievement 12, the last row), the day counted and the first
    /// run's entry into level mode already made, so that the menu stays up.</summary>
    internal static MemoryPrefStore Store(out DateTime noon)
    {
        var prefs = new MemoryPrefStore();
        noon = new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);
        prefs.SetInt("day", SaveMgr.DayNumber(noon));
        prefs.SetInt("allLoginNum", 1);
        prefs.SetInt("achi_4", 1);
        prefs.SetInt("allWatchAdNum", 1);
        prefs.SetInt("firstEnter", 2);
        return prefs;
    }

    private GameBootHarness _game = null!;
    private System.Numerics.Vector2 _button;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameBootHarness(Store(out var noon), seed: 7, utcAtStart: noon);
        _button = GameBootHarness.CentreOf(_game.View.contentPane.GetChild("mainCom/mainMode/achievementBtn"));
        for (int i = 0; i < 5; i++)
        {
            CloseAndPress();
            OpeningFrame();
        }
        OnMenu();
    }

    /// <summary>No dialog, the main menu up, nothing moving.</summary>
    private void OnMenu()
    {
        AlertMgr.inst.HidePanelNow();
        if (_game.View.InGameState())
        {
            _game.View.BackToMain();
            _game.RunFor(2);
        }
        _game.RunFor(0.5);
    }

    [IterationSetup(Target = nameof(GameFrame))]
    public void OnGameFace()
    {
        AlertMgr.inst.HidePanelNow();
        if (!_game.View.InGameState())
        {
            _game.Click(_game.View.contentPane.GetChild("mainCom/mainMode/mainModeBtn"));
            _game.RunFor(0.6);
            _game.Settle();
        }
    }

    [IterationSetup(Target = nameof(OpeningFrame))]
    public void CloseAndPress()
    {
        OnMenu();
        _game.Stage.Input.Press(_button.X, _button.Y);
        _game.Frame();
    }

    [IterationSetup(Targets = new[] { nameof(MenuFrame), nameof(Tick) })]
    public void Rest() => OnMenu();

    [Benchmark(Baseline = true, Description = "baseline: frame step of the game face at rest")]
    public void GameFrame() => _game.Host.Advance(HeadlessHost.DefaultFrame);

    [Benchmark(Description = "frame step of the main menu at rest")]
    public void MenuFrame() => _game.Host.Advance(HeadlessHost.DefaultFrame);

    [Benchmark(Description = "frame step of the click that opens the panel (12 rows)")]
    public void OpeningFrame()
    {
        _game.Stage.Input.Release(_button.X, _button.Y);
        _game.Host.Advance(HeadlessHost.DefaultFrame);
        if (AlertMgr.inst.ShownPage != AlertMgr.PageAchi) throw new InvalidOperationException("the panel did not open");
    }

    [Benchmark(Description = "the achievements' 3-second tick")]
    public void Tick() => Achieve.CheckAchieveRed(null);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
