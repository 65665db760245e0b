/*
 * Checks scheduled calls, routines and delayed destruction in a game that moves on only when a
 * test calls Run. OneRecorder supplies a fixture and a component whose calls are noted as text
 * such as "A.ping", and tests compare that list after a number of frames. At normal scale 60
 * frames make one second of game time, which is where the expected frame numbers come from. Scale
 * stretches or stops game time, while waits of one frame ignore it.
 */
using Tarvo.Engine.Core;
using Tarvo.Engine.Tests.Core;
using Tarvo.Engine.Timing;

namespace Tarvo.Engine.Tests.Timing;

public class ScheduleAndRoutineTests
{
    private static (Fixture F, Recorder R) OneRecorder(float scale = 1f)
    {
        // The null only satisfies the compiler: r gets its value inside the callback, which has to
        // run before With returns.
        Recorder r = null!;
        var f = Fixture.With(fx => r = fx.Record(fx.Object("A"), "A"));
        f.Runtime.Clock.Scale = scale;
        // Cleared last, so that calls noted during set-up do not count in the tests.
        f.Calls.Clear();
        return (f, r);
    }

    /// Runs frames one at a time until a call is recorded; the frame number (1-based) or 0 when it never came.
    private static int FrameOf(Fixture f, string call, int limit = 120)
    {
        for (var i = 1; i <= limit; i++)
        {
            // The frame runs before the check, so a call due in the first frame gives 1. A call
            // already in the list would also give 1, so the list must not hold it beforehand.
            f.Run();
            if (f.Calls.Contains(call)) return i;
        }
        return 0;
    }

    /// <summary>
    /// A delay of 0.1 s takes 6 frames at normal scale and 12 at half scale. At scale 0 game time
    /// stands still, the call never falls due, and FrameOf returns 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 6)]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.5f, 0.1f, 12)]
    [InlineData(0f, 0.1f, 0)]
    public void A_scheduled_call_falls_due_in_game_time(float scale, float delay, int frame)
    {
        var (f, r) = OneRecorder(scale);
        r.Schedule("Ping", delay);
        Assert.Equal(frame, FrameOf(f, "A.ping"));
    }

    [Fact]
    public void Scheduled_calls_run_in_due_order_and_equal_due_times_in_the_order_they_were_asked()
    {
        var (f, r) = OneRecorder();
        r.Schedule("Ping", 0.1f);
        r.Schedule("Pong", 0.06f);
        r.Schedule("Ping", 0.06f);
        r.Schedule("Pong", 0.1f);
        // Ten frames are about 0.17 s, enough for all four. The two due at 0.06 s come first as
        // Pong, Ping, then the two at 0.1 s as Ping, Pong, each pair in the order asked.
        f.Run(10);
        Assert.Equal(["A.pong", "A.ping", "A.ping", "A.pong"], f.CallsOf("A.p"));
    }

    /// Counts its scheduled ticks.
    public class Ticker : Component
    {
        public int ticks;
        public void Tick() => ticks++;
    }

    [Fact]
    public void A_components_first_scheduled_call_allocates_nothing_once_its_type_has_scheduled_that_call()
    {
        Ticker first = null!;
        var others = new Ticker[20];
        var f = Fixture.With(fx =>
        {
            first = fx.Object("First").AddComponent<Ticker>();
            for (var i = 0; i < others.Length; i++) others[i] = fx.Object($"T{i}").AddComponent<Ticker>();
        });
        // This first call does the work that is needed once per type. The five frames after it,
        // about 0.08 s, let the call run before measuring starts.
        first.Schedule(nameof(Ticker.Tick), 0.05f);
        f.Run(5);
        // The counter covers this thread only, so work on other threads cannot disturb the result.
        // Nothing else may come between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in others) t.Schedule(nameof(Ticker.Tick), 0.05f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Exactly one tick each shows that the measured calls were really queued, and that the
        // first component's call did not repeat.
        f.Run(5);
        Assert.Equal(1, first.ticks);
        Assert.All(others, t => Assert.Equal(1, t.ticks));
    }

    [Fact]
    public void An_unknown_operation_logs_an_error_and_schedules_nothing()
    {
        var (f, r) = OneRecorder();
        r.Schedule("Nothing", 0f);
        f.Run(2);
        Assert.Contains(f.Errors, e => e.Contains("Nothing"));
        Assert.Equal(0, f.Runtime.Scheduler.Pending);
    }

