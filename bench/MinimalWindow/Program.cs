using System.Diagnostics;
using Raylib_cs;

// The yardstick for start-up: the least a program of this kind does to show its first frame. It opens a window
// with the same flags and frame cap as the game's window, draws one frame and closes. Asked as the game is
// (TARVO_FIRST_FRAME_CLOCK), it prints the monotonic clock's reading once that frame is on screen.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 800, "Tarvo Adventure 2D");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawText("ready", 20, 20, 20, Color.Black);
Raylib.EndDrawing();
if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TARVO_FIRST_FRAME_CLOCK")))
    Console.WriteLine($"first frame {Stopwatch.GetTimestamp()}");
Raylib.CloseWindow();
return 0;
