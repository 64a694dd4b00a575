/*
 * Takes each clip of a library through the same path: get its samples, write them as a WAV,
 * measure their peak and RMS, then draw the picture from the same samples. The picture is built in
 * layers on one bitmap: background and waveform, then the spectrogram pixel by pixel, then label
 * and frequency lines on top. The layout constants are shared by the drawing methods, so the bands
 * stay aligned only while all of them use the same offsets.
 */
using System.Globalization;
using NAudio.Wave;
using SkiaSharp;

namespace Tumblow.Platform.Audio;

/// <summary>Writes every sound of a library to a folder as a WAV file (16-bit mono, 44.1 kHz) and a picture of
/// its spectrogram, to look at on any machine and to listen to on one with speakers.</summary>
public static class SoundExporter
{
    private const int PictureWidth = 900, WaveHeight = 90, SpectrumHeight = 300, LabelHeight = 26;
    private const float LowHz = 40, HighHz = 16000, FloorDb = -90;

    /// <summary>What one file pair shows.</summary>
    public sealed record Exported(string Name, string Wav, string Png, float Seconds, float PeakDb, float RmsDb);

    /// <summary>Renders and writes every clip of <paramref name="library"/>: a piece of music is one pass through
    /// its form, from silence.</summary>
    public static IReadOnlyList<Exported> Export(SoundLibrary library, string folder)
    {
        Directory.CreateDirectory(folder);
        var done = new List<Exported>();
        foreach (var clip in library.Clips)
        {
            var pcm = RenderWhole(clip);
            string wav = Path.Combine(folder, clip.Name + ".wav");
            string png = Path.Combine(folder, clip.Name + ".png");
            WriteWav(wav, pcm);
            // ToDb floors the gain at 1e-9, so a silent clip reads -180 dB rather than minus
            // infinity.
            float peak = SoundAnalysis.ToDb(SoundAnalysis.Peak(pcm)), rms = SoundAnalysis.ToDb(SoundAnalysis.Rms(pcm));
            WritePicture(png, clip, pcm, peak, rms);
            done.Add(new Exported(clip.Name, wav, png, pcm.Length / (float)SoundAnalysis.SampleRate, peak, rms));
        }
        return done;
    }

    /// <summary>An effect as it is played; a piece of music rendered once through its form.</summary>
    public static float[] RenderWhole(AudioClip clip)
    {
        if (!clip.IsMusic) return clip.Samples;
        var renderer = clip.NewRenderer();
        var pcm = new float[renderer.LoopFrames];
        // The last block is cut to what remains, so the renderer fills exactly LoopFrames frames.
        for (int i = 0; i < pcm.Length; i += 4096) renderer.Render(pcm.AsSpan(i, Math.Min(4096, pcm.Length - i)));
        return pcm;
    }

    public static void WriteWav(string path, float[] pcm)
    {
        using var writer = new WaveFileWriter(path, new WaveFormat(SoundAnalysis.SampleRate, 16, 1));
        writer.WriteSamples(pcm, 0, pcm.Length);
    }

