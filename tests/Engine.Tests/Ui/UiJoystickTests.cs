/*
 * Tests the values an on-screen joystick gives for pointer, touch, key and pad input, and where
 * its knob is drawn. Each test places one joystick in a UiFixture, runs frames with chosen device
 * states, and reads Horizontal and Vertical or, for drawing, the draw list. Screen y grows
 * downwards while Vertical is positive upwards, so vertical input changes sign on the way. A
 * pointer or touch has to go down on the joystick before its movement counts, which is why those
 * tests press at the centre first.
 */
using Tarvo.Engine.Input;
using Tarvo.Engine.Ui;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Tests.Ui;

public class UiJoystickTests
{
    // The joystick sits at the screen centre (640, 400), 200 px wide: the knob reaches 0.7 × 100 = 70 px from the centre.
    private static UiJoystick Stick(UiFixture f, float deadZone = 0.15f)
    {
        var j = new UiJoystick { width = 200, height = 200, deadZone = deadZone };
        return f.Add("Stick", null, j);
    }

    /// <summary>
    /// Each value is the distance from the centre divided by 70: 35 px gives 0.5, and 49 px right
    /// and down gives 0.7 and -0.7, about 0.99 long and still within the limit of 1. A push of 7 px
    /// gives 0.1, below the dead zone of 0.15, and reads 0.
    /// </summary>
    [Theory]
    [InlineData(640 + 70, 400, 1, 0)]
    [InlineData(640 + 35, 400, 0.5, 0)]
    [InlineData(640, 400 - 35, 0, 0.5)]
    [InlineData(640 - 700, 400, -1, 0)] // dragged far outside: full tilt, not more
    [InlineData(640 + 49, 400 + 49, 0.7, -0.7)]
    [InlineData(640 + 7, 400, 0, 0)] // inside the dead zone
    public void A_pointer_held_on_the_knob_gives_values_by_how_far_it_is_pushed(float px, float py, float h, float v)
    {
        var f = new UiFixture();
        var j = Stick(f);

        f.Pointer(640, 400, down: true);
        f.Pointer(px, py, down: true);

        Assert.Equal(h, j.Horizontal, 2);
        Assert.Equal(v, j.Vertical, 2);
        Assert.True(MathF.Sqrt(j.Horizontal * j.Horizontal + j.Vertical * j.Vertical) <= 1.0001f);
    }

    [Fact]
    public void Letting_go_or_pressing_elsewhere_leaves_it_at_rest()
    {
        var f = new UiFixture();
        var j = Stick(f);

        f.Pointer(640, 400, down: true);
        f.Pointer(700, 400, down: true);
        Assert.True(j.Horizontal > 0.5f);
        f.Pointer(700, 400, down: false);
        Assert.Equal(0f, j.Horizontal);

        f.Pointer(1200, 100, down: true); // went down away from the control
        f.Pointer(700, 400, down: true); // and slid over it: not a push
        Assert.Equal(0f, j.Horizontal);
    }

    [Fact]
    public void Keys_give_full_tilt_and_opposite_keys_keep_the_first_pushed_axis_value()
    {
        var f = new UiFixture();
        var j = Stick(f);

        f.Keys(Key.D);
        Assert.Equal((1f, 0f), (j.Horizontal, j.Vertical));
        // Two keys give full tilt on both axes at once; the pair is not shortened to length 1 as a
        // pointer push is.
        f.Keys(Key.Left, Key.Up);
        Assert.Equal((-1f, 1f), (j.Horizontal, j.Vertical));
        f.Keys(Key.S);
        Assert.Equal((0f, -1f), (j.Horizontal, j.Vertical));
        f.Keys();
        Assert.Equal((0f, 0f), (j.Horizontal, j.Vertical));
    }

