using Raylib_cs;

// Opens the window the game opens (same size, title and flags), draws one frame and exits: what start-up costs
// before any of the game's own work.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "Pushfall");
if (!Raylib.IsWindowReady())
    return 1;
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(27, 31, 58, 255));
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
