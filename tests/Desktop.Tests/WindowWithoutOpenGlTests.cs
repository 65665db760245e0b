using System.Diagnostics;
using System.Globalization;
using Tarvo.Desktop.Window;

namespace Tarvo.Desktop.Tests;

/// A virtual screen started without its OpenGL extension: it accepts connections, but no window can be made on it.
public sealed class ScreenWithoutOpenGl : IDisposable
{
    private readonly Process _server;
    private readonly int _number;

    /// The screen's DISPLAY name.
    public string Display { get; }

    public ScreenWithoutOpenGl()
    {
        // A display number of our own: the next one is tried while another server holds it.
        var first = 400 + Environment.ProcessId % 400;
        for (var n = first; n < first + 40; n++)
        {
            var name = ":" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in (string[])[name, "-screen", "0", "1280x800x24", "-extension", "GLX", "-nolisten", "tcp"]) start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (!server.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10) && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                (_server, Display, _number) = (server, name, n);
                return;
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no virtual screen without OpenGL could be started (is Xvfb installed?)");
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        var ended = _server.WaitForExit(5000);
        _server.Dispose();
        // A killed server leaves its lock and socket behind; left there, they would keep later runs off its number.
        if (!ended) return;
        foreach (var file in new[] { $"/tmp/.X{_number}-lock", $"/tmp/.X11-unix/X{_number}" })
            try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// A display that accepts the game but offers its windows no OpenGL is refused before the window library
/// is asked, which would otherwise take the process down: the game says what is wrong, exits with code 1, and leaves
/// the progress and the settings as they were.
[Collection("window")]
public sealed class WindowWithoutOpenGlTests(ScreenWithoutOpenGl screen) : IClassFixture<ScreenWithoutOpenGl>
{
    [Fact]
    public void The_display_check_names_the_missing_extension()
    {
        Assert.False(DisplayProbe.Check(screen.Display, null, out var reason));

        Assert.Contains($"DISPLAY {screen.Display} has no OpenGL: its GLX extension is missing", reason);
        Assert.Contains("xvfb-run -a", reason);
        Assert.DoesNotContain('\n', reason);
    }

    [Fact]
    public void The_game_says_why_and_loses_nothing()
    {
        var data = GameProcess.DataFolder();
        var progress = Path.Combine(data, "progress.json");
        var settings = Path.Combine(data, "config", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(progress, """{ "version": 1, "ints": { "monedas": 12 }, "floats": {}, "strings": {} }""");
        File.WriteAllText(settings, """{ "version": 1, "values": { "window.width": 900, "window.height": 600 } }""");

        // The log of the last run that played, and the one before it.
        File.WriteAllText(Path.Combine(data, "game.log"), "the last run that played\n");
        File.WriteAllText(Path.Combine(data, "game.previous.log"), "the run before it\n");
        var before = Snapshot(data);

        // Two failed starts in a row: neither pushes the last good run's log out.
        GameProcess.Run(["--scene", "Menu", "--frames", "5", "--data", data], ("DISPLAY", screen.Display));
        var run = GameProcess.Run(["--scene", "Menu", "--frames", "5", "--data", data], ("DISPLAY", screen.Display));

        var said = $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}";
        Assert.True(run.ExitCode == 1, said);
        Assert.Contains("the game window cannot open (", run.Errors);
        Assert.Contains("its GLX extension is missing", run.Errors);
        Assert.Equal(before, Snapshot(data));
    }

    // Every file of the data folder, with its bytes.
    private static string Snapshot(string data) => string.Join("\n", Directory.GetFiles(data, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(f => Path.GetRelativePath(data, f) + ": " + Convert.ToHexString(File.ReadAllBytes(f))));
}
