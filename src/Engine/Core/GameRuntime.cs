using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Timing;

namespace Tarvo.Engine.Core;

/// <summary>One running game at its core: objects and components, scenes, time and scheduling, input, progress and
/// the log. The parts above the core (physics, drawing, sound, advertising) are kept here by type without the core
/// knowing them: each part's own layer reaches its instance (<c>runtime.Physics</c> is an extension of the physics
/// layer), and the frame loop of the runtime layer (<see cref="Runtime.FrameLoop"/>) drives them all.</summary>
public sealed class GameRuntime
{
    private object?[] _parts = new object?[8];

    /// Creates a runtime around a progress store and a log.
    public GameRuntime(PreferenceStore prefs, Log log)
    {
        Prefs = prefs;
        Log = log;
        Clock = new GameClock();
        Input = new InputState();
        Scheduler = new Scheduler(Clock);
        Routines = new RoutineRunner(Clock);
        Lifecycle = new ObjectLifecycle(this);
        Scenes = new SceneDirector(this);
        Posted = new GameThreadQueue();
    }

    /// Work handed to the game thread from other threads; run at the start of every frame, before any game code.
    public GameThreadQueue Posted { get; }

    /// Game time and time scale.
    public GameClock Clock { get; }

    /// This frame's input.
    public InputState Input { get; }

    /// The progress store.
    public PreferenceStore Prefs { get; }

    /// The game's log.
    public Log Log { get; }

    /// Scheduled calls.
    public Scheduler Scheduler { get; }

    /// Timed routines.
    public RoutineRunner Routines { get; }

    /// Object creation, activation and destruction.
    public ObjectLifecycle Lifecycle { get; }

    /// The scene list and loads.
    public SceneDirector Scenes { get; }

    /// The scene being played.
    public Scene? ActiveScene { get; internal set; }

    /// Whether frames make a picture (off in headless runs that draw nothing).
    public bool Drawing { get; set; } = true;

    /// Set when the game asked to end.
    public bool QuitRequested { get; private set; }

    /// Hooks that run right after input is read (user-interface controls).
    public List<IInputPass> InputPasses { get; } = new();

    /// Uses a scene source for the build list and scene loads.
    public void UseScenes(ISceneSource source) => Scenes.SetSource(source);

    /// Whether asking to end is ignored (random play presses the quit controls too, and must go on playing).
    public bool IgnoresQuit { get; set; }

    /// Ends the game after this frame, unless <see cref="IgnoresQuit"/>.
    public void Quit()
    {
        if (!IgnoresQuit) QuitRequested = true;
    }

    /// The runtime's part of a type, made by <paramref name="make"/> the first time it is asked for. Looking one up
    /// is an array read: each part type gets its own slot once per program.
    public T Part<T>(Func<GameRuntime, T> make) where T : class
    {
        var slot = PartSlot<T>.Index;
        if (slot >= _parts.Length) Array.Resize(ref _parts, Math.Max(slot + 1, _parts.Length * 2));
        if (_parts[slot] is T found) return found;
        var made = make(this);
        _parts[slot] = made;
        return made;
    }

    /// The runtime's part of a type, or null when none was made or put in place.
    public T? FindPart<T>() where T : class
    {
        var slot = PartSlot<T>.Index;
        return slot < _parts.Length ? _parts[slot] as T : null;
    }

    /// Puts a part in place of the one of its type (the content's images, for example).
    public void SetPart<T>(T part) where T : class
    {
        var slot = PartSlot<T>.Index;
        if (slot >= _parts.Length) Array.Resize(ref _parts, Math.Max(slot + 1, _parts.Length * 2));
        _parts[slot] = part;
    }

    private static int _slots;

    private static class PartSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slots) - 1;
    }
}

/// Handles the frame's input before any component runs (controls under the pointer, focus keys).
public interface IInputPass
{
    /// Handles the input.
    void Run(GameRuntime runtime);
}
