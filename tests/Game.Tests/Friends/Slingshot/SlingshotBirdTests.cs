/*
 * Drives the slingshot scene frame by frame through SlingshotPlay and checks where a held bird,
 * its bands and its spring end up. Each test builds its own SlingshotPlay, whose constructor has
 * already played the countdown, so the birds can be pressed at once. Input is set first and acts
 * only in the frames that Press, Pull, Let or Step then run; positions are read after that. The
 * tests of the time after release compare p.Now with the moment noted right after Let. The marker
 * lookup at the end also serves the round tests.
 */
namespace Tarvo.Game.Tests.Friends.Slingshot;

/// The birds in their slingshots: pressing, dragging within reach, the bands, letting go and the next bird.
public class SlingshotBirdTests
{
    /// <summary>
    /// Positions pass through screen pixels and float arithmetic, so they are compared by distance,
    /// with less than 0.001 unit allowed.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, was {actual}");

    /// <summary>
    /// Drops Z, so only the place in the plane counts for band points.
    /// </summary>
    private static void Near(Vector2 expected, Vector3 actual, string what) => Near(expected, new Vector2(actual.X, actual.Y), what);

    // launcher, pointer from the anchor (x, y), where the bird sits from the anchor (x, y)
    [Theory]
    [InlineData(1, -0.9f, -1.2f, -0.9f, -1.2f)]
    [InlineData(2, 1.5f, 0f, 1.5f, 0f)]
    [InlineData(3, -3f, -4f, -1.2f, -1.6f)]
    [InlineData(4, 5f, 0f, 2f, 0f)]
    [InlineData(1, 0f, -2f, 0f, -2f)]
    [InlineData(2, 0f, 0f, 0f, 0f)]
    public void A_held_bird_sits_under_the_pointer_within_reach_and_on_the_limit_circle_beyond_it(
        int launcher, float px, float py, float bx, float by)
    {
        var p = new SlingshotPlay();
        var bird = p.Press(launcher);
        p.Pull(launcher, new Vector2(px, py));

        // Up to 2 units from the anchor the offset stays as it is; beyond that it is scaled back
        // to length 2. The pull (-3, -4) is 5 long, so it is multiplied by 2/5 and gives (-1.2,
        // -1.6).
        Near(p.Hook(launcher).BodyPosition + new Vector2(bx, by), bird.rb.BodyPosition, "the bird");
        Assert.True(bird.IsPressed);
        Assert.True(bird.rb.IsKinematic, "a held bird is placed by the pointer, not by physics");
        // Ten more frames under an unmoved pointer would show any drift from the spring or
        // gravity.
        p.Step(10);
        Near(p.Hook(launcher).BodyPosition + new Vector2(bx, by), bird.rb.BodyPosition, "the bird, still held");
    }

