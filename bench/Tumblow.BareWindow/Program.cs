using System.Diagnostics;
using Raylib_cs;

// A bare raylib window, opened as the game opens its own (the same first size and flags), one frame drawn; then
// "first-frame" and the milliseconds since the process started on standard output, and a wait to be ended.
long main = Stopwatch.GetTimestamp();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(360, 640, "bare");
long open = Stopwatch.GetTimestamp();
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
long drawn = Stopwatch.GetTimestamp();
double startedAgo = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - Stopwatch.GetElapsedTime(drawn).TotalMilliseconds;
Console.WriteLine($"first-frame {startedAgo:F0} (Main reached {startedAgo - Stopwatch.GetElapsedTime(main, drawn).TotalMilliseconds:F0}, window open {startedAgo - Stopwatch.GetElapsedTime(open, drawn).TotalMilliseconds:F0})");
Console.Out.Flush();
Console.In.ReadLine();
Raylib.CloseWindow();
