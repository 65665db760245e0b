/// <summary>The operations of the screens outside the levels: loads the main menu, the characters screen, the level
/// selection and the friends' menu, runs the title screen's two transitions and closes the title screen's panels.</summary>
/// <remarks>Play solo and play with friends start their animation and load 0.9 s of game time later, so with time
/// stopped the parameter is set at once but the load waits until time runs.</remarks>
public class MainMenu : Component
{
    /// The click sound of the menu's controls.
    public AudioSource? clip;

    /// The options panel.
    public SceneObject? optionsPanel;

    /// The audio options panel.
    public SceneObject? audioOptions;

    /// The tutorial panel.
    public SceneObject? tutorialOptions;

    /// The rock of the title screen; receives "JugarSolo".
    public Animator? animatorRoca;

    /// The rabbit of the title screen; receives "JugarConAmigos".
    public Animator? animatorConejo;

    /// The saw that runs over the rabbit; receives "AtropellaAlConejo".
    public Animator? animatorCierra;

    /// Loads the characters screen.
    public void EscenaJuego() => Scenes.Load("Personajes");

    /// Loads the main menu.
    public void EscenaDeJuegoMenu() => Scenes.Load("Menu");

    /// Loads the scene the control names (a level).
    public void CargarNivel(string nombreNivel) => Scenes.Load(nombreNivel);

    /// Rolls the rock away and loads the level selection 0.9 s later.
    public void JugarSolo()
    {
        animatorRoca?.SetBool("JugarSolo", true);
        Schedule(nameof(CargarJugarSolo), 0.9f);
    }

    /// Sends the saw over the rabbit, sets the rabbit running, and loads the friends' menu 0.9 s later.
    public void JugarConAmigos()
    {
        animatorCierra?.SetBool("AtropellaAlConejo", true);
        animatorConejo?.SetBool("JugarConAmigos", true);
        Schedule(nameof(CargarJugarConAmigos), 0.9f);
    }

    private void CargarJugarSolo() => Scenes.Load("LevelSelection");

    private void CargarJugarConAmigos() => Scenes.Load("2-3-4-Jugadores");

    /// Lets time run and closes the options panel.
    public void Return()
    {
        Clock.Scale = 1f;
        optionsPanel?.SetActive(false);
    }

    /// Lets time run and closes the audio options.
    public void Return3()
    {
        Clock.Scale = 1f;
        audioOptions?.SetActive(false);
    }

    /// Lets time run and closes the tutorial.
    public void Return4()
    {
        Clock.Scale = 1f;
        tutorialOptions?.SetActive(false);
    }

    /// Ends the game.
    public void QuitGame() => Runtime.Quit();

    /// Plays the click from its start.
    public void PlaySoundButton() => clip?.Play();
}
