using System.Globalization;
using Tumblow.Platform.Audio;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Particles;

/// <summary>A recipe or a field of one that cannot be read: which file, which line, which field, and why.</summary>
public sealed class ParticleFormatException(string file, int line, string field, string problem)
    : FormatException(line > 0 ? $"{file} line {line}, {field}: {problem}" : $"{file}, {field}: {problem}")
{
    public string File { get; } = file;

    public int Line { get; } = line;

    public string Field { get; } = field;
}

/// <summary>A value drawn evenly between two bounds; a single number is both.</summary>
public readonly record struct Spread(float Min, float Max)
{
    public float At(float t) => Min + (Max - Min) * t;

    public override string ToString() => Min == Max
        ? Min.ToString(CultureInfo.InvariantCulture)
        : string.Create(CultureInfo.InvariantCulture, $"{Min}..{Max}");
}

/// <summary>A rocket-and-burst particle effect as data: when and where rockets rise, how they trail, how they
/// burst, the colours of the sparks, and how the effect dies away when it is switched off. Read from a
/// <c>.particles</c> file; the format is in docs/particle-format.md. Lengths are in the units of the object that
/// hosts the effect, times in seconds, speeds in units a second.</summary>
public sealed class ParticleRecipe
{
    /// <summary>The generator's seed: the same seed makes the same show.</summary>
    public int Seed { get; private set; } = 1;

    public int RocketCapacity { get; private set; } = 8;

    public int SparkCapacity { get; private set; } = 1024;

    // launch
    public Spread Every { get; private set; } = new(0.4f, 0.4f);
    public Spread LaunchX { get; private set; } = new(0, 0);
    public Spread LaunchY { get; private set; } = new(0, 0);
    public Spread LaunchSpeed { get; private set; } = new(800, 800);
    public Spread Drift { get; private set; } = new(0, 0);
    public float RocketGravity { get; private set; } = 900;
    public Spread Fuse { get; private set; } = new(0.8f, 0.8f);

    // the rocket and its trail
    public float RocketSize { get; private set; } = 3;
    public float RocketGlow { get; private set; } = 12;
    public UIColor RocketColor { get; private set; } = UIColor.White;
    public float TrailRate { get; private set; } = 60;
    public Spread TrailLife { get; private set; } = new(0.3f, 0.3f);
    public Spread TrailSpeed { get; private set; } = new(0, 30);
    public float TrailSize { get; private set; } = 1.5f;

    // the burst
    public Spread BurstSparks { get; private set; } = new(60, 60);
    public Spread BurstSpeed { get; private set; } = new(150, 300);
    public Spread SparkLife { get; private set; } = new(1, 1.5f);
    public float Drag { get; private set; } = 1.5f;
    public float SparkGravity { get; private set; } = 150;
    public float SparkSize { get; private set; } = 2.5f;
    public float SparkGlow { get; private set; } = 10;
    public float Twinkle { get; private set; }

    /// <summary>The opacity of a spark's glow around its core.</summary>
    public float GlowStrength { get; private set; } = 0.4f;

    /// <summary>The radius of the flash where a rocket bursts (0 for none), and how long it lasts.</summary>
    public float Flash { get; private set; }

    public float FlashTime { get; private set; } = 0.25f;

    /// <summary>The share of bursts whose sparks all fly at one speed, a ring.</summary>
    public float RingChance { get; private set; }

    /// <summary>The share of bursts that mix a second colour in.</summary>
    public float TwoColourChance { get; private set; }

    public IReadOnlyList<UIColor> Palette { get; private set; } = [UIColor.White];

    /// <summary>Seconds in which everything left fades out once the effect is switched off.</summary>
    public float StopFade { get; private set; } = 0.4f;

    /// <summary>Reads a recipe; a fault throws <see cref="ParticleFormatException"/> naming the file, the line and
    /// the field.</summary>
    public static ParticleRecipe Parse(string file, string text)
    {
        var r = new ParticleRecipe();
        var palette = new List<UIColor>();
        foreach (var (number, words) in Lines(text))
        {
            ParticleFormatException Fault(string field, string problem) => new(file, number, field, problem);
            string section = words[0];
            switch (section)
            {
                case "seed":
                    if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        throw Fault("seed", "give one whole number");
                    r.Seed = seed;
                    continue;
                case "palette":
                    if (words.Length < 2) throw Fault("palette", "give at least one colour");
                    for (int i = 1; i < words.Length; i++)
                    {
                        if (!UIColor.TryParse(words[i], out var c)) throw Fault("palette", $"'{words[i]}' is not a colour (#RRGGBB)");
                        palette.Add(c);
                    }
                    continue;
                case "capacity" or "launch" or "rocket" or "burst" or "stop":
                    break;
                default:
                    throw Fault(section, "unknown line (seed, capacity, launch, rocket, burst, palette, stop)");
            }
            for (int i = 1; i < words.Length; i++)
            {
                if (!SoundText.TrySplitField(words[i], out string key, out string value))
                    throw Fault(words[i], "a field is key=value");
                var field = new Field(key, value, p => Fault(key, p));
                r.Set(section, field);
            }
        }
        if (palette.Count > 0) r.Palette = palette;
        if (r.LaunchY.Min <= 0 && r.LaunchY.Max <= 0) throw new ParticleFormatException(file, 0, "launch", "no y= to launch from");
        return r;
    }

