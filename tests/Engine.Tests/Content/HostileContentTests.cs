/*
 * Writes damaged content into a temporary folder and checks that the loader answers with messages
 * instead of exceptions. Validate lays down a small good folder, lets the case overwrite or add
 * files, then returns the messages ContentLibrary has collected; the theory looks there for one
 * that starts with the file name. The last test loads scenes through a running GameRuntime
 * instead, to show that a refused scene leaves the active one in place. Both ways write their
 * files with Write, below the folder that Dispose removes.
 */
using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Tests.Content;

/// Content folders damaged in the ways a careless edit or a hostile file would: every problem becomes a message
/// naming the file, never an exception, and a scene with a problem does not start.
public sealed class HostileContentTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each case, as xUnit makes a new instance for each; files of one case do
    /// not reach another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tarvo-hostile-content-").FullName;

    static HostileContentTests() => ComponentTypes.Register(typeof(HostileContentTests).Assembly);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        // Creates the subfolder on demand, so a name like "maps/Other.tmj" needs no setup; an
        // existing folder is left as it is. WriteAllText replaces an existing file, which lets a
        // case overwrite a good one.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    // A folder with one good scene "Start" and one art sheet, plus whatever the case adds.
    private IReadOnlyList<string> Validate(params (string File, string Text)[] files)
    {
        Write("build.json", """{ "scenes": ["Start"] }""");
        Write("scenes/Start.json", """{ "objects": [ { "name": "Hero" } ] }""");
        // The sheet has a single 1x1 frame, which the animation cases name as "dot:dot"; it keeps
        // the frame reference valid where another member is the broken one.
        Write("art/dot.txt", "size 1 1\npivot 0 0\npalette\nx FFFFFF\nframe dot\nx\n");
        // Must come after the good files, so that a case for build.json replaces the one written
        // above.
        foreach (var (file, text) in files) Write(file, text);
        var content = new ContentLibrary(_root);
        var log = new Log();
        content.Validate(new GameRuntime(PreferenceStore.InMemory(log), log));
        return content.Errors.Messages;
    }

    [Theory]
    [InlineData("animations/hero.json", """{ "default": "Idle", "states": [ { "name": 5, "frames": ["dot:dot"] } ] }""", "name")]
    [InlineData("animations/hero.json", """{ "default": "Idle", "states": [ { "name": "Idle", "frames": 7 } ] }""", "frames")]
    [InlineData("animations/hero.json", """{ "default": "Idle", "states": [ { "name": "Idle", "frames": [7] } ] }""", "frames")]
    [InlineData("animations/hero.json", """{ "default": "Idle", "states": [ null ] }""", "states")]
    [InlineData("animations/hero.json", """{ "default": "Idle", "states": [ "Idle" ] }""", "states")]
    [InlineData("animations/hero.json", """{ "default": 3, "states": [ { "name": "Idle", "frames": ["dot:dot"] } ] }""", "default")]
    [InlineData("animations/hero.json", """{ "default": "Idle", "states": [ { "name": "Idle", "frames": ["dot:dot"], "fps": 0 } ] }""", "fps")]
    [InlineData("animations/hero.json", """{ "default": "Idle", "states": [ { "name": "Idle", "frames": ["dot:dot"], "fps": -12 } ] }""", "fps")]
    [InlineData("animations/hero.json", """{ "default": "Idle", "states": [ { "name": "Idle", "frames": ["dot:dot"], "loop": 1 } ] }""", "loop")]
    [InlineData("animations/hero.json", """{ "default": "Idle", "states": [ { "name": "Idle", "frames": "dot:dot/0..2000000000" } ] }""", "frames")]
    [InlineData("animations/hero.json", """{ "default": "Idle", "variants": "dot", "states": [] }""", "variants")]
    [InlineData("animations/hero.json", """{ "default": "Idle", "states": [ { "name": "Idle", "frames": ["dot:dot"] } ], "transitions": [ 4 ] }""", "transitions")]
    [InlineData("animations/hero.json", """{ "default": "Idle", "states": [ { "name": "Idle", "frames": ["dot:dot"] } ], "transitions": [ { "to": 4 } ] }""", "from/to")]
    [InlineData("animations/hero.json", """{ "default": "Idle", "states": [ { "name": "Idle", "frames": ["dot:dot"] } ], "transitions": [ { "to": "Idle", "when": { "Run": 1 } } ] }""", "when")]
    [InlineData("animations/hero.json", """[ 1, 2 ]""", "expected an object")]
    [InlineData("build.json", """{ "scenes": [] }""", "lists no scenes")]
    [InlineData("build.json", """{ "scenes": ["Start", "Start"] }""", "twice")]
    [InlineData("build.json", """{ "scenes": [3] }""", "build.json")]
    [InlineData("ads.json", """{ "adSeconds": 0 }""", "adSeconds")]
    [InlineData("ads.json", """{ "fillRate": 2 }""", "fillRate")]
    [InlineData("ads.json", """{ "rewardedUnitId": "" }""", "rewardedUnitId")]
    [InlineData("ads.json", """{ "fillRate": [1] }""", "fillRate")]
    [InlineData("ads.json", """not json""", "not valid JSON")]
    [InlineData("ads.json", """{ "loudness": 3 }""", "loudness")]
    // Found by the fuzzer: members of the wrong JSON kind inside a map or a tileset.
    [InlineData("maps/Other.tmj", """{ "width": 1, "height": 1, "tilewidth": 1, "tileheight": 1, "layers": [ 3 ] }""", "wrong JSON type")]
    [InlineData("maps/Other.tmj", """{ "width": 1, "height": 1, "tilewidth": 1, "tileheight": 1, "layers": [ { "type": "objectgroup", "name": "L", "objects": [ 7 ] } ] }""", "maps/Other.tmj")]
    [InlineData("maps/Other.tmj", """{ "width": 1, "height": 1, "tilewidth": 1, "tileheight": 1, "layers": [ { "type": "tilelayer", "name": "L", "width": 1, "height": 1, "data": [1], "properties": 4 } ] }""", "maps/Other.tmj")]
    [InlineData("maps/Other.tmj", """{ "width": 1, "height": 1, "tilewidth": 1, "tileheight": 1, "layers": [], "tilesets": [ { "firstgid": 1, "source": "a\u0000b.tsj" } ] }""", "source")]
    [InlineData("maps/Other.tsj", """{ "tilewidth": 1, "tileheight": 1, "tilecount": 1, "columns": 1, "image": "a\u0000.png" }""", "image")]
    [InlineData("scenes/Other.json", """{ "objects": [ { "name": "B", "components": [ { "type": "UiButton", "onPress": [ { "target": null } ] } ] } ] }""", "null")]
    [InlineData("scenes/Other.json", """{ "objects": [ { "name": "T", "components": [ { "type": "UiText", "text": "\uDFFD" } ] } ] }""", "escape")]
    [InlineData("ads.json", """{ "rewardType": "\uD800" }""", "rewardType")]
    [InlineData("ads.json", """{ "rewar\uDFFDType": [1e308] }""", "broken")]
    [InlineData("animations/hero.json", """{ "default": "Idle", "states": [ { "\uDFFD": "Idle", "frames": ["dot:dot"] } ] }""", "line 1")]
    [InlineData("scenes/Other.json", "{ \"objects\": [\n  { \"name\": \"T\", \"\\uD800x\": 1 } ] }", "line 2")]
    public void A_damaged_content_file_is_reported_with_its_name_and_never_thrown(string file, string text, string detail)
    {
        var errors = Validate((file, text));

        // The message must begin with the file's path as the case writes it, with forward slashes;
        // further messages may stand beside it.
        Assert.Contains(errors, m => m.StartsWith(file, StringComparison.Ordinal) && m.Contains(detail, StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_that_fails_its_checks_does_not_start_and_the_game_stays_where_it_was()
    {
        Write("build.json", """{ "scenes": ["Start", "Broken"] }""");
        Write("scenes/Start.json", """{ "objects": [ { "name": "Hero" } ] }""");
        // Builds fine, but the button names a key that does not exist: a check that only the whole scene can make.
        Write("scenes/Broken.json", """{ "objects": [ { "name": "Play", "components": [ { "type": "UiButton", "key": "nokey" } ] } ] }""");
        var log = new Log();
        var lines = new List<string>();
        // Collects lines of every level with the level's name in front, because the checks below
        // tell errors from other lines by the prefix "Error".
        log.Written += (level, m) => lines.Add($"{level}: {m}");
        var runtime = new GameRuntime(PreferenceStore.InMemory(log), log) { Drawing = false };
        runtime.UseContent(new ContentLibrary(_root));
        // The good scene must be running first, so that there is something to stay in when the
        // next load fails.
        Assert.True(runtime.Scenes.LoadNow("Start"));

        Assert.False(runtime.Scenes.LoadNow("Broken"));

        Assert.Equal("Start", runtime.Scenes.ActiveName);
        Assert.NotNull(runtime.ActiveScene!.Find("Hero"));
        // Two lines are expected: the cause, with file and key, and the outcome, that the scene
        // does not start.
        Assert.Contains(lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("scenes/Broken.json") && l.Contains("nokey"));
        Assert.Contains(lines, l => l.Contains("scene 'Broken' does not start"));
    }
}
