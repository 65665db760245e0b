/*
 * Plays the ball of the ball-battle scene through goals, side contacts and its trail, using the
 * handles of BattlePlay. Each test waits for play to begin, places the ball and sets its velocity
 * by hand, then runs frames and reads scores, markers, trails and constraints. The physics does
 * the rest, so start positions and speeds are chosen to bring about exactly one contact of
 * interest.
 */
using Tarvo.Engine.Audio;
using Tarvo.Engine.Rendering;

namespace Tarvo.Game.Tests.Friends.BallBattle;

public class BallBattleBallTests
{
    // the goal the ball rolls into, the scorer, the marker shown, the trail hidden
    [Theory]
    [InlineData("ParedIzquierda", 2, "Punto1", "EstelaRoja")]
    [InlineData("ParedDerecha", 1, "Punto2", "EstelaAzul")]
    public void A_goal_counts_for_the_side_attacking_it_shows_its_marker_and_hides_the_defenders_trail(string goal, int scorer, string marker, string trail)
    {
        var p = new BattlePlay();
        var trailObject = p.H.Find("Juego/Canica/" + trail);
        trailObject.SetActive(true);
        var mouth = p.H.Find("Juego/" + goal).Position;
        // Nine tenths of the way to the goal, with a velocity whose sign follows the goal's side,
        // the ball reaches it well within 30 frames. A goal at a negative x gives a velocity of
        // -3.
        p.BallObject.Position = new Vector3(mouth.X * 0.9f, 0.3f, 0f);
        p.BallBody.Velocity = new Vector2(MathF.Sign(mouth.X) * 3f, 0f);

        var heard = p.RunHearing(30);

        // The left goal scores for player 2 yet shows Punto1, and the right goal scores for player
        // 1 and shows Punto2.
        Assert.Equal(scorer == 1 ? 1 : 0, p.Manager.point1);
        Assert.Equal(scorer == 2 ? 1 : 0, p.Manager.point2);
        Assert.True(p.H.Find("Juego/" + marker).ActiveSelf);
        Assert.False(p.H.Find("Juego/" + (marker == "Punto1" ? "Punto2" : "Punto1")).ActiveSelf);
        Assert.False(trailObject.ActiveSelf);
        Assert.Contains("goal", heard);
    }

    [Fact]
    public void After_a_goal_the_ball_holds_its_x_for_three_seconds_then_returns_to_its_start_free_again()
    {
        var p = new BattlePlay();
        var start = p.BallObject.Position;
        p.BallObject.Position = new Vector3(5.5f, 0.2f, 0f);
        p.BallBody.Velocity = new Vector2(3f, 0.5f);
        p.H.RunUntil(() => p.Manager.point1 == 1, 30);
        var goalAt = p.H.Runtime.Clock.Now;
        var x = p.BallObject.Position.X;
        var y = p.BallObject.Position.Y;

        // This push would carry a free ball away along x. The unchanged x shows the freeze, while
        // y may still drift.
        p.BallBody.AddImpulse(new Vector2(-6f, 0f));
        p.H.Run(60);
        Assert.Equal(x, p.BallObject.Position.X, 0.0001f);
        Assert.NotEqual(y, p.BallObject.Position.Y);
        // Constraints are flags, so the x bit is masked out and other bits do not matter.
        Assert.Equal(BodyConstraints.FreezePositionX, p.BallBody.Constraints & BodyConstraints.FreezePositionX);

        // The marker going away is the signal that the pause is over; position and constraints are
        // read on that same frame.
        p.H.RunUntil(() => !p.H.Find("Juego/Punto2").ActiveSelf, 200);
        Assert.Equal(3.0, p.H.Runtime.Clock.Now - goalAt, 0.04);
        Assert.Equal(start.X, p.BallObject.Position.X, 0.0001f);
        Assert.Equal(start.Y, p.BallObject.Position.Y, 0.0001f);
        Assert.Equal(BodyConstraints.None, p.BallBody.Constraints);
        p.BallBody.Velocity = new Vector2(2f, 0f);
        p.H.Run(10);
        Assert.True(p.BallObject.Position.X > start.X + 0.1f, "free to move along x again");
    }

    // the tag of what the ball runs into, the kick's direction (0: none), the trail shown
    [Theory]
    [InlineData("RuedaIzquierda", 1, "EstelaAzul")]
    [InlineData("RuedaDerecha", -1, "EstelaRoja")]
    [InlineData("", 0, null)]
    public void Touching_a_sides_object_kicks_the_ball_along_x_and_shows_that_sides_trail(string tag, int direction, string? trail)
    {
        var p = new BattlePlay();
        // A bumper below the ball: the physics alone would send the ball straight back up.
        var bumper = p.H.Find("Juego/RuedaIzq2");
        // The tag alone picks the kick and the trail, so one bumper can stand for either side or
        // for neither.
        bumper.Tag = tag;
        var at = bumper.Position;
        p.BallObject.Position = new Vector3(at.X, at.Y + 0.6f, 0f);
        p.BallBody.Velocity = new Vector2(0f, -3f);

        // The first upward velocity marks the bounce, which is when the kick must already be in
        // the x velocity.
        p.H.RunUntil(() => p.BallBody.Velocity.Y > 0f, 60);

        var vx = p.BallBody.Velocity.X;
        if (direction == 0) Assert.Equal(0f, vx, 0.01f);
        else Assert.Equal(direction * p.Ball.fuerza, vx, 0.3f);
        // With a null trail both comparisons expect false, so neither trail may be shown.
        Assert.Equal(trail == "EstelaAzul", p.H.Find("Juego/Canica/EstelaAzul").ActiveSelf);
        Assert.Equal(trail == "EstelaRoja", p.H.Find("Juego/Canica/EstelaRoja").ActiveSelf);
    }

    [Fact]
    public void The_shown_trail_ribbons_behind_the_rolling_ball()
    {
        var p = new BattlePlay();
        var trail = p.H.Find("Juego/Canica/EstelaAzul");
        trail.SetActive(true);
        p.BallBody.Velocity = new Vector2(0f, 2f);
        p.H.Run(10);
        var ribbon = trail.GetComponent<Trail>()!;
        Assert.True(ribbon.PointCount > 3);
        // The ball rolls upwards, so the last point, the oldest, must have a lower y than point 0.
        Assert.True(ribbon.PointAt(ribbon.PointCount - 1).Y < ribbon.PointAt(0).Y, "the oldest point lies behind");
    }
}
