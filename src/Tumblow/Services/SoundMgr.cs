namespace Tumblow.Services;

/// <summary>The sound player. Still to come: its operations only record that they were called.</summary>
public sealed class SoundMgr
{
    private static SoundMgr? _inst;

    public static SoundMgr inst => _inst ??= new SoundMgr();

    public static void ResetInstance() => _inst = null;

    public void PlayOnce(string name, float volume = 1f) => Seam.Record("SoundMgr.PlayOnce", name, volume);

    /// <summary>Vibrates once, when the player allows it.</summary>
    public void PlayShake() => Seam.Record("SoundMgr.PlayShake");

    /// <summary>Starts the background music.</summary>
    public void PlayBgMusic() => Seam.Record("SoundMgr.PlayBgMusic");
}
