using BenchmarkDotNet.Attributes;
using Tumblow.Platform.Ads;
using Tumblow.Platform.Engine;
using Tumblow.Platform.Rendering;
using Tumblow.Services;

namespace Tumblow.Bench;

/// <summary>One frame (input, frame step, draw) of the game screen in the window host with the desktop's stand-in
/// advert up over it, counting down, beside a frame of the same game screen without it, in the same window and
/// run. Needs an X display:
/// xvfb-run -a -s "-screen 0 1600x1400x24" dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*AdvertOverlay*'</summary>
[MemoryDiagnoser]
public class AdvertOverlayBench
{
    private WindowHost _host = null!;
    private AdvertStandIn _ads = null!;

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPrefStore();
        // a player past the tutorial: its tips, which come once, would otherwise land in some measured frames
        prefs.SetInt(Keys.GuideStep.Key, 2);
        // an advert long enough that every measured frame counts it down
        _host = WindowGame.Boot("Tumblow bench", prefs, "--ad-seconds", "3600");
        WindowGame.RunFor(_host, 2);
        _ads = AdsMananger.inst.Sdk;
    }

    [IterationSetup(Target = nameof(PlainFrame))]
    public void NoAdvert()
    {
        _ads.CloseNow(completed: true);
        for (int i = 0; i < 30; i++) _host.Frame();
    }

    [IterationSetup(Target = nameof(AdvertFrame))]
    public void ShowAdvert()
    {
        if (_ads.Showing == null) AdsMananger.inst.ShowInterstitialAd(0);
        // its pictures and texts drawn once before the measured frames
        for (int i = 0; i < 30; i++) _host.Frame();
    }

    [Benchmark(Baseline = true, Description = "baseline: game screen frame")]
    [InvocationCount(240, 1)]
    public void PlainFrame() => _host.Frame();

    [Benchmark(Description = "game screen frame with the advert overlay counting down")]
    [InvocationCount(240, 1)]
    public void AdvertFrame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Engine.Shutdown();
        _host.Dispose();
    }
}
