using System.Diagnostics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Runtime;

namespace Tarvo.Bench;

/// One play of the frame copy, straight through from the end of its warm-up: every frame's simulation, draw list and
/// control times, the steps it took and the commands it drew, and what it allocated.
internal sealed class FramePlay
{
    /// Simulation milliseconds of each frame.
    public readonly double[] SimMs;

    /// Milliseconds of building each frame's draw list.
    public readonly double[] DrawMs;

    /// Milliseconds of the control's round timed right after each frame.
    public readonly double[] ControlMs;

    /// Bytes the simulation of each frame allocated (the physics library's included).
    public readonly long[] SimBytes;

    /// Bytes building each frame's draw list allocated.
    public readonly long[] DrawBytes;

    /// Physics steps each frame took.
    public readonly int[] Steps;

    /// Commands in each frame's draw list.
    public readonly int[] DrawCommands;

    private FramePlay(int frames)
    {
        SimMs = new double[frames];
        DrawMs = new double[frames];
        ControlMs = new double[frames];
        SimBytes = new long[frames];
        DrawBytes = new long[frames];
        Steps = new int[frames];
        DrawCommands = new int[frames];
    }

    /// Frames played before the scene ended or handed over (at most the frames asked for).
    public int Frames { get; private set; }

    /// Whether the scene handed over to another one before the last frame asked for.
    public bool HandedOver { get; private set; }

    /// Young-generation collections during the frames.
    public int Gen0 { get; private set; }

    /// Commands in the last frame's draw list.
    public int LastDrawCommands => Frames > 0 ? DrawCommands[Frames - 1] : 0;

    /// Collects all garbage, as each play does before its warm-up: the collector moves what it keeps, and the warm-up
    /// frames then bring the moved objects back into the caches before the first measured frame.
    public static void CollectBeforeWarmUp()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// Plays <paramref name="frames"/> frames of a warmed-up runtime, from input frame <paramref name="firstInput"/> on,
    /// timing each frame's simulation and draw list, then one round of the control of
    /// <paramref name="controlIterations"/> rounds. Everything not timed (counters, the scene check) is read after the
    /// control, so it lies outside both.
    public static FramePlay Play(GameRuntime runtime, HeadlessDriver driver, ScriptedInput input, int firstInput, int frames,
        int controlIterations, AllocationSampler? sampler)
    {
        var play = new FramePlay(frames);
        var physics = runtime.Physics;
        var scene = runtime.ActiveScene;
        sampler?.Start();
        var gen0Before = GC.CollectionCount(0);
        var measured = frames;
        for (var i = 0; i < frames; i++)
        {
            driver.Input.CopyFrom(input.Get(firstInput + i));
            var stepCount = physics.StepCount;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            driver.Run();
            var simEnd = Stopwatch.GetTimestamp();
            var simBytes = GC.GetAllocatedBytesForCurrentThread();
            runtime.MakeDrawList();
            var end = Stopwatch.GetTimestamp();
            var endBytes = GC.GetAllocatedBytesForCurrentThread();
            play.ControlMs[i] = SceneBench.TimeWork(controlIterations, i);
            play.SimMs[i] = (simEnd - start) * FrameStats.MsPerTick;
            play.DrawMs[i] = (end - simEnd) * FrameStats.MsPerTick;
            play.SimBytes[i] = simBytes - bytes;
            play.DrawBytes[i] = endBytes - simBytes;
            play.Steps[i] = (int)(physics.StepCount - stepCount);
            play.DrawCommands[i] = runtime.Draw.Count;
            if (!ReferenceEquals(runtime.ActiveScene, scene))
            {
                measured = i + 1;
                play.HandedOver = i + 1 < frames;
                break;
            }
        }
        play.Gen0 = GC.CollectionCount(0) - gen0Before;
        sampler?.Report();
        play.Frames = measured;
        return play;
    }
}

/// The quickest of several alike plays at each frame: whole frame, simulation, draw list and control, each on its own.
internal sealed class Quickest
{
    private Quickest(int frames)
    {
        FrameMs = new double[frames];
        SimMs = new double[frames];
        DrawMs = new double[frames];
        ControlMs = new double[frames];
    }

    /// The quickest whole frame (simulation and draw list of one play together).
    public double[] FrameMs { get; }

    /// The quickest simulation.
    public double[] SimMs { get; }

    /// The quickest draw list.
    public double[] DrawMs { get; }

    /// The quickest control round.
    public double[] ControlMs { get; }

    /// Takes the quickest of <paramref name="plays"/> at each of their first <paramref name="frames"/> frames.
    public static Quickest Of(FramePlay[] plays, int frames)
    {
        var q = new Quickest(frames);
        for (var i = 0; i < frames; i++)
        {
            double frame = double.MaxValue, sim = double.MaxValue, draw = double.MaxValue, control = double.MaxValue;
            foreach (var p in plays)
            {
                frame = Math.Min(frame, p.SimMs[i] + p.DrawMs[i]);
                sim = Math.Min(sim, p.SimMs[i]);
                draw = Math.Min(draw, p.DrawMs[i]);
                control = Math.Min(control, p.ControlMs[i]);
            }
            q.FrameMs[i] = frame;
            q.SimMs[i] = sim;
            q.DrawMs[i] = draw;
            q.ControlMs[i] = control;
        }
        return q;
    }
}
