using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Tumblow.Platform.Audio;

namespace Tumblow.Bench;

/// <summary>One second of each track, synthesised in the 735-frame pieces a 60 Hz frame asks for, beside one
/// second of a single plain sine wave in the same pieces. The "x real time" column is the time taken over the
/// second of sound made: 0.02 means a fiftieth of a frame's time goes to the music.</summary>
/// <remarks>dotnet run -c Release --project bench/Tumblow.Bench -- --filter '*MusicSynthesis*'</remarks>
[MemoryDiagnoser]
[Config(typeof(RealTimeConfig))]
[Outliers(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove)]
public class MusicSynthesisBench
{
    public const int FramesPerVideoFrame = SoundAnalysis.SampleRate / 60;

    private readonly float[] _frame = new float[FramesPerVideoFrame];
    private MusicRenderer _renderer = null!;
    private float _phase;

    [Params(0, 1, 2, 3, 4, 5, 6)]
    public int Track { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var clip = SoundSystem.Library.Load("Sound/BgMusic_" + Track) ?? throw new InvalidOperationException("no track " + Track);
        _renderer = clip.NewRenderer();
        // start a third of the way in, where every instrument plays
        for (long f = 0; f < _renderer.LoopFrames / 3; f += _frame.Length) _renderer.Render(_frame);
    }

    [Benchmark(Baseline = true, Description = "baseline: one sine wave, 1 s in 60 frames")]
    public float Sine()
    {
        const float step = 440f / SoundAnalysis.SampleRate;
        for (int f = 0; f < 60; f++)
        {
            for (int i = 0; i < _frame.Length; i++)
            {
                _frame[i] = MathF.Sin(MathF.Tau * _phase);
                _phase += step;
                if (_phase >= 1) _phase -= 1;
            }
        }
        return _frame[0];
    }

    [Benchmark(Description = "track, 1 s in 60 frames")]
    public float Music()
    {
        for (int f = 0; f < 60; f++) _renderer.Render(_frame);
        return _frame[0];
    }

    /// <summary>Each benchmark makes one second of sound, so its mean in seconds is its share of real time.</summary>
    private sealed class RealTimeColumn : IColumn
    {
        public string Id => nameof(RealTimeColumn);
        public string ColumnName => "x real time";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "seconds of work per second of sound";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var report = summary[benchmarkCase];
            return report?.ResultStatistics is { } s ? (s.Mean / 1e9).ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture) : "-";
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
    }

    private sealed class RealTimeConfig : ManualConfig
    {
        public RealTimeConfig() => AddColumn(new RealTimeColumn());
    }
}
