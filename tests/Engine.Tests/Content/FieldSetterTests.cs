/*
 * Loads a small scene whose Hero object carries an EveryKind component and checks what its fields
 * hold afterwards, or which message a wrong value gives. Load writes the scene into a temporary
 * folder, reads it through ContentLibrary and GameRuntime, and gathers the errors the log reports.
 * One test sets many kinds of field at once; the theory sets one wrong value per case and expects
 * exactly one message that names file, object, component and field. The folder belongs to a single
 * test instance, and Dispose deletes it.
 */
using System.Numerics;
using Tarvo.Engine.Audio;
using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Tests.Content;

/// The field setters the build writes for a component: each kind of field a scene sets, and what a wrong value says.
public sealed class FieldSetterTests : IDisposable
{
    /// <summary>
    /// A scene can give a member by name, also in lower case, or by number: "happy" and 1 both set
    /// Happy.
    /// </summary>
    public enum Mood { Calm, Happy }

    /// A plain record a field holds, filled field by field.
    public class Inner
    {
        public float weight;
        public string label = "";
        /// <summary>
        /// Refers to its own type, so objects can be nested, and a message then carries the path to
        /// the fault, as in "next: label: expected a text, found 2".
        /// </summary>
        public Inner? next;
    }

    /// A component with a field of every kind a scene file sets.
    public class EveryKind : Component
    {
        /// <summary>
        /// The field names are the JSON keys, so renaming one also means changing the scene texts
        /// and expected messages in the tests.
        /// </summary>
        public float speed;
        public double precise;
        public int count;
        public uint tint;
        public bool on;
        public string title = "";
        public Mood mood;
        public Vector2 spot;
        public Vector3 place;
        public AudioClip? hit;
        public SceneObject? target;
        public Camera? eye;
        public SceneObject[] steps = [];
        public float[] numbers = [];
        public Mood[] moods = [];
        public Inner inner = new();
        public Inner?[] inners = [];
        /// <summary>
        /// A scene cannot set this type: 5 is refused with the type's name, Int64, while null gets
        /// the message that a number was expected.
        /// </summary>
        public long big;
        public float? maybe;
        /// <summary>
        /// A readonly field is answered like an unknown name: both get the "no field of this name
        /// that a scene can set" message.
        /// </summary>
        public readonly string fixedName = "fixed";

        /// <summary>
        /// The upper end belongs to the range: 10 is accepted and 11 is refused.
        /// </summary>
        [ValueRange(0, 10)]
        public float ranged;
    }

    /// <summary>
    /// xUnit makes a new instance for each case, so each one gets a folder of its own.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tarvo-setters-").FullName;

