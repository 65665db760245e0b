using System.Globalization;

namespace Tarvo.Bench;

/// The benchmark's command line: which measurement to run and for how long.
internal sealed class BenchCommand
{
    /// How to call the benchmark.
    public const string Usage =
        "usage: dotnet run -c Release --project bench -- --scene NAME|routines|patrols|shooters|--all [--frames N] [--warmup N] [--input FILE] [--plays K] [--alloc-types] [--series FILE]\n" +
        "       dotnet run -c Release --project bench -- --startup [--native] [--runs N]\n" +
        "       dotnet run -c Release --project bench -- --load [--runs N]";

    /// Scene to play, or "routines", "patrols" or "shooters" for the scenes built in code.
    public string? Scene;

    /// Measure every scene of the build list, one after the other.
    public bool All;

    /// Frames measured after the warm-up.
    public int Frames = 3600;

    /// Frames played before measuring.
    public int Warmup = 360;

    /// Plays of the frame copy, each from the scene's start; each frame's quickest play gives the game's own spread.
    public int Plays = 9;

    /// Input script to play instead of the scene's default input.
    public string? Input;

    /// Measure start-up instead of frames.
    public bool Startup;

    /// Samples allocations by type during the measured frames (adds its own garbage to the figures).
    public bool AllocationTypes;

    /// Also time the physics library's own step inside the game's step (two more clock readings counted against it).
    public bool LibraryTime;

    /// File to write every measured frame's milliseconds to, one a line, for a closer look.
    public string? Series;

    /// Child mode of the start-up measurement: load the first level without a window, printing when each part ended.
    public bool StartupPhases;

    /// Start-up of the programs compiled ahead of time (scripts/publish) instead of the usual builds.
    public bool Native;

    /// Child processes per program for the start-up measurement; rounds of the load measurement.
    public int Runs = 5;

    /// Measure the scene builder (every template and scene built, against reading their JSON) instead of frames.
    public bool Load;

    /// Parses the arguments and runs the chosen measurement; returns the exit code.
    public static int Run(string[] args)
    {
        var command = Parse(args, out var problem);
        if (command is null)
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (command.StartupPhases) return StartupBench.Phases();
        if (command.Startup) return StartupBench.Run(command.Runs, command.Native);
        if (command.Load) return LoadBench.Run(command.Runs);
        if (command.Scene is EnemyScenes.Patrols or EnemyScenes.Shooters) return SceneBench.RunEnemies(command);
        return command.Scene == RoutinesScene.Name ? SceneBench.RunRoutines(command) : SceneBench.RunContentScene(command);
    }

    private static BenchCommand? Parse(string[] args, out string problem)
    {
        var c = new BenchCommand();
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--scene": c.Scene = Value(); if (c.Scene is null) { problem = "--scene needs a name"; return null; } break;
                case "--input": c.Input = Value(); if (c.Input is null) { problem = "--input needs a file"; return null; } break;
                case "--frames": if (!Count(Value(), out c.Frames)) { problem = "--frames needs a whole number of 1 or more"; return null; } break;
                case "--warmup": if (!Count(Value(), out c.Warmup, 0)) { problem = "--warmup needs a whole number of 0 or more"; return null; } break;
                case "--plays": if (!Count(Value(), out c.Plays)) { problem = "--plays needs a whole number of 1 or more"; return null; } break;
                case "--runs": if (!Count(Value(), out c.Runs)) { problem = "--runs needs a whole number of 1 or more"; return null; } break;
                case "--all": c.All = true; break;
                case "--startup": c.Startup = true; break;
                case "--startup-phases": c.StartupPhases = true; break;
                case "--native": c.Native = true; break;
                case "--load": c.Load = true; break;
                case "--alloc-types": c.AllocationTypes = true; break;
                case "--library-time": c.LibraryTime = true; break;
                case "--series": c.Series = Value(); if (c.Series is null) { problem = "--series needs a file"; return null; } break;
                default: problem = $"unknown argument '{a}'"; return null;
            }
        }
        if (!c.Startup && !c.StartupPhases && !c.Load && c.Scene is null && !c.All) { problem = "say what to measure: --scene NAME, --all, --startup or --load"; return null; }
        return c;
    }

    private static bool Count(string? text, out int value, int least = 1) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= least;
}
