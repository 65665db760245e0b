/*
 * Plays the friends games with shipped and rebound controls and measures whether the right
 * player's object reacts. Give writes a binding, Changed publishes and saves it, and a second
 * harness on the same settings path stands for the next program start. Effect turns each game's
 * reaction into one number, positive when the control works, so a single theory can cover paddles,
 * shots, runners, wheels and cursors. Other tests drive the controls page cell by cell, compare
 * the defaults with the declared key names, and check the labels and glyphs shown in Pong.
 */
using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Controls;

/// The friends players' keys and pad buttons are theirs to change: a new one drives the player's control in the real
/// game, the old one stops, and the choice comes back at the next program start.
public class FriendsBindingTests
{
    /// <summary>
    /// Each call gives a new path; a test that simulates a restart must keep the string and pass it
    /// to both harnesses.
    /// </summary>
    private static string TempSettings() =>
        Path.Combine(Path.GetTempPath(), "tarvo-game-tests", "friends-" + Guid.NewGuid().ToString("N"), "settings.json");

    private static GameHarness Game(string scene, string path)
    {
        var h = new GameHarness(scene, desktop: new SettingsFile(path, new Log()));
        // The game object "Juego" is not active at first, so wait up to 400 frames for it;
        // controls measured earlier would tell nothing.
        h.RunUntil(() => h.Find("Juego").ActiveSelf, 400);
        h.Run(2);
        return h;
    }

    /// <summary>
    /// Writes key slot 0 or the pad button of a row. A second key in slot 1 is left as it was, and
    /// nothing is saved until the caller runs Changed.
    /// </summary>
    private static void Give(FriendsControls friends, int row, string control)
    {
        if (control.StartsWith("pad", StringComparison.Ordinal)) friends.SetPad(row, Pad(control));
        else
        {
            Assert.True(KeyNames.TryParse(control, out var key));
            friends.SetKey(row, 0, key);
        }
    }

    /// <summary>
    /// Drops the five characters of a prefix such as "pad1:", so "pad1:north" becomes "north". This
    /// holds only for one-digit pad numbers, and a name not listed gives South. The pad number
    /// itself is not used, since a row already belongs to one player.
    /// </summary>
    private static PadButton Pad(string control) => control[5..] switch
    {
        "north" => PadButton.North, "west" => PadButton.West, "east" => PadButton.East, "up" => PadButton.DPadUp,
        "down" => PadButton.DPadDown, "right" => PadButton.DPadRight, _ => PadButton.South,
    };

