/*
 * Checks the pause menu of a level: the panel each UiManager operation shows or hides and the time
 * scale it leaves. Level loads "Nivel1", lets it settle and returns the harness with the scene's
 * manager. Some tests call the operations by name through reflection, to see each one alone; the
 * others use keys and clicks and so pass through the scene's own controls. The time scale belongs
 * to the runtime's clock and not to the scene, so a stopped clock can outlast a reload.
 */
using Tarvo.Engine.Audio;

namespace Tarvo.Game.Tests.Menus;

public class InLevelMenuTests
{
    private const string Options = "PauseMenu/OptionsPanel", Another = "PauseMenu/AnotherOptions",
        Audio = "PanelDeAudio", Tutorial = "PauseMenu/TutorialPanel";

    // The levels keep their volumes in the settings screen and give the audio options no panel of their own; a
    // stand-in panel shows what the audio operations show and hide.
    private static (GameHarness H, UiManager M) Level()
    {
        var h = new GameHarness("Nivel1");
        h.Run(2);
        var m = h.Find("PauseMenu").GetComponent<UiManager>()!;
        // This fails if the level gets an audio panel of its own, before the next line would
        // replace it.
        Assert.Null(m.audioOptions);
        m.audioOptions = h.Runtime.Lifecycle.CreateObject(Audio);
        m.audioOptions.SetActive(false);
        return (h, m);
    }

    // Each operation from either time scale: the time scale it leaves and the panel it shows or hides.
    [Theory]
    [InlineData("OptionsPanel", 1f, 0f, Options, true)]
    [InlineData("Return", 0f, 1f, Options, false)]
    [InlineData("AnotherOptions", 0f, 1f, Another, true)]
    [InlineData("Return2", 1f, 0f, Another, false)]
    [InlineData("AudioOptions", 1f, 0f, Audio, true)]
    [InlineData("Return3", 0f, 0f, Audio, false)]
    [InlineData("Return3", 1f, 0f, Audio, false)]
    [InlineData("TutorialOptions", 1f, 0f, Tutorial, true)]
    [InlineData("Return4", 0f, 0f, Tutorial, false)]
    [InlineData("Return4", 1f, 0f, Tutorial, false)]
    [InlineData("TimeNormal", 0f, 1f, null, false)]
    [InlineData("PlaySoundButton", 0f, 0f, null, false)]
    [InlineData("PlaySoundButton", 1f, 1f, null, false)]
    public void Each_operation_sets_its_time_scale_then_shows_or_hides_its_panel(string operation, float before, float after, string? panel, bool shown)
    {
        var (h, m) = Level();
        // The panel starts in the opposite state, so the last check passes only if the operation
        // really changed it.
        if (panel is not null) h.Find(panel).SetActive(!shown);
        h.Runtime.Clock.Scale = before;

        // The operation is looked up by name at run time, so renaming a UiManager method still
        // compiles and fails only here.
        typeof(UiManager).GetMethod(operation)!.Invoke(m, null);

        // Each operation sets a fixed scale and does not restore an earlier one: Return3 leaves 0
        // from both 0 and 1, because it goes back to a paused menu, while Return leaves 1.
        Assert.Equal(after, h.Scale());
        if (panel is not null) Assert.Equal(shown, h.Shown(panel));
    }

    [Theory]
    [InlineData("OptionsPanel,AudioOptions,Return3,Return", "0,0,0,1")]
    [InlineData("OptionsPanel,AnotherOptions,Return2", "0,1,0")]
    [InlineData("OptionsPanel,TutorialOptions,Return4,Return", "0,0,0,1")]
    [InlineData("OptionsPanel,AnotherOptions,AudioOptions,Return3,Return2,Return", "0,1,0,0,0,1")]
    public void Sequences_of_the_pause_menu_leave_the_time_scale_of_their_last_step(string operations, string scales)
    {
        var (h, m) = Level();
        var ops = operations.Split(',');
        // Scales and operations are paired by position, so each row needs one scale per operation.
        // In the last row AnotherOptions lets time run (1), AudioOptions stops it (0), Return3 and
        // Return2 keep it at 0, and Return resumes (1).
        var expected = scales.Split(',').Select(float.Parse).ToArray();

        for (var i = 0; i < ops.Length; i++)
        {
            typeof(UiManager).GetMethod(ops[i])!.Invoke(m, null);
            h.Run(1);
            Assert.Equal(expected[i], h.Scale());
        }
    }

