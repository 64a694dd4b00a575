namespace Tumblow.Services;

/// <summary>The sound player. Still to come: its operations only record that they were called.</summary>
public sealed class SoundMgr
{
    private static readonly GameStatic<SoundMgr?> _inst = new(null);

    public static SoundMgr inst => _inst.Value ??= new SoundMgr();

    /// <summary>One sound asked for: its name and volume.</summary>
    public readonly record struct Play(string Name, float Volume);

    /// <summary>Whether <see cref="Plays"/> keeps the sounds asked for; the test harness turns it on, so that a
    /// long game keeps nothing.</summary>
    public static bool KeepPlays
    {
        get => _keepPlays.Value;
        set => _keepPlays.Value = value;
    }

    private static readonly GameStatic<bool> _keepPlays = new(false);

    /// <summary>The sounds asked for while <see cref="KeepPlays"/> is on, in order, with the vibrations as
    /// "shake".</summary>
    public List<Play> Plays { get; } = new();

    public void PlayOnce(string name, float volume = 1f)
    {
        Seam.Record("SoundMgr.PlayOnce", name, volume);
        if (KeepPlays) Plays.Add(new Play(name, volume));
    }

    /// <summary>Vibrates once, when the player allows it.</summary>
    public void PlayShake()
    {
        Seam.Record("SoundMgr.PlayShake");
        if (KeepPlays) Plays.Add(new Play("shake", 0));
    }

    /// <summary>Starts the background music.</summary>
    public void PlayBgMusic() => Seam.Record("SoundMgr.PlayBgMusic");

    /// <summary>How often the sound <paramref name="name"/> was asked for.</summary>
    public int PlayCount(string name) => Plays.Count(p => p.Name == name);
}
