/*
 * Checks that pad 1 can play the solo levels and that solo bindings can be changed, kept and
 * shown. Input comes from scripts whose lines give a frame count and the controls held, or from an
 * InputSnapshot when a stick value is needed. The recorded replay of Nivel1 is rewritten from keys
 * to pad buttons to prove that a level can be finished on the pad alone. Rebinding is tested by
 * saving through one harness and playing through a second one on the same settings path.
 */
using System.Text.RegularExpressions;
using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Runtime;

namespace Tarvo.Game.Tests.Controls;

/// Pad 1 plays the solo levels, and the keys and buttons of the solo actions are the player's to change and keep.
public class PadAndBindingTests
{
    /// <summary>
    /// Replays are read from the folder beside the test binaries, so a level without a copied
    /// .input file throws here.
    /// </summary>
    private static string Replay(string level) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Replays", level + ".input"));

    // The first level's replay with every key turned into pad 1's button for the same action.
    private static string OnThePad(string script) => Regex.Replace(script, @"(?<=\s)(d|a|space|e)(?=\s|$)", m => m.Value switch
    {
        "d" => "pad0:right", "a" => "pad0:left", "space" => "pad0:south", _ => "pad0:west",
    }, RegexOptions.Multiline);

    [Fact]
    public void Pad_one_alone_runs_jumps_and_finishes_the_first_level()
    {
        var padScript = OnThePad(Replay("Nivel1"));
        // Makes sure the rewriting left no run key behind, which would let the keyboard do the
        // pad's work. Lines starting with # are left out, because a " d" in their text is no
        // input.
        Assert.DoesNotContain(" d", padScript.Split('\n').Where(l => !l.StartsWith('#')));
        var h = new GameHarness("LevelSelection");
        Assert.True(h.Runtime.Scenes.LoadNow("Nivel1"));
        var player = h.Find("Player");
        var start = player.Position;

        h.RunScript("60 pad0:right");
        Assert.True(player.Position.X > start.X + 1.5f, $"the D-pad did not run: {start} -> {player.Position}");
        var y = player.Position.Y;
        h.RunScript("12 pad0:south");
        Assert.True(player.Position.Y > y + 0.3f, "south did not jump");

        // Loads the level again, so the replay starts from the state it expects and not from where
        // the short run and jump ended.
        Assert.True(h.Runtime.Scenes.LoadNow("Nivel1"));
        h.RunScript(padScript);
        // The scene change may come after the replay's last line; allow up to 300 more frames for
        // it.
        h.RunUntil(() => h.Runtime.Scenes.ActiveName == "Nivel2", 60 * 5);
    }

    /// <summary>
    /// The second row holds a direction as well, so the dash must also start while the player is
    /// running.
    /// </summary>
    [Theory]
    [InlineData("pad0:west")]
    [InlineData("pad0:right pad0:west")]
    public void The_west_button_dashes(string held)
    {
        var h = new GameHarness("Nivel1");
        var move = h.Find("Player").GetComponent<PlayerMove>()!;
        h.RunScript("40");
        // A cooldown still running would hide whether the press started a dash. Right after one
        // held frame it must read 2 to one decimal.
        Assert.True(move.dashCoolDown <= 0);
        h.RunScript("1 " + held);
        Assert.Equal(2f, move.dashCoolDown, 1);
    }

    /// <summary>
    /// The rows place the threshold between 0.3 and 0.9 without fixing its exact value; the
    /// negative row shows that the sign counts.
    /// </summary>
    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(0.3f, false)]
    [InlineData(-0.9f, false)]
    public void The_left_stick_pushed_past_its_threshold_runs_right(float x, bool runs)
    {
        var h = new GameHarness("Nivel1");
        var player = h.Find("Player");
        h.RunScript("20");
        var before = player.Position.X;
        var s = new InputSnapshot();
        for (var i = 0; i < 30; i++)
        {
            // The same snapshot serves all 30 frames, so it is emptied and filled again before
            // each one. Connection and axis both have to be set again after Clear.
            s.Clear();
            s.PadConnected[0] = true;
            s.PadAxes[0] = x;
            h.Runtime.RunFrame(GameHarness.FrameTime, s);
        }
        Assert.Equal(runs, player.Position.X > before + 0.5f);
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("2-3-4-Jugadores")]
    public void Outside_the_solo_levels_and_the_friends_games_every_key_answers_for_itself(string scene)
    {
        var h = new GameHarness("Nivel1");
        // Starting in a solo level shows that bindings were in force, so the later False proves
        // the scene change removed them.
        Assert.True(h.Runtime.Input.Bindings.Any);
        Assert.True(h.Runtime.Scenes.LoadNow(scene));
        Assert.False(h.Runtime.Input.Bindings.Any);
    }

    /// A key or a pad button given to jump jumps, the one it replaced no longer does, the other kind of control keeps
    /// its binding, and the choice comes back at the next program start.
    [Theory]
    [InlineData(false, "space", "j", "pad0:south")]
    [InlineData(true, "pad0:south", "pad0:north", "space")]
    public void A_rebound_jump_control_jumps_the_old_one_no_longer_does_and_both_survive_a_restart(bool pad, string old, string bound, string other)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tarvo-game-tests", "controls-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "settings.json");
        var log = new Log();

        var first = new GameHarness("Menu", desktop: new SettingsFile(path, log));
        var controls = GameControls.Of(first.Runtime);
        // Row 2 is jump. Only the key or the pad button is changed, never both, so the other can
        // be checked at the end.
        if (pad) controls.Solo.SetPad(2, PadButton.North);
        else controls.Solo.SetKey(2, 0, Key.J);
        controls.Changed();

        // A new program start reads the saved file.
        var h = new GameHarness("Nivel1", desktop: new SettingsFile(path, log));
        var solo = GameControls.Of(h.Runtime).Solo;
        if (pad) Assert.Equal(PadButton.North, solo.PadOf(2));
        else Assert.Equal(Key.J, solo.KeyOf(2, 0));
        var player = h.Find("Player");
        h.RunScript("40");
        var ground = player.Position.Y;
        // Holds the old control for 12 frames and idles for 15; the height must then match the
        // ground to two decimals.
        h.RunScript($"12 {old}\n15");
        Assert.Equal(ground, player.Position.Y, 2);
        h.RunScript($"12 {bound}");
        Assert.True(player.Position.Y > ground + 0.3f, "the new control did not jump");
        // The other kind of control for the action stays.
        h.RunScript("60");
        // The idle frames before this give the player time to land, so the height measured here
        // belongs to this jump.
        h.RunScript($"12 {other}");
        Assert.True(player.Position.Y > ground + 0.3f, "the other control's jump went with the rebinding");
    }

    [Fact]
    public void The_tutorial_names_the_bound_keys_and_buttons()
    {
        var h = new GameHarness("Menu");
        var solo = GameControls.Of(h.Runtime).Solo;
        solo.SetKey(2, 0, Key.J);
        solo.SetPad(2, PadButton.North);
        // The panel is opened after the bindings are set, so its text is built from the new ones.
        // Opening the doors was not rebound and must still show its defaults.
        h.Find("Canvas/TutorialPanel").SetActive(true);
        h.Run(2);
        var jump = h.Scene.Find("Linea2")!.GetComponent<Tarvo.Engine.Ui.UiText>()!.text;
        Assert.Equal("Saltar: J / botón de arriba", jump);
        var doors = h.Scene.Find("LineaPuertas")!.GetComponent<Tarvo.Engine.Ui.UiText>()!.text;
        Assert.Equal("Abre las puertas: E / botón de la izquierda", doors);
    }
}
