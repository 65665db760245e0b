/*
 * Writes small content folders to disk, loads them through ContentLibrary and GameRuntime, and
 * checks how "." references and "enabled" flags arrive on live components. Load prepares the
 * folder, insists that the library read it without errors, and returns a runtime with scene "S"
 * active. The test for a malformed flag therefore writes its own files, since Load would stop at
 * the reported error.
 */
using Tarvo.Engine.Animation;
using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Tests.Content;

public sealed class SceneFileReferenceTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The folder appears with a test's first CreateDirectory, and
    /// Dispose throws if no test step got that far.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tarvo-refs-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private GameRuntime Load(string scene, string template)
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, "build.json"), "{ \"scenes\": [\"S\"] }");
        File.WriteAllText(Path.Combine(_root, "scenes", "S.json"), scene);
        File.WriteAllText(Path.Combine(_root, "templates", "T.json"), template);
        var content = new ContentLibrary(_root);
        Assert.Empty(content.Errors.Messages);
        var log = new Log();
        var errors = new List<string>();
        // Collected so that a failed LoadNow shows the logged reasons in the assertion message.
        log.Written += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        var runtime = new GameRuntime(PreferenceStore.InMemory(log), log) { Drawing = false };
        runtime.UseContent(content);
        Assert.True(runtime.Scenes.LoadNow("S"), string.Join("\n", errors));
        return runtime;
    }

    [Fact]
    public void A_dot_names_the_object_itself_in_repeated_objects_and_a_template_keeps_its_own_top()
    {
        var runtime = Load(
            """
            { "objects": [
              { "name": "Eye", "repeat": { "count": 3, "step": [1, 0] }, "components": [ { "type": "Camera", "target": "." } ] },
              { "name": "Copy", "template": "T", "components": [ { "type": "Camera", "target": "." } ] }
            ] }
            """,
            """{ "name": "T", "children": [ { "name": "Kid", "components": [ { "type": "Camera", "target": "." } ] } ] }""");
        var scene = runtime.ActiveScene!;
        // A count of 3 names the copies Eye1 to Eye3, and each copy's "." must lead to that copy,
        // not to a shared first one.
        for (var i = 1; i <= 3; i++)
        {
            var eye = scene.Find($"Eye{i}")!;
            Assert.Same(eye, eye.GetComponent<Camera>()!.target);
        }
        var copy = scene.Find("Copy")!;
        Assert.Same(copy, copy.GetComponent<Camera>()!.target);
        // Inside a template "." means the template's top, so Kid's camera targets Copy, the object
        // made from that top, and not Kid.
        Assert.Same(copy, copy.Find("Kid")!.GetComponent<Camera>()!.target);
    }

    [Fact]
    public void A_component_switched_off_in_the_file_loads_disabled_and_can_be_switched_on()
    {
        var runtime = Load(
            """{ "objects": [ { "name": "Flag", "components": [ { "type": "Animator", "enabled": false }, { "type": "Camera", "enabled": true } ] } ] }""",
            """{ "name": "T" }""");
        var flag = runtime.ActiveScene!.Find("Flag")!;
        var animator = flag.GetComponent<Animator>()!;
        Assert.False(animator.Enabled);
        Assert.False(animator.IsActiveAndEnabled);
        Assert.True(flag.GetComponent<Camera>()!.Enabled);
        // The file sets only the starting state; the same component must become active once code
        // enables it.
        animator.Enabled = true;
        Assert.True(animator.IsActiveAndEnabled);
    }

    [Fact]
    public void An_enabled_flag_that_is_not_true_or_false_is_reported()
    {
        // The number 0 must not pass as false. The library reports it while reading, with no
        // Validate call or scene load.
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "build.json"), "{ \"scenes\": [\"S\"] }");
        File.WriteAllText(Path.Combine(_root, "scenes", "S.json"), """{ "objects": [ { "name": "A", "components": [ { "type": "Animator", "enabled": 0 } ] } ] }""");
        var content = new ContentLibrary(_root);
        Assert.Contains(content.Errors.Messages, m => m.Contains("enabled") && m.Contains("true or false"));
    }
}
