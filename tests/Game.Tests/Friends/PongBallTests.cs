/*
 * Drives the ball of the shipped pong scene and checks its rebounds, the time a hit paddle lets it
 * through, its goals and its trail. Each test builds a fresh PongPlay, which has run the countdown
 * out plus one frame, so the ball is already moving right at (10, 0). A test then places the ball
 * or a paddle by hand, steps frames with H.Run or H.RunUntil, and reads bodies, colliders and the
 * clock. Results are read straight after the step that produced them, because one more frame moves
 * the ball about 0.17 units and replaces the audio requests.
 */
namespace Tarvo.Game.Tests.Friends;

public class PongBallTests
{
    // tag given to the paddle, which paddle, ball height over its centre, ball comes from its left, expected velocity,
    // tolerance, whether the paddle's collider is disabled, the paddle's height
    [Theory]
    [InlineData("RaketRight", "right", 0f, true, -10f, 0f, 0.01f, true, 0f)]
    [InlineData("RaketRight", "right", 0.3f, true, -10f, 2.5f, 0.01f, true, 0f)]
    [InlineData("RaketRight", "right", -0.3f, true, -10f, -2.5f, 0.01f, true, 0f)]
    [InlineData("RaketRight", "right", 0.7f, true, -10f, 5.833f, 0.15f, true, 0f)]
    [InlineData("RaketRight", "right", 0.3f, true, -10f, 2.5f, 0.01f, true, 1.5f)]
    [InlineData("RaketRight", "right", -0.3f, true, -10f, -2.5f, 0.01f, true, -1.2f)]
    [InlineData("RaketaLeft", "left", 0f, false, 10f, 0f, 0.01f, true, 0f)]
    [InlineData("RaketaLeft", "left", 0.3f, false, 10f, 2.5f, 0.01f, true, 0f)]
    [InlineData("RaketaLeft", "left", -0.7f, false, 10f, -5.833f, 0.15f, true, 0f)]
    [InlineData("RaketaLeft", "left", 0f, true, 10f, 0f, 0.01f, true, 0f)]
    [InlineData("RaketaLeft", "left", 0f, false, 10f, 0f, 0.01f, true, 1.5f)]
    [InlineData("RaketaLeft", "left", 0.3f, false, 10f, 2.5f, 0.01f, true, -1.2f)]
    [InlineData("RuedaIzquierda", "left", 0.3f, false, 10f, 2.5f, 0.01f, false, 0f)]
    [InlineData("RuedaDerecha", "right", -0.3f, true, -10f, -2.5f, 0.01f, false, 1.5f)]
    public void A_rebound_leaves_at_speed_horizontally_and_offset_times_speed_vertically(
        string tag, string side, float dy, bool fromLeft, float vx, float vy, float tolerance, bool disables, float paddleY)
    {
        // The sign of the rebound goes with the paddle and not with the side the ball came from:
        // the row with the left paddle and fromLeft true still expects +10.
        var p = new PongPlay();
        var paddle = side == "left" ? p.Left : p.Right;
        // The tag replaces the scene's own before any contact. The rows with RuedaIzquierda and
        // RuedaDerecha expect the same velocities but a collider that stays enabled.
        paddle.Tag = tag;
        paddle.Position = new Vector3(paddle.Position.X, paddleY, paddle.Position.Z);
        var px = paddle.Position.X;
        // The ball starts 0.25 from the paddle's centre and drifts at 0.5 units per second, so the
        // 60 frames below (about one second) are enough to reach it.
        var gap = 0.1f + 0.12f + 0.03f;
        p.BallObject.Position = new Vector3(fromLeft ? px - gap : px + gap, paddle.Position.Y + dy, 0f);
        p.BallBody.Velocity = new Vector2(fromLeft ? 0.5f : -0.5f, 0f);

        // The approach speed is 0.5 and the rebound speed 10, so passing 5 can only mean that the
        // paddle was hit.
        p.H.RunUntil(() => MathF.Abs(p.BallBody.Velocity.X) > 5f, 60);

        // Played looks at the current frame's requests only, so it must be asked before another
        // frame runs.
        Assert.True(p.Played(p.Ball.sonidoChoque!), "the rebound is heard");
        Assert.Equal(vx, p.BallBody.Velocity.X, 0.001f);
        // The expected values follow 10 * dy / 1.2: an offset of 0.3 gives 2.5 and one of 0.7
        // gives 5.833. The offset is taken from the paddle's own centre, so the rows with a raised
        // or lowered paddle expect the same result.
        Assert.Equal(vy, p.BallBody.Velocity.Y, tolerance);
        Assert.Equal(!disables, p.Collider(paddle).Enabled);
        var other = side == "left" ? p.Right : p.Left;
        Assert.True(p.Collider(other).Enabled);
    }

