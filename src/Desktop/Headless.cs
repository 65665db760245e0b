/*
 * Plays the asked number of frames, from a script when one is given, then writes the optional dump
 * and one JSON summary line; an unreadable script ends the run with 2 before any frame, a failed
 * dump with 1 and no summary.
 */
using System.Text.Json;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Runtime;

namespace Tarvo.Desktop;

/// Runs the game without a window, at a fixed frame time, from an input script.
internal static class Headless
{
    public static int Run(GameRuntime runtime, CommandLine command)
    {
        InputScript? script = null;
        if (command.Input is { } path && !Scripts.TryRead(path, out script)) return 2;
        var driver = new HeadlessDriver(runtime);
        // Never null after CommandLine.Parse, which refuses --headless without --frames and any
        // count below 1.
        var frames = command.Frames!.Value;
        if (script is not null) driver.Play(script, frames);
        else driver.Run(frames);
        if (command.Dump is { } dump)
        {
            try { File.WriteAllText(dump, driver.Dump()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot write the dump to '{dump}': {e.Message}");
                return 1;
            }
        }
        // Logged errors show only in this line's count; the exit code stays 0.
        Console.WriteLine(JsonSerializer.Serialize(new Summary(runtime.Scenes.ActiveName, (int)runtime.Clock.Frame, runtime.Log.ErrorCount), SummaryJson.Default.Summary));
        return 0;
    }
}
