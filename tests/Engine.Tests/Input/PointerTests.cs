/*
 * Drives the mouse, touches, pad cursors and keyboard cursors over a small scene and checks what
 * two draggable boxes are told. Field builds the scene and adds the PointerPass that turns input
 * into presses; a test then changes f.Input and calls f.Run. Input stays as set until the test
 * changes it, so a button left down is held over the following frames. Dragged logs its presses
 * and releases and follows its pointer, so tests read the result from its log and position. One
 * test steps a PointerSet directly, without a scene.
 */
using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Tests.Core;
using Tarvo.Engine.Ui;

namespace Tarvo.Engine.Tests.Input;

/// Follows the pointer that pressed it, as a dragged piece does, and writes what reached it.
public sealed class Dragged : Component, IPointerTarget
{
    /// <summary>
    /// Null while nothing holds the object. It is set on press and cleared on release, and OnFrame
    /// moves the object only in between.
    /// </summary>
    public Pointer? by;
    public List<string> log = new();

    public void OnPointerPress(Pointer pointer)
    {
        by = pointer;
        log.Add($"press {pointer.Kind}");
    }

    public void OnPointerRelease(Pointer pointer)
    {
        log.Add($"release {pointer.Kind}");
        by = null;
    }

    protected internal override void OnFrame()
    {
        if (by is not null) Object.Position = new Vector3(by.World, 0f);
    }
}

public class PointerTests
{
    // A field seen through a camera at (2, 1), 100 pixels per unit: the screen's centre (640, 400) is (2, 1).
    private static (Fixture F, SceneObject A, SceneObject B) Field(bool cursors = false)
    {
        SceneObject a = null!, b = null!;
        var f = Fixture.With(fx =>
        {
            fx.Object("Camera", new Vector3(2, 1, 0)).AddComponent(new Camera { scale = 100f });
            a = fx.Box("A", new Vector3(2, 1, 0), new Vector2(0.4f, 0.4f), BodyKind.Kinematic);
            a.AddComponent(new Dragged());
            b = fx.Box("B", new Vector3(4, 1, 0), new Vector2(0.4f, 0.4f), BodyKind.Kinematic);
            b.AddComponent(new Dragged());
            // The two starts lie on the boxes: pixel 640 is world x 2, where A is, and 840 is 2 +
            // 200 / 100 = 4, where B is.
            if (cursors) fx.Object("Cursors").AddComponent(new PointerCursors { starts = new[] { new Vector2(640, 400), new Vector2(840, 400) } });
        });
        f.Runtime.InputPasses.Add(new PointerPass());
        f.Runtime.Physics.Gravity = Vector2.Zero;
        return (f, a, b);
    }

    private static Dragged Of(SceneObject o) => o.GetComponent<Dragged>()!;

    [Theory]
    [InlineData(640f, 400f, 2f, 1f)]
    [InlineData(740f, 300f, 3f, 2f)]
    [InlineData(0f, 800f, -4.4f, -3f)]
    public void The_pointer_is_seen_in_the_world_through_the_main_camera(float x, float y, float wx, float wy)
    {
        // Screen y grows downwards and world y upwards, so (740, 300) is 2 + 100 / 100 = 3 across
        // and 1 + 100 / 100 = 2 up.
        var (f, _, _) = Field();
        f.Input.PointerX = x;
        f.Input.PointerY = y;
        f.Run();
        var w = f.Runtime.Input.Pointers.Mouse.World;
        Assert.Equal(wx, w.X, 4);
        Assert.Equal(wy, w.Y, 4);
    }

    [Fact]
    public void A_pressed_object_keeps_its_pointer_outside_its_collider_until_the_pointer_goes_up()
    {
        var (f, a, _) = Field();
        // Pixel 650 is world x 2.1, inside A, which reaches from 1.8 to 2.2.
        f.Input.PointerX = 650;
        f.Input.PointerY = 400;
        f.Input.PointerDown = true;
        f.Run();
        Assert.Equal(new[] { "press Mouse" }, Of(a).log);
        // Each move is at least half a unit, more than A's half width of 0.2, so the pointer is
        // outside the box until A catches up.
        foreach (var x in new[] { 700f, 800f, 900f })
        {
            f.Input.PointerX = x;
            f.Run();
            Assert.Equal(2f + (x - 640f) / 100f, a.Position.X, 3);
        }
        f.Input.PointerDown = false;
        f.Run();
        Assert.Equal(new[] { "press Mouse", "release Mouse" }, Of(a).log);
        // The pointer moves on after the release, but A must stay where pixel 900 left it: 2 + 260
        // / 100 = 4.6.
        f.Input.PointerX = 300;
        f.Run(3);
        Assert.Equal(4.6f, a.Position.X, 3);
    }

