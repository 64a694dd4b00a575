namespace Tumblow.Services;

/// <summary>The sound player. Still to come: its operations only record that they were called.</summary>
public sealed class SoundMgr
{
    private static readonly GameStatic<SoundMgr?> _inst = new(null);

    public static SoundMgr inst => _inst.Value ??= new SoundMgr();

    /// <summary>The sounds played, oldest first, while calls are recorded for tests (never in a real run).</summary>
    public List<(string Name, float Volume)> Plays { get; } = new();

    public void PlayOnce(string name, float volume = 1f)
    {
        Seam.Record("SoundMgr.PlayOnce", name, volume);
        if (Seam.Enabled) Plays.Add((name, volume));
    }

    /// <summary>Vibrates once, when the player allows it.</summary>
    public void PlayShake() => Seam.Record("SoundMgr.PlayShake");

    /// <summary>Starts the background music.</summary>
    public void PlayBgMusic() => Seam.Record("SoundMgr.PlayBgMusic");
}
