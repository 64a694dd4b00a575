using System.Numerics;
using Raylib_cs;
using Tumblow.Platform.Engine;
using Tumblow.Screen;

namespace Tumblow.Bench;

/// <summary>A bare raylib loop, for bench/idle-cpu to measure beside the game: in the game's own window, at the
/// game's frame rate, every frame clears and draws as many textures as the game draws on its main menu (or on
/// the board of classic mode), a window-sized one first (the game's background) and then tiles of a die's
/// size over the window, until it is ended.</summary>
internal static class BareLoop
{
    public static int Run(string face)
    {
        var (host, booted) = MenuWindow.Boot("Tumblow");
        host.AlwaysDraw = true;
        if (face == "board")
        {
            var button = GameView.inst.contentPane.GetChild("mainCom/mainMode/mainModeBtn");
            var at = button.LocalToRoot(new Vector2(button.Width / 2, button.Height / 2));
            booted.Stage.Input.Press(at.X, at.Y);
            host.Frame();
            booted.Stage.Input.Release(at.X, at.Y);
        }
        WindowGame.RunFor(host, 3);
        int count = Math.Max(1, host.Renderer.DrawnObjects);

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var backImage = Raylib.GenImageGradientLinear(w, h, 0, Color.SkyBlue, Color.DarkPurple);
        var back = Raylib.LoadTextureFromImage(backImage);
        Raylib.UnloadImage(backImage);
        int tile = (int)(w / 6.35f);
        var tileImage = Raylib.GenImageGradientLinear(tile, tile, 45, Color.White, Color.Gold);
        var tex = Raylib.LoadTextureFromImage(tileImage);
        Raylib.UnloadImage(tileImage);
        Raylib.SetTargetFPS(Engine.ScreenRefreshRate);
        Console.WriteLine($"bare-loop {face}: {count} textures a frame, {w} x {h}");
        Console.Out.Flush();
        bool quit = false;
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; quit = true; });
        var src = new Rectangle(0, 0, tile, tile);
        while (!quit && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexture(back, 0, 0, Color.White);
            for (int i = 1; i < count; i++)
            {
                var dst = new Rectangle(i % 6 * tile, i / 6 % 11 * tile, tile, tile);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, Color.White);
            }
            Raylib.EndDrawing();
        }
        Raylib.UnloadTexture(tex);
        Raylib.UnloadTexture(back);
        Engine.Shutdown();
        host.Dispose();
        return 0;
    }
}