    /// How much the player's control did while <paramref name="control"/> was held or tapped, from a settled start.
    private static float Effect(GameHarness h, string scene, int player, string action, string control)
    {
        // Each case must leave the game settled, because the rebinding test calls Effect twice in
        // a row on one harness: first for the new control, then for the old one.
        switch (scene)
        {
            case "Pong":
            {
                var paddle = h.Find(player == 1 ? "Juego/RaketRight" : "Juego/RaketaLeft").GetComponent<MovimientoPlatfrom>()!;
                // The method for the opposite direction is called first, so a control that does
                // nothing cannot pass on speed left over from an earlier measurement. For "down"
                // the sign is turned, so a working control gives a positive result either way.
                if (action == "up") paddle.MoverHaciaAbajo();
                else paddle.MoverHaciaArriba();
                h.Run(3, control);
                var vy = paddle.rb.Velocity.Y;
                h.Run(2);
                return action == "up" ? vy : -vy;
            }
            case "BatallaDeBolas":
            {
                // A shot leaves 0.2 s after the press; the launcher reloads in 1 s.
                h.Run(70);
                // Counts before and after, so shots still in the scene from an earlier call do not
                // matter.
                var before = Shots(h);
                h.Run(2, control);
                h.Run(20);
                return Shots(h) - before;
            }
            case "Carrera4":
            {
                var body = h.Find($"Juego/Corredor{player}").GetComponent<RigidBody>()!;
                // Lets the runner's speed level out, so the change over the single pressed frame
                // comes from the press.
                h.Run(90);
                var v = body.Velocity.X;
                h.Run(1, control);
                var push = body.Velocity.X - v;
                h.Run(2);
                return push;
            }
            // Must stand before the plain "SumoDeRuedas" case, which would otherwise take the
            // button action too and measure movement instead.
            case "SumoDeRuedas" when action == "button":
            {
                var wrestler = h.Find($"Juego/Rueda{player}/Luchador").GetComponent<SumosMovimientos>()!;
                h.Run(2, control);
                var held = wrestler.EstaAtacando ? 1f : 0f;
                h.Run(2);
                return held;
            }
            case "SumoDeRuedas":
            {
                var wheel = h.Find($"Juego/Rueda{player}");
                var x = wheel.Position.X;
                h.Run(10, control);
                var dx = wheel.Position.X - x;
                // Holds the opposite key for as many frames as the measured push, to bring the
                // wheel back towards its start before the next measurement. Player 1 uses a and d,
                // player 2 j and l, none of which a test row rebinds.
                h.Run(10, action == "right" ? (player == 1 ? "a" : "j") : (player == 1 ? "d" : "l"));
                return action == "right" ? dx : -dx;
            }
            default:
            {
                // The keyboard players' cursors move and press with keys, each pad's own cursor with its stick and
                // the grab button.
                var pad = control.StartsWith("pad", StringComparison.Ordinal);
                // Players count from 1 and slots from 0: player 3 on a pad reads FirstPadSlot + 2,
                // player 2 on keys FirstKeySlot + 1.
                var cursor = h.Runtime.Input.Pointers[(pad ? PointerSet.FirstPadSlot : PointerSet.FirstKeySlot) + player - 1];
                if (action == "grab")
                {
                    h.Run(2, control);
                    var held = cursor.Held ? 1f : 0f;
                    h.Run(2);
                    return held;
                }
                var y = cursor.Y;
                h.Run(10, control);
                // The subtraction runs from old to new because Y shrinks as the cursor goes up, so
                // a move from 100 to 90 gives 10.
                var dy = y - cursor.Y;
                // Moves the cursor back down, so it does not start the next measurement against
                // the upper edge.
                h.Run(10, player == 1 ? "s" : "down");
                return dy;
            }
        }
    }

    /// <summary>
    /// Looks only at root objects, and skips those already destroyed but still listed.
    /// </summary>
    private static int Shots(GameHarness h) => h.Scene.Roots.Count(r => r.GetComponent<BolaEmpujarFire>() is not null && !r.IsDestroyed);

    /// <summary>
    /// Each row gives the scene, the player counted from 1, the action, the new control and the
    /// shipped one it replaces. Keys and pad buttons are both covered, and the pad number is the
    /// player's minus one.
    /// </summary>
    [Theory]
    [InlineData("Pong", 1, "up", "t", "w")]
    [InlineData("Pong", 2, "down", "n", "down")]
    [InlineData("Pong", 2, "up", "pad1:north", "pad1:up")]
    [InlineData("BatallaDeBolas", 2, "button", "o", "p")]
    [InlineData("BatallaDeBolas", 1, "button", "pad0:west", "pad0:south")]
    [InlineData("Carrera4", 3, "button", "x", "z")]
    [InlineData("Carrera4", 4, "button", "pad3:east", "pad3:south")]
    [InlineData("SumoDeRuedas", 2, "right", "u", "right")]
    [InlineData("SumoDeRuedas", 1, "button", "g", "q")]
    [InlineData("Tirachinas", 1, "up", "y", "w")]
    [InlineData("Tirachinas", 2, "grab", "enter", "right shift")]
    [InlineData("Tirachinas", 3, "grab", "pad2:north", "pad2:south")]
    public void A_rebound_control_drives_its_player_the_old_one_no_longer_does_and_both_survive_a_restart(
        string scene, int player, string action, string bound, string old)
    {
        var path = TempSettings();
        // The untouched game answers to the shipped control.
        var before = Game(scene, path);
        // Without this check the later "old one does nothing" assertion could pass for a control
        // that never worked in this harness.
        Assert.True(Effect(before, scene, player, action, old) > 0.1f, $"the shipped {old} did nothing");
        var controls = GameControls.Of(before.Runtime);
        // RowOf counts players from 0, the theory from 1.
        var row = FriendsControls.RowOf(player - 1, action);
        Give(controls.Friends, row, bound);
        controls.Changed();

        // A new program start reads the saved file.
        var h = Game(scene, path);
        Assert.True(Effect(h, scene, player, action, bound) > 0.1f, $"{bound} did not drive player {player}'s {action}");
        // The gap between 0.05 and 0.1 keeps small drift from counting as a working control, while
        // a real reaction must clear the higher limit.
        Assert.True(Effect(h, scene, player, action, old) < 0.05f, $"{old} still drives player {player}'s {action}");
    }

