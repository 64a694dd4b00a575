/*
 * Compiles the text of a score into a flat list of notes, sorted by time, that MusicRenderer
 * plays. Parse first reads all lines, collecting instruments, drums, sections and the form by
 * name, and only then walks the form, because the form and the drum definitions may stand below or
 * above the bars that use them. On that walk each section is laid out again at each place the form
 * names it, and its lanes are turned into notes with absolute start times in seconds. Whatever is
 * wrong in the text ends the reading with a SoundFormatException, so a finished score has a tempo,
 * a known mode and at least one bar.
 */
using System.Globalization;

namespace Tumblow.Platform.Audio;

/// <summary>A piece of music as data: tempo, key, instruments and drums, sections of bars for each instrument,
/// and the form that strings the sections together. Read from a <c>.score</c> file; the format is in
/// docs/sound-format.md. Its length is known from the text alone.</summary>
public sealed class MusicScore
{
    /// <summary>
    /// Start counts seconds from the beginning of the form, and Gate is how long the note is held.
    /// Midi is -1 for a drum hit, which readers test with Midi &lt; 0. Line is the line where the
    /// lane first appears in its section, even for notes from a later line of that lane.
    /// </summary>
    internal readonly record struct Note(float Start, Patch Patch, int Midi, float Freq, float Gate, float Velocity, int Line);

    /// <summary>
    /// Semitones above the tonic. Parse refuses a mode that has no entry here, so the lookup in
    /// Scale can't miss.
    /// </summary>
    private static readonly Dictionary<string, int[]> s_modes = new()
    {
        ["major"] = [0, 2, 4, 5, 7, 9, 11],
        ["dorian"] = [0, 2, 3, 5, 7, 9, 10],
        ["phrygian"] = [0, 1, 3, 5, 7, 8, 10],
        ["lydian"] = [0, 2, 4, 6, 7, 9, 11],
        ["mixolydian"] = [0, 2, 4, 5, 7, 9, 10],
        ["minor"] = [0, 2, 3, 5, 7, 8, 10],
    };

