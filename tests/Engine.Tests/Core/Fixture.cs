using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Runtime;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Timing;

namespace Tarvo.Engine.Tests.Core;

/// A runtime with an in-memory progress store whose scenes are built in code, and a frame loop for tests.
public sealed class Fixture : ISceneSource
{
    /// Real seconds each frame covers: the headless driver's fixed frame time.
    public const float Frame = HeadlessDriver.FrameTime;

    /// The physics step length.
    public const float Step = 0.02f;

    private readonly Dictionary<string, Action<Fixture>> _scenes = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();

    public Fixture()
    {
        Log.Written += (level, message) => { if (level == LogLevel.Error) Errors.Add(message); };
        Prefs = PreferenceStore.InMemory(Log);
        Runtime = new GameRuntime(Prefs, Log);
        // Every test's continuing contacts are checked against a walk over the hearing objects' own contacts.
        Runtime.Physics.CheckContinuing = true;
        Driver = new HeadlessDriver(Runtime);
        Runtime.UseScenes(this);
    }

    /// A fixture with one scene named "Test", already loaded.
    public static Fixture With(Action<Fixture> build)
    {
        var f = new Fixture().Scene("Test", build);
        f.Load("Test");
        return f;
    }

    public Log Log { get; } = new();
    public PreferenceStore Prefs { get; }
    public GameRuntime Runtime { get; }

    /// Plays the runtime frame by frame.
    public HeadlessDriver Driver { get; }

    /// Error lines written to the log.
    public List<string> Errors { get; } = new();

    /// The shared list that recorders write into.
    public List<string> Calls { get; } = new();

    /// The input given to every frame; keys stay held until released.
    public InputSnapshot Input => Driver.Input;

    public IReadOnlyList<string> BuildList => _names;

    private readonly HashSet<string> _failing = new();

    /// Adds a scene to the build list, built by <paramref name="build"/>.
    public Fixture Scene(string name, Action<Fixture> build)
    {
        _scenes[name] = build;
        _names.Add(name);
        return this;
    }

    /// Makes the builder of <paramref name="name"/> report failure after it has built its objects.
    public Fixture Failing(string name)
    {
        _failing.Add(name);
        return this;
    }

    public bool Build(string name, Scene scene, GameRuntime runtime)
    {
        Calls.Add($"build {name}");
        _scenes[name](this);
        return !_failing.Contains(name);
    }

    /// Loads a scene now.
    public void Load(string name) => Assert.True(Runtime.Scenes.LoadNow(name), string.Join("\n", Errors));

    /// Runs frames with the current input.
    public void Run(int frames = 1) => Driver.Run(frames);

    /// Runs frames of a given real length, as a window's are: only for tests of how real time becomes game time and steps.
    public void RunRealTime(int frames, float realSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.RunFrame(realSeconds, Input);
            Array.Clear(Input.KeysTapped);
        }
    }

    /// Holds (or releases) keys by name from the next frame on.
    public void Hold(bool down, params string[] keys)
    {
        if (down) Driver.Hold(keys);
        else Driver.Release(keys);
    }

    /// Creates an object in the active scene, under <paramref name="parent"/> when given.
    public SceneObject Object(string name, Vector3 position = default, SceneObject? parent = null)
    {
        var o = Runtime.Lifecycle.CreateObject(name);
        if (parent is not null) o.SetParent(parent, keepWorldPosition: false);
        o.LocalPosition = position;
        return o;
    }

    /// Adds a recorder that writes its calls as "label.call" into <see cref="Calls"/>.
    public Recorder Record(SceneObject o, string label) => (Recorder)o.AddComponent(new Recorder { label = label, calls = Calls });

    /// An object with a box collider, and a rigid body of <paramref name="body"/> kind when given.
    public SceneObject Box(string name, Vector3 position, Vector2 size, BodyKind? body = null, bool trigger = false, string tag = "")
    {
        var o = Object(name, position);
        o.Tag = tag;
        if (body is { } kind) o.AddComponent(new RigidBody { bodyType = kind, freezeRotation = true });
        o.AddComponent(new BoxCollider { size = size, isTrigger = trigger, friction = 0f });
        return o;
    }

    /// The recorded calls that start with a prefix, in order.
    public List<string> CallsOf(string prefix) => Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}

/// Writes every engine call it gets into a shared list, as "label.call".
public class Recorder : Component, IContactHandler, ITriggerHandler
{
    public string label = "";
    public List<string> calls = null!;

    /// The last frame in which it had its per-frame call.
    public int frames;

    /// Per-step calls so far.
    public int steps;

    /// Runs inside its per-frame call, after recording it.
    public Action<Recorder>? onFrame;

    public void Mark(string what) => calls.Add($"{label}.{what}");

    protected internal override void OnCreated() => Mark("created");
    protected internal override void OnEnabled() => Mark("enabled");
    protected internal override void OnDisabled() => Mark("disabled");
    protected internal override void BeforeFirstFrame() => Mark("start");

    protected internal override void OnFrame()
    {
        frames++;
        Mark("frame");
        onFrame?.Invoke(this);
    }

    protected internal override void OnPhysicsStep()
    {
        steps++;
        Mark("step");
    }

    public void OnContactBegin(Contact contact) => Mark($"begin {contact.OtherObject.Name}");
    public void OnContactContinue(Contact contact) => Mark($"continue {contact.OtherObject.Name}");
    public void OnContactEnd(Contact contact) => Mark($"end {contact.OtherObject.Name}");
    public void OnTriggerEnter(Collider other) => Mark($"enter {other.Object.Name}");
    public void OnTriggerLeave(Collider other) => Mark($"leave {other.Object.Name}");
    protected internal override void OnDestroyed() => Mark("destroyed");

    /// A scheduled operation.
    public void Ping() => Mark("ping");

    /// Another scheduled operation.
    public void Pong() => Mark("pong");

    /// A routine that marks each step and waits as told between them.
    public IEnumerator<Wait> Steps(params Wait[] waits)
    {
        for (var i = 0; i < waits.Length; i++)
        {
            Mark($"routine {i}");
            yield return waits[i];
        }
        Mark($"routine {waits.Length}");
    }

    /// Starts a routine (tests call it from outside the component).
    public void Begin(IEnumerator<Wait> routine) => StartRoutine(routine);
}
