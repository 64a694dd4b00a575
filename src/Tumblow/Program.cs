using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tumblow.Platform.Audio;
using Tumblow.Platform.Rendering;

namespace Tumblow;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Mark(StartupClock.MainReached);
        // what has to be right before the window may open is found out side by side: the display is asked on a
        // worker and the game's files are read on others while the options are read here
        var displayCheck = Task.Run(Display.Missing);
        GameBoot.ReadAhead();
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Tumblow: " + e.Message);
            Console.Error.Write(GameOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Write(GameOptions.Usage);
            return 0;
        }
        // before any window library is touched: without a display it would crash instead of saying so
        if (options.PrintBoard == null && options.ExportSounds == null && displayCheck.GetAwaiter().GetResult() is { } noDisplay)
        {
            Console.Error.WriteLine("Tumblow: " + noDisplay);
            return 1;
        }
        try
        {
            if (options.ExportSounds is string folder) return ExportSounds(folder);
            return options.PrintBoard is int mode ? PrintBoard(options, mode) : RunWindow(options);
        }
        catch (IOException e) when (e is PrefStoreInUseException or DataFolderInUseException)
        {
            Console.Error.WriteLine($"Tumblow: {e.Message}. Close the game that is running, or give this one another --data-dir.");
            return 1;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine("Tumblow: " + e.Message);
            return 1;
        }
        catch (GameConfigException e)
        {
            Console.Error.WriteLine("Tumblow: " + e.Message);
            return 1;
        }
    }

    /// <summary>Prints the saved board of a mode as five rows ("." for an empty cell).</summary>
    private static int PrintBoard(GameOptions options, int mode)
    {
        string? dir = DataFolder.TryResolve(PrefStoreFactory.AppFolderName, options.DataDir, out string? why);
        if (dir == null || !File.Exists(Path.Combine(dir, SqlitePrefStore.FileName)))
        {
            Console.Error.WriteLine($"Tumblow: no saved game in {dir ?? why}");
            return 1;
        }
        // as a game would: never beside a copy that plays on the folder
        using var folderLock = TryLock(dir);
        using var prefs = SqlitePrefStore.OpenInFolder(dir, new EngineLog());
        for (int r = 0; r < 5; r++)
        {
            var row = Enumerable.Range(0, 5).Select(c =>
            {
                int v = prefs.GetInt(GridProp.NumKey(r * 5 + c, mode), 0);
                return v > 0 ? v.ToString(CultureInfo.InvariantCulture) : ".";
            });
            Console.WriteLine(string.Join(" ", row));
        }
        return 0;
    }

    /// <summary>Writes every sound as a WAV file and a spectrogram picture, one line per sound; 1 when a recipe or
    /// score is faulty (the log names it).</summary>
    private static int ExportSounds(string folder)
    {
        var library = SoundSystem.Library;
        try
        {
            foreach (var e in SoundExporter.Export(library, folder))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e.Name,-14} {e.Seconds,7:F2} s  peak {e.PeakDb,6:F1} dBFS  rms {e.RmsDb,6:F1} dBFS"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tumblow: the sounds cannot be written to {folder}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"{library.Names.Count()} sounds written to {Path.GetFullPath(folder)}");
        return library.Faults.Count == 0 ? 0 : 1;
    }

    /// <summary>The folder's lock; null for a folder where no lock file can be made (it can still be read).</summary>
    private static DataFolderLock? TryLock(string dir)
    {
        try
        {
            return DataFolderLock.Take(dir);
        }
        catch (Exception e) when (e is (IOException or UnauthorizedAccessException) and not DataFolderInUseException)
        {
            return null;
        }
    }

    private static int RunWindow(GameOptions options)
    {
        WindowHost? window = null;
        GameBoot.Boot(options, (stage, prefs, seed, log) => window = new WindowHost(stage, "Tumblow", prefs, seed, log),
            whileStoreOpens: () => WindowHost.OpenWindow("Tumblow"));
        var host = window!;
        DesktopControls.ToggleFullScreen = host.ToggleFullscreen;
        host.AlwaysDraw = options.AlwaysDraw;
        var windowMemory = new WindowMemory(host);
        windowMemory.Restore();
        bool quit = false;
        // a polite end (the desktop logging out, a terminal's Ctrl+C) saves like closing the window
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; quit = true; });
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; quit = true; });
        host.Run(() =>
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Right)) DesktopControls.TurnPair();
            windowMemory.Remember();
            return !quit;
        });
        Engine.Shutdown();
        host.Dispose();
        return 0;
    }
}
