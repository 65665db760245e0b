/*
 * Checks the content the game ships with: that it validates, that the build list starts with the
 * menus in order, and that the menu screens and solo levels run. The scene tests load each scene
 * in a GameHarness and read its log lines or scene state. SoloLevels takes its rows from the build
 * list, so a level added there is tested without a change here.
 */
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

        // Validate gathers its findings in content.Errors, and the assertion prints them all
        // together.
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

    /// Every solo level of the build list (its scenes that carry a player).
    public static TheoryData<string> SoloLevels()
    {
        var data = new TheoryData<string>();
        // A level is picked by its name prefix alone, so a scene named otherwise is not covered.
        foreach (var name in GameHarness.Content.BuildList)
            if (name.StartsWith("Nivel", StringComparison.Ordinal)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SoloLevels))]
    public void Every_solo_level_pauses_on_escape_and_restarts_itself_by_its_own_name(string level)
    {
        var h = new GameHarness(level);
        h.Run(2);

        // The pause comes first because Click refuses a control that is not shown.
        h.Tap("escape");
        Assert.True(h.Shown("PauseMenu/OptionsPanel"));
        Assert.Equal(0f, h.Scale());
        h.Click("PauseMenu/OptionsPanel/Reiniciar");

        Assert.Equal(level, h.Runtime.Scenes.ActiveName);
        // Two loads: the one that started the level and the restart.
        Assert.Equal(2, h.Runtime.Scenes.LoadCount);
    }
}
