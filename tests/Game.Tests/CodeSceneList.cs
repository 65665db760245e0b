namespace Tarvo.Game.Tests;

/// The build list of a test fixture: small scenes built in code, loaded by name.
public abstract class CodeSceneList<TSelf> : ISceneSource where TSelf : CodeSceneList<TSelf>
{
    private readonly Dictionary<string, Action<TSelf>> _scenes = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();

    /// The runtime the scenes are loaded into.
    public abstract GameRuntime Runtime { get; }

    /// The scene names, in the order they were added.
    public IReadOnlyList<string> BuildList => _names;

    /// What the log said, for failure messages.
    protected abstract string LogText { get; }

    /// Adds a scene to the build list.
    public TSelf Scene(string name, Action<TSelf> build)
    {
        _scenes[name] = build;
        _names.Add(name);
        return (TSelf)this;
    }

    /// Builds a scene by running its code.
    public bool Build(string name, Scene scene, GameRuntime runtime)
    {
        _scenes[name]((TSelf)this);
        return true;
    }

    /// Loads a scene now.
    public TSelf Load(string name)
    {
        Assert.True(Runtime.Scenes.LoadNow(name), LogText);
        return (TSelf)this;
    }
}
