using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Runtime;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Rendering;

namespace Tarvo.Bench;

/// Plays a scene headless at fixed 1/60 s frames, builds each frame's draw list, and reports what its frames cost
/// (see bench/README.md for every figure).
internal static class SceneBench
{
    /// Length of one frame, as in headless runs.
    public const float FrameTime = HeadlessDriver.FrameTime;

    /// Measures a scene of the game's content, or with <c>--all</c> every scene of the build list in turn (one line each).
    public static int RunContentScene(BenchCommand command)
    {
        var log = ConsoleLog();
        var content = TarvoGame.LoadContent();
        foreach (var m in content.Errors.Messages) Console.Error.WriteLine(m);
        var names = command.All ? content.BuildList.ToArray() : [command.Scene!];
        var worst = 0;
        foreach (var name in names)
        {
            ScriptedInput input;
            try { input = InputFor(command, name); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot read the input script: {e.Message}");
                return 2;
            }
            GameRuntime? Make()
            {
                var runtime = TarvoGame.CreateRuntime(content, PreferenceStore.InMemory(log), log);
                runtime.Drawing = false;
                return runtime.Scenes.LoadNow(name) ? runtime : null;
            }
            if (!WarmUpCode(Make, input)) return 1;
            worst = Math.Max(worst, Measure(Make, command, input));
        }
        return worst;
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
        return Measure(Make, command, ScriptedInput.Idle);
    }

    /// Measures one of the enemy scenes built in code from the game's components and templates.
    public static int RunEnemies(BenchCommand command)
    {
        var log = ConsoleLog();
        var content = TarvoGame.LoadContent();
        foreach (var m in content.Errors.Messages) Console.Error.WriteLine(m);
        GameRuntime? Make()
        {
            var runtime = TarvoGame.CreateRuntime(content, PreferenceStore.InMemory(log), log);
            runtime.Drawing = false;
            runtime.UseScenes(new EnemyScenes(content));
            return runtime.Scenes.LoadNow(command.Scene!) ? runtime : null;
        }
        if (!WarmUpCode(Make, ScriptedInput.Idle)) return 1;
        return Measure(Make, command, ScriptedInput.Idle);
    }

    /// Plays a throw-away copy of the scene for about a second of wall time, pausing between rounds, so that the
    /// runtime has compiled the frame's code to its final optimised form before the measured copy starts; the
    /// measured copy then starts from the scene's first frame like any run.
    private static bool WarmUpCode(Func<GameRuntime?> make, ScriptedInput input)
    {
        var runtime = make();
        if (runtime is null) return false;
        var driver = new HeadlessDriver(runtime);
        var frame = 0;
        var clock = Stopwatch.StartNew();
        for (var round = 0; round < 5; round++)
        {
            var until = clock.ElapsedMilliseconds + 100;
            while (clock.ElapsedMilliseconds < until)
            {
                driver.Input.CopyFrom(input.Get(frame++));
                driver.Run();
                runtime.MakeDrawList();
            }
            Thread.Sleep(150);
        }
        return true;
    }

    private static ScriptedInput InputFor(BenchCommand c, string scene)
    {
        var total = c.Warmup + c.Frames;
        if (c.Input is { } path) return ScriptedInput.From(File.ReadAllText(path), path, false, total);
        if (scene == "Nivel1") return ScriptedInput.From(ScriptedInput.Nivel1Loop, "Nivel1 loop", true, total);
        return ScriptedInput.Idle;
    }

    private static Log ConsoleLog()
    {
        var log = new Log();
        log.Written += (level, message) => { if (level != LogLevel.Info) Console.Error.WriteLine($"{level}: {message}"); };
        return log;
    }

    private static int HeldPointers(GameRuntime runtime)
    {
        var held = 0;
        for (var i = 0; i < Tarvo.Engine.Input.PointerSet.Count; i++)
            if (runtime.Input.Pointers[i].Holding is not null) held++;
        return held;
    }

