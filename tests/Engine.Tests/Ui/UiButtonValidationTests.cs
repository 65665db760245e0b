/*
 * Checks that validating a content folder reports the button calls and bindings that cannot work,
 * by file and object. The test writes a small game to a temporary folder, opens it with
 * ContentLibrary and validates it with a fresh runtime. The faults are then read from
 * content.Errors, not caught as an exception.
 */
using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Tests.Ui;

public class UiButtonValidationTests
{
    /// <summary>
    /// Good has no fault, Hidden names an operation that AudioSource lacks, and Lost has two
    /// faults, its pad button and its target, so three messages come from two objects.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Sound", "components": [ { "type": "AudioSource" } ] },
          { "name": "Canvas", "children": [
            { "name": "Good", "components": [ { "type": "UiButton", "key": "1",
              "onPress": [ { "target": "Sound", "component": "AudioSource", "operation": "Play" } ] } ] },
            { "name": "Hidden", "active": false, "components": [ { "type": "UiButton",
              "onRelease": [ { "target": "Sound", "component": "AudioSource", "operation": "Explode" } ] } ] },
            { "name": "Lost", "components": [ { "type": "UiButton", "padButton": "pad0:jump",
              "onPress": [ { "target": "Canvas/Nowhere", "component": "AudioSource", "operation": "Play" } ] } ] }
          ] }
        ] }
        """;

    [Fact]
    public void Validation_names_the_file_object_and_call_of_every_control_that_cannot_make_its_call()
    {
        // The Guid keeps runs that overlap in time from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "tarvo-ui-validation-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["Screen"] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "Screen.json"), Scene);
        try
        {
            var content = new ContentLibrary(root);
            var log = new Log();

            content.Validate(new GameRuntime(PreferenceStore.InMemory(log), log));

            var messages = content.Errors.Messages;
            Assert.Equal(3, messages.Count);
            Assert.All(messages, m => Assert.StartsWith("scenes/Screen.json: object 'Canvas/", m));
            // Hidden is inactive in the scene, yet its call is checked, so a broken button is
            // found before it is ever shown.
            Assert.Contains(messages, m => m.Contains("'Canvas/Hidden', component 'UiButton'") && m.Contains("AudioSource.Explode"));
            Assert.Contains(messages, m => m.Contains("'Canvas/Lost'") && m.Contains("no object 'Canvas/Nowhere'"));
            Assert.Contains(messages, m => m.Contains("'Canvas/Lost'") && m.Contains("pad0:jump"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