    /// <summary>The lines of a file without comments and blank lines, with their 1-based numbers. A comment is a
    /// "#" followed by a space (or ending the line) to the end of the line; "#FFC43D" is a colour.</summary>
    private static IEnumerable<(int Number, string[] Words)> Lines(string text)
    {
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            string line = raw;
            for (int i = 0; i < line.Length; i++)
            {
                if (line[i] != '#' || (i > 0 && !char.IsWhiteSpace(line[i - 1]))) continue;
                if (i + 1 < line.Length && !char.IsWhiteSpace(line[i + 1])) continue;
                line = line[..i];
                break;
            }
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length > 0) yield return (number, words);
        }
    }

    private void Set(string section, Field f)
    {
        switch (section, f.Key)
        {
            case ("capacity", "rockets"): RocketCapacity = (int)f.Number(1, 64); break;
            case ("capacity", "sparks"): SparkCapacity = (int)f.Number(16, 16384); break;
            case ("launch", "every"): Every = f.Spread(0.02f, 60); break;
            case ("launch", "x"): LaunchX = f.Spread(-10000, 10000); break;
            case ("launch", "y"): LaunchY = f.Spread(-10000, 10000); break;
            case ("launch", "speed"): LaunchSpeed = f.Spread(0, 10000); break;
            case ("launch", "drift"): Drift = f.Spread(-10000, 10000); break;
            case ("launch", "gravity"): RocketGravity = f.Number(0, 10000); break;
            case ("launch", "fuse"): Fuse = f.Spread(0.05f, 10); break;
            case ("rocket", "size"): RocketSize = f.Number(0.1f, 100); break;
            case ("rocket", "glow"): RocketGlow = f.Number(0, 400); break;
            case ("rocket", "color"): RocketColor = f.Colour(); break;
            case ("rocket", "trail"): TrailRate = f.Number(0, 2000); break;
            case ("rocket", "trail_life"): TrailLife = f.Spread(0.01f, 10); break;
            case ("rocket", "trail_speed"): TrailSpeed = f.Spread(0, 10000); break;
            case ("rocket", "trail_size"): TrailSize = f.Number(0.1f, 100); break;
            case ("burst", "sparks"): BurstSparks = f.Spread(1, 4096); break;
            case ("burst", "speed"): BurstSpeed = f.Spread(0, 10000); break;
            case ("burst", "life"): SparkLife = f.Spread(0.01f, 20); break;
            case ("burst", "drag"): Drag = f.Number(0, 100); break;
            case ("burst", "gravity"): SparkGravity = f.Number(-10000, 10000); break;
            case ("burst", "size"): SparkSize = f.Number(0.1f, 100); break;
            case ("burst", "glow"): SparkGlow = f.Number(0, 400); break;
            case ("burst", "twinkle"): Twinkle = f.Number(0, 1); break;
            case ("burst", "glow_strength"): GlowStrength = f.Number(0, 1); break;
            case ("burst", "flash"): Flash = f.Number(0, 1000); break;
            case ("burst", "flash_time"): FlashTime = f.Number(0.01f, 5); break;
            case ("burst", "ring"): RingChance = f.Number(0, 1); break;
            case ("burst", "two_colour"): TwoColourChance = f.Number(0, 1); break;
            case ("stop", "fade"): StopFade = f.Number(0.01f, 10); break;
            default: throw f.Fault("unknown field of " + section);
        }
    }

    private readonly record struct Field(string Key, string Value, Func<string, ParticleFormatException> Fault)
    {
        public float Number(float min, float max) => Parse(Value, min, max);

        /// <summary>"A..B" or a single number.</summary>
        public Spread Spread(float min, float max)
        {
            int dots = Value.IndexOf("..", StringComparison.Ordinal);
            if (dots < 0)
            {
                float v = Parse(Value, min, max);
                return new Spread(v, v);
            }
            float a = Parse(Value[..dots], min, max), b = Parse(Value[(dots + 2)..], min, max);
            if (b < a) throw Fault($"'{Value}' runs backwards");
            return new Spread(a, b);
        }

        public UIColor Colour() => UIColor.TryParse(Value, out var c) ? c : throw Fault($"'{Value}' is not a colour (#RRGGBB)");

        private float Parse(string text, float min, float max)
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw Fault($"'{text}' is not a number");
            if (v < min || v > max) throw Fault(FormattableString.Invariant($"{v} is outside {min} to {max}"));
            return v;
        }
    }
}
