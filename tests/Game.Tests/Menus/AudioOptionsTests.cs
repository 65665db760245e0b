/*
 * Checks that the settings sliders and the mixer levels follow each other in both directions. A
 * test loads the title screen, sets a mixer level where the start matters, and only then opens the
 * panel, since the sliders take their value when first shown. Value and level lie on a straight
 * line, value = 1 + dB / 80, so -80 dB is 0, -20 dB is 0.75 and 0 dB is 1.
 */
using Tarvo.Engine.Ui;
using TarvoAdventure2D;
using Tarvo.Engine.Audio;

namespace Tarvo.Game.Tests.Menus;

public class AudioOptionsTests
{
    // The volumes are set on the title screen's settings screen.
    private const string Panel = "Canvas/AjustesPanel", Music = Panel + "/Musica", Effects = Panel + "/Efectos";

    private static UiSlider Slider(GameHarness h, string path) => h.Find(path).GetComponent<UiSlider>()!;

    private static void Open(GameHarness h) => h.Find(Panel).SetActive(true);

    // The panel is hidden at load, so its sliders set themselves up when it is first shown.
    [Theory]
    [InlineData(-40f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-20f, 0.75f)]
    public void A_new_slider_stands_where_the_mixer_level_is_and_writes_nothing_back(float db, float expected)
    {
        var h = new GameHarness("Menu");
        h.Runtime.Audio.MixerLevels["MusicVolume"] = db;

        Open(h);
        h.Run(1);

        Assert.Equal(expected, Slider(h, Music).Value, 4);
        Assert.Equal(db, h.Runtime.Audio.MixerLevels["MusicVolume"]);
        // The effects slider was set up as well, with no level stored for it, so a missing key
        // shows that setting up writes nothing.
        Assert.False(h.Runtime.Audio.MixerLevels.ContainsKey("EffectsVolume"));
    }

    [Fact]
    public void A_parameter_the_mixer_does_not_have_reads_as_0_db_and_puts_the_slider_at_its_top()
    {
        var h = new GameHarness("Menu");
        h.Runtime.Audio.MixerLevels["MusicVolume"] = -40f;
        // The link is renamed before the panel first shows; had the slider still read
        // "MusicVolume", its -40 dB would put it at 0.5.
        h.Find(Music).GetComponent<MixerSliderLink>()!.mixerParameter = "Volumen";

        Open(h);

        Assert.Equal(1f, Slider(h, Music).Value);
        Assert.False(h.Runtime.Audio.MixerLevels.ContainsKey("Volumen"));
    }

    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, -40f)]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, -60f)]
    public void Moving_a_slider_sets_its_level_linearly_in_decibels(float value, float db)
    {
        var h = new GameHarness("Menu");
        h.Runtime.Audio.MixerLevels["EffectsVolume"] = -10f;
        Open(h);
        var effects = Slider(h, Effects);

        effects.Value = value;

        Assert.Equal(db, h.Runtime.Audio.MixerLevels["EffectsVolume"], 3);
        Assert.False(h.Runtime.Audio.MixerLevels.ContainsKey("MusicVolume"));
    }

    [Fact]
    public void The_levels_outlast_a_scene_load_and_the_levels_settings_screen_shows_them()
    {
        var h = new GameHarness("Menu");
        Open(h);
        Slider(h, Music).Value = 0.25f;

        h.Runtime.Scenes.Load("Nivel1");
        h.Run(2);
        h.Tap("escape");
        h.Tap("o");

        Assert.True(h.Shown("PauseMenu/AnotherOptions"));
        Assert.Equal(0.25f, Slider(h, "PauseMenu/AnotherOptions/Musica").Value, 4);
        // This escape closes only the inner panel and returns to the pause panel, so the time
        // scale ends at 0 and play does not resume.
        h.Tap("escape");
        Assert.False(h.Shown("PauseMenu/AnotherOptions"));
        Assert.True(h.Shown("PauseMenu/OptionsPanel"));
        Assert.Equal(0f, h.Scale());
    }

    [Fact]
    public void The_focused_slider_moves_with_the_arrow_keys()
    {
        var h = new GameHarness("Menu");
        h.Runtime.Audio.MixerLevels["MusicVolume"] = -40f;
        Open(h);
        h.Run(1);

        // From the screen's first control the focus goes right to the general volume, then down to the music.
        h.Tap("right");
        h.Tap("down");
        // Moving the focus must leave the level alone; only now that the music slider is focused
        // does "right" change it.
        Assert.Equal(-40f, h.Runtime.Audio.MixerLevels["MusicVolume"], 3);
        h.Tap("right");
        h.Tap("right");

        // Two presses raise the level from -40 to -32 dB, so one press is 4 dB, or 0.05 of the
        // slider's range.
        Assert.Equal(-32f, h.Runtime.Audio.MixerLevels["MusicVolume"], 3);
    }
}
