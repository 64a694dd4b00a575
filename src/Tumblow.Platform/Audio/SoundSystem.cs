using System.Diagnostics.CodeAnalysis;

namespace Tumblow.Platform.Audio;

/// <summary>The engine's sound: the library the clips come from and the output they go to.</summary>
/// <remarks>The window host installs the sound card (<see cref="DeviceAudioOutput"/>), the headless host a
/// <see cref="RecordingAudioOutput"/>; every frame step ends with <see cref="IAudioOutput.Update"/>. The
/// library is read from the assets folder the first time it is asked for; the game asks at start-up, so that
/// a faulty recipe is reported then.</remarks>
public static class SoundSystem
{
    private static SoundLibrary? s_library;
    private static IAudioOutput s_output = new RecordingAudioOutput();

    /// <summary>The assets folder beside the program, where "Sound/" is looked up.</summary>
    public static string DefaultAssetsRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The library clips are loaded from; set it to read another folder (null reads the program's
    /// assets again when next asked).</summary>
    [AllowNull]
    public static SoundLibrary Library
    {
        get
        {
            if (s_library == null && Interlocked.Exchange(ref s_reading, null) is { } reading) s_library = reading.GetAwaiter().GetResult();
            return s_library ??= new SoundLibrary(DefaultAssetsRoot);
        }
        set
        {
            s_reading = null;
            s_library = value;
        }
    }

    private static Task<SoundLibrary>? s_reading;

    /// <summary>Starts reading the program's library on a worker, for the first use of <see cref="Library"/> to
    /// take (a library set meanwhile wins); its faults are logged as it reads, as they would be then.</summary>
    public static void ReadLibraryAhead()
    {
        if (s_library == null) s_reading ??= Task.Run(() => new SoundLibrary(DefaultAssetsRoot));
    }

    public static IAudioOutput Output => s_output;

    /// <summary>Loads "Sound/NAME" through the library; null (logged once per name) when there is none.</summary>
    public static AudioClip? Load(string path) => Library.Load(path);

    /// <summary>Loads the asset <paramref name="folder"/>/<paramref name="name"/> ("Sound", "Put") without
    /// making its path: a play loads its clip on every call.</summary>
    public static AudioClip? Load(string folder, string name)
    {
        int length = folder.Length + 1 + name.Length;
        if (length > 256) return Library.Load(folder + "/" + name);
        Span<char> path = stackalloc char[length];
        folder.CopyTo(path);
        path[folder.Length] = '/';
        name.CopyTo(path[(folder.Length + 1)..]);
        return Library.Load(path);
    }

    /// <summary>Reads the library now (so that a faulty recipe is reported at start-up) and, when the output
    /// plays real samples, renders every effect on a worker so that no first play waits for its render.</summary>
    public static void Prepare()
    {
        var library = Library;
        if (s_output.PlaysSamples) _ = library.RenderEffectsInBackground();
    }

    /// <summary>Puts <paramref name="output"/> in place of the current output, which is closed.</summary>
    public static void Install(IAudioOutput output)
    {
        if (ReferenceEquals(output, s_output)) return;
        s_output.Dispose();
        s_output = output;
    }
}
