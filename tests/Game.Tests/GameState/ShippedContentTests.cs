/*
 * Checks the game's real content as a whole through Validate, which gathers its findings in
 * content.Errors, and then scene by scene, playing each name of the build list in its own
 * GameHarness.
 */
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Game.Tests.GameState;

public class ShippedContentTests
{
    [Fact]
    public void Every_shipped_content_file_checks_clean()
    {
        var content = TarvoGame.LoadContent();
        var log = new Log();
        content.Validate(new GameRuntime(PreferenceStore.InMemory(log), log));
        Assert.True(content.Errors.Ok, string.Join("\n", content.Errors.Messages));
        Assert.Contains("Nivel1", content.BuildList);
    }

    public static TheoryData<string> BuildList() => new(GameHarness.Content.BuildList);

    [Theory]
    [MemberData(nameof(BuildList))]
    public void Every_scene_of_the_build_list_loads_and_runs_two_idle_seconds_without_an_error(string scene)
    {
        var h = new GameHarness(scene);
        h.Run(120);
        // The harness puts the level in front of lines that are not Info, so this prefix finds
        // errors and lets warnings pass.
        Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error"));
    }
}