    /// Plays the scene once to record every physics step's bodies for the bare world (and what the library's own steps
    /// allocated), then a fresh copy whose steps are timed, taking turns with the bare world's replay, then one more
    /// copy whose whole frames are timed; the headless game is deterministic, so every copy takes the same steps.
    private static int Measure(Func<GameRuntime?> make, BenchCommand command, ScriptedInput input)
    {
        var n = command.Frames;
        var steps = new int[n];
        var firstStep = new int[n];
        var libraryBytesByFrame = new long[n];
        var recorder = make()!;
        var recorderPhysics = recorder.Physics;
        var recorderDriver = WarmedUp(recorder, command, input);
        var recordedScene = recorder.ActiveScene;
        var replica = new RawReplica(recorderPhysics.RawWorld, command.Plays);
        recorderPhysics.BeforeLibraryStep = replica.Record;
        recorderPhysics.AfterLibraryStep = replica.RecordAfter;
        recorderPhysics.CountLibraryBytes = true;
        var measured = n;
        for (var i = 0; i < n; i++)
        {
            recorderDriver.Input.CopyFrom(input.Get(command.Warmup + i));
            var stepCount = recorderPhysics.StepCount;
            var libraryBytes = recorderPhysics.LibraryBytes;
            firstStep[i] = replica.Recorded;
            recorderDriver.Run();
            recorder.MakeDrawList();
            steps[i] = (int)(recorderPhysics.StepCount - stepCount);
            libraryBytesByFrame[i] = recorderPhysics.LibraryBytes - libraryBytes;
            if (!ReferenceEquals(recorder.ActiveScene, recordedScene))
            {
                // Another scene took over: its bodies are not the replica's, so measuring stops here.
                Console.Error.WriteLine($"{recordedScene?.Name} handed over to {recorder.ActiveScene?.Name} after {i + 1} measured frames");
                measured = i + 1;
                break;
            }
        }
        recorderPhysics.BeforeLibraryStep = null;
        recorderPhysics.AfterLibraryStep = null;
        recorderPhysics.CountLibraryBytes = false;

        // The physics copy: each of its frames is followed by the bare world's replay of that frame's steps, so that
        // both worlds step among the same other work, as a game's step always does. Replaying the frames in blocks
        // instead let the bare world's steps follow one another with nothing between them but its own replay, its
        // code and bodies still warm from the step before, which made it 3-9 % quicker than the same library step
        // taken inside the game's frame.
        var physicsCopy = make()!;
        var physics = physicsCopy.Physics;
        var physicsDriver = WarmedUp(physicsCopy, command, input);
        var scene = physicsCopy.ActiveScene;
        var physicsMs = new double[n];
        var libraryMs = new double[n];
        var stepMismatches = 0;
        // With --library-time our step also times the library's step inside it: two more clock readings (some 40 ns)
        // counted against us, so it is off unless asked. Nothing else is read inside the timed copy's steps.
        physics.Measuring = true;
        physics.TimeLibrary = command.LibraryTime;
        var rawGen0 = 0;
        var rawMsByFrame = new double[n];
        long rawBytes = 0, rawSteps = 0;
        var dt = physicsCopy.Clock.StepLength;
        var physicsFrameMs = new double[n];
        var applied = -1;
        for (var i = 0; i < measured; i++)
        {
            physicsDriver.Input.CopyFrom(input.Get(command.Warmup + i));
            var stepTicks = physics.StepTicks;
            var libraryTicks = physics.LibraryTicks;
            var stepCount = physics.StepCount;
            var start = Stopwatch.GetTimestamp();
            physicsDriver.Run();
            physicsCopy.MakeDrawList();
            physicsFrameMs[i] = (Stopwatch.GetTimestamp() - start) * FrameStats.MsPerTick;
            physicsMs[i] = (physics.StepTicks - stepTicks) * FrameStats.MsPerTick;
            libraryMs[i] = (physics.LibraryTicks - libraryTicks) * FrameStats.MsPerTick;
            if (steps[i] != (int)(physics.StepCount - stepCount)) stepMismatches++;
            if (!ReferenceEquals(physicsCopy.ActiveScene, scene) && i + 1 < measured)
            {
                // The timed copy went elsewhere before the recorded one did: the copies parted, so measuring stops.
                Console.Error.WriteLine($"the timed copy of {scene?.Name} handed over to {physicsCopy.ActiveScene?.Name} after {i + 1} frames, before the recorded copy");
                stepMismatches++;
                measured = i + 1;
            }
            var rawGen0Before = GC.CollectionCount(0);
            for (var k = 0; k < steps[i]; k++)
            {
                rawMsByFrame[i] += ReplayStep(replica, firstStep[i] + k, dt, ref applied, ref rawBytes);
                rawSteps++;
            }
            rawGen0 += GC.CollectionCount(0) - rawGen0Before;
        }
        physics.TimeLibrary = false;
        physics.Measuring = false;
        var ownPhysicsMs = (double[])physicsMs.Clone();
        var ownRawMs = (double[])rawMsByFrame.Clone();
        for (var play = 1; play < replica.Worlds; play++)
        {
            // K-1 more physics copies, each followed frame by frame by another bare world's replay of the same steps, for
            // the quickest step of each world at each frame (the own_ figures' treatment, see own_raw_step_p99_over_median).
            Thread.Sleep(PauseBetweenPlaysMs);
            replica.Use(play);
            var copy = make()!;
            var copyPhysics = copy.Physics;
            var copyDriver = WarmedUp(copy, command, input);
            copyPhysics.Measuring = true;
            var copyApplied = -1;
            var copyRawBytes = 0L;
            for (var i = 0; i < measured; i++)
            {
                copyDriver.Input.CopyFrom(input.Get(command.Warmup + i));
                var stepTicks = copyPhysics.StepTicks;
                var stepCount = copyPhysics.StepCount;
                copyDriver.Run();
                copy.MakeDrawList();
                ownPhysicsMs[i] = Math.Min(ownPhysicsMs[i], (copyPhysics.StepTicks - stepTicks) * FrameStats.MsPerTick);
                if (steps[i] != (int)(copyPhysics.StepCount - stepCount)) stepMismatches++;
                var rawMs = 0.0;
                for (var k = 0; k < steps[i]; k++) rawMs += ReplayStep(replica, firstStep[i] + k, dt, ref copyApplied, ref copyRawBytes);
                ownRawMs[i] = Math.Min(ownRawMs[i], rawMs);
            }
            copyPhysics.Measuring = false;
        }

        // The frame copy: played straight through, nothing else running between its frames but one sample of the
        // control (arithmetic about as long as the median frame, touching no memory), so that the frames' spread and
        // the machine's are read at the same moments. It is played K times, each from the scene's start after the same
        // warm-up: the first play gives the figures as measured, and the quickest of the K plays at each frame gives
        // the game's own spread with most of the machine's taken out (the plays being alike, step for step).
        var runtime = make()!;
        FramePlay.CollectBeforeWarmUp();
        var driver = WarmedUp(runtime, command, input, out var warmMedian);
        var frameScene = runtime.ActiveScene;
        var controlIterations = ControlIterations(warmMedian > 0 ? warmMedian : FrameStats.Median(physicsFrameMs.AsSpan(0, measured)));
        FramePlay first;
        using (var sampler = command.AllocationTypes ? new AllocationSampler() : null)
            first = FramePlay.Play(runtime, driver, input, command.Warmup, measured, controlIterations, sampler);
        var plays = new FramePlay[command.Plays];
        plays[0] = first;
        for (var k = 1; k < plays.Length; k++)
        {
            // A pause between plays, so that a stretch of load from other programs seldom covers one frame of every play.
            Thread.Sleep(PauseBetweenPlaysMs);
            var copy = make()!;
            FramePlay.CollectBeforeWarmUp();
            plays[k] = FramePlay.Play(copy, WarmedUp(copy, command, input), input, command.Warmup, measured, controlIterations, null);
        }
        foreach (var play in plays)
        {
            if (!play.HandedOver) continue;
            Console.Error.WriteLine($"a frame copy of {frameScene?.Name} handed over to another scene after {play.Frames} frames, before the recorded copy");
            stepMismatches++;
            measured = Math.Min(measured, play.Frames);
        }
        n = measured;
        var playMismatches = PlayMismatches(plays, steps, n, frameScene?.Name);

        var simMs = first.SimMs;
        var drawMs = first.DrawMs;
        var controlMs = first.ControlMs;
        var engineBytes = new long[n];
        var drawBytes = first.DrawBytes;
        long libraryAllocated = 0, engineAllocated = 0, drawAllocated = 0, allocMax = 0;
        int allocFrames = 0, engineAllocFrames = 0, drawAllocFrames = 0;
        for (var i = 0; i < n; i++)
        {
            // The library's own garbage in this frame's steps, as the recording copy counted it.
            var libraryFrameBytes = Math.Min(libraryBytesByFrame[i], first.SimBytes[i]);
            engineBytes[i] = first.SimBytes[i] - libraryFrameBytes;
            libraryAllocated += libraryFrameBytes;
            engineAllocated += engineBytes[i];
            drawAllocated += drawBytes[i];
            if (engineBytes[i] > 0) engineAllocFrames++;
            if (drawBytes[i] > 0) drawAllocFrames++;
            var frameBytes = first.SimBytes[i] + drawBytes[i];
            if (frameBytes > 0) allocFrames++;
            allocMax = Math.Max(allocMax, frameBytes);
        }
        var gen0 = first.Gen0;

        var frameMs = new double[n];
        for (var i = 0; i < n; i++) frameMs[i] = simMs[i] + drawMs[i];
        var own = Quickest.Of(plays, n);
        var ours = new List<double>();
        var inner = new List<double>();
        var raw = new List<double>();
        var ownOurs = new List<double>();
        var ownRaw = new List<double>();
        var stepFrames = new List<double>();
        var idleFrames = new List<double>();
        var ownStepFrames = new List<double>();
        var ownIdleFrames = new List<double>();
        for (var i = 0; i < n; i++)
        {
            if (steps[i] == 0)
            {
                idleFrames.Add(frameMs[i]);
                ownIdleFrames.Add(own.FrameMs[i]);
                continue;
            }
            stepFrames.Add(frameMs[i]);
            ownStepFrames.Add(own.FrameMs[i]);
            inner.Add(libraryMs[i]);
            ours.Add(physicsMs[i]);
            raw.Add(rawMsByFrame[i]);
            ownOurs.Add(ownPhysicsMs[i]);
            ownRaw.Add(ownRawMs[i]);
        }

        if (command.Series is { } series)
        {
            // simulation ms, draw list ms, physics steps, physics ms, bytes allocated outside the library's step, control ms,
            // then the quickest of the plays at that frame: whole frame, simulation, draw list and control ms; last, the bare
            // world's replay of that frame's steps, ms (beside the physics ms, from the same physics copy), and the quickest
            // of the K physics copies' steps at that frame, the game's and the bare world's
            var lines = new string[n];
            for (var i = 0; i < n; i++)
                lines[i] = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{simMs[i]:F5} {drawMs[i]:F5} {steps[i]} {physicsMs[i]:F5} {engineBytes[i] + drawBytes[i]} {controlMs[i]:F5} {own.FrameMs[i]:F5} {own.SimMs[i]:F5} {own.DrawMs[i]:F5} {own.ControlMs[i]:F5} {rawMsByFrame[i]:F5} {ownPhysicsMs[i]:F5} {ownRawMs[i]:F5}");
            File.WriteAllLines(series, lines);
        }
        var frames = frameMs.AsSpan(0, n);
        var median = FrameStats.Median(frames);
        var p99 = FrameStats.Quantile(frames, 0.99);
        var simMedian = FrameStats.Median(simMs.AsSpan(0, n));
        var controlMedian = FrameStats.Median(controlMs.AsSpan(0, n));
        var controlP99 = FrameStats.Quantile(controlMs.AsSpan(0, n), 0.99);
        var oursMedian = FrameStats.Median(CollectionsMarshal.AsSpan(ours));
        var rawMedian = FrameStats.Median(CollectionsMarshal.AsSpan(raw));
        using var stdout = Console.OpenStandardOutput();
        using (var w = new Utf8JsonWriter(stdout))
        {
            w.WriteStartObject();
            w.WriteString("scene", scene?.Name ?? "");
            w.WriteNumber("frames", n);
            w.WriteNumber("warmup_frames", command.Warmup);
            w.WriteNumber("median_ms", Round(median));
            w.WriteNumber("p99_ms", Round(p99));
            w.WriteNumber("max_ms", Round(FrameStats.Max(frames)));
            w.WriteNumber("sim_median_ms", Round(simMedian));
            w.WriteNumber("draw_median_ms", Round(FrameStats.Median(drawMs.AsSpan(0, n))));
            w.WriteNumber("draw_p99_ms", Round(FrameStats.Quantile(drawMs.AsSpan(0, n), 0.99)));
            w.WriteNumber("frame_over_sim_ratio", Round(simMedian > 0 ? median / simMedian : 0));
            WriteKind(w, "step", CollectionsMarshal.AsSpan(stepFrames));
            WriteKind(w, "nostep", CollectionsMarshal.AsSpan(idleFrames));
            w.WriteNumber("control_median_ms", Round(controlMedian));
            w.WriteNumber("control_p99_over_median", Round(controlMedian > 0 ? controlP99 / controlMedian : 0));
            w.WriteNumber("plays", plays.Length);
            w.WriteNumber("play_mismatch_frames", playMismatches);
            w.WriteNumber("own_median_ms", Round(FrameStats.Median(own.FrameMs.AsSpan(0, n))));
            w.WriteNumber("own_sim_median_ms", Round(FrameStats.Median(own.SimMs.AsSpan(0, n))));
            w.WriteNumber("own_draw_median_ms", Round(FrameStats.Median(own.DrawMs.AsSpan(0, n))));
            WriteOwnKind(w, "own_step", CollectionsMarshal.AsSpan(ownStepFrames));
            WriteOwnKind(w, "own_nostep", CollectionsMarshal.AsSpan(ownIdleFrames));
            var ownControlMedian = FrameStats.Median(own.ControlMs.AsSpan(0, n));
            var ownControlP99 = FrameStats.Quantile(own.ControlMs.AsSpan(0, n), 0.99);
            w.WriteNumber("own_control_p99_over_median", Round(ownControlMedian > 0 ? ownControlP99 / ownControlMedian : 0));
            w.WriteNumber("alloc_bytes_per_frame", Round((double)(libraryAllocated + engineAllocated + drawAllocated) / n));
            w.WriteNumber("alloc_frames", allocFrames);
            w.WriteNumber("alloc_max_bytes", allocMax);
            w.WriteNumber("library_alloc_bytes_per_frame", Round((double)libraryAllocated / n));
            w.WriteNumber("engine_alloc_bytes_per_frame", Round((double)engineAllocated / n));
            w.WriteNumber("engine_alloc_frames", engineAllocFrames);
            w.WriteNumber("draw_alloc_bytes_per_frame", Round((double)drawAllocated / n));
            w.WriteNumber("draw_alloc_frames", drawAllocFrames);
            w.WriteNumber("gen0_collections", gen0);
            w.WriteNumber("bodies", physics.BodyCount);
            w.WriteNumber("draw_commands", first.LastDrawCommands);
            w.WriteNumber("physics_steps", rawSteps > 0 ? rawSteps : SumOf(steps));
            w.WriteNumber("physics_median_ms", Round(oursMedian));
            w.WriteNumber("library_step_median_ms", Round(FrameStats.Median(CollectionsMarshal.AsSpan(inner))));
            w.WriteNumber("raw_physics_median_ms", Round(rawMedian));
            w.WriteNumber("physics_overhead_ratio", Round(rawMedian > 0 ? oursMedian / rawMedian : 0));
            // The same from the quickest of the K physics copies' steps and of the K bare worlds' at each frame, each
            // world's median read finer than the clock's steps.
            var ownOursMedian = FrameStats.MiddleMean(CollectionsMarshal.AsSpan(ownOurs));
            var ownRawStepMedian = FrameStats.MiddleMean(CollectionsMarshal.AsSpan(ownRaw));
            w.WriteNumber("own_physics_median_ms", Round(ownOursMedian));
            w.WriteNumber("own_raw_physics_median_ms", Round(ownRawStepMedian));
            w.WriteNumber("own_physics_overhead_ratio", Round(ownRawStepMedian > 0 ? ownOursMedian / ownRawStepMedian : 0));
            // The spread of each world's steps over the frames that stepped, from the same single play: where the bare
            // world is slow in the same frames, the game's frames carry the library's own spread.
            w.WriteNumber("physics_step_p99_over_median", Round(P99OverMedian(CollectionsMarshal.AsSpan(ours))));
            w.WriteNumber("raw_step_p99_over_median", Round(P99OverMedian(CollectionsMarshal.AsSpan(raw))));
            // The same from the quickest of the K physics copies at each frame, as the own_ frame figures are taken.
            w.WriteNumber("own_physics_step_p99_over_median", Round(P99OverMedian(CollectionsMarshal.AsSpan(ownOurs))));
            w.WriteNumber("own_raw_step_p99_over_median", Round(P99OverMedian(CollectionsMarshal.AsSpan(ownRaw))));
            // What the game's step frames would show at p99 if each cost its median frame plus what the bare world's
            // steps took beyond their own median (the quickest of the K replays at each frame, as the frames' own
            // figures are the quickest of K plays): the library's floor under own_step_p99_over_median.
            var ownStepMedian = FrameStats.Median(CollectionsMarshal.AsSpan(ownStepFrames));
            var ownRawMedian = FrameStats.Median(CollectionsMarshal.AsSpan(ownRaw));
            var ownRawP99 = FrameStats.Quantile(CollectionsMarshal.AsSpan(ownRaw), 0.99);
            w.WriteNumber("own_step_library_floor_p99_over_median", Round(ownStepMedian > 0 ? 1 + (ownRawP99 - ownRawMedian) / ownStepMedian : 0));
            // The same from the one play the other physics figures come from (the floor as it was taken before).
            var rawP99 = FrameStats.Quantile(CollectionsMarshal.AsSpan(raw), 0.99);
            w.WriteNumber("step_library_floor_one_play_p99_over_median", Round(ownStepMedian > 0 ? 1 + (rawP99 - rawMedian) / ownStepMedian : 0));
            w.WriteNumber("raw_gen0_collections", rawGen0);
            w.WriteNumber("step_mismatch_frames", stepMismatches);
            w.WriteNumber("raw_alloc_bytes_per_step", Round(rawSteps > 0 ? (double)rawBytes / rawSteps : 0));
            w.WriteNumber("raw_shape_changes", replica.Refits);
            w.WriteNumber("routines_waiting", runtime.Routines.Waiting);
            w.WriteNumber("errors", runtime.Log.ErrorCount);
            w.WriteEndObject();
        }
        stdout.WriteByte((byte)'\n');
        return runtime.Log.ErrorCount == 0 ? 0 : 1;
    }