    /// <summary>
    /// Runs once, before the first instance, so that the type name "EveryKind" in the scene text
    /// can be resolved.
    /// </summary>
    static FieldSetterTests() => ComponentTypes.Register(typeof(FieldSetterTests).Assembly);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // Scene "S": an "Eye" with a camera, an "Other" without one, and "Hero" with an EveryKind set by the given fields.
    private (ContentLibrary Content, GameRuntime Runtime, List<string> Errors) Load(string fields)
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["S"] }""");
        // The doubled dollar sign makes double braces the interpolation marks, so single braces
        // stay JSON. The comma is written only when fields follow, since a trailing one would
        // break the component's JSON.
        File.WriteAllText(Path.Combine(_root, "scenes", "S.json"),
            $$"""
            { "objects": [
              { "name": "Eye", "components": [ { "type": "Camera" } ] },
              { "name": "Other" },
              { "name": "Hero", "components": [ { "type": "EveryKind"{{(fields.Length > 0 ? ", " : "")}}{{fields}} } ] }
            ] }
            """);
        var content = new ContentLibrary(_root, [new AudioClip("beep", new float[10])]);
        var log = new Log();
        var errors = new List<string>();
        // Must be attached before LoadNow, or errors logged while the scene is built are missed.
        log.Written += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        var runtime = new GameRuntime(PreferenceStore.InMemory(log), log) { Drawing = false };
        runtime.UseContent(content);
        runtime.Scenes.LoadNow("S");
        return (content, runtime, errors);
    }

    [Fact]
    public void Every_kind_of_field_takes_its_value_from_the_scene_file()
    {
        var (_, runtime, errors) = Load(
            """
            "speed": 2.5, "precise": 0.125, "count": -3, "tint": "#336699", "on": true, "title": "Hola", "mood": "happy",
            "spot": [1, 2], "place": [3, 4], "hit": "beep", "target": "Other", "eye": "Eye", "steps": ["Eye", "/Other"],
            "numbers": [1, 2.5], "moods": ["Calm", 1], "inner": { "weight": 4, "label": "a", "next": { "label": "b" } },
            "inners": [ { "weight": 1 }, null ], "ranged": 10
            """);

        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var scene = runtime.ActiveScene!;
        var c = scene.Find("Hero")!.GetComponent<EveryKind>()!;
        // A colour without alpha gets FF, so "#336699" reads as 0x336699FF.
        Assert.Equal((2.5f, 0.125, -3, 0x336699FFu, true, "Hola", Mood.Happy), (c.speed, c.precise, c.count, c.tint, c.on, c.title, c.mood));
        // Two numbers are enough for a Vector3; z is then 0.
        Assert.Equal((new Vector2(1, 2), new Vector3(3, 4, 0), "beep"), (c.spot, c.place, c.hit!.Name));
        Assert.Same(scene.Find("Other"), c.target);
        Assert.Same(scene.Find("Eye")!.GetComponent<Camera>(), c.eye);
        // A plain name is looked up among the file's objects, while a leading slash searches the
        // scene; here both forms lead to objects of the same scene.
        Assert.Equal([scene.Find("Eye")!, scene.Find("Other")!], c.steps);
        Assert.Equal([1f, 2.5f], c.numbers);
        Assert.Equal([Mood.Calm, Mood.Happy], c.moods);
        Assert.Equal((4f, "a", "b", (Inner?)null), (c.inner.weight, c.inner.label, c.inner.next!.label, c.inner.next.next));
        Assert.Equal(2, c.inners.Length);
        Assert.Equal(1f, c.inners[0]!.weight);
        Assert.Null(c.inners[1]);
        // The scene text leaves out big and maybe, so they keep their defaults.
        Assert.Equal((0L, (float?)null, 10f), (c.big, c.maybe, c.ranged));
    }

    [Theory]
    [InlineData("\"speed\": \"fast\"", "speed", "expected a number, found \"fast\"")]
    [InlineData("\"speed\": null", "speed", "expected a number, found null")]
    [InlineData("\"speed\": 1e40", "speed", "the number 1e40 is too large")]
    [InlineData("\"count\": 1.5", "count", "expected a whole number, found 1.5")]
    [InlineData("\"count\": null", "count", "expected a whole number, found null")]
    [InlineData("\"tint\": \"#12\"", "tint", "expected a colour like \"#RRGGBB\" or \"#RRGGBBAA\", found \"#12\"")]
    [InlineData("\"on\": 1", "on", "expected true or false, found 1")]
    [InlineData("\"on\": null", "on", "expected true or false, found null")]
    [InlineData("\"title\": 3", "title", "expected a text, found 3")]
    [InlineData("\"title\": null", "title", "expected a text, found null")]
    [InlineData("\"mood\": \"Angry\"", "mood", "expected one of Calm, Happy, found \"Angry\"")]
    [InlineData("\"mood\": null", "mood", "expected a number, found null")]
    [InlineData("\"spot\": [1]", "spot", "expected a list of 2 numbers, found [1]")]
    [InlineData("\"place\": [1, 2, 3, 4]", "place", "expected a list of 2 or 3 numbers, found [1, 2, 3, 4]")]
    [InlineData("\"hit\": \"boom\"", "hit", "there is no sound 'boom'")]
    [InlineData("\"hit\": 3", "hit", "expected a sound name, found 3")]
    [InlineData("\"numbers\": 3", "numbers", "expected a list, found 3")]
    [InlineData("\"numbers\": [1, \"x\"]", "numbers", "entry 1: expected a number, found \"x\"")]
    [InlineData("\"moods\": [\"Calm\", \"Sad\"]", "moods", "entry 1: expected one of Calm, Happy, found \"Sad\"")]
    [InlineData("\"inner\": 3", "inner", "expected an object for Inner, found 3")]
    [InlineData("\"inner\": { \"nope\": 1 }", "inner", "Inner has no field 'nope'")]
    [InlineData("\"inner\": { \"weight\": true }", "inner", "weight: expected a number, found true")]
    [InlineData("\"inner\": { \"next\": { \"label\": 2 } }", "inner", "next: label: expected a text, found 2")]
    [InlineData("\"inners\": [ { \"weight\": \"x\" } ]", "inners", "entry 0: weight: expected a number, found \"x\"")]
    [InlineData("\"big\": 5", "big", "fields of type Int64 cannot be set from a scene file")]
    [InlineData("\"big\": null", "big", "expected a number, found null")]
    [InlineData("\"maybe\": 1", "maybe", "fields of type Nullable`1 cannot be set from a scene file")]
    [InlineData("\"ranged\": 11", "ranged", "11 is out of range: it must be from 0 to 10")]
    [InlineData("\"target\": 3", "target", "expected the path of an object, found 3")]
    [InlineData("\"target\": \"Nobody\"", "target", "no object 'Nobody' in this file")]
    [InlineData("\"target\": \"/Nobody\"", "target", "no object 'Nobody' in the scene")]
    [InlineData("\"target\": \"template:Nothing\"", "target", "there is no usable template 'Nothing' (templates/Nothing.json)")]
    [InlineData("\"eye\": \"Other\"", "eye", "object 'Other' has no Camera")]
    [InlineData("\"steps\": \"Eye\"", "steps", "expected a list, found \"Eye\"")]
    [InlineData("\"steps\": [\"Eye\", \"Nobody\"]", "steps", "entry 1: no object 'Nobody' in this file")]
    [InlineData("\"fixedName\": \"x\"", "fixedName", "EveryKind has no field of this name that a scene can set")]
    [InlineData("\"nothing\": 1", "nothing", "EveryKind has no field of this name that a scene can set")]
    public void A_wrong_value_names_the_field_and_says_what_was_expected(string fields, string field, string message)
    {
        var (content, _, errors) = Load(fields);

        // Problems can show up in the log or in content.Errors, so both are joined. The follow-up
        // line that the scene does not start is dropped, because Assert.Single wants the one
        // message about the field and fails on a second.
        var problems = errors.Concat(content.Errors.Messages).Where(m => !m.StartsWith("scene 'S' does not start", StringComparison.Ordinal));
        Assert.Equal($"scenes/S.json: object 'Hero', component 'EveryKind', field '{field}': {message}", Assert.Single(problems));
    }
}
