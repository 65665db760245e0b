/*
 * Checks content validation for the friends scenes, both with deliberate damage and as shipped.
 * The damaging test copies the whole content folder to a temporary place, edits one scene there as
 * text, loads it and expects a report that names the affected field. The shipped content is loaded
 * from its own place and is never written to.
 */
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Game.Tests.Friends;

public class FriendsContentTests
{
    // scene file, text replaced, its replacement, words the report must name
    [Theory]
    [InlineData("Pong", "\"CopaJugador2\",\n      \"BotonesFin\"", "\"CopaJugador2\"", "paneles")]
    [InlineData("Pong", "\"Juego/AdornoIzquierdo\",\n        \"Juego/AdornoDerecho\"", "\"Juego/AdornoIzquierdo\"", "movimientoPlatfrom")]
    [InlineData("Pong", "\"boxcolliderLeft\": \"Juego/RaketaLeft\"", "\"boxcolliderLeft\": \"Juego/RaketRight\"", "boxcolliderLeft")]
    [InlineData("2-3-4-Jugadores", "\"uiManagerZOVE\": \"UiManager\"\n", "\"uiManagerZOVE\": \"UiManager\", \"OnAdClosedEvent\": { \"listeners\": [ { \"target\": \"UiManager\", \"component\": \"UiManagerZOVE\", \"operation\": \"Nada\" } ] }\n", "OnAdClosedEvent")]
    public void Validation_names_the_field_of_a_broken_friends_scene(string scene, string find, string replace, string field)
    {
        var root = Directory.CreateTempSubdirectory("tarvo-content-");
        try
        {
            Copy(TarvoGame.ContentRoot, root.FullName);
            var file = Path.Combine(root.FullName, "scenes", scene + ".json");
            var json = File.ReadAllText(file);
            // Only the first match is replaced. The search text includes line breaks and
            // indentation, so reformatting a scene file makes it come back as -1, and the next
            // line then fails with the missing text in its message.
            var at = json.IndexOf(find, StringComparison.Ordinal);
            Assert.True(at >= 0, $"'{find}' not in {scene}.json");
            json = json[..at] + replace + json[(at + find.Length)..];
            File.WriteAllText(file, json);

            var content = TarvoGame.LoadContent(root.FullName);
            var log = new Log();
            content.Validate(new GameRuntime(PreferenceStore.InMemory(log), log));
            // One broken field must give exactly one message for its scene; a second message for
            // the same file fails the test too.
            var report = Assert.Single(content.Errors.Messages, m => m.Contains($"scenes/{scene}.json", StringComparison.Ordinal));
            Assert.Contains(field, report);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_shipped_friends_scenes_pass_validation()
    {
        var content = TarvoGame.LoadContent();
        var log = new Log();
        content.Validate(new GameRuntime(PreferenceStore.InMemory(log), log));
        // Messages about other scenes do not fail this test; the filter keeps to the two friends
        // scenes and anything mentioning "pong".
        Assert.DoesNotContain(content.Errors.Messages, m => m.Contains("scenes/Pong.json") || m.Contains("scenes/2-3-4-Jugadores.json") || m.Contains("pong"));
    }

    private static void Copy(string from, string to)
    {
        // Folders are created first because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
