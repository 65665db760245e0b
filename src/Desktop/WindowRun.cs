using System.Diagnostics;
using Tarvo.Desktop.Window;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Storage;

namespace Tarvo.Desktop;

/// Runs the game in its window until it is closed or the frame count is reached.
internal static class WindowRun
{
    public static int Run(Func<GameRuntime?> start, CommandLine command, SettingsFile settings)
    {
        var options = new HostOptions
        {
            Width = (int)settings.GetFloat("window.width", 1280),
            Height = (int)settings.GetFloat("window.height", 800),
            Fullscreen = settings.GetBool("window.fullscreen", false),
        };
        GameRuntime? started = null;
        RaylibHost host;
        try
        {
            host = new RaylibHost(options, () =>
            {
                started = start() ?? throw new StartupFailedException();
                DesktopSettings.LoadMixer(settings, started.Audio.MixerLevels);
                return started;
            });
        }
        catch (StartupFailedException)
        {
            return 1;
        }
        using var window = host;
        var runtime = started!;
        var snapshot = new InputSnapshot();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frame = 0;
        while (!host.CloseRequested && !runtime.QuitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = (float)(now - last);
            last = now;
            host.FillInput(snapshot);
            runtime.RunFrame(dt, snapshot);
            host.PlaySounds();
            frame++;
            var lastFrame = command.Frames is { } n && frame >= n;
            var shot = lastFrame ? command.Screenshot : null;
            if (!host.Draw(shot) && shot is not null) Console.Error.WriteLine($"could not save the screenshot to {shot}");
            if (lastFrame) break;
        }
        DesktopSettings.SaveWindow(settings, host.IsFullscreen, host.WindowSize.Width, host.WindowSize.Height);
        DesktopSettings.SaveMixer(settings, runtime.Audio.MixerLevels);
        settings.Save();
        return 0;
    }
}
