using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Bench;

/// Plays a scene headless at fixed 1/60 s frames, without drawing, and reports what its frames cost.
/// <remarks>
/// The numbers, all over the measured frames that follow the warm-up:
/// <list type="bullet">
/// <item><c>median_ms</c>, <c>p99_ms</c>, <c>max_ms</c>: wall time of one whole frame (input, per-step and per-frame
/// calls, physics with its events, routines, scheduled calls, destructions; no drawing).</item>
/// <item><c>alloc_bytes_per_frame</c>: bytes the game thread allocated inside the frames, divided by the frame count;
/// <c>alloc_frames</c> is how many frames allocated anything at all, <c>alloc_max_bytes</c> the most one frame did.
/// Of that, <c>library_alloc_bytes_per_frame</c> was allocated inside the physics library's own step, and
/// <c>engine_alloc_bytes_per_frame</c> everywhere else (engine and game code), in <c>engine_alloc_frames</c> frames.</item>
/// <item><c>control_median_ms</c>, <c>control_p99_over_median</c>: the same statistics of a fixed piece of arithmetic about
/// as long as the median frame, timed as often: what this machine alone does to p99 at that time scale.</item>
/// <item><c>gen0_collections</c>: young-generation collections during the measured frames.</item>
/// <item><c>physics_median_ms</c>: our physics part of a frame, the game world's whole step (pushing moved objects into
/// bodies, the library's step, pulling bodies back into objects, delivering contact and trigger events), as the median
/// over the frames that ran a step; <c>library_step_median_ms</c> is the library's own step inside it.</item>
/// <item><c>raw_physics_median_ms</c>: the same frames stepped by a bare second world of the library holding copies of
/// the same bodies and fixtures (see <see cref="RawReplica"/>), the same number of steps with the same step length.</item>
/// <item><c>physics_overhead_ratio</c>: <c>physics_median_ms</c> / <c>raw_physics_median_ms</c>; 1 means our layer costs
/// nothing on top of the library.</item>
/// <item><c>raw_alloc_bytes_per_step</c>: bytes the bare library world allocated per step, the floor under our own
/// figure (its continuous collision allocates as it goes).</item>
/// </list>
/// </remarks>
internal static class SceneBench
{
    /// Length of one frame, as in headless runs.
    public const float FrameTime = 1f / 60f;

