/// <summary>What the managers of both impulse races share: the countdown, the places, the coins and the win panel.</summary>
/// <remarks>
/// The race opens like every mini-game (countdown shown, <see cref="JugarYa"/> 5 s later). When the last place is
/// taken it pays 5 coins and, 2.5 s later, hides the race and shows <see cref="paneleWin"/>. Racers keep reporting
/// finish contacts after that (a racer resting on the line touches it again); the race pays and schedules its exit
/// only the first time, so rubbing the finish line earns nothing more.
/// </remarks>
public abstract class ImpulseRaceManager : Component
{
    /// The countdown screen.
    public SceneObject canvasContador = null!;

    /// Root of the race itself.
    public SceneObject activarJuego = null!;

    /// The win panel.
    public SceneObject paneleWin = null!;

    /// The last place given: 0 before any finish, then the places in turn up to the race's last.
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
