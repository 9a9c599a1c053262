using Raylib_cs;

// "empty": says it is up and ends; "window": opens a 1280 x 720 window as the program's, draws one frame, says so and closes it
if (args.Length == 1 && args[0] == "window")
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    // the window the program asks for: resizable, 4x multisampled (the quality default's), with vertical sync
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
    Raylib.InitWindow(1280, 720, "StartupReference");
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkBlue);
    Raylib.DrawText("first frame", 20, 20, 20, Color.White);
    Raylib.EndDrawing();
    Console.WriteLine("First frame drawn");
    // a few frames more, as the program runs on past its first
    for (int i = 0; i < 30; i++)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndDrawing();
    }
    Raylib.CloseWindow();
    return 0;
}
Console.WriteLine("First frame drawn");
return 0;
