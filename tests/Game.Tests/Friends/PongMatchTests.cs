/*
 * Follows a pong match from its countdown through the goals to the end panels, and checks the
 * paddle controls. The countdown test steps a GameHarness itself, because PongPlay returns only
 * once the field is already active. The other tests start from PongPlay, set points or paddle
 * positions directly, and then cause a goal or feed a short input script. Coins are read both from
 * GameManager.singleton and from the harness's preferences, so payment and storing are checked
 * together.
 */
using Tarvo.Engine.Core;

namespace Tarvo.Game.Tests.Friends;

public class PongMatchTests
{
    /// <summary>
    /// Notes from inside the activation whether another object is shown at that moment. The order
    /// of two changes within one frame cannot be seen by stepping frames from outside.
    /// </summary>
    private sealed class Probe : Component
    {
        public SceneObject? watched;
        public bool? watchedWasShown;
        /// <summary>
        /// The ??= keeps the first reading, so later activations do not overwrite it. watched must
        /// be set before the first activation, or this throws.
        /// </summary>
        protected internal override void OnEnabled() => watchedWasShown ??= watched!.ActiveSelf;
    }

    [Fact]
    public void The_countdown_shows_for_five_seconds_then_the_field_starts_before_the_countdown_hides()
    {
        var h = new GameHarness("Pong");
        var field = h.Find("Juego");
        var countdown = h.Find("Contador");
        var probe = new Probe { watched = countdown };
        // Added while the field is still hidden, so that the first OnEnabled is the one at the end
        // of the countdown.
        field.AddComponent(probe);
        h.Run(1);
        Assert.True(countdown.ActiveSelf);
        Assert.False(field.ActiveSelf);

        var frames = h.RunUntil(() => field.ActiveSelf, 400);
        // The change comes between one and two frames after the five seconds; the 1e-4 absorbs
        // rounding in the summed frame times.
        Assert.InRange(h.Runtime.Clock.Now, 5.0 + GameHarness.FrameTime - 1e-4, 5.0 + 2 * GameHarness.FrameTime);
        Assert.InRange(frames, 298, 300);
        Assert.False(countdown.ActiveSelf);
        Assert.True(probe.watchedWasShown, "the field wakes while the countdown is still shown");

        // The ball has its serve velocity one frame after the field is shown, which is why
        // PongPlay also runs one frame after its wait.
        h.Run(1);
        Assert.Equal(new Vector2(10f, 0f), h.Find("Juego/Bola").GetComponent<RigidBody>()!.Velocity);
        Assert.Empty(h.Lines);
    }

    // scorer, points before the goal, whether the match ends
    [Theory]
    [InlineData(1, 7, true)]
    [InlineData(2, 7, true)]
    [InlineData(1, 0, false)]
    [InlineData(2, 8, false)]
    public void The_goal_that_reaches_exactly_eight_ends_the_match_with_the_winners_panels_and_five_coins(int scorer, int before, bool ends)
    {
        var p = new PongPlay();
        // A balance of 40 tells a prize that is added (45) from one that is merely set (5).
        GameManager.singleton!.AddScore(40);
        if (scorer == 1) p.Manager.point1 = before;
        else p.Manager.point2 = before;
        p.OpenGoalFor(scorer);

        p.RunToGoal();
        // Seven points become 8 and end the match, while 8 become 9 and do not: the end depends on
        // equality with eight, not on reaching at least eight.
        var shown = (before + 1).ToString();
        // Entries 0 and 2 show the first scorer's points, entries 1 and 3 the second's.
        Assert.Equal(scorer == 1 ? shown : "0", p.Score(0));
        Assert.Equal(scorer == 1 ? shown : "0", p.Score(2));
        Assert.Equal(scorer == 2 ? shown : "0", p.Score(1));
        Assert.Equal(scorer == 2 ? shown : "0", p.Score(3));
        Assert.Equal(ends, !p.H.Find("Juego").ActiveSelf);
        // Panels 0 and 5 appear at every match end, 1 and 2 only when scorer 1 wins, 3 and 4 only
        // when scorer 2 wins.
        Assert.Equal(ends, p.Panel(0));
        Assert.Equal(ends && scorer == 1, p.Panel(1));
        Assert.Equal(ends && scorer == 1, p.Panel(2));
        Assert.Equal(ends && scorer == 2, p.Panel(3));
        Assert.Equal(ends && scorer == 2, p.Panel(4));
        Assert.Equal(ends, p.Panel(5));
        Assert.Equal(ends ? 45 : 40, GameManager.singleton.monedas);

        // Several more seconds pass to show that the prize is not paid again.
        p.H.Run(400);
        Assert.Equal(ends ? 45 : 40, GameManager.singleton.monedas);
        Assert.Equal(ends ? 45 : 40, p.H.Prefs.GetInt("monedas"));
        Assert.Empty(p.H.Lines);
    }

