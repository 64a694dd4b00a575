/*
 * Checks the game's sound manager: its saved switches, the playlist of seven music tracks,
 * one-shot effects and the vibration. ShortTracks replaces the shared SoundSystem.Library with
 * generated tracks a few seconds long, so whole rounds of the playlist can be stepped through in
 * small frames. A test makes its ShortTracks before the harness, so the harness starts on that
 * library and is disposed before the library is taken away. What was played is read from
 * game.Sounds, and warnings from the engine log.
 */
using Tumblow.Platform.Audio;
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Services;

/// <summary>A sound folder of short tracks (numbers left out are missing) and one effect, read in place of the
/// game's own while it lives.</summary>
internal sealed class ShortTracks : IDisposable
{
    /// <summary>
    /// A folder of its own for each instance, which owns it and deletes it in Dispose.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tumblow-tracks-");

    /// <summary>
    /// A number not passed gets no score file, which is how a test makes a track missing; with no
    /// numbers there is no music at all.
    /// </summary>
    public ShortTracks(params int[] tracks)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir.FullName, SoundLibrary.FolderName));
        foreach (int i in tracks)
        {
            // two bars of four beats: 8 beats at 100 + 20 i a minute, 4.8 s for track 0, 2.4 s for track 5
            File.WriteAllText(Path.Combine(folder.FullName, $"BgMusic_{i}.score"), $"""
                tempo {100 + 20 * i}
                key C major
                instrument lead wave=sine decay=0.4
                section A
                lead | C5 E5 G5 C6 | G5 E5 C5 - |
                form A
                """);
        }
        File.WriteAllText(Path.Combine(folder.FullName, "Tick.sfx"), "voice wave=triangle pitch=A5 attack=0.001 decay=0.2");
        // Set last, when the files are already on disk. The property is static, so the change
        // holds for the whole process until Dispose.
        SoundSystem.Library = new SoundLibrary(_dir.FullName);
    }

    /// <summary>
    /// Must agree with the score written above: 8 beats at 100 + 20 * track a minute. Track 2 runs
    /// at 140, so it lasts 480 / 140, about 3.43 s. Change the bars or the tempo there and this has
    /// to follow.
    /// </summary>
    public static float Length(int track) => 8 * 60f / (100 + 20 * track);

    public void Dispose()
    {
        // The library is let go before its folder is deleted, so the shared property is not left
        // pointing at files that are gone.
        SoundSystem.Library = null;
        _dir.Delete(true);
    }
}

public sealed class SoundMgrTests
{
    /// <summary>
    /// Seconds per step of the host. A track can only start on a step, so the start times below are
    /// compared within two of them.
    /// </summary>
    private const double Frame = 0.01;

    [Theory]
    // voiceOpen, musicOpen (null: never saved): effects on, music on; a switch is on only when it holds 1
    [InlineData(null, null, true, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, -1, false, false)]
    public void The_first_frame_reads_both_switches_and_makes_the_looping_music_player(int? voice, int? music, bool soundOn, bool musicOn)
    {
        var prefs = new MemoryPrefStore();
        // A null leaves the key unset, so the first row tests the defaults and not a stored value.
        if (voice is int v) prefs.SetInt("voiceOpen", v);
        if (music is int m) prefs.SetInt("musicOpen", m);
        using var game = new GameHarness(prefs);
        var sound = game.Sound;

        Assert.Same(sound, SoundMgr.inst);
        Assert.Equal((soundOn, musicOn), (sound.SoundOpen, sound.MusicOpen));
        var player = Assert.Single(game.Host.Components.OfType<SoundObject>());
        Assert.Equal("MusicPlayer", player.Name);
        Assert.Same(player.Source, sound.musicSource);
        Assert.True(player.Source.Loop);

        sound.PlayOnce("Put", 0.5f);
        Assert.Equal(soundOn ? new[] { "Put 0.5" } : [], game.Sounds.Played());
        // With the music off the track is still started, at volume 0; only the volume tells the
        // two cases apart.
        sound.PlayBgMusic();
        Assert.Equal("BgMusic_0", game.Sounds.Music!.Name);
        Assert.Equal(musicOn ? 0.2f : 0f, game.Sounds.MusicVolume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_playlist_plays_the_seven_tracks_in_turn_each_after_the_last_ones_length(bool musicOn)
    {
        using var tracks = new ShortTracks(0, 1, 2, 3, 4, 5, 6);
        using var game = new GameHarness();
        game.Sound.SetMusicOpen(musicOn);
        game.Sound.PlayBgMusic();
        // One full round and a second more: the seven lengths come to about 22.48 s, the seven
        // gaps of 0.1 s to 0.7 s, so the eighth start falls at about 23.18 s and the run ends at
        // about 24.18 s.
        double total = Enumerable.Range(0, 7).Sum(i => ShortTracks.Length(i) + 0.1) + 1;
        game.Host.RunFor(total, Frame);

        var starts = game.Sounds.MusicStarts.ToList();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 0 }.Select(i => "BgMusic_" + i), starts.Select(s => s.Name));
        // Each start is the one before plus that track's length and 0.1 s: track 1 starts 4.9 s
        // after track 0.
        for (int i = 1; i < starts.Count; i++)
            Assert.Equal(starts[i - 1].Time + ShortTracks.Length(i - 1) + 0.1, starts[i].Time, 2 * Frame);
        // the volume follows the track: the first two are quieter; with the music off every track is silent
        Assert.Equal(new[] { 0.2f, 0.2f, 0.4f, 0.4f, 0.4f, 0.4f, 0.4f, 0.2f }.Select(v => musicOn ? v : 0), starts.Select(s => s.Volume));
        Assert.Equal(0, game.Sound.musicIndex);
    }

