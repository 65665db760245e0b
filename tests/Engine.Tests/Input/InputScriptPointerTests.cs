/*
 * Parses short input scripts and plays them into snapshots, to check how pointer, touch, stick and
 * key tokens fill each frame. Play does the stepping, and the tests index its list by frame,
 * counting from 0 across the steps. Malformed tokens are checked at parse time, before any frame
 * is played.
 */
using Tarvo.Engine.Input;

namespace Tarvo.Engine.Tests.Input;

public class InputScriptPointerTests
{
    private static List<InputSnapshot> Play(string script)
    {
        var s = InputScript.Parse(script);
        var frames = new List<InputSnapshot>();
        // Plays one frame more than the script has, so a test can see what is left after the last
        // step: steps of 5 and 1 frames give f[0] to f[6], and f[6] lies past the end.
        for (var i = 0; i < s.TotalFrames + 1; i++)
        {
            var snap = new InputSnapshot();
            s.Next(snap);
            frames.Add(snap);
        }
        return frames;
    }

    [Fact]
    public void A_held_pointer_moves_in_a_straight_line_from_the_first_frame_of_its_step_to_the_last()
    {
        var f = Play("5 pointer:100,200>500,600\n1 hover:50,60\n");
        // Five frames have four gaps between them, so 100 to 500 moves by 400 / 4 = 100 a frame
        // and the last frame lands on the end point.
        Assert.Equal(new[] { 100f, 200f, 300f, 400f, 500f }, f.Take(5).Select(s => s.PointerX));
        Assert.Equal(600f, f[4].PointerY);
        Assert.All(f.Take(5), s => Assert.True(s.PointerDown));
        Assert.Equal((50f, 60f, false), (f[5].PointerX, f[5].PointerY, f[5].PointerDown));
        Assert.False(f[6].PointerDown);
    }

    [Fact]
    public void The_shift_and_control_keys_that_press_key_cursors_have_script_names_without_a_space()
    {
        var f = Play("2 lshift rshift\n1 lctrl rctrl\n");
        Assert.True(f[1].KeysDown[(int)Key.LeftShift] && f[1].KeysDown[(int)Key.RightShift]);
        Assert.False(f[2].KeysDown[(int)Key.LeftShift]);
        Assert.True(f[2].KeysDown[(int)Key.LeftControl] && f[2].KeysDown[(int)Key.RightControl]);
    }

    [Fact]
    public void Fingers_and_sticks_are_held_through_their_step()
    {
        var f = Play("3 touch0:10,10>30,10 touch4:500,500 stick2:-1,0.5>1,0.5\n1\n");
        Assert.Equal(2, f[2].TouchCount);
        Assert.Equal((0, 30f, 4, 500f), (f[2].TouchIds[0], f[2].TouchX[0], f[2].TouchIds[1], f[2].TouchX[1]));
        Assert.True(f[0].PadConnected[2]);
        // Each pad has two axes in a row, so stick 2 starts at 2 * 2 = 4. Halfway through its
        // three frames, -1 to 1 passes 0.
        Assert.Equal((-1f, 0.5f), (f[0].PadAxes[4], f[0].PadAxes[5]));
        Assert.Equal(0f, f[1].PadAxes[4], 4);
        Assert.Equal(0, f[3].TouchCount);
    }

    [Theory]
    [InlineData("1 pointer:1,2>3")]
    [InlineData("1 pointer:1,2>3,4>5,6")]
    [InlineData("1 touch0:a,b")]
    [InlineData("1 stick0:2,0")]
    [InlineData("1 stick9:0,0")]
    [InlineData("1 hover:nan,1")]
    public void A_malformed_pointer_token_names_the_line(string line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("10\n" + line, "drag.input"));
        Assert.StartsWith("drag.input:2:", e.Message);
    }
}
