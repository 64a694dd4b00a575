namespace Tumblow.Platform.Audio;

/// <summary>A player of clips, as a scene object carries one: a clip with its volume, played as a whole (music
/// loops when <see cref="Loop"/> is set), and one-shot plays of any clip over it.</summary>
/// <remarks>A source plays through <see cref="SoundSystem.Output"/>. The output has one music stream, so the
/// last source to play a piece of music is the one heard. Effects never loop.</remarks>
public sealed class AudioSource
{
    private float _volume = 1;
    private int _handle;
    private bool _playingMusic;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>A piece of music starts again at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Play the clip as soon as the object starts (a flag its owner reads).</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>0 to 1; a piece playing follows at once, one-shot plays take it at their start.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            if (_playingMusic && ReferenceEquals(SoundSystem.Output.Music, Clip)) SoundSystem.Output.MusicVolume = _volume;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start, in place of what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null) return;
        if (Clip.IsMusic)
        {
            SoundSystem.Output.PlayMusic(Clip, _volume, Loop);
            _playingMusic = true;
        }
        else _handle = SoundSystem.Output.Play(Clip, _volume);
    }

    /// <summary>Plays <paramref name="clip"/> once at this source's volume times <paramref name="volumeScale"/>,
    /// beside whatever plays; it is not the source's clip and <see cref="Stop"/> does not cut it.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1)
    {
        if (clip.IsMusic) throw new ArgumentException($"{clip.Name} is music: give it to a source's Clip", nameof(clip));
        SoundSystem.Output.Play(clip, _volume * volumeScale);
    }

    public void Stop()
    {
        if (_playingMusic && ReferenceEquals(SoundSystem.Output.Music, Clip)) SoundSystem.Output.StopMusic();
        _playingMusic = false;
        if (_handle != 0) SoundSystem.Output.StopEffect(_handle);
        _handle = 0;
    }

    public bool IsPlaying => _playingMusic
        ? Clip != null && ReferenceEquals(SoundSystem.Output.Music, Clip)
        : _handle != 0 && SoundSystem.Output.IsPlaying(_handle);

    /// <summary>Seconds into the clip playing (music only; 0 otherwise).</summary>
    public float Time => _playingMusic && ReferenceEquals(SoundSystem.Output.Music, Clip) ? SoundSystem.Output.MusicTime : 0;
}
