/// <summary>The menus inside a solo level: the pause / options panel and its three sub-panels, the way back to the
/// main menu, the restart of a level by name and quitting.</summary>
/// <remarks>Each panel operation sets the time scale first, then shows or hides its panel. The options, audio and
/// tutorial panels keep time stopped both on opening and on closing; the second options panel lets it run while
/// open and stops it again on closing.</remarks>
public class UiManager : Component
{
    /// The click sound of the level's menu controls.
    public AudioSource? clip;

    /// The pause / options panel.
    public SceneObject? optionsPanel;

    /// The second options panel, opened from the options panel.
    public SceneObject? anotherOptions;

    /// The audio options panel.
    public SceneObject? audioOptions;

    /// The tutorial panel.
    public SceneObject? tutorialOptions;

    /// Stops time and opens the options panel.
    public void OptionsPanel() => Set(0f, optionsPanel, true);

    /// Lets time run and closes the options panel.
    public void Return() => Set(1f, optionsPanel, false);

    /// Lets time run and opens the second options panel.
    public void AnotherOptions() => Set(1f, anotherOptions, true);

    /// Stops time and closes the second options panel.
    public void Return2() => Set(0f, anotherOptions, false);

    /// Stops time and opens the audio options.
    public void AudioOptions() => Set(0f, audioOptions, true);

    /// Keeps time stopped and closes the audio options.
    public void Return3() => Set(0f, audioOptions, false);

    /// Stops time and opens the tutorial.
    public void TutorialOptions() => Set(0f, tutorialOptions, true);

    /// Keeps time stopped and closes the tutorial.
    public void Return4() => Set(0f, tutorialOptions, false);

    /// Lets time run and loads the main menu.
    public void GoMainMenu()
    {
        Clock.Scale = 1f;
        Scenes.Load("Menu");
    }

    /// Loads the level the control names, leaving the time scale as it is.
    public void ReiniciarNivel(string nombreNivel) => Scenes.Load(nombreNivel);

    /// Lets time run.
    public void TimeNormal() => Clock.Scale = 1f;

    /// Ends the game.
    public void QuitGame() => Runtime.Quit();

    /// Plays the click from its start.
    public void PlaySoundButton() => clip?.Play();

    private void Set(float scale, SceneObject? panel, bool show)
    {
        Clock.Scale = scale;
        panel?.SetActive(show);
    }
}
