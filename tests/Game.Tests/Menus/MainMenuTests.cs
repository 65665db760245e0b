/*
 * Drives the title screen and the controls of the other menus, checking which scene ends up active
 * and what shows on the way. Input goes through h.Tap and h.Click, or straight to the MainMenu
 * methods when a test needs time stopped or an argument of its own. The two play transitions load
 * their scene after 0.9 s of game time, so the timing tests check a few frames before that moment
 * and a few after it. LoadCount is compared as well as the active name, because a scene can be
 * loaded again under the same name.
 */
namespace Tarvo.Game.Tests.Menus;

public class MainMenuTests
{
    private static Animator Anim(GameHarness h, string path) => h.Find(path).GetComponent<Animator>()!;

    [Fact]
    public void Play_solo_rolls_the_rock_and_loads_the_level_selection_0_9_s_later()
    {
        var h = new GameHarness("Menu");
        h.Run(2);

        h.Tap("1");
        Assert.True(Anim(h, "Roca").GetBool("JugarSolo"));
        // Tap has already run two frames, so this stops four short of the 0.9 s; the 8 frames
        // further down end four past it.
        h.Run(MenuSupport.Frames(0.9f) - 6);
        Assert.Equal("Menu", h.Runtime.Scenes.ActiveName);
        Assert.Equal("Roll", Anim(h, "Roca").StateName);

        h.Run(8);
        Assert.Equal("LevelSelection", h.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void With_time_stopped_the_transitions_set_their_parameters_but_the_load_waits_for_time_to_run()
    {
        var h = new GameHarness("Menu");
        h.Run(2);
        h.Runtime.Clock.Scale = 0f;

        var menu = h.Find("Menu").GetComponent<MainMenu>()!;
        // Called directly, both in the same stopped moment, so two transitions are pending at
        // once.
        menu.JugarSolo();
        menu.JugarConAmigos();
        // Far more frames than 0.9 s needs, so a load counted in real time or frames would have
        // happened by now.
        h.Run(300);

        Assert.True(Anim(h, "Roca").GetBool("JugarSolo"));
        Assert.True(Anim(h, "Sierra").GetBool("AtropellaAlConejo"));
        Assert.True(Anim(h, "Conejo").GetBool("JugarConAmigos"));
        Assert.Equal("Menu", h.Runtime.Scenes.ActiveName);

        h.Runtime.Clock.Scale = 1f;
        // None of the wait was used up while time stood still: the whole 0.9 s still has to pass
        // from here.
        h.Run(MenuSupport.Frames(0.9f) - 3);
        Assert.Equal("Menu", h.Runtime.Scenes.ActiveName);
        h.Run(5);
        // Both transitions asked for a load, so the test only requires that the title screen was
        // left.
        Assert.NotEqual("Menu", h.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Play_with_friends_runs_the_saw_over_the_rabbit_and_asks_for_the_friends_menu_after_0_9_s()
    {
        var h = new GameHarness("Menu");
        h.Run(2);
        // Taken before the key, to measure how far left the saw travels: more than 1 unit, ending
        // no further right than 0.3 past the rabbit.
        var saw = h.Find("Sierra").Position.X;

        h.Tap("2");
        h.Run(MenuSupport.Frames(0.9f) - 4);

        Assert.Equal("Menu", h.Runtime.Scenes.ActiveName);
        Assert.True(h.Find("Sierra").Position.X < h.Find("Conejo").Position.X + 0.3f);
        Assert.True(h.Find("Sierra").Position.X < saw - 1f);
        h.Run(6);
        // Holds whether or not the build has this scene: it either becomes active or an error
        // names it.
        if (h.Runtime.Scenes.Contains("2-3-4-Jugadores")) Assert.Equal("2-3-4-Jugadores", h.Runtime.Scenes.ActiveName);
        else Assert.Contains(h.Lines, l => l.StartsWith("Error") && l.Contains("'2-3-4-Jugadores'"));
    }

    // Every scene load made by the menus' controls, pressed as a player presses them.
    [Theory]
    [InlineData("Menu", "Canvas/Personajes", "Personajes")]
    [InlineData("Personajes", "Canvas/Controles/Volver", "Menu")]
    [InlineData("Personajes", "Canvas/Controles/Jugar", "LevelSelection")]
    [InlineData("LevelSelection", "Canvas/BotonNivel1", "Nivel1")]
    [InlineData("LevelSelection", "Canvas/Volver", "Menu")]
    [InlineData("Nivel1", "PauseMenu/Pausa", "Nivel1")]
    public void Each_control_loads_its_scene(string scene, string control, string loaded)
    {
        var h = new GameHarness(scene);
        h.Run(2);
        var loads = h.Runtime.Scenes.LoadCount;

        h.Click(control);
        // Restart sits inside the pause panel, and Click fails on a control that is not shown, so
        // the panel is opened first.
        if (control == "PauseMenu/Pausa") h.Click("PauseMenu/OptionsPanel/Reiniciar");

        Assert.Equal(loaded, h.Runtime.Scenes.ActiveName);
        // For the Nivel1 row the name is the same before and after, so only this count proves the
        // restart.
        Assert.Equal(loads + 1, h.Runtime.Scenes.LoadCount);
        Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error"));
    }

    [Fact]
    public void A_level_name_outside_the_build_list_logs_an_error_and_loads_nothing()
    {
        var h = new GameHarness("Menu");
        h.Run(2);
        var loads = h.Runtime.Scenes.LoadCount;

        h.Find("Menu").GetComponent<MainMenu>()!.CargarNivel("Nivel99");
        h.Run(2);

        Assert.Equal("Menu", h.Runtime.Scenes.ActiveName);
        Assert.Equal(loads, h.Runtime.Scenes.LoadCount);
        Assert.Contains(h.Lines, l => l.StartsWith("Error") && l.Contains("'Nivel99'"));
    }

    [Theory]
    [InlineData("Return", "Canvas/OptionsPanel")]
    [InlineData("Return3", "PanelDeAudio")]
    [InlineData("Return4", "Canvas/TutorialPanel")]
    public void Closing_a_title_screen_panel_always_lets_time_run(string operation, string panel)
    {
        // Closing must end at scale 1 both from stopped time and from time already running.
        foreach (var before in new[] { 0f, 1f })
        {
            var h = new GameHarness("Menu");
            var menu = h.Find("Menu").GetComponent<MainMenu>()!;
            // The volumes live in the settings screen: the title screen gives the audio options no panel of their
            // own, so a stand-in shows what Return3 hides.
            Assert.Null(menu.audioOptions);
            menu.audioOptions = h.Runtime.Lifecycle.CreateObject("PanelDeAudio");
            h.Find(panel).SetActive(true);
            h.Runtime.Clock.Scale = before;

            // The method name comes from the test row, so it is looked up by reflection; it must
            // be public and take no parameters.
            typeof(MainMenu).GetMethod(operation)!.Invoke(menu, null);

            Assert.Equal(1f, h.Scale());
            Assert.False(h.Shown(panel));
        }
    }

    [Fact]
    public void The_options_control_opens_the_options_panel_whose_controls_open_the_settings_and_tutorial_and_escape_closes_them()
    {
        var h = new GameHarness("Menu");
        h.Run(2);

        h.Tap("4");
        Assert.True(h.Shown("Canvas/OptionsPanel"));
        h.Tap("o");
        Assert.True(h.Shown("Canvas/AjustesPanel"));
        h.Tap("escape");
        Assert.False(h.Shown("Canvas/AjustesPanel"));
        Assert.True(h.Shown("Canvas/OptionsPanel"));
        h.Tap("t");
        Assert.True(h.Shown("Canvas/TutorialPanel"));
        // One escape closed only the settings panel above, so two are sent to get back past the
        // tutorial and the options panel.
        h.Tap("escape");
        h.Tap("escape");
        Assert.False(h.Shown("Canvas/OptionsPanel"));
        Assert.False(h.Shown("Canvas/TutorialPanel"));
        Assert.Equal("Menu", h.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void While_a_panel_is_open_the_title_screen_controls_behind_it_do_not_answer()
    {
        var h = new GameHarness("Menu");
        h.Run(2);

        h.Tap("4");
        h.Tap("1");
        // Longer than the 0.9 s transition, so a key that got through to the title screen would
        // have changed the scene by now.
        h.Run(MenuSupport.Frames(1f));

        Assert.False(h.Find("Roca").GetComponent<Animator>()!.GetBool("JugarSolo"));
        Assert.Equal("Menu", h.Runtime.Scenes.ActiveName);
    }
}
