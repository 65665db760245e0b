/*
 * Replays a recorded input script through Nivel1 with touch control switched on and expects the
 * game to reach Nivel2. The script is first checked for keyboard keys. During play a callback
 * records whether PlayerMove was ever enabled and whether the joystick was pushed, and the final
 * assertions read those flags.
 */
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Solo;

/// A level finished on the touch screen: the recorded run holds the on-screen joystick with one finger and taps the
/// jump button with another, with the option "Controles táctiles" on.
public class TouchReplayTests
{
    [Fact]
    public void The_first_level_is_finished_with_fingers_on_the_joystick_and_the_jump_button_alone()
    {
        var h = new GameHarness("LevelSelection", setup: r => GameControls.Of(r).Touch = true);
        Assert.True(h.Runtime.Scenes.LoadNow("Nivel1"));
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Replays", "Nivel1Touch.input"));
        // Drops the # comment and the leading frame count of each line, so "12 d space # hop"
        // would yield d and space.
        var keys = script.Split('\n').SelectMany(l => l.Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1));
        Assert.DoesNotContain(keys, k => k is "a" or "d" or "left" or "right" or "space" or "e"); // fingers only
        var keyboardRan = false;
        var stickPushed = false;
        h.Driver.Play(Tarvo.Engine.Input.InputScript.Parse(script), () =>
        {
            // Once another scene is active, its objects must not affect the flags.
            if (h.Runtime.Scenes.ActiveName != "Nivel1") return;
            var player = h.Scene.Find("Player");
            keyboardRan |= player?.GetComponent<PlayerMove>()?.Enabled ?? false;
            stickPushed |= h.Scene.Find("Hud/CanvasJoystick/PantallaTactil/JoystickTactil")?.GetComponent<UiJoystick>()?.Horizontal > 0.9f;
        });
        // The script may end before the scene changes, so up to 300 more frames are allowed.
        for (var i = 0; i < 60 * 5 && h.Runtime.Scenes.ActiveName == "Nivel1"; i++) h.Run(1);

        Assert.True(h.Runtime.Scenes.ActiveName == "Nivel2",
            $"still in {h.Runtime.Scenes.ActiveName} with {h.Scene.Find("Fruits")?.ChildCount} fruits left, the player at {h.Scene.Find("Player")?.Position}");
        Assert.False(keyboardRan);
        Assert.True(stickPushed);
        Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}
