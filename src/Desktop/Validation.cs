/*
 * Has the content check itself against a throwaway runtime, then prints the collected errors to
 * standard error and a one-line summary, good or bad, to standard output.
 */
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Desktop;

/// Checks every content file and reports each problem.
internal static class Validation
{
    public static int Run(Tarvo.Engine.Content.ContentLibrary content, Log log)
    {
        var scratch = new GameRuntime(PreferenceStore.InMemory(log), log);
        content.Validate(scratch);
        foreach (var m in content.Errors.Messages) Console.Error.WriteLine(m);
        var scenes = content.BuildList.Count;
        Console.WriteLine(content.Errors.Ok
            ? $"content is valid: {scenes} scenes in the build list, {content.Textures.Sprites.Count} sprites, {content.Animations.Count} animations"
            : $"content has {content.Errors.Messages.Count} problem(s)");
        // Program returns this as the process's exit code, so a script can tell valid content from
        // broken.
        return content.Errors.Ok ? 0 : 1;
    }
}
