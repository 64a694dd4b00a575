using Raylib_cs;

namespace Tumblow.Platform.Audio;

/// <summary>The sound card, through raylib. Each effect gets a few voices (one sound and its aliases, each with
/// its own volume), since playing a sound that already plays starts it again. Music is synthesised on the main
/// thread into a raylib audio stream, a fraction of a second ahead of what is heard.</summary>
/// <remarks>Without a device (one log line, from <see cref="AudioDevice"/>) nothing is heard, but the
/// synthesiser still runs: effects are rendered when first played and the music is rendered at the pace it
/// would play, so a machine without sound runs the same code as one with it.</remarks>
public sealed unsafe class DeviceAudioOutput : IAudioOutput
{
    /// <summary>Plays of one effect that can overlap; a further one takes over the voice that started first.</summary>
    public const int VoicesPerEffect = 4;

    /// <summary>Frames of one stream buffer (about 93 ms); raylib keeps two of them queued.</summary>
    public const int BufferFrames = 4096;

    /// <summary>Frames rendered ahead at each frame step, towards the next buffer.</summary>
    private const int FillStep = 1024;

    /// <summary>Frames over which the piece that is replaced fades out.</summary>
    private const int CrossFadeFrames = SynthVoice.SampleRate / 20;

    private sealed class Voices(Sound[] sounds)
    {
        public readonly Sound[] Sounds = sounds;
        public readonly int[] Handles = new int[sounds.Length];
        public int Next;
    }

    private readonly Dictionary<AudioClip, Voices> _voices = [];
    private readonly Dictionary<int, (Voices Voices, int Slot)> _playing = [];
    private readonly float[] _mix = new float[BufferFrames];
    private readonly float[] _fadeMix = new float[BufferFrames];
    private readonly short[] _pcm = new short[BufferFrames];
    private readonly NAudio.Dsp.ParameterSmoother _volume = new();
    private MusicRenderer? _music, _fading;
    private int _fadeLeft;
    private bool _loop;
    private long _rendered;
    private int _pending;
    private AudioStream _stream;
    private bool _streamOpen, _streamFailed;
    private double _lastUpdate = double.NaN;
    private int _nextHandle;

    public DeviceAudioOutput()
    {
        AudioDevice.Open();
        _volume.Configure(SynthVoice.SampleRate, 30);
    }

    public AudioClip? Music { get; private set; }

    public bool PlaysSamples => true;

    public float MusicVolume
    {
        get => _volume.Target;
        set => _volume.SetTarget(Math.Clamp(value, 0, 1));
    }

    public float MusicTime => _music == null ? 0 : (float)_music.Position / SynthVoice.SampleRate;

