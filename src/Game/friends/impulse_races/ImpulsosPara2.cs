/// <summary>Runs the two-player race: the countdown, then the two places, the coins and the win panel.</summary>
/// <remarks>As the four-player race, ending when the second place is taken: 5 coins at once, the win panel 2.5 s
/// later, and only the first time however often the racers touch the finish afterwards.</remarks>
public class ImpulsosPara2 : Component
{
    /// The countdown screen.
    public SceneObject canvasContador = null!;

    /// Root of the race itself.
    public SceneObject activarJuego = null!;

    /// The win panel.
    public SceneObject paneleWin = null!;

    /// The last place given: 0 before any finish, then 1 and 2.
    public int posicion;

    private bool _terminada;

    /// Whether the last place has been taken and the exit is on its way.
    public bool Terminada => _terminada;

    /// Starts the countdown.
    protected override void BeforeFirstFrame()
    {
        canvasContador.SetActive(true);
        Schedule("JugarYa", 5f);
    }

    /// The race starts.
    public void JugarYa()
    {
        activarJuego.SetActive(true);
        canvasContador.SetActive(false);
    }

    /// The last place is taken: the exit in 2.5 s, and 5 coins, once per race.
    public void ComprobarQueTermino()
    {
        if (_terminada) return;
        _terminada = true;
        Schedule("SalirDelMinijuego", 2.5f);
        GameManager.singleton!.AddScore(5);
    }

    /// The race gives way to the win panel.
    public void SalirDelMinijuego()
    {
        activarJuego.SetActive(false);
        paneleWin.SetActive(true);
    }

}