    [Fact]
    public void A_press_beside_every_collider_presses_nothing_and_a_later_move_over_one_does_not_press_it()
    {
        var (f, a, b) = Field();
        // Pixel 740 is world x 3, in the gap between A's edge at 2.2 and B's at 3.8.
        f.Input.PointerX = 740;
        f.Input.PointerY = 400;
        f.Input.PointerDown = true;
        f.Run();
        // The button is still down here, so the pointer comes over A as a hold and not as a new
        // press.
        f.Input.PointerX = 640;
        f.Run(2);
        Assert.Empty(Of(a).log);
        Assert.Empty(Of(b).log);
    }

    [Fact]
    public void Two_pointers_hold_two_objects_at_once_and_a_held_object_cannot_be_taken_by_another()
    {
        var (f, a, b) = Field();
        f.Input.AddTouch(2, 640, 400);
        f.Input.AddTouch(7, 840, 400);
        f.Run();
        Assert.Equal(new[] { "press Touch" }, Of(a).log);
        Assert.Equal(new[] { "press Touch" }, Of(b).log);

        // Both move; a third finger on the first object finds it taken.
        f.Input.TouchCount = 0;
        // The touch list is filled anew for the frame; the ids tell which finger is which. Finger
        // 2 at pixel 600 takes A to x 1.6, and finger 7 at (880, 500) takes B to (4.4, 0).
        f.Input.AddTouch(2, 600, 400);
        f.Input.AddTouch(7, 880, 500);
        f.Input.AddTouch(8, 600, 400);
        f.Run();
        Assert.Equal(new Vector3(1.6f, 1f, 0f), a.Position);
        Assert.Equal(4.4f, b.Position.X, 3);
        Assert.Equal(0f, b.Position.Y, 3);
        Assert.Single(Of(a).log);

        // The first finger leaves: only its object is let go.
        f.Input.TouchCount = 0;
        // Finger 7 is missing from this frame, so B is released. Finger 2 is still listed and A's
        // log gains nothing.
        f.Input.AddTouch(2, 600, 400);
        f.Input.AddTouch(8, 600, 400);
        f.Run();
        Assert.Equal(new[] { "press Touch", "release Touch" }, Of(b).log);
        Assert.Single(Of(a).log);
    }

    [Fact]
    public void Fingers_keep_their_pointer_while_down_and_a_new_finger_takes_a_free_one()
    {
        var set = new PointerSet();
        var s = new InputSnapshot();
        var keys = new InputState();
        s.AddTouch(3, 10, 10);
        s.AddTouch(9, 20, 20);
        set.Update(s, keys, 0.02f);
        var first = set[PointerSet.FirstTouchSlot];
        var second = set[PointerSet.FirstTouchSlot + 1];
        Assert.True(first.Pressed && second.Pressed);

        s.Clear();
        s.AddTouch(9, 25, 20);
        s.AddTouch(4, 30, 30);
        set.Update(s, keys, 0.02f);
        // A lifted finger's pointer reports Released for this update though it is no longer
        // Present. That is why finger 4 goes to the third slot, and the first is free again only
        // for finger 5 in the next update.
        Assert.True(first.Released);
        Assert.False(first.Present);
        Assert.Equal((25f, true, false), (second.X, second.Held, second.Pressed));
        var third = set[PointerSet.FirstTouchSlot + 2];
        Assert.True(third.Pressed, "a finger does not land on a pointer let go in the same frame");
        Assert.False(set.Mouse.Held);

        s.Clear();
        s.AddTouch(5, 40, 40);
        set.Update(s, keys, 0.02f);
        Assert.True(first.Pressed);
        Assert.Equal(40f, first.X);
    }

    [Fact]
    public void A_pad_cursor_moves_with_its_stick_presses_with_south_and_drags_what_it_pressed()
    {
        var (f, a, _) = Field(cursors: true);
        f.Input.PadConnected[1] = true;
        f.Run();
        var cursor = f.Runtime.Input.Pointers[PointerSet.FirstPadSlot + 1];
        Assert.True(cursor.Present);
        Assert.Equal((840f, 400f), (cursor.X, cursor.Y));

        // Pad 1's axes are at 2 and 3, after the two of pad 0.
        f.Input.PadAxes[2] = -1f;
        f.Run(16);
        Assert.Equal(840f - 800f * 16 * Fixture.Frame, cursor.X, 2);
        // At 800 pixels a second, 16 frames must bring the cursor between pixels 620 and 660, A's
        // edges. The stick is centred before the press so that the cursor stays there.
        f.Input.PadAxes[2] = 0f;
        f.Input.PadButtonsDown[1 * (int)PadButton.Count + (int)PadButton.South] = true;
        f.Run();
        Assert.Equal(new[] { "press PadCursor" }, Of(a).log);
        f.Input.PadAxes[3] = 1f;
        f.Run(5);
        // Stick y of 1 moves the cursor down the screen, so A's world y falls; dividing by 100
        // turns pixels into units.
        Assert.Equal(1f - 800f * 5 * Fixture.Frame / 100f, a.Position.Y, 2);
    }

