using System.Diagnostics;
using System.Text.Json;
using Tarvo.Desktop;
using Tarvo.Desktop.Window;
using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

var command = CommandLine.Parse(args, out var problem);
if (command is null)
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (command.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

var log = new Log();
log.Written += (level, message) =>
{
    var writer = level == LogLevel.Info ? Console.Out : Console.Error;
    writer.WriteLine(level == LogLevel.Info ? message : $"{level.ToString().ToLowerInvariant()}: {message}");
};

if (command.Validate) return Validation.Run(TarvoGame.LoadContent(), log);

// Reading the content and loading the first scene are most of start-up: they run on another thread while the
// window opens. The runtime is handed to the window's thread before its first frame and lives there from then on.
var settings = command.Headless ? null : new SettingsFile(DataFolders.SettingsPath(command.DataDir), log);
var ready = Task.Run(() => Startup.Begin(TarvoGame.LoadContent(), command, log, settings));

if (command.Headless)
{
    var runtime = ready.Result;
    return runtime is null ? 1 : Headless.Run(runtime, command);
}

if (!RaylibHost.DisplayAvailable(out var reason))
{
    Console.Error.WriteLine(reason);
    return 1;
}
return WindowRun.Run(() => ready.Result, command, settings!);

/// Makes the runtime and loads the first scene.
internal static class Startup
{
    /// The runtime ready to play, or null (having said why) when the first scene cannot be loaded.
    public static GameRuntime? Begin(ContentLibrary content, CommandLine command, Log log, SettingsFile? settings)
    {
        foreach (var m in content.Errors.Messages) log.Error(m);
        var prefs = new PreferenceStore(DataFolders.ProgressPath(command.DataDir), log);
        var runtime = TarvoGame.CreateRuntime(content, prefs, log, settings);
        // A headless run replays the same way every time: the advertising network answers at once, not after a real delay.
        if (command.Headless) runtime.Ads.Settings = runtime.Ads.Settings with { Delivery = Tarvo.Engine.Ads.AdDelivery.Instant };
        var first = command.Scene ?? (content.BuildList.Count > 0 ? content.BuildList[0] : "");
        if (runtime.Scenes.LoadNow(first)) return runtime;
        Console.Error.WriteLine($"cannot start: scene '{first}' could not be loaded");
        return null;
    }
}

/// The first scene could not be loaded; the reason has been written already.
internal sealed class StartupFailedException() : Exception("the game could not start");

/// Checks every content file and reports each problem.
internal static class Validation
{
    public static int Run(Tarvo.Engine.Content.ContentLibrary content, Log log)
    {
        var scratch = new GameRuntime(PreferenceStore.InMemory(log), log);
        content.Validate(scratch);
        foreach (var m in content.Errors.Messages) Console.Error.WriteLine(m);
        var scenes = content.BuildList.Count;
        Console.WriteLine(content.Errors.Ok
            ? $"content is valid: {scenes} scenes in the build list, {content.Textures.Sprites.Count} sprites, {content.Animations.Count} animations"
            : $"content has {content.Errors.Messages.Count} problem(s)");
        return content.Errors.Ok ? 0 : 1;
    }
}

/// Runs the game without a window, at a fixed frame time, from an input script.
internal static class Headless
{
    public const float FrameTime = 1f / 60f;

    public static int Run(GameRuntime runtime, CommandLine command)
    {
        runtime.Drawing = false;
        InputScript? script = null;
        if (command.Input is { } path)
        {
            try { script = InputScript.Parse(File.ReadAllText(path), path); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot read the input script: {e.Message}");
                return 2;
            }
        }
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

/// The one-line result of a headless run.
internal sealed record Summary(string scene, int frames, int errors);

/// Serialisation of the summary without reflection.
[System.Text.Json.Serialization.JsonSerializable(typeof(Summary))]
internal sealed partial class SummaryJson : System.Text.Json.Serialization.JsonSerializerContext;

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