    [Fact]
    public void Music_switched_on_again_goes_on_in_the_track_playing_at_its_volume()
    {
        using var tracks = new ShortTracks(0, 1, 2, 3, 4, 5, 6);
        using var game = new GameHarness();
        game.Sound.SetMusicOpen(false);
        game.Sound.PlayBgMusic();
        // Track 2 starts after 4.8 + 0.1 + 4.0 + 0.1 = 9.0 s, so the run stops one second into it.
        game.Host.RunFor(ShortTracks.Length(0) + 0.1 + ShortTracks.Length(1) + 0.1 + 1.0, Frame);
        Assert.Equal(("BgMusic_2", 0f), (game.Sounds.Music!.Name, game.Sounds.MusicVolume));
        float at = game.Sounds.MusicTime;

        game.Sound.SetMusicOpen(true);

        Assert.Equal(0.4f, game.Sounds.MusicVolume);
        // Still the three starts made while silent: switching on raises the volume of the running
        // track and starts nothing. The position then moves on by the 0.5 s run, not from zero.
        Assert.Equal(3, game.Sounds.MusicStarts.Count());
        game.Host.RunFor(0.5, Frame);
        Assert.Equal(at + 0.5f, game.Sounds.MusicTime, 0.02f);
    }

    [Fact]
    public void Starting_the_track_already_started_changes_nothing_and_schedules_nothing()
    {
        using var tracks = new ShortTracks(0, 1, 2, 3, 4, 5, 6);
        using var game = new GameHarness();
        game.Sound.PlayBgMusic();
        // Taken after the first start, so the count already holds what that start scheduled; a
        // repeated start that scheduled the next track again would raise it.
        int timers = game.Timers.LiveEventCount;
        game.Host.RunFor(1, Frame);

        game.Sound.PlayMusicClip("BgMusic_0");
        game.Sound.PlayBgMusic();

        Assert.Single(game.Sounds.MusicStarts);
        Assert.Equal(timers, game.Timers.LiveEventCount);
        Assert.Equal(1f, game.Sounds.MusicTime, 0.02f);
    }

