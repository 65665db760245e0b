/*
 * Tests how buttons in a running scene answer the pointer, keys and pads, move the focus, and make
 * the calls they name. The tests build a UiFixture, add buttons and step the runtime one frame at
 * a time to see input take effect. Devices are cleared before each frame, so anything held has to
 * be given again, and an empty frame counts as letting go. The calls land in the Recorder on the
 * object "Menu", whose list shows what ran and in which order. Unless a test replaces them, a
 * press calls the named operation ("Ping" by default) and a release calls Released with the
 * button's name.
 */
using Tarvo.Engine.Core;
using Tarvo.Engine.Content;
using Tarvo.Engine.Input;
using Tarvo.Engine.Ui;

namespace Tarvo.Engine.Tests.Ui;

public class UiButtonPointerTests
{
    // Screen centre: buttons are placed by offsets from (640, 400) and are 200 x 60.
    [Fact]
    public void Pointer_presses_on_going_down_over_the_control_and_releases_on_going_up()
    {
        var f = new UiFixture();
        var b = f.Button("Play", 0, 0);

        f.Pointer(640, 400, down: false);
        Assert.True(b.Hovered);
        Assert.Empty(f.Recorder.Calls);

        f.Pointer(640, 400, down: true);
        // The pointer moves while still down; a press counts only on the frame it goes down, so
        // Ping is recorded once.
        f.Pointer(650, 405, down: true);
        Assert.Equal(new[] { "Ping" }, f.Recorder.Calls);
        Assert.True(b.Pressed);

        // Letting go far outside still releases the button, because the press belongs to the
        // control it began on.
        f.Pointer(1000, 100, down: false);
        Assert.Equal(new[] { "Ping", "Released:Play" }, f.Recorder.Calls);
        Assert.False(b.Pressed);
        Assert.False(b.Hovered);
    }

    [Fact]
    public void Pointer_down_outside_every_control_and_over_a_hidden_one_presses_nothing()
    {
        var f = new UiFixture();
        f.Button("Play", 0, 0);
        var hidden = f.Button("Hidden", 0, 200);
        hidden.Object.SetActive(false);

        // Play ends at y 430 and Hidden would start at 570, so y 520 falls in the gap; y 600 is
        // the centre of Hidden, which is switched off.
        f.Pointer(640, 520, down: true);
        f.Pointer(640, 520, down: false);
        f.Pointer(640, 600, down: true);
        f.Pointer(640, 600, down: false);

        Assert.Empty(f.Recorder.Calls);
    }

    [Fact]
    public void Overlapping_controls_give_the_press_to_the_front_one_only()
    {
        var f = new UiFixture();
        f.Button("Back", 0, 0, "Ping");
        // All three cover x 640 (Back 540 to 740, Front 560 to 760, Later 520 to 720). An order of
        // 5 beats being added last.
        f.Button("Front", 20, 0, "Pong", setUp: b => b.order = 5);
        f.Button("Later", -20, 0, "Ping");

        f.Pointer(640, 400, down: true);

        Assert.Equal(new[] { "Pong" }, f.Recorder.Calls);
    }

    [Fact]
    public void A_modal_panel_keeps_the_controls_behind_it_from_answering()
    {
        var f = new UiFixture();
        f.Button("Behind", 0, 0, "Ping", setUp: b => b.key = "p");
        var panel = f.Add("Panel", null, new UiPanel { width = 600, height = 400 });
        f.Button("Inside", 0, 100, "Pong", parent: panel.Object);

        // This point and the P key would both press Behind, but it is not under the panel's
        // object. Inside covers y 470 to 530, so only the press at y 500 counts.
        f.Pointer(640, 400, down: true);
        f.Pointer(640, 400, down: false);
        f.Keys(Key.P);
        f.Pointer(640, 500, down: true);
        Assert.Equal(new[] { "Pong" }, f.Recorder.Calls);

        // Inside is still held when the panel goes, and no Released:Inside is expected: hiding a
        // pressed control makes no release call. The frame with the pointer up is needed for the
        // next down to be a new press.
        panel.Object.SetActive(false);
        f.Pointer(640, 400, down: false);
        f.Pointer(640, 400, down: true);
        Assert.Equal(new[] { "Pong", "Ping" }, f.Recorder.Calls);
    }
}

public class UiButtonKeyTests
{
    [Fact]
    public void Its_key_presses_once_while_held_and_releases_when_let_go()
    {
        var f = new UiFixture();
        f.Button("Jump", 0, 0, setUp: b => b.key = "w");

        f.Keys(Key.W);
        f.Keys(Key.W);
        f.Keys(Key.W, Key.A);
        Assert.Equal(new[] { "Ping" }, f.Recorder.Calls);
        f.Keys();
        Assert.Equal(new[] { "Ping", "Released:Jump" }, f.Recorder.Calls);
    }