    [Fact]
    public void On_the_friends_page_a_cell_takes_the_next_key_a_taken_key_changes_places_escape_leaves_it_and_reset_restores_the_shipped_keys()
    {
        var path = TempSettings();
        var h = new GameHarness("Menu", desktop: new SettingsFile(path, new Log()));
        var screenObject = h.Find("Canvas/PantallaControles");
        screenObject.SetActive(true);
        h.Run(1);
        var screen = screenObject.GetComponent<ControlsPanel>()!;
        screen.ShowFriends();
        h.Run(1);
        var friends = GameControls.Of(h.Runtime).Friends;
        // The page numbers its cells as row * 3 + column, where columns 0 and 1 are the two keys
        // and column 2 is the pad button. So p1Up * 3 + 1 is player 1's second key for "up".
        var p1Up = FriendsControls.RowOf(0, "up");
        var p2Up = FriendsControls.RowOf(1, "up");
        UiButton Cell(string name) => h.Find("Canvas/PantallaControles/PaginaAmigos/" + name).GetComponent<UiButton>()!;

        // Player 1 takes the up arrow: player 2 gets W in its place, and keeps I.
        screen.Choose(p1Up * 3);
        h.Run(1);
        // One frame with the tap, then two empty frames. The Run(1) after Choose lets the cell
        // start waiting before the key arrives.
        h.RunScript("1 tap:up\n2");
        Assert.Equal(Key.Up, friends.KeyOf(p1Up, 0));
        // The key moves rather than being shared: W, which player 1 gave up, lands in the slot
        // that held the up arrow. Player 2's second key is not touched.
        Assert.Equal(Key.W, friends.KeyOf(p2Up, 0));
        Assert.Equal(Key.I, friends.KeyOf(p2Up, 1));
        Assert.Equal("Arriba", Cell("J1SubirTecla").text);
        Assert.Equal("W", Cell("J2SubirTecla").text);

        // Escape leaves a cell as it was; the pad column takes a pad button.
        screen.Choose(p1Up * 3 + 1);
        h.Run(1);
        h.RunScript("1 tap:escape\n2");
        Assert.Equal(Key.None, friends.KeyOf(p1Up, 1));
        // Escape only ends the wait for a key; it must not also close the controls screen.
        Assert.True(screenObject.ActiveSelf);
        screen.Choose(p2Up * 3 + 2);
        h.Run(1);
        h.RunScript("1 pad1:north\n2");
        Assert.Equal(PadButton.North, friends.PadOf(p2Up));
        Assert.Same(h.Runtime.Textures.FindSprite("glyphs:north/0"), Cell("J2SubirMando").icon);

        // The choices are in the settings file.
        var reread = new GameHarness("Menu", desktop: new SettingsFile(path, new Log()));
        // A separate harness reads the path again, so these values can only come from what the
        // page itself saved; the test never calls Changed here.
        var stored = GameControls.Of(reread.Runtime).Friends;
        Assert.Equal(Key.Up, stored.KeyOf(p1Up, 0));
        Assert.Equal(PadButton.North, stored.PadOf(p2Up));

        // "Restablecer" on this page puts the friends keys back and leaves the solo ones alone.
        GameControls.Of(h.Runtime).Solo.SetKey(2, 0, Key.J);
        screen.ResetDefaults();
        Assert.Equal(Key.W, friends.KeyOf(p1Up, 0));
        Assert.Equal(Key.Up, friends.KeyOf(p2Up, 0));
        Assert.Equal(PadButton.DPadUp, friends.PadOf(p2Up));
        // The solo key was set just before the reset, so it would have gone back to its default if
        // the reset reached beyond the friends page.
        Assert.Equal(Key.J, GameControls.Of(h.Runtime).Solo.KeyOf(2, 0));
        // The reset has to reach the file too, or the old choices would return at the next start.
        var afterReset = GameControls.Of(new GameHarness("Menu", desktop: new SettingsFile(path, new Log())).Runtime).Friends;
        Assert.Equal(Key.W, afterReset.KeyOf(p1Up, 0));
        Assert.Equal(PadButton.DPadUp, afterReset.PadOf(p2Up));
    }

