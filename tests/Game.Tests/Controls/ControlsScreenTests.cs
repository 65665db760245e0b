/*
 * Drives the controls screen of a level with scripted keys and pad buttons, then checks both the
 * stored mapping and what the keys really do. The usual path is OpenScreen, Choose with a cell
 * number, one frame, the new key by script, then the screen switched off and the effect measured
 * with Rise or Held. Cells count action times 3 plus column: two key columns, then the pad. Tests
 * of what lasts start a second harness on the same settings path.
 */
using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Controls;

/// The controls screen: a cell waits for the next key or pad button and gives it to its action, for good.
public class ControlsScreenTests
{
    /// <summary>
    /// Action 2 is the jump, so 6 is its first key, 7 its second and 8 its pad button; action 0
    /// runs left and action 1 right. KeyOf and PadOf take the same action numbers.
    /// </summary>
    private const int Jump = 2 * 3, JumpPad = 2 * 3 + 2, LeftKey = 0;

    /// <summary>
    /// A fresh GUID gives each call a path of its own, so no mapping leaks from one test into
    /// another; a restart test must keep the path and use it twice.
    /// </summary>
    private static string TempSettings() =>
        Path.Combine(Path.GetTempPath(), "tarvo-game-tests", "controls-" + Guid.NewGuid().ToString("N"), "settings.json");

    /// <summary>
    /// Runs one frame with the screen on before handing the panel back, so Choose is called on a
    /// panel that has already been through a frame.
    /// </summary>
    private static ControlsPanel OpenScreen(GameHarness h)
    {
        h.Find("PauseMenu/PantallaControles").SetActive(true);
        h.Run(1);
        return h.Find("PauseMenu/PantallaControles").GetComponent<ControlsPanel>()!;
    }

    /// <summary>
    /// The first 40 frames let the player settle, also after a jump measured just before. It then
    /// holds the key for 12 frames and returns the height gained: the tests take over 0.3 as a jump
    /// and under 0.05 as none.
    /// </summary>
    private static float Rise(GameHarness h, string held)
    {
        h.Run(40);
        var player = h.Find("Player");
        var y = player.Position.Y;
        h.Run(12, held);
        return player.Position.Y - y;
    }

    [Fact]
    public void A_key_given_to_jump_jumps_the_old_one_no_longer_does_and_both_hold_after_a_restart()
    {
        var path = TempSettings();
        var h = new GameHarness("Nivel1", desktop: new SettingsFile(path, new Log()));
        var screen = OpenScreen(h);
        screen.Choose(Jump);
        h.Run(1);
        h.RunScript("1 tap:k");
        // Waiting is -1 when no cell is waiting for a key.
        Assert.Equal(-1, screen.Waiting);
        Assert.Equal("K", h.Find("PauseMenu/PantallaControles/PaginaSolo/SaltarTecla").GetComponent<UiButton>()!.text);
        h.Find("PauseMenu/PantallaControles").SetActive(false);

        Assert.True(Rise(h, "k") > 0.3f);
        Assert.True(Rise(h, "space") < 0.05f);

        // A new start reads the settings file afresh.
        var again = new GameHarness("Nivel1", desktop: new SettingsFile(path, new Log()));
        Assert.True(Rise(again, "k") > 0.3f);
        Assert.True(Rise(again, "space") < 0.05f);
    }

    [Fact]
    public void A_key_another_action_has_moves_over_and_that_action_takes_the_one_given_up()
    {
        var h = new GameHarness("Nivel1", desktop: new SettingsFile(TempSettings(), new Log()));
        var screen = OpenScreen(h);
        screen.Choose(LeftKey);
        h.Run(1);
        h.RunScript("1 tap:d");
        var solo = GameControls.Of(h.Runtime).Solo;
        // Left had A and right had D; giving D to left hands A to right, so neither action is left
        // without a key.
        Assert.Equal(Key.D, solo.KeyOf(0, 0));
        Assert.Equal(Key.A, solo.KeyOf(1, 0));
        Assert.Equal("A", h.Find("PauseMenu/PantallaControles/PaginaSolo/DerechaTecla").GetComponent<UiButton>()!.text);
    }

    [Fact]
    public void Escape_gives_up_waiting_without_closing_the_screen_and_the_pad_column_takes_a_pad_button()
    {
        var h = new GameHarness("Nivel1", desktop: new SettingsFile(TempSettings(), new Log()));
        var screen = OpenScreen(h);
        screen.Choose(Jump);
        h.Run(1);
        h.RunScript("1 tap:escape\n2");
        Assert.Equal(-1, screen.Waiting);
        Assert.True(screen.Object.ActiveSelf);
        // Escape ends the waiting and is not itself taken as the key, so the jump keeps Space.
        Assert.Equal(Key.Space, GameControls.Of(h.Runtime).Solo.KeyOf(2, 0));

        screen.Choose(JumpPad);
        h.Run(1);
        h.RunScript("1 pad0:north");
        Assert.Equal(PadButton.North, GameControls.Of(h.Runtime).Solo.PadOf(2));
        Assert.Same(h.Runtime.Textures.FindSprite("glyphs:north/0"), h.Find("PauseMenu/PantallaControles/PaginaSolo/SaltarMando").GetComponent<UiButton>()!.icon);
        screen.Object.SetActive(false);
        Assert.True(Rise(h, "pad0:north") > 0.3f);
        Assert.True(Rise(h, "pad0:south") < 0.05f);

        screen.Object.SetActive(true);
        // Puts the pad button back as well as the keys, so the jump is on South again.
        screen.ResetDefaults();
        Assert.Equal(PadButton.South, GameControls.Of(h.Runtime).Solo.PadOf(2));
    }

