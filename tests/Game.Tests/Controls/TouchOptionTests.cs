/*
 * Checks the option for touch controls: which of the two player controllers is enabled and whether
 * the on-screen panel shows. PlayerMove handles the keyboard and PlayerMoveJoystic the touch mode,
 * and the two must not be enabled together. Some tests set GameControls.Touch during setup, while
 * others go through the options panel and a settings file, which a second harness reads as the
 * next run. The last test sends real touch positions to the joystick and the jump button.
 */
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Controls;

public class TouchOptionTests
{
    private static string TempSettings() => Path.Combine(Path.GetTempPath(), "tarvo-touch-" + Guid.NewGuid().ToString("N"), "settings.json");

    /// <summary>
    /// Gives the state as keyboard controller, touch controller, panel visible. A player without
    /// the touch component counts as touch off, so the result is (true, false, false) by default
    /// and (false, true, true) with the option on.
    /// </summary>
    private static (bool Keyboard, bool Touch, bool Shown) Controllers(GameHarness h)
    {
        var player = h.Find("Player");
        var touch = player.GetComponent<PlayerMoveJoystic>();
        return (player.GetComponent<PlayerMove>()!.Enabled, touch is not null && touch.Enabled, h.Find("Hud/CanvasJoystick/PantallaTactil").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Personajes", "CanvasJoystick")]
    [InlineData("Nivel3Bonus", "Hud/CanvasJoystick")]
    [InlineData("Nivel6Bonus", "Hud/CanvasJoystick")]
    public void The_characters_room_and_the_bonus_rooms_get_the_touch_controls_too(string scene, string canvas)
    {
        // Setup sets the option directly, so these rooms are tested without a settings file.
        var h = new GameHarness(scene, setup: r => GameControls.Of(r).Touch = true);
        h.Run(30);
        var player = h.Find("Player");

        Assert.True(h.Find(canvas + "/PantallaTactil").ActiveInHierarchy);
        Assert.True(player.GetComponent<PlayerMoveJoystic>()!.Enabled);
        Assert.False(player.GetComponent<PlayerMove>()!.Enabled);
        var x = player.Position.X;
        h.Run(20, "d"); // the joystick answers to the run keys too
        Assert.True(player.Position.X > x + 0.3f, $"{scene}: the player moved from {x} to {player.Position.X}");
    }

    [Fact]
    public void Off_by_default_the_keyboard_moves_the_player_and_no_on_screen_control_shows()
    {
        var h = new GameHarness("Nivel1", desktop: new SettingsFile(TempSettings(), new Log()));
        h.Run(2);

        Assert.Equal((true, false, false), Controllers(h));
        // With the option off from the start, the component is not there at all, not merely
        // disabled.
        Assert.Null(h.Find("Player").GetComponent<PlayerMoveJoystic>());
        var x = h.Find("Player").Position.X;
        h.Run(30, "d");
        Assert.True(h.Find("Player").Position.X > x + 0.5f);
    }

    [Fact]
    public void Turned_on_in_the_options_panel_it_is_kept_in_the_settings_file_and_the_next_run_starts_with_the_touch_controller()
    {
        var path = TempSettings();
        var h = new GameHarness("Nivel1", desktop: new SettingsFile(path, new Log()));
        h.Run(2);
        var option = h.Find("PauseMenu/AnotherOptions/OpcionTactil");
        option.GetComponent<OpcionControlesTactiles>()!.Cambiar();

        Assert.Equal((false, true, true), Controllers(h)); // at once, in the level being played
        Assert.Equal("Controles táctiles: sí", option.GetComponent<UiButton>()!.text);
        // The fallback is the opposite of the expected value, so a missing entry fails the check.
        // The same holds for the later read, which expects false and passes true.
        Assert.True(new SettingsFile(path, new Log()).GetBool(GameControls.TouchKey, false));

        var next = new GameHarness("Nivel2", desktop: new SettingsFile(path, new Log()));
        next.Run(2);
        Assert.Equal((false, true, true), Controllers(next));

        option = next.Find("PauseMenu/AnotherOptions/OpcionTactil");
        option.GetComponent<OpcionControlesTactiles>()!.Cambiar();
        // Switching off must also work in a level that started with touch on, and give the
        // keyboard back without a reload.
        Assert.Equal((true, false, false), Controllers(next));
        Assert.Equal("Controles táctiles: no", option.GetComponent<UiButton>()!.text);
        Assert.False(new SettingsFile(path, new Log()).GetBool(GameControls.TouchKey, true));
    }

    [Fact]
    public void With_the_option_on_the_on_screen_joystick_and_buttons_answer_to_touches_at_once()
    {
        var h = new GameHarness("Nivel1", setup: r => GameControls.Of(r).Touch = true);
        h.Run(30);
        var player = h.Find("Player");
        var body = player.GetComponent<RigidBody>()!;
        var stick = h.Find("Hud/CanvasJoystick/PantallaTactil/JoystickTactil").GetComponent<UiJoystick>()!.Rect;
        var jump = h.Find("Hud/CanvasJoystick/PantallaTactil/Saltar").GetComponent<UiButton>()!.Rect;
        // Both targets are rectangle centres; the finger lands there before it is dragged.
        float sx = stick.Left + stick.Width / 2, sy = stick.Top + stick.Height / 2;
        float jx = jump.Left + jump.Width / 2, jy = jump.Top + jump.Height / 2;
        var x = player.Position.X;

        // One finger pushes the joystick fully right; a second one taps the jump button while it holds.
        string At(float px, float py) => $"{px:0},{py:0}";
        // Touch 0 lands for 1 frame, then is held a full width to the right of the centre for 20,
        // which is beyond the joystick's edge. Touch 1 taps jump for 1 frame, and 10 more frames
        // follow. Touch 0 is repeated on each line, as leaving it out would lift the finger.
        h.RunScript($"1 touch0:{At(sx, sy)}\n20 touch0:{At(sx + stick.Width, sy)}\n1 touch0:{At(sx + stick.Width, sy)} touch1:{At(jx, jy)}\n10 touch0:{At(sx + stick.Width, sy)}");

        Assert.True(player.Position.X > x + 0.6f, $"moved {player.Position.X - x}");
        Assert.False(CheckGround.isGrounded);
        // Ten frames after the tap the player must still be rising, which tells a jump from a fall
        // off a ledge.
        Assert.True(body.Velocity.Y > 0f);
        Assert.False(player.GetComponent<PlayerMove>()!.Enabled);
    }
}
