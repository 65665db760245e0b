/*
 * Runs the game as a child process on a private copy of the content and edits a scene file while
 * it plays. The child's output and error lines flow into one queue, and WaitFor reads that queue
 * to learn when each step has taken effect. The steps depend on each other: the watch must be
 * announced before the first save, and the broken save edits the text left by the good one.
 */
using System.Collections.Concurrent;

namespace Tarvo.Desktop.Tests;

// A child process with its own window: it runs with the other window tests, one at a time.
[Collection("window")]
public sealed class WatchTests
{
    [Fact]
    public void A_scene_saved_while_the_window_watches_is_played_again_and_a_broken_save_is_reported()
    {
        // The test rewrites a scene, so it works on a copy; the GUID keeps runs from sharing a
        // folder.
        var content = Path.Combine(Path.GetTempPath(), "tarvo-desktop-tests", "content-" + Guid.NewGuid().ToString("N"));
        Copy(Path.Combine(AppContext.BaseDirectory, "Content"), content);
        var scene = Path.Combine(content, "scenes", "Personajes.json");
        var lines = new BlockingCollection<string>();
        using var child = GameProcess.Start(["--watch", "--content", content, "--scene", "Personajes", "--frames", "3600", "--verbose",
            "--data", GameProcess.DataFolder()]);
        // Handlers are attached before reading begins, so no early line is missed. They run on
        // other threads, hence the blocking collection, and get null Data at the end of the
        // stream.
        child.OutputDataReceived += (_, e) => { if (e.Data is { } l) lines.Add(l); };
        child.ErrorDataReceived += (_, e) => { if (e.Data is { } l) lines.Add(l); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            Assert.True(WaitFor(lines, l => l.StartsWith("watching ", StringComparison.Ordinal)), "the window did not say it watches");

            File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"text\": \"Personajes\"", "\"text\": \"Elige\""));
            Assert.True(WaitFor(lines, l => l.Contains("content changed: 'Personajes' reloaded")), "the saved scene was not played again");

            // Drops the closing quote, so the string never ends properly. The replacement only
            // matches because the first save wrote "Elige".
            File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"text\": \"Elige\"", "\"text\": \"Elige"));
            Assert.True(WaitFor(lines, l => l.Contains("scenes/Personajes.json: not valid JSON")), "the broken save was not reported");
            Assert.False(child.HasExited, "the window closed on a broken save");
        }
        finally
        {
            // The child must be gone before its content folder is deleted.
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            child.WaitForExit(10_000);
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// Takes lines off the queue until one matches or 30 seconds pass. Lines that do not match are
    /// dropped, so waits must follow the order in which the messages appear.
    /// </summary>
    private static bool WaitFor(BlockingCollection<string> lines, Func<string, bool> wanted)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)) && wanted(line)) return true;
        return false;
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Covers a source without subfolders. All folders must exist before the files, since
        // File.Copy creates none.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