    /// <summary>Replays one recorded step in the bare world: its state given if it was not yet, the step timed (its
    /// milliseconds returned, what it allocated added to <paramref name="bytes"/>), then the next step's state given
    /// right away, untimed.</summary>
    /// <remarks>The next step's state is given right after this step, as the bare world's own step and a bare program's
    /// frame would have left it, not right before that step: given then, it brought every copy's body into the caches
    /// for the timed step, while the game's bodies meet their step as the frame's other work left them.</remarks>
    private static double ReplayStep(RawReplica replica, int step, float dt, ref int applied, ref long bytes)
    {
        if (applied != step) replica.Apply(step);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        replica.Step(dt);
        var ms = (Stopwatch.GetTimestamp() - start) * FrameStats.MsPerTick;
        bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (step + 1 < replica.Recorded)
        {
            replica.Apply(step + 1);
            applied = step + 1;
        }
        return ms;
    }

    /// A driver of the runtime that has played the warm-up frames, and the median time of the last second of them
    /// (0 without warm-up).
    private static HeadlessDriver WarmedUp(GameRuntime runtime, BenchCommand command, ScriptedInput input) =>
        WarmedUp(runtime, command, input, out _);

    private static HeadlessDriver WarmedUp(GameRuntime runtime, BenchCommand command, ScriptedInput input, out double lastMedianMs)
    {
        var driver = new HeadlessDriver(runtime);
        var last = new double[Math.Min(60, command.Warmup)];
        for (var f = 0; f < command.Warmup; f++)
        {
            driver.Input.CopyFrom(input.Get(f));
            var start = Stopwatch.GetTimestamp();
            driver.Run();
            runtime.MakeDrawList();
            var k = f - (command.Warmup - last.Length);
            if (k >= 0) last[k] = (Stopwatch.GetTimestamp() - start) * FrameStats.MsPerTick;
        }
        lastMedianMs = FrameStats.Median(last);
        return driver;
    }

