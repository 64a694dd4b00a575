using BenchmarkDotNet.Attributes;
using Tumblow.Platform.Audio;
using Tumblow.Platform.UI;

namespace Tumblow.Bench;

/// <summary>What the sounds cost a start: reading every recipe and score (what the game does at start-up), and
/// the first render of every effect (what the first plays do, each on its own), beside reading the UI package,
/// in the same run.</summary>
/// <remarks>dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*SoundStartup*'</remarks>
[MemoryDiagnoser]
[WarmupCount(2)]
[IterationCount(10)]
[InvocationCount(1, 1)]
[Outliers(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove)]
public class SoundStartupBench
{
    private SoundLibrary _library = null!;

    [Benchmark(Baseline = true, Description = "baseline: read the UI package")]
    public PackageSet ReadPackage()
    {
        PackageSet.RemoveAllPackages();
        return PackageSet.AddPackage("MainWnd/MainWnd");
    }

    [Benchmark(Description = "read every recipe and score")]
    public SoundLibrary ReadSounds() => new(SoundSystem.DefaultAssetsRoot);

    [IterationSetup(Target = nameof(RenderEffects))]
    public void FreshLibrary() => _library = new SoundLibrary(SoundSystem.DefaultAssetsRoot);

    [Benchmark(Description = "first render of every effect")]
    public int RenderEffects() => _library.RenderEffects();
}
