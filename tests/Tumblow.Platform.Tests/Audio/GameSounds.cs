using Tumblow.Platform.Audio;

namespace Tumblow.Platform.Tests.Audio;

/// <summary>The game's sound folder, read once and rendered once for every test that looks at it: each effect
/// as it is played, each track for one pass and a little beyond, as the looping stream plays it.</summary>
public sealed class GameSounds
{
    /// <summary>Seconds rendered past the end of a track, across the seam where it starts again.</summary>
    public const float PastSeam = 0.5f;

    private readonly Dictionary<string, float[]> _renders = [];

    public SoundLibrary Library { get; } = new(Path.Combine(AppContext.BaseDirectory, "assets"));

    public AudioClip Clip(string name) => Library.Load("Sound/" + name) ?? throw new InvalidOperationException($"no sound {name}");

    /// <summary>An effect's samples; for a track, one pass and <see cref="PastSeam"/> seconds of the next.</summary>
    public float[] Render(string name)
    {
        lock (_renders)
        {
            if (_renders.TryGetValue(name, out var pcm)) return pcm;
            var clip = Clip(name);
            if (clip.IsMusic)
            {
                var renderer = clip.NewRenderer();
                pcm = new float[renderer.LoopFrames + (int)(PastSeam * SoundAnalysis.SampleRate)];
                for (int i = 0; i < pcm.Length; i += 1024) renderer.Render(pcm.AsSpan(i, Math.Min(1024, pcm.Length - i)));
            }
            else pcm = clip.Samples;
            _renders[name] = pcm;
            return pcm;
        }
    }
}