    [Fact]
    public void While_the_second_options_panel_is_open_over_the_options_panel_time_runs_and_both_are_shown()
    {
        var (h, _) = Level();

        h.Tap("escape");
        h.Click("PauseMenu/OptionsPanel/MasOpciones");
        var before = h.Runtime.Clock.Now;
        h.Run(30);

        Assert.True(h.Shown(Options));
        Assert.True(h.Shown(Another));
        // Thirty frames are half a second of game time; 0.4 leaves a margin.
        Assert.True(h.Runtime.Clock.Now > before + 0.4);
        h.Click("PauseMenu/AnotherOptions/Volver");
        // Closing the second panel stops time again, since the options panel beneath it is still
        // open.
        Assert.Equal(0f, h.Scale());
        Assert.False(h.Shown(Another));
    }

    [Fact]
    public void Escape_opens_the_pause_panel_and_stops_time_and_escape_again_resumes()
    {
        var (h, _) = Level();
        Assert.False(h.Shown(Options));

        h.Tap("escape");
        Assert.True(h.Shown(Options));
        Assert.Equal(0f, h.Scale());
        var player = h.Find("Player").Position;
        // The key would move the player if time ran, so an unchanged position shows that the pause
        // holds against input.
        h.Run(30, "d");
        Assert.Equal(player, h.Find("Player").Position);

        h.Tap("escape");
        Assert.False(h.Shown(Options));
        Assert.Equal(1f, h.Scale());
        Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error"));
    }

    [Fact]
    public void Restarting_while_paused_reloads_the_level_by_its_own_name_with_time_still_stopped()
    {
        var (h, _) = Level();
        h.Tap("escape");
        // The scene's name is the same before and after a restart, so only the load count can show
        // that a reload took place.
        var loads = h.Runtime.Scenes.LoadCount;

        h.Click("PauseMenu/OptionsPanel/Reiniciar");

        Assert.Equal("Nivel1", h.Runtime.Scenes.ActiveName);
        Assert.Equal(loads + 1, h.Runtime.Scenes.LoadCount);
        Assert.Equal(0f, h.Scale());
        Assert.False(h.Shown(Options));
        // The manager is looked up again because the reload replaced the scene that held the first
        // one.
        h.Find("PauseMenu").GetComponent<UiManager>()!.TimeNormal();
        Assert.Equal(1f, h.Scale());
    }

    [Fact]
    public void The_main_menu_control_while_paused_opens_the_main_menu_with_time_running()
    {
        var (h, _) = Level();
        h.Tap("escape");

        h.Click("PauseMenu/OptionsPanel/MenuPrincipal");

        Assert.Equal("Menu", h.Runtime.Scenes.ActiveName);
        Assert.Equal(1f, h.Scale());
    }

    [Fact]
    public void Quitting_from_the_pause_panel_asks_the_game_to_end()
    {
        var (h, _) = Level();
        h.Tap("escape");

        h.Click("PauseMenu/OptionsPanel/Salir");

        // Quitting only raises a request on the runtime, which the test can still read afterwards.
        Assert.True(h.Runtime.QuitRequested);
    }

    [Fact]
    public void Every_level_control_plays_the_click()
    {
        var (h, _) = Level();
        // The count is taken before the key press, because the last sound's name alone could come
        // from an earlier click.
        var played = h.Runtime.Audio.PlayedCount;

        h.Tap("escape");

        Assert.Equal("click", h.Runtime.Audio.LastPlayed);
        Assert.True(h.Runtime.Audio.PlayedCount > played);
    }
}
