using System.Globalization;
using Tumblow.Platform.Audio;
using Tumblow.Platform.UI;

namespace Tumblow.Services;

/// <summary>The sound player: short effects by name, an endless playlist of seven music tracks, and the
/// vibration. A component of the scene, created when it loads; the game reaches it through <see cref="inst"/>.</summary>
/// <remarks>
/// Effects are asked of the engine's loader at every play ("Sound/" + name); the player keeps no clip of its
/// own. A name with no sound is one warning per run and silence, never an exception into the caller, which may
/// be a timer, a click or the end of a tween. The effects switch is read at each play: switching it off does not
/// cut a sound already playing. The music switch sets only the volume, so the playlist runs on in silence.
/// </remarks>
public sealed class SoundMgr : SceneComponent
{
    /// <summary>Tracks "BgMusic_0" to "BgMusic_6", played in turn for as long as the game runs.</summary>
    public const int TrackCount = 7;

    public const string MusicObjectName = "MusicPlayer";

    /// <summary>The wait before the next track when one cannot be loaded.</summary>
    public const float MissingTrackWait = 1f;

    private static readonly GameStatic<SoundMgr?> _inst = new(null);

    /// <summary>The player of the scene.</summary>
    public static SoundMgr inst => _inst.Value ?? throw new InvalidOperationException("the scene has no SoundMgr");

    public static bool Exists => _inst.Value != null;

    // the track names, made once
    private static readonly string[] TrackNames =
        Enumerable.Range(0, TrackCount).Select(i => "BgMusic_" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The source of the effects, on this object.</summary>
    public readonly AudioSource source = new();

    /// <summary>The looping source of the music, on the object "MusicPlayer" (made on the first frame).</summary>
    public AudioSource? musicSource;

    public bool SoundOpen = true;

    /// <summary>The music switch; it also gates the vibration.</summary>
    public bool MusicOpen = true;

    /// <summary>The track playing, 0 to 6.</summary>
    public int musicIndex;

    /// <summary>The name of the track last started.</summary>
    public string tmpMusicName = "";

    /// <summary>Tracks that could not be loaded, one after the other; the playlist gives up when all have.</summary>
    private int _missingInARow;

    private CallBackObj? _updateBgMusic;

    public SoundMgr()
    {
        _inst.Value = this;
        // a transition's sound key plays through the player, and honours its switch
        Transition.SoundPlayer = PlayTransitionSound;
    }

    private static void PlayTransitionSound(string name, float volume)
    {
        if (Exists) inst.PlayOnce(name, volume);
    }

    public override void Start()
    {
        // a faulty recipe is reported now, and the effects are rendered ahead of their first play
        SoundSystem.Prepare();
        SoundOpen = Keys.VoiceOpen.Read() == 1;
        InitMusicObject();
    }

    /// <summary>Makes the object "MusicPlayer" with a looping source, and sets its volume from the music switch.</summary>
    public void InitMusicObject()
    {
        var player = Host?.Add(new SoundObject(MusicObjectName));
        musicSource = player?.Source ?? new AudioSource();
        musicSource.Loop = true;
        MusicOpen = Keys.MusicOpen.Read() == 1;
        UpdateMusicVolume();
    }

    /// <summary>Plays "Sound/<paramref name="name"/>" once, over whatever plays; nothing while effects are off.</summary>
    public void PlayOnce(string name, float volumeScale)
    {
        if (!SoundOpen) return;
        var clip = SoundSystem.Load(SoundLibrary.FolderName, name);
        if (clip == null || clip.IsMusic) return;
        source.PlayOneShot(clip, volumeScale);
    }

    /// <summary>Vibrates once while the music is on. A desktop has nothing to shake: one line in the log.</summary>
    public void PlayShake()
    {
        if (MusicOpen) Engine.Log.Debug("vibrate");
    }

    /// <summary>Starts the playlist at the current track; start-up calls it once.</summary>
    public void PlayBgMusic()
    {
        UpdateMusicVolume();
        PlayMusicClip(TrackNames[Math.Clamp(musicIndex, 0, TrackCount - 1)]);
    }

    /// <summary>Starts a track and schedules the next one for its end (and a tenth of a second). The track
    /// already started is left alone. A track that cannot be loaded is skipped: the next one comes a second
    /// later; when none of the seven can be loaded, the music stays silent.</summary>
    public void PlayMusicClip(string name)
    {
        if (name == tmpMusicName) return;
        var clip = SoundSystem.Load(SoundLibrary.FolderName, name);
        _updateBgMusic ??= UpdateBgMusic;
        if (clip == null || !clip.IsMusic)
        {
            // the loader has said so once; the name is not kept, so that the track is tried again in its turn
            if (clip != null) Engine.Log.Warning($"Sound/{name} is an effect, not a piece of music: it is skipped");
            if (++_missingInARow >= TrackCount)
            {
                Engine.Log.Error("no music: none of the tracks can be loaded");
                return;
            }
            TimeMgr.Instance.AddIntervelEvent(MissingTrackWait, 1, _updateBgMusic);
            return;
        }
        _missingInARow = 0;
        tmpMusicName = name;
        musicSource ??= new AudioSource { Loop = true };
        musicSource.Clip = clip;
        musicSource.Play();
        TimeMgr.Instance.AddIntervelEvent(clip.Length + 0.1f, 1, _updateBgMusic);
    }

    /// <summary>The next track, after 6 the first again.</summary>
    public void UpdateBgMusic(object? param)
    {
        musicIndex = musicIndex + 1 > TrackCount - 1 ? 0 : musicIndex + 1;
        UpdateMusicVolume();
        PlayMusicClip(TrackNames[musicIndex]);
    }

    /// <summary>0.2 for the first two tracks and 0.4 for the others while the music is on; 0 while it is off.</summary>
    public void UpdateMusicVolume()
    {
        if (musicSource == null) return;
        musicSource.Volume = !MusicOpen ? 0 : musicIndex < 2 ? 0.2f : 0.4f;
    }

    /// <summary>The music switch: the track plays on, at its volume or at none.</summary>
    public void SetMusicOpen(bool set)
    {
        MusicOpen = set;
        UpdateMusicVolume();
    }

    public void SetSoundOpen(bool set) => SoundOpen = set;
}
