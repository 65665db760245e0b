using Tarvo.Engine.Input;

namespace Tarvo.Engine.Tests.Input;

/// A key pressed and let go between two frames, from a device or from a script's tap, acts as a one-frame press.
public class KeyTapTests
{
    private static (bool Held, bool Pressed, bool Released)[] Frames(string script, int frames)
    {
        var s = InputScript.Parse(script);
        var state = new InputState();
        var snapshot = new InputSnapshot();
        var seen = new (bool, bool, bool)[frames];
        for (var i = 0; i < frames; i++)
        {
            s.Next(snapshot);
            state.Apply(snapshot);
            seen[i] = (state.IsHeld("space"), state.WasPressed("space"), state.WasReleased("space"));
        }
        return seen;
    }

    [Theory]
    // A tap: held and pressed in its frame, released in the next, whatever the step's length.
    [InlineData("1 tap:space\n2", "HP. ..R ... ...")]
    [InlineData("3 tap:space", "HP. ..R ... ...")]
    // Held for two frames: pressed once, released after.
    [InlineData("2 space\n2", "HP. H.. ..R ...")]
    // A tap while the key is already held is a new press in the same frame.
    [InlineData("2 space\n1 space tap:space\n1", "HP. H.. HP. ..R")]
    public void A_tap_is_held_for_one_frame_and_released_in_the_next(string script, string expected)
    {
        var frames = expected.Split(' ');
        var seen = Frames(script, frames.Length);
        for (var i = 0; i < frames.Length; i++)
        {
            var (held, pressed, released) = seen[i];
            var got = $"{(held ? 'H' : '.')}{(pressed ? 'P' : '.')}{(released ? 'R' : '.')}";
            Assert.True(frames[i] == got, $"frame {i}: expected {frames[i]}, got {got}");
        }
    }

    [Fact]
    public void A_device_tap_between_frames_reads_like_a_scripted_tap()
    {
        var state = new InputState();
        var s = new InputSnapshot();
        s.KeysTapped[(int)Key.Space] = true;
        state.Apply(s);
        Assert.True(state.IsHeld(Key.Space) && state.WasPressed(Key.Space) && !state.WasReleased(Key.Space));
        s.Clear();
        state.Apply(s);
        Assert.True(!state.IsHeld(Key.Space) && state.WasReleased(Key.Space));
    }
}
