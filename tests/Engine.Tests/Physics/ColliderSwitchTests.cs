using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Physics;

/// A collider switched off and on again takes its shape back as it was, at no cost, unless what the shape was built
/// from changed meanwhile.
public class ColliderSwitchTests
{
    /// Counts contact begins and ends.
    public class Touches : Component, IContactHandler
    {
        public int begins, ends;
        public void OnContactBegin(Contact contact) => begins++;
        public void OnContactEnd(Contact contact) => ends++;
    }

    // A paddle and a ball touching it, both free bodies in a world without gravity (nothing rests on anything still).
    private static (Fixture F, BoxCollider Paddle, Touches Ball) PaddleAndBall()
    {
        BoxCollider paddle = null!;
        Touches ball = null!;
        var f = Fixture.With(fx =>
        {
            var p = fx.Box("Paddle", Vector3.Zero, new Vector2(0.2f, 1f), BodyKind.Dynamic);
            p.GetComponent<RigidBody>()!.mass = 1000f;
            paddle = p.GetComponent<BoxCollider>()!;
            ball = fx.Box("Ball", new Vector3(0.19f, 0, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic).AddComponent<Touches>();
        });
        f.Runtime.Physics.Gravity = Vector2.Zero;
        return (f, paddle, ball);
    }

    [Fact]
    public void Switching_a_collider_off_and_on_again_ends_and_begins_its_contacts_and_allocates_nothing()
    {
        var (f, paddle, ball) = PaddleAndBall();
        f.Run(3);
        Assert.Equal(1, ball.begins);
        for (var i = 0; i < 3; i++)
        {
            paddle.Enabled = false;
            f.Run(2);
            paddle.Enabled = true;
            f.Run(2);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            paddle.Enabled = false;
            f.Run(2);
            paddle.Enabled = true;
            f.Run(2);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(24, ball.begins);
        Assert.Equal(23, ball.ends);

        // Back on, the paddle stops a ball thrown at it.
        var body = ball.GetComponent<RigidBody>()!;
        ball.Object.Position = new Vector3(1f, 0, 0);
        body.Velocity = new Vector2(-3f, 0);
        f.Run(40);
        Assert.True(ball.Object.Position.X > 0.15f, $"the ball went through to {ball.Object.Position.X}");
    }

    [Fact]
    public void A_collider_resized_or_moved_while_off_comes_back_with_its_new_shape()
    {
        var (f, paddle, _) = PaddleAndBall();
        f.Run(2);
        paddle.Enabled = false;
        paddle.size = new Vector2(0.4f, 2f);
        paddle.Enabled = true;
        Assert.Equal(0.4f, paddle.Bounds.Width, 3);
        Assert.Equal(2f, paddle.Bounds.Height, 3);

        paddle.Enabled = false;
        paddle.offset = new Vector2(0, 1f);
        paddle.Enabled = true;
        Assert.Equal(1f, paddle.Bounds.Center.Y - paddle.Object.Position.Y, 3);
    }
}