    [Fact]
    public void Each_name_schedules_its_own_operation_whether_asked_in_turn_again_or_spelt_afresh()
    {
        var (f, r) = OneRecorder();
        // The same name as a string made while running, not the one written in the code.
        var pong = string.Concat("Po", "ng");
        r.Schedule("Ping", 0f);
        r.Schedule("Ping", 0f);
        r.Schedule(pong, 0f);
        // The unknown name stands between valid ones to show that it neither stops later calls nor
        // changes what the next name runs. All are due at once, so they run in the order asked.
        r.Schedule("Nothing", 0f);
        r.Schedule("Pong", 0f);
        r.Schedule("Ping", 0f);
        f.Run(2);
        Assert.Equal(["A.ping", "A.ping", "A.pong", "A.pong", "A.ping"], f.CallsOf("A.p"));
        Assert.Single(f.Errors, e => e.Contains("Nothing"));
    }

    [Fact]
    public void A_scheduled_call_runs_while_its_object_is_hidden_and_is_dropped_when_it_is_destroyed()
    {
        var (f, hidden) = OneRecorder();
        var gone = f.Record(f.Object("B"), "B");
        hidden.Schedule("Ping", 0.04f);
        gone.Schedule("Ping", 0.04f);
        hidden.Object.SetActive(false);
        f.Runtime.Lifecycle.Destroy(gone.Object);

        // Three frames are 0.05 s, just past the delay of 0.04 s.
        f.Run(3);

        Assert.Contains("A.ping", f.Calls);
        Assert.DoesNotContain("B.ping", f.Calls);
    }

    [Fact]
    public void Cancelling_drops_every_pending_call_but_not_the_ones_asked_afterwards()
    {
        var (f, r) = OneRecorder();
        r.Schedule("Ping", 0.01f);
        r.Schedule("Pong", 0.5f);
        f.Run();
        r.CancelAllScheduled();
        r.Schedule("Ping", 0.01f);
        // Forty frames are about 0.67 s, so the cancelled Pong, due at 0.5 s, would have shown up
        // by now. Of the two Pings, one ran before the cancelling and one was asked after it.
        f.Run(40);
        Assert.Equal(["A.ping", "A.ping"], f.CallsOf("A.p"));
    }