    [Fact]
    public void A_paddle_hit_lets_the_ball_through_until_the_first_scheduled_reenabling_then_collides_again()
    {
        var p = new PongPlay();
        var right = p.Collider(p.Right);
        var left = p.Collider(p.Left);

        // The serve goes right, so the right paddle is hit first.
        p.H.RunUntil(() => !right.Enabled, 120);
        var rightHit = p.H.Runtime.Clock.Now;
        Assert.Equal(-10f, p.BallBody.Velocity.X, 0.001f);

        p.H.RunUntil(() => !left.Enabled, 120);
        var leftHit = p.H.Runtime.Clock.Now;
        // The paddles stand at x = 4.4 and -4.4, so the way back at 10 units per second takes less
        // than 0.88 s. The left paddle is therefore hit while the right one is still disabled,
        // which the rest of the test depends on.
        Assert.True(leftHit - rightHit < 1.0);
        Assert.False(right.Enabled);

        p.H.RunUntil(() => right.Enabled, 120);
        Assert.True(left.Enabled, "the first re-enabling brings both paddles back");
        // The margin of 0.02 s on either side leaves room for one frame of about 0.017 s.
        Assert.InRange(p.H.Runtime.Clock.Now - rightHit, 0.98, 1.02);
        // The left paddle is back before its own second is over, which shows that the right
        // paddle's re-enabling restored it.
        Assert.True(p.H.Runtime.Clock.Now - leftHit < 1.0);

        // After the left rebound the ball travels at +10, so a negative velocity marks the second
        // hit on the right paddle.
        p.H.RunUntil(() => p.BallBody.Velocity.X < 0f, 120);
        Assert.False(right.Enabled, "the re-enabled right paddle is hit again");
        Assert.InRange(p.BallObject.Position.X, 3.9f, 4.2f);
    }

    /// Whichever paddle the ball hits first lets it through for one second and then collides again.
    [Theory]
    [InlineData("left")]
    [InlineData("right")]
    public void A_hit_paddle_collides_again_one_second_later_whichever_it_was(string side)
    {
        var p = new PongPlay();
        var paddle = side == "left" ? p.Left : p.Right;
        var box = p.Collider(paddle);
        var gap = 0.1f + 0.12f + 0.03f;
        // The ball starts on the field side of the paddle and moves towards it, mirrored for the
        // two sides.
        p.BallObject.Position = new Vector3(paddle.Position.X + (side == "left" ? gap : -gap), paddle.Position.Y, 0f);
        p.BallBody.Velocity = new Vector2(side == "left" ? -0.5f : 0.5f, 0f);

        p.H.RunUntil(() => !box.Enabled, 60);
        var hit = p.H.Runtime.Clock.Now;
        // Left moving at 10, the ball would reach the opposite paddle within the second and add
        // another hit to the measurement.
        p.BallBody.Velocity = Vector2.Zero;
        p.H.RunUntil(() => box.Enabled, 120);
        Assert.InRange(p.H.Runtime.Clock.Now - hit, 0.98, 1.02);
    }

