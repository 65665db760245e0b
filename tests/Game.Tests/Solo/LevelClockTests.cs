/*
 * Checks the level clock by playing the first level, either through a recorded input script to its
 * end or for a few frames by hand. PlayToTheEnd hands back the finished clock with its harness,
 * whose preferences hold the best time under a key per level.
 */
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Solo;

/// The level's clock, its level-end card and the best time kept per level.
public class LevelClockTests
{
    private static string Replay(string level) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Replays", level + ".input"));

    /// <summary>
    /// Passing a store lets a test plant an earlier best time before the level starts.
    /// </summary>
    private static (GameHarness H, LevelClock Clock) PlayToTheEnd(Tarvo.Engine.Storage.PreferenceStore? prefs = null)
    {
        var h = new GameHarness("Nivel1", prefs);
        var clock = h.Find("Hud").GetComponent<LevelClock>()!;
        h.RunScript(Replay("Nivel1"));
        h.RunUntil(() => clock.Finished, 600);
        return (h, clock);
    }

    [Fact]
    public void The_card_shows_the_level_time_and_fruits_and_the_first_time_is_kept_as_the_best()
    {
        var (h, clock) = PlayToTheEnd();
        var card = h.Find("Hud/Transition/Card").GetComponent<UiText>()!.text;
        Assert.InRange(clock.Elapsed, 5f, 120f);
        Assert.StartsWith($"Tiempo {LevelClock.Format(clock.Elapsed)}", card);
        Assert.Contains("Frutas 24", card);
        Assert.Equal(clock.Elapsed, h.Prefs.GetFloat(LevelClock.BestKey("Nivel1")));
        var stopped = clock.Elapsed;
        h.Run(30);
        // Compares exactly, since a finished clock must not gain even one frame.
        Assert.Equal(stopped, clock.Elapsed);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(500f, true)]
    public void A_best_time_is_replaced_only_by_a_better_one(float before, bool replaced)
    {
        var prefs = Tarvo.Engine.Storage.PreferenceStore.InMemory(new Tarvo.Engine.Logging.Log());
        prefs.SetFloat(LevelClock.BestKey("Nivel1"), before);
        var (h, clock) = PlayToTheEnd(prefs);
        Assert.Equal(replaced ? clock.Elapsed : before, h.Prefs.GetFloat(LevelClock.BestKey("Nivel1")));
        var card = h.Find("Hud/Transition/Card").GetComponent<UiText>()!.text;
        // 500 s is 8 × 60 + 20, shown as 8:20.0.
        Assert.Contains(replaced ? "¡Nuevo récord! Antes: 8:20.0" : "Mejor tiempo: 0:03.0", card);
    }

    [Fact]
    public void The_clock_stands_still_while_paused_and_hides_when_the_settings_say_so()
    {
        var h = new GameHarness("Nivel1");
        var clock = h.Find("Hud").GetComponent<LevelClock>()!;
        h.Run(60);
        Assert.Equal(1f, clock.Elapsed, 1);
        h.RunScript("1 tap:escape");
        var t = clock.Elapsed;
        h.Run(120);
        // Two seconds' worth of frames under pause must add nothing.
        Assert.Equal(t, clock.Elapsed);
        Assert.Equal("0:01", h.Find("Hud/Timer").GetComponent<UiText>()!.text);

        GameControls.Of(h.Runtime).ShowTimer = false;
        // Loads the level anew after the setting changes, then runs one frame before looking at
        // the timer.
        Assert.True(h.Runtime.Scenes.LoadNow("Nivel1"));
        h.Run(1);
        Assert.False(h.Find("Hud/Timer").ActiveSelf);
    }
}