    [Fact]
    public void Its_pad_button_answers_on_its_own_pad_only()
    {
        var f = new UiFixture();
        f.Button("Ready", 0, 0, setUp: b => b.padButton = "pad1:start");

        // Pads count from 0, so "pad1:start" means index 1 and Start on pad 0 does nothing here.
        f.Pad(0, PadButton.Start);
        f.Frame();
        Assert.Empty(f.Recorder.Calls);

        f.Pad(1, PadButton.Start);
        f.Frame();
        Assert.Equal(new[] { "Ping", "Released:Ready" }, f.Recorder.Calls);
    }

    [Fact]
    public void A_key_press_still_reaches_the_controls_while_the_time_scale_is_zero()
    {
        var f = new UiFixture();
        f.Button("Resume", 0, 0, setUp: b => b.key = "escape");
        f.Runtime.Clock.Scale = 0f;

        f.Keys(Key.Escape);

        Assert.Equal(new[] { "Ping" }, f.Recorder.Calls);
    }
}

public class UiButtonFocusTests
{
    private static (UiFixture F, UiButton Top, UiButton Middle, UiButton Bottom, UiButton Side) Column()
    {
        var f = new UiFixture();
        // Middle is added before Top, so finding Top focused first shows that place on screen
        // decides, not the order of adding. Side is level with Bottom, 300 px to its right.
        var middle = f.Button("Middle", 0, 0, "Say", "middle");
        var top = f.Button("Top", 0, -100, "Say", "top");
        var bottom = f.Button("Bottom", 0, 100, "Say", "bottom");
        var side = f.Button("Side", 300, 100, "Say", "side");
        return (f, top, middle, bottom, side);
    }

    [Fact]
    public void Arrows_move_the_focus_from_the_top_control_and_enter_presses_the_focused_one()
    {
        var (f, top, middle, bottom, side) = Column();

        // With nothing focused, the first arrow only gives the focus to the top control. The empty
        // frames let the key go, so that each Down is a new push: Top, Middle, Bottom.
        f.Keys(Key.Down);
        Assert.Same(top, f.Pass.Focused);
        f.Frame();
        f.Keys(Key.Down);
        f.Frame();
        f.Keys(Key.Down);
        Assert.Same(bottom, f.Pass.Focused);
        Assert.True(bottom.Focused);
        Assert.False(middle.Focused);
        f.Frame();
        f.Keys(Key.Right);
        Assert.Same(side, f.Pass.Focused);
        f.Frame();
        f.Keys(Key.Right);
        Assert.Same(side, f.Pass.Focused);

        f.Keys(Key.Enter);
        f.Frame();
        Assert.Equal(new[] { "Say:side", "Released:Side" }, f.Recorder.Calls);
    }

    [Fact]
    public void The_d_pad_moves_the_focus_and_pad_south_presses()
    {
        var (f, top, middle, _, _) = Column();

        // Pad 2 moves the focus (Top, then Middle) and pad 0 presses, so the focus is shared
        // between pads.
        f.Pad(2, PadButton.DPadDown);
        f.Frame();
        f.Pad(2, PadButton.DPadDown);
        f.Frame();
        Assert.Same(middle, f.Pass.Focused);
        f.Pad(0, PadButton.South);

        Assert.Equal(new[] { "Say:middle" }, f.Recorder.Calls);
    }

    [Fact]
    public void Enter_presses_nothing_before_any_control_has_the_focus_and_hiding_the_focused_control_drops_it()
    {
        var (f, top, _, _, _) = Column();

        f.Keys(Key.Enter);
        Assert.Empty(f.Recorder.Calls);

        f.Frame();
        f.Keys(Key.Up);
        Assert.Same(top, f.Pass.Focused);
        top.Object.SetActive(false);
        f.Frame();
        Assert.Null(f.Pass.Focused);
        f.Keys(Key.Enter);
        Assert.Empty(f.Recorder.Calls);
    }

    [Fact]
    public void Escape_and_pad_east_press_the_visible_back_control()
    {
        var f = new UiFixture();
        f.Button("Play", 0, 0, "Say", "play");
        var back = f.Button("Back", 0, 100, "Say", "back", setUp: b => b.isBack = true);

        f.Keys(Key.Escape);
        f.Frame();
        f.Pad(3, PadButton.East);
        f.Frame();
        back.Object.SetActive(false);
        f.Keys(Key.Escape);

        Assert.Equal(new[] { "Say:back", "Released:Back", "Say:back", "Released:Back" }, f.Recorder.Calls);
    }

    [Fact]
    public void A_control_whose_own_key_is_escape_takes_it_instead_of_the_back_control()
    {
        var f = new UiFixture();
        // Both buttons could answer Escape; a button's own key comes before the isBack rule, so
        // Back stays unpressed.
        f.Button("Pause", 0, 0, "Say", "pause", setUp: b => b.key = "escape");
        f.Button("Back", 0, 100, "Say", "back", setUp: b => b.isBack = true);

        f.Keys(Key.Escape);

        Assert.Equal(new[] { "Say:pause" }, f.Recorder.Calls);
    }
}

