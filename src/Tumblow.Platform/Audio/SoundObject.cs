using Tumblow.Platform.Engine;

namespace Tumblow.Platform.Audio;

/// <summary>An object of the scene that carries a sound source, known by its name ("MusicPlayer"); it lives as
/// long as the scene.</summary>
public sealed class SoundObject(string name) : SceneComponent
{
    public string Name { get; } = name;

    public AudioSource Source { get; } = new();
}
