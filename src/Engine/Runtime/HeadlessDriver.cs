using Tarvo.Engine.Core;
using Tarvo.Engine.Input;

namespace Tarvo.Engine.Runtime;

/// <summary>Plays a runtime without a window: every frame covers the same 1/60 s, so every run is deterministic.</summary>
/// <remarks>
/// The one frame loop besides the window's: the headless command line, the tests, the benchmark and the replay
/// planner all drive the game through it. <see cref="Input"/> is the devices' state handed to each frame; what is
/// held stays held until released, and a tap lasts one frame. While an input script plays it fills the input of each
/// frame instead, and nothing is held after its last step. A game that asked to end runs no more frames.
/// Key names are those of input scripts ("space", "d", "escape"), and "padN:button" for pad buttons ("pad0:south").
/// </remarks>
public sealed class HeadlessDriver
{
    /// Real seconds every frame covers: the game's display rate.
    public const float FrameTime = 1f / 60f;

    /// Drives <paramref name="runtime"/>; it builds no draw list unless <paramref name="drawing"/> (a window draws it).
    public HeadlessDriver(GameRuntime runtime, bool drawing = false)
    {
        Runtime = runtime;
        runtime.Drawing = drawing;
    }

    /// The runtime being played.
    public GameRuntime Runtime { get; }

    /// The devices' state given to the next frame; tests may set any field of it.
    public InputSnapshot Input { get; } = new();

    /// Frames run through this driver so far.
    public int Frames { get; private set; }

    /// Holds keys or pad buttons from the next frame on, until released.
    public HeadlessDriver Hold(params string[] keys)
    {
        foreach (var k in keys) Set(k, true);
        return this;
    }

    /// Releases held keys or pad buttons.
    public HeadlessDriver Release(params string[] keys)
    {
        foreach (var k in keys) Set(k, false);
        return this;
    }

    /// Releases everything: keys, pad buttons, sticks and the pointer.
    public HeadlessDriver ReleaseAll()
    {
        Input.Clear();
        return this;
    }

    /// Presses and releases keys within the next frame.
    public HeadlessDriver Tap(params string[] keys)
    {
        foreach (var k in keys) Input.KeysTapped[(int)KeyOf(k)] = true;
        return this;
    }

    /// Runs frames with the input as it stands; returns the frames run.
    public int Run(int frames = 1)
    {
        var n = 0;
        while (n < frames && !Runtime.QuitRequested)
        {
            Step();
            n++;
        }
        return n;
    }

    /// Runs frames holding these keys (and only these) for their length; nothing is held afterwards.
    public int Run(int frames, params string[] held)
    {
        ReleaseAll().Hold(held);
        var n = Run(frames);
        ReleaseAll();
        return n;
    }

    /// Runs frames, holding these keys, until <paramref name="done"/> holds (checked before each frame); returns the
    /// frames run. Throws when it still does not hold after <paramref name="limit"/> frames.
    public int RunUntil(Func<bool> done, int limit, params string[] held)
    {
        ReleaseAll().Hold(held);
        try
        {
            for (var n = 0; n <= limit; n++)
            {
                if (done()) return n;
                if (n == limit || Runtime.QuitRequested) break;
                Step();
            }
        }
        finally { ReleaseAll(); }
        throw new InvalidOperationException($"the condition was not reached in {limit} frames (scene '{Runtime.Scenes.ActiveName}')");
    }

    /// Plays an input script to its end; <paramref name="afterFrame"/> runs after every frame. Returns the frames run.
    public int Play(InputScript script, Action? afterFrame = null) => Play(script, script.TotalFrames, afterFrame);

    /// Plays <paramref name="frames"/> frames with input from a script (nothing held past its end).
    public int Play(InputScript script, int frames, Action? afterFrame = null)
    {
        var n = 0;
        while (n < frames && !Runtime.QuitRequested)
        {
            script.Next(Input);
            Step();
            afterFrame?.Invoke();
            n++;
        }
        ReleaseAll();
        return n;
    }

    /// Plays an input script given as text.
    public int Play(string script, Action? afterFrame = null) => Play(InputScript.Parse(script), afterFrame);

    /// The state of every object of the active scene, as JSON.
    public string Dump() => StateDump.Write(Runtime);

    private void Step()
    {
        Runtime.RunFrame(FrameTime, Input);
        Array.Clear(Input.KeysTapped);
        Frames++;
    }

    private void Set(string name, bool down)
    {
        if (InputScript.TryPadButton(name, out var pad, out var button))
        {
            if (down) Input.PadConnected[pad] = true;
            Input.PadButtonsDown[pad * (int)PadButton.Count + (int)button] = down;
            return;
        }
        Input.KeysDown[(int)KeyOf(name)] = down;
    }

    private static Key KeyOf(string name) =>
        KeyNames.TryParse(name, out var k) ? k : throw new ArgumentException($"unknown key '{name}'", nameof(name));
}
