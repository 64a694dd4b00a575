using System.Globalization;
using Tumblow.Platform.Audio;
using Tumblow.Platform.Engine;

namespace Tumblow.Testing;

/// <summary>The effects a recording heard, as "name volume" lines ("Alert 0.7"), for tests to compare.</summary>
public static class PlayedSounds
{
    /// <summary>The recording of the headless host the game runs on now.</summary>
    public static RecordingAudioOutput Current =>
        (Engine.Host as HeadlessHost)?.Sounds ?? throw new InvalidOperationException("the game runs on no headless host");

    /// <summary>How many times the game asked to vibrate (a line in the log on the desktop).</summary>
    public static int Vibrations => Engine.Log.Recent.Count(l => l.Text == "vibrate");

    /// <summary>Every effect played, in order (music left out).</summary>
    public static List<string> Played(this RecordingAudioOutput sounds) => sounds.Effects.Select(Line).ToList();

    /// <summary>The plays of effects whose name starts with <paramref name="prefix"/>, in order.</summary>
    public static List<string> Played(this RecordingAudioOutput sounds, string prefix) =>
        sounds.Effects.Where(p => p.Name.StartsWith(prefix, StringComparison.Ordinal)).Select(Line).ToList();

    /// <summary>How many times the effect <paramref name="name"/> was played.</summary>
    public static int Count(this RecordingAudioOutput sounds, string name) => sounds.Effects.Count(p => p.Name == name);

    /// <summary>The times at which the effect <paramref name="name"/> was played.</summary>
    public static List<double> TimesOf(this RecordingAudioOutput sounds, string name) =>
        sounds.Effects.Where(p => p.Name == name).Select(p => p.Time).ToList();

    public static string Line(RecordingAudioOutput.Entry play) =>
        play.Name + " " + play.Volume.ToString("0.###", CultureInfo.InvariantCulture);
}
