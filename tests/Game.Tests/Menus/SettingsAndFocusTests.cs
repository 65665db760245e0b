/*
 * Tests the settings panel, the file it saves to and the pause on losing window focus. Tests that
 * touch settings give the harness a SettingsFile on a fresh temporary path, change values through
 * the panel, its sliders or GameControls, and then open a second SettingsFile on the same path to
 * see what reached the disk. Focus is simulated by Frames, which sets the snapshot's
 * WindowUnfocused flag on each frame it runs.
 */
using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Menus;

/// The settings panel of the pause menu, and the pause that losing the window's focus brings.
public class SettingsAndFocusTests
{
    /// <summary>
    /// A new GUID folder per call keeps tests from reading each other's settings; only the path is
    /// made here, not the file.
    /// </summary>
    private static string TempSettings() =>
        Path.Combine(Path.GetTempPath(), "tarvo-game-tests", "settings-" + Guid.NewGuid().ToString("N"), "settings.json");

    /// <summary>
    /// One snapshot serves all the frames, and the focus flag is set after Clear, which would
    /// otherwise wipe it.
    /// </summary>
    private static void Frames(GameHarness h, int frames, bool focused)
    {
        var s = new InputSnapshot();
        for (var i = 0; i < frames; i++)
        {
            s.Clear();
            s.WindowUnfocused = !focused;
            h.Runtime.RunFrame(GameHarness.FrameTime, s);
        }
    }

    [Fact]
    public void Losing_the_focus_pauses_the_level_and_coming_back_leaves_the_pause_panel_up()
    {
        var h = new GameHarness("Nivel1");
        var panel = h.Find("PauseMenu/OptionsPanel");
        // The level first has to run with focus: the pause answers the change from focused to
        // unfocused, not the unfocused state itself.
        Frames(h, 10, focused: true);
        Assert.False(panel.ActiveSelf);

        Frames(h, 1, focused: false);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, h.Runtime.Clock.Scale);

