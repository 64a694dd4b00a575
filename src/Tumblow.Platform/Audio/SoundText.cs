using System.Globalization;

namespace Tumblow.Platform.Audio;

/// <summary>A recipe or score that cannot be read: which file, which line, which field, and why.</summary>
public sealed class SoundFormatException : FormatException
{
    public SoundFormatException(string file, int line, string field, string problem)
        : base(line > 0 ? $"{file} line {line}, {field}: {problem}" : $"{file}, {field}: {problem}")
    {
        File = file;
        Line = line;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>1-based; 0 when the fault is the file as a whole (a missing section, an empty form).</summary>
    public int Line { get; }

    public string Field { get; }

    public string Problem { get; }
}

/// <summary>The line reading shared by recipes and scores: comments, words, <c>key=value</c> fields, numbers,
/// note names.</summary>
internal static class SoundText
{
    private static readonly string[] s_noteNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>The lines of a file without comments and blank lines, with their 1-based numbers. A comment runs
    /// from a "#" that starts a word to the end of the line (the "#" of a sharp, "F#4", is part of its note).</summary>
    public static IEnumerable<(int Number, string[] Words)> Lines(string text)
    {
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            int hash = CommentStart(raw);
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            yield return (number, line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        }
    }

    private static int CommentStart(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return i;
        return -1;
    }

    public static bool TrySplitField(string word, out string key, out string value)
    {
        int eq = word.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0 || eq == word.Length - 1)
        {
            key = value = "";
            return false;
        }
        key = word[..eq];
        value = word[(eq + 1)..];
        return true;
    }

    public static float Number(string value, Fault fault, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw fault($"'{value}' is not a number");
        if (v < min || v > max)
            throw fault(FormattableString.Invariant($"{v} is outside {min} to {max}"));
        return v;
    }

    /// <summary>A pitch in hertz: a number, or a note name with its octave ("A4" is 440 Hz, "C#5", "Bb3").</summary>
    public static float Pitch(string value, Fault fault)
    {
        if (TryMidiNote(value, out int midi)) return MidiToHz(midi);
        return Number(value, fault, 1, 20000);
    }

    public static float MidiToHz(int midi) => (float)NAudio.Dsp.SynthMath.MidiNoteToFrequency(midi);

    /// <summary>A note name with octave to its MIDI number: "C4" is 60.</summary>
    public static bool TryMidiNote(string word, out int midi)
    {
        midi = 0;
        if (!TryPitchClass(word, out int pc, out int used)) return false;
        var rest = word.AsSpan(used);
        if (rest.Length == 0 || !int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)) return false;
        if (octave < 0 || octave > 9) return false;
        midi = (octave + 1) * 12 + pc;
        return midi <= 127;
    }

    /// <summary>The pitch class (0 for C) of a leading note letter with an optional sharp or flat.</summary>
    public static bool TryPitchClass(string word, out int pitchClass, out int used)
    {
        pitchClass = 0;
        used = 0;
        if (word.Length == 0) return false;
        int letter = "C D EF G A B".IndexOf(word[0], StringComparison.Ordinal);
        if (letter < 0 || word[0] == ' ') return false;
        used = 1;
        if (word.Length > 1 && (word[1] == '#' || word[1] == 'b'))
        {
            letter += word[1] == '#' ? 1 : -1;
            used = 2;
        }
        pitchClass = (letter + 12) % 12;
        return true;
    }

    public static string NoteName(int midi) => s_noteNames[midi % 12] + (midi / 12 - 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the exception of one field of one line.</summary>
    public delegate SoundFormatException Fault(string problem);
}
