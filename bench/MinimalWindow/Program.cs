using Raylib_cs;

// The yardstick for start-up: the least a program of this kind does to show its first frame. It opens a window
// with the same flags and frame cap as the game's window, draws one frame and closes.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 800, "Tarvo Adventure 2D");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawText("ready", 20, 20, 20, Color.Black);
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
