using System.Diagnostics;
using Raylib_cs;

// The yardstick for the game's start-up: the least a Raylib-cs window does before its first frame.
// "bare-window WIDTH HEIGHT FRAMES" opens the window, prints "First frame presented after N ms" once
// the first frame is on screen, and closes after FRAMES frames.
int width = args.Length > 0 ? int.Parse(args[0]) : 1280;
int height = args.Length > 1 ? int.Parse(args[1]) : 720;
int frames = args.Length > 2 ? int.Parse(args[2]) : 120;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "Bare window");
Raylib.SetTargetFPS(60);
for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.EndDrawing();
    if (i == 0)
        Console.WriteLine("First frame presented after " + (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " ms");
}
Raylib.CloseWindow();
