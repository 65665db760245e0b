/*
 * Runs the room Nivel3Bonus in a GameHarness and checks the two prompts tied to its door: the key
 * hint drawn over it and the on-screen door button. Settings are prepared before the harness
 * starts, because the key binding and the touch option are read from them. InTheDoor then walks
 * the player left until OpenDoor reports PlayerInside, and only after that are the hint or button
 * inspected. One test leaves that path: it looks at the button before the walk as well, then
 * presses it and expects the scene Nivel3.
 */
using Tarvo.Engine.Logging;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Controls;

/// The secret room's door: the key cap over it names the key that opens doors, and the touch controls get a door
/// button while the player stands in it.
public class DoorHintTests
{
    /// <summary>
    /// The file name holds a fresh Guid, so no earlier run's settings can leak in. A value that is
    /// not a bool is cast to string, so a number here would throw.
    /// </summary>
    private static SettingsFile Settings(params (string Key, object Value)[] values)
    {
        var file = new SettingsFile(Path.Combine(Path.GetTempPath(), "tarvo-door-" + Guid.NewGuid().ToString("N"), "settings.json"), new Log());
        foreach (var (key, value) in values)
            if (value is bool b) file.SetBool(key, b);
            else file.SetString(key, (string)value);
        return file;
    }

    // The room starts with the player just right of the door; a short walk left puts it inside.
    private static GameHarness InTheDoor(SettingsFile settings)
    {
        var h = new GameHarness("Nivel3Bonus", desktop: settings);
        h.Run(40);
        // Holds "a" for up to 60 frames, stopping as soon as the player is inside.
        h.RunUntil(() => h.Find("DoorBack").GetComponent<OpenDoor>()!.PlayerInside, 60, "a");
        h.Run(10);
        return h;
    }

    private static KeyHint Hint(GameHarness h) => h.Find("DoorBack/Hint").GetComponent<KeyHint>()!;

    /// <summary>
    /// The null row writes no setting, so it checks the default binding E.
    /// </summary>
    [Theory]
    [InlineData(null, "E", true)]
    [InlineData("q", "Q", true)]
    [InlineData("space", "Espacio", false)]
    public void The_cap_over_the_door_names_the_bound_dash_key_and_a_long_name_goes_without_the_cap(string? key, string label, bool onCap)
    {
        var h = InTheDoor(key is null ? Settings() : Settings(("controls.solo.dash.key1", key)));

        Assert.True(h.Find("DoorBack/Hint").ActiveInHierarchy);
        Assert.Equal((label, onCap), (Hint(h).Label, Hint(h).OnCap));
        Assert.Equal(onCap, h.Find("DoorBack/Hint").GetComponent<SpriteRenderer>()!.Enabled);
        // Drawing into a list proves the label is what gets rendered, not only what the property
        // returns.
        var list = new DrawList();
        Hint(h).AddTo(list);
        Assert.Equal(label, list.TextOf(list.Added(0)));
    }

    [Fact]
    public void A_key_moved_while_the_cap_shows_is_named_at_once()
    {
        var h = InTheDoor(Settings());
        var controls = GameControls.Of(h.Runtime);
        var dash = Array.FindIndex(SoloControls.Actions, a => a.Id == "dash");

        controls.Solo.SetKey(dash, 0, Tarvo.Engine.Input.Key.F);
        // Changed announces the new binding; the hint must follow within one frame, without
        // leaving the door.
        controls.Changed();
        h.Run(1);

        Assert.Equal("F", Hint(h).Label);
    }

    [Fact]
    public void With_touch_controls_the_door_button_shows_only_in_the_door_and_goes_through_it()
    {
        var h = new GameHarness("Nivel3Bonus", desktop: Settings((GameControls.TouchKey, true)));
        h.Run(40);
        var button = h.Find("Hud/CanvasJoystick/PantallaTactil/BotonPuerta");
        Assert.False(button.ActiveInHierarchy);

        h.RunUntil(() => h.Find("DoorBack").GetComponent<OpenDoor>()!.PlayerInside, 60, "a");
        h.Run(2);
        Assert.True(button.ActiveInHierarchy);

        // Pressing the button must do the door's work by itself, as no key is held in the frames
        // that follow.
        button.GetComponent<UiButton>()!.Press();
        h.Run(2);
        Assert.Equal("Nivel3", h.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Without_touch_controls_the_door_button_never_shows()
    {
        var h = InTheDoor(Settings());

        Assert.True(h.Find("DoorBack").GetComponent<OpenDoor>()!.PlayerInside);
        Assert.False(h.Find("Hud/CanvasJoystick/PantallaTactil/BotonPuerta").ActiveSelf);
    }
}