    [Fact]
    public void A_pad_stick_is_analog_with_up_positive_and_a_small_push_is_cut_by_the_dead_zone()
    {
        var f = new UiFixture();
        var j = Stick(f);

        // Both parts of this push exceed the dead zone of 0.15 and come through unscaled; the 0.1
        // and 0.05 of the next one are below it and read 0.
        f.Frame(s => { s.PadAxes[0] = 0.5f; s.PadAxes[1] = -0.25f; });
        Assert.Equal((0.5f, 0.25f), (j.Horizontal, j.Vertical));

        f.Frame(s => { s.PadAxes[0] = 0.1f; s.PadAxes[1] = 0.05f; });
        Assert.Equal((0f, 0f), (j.Horizontal, j.Vertical));

        // With pad at -1 even a full push on the first axis is ignored.
        j.pad = -1;
        f.Frame(s => s.PadAxes[0] = 1f);
        Assert.Equal(0f, j.Horizontal);
    }

    [Fact]
    public void Each_touch_drives_the_control_it_began_on_so_the_joystick_and_a_button_work_at_once()
    {
        var f = new UiFixture();
        var j = Stick(f);
        var jump = f.Button("Jump", 400, 0); // centre (1040, 400)

        f.Frame(s => s.AddTouch(7, 640, 400));
        f.Frame(s => { s.AddTouch(7, 675, 400); s.AddTouch(3, 1040, 400); });
        Assert.Equal(0.5f, j.Horizontal, 2);
        Assert.True(jump.Pressed);
        Assert.Equal(new[] { "Ping" }, f.Recorder.Calls);

        // The joystick finger slides over the button: it still drives the joystick, and the button stays pressed once.
        f.Frame(s => { s.AddTouch(7, 1040, 400); s.AddTouch(3, 1040, 400); });
        Assert.Equal(1f, j.Horizontal, 2);
        Assert.Equal(new[] { "Ping" }, f.Recorder.Calls);

        // Touch 3 is missing from this frame, which counts as lifting it. Touch 7 is now 35 px
        // left of the centre: -35 / 70 = -0.5.
        f.Frame(s => s.AddTouch(7, 605, 400)); // the button finger lifts
        Assert.False(jump.Pressed);
        Assert.Equal(-0.5f, j.Horizontal, 2);
        Assert.Equal(new[] { "Ping", "Released:Jump" }, f.Recorder.Calls);

        f.Frame(); // every finger lifts
        Assert.Equal(0f, j.Horizontal);
    }

    [Fact]
    public void A_hidden_joystick_or_one_behind_a_modal_panel_reads_zero()
    {
        var f = new UiFixture();
        var j = Stick(f);

        f.Keys(Key.D);
        Assert.Equal(1f, j.Horizontal);
        j.Object.SetActive(false);
        // Hiding shows in the value at once, with no frame run in between.
        Assert.Equal(0f, j.Horizontal);
        j.Object.SetActive(true);

        var panel = f.Add("Pause", null, new UiPanel { modal = true });
        f.Keys(Key.D);
        Assert.Equal(0f, j.Horizontal);
        panel.Object.SetActive(false);
        f.Keys(Key.D);
        Assert.Equal(1f, j.Horizontal);
    }

    [Fact]
    public void The_knob_is_drawn_where_it_is_pushed()
    {
        var f = new UiFixture();
        f.Runtime.Drawing = true;
        f.Runtime.DrawPasses.Add(new ScreenDrawPass());
        Stick(f);

        f.Pointer(640, 400, down: true);
        f.Pointer(675, 365, down: true);

        var draw = f.Runtime.Draw;
        // The knob is the second item drawn, so it lies over the first. Its X and Y are its top
        // left corner, hence the 45 taken off below: 630 and 320.
        Assert.Equal(2, draw.Count);
        var knob = draw[1];
        // The knob, 90 px wide, is centred half way to the right and half way up (35 px each way).
        Assert.Equal(640 + 35 - 45, knob.X, 1);
        Assert.Equal(400 - 35 - 45, knob.Y, 1);
    }
}
