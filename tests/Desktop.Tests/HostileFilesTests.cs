/*
 * Starts the real game as a child process once for each row of a table, where a row plants a bad
 * file, path or setting and names what must come out of it. The one theory runs a row in a fixed
 * order: plant, fill in the arguments, run the game to its end, check exit code and error output,
 * then call the row's own check. The table is static while the data folder belongs to the test
 * instance, so a row's delegates take that instance as an argument. The helpers at the end write
 * the planted files and read back what the game left.
 */
using System.Text.Json;

namespace Tarvo.Desktop.Tests;

/// The real game started on damaged, planted or nonsensical files and paths: each gets one clear line, the right
/// exit code, and nothing worth keeping is lost.
[Collection("window")]
public sealed class HostileFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each starts with an empty folder and leftovers
    /// of one run cannot reach the next.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("tarvo-hostile-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Progress => Path.Combine(_data, "progress.json");
    private string Settings => Path.Combine(_data, "config", "settings.json");

    /// One hostile start: what is planted, how the game is started, and what must come out of it.
    public sealed record Case(
        string Name,
        Action<HostileFilesTests> Plant,
        string[] Args,
        int Exit,
        string Message,
        Action<HostileFilesTests, GameProcess.Result> Kept,
        (string Name, string Value)[]? Env = null)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Must stay above Cases: static fields are initialised in textual order, and Cases spreads
    /// this array, so the other way round it would still be null and the class would fail to load.
    /// </summary>
    private static readonly string[] Level = ["--headless", "--scene", "Nivel1", "--frames", "90"];

    /// <summary>
    /// Rows with exit 0 expect the game to carry on despite the bad value, rows with exit 2 expect
    /// it to refuse the path. A width of 3.4e38 still fits a single-precision float, whose largest
    /// value is about 3.403e38, while 1e39 does not; of the window rows only that last one expects
    /// its setting to be named in the errors.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new("a window wider than any screen", t => t.WriteSettings("\"window.width\": 3.4e38, \"window.height\": 2147483647"),
            ["--frames", "3"], 0, "", (t, _) => t.WindowFitsTheScreen()),
        new("a window of 40000 pixels", t => t.WriteSettings("\"window.width\": 40000, \"window.height\": 40000"),
            ["--frames", "3"], 0, "", (t, _) => t.WindowFitsTheScreen()),
        new("a window size beyond single precision", t => t.WriteSettings("\"window.width\": 1e39, \"window.height\": 700"),
            ["--frames", "3"], 0, "\"window.width\"", (t, _) => t.WindowFitsTheScreen()),
        new("a checkpoint that is not a number", t => t.WriteProgress("\"floats\": {\"checkPointPositionX\": \"NaN\", \"checkPointPositionY\": 1}"),
            [.. Level, "--dump", "{data}/dump.json"], 0, "is not a place inside Nivel1", (t, _) => t.PlayerStartsInTheLevelAndNothingWasCompleted()),
        new("an infinite checkpoint", t => t.WriteProgress("\"floats\": {\"checkPointPositionX\": \"Infinity\", \"checkPointPositionY\": \"-Infinity\"}"),
            [.. Level, "--dump", "{data}/dump.json"], 0, "is not a place inside Nivel1", (t, _) => t.PlayerStartsInTheLevelAndNothingWasCompleted()),
        new("a checkpoint far outside the level", t => t.WriteProgress("\"floats\": {\"checkPointPositionX\": 1e30, \"checkPointPositionY\": 4}"),
            [.. Level, "--dump", "{data}/dump.json"], 0, "is not a place inside Nivel1", (t, _) => t.PlayerStartsInTheLevelAndNothingWasCompleted()),
        new("a coin total beyond 32 bits", t => t.WriteProgress("\"ints\": {\"monedas\": 99999999999, \"nivelesCompletadosAlone\": 2}"),
            ["--headless", "--scene", "Menu", "--frames", "5"], 0, "\"monedas\"", (t, _) => t.OnlyTheCoinsAreGone()),
        new("a pipe in place of the progress file", t => t.MakePipe(t.Progress),
            ["--headless", "--scene", "Menu", "--frames", "5"], 0, "not a regular file", (t, _) => Assert.True(Tarvo.Engine.Storage.AtomicFile.IsNonRegular(t.Progress))),
        new("a data folder that is a file", t => File.WriteAllText(Path.Combine(t._data, "afile"), "mine"),
            ["--headless", "--frames", "5", "--data", "{data}/afile"], 2, "it is a file, not a folder",
            (t, r) => Assert.Equal("mine", File.ReadAllText(Path.Combine(t._data, "afile")))),
        new("a dump into a folder that does not exist", _ => { },
            ["--headless", "--frames", "5", "--dump", "{data}/missing/dump.json"], 2, "cannot write the dump", (_, r) => Assert.DoesNotContain("\"frames\"", r.Output)),
        new("a dump onto a folder", t => Directory.CreateDirectory(Path.Combine(t._data, "adir")),
            ["--headless", "--frames", "5", "--dump", "{data}/adir"], 2, "it is a folder", (_, r) => Assert.DoesNotContain("\"frames\"", r.Output)),
        new("a screenshot into a folder that does not exist", _ => { },
            ["--frames", "3", "--screenshot", "{data}/missing/shot.png"], 2, "cannot save the screenshot", (_, _) => { }),
        new("an advertisement of no length from the environment", _ => { },
            ["--headless", "--scene", "2-3-4-Jugadores", "--frames", "5"], 0, "TARVO_ADS_SECONDS", (_, _) => { },
            [("TARVO_ADS_SECONDS", "0")]),
    ];

    public static TheoryData<Case> All()
    {
        var data = new TheoryData<Case>();
        foreach (var c in Cases) data.Add(c);
        return data;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void A_hostile_file_or_path_gets_one_clear_line_the_right_exit_code_and_keeps_what_is_worth_keeping(Case c)
    {
        c.Plant(this);
        var args = c.Args.Select(a => a.Replace("{data}", _data)).ToList();
        // A row that brings its own --data keeps it; the others get this instance's folder,
        // without which the run would not meet the planted files.
        if (!args.Contains("--data")) args.AddRange(["--data", _data]);

        var result = GameProcess.Run(args, c.Env ?? []);
        var said = $"{c.Name}: exit {result.ExitCode}\n{result.Output}\n{result.Errors}";

        Assert.True(c.Exit == result.ExitCode, said);
        // An empty message means the row makes no demand on the wording of the errors.
        if (c.Message.Length > 0) Assert.True(result.Errors.Contains(c.Message, StringComparison.Ordinal), said);
        // .NET starts each stack trace line with this text, so an exception printed with its trace
        // fails the case even when the exit code is right.
        Assert.DoesNotContain("   at ", result.Errors);
        // A refusal must leave exactly one line once sound library noise, the usage line and lines
        // indented by two spaces are set aside; two complaints fail just as none does.
        if (c.Exit != 0) Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith("ALSA", StringComparison.Ordinal) && !l.StartsWith("usage", StringComparison.Ordinal) && !l.StartsWith("  ", StringComparison.Ordinal));
        c.Kept(this, result);
    }

    /// <summary>
    /// Takes the inside of the values object, not a whole document: "window.width": 40000 becomes
    /// {"version": 1, "values": {"window.width": 40000}}. The folder comes first because
    /// WriteAllText does not create it.
    /// </summary>
    private void WriteSettings(string values)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Settings)!);
        File.WriteAllText(Settings, $"{{\"version\": 1, \"values\": {{{values}}}}}");
    }

    private void WriteProgress(string sections) => File.WriteAllText(Progress, $"{{\"version\": 1, {sections}}}");

    /// <summary>
    /// The exit code is checked so that a failed mkfifo stops the case here, instead of letting the
    /// game run with no pipe in place.
    /// </summary>
    private void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    // The window kept a size between the least a window may have and the virtual screen the tests run on.
    private void WindowFitsTheScreen()
    {
        // Reads the settings file after the run, so it passes only if the game replaced the
        // planted size: a width still at 40000 is out of range. Both bounds are inclusive.
        using var doc = JsonDocument.Parse(File.ReadAllText(Settings));
        var values = doc.RootElement.GetProperty("values");
        Assert.InRange(values.GetProperty("window.width").GetDouble(), Window.RaylibHost.MinWidth, 1280);
        Assert.InRange(values.GetProperty("window.height").GetDouble(), Window.RaylibHost.MinHeight, 1024);
    }

    // The run played the level from its start: the player stands at a finite place and no level counts as completed.
    private void PlayerStartsInTheLevelAndNothingWasCompleted()
    {
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "dump.json")));
        Assert.Equal("Nivel1", dump.RootElement.GetProperty("scene").GetString());
        var player = dump.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == "Player");
        // JSON has no number form for NaN or infinity, so a coordinate written as a string or null
        // shows up here as another value kind.
        foreach (var x in player.GetProperty("position").EnumerateArray()) Assert.Equal(JsonValueKind.Number, x.ValueKind);
        using var progress = JsonDocument.Parse(File.ReadAllText(Progress));
        // A progress file without an ints section passes as well, since nothing is recorded as
        // completed there either.
        Assert.False(progress.RootElement.TryGetProperty("ints", out var ints) && ints.TryGetProperty("nivelesCompletadosAlone", out _));
    }

    /// <summary>
    /// The planted coin total 99999999999 is above the 32-bit limit of 2147483647, but the 2 beside
    /// it is valid and must survive. No file with .damaged- in its name may appear in the data
    /// folder either.
    /// </summary>
    private void OnlyTheCoinsAreGone()
    {
        using var progress = JsonDocument.Parse(File.ReadAllText(Progress));
        Assert.Equal(2, progress.RootElement.GetProperty("ints").GetProperty("nivelesCompletadosAlone").GetInt32());
        Assert.Empty(Directory.GetFiles(_data, "*.damaged-*"));
    }
}
