namespace Tumblow.Platform.Audio;

/// <summary>The asset loader of sounds: "Sound/NAME" is the recipe <c>NAME.sfx</c> or the score
/// <c>NAME.score</c> in the folder "Sound" of the assets.</summary>
/// <remarks>Every file is read and checked when the library opens, without rendering, so that a faulty one is
/// reported at start-up (with its file, line and field) and then stays silent. An effect is rendered the first
/// time it is loaded and kept. A name with no file gets one warning per run, then silence; loading never
/// throws, for its caller may be a timer, a click or the end of a tween.</remarks>
public sealed class SoundLibrary
{
    public const string FolderName = "Sound";
    public const string EffectExtension = ".sfx";
    public const string MusicExtension = ".score";

    private const string PathPrefix = FolderName + "/";

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    // a play loads its clip by the name of its asset: looked up in place, with no text made
    private readonly Dictionary<string, AudioClip>.AlternateLookup<ReadOnlySpan<char>> _byName;
    private readonly HashSet<string> _faulty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly List<SoundFormatException> _faults = [];

    /// <summary>Reads every recipe and score under <paramref name="assetsRoot"/>/Sound.</summary>
    public SoundLibrary(string assetsRoot)
    {
        _byName = _clips.GetAlternateLookup<ReadOnlySpan<char>>();
        Folder = Path.Combine(assetsRoot, FolderName);
        if (!Directory.Exists(Folder))
        {
            Engine.Engine.Log.Warning($"no sounds: the folder {Folder} does not exist");
            return;
        }
        foreach (var path in Directory.EnumerateFiles(Folder).Order(StringComparer.Ordinal))
        {
            string ext = Path.GetExtension(path);
            if (ext != EffectExtension && ext != MusicExtension) continue;
            string name = Path.GetFileNameWithoutExtension(path);
            string file = FolderName + "/" + Path.GetFileName(path);
            try
            {
                string text = File.ReadAllText(path);
                var clip = ext == EffectExtension
                    ? new AudioClip(EffectRecipe.Parse(name, file, text))
                    : new AudioClip(MusicScore.Parse(name, file, text));
                if (!_clips.TryAdd(name, clip))
                    throw new SoundFormatException(file, 0, "name", $"'{name}' is both an effect and a piece of music");
            }
            catch (SoundFormatException e)
            {
                _clips.Remove(name);
                _faulty.Add(name);
                _faults.Add(e);
                Engine.Engine.Log.Error($"sound {name} stays silent: {e.Message}");
            }
            catch (IOException e)
            {
                _faulty.Add(name);
                Engine.Engine.Log.Error($"sound {name} stays silent: {file} cannot be read: {e.Message}");
            }
        }
    }

    /// <summary>The folder the library was read from.</summary>
    public string Folder { get; }

    /// <summary>The names that loaded, effects and music, in ordinal order.</summary>
    public IEnumerable<string> Names => _clips.Keys.Order(StringComparer.Ordinal);

    public IEnumerable<AudioClip> Clips => Names.Select(n => _clips[n]);

    /// <summary>The files that could not be read, as they were reported.</summary>
    public IReadOnlyList<SoundFormatException> Faults => _faults;

    /// <summary>The clip of "Sound/NAME", or null (with one warning per name per run) when there is none.</summary>
    public AudioClip? Load(string path) => Load(path.AsSpan());

    /// <inheritdoc cref="Load(string)"/>
    public AudioClip? Load(ReadOnlySpan<char> path)
    {
        var name = path.StartsWith(PathPrefix, StringComparison.Ordinal) ? path[PathPrefix.Length..] : path;
        if (_byName.TryGetValue(name, out var clip)) return clip;
        string missing = name.ToString();
        if (!_faulty.Contains(missing) && _reportedMissing.Add(missing))
            Engine.Engine.Log.Warning($"no sound {path}: it stays silent");
        return null;
    }

    /// <summary>Renders every effect on a worker, so that no first play waits for its render (the longest
    /// jingles take several milliseconds, a frame's worth); a play that comes first waits for that one effect.</summary>
    public Task<int> RenderEffectsInBackground() => Task.Run(RenderEffects);

    /// <summary>Renders every effect not yet rendered; the number rendered.</summary>
    public int RenderEffects()
    {
        int count = 0;
        foreach (var clip in _clips.Values)
        {
            if (clip.IsMusic || clip.IsRendered) continue;
            _ = clip.Samples;
            count++;
        }
        return count;
    }
}
