using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tarvo.Engine.Runtime;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Bench;

/// Start-up to the first drawn frame: the game opening the first level in its window and drawing one frame, against
/// the smallest window program (bench/MinimalWindow) doing the same, each run as a child process under the current
/// display, turn about, several times. Each time is the wall time from starting the process until its first frame is
/// on screen, as each program reports it (the monotonic clock's reading right after that frame was shown); the time to
/// its exit (the window closed, the process ended) is given beside it. To show where the game's time goes,
/// the benchmark also starts itself in a child mode that does the game's start-up work without a window and reports
/// when each part ended (the monotonic clock is shared between processes, so the parent can place them).
internal static class StartupBench
{
    /// The parts of the game's start-up before its window opens, in order.
    private static readonly string[] PhaseNames = ["runtime_start", "load_content", "create_runtime", "load_scene", "first_frame"];

    /// Child mode: the game's start-up work up to its first frame, without a window; prints one timestamp a part.
    public static int Phases()
    {
        var marks = new long[PhaseNames.Length];
        marks[0] = Stopwatch.GetTimestamp();
        var log = new Log();
        // The content as the game reads it: the desktop build's folder with its baked file.
        var folder = RepositoryRoot() is { } root ? Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "Content") : null;
        var content = TarvoGame.LoadContent(folder is not null && Directory.Exists(folder) ? folder : null, baked: true);
        marks[1] = Stopwatch.GetTimestamp();
        var runtime = TarvoGame.CreateRuntime(content, PreferenceStore.InMemory(log), log);
        marks[2] = Stopwatch.GetTimestamp();
        if (!runtime.Scenes.LoadNow("Nivel1")) return 1;
        marks[3] = Stopwatch.GetTimestamp();
        new HeadlessDriver(runtime, drawing: true).Run();
        marks[4] = Stopwatch.GetTimestamp();
        Console.WriteLine(string.Join(' ', marks.Select(m => m.ToString(CultureInfo.InvariantCulture))));
        return 0;
    }

    /// Builds both programs, runs them and prints one JSON line with the medians and their ratio.
    public static int Run(int runs, bool native)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no display: run the start-up measurement under a virtual screen, for example: " +
                                    "xvfb-run -a dotnet run -c Release --project bench -- --startup");
            return 1;
        }
        var root = RepositoryRoot();
        if (root is null)
        {
            Console.Error.WriteLine("cannot find the repository (TarvoAdventure2D.slnx) above " + AppContext.BaseDirectory);
            return 1;
        }
        var game = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "TarvoAdventure2D");
        var minimal = Path.Combine(root, "bench", "MinimalWindow", "bin", "Release", "net10.0", "Tarvo.MinimalWindow");
        var published = native ? Directory.CreateTempSubdirectory("tarvo-native-") : null;
        if (published is not null)
        {
            // Both compiled ahead of time the way scripts/publish does it.
            game = Path.Combine(published.FullName, "game", "TarvoAdventure2D");
            minimal = Path.Combine(published.FullName, "minimal", "Tarvo.MinimalWindow");
            if (!Publish(Path.Combine(root, "src", "Desktop", "Desktop.csproj"), Path.GetDirectoryName(game)!) ||
                !Publish(Path.Combine(root, "bench", "MinimalWindow", "MinimalWindow.csproj"), Path.GetDirectoryName(minimal)!)) return 1;
        }
        else if (!Build(Path.Combine(root, "src", "Desktop", "Desktop.csproj")) ||
            !Build(Path.Combine(root, "bench", "MinimalWindow", "MinimalWindow.csproj"))) return 1;

        HoldDisplay();
        var data = Directory.CreateTempSubdirectory("tarvo-startup-");
        try
        {
            string[] gameArgs = ["--scene", "Nivel1", "--frames", "1", "--data", data.FullName];
            // One untimed run each first, so that both start from warm file caches.
            if (Time(game, gameArgs) is null || Time(minimal, []) is null) return 1;
            var gameMs = new double[runs];
            var minimalMs = new double[runs];
            var gameExitMs = new double[runs];
            var minimalExitMs = new double[runs];
            for (var i = 0; i < runs; i++)
            {
                var g = Time(game, gameArgs);
                var m = Time(minimal, []);
                if (g is null || m is null) return 1;
                (gameMs[i], gameExitMs[i]) = g.Value;
                (minimalMs[i], minimalExitMs[i]) = m.Value;
            }
            // The parts are timed in this (not natively compiled) program, so they describe the usual build only.
            var phases = native ? null : PhaseTimes(runs);
            if (!native && phases is null) return 1;
            var gameMedian = FrameStats.Median(gameMs);
            var minimalMedian = FrameStats.Median(minimalMs);
            using var stdout = Console.OpenStandardOutput();
            using (var w = new Utf8JsonWriter(stdout))
            {
                w.WriteStartObject();
                w.WriteNumber("runs", runs);
                w.WriteBoolean("native", native);
                w.WriteNumber("startup_game_median_ms", Math.Round(gameMedian, 1));
                w.WriteNumber("startup_minimal_median_ms", Math.Round(minimalMedian, 1));
                w.WriteNumber("startup_ratio", Math.Round(minimalMedian > 0 ? gameMedian / minimalMedian : 0, 3));
                var gameExit = FrameStats.Median(gameExitMs);
                var minimalExit = FrameStats.Median(minimalExitMs);
                w.WriteNumber("exit_game_median_ms", Math.Round(gameExit, 1));
                w.WriteNumber("exit_minimal_median_ms", Math.Round(minimalExit, 1));
                w.WriteNumber("exit_ratio", Math.Round(minimalExit > 0 ? gameExit / minimalExit : 0, 3));
                if (phases is not null)
                {
                    w.WriteStartObject("game_phases_ms");
                    var sum = 0.0;
                    for (var p = 0; p < PhaseNames.Length; p++)
                    {
                        w.WriteNumber(PhaseNames[p], Math.Round(phases[p], 1));
                        sum += phases[p];
                    }
                    w.WriteNumber("window_and_draw", Math.Round(gameMedian - sum, 1));
                    w.WriteEndObject();
                }
                Series(w, "game_ms", gameMs);
                Series(w, "minimal_ms", minimalMs);
                Series(w, "game_exit_ms", gameExitMs);
                Series(w, "minimal_exit_ms", minimalExitMs);
                w.WriteEndObject();
            }
            stdout.WriteByte((byte)'\n');
            return 0;
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
            try { published?.Delete(true); } catch (IOException) { }
        }
    }

    // The benchmark's own connection to the X server, open until it exits.
    private static IntPtr _display;

    /// <summary>Stays connected to the X server while the programs are timed, as a desktop session's own programs are.</summary>
    /// <remarks>An X server whose last client leaves starts over, which takes it some 50 ms on a virtual screen; without
    /// a client of its own the benchmark would time, at the start of each run, the end of that restart after the run
    /// before it, as much of it as happened to be left.</remarks>
    private static void HoldDisplay()
    {
        try
        {
            _display = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _display = IntPtr.Zero;
        }
        if (_display == IntPtr.Zero)
            Console.Error.WriteLine("could not connect to the X server: each run may meet the server starting over after the run before it");
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    /// Median length of each start-up part over several child runs, in milliseconds.
    private static double[]? PhaseTimes(int runs)
    {
        var self = Environment.ProcessPath;
        var dll = typeof(StartupBench).Assembly.Location;
        if (self is null) return null;
        var perPhase = new double[PhaseNames.Length][];
        for (var p = 0; p < perPhase.Length; p++) perPhase[p] = new double[runs];
        for (var r = 0; r < runs; r++)
        {
            var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(dll);
            info.ArgumentList.Add("--startup-phases");
            var spawned = Stopwatch.GetTimestamp();
            using var child = Process.Start(info)!;
            var line = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var marks = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (child.ExitCode != 0 || marks.Length != PhaseNames.Length)
            {
                Console.Error.WriteLine($"the start-up parts run failed (exit {child.ExitCode}): {line}");
                return null;
            }
            var previous = spawned;
            for (var p = 0; p < marks.Length; p++)
            {
                var mark = long.Parse(marks[p], CultureInfo.InvariantCulture);
                perPhase[p][r] = (mark - previous) * FrameStats.MsPerTick;
                previous = mark;
            }
        }
        var medians = new double[PhaseNames.Length];
        for (var p = 0; p < medians.Length; p++) medians[p] = FrameStats.Median(perPhase[p]);
        return medians;
    }

    private static void Series(Utf8JsonWriter w, string name, double[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(Math.Round(v, 1));
        w.WriteEndArray();
    }

    /// Runs a program to its end; the milliseconds from its start to its first frame on screen (as it reports it) and
    /// to its exit, or null (with the reason written) when it failed.
    private static (double FirstFrame, double Exit)? Time(string program, string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        // Both programs print the shared monotonic clock's reading once their first frame is on screen.
        info.Environment["TARVO_FIRST_FRAME_CLOCK"] = "1";
        var started = Stopwatch.GetTimestamp();
        using var p = Process.Start(info);
        if (p is null)
        {
            Console.Error.WriteLine($"could not start {program}");
            return null;
        }
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        var exit = (Stopwatch.GetTimestamp() - started) * FrameStats.MsPerTick;
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"{Path.GetFileName(program)} exited with {p.ExitCode}: {errors.Result}{output.Result}");
            return null;
        }
        // A game that read its content files instead of the baked file is not the game as shipped: say so.
        if (errors.Result.Contains(".bake", StringComparison.Ordinal)) Console.Error.WriteLine(errors.Result.TrimEnd());
        const string mark = "first frame ";
        var line = output.Result.Split('\n').FirstOrDefault(l => l.StartsWith(mark, StringComparison.Ordinal));
        if (line is null || !long.TryParse(line.AsSpan(mark.Length).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var shown))
        {
            Console.Error.WriteLine($"{Path.GetFileName(program)} did not report its first frame (a line \"{mark}<ticks>\" on its output)");
            return null;
        }
        return ((shown - started) * FrameStats.MsPerTick, exit);
    }

    private static bool Build(string project)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "build", "-c", "Release", "--nologo", "-v", "q", project }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine($"building {Path.GetFileName(project)} failed:\n{output}");
        return false;
    }

    private static bool Publish(string project, string output)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", "-c", "Release", "-r", "linux-x64", "-p:TarvoNative=true", "--nologo", "-v", "q", "-o", output, project })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine($"publishing {Path.GetFileName(project)} failed:\n{text}");
        return false;
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TarvoAdventure2D.slnx"))) return dir.FullName;
        return null;
    }
}
