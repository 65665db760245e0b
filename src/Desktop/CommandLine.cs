using System.Globalization;

namespace Tarvo.Desktop;

/// What the command line asked for.
internal sealed record CommandLine
{
    /// Scene to start in; null: the first scene of the build list.
    public string? Scene { get; init; }

    /// Stop after this many frames; null runs until the window closes.
    public int? Frames { get; init; }

    /// Save what the window shows just before stopping.
    public string? Screenshot { get; init; }

    /// Run without a window at a fixed frame time.
    public bool Headless { get; init; }

    /// Input script: read instead of the devices, one line a fixed 1/60 s frame (headless or in the window).
    public string? Input { get; init; }

    /// Where to write the final state as JSON.
    public string? Dump { get; init; }

    /// Check every content file and exit.
    public bool Validate { get; init; }

    /// Where progress and settings live.
    public string? DataDir { get; init; }

    /// Print every log line on the terminal, not only warnings and errors.
    public bool Verbose { get; init; }

    /// Read the game's content from this folder instead of the one beside the program.
    public string? ContentDir { get; init; }

    /// Reload the active scene when a content file changes.
    public bool Watch { get; init; }

    /// Write the content's baked file beside its folder and exit (the build does this).
    public bool Bake { get; init; }

    /// Print the usage and exit.
    public bool Help { get; init; }

    /// The usage text.
    public const string Usage = """
        usage: TarvoAdventure2D [options]
          --scene NAME        start in this scene (default: the first of the build list)
          --frames N          stop after N frames
          --screenshot FILE   with --frames, save what the window shows just before stopping (PNG)
          --headless          no window: fixed 1/60 s frames, deterministic
          --input FILE        scripted input at fixed 1/60 s frames, headless or in the window (see the README)
          --dump FILE         headless: write the final state of every object as JSON
          --validate          check every content file; exit code 1 on any problem
          --data DIR          keep progress and settings under DIR (also: TARVO_DATA_DIR)
          --verbose           print every log line (they always go to game.log in the data folder)
          --content DIR       read the game's content from DIR (default: the Content folder beside the program)
          --watch             reload the playing scene when a content file changes (with the window); without
                              --content it watches src/Game/Content under the current folder when there is one
          --bake              write the content's baked file (Content.bake beside the folder) and exit; the
                              build does this, and start-up reads it while it matches the content files
        """;

    /// Reads the arguments; on a mistake returns null with a message.
    public static CommandLine? Parse(string[] args, out string error)
    {
        error = "";
        var c = new CommandLine();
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
                case "--scene": c = c with { Scene = Value() ?? Missing(a, ref error) }; break;
                case "--frames":
                    var v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = "--frames needs a whole number of 1 or more";
                        return null;
                    }
                    c = c with { Frames = n };
                    break;
                case "--screenshot": c = c with { Screenshot = Value() ?? Missing(a, ref error) }; break;
                case "--headless": c = c with { Headless = true }; break;
                case "--input": c = c with { Input = Value() ?? Missing(a, ref error) }; break;
                case "--dump": c = c with { Dump = Value() ?? Missing(a, ref error) }; break;
                case "--validate": c = c with { Validate = true }; break;
                case "--data": c = c with { DataDir = Value() ?? Missing(a, ref error) }; break;
                case "--verbose": c = c with { Verbose = true }; break;
                case "--content": c = c with { ContentDir = Value() ?? Missing(a, ref error) }; break;
                case "--watch": c = c with { Watch = true }; break;
                case "--bake": c = c with { Bake = true }; break;
                case "--help" or "-h": c = c with { Help = true }; break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
            if (error.Length > 0) return null;
        }
        if (c.Headless && c.Frames is null) error = "--headless needs --frames N";
        else if (c.Screenshot is not null && c.Frames is null) error = "--screenshot needs --frames N";
        else if (c.Screenshot is not null && c.Headless) error = "--screenshot needs the window (drop --headless)";
        else if (!c.Headless && c.Dump is not null) error = "--dump goes with --headless";
        else if (c.Watch && c.Headless) error = "--watch needs the window (drop --headless)";
        return error.Length > 0 ? null : c;
    }

    /// The content folder to read: --content, else with --watch the source folder under the current folder when
    /// there is one (edits there are what a developer means to see), else null for the folder beside the program.
    public string? ContentFolder(string currentFolder)
    {
        if (ContentDir is not null) return ContentDir;
        if (!Watch) return null;
        var source = Path.Combine(currentFolder, "src", "Game", "Content");
        return Directory.Exists(source) ? source : null;
    }

    private static string Missing(string option, ref string error)
    {
        error = $"{option} needs a value";
        return "";
    }
}
