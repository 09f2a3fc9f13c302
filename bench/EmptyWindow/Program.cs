using Raylib_cs;

// StartBench's baseline: a plain Raylib-cs program and nothing else, opening its window with the
// game's flags (MSAA, vsync, high DPI, resizable) and the sound device, as the game does. It says
// "first frame" once its first frame is drawn, then draws a second of frames and says it is
// settled; StartBench reads its memory from /proc then, as it does the game's at the home screen.

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "empty");
Raylib.InitAudioDevice();
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(20, 60, 110, 255));
Raylib.EndDrawing();
Console.WriteLine("first frame");
for (int i = 0; i < 60; i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(20, 60, 110, 255));
    Raylib.EndDrawing();
}
Console.WriteLine($"settled, {Environment.WorkingSet / (1024 * 1024)} MiB resident");
// Kept open until the bench has read its memory and ends it.
Console.In.ReadLine();
Raylib.CloseAudioDevice();
Raylib.CloseWindow();