    public int Play(AudioClip clip, float volume)
    {
        if (clip.IsMusic) return 0;
        var samples = clip.Samples;
        if (!AudioDevice.IsOpen) return 0;
        if (!_voices.TryGetValue(clip, out var voices))
        {
            voices = new Voices(LoadVoices(samples));
            _voices.Add(clip, voices);
        }
        int slot = -1;
        for (int i = 0; i < voices.Sounds.Length && slot < 0; i++)
            if (!Raylib.IsSoundPlaying(voices.Sounds[i])) slot = i;
        if (slot < 0)
        {
            slot = voices.Next;
            voices.Next = (voices.Next + 1) % voices.Sounds.Length;
        }
        var sound = voices.Sounds[slot];
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0, 1));
        Raylib.PlaySound(sound);
        if (voices.Handles[slot] != 0) _playing.Remove(voices.Handles[slot]);
        int handle = ++_nextHandle;
        voices.Handles[slot] = handle;
        _playing[handle] = (voices, slot);
        return handle;
    }

    private static Sound[] LoadVoices(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToShort(samples[i]);
        Sound first;
        fixed (short* data = pcm)
        {
            var wave = new Raylib_cs.Wave { SampleCount = (uint)pcm.Length, SampleRate = SynthVoice.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            first = Raylib.LoadSoundFromWave(wave);
        }
        var sounds = new Sound[VoicesPerEffect];
        sounds[0] = first;
        for (int i = 1; i < sounds.Length; i++) sounds[i] = Raylib.LoadSoundAlias(first);
        return sounds;
    }

    public void StopEffect(int handle)
    {
        if (!_playing.TryGetValue(handle, out var p)) return;
        Raylib.StopSound(p.Voices.Sounds[p.Slot]);
        _playing.Remove(handle);
    }

    public bool IsPlaying(int handle) =>
        _playing.TryGetValue(handle, out var p) && p.Voices.Handles[p.Slot] == handle && Raylib.IsSoundPlaying(p.Voices.Sounds[p.Slot]);

    public void PlayMusic(AudioClip clip, float volume, bool repeat)
    {
        if (!clip.IsMusic) throw new ArgumentException($"{clip.Name} is an effect, not music", nameof(clip));
        if (_music != null)
        {
            _fading = _music;
            _fadeLeft = CrossFadeFrames;
        }
        _music = clip.NewRenderer();
        _loop = repeat;
        _rendered = 0;
        Music = clip;
        if (_fading == null) _volume.Reset(Math.Clamp(volume, 0, 1));
        MusicVolume = volume;
        OpenStream();
    }

    public void StopMusic()
    {
        _music = _fading = null;
        Music = null;
        if (_streamOpen) Raylib.StopAudioStream(_stream);
    }

    private void OpenStream()
    {
        if (_streamOpen || _streamFailed || !AudioDevice.IsOpen) return;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SynthVoice.SampleRate, 16, 1);
        if (_stream.Buffer == IntPtr.Zero)
        {
            _streamFailed = true;
            Engine.Engine.Log.Error("the music stream cannot be opened: the game plays without music");
            return;
        }
        _streamOpen = true;
        Raylib.PlayAudioStream(_stream);
    }

    public void Update()
    {
        double now = Engine.Engine.RealtimeSinceStartup;
        double elapsed = double.IsNaN(_lastUpdate) ? 0 : now - _lastUpdate;
        _lastUpdate = now;
        if (_music == null && _fading == null) return;
        if (_streamOpen)
        {
            // a piece of the next buffer every frame, so that no frame pays for a whole buffer at once
            if (_pending < BufferFrames)
            {
                int step = Math.Min(FillStep, BufferFrames - _pending);
                Fill(_pending, step);
                _pending += step;
            }
            while (Raylib.IsAudioStreamProcessed(_stream))
            {
                if (_pending < BufferFrames) Fill(_pending, BufferFrames - _pending);
                fixed (short* data = _pcm) Raylib.UpdateAudioStream(_stream, data, BufferFrames);
                _pending = 0;
            }
            return;
        }
        // no device: render what would have been heard since the last frame, and drop it
        int frames = (int)Math.Min(BufferFrames, elapsed * SynthVoice.SampleRate);
        if (frames > 0) Fill(0, frames);
    }

    /// <summary>Renders the next <paramref name="frames"/> of music into the 16-bit buffer from
    /// <paramref name="start"/> on.</summary>
    private void Fill(int start, int frames)
    {
        var mix = _mix.AsSpan(start, frames);
        if (_music == null) mix.Clear();
        else
        {
            _music.Render(mix);
            if (!_loop)
            {
                long left = _music.LoopFrames - _rendered;
                _rendered += frames;
                if (left < frames)
                {
                    // a piece that does not loop ends at the end of its form
                    mix[(int)Math.Max(0, left)..].Clear();
                    _music = null;
                    Music = null;
                }
            }
        }
        if (_fading != null)
        {
            var fade = _fadeMix.AsSpan(start, frames);
            _fading.Render(fade);
            for (int i = 0; i < frames && _fadeLeft > 0; i++, _fadeLeft--)
                mix[i] += fade[i] * _fadeLeft / CrossFadeFrames;
            if (_fadeLeft <= 0) _fading = null;
        }
        var pcm = _pcm.AsSpan(start, frames);
        for (int i = 0; i < frames; i++) pcm[i] = ToShort(mix[i] * _volume.Process());
    }

    private static short ToShort(float x) => (short)Math.Clamp(MathF.Round(x * 32767), -32767, 32767);

    public void Dispose()
    {
        if (AudioDevice.IsOpen)
        {
            foreach (var v in _voices.Values)
            {
                for (int i = 1; i < v.Sounds.Length; i++) Raylib.UnloadSoundAlias(v.Sounds[i]);
                Raylib.UnloadSound(v.Sounds[0]);
            }
            if (_streamOpen) Raylib.UnloadAudioStream(_stream);
        }
        _voices.Clear();
        _streamOpen = false;
        AudioDevice.Close();
    }
}
