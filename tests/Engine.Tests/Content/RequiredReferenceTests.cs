/*
 * Checks that a scene or template leaving a required component reference empty is reported with
 * file, object, component and field, and that such a scene does not start. Content writes a small
 * content folder into a temporary directory and opens it as a ContentLibrary. Some tests pass that
 * to Validate and read the collected messages; the last two give it to a GameRuntime and try to
 * load the scene. The JSON names Wired and Waker by type, so the static constructor has to
 * register this assembly first.
 */
using Tarvo.Engine.Audio;
using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Tests.Content;

public sealed class RequiredReferenceTests : IDisposable
{
    /// A component with each kind of field a scene can leave unset.
    public class Wired : Component
    {
        /// <summary>
        /// Required: the type is not nullable and the value is null at run time, since null! only
        /// quiets the compiler. The nullable fields below hold null too but may stay unset.
        /// </summary>
        public SceneObject target = null!;
        public Camera eye = null!;
        public AudioClip hit = null!;
        /// <summary>
        /// Starts as an empty array, so it may be left out, but an explicit null or a null entry is
        /// an error.
        /// </summary>
        public SceneObject[] steps = [];
        public SceneObject? spare;
        public Camera? spareEye;
        public AudioClip? spareHit;
        /// <summary>
        /// Here the entries are nullable, so [null, "Eye"] is accepted.
        /// </summary>
        public SceneObject?[] gaps = [];
        public string note = "";

        /// Set by the component itself, never by a scene.
        internal SceneObject found = null!;
    }

    /// Counts its wake-ups, to show that a scene that fails wakes nothing.
    public class Waker : Component
    {
        /// <summary>
        /// Shared by all instances and not reset between tests, so a test sets it to 0 just before
        /// the step it measures.
        /// </summary>
        public static int Woken;

        protected internal override void OnCreated() => Woken++;
    }

    private const string Complete = """ "target": "Eye", "eye": "Eye", "hit": "beep" """;
    private readonly string _root = Directory.CreateTempSubdirectory("tarvo-required-").FullName;

