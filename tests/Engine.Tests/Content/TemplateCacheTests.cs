/*
 * Checks that ContentLibrary returns the same template when one runtime asks twice, and uses a
 * weak reference with forced collections to see that the runtime can be freed after its last use.
 */
using System.Runtime.CompilerServices;
using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Tests.Content;

/// The library builds each template once per runtime, and forgets a runtime nobody plays any more: validation and
/// tests make many scratch runtimes against one library, and each used to stay alive with its templates.
public sealed class TemplateCacheTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarvo-template-cache-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_template_is_built_once_per_runtime_and_a_dropped_runtime_is_not_kept_alive()
    {
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "templates", "Coin.json"), """{ "name": "Coin" }""");
        File.WriteAllText(Path.Combine(_root, "scenes", "Start.json"), """{ "objects": [ { "name": "Hero" } ] }""");
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["Start"] }""");
        var library = new ContentLibrary(_root);

        var gone = UseAndDrop(library);
        // One collection may only queue finalizers and a later one free the memory, so it tries up
        // to five times and stops as soon as the runtime is gone.
        for (var i = 0; i < 5 && gone.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(gone.IsAlive, "the library keeps a runtime alive after its last use");
    }

    /// <summary>
    /// Inlining could leave the runtime or the template in the caller's frame, where it would stay
    /// reachable during the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference UseAndDrop(ContentLibrary library)
    {
        var log = new Log();
        var runtime = new GameRuntime(PreferenceStore.InMemory(log), log);
        var coin = library.GetTemplate(runtime, "Coin");
        Assert.NotNull(coin);
        Assert.Same(coin, library.GetTemplate(runtime, "Coin"));
        // Only the weak reference may leave this method; a returned runtime would keep itself
        // alive.
        return new WeakReference(runtime);
    }
}
