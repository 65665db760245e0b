/*
 * Checks how springs pull bodies, and what happens when a body changes between dynamic, kinematic
 * and static while the world runs. The spring tests hang a ball on a static anchor at the origin
 * with gravity off, so the spring alone speeds it up or slows it down. The kind tests use a lone
 * body under normal gravity, so falling or not falling tells which kind is in force. Frames are
 * run between a change and its check, except where an effect must show at once; 60 frames make one
 * second.
 */
using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Physics;

public class SpringJointTests
{
    // A ball held by a spring to a fixed anchor at the origin, in a world without gravity.
    private static (Fixture F, RigidBody Ball, SpringJoint Spring) Sling(Vector3 start, float distance = 0f, float stiffness = 2f, float damping = 0.5f)
    {
        RigidBody ball = null!;
        SpringJoint spring = null!;
        var f = Fixture.With(fx =>
        {
            var anchor = fx.Object("Anchor");
            // Made before the ball, because the spring needs this body to connect to. It has no
            // collider, so with distance 0 the ball can come to rest right on it.
            var anchorBody = (RigidBody)anchor.AddComponent(new RigidBody { bodyType = BodyKind.Static });
            var o = fx.Object("Ball", start);
            ball = (RigidBody)o.AddComponent(new RigidBody { freezeRotation = true });
            o.AddComponent(new CircleCollider { radius = 0.2f });
            spring = (SpringJoint)o.AddComponent(new SpringJoint { connectedBody = anchorBody, distance = distance, stiffness = stiffness, damping = damping });
        });
        f.Runtime.Physics.Gravity = Vector2.Zero;
        return (f, ball, spring);
    }

    private static float Distance(RigidBody b) => new Vector2(b.Object.Position.X, b.Object.Position.Y).Length();

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void A_spring_pulls_the_body_to_its_distance_from_the_anchor_and_holds_it_there(float distance)
    {
        var (f, ball, _) = Sling(new Vector3(3, 0, 0), distance);
        f.Run(250);
        Assert.Equal(distance, Distance(ball), 2);
        // The speed is checked too, since a ball that is still swinging also passes through the
        // right distance.
        Assert.True(ball.Velocity.Length() < 0.05f);
    }

