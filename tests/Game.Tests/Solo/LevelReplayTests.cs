namespace Tarvo.Game.Tests.Solo;

/// Each level is played from start to end by a recorded input; a level that can no longer be finished fails here.
public class LevelReplayTests
{
    [Theory]
    [InlineData("Nivel1", "Nivel2")]
    [InlineData("Nivel2", "Nivel3")]
    [InlineData("Nivel3", "Nivel4")]
    [InlineData("Nivel4", "Final")]
    public void The_replay_takes_every_fruit_and_the_next_level_loads(string level, string next)
    {
        var h = new GameHarness(level);
        var completed = h.Prefs.GetInt("nivelesCompletadosAlone");
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Replays", level + ".input"));

        h.RunScript(script);
        for (var i = 0; i < 60 * 5 && h.Runtime.Scenes.ActiveName == level; i++) h.Run(1);
        Assert.True(h.Runtime.Scenes.ActiveName == next,
            $"still in {h.Runtime.Scenes.ActiveName} with {h.Scene.Find("Fruits")?.ChildCount} fruits left, the player at {h.Scene.Find("Player")?.Position}");

        Assert.Equal(completed + 1, h.Prefs.GetInt("nivelesCompletadosAlone"));
        Assert.Equal(1, GameManager.singleton!.nivelModoSolo);
        Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}
