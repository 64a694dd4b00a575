namespace Tumblow.Platform.Audio;

/// <summary>Where sounds go: the sound card through raylib, or a recording for the headless host.</summary>
/// <remarks>There is one music stream; starting a piece replaces the one playing. Effects overlap freely.</remarks>
public interface IAudioOutput : IDisposable
{
    /// <summary>Plays an effect once at <paramref name="volume"/> (0 to 1), beside whatever already plays; a handle
    /// for <see cref="StopEffect"/>, 0 when nothing plays.</summary>
    int Play(AudioClip clip, float volume);

    void StopEffect(int handle);

    bool IsPlaying(int handle);

    /// <summary>Starts a piece of music from its beginning, in place of the one playing; with
    /// <paramref name="repeat"/> it starts again at its end, otherwise it stops there.</summary>
    void PlayMusic(AudioClip clip, float volume, bool repeat);

    float MusicVolume { get; set; }

    void StopMusic();

    /// <summary>The piece playing, or null.</summary>
    AudioClip? Music { get; }

    /// <summary>Seconds into the piece playing.</summary>
    float MusicTime { get; }

    /// <summary>Once per frame step, on the main thread: feeds the music stream.</summary>
    void Update();

    /// <summary>Whether a play needs the effect's samples (a recording does not).</summary>
    bool PlaysSamples { get; }
}

/// <summary>The output of the headless host: it plays nothing and records every play with the clock's time, for
/// tests to read.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>One play of an effect or a piece of music.</summary>
    public readonly record struct Entry(string Name, float Volume, double Time, float Length, bool IsMusic)
    {
        /// <summary>Whether the play still sounds at <paramref name="time"/> (a piece that loops always does
        /// until replaced; see <see cref="RecordingAudioOutput.Music"/>).</summary>
        public bool SoundsAt(double time) => time >= Time && time < Time + Length;
    }

    private readonly List<Entry> _plays = [];
    private readonly Dictionary<int, int> _handles = [];
    private readonly HashSet<int> _stopped = [];
    private int _lastHandle;
    private double _musicStart;
    private bool _musicLoops;

    public IReadOnlyList<Entry> Plays => _plays;

    /// <summary>The effects played, in order (music left out).</summary>
    public IEnumerable<Entry> Effects => _plays.Where(p => !p.IsMusic);

    /// <summary>The pieces of music started, in order.</summary>
    public IEnumerable<Entry> MusicStarts => _plays.Where(p => p.IsMusic);

    public AudioClip? Music { get; private set; }

    public float MusicVolume { get; set; }

    public float MusicTime
    {
        get
        {
            if (Music == null) return 0;
            double t = Now - _musicStart;
            return (float)(_musicLoops ? t % Music.Length : Math.Min(t, Music.Length));
        }
    }

    private static double Now => Engine.Engine.RealtimeSinceStartup;

    public int Play(AudioClip clip, float volume)
    {
        _plays.Add(new Entry(clip.Name, volume, Now, clip.Length, false));
        _handles[++_lastHandle] = _plays.Count - 1;
        return _lastHandle;
    }

    public void StopEffect(int handle) => _stopped.Add(handle);

    /// <summary>Effects cut short by <see cref="StopEffect"/> since the last <see cref="Clear"/>.</summary>
    public int StoppedCount => _stopped.Count;

    public bool IsPlaying(int handle) =>
        _handles.TryGetValue(handle, out int i) && !_stopped.Contains(handle) && _plays[i].SoundsAt(Now);

    public void PlayMusic(AudioClip clip, float volume, bool repeat)
    {
        Music = clip;
        MusicVolume = volume;
        _musicStart = Now;
        _musicLoops = repeat;
        _plays.Add(new Entry(clip.Name, volume, Now, clip.Length, true));
    }

    public void StopMusic() => Music = null;

    /// <summary>Forgets the plays recorded so far (the music playing stays).</summary>
    public void Clear()
    {
        _plays.Clear();
        _handles.Clear();
        _stopped.Clear();
    }

    public void Update() { }

    public bool PlaysSamples => false;

    public void Dispose() { }
}