    [Fact]
    public void Cancelling_leaves_the_calls_of_other_components_alone()
    {
        var (f, r) = OneRecorder();
        // The second recorder sits on the same object, so the test shows that cancelling works per
        // component and not per object.
        var other = f.Record(r.Object, "O");
        r.Schedule("Ping", 0.02f);
        other.Schedule("Ping", 0.02f);
        r.CancelAllScheduled();
        f.Run(2);
        Assert.Equal(["O.ping"], f.CallsOf("O.ping").Concat(f.CallsOf("A.ping")));
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait()
    {
        var (f, r) = OneRecorder();
        r.Begin(r.Steps(Wait.ForSeconds(0.1f), Wait.NextFrame));
        // No frame has run yet, so step 0 must have been noted inside Begin itself.
        Assert.Equal(["A.routine 0"], f.CallsOf("A.routine"));
    }

    [Theory]
    [InlineData(1f, 3, "0 1 2 3")]
    [InlineData(0f, 3, "0 1 2 3")]
    public void A_one_frame_wait_ends_in_each_next_frame_whatever_the_time_scale(float scale, int frames, string steps)
    {
        var (f, r) = OneRecorder(scale);
        r.Begin(r.Steps(Wait.NextFrame, Wait.NextFrame, Wait.NextFrame));
        for (var i = 1; i <= frames; i++)
        {
            f.Run();
            // Checking after every frame shows that exactly one step runs per frame; the final
            // list alone would not reveal two steps in one frame.
            Assert.Equal($"A.routine {i}", f.CallsOf("A.routine").Last());
        }
        Assert.Equal(steps, string.Join(" ", f.CallsOf("A.routine").Select(c => c[^1])));
    }

    /// <summary>
    /// A wait of 0 seconds still ends in the next frame and not at once, hence frame 1. At scale 0
    /// a wait of 0.1 s never ends, which FrameOf reports as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 6)]
    [InlineData(0.5f, 0.1f, 12)]
    [InlineData(1f, 0f, 1)]
    [InlineData(0f, 0.1f, 0)]
    public void A_seconds_wait_counts_game_time(float scale, float seconds, int frame)
    {
        var (f, r) = OneRecorder(scale);
        r.Begin(r.Steps(Wait.ForSeconds(seconds)));
        Assert.Equal(frame, FrameOf(f, "A.routine 1"));
    }

    [Fact]
    public void Per_frame_calls_all_run_before_a_routine_resumes()
    {
        var (f, a) = OneRecorder();
        f.Record(f.Object("B"), "B");
        a.Begin(a.Steps(Wait.NextFrame));
        // Drops the "A.routine 0" noted by Begin, leaving only what the next frame does.
        f.Calls.Clear();
        f.Run();
        Assert.Equal(["A.frame", "B.frame", "A.routine 1"], f.Calls.Where(c => c.Contains(".frame") || c.Contains(".routine")));
    }

    /// Hidden longer than the wait, for part of it, or hidden and shown again between two frames: the routine has
    /// ended either way and a shown object does not pick it up again.
    [Theory]
    [InlineData(8)]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    public void A_routine_ends_when_its_object_is_hidden_and_does_not_resume_when_shown_again(int hiddenFrames)
    {
        var (f, r) = OneRecorder();
        r.Begin(r.Steps(Wait.NextFrame, Wait.ForSeconds(0.1f), Wait.NextFrame));
        f.Run();
        Assert.Equal("A.routine 1", f.CallsOf("A.routine").Last());
        // The routine is now inside its wait of 0.1 s, so hiding the object interrupts a wait that
        // is under way.
        r.Object.SetActive(false);
        f.Run(hiddenFrames);
        r.Object.SetActive(true);
        // Ten frames are about 0.17 s, longer than the whole wait, so a routine that was still
        // alive would have noted step 2.
        f.Run(10);
        Assert.Equal(["A.routine 0", "A.routine 1"], f.CallsOf("A.routine"));
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_destroyed()
    {
        var (f, r) = OneRecorder();
        r.Begin(r.Steps(Wait.NextFrame, Wait.NextFrame));
        f.Runtime.Lifecycle.Destroy(r.Object);
        f.Run(3);
        Assert.Equal(["A.routine 0"], f.CallsOf("A.routine"));
    }

    [Fact]
    public void A_routine_started_on_a_hidden_object_does_not_run()
    {
        var (f, r) = OneRecorder();
        r.Object.SetActive(false);
        r.Begin(r.Steps(Wait.NextFrame));
        f.Run(2);
        // Not even step 0 may appear, although a routine on a visible object runs that step inside
        // Begin.
        Assert.Empty(f.CallsOf("A.routine"));
    }

    [Theory]
    [InlineData(1f, 6)]
    [InlineData(0f, 0)]
    public void A_delayed_destruction_counts_game_time(float scale, int frame)
    {
        var (f, r) = OneRecorder(scale);
        r.Destroy(r.Object, 0.1f);
        Assert.Equal(frame, FrameOf(f, "A.destroyed"));
        // A destroyed object compares equal to null. At scale 0 the destruction never falls due,
        // so the object must still be there.
        Assert.Equal(scale == 0f, r.Object != null);
    }

    /// The allocation-free form: each step gets the routine's own state back, one-frame waits of many routines at once
    /// (more than the runner first makes room for) all end in the next frame, and a seconds wait counts game time.
    [Theory]
    [InlineData(1)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(300)]
    public void Step_routines_keep_their_own_state_and_any_number_of_them_wait_a_frame_at_once(int count)
    {
        var recorders = new List<Recorder>();
        var f = Fixture.With(fx =>
        {
            for (var i = 0; i < count; i++) recorders.Add(fx.Record(fx.Object($"R{i}"), $"R{i}"));
        });
        f.Calls.Clear();
        foreach (var r in recorders)
            r.StartRoutine((ref RoutineState st) =>
            {
                // Stage 0 is noted at once. The stage then rises to 1, 2 and 3, each giving a wait
                // of one frame, to 4, giving half a second, and to 5, which ends the routine.
                // Stages 0 to 4 are therefore noted once each.
                r.Mark($"stage {st.Stage}");
                st.Stage++;
                return st.Stage <= 3 ? Wait.NextFrame : st.Stage == 4 ? Wait.ForSeconds(0.5f) : Wait.Done;
            }, new RoutineState { Stage = 0 });
        Assert.Equal(count, f.Runtime.Routines.Waiting);

        var stagesByFrame = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.All(recorders, r => Assert.Equal($"{r.label}.stage {frame}", f.CallsOf(r.label + ".")[^1]));
            f.Run();
        }
        Assert.All(recorders, r => Assert.Equal($"{r.label}.stage 3", f.CallsOf(r.label + ".")[^1]));
        // Half a second is 30 frames, so after 29 no routine may have resumed. The two frames that
        // follow leave one to spare for rounding in the summed time.
        f.Run(29);
        Assert.DoesNotContain(f.Calls, c => c.EndsWith("stage 4", StringComparison.Ordinal));
        f.Run(2);
        // The dot after the label keeps R1 from also matching the calls of R10.
        Assert.All(recorders, r => Assert.Equal(5, f.CallsOf(r.label + ".stage").Count));
        Assert.Equal(0, f.Runtime.Routines.Waiting);
    }

    [Fact]
    public void A_step_routine_started_on_a_hidden_object_does_not_run()
    {
        var (f, r) = OneRecorder();
        r.Object.SetActive(false);
        r.StartRoutine((ref RoutineState st) => { r.Mark("step"); return Wait.NextFrame; });
        f.Run(2);
        Assert.Empty(f.CallsOf("A.step"));
        // The routine is dropped, not held back until the object is shown.
        Assert.Equal(0, f.Runtime.Routines.Waiting);
    }
}
