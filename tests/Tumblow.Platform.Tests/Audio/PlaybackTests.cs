/*
 * Plays the small test sounds through three ends: the headless host's recording output, the device
 * output and the exporter. Tests on the recording output drive the host's clock through sources
 * and then read the list of plays. The device test steps the clock and the output by hand, while
 * the library tests compare rendered samples and exported files.
 */
using NAudio.Wave;
using SkiaSharp;
using Tumblow.Platform.Audio;

namespace Tumblow.Platform.Tests.Audio;

/// <summary>Sources, the recording output, the sound card's output on a machine that may have none, and the
/// exporter.</summary>
public sealed class PlaybackTests : IDisposable
{
    private readonly TinySounds _sounds = new();

    public void Dispose() => _sounds.Dispose();

    [Fact]
    public void One_shots_overlap_at_their_own_volumes_and_a_source_stop_cuts_only_its_own_clip()
    {
        var host = _sounds.Host;
        var source = new AudioSource { Volume = 0.5f };
        // A play's volume is the source's times its own: 0.5 × 0.8 gives 0.4 and 0.5 × 0.2 gives
        // 0.1, while Play uses the source's 0.5 alone.
        source.PlayOneShot(_sounds.Tick, 0.8f);
        host.Advance(0.05);
        source.PlayOneShot(_sounds.Tick, 0.2f);
        source.Clip = _sounds.Tick;
        source.Play();
        Assert.True(source.IsPlaying);
        source.Stop();

        var plays = host.Sounds.Effects.ToList();
        Assert.Equal(new[] { ("Tick", 0.4f), ("Tick", 0.1f), ("Tick", 0.5f) }, plays.Select(p => (p.Name, p.Volume)).ToArray());
        Assert.Equal(0.05, plays[1].Time, 6);
        Assert.False(source.IsPlaying);
        // the one-shots ring on: the tick lasts about 0.2 s
        Assert.True(plays[1].SoundsAt(0.1));
        // This play began at 0.05, so its end is that start plus the clip's length.
        Assert.False(plays[1].SoundsAt(0.05 + _sounds.Tick.Length + 0.01));
    }

    [Fact]
    public void A_music_source_loops_and_its_volume_follows_at_once()
    {
        var host = _sounds.Host;
        var music = new AudioSource { Loop = true, Volume = 0.2f, Clip = _sounds.Tune };
        music.Play();
        host.RunFor(9.0, 0.25);
        // No frame runs after this, so the zero read below shows that the volume does not wait for
        // an update.
        music.Volume = 0;

        Assert.Same(_sounds.Tune, host.Sounds.Music);
        Assert.Equal(0f, host.Sounds.MusicVolume);
        Assert.Equal(1.0f, music.Time, 3); // nine seconds into an eight-second piece that loops
        Assert.True(music.IsPlaying);
        // Going round the loop must not count as a new start.
        Assert.Single(host.Sounds.MusicStarts);
    }

    [Fact]
    public void The_sound_card_output_synthesises_even_without_a_device()
    {
        using var output = new DeviceAudioOutput();
        int handle = output.Play(_sounds.Tick, 0.7f);
        output.PlayMusic(_sounds.Tune, 0.4f, repeat: true);
        // Ten frames run first, so that one-time allocations fall outside the measured stretch.
        for (int i = 0; i < 10; i++)
        {
            _sounds.Host.Clock.Advance(1.0 / 60);
            output.Update();
        }

        // the frame steps that feed the music allocate nothing
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            _sounds.Host.Clock.Advance(1.0 / 60);
            output.Update();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.True(_sounds.Tick.IsRendered);
        // A handle of 0 means that no effect is sounding, as when no device is open.
        Assert.Equal(AudioDevice.IsOpen, handle != 0);
        // Forty frames of 1/60 s make about 0.67 s, with or without a device.
        Assert.True(output.MusicTime > 0.5f, $"music at {output.MusicTime} s");
        Assert.Equal(0, _sounds.Log.ErrorCount);
        Assert.True(_sounds.Log.WarningCount <= 1);
    }

    [Fact]
    public async Task Effects_render_on_a_worker_once_and_a_play_meanwhile_gets_the_same_samples()
    {
        var rendering = _sounds.Library.RenderEffectsInBackground();
        // This read may come before, during or after the worker's render; either way both must end
        // up with one array.
        var played = _sounds.Tick.Samples;
        await rendering;

        Assert.True(_sounds.Tick.IsRendered);
        Assert.Same(played, _sounds.Tick.Samples);
        // The count of newly rendered effects is zero because the worker has done them.
        Assert.Equal(0, _sounds.Library.RenderEffects());
    }

    [Fact]
    public void Every_sound_exports_as_a_wav_file_and_a_spectrogram()
    {
        // The folder lies inside the temporary one, so Dispose deletes the exports with it.
        string folder = Path.Combine(_sounds.Folder, "export");
        var exported = SoundExporter.Export(_sounds.Library, folder);

        Assert.Equal(new[] { "Tick", "Tune" }, exported.Select(e => e.Name).ToArray());
        foreach (var e in exported)
        {
            var clip = _sounds.Library.Load(e.Name)!;
            // The reader is closed before the folder is deleted, since an open file can block
            // that.
            using (var wav = new WaveFileReader(e.Wav))
            {
                Assert.Equal((44100, 16, 1), (wav.WaveFormat.SampleRate, wav.WaveFormat.BitsPerSample, wav.WaveFormat.Channels));
                Assert.Equal(clip.Length, (float)wav.TotalTime.TotalSeconds, 0.01f);
            }
            using var png = SKBitmap.Decode(e.Png);
            Assert.Equal(900, png.Width);
            // The level has to stay below -1 dB at its peak and above -60 dB on average, so
            // neither near full scale nor near silence.
            Assert.True(e.PeakDb < -1 && e.RmsDb > -60, $"{e.Name}: peak {e.PeakDb}, rms {e.RmsDb}");
        }
    }
}
