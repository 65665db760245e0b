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
    public static bool Play(RaylibHost host, GameRuntime runtime, int? frames, string? screenshot, InputScript? script, ContentWatch? watch = null)
    {
        var snapshot = new InputSnapshot();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frame = 0;
        var saved = true;
        var controls = GameControls.Of(runtime);
        var wasFullscreen = host.IsFullscreen;
        var reportFirstFrame = FirstFrameClock.Asked();
        var screen = host.ScreenSize;
        if (screen.Width > 0 && screen.Height > 0) controls.ScreenSize = screen;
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
            watch?.Poll();
            runtime.RunFrame(dt, snapshot);
            FollowSettings(host, controls, ref wasFullscreen);
            host.PlaySounds();
            frame++;
            var lastFrame = frames is { } n && frame >= n;
            var shot = lastFrame ? screenshot : null;
            if (!host.Draw(shot) && shot is not null)
            {
                Console.Error.WriteLine($"could not save the screenshot to {shot}");
                saved = false;
            }
            if (frame == 1 && reportFirstFrame) FirstFrameClock.Report();
            if (lastFrame) break;
        }
        return saved;
    }

    // F11 and Alt+Enter switch the window itself, and the settings follow; a change on the settings screen switches
    // it, sizes it and sets its scaling. A size chosen while the window covers the screen waits for the window to
    // come back, which then has the chosen size (not the one it had before).
    private static void FollowSettings(RaylibHost host, GameControls controls, ref bool was)
    {
        var now = host.IsFullscreen;
        if (now != was) controls.Fullscreen = now;
        else if (controls.Fullscreen != now) host.ToggleFullscreen();
        was = host.IsFullscreen;
        host.WholeScale = controls.IntegerScaling;
        host.DeadZone = controls.DeadZone;
        if (controls.WindowSizeRequest is not { } size || host.IsFullscreen) return;
        controls.WindowSizeRequest = null;
        host.Resize(size.Width, size.Height);
    }
}
