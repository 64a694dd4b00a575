/*
 * Feeds short recipe and score texts to the two parsers and checks the voices, notes and lengths
 * they give, mostly without rendering. Faulty texts go through one table-driven test that expects
 * the file, line and field in the exception. The last test opens a real folder through the
 * library, where the same kind of fault becomes a log entry instead of an exception.
 */
using Tumblow.Platform.Audio;

namespace Tumblow.Platform.Tests.Audio;

/// <summary>Reading recipes and scores: what they mean, and where a faulty one is faulty.</summary>
public sealed class SoundFormatTests
{
    /// <summary>
    /// Bars stand between the upright strokes, and the entries of a bar share its four beats
    /// evenly: four entries take 0.5 s each at this tempo, while the pad's single chord fills the
    /// whole 2 s.
    /// </summary>
    private const string Score = """
        tempo 120
        meter 4
        key G major
        instrument lead wave=triangle decay=0.3
        instrument pad wave=saw lowpass=900 octave=4
        drum k wave=sine pitch=90 to=45 decay=0.2
        section A
        lead  | G4 - B4 . | D5 - - - |
        pad   | G | Em7 |
        drums | k . k k' | k . . . |
        form A A
        """;

    [Fact]
    public void A_score_knows_its_length_and_notes_without_rendering()
    {
        var score = MusicScore.Parse("t", "t.score", Score);

        Assert.Equal(8f, score.Length, 0.001f); // the form plays two bars twice, 2 s a bar at 120 beats a minute
        // Notes carry no instrument name here, so the waveform tells the parts apart: triangle for
        // the lead, saw for the pad. G4 with one tie lasts two beats, hence a gate of 1 s, and B4
        // before the rest lasts 0.5 s.
        var lead = score.Notes.Where(n => n.Patch.Wave == Waveform.Triangle).ToList();
        // a tie holds a note on, a rest ends it; the form plays the section twice
        Assert.Equal(new[] { (0f, 1f, "G4"), (1f, 0.5f, "B4"), (2f, 2f, "D5"), (4f, 1f, "G4") },
            lead.Take(4).Select(n => (n.Start, n.Gate, SoundText.NoteName(n.Midi))).ToArray());
        // a chord is voiced within half an octave of its instrument's middle, G4 for octave 4
        var em7 = score.Notes.Where(n => n.Patch.Wave == Waveform.Saw && n.Start == 2f).OrderBy(n => n.Midi);
        // The chord's notes are E, G, B and D. Around G4 the D falls five semitones below and the
        // B four above, so D comes out as the lowest note although E is the root.
        Assert.Equal(new[] { "D4", "E4", "G4", "B4" }, em7.Select(n => SoundText.NoteName(n.Midi)).ToArray());
        // Drum notes have a negative Midi value, and the limit of 4 s keeps only the first pass of
        // the section.
        var drums = score.Notes.Where(n => n.Midi < 0 && n.Start < 4).ToList();
        Assert.Equal(new[] { 0f, 1f, 1.5f, 2f }, drums.Select(n => n.Start).ToArray());
        // The third hit is the one written k', and the mark sets its velocity to 0.6.
        Assert.Equal(0.6f, drums[2].Velocity);
        Assert.Empty(score.NotesOutsideKey());
    }

    [Fact]
    public void A_recipe_knows_its_length_and_spreads_notes_over_time()
    {
        var recipe = EffectRecipe.Parse("x", "x.sfx", """
            # two voices, one of them three notes
            peak -6
            voice wave=sine pitch=A4 attack=0.01 decay=0.2
            voice wave=square notes=C5,E5,G5 step=0.1 attack=0 decay=0.3 len=0.05 release=0.1
            """);

        // The line with three notes becomes three voices 0.1 s apart, which with the single first
        // voice makes four.
        Assert.Equal(new[] { 0f, 0f, 0.1f, 0.2f }, recipe.Voices.Select(v => v.At).ToArray());
        Assert.Equal(440f, recipe.Voices[0].Pitch, 0.01f);
        // the last note starts at 0.2 and, let go at 0.05, is silent 0.1 later
        Assert.Equal(0.35f + EffectRecipe.FadeOut, recipe.Length, 0.0001f);
        // The sample count is rounded up, so a fraction of a sample at the end still gets a whole
        // one.
        Assert.Equal((int)MathF.Ceiling(recipe.Length * SoundAnalysis.SampleRate), recipe.Render().Length);
    }

