using System.Globalization;
using Tumblow.Platform.Audio;

namespace Tumblow.Platform.Tests.Audio;

/// <summary>Every sound the game plays, checked as a listener would: it exists and sounds, has the length its
/// moment wants, is neither clipped nor offset, starts and ends without a click, is unlike every other, and the
/// ones that should climb do. The tracks: each in its key, with its own tempo and character, seamless at the
/// loop, never silent for long, and as loud as the others at the volume it plays at.</summary>
public sealed class EverySoundTests(GameSounds sounds) : IClassFixture<GameSounds>
{
    private const int Sr = SoundAnalysis.SampleRate;

    /// <summary>Each effect with the length its moment wants, in seconds.</summary>
    public static TheoryData<string, float, float> Effects => new()
    {
        { "Put", 0.05f, 0.3f }, { "Merge", 0.05f, 0.3f }, { "Drag", 0.04f, 0.25f }, { "CountDown", 0.03f, 0.2f },
        { "DiceBack", 0.1f, 0.4f }, { "DisableClick", 0.1f, 0.4f }, { "Alert", 0.08f, 0.4f }, { "BoomGet", 0.15f, 0.5f },
        { "GetExp", 0.15f, 0.5f }, { "GoldHit", 0.2f, 0.7f }, { "normal_merge", 0.25f, 0.9f }, { "BoomThrow", 0.25f, 0.8f },
        { "Unlock", 0.3f, 1.0f }, { "NewStar", 0.3f, 1.2f }, { "Merge_combo1", 0.5f, 1.6f }, { "Merge_combo2", 0.5f, 1.7f },
        { "Merge_combo3", 0.5f, 1.8f }, { "good", 0.5f, 1.6f }, { "great", 0.6f, 1.9f }, { "excellent", 0.8f, 2.2f },
        { "perfect", 1.0f, 2.8f }, { "Bomb", 0.6f, 1.6f }, { "Wind", 0.7f, 1.6f }, { "seven_boom", 0.7f, 1.6f },
        { "WheelEnd", 0.8f, 2.2f }, { "UpdateGrid", 0.8f, 2.2f }, { "UpdateSuc", 0.7f, 2.0f }, { "AchieveGet", 1.0f, 2.5f },
        { "Ach", 1.0f, 2.5f }, { "MainBtn", 0.8f, 2.4f }, { "Cheer", 1.2f, 3.0f }, { "ready", 0.8f, 2.0f },
        { "ContinueGame", 0.9f, 2.2f }, { "LevelUp", 1.2f, 2.8f }, { "GameEnd", 1.5f, 3.2f }, { "Game_over", 1.2f, 3.0f },
    };

    /// <summary>The tracks with the volume the playlist gives each.</summary>
    public static TheoryData<string, float> Tracks => new()
    {
        { "BgMusic_0", 0.2f }, { "BgMusic_1", 0.2f }, { "BgMusic_2", 0.4f }, { "BgMusic_3", 0.4f },
        { "BgMusic_4", 0.4f }, { "BgMusic_5", 0.4f }, { "BgMusic_6", 0.4f },
    };

    private static IEnumerable<string> EffectNames => Effects.Select(row => (string)row[0]);

    private static IEnumerable<string> TrackNames => Tracks.Select(row => (string)row[0]);

