/*
 * Feeds broken and well-formed scene files to the content library and checks the messages it
 * reports. Check wraps the caller's JSON text in a scene named "Broken", reads the folder,
 * validates it against a scratch runtime and returns the collected errors. The test assembly's
 * component types must be registered before that, which the static constructor sees to. The test
 * runner makes a new instance for each case, so every case works in its own folder.
 */
using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Content;

public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// The folder is created at once under a unique name, so Dispose finds it even when a test
    /// fails before writing anything.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tarvo-scenes-").FullName;

    /// <summary>
    /// Runs before the first instance exists, so scene files can name component types defined in
    /// this assembly by the time Check reads them.
    /// </summary>
    static SceneFileTests() => ComponentTypes.Register(typeof(SceneFileTests).Assembly);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// Reads a content folder holding one scene "Broken" of these objects and one template "Shot"; then checks it.
    private IReadOnlyList<string> Check(string objects)
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["Broken"] }""");
        File.WriteAllText(Path.Combine(_root, "templates", "Shot.json"), """{ "name": "Shot", "components": [ { "type": "RigidBody" } ] }""");
        // The text goes in unescaped: the doubled braces mark the inserted value and single braces
        // are plain JSON. A caller can thus pass several objects separated by commas, a bare 5, or
        // text that breaks the file's syntax.
        File.WriteAllText(Path.Combine(_root, "scenes", "Broken.json"), $$"""{ "objects": [ {{objects}} ] }""");
        var content = new ContentLibrary(_root);
        var log = new Log();
        // Validation needs a runtime to check against. This one is used for nothing else, and the
        // messages are read from the library, not from the log.
        content.Validate(new GameRuntime(PreferenceStore.InMemory(log), log));
        return content.Errors.Messages;
    }

    /// <summary>
    /// Each case has one mistake and must give exactly one message, so a follow-up error for the
    /// same mistake fails the test. The cases cover unknown fields, wrong kinds of value, sizes
    /// that must be above zero, and references that lead nowhere. In the "peer" case the object
    /// Other exists but has no components, so finding the name is not enough. A child is named by
    /// its path, as in 'Hero/Feet'.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "RigidBody", "mas": 1 } ] }""", "Hero", "RigidBody", "mas")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "RigidBody", "mass": "heavy" } ] }""", "Hero", "RigidBody", "mass")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "RigidBody", "bodyType": "Flying" } ] }""", "Hero", "RigidBody", "bodyType")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "BoxCollider", "size": [1] } ] }""", "Hero", "BoxCollider", "size")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "BoxCollider", "isTrigger": 1 } ] }""", "Hero", "BoxCollider", "isTrigger")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "SpriteRenderer", "sprite": "terrain:nothing" } ] }""", "Hero", "SpriteRenderer", "sprite")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Animator", "controller": "nobody" } ] }""", "Hero", "Animator", "controller")]
    [InlineData("""{ "name": "Hero", "children": [ { "name": "Feet", "components": [ { "type": "Holder", "value": 1.5 } ] } ] }""", "Hero/Feet", "Holder", "value")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Holder", "part": "Nowhere" } ] }""", "Hero", "Holder", "part")]
    [InlineData("""{ "name": "Other" }, { "name": "Hero", "components": [ { "type": "Holder", "peer": "Other" } ] }""", "Hero", "Holder", "peer")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Holder", "part": "template:Missing" } ] }""", "Hero", "Holder", "part")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Holder", "parts": ["Hero", 3] } ] }""", "Hero", "Holder", "parts")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Holder", "text": 3 } ] }""", "Hero", "Holder", "text")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "CircleCollider", "radius": -0.5 } ] }""", "Hero", "CircleCollider", "radius")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "BoxCollider", "size": [1, 0] } ] }""", "Hero", "BoxCollider", "size")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "BoxCollider", "size": [-2, 1] } ] }""", "Hero", "BoxCollider", "size")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "UiText", "fontSize": 0 } ] }""", "Hero", "UiText", "fontSize")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "UiText", "width": -10 } ] }""", "Hero", "UiText", "width")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "UiButton", "fontSize": -3 } ] }""", "Hero", "UiButton", "fontSize")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "BoxCollider", "isTrigger": 0 } ] }""", "Hero", "BoxCollider", "isTrigger")]
    public void A_bad_field_value_names_the_file_object_component_and_field(string objects, string obj, string component, string field)
    {
        var errors = Check(objects);
        var message = Assert.Single(errors);
        // The quotes in the following checks matter: 'mas' in quotes is not found inside 'mass',
        // so a message about another field with a longer name cannot pass.
        Assert.Contains("scenes/Broken.json", message);
        Assert.Contains($"'{obj}'", message);
        Assert.Contains($"'{component}'", message);
        Assert.Contains($"'{field}'", message);
    }

    /// <summary>
    /// More than one error is allowed here, but a single message must hold the file, the object and
    /// the detail together. An object without a name is reported as '(top)'. With 5000 copies at a
    /// step of 100, the last copy lies 4999 * 100 = 499900 away, so the row is refused though its
    /// count is allowed. In the nested case each Row brings itself and 10000 Tiles: four Rows make
    /// 40004 objects, and the limit of 50000 is passed among the Tiles of Row5.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Jetpack" } ] }""", "Hero", "Jetpack")]
    [InlineData("""{ "name": "Hero", "position": "here" }""", "Hero", "position")]
    [InlineData("""{ "name": "Hero", "speed": 3 }""", "Hero", "speed")]
    [InlineData("""{ "name": "Hero", "template": "Missing" }""", "Hero", "Missing")]
    [InlineData("""{ "name": "Hero", "repeat": { "count": 0 } }""", "Hero", "repeat")]
    [InlineData("""{ "name": "Hero", "components": [ { "value": 1 } ] }""", "Hero", "type")]
    [InlineData("""{ "name": "Twin" }, { "name": "Twin" }""", "Twin", "share")]
    [InlineData("""{ "components": [] }""", "(top)", "name")]
    [InlineData("""{ "name": "Hero", "position": [1e30, 0] }""", "Hero", "too far out")]
    [InlineData("""{ "name": "Hero", "position": [0, -200000, 0] }""", "Hero", "too far out")]
    [InlineData("""{ "name": "Hero", "repeat": { "count": 10000000, "step": [1, 0] } }""", "Hero", "at most 10000 copies")]
    [InlineData("""{ "name": "Hero", "repeat": { "count": 5000, "step": [100, 0] } }""", "Hero", "reach too far out")]
    [InlineData("""{ "name": "Row", "repeat": { "count": 10000, "step": [0.01, 0] }, "children": [ { "name": "Tile", "repeat": { "count": 10000, "step": [0.01, 0] } } ] }""", "Row5/Tile", "more than 50000 objects")]
    [InlineData("""{ "name": "Hero", "active": 1 }""", "Hero", "active")]
    public void A_bad_object_names_the_file_and_the_object(string objects, string obj, string detail)
    {
        var errors = Check(objects);
        Assert.NotEmpty(errors);
        Assert.Contains(errors, m => m.Contains("scenes/Broken.json") && m.Contains($"'{obj}'") && m.Contains(detail));
    }

    [Fact]
    public void A_file_that_is_not_json_names_the_file_and_line()
    {
        // The line break puts the surplus bracket on the second line of the written file, because
        // Check adds its opening text to the first line without a break of its own. Lines are
        // counted from 1.
        var errors = Check("{ \"name\": \"Hero\",\n \"components\": [ ] ] }");
        Assert.Contains(errors, m => m.StartsWith("scenes/Broken.json") && m.Contains("line 2"));
    }

    [Fact]
    public void A_broken_scene_does_not_load_and_the_active_one_stays()
    {
        var errors = Check("""{ "name": "Hero", "components": [ { "type": "Holder", "part": "Nowhere" } ] }""");
        Assert.Single(errors);
        // Check has left the files in place. A second library reads them without being validated,
        // so the load itself has to notice the bad reference and refuse the scene.
        var content = new ContentLibrary(_root);
        var log = new Log();
        var lines = new List<string>();
        // Attached before the content is used, so that messages from UseContent and from LoadNow
        // are both caught.
        log.Written += (_, m) => lines.Add(m);
        var runtime = new GameRuntime(PreferenceStore.InMemory(log), log) { Drawing = false };
        runtime.UseContent(content);
        Assert.False(runtime.Scenes.LoadNow("Broken"));
        Assert.Equal("", runtime.Scenes.ActiveName);
        Assert.Contains(lines, l => l.Contains("Nowhere") && l.Contains("'part'"));
    }

    [Fact]
    public void A_well_formed_scene_with_a_template_and_references_checks_clean()
    {
        // Covers the accepted ways to write a reference: a path from the top object, a bare object
        // name, a template with its prefix, and a list of names. "peer" can point to Feet because
        // Feet carries a Holder. This guards against checks so strict that they refuse good files.
        var errors = Check("""
            { "name": "Hero", "position": [1, 2], "components": [
                { "type": "RigidBody", "mass": 2, "bodyType": "Kinematic" },
                { "type": "Holder", "value": 3, "part": "Hero/Feet", "peer": "Feet", "outside": "template:Shot", "parts": ["Feet", "Hero"] } ],
              "children": [ { "name": "Feet", "components": [ { "type": "Holder" } ] } ] },
            { "name": "Copy", "template": "Shot", "position": [0, 1] }
            """);
        Assert.Empty(errors);
    }

    /// <summary>
    /// These cases have the wrong JSON shape or numbers that do not fit: 1e400 is beyond even a
    /// double, and 3000000000 is above the largest 32-bit integer, 2147483647. An exception that
    /// leaves the library would escape from Check and fail the test, so each problem has to come
    /// back as a message that starts with the file.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Hero", "template": 5 }""")]
    [InlineData("""{ "name": "Hero", "tag": 5 }""")]
    [InlineData("""{ "name": "Hero", "active": "no" }""")]
    [InlineData("""{ "name": "Hero", "components": {} }""")]
    [InlineData("""{ "name": "Hero", "children": {} }""")]
    [InlineData("""{ "name": "Hero", "children": [ 5 ] }""")]
    [InlineData("""{ "name": "Hero", "position": [1, "a"] }""")]
    [InlineData("""{ "name": "Hero", "rotation": [1] }""")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "RigidBody", "mass": 1e400 } ] }""")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Holder", "value": 3000000000 } ] }""")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Holder", "parts": "Hero" } ] }""")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": 7 } ] }""")]
    [InlineData("""{ "name": "Hero", "repeat": { "count": 2, "step": "right" } }""")]
    [InlineData("""5""")]
    public void A_malformed_object_is_reported_and_never_thrown(string objects)
    {
        var errors = Check(objects);
        Assert.Contains(errors, m => m.StartsWith("scenes/Broken.json"));
    }
}