    [Fact]
    public void A_held_bird_follows_its_pointer_far_outside_its_collider_and_the_band_sounds_on_press_and_release()
    {
        var p = new SlingshotPlay();
        var hook = p.Hook(1).BodyPosition;
        var bird = p.Press(1);
        // Step clears Sounds before it runs, so the list holds just the clips of the press frame.
        Assert.Equal(new[] { "band_stretch" }, p.Sounds);

        // In one frame the pointer jumps 1.5 units off, far beyond the bird's 0.24 radius: the bird comes along.
        p.Pull(1, new Vector2(-1.5f, 0f));
        Near(hook + new Vector2(-1.5f, 0f), bird.rb.BodyPosition, "after the jump");
        // Sweeps the pointer through the lower half circle in 25 directions, 7.5 degrees apart,
        // from straight left (pi) to straight right (2 pi).
        for (var f = 0; f <= 24; f++)
        {
            var angle = MathF.PI * (1f + f / 24f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            p.Pull(1, dir * 4f);
            Near(hook + dir * 2f, bird.rb.BodyPosition, $"with the pointer 4 units off at {angle:F2} rad");
        }

        p.Let();
        Assert.Equal(new[] { "band_snap" }, p.Sounds);
        Assert.False(bird.IsPressed);
        Assert.False(bird.rb.IsKinematic, "let go, the spring pulls the bird");
    }

    [Fact]
    public void Two_fingers_hold_two_birds_at_once_and_each_lets_go_of_its_own()
    {
        var p = new SlingshotPlay();
        var left = p.Bird(1);
        var right = p.Bird(2);
        var input = p.H.Driver.Input;
        // Rewrites the whole touch list and runs one frame; a finger passed as null is lifted. The
        // ids 7 and 3 stay with their fingers from call to call, whatever place each touch has in
        // the list.
        void Fingers(Vector2? first, Vector2? second)
        {
            input.TouchCount = 0;
            if (first is { } a) input.AddTouch(7, SlingshotPlay.Screen(a).X, SlingshotPlay.Screen(a).Y);
            if (second is { } b) input.AddTouch(3, SlingshotPlay.Screen(b).X, SlingshotPlay.Screen(b).Y);
            p.Step();
        }

        Fingers(left.rb.BodyPosition, right.rb.BodyPosition);
        Assert.True(left.IsPressed && right.IsPressed);
        // Both pulls are shorter than the reach of 2 (about 1.41 and 1.3), so each bird must sit
        // exactly under its finger.
        var pullLeft = p.Hook(1).BodyPosition + new Vector2(-1f, -1f);
        var pullRight = p.Hook(2).BodyPosition + new Vector2(1.2f, -0.5f);
        Fingers(pullLeft, pullRight);
        Near(pullLeft, left.rb.BodyPosition, "the bird of the first finger");
        Near(pullRight, right.rb.BodyPosition, "the bird of the second finger");

        // The first finger lifts; the second goes on dragging its bird alone.
        var further = p.Hook(2).BodyPosition + new Vector2(0.4f, -1.6f);
        // With the first finger gone, touch 3 moves up to the first place in the list, so its bird
        // keeps following only if the hold goes by id and not by place.
        Fingers(null, further);
        Assert.False(left.IsPressed);
        Assert.False(left.rb.IsKinematic);
        Assert.True(right.IsPressed);
        Near(further, right.rb.BodyPosition, "the bird still held");
        Fingers(null, null);
        Assert.False(right.IsPressed);
    }

    [Fact]
    public void Player_1s_key_cursor_and_player_2s_pad_cursor_each_drag_their_own_bird_from_where_the_scene_starts_them()
    {
        var p = new SlingshotPlay();
        var input = p.H.Driver.Input;
        var left = p.Bird(1);
        var right = p.Bird(2);
        input.KeysDown[(int)Tarvo.Engine.Input.Key.LeftShift] = true;
        input.PadConnected[1] = true;
        // Buttons of all pads share one flat array: the pad's index times the number of buttons,
        // plus the button. Index 1 is the second pad.
        input.PadButtonsDown[1 * (int)Tarvo.Engine.Input.PadButton.Count + (int)Tarvo.Engine.Input.PadButton.South] = true;
        p.Step();
        Assert.True(left.IsPressed, "left shift presses the bird under player 1's cursor");
        Assert.True(right.IsPressed, "pad 2's south button presses the bird under player 2's cursor");

        // A and S carry player 1's cursor left and down; pad 2's stick carries its cursor right and down.
        var leftCursor = p.H.Runtime.Input.Pointers[Tarvo.Engine.Input.PointerSet.FirstKeySlot];
        var rightCursor = p.H.Runtime.Input.Pointers[Tarvo.Engine.Input.PointerSet.FirstPadSlot + 1];
        input.KeysDown[(int)Tarvo.Engine.Input.Key.A] = true;
        input.KeysDown[(int)Tarvo.Engine.Input.Key.S] = true;
        (input.PadAxes[2], input.PadAxes[3]) = (0.5f, 0.5f);
        p.Step(12);
        // Screen Y grows downwards, so moving down raises Y. Each axis must have changed by more
        // than 90 pixels, which is 0.9 world unit.
        Assert.True(leftCursor.X < 200f - 90f && leftCursor.Y > 562f + 90f, $"the key cursor moved: {leftCursor.X}, {leftCursor.Y}");
        // The cursors may have gone past the reach, so the expected place is the cursor's world
        // point limited to 2 units from the anchor.
        Near(PajaroDelTirachinas.Limitar(leftCursor.World, p.Hook(1).BodyPosition, 2f), left.rb.BodyPosition, "player 1's bird");
        Near(PajaroDelTirachinas.Limitar(rightCursor.World, p.Hook(2).BodyPosition, 2f), right.rb.BodyPosition, "player 2's bird");
        // Without this, a pad cursor that never moved would also pass the comparison above.
        Assert.True(right.rb.BodyPosition.X > p.Hook(2).BodyPosition.X + 0.5f);

        input.KeysDown[(int)Tarvo.Engine.Input.Key.LeftShift] = false;
        p.Step();
        Assert.False(left.IsPressed);
        Assert.True(right.IsPressed, "the pad still holds its bird");
    }

    // distance of the bird from the front band's anchor (towards down-left)
    [Theory]
    [InlineData(1f)]
    [InlineData(0.45f)]
    [InlineData(0f)]
    public void Both_bands_end_0_3_beyond_the_bird_on_the_line_from_the_front_anchor_or_on_the_anchor_itself(float d)
    {
        var p = new SlingshotPlay();
        var front = p.Band(1, front: true);
        var back = p.Band(1, front: false);
        var anchor = new Vector2(front.Object.Position.X, front.Object.Position.Y);
        var dir = new Vector2(-0.6f, -0.8f);
        p.Press(1);
        // Pull measures from the hook, while the bands measure from the front band's own position,
        // so the hook is subtracted to put the bird d away from that anchor.
        p.Pull(1, anchor + dir * d - p.Hook(1).BodyPosition);

        // The direction has length 1, so d = 1 puts the end 1.3 from the anchor, at (-0.78,
        // -1.04). At d = 0 there is no direction to extend along, and the end falls on the anchor.
        var end = d == 0f ? anchor : anchor + dir * (d + 0.3f);
        Near(end, front.GetPosition(1), "the front band's end");
        Near(end, back.GetPosition(1), "the back band's end");
        Near(anchor, front.GetPosition(0), "the front band's start");
        Near(new Vector2(back.Object.Position.X, back.Object.Position.Y), back.GetPosition(0), "the back band's start");
        Assert.Equal(("Foreground", 3), (front.sortingLayer, front.sortingOrder));
        Assert.Equal(("Foreground", 1), (back.sortingLayer, back.sortingOrder));
    }

    // launcher, seconds from letting go to the next bird, and to the flown bird's removal
    [Theory]
    [InlineData(1, 3.15, 3.25)]
    [InlineData(2, 3.15, 3.25)]
    [InlineData(3, 2.15, 2.35)]
    [InlineData(4, 2.15, 2.35)]
    public void A_bird_let_go_without_moving_is_cut_loose_after_0_15_s_then_the_next_bird_comes_and_the_flown_one_goes(
        int launcher, double next, double gone)
    {
        var p = new SlingshotPlay();
        var bird = p.Press(launcher);
        var spring = bird.Object.GetComponent<SpringJoint>()!;
        var following = bird.nextBall!;
        p.Let();
        // Let has already run the release frame, so times count from the end of that frame. The
        // 0.02 s allowed below is a little more than one frame at 60 per second.
        var released = p.Now;

        p.H.RunUntil(() => !spring.Enabled, 60);
        Assert.InRange(p.Now - released, 0.15 - 0.02, 0.15 + 0.02);
        Assert.False(bird.Enabled, "a cut bird's drag and bands stop");
        Assert.False(spring.Acting);
        var bandEnd = p.Band(launcher, front: true).GetPosition(1);
        // The bird is still moving on, but its disabled component no longer updates the bands, so
        // their end must stay exactly the same.
        p.Step(20);
        Assert.Equal(bandEnd, p.Band(launcher, front: true).GetPosition(1));

        p.H.RunUntil(() => following.ActiveSelf, 400);
        Assert.InRange(p.Now - released, next - 0.02, next + 0.02);
        // Only the counter of the launcher that fired goes up: for launcher 3 the four are 0, 0,
        // 1, 0.
        Assert.Equal(Enumerable.Range(1, 4).Select(n => n == launcher ? 1 : 0), Counters(p.Manager));
        Assert.False(Markers(p.Manager, launcher)[0].ActiveSelf, "the first marker goes as the second bird comes up");
        // The two birds overlap for a moment: 0.1 s on launchers 1 and 2, 0.2 s on launchers 3 and
        // 4.
        Assert.False(bird.Object.IsDestroyed);

        p.H.RunUntil(() => bird.Object.IsDestroyed, 60);
        Assert.InRange(p.Now - released, gone - 0.02, gone + 0.02);
        Assert.Same(following.GetComponent<PajaroDelTirachinas>(), p.Bird(launcher));
    }

    [Fact]
    public void The_last_bird_of_a_chain_flies_and_goes_without_bringing_anyone_up_or_raising_the_counter()
    {
        var p = new SlingshotPlay();
        var bird = p.Bird(3);
        var wouldFollow = bird.nextBall!;
        // A null nextBall marks the end of a chain; it is cut before the shot so that the release
        // already finds no follower.
        bird.nextBall = null;
        p.Shoot(3, new Vector2(-1f, -1f));
        p.H.RunUntil(() => bird.Object.IsDestroyed, 300);
        // One more second gives a late follower or counter change time to show up.
        p.Step(60);

        Assert.False(wouldFollow.ActiveSelf);
        Assert.Equal(0, p.Manager.compañeros3);
        Assert.All(Markers(p.Manager, 3), m => Assert.True(m.ActiveSelf));
    }

    private static int[] Counters(PajaroManager m) => new[] { m.compañeros, m.compañeros2, m.compañeros3, m.compañeros4 };

    /// <summary>
    /// Any number other than 1 to 3 gives launcher 4's markers, so callers must keep to 1 to 4.
    /// </summary>
    internal static SceneObject[] Markers(PajaroManager m, int launcher) =>
        launcher switch { 1 => m.acompañantes, 2 => m.acompañantes2, 3 => m.acompañantes3, _ => m.acompañantes4 };
}
