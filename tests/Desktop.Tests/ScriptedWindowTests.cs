/*
 * Plays recorded input scripts through WindowLoop in a real window. One test plays the first level
 * to its end and expects the next to load; the other plays the same frames with a HeadlessDriver
 * and compares where the player stands. Game prepares both sides of that comparison in the same
 * way, so a difference can only come from how the frames are run.
 */
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Runtime;
using Tarvo.Engine.Storage;
using static Tarvo.Desktop.Tests.Fixtures;
using Tarvo.Engine.Ads;

namespace Tarvo.Desktop.Tests;

/// A scripted input played in the window: the same frames as the headless replay, and a level finished on screen.
[Collection("window")]
public sealed class ScriptedWindowTests
{
    private static readonly Lazy<Tarvo.Engine.Content.ContentLibrary> Content = new(() => TarvoGame.LoadContent());

    private static (GameRuntime Runtime, List<string> Problems) Game(string scene)
    {
        var problems = new List<string>();
        var log = new Log();
        log.Written += (level, message) => { if (level != LogLevel.Info) problems.Add($"{level}: {message}"); };
        var runtime = TarvoGame.CreateRuntime(Content.Value, PreferenceStore.InMemory(log), log);
        // Set before the scenes load, so that whatever they ask for as they start already gets
        // instant delivery.
        runtime.Ads.Settings = runtime.Ads.Settings with { Delivery = Tarvo.Engine.Ads.AdDelivery.Instant };
        // The level is entered by way of the level selection, and both games of a comparison take
        // this route so that they start alike.
        Assert.True(runtime.Scenes.LoadNow("LevelSelection"));
        Assert.True(runtime.Scenes.LoadNow(scene));
        return (runtime, problems);
    }

    private static InputScript Replay(string name) =>
        InputScript.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Replays", name + ".input")), name);

    [Fact]
    public void The_first_levels_replay_played_in_the_window_takes_every_fruit_and_the_next_level_loads()
    {
        var (runtime, problems) = Game("Nivel1");
        var script = Replay("Nivel1");
        using var host = Open(runtime);

        var shot = Path.Combine(ShotFolder, "replay-Nivel1-end.png");
        // The 300 frames after the script's end leave time for the level to finish and the next
        // one to load.
        Assert.True(WindowLoop.Play(host, runtime, script.TotalFrames + 60 * 5, shot, script));

        Assert.Equal("Nivel2", runtime.Scenes.ActiveName);
        Assert.DoesNotContain(problems, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Nivel1", 1)]
    [InlineData("Nivel1", 333)]
    [InlineData("FirstLevelAirJump", 45)]
    public void Frame_n_in_the_window_is_frame_n_of_the_headless_replay(string replay, int frames)
    {
        var level = "Nivel1";
        var (headless, _) = Game(level);
        new HeadlessDriver(headless).Play(Replay(replay), frames);

        var (windowed, _) = Game(level);
        using var host = Open(windowed);
        WindowLoop.Play(host, windowed, frames, null, Replay(replay));

        // Loading the two scenes must not have advanced the clock, and the loop must run neither a
        // frame more nor a frame less than asked.
        Assert.Equal(frames, windowed.Clock.Frame);
        var expected = headless.ActiveScene!.Find("Player")!.Position;
        var shown = windowed.ActiveScene!.Find("Player")!.Position;
        // Compared without tolerance: the time a window frame really takes must not reach the
        // simulation, or the positions would drift apart.
        Assert.Equal(expected, shown);
    }
}
