using System.Globalization;
using Tumblow.Platform.Audio;
using Tumblow.Platform.Engine;

namespace Tumblow.Bench;

/// <summary>Writes every sound of the game as a WAV file and a spectrogram picture, with one line per sound.</summary>
internal static class ExportSounds
{
    public static int Run(string folder)
    {
        _ = new HeadlessHost();
        try
        {
            var library = SoundSystem.Library;
            foreach (var e in SoundExporter.Export(library, folder))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e.Name,-14} {e.Seconds,7:F2} s  peak {e.PeakDb,6:F1} dBFS  rms {e.RmsDb,6:F1} dBFS"));
            return library.Faults.Count == 0 ? 0 : 1;
        }
        finally
        {
            Engine.Shutdown();
        }
    }
}
