namespace Tumblow.Platform.Audio;

internal enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
    /// <summary>Sparse random clicks: fire, gravel, applause.</summary>
    Crackle,
}

internal enum FilterKind
{
    None,
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>How one voice sounds: its oscillator, envelope, filter and level. A recipe's voice line and a
/// score's instrument line are both read into one.</summary>
internal sealed class Patch
{
    public Waveform Wave = Waveform.Sine;

    /// <summary>Frequency modulation: the modulator runs at this multiple of the pitch (0 for none); its depth
    /// goes from <see cref="Index"/> to <see cref="IndexTo"/> over the decay. Bells sit at odd ratios.</summary>
    public float Fm;
    public float Index = 1;
    public float IndexTo = float.NaN;

    /// <summary>Copies of the oscillator, spread by <see cref="Detune"/> cents, for a wider sound.</summary>
    public int Unison = 1;
    public float Detune = 8;

    /// <summary>Seconds to full level, then seconds held there, then seconds to fall 60 dB (to the sustain
    /// level, when there is one); the release, once the note is let go, also falls 60 dB in its time.</summary>
    public float Attack = 0.005f;
    public float Hold;
    public float Decay = 0.2f;
    /// <summary>The level held after the decay while the note is held, 0 to 1; 0 lets every note ring out.</summary>
    public float Sustain;
    public float Release = 0.05f;

    public FilterKind Filter;
    public float Cutoff = 2000;
    /// <summary>The cutoff reached at the end of <see cref="Sweep"/> seconds; NaN keeps it still.</summary>
    public float CutoffTo = float.NaN;
    public float Sweep = float.NaN;
    public float Q = 0.707f;

    public float VibratoRate;
    public float VibratoCents;

    /// <summary>Clicks per second of a crackle.</summary>
    public float Density = 300;

    /// <summary>Linear gain of the voice (its field is written in decibels).</summary>
    public float Gain = 1;

    /// <summary>A drum's own pitch, the pitch it falls or rises to (0 for none) and the seconds it takes.</summary>
    public float DrumPitch = 200;
    public float DrumPitchTo;
    public float DrumGlide = float.NaN;

    public Patch Copy() => (Patch)MemberwiseClone();

    /// <summary>Seconds from the start of a note to its silence when the note is held <paramref name="gate"/>
    /// seconds: a note without sustain is over when its decay ends, or earlier if let go earlier.</summary>
    public float SoundingTime(float gate)
    {
        float natural = Attack + Hold + Decay;
        return Sustain <= 0 ? MathF.Min(natural, gate + Release) : gate + Release;
    }

    /// <summary>The natural length of a note nobody lets go of: attack, hold and decay.</summary>
    public float NaturalLength => Attack + Hold + Decay;

    /// <summary>Reads one <c>key=value</c> field into the patch; false for a key that is not a patch field.</summary>
    public bool TrySet(string key, string value, SoundText.Fault fault)
    {
        switch (key)
        {
            case "wave":
                Wave = value switch
                {
                    "sine" => Waveform.Sine,
                    "triangle" => Waveform.Triangle,
                    "square" => Waveform.Square,
                    "saw" => Waveform.Saw,
                    "noise" => Waveform.Noise,
                    "crackle" => Waveform.Crackle,
                    _ => throw fault($"'{value}' is not one of sine, triangle, square, saw, noise, crackle"),
                };
                return true;
            case "fm": Fm = SoundText.Number(value, fault, 0, 32); return true;
            case "index": Index = SoundText.Number(value, fault, 0, 50); return true;
            case "index_to": IndexTo = SoundText.Number(value, fault, 0, 50); return true;
            case "unison": Unison = (int)SoundText.Number(value, fault, 1, 3); return true;
            case "detune": Detune = SoundText.Number(value, fault, 0, 100); return true;
            case "attack": Attack = SoundText.Number(value, fault, 0, 10); return true;
            case "hold": Hold = SoundText.Number(value, fault, 0, 10); return true;
            case "decay": Decay = SoundText.Number(value, fault, 0.001f, 20); return true;
            case "sustain": Sustain = SoundText.Number(value, fault, 0, 1); return true;
            case "release": Release = SoundText.Number(value, fault, 0.001f, 10); return true;
            case "lowpass": Filter = FilterKind.LowPass; Cutoff = SoundText.Number(value, fault, 20, 20000); return true;
            case "highpass": Filter = FilterKind.HighPass; Cutoff = SoundText.Number(value, fault, 20, 20000); return true;
            case "bandpass": Filter = FilterKind.BandPass; Cutoff = SoundText.Number(value, fault, 20, 20000); return true;
            case "cutoff_to": CutoffTo = SoundText.Number(value, fault, 20, 20000); return true;
            case "sweep": Sweep = SoundText.Number(value, fault, 0.001f, 20); return true;
            case "q": Q = SoundText.Number(value, fault, 0.1f, 30); return true;
            case "vibrato": VibratoRate = SoundText.Number(value, fault, 0, 20); return true;
            case "vibrato_depth": VibratoCents = SoundText.Number(value, fault, 0, 200); return true;
            case "density": Density = SoundText.Number(value, fault, 1, 20000); return true;
            case "level": Gain = DbToGain(SoundText.Number(value, fault, -80, 12)); return true;
            default: return false;
        }
    }

    /// <summary>Checks what no single field can: a cutoff sweep needs a filter.</summary>
    public void Check(SoundText.Fault fault)
    {
        if (!float.IsNaN(CutoffTo) && Filter == FilterKind.None) throw fault("cutoff_to needs lowpass, highpass or bandpass");
    }

    public static float DbToGain(float db) => MathF.Pow(10, db / 20);
}
