namespace Tumblow.Startup;

/// <summary>The options of the sound: writing every sound out to look at and listen to.</summary>
public sealed partial class GameOptions
{
    [OptionBlock(16)]
    private static readonly CommandOption[] Sound =
    {
        new("--export-sounds", "DIR", "write every sound effect and music track to DIR as a WAV file and a spectrogram picture, and exit",
            (o, v) => o.ExportSounds = File.Exists(v)
                ? throw new ArgumentException($"--export-sounds: '{v}' is a file; give a folder (it is made if it does not exist)")
                : v),
    };

    /// <summary>The folder given with --export-sounds; null to play.</summary>
    public string? ExportSounds { get; private set; }
}