        // Regaining focus must not resume the game by itself; the player closes the panel.
        Frames(h, 5, focused: true);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, h.Runtime.Clock.Scale);
    }

    [Fact]
    public void A_window_that_starts_without_the_focus_does_not_pause_and_the_setting_turns_the_pause_off()
    {
        var h = new GameHarness("Nivel1", desktop: new SettingsFile(TempSettings(), new Log()));
        var panel = h.Find("PauseMenu/OptionsPanel");
        Frames(h, 5, focused: false);
        Assert.False(panel.ActiveSelf);

        h.Find("PauseMenu/AnotherOptions").GetComponent<SettingsPanel>()!.TogglePauseOnFocusLoss();
        // Focus is given and then taken away again, a change that would pause the level if the
        // setting were still on.
        Frames(h, 5, focused: true);
        Frames(h, 5, focused: false);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, h.Runtime.Clock.Scale);
    }

    [Fact]
    public void Every_setting_changed_on_the_screen_is_on_disk_at_once_and_its_button_says_so()
    {
        var path = TempSettings();
        var h = new GameHarness("Nivel1", desktop: new SettingsFile(path, new Log()));
        var settings = h.Find("PauseMenu/AnotherOptions");
        // The panel starts hidden, so it is shown and given a frame before its settings are
        // changed.
        settings.SetActive(true);
        h.Run(1);
        var panel = settings.GetComponent<SettingsPanel>()!;
        panel.ToggleFullscreen();
        panel.TogglePauseOnFocusLoss();
        panel.ToggleIntegerScaling();
        panel.NextWindowSize();
        // Slider positions are not the stored values: 0.5 is saved as -40 for the music volume and
        // as 0.3 for the dead zone, which the label shows as 30 %.
        h.Find("PauseMenu/AnotherOptions/Musica").GetComponent<UiSlider>()!.Value = 0.5f;
        h.Find("PauseMenu/AnotherOptions/ZonaMuerta").GetComponent<UiSlider>()!.Value = 0.5f;
        h.Run(1);

        // Read back as a new start would, with nothing else written: the process could have died here.
        var reread = new SettingsFile(path, new Log());
        // Each fallback differs from the expected value, so a key missing from the file fails the
        // check instead of passing by default.
        Assert.True(reread.GetBool(GameControls.FullscreenKey, false));
        Assert.False(reread.GetBool(GameControls.PauseOnFocusLossKey, true));
        Assert.True(reread.GetBool(GameControls.IntegerScalingKey, false));
        Assert.Equal(1600f, reread.GetFloat(GameControls.WidthKey, 0f));
        Assert.Equal(1000f, reread.GetFloat(GameControls.HeightKey, 0f));
        Assert.Equal(-40f, reread.GetFloat(GameControls.MixerKey("MusicVolume"), 0f), 3);
        Assert.Equal(0.3f, reread.GetFloat(GameControls.DeadZoneKey, 0f), 3);
        Assert.Equal("Zona muerta del stick: 30 %", h.Find("PauseMenu/AnotherOptions/ZonaMuertaTexto").GetComponent<UiText>()!.text);
        Assert.Equal("Pantalla completa: sí", Label(h, "PantallaCompleta"));
        Assert.Equal("Pausa al salir de la ventana: no", Label(h, "PausaFoco"));
        Assert.Equal("Escalado entero: sí", Label(h, "Escalado"));
        Assert.Equal("Ventana: 1600 × 1000", Label(h, "Ventana"));
    }

    [Fact]
    public void A_volume_being_dragged_is_saved_when_the_slider_is_let_go()
    {
        var path = TempSettings();
        var h = new GameHarness("Nivel1", desktop: new SettingsFile(path, new Log()));
        h.Find("PauseMenu/AnotherOptions").SetActive(true);
        h.Run(1);
        var slider = h.Find("PauseMenu/AnotherOptions/Efectos").GetComponent<UiSlider>()!;
        var r = slider.Rect;
        var y = (int)(r.Top + r.Height / 2);
        // Drags for 10 frames from 2 pixels inside the right edge to 2 pixels inside the left. The
        // script ends with the pointer still down, so nothing may be saved yet.
        h.RunScript($"10 pointer:{(int)(r.Left + r.Width - 2)},{y}>{(int)(r.Left + 2)},{y}");
        Assert.False(new SettingsFile(path, new Log()).HasKey(GameControls.MixerKey("EffectsVolume")));
        // A frame without the pointer is the release, and that is what writes the value; near the
        // left end it is below -70.
        h.Run(1);
        Assert.True(new SettingsFile(path, new Log()).GetFloat(GameControls.MixerKey("EffectsVolume"), 0f) < -70f);
    }

    [Fact]
    public void Window_sizes_step_up_and_start_again_at_the_smallest_leaving_out_those_larger_than_the_screen()
    {
        var h = new GameHarness("Nivel1", desktop: new SettingsFile(TempSettings(), new Log()));
        var c = GameControls.Of(h.Runtime);
        // Sets the limit for the steps: after 1600 × 1000 no larger size fits 1920 × 1080, so the
        // next is 960 × 600, then 1280 × 800 and 1600 × 1000 again.
        c.ScreenSize = (1920, 1080);
        var seen = new List<(int, int)>();
        for (var i = 0; i < 4; i++)
        {
            c.NextWindowSize();
            seen.Add(c.WindowSize);
        }
        Assert.Equal([(1600, 1000), (960, 600), (1280, 800), (1600, 1000)], seen);
        // The last size chosen must also be left as the request for the window.
        Assert.Equal((1600, 1000), c.WindowSizeRequest);
    }

    private static string Label(GameHarness h, string button) =>
        h.Find("PauseMenu/AnotherOptions/" + button).GetComponent<UiButton>()!.text;
}