    [Fact]
    public void The_folder_holds_every_name_and_nothing_faulty()
    {
        Assert.Empty(sounds.Library.Faults);
        Assert.Equal(EffectNames.Concat(TrackNames).Order(StringComparer.Ordinal), sounds.Library.Names);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_sounds_for_its_moment_clean_at_both_ends(string name, float shortest, float longest)
    {
        var clip = sounds.Clip(name);
        var pcm = sounds.Render(name);

        float seconds = pcm.Length / (float)Sr;
        Assert.InRange(seconds, shortest, longest);
        Assert.InRange(clip.Length, seconds - 1f / Sr, seconds + 1f / Sr);

        float peak = SoundAnalysis.Peak(pcm);
        Assert.InRange(SoundAnalysis.ToDb(peak), -12f, -1f);
        Assert.InRange(MathF.Abs(SoundAnalysis.Mean(pcm)), 0f, 0.002f);
        Assert.InRange(SoundAnalysis.ToDb(LoudestMoment(pcm)), -24f, -8f);

        // no click: silent at both ends, and nothing still sounding when the clip is cut off
        Assert.Equal(0f, pcm[0]);
        Assert.Equal(0f, pcm[^1]);
        Assert.InRange(SoundAnalysis.ToDb(SoundAnalysis.Rms(pcm.AsSpan(pcm.Length - Sr / 100))) - SoundAnalysis.ToDb(peak), -200f, -40f);
    }

    [Fact]
    public void No_two_effects_sound_alike()
    {
        var prints = EffectNames.ToDictionary(n => n, n => Fingerprint(sounds.Render(n)));
        var closest = (from a in prints
                       from b in prints
                       where string.CompareOrdinal(a.Key, b.Key) < 0
                       let d = Distance(a.Value, b.Value)
                       orderby d
                       select (a.Key, b.Key, d)).First();
        Assert.True(closest.d > 0.6f, $"{closest.Item1} and {closest.Item2} are too alike: {closest.d:F2}");
    }

    [Fact]
    public void The_chain_chimes_and_the_praise_words_climb()
    {
        var combos = new[] { "Merge_combo1", "Merge_combo2", "Merge_combo3" };
        var pitch = combos.Select(n => SoundAnalysis.DominantPitch(sounds.Render(n))).ToArray();
        var brightness = combos.Select(n => SoundAnalysis.Centroid(sounds.Render(n))).ToArray();
        Assert.True(Rises(pitch) || Rises(brightness), $"combo pitch {Show(pitch)}, brightness {Show(brightness)}");

        var words = new[] { "good", "great", "excellent", "perfect" };
        var wordPitch = words.Select(n => SoundAnalysis.DominantPitch(sounds.Render(n))).ToArray();
        var wordBrightness = words.Select(n => SoundAnalysis.Centroid(sounds.Render(n))).ToArray();
        var wordLength = words.Select(n => sounds.Render(n).Length / (float)Sr).ToArray();
        Assert.True(Rises(wordPitch), $"word pitch {Show(wordPitch)}");
        Assert.True(Rises(wordBrightness), $"word brightness {Show(wordBrightness)}");
        Assert.True(Rises(wordLength), $"word length {Show(wordLength)}");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_loops_for_an_hour_without_a_seam_a_gap_or_a_wrong_note(string name, float playVolume)
    {
        var clip = sounds.Clip(name);
        var score = clip.Score!;
        var pcm = sounds.Render(name);
        int pass = (int)Math.Round(clip.Length * (double)Sr);

        Assert.InRange(clip.Length, 60f, 120f);
        Assert.Empty(score.NotesOutsideKey());

        var onePass = pcm.AsSpan(0, pass);
        Assert.InRange(SoundAnalysis.ToDb(SoundAnalysis.Peak(pcm)), -60f, -1f);
        Assert.InRange(MathF.Abs(SoundAnalysis.Mean(onePass)), 0f, 0.002f);
        Assert.Equal(0f, pcm[0], 0.001f);

        // across the seam the wave moves no more than it does anywhere within the pass
        float seamStep = MathF.Abs(pcm[pass] - pcm[pass - 1]);
        Assert.InRange(seamStep, 0f, Percentile(Steps(onePass), 0.999f));
        // what rings across the seam carries on: the start of the second pass is not cut to silence
        Assert.InRange(SoundAnalysis.Rms(pcm.AsSpan(pass, Sr / 20)), 0.3f * SoundAnalysis.Rms(pcm.AsSpan(pass - Sr / 20, Sr / 20)), 1f);

        Assert.InRange(LongestQuiet(onePass), 0f, 2f);

        // mastered for its volume: at that volume it is as loud as the others are at theirs
        float heard = SoundAnalysis.ToDb(SoundAnalysis.Rms(onePass) * playVolume);
        Assert.InRange(heard, -35f, -29f);
    }

    [Fact]
    public void The_seven_tracks_differ_in_tempo_key_and_character()
    {
        var scores = TrackNames.Select(n => sounds.Clip(n).Score!).ToList();
        Assert.Equal(7, scores.Select(s => s.Tempo).Distinct().Count());
        Assert.Equal(7, scores.Select(s => (s.Tonic, s.Mode)).Distinct().Count());

        var prints = TrackNames.ToDictionary(n => n, n => TrackPrint(sounds.Render(n)));
        foreach (var a in prints)
        {
            foreach (var b in prints)
            {
                if (string.CompareOrdinal(a.Key, b.Key) >= 0) continue;
                float d = Distance(a.Value, b.Value);
                Assert.True(d > 0.15f, $"{a.Key} and {b.Key} sound alike: {d:F2}");
            }
        }
    }

    /// <summary>The RMS of the loudest 100 ms: how loud the sound feels at its height.</summary>
    private static float LoudestMoment(float[] pcm)
    {
        int window = Math.Min(pcm.Length, Sr / 10);
        float best = 0;
        for (int i = 0; i + window <= pcm.Length; i += window / 4) best = MathF.Max(best, SoundAnalysis.Rms(pcm.AsSpan(i, window)));
        return best;
    }

    private static float[] Steps(ReadOnlySpan<float> pcm)
    {
        var steps = new float[pcm.Length - 1];
        for (int i = 1; i < pcm.Length; i++) steps[i - 1] = MathF.Abs(pcm[i] - pcm[i - 1]);
        return steps;
    }

    private static float Percentile(float[] values, float q)
    {
        Array.Sort(values);
        return values[(int)(q * (values.Length - 1))];
    }

    /// <summary>The longest stretch, in seconds, whose 100 ms windows all stay below -50 dBFS.</summary>
    private static float LongestQuiet(ReadOnlySpan<float> pcm)
    {
        int window = Sr / 10, run = 0, longest = 0;
        for (int i = 0; i + window <= pcm.Length; i += window)
        {
            run = SoundAnalysis.ToDb(SoundAnalysis.Rms(pcm.Slice(i, window))) < -50 ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest * 0.1f;
    }

    /// <summary>Length, loudness shape and brightness over time, each in eight steps of the sound.</summary>
    private static float[] Fingerprint(float[] pcm)
    {
        const int steps = 8;
        var print = new float[1 + 2 * steps];
        print[0] = MathF.Log2(pcm.Length / (float)Sr);
        var rms = new float[steps];
        for (int s = 0; s < steps; s++) rms[s] = SoundAnalysis.Rms(pcm.AsSpan(s * pcm.Length / steps, pcm.Length / steps));
        float loudest = rms.Max();
        for (int s = 0; s < steps; s++)
        {
            print[1 + s] = rms[s] / loudest;
            var part = pcm.AsSpan(s * pcm.Length / steps, pcm.Length / steps);
            float centroid = part.Length >= 2048 ? SoundAnalysis.Centroid(part) : SoundAnalysis.Centroid(pcm);
            // a quiet stretch counts by its loudness, not by the colour of its faint tail
            print[1 + steps + s] = MathF.Log2(MathF.Max(centroid, 50)) * (rms[s] / loudest);
        }
        return print;
    }

    /// <summary>A track's character: brightness, its spread, the share of low and high energy, and how much
    /// its loudness moves from beat to beat.</summary>
    private static float[] TrackPrint(float[] pcm)
    {
        var rows = SoundAnalysis.Spectrogram(pcm, 4096, 4096);
        var centroids = rows.Select(r => SoundAnalysis.Centroid(r, 4096)).Where(c => c > 0).Select(MathF.Log2).ToArray();
        double low = 0, mid = 0, high = 0;
        foreach (var row in rows)
        {
            for (int b = 1; b < row.Length; b++)
            {
                float hz = SoundAnalysis.BinHz(b, 4096);
                if (hz < 250) low += row[b];
                else if (hz < 2000) mid += row[b];
                else high += row[b];
            }
        }
        double total = low + mid + high;
        var env = new float[pcm.Length / (Sr / 20)];
        for (int i = 0; i < env.Length; i++) env[i] = SoundAnalysis.Rms(pcm.AsSpan(i * (Sr / 20), Sr / 20));
        float envMean = env.Average();
        float envSpread = MathF.Sqrt(env.Select(e => (e - envMean) * (e - envMean)).Average()) / envMean;
        float cMean = centroids.Average();
        return
        [
            cMean, MathF.Sqrt(centroids.Select(c => (c - cMean) * (c - cMean)).Average()),
            (float)(low / total), (float)(high / total), envSpread,
        ];
    }

    private static float Distance(float[] a, float[] b)
    {
        float sum = 0;
        for (int i = 0; i < a.Length; i++) sum += (a[i] - b[i]) * (a[i] - b[i]);
        return MathF.Sqrt(sum);
    }

    private static bool Rises(float[] values)
    {
        for (int i = 1; i < values.Length; i++)
            if (!(values[i] > values[i - 1])) return false;
        return true;
    }

    private static string Show(float[] values) => string.Join(" < ", values.Select(v => v.ToString("0.###", CultureInfo.InvariantCulture)));
}