public class UiButtonCallTests
{
    /// <summary>
    /// The argument is text, turned into the operation's parameter type: "3" becomes an int for
    /// Count and "0.5" a float for Level. An empty argument picks an operation without parameters,
    /// such as Ping.
    /// </summary>
    [Theory]
    [InlineData("Say", "Nivel2", "Say:Nivel2")]
    [InlineData("Count", "3", "Count:3")]
    [InlineData("Level", "0.5", "Level:0.5")]
    [InlineData("Ping", "", "Ping")]
    public void A_press_calls_the_operation_with_the_argument_it_names(string operation, string argument, string expected)
    {
        var f = new UiFixture();
        f.Button("B", 0, 0, operation, argument, setUp: b => b.key = "1");

        f.Keys(Key.Num1);

        Assert.Equal(new[] { expected }, f.Recorder.Calls);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Every_call_of_the_list_runs_in_order_and_a_dot_targets_the_controls_own_object()
    {
        var f = new UiFixture();
        // The button shares its object with this second Recorder, so "." reaches this one while
        // "Menu" reaches the fixture's, each with its own list.
        var own = f.Add("Own", null, new Recorder());
        own.Object.AddComponent(new UiButton
        {
            key = "2",
            onPress = new[]
            {
                new SceneCall { target = "Menu", component = "Recorder", operation = "Say", argument = "first" },
                new SceneCall { target = ".", component = "Recorder", operation = "Say", argument = "own" },
                new SceneCall { target = "Menu", component = "Recorder", operation = "Say", argument = "last" },
            },
        });

        f.Keys(Key.Num2);

        Assert.Equal(new[] { "Say:first", "Say:last" }, f.Recorder.Calls);
        Assert.Equal(new[] { "Say:own" }, own.Calls);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// In the last two rows the operation exists but cannot take the text: Ping has no parameter
    /// for "x", and "many" is not an int.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "Recorder", "Ping", "", "no object 'Nowhere'")]
    [InlineData("Menu", "Missing", "Ping", "", "no component Missing")]
    [InlineData("Menu", "Recorder", "Fly", "", "no public operation Fly")]
    [InlineData("Menu", "Recorder", "Ping", "x", "no public operation Ping that takes the argument \"x\"")]
    [InlineData("Menu", "Recorder", "Count", "many", "no public operation Count that takes the argument \"many\"")]
    public void A_call_that_cannot_be_made_logs_the_button_target_component_and_operation_and_the_rest_still_run(
        string target, string component, string operation, string argument, string why)
    {
        var f = new UiFixture();
        var bad = new SceneCall { target = target, component = component, operation = operation, argument = argument };
        f.Button("Broken", 0, 0, setUp: b =>
        {
            b.key = "1";
            b.onPress = new[] { bad, new SceneCall { target = "Menu", component = "Recorder", operation = "Pong" } };
        });

        // The error is there before any key is pressed, so calls are looked up when the button is
        // added, not at the press.
        var error = Assert.Single(f.Errors);
        Assert.Contains("button 'Broken'", error);
        Assert.Contains($"{component}.{operation}", error);
        Assert.Contains($"'{target}'", error);
        Assert.Contains(why, error);

        f.Keys(Key.Num1);
        Assert.Equal(new[] { "Pong" }, f.Recorder.Calls);
    }

    [Fact]
    public void The_content_check_reports_bad_calls_keys_and_pad_buttons_and_passes_good_ones()
    {
        var f = new UiFixture();
        var good = f.Button("Good", 0, 0, "Say", "Nivel1", setUp: b => { b.key = "enter"; b.padButton = "pad0:south"; });
        // Its onPress is the working default, which leaves three faults: an unknown key, a pad
        // number that is not accepted (south itself passes on pad 0 above), and an onRelease
        // operation that Recorder lacks.
        var bad = f.Button("Bad", 0, 100, setUp: b =>
        {
            b.key = "hyper";
            b.padButton = "pad7:south";
            b.onRelease = new[] { new SceneCall { target = "Menu", component = "Recorder", operation = "Nope" } };
        });
        var found = new List<string>();

        ((IContentCheck)good).Check(f.Scene, found.Add);
        Assert.Empty(found);

        ((IContentCheck)bad).Check(f.Scene, found.Add);
        Assert.Equal(3, found.Count);
        Assert.Contains(found, p => p.StartsWith("onRelease[0]") && p.Contains("Recorder.Nope"));
        Assert.Contains(found, p => p.Contains("hyper"));
        Assert.Contains(found, p => p.Contains("pad7:south"));
    }
}
