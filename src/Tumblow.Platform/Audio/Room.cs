using NAudio.Dsp;

namespace Tumblow.Platform.Audio;

/// <summary>A small room: four damped feedback combs in parallel, then two all-pass stages, on NAudio's delay
/// lines. It softens the music and gives some effects their air.</summary>
internal sealed class Room
{
    private static readonly int[] s_combs = [1116, 1188, 1277, 1356];
    private static readonly int[] s_allPasses = [556, 441];

    private readonly DelayLine[] _combs;
    private readonly int[] _combLength;
    private readonly float[] _damped;
    private readonly DelayLine[] _allPasses;
    private readonly float _feedback, _mix;
    private const float Damping = 0.35f, AllPassGain = 0.5f;
    private static readonly float TailGain = MathF.Pow(10, -45 / 20f);

    /// <param name="mix">how much of the room is heard, 0 to 1</param>
    /// <param name="size">0 for a small room, 1 for a hall</param>
    public Room(float mix, float size)
    {
        _mix = mix;
        _feedback = 0.7f + 0.26f * size;
        float scale = 0.6f + 0.6f * size;
        _combLength = new int[s_combs.Length];
        _combs = new DelayLine[s_combs.Length];
        _damped = new float[s_combs.Length];
        for (int i = 0; i < s_combs.Length; i++)
        {
            _combLength[i] = (int)(s_combs[i] * scale);
            _combs[i] = new DelayLine(_combLength[i]);
        }
        _allPasses = new DelayLine[s_allPasses.Length];
        for (int i = 0; i < s_allPasses.Length; i++) _allPasses[i] = new DelayLine(s_allPasses[i]);
    }

    /// <summary>Seconds for the room's ring to fall 45 dB once the sound stops: it starts well below the
    /// sound itself, so by then it is lost under everything else.</summary>
    public float Tail
    {
        get
        {
            int longest = _combLength[^1];
            return longest * MathF.Log(TailGain) / MathF.Log(_feedback) / SynthVoice.SampleRate;
        }
    }

    /// <summary>Adds the room's answer to <paramref name="buf"/> in place.</summary>
    public void Process(Span<float> buf)
    {
        for (int i = 0; i < buf.Length; i++)
        {
            float dry = buf[i];
            float input = dry * 0.25f;
            float wet = 0;
            for (int c = 0; c < _combs.Length; c++)
            {
                var line = _combs[c];
                float y = line.Read(_combLength[c]);
                _damped[c] = y * (1 - Damping) + _damped[c] * Damping;
                line.Write(input + _damped[c] * _feedback);
                wet += y;
            }
            for (int a = 0; a < _allPasses.Length; a++)
            {
                var line = _allPasses[a];
                float delayed = line.Read(s_allPasses[a]);
                float y = delayed - AllPassGain * wet;
                line.Write(wet + AllPassGain * y);
                wet = y;
            }
            buf[i] = dry + wet * _mix;
        }
    }
}
