namespace Tumblow.Services;

/// <summary>The two switches of the sound player, as the pause and settings panels set them. Until the player
/// itself exists, music is not played, and each switch only keeps its state for tests to read; the effects
/// switch already silences the sounds asked for.</summary>
public sealed partial class SoundMgr
{
    private SoundMgr()
    {
        SoundOpen = Keys.VoiceOpen.Read() == 1;
        MusicOpen = Keys.MusicOpen.Read() == 1;
    }

    /// <summary>Whether sound effects play; the saved switch "voiceOpen" at start.</summary>
    public bool SoundOpen;

    /// <summary>Whether the music plays; the saved switch "musicOpen" at start.</summary>
    public bool MusicOpen;

    /// <summary>The music switch.</summary>
    public void SetMusicOpen(bool set) => MusicOpen = set;
}
