using NAudio.Dsp;
using Tumblow.Platform.Engine;

namespace Tumblow.Platform.Audio;

/// <summary>One sounding note: an oscillator (or noise), an envelope and a filter, rendered block by block and
/// added into a mix. Made once and reused for note after note, so that rendering allocates nothing.</summary>
/// <remarks>The envelope and the filter are NAudio's. The oscillators are our own phase accumulators: a pitch
/// that glides or is frequency-modulated must keep its phase from sample to sample.</remarks>
internal sealed class SynthVoice
{
    public const int SampleRate = 44100;

    /// <summary>The longest block <see cref="Render"/> takes.</summary>
    public const int MaxBlock = 256;

    private const float TwoPi = MathF.PI * 2;

    /// <summary>A decay or release is written as the seconds it takes to fall 60 dB; NAudio's exponential ramp
    /// falls 100 dB over its time.</summary>
    private const float EnvelopeScale = 100f / 60f;
    private const int FilterStep = 32;
    private const float SidebandLimit = 9000;
    private const int EndFade = 256;

    private readonly DahdsrEnvelope _env = new(SampleRate) { DecayReleaseShape = DahdsrEnvelope.RampShape.Exponential };
    private readonly BiQuadFilter _filter = BiQuadFilter.LowPassFilter(SampleRate, 1000, 0.707f);
    private readonly float[] _buf = new float[MaxBlock];
    private readonly float[] _phase = new float[3];
    private readonly float[] _spread = new float[3];

    private Patch _patch = new();
    private float _freq, _glideRatio;
    private long _glideLeft;
    private float _modPhase, _index, _indexStep;
    private long _indexLeft;
    private float _cutoff, _cutoffRatio;
    private long _sweepLeft;
    private float _vibPhase;
    private XorShift _noise = new(0);
    private float _crackle;
    private long _gateLeft, _lifeLeft;
    private float _gain;
    private int _sinceFilter;

    public bool Active { get; private set; }

    /// <summary>Frames rendered since the note started; the oldest voice is the one to take for a new note.</summary>
    public long Age { get; private set; }

    /// <summary>The envelope's present level times the voice's gain: how loud it is now.</summary>
    public float Loudness => Active ? _env.Output * _gain : 0;

    /// <summary>Starts a note of <paramref name="patch"/> at <paramref name="freq"/> hertz, gliding to
    /// <paramref name="freqTo"/> over <paramref name="glide"/> seconds, held <paramref name="gate"/> seconds.</summary>
    public void Start(Patch patch, float freq, float freqTo, float glide, float gate, float gain, uint seed)
    {
        _patch = patch;
        Active = true;
        Age = 0;
        _freq = freq;
        long glideFrames = (long)(glide * SampleRate);
        _glideLeft = freqTo > 0 && freqTo != freq && glideFrames > 0 ? glideFrames : 0;
        _glideRatio = _glideLeft > 0 ? MathF.Pow(freqTo / freq, 1f / glideFrames) : 1;

        _env.AttackSeconds = patch.Attack;
        _env.HoldSeconds = patch.Hold;
        _env.DecaySeconds = patch.Decay * EnvelopeScale;
        _env.SustainLevel = patch.Sustain;
        _env.ReleaseSeconds = patch.Release * EnvelopeScale;
        _env.Reset();
        _env.Gate(true);
        _gateLeft = Math.Max(1, (long)(gate * SampleRate));
        _lifeLeft = (long)MathF.Ceiling(patch.SoundingTime(gate) * SampleRate);
        _gain = gain * patch.Gain;

        _modPhase = 0;
        // a high note keeps its sidebands under half the sample rate, where they would fold back as noise:
        // by Carson's rule a modulator at m hertz with index I spreads about (I + 1) m to each side
        float modulator = freq * patch.Fm;
        float fit = modulator > 0 ? Math.Clamp((SidebandLimit / modulator - 1) / MathF.Max(patch.Index, 1e-3f), 0, 1) : 1;
        _index = patch.Index * fit;
        _indexLeft = (long)(patch.NaturalLength * SampleRate);
        _indexStep = float.IsNaN(patch.IndexTo) || _indexLeft == 0 ? 0 : (patch.IndexTo * fit - _index) / _indexLeft;

        _noise = new XorShift(seed);
        _crackle = 0;
        _vibPhase = 0;
        for (int u = 0; u < 3; u++)
        {
            _phase[u] = u * 0.37f % 1f;
            float cents = patch.Unison switch
            {
                2 => (u == 0 ? -0.5f : 0.5f) * patch.Detune,
                3 => (u - 1) * patch.Detune,
                _ => 0,
            };
            _spread[u] = MathF.Pow(2, cents / 1200);
        }

        if (patch.Filter != FilterKind.None)
        {
            _cutoff = patch.Cutoff;
            float sweep = float.IsNaN(patch.Sweep) ? patch.NaturalLength : patch.Sweep;
            long sweepFrames = (long)(sweep * SampleRate);
            _sweepLeft = !float.IsNaN(patch.CutoffTo) && sweepFrames > 0 ? sweepFrames : 0;
            _cutoffRatio = _sweepLeft > 0 ? MathF.Pow(patch.CutoffTo / patch.Cutoff, (float)FilterStep / sweepFrames) : 1;
            _filter.ResetState();
            SetFilter();
            _sinceFilter = 0;
        }
    }

