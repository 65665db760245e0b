using Tarvo.Engine.Ads;
using Tarvo.Engine.Audio;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Runtime;

/// <summary>The frame: the one loop that drives every part of a runtime, written once.</summary>
/// <remarks>
/// One frame, always in this order (<see cref="RunFrame"/>):
/// <list type="number">
/// <item>Input: the devices' snapshot becomes this frame's held / pressed / released state; work posted from other
/// threads (<see cref="GameRuntime.Posted"/>: the advertising network's events) runs; pointer presses reach controls.</item>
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
/// While a full-screen advertisement shows, a frame reads input, runs the posted work, gives the input and the real
/// time to the advertisement and draws; nothing of the game runs and game time stands still.
/// </remarks>
public static class FrameLoop
{
    /// Runs one frame covering <paramref name="realSeconds"/> of real time with this input.
    public static void RunFrame(this GameRuntime runtime, float realSeconds, InputSnapshot input)
    {
        var clock = runtime.Clock;
        var ads = runtime.Ads;
        var covered = ads.Overlay.Showing;
        clock.BeginFrame(covered ? 0f : realSeconds);
        runtime.Audio.BeginFrame();
        runtime.Input.Apply(input, clock.RealDelta);
        runtime.Posted.RunPending();
        if (covered)
        {
            ads.Overlay.Run(runtime.Input, realSeconds);
            BuildDrawList(runtime);
            return;
        }
        var passes = runtime.InputPasses;
        for (var i = 0; i < passes.Count; i++) passes[i].Run(runtime);

        var lifecycle = runtime.Lifecycle;
        lifecycle.RunStarts();

        var physics = runtime.Physics;
        var step = clock.StepLength;
        while (clock.Scale > 0f && clock.Accumulator >= step - 1e-6f)
        {
            clock.Accumulator -= step;
            var steps = lifecycle.StepList;
            var n = steps.BeginWalk();
            for (var i = 0; i < n; i++)
            {
                var c = steps[i];
                if (c is not null && c.Started && c.IsActiveAndEnabled) c.OnPhysicsStep();
            }
            steps.EndWalk();
            physics.Step(step);
        }
        if (clock.Scale > 0f) clock.StepFraction = Math.Clamp(clock.Accumulator / step, 0f, 1f);
        else clock.Accumulator = 0f;
        physics.SetDrawLags(clock.StepFraction, clock.Frame);

        var frames = lifecycle.FrameList;
        var count = frames.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            var c = frames[i];
            if (c is not null && c.Started && c.IsActiveAndEnabled) c.OnFrame();
        }
        frames.EndWalk();

        runtime.Routines.RunDue();
        runtime.Scheduler.RunDue();

        lifecycle.RunDelayedDestructions();
        runtime.Scenes.ApplyPending();

        BuildDrawList(runtime);
    }

    private static void BuildDrawList(GameRuntime runtime)
    {
        if (runtime.Drawing) MakeDrawList(runtime);
    }

    /// Builds the frame's draw list now, whether or not frames do (the benchmark times it on its own).
    internal static void MakeDrawList(this GameRuntime runtime)
    {
        var draw = runtime.Draw;
        draw.Clear();
        var passes = runtime.DrawPasses;
        for (var i = 0; i < passes.Count; i++) passes[i].Run(runtime, draw);
        draw.Sort();
    }
}
