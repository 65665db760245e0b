using System.Diagnostics;
using Tarvo.Desktop.Window;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Runtime;

namespace Tarvo.Desktop;

/// <summary>The window's game loop: devices in, one frame, sounds and the picture out, until the window closes, the
/// game quits or the frame count is reached.</summary>
/// <remarks>With an input script the window plays exactly as a headless run does: each frame covers the fixed
/// headless frame time and reads the script instead of the devices, so frame N on screen is frame N of the replay.</remarks>
internal static class WindowLoop
{
    /// Plays until the end; false when the screenshot could not be saved.
    public static bool Play(RaylibHost host, GameRuntime runtime, int? frames, string? screenshot, InputScript? script)
    {
        var snapshot = new InputSnapshot();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frame = 0;
        var saved = true;
        while (!host.CloseRequested && !runtime.QuitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = (float)(now - last);
            last = now;
            if (script is not null)
            {
                script.Next(snapshot);
                dt = HeadlessDriver.FrameTime;
            }
            else host.FillInput(snapshot);
            runtime.RunFrame(dt, snapshot);
            host.PlaySounds();
            frame++;
            var lastFrame = frames is { } n && frame >= n;
            var shot = lastFrame ? screenshot : null;
            if (!host.Draw(shot) && shot is not null)
            {
                Console.Error.WriteLine($"could not save the screenshot to {shot}");
                saved = false;
            }
            if (lastFrame) break;
        }
        return saved;
    }
}
