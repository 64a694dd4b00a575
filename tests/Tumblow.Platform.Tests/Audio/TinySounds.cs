using Tumblow.Platform.Audio;

namespace Tumblow.Platform.Tests.Audio;

/// <summary>A sound folder of its own with one short effect and one short piece of music, on a headless host
/// whose recording output a test reads.</summary>
public sealed class TinySounds : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tumblow-sounds-");

    public TinySounds()
    {
        var sound = Directory.CreateDirectory(Path.Combine(_dir.FullName, SoundLibrary.FolderName));
        File.WriteAllText(Path.Combine(sound.FullName, "Tick.sfx"), "voice wave=triangle pitch=A5 attack=0.001 decay=0.2");
        File.WriteAllText(Path.Combine(sound.FullName, "Tune.score"), """
            tempo 120
            key A minor
            instrument lead wave=sine decay=0.8 sustain=0.5 release=0.3
            instrument pad wave=saw unison=2 lowpass=800 cutoff_to=400 attack=0.2 sustain=0.6 release=1.0
            drum h wave=noise highpass=6000 decay=0.05
            section A
            lead  | A4 C5 E5 - | D5 - B4 . |
            pad   | Am | G |
            drums | h h h h' | h . h h |
            form A A
            """);
        Host = new HeadlessHost(log: Log);
        Library = new SoundLibrary(_dir.FullName);
        SoundSystem.Library = Library;
    }

    public EngineLog Log { get; } = new() { ToStandardError = false };

    public HeadlessHost Host { get; }

    public SoundLibrary Library { get; }

    public string Folder => _dir.FullName;

    public AudioClip Tick => Library.Load("Sound/Tick")!;

    /// <summary>Eight seconds: two bars at 120 beats a minute, played twice.</summary>
    public AudioClip Tune => Library.Load("Sound/Tune")!;

    public void Dispose()
    {
        SoundSystem.Library = null;
        Platform.Engine.Engine.Shutdown();
        _dir.Delete(recursive: true);
    }
}
