/*
 * Turns the text of a sound effect into a list of timed voices and mixes them into one buffer of
 * samples. Parse builds the list line by line and stops at the first fault; the private
 * constructor then works out the length from the voices and the room, so Render can size its
 * buffer before it makes a sample. Render plays the voices one after another through a single
 * SynthVoice, each added at its own offset, and then treats the mix as a whole.
 */
using NAudio.Dsp;

namespace Tumblow.Platform.Audio;

/// <summary>A sound effect as data: a few voices, each an oscillator or noise with its pitch and sweep,
/// envelope, filter and level, started at its own time. Read from a <c>.sfx</c> file; the format is in
/// docs/sound-format.md.</summary>
public sealed class EffectRecipe
{
    internal sealed class Voice
    {
        public required Patch Patch;
        public float At;
        public float Gate;
        public float Pitch = 440;
        /// <summary>
        /// Stays 0 when the line gives no 'to'; voices made from 'notes' leave this and Glide at 0.
        /// </summary>
        public float PitchTo;
        public float Glide;

        /// <summary>
        /// With the default patch, At 0.5 and Gate 0.1, the sound lasts min(0.205, 0.1 + 0.05) =
        /// 0.15 s, so the voice ends at 0.65.
        /// </summary>
        public float End => At + Patch.SoundingTime(Gate);
    }

    /// <summary>Faded in and out over these many seconds, so that the clip starts and ends at zero.</summary>
    internal const float FadeIn = 0.0015f, FadeOut = 0.008f;

    private readonly List<Voice> _voices;
    private readonly float _peakDb;
    private readonly (float Mix, float Size)? _room;

    private EffectRecipe(string name, List<Voice> voices, float peakDb, (float, float)? room)
    {
        Name = name;
        _voices = voices;
        _peakDb = peakDb;
        _room = room;
        // Voices may overlap and come in any order, so the latest end counts, not that of the last
        // voice.
        float end = 0;
        foreach (var v in voices) end = MathF.Max(end, v.End);
        if (room is { } r) end += new Room(r.Item1, r.Item2).Tail;
        // The extra time puts the closing fade after the last voice and the room's tail instead of
        // over them.
        Length = end + FadeOut;
    }

    public string Name { get; }

    /// <summary>Seconds, known from the recipe alone.</summary>
    public float Length { get; }

    internal IReadOnlyList<Voice> Voices => _voices;

    /// <summary>Reads a recipe; a fault throws <see cref="SoundFormatException"/> naming the file, the line and
    /// the field.</summary>
    public static EffectRecipe Parse(string name, string file, string text)
    {
        var voices = new List<Voice>();
        float peak = -3;
        (float, float)? room = null;
        foreach (var (number, words) in SoundText.Lines(text))
        {
            // Binds the file, this line's number and a field name, and leaves the problem to be
            // filled in, so that the readers below need not know where their words came from.
            SoundText.Fault Fault(string field) => problem => new SoundFormatException(file, number, field, problem);
            switch (words[0])
            {
                case "peak":
                    if (words.Length != 2) throw Fault("peak")("write 'peak DB', for example 'peak -3'");
                    peak = SoundText.Number(words[1], Fault("peak"), -40, -1);
                    break;
                case "room":
                    room = ReadRoom(words, Fault);
                    break;
                case "voice":
                    // ReadVoice is an iterator: its checks run while AddRange draws from it, so
                    // its faults surface here.
                    voices.AddRange(ReadVoice(words, Fault));
                    break;
                default:
                    throw Fault("line")($"'{words[0]}' is not one of peak, room, voice");
            }
        }
        if (voices.Count == 0) throw new SoundFormatException(file, 0, "voice", "the recipe has no voice");
        return new EffectRecipe(name, voices, peak, room);
    }

    /// <summary>
    /// MusicScore reads its room line with this too. A bare 'room' is valid and gives mix 0.2 and
    /// size 0.5.
    /// </summary>
    internal static (float, float) ReadRoom(string[] words, Func<string, SoundText.Fault> fault)
    {
        float mix = 0.2f, size = 0.5f;
        for (int i = 1; i < words.Length; i++)
        {
            if (!SoundText.TrySplitField(words[i], out var key, out var value)) throw fault("room")($"'{words[i]}' is not key=value");
            switch (key)
            {
                case "mix": mix = SoundText.Number(value, fault(key), 0, 1); break;
                case "size": size = SoundText.Number(value, fault(key), 0, 1); break;
                default: throw fault(key)("a room has only mix and size");
            }
        }
        return (mix, size);
    }

