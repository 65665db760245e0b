using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Runtime;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Ui;

namespace Tarvo.Engine.Tests.Ui;

/// A runtime with one scene built in code, the controls' input pass, and a recorder that controls call.
internal sealed class UiFixture
{
    public UiFixture()
    {
        Log.Written += (level, message) => { if (level == LogLevel.Error) Errors.Add(message); };
        Runtime = new GameRuntime(PreferenceStore.InMemory(Log), Log);
        Driver = new HeadlessDriver(Runtime);
        Runtime.InputPasses.Add(Pass);
        Scene = new Scene("Test", 0);
        Runtime.ActiveScene = Scene;
        Recorder = Add("Menu", null, new Recorder());
    }

    public Log Log { get; } = new();
    public List<string> Errors { get; } = new();
    public GameRuntime Runtime { get; }
    public HeadlessDriver Driver { get; }
    public Scene Scene { get; }
    public UiInputPass Pass { get; } = new();
    public Recorder Recorder { get; }

    /// Adds an object with one component, under a parent or at the top, and wakes it.
    public T Add<T>(string name, SceneObject? parent, T component, bool active = true) where T : Component
    {
        var o = new SceneObject(Runtime, name) { Scene = Scene };
        o.AddComponent(component);
        if (!active) o.SetActive(false);
        if (parent is null) Scene.Roots.Add(o);
        else o.SetParent(parent, keepWorldPosition: false);
        Runtime.Lifecycle.RefreshActivation(o);
        return component;
    }

    /// A button at a screen-centre offset whose press calls the recorder's operation.
    public UiButton Button(string name, float x, float y, string operation = "Ping", string argument = "", SceneObject? parent = null, Action<UiButton>? setUp = null)
    {
        var b = new UiButton { x = x, y = y, width = 200, height = 60, text = name };
        b.onPress = new[] { new SceneCall { target = "Menu", component = nameof(Recorder), operation = operation, argument = argument } };
        b.onRelease = new[] { new SceneCall { target = "Menu", component = nameof(Recorder), operation = "Released", argument = name } };
        setUp?.Invoke(b);
        return Add(name, parent, b);
    }

    /// Runs a frame; <paramref name="set"/> fills the devices' state (which starts cleared each frame).
    public void Frame(Action<InputSnapshot>? set = null)
    {
        Driver.ReleaseAll();
        set?.Invoke(Driver.Input);
        Driver.Run();
    }

    /// Runs a frame with these keys held.
    public void Keys(params Key[] held) => Frame(s => { foreach (var k in held) s.KeysDown[(int)k] = true; });

    /// Runs a frame with the pointer at a point, down or up.
    public void Pointer(float x, float y, bool down) => Frame(s => { s.PointerX = x; s.PointerY = y; s.PointerDown = down; });

    /// Runs a frame with one pad button held.
    public void Pad(int pad, PadButton button) => Frame(s => s.PadButtonsDown[pad * (int)PadButton.Count + (int)button] = true);
}

/// Records the calls that controls make.
internal sealed class Recorder : Component
{
    public List<string> Calls { get; } = new();

    public void Ping() => Calls.Add("Ping");
    public void Pong() => Calls.Add("Pong");
    public void Say(string text) => Calls.Add("Say:" + text);
    public void Count(int n) => Calls.Add("Count:" + n);
    public void Level(float v) => Calls.Add("Level:" + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Released(string name) => Calls.Add("Released:" + name);
}
