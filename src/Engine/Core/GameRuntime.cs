using Tarvo.Engine.Audio;
using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Timing;

namespace Tarvo.Engine.Core;

/// <summary>Everything one running game owns, and the frame loop that drives it.</summary>
/// <remarks>
/// One frame, always in this order (<see cref="RunFrame"/>):
/// <list type="number">
/// <item>Input: the devices' snapshot becomes this frame's held / pressed / released state; work posted from other
/// threads (<see cref="Posted"/>: the advertising network's events) runs; pointer presses reach controls.</item>
/// <item>Starts: components that became active since the last frame get their first-frame call.</item>
/// <item>Physics: while the frame's game time covers a fixed step (never at time scale 0): every per-step call,
/// then the world steps, bodies move their objects, and the step's contact and trigger events are delivered. Objects
/// moved by bodies are then drawn between the last two steps (<see cref="SceneObject.DrawnPosition"/>).</item>
/// <item>Every per-frame call.</item>
/// <item>Timed routines whose wait is over resume; then scheduled calls that are due run, in due order.</item>
/// <item>Delayed destructions that are due happen; a requested scene load happens last.</item>
/// <item>The draw list and sound requests of the frame are made for the host.</item>
/// </list>
/// Scheduled calls, delayed destruction and routine waits count game time, which stands still at time scale 0.
/// While a full-screen advertisement shows (<see cref="Ads"/>), a frame reads input, runs the posted work, gives the
/// input and the real time to the advertisement and draws; nothing of the game runs and game time stands still.
/// </remarks>
public sealed class GameRuntime
{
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
        Physics = new PhysicsWorld();
        Scenes = new SceneDirector(this);
        Draw = new DrawList();
        Audio = new AudioOut();
        Textures = new TextureLibrary();
        Posted = new GameThreadQueue();
        Ads = new Ads.AdNetwork(Posted);
    }

    /// Work handed to the game thread from other threads; run at the start of every frame, before any game code.
    public GameThreadQueue Posted { get; }

    /// The advertising network and its full-screen advertisement.
    public Ads.AdNetwork Ads { get; }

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

    /// The physics world.
    public PhysicsWorld Physics { get; }

    /// The scene list and loads.
    public SceneDirector Scenes { get; }

    /// What the frame draws, for the host.
    public DrawList Draw { get; }

    /// Sounds the frame asks for, for the host.
    public AudioOut Audio { get; }

    /// Every image the game draws from.
    public TextureLibrary Textures { get; private set; }

    /// The scene being played.
    public Scene? ActiveScene { get; internal set; }

    /// Whether frames build a draw list (off in headless runs that draw nothing).
    public bool Drawing { get; set; } = true;

    /// Set when the game asked to end.
    public bool QuitRequested { get; private set; }

    /// Hooks that build the draw list, in order (the world, then the user interface).
    public List<IDrawPass> DrawPasses { get; } = new();

    /// Hooks that run right after input is read (user-interface controls).
    public List<IInputPass> InputPasses { get; } = new();

    /// Uses a scene source for the build list and scene loads.
    public void UseScenes(ISceneSource source) => Scenes.SetSource(source);

    /// Uses a content library: its scenes, and its images for drawing.
    public void UseContent(Content.ContentLibrary content)
    {
        Textures = content.Textures;
        Scenes.SetSource(content);
    }

    /// Whether asking to end is ignored (random play presses the quit controls too, and must go on playing).
    public bool IgnoresQuit { get; set; }

    /// Ends the game after this frame, unless <see cref="IgnoresQuit"/>.
    public void Quit()
    {
        if (!IgnoresQuit) QuitRequested = true;
    }

    /// Runs one frame covering <paramref name="realSeconds"/> of real time with this input.
    public void RunFrame(float realSeconds, InputSnapshot input)
    {
        var covered = Ads.Overlay.Showing;
        Clock.BeginFrame(covered ? 0f : realSeconds);
        Audio.BeginFrame();
        Input.Apply(input, Clock.RealDelta);
        Posted.RunPending();
        if (covered)
        {
            Ads.Overlay.Run(Input, realSeconds);
            BuildDrawList();
            return;
        }
        for (var i = 0; i < InputPasses.Count; i++) InputPasses[i].Run(this);

        Lifecycle.RunStarts();

        var step = Clock.StepLength;
        while (Clock.Scale > 0f && Clock.Accumulator >= step - 1e-6f)
        {
            Clock.Accumulator -= step;
            var steps = Lifecycle.StepList;
            var n = steps.BeginWalk();
            for (var i = 0; i < n; i++)
            {
                var c = steps[i];
                if (c is not null && c.Started && c.IsActiveAndEnabled) c.OnPhysicsStep();
            }
            steps.EndWalk();
            Physics.Step(step);
        }
        if (Clock.Scale > 0f) Clock.StepFraction = Math.Clamp(Clock.Accumulator / step, 0f, 1f);
        else Clock.Accumulator = 0f;
        Physics.SetDrawLags(Clock.StepFraction, Clock.Frame);

        var frames = Lifecycle.FrameList;
        var count = frames.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            var c = frames[i];
            if (c is not null && c.Started && c.IsActiveAndEnabled) c.OnFrame();
        }
        frames.EndWalk();

        Routines.RunDue();
        Scheduler.RunDue();

        Lifecycle.RunDelayedDestructions();
        Scenes.ApplyPending();

        BuildDrawList();
    }

    private void BuildDrawList()
    {
        if (Drawing) MakeDrawList();
    }

    /// Builds the frame's draw list now, whether or not frames do (the benchmark times it on its own).
    internal void MakeDrawList()
    {
        Draw.Clear();
        for (var i = 0; i < DrawPasses.Count; i++) DrawPasses[i].Run(this, Draw);
        Draw.Sort();
    }
}

/// Adds the commands of one layer of drawing to a frame's draw list.
public interface IDrawPass
{
    /// Adds this pass's commands.
    void Run(GameRuntime runtime, DrawList draw);
}

/// Handles the frame's input before any component runs (controls under the pointer, focus keys).
public interface IInputPass
{
    /// Handles the input.
    void Run(GameRuntime runtime);
}