    /// Count, median, p99 and p99 over median of the frames of one kind (with a physics step, or without).
    private static void WriteKind(Utf8JsonWriter w, string kind, ReadOnlySpan<double> ms)
    {
        var median = FrameStats.Median(ms);
        var p99 = FrameStats.Quantile(ms, 0.99);
        w.WriteNumber(kind + "_frames", ms.Length);
        w.WriteNumber(kind + "_median_ms", Round(median));
        w.WriteNumber(kind + "_p99_ms", Round(p99));
        w.WriteNumber(kind + "_p99_over_median", Round(median > 0 ? p99 / median : 0));
    }

    private static double P99OverMedian(ReadOnlySpan<double> ms)
    {
        var median = FrameStats.Median(ms);
        return median > 0 ? FrameStats.Quantile(ms, 0.99) / median : 0;
    }

    /// Median, p99 and p99 over median of the quickest frames of one kind, and how many lie above 1.5 times its median.
    private static void WriteOwnKind(Utf8JsonWriter w, string kind, ReadOnlySpan<double> ms)
    {
        var median = FrameStats.Median(ms);
        var p99 = FrameStats.Quantile(ms, 0.99);
        var slow = 0;
        foreach (var v in ms) if (v > SlowOverMedian * median) slow++;
        w.WriteNumber(kind + "_median_ms", Round(median));
        w.WriteNumber(kind + "_p99_ms", Round(p99));
        w.WriteNumber(kind + "_p99_over_median", Round(median > 0 ? p99 / median : 0));
        w.WriteNumber(kind + "_slow_frames", slow);
    }

