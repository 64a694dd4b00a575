using NAudio.Dsp;

namespace Tumblow.Platform.Audio;

/// <summary>Plays a score into sample buffers, as far as it is asked each time, and starts the form again at
/// its end without cutting the notes still ringing across the seam. Everything it needs is made when it is
/// created: rendering allocates nothing.</summary>
internal sealed class MusicRenderer
{
    /// <summary>Notes that can sound at once; a new note beyond them takes the quietest.</summary>
    public const int Polyphony = 32;

    private readonly MusicScore.Note[] _notes;
    private readonly long[] _frames;
    private readonly SynthVoice[] _voices = new SynthVoice[Polyphony];
    private readonly Room? _room;
    private readonly BiQuadFilter _dcBlock = BiQuadFilter.HighPassFilter(SynthVoice.SampleRate, 20, 0.707f);
    private readonly float _gain;
    private int _next;

    public MusicRenderer(MusicScore score)
    {
        Score = score;
        _notes = [.. score.Notes];
        _frames = new long[_notes.Length];
        for (int i = 0; i < _notes.Length; i++) _frames[i] = (long)Math.Round(_notes[i].Start * (double)SynthVoice.SampleRate);
        LoopFrames = (long)Math.Round(score.Length * (double)SynthVoice.SampleRate);
        for (int i = 0; i < Polyphony; i++) _voices[i] = new SynthVoice();
        if (score.Room is { } r) _room = new Room(r.Mix, r.Size);
        _gain = Patch.DbToGain(score.GainDb);
    }

    public MusicScore Score { get; }

    /// <summary>Frames of one pass through the form.</summary>
    public long LoopFrames { get; }

    /// <summary>The frame of the form that plays next.</summary>
    public long Position { get; private set; }

    /// <summary>Writes the next <c>dst.Length</c> frames into <paramref name="dst"/>.</summary>
    public void Render(Span<float> dst)
    {
        dst.Clear();
        int i = 0;
        while (i < dst.Length)
        {
            while (_next < _notes.Length && _frames[_next] <= Position) StartNote(_next++);
            long until = _next < _notes.Length ? _frames[_next] : LoopFrames;
            int run = (int)Math.Min(Math.Min(dst.Length - i, SynthVoice.MaxBlock), until - Position);
            if (run > 0)
            {
                var block = dst.Slice(i, run);
                foreach (var v in _voices) v.Render(block);
                Position += run;
                i += run;
            }
            if (Position >= LoopFrames)
            {
                Position = 0;
                _next = 0;
            }
        }
        _room?.Process(dst);
        _dcBlock.Transform(dst, dst);
        float gain = _gain;
        for (int k = 0; k < dst.Length; k++) dst[k] *= gain;
    }

    private void StartNote(int index)
    {
        ref readonly var n = ref _notes[index];
        var voice = _voices[0];
        float quietest = float.MaxValue;
        foreach (var v in _voices)
        {
            if (!v.Active)
            {
                voice = v;
                break;
            }
            if (v.Loudness < quietest)
            {
                quietest = v.Loudness;
                voice = v;
            }
        }
        var p = n.Patch;
        bool drum = n.Midi < 0;
        float to = drum ? p.DrumPitchTo : 0;
        float glide = drum ? (float.IsNaN(p.DrumGlide) ? p.NaturalLength * 0.5f : p.DrumGlide) : 0;
        voice.Start(p, n.Freq, to, glide, n.Gate, n.Velocity, (uint)index + 1);
    }
}
