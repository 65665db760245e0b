using System.Diagnostics;

namespace Tarvo.Desktop.Tests;

/// The real game executable run as a child process, as a player or a script starts it.
public static class GameProcess
{
    /// What a finished run printed.
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// Starts the game with these arguments and extra environment variables.
    public static Process Start(IEnumerable<string> args, params (string Name, string Value)[] env)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TarvoAdventure2D.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in env) start.Environment[name] = value;
        return Process.Start(start)!;
    }

    /// Runs the game to its end (at most two minutes).
    public static Result Run(IEnumerable<string> args, params (string Name, string Value)[] env)
    {
        using var child = Start(args, env);
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(120_000))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within two minutes");
        }
        return new Result(child.ExitCode, output.Result, errors.Result);
    }

    /// A fresh data folder for one run.
    public static string DataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tarvo-desktop-tests", "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
