using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Desktop.Tests;

/// The real game killed at random moments of save-heavy play: coins from races, characters chosen, checkpoints
/// reached in the first level, volumes moved in the menu and written when the window closes. After every kill the
/// progress and the settings must load as they are, hold the state before the run or one the run could have reached,
/// and never fall back to what a fresh start has.
/// <remarks>A short run here; <c>scripts/kill-test</c> runs the same with <c>TARVO_KILLS=1000</c> and prints the
/// figures written to <c>TARVO_KILL_REPORT</c>.</remarks>
[Collection("window")]
public sealed class KillTests : IDisposable
{
    private static readonly string[] Characters = ["Rana", "VirtualGuy", "PinkMan", "MaskDude"];

    private readonly string _data = GameProcess.DataFolder();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string ProgressPath => Path.Combine(_data, "progress.json");

    private string SettingsPath => Path.Combine(_data, "config", "settings.json");

    [Fact]
    public void Progress_and_settings_survive_kills_at_random_moments_holding_the_old_or_the_new_state()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("TARVO_KILLS"), out var k) ? k : 16;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("TARVO_KILL_SEED"), out var s) ? s : 1;
        var rng = new Random(seed);
        Plant();
        var before = Read("the planted files");
        var killed = 0;
        var finished = 0;
        var settingsChanged = 0;
        var started = before;
        var windowRun = 0;
        for (var round = 0; killed < kills; round++)
        {
            var kind = round % Plays.Length;
            var (args, delayLimit) = Plays[kind](this, rng);
            // The window writes the settings as it closes: half of its kills aim at the last half second of the run.
            var delay = kind == WindowedPlay && windowRun > 0 && rng.Next(2) == 0 ? windowRun - 500 + rng.Next(700) : rng.Next(delayLimit);
            var clock = Stopwatch.StartNew();
            var wasKilled = RunAndKill(args, delay);
            if (!wasKilled && kind == WindowedPlay) windowRun = (int)clock.ElapsedMilliseconds;
            if (wasKilled) killed++;
            else finished++;
            var after = Read($"round {round} ({args[Array.IndexOf(args, "--scene") + 1]}, {(wasKilled ? "killed" : "ended by itself")})");
            after.HoldsOldOrNew(before);
            if (after.Settings != before.Settings) settingsChanged++;
            before = after;
        }

        // Then each play once to its end: the new state it saves must hold as well.
        foreach (var play in Plays)
        {
            var (args, _) = play(this, rng);
            Assert.False(RunAndKill(args, 60_000), "a play did not end within a minute");
            var after = Read($"a run to its end ({args[Array.IndexOf(args, "--scene") + 1]})");
            after.HoldsOldOrNew(before);
            if (after.Settings != before.Settings) settingsChanged++;
            before = after;
        }

        Assert.Empty(Directory.GetFiles(_data, "*.damaged-*", SearchOption.AllDirectories));
        // The play really saved: coins were earned and the volumes were written again, so the kills landed on saves.
        Assert.True(before.Coins > started.Coins, $"no coins were earned in {killed} kills");
        Assert.True(settingsChanged > 0, "the settings were never written");
        if (Environment.GetEnvironmentVariable("TARVO_KILL_REPORT") is { Length: > 0 } report)
        {
            File.WriteAllText(report, string.Create(CultureInfo.InvariantCulture,
                $"kills: {killed}, runs that ended by themselves: {finished}, coins {started.Coins} -> {before.Coins}, settings rewritten {settingsChanged} times, window runs to their end {windowRun} ms, lost or defaulted saves: 0\n"));
        }
    }

    private const int WindowedPlay = 3;

    /// The plays, in turn: each returns the game's arguments and how long (ms) it may run before the kill.
    private static readonly Func<KillTests, Random, (string[] Args, int DelayLimit)>[] Plays =
    [
        (t, r) => (t.Headless("Carrera2", t.Script("races", RaceTaps(r)), 6000), 1400),
        (t, r) => (t.Headless("Personajes", t.Script("characters", CharacterTaps(r)), 900), 900),
        (t, _) => (t.Headless("Nivel1", Path.Combine(AppContext.BaseDirectory, "Replays", "Nivel1.input"), 2400), 1100),
        (t, r) => (t.Windowed("Menu", t.Script("volumes", VolumeClicks(r)), 90), 6000),
    ];

    private string[] Headless(string scene, string input, int frames) =>
        ["--headless", "--scene", scene, "--input", input, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data", _data];

    private string[] Windowed(string scene, string input, int frames) =>
        ["--scene", scene, "--input", input, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data", _data];

    private string Script(string name, string text)
    {
        var path = Path.Combine(_data, name + ".input");
        File.WriteAllText(path, text);
        return path;
    }

    // Both racers tapping as fast as they can, the end panel's "play again" tapped now and then.
    private static string RaceTaps(Random r)
    {
        var s = new StringBuilder("5\n");
        for (var i = 0; i < 1500; i++)
        {
            s.Append("2 tap:q\n2 tap:p\n");
            if (r.Next(25) == 0) s.Append("1 tap:space\n");
        }
        return s.ToString();
    }

    private static string CharacterTaps(Random r)
    {
        var s = new StringBuilder("5\n");
        for (var i = 0; i < 120; i++) s.Append(CultureInfo.InvariantCulture, $"1 tap:{r.Next(1, 5)}\n6\n");
        return s.ToString();
    }

    // Options, the settings screen, then clicks along the music and effects sliders away from their ends; the window
    // writes the levels as it closes.
    private static string VolumeClicks(Random r)
    {
        var s = new StringBuilder("5\n1 tap:4\n3\n1 tap:o\n3\n");
        for (var i = 0; i < 6; i++) s.Append(CultureInfo.InvariantCulture, $"2 pointer:{r.Next(740, 1080)},{(i % 2 == 0 ? 320 : 415)}\n3\n");
        return s.ToString();
    }

    // Starts the game and kills it after delay ms unless it ended by itself first; returns whether it was killed.
    private static bool RunAndKill(string[] args, int delay)
    {
        using var child = GameProcess.Start(args);
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        var killed = false;
        if (!child.WaitForExit(delay))
        {
            child.Kill(entireProcessTree: true);
            killed = true;
        }
        child.WaitForExit();
        if (!killed) Assert.True(child.ExitCode == 0, $"the game failed: {string.Join(' ', args)}\n{output.Result}\n{errors.Result}");
        return killed;
    }

    private void Plant()
    {
        File.WriteAllText(ProgressPath, """
            {"version": 1, "ints": {"monedas": 1000, "nivelesCompletadosAlone": 2},
             "floats": {"checkPointPositionX": 0, "checkPointPositionY": 0}, "strings": {"PlayerSelected": "PinkMan"}}
            """);
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, """
            {"version": 1, "values": {"mixer.MusicVolume": -20, "mixer.EffectsVolume": -30,
             "window.fullscreen": false, "window.width": 1280, "window.height": 800}}
            """);
    }

    // Loads both files as the game does; any line it logs (a damaged file set aside, a value dropped) is a loss.
    private Saved Read(string when)
    {
        var lines = new List<string>();
        var log = new Log();
        log.Written += (level, message) => lines.Add($"{level}: {message}");
        var progress = new PreferenceStore(ProgressPath, log);
        var settings = new SettingsFile(SettingsPath, log);
        Assert.True(lines.Count == 0, $"after {when}: {string.Join("; ", lines)}");
        Assert.True(File.Exists(ProgressPath) && File.Exists(SettingsPath), $"after {when}: a file is gone");
        return new Saved(
            progress.GetInt("monedas"),
            progress.GetInt("nivelesCompletadosAlone"),
            progress.GetString("PlayerSelected"),
            progress.GetFloat("checkPointPositionX"),
            progress.GetFloat("checkPointPositionY"),
            settings.GetFloat("mixer.MusicVolume", float.NaN),
            settings.GetFloat("mixer.EffectsVolume", float.NaN),
            settings.GetFloat("window.width", float.NaN),
            when);
    }

    /// What the two files hold after one run.
    private sealed record Saved(int Coins, int Levels, string Character, float CheckX, float CheckY, float Music, float Effects, float Width, string When)
    {
        public (float, float, float) Settings => (Music, Effects, Width);

        public void HoldsOldOrNew(Saved old)
        {
            var said = $"after {When}: {this} (before: {old})";
            // Coins only grow, by at most what one run can earn; completed levels only grow.
            Assert.True(Coins >= old.Coins && Coins <= old.Coins + 100, said);
            Assert.True(Levels >= old.Levels && Levels <= old.Levels + 1, said);
            Assert.True(Characters.Contains(Character), said);
            Assert.True(float.IsFinite(CheckX) && float.IsFinite(CheckY), said);
            // The volumes stay where the player put them: never missing, never back at full level.
            Assert.True(Music is >= -80f and < -1f && Effects is >= -80f and < -1f, said);
            Assert.True(Width == 1280f, said);
        }
    }
}