    // With no damping a spring of frequency f brings a body let go at rest back to the anchor a quarter period later.
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(2f, 0.125f)]
    public void Stiffness_is_oscillations_per_second(float stiffness, float quarterPeriod)
    {
        var (f, ball, _) = Sling(new Vector3(2, 0, 0), stiffness: stiffness, damping: 0f);
        var frames = 0;
        // The cap of 240 frames, four seconds, ends the loop if the spring fails to bring the ball
        // across; the range check below then fails.
        while (ball.Object.Position.X > 0f && frames < 240)
        {
            f.Run();
            frames++;
        }
        Assert.InRange(frames * Fixture.Frame, quarterPeriod - 0.03f, quarterPeriod + 0.03f);
        // Close to the speed of an ideal spring (2 units × 2π f), a little less for the fixed steps.
        Assert.InRange(-ball.Velocity.X, 0.75f * 2f * 2f * MathF.PI * stiffness, 2f * 2f * MathF.PI * stiffness);
    }

    [Fact]
    public void A_disabled_spring_lets_the_body_fly_on_and_enabled_again_pulls_it_back()
    {
        var (f, ball, spring) = Sling(new Vector3(2, 0, 0), stiffness: 2f, damping: 0f);
        // A quarter period at stiffness 2 is 7.5 frames, so after 4 the ball is still on its way
        // to the anchor and moving fast to the left.
        f.Run(4);
        spring.Enabled = false;
        Assert.False(spring.Acting);
        var v = ball.Velocity;
        Assert.True(v.X < -1f);
        f.Run(20);
        Assert.Equal(v.X, ball.Velocity.X, 3);

        spring.Enabled = true;
        var turned = false;
        for (var i = 0; i < 20 && !turned; i++)
        {
            f.Run();
            // By now the ball has flown past the anchor to negative x, so a working spring must
            // turn its velocity to the right. It is looked at after each frame because the ball
            // would later swing back again.
            turned = ball.Velocity.X > 0f;
        }
        Assert.True(turned, "the spring turned the body back");
    }

    [Fact]
    public void A_kinematic_body_is_not_pulled_and_pulled_again_once_dynamic()
    {
        var (f, ball, _) = Sling(new Vector3(2, 0, 0));
        ball.IsKinematic = true;
        f.Run(30);
        Assert.Equal(new Vector3(2, 0, 0), ball.Object.Position);
        ball.IsKinematic = false;
        f.Run(10);
        Assert.True(ball.Object.Position.X < 1.9f);
    }

    [Fact]
    public void Changed_values_take_effect_while_it_runs()
    {
        var (f, ball, spring) = Sling(new Vector3(0.5f, 0, 0));
        f.Run(100);
        spring.distance = 2f;
        f.Run(250);
        Assert.Equal(2f, Distance(ball), 2);
    }

    [Theory]
    [InlineData("Ball")]
    [InlineData("Anchor")]
    public void Destroying_either_end_leaves_a_working_world(string first)
    {
        var (f, ball, _) = Sling(new Vector3(2, 0, 0));
        f.Run(3);
        var scene = f.Runtime.ActiveScene!;
        // Destroying the ball takes its spring along, while destroying the anchor leaves a spring
        // whose connected body is gone. Neither order may raise an error or leave a body counted.
        f.Runtime.Lifecycle.Destroy(scene.Find(first)!);
        f.Run(3);
        var other = scene.Find(first == "Ball" ? "Anchor" : "Ball");
        if (other is not null) f.Runtime.Lifecycle.Destroy(other);
        f.Run(3);
        Assert.Empty(f.Errors);
        Assert.Equal(0, f.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void A_spring_on_a_part_hidden_at_load_is_made_then_and_shown_later_it_costs_nothing_and_pulls()
    {
        SceneObject field = null!, warm = null!;
        RigidBody ball = null!;
        var f = Fixture.With(fx =>
        {
            var anchor = fx.Object("Anchor");
            var anchorBody = (RigidBody)anchor.AddComponent(new RigidBody { bodyType = BodyKind.Static });
            // Two hidden birds on the same hook: the first shown warms the code, the second is measured.
            SceneObject Bird(string name, float x)
            {
                var parent = fx.Object(name + "Field");
                // Hidden before the child is added, so the body, collider and spring all arrive on
                // an object that is not active.
                parent.SetActive(false);
                var o = fx.Object(name, new Vector3(x, 0, 0), parent);
                var body = (RigidBody)o.AddComponent(new RigidBody { freezeRotation = true });
                o.AddComponent(new CircleCollider { radius = 0.2f });
                o.AddComponent(new SpringJoint { connectedBody = anchorBody, distance = 0.5f });
                if (name == "Ball") ball = body;
                return parent;
            }
            warm = Bird("Warm", -3f);
            field = Bird("Ball", 3f);
        });
        f.Runtime.Physics.Gravity = Vector2.Zero;
        f.Run(5);
        warm.SetActive(true);
        f.Run(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Only this call lies in the measured span, so showing the part must make do with a body
        // and joint that already exist. Acting must be true straight after it, before a frame
        // runs.
        field.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ball.Object.GetComponent<SpringJoint>()!.Acting);
        f.Run(250);
        Assert.Equal(0.5f, Distance(ball), 2);
    }
}

public class BodyKindSwitchTests
{
    private static (Fixture F, RigidBody Body) Mover()
    {
        RigidBody rb = null!;
        var f = Fixture.With(fx =>
        {
            var o = fx.Object("Body", new Vector3(0, 10, 0));
            rb = (RigidBody)o.AddComponent(new RigidBody { mass = 2f, freezeRotation = true });
            o.AddComponent(new BoxCollider { size = new Vector2(0.2f, 0.2f) });
        });
        rb.Velocity = new Vector2(3, 0);
        return (f, rb);
    }

    [Fact]
    public void A_body_switched_kinematic_keeps_its_velocity_and_no_longer_falls()
    {
        var (f, rb) = Mover();
        // Falling for five frames gives the velocity a downward part, so the check covers more
        // than the sideways speed set at the start.
        f.Run(5);
        var v = rb.Velocity;
        rb.Kind = BodyKind.Kinematic;
        f.Run(20);
        Assert.Equal(v, rb.Velocity);
        Assert.True(rb.IsKinematic);
        // Were it taken, this impulse would add 100 / 2 = 50 to the upward speed; a kinematic body
        // must ignore it.
        rb.AddImpulse(new Vector2(0, 100));
        f.Run();
        Assert.Equal(v, rb.Velocity);
    }

    [Fact]
    public void A_body_switched_back_to_dynamic_starts_from_its_velocity_with_its_own_mass()
    {
        var (f, rb) = Mover();
        rb.Kind = BodyKind.Kinematic;
        f.Run(5);
        rb.Kind = BodyKind.Dynamic;
        Assert.Equal(new Vector2(3, 0), rb.Velocity);
        // An impulse of 4 on mass 2 adds 2 at once, before a frame runs. One second of gravity
        // then takes 9.81 away, leaving -7.81, while the sideways 3 stays.
        rb.AddImpulse(new Vector2(0, 4));
        Assert.Equal(2f, rb.Velocity.Y, 3);
        f.Run(60);
        Assert.Equal(2f - 9.81f, rb.Velocity.Y, 1);
        Assert.Equal(3f, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_body_switched_static_stops_and_one_switched_while_hidden_takes_part_as_the_new_kind()
    {
        var (f, rb) = Mover();
        f.Run(2);
        rb.Kind = BodyKind.Static;
        Assert.Equal(Vector2.Zero, rb.Velocity);
        var p = rb.Object.Position;
        f.Run(10);
        Assert.Equal(p, rb.Object.Position);

        rb.Object.SetActive(false);
        // The body was static and had no velocity, so a fall after it is shown can come only from
        // the kind set while it was hidden.
        rb.Kind = BodyKind.Dynamic;
        f.Run();
        rb.Object.SetActive(true);
        f.Run(10);
        Assert.True(rb.Object.Position.Y < p.Y);
    }
}