    /// Milliseconds between the plays of the frame copy.
    private const int PauseBetweenPlaysMs = 100;

    /// A frame slower than this times the median of its kind counts as slow.
    private const double SlowOverMedian = 1.5;

    /// Frames in which a play took other steps than the recording copy, or drew another number of commands than the
    /// first play; the first few are named on the error stream.
    private static int PlayMismatches(FramePlay[] plays, int[] steps, int n, string? scene)
    {
        var mismatches = 0;
        for (var i = 0; i < n; i++)
        {
            for (var k = 0; k < plays.Length; k++)
            {
                if (plays[k].Steps[i] == steps[i] && plays[k].DrawCommands[i] == plays[0].DrawCommands[i]) continue;
                if (mismatches < 5)
                    Console.Error.WriteLine($"{scene}: play {k + 1} frame {i}: {plays[k].Steps[i]} steps (recorded {steps[i]}), {plays[k].DrawCommands[i]} draw commands (first play {plays[0].DrawCommands[i]})");
                mismatches++;
                break;
            }
        }
        return mismatches;
    }

    /// The number of rounds of the control's arithmetic that take about as long as a frame of this many milliseconds.
    private static int ControlIterations(double targetMs)
    {
        var iterations = 16;
        double measured;
        while ((measured = MedianWork(iterations)) < targetMs && iterations < 1 << 24) iterations *= 2;
        return measured > 0 ? Math.Max(1, (int)(iterations * (targetMs / measured))) : iterations;
    }

    private static double MedianWork(int iterations)
    {
        var ms = new double[31];
        for (var t = 0; t < ms.Length; t++) ms[t] = TimeWork(iterations, t);
        return FrameStats.Median(ms);
    }

    private static double _sink;

    /// Times one round of the control: square roots summed, in registers only.
    public static double TimeWork(int iterations, int seed)
    {
        var start = Stopwatch.GetTimestamp();
        var acc = 0.0;
        for (var i = 0; i < iterations; i++) acc += Math.Sqrt(i + seed);
        var ms = (Stopwatch.GetTimestamp() - start) * FrameStats.MsPerTick;
        _sink += acc;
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
