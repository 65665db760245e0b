/*
 * Turns a command line and saved settings into one windowed play session and an exit code. An
 * input script is read before the window opens; the host then gets its options and a callback that
 * starts the game, and WindowLoop plays it. Window state and mixer levels come from the settings
 * and go back into them once the loop returns.
 */
using Tarvo.Desktop.Window;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Audio;
using Tarvo.Engine.Content;
using Tarvo.Engine.Runtime;

namespace Tarvo.Desktop;

/// Runs the game in its window until it is closed or the frame count is reached.
internal static class WindowRun
{
    public static int Run(Func<GameRuntime?> start, CommandLine command, SettingsFile settings)
    {
        InputScript? script = null;
        // Exit code 2 means the script could not be read; 1 covers a failed start, window or
        // screenshot.
        if (command.Input is { } path && !Scripts.TryRead(path, out script)) return 2;
        var (width, height) = DesktopSettings.WindowSize(settings, 1280, 800);
        var options = new HostOptions
        {
            Width = width,
            Height = height,
            Fullscreen = settings.GetBool("window.fullscreen", false),
            // A scripted run keeps its own fixed frame time, so it need not wait for the display.
            Uncapped = script is not null,
        };
        // Captured by the callback below, which must have run before the host's constructor
        // returns, since it is used as non-null afterwards.
        GameRuntime? started = null;
        RaylibHost host;
        try
        {
            host = new RaylibHost(options, () =>
            {
                // A null runtime becomes an exception to leave the host's constructor; the catch
                // below turns it into exit code 1.
                started = start() ?? throw new StartupFailedException();
                DesktopSettings.LoadMixer(settings, started.Audio.MixerLevels);
                return started;
            });
        }
        catch (StartupFailedException)
        {
            return 1;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using var window = host;
        var runtime = started!;
        ContentWatch? watch = null;
        if (command.Watch)
        {
            watch = new ContentWatch(runtime, root => TarvoGame.LoadContent(root));
            watch.Reloaded += content => TarvoGame.UseReloadedContent(runtime, content);
            Console.WriteLine($"watching {Path.GetFullPath(runtime.Content()!.Root)}: a saved change reloads the scene");
        }
        var saved = WindowLoop.Play(host, runtime, command.Frames, command.Screenshot, script, watch);
        // Reached even when the screenshot failed, so settings are still saved before returning 1.
        DesktopSettings.SaveWindow(settings, host.IsFullscreen, host.WindowSize.Width, host.WindowSize.Height);
        DesktopSettings.SaveMixer(settings, runtime.Audio.MixerLevels);
        settings.Save();
        return saved ? 0 : 1;
    }
}
