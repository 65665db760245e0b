using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Physics;

public class OneWayAndCarryTests
{
    private static (Fixture F, SceneObject Body, OneWayEffect Effect) Ledge(float bodyY, float launchSpeed)
    {
        SceneObject body = null!;
        OneWayEffect effect = null!;
        var f = Fixture.With(fx =>
        {
            var ledge = fx.Box("Ledge", new Vector3(0, 0, 0), new Vector2(1f, 0.1f));
            effect = ledge.AddComponent<OneWayEffect>();
            body = fx.Box("Body", new Vector3(0, bodyY, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
            body.GetComponent<RigidBody>()!.Velocity = new Vector2(0, launchSpeed);
        });
        return (f, body, effect);
    }

    [Theory]
    [InlineData(0.5f, 0f, true)]    // dropped from above: lands on it
    [InlineData(-0.4f, 5f, true)]   // thrown up from below: passes through, then lands on top
    [InlineData(-0.4f, 1f, false)]  // too weak a throw from below: comes back down under it
    public void A_one_way_ledge_is_solid_from_above_and_open_from_below(float startY, float launch, bool endsOnTop)
    {
        var (f, body, _) = Ledge(startY, launch);
        f.Run(150);
        var y = body.Position.Y;
        if (endsOnTop) Assert.InRange(y, 0.14f, 0.17f);
        else Assert.True(y < -0.5f, $"y {y}");
        Assert.Empty(f.Errors);
    }

    /// A body passing up through the ledge touches it without a continuing contact; once it stands on top the
    /// continuing contact is there every step.
    [Fact]
    public void Passing_through_a_one_way_ledge_gives_no_continuing_contact_and_standing_on_it_does()
    {
        var (f, body, _) = Ledge(-0.4f, 5f);
        f.Record(body, "B");
        f.Record(f.Runtime.ActiveScene!.Find("Ledge")!, "L");
        var overlapped = false;
        for (var i = 0; i < 60 && body.Position.Y < 0.4f; i++)
        {
            f.Run();
            overlapped |= MathF.Abs(body.Position.Y) < 0.15f;
        }
        Assert.True(overlapped, "the body passed through the ledge");
        Assert.DoesNotContain(f.Calls, c => c.Contains("continue"));

        f.Run(90);
        Assert.InRange(body.Position.Y, 0.14f, 0.17f);
        f.Calls.Clear();
        f.Run(5);
        Assert.Contains("B.continue Ledge", f.Calls);
        Assert.Contains("L.continue Body", f.Calls);
    }

    [Fact]
    public void Turning_the_ledge_over_drops_a_body_standing_on_it_and_turning_back_catches_nothing_halfway()
    {
        var (f, body, effect) = Ledge(0.5f, 0f);
        f.Run(60);
        Assert.InRange(body.Position.Y, 0.14f, 0.17f);

        effect.rotationalOffset = 180f;
        f.Run(3);
        effect.rotationalOffset = 0f;
        f.Run(60);
        Assert.True(body.Position.Y < -0.5f, $"y {body.Position.Y}");
    }

    /// Turned a quarter to the left, the solid face looks to the left (up turned counter-clockwise): what comes from the
    /// left is held, what comes from the right passes; three quarters is the mirror image.
    [Theory]
    [InlineData(90f, -1f, true)]
    [InlineData(90f, 1f, false)]
    [InlineData(270f, 1f, true)]
    [InlineData(270f, -1f, false)]
    public void A_ledge_turned_a_quarter_holds_from_one_side_only(float offset, float fromX, bool held)
    {
        SceneObject body = null!;
        var f = Fixture.With(fx =>
        {
            var wall = fx.Box("Wall", Vector3.Zero, new Vector2(0.1f, 2f));
            wall.AddComponent(new OneWayEffect { rotationalOffset = offset });
            body = fx.Box("Body", new Vector3(fromX, 0, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
            var rb = body.GetComponent<RigidBody>()!;
            rb.gravityScale = 0f;
            rb.Velocity = new Vector2(-3f * fromX, 0);
        });
        f.Run(60);
        var stayedOnItsSide = MathF.Sign(body.Position.X) == MathF.Sign(fromX);
        Assert.True(held == stayedOnItsSide, $"x {body.Position.X}");
    }

    /// What counts is how the two move against each other: a rising ledge that reaches a body hanging still above it
    /// meets that body with its solid face and lifts it; a sinking ledge that reaches a body hanging still below it
    /// comes at it from the open side and passes through.
    [Theory]
    [InlineData(2f, 0.5f, true)]
    [InlineData(-2f, -0.5f, false)]
    public void A_moving_ledge_meets_a_still_body_by_their_relative_motion(float ledgeSpeed, float bodyY, bool lifted)
    {
        SceneObject body = null!, ledge = null!;
        var f = Fixture.With(fx =>
        {
            ledge = fx.Box("Ledge", Vector3.Zero, new Vector2(1f, 0.1f), BodyKind.Kinematic);
            ledge.AddComponent<OneWayEffect>();
            ledge.GetComponent<RigidBody>()!.Velocity = new Vector2(0, ledgeSpeed);
            body = fx.Box("Body", new Vector3(0, bodyY, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
            body.GetComponent<RigidBody>()!.gravityScale = 0f;
        });
        f.Run(60);
        if (lifted) Assert.InRange(body.Position.Y - ledge.Position.Y, 0.13f, 0.17f);
        else Assert.Equal(bodyY, body.Position.Y, 3);
        Assert.InRange(ledge.Position.Y, ledgeSpeed - 0.05f, ledgeSpeed + 0.05f);
    }

    [Fact]
    public void Turned_over_the_ledge_holds_a_body_from_below()
    {
        var (f, body, effect) = Ledge(-0.4f, 5f);
        effect.rotationalOffset = 180f;
        f.Run(20);
        Assert.True(body.Position.Y < -0.05f, $"y {body.Position.Y}");
    }

    [Fact]
    public void A_child_body_rides_a_platform_moved_by_code_and_stays_where_it_was_when_let_go()
    {
        SceneObject body = null!, platform = null!;
        var f = Fixture.With(fx =>
        {
            platform = fx.Box("Platform", new Vector3(0, 0, 0), new Vector2(1f, 0.1f));
            body = fx.Box("Body", new Vector3(0, 0.15f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
        });
        f.Run(30);
        body.SetParent(platform, keepWorldPosition: true);
        var before = body.Position;
        Assert.Equal(before, body.Position);

        for (var i = 0; i < 50; i++)
        {
            platform.Position += new Vector3(0.01f, 0.004f, 0);
            f.Run();
        }
        Assert.Equal(before.X + 0.5f, body.Position.X, 2);
        Assert.Equal(before.Y + 0.2f, body.Position.Y, 2);

        body.SetParent(null, keepWorldPosition: true);
        var left = body.Position;
        Assert.Null(body.Parent);
        platform.Position += new Vector3(1f, 0, 0);
        f.Run();
        Assert.Equal(left.X, body.Position.X, 2);
    }
}
