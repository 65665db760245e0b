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
if (command.Validate)
{
    log.Written += (level, message) =>
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level == LogLevel.Info ? message : $"{level.ToString().ToLowerInvariant()}: {message}");
    };
    return Validation.Run(TarvoGame.LoadContent(command.ContentFolder(Environment.CurrentDirectory)), log);
}
if (command.Bake)
{
    var baked = TarvoGame.Bake(command.ContentFolder(Environment.CurrentDirectory) ?? TarvoGame.ContentRoot, out var report);
    (baked ? Console.Out : Console.Error).WriteLine(report);
    return baked ? 0 : 1;
}
// Everything the run will write is checked before the first frame, so a bad path fails at once, not at the end.
if (OutputChecks.Problem(command) is { } unusable)
{
    Console.Error.WriteLine(unusable);
    return 2;
}

// A window run without a usable display ends here, before the log file starts afresh: the log of the last run that
// played stays as it was.
if (!command.Headless && !RaylibHost.DisplayAvailable(out var reason))
{
    Console.Error.WriteLine(reason);
    return 1;
}
// Information lines (the advertising network's events, the sound library's notices) go to the log file only.
using var logFile = new LogFile(DataFolders.DataDir(command.DataDir));
logFile.Attach(log, command.Verbose);
// The window library is found and loaded here, before any other thread starts: starting a thread waits for a library
// being loaded on another, so loading it on a thread of its own only held up the window's thread in starting the next.
// The log file starts afresh on another thread (the lines written meanwhile wait for it): for a window run the
// loading thread does it first, and a headless run, which waits for the loading, gives it a thread of its own.
if (!command.Headless) RaylibHost.LoadLibrary();
else _ = BackgroundWork.Start("log file", () =>
{
    logFile.Open();
    return true;
});

// Reading the content and loading the first scene are most of start-up: they run on another thread while the
// window opens. The runtime is handed to the window's thread before its first frame and lives there from then on.
var settings = command.Headless ? null : new SettingsFile(DataFolders.SettingsPath(command.DataDir), log);
var contentFolder = command.ContentFolder(Environment.CurrentDirectory);
// The baked content is read when it matches the content files; a watched folder is always read from its files.
// It stands back for the window's thread when the processors are busy: it is ready long before the window is.
var ready = BackgroundWork.Start("loading", () =>
{
    if (!command.Headless)
    {
        logFile.Open();
        BackgroundWork.YieldToWindow();
    }
    return Startup.Begin(TarvoGame.LoadContent(contentFolder, baked: !command.Watch), command, log, settings);
});

if (command.Headless)
{
    var runtime = ready.Result;
    return runtime is null ? 1 : Headless.Run(runtime, command);
}

return WindowRun.Run(() => ready.Result, command, settings!);
