using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Game.Tests.Menus;

public class ShippedContentTests
{
    [Fact]
    public void Every_shipped_scene_and_template_validates()
    {
        var content = TarvoGame.LoadContent();
        var log = new Log();

        content.Validate(new GameRuntime(PreferenceStore.InMemory(log), log));

        Assert.True(content.Errors.Ok, string.Join("\n", content.Errors.Messages));
    }

    [Fact]
    public void The_game_starts_on_the_title_screen_followed_by_the_characters_screen_and_the_level_selection()
    {
        var list = GameHarness.Content.BuildList;

        Assert.Equal(new[] { "Menu", "Personajes", "LevelSelection" }, list.Take(3));
        Assert.Contains("Nivel1", list);
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Personajes")]
    [InlineData("LevelSelection")]
    [InlineData("Nivel1")]
    public void Each_menu_screen_runs_without_errors(string scene)
    {
        var h = new GameHarness(scene);
        h.Run(120);

        Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error") || l.StartsWith("Warning"));
    }
}