    [Fact]
    public void A_track_that_cannot_be_loaded_is_skipped_a_second_later_and_named_once()
    {
        using var tracks = new ShortTracks(0, 1, 2, 4, 5, 6);
        using var game = new GameHarness();
        game.Sound.PlayBgMusic();
        // One round without track 3: six lengths and gaps, about 20.08 s, and the one second spent
        // on the missing track. Two rounds and a second more give twelve starts and the first of a
        // third round.
        double round = Enumerable.Range(0, 7).Where(i => i != 3).Sum(i => ShortTracks.Length(i) + 0.1) + 1;
        game.Host.RunFor(2 * round + 1, Frame);

        var starts = game.Sounds.MusicStarts.ToList();
        Assert.Equal(new[] { 0, 1, 2, 4, 5, 6, 0, 1, 2, 4, 5, 6, 0 }.Select(i => "BgMusic_" + i), starts.Select(s => s.Name));
        // Track 4 follows track 2 after its length, the usual 0.1 s and the extra second, about
        // 4.53 s. Starts 8 and 9 are the same pair in the second round.
        Assert.Equal(starts[2].Time + ShortTracks.Length(2) + 0.1 + 1.0, starts[3].Time, 2 * Frame);
        Assert.Equal(starts[8].Time + ShortTracks.Length(2) + 0.1 + 1.0, starts[9].Time, 2 * Frame);
        Assert.Equal(0.4f, starts[3].Volume);
        // The missing track is met in both rounds but warned about only once.
        Assert.Single(Engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("BgMusic_3", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_track_at_all_the_music_is_silent_after_one_error_and_nothing_keeps_trying()
    {
        using var tracks = new ShortTracks();
        using var game = new GameHarness();
        // Without this the error logged on purpose would make the harness throw when it is
        // disposed.
        game.ExpectError("no music");
        int timers = game.Timers.LiveEventCount;
        game.Sound.PlayBgMusic();
        game.Host.RunFor(10, Frame);

        Assert.Empty(game.Sounds.MusicStarts);
        Assert.Single(game.LoggedErrors);
        Assert.Equal("no music: none of the tracks can be loaded", game.LoggedErrors.Single());
        // Back at the count from before the music was asked for, so no retry is left waiting. Ten
        // seconds would have covered seven skips of a second each.
        Assert.Equal(timers, game.Timers.LiveEventCount);
        Assert.Equal(7, Engine.Log.Recent.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("no sound Sound/BgMusic_", StringComparison.Ordinal)));
    }

    [Fact]
    public void Effects_off_play_nothing_and_leave_a_sound_already_playing_alone()
    {
        using var game = new GameHarness();
        var sound = game.Sound;
        sound.PlayOnce("Cheer", 0.5f);
        var cheer = Assert.Single(game.Sounds.Effects);

        sound.SetSoundOpen(false);
        sound.PlayOnce("Put", 0.5f);
        game.Host.RunFor(0.1, Frame);

        Assert.Equal(new[] { "Cheer 0.5" }, game.Sounds.Played());
        // Guards the test itself: a cheer already over would prove nothing about being left alone.
        Assert.True(cheer.SoundsAt(Engine.RealtimeSinceStartup), "the cheer is shorter than 0.1 s");
        Assert.Equal(0, game.Sounds.StoppedCount);

        sound.SetSoundOpen(true);
        sound.PlayOnce("Put", 0.5f);
        // "Put" is listed once, so the one asked for while effects were off was dropped, not kept
        // for later.
        Assert.Equal(new[] { "Cheer 0.5", "Put 0.5" }, game.Sounds.Played());
    }

    [Fact]
    public void An_effect_with_no_sound_is_one_warning_and_silence_wherever_it_is_played_from()
    {
        using var game = new GameHarness();
        var sound = game.Sound;
        sound.PlayOnce("NoSuchSound", 0.7f);
        // The same missing effect is asked for directly and again from a timer, to show that the
        // single warning holds across callers.
        game.Timers.AddIntervelEvent(0.1f, 3, _ => sound.PlayOnce("NoSuchSound", 0.7f));
        game.Host.RunFor(1, Frame);

        Assert.Empty(game.Sounds.Plays);
        Assert.Equal(new[] { "no sound Sound/NoSuchSound: it stays silent" },
            Engine.Log.Recent.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text));
    }

    /// <summary>
    /// The two middle rows decide it: music alone vibrates, effects alone do not.
    /// </summary>
    [Theory]
    // music, effects: vibrations
    [InlineData(true, true, 1)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 0)]
    [InlineData(false, false, 0)]
    public void The_vibration_follows_the_music_switch_alone(bool music, bool effects, int vibrations)
    {
        using var game = new GameHarness();
        game.Sound.SetMusicOpen(music);
        game.Sound.SetSoundOpen(effects);
        game.Sound.PlayShake();
        // The vibration leaves a debug line in the log here, so counting that line counts
        // vibrations.
        Assert.Equal(vibrations, Engine.Log.Recent.Count(l => l.Level == LogLevel.Debug && l.Text == "vibrate"));
        Assert.Empty(game.Sounds.Plays);
    }

    [Fact]
    public void A_transitions_sound_key_plays_through_the_player_and_honours_its_switch()
    {
        using var game = new GameHarness();
        var stage = new Stage();
        // The updater ties this stage to the host's frames, so RunFor also moves the transition
        // on.
        game.Host.Add(new UIUpdater(stage));
        var panel = new UIComponent { Name = "panel" };
        stage.Root.AddChild(panel);
        var open = new Transition("t0", panel);
        // A sound key carries its volume in the first part of Value, hence "Alert 0.7" below.
        open.AddKey(panel, TransitionProperty.Sound, new Keyframe { Time = 0.1f, Sound = "Alert", Value = new(0.7f, 0, 0, 0) });
        open.AddKey(panel, TransitionProperty.Alpha, new Keyframe { Time = 0.3f, Value = new(1, 0, 0, 0) });

        open.Play();
        game.Host.RunFor(0.5, Frame);
        Assert.Equal(new[] { "Alert 0.7" }, game.Sounds.Played());

        game.Sound.SetSoundOpen(false);
        open.Play();
        game.Host.RunFor(0.5, Frame);
        // Still the one play from the first run: the transition ran again, but its sound key
        // obeyed the effects switch.
        Assert.Single(game.Sounds.Plays);
    }

    [Fact]
    public void The_booted_game_starts_the_first_track_at_start_up_and_the_sounds_are_read_then()
    {
        using var game = new GameBootHarness();
        // a component of the scene, made when it loads
        Assert.Same(SoundMgr.inst, game.Host.Find<SoundMgr>());
        var first = Assert.Single(game.Sounds.MusicStarts);
        Assert.Equal(("BgMusic_0", 0.2f), (first.Name, first.Volume));
        // Read from the library the game uses by itself, since no ShortTracks is in place: it must
        // hold exactly as many music clips as the playlist has tracks.
        Assert.Equal(SoundMgr.TrackCount, SoundSystem.Library.Clips.Count(c => c.IsMusic));
        // start-up's own jingle plays through the player like every other sound
        Assert.Contains("MainBtn 0.3", game.Sounds.Played());
    }
}
