using System.Globalization;
using Raylib_cs;

// The floor the desktop window is measured against: a window that only clears itself, with the game's flags.
int frames = args.Length > 0 ? (int)(double.Parse(args[0], CultureInfo.InvariantCulture) * 60) : 600;
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(1280, 720, "Bare window");
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.SetTargetFPS(60);
bool marker = Environment.GetEnvironmentVariable("PENGUIN_COVE_FIRST_FRAME_MARKER") == "1";
for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(26, 77, 128, 255));
    Raylib.EndDrawing();
    if (frame == 0 && marker)
    {
        double now = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        Console.Error.WriteLine("FIRST_FRAME " + now.ToString("F6", CultureInfo.InvariantCulture));
    }
}
Raylib.CloseWindow();
