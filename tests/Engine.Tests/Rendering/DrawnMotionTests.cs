/*
 * Checks that objects moved by physics bodies are drawn smoothly while their real positions still
 * jump in whole fixed steps. Runner builds a gravity-free body with a child that carries a Marker,
 * turns drawing on and adds a world pass. Tests then advance frames and compare the first draw
 * command, or DrawnPosition, with what the speed predicts. Further tests place objects by code,
 * where the drawn position must follow at once, and point a camera at a running body. Each test
 * builds its own fixture, so no state passes between them.
 */
using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Rendering;

/// Objects moved by their bodies are drawn between the last two physics steps, so a constant speed looks constant at
/// any display rate, while the rules keep their fixed step.
public class DrawnMotionTests
{
    /// Adds one world command at its object's position, as a sprite would.
    private sealed class Marker : Component, IDrawable
    {
        public void AddTo(DrawList draw)
        {
            // The marker reads plain Position, yet the tests expect its command to land on
            // DrawnPosition, so the shift between steps has to be in effect around this call and
            // is not worked out here.
            var p = Object.Position;
            draw.Add(new DrawCommand { Kind = DrawKind.Rect, Space = DrawSpace.World, X = p.X, Y = p.Y, W = 1, H = 1 });
        }
    }

    /// <summary>
    /// Builds a body running along x at the given speed in units per second. With gravity scaled to
    /// 0 nothing pulls it off that line. The marker sits on a child 0.5 above the body, so the
    /// drawn Y is the body's plus 0.5 while the X is the same.
    /// </summary>
    private static (Fixture F, RigidBody Body, SceneObject Child) Runner(float speed)
    {
        RigidBody rb = null!;
        SceneObject child = null!;
        var f = Fixture.With(fx =>
        {
            var o = fx.Box("Runner", new Vector3(0, 0, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
            rb = o.GetComponent<RigidBody>()!;
            rb.gravityScale = 0f;
            child = fx.Object("Look", new Vector3(0, 0.5f, 0), o);
            child.AddComponent(new Marker());
        });
        f.Runtime.Drawing = true;
        f.Runtime.DrawPasses.Add(new WorldDrawPass());
        rb.Velocity = new Vector2(speed, 0);
        return (f, rb, child);
    }

    /// <summary>
    /// Reads the first command of the latest frame, so at least one frame must have run with the
    /// marker drawn.
    /// </summary>
    private static float DrawnX(GameRuntime r) => r.Draw[0].X;

    [Theory]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(144)]
    [InlineData(30)]
    [InlineData(50)]
    public void At_a_constant_speed_the_drawn_step_from_frame_to_frame_varies_by_less_than_a_tenth(int displayRate)
    {
        const float speed = 2f;
        var (f, rb, _) = Runner(speed);
        var dt = 1f / displayRate;
        // Warm-up frames, so that the first measured step already has an earlier drawn position to
        // be compared with.
        f.RunRealTime(10, dt);
        var steps = new List<float>();
        var last = DrawnX(f.Runtime);
        // Gathers the distinct distances the real position moved per frame. With steps of 0.02 s
        // at speed 2 these are multiples of 0.04: at 144 frames a second many frames move 0, and
        // at 30 a frame holds one or two steps, 0.04 or 0.08. Rounding to four places keeps float
        // noise from adding near-duplicates.
        var ruleSteps = new HashSet<float>();
        for (var i = 0; i < 120; i++)
        {
            var before = rb.Object.Position.X;
            f.RunRealTime(1, dt);
            ruleSteps.Add(MathF.Round(rb.Object.Position.X - before, 4));
            var x = DrawnX(f.Runtime);
            steps.Add(x - last);
            last = x;
        }
        // At 60 frames a second this is 2/60, about 0.0333, so 0.030 to 0.0367 passes. Drawing the
        // raw physics position would give steps of 0 or 0.04, both outside that range.
        var expected = speed * dt;
        foreach (var s in steps) Assert.InRange(s, expected * 0.9f, expected * 1.1f);
        // The rules themselves still move in whole physics steps.
        Assert.All(ruleSteps, s => Assert.Equal(0f, s % 0.04f, 3));
        // Drawing between steps must not feed back into the body's own speed.
        Assert.Equal(speed, rb.Velocity.X, 3);
    }

    /// Falling and rising are drawn between the steps as running is: the vertical offset is not left at the last step.
    [Theory]
    [InlineData(-2f)]
    [InlineData(3f)]
    public void A_constant_vertical_speed_is_drawn_in_even_steps_too(float speed)
    {
        var (f, rb, _) = Runner(0f);
        rb.Velocity = new Vector2(0, speed);
        const float dt = 1f / 75f;
        f.RunRealTime(10, dt);
        var last = f.Runtime.Draw[0].Y;
        for (var i = 0; i < 60; i++)
        {
            f.RunRealTime(1, dt);
            var y = f.Runtime.Draw[0].Y;
            // The absolute values let falling and rising share one range: at speed −2 and 75
            // frames a second each frame must move between 0.024 and 0.0293.
            Assert.InRange(MathF.Abs(y - last), MathF.Abs(speed) * dt * 0.9f, MathF.Abs(speed) * dt * 1.1f);
            last = y;
        }
        Assert.Equal(0f, rb.Velocity.X);
    }

    [Fact]
    public void The_drawn_position_lies_between_the_last_two_steps_and_the_children_are_drawn_with_their_body()
    {
        var (f, rb, child) = Runner(3f);
        // Three frames of 1/60 s make 0.05 s, which is two and a half physics steps. The leftover
        // half step is what puts the drawn position strictly behind the real one.
        f.Run(3);
        var x = rb.Object.Position.X;
        var drawn = rb.Object.DrawnPosition.X;
        // One step at speed 3 covers 0.06, so the drawn position may trail the real one by at most
        // that much.
        Assert.InRange(drawn, x - 3f * 0.02f, x);
        Assert.True(drawn < x, "drawn at the last step, not between the steps");
        Assert.Equal(drawn, DrawnX(f.Runtime), 5);
        Assert.Equal(drawn, child.DrawnPosition.X, 5);
    }

    [Fact]
    public void A_sleeping_body_placed_by_code_is_drawn_where_it_was_put_and_falls_asleep_there_again()
    {
        SceneObject crate = null!;
        var f = Fixture.With(fx =>
        {
            fx.Box("Floor", Vector3.Zero, new Vector2(8f, 0.2f));
            crate = fx.Box("Crate", new Vector3(0, 0.21f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
        });
        var body = crate.GetComponent<RigidBody>()!.Link!.Body;
        // Two seconds of frames let the crate settle on the floor and fall asleep, which the rest
        // of the test needs as its starting state.
        f.Run(120);
        Assert.False(body.Awake);
        // Two rounds show that the cycle repeats: a sleeping crate is put at x = 1, stays drawn
        // there for 90 frames and sleeps again, then the same at x = 2. Its Y is kept so that it
        // stays at its resting height.
        for (var round = 1; round <= 2; round++)
        {
            crate.Position = new Vector3(round, crate.Position.Y, 0);
            for (var i = 0; i < 90; i++)
            {
                f.Run();
                Assert.Equal(round, crate.DrawnPosition.X, 3);
            }
            Assert.False(body.Awake);
        }
    }

    [Fact]
    public void An_object_placed_by_code_is_drawn_where_it_was_put_in_that_same_frame()
    {
        var (f, rb, child) = Runner(3f);
        f.Run(5);
        var recorder = f.Record(f.Object("Mover"), "m");
        // The move is made from another object's frame callback, so it falls inside the very frame
        // whose drawing is checked below.
        recorder.onFrame = _ => rb.Object.Position = new Vector3(10, 4, 0);
        f.Run(1);
        // Exact equality rules out any blend with the old place. The child follows through its
        // parent: 4 + 0.5 gives 4.5.
        Assert.Equal(new Vector3(10, 4, 0), rb.Object.DrawnPosition);
        Assert.Equal(10f, DrawnX(f.Runtime), 5);
        Assert.Equal(4.5f, child.DrawnPosition.Y, 5);
    }

    [Fact]
    public void A_camera_following_a_running_body_moves_evenly_every_frame()
    {
        var (f, rb, _) = Runner(2f);
        var cam = f.Object("Camera");
        var camera = (Camera)cam.AddComponent(new Camera { target = rb.Object, followSpeed = 0f, lookAhead = 0f });
        f.Run(5);
        var last = camera.View.X;
        for (var i = 0; i < 60; i++)
        {
            f.Run(1);
            // The view has to advance as evenly as its target is drawn: 2/60 a frame, give or take
            // a tenth. A view tied to the raw physics position would stand still in some frames
            // and jump 0.04 in others.
            Assert.InRange(camera.View.X - last, 2f / 60f * 0.9f, 2f / 60f * 1.1f);
            last = camera.View.X;
        }
    }
}
