using System.Diagnostics;
using System.Numerics;
using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Runtime;

/// <summary>Plays a changed content file at once: when a scene, map, template, animation or art file of the content
/// folder changes, the active scene is built again from the folder as it now stands.</summary>
/// <remarks>
/// The host calls <see cref="Poll"/> between two frames. It looks at the folder's files (name, size, time of the last
/// write) at most every <see cref="Interval"/> of real time, and reads the folder again once a change has held still
/// for <see cref="Settle"/> (an editor may save in several writes): a change shows within half a second. When the
/// folder reads without a problem and the active scene builds from it, that scene replaces the running one and each
/// player (objects tagged "Player") and camera stands where it stood. Otherwise the problems show over the screen and
/// the last good scene goes on, on the content it was built from, until a later save mends them.
/// </remarks>
public sealed class ContentWatch
{
    private const string PlayerTag = "Player";
    private readonly GameRuntime _runtime;
    private readonly Func<string, ContentLibrary> _read;
    private readonly string _root;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Dictionary<string, (long Length, DateTime Written)> _seen;
    private double _lastLook = double.NegativeInfinity;
    private double _changedAt = -1;

    /// Watches the folder of the runtime's content; <paramref name="read"/> reads a content folder afresh.
    public ContentWatch(GameRuntime runtime, Func<string, ContentLibrary> read)
    {
        _runtime = runtime;
        _read = read;
        _root = (runtime.Content() ?? throw new InvalidOperationException("the runtime has no content to watch")).Root;
        _seen = Look();
    }

    /// Least real time between two looks at the folder.
    public TimeSpan Interval { get; init; } = TimeSpan.FromSeconds(0.2);

    /// How long a change must hold still before the folder is read again.
    public TimeSpan Settle { get; init; } = TimeSpan.FromSeconds(0.15);

    /// Number of reloads that replaced the active scene.
    public int Reloads { get; private set; }

    /// Raised with the new content after a reload replaced the active scene.
    public event Action<ContentLibrary>? Reloaded;

    /// Looks for changed files and reloads once a change has settled; true when the active scene was replaced.
    public bool Poll()
    {
        var now = _clock.Elapsed.TotalSeconds;
        if (now - _lastLook < Interval.TotalSeconds) return false;
        _lastLook = now;
        var files = Look();
        if (!Same(files, _seen))
        {
            _seen = files;
            _changedAt = now;
            return false;
        }
        if (_changedAt < 0 || now - _changedAt < Settle.TotalSeconds) return false;
        _changedAt = -1;
        return Reload();
    }

    /// Reads the folder again and builds the active scene from it; true when it replaced the running scene.
    public bool Reload()
    {
        var name = _runtime.Scenes.ActiveName;
        var fresh = _read(_root);
        if (!fresh.Errors.Ok)
        {
            foreach (var m in fresh.Errors.Messages) _runtime.Log.Error(m);
            _runtime.Scenes.ShowProblems(fresh.Errors.Messages);
            return false;
        }
        if (name.Length == 0) return false;
        if (!fresh.BuildList.Contains(name))
        {
            _runtime.Scenes.ShowProblems([$"build.json: the scene '{name}' that is playing is no longer in the build list"]);
            return false;
        }
        var old = _runtime.Content()!;
        var kept = Places();
        _runtime.UseContent(fresh);
        if (!_runtime.Scenes.LoadNow(name))
        {
            _runtime.UseContent(old);
            return false;
        }
        // The scene's first-frame calls (a level standing the player at its checkpoint) run now, so the places kept
        // are what the next frame starts from.
        _runtime.Lifecycle.RunStarts();
        PutBack(kept);
        Reloads++;
        _runtime.Log.Info($"content changed: '{name}' reloaded");
        Reloaded?.Invoke(fresh);
        return true;
    }

    private List<(string Path, Vector3 Position)> Places()
    {
        var kept = new List<(string, Vector3)>();
        if (_runtime.ActiveScene is not { } scene) return kept;
        foreach (var o in scene.AllObjects())
            if (o.Tag == PlayerTag || o.GetComponent<Camera>() is not null) kept.Add((o.PathName, o.Position));
        return kept;
    }

    private void PutBack(List<(string Path, Vector3 Position)> kept)
    {
        if (_runtime.ActiveScene is not { } scene) return;
        foreach (var (path, position) in kept)
            if (scene.Find(path) is { } o) o.Position = position;
    }

    private Dictionary<string, (long, DateTime)> Look()
    {
        var files = new Dictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        if (!Directory.Exists(_root)) return files;
        foreach (var path in Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories))
        {
            try
            {
                var info = new FileInfo(path);
                files[path] = (info.Length, info.LastWriteTimeUtc);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return files;
    }

    private static bool Same(Dictionary<string, (long, DateTime)> a, Dictionary<string, (long, DateTime)> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || w != v) return false;
        return true;
    }
}
