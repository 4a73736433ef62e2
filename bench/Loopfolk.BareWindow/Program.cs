// The baseline for start-up figures: a raylib window that clears and draws one line of text, with
// the same window flags as the game, timed the same way (process start to the first presented frame).
using System.Diagnostics;
using Raylib_cs;

int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.SetTargetFPS(60);
DateTime? first = null;
for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(232, 100, 60, 255));
    Raylib.DrawText("Loopfolk", 80, 440, 90, Color.RayWhite);
    Raylib.EndDrawing();
    first ??= DateTime.UtcNow;
}
Raylib.CloseWindow();
if (first is DateTime presented)
{
    using var self = Process.GetCurrentProcess();
    Console.Error.WriteLine($"First frame presented {(presented - self.StartTime.ToUniversalTime()).TotalMilliseconds:F0} ms after process start");
}
