/*
 * Checks how physics bodies catch up when code writes their objects' positions between steps. Each
 * test builds its own small scene, lets it settle, moves or re-parents objects, runs on, and then
 * compares the object's position, the body's position and the velocity that the body reports. Time
 * advances in two ways: `f.Run` counts frames, while `RunSteps` counts physics steps and is used
 * where the result after an exact number of steps matters. The later tests also read the world's
 * own signs of its work: `Corrected` on a body's link, and the count of noted moves.
 */
using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Physics;

/// Kinematic bodies moved by code travel to their object in the next step instead of jumping there, and only objects
/// moved since the last step are looked at.
public class KinematicMoveTests
{
    /// <summary>
    /// Runs frames until the step count has grown by the given number. A frame is shorter than a
    /// step, so some frames run no step, and counting frames would not give an exact number of
    /// steps.
    /// </summary>
    private static void RunSteps(Fixture f, int steps)
    {
        var until = f.Runtime.Physics.StepCount + steps;
        while (f.Runtime.Physics.StepCount < until) f.Run();
    }

    [Fact]
    public void A_kinematic_wall_moved_by_code_pushes_a_resting_ball_along_at_its_own_speed()
    {
        SceneObject wall = null!, ball = null!;
        var f = Fixture.With(fx =>
        {
            wall = fx.Box("Wall", new Vector3(0, 0, 0), new Vector2(0.2f, 1f), BodyKind.Kinematic);
            ball = fx.Box("Ball", new Vector3(0.6f, 0, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
            ball.GetComponent<RigidBody>()!.gravityScale = 0f;
        });
        f.Run(2);
        for (var i = 0; i < 90; i++)
        {
            wall.Position += new Vector3(1f / 60f, 0, 0);
            f.Run();
        }
        // Frames of 1/60 s fall into steps of 1/50 s, so a step covers one or two frames of the wall's travel.
        var v = ball.GetComponent<RigidBody>()!.Velocity;
        // The wall moves 1/60 a frame. A step covering one frame carries it at 50/60, about 0.83 a
        // second, and one covering two frames at about 1.67, so the ball's speed must lie between
        // those.
        Assert.InRange(v.X, 0.8f, 1.7f);
        // Both boxes are 0.2 wide, so touching centres are 0.2 apart; 0.19 allows a slight
        // overlap.
        Assert.True(ball.Position.X > wall.Position.X + 0.19f, $"ball {ball.Position.X} inside the wall at {wall.Position.X}");
        Assert.Equal(Vector2.Zero, wall.GetComponent<RigidBody>()!.Velocity);
    }

    [Fact]
    public void A_kinematic_body_placed_by_code_keeps_its_own_velocity_and_goes_on_from_where_it_was_put()
    {
        SceneObject paddle = null!;
        var f = Fixture.With(fx => paddle = fx.Box("Paddle", new Vector3(0, 0, 0), new Vector2(0.2f, 1f), BodyKind.Kinematic));
        var rb = paddle.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector2(0, 2f);
        RunSteps(f, 3);
        paddle.Position = new Vector3(0, 1f, 0);
        RunSteps(f, 1);
        Assert.Equal(new Vector2(0, 2f), rb.Velocity);
        // One step from the new place at the body's own speed: 1 + 2 × 1/50 = 1.04. Had the
        // placing been lost or the velocity dropped, this would differ.
        Assert.Equal(1f + 2f * f.Runtime.Clock.StepLength, paddle.Position.Y, 4);
        var body = rb.Link!.Body;
        Assert.Equal(paddle.Position.Y, body.Position.Y, 4);
    }

    [Fact]
    public void A_body_riding_a_kinematic_platform_moved_by_code_keeps_its_place_on_it_and_its_own_velocity()
    {
        SceneObject platform = null!, rider = null!;
        var f = Fixture.With(fx =>
        {
            platform = fx.Box("Platform", new Vector3(0, 0, 0), new Vector2(1f, 0.1f), BodyKind.Kinematic);
            rider = fx.Box("Rider", new Vector3(0, 0.16f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
        });
        foreach (var o in new[] { platform, rider })
        {
            var c = o.GetComponent<BoxCollider>()!;
            c.friction = 0.6f;
            c.Refresh();
        }
        // The rider starts 0.01 above the platform (0.16 against 0.05 + 0.1), so it must land
        // before its offset is measured.
        f.Run(30);
        rider.SetParent(platform);
        var start = rider.Position - platform.Position;
        var riderBody = rider.GetComponent<RigidBody>()!;
        var fastest = 0f;
        for (var i = 0; i < 120; i++)
        {
            // Level for 60 frames, then also rising at half a unit a second, so both directions
            // are tried.
            platform.Position += new Vector3(1f / 60f, i < 60 ? 0f : 0.5f / 60f, 0);
            f.Run();
            fastest = MathF.Max(fastest, MathF.Abs(riderBody.Velocity.X));
        }
        var offset = rider.Position - platform.Position;
        Assert.True(platform.Position.X > 1.9f);
        Assert.InRange(offset.X - start.X, -0.02f, 0.02f);
        Assert.InRange(offset.Y - start.Y, -0.02f, 0.02f);
        // The platform goes at about 1 unit a second; staying under 0.3 shows that being carried
        // is not reported as the rider's own velocity.
        Assert.True(fastest < 0.3f, $"the rider's own velocity reached {fastest}");
    }

    [Theory]
    [InlineData("parent moved by code", false, true)]
    [InlineData("parent moved by code", true, false)]
    [InlineData("carried by its parent's body", false, true)]
    [InlineData("carried by its parent's body", true, false)]
    public void A_dynamic_child_set_where_it_is_while_its_parent_moves_counts_as_placed_by_code(string how, bool setInPlace, bool travels)
    {
        SceneObject parent = null!, child = null!;
        var f = Fixture.With(fx =>
        {
            parent = fx.Box("Parent", new Vector3(0, 0, 0), new Vector2(0.2f, 0.2f), BodyKind.Kinematic);
            child = fx.Box("Child", new Vector3(0, 1f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
            child.GetComponent<RigidBody>()!.gravityScale = 0f;
        });
        child.SetParent(parent);
        RunSteps(f, 2);
        if (how == "parent moved by code") parent.Position += new Vector3(0.1f, 0, 0);
        else
        {
            // The parent's body moves by itself; the step brings its object along, and with it the child's place.
            parent.GetComponent<RigidBody>()!.Velocity = new Vector2(2f, 0);
            RunSteps(f, 1);
        }
        // The value does not change, but the parent has moved the child since the last step, and
        // this write alone turns the expected travel into a jump.
        if (setInPlace) child.LocalPosition = child.LocalPosition;
        // A body carried along travels to its object with a velocity added for the step; one placed by code jumps there.
        var link = child.GetComponent<RigidBody>()!.Link!;
        // Stays null if the hook never runs, which fails the comparison for either expected value.
        bool? corrected = null;
        f.Runtime.Physics.AfterLibraryStep = () => corrected = link.Corrected;
        RunSteps(f, 1);
        f.Runtime.Physics.AfterLibraryStep = null;
        Assert.Equal(travels, corrected);
        Assert.Equal(parent.Position.X, child.Position.X, 3);
    }

    [Fact]
    public void A_jump_too_long_for_one_step_is_a_teleport_even_for_a_kinematic_body()
    {
        SceneObject gate = null!;
        var f = Fixture.With(fx => gate = fx.Box("Gate", new Vector3(0, 0, 0), new Vector2(0.2f, 0.2f), BodyKind.Kinematic));
        RunSteps(f, 2);
        // Travelling 30 units in one step of 1/50 s would take a speed of 1500.
        gate.Position = new Vector3(30f, -4f, 0);
        RunSteps(f, 1);
        var body = gate.GetComponent<RigidBody>()!.Link!.Body;
        Assert.Equal(30f, body.Position.X, 4);
        Assert.Equal(-4f, body.Position.Y, 4);
        Assert.Equal(Vector2.Zero, gate.GetComponent<RigidBody>()!.Velocity);
    }

    [Fact]
    public void Steps_look_only_at_objects_moved_since_the_last_step()
    {
        SceneObject ball = null!, post = null!;
        var f = Fixture.With(fx =>
        {
            for (var i = 0; i < 200; i++) fx.Box($"Tile{i}", new Vector3(i * 0.2f, 0, 0), new Vector2(0.2f, 0.2f));
            post = fx.Box("Post", new Vector3(0, 3, 0), new Vector2(0.2f, 0.2f));
            ball = fx.Box("Ball", new Vector3(1, 2, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
        });
        f.Run(2);
        var physics = f.Runtime.Physics;
        // Taken after the scene has settled in, so only later moves count. The falling ball must
        // leave it unchanged, since the step itself moves that object.
        var noted = physics.MovesNoted;
        f.Run(60);
        Assert.True(ball.Position.Y < 1f, "the ball fell");
        Assert.Equal(noted, physics.MovesNoted);
        // Code that sets an object where it already is (a waiting platform, an idle wheel) gives the steps nothing to do.
        post.Position = post.Position;
        post.LocalRotation = post.LocalRotation;
        ball.Translate(Vector3.Zero);
        // Two frames last 1/30 s, longer than a step, so at least one step runs before the count
        // is read.
        f.Run(2);
        Assert.Equal(noted, physics.MovesNoted);
        post.Position = new Vector3(5, 3, 0);
        post.Position = new Vector3(6, 3, 0);
        f.Run(2);
        // Two writes before the next step count as one move, and the collider ends at the last
        // place written.
        Assert.Equal(noted + 1, physics.MovesNoted);
        Assert.Equal(6f, post.GetComponent<BoxCollider>()!.Bounds.Center.X, 3);
    }
}
