using System.Text.Json;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;

namespace Tarvo.Desktop;

/// Runs the game without a window, at a fixed frame time, from an input script.
internal static class Headless
{
    public const float FrameTime = 1f / 60f;

    public static int Run(GameRuntime runtime, CommandLine command)
    {
        runtime.Drawing = false;
        InputScript? script = null;
        if (command.Input is { } path && !Scripts.TryRead(path, out script)) return 2;
        var snapshot = new InputSnapshot();
        var frames = command.Frames!.Value;
        for (var f = 0; f < frames && !runtime.QuitRequested; f++)
        {
            if (script is not null) script.Next(snapshot);
            else snapshot.Clear();
            runtime.RunFrame(FrameTime, snapshot);
        }
        if (command.Dump is { } dump) File.WriteAllText(dump, StateDump.Write(runtime));
        Console.WriteLine(JsonSerializer.Serialize(new Summary(runtime.Scenes.ActiveName, (int)runtime.Clock.Frame, runtime.Log.ErrorCount), SummaryJson.Default.Summary));
        return 0;
    }
}
