using Tarvo.Engine.Logging;

namespace Tarvo.Engine.Core;

/// Builds a scene's objects; the content loader provides one, tests may provide their own.
public interface ISceneSource
{
    /// Names of the scenes of the build list, in order.
    IReadOnlyList<string> BuildList { get; }

    /// Creates the objects of a scene into <paramref name="scene"/>; returns false (having logged why) when it cannot.
    bool Build(string name, Scene scene, GameRuntime runtime);

    /// The scenes of the build list that are levels of the game, in order.
    IReadOnlyList<string> Levels => Array.Empty<string>();
}

/// The scene list and scene loads. A load asked for during a frame happens after that frame; the last request wins.
/// The new scene's objects are created and woken first, then the old scene's objects are destroyed, so a
/// program-wide instance that is still alive at that moment keeps its place.
public sealed class SceneDirector
{
    private readonly GameRuntime _runtime;
    private ISceneSource? _source;
    private string? _requested;
    private readonly List<string> _problems = new();

    internal SceneDirector(GameRuntime runtime) => _runtime = runtime;

    /// The build list, in order.
    public IReadOnlyList<string> BuildList => _source?.BuildList ?? Array.Empty<string>();

    /// The levels of the build list, in order (the level selection numbers them so).
    public IReadOnlyList<string> Levels => _source?.Levels ?? Array.Empty<string>();

    /// The active scene's name ("" before the first load).
    public string ActiveName => _runtime.ActiveScene?.Name ?? "";

    /// The active scene's position in the build list (-1 outside it).
    public int ActiveBuildIndex => _runtime.ActiveScene?.BuildIndex ?? -1;

    /// A load waits for the end of the frame.
    public bool LoadPending => _requested is not null;

    /// Number of scene loads done so far.
    public int LoadCount { get; private set; }

    /// What kept the last scene load from starting (each line names the file, object, component and field); empty
    /// after a load that worked. The scene that was playing goes on meanwhile.
    public IReadOnlyList<string> Problems => _problems;

    /// The frame in which <see cref="Problems"/> were last found.
    public long ProblemsFrame { get; private set; }

    /// Notes a problem of the scene being built (the content loader calls it for each one it logs).
    public void NoteProblem(string problem) => _problems.Add(problem);

    /// Shows these problems in place of any shown before (content that could not be read again), while the scene
    /// that is playing goes on; the next load that works clears them.
    public void ShowProblems(IEnumerable<string> problems)
    {
        _problems.Clear();
        _problems.AddRange(problems);
        ProblemsFrame = _runtime.Clock.Frame;
    }

    /// Raised after a new scene has been loaded and the old one destroyed.
    public event Action<Scene>? Loaded;

    /// Raised when a scene of another name has been built and is about to replace the active one (a failed build
    /// raises nothing).
    public event Action<string, string>? Replacing;

    internal void SetSource(ISceneSource source) => _source = source;

    /// Asks for the scene of this name; an unknown name logs an error and changes nothing.
    public void Load(string name)
    {
        if (!Contains(name))
        {
            _runtime.Log.Error($"scene '{name}' is not in the build list ({string.Join(", ", BuildList)})");
            return;
        }
        _requested = name;
    }

    /// Asks for the scene at a position of the build list; a position outside it logs an error and changes nothing.
    public void Load(int buildIndex)
    {
        var list = BuildList;
        if (buildIndex < 0 || buildIndex >= list.Count)
        {
            _runtime.Log.Error($"there is no scene at build position {buildIndex} (the build list has {list.Count})");
            return;
        }
        _requested = list[buildIndex];
    }

    /// Asks for the active scene again, by its name.
    public void Reload() => Load(ActiveName);

    /// Whether a scene of this name is in the build list.
    public bool Contains(string name)
    {
        var list = BuildList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] == name) return true;
        return false;
    }

    /// Loads a scene now; when it cannot be built, loads the first scene of the build list instead and keeps showing
    /// why the asked-for one did not start. False when neither could be built.
    public bool LoadNowOrFirst(string name)
    {
        if (LoadNow(name)) return true;
        var list = BuildList;
        if (list.Count == 0 || list[0] == name) return false;
        var why = _problems.ToArray();
        var frame = ProblemsFrame;
        if (!LoadNow(list[0])) return false;
        _problems.AddRange(why);
        ProblemsFrame = frame;
        return true;
    }

    /// Loads a scene now (start-up and tests); false when it cannot be built. A name that is not in the build list
    /// (a mistyped scene asked for at start-up) is a problem of the load like any other, shown until a load works.
    public bool LoadNow(string name)
    {
        _requested = null;
        if (!Contains(name))
        {
            var problem = $"scene '{name}' is not in the build list ({string.Join(", ", BuildList)})";
            _runtime.Log.Error(problem);
            _problems.Clear();
            _problems.Add(problem);
            ProblemsFrame = _runtime.Clock.Frame;
            return false;
        }
        return Replace(name);
    }

    internal void ApplyPending()
    {
        if (_requested is null) return;
        var name = _requested;
        _requested = null;
        Replace(name);
    }

    private bool Replace(string name)
    {
        var old = _runtime.ActiveScene;
        var index = -1;
        var list = BuildList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] == name) { index = i; break; }
        var scene = new Scene(name, index);
        _runtime.ActiveScene = scene;
        _problems.Clear();
        if (!_source!.Build(name, scene, _runtime))
        {
            if (_problems.Count == 0) _problems.Add($"scene '{name}' could not be loaded (see the log)");
            ProblemsFrame = _runtime.Clock.Frame;
            _runtime.ActiveScene = old;
            foreach (var r in scene.Roots.ToArray()) _runtime.Lifecycle.Destroy(r);
            return false;
        }
        // Only a scene that is really taking over is announced: a failed build leaves the old one, and what belongs to
        // it, as it was.
        if (old is not null && old.Name != name) Replacing?.Invoke(old.Name, name);
        if (old is not null)
        {
            foreach (var r in old.Roots.ToArray()) _runtime.Lifecycle.Destroy(r);
            _runtime.Lifecycle.ForgetDelayedOf(old);
            _runtime.Lifecycle.ForgetPoolsOfDestroyedTemplates();
        }
        _runtime.Lifecycle.WarmPools(scene);
        LoadCount++;
        Loaded?.Invoke(scene);
        return true;
    }
}
