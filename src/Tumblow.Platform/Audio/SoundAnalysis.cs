using NAudio.Dsp;

namespace Tumblow.Platform.Audio;

/// <summary>Measures of rendered sound: levels, spectra, brightness and pitch. The exporter draws from them and
/// the tests check the sounds with them.</summary>
public static class SoundAnalysis
{
    public const int SampleRate = SynthVoice.SampleRate;

    public static float Peak(ReadOnlySpan<float> pcm)
    {
        float peak = 0;
        foreach (float s in pcm) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> pcm)
    {
        if (pcm.IsEmpty) return 0;
        double sum = 0;
        foreach (float s in pcm) sum += s * s;
        return (float)Math.Sqrt(sum / pcm.Length);
    }

    public static float Mean(ReadOnlySpan<float> pcm)
    {
        if (pcm.IsEmpty) return 0;
        double sum = 0;
        foreach (float s in pcm) sum += s;
        return (float)(sum / pcm.Length);
    }

    public static float ToDb(float gain) => 20 * MathF.Log10(MathF.Max(gain, 1e-9f));

    /// <summary>Power spectra of windows of <paramref name="size"/> frames every <paramref name="hop"/> frames
    /// (Hann window): one row per window, <c>size / 2 + 1</c> bins from 0 Hz to half the sample rate.</summary>
    public static float[][] Spectrogram(ReadOnlySpan<float> pcm, int size = 1024, int hop = 256)
    {
        var fft = new FftProcessor(size, FftWindowType.Hann);
        var frame = new float[size];
        var spectrum = new Complex[fft.SpectrumLength];
        int rows = Math.Max(1, (pcm.Length - size) / hop + 1);
        var result = new float[rows][];
        for (int r = 0; r < rows; r++)
        {
            int start = r * hop;
            Array.Clear(frame);
            int n = Math.Min(size, pcm.Length - start);
            if (n > 0) pcm.Slice(start, n).CopyTo(frame);
            fft.RealForward(frame, spectrum);
            var row = new float[spectrum.Length];
            for (int b = 0; b < row.Length; b++) row[b] = spectrum[b].X * spectrum[b].X + spectrum[b].Y * spectrum[b].Y;
            result[r] = row;
        }
        return result;
    }

    /// <summary>The frequency of a bin of a spectrogram made with windows of <paramref name="size"/>.</summary>
    public static float BinHz(int bin, int size) => bin * (float)SampleRate / size;

    /// <summary>Brightness of one spectrum: its power-weighted mean frequency in hertz (0 for silence).</summary>
    public static float Centroid(ReadOnlySpan<float> row, int size)
    {
        double sum = 0, weighted = 0;
        for (int b = 1; b < row.Length; b++)
        {
            sum += row[b];
            weighted += row[b] * BinHz(b, size);
        }
        return sum > 0 ? (float)(weighted / sum) : 0;
    }

    /// <summary>Brightness of a whole sound: the centroid of its summed spectrum.</summary>
    public static float Centroid(ReadOnlySpan<float> pcm)
    {
        var rows = Spectrogram(pcm, 2048, 1024);
        var total = new float[rows[0].Length];
        foreach (var row in rows)
            for (int b = 0; b < total.Length; b++) total[b] += row[b];
        return Centroid(total, 2048);
    }

    /// <summary>The strongest frequency of a sound, in hertz, from its summed spectrum with a fine window.</summary>
    public static float DominantPitch(ReadOnlySpan<float> pcm)
    {
        const int size = 8192;
        var rows = Spectrogram(pcm, size, size / 2);
        var total = new float[rows[0].Length];
        foreach (var row in rows)
            for (int b = 0; b < total.Length; b++) total[b] += row[b];
        int best = 1;
        for (int b = 2; b < total.Length - 1; b++)
            if (total[b] > total[best]) best = b;
        // the peak between bins, from the parabola through the three around it
        float l = MathF.Log(total[best - 1] + 1e-20f), m = MathF.Log(total[best] + 1e-20f), r = MathF.Log(total[best + 1] + 1e-20f);
        float shift = (l - 2 * m + r) != 0 ? 0.5f * (l - r) / (l - 2 * m + r) : 0;
        return BinHz(1, size) * (best + shift);
    }
}