    public void Stop() => Active = false;

    /// <summary>Adds the next <c>dst.Length</c> frames (at most <see cref="MaxBlock"/>) of the note into
    /// <paramref name="dst"/>.</summary>
    public void Render(Span<float> dst)
    {
        if (!Active) return;
        // a note ends on its own frame, 60 dB down, however the frames are asked for
        int n = (int)Math.Min(dst.Length, _lifeLeft);
        var buf = _buf.AsSpan(0, n);
        Oscillate(buf);
        if (_patch.Filter != FilterKind.None) Filter(buf);

        float gain = _gain;
        long life = _lifeLeft;
        for (int i = 0; i < n; i++)
        {
            if (--_gateLeft == 0) _env.Gate(false);
            float y = buf[i] * _env.Process() * gain;
            // the last few milliseconds fade to nothing, so that the cut 60 dB down leaves no click
            long left = life - i;
            if (left < EndFade) y *= left * (1f / EndFade);
            dst[i] += y;
        }
        Age += n;
        _lifeLeft -= n;
        if (_lifeLeft <= 0 || _env.IsFinished) Active = false;
    }

    private void Oscillate(Span<float> buf)
    {
        var p = _patch;
        switch (p.Wave)
        {
            case Waveform.Noise:
                for (int i = 0; i < buf.Length; i++) buf[i] = NextNoise();
                return;
            case Waveform.Crackle:
                float chance = p.Density / SampleRate;
                for (int i = 0; i < buf.Length; i++)
                {
                    float r = NextNoise();
                    if ((r + 1) * 0.5f < chance) _crackle = NextNoise() > 0 ? 1 : -1;
                    buf[i] = _crackle;
                    _crackle *= 0.55f;
                }
                return;
        }

        int unison = p.Unison;
        float norm = unison == 1 ? 1 : 1 / MathF.Sqrt(unison);
        bool vibrato = p.VibratoRate > 0 && p.VibratoCents > 0;
        float vibDepth = p.VibratoCents * (MathF.Log(2) / 1200);
        float vibInc = p.VibratoRate / SampleRate;
        for (int i = 0; i < buf.Length; i++)
        {
            float f = _freq;
            if (_glideLeft > 0)
            {
                _freq *= _glideRatio;
                _glideLeft--;
            }
            if (vibrato)
            {
                f *= 1 + vibDepth * MathF.Sin(TwoPi * _vibPhase);
                _vibPhase += vibInc;
                if (_vibPhase >= 1) _vibPhase -= 1;
            }
            float inc = f / SampleRate;
            float fm = 0;
            if (p.Fm > 0)
            {
                fm = _index * MathF.Sin(TwoPi * _modPhase);
                _modPhase += inc * p.Fm;
                _modPhase -= MathF.Floor(_modPhase);
                if (_indexLeft > 0)
                {
                    _index += _indexStep;
                    _indexLeft--;
                }
            }
            float y = 0;
            for (int u = 0; u < unison; u++)
            {
                float t = _phase[u];
                float dt = inc * _spread[u];
                y += p.Wave switch
                {
                    Waveform.Sine => MathF.Sin(TwoPi * t + fm),
                    Waveform.Triangle => 4 * MathF.Abs(t - 0.5f) - 1,
                    Waveform.Saw => 2 * t - 1 - PolyBlep(t, dt),
                    _ => (t < 0.5f ? 1 : -1) + PolyBlep(t, dt) - PolyBlep(t >= 0.5f ? t - 0.5f : t + 0.5f, dt),
                };
                t += dt;
                _phase[u] = t >= 1 ? t - 1 : t;
            }
            buf[i] = y * norm;
        }
    }

    private void Filter(Span<float> buf)
    {
        int i = 0;
        while (i < buf.Length)
        {
            int run = Math.Min(buf.Length - i, FilterStep - _sinceFilter);
            var part = buf.Slice(i, run);
            _filter.Transform(part, part);
            i += run;
            _sinceFilter += run;
            if (_sinceFilter >= FilterStep)
            {
                _sinceFilter = 0;
                if (_sweepLeft > 0)
                {
                    _cutoff *= _cutoffRatio;
                    _sweepLeft -= FilterStep;
                    SetFilter();
                }
            }
        }
    }

    private void SetFilter()
    {
        float c = Math.Clamp(_cutoff, 20, SampleRate * 0.45f);
        switch (_patch.Filter)
        {
            case FilterKind.LowPass: _filter.UpdateLowPassFilter(SampleRate, c, _patch.Q); break;
            case FilterKind.HighPass: _filter.UpdateHighPassFilter(SampleRate, c, _patch.Q); break;
            case FilterKind.BandPass: _filter.UpdateBandPassFilter(SampleRate, c, _patch.Q); break;
        }
    }

    private float NextNoise() => _noise.NextSigned();

    /// <summary>The correction that takes the step out of a saw or square wave within one sample of its jump,
    /// where a plain one would alias.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