    [Fact]
    public void Menu_panels_keep_their_own_keys_when_the_solo_keys_change()
    {
        var h = new GameHarness("Nivel1", desktop: new SettingsFile(TempSettings(), new Log()));
        var screen = OpenScreen(h);
        screen.Choose(LeftKey);
        h.Run(1);
        h.RunScript("1 tap:j");
        screen.Object.SetActive(false);
        Assert.Equal(Key.J, GameControls.Of(h.Runtime).Solo.KeyOf(0, 0));

        // A control of the pause panel marked [A] answers to A itself, not to the key that now runs left.
        var marked = h.Runtime.Lifecycle.CreateObject("MarcadaA");
        marked.SetParent(h.Find("PauseMenu/OptionsPanel"));
        var button = marked.AddComponent(new UiButton { key = "a", width = 100, height = 40 }) as UiButton;
        // Escape is tapped first to bring up the pause panel that holds the button; J, which now
        // runs left, must not press it.
        h.RunScript("2\n1 tap:escape\n2\n1 tap:j\n2");
        Assert.Equal(0, button!.PressCount);
        h.RunScript("1 tap:a\n2");
        // This press also proves that the button could be reached, so the zero above was not
        // merely a hidden button.
        Assert.Equal(1, button.PressCount);
    }

    /// <summary>
    /// The order matters: Held writes its parts, and the names within a part, in this order, and
    /// the expected strings follow it.
    /// </summary>
    private static readonly string[] Probes = ["a", "left", "d", "right", "space", "e", "s", "down", "up"];

    // The key names each probe key holds in a level: "left=space" is the left arrow holding what the level reads as
    // the jump.
    private static string Held(GameHarness h)
    {
        var parts = new List<string>();
        foreach (var probe in Probes)
        {
            // Two frames without keys let go of the previous probe, then one frame holds this one
            // while the names are read. Names are joined with +, so "up=space+up" is one key read
            // as two, and "space=" is a key read as none of them.
            h.Run(2);
            h.Run(1, probe);
            var names = Probes.Where(n => h.Runtime.Input.IsHeld(n));
            parts.Add(probe + "=" + string.Join("+", names));
        }
        h.Run(2);
        return string.Join(" ", parts);
    }

    /// An arrow key given to another action does that action, and only that; the key it took the place of takes the
    /// arrow's old place, and every key not given away keeps its own action, after a restart too.
    [Theory]
    [InlineData(2 * 3 + 1, "left", "a=a left=space d=d right=right space=space e=e s=s down=down up=up")]
    [InlineData(2 * 3, "right", "a=a left=left d=d right=space space=right e=e s=s down=down up=up")]
    [InlineData(3 * 3, "left", "a=a left=e d=d right=right space=space e=left s=s down=down up=up")]
    [InlineData(2 * 3, "down", "a=a left=left d=d right=right space=down e=e s=s down=space up=up")]
    [InlineData(2 * 3, "up", "a=a left=left d=d right=right space= e=e s=s down=down up=space+up")]
    [InlineData(LeftKey, "left", "a=left left=a d=d right=right space=space e=e s=s down=down up=up")]
    [InlineData(1 * 3, "left", "a=a left=d d=left right=right space=space e=e s=s down=down up=up")]
    public void An_arrow_given_to_another_action_does_that_action_and_the_keys_not_given_away_keep_theirs(int cell, string arrow, string expected)
    {
        // In the last case cell 3 is the first key of running right, which is D. Given the left
        // arrow, it hands D the arrow's old place, so the reading is "left=d" and "d=left".
        var path = TempSettings();
        var h = new GameHarness("Nivel1", desktop: new SettingsFile(path, new Log()));
        var screen = OpenScreen(h);
        screen.Choose(cell);
        h.Run(1);
        // Holds the arrow for three frames and then lets go for two, so it is up again before the
        // screen closes.
        h.RunScript($"3 {arrow}\n2");
        screen.Object.SetActive(false);
        h.Run(2);
        Assert.Equal(expected, Held(h));

        var again = new GameHarness("Nivel1", desktop: new SettingsFile(path, new Log()));
        again.Run(2);
        // The second harness shares only the settings file with the first, so the same string here
        // means that the whole mapping was saved and read back.
        Assert.Equal(expected, Held(again));
    }

    [Fact]
    public void The_arrow_given_to_jump_jumps_in_the_level_and_the_other_arrow_still_runs()
    {
        var h = new GameHarness("Nivel1", desktop: new SettingsFile(TempSettings(), new Log()));
        var screen = OpenScreen(h);
        // The second key column of the jump, so Space stays in the first.
        screen.Choose(Jump + 1);
        h.Run(1);
        h.RunScript("1 tap:left\n2");
        screen.Object.SetActive(false);

        Assert.True(Rise(h, "left") > 0.3f, "the left arrow did not jump");
        var player = h.Find("Player");
        // Lets the player come down from the jump before the run is measured.
        h.Run(60);
        var x = player.Position.X;
        h.Run(30, "right");
        Assert.True(player.Position.X > x + 0.5f, "the right arrow no longer runs");
        // Measured afresh, so the run with A counts from where the run to the right ended.
        x = player.Position.X;
        h.Run(30, "a");
        Assert.True(player.Position.X < x - 0.5f, "A no longer runs");
    }
}