    [Fact]
    public void The_shipped_defaults_are_the_keys_each_game_was_made_with()
    {
        var friends = new FriendsControls();
        // Rows pairs a player index with an action index, while RowOf wants the action's Id, hence
        // the lookup in Players.
        foreach (var (player, action) in FriendsControls.Rows)
        {
            var a = FriendsControls.Players[player].Actions[action];
            var row = FriendsControls.RowOf(player, a.Id);
            // An action may declare no key, one or two; a slot without a declared name must hold
            // Key.None.
            Assert.Equal(a.Names.Length > 0 ? a.Names[0] : Key.None, friends.KeyOf(row, 0));
            Assert.Equal(a.Names.Length > 1 ? a.Names[1] : Key.None, friends.KeyOf(row, 1));
        }
    }

    [Fact]
    public void A_games_buttons_and_help_show_the_bound_key_and_pad_glyph()
    {
        var path = TempSettings();
        var first = new GameHarness("Menu", desktop: new SettingsFile(path, new Log()));
        var controls = GameControls.Of(first.Runtime);
        var row = FriendsControls.RowOf(0, "up");
        controls.Friends.SetKey(row, 0, Key.T);
        controls.Friends.SetPad(row, PadButton.North);
        controls.Changed();

        var h = new GameHarness("Pong", desktop: new SettingsFile(path, new Log()));
        h.Run(2);
        var help = h.Find("Contador/Ayuda1").GetComponent<UiText>()!;
        Assert.Equal("Jugador 1 (derecha): T sube, S baja · mando 1:", help.text);
        // The pad buttons are icons that follow the text, in the order up, down: the rebound north
        // first, then the shipped down.
        Assert.Equal([h.Runtime.Textures.FindSprite("glyphs:north/0")!, h.Runtime.Textures.FindSprite("glyphs:down/0")!], help.Icons);
        h.RunUntil(() => h.Find("Juego").ActiveSelf, 400);
        h.Run(1);
        var up = h.Find("Juego/Controles/Arriba1").GetComponent<UiButton>()!;
        Assert.Equal("[T]", up.ShownKey);
        Assert.Same(h.Runtime.Textures.FindSprite("glyphs:north/0"), up.ShownPad);
        // Player 2's untouched control keeps its shipped key and button.
        var p2 = h.Find("Juego/Controles/Arriba2").GetComponent<UiButton>()!;
        // Guards against player 1's new binding being shown on the other player's button.
        Assert.Equal("[UP]", p2.ShownKey);
        Assert.Same(h.Runtime.Textures.FindSprite("glyphs:up/0"), p2.ShownPad);
    }
}
