using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Runtime;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Ui;
using Tarvo.Engine.Audio;
using Tarvo.Engine.Ads;

namespace Tarvo.Game.Tests.Solo;

/// A game runtime (as the game makes it) whose scenes are small fixtures built in code, played at the headless frame time.
public sealed class SoloFixture : CodeSceneList<SoloFixture>
{
    public const float Frame = HeadlessDriver.FrameTime;

    public SoloFixture(PreferenceStore? prefs = null)
    {
        Log.Written += (level, message) => Lines.Add($"{level}: {message}");
        Prefs = prefs ?? PreferenceStore.InMemory(Log);
        Runtime = TarvoGame.CreateRuntime(GameHarness.Content, Prefs, Log);
        Driver = new HeadlessDriver(Runtime);
        Runtime.Ads.Settings = Runtime.Ads.Settings with { Delivery = Tarvo.Engine.Ads.AdDelivery.Instant };
        Runtime.UseScenes(this);
    }

    public Log Log { get; } = new();
    public List<string> Lines { get; } = new();
    public PreferenceStore Prefs { get; }
    public override GameRuntime Runtime { get; }

    /// Plays the runtime frame by frame.
    public HeadlessDriver Driver { get; }
    public Scene Active => Runtime.ActiveScene!;
    public string ActiveName => Runtime.Scenes.ActiveName;

    /// What the log said, for failure messages.
    protected override string LogText => string.Join("\n", Lines);

    /// Runs frames holding the given keys.
    public void Run(int frames = 1, params string[] held) => Driver.Run(frames, held);

    /// Runs frames until a condition holds; fails after <paramref name="limit"/> frames. Returns the frames run.
    public int RunUntil(Func<bool> condition, int limit = 600, params string[] held) => Driver.RunUntil(condition, limit, held);

    /// An object of the active scene, under <paramref name="parent"/> when given.
    public SceneObject Object(string name, float x = 0, float y = 0, SceneObject? parent = null)
    {
        var o = Runtime.Lifecycle.CreateObject(name);
        if (parent is not null) o.SetParent(parent, keepWorldPosition: false);
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    /// An object with a box collider, a rigid body of the given kind when asked, and a tag.
    public SceneObject Box(string name, float x, float y, float w, float h, BodyKind? body = null, bool trigger = false, string tag = "")
    {
        var o = Object(name, x, y);
        o.Tag = tag;
        if (body is { } kind) o.AddComponent(new RigidBody { bodyType = kind, freezeRotation = true });
        o.AddComponent(new BoxCollider { size = new Vector2(w, h), isTrigger = trigger, friction = 0f });
        return o;
    }

    /// A "Player"-tagged body without gravity that stays where the test puts it.
    public SceneObject Mover(string name = "Player", float x = -5, float y = 0, string tag = "Player")
    {
        var o = Object(name, x, y);
        o.Tag = tag;
        o.AddComponent(new RigidBody { gravityScale = 0f, freezeRotation = true });
        o.AddComponent(new BoxCollider { size = new Vector2(0.18f, 0.25f), friction = 0f });
        return o;
    }

    /// The game state every level expects.
    public GameManager GameState(int nivelModoSolo = 0)
    {
        var gm = Object("GameManager").AddComponent<GameManager>();
        gm.nivelModoSolo = nivelModoSolo;
        return gm;
    }

    /// An animator playing one of the game's state machines.
    public Animator Animator(SceneObject o, string controller, bool enabled = true)
    {
        o.AddComponent<SpriteRenderer>();
        var a = new Animator { controller = GameHarness.Content.FindAnimation(controller) };
        o.AddComponent(a);
        a.Enabled = enabled;
        return a;
    }

    public List<string> Errors => Lines.Where(l => l.StartsWith("Error", StringComparison.Ordinal)).ToList();
}