    static RequiredReferenceTests() => ComponentTypes.Register(typeof(RequiredReferenceTests).Assembly);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// A content folder with scene "S" (an "Eye" with a camera, then <paramref name="objects"/>) and template "T".
    private ContentLibrary Content(string objects, string template = """{ "name": "T" }""")
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        // Good comes first, which makes it the scene to fall back to when S cannot start.
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["Good", "S"] }""");
        File.WriteAllText(Path.Combine(_root, "scenes", "Good.json"), """{ "objects": [ { "name": "Menu" } ] }""");
        // The objects follow a comma, so the argument must hold at least one object. With $$,
        // single braces stay JSON text and double ones insert the value.
        File.WriteAllText(Path.Combine(_root, "scenes", "S.json"),
            $$"""{ "objects": [ { "name": "Eye", "components": [ { "type": "Camera" } ] }, {{objects}} ] }""");
        File.WriteAllText(Path.Combine(_root, "templates", "T.json"), template);
        return new ContentLibrary(_root, [new AudioClip("beep", new float[10])]);
    }

    private static IReadOnlyList<string> Validate(ContentLibrary content)
    {
        var log = new Log();
        content.Validate(new GameRuntime(PreferenceStore.InMemory(log), log));
        return content.Errors.Messages;
    }

    /// <summary>
    /// Entries are counted from 0, so ["Eye", null, "Eye"] fails at entry 1, and a nested object is
    /// named by its path, Hero/Hand.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Wired", "eye": "Eye", "hit": "beep" } ] }""", "Hero", "target", "is required but not set")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Wired", "target": "Eye", "hit": "beep" } ] }""", "Hero", "eye", "is required but not set")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Wired", "target": "Eye", "eye": "Eye" } ] }""", "Hero", "hit", "is required but not set")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Wired", "target": null, "eye": "Eye", "hit": "beep" } ] }""", "Hero", "target", "is required but not set")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Wired", "steps": ["Eye", null, "Eye"], "target": "Eye", "eye": "Eye", "hit": "beep" } ] }""", "Hero", "steps", "entry 1 is required")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Wired", "steps": null, "target": "Eye", "eye": "Eye", "hit": "beep" } ] }""", "Hero", "steps", "is required but not set")]
    [InlineData("""{ "name": "Hero", "children": [ { "name": "Hand", "components": [ { "type": "Wired", "target": "Eye", "hit": "beep" } ] } ] }""", "Hero/Hand", "eye", "is required but not set")]
    public void An_unset_required_reference_is_reported_with_its_place(string objects, string obj, string field, string detail)
    {
        // Single also proves that the unset optional fields, the internal found and the plain
        // template T report nothing.
        var problem = Assert.Single(Validate(Content(objects)));

        Assert.StartsWith($"scenes/S.json: object '{obj}', component 'Wired', field '{field}': ", problem);
        Assert.Contains(detail, problem);
    }

    [Fact]
    public void Fields_marked_optional_and_fields_with_a_value_may_be_left_out()
    {
        var content = Content($$"""{ "name": "Hero", "components": [ { "type": "Wired", {{Complete}}, "gaps": [null, "Eye"] } ] }""");

        Assert.Empty(Validate(content));
    }

    [Fact]
    public void Every_unset_field_of_every_component_is_reported_at_once()
    {
        var content = Content("""{ "name": "A", "components": [ { "type": "Wired", "hit": "beep" } ] }, { "name": "B", "components": [ { "type": "Wired", "target": "A", "eye": "Eye" } ] }""");

        var problems = Validate(content);

        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("object 'A'") && p.Contains("field 'target'"));
        Assert.Contains(problems, p => p.Contains("object 'A'") && p.Contains("field 'eye'"));
        Assert.Contains(problems, p => p.Contains("object 'B'") && p.Contains("field 'hit'"));
    }

    [Fact]
    public void A_template_that_leaves_a_reference_to_its_scene_unset_names_the_template_and_the_scene_that_places_it()
    {
        var content = Content(
            """{ "name": "Copy", "template": "T" }""",
            """{ "name": "T", "children": [ { "name": "Part", "components": [ { "type": "Wired", "eye": "Part", "hit": "beep" } ] } ] }""");

        var problems = Validate(content);

        // The template is checked as placed, where its root is called Copy, and on its own, where
        // it is T. The fault lies in the template file, so that comes first and the scene is only
        // mentioned.
        Assert.Contains(problems, p => p.StartsWith("templates/T.json: object 'Copy/Part', component 'Wired', field 'target'", StringComparison.Ordinal)
            && p.Contains("placed by scenes/S.json"));
        Assert.Contains(problems, p => p.StartsWith("templates/T.json: object 'T/Part', component 'Wired', field 'target'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_with_an_unset_reference_does_not_start_and_the_scene_playing_goes_on_with_the_problem_shown()
    {
        var content = Content("""{ "name": "Hero", "components": [ { "type": "Waker" }, { "type": "Wired", "eye": "Eye", "hit": "beep" } ] }""");
        var log = new Log();
        var runtime = new GameRuntime(PreferenceStore.InMemory(log), log) { Drawing = false };
        runtime.UseContent(content);
        Assert.True(runtime.Scenes.LoadNow("Good"));
        Waker.Woken = 0;

        Assert.False(runtime.Scenes.LoadNow("S"));

        Assert.Equal("Good", runtime.Scenes.ActiveName);
        // Waker stands before Wired in the same object, so a count of 0 means the check ran before
        // anything woke.
        Assert.Equal(0, Waker.Woken);
        var problem = Assert.Single(runtime.Scenes.Problems);
        Assert.StartsWith("scenes/S.json: object 'Hero', component 'Wired', field 'target'", problem);
        var banner = new Tarvo.Engine.Ui.ProblemBanner();
        var draw = new DrawList();
        banner.Run(runtime, draw);
        Assert.Contains(banner.Lines, l => l.Contains("field 'target'"));
        new Tarvo.Engine.Runtime.HeadlessDriver(runtime).Run(3);
        Assert.NotNull(runtime.ActiveScene!.Find("Menu"));

        // A load that succeeds clears the problems of the failed one.
        Assert.True(runtime.Scenes.LoadNow("Good"));
        Assert.Empty(runtime.Scenes.Problems);
    }

    [Fact]
    public void A_start_in_a_scene_that_cannot_start_falls_back_to_the_first_scene_and_keeps_the_problem_shown()
    {
        var content = Content("""{ "name": "Hero", "components": [ { "type": "Wired", "eye": "Eye", "hit": "beep" } ] }""");
        var log = new Log();
        var runtime = new GameRuntime(PreferenceStore.InMemory(log), log) { Drawing = false };
        runtime.UseContent(content);

        // Returns true although S failed, because Good loaded in its place. Unlike a plain
        // successful load, this fallback keeps the problems of S.
        Assert.True(runtime.Scenes.LoadNowOrFirst("S"));

        Assert.Equal("Good", runtime.Scenes.ActiveName);
        Assert.Contains(runtime.Scenes.Problems, p => p.Contains("field 'target'"));
    }
}
