namespace Tumblow.Platform.Audio;

/// <summary>A sound the game can play: an effect, rendered once on first use and kept, or a piece of music,
/// rendered as it plays. Its length is known without rendering.</summary>
public sealed class AudioClip
{
    // rendered once: a render begun on a worker is waited for, not begun again
    private readonly Lazy<float[]>? _samples;

    internal AudioClip(EffectRecipe effect)
    {
        Name = effect.Name;
        Effect = effect;
        Length = effect.Length;
        _samples = new Lazy<float[]>(effect.Render, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    internal AudioClip(MusicScore score)
    {
        Name = score.Name;
        Score = score;
        Length = score.Length;
    }

    /// <summary>The asset's name under "Sound/" ("Put", "BgMusic_3").</summary>
    public string Name { get; }

    /// <summary>Seconds; for music, one pass through its form.</summary>
    public float Length { get; }

    public bool IsMusic => Score != null;

    /// <summary>Whether an effect has been rendered yet.</summary>
    public bool IsRendered => _samples?.IsValueCreated ?? false;

    internal EffectRecipe? Effect { get; }

    internal MusicScore? Score { get; }

    /// <summary>The effect's mono samples at 44.1 kHz, rendered on the first call and kept.</summary>
    internal float[] Samples => _samples?.Value ?? throw new InvalidOperationException($"{Name} is music: it is rendered as it plays");

    internal MusicRenderer NewRenderer() => new(Score ?? throw new InvalidOperationException($"{Name} is an effect, not music"));

    public override string ToString() => Name;
}
