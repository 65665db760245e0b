using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Runtime;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Storage;

namespace Tarvo.Game.Tests.GameState;

/// A game runtime, as at program start, whose scenes are small ones built in code; keys are held by name.
public sealed class CodeScenes : CodeSceneList<CodeScenes>
{
    public CodeScenes(PreferenceStore? prefs = null)
    {
        Log.Written += (level, message) => { if (level != LogLevel.Info) Errors.Add(message); };
        Prefs = prefs ?? PreferenceStore.InMemory(Log);
        TarvoGame.ResetProgramState();
        Runtime = new GameRuntime(Prefs, Log);
        Driver = new HeadlessDriver(Runtime);
        Runtime.UseScenes(this);
    }

    public Log Log { get; } = new();
    public PreferenceStore Prefs { get; }
    public override GameRuntime Runtime { get; }

    /// Plays the runtime frame by frame.
    public HeadlessDriver Driver { get; }

    /// Warnings and errors written to the log.
    public List<string> Errors { get; } = new();


    /// What the log said, for failure messages.
    protected override string LogText => string.Join("\n", Errors);

    /// Creates an object in the active scene (under <paramref name="parent"/> when given).
    public SceneObject Object(string name, Vector3 position = default, SceneObject? parent = null, string tag = "")
    {
        var o = Runtime.Lifecycle.CreateObject(name);
        if (parent is not null) o.SetParent(parent, keepWorldPosition: false);
        o.LocalPosition = position;
        o.Tag = tag;
        return o;
    }

    /// A fixed box collider whose top-left corner is at (left, top).
    public SceneObject Block(string name, float left, float top, float width, float height, string tag)
    {
        var o = Object(name, new Vector3(left + width / 2, top - height / 2, 0), tag: tag);
        o.AddComponent(new BoxCollider { size = new Vector2(width, height), friction = 0f });
        return o;
    }

    /// Runs frames holding these keys (a key not held in the last frame and held now counts as pressed).
    public void Run(int frames, params string[] held) => Driver.Run(frames, held);

    /// Runs frames until a condition holds; fails after <paramref name="limit"/> frames.
    public int RunUntil(Func<bool> condition, int limit, params string[] held) => Driver.RunUntil(condition, limit, held);
}