    /// Measures a scene of the game's content.
    public static int RunContentScene(BenchCommand command)
    {
        var log = ConsoleLog();
        var content = TarvoGame.LoadContent();
        foreach (var m in content.Errors.Messages) Console.Error.WriteLine(m);
        ScriptedInput input;
        try { input = InputFor(command); }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot read the input script: {e.Message}");
            return 2;
        }
        GameRuntime? Make()
        {
            var runtime = TarvoGame.CreateRuntime(content, PreferenceStore.InMemory(log), log);
            runtime.Drawing = false;
            return runtime.Scenes.LoadNow(command.Scene!) ? runtime : null;
        }
        if (!WarmUpCode(Make, input)) return 1;
        return Measure(Make()!, command, input);
    }

    /// Measures the routine scene built in code.
    public static int RunRoutines(BenchCommand command)
    {
        var log = ConsoleLog();
        GameRuntime? Make()
        {
            var runtime = new GameRuntime(PreferenceStore.InMemory(log), log) { Drawing = false };
            runtime.UseScenes(new RoutinesScene());
            return runtime.Scenes.LoadNow(RoutinesScene.Name) ? runtime : null;
        }
        if (!WarmUpCode(Make, ScriptedInput.Idle)) return 1;
        return Measure(Make()!, command, ScriptedInput.Idle);
    }

    /// Plays a throw-away copy of the scene for about a second of wall time, pausing between rounds, so that the
    /// runtime has compiled the frame's code to its final optimised form before the measured copy starts; the
    /// measured copy then starts from the scene's first frame like any run.
    private static bool WarmUpCode(Func<GameRuntime?> make, ScriptedInput input)
    {
        var runtime = make();
        if (runtime is null) return false;
        var frame = 0;
        var clock = Stopwatch.StartNew();
        for (var round = 0; round < 5; round++)
        {
            var until = clock.ElapsedMilliseconds + 100;
            while (clock.ElapsedMilliseconds < until) runtime.RunFrame(FrameTime, input.Get(frame++));
            Thread.Sleep(150);
        }
        return true;
    }

    private static ScriptedInput InputFor(BenchCommand c)
    {
        var total = c.Warmup + c.Frames;
        if (c.Input is { } path) return ScriptedInput.From(File.ReadAllText(path), path, false, total);
        if (c.Scene == "Nivel1") return ScriptedInput.From(ScriptedInput.Nivel1Loop, "Nivel1 loop", true, total);
        return ScriptedInput.Idle;
    }

    private static Log ConsoleLog()
    {
        var log = new Log();
        log.Written += (level, message) => { if (level != LogLevel.Info) Console.Error.WriteLine($"{level}: {message}"); };
        return log;
    }

    private static int Measure(GameRuntime runtime, BenchCommand command, ScriptedInput input)
    {
        var physics = runtime.Physics;
        for (var f = 0; f < command.Warmup; f++) runtime.RunFrame(FrameTime, input.Get(f));

        var n = command.Frames;
        var replica = physics.BodyCount > 0 ? RawReplica.Build(physics.RawWorld) : null;
        replica?.PrepareRecording(n);
        var frameMs = new double[n];
        var physicsMs = new double[n];
        var libraryMs = new double[n];
        var steps = new int[n];
        var engineBytes = new long[n];
        var allocFrames = 0;
        long libraryAllocated = 0, engineAllocated = 0;
        var engineAllocFrames = 0;
        long allocMax = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        using var sampler = command.AllocationTypes ? new AllocationSampler() : null;
        sampler?.Start();
        // The game's frames and the bare world's replay of them take turns in blocks of a second, so that both meet the
        // machine in the same state; each side's garbage and collections are counted on its own turns only.
        const int Block = 60;
        // Our step also times the library's step inside it: two more clock readings (some 60 ns) counted against us.
        physics.TimeLibrary = true;
        var gen0 = 0;
        var rawGen0 = 0;
        long allocated = 0;
        var rawMsByFrame = new double[n];
        long rawBytes = 0, rawSteps = 0;
        var dt = runtime.Clock.StepLength;
        for (var blockStart = 0; blockStart < n; blockStart += Block)
        {
            var blockEnd = Math.Min(n, blockStart + Block);
            var gen0Before = GC.CollectionCount(0);
            for (var i = blockStart; i < blockEnd; i++)
            {
                var snapshot = input.Get(command.Warmup + i);
                replica?.Record(i);
                var stepTicks = physics.StepTicks;
                var libraryTicks = physics.LibraryTicks;
                var stepCount = physics.StepCount;
                var libraryBytes = physics.LibraryBytes;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                runtime.RunFrame(FrameTime, snapshot);
                var end = Stopwatch.GetTimestamp();
                var frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                frameMs[i] = (end - start) * FrameStats.MsPerTick;
                physicsMs[i] = (physics.StepTicks - stepTicks) * FrameStats.MsPerTick;
                libraryMs[i] = (physics.LibraryTicks - libraryTicks) * FrameStats.MsPerTick;
                steps[i] = (int)(physics.StepCount - stepCount);
                allocated += frameBytes;
                var libraryFrameBytes = physics.LibraryBytes - libraryBytes;
                libraryAllocated += libraryFrameBytes;
                engineAllocated += frameBytes - libraryFrameBytes;
                engineBytes[i] = frameBytes - libraryFrameBytes;
                if (frameBytes - libraryFrameBytes > 0) engineAllocFrames++;
                if (frameBytes > 0) allocFrames++;
                allocMax = Math.Max(allocMax, frameBytes);
            }
            gen0 += GC.CollectionCount(0) - gen0Before;
            if (replica is null) continue;
            var rawGen0Before = GC.CollectionCount(0);
            for (var i = blockStart; i < blockEnd; i++)
            {
                if (steps[i] == 0) continue;
                replica.Apply(i);
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                for (var k = 0; k < steps[i]; k++) replica.Step(dt);
                rawMsByFrame[i] = (Stopwatch.GetTimestamp() - start) * FrameStats.MsPerTick;
                rawBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                rawSteps += steps[i];
            }
            rawGen0 += GC.CollectionCount(0) - rawGen0Before;
        }
        sampler?.Report();

        physics.TimeLibrary = false;
        var ours = new List<double>();
        var inner = new List<double>();
        var raw = new List<double>();
        for (var i = 0; i < n; i++)
        {
            if (steps[i] == 0) continue;
            inner.Add(libraryMs[i]);
            ours.Add(physicsMs[i]);
            raw.Add(rawMsByFrame[i]);
        }

        if (command.Series is { } series)
        {
            // frame ms, physics steps, physics ms, bytes allocated outside the library's step
            var lines = new string[n];
            for (var i = 0; i < n; i++)
                lines[i] = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{frameMs[i]:F4} {steps[i]} {physicsMs[i]:F4} {engineBytes[i]}");
            File.WriteAllLines(series, lines);
        }
        var median = FrameStats.Median(frameMs);
        var p99 = FrameStats.Quantile(frameMs, 0.99);
        var (controlMedian, controlP99) = Control(median, n);
        var oursMedian = FrameStats.Median(CollectionsMarshal.AsSpan(ours));
        var rawMedian = FrameStats.Median(CollectionsMarshal.AsSpan(raw));
        using var stdout = Console.OpenStandardOutput();
        using (var w = new Utf8JsonWriter(stdout))
        {
            w.WriteStartObject();
            w.WriteString("scene", runtime.Scenes.ActiveName);
            w.WriteNumber("frames", n);
            w.WriteNumber("warmup_frames", command.Warmup);
            w.WriteNumber("median_ms", Round(median));
            w.WriteNumber("p99_ms", Round(p99));
            w.WriteNumber("max_ms", Round(FrameStats.Max(frameMs)));
            w.WriteNumber("p99_over_median", Round(median > 0 ? p99 / median : 0));
            w.WriteNumber("control_median_ms", Round(controlMedian));
            w.WriteNumber("control_p99_over_median", Round(controlMedian > 0 ? controlP99 / controlMedian : 0));
            w.WriteNumber("alloc_bytes_per_frame", Round((double)allocated / n));
            w.WriteNumber("alloc_frames", allocFrames);
            w.WriteNumber("alloc_max_bytes", allocMax);
            w.WriteNumber("library_alloc_bytes_per_frame", Round((double)libraryAllocated / n));
            w.WriteNumber("engine_alloc_bytes_per_frame", Round((double)engineAllocated / n));
            w.WriteNumber("engine_alloc_frames", engineAllocFrames);
            w.WriteNumber("gen0_collections", gen0);
            w.WriteNumber("bodies", physics.BodyCount);
            w.WriteNumber("physics_steps", rawSteps > 0 ? rawSteps : SumOf(steps));
            w.WriteNumber("physics_median_ms", Round(oursMedian));
            w.WriteNumber("library_step_median_ms", Round(FrameStats.Median(CollectionsMarshal.AsSpan(inner))));
            w.WriteNumber("raw_physics_median_ms", Round(rawMedian));
            w.WriteNumber("physics_overhead_ratio", Round(rawMedian > 0 ? oursMedian / rawMedian : 0));
            w.WriteNumber("raw_gen0_collections", rawGen0);
            w.WriteNumber("raw_alloc_bytes_per_step", Round(rawSteps > 0 ? (double)rawBytes / rawSteps : 0));
            w.WriteNumber("routines_waiting", runtime.Routines.Waiting);
            w.WriteNumber("errors", runtime.Log.ErrorCount);
            w.WriteEndObject();
        }
        stdout.WriteByte((byte)'\n');
        return runtime.Log.ErrorCount == 0 ? 0 : 1;
    }

    /// Times a fixed piece of arithmetic as long as the median frame, as many times as there were frames: the spread the
    /// machine itself puts on timings that short (interrupts, other programs), to read the frames' p99 against.
    private static (double Median, double P99) Control(double targetMs, int n)
    {
        var iterations = 16;
        double measured;
        while ((measured = FrameStats.Median(TimeWork(iterations, 31))) < targetMs && iterations < 1 << 24) iterations *= 2;
        if (measured > 0) iterations = Math.Max(1, (int)(iterations * (targetMs / measured)));
        var ms = TimeWork(iterations, n);
        return (FrameStats.Median(ms), FrameStats.Quantile(ms, 0.99));
    }

    private static double _sink;

    private static double[] TimeWork(int iterations, int times)
    {
        var ms = new double[times];
        for (var t = 0; t < times; t++)
        {
            var start = Stopwatch.GetTimestamp();
            var acc = 0.0;
            for (var i = 0; i < iterations; i++) acc += Math.Sqrt(i + t);
            ms[t] = (Stopwatch.GetTimestamp() - start) * FrameStats.MsPerTick;
            _sink += acc;
        }
        return ms;
    }

    private static long SumOf(int[] values)
    {
        long s = 0;
        foreach (var v in values) s += v;
        return s;
    }

    private static double Round(double v) => Math.Round(v, 5);
}