    // control, paddle, vertical velocity, the players entry left shown
    [Theory]
    [InlineData("w", "RaketRight", 2f, 1)]
    [InlineData("s", "RaketRight", -2f, 0)]
    [InlineData("pad0:up", "RaketRight", 2f, 1)]
    [InlineData("up", "RaketaLeft", 2f, 1)]
    [InlineData("down", "RaketaLeft", -2f, 0)]
    [InlineData("pad1:down", "RaketaLeft", -2f, 0)]
    public void A_paddle_control_sets_the_velocity_which_stays_after_release(string control, string paddle, float vy, int shown)
    {
        var p = new PongPlay();
        var o = p.H.Find("Juego/" + paddle);
        var m = p.Paddle(o);
        var y0 = o.Position.Y;

        // One frame with the control held and 30 without it make the 31 frames used below: 2 * 31
        // / 60 is about 1.03 units.
        p.H.RunScript($"1 {control}\n30\n");

        Assert.Equal(new Vector2(0f, vy), o.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(y0 + vy * 31 * GameHarness.FrameTime, o.Position.Y, 0.05f);
        Assert.True(m.players[shown].ActiveSelf);
        Assert.False(m.players[1 - shown].ActiveSelf);
        Assert.Equal(4.4f * (paddle == "RaketRight" ? 1 : -1), o.Position.X, 0.0001f);
    }

    /// Each move shows its own picture and hides the other, however often the direction changes.
    [Theory]
    [InlineData("RaketRight", "w", "s")]
    [InlineData("RaketaLeft", "up", "down")]
    public void Changing_direction_swaps_the_paddles_picture_every_time(string paddle, string up, string down)
    {
        var p = new PongPlay();
        var m = p.Paddle(p.H.Find("Juego/" + paddle));
        // Both directions come up twice, so a swap that works only the first time would fail.
        foreach (var (key, shown) in new[] { (up, 1), (down, 0), (up, 1), (down, 0) })
        {
            p.H.RunScript($"1 {key}\n1\n");
            Assert.True(m.players[shown].ActiveSelf, $"{key}: picture {shown} shown");
            Assert.False(m.players[1 - shown].ActiveSelf, $"{key}: picture {1 - shown} hidden");
        }
    }

    [Fact]
    public void A_paddle_stops_at_the_edge_of_the_field_and_keeps_its_velocity_until_the_other_control()
    {
        var p = new PongPlay();
        var o = p.Right;
        // From -1.9, 31 frames down at speed 2 would end near -2.93, so the paddle must be held at
        // -2.28.
        o.Position = new Vector3(4.4f, -1.9f, 0f);
        p.H.RunScript("1 s\n30\n");
        Assert.Equal(-2.28f, o.Position.Y, 0.0001f);
        Assert.Equal(-2f, o.GetComponent<RigidBody>()!.Velocity.Y);
        // The 16 frames up lift it about 0.53 straight from the edge, although its velocity still
        // pointed down until this press.
        p.H.RunScript("1 w\n15\n");
        Assert.Equal(-2.28f + 2f * 16 * GameHarness.FrameTime, o.Position.Y, 0.05f);
    }
}