    private static IEnumerable<Voice> ReadVoice(string[] words, Func<string, SoundText.Fault> fault)
    {
        var patch = new Patch();
        // NaN marks a length or glide not given; both defaults depend on the patch, which is
        // complete only after the loop.
        float at = 0, gate = float.NaN, pitch = 440, to = 0, glide = float.NaN, step = 0.1f;
        string[]? notes = null;
        bool hasPitch = false;
        for (int i = 1; i < words.Length; i++)
        {
            if (!SoundText.TrySplitField(words[i], out var key, out var value)) throw fault("voice")($"'{words[i]}' is not key=value");
            var f = fault(key);
            switch (key)
            {
                case "at": at = SoundText.Number(value, f, 0, 30); break;
                case "len": gate = SoundText.Number(value, f, 0.001f, 30); break;
                case "pitch": pitch = SoundText.Pitch(value, f); hasPitch = true; break;
                case "to": to = SoundText.Pitch(value, f); break;
                case "glide": glide = SoundText.Number(value, f, 0.001f, 30); break;
                case "step": step = SoundText.Number(value, f, 0, 10); break;
                case "notes":
                    notes = value.Split(',', StringSplitOptions.RemoveEmptyEntries);
                    if (notes.Length == 0) throw f("give one note or more, separated by commas");
                    // The results are dropped: this pass finds a bad note before any voice is
                    // handed out, and the pitches are read again below.
                    foreach (var n in notes) SoundText.Pitch(n, f);
                    break;
                default:
                    if (!patch.TrySet(key, value, f)) throw f("not a field of a voice");
                    break;
            }
        }
        // Fields come in any order, so cutoff_to may stand before its filter; the check has to
        // wait for the last field.
        patch.Check(fault("voice"));
        if (notes != null && (hasPitch || to > 0)) throw fault("notes")("a voice has either notes or pitch and to");
        if (float.IsNaN(gate)) gate = patch.NaturalLength;
        if (float.IsNaN(glide)) glide = patch.NaturalLength;
        if (notes == null)
        {
            yield return new Voice { Patch = patch, At = at, Gate = gate, Pitch = pitch, PitchTo = to, Glide = glide };
            yield break;
        }
        // With at=0.2, step=0.1 and three notes, the voices start at 0.2, 0.3 and 0.4. They share
        // one Patch, and step sets only their spacing: a longer gate lets them overlap.
        for (int i = 0; i < notes.Length; i++)
            yield return new Voice { Patch = patch, At = at + i * step, Gate = gate, Pitch = SoundText.Pitch(notes[i], fault("notes")) };
    }

    /// <summary>Renders the effect into mono samples at 44.1 kHz: the voices mixed, the room added, the offset
    /// taken out, the loudest sample brought to the recipe's peak, and both ends faded to zero.</summary>
    internal float[] Render()
    {
        const int sr = SynthVoice.SampleRate;
        var pcm = new float[(int)MathF.Ceiling(Length * sr)];
        var voice = new SynthVoice();
        // Each voice gets its own seed, and the count starts at 1 again in each call, so a
        // recipe's voices get the same seeds every time.
        uint seed = 1;
        foreach (var v in _voices)
        {
            int start = (int)(v.At * sr);
            // The extra frame makes up for rounding the start down; the minimum keeps the slices
            // inside the buffer.
            int end = Math.Min(pcm.Length, (int)MathF.Ceiling(v.End * sr) + 1);
            voice.Start(v.Patch, v.Pitch, v.PitchTo, v.Glide, v.Gate, 1, seed++);
            for (int i = start; i < end && voice.Active; i += SynthVoice.MaxBlock)
                voice.Render(pcm.AsSpan(i, Math.Min(SynthVoice.MaxBlock, end - i)));
        }
        // The order matters: room and high-pass both change the level, so the peak is measured
        // after them, and the fades come last so that nothing moves the ends off zero again.
        if (_room is { } r) new Room(r.Mix, r.Size).Process(pcm);
        BiQuadFilter.HighPassFilter(sr, 20, 0.707f).Transform(pcm, pcm);

        float peak = 0;
        foreach (float s in pcm) peak = MathF.Max(peak, MathF.Abs(s));
        // A silent mix is left as it is, which avoids dividing by zero. With a peak of -3 dB
        // (about 0.708) and a loudest sample of 0.5, the gain is about 1.416.
        if (peak > 0)
        {
            float gain = Patch.DbToGain(_peakDb) / peak;
            for (int i = 0; i < pcm.Length; i++) pcm[i] *= gain;
        }
        Fade(pcm, (int)(FadeIn * sr), (int)(FadeOut * sr));
        return pcm;
    }

    /// <summary>Raised-cosine fades: the first and the last sample are exactly zero.</summary>
    internal static void Fade(Span<float> pcm, int inFrames, int outFrames)
    {
        // Each fade gets at most half the clip, so the two never overlap: in 100 samples, neither
        // is longer than 50.
        inFrames = Math.Min(inFrames, pcm.Length / 2);
        outFrames = Math.Min(outFrames, pcm.Length / 2);
        // The factor is 0 at i = 0 and 0.5 halfway; the second loop does the same, counting back
        // from the last sample.
        for (int i = 0; i < inFrames; i++) pcm[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / inFrames);
        for (int i = 0; i < outFrames; i++) pcm[pcm.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / outFrames);
    }
}