    public static TheoryData<string, string, int, string> Faults => new()
    {
        { ".sfx", "voice wave=sine pitch=44O", 1, "pitch" },
        { ".sfx", "peak -3\nvoice wave=sine\nvoice wave=banjo", 3, "wave" },
        { ".sfx", "voice wave=sine colour=blue", 1, "colour" },
        { ".sfx", "voice wave=sine cutoff_to=300", 1, "voice" },
        { ".sfx", "voice wave=sine notes=C5,E5 pitch=G5", 1, "notes" },
        { ".sfx", "peak 0\nvoice wave=sine", 1, "peak" },
        { ".sfx", "volume 3", 1, "line" },
        { ".sfx", "# nothing but a comment", 0, "voice" },
        { ".score", "tempo 90\nkey H major\nform A", 2, "key" },
        { ".score", "tempo 90\nkey C major\nsection A\nlead | C4 |\nform A", 4, "lead" },
        { ".score", "tempo 90\nkey C major\ninstrument lead\nsection A\nlead | C4 - | Q7 |\nform A", 5, "lead" },
        { ".score", "tempo 90\nkey C major\ninstrument lead\nsection A\nlead | - C4 |\nform A", 5, "lead" },
        { ".score", "tempo 90\nkey C major\ninstrument lead\nsection A\nlead | C4 | D4 |\ndrums | . |\nform A", 6, "drums" },
        { ".score", "tempo 90\nkey C major\ninstrument lead\nsection A\nlead | C4 | D4\nform A", 5, "lead" },
        { ".score", "tempo 90\nkey C major\ninstrument lead\nsection A\nlead | C4 |\nform A B", 6, "form" },
        { ".score", "key C major\ninstrument lead\nsection A\nlead | C4 |\nform A", 0, "tempo" },
        { ".score", "tempo 90\nkey C major\ndrum kick", 3, "drum" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_names_its_file_line_and_field(string extension, string text, int line, string field)
    {
        // Nothing is written to disk: the parsers take the text itself and use this path only for
        // reporting.
        string file = "Sound/faulty" + extension;
        var e = Assert.Throws<SoundFormatException>(() =>
        {
            if (extension == ".sfx") EffectRecipe.Parse("faulty", file, text);
            else MusicScore.Parse("faulty", file, text);
        });

        Assert.Equal((file, line, field), (e.File, e.Line, e.Field));
        Assert.StartsWith(file, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_faulty_file_is_reported_once_at_opening_and_stays_silent_and_a_missing_name_warns_once()
    {
        var dir = Directory.CreateTempSubdirectory("tumblow-sounds-");
        try
        {
            var sound = Directory.CreateDirectory(Path.Combine(dir.FullName, SoundLibrary.FolderName));
            File.WriteAllText(Path.Combine(sound.FullName, "Good.sfx"), "voice wave=sine pitch=A4 decay=0.1");
            File.WriteAllText(Path.Combine(sound.FullName, "Bad.sfx"), "voice wave=sine\nvoice wave=sine decay=long");
            File.WriteAllText(Path.Combine(sound.FullName, "notes.txt"), "not a sound");
            var log = new EngineLog { ToStandardError = false };
            // The host has to exist before the library opens, because the library is handed no log
            // and its messages reach this one through the running engine.
            _ = new HeadlessHost(log: log);

            var library = new SoundLibrary(dir.FullName);
            // A copy taken now separates what opening reported from what the loads below add.
            var opening = log.Recent.ToList();

            Assert.Equal(new[] { "Good" }, library.Names);
            var error = Assert.Single(opening);
            Assert.Equal(LogLevel.Error, error.Level);
            Assert.Contains("Sound/Bad.sfx line 2, decay", error.Text, StringComparison.Ordinal);

            Assert.NotNull(library.Load("Sound/Good"));
            // Loading only finds the clip; its samples are not rendered until something needs
            // them.
            Assert.False(library.Load("Sound/Good")!.IsRendered);
            // The fault was logged at opening, so this load returns null and adds no message.
            Assert.Null(library.Load("Sound/Bad"));
            Assert.Null(library.Load("Sound/Gone"));
            Assert.Null(library.Load("Sound/Gone"));
            Assert.Null(library.Load("Sound/AlsoGone"));

            var later = log.Recent.Skip(opening.Count).ToList();
            // Three loads of missing names give two warnings, as the second request for Gone is
            // silent.
            Assert.Equal(2, later.Count);
            Assert.All(later, l => Assert.Equal(LogLevel.Warning, l.Level));
            Assert.Contains("Sound/Gone", later[0].Text, StringComparison.Ordinal);
            Assert.Contains("Sound/AlsoGone", later[1].Text, StringComparison.Ordinal);
        }
        finally
        {
            // The engine is shared static state, so it is shut down even when an assertion fails,
            // before the folder goes.
            Platform.Engine.Engine.Shutdown();
            dir.Delete(recursive: true);
        }
    }
}