    private static void WritePicture(string path, AudioClip clip, float[] pcm, float peakDb, float rmsDb)
    {
        // The longer window separates close notes in music, with bins about 10.8 Hz apart; the
        // shorter one, about 43 Hz apart, places the quick changes of an effect better in time.
        int size = clip.IsMusic ? 4096 : 1024;
        // Aims at about one row per pixel column. A one-second effect would get a hop of 47,
        // raised to 64, giving 674 rows, so some neighbouring columns show the same row.
        int hop = Math.Max(64, (pcm.Length - size) / PictureWidth);
        var rows = SoundAnalysis.Spectrogram(pcm, size, hop);
        int height = LabelHeight + WaveHeight + SpectrumHeight;
        using var bitmap = new SKBitmap(PictureWidth, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(12, 12, 20));
            DrawWave(canvas, pcm);
        }
        // the spectrogram: time across, frequency up on a log scale, power as colour, 0 dB its loudest cell
        float total = rows.Length;
        // Starting above zero keeps the division by it defined for a silent clip, which then comes
        // out in the darkest colour.
        float loudest = 1e-20f;
        foreach (var row in rows)
            foreach (float p in row) loudest = MathF.Max(loudest, p);
        for (int x = 0; x < PictureWidth; x++)
        {
            var row = rows[Math.Min(rows.Length - 1, (int)(x / (float)PictureWidth * total))];
            for (int y = 0; y < SpectrumHeight; y++)
            {
                // Equal steps down the picture are equal frequency ratios: y = 0 is 16 kHz and y =
                // 299 is 40 Hz.
                float hz = LowHz * MathF.Pow(HighHz / LowHz, 1 - (float)y / (SpectrumHeight - 1));
                float bin = hz * size / SoundAnalysis.SampleRate;
                int b = Math.Min(row.Length - 1, (int)bin);
                // Interpolates between neighbouring bins, since at the low end many pixel rows
                // fall within one bin.
                float power = row[b] + (row[Math.Min(row.Length - 1, b + 1)] - row[b]) * (bin - b);
                float db = 10 * MathF.Log10(power / loudest + 1e-12f);
                bitmap.SetPixel(x, LabelHeight + WaveHeight + y, Heat((db - FloorDb) / -FloorDb));
            }
        }
        // Drawn after the pixels are set, which would otherwise overwrite the grid and its labels.
        using (var canvas = new SKCanvas(bitmap))
        {
            using var font = new SKFont(SKTypeface.Default, 15);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            string label = string.Create(CultureInfo.InvariantCulture,
                $"{clip.Name}   {pcm.Length / (float)SoundAnalysis.SampleRate:F2} s   peak {peakDb:F1} dBFS   rms {rmsDb:F1} dBFS");
            canvas.DrawText(label, 8, 18, SKTextAlign.Left, font, paint);
            using var grid = new SKPaint { Color = new SKColor(255, 255, 255, 70) };
            using var small = new SKFont(SKTypeface.Default, 11);
            foreach (float hz in new[] { 100f, 1000f, 10000f })
            {
                // Inverse of the pixel-to-frequency formula above, so both must change together: 1
                // kHz lands about 138 pixels below the top of the spectrum.
                float y = LabelHeight + WaveHeight + (1 - MathF.Log(hz / LowHz) / MathF.Log(HighHz / LowHz)) * (SpectrumHeight - 1);
                canvas.DrawLine(0, y, PictureWidth, y, grid);
                canvas.DrawText(hz >= 1000 ? $"{hz / 1000:0} kHz" : $"{hz:0} Hz", 4, y - 2, SKTextAlign.Left, small, paint);
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static void DrawWave(SKCanvas canvas, float[] pcm)
    {
        using var paint = new SKPaint { Color = new SKColor(120, 200, 255), StrokeWidth = 1 };
        float mid = LabelHeight + WaveHeight / 2f, half = WaveHeight / 2f - 4;
        for (int x = 0; x < PictureWidth; x++)
        {
            // The product is taken as long because pcm.Length * 900 passes the int range after
            // about 54 seconds. Each column covers at least one sample, even in a clip shorter
            // than the picture is wide.
            int a = (int)((long)pcm.Length * x / PictureWidth), b = Math.Max(a + 1, (int)((long)pcm.Length * (x + 1) / PictureWidth));
            // Both start at zero, so every column touches the middle line and silence still draws
            // a thin trace.
            float lo = 0, hi = 0;
            for (int i = a; i < b && i < pcm.Length; i++)
            {
                lo = MathF.Min(lo, pcm[i]);
                hi = MathF.Max(hi, pcm[i]);
            }
            canvas.DrawLine(x, mid - hi * half, x, mid - lo * half + 0.5f, paint);
        }
    }

    /// <summary>Black through purple, red and orange to pale yellow.</summary>
    private static SKColor Heat(float t)
    {
        // Levels below FloorDb arrive negative and become the first colour.
        t = Math.Clamp(t, 0, 1);
        ReadOnlySpan<(float T, byte R, byte G, byte B)> stops =
        [
            (0.00f, 0, 0, 4), (0.25f, 60, 15, 110), (0.50f, 180, 40, 110), (0.75f, 250, 130, 40), (1.00f, 252, 250, 180),
        ];
        for (int i = 1; i < stops.Length; i++)
        {
            // Finds the first stop at or above t, then blends from the one before: -45 dB gives t
            // = 0.5, exactly the third colour.
            if (t > stops[i].T) continue;
            var (t0, r0, g0, b0) = stops[i - 1];
            var (t1, r1, g1, b1) = stops[i];
            float u = (t - t0) / (t1 - t0);
            return new SKColor((byte)(r0 + (r1 - r0) * u), (byte)(g0 + (g1 - g0) * u), (byte)(b0 + (b1 - b0) * u));
        }
        return new SKColor(252, 250, 180);
    }
}
