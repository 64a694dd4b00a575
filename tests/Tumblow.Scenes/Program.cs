using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tumblow.Platform.Engine;
using Tumblow.Platform.Rendering;
using Tumblow.Rules;
using Tumblow.Screen;
using Tumblow.Startup;

namespace Tumblow.Scenes;

/// <summary>Plays moments of the game in its real window, on a fresh in-memory store, and saves a picture of each
/// as it is drawn: the praise words, the points pop-ups with their stars, the blast of a top-value merge, the
/// fireworks.</summary>
/// <remarks>dotnet run --project tests/Tumblow.Scenes -- [--out DIR] [--lang CODE] [SCENE ...]; the scenes are
/// words, popups, blast, fireworks and record (all of them when none is named). It needs a display (xvfb-run on
/// a machine without one). The board is laid by the screen's cell writer and the dice dropped through the
/// placement rule, so each moment is the game's own, played at the window's pace.</remarks>
public static class Program
{
    private static WindowHost _host = null!;
    private static string _out = "scenes";
    private static string? _shotName;

    public static int Main(string[] args)
    {
        string? lang = null;
        var scenes = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) _out = args[++i];
            else if (args[i] == "--lang" && i + 1 < args.Length) lang = args[++i];
            else scenes.Add(args[i]);
        }
        if (scenes.Count == 0) scenes.AddRange(["words", "popups", "blast", "fireworks", "record"]);
        Directory.CreateDirectory(_out);

        string[] gameArgs = lang == null ? ["--seed", "5"] : ["--seed", "5", "--lang", lang];
        WindowHost? window = null;
        var booted = GameBoot.Boot(GameOptions.Parse(gameArgs), new MemoryPrefStore(),
            (stage, prefs, seed, log) => window = new WindowHost(stage, "Tumblow scenes", prefs, seed, log),
            new EngineLog { ToStandardError = true });
        _host = window!;
        _host.BeforePresent = Capture;
        for (int i = 0; i < 600 && booted.Logic.StartEnd < 6; i++) _host.Frame();

        var view = GameView.inst;
        var button = view.contentPane.GetChild("mainCom/mainMode/mainModeBtn");
        var at = button.LocalToRoot(new Vector2(button.Width / 2, button.Height / 2));
        booted.Stage.Input.Press(at.X, at.Y);
        _host.Frame();
        booted.Stage.Input.Release(at.X, at.Y);
        Wait(1.0);

        string suffix = lang == null ? "" : "_" + lang;
        foreach (string scene in scenes)
        {
            switch (scene)
            {
                case "words": Words(suffix); break;
                case "popups": PopUps(suffix); break;
                case "blast": Blast(suffix); break;
                case "fireworks": Fireworks(suffix); break;
                case "record": Record(suffix); break;
                default: Console.Error.WriteLine($"no scene {scene}"); return 2;
            }
        }
        Engine.Shutdown();
        _host.Dispose();
        return 0;
    }

    /// <summary>Runs frames at the window's pace for <paramref name="seconds"/>.</summary>
    private static void Wait(double seconds)
    {
        double end = Engine.RealtimeSinceStartup + seconds;
        while (Engine.RealtimeSinceStartup < end) _host.Frame();
    }

    /// <summary>Draws one more frame and saves it as <paramref name="name"/>.png.</summary>
    private static void Shot(string name)
    {
        _shotName = name;
        _host.Frame();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}.png at {Engine.RealtimeSinceStartup:F2} s"));
    }

    private static void Capture()
    {
        if (_shotName == null) return;
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.Combine(_out, _shotName + ".png"));
        Raylib.UnloadImage(image);
        _shotName = null;
    }

    private static void Board(params string[] rows)
    {
        var view = GameView.inst;
        for (int pos = 0; pos < GameInfo.MaxGridNum; pos++)
        {
            string[] cells = pos / 5 < rows.Length ? rows[pos / 5].Split(' ') : [".", ".", ".", ".", "."];
            string cell = cells[pos % 5];
            view.FreshGrid(pos, cell == "." ? 0 : int.Parse(cell, CultureInfo.InvariantCulture), 0, false);
        }
    }

    private static void Settle()
    {
        var info = GameInfo.inst;
        for (int i = 0; i < 1200 && info.CanNotCanZuo(); i++) _host.Frame();
        Wait(1.6);
    }

    private static void Drop(int pos, int num) => GameInfo.inst.PutDice(pos, Shapes.SingleDie, num, 0, 0, 0);

    private static void Words(string suffix)
    {
        Board(". . . . .", ". 2 . 4 .", ". . . . .", ". 5 . 3 .");
        string[] names = ["", "", "good", "great", "excellent", "perfect"];
        for (int type = 2; type <= 5; type++)
        {
            GameView.inst.ShowCombineWord(type);
            Wait(0.2);
            Shot("word_" + names[type] + suffix);
            Wait(1.0);
        }
        GameView.inst.FireEnd(null);
        Wait(0.6);
    }

    private static void PopUps(string suffix)
    {
        // 5 5 _ 6 6: the dropped 5 merges into a 6, which completes the 6s: two merges, three pop-ups
        Board("5 5 . 6 6", ". . . . .", ". 7 7 . .");
        Drop(2, 5);
        Wait(0.45);
        Shot("popups_first_growing" + suffix);
        Wait(0.27);
        // the first pop-up has grown: its star leaves the cell for the score, the second merge's two grow
        Shot("popups_star_leaving" + suffix);
        Wait(0.04);
        Shot("popups_star_flying" + suffix);
        Wait(0.6);
        Shot("popups_second_stars_flying" + suffix);
        Settle();
    }

    private static void Blast(string suffix)
    {
        // 14 14 _ 15 15: the 14s merge into a 15 that completes the 15s; the 16 explodes
        Board("14 14 . 15 15", ". 5 6 2 .", ". . 3 . .");
        Drop(2, 14);
        var boom = GameView.inst.boomImg;
        for (int i = 0; i < 600 && !boom.Visible; i++) _host.Frame();
        Wait(0.08);
        Shot("blast_start" + suffix);
        Wait(0.12);
        Shot("blast_full" + suffix);
        Settle();
    }

    private static void Fireworks(string suffix)
    {
        Board(". . 3 . .", ". 4 . 2 .", ". . 6 . .", "1 . . . 5");
        var view = GameView.inst;
        view.ShowFireWork(true);
        Wait(0.5);
        Shot("fireworks_rising" + suffix);
        Wait(0.9);
        Shot("fireworks_first_bursts" + suffix);
        Wait(2.2);
        Shot("fireworks_full" + suffix);
        view.FireEnd(null);
        Wait(0.2);
        Shot("fireworks_switched_off" + suffix);
        Wait(0.5);
        Shot("fireworks_gone" + suffix);
    }

    private static void Record(string suffix)
    {
        var info = GameInfo.inst;
        Board(". . . . .", ". . 8 . .");
        info.recordScore = 10;
        info.GetScore(50, true);
        Wait(0.5);
        Shot("record" + suffix);
        GameView.inst.FireEnd(null);
        Wait(0.6);
    }
}
