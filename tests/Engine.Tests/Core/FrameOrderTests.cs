/*
 * Plays scenes built in code through Fixture and checks the order of engine calls in a frame, the
 * number of physics steps, and the effect of the time scale. Recorder components and an input pass
 * write into one shared list, so its order is the order of the calls.
 */
using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Timing;

namespace Tarvo.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class InputMark(List<string> calls) : IInputPass
    {
        public void Run(GameRuntime runtime) => calls.Add(runtime.Input.IsHeld("space") ? "input space" : "input");
    }

    [Fact]
    public void One_frame_runs_input_starts_steps_events_frames_routines_scheduled_calls_destruction_then_the_load()
    {
        Recorder body = null!;
        SceneObject doomed = null!;
        var f = new Fixture()
            .Scene("First", fx =>
            {
                fx.Box("Ground", new Vector3(0, 0, 0), new Vector2(4, 0.2f));
                var b = fx.Box("Body", new Vector3(0, 0.2f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
                body = fx.Record(b, "B");
                doomed = fx.Object("Doomed");
                fx.Record(doomed, "X");
            })
            .Scene("Second", fx => fx.Record(fx.Object("Other"), "S"));
        f.Load("First");
        f.Runtime.InputPasses.Add(new InputMark(f.Calls));
        // Runs inside B's per-frame call. Both delays of 0.03 outlast the first frame and fall due
        // in the second, which is 0.04 later.
        body.onFrame = r =>
        {
            if (r.frames == 1)
            {
                r.Begin(r.Steps(Wait.NextFrame));
                r.Schedule("Ping", 0.03f);
                r.Destroy(doomed, 0.03f);
            }
            else r.Runtime.Scenes.Load("Second");
        };
        // Drops the calls made while loading, so the list begins with the first frame.
        f.Calls.Clear();
        f.Hold(true, "space");

        // Each frame of 0.04 seconds holds two physics steps of 0.02.
        f.RunRealTime(2, 0.04f);

        string[] frame1 =
        [
            "input space", "B.start", "X.start",
            "B.step", "X.step", "B.begin Ground", "B.step", "X.step", "B.continue Ground",
            "B.frame", "B.routine 0", "X.frame",
        ];
        // The new scene is built and enabled before the old scene's objects are disabled and
        // destroyed.
        string[] frame2 =
        [
            "input space",
            "B.step", "X.step", "B.continue Ground", "B.step", "X.step", "B.continue Ground",
            "B.frame", "X.frame", "B.routine 1", "B.ping", "X.disabled", "X.destroyed",
            "build Second", "S.created", "S.enabled", "B.disabled", "B.destroyed",
        ];
        Assert.Equal([.. frame1, .. frame2], f.Calls);
        Assert.Equal("Second", f.Runtime.Scenes.ActiveName);
    }

    /// <summary>
    /// Time left over carries into the next frame: two frames of 0.05 give 2 and then 3 steps. A
    /// single frame of 0.25 gives 5 steps, not 12, so a long frame is limited.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(0.04f, 10, 20)]
    [InlineData(0.05f, 2, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.25f, 1, 5)]
    [InlineData(0f, 10, 0)]
    public void Physics_steps_of_a_fixed_two_hundredths_of_a_second_cover_the_frames(float dt, int frames, int steps)
    {
        Recorder r = null!;
        var f = Fixture.With(fx => r = fx.Record(fx.Object("A"), "A"));

        f.RunRealTime(frames, dt);

        Assert.Equal(steps, r.steps);
        Assert.Equal(frames, r.frames);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 5)]
    [InlineData(1f, 10)]
    public void The_time_scale_scales_game_time_and_the_physics_steps(float scale, int steps)
    {
        Recorder r = null!;
        var f = Fixture.With(fx => r = fx.Record(fx.Object("A"), "A"));
        f.Runtime.Clock.Scale = scale;

        // Twelve frames cover 0.2 real seconds. At half scale that is 0.1 of game time, or 5
        // steps, while the per-frame calls stay at 12.
        f.Run(12);

        Assert.Equal(steps, r.steps);
        Assert.Equal(12, r.frames);
        Assert.Equal(Fixture.Frame * scale, f.Runtime.Clock.Delta, 6);
        Assert.Equal(0.2 * scale, f.Runtime.Clock.Now, 5);
    }
}
