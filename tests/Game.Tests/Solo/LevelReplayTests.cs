using Tarvo.Engine.Ads;

namespace Tarvo.Game.Tests.Solo;

/// Each level is played from start to end by a recorded input; a level that can no longer be finished fails here.
public class LevelReplayTests
{
    /// Every level of the build list with the scene that follows it there.
    public static TheoryData<string, string> Levels()
    {
        var data = new TheoryData<string, string>();
        var build = GameHarness.Content.BuildList;
        foreach (var level in GameHarness.Content.Levels)
        {
            var i = build.ToList().IndexOf(level);
            data.Add(level, i + 1 < build.Count ? build[i + 1] : "");
        }
        return data;
    }

    [Fact]
    public void The_levels_are_the_maps_of_the_build_list_marked_as_levels()
    {
        Assert.Equal(["Nivel1", "Nivel2", "Nivel3", "Nivel4"], GameHarness.Content.Levels.Take(4));
        Assert.DoesNotContain("Nivel3Bonus", GameHarness.Content.Levels);
    }

    /// Every map of the content folder.
    public static TheoryData<string> Maps() =>
        new(Directory.GetFiles(Path.Combine(GameHarness.Content.Root, "maps"), "*.tmj").Select(Path.GetFileNameWithoutExtension).Order()!);

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_map_is_a_scene_of_the_build_list_that_loads_without_a_complaint(string map)
    {
        Assert.Contains(map, GameHarness.Content.BuildList);
        var h = new GameHarness(map);
        h.Run(30);
        Assert.Equal(map, h.Runtime.Scenes.ActiveName);
        Assert.NotNull(h.Find("Player").GetComponent<PlayerMove>());
        Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_replay_takes_every_fruit_and_the_next_level_loads(string level, string next)
    {
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Replays", level + ".input")),
            $"{level} has no recorded run: write tests/Game.Tests/Replays/{level}.input (tools/levels/replay_planner.cs helps)");
        // Arrive as a player does, from the level selection, whose game state goes on through the levels.
        var h = new GameHarness("LevelSelection");
        Assert.True(h.Runtime.Scenes.LoadNow(level));
        var completed = h.Prefs.GetInt("nivelesCompletadosAlone");

        h.RunScript(Replay(level));
        for (var i = 0; i < 60 * 5 && h.Runtime.Scenes.ActiveName == level; i++) h.Run(1);
        Assert.True(h.Runtime.Scenes.ActiveName == next,
            $"still in {h.Runtime.Scenes.ActiveName} with {h.Scene.Find("Fruits")?.ChildCount} fruits left, the player at {h.Scene.Find("Player")?.Position}");

        Assert.Equal(completed + 1, h.Prefs.GetInt("nivelesCompletadosAlone"));
        Assert.Equal(1, GameManager.singleton!.nivelModoSolo);
        Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    private static string Replay(string level) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Replays", level + ".input"));

    [Fact]
    public void Going_through_the_levels_in_a_row_shows_the_interstitial_at_the_start_of_every_second_level_from_the_third_and_ends_on_the_closing_screen()
    {
        var h = new GameHarness("LevelSelection");
        h.Runtime.Ads.Settings = h.Runtime.Ads.Settings with { Delivery = Tarvo.Engine.Ads.AdDelivery.Instant };
        h.Run(1);
        Assert.True(h.Runtime.Scenes.LoadNow("Nivel1"));
        var counter = new List<int>();
        var shown = new List<string>();
        var levels = GameHarness.Content.Levels.ToList();
        foreach (var (level, next) in levels.Zip(levels.Skip(1).Append("Final")))
        {
            Assert.Equal(level, h.Runtime.Scenes.ActiveName);
            counter.Add(GameManager.singleton!.nivelModoSolo);
            h.Run(1);
            if (h.Runtime.Ads.Overlay.Showing)
            {
                shown.Add(level);
                h.Runtime.Ads.Overlay.Close();
            }
            var fruits = h.Find("Fruits");
            while (fruits.ChildCount > 0) h.Runtime.Lifecycle.Destroy(fruits.GetChild(0));
            h.RunUntil(() => h.Runtime.Scenes.ActiveName == next, 60 * 5);
        }
        // The counter climbs 0, 1, 2 over the first three levels; from then on every second level finds it at 2, resets it
        // to 0 and shows the advert, so the levels alternate 1 and 2.
        var expected = Enumerable.Range(0, levels.Count).Select(i => i < 3 ? i : (i - 3) % 2 == 0 ? 1 : 2).ToList();
        Assert.Equal(expected, counter);
        // The advert shows where the counter was found at 2, when one is loaded by then: always at the third level.
        Assert.Equal("Nivel3", shown.FirstOrDefault());
        Assert.Subset(levels.Where((_, i) => i >= 2 && i % 2 == 0).ToHashSet(), shown.ToHashSet());
        Assert.Equal(levels.Count % 2 == 0 ? 2 : 1, GameManager.singleton!.nivelModoSolo);
        Assert.Equal(levels.Count, h.Prefs.GetInt("nivelesCompletadosAlone"));
    }
}
