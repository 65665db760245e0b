/*
 * Checks how a RigidBody moves its object and follows it: gravity, velocity, impulses, mass, the
 * kinematic flag, constraints and teleporting. Tests build a small scene through Fixture.With, set
 * the body up, advance it by frames with Run and compare the object's position or the body's
 * velocity with values worked out by hand. A frame is 1/60 s, so Run(60) is one second of game
 * time.
 */
using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The body starts at (0, 10) with nothing else in the scene, so only gravity, velocity and
    /// impulses act on it. Rotation is frozen, and the body is handed out of the build callback
    /// through the captured rb.
    /// </summary>
    private static (Fixture F, RigidBody Body) FreeBody(float mass = 1f, float gravityScale = 1f)
    {
        RigidBody rb = null!;
        var f = Fixture.With(fx =>
        {
            var o = fx.Object("Body", new Vector3(0, 10, 0));
            rb = (RigidBody)o.AddComponent(new RigidBody { mass = mass, gravityScale = gravityScale, freezeRotation = true });
            o.AddComponent(new BoxCollider { size = new Vector2(0.1f, 0.1f) });
        });
        return (f, rb);
    }

    /// <summary>
    /// The tolerance is a distance, so errors in x and y count together.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The expected speeds are the default pull of -9.81 times the scale after one second: 2 gives
    /// -19.62, 0.5 gives -4.905.
    /// </summary>
    [Theory]
    [InlineData(1f, -9.81f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, -19.62f)]
    [InlineData(0.5f, -4.905f)]
    public void Gravity_scale_multiplies_the_worlds_pull(float scale, float vyAfterOneSecond)
    {
        var (f, rb) = FreeBody(gravityScale: scale);
        f.Run(60);
        Near(new Vector2(0, vyAfterOneSecond), rb.Velocity, 0.05f);
    }

    [Fact]
    public void The_worlds_gravity_can_be_changed()
    {
        var (f, rb) = FreeBody();
        f.Runtime.Physics.Gravity = new Vector2(1, -5);
        f.Run(60);
        Near(new Vector2(1, -5), rb.Velocity, 0.05f);
    }

    [Fact]
    public void A_velocity_moves_the_object_by_speed_times_game_time()
    {
        var (f, rb) = FreeBody(gravityScale: 0f);
        rb.Velocity = new Vector2(2, -1);
        f.Run(60);
        // From (0, 10), one second at (2, -1) ends at (2, 9).
        Near(new Vector2(2, 9), new Vector2(rb.Object.Position.X, rb.Object.Position.Y), 0.01f);
        Near(new Vector2(2, -1), rb.Velocity, 1e-4f);
    }

    [Theory]
    [InlineData(1f, 30f, 30f)]
    [InlineData(2f, 30f, 15f)]
    [InlineData(0.5f, 1f, 2f)]
    public void An_impulse_changes_the_velocity_at_once_by_impulse_over_the_set_mass(float mass, float impulse, float dv)
    {
        var (_, rb) = FreeBody(mass: mass, gravityScale: 0f);
        // A starting speed of 1 shows that the impulse adds to the velocity and does not replace
        // it. For mass 2 and impulse 30 the result is 1 - 15 = -14, read without running a frame.
        rb.Velocity = new Vector2(1, 0);
        rb.AddImpulse(new Vector2(-impulse, 0));
        Assert.Equal(1f - dv, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_impulses_moves_by_its_velocity_and_is_not_pushed()
    {
        RigidBody mover = null!, faller = null!;
        var f = Fixture.With(fx =>
        {
            mover = fx.Box("Mover", Vector3.Zero, new Vector2(2, 0.2f), BodyKind.Kinematic).GetComponent<RigidBody>()!;
            faller = fx.Box("Faller", new Vector3(0, 0.5f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic).GetComponent<RigidBody>()!;
        });
        // The mass is changed after the scene is built, so ApplyMass is called to put it into
        // effect. The heavy faller would show up any push on the mover as a change in its height.
        faller.mass = 50f;
        faller.ApplyMass();
        mover.AddImpulse(new Vector2(100, 100));
        // This has to be read before the mover gets its own velocity below.
        Assert.Equal(Vector2.Zero, mover.Velocity);
        mover.Velocity = new Vector2(0.5f, 0);
        f.Run(60);
        Assert.Equal(0.5f, mover.Object.Position.X, 2);
        Assert.Equal(0f, mover.Object.Position.Y, 3);
        // The mover's top is at 0.1 and the faller is 0.2 high, so its centre rests near 0.2. The
        // mover ends up spanning x from -0.5 to 1.5 and is still under it.
        Assert.Equal(0.2f, faller.Object.Position.Y, 1);
    }

    [Fact]
    public void Switching_the_kinematic_flag_on_holds_a_falling_body_and_off_lets_it_fall_again()
    {
        var (f, rb) = FreeBody();
        f.Run(10);
        rb.IsKinematic = true;
        // A kinematic body still moves by its velocity, so the speed gained in the fall must be
        // cleared for the body to hold still.
        rb.Velocity = Vector2.Zero;
        var y = rb.Object.Position.Y;
        f.Run(20);
        Assert.Equal(y, rb.Object.Position.Y);
        rb.IsKinematic = false;
        f.Run(5);
        Assert.True(rb.Object.Position.Y < y);
    }

    [Fact]
    public void Moving_the_object_teleports_its_body()
    {
        var (f, rb) = FreeBody(gravityScale: 0f);
        f.Run();
        rb.Object.Position = new Vector3(3, 4, 0);
        f.Run();
        Assert.Equal(new Vector3(3, 4, 0), rb.Object.Position);
    }

    [Fact]
    public void Freezing_the_horizontal_position_keeps_x_while_y_moves_on()
    {
        var (f, rb) = FreeBody();
        rb.Constraints = BodyConstraints.FreezePositionX;
        // Both ways of gaining sideways speed are tried, and x must stay exactly 0. In 20 frames
        // the fall is about half a unit, well past the 9.9 limit.
        rb.Velocity = new Vector2(5, 0);
        rb.AddImpulse(new Vector2(3, 0));
        f.Run(20);
        Assert.Equal(0f, rb.Object.Position.X);
        Assert.True(rb.Object.Position.Y < 9.9f);
    }

    /// <summary>
    /// The first four ways all bring the body from (1, 0) to (4, 2): the holder is at the origin,
    /// so local and world positions agree at first. Turning the holder by 90 degrees takes (1, 0)
    /// to (0, 1).
    /// </summary>
    [Theory]
    [InlineData("position")]
    [InlineData("local position")]
    [InlineData("translate")]
    [InlineData("parent")]
    [InlineData("rotate parent")]
    public void However_an_object_is_moved_its_body_follows_before_the_next_step(string how)
    {
        SceneObject holder = null!;
        RigidBody rb = null!;
        var f = Fixture.With(fx =>
        {
            holder = fx.Object("Holder");
            var o = fx.Object("Body", new Vector3(1, 0, 0), holder);
            rb = (RigidBody)o.AddComponent(new RigidBody { gravityScale = 0f, freezeRotation = true });
            o.AddComponent(new BoxCollider { size = new Vector2(0.1f, 0.1f) });
        });
        // The body has been stepped at its old place before the move, so a stale position would
        // show.
        f.Run(2);
        var o = rb.Object;
        switch (how)
        {
            case "position": o.Position = new Vector3(4, 2, 0); break;
            case "local position": o.LocalPosition = new Vector3(4, 2, 0); break;
            case "translate": o.Translate(new Vector3(3, 2, 0)); break;
            case "parent": holder.Position = new Vector3(3, 2, 0); break;
            case "rotate parent": holder.Rotation = 90f; break;
        }
        var expected = how == "rotate parent" ? new Vector3(0, 1, 0) : new Vector3(4, 2, 0);
        Near(new Vector2(expected.X, expected.Y), new Vector2(o.Position.X, o.Position.Y), 1e-4f);
        // The object was right before this run; checking again afterwards shows that the steps do
        // not put it back to the old place. The physics body's own position is then compared as
        // well.
        f.Run(3);
        Near(new Vector2(expected.X, expected.Y), new Vector2(o.Position.X, o.Position.Y), 1e-4f);
        var body = rb.Link!.Body.Position;
        Near(new Vector2(expected.X, expected.Y), new Vector2(body.X, body.Y), 1e-4f);
    }
}