    [Theory]
    [InlineData(0, "d", "left shift", 1f, 0f)]
    [InlineData(0, "w", "left shift", 0f, -1f)]
    [InlineData(1, "left", "right shift", -1f, 0f)]
    [InlineData(1, "down", "right shift", 0f, 1f)]
    public void Keyboard_players_have_a_cursor_each_moved_by_their_keys_and_pressed_by_their_shift(int player, string move, string press, float dx, float dy)
    {
        var (f, _, _) = Field(cursors: true);
        // One frame runs first so that the cursor stands at its start before its position is read.
        f.Run();
        var cursor = f.Runtime.Input.Pointers[PointerSet.FirstKeySlot + player];
        var (x0, y0) = (cursor.X, cursor.Y);
        f.Hold(true, move);
        f.Run(10);
        Assert.Equal(x0 + dx * 520f * 10 * Fixture.Frame, cursor.X, 2);
        Assert.Equal(y0 + dy * 520f * 10 * Fixture.Frame, cursor.Y, 2);
        Assert.False(cursor.Held);
        f.Hold(true, press);
        f.Run();
        Assert.True(cursor.Pressed);
        // With two players, 1 - player is the other one, whose cursor must still be at its own
        // start and not held.
        var other = f.Runtime.Input.Pointers[PointerSet.FirstKeySlot + 1 - player];
        Assert.Equal((x0 == 640f ? 840f : 640f, 400f, false), (other.X, other.Y, other.Held));
    }

    [Fact]
    public void Without_a_cursor_screen_no_player_cursor_exists_and_keys_and_pads_press_nothing()
    {
        var (f, a, _) = Field();
        f.Input.PadConnected[0] = true;
        f.Input.PadButtonsDown[(int)PadButton.South] = true;
        f.Hold(true, "left shift");
        f.Run(3);
        // The slots from FirstPadSlot on are those of the player cursors; the mouse and touch
        // pointers are left out of the check.
        for (var i = PointerSet.FirstPadSlot; i < PointerSet.Count; i++) Assert.False(f.Runtime.Input.Pointers[i].Present);
        Assert.Empty(Of(a).log);
    }

    [Fact]
    public void A_cursor_screen_going_away_lets_its_cursors_go()
    {
        var (f, a, _) = Field(cursors: true);
        f.Hold(true, "left shift");
        f.Run(2);
        Assert.Equal(new[] { "press KeyCursor" }, Of(a).log);
        // Shift is still down, so the release that follows comes from the cursor going away and
        // not from the key.
        f.Runtime.ActiveScene!.Find("Cursors")!.SetActive(false);
        f.Run();
        Assert.Equal(new[] { "press KeyCursor", "release KeyCursor" }, Of(a).log);
    }

    [Fact]
    public void A_press_taken_by_an_on_screen_control_presses_nothing_under_it()
    {
        var (f, a, _) = Field();
        // Passes run in list order, so the UI pass goes in front of PointerPass to take the press
        // before A can get it.
        f.Runtime.InputPasses.Insert(0, new UiInputPass());
        f.Runtime.ActiveScene!.Find("A")!.AddComponent(new UiButton { width = 100, height = 100 });
        f.Input.PointerX = 640;
        f.Input.PointerY = 400;
        f.Input.PointerDown = true;
        f.Run(2);
        Assert.Empty(Of(a).log);
    }

    [Fact]
    public void Holding_pointers_ask_the_world_nothing_and_each_press_asks_once()
    {
        var (f, _, _) = Field(cursors: true);
        f.Input.PadConnected[0] = f.Input.PadConnected[1] = true;
        f.Run();
        var before = f.Runtime.Physics.PointQueries;
        f.Hold(true, "left shift");
        f.Input.AddTouch(1, 100, 100);
        f.Input.PadButtonsDown[(int)PadButton.South] = true;
        f.Input.PadButtonsDown[(int)PadButton.Count + (int)PadButton.South] = true;
        f.Run();
        // One query for each press: the key cursor, the touch and two pad cursors. The touch
        // counts although (100, 100) is world (-3.4, 4), far from both boxes.
        Assert.Equal(4, f.Runtime.Physics.PointQueries - before);
        // Thirty more frames with everything held must leave the count at 4.
        f.Run(30);
        Assert.Equal(4, f.Runtime.Physics.PointQueries - before);
    }
}