    /// <summary>
    /// Semitones above the root, keyed by what follows the root in a chord symbol; the empty key is
    /// the plain major triad. The 14 of a ninth is folded into the same octave as the other tones
    /// by Chord.
    /// </summary>
    private static readonly Dictionary<string, int[]> s_chords = new()
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["sus2"] = [0, 2, 7],
        ["sus4"] = [0, 5, 7],
        ["add9"] = [0, 4, 7, 14],
        ["madd9"] = [0, 3, 7, 14],
    };

    private sealed class Instrument
    {
        public required string Name;
        public required Patch Patch;
        /// <summary>
        /// Places chords only; a written note such as C5 carries its own octave.
        /// </summary>
        public int Octave = 4;
    }

    private sealed class Section
    {
        public required string Name;
        /// <summary>
        /// Lane name to bars, each bar being its list of words. The words stay unread until the
        /// form is walked, so a bad note or drum letter is found only in a section that the form
        /// names.
        /// </summary>
        public readonly Dictionary<string, List<List<string>>> Lanes = new();
        public readonly Dictionary<string, int> LaneLine = new();
        /// <summary>
        /// The bar count of the longest lane; Parse then requires the same count from every lane of
        /// a section it plays.
        /// </summary>
        public int Bars;
    }

    private readonly List<Note> _notes;

    private MusicScore(string name, float tempo, int meter, int tonic, string mode, float gainDb, (float, float)? room, List<Note> notes, int bars)
    {
        Name = name;
        Tempo = tempo;
        BeatsPerBar = meter;
        Tonic = tonic;
        Mode = mode;
        GainDb = gainDb;
        Room = room;
        _notes = notes;
        Bars = bars;
        // Must come after Tempo and BeatsPerBar, which BarSeconds reads.
        Length = bars * BarSeconds;
    }

    public string Name { get; }

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; }

    public int BeatsPerBar { get; }

    /// <summary>Pitch class of the key's tonic, 0 for C.</summary>
    public int Tonic { get; }

    /// <summary>"major", "minor", "dorian" ...</summary>
    public string Mode { get; }

    public float GainDb { get; }

    internal (float Mix, float Size)? Room { get; }

    public int Bars { get; }

    /// <summary>
    /// Four beats at 120 beats per minute last 2 seconds.
    /// </summary>
    public float BarSeconds => BeatsPerBar * 60f / Tempo;

    /// <summary>Seconds of one pass through the form.</summary>
    public float Length { get; }

    /// <summary>Every note and drum hit of one pass, by start time.</summary>
    internal IReadOnlyList<Note> Notes => _notes;

    /// <summary>The pitch classes of the key.</summary>
    public IReadOnlySet<int> Scale
    {
        get
        {
            // A new set on each read. For F major (tonic 5) it holds 5, 7, 9, 10, 0, 2 and 4.
            var set = new HashSet<int>();
            foreach (int step in s_modes[Mode]) set.Add((Tonic + step) % 12);
            return set;
        }
    }

    /// <summary>The pitched notes (drums left out) whose pitch class is not in the key, with their lines.</summary>
    public IEnumerable<(int Line, string Note)> NotesOutsideKey()
    {
        // Read once, since the property builds its set anew each time.
        var scale = Scale;
        foreach (var n in _notes)
            if (n.Midi >= 0 && !scale.Contains(n.Midi % 12)) yield return (n.Line, SoundText.NoteName(n.Midi));
    }

    /// <summary>Reads a score; a fault throws <see cref="SoundFormatException"/> naming the file, the line and
    /// the field.</summary>
    public static MusicScore Parse(string name, string file, string text)
    {
        // Tempo 0 and tonic -1 mean not given: neither can come from a valid line, and both are
        // tested after the loop. Gain, meter and room may be left out.
        float tempo = 0, gain = -12;
        int meter = 4, tonic = -1;
        string mode = "major";
        (float, float)? room = null;
        var instruments = new Dictionary<string, Instrument>();
        var drums = new Dictionary<char, Patch>();
        var sections = new Dictionary<string, Section>();
        Section? current = null;
        List<(string Name, int Line)>? form = null;

        foreach (var (number, words) in SoundText.Lines(text))
        {
            SoundText.Fault Fault(string field) => problem => new SoundFormatException(file, number, field, problem);
            string head = words[0];
            // Tested before the settings, so bars are recognised by the '|' after the name, and
            // even an instrument called 'tempo' can have them.
            if (words.Length > 1 && words[1] == "|")
            {
                if (current == null) throw Fault(head)("bars belong to a section: write 'section NAME' first");
                // An instrument must be defined above its bars. Drum letters are not looked up
                // until AddDrums, so a drum may be defined further down.
                if (head != "drums" && !instruments.ContainsKey(head)) throw Fault(head)("no instrument of that name");
                ReadBars(current, head, words, number, Fault(head));
                continue;
            }
            switch (head)
            {
                case "tempo":
                    Arity(words, 2, Fault("tempo"), "tempo BPM");
                    tempo = SoundText.Number(words[1], Fault("tempo"), 30, 240);
                    break;
                case "meter":
                    Arity(words, 2, Fault("meter"), "meter BEATS");
                    // The cast drops any fraction: 3.5 becomes 3.
                    meter = (int)SoundText.Number(words[1], Fault("meter"), 2, 12);
                    break;
                case "gain":
                    Arity(words, 2, Fault("gain"), "gain DB");
                    gain = SoundText.Number(words[1], Fault("gain"), -40, 12);
                    break;
                case "key":
                    Arity(words, 3, Fault("key"), "key TONIC MODE, for example 'key F major'");
                    // The note name must use up the whole word: in 'Fm' only the F is consumed, so
                    // it is refused.
                    if (!SoundText.TryPitchClass(words[1], out tonic, out int used) || used != words[1].Length)
                        throw Fault("key")($"'{words[1]}' is not a note name such as F or Bb");
                    mode = words[2];
                    if (!s_modes.ContainsKey(mode)) throw Fault("key")($"'{mode}' is not one of {string.Join(", ", s_modes.Keys)}");
                    break;
                case "room":
                    room = EffectRecipe.ReadRoom(words, Fault);
                    break;
                case "instrument":
                case "drum":
                    ReadInstrument(words, head == "drum", instruments, drums, Fault);
                    break;
                case "section":
                    Arity(words, 2, Fault("section"), "section NAME");
                    if (sections.ContainsKey(words[1])) throw Fault("section")($"'{words[1]}' is already a section");
                    // Bar lines go to this section until the next 'section' line; settings in
                    // between do not close it.
                    current = new Section { Name = words[1] };
                    sections.Add(current.Name, current);
                    break;
                case "form":
                    if (words.Length < 2) throw Fault("form")("name the sections in playing order");
                    // A later form line replaces an earlier one. The names are kept with their
                    // line and looked up after the loop, so a form may stand above its sections
                    // and name one several times.
                    form = [];
                    for (int i = 1; i < words.Length; i++) form.Add((words[i], number));
                    break;
                default:
                    throw Fault("line")($"'{head}' is not a setting, an instrument's bars or 'drums |'");
            }
        }

        if (tempo == 0) throw new SoundFormatException(file, 0, "tempo", "the score has no tempo");
        if (tonic < 0) throw new SoundFormatException(file, 0, "key", "the score has no key");
        if (form == null) throw new SoundFormatException(file, 0, "form", "the score has no form");

        // The same formula as BarSeconds; if the two differed, the notes would no longer fit the
        // Length at which the renderer loops.
        float barSeconds = meter * 60f / tempo;
        var notes = new List<Note>();
        int bars = 0;
        foreach (var (sectionName, line) in form)
        {
            if (!sections.TryGetValue(sectionName, out var section))
                throw new SoundFormatException(file, line, "form", $"no section '{sectionName}'");
            if (section.Bars == 0) throw new SoundFormatException(file, line, "form", $"section '{sectionName}' has no bars");
            // Taken from the count of whole bars so far: after a section of 4 bars of 2 seconds,
            // the next starts at 8.
            float offset = bars * barSeconds;
            foreach (var (laneName, laneBars) in section.Lanes)
            {
                int laneLine = section.LaneLine[laneName];
                if (laneBars.Count != section.Bars)
                    throw new SoundFormatException(file, laneLine, laneName,
                        string.Create(CultureInfo.InvariantCulture, $"{laneBars.Count} bars where section '{sectionName}' has {section.Bars}"));
                // Bars don't remember their own lines, so a fault inside one names the line where
                // its lane begins.
                var fault = (SoundText.Fault)(problem => new SoundFormatException(file, laneLine, laneName, problem));
                if (laneName == "drums") AddDrums(notes, laneBars, drums, offset, barSeconds, laneLine, fault);
                else AddNotes(notes, laneBars, instruments[laneName], offset, barSeconds, laneLine, fault);
            }
            bars += section.Bars;
        }
        // The lanes were added one after another, but MusicRenderer steps through the notes with a
        // single index and needs them in time order. The sort is not stable, so notes that start
        // together may come in either order.
        notes.Sort((a, b) => a.Start.CompareTo(b.Start));
        return new MusicScore(name, tempo, meter, tonic, mode, gain, room, notes, bars);
    }

    /// <summary>
    /// The count includes the setting's own name.
    /// </summary>
    private static void Arity(string[] words, int count, SoundText.Fault fault, string usage)
    {
        if (words.Length != count) throw fault($"write '{usage}'");
    }

    private static void ReadInstrument(string[] words, bool drum, Dictionary<string, Instrument> instruments, Dictionary<char, Patch> drums, Func<string, SoundText.Fault> fault)
    {
        string kind = drum ? "drum" : "instrument";
        if (words.Length < 2) throw fault(kind)($"write '{kind} NAME field=value ...'");
        string name = words[1];
        // One letter, because AddDrums reads each character of a word as a drum of its own.
        if (drum && (name.Length != 1 || !char.IsLetter(name[0]))) throw fault(kind)($"a drum is named by one letter, not '{name}'");
        // 'drums' is reserved: it is the lane name that marks drum bars.
        if (!drum && (name == "drums" || instruments.ContainsKey(name))) throw fault(kind)($"'{name}' is already taken");
        if (drum && drums.ContainsKey(name[0])) throw fault(kind)($"drum '{name}' is already defined");
        var patch = new Patch();
        var instrument = new Instrument { Name = name, Patch = patch };
        float pitch = float.NaN;
        for (int i = 2; i < words.Length; i++)
        {
            if (!SoundText.TrySplitField(words[i], out var key, out var value)) throw fault(kind)($"'{words[i]}' is not key=value");
            var f = fault(key);
            // Fields are offered by kind first and to the patch last. An instrument's 'pitch',
            // 'to' or 'glide' reaches TrySet, which does not know them, and so ends in the fault.
            if (!drum && key == "octave") instrument.Octave = (int)SoundText.Number(value, f, 1, 7);
            else if (drum && key == "pitch") pitch = SoundText.Pitch(value, f);
            else if (drum && key == "to") patch.DrumPitchTo = SoundText.Pitch(value, f);
            else if (drum && key == "glide") patch.DrumGlide = SoundText.Number(value, f, 0.001f, 10);
            else if (!patch.TrySet(key, value, f)) throw f($"not a field of {(drum ? "a drum" : "an instrument")}");
        }
        // After the loop, since a filter may be named after its cutoff_to.
        patch.Check(fault(kind));
        if (drum)
        {
            patch.DrumPitch = float.IsNaN(pitch) ? 200 : pitch;
            drums.Add(name[0], patch);
        }
        else instruments.Add(name, instrument);
    }

    /// <summary>
    /// Appends one line of bars to a lane, so a lane can run over several lines of its section. In
    /// '| C5 - | E5 . |' the first bar line opens a bar, the second stores it and opens the next,
    /// and the last stores that one and opens an empty bar that is dropped.
    /// </summary>
    private static void ReadBars(Section section, string lane, string[] words, int line, SoundText.Fault fault)
    {
        if (!section.Lanes.TryGetValue(lane, out var bars))
        {
            bars = [];
            section.Lanes.Add(lane, bars);
            section.LaneLine.Add(lane, line);
        }
        List<string>? bar = null;
        for (int i = 1; i < words.Length; i++)
        {
            if (words[i] == "|")
            {
                if (bar != null)
                {
                    // Refusing empty bars also keeps Words from dividing by a count of zero.
                    if (bar.Count == 0) throw fault("an empty bar: write '.' for a bar of rest");
                    bars.Add(bar);
                }
                bar = [];
                continue;
            }
            if (bar == null) throw fault("a bar starts with '|'");
            bar.Add(words[i]);
        }
        // A closing '|' leaves an empty bar behind, so words still in it mean that the bar was
        // never closed.
        if (bar is { Count: > 0 }) throw fault("the last bar does not end with '|'");
        section.Bars = Math.Max(section.Bars, bars.Count);
    }

    /// <summary>Each word of a lane's bars with its time and its loudness (a trailing "'" plays it softly).</summary>
    private static IEnumerable<(float Time, string Word, float Velocity)> Words(List<List<string>> bars, float offset, float barSeconds)
    {
        // Each bar is split evenly among its words, whatever the meter: in a bar of 2 seconds, 8
        // words are 0.25 apart and 3 words about 0.667.
        float t = offset;
        foreach (var bar in bars)
        {
            float step = barSeconds / bar.Count;
            foreach (var word in bar)
            {
                // A lone "'" is not shortened to nothing; it stays a word and is judged by the
                // caller.
                bool soft = word.Length > 1 && word.EndsWith('\'');
                yield return (t, soft ? word[..^1] : word, soft ? 0.6f : 1);
                t += step;
            }
        }
    }

    /// <summary>
    /// A note's length is unknown until something ends it, so the sounding note or chord is kept
    /// open and written out by Close. In a bar of 2 seconds, 'C5 - . E5' gives C5 at 0 held for 1
    /// second, and E5 at 1.5 held for 0.5.
    /// </summary>
    private static void AddNotes(List<Note> notes, List<List<string>> bars, Instrument instrument, float offset, float barSeconds, int line, SoundText.Fault fault)
    {
        int[]? open = null;
        float openStart = 0, openVelocity = 1;

        // Does nothing when no note is open, so it can be called at every rest and at the end. The
        // tones of a chord share start, gate and velocity.
        void Close(float end)
        {
            if (open == null) return;
            foreach (int midi in open)
                notes.Add(new Note(openStart, instrument.Patch, midi, SoundText.MidiToHz(midi), end - openStart, openVelocity, line));
            open = null;
        }

        foreach (var (t, word, velocity) in Words(bars, offset, barSeconds))
        {
            // A hold works by not closing the note. It may cross a bar line but not a section's
            // start, because the open note is local to this call.
            if (word == "-")
            {
                if (open == null) throw fault("'-' holds a note, but no note sounds here");
                continue;
            }
            Close(t);
            if (word == ".") continue;
            // The note is tried first; only a word that is not one is read as a chord.
            open = SoundText.TryMidiNote(word, out int midi) ? [midi] : Chord(word, instrument.Octave, fault);
            openStart = t;
            openVelocity = velocity;
        }
        // Ends the last note at the end of the lane, computed from the bar count and not from the
        // summed steps, which gather rounding error.
        Close(offset + bars.Count * barSeconds);
    }

    private static void AddDrums(List<Note> notes, List<List<string>> bars, Dictionary<char, Patch> drums, float offset, float barSeconds, int line, SoundText.Fault fault)
    {
        foreach (var (t, word, velocity) in Words(bars, offset, barSeconds))
        {
            if (word == ".") continue;
            // Letters written together sound together: 'ks' is two hits at the same time. There is
            // no hold here: a '-' is looked up like any drum and faults, as drums are named by
            // letters.
            foreach (char c in word)
            {
                if (!drums.TryGetValue(c, out var patch)) throw fault($"no drum '{c}' (drums are defined with 'drum {c} ...')");
                // The gate is the patch's natural length, so the distance to the next hit does not
                // shorten a drum.
                notes.Add(new Note(t, patch, -1, patch.DrumPitch, patch.NaturalLength, velocity, line));
            }
        }
    }

    /// <summary>The notes of a chord symbol ("F", "Dm7", "Bbmaj7", "Csus4"; a letter and a digit is a note, so
    /// there is no plain seventh), each placed within half an octave
    /// of the instrument's middle, so that one chord leads smoothly into the next.</summary>
    private static int[] Chord(string symbol, int octave, SoundText.Fault fault)
    {
        // What follows the root must match a chord key exactly: 'Bbmaj7' uses two characters for
        // the root and looks up 'maj7'.
        if (!SoundText.TryPitchClass(symbol, out int root, out int used) || !s_chords.TryGetValue(symbol[used..], out var intervals))
            throw fault($"'{symbol}' is neither a note (C5, F#3) nor a chord (F, Dm, Am7, Cmaj7, Gsus4, Aadd9)");
        // For octave 4 this is 67, and the tones below fall in the twelve semitones from 61 to 72.
        int middle = (octave + 1) * 12 + 7;
        var tones = new int[intervals.Length];
        for (int i = 0; i < intervals.Length; i++)
        {
            int pc = (root + intervals[i]) % 12;
            // Finds the one note of that pitch class in the window. C# keeps the sign of a
            // remainder, hence the added 12 and second modulo: for pitch class 2 and octave 4, (2
            // - 61) % 12 is -11, which becomes 1 and gives 62.
            int midi = middle - 6 + ((pc - (middle - 6)) % 12 + 12) % 12;
            tones[i] = midi;
        }
        // Folding can put a tone below the root: G major in octave 4 comes out as 67, 71, 62 and
        // is sorted to 62, 67, 71.
        Array.Sort(tones);
        return tones;
    }
}