    [Fact]
    public void The_top_and_bottom_walls_send_the_ball_back_at_the_same_speed()
    {
        var p = new PongPlay();
        p.BallObject.Position = new Vector3(0f, 2.5f, 0f);
        // The sideways speed of 1 is there to show that the rebound turns only the vertical part.
        p.BallBody.Velocity = new Vector2(1f, 4f);
        p.H.RunUntil(() => p.BallBody.Velocity.Y < 0f, 60);
        Assert.Equal(-4f, p.BallBody.Velocity.Y, 0.05f);
        Assert.Equal(1f, p.BallBody.Velocity.X, 0.05f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_goal_pauses_the_ball_sideways_then_everything_is_reset_and_serves_left(int scorer)
    {
        var p = new PongPlay();
        Assert.Equal(new Vector2(10f, 0f), p.BallBody.Velocity);
        var start = p.Ball.StartPosition;
        Assert.Equal(Vector3.Zero, start);
        var moving = scorer == 1 ? p.Left : p.Right;
        // Taken before the paddle is sent off, to be compared with its place after the reset.
        var paddleStart = p.Paddle(moving).StartPosition;
        // For scorer 1 the left paddle leaves, so the serve first bounces off the right paddle and
        // then passes on the left. For scorer 2 the right paddle leaves and the serve passes it
        // directly.
        p.OpenGoalFor(scorer);

        p.RunToGoal();
        Assert.True(p.Played(p.Ball.sonidoGoal!), "the goal is heard");
        Assert.Equal(scorer == 1 ? 1 : 0, p.Manager.point1);
        Assert.Equal(scorer == 2 ? 1 : 0, p.Manager.point2);
        Assert.Equal(scorer == 1, p.Ball.punto1!.ActiveSelf);
        Assert.Equal(scorer == 2, p.Ball.punto2!.ActiveSelf);
        Assert.False(p.Ball.trail!.ActiveSelf);
        Assert.Equal(BodyConstraints.FreezePositionX, p.BallBody.Constraints);

        // A vertical speed is added by hand to show that the freeze holds x alone: 30 frames at 3
        // units per second are about 1.5 units, more than the 1 asked for below.
        p.BallBody.Velocity = new Vector2(p.BallBody.Velocity.X, 3f);
        var x = p.BallObject.Position.X;
        var y = p.BallObject.Position.Y;
        p.H.Run(30);
        Assert.Equal(x, p.BallObject.Position.X, 0.0001f);
        Assert.True(p.BallObject.Position.Y > y + 1f, "the ball keeps moving vertically");
        Assert.NotEqual(paddleStart.Y, moving.Position.Y);

        // The lifted constraint marks the frame of the reset. The new serve goes left, unlike the
        // opening one, and the ball must still be exactly at its start.
        p.H.RunUntil(() => p.BallBody.Constraints == BodyConstraints.None, 200);
        Assert.Equal(new Vector2(-10f, 0f), p.BallBody.Velocity);
        Assert.Equal(start.X, p.BallObject.Position.X, 0.0001f);
        Assert.Equal(start.Y, p.BallObject.Position.Y, 0.0001f);
        Assert.True(p.Ball.trail!.ActiveSelf);
        Assert.False(p.Ball.punto1!.ActiveSelf);
        Assert.False(p.Ball.punto2!.ActiveSelf);
        Assert.Equal(paddleStart.Y, moving.Position.Y, 0.0001f);
        // The reset puts the paddle back but keeps its velocity, so it goes on moving up.
        Assert.Equal(new Vector2(0f, 2f), moving.GetComponent<RigidBody>()!.Velocity);
    }

    /// Each dot of the ball's trail sits where the ball was its own number of spacings before; shown again after a
    /// goal, the whole trail starts at the ball instead of streaking from where it was.
    [Fact]
    public void The_trail_dots_follow_the_balls_past_positions_and_start_afresh_at_the_ball_when_shown_again()
    {
        var p = new PongPlay();
        var trail = p.Ball.trail!;
        var estela = trail.GetComponent<Estela>()!;
        Assert.True(trail.ChildCount >= 2);
        var past = new List<Vector3>();
        // Twenty frames at 10 units per second cover about 3.3 units, so the ball is still short
        // of the right paddle and its path is a straight line to the right. The history must also
        // be longer than the last dot's distance in frames.
        for (var i = 0; i < 20; i++)
        {
            p.H.Run(1);
            past.Add(p.BallObject.Position);
        }
        for (var i = 0; i < trail.ChildCount; i++)
        {
            var back = Math.Min((i + 1) * estela.separacion, trail.ChildCount * estela.separacion);
            // past[^1] is the current position, so the position back frames ago is past[^(back +
            // 1)]. With a separacion of 2, dot 1 would be 4 frames behind and read past[^5].
            var expected = past[^(back + 1)];
            Assert.Equal(expected.X, trail.GetChild(i).Position.X, 0.0001f);
            Assert.Equal(expected.Y, trail.GetChild(i).Position.Y, 0.0001f);
        }
        Assert.True(trail.GetChild(0).Position.X > trail.GetChild(trail.ChildCount - 1).Position.X, "the dots lie behind the ball");

        trail.SetActive(false);
        p.BallObject.Position = new Vector3(-2f, 1f, 0f);
        // No frame runs between showing the trail and reading it, so the dots must move to the
        // ball during the activation itself.
        trail.SetActive(true);
        for (var i = 0; i < trail.ChildCount; i++)
            Assert.Equal((-2f, 1f), (trail.GetChild(i).Position.X, trail.GetChild(i).Position.Y));
    }
}
