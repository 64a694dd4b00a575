namespace Tumblow.Services;

/// <summary>The sound player. Still to come: its operations only record that they were called.</summary>
public sealed class SoundMgr
{
    private static readonly GameStatic<SoundMgr?> _inst = new(null);

    public static SoundMgr inst => _inst.Value ??= new SoundMgr();

    public void PlayOnce(string name, float volume = 1f) => Seam.Record("SoundMgr.PlayOnce", name, volume);

    /// <summary>Vibrates once, when the player allows it.</summary>
    public void PlayShake() => Seam.Record("SoundMgr.PlayShake");

    /// <summary>Starts the background music.</summary>
    public void PlayBgMusic() => Seam.Record("SoundMgr.PlayBgMusic");
}
