using Tarvo.Engine.Core;
using Tarvo.Engine.Timing;

namespace Tarvo.Bench;

/// The routine benchmark's scene, built in code: many objects, each starting a half-second timed routine every frame.
internal sealed class RoutinesScene : ISceneSource
{
    /// The scene's name on the benchmark's command line.
    public const string Name = "routines";

    /// Objects in the scene.
    public const int Objects = 2000;

    /// The only scene of this source.
    public IReadOnlyList<string> BuildList { get; } = new[] { Name };

    /// Creates the objects, each with its routine starter.
    public bool Build(string name, Scene scene, GameRuntime runtime)
    {
        for (var i = 0; i < Objects; i++)
            runtime.Lifecycle.CreateObject("Routine" + i, scene).AddComponent<HalfSecondRoutine>();
        return true;
    }
}

/// Every frame starts a routine that waits half a second and then counts itself finished, in the step form that
/// allocates nothing.
internal sealed class HalfSecondRoutine : Component
{
    /// Routines of this component that ran to their end.
    public int finished;

    private RoutineStep _step = null!;

    /// Makes the step delegate once.
    protected internal override void OnCreated() => _step = Step;

    /// Starts one more routine.
    protected internal override void OnFrame() => StartRoutine(_step);

    private Wait Step(ref RoutineState state)
    {
        if (state.Stage++ == 0) return Wait.ForSeconds(0.5f);
        finished++;
        return Wait.Done;
    }
}
