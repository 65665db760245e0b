using Tarvo.Engine.Content;

/// <summary>Referees a wheel-sumo bout: the countdown, the ring, and the winner's panel.</summary>
/// <remarks>
/// The bout opens like every mini-game: the countdown screen shows and the ring comes 5 s later. From then on, a wheel
/// whose centre leaves the ring (farther than <see cref="radio"/> from the referee's own position) loses: the panel
/// names the other player, or a draw when both leave in the same frame, and the controls stop answering. A bout pays
/// no coins.
/// </remarks>
public class ArbitroSumo : Component, IContentCheck
{
    /// The countdown screen.
    public SceneObject? canvasContador;

    /// Root of the ring, the wheels and their controls.
    public SceneObject? activarJuego;

    /// The players' on-screen controls; hidden when the bout is decided.
    public SceneObject? controles;

    /// The wheels, player 1 first.
    public SceneObject[] ruedas = Array.Empty<SceneObject>();

    /// Radius of the ring, in world units, around this object.
    public float radio = 3f;

    /// The end panel.
    public SceneObject? panelFin;

    /// Names the winner on the end panel.
    public UiText? textoGanador;

    /// Played when a wheel leaves the ring.
    public AudioSource? sonidoFuera;

    private int _ganador = -1;

    /// Whether the bout has started.
    public bool Jugando { get; private set; }

    /// The winning player (1 or 2), 0 for a draw, −1 while the bout goes on.
    public int Ganador => _ganador;

    /// Starts the countdown.
    protected override void BeforeFirstFrame()
    {
        canvasContador!.SetActive(true);
        Schedule("Empezar", 5f);
    }

    /// The bout starts.
    public void Empezar()
    {
        activarJuego!.SetActive(true);
        canvasContador!.SetActive(false);
        Jugando = true;
    }

    /// Watches the ring.
    protected override void OnFrame()
    {
        if (!Jugando || _ganador >= 0) return;
        var fuera1 = Fuera(ruedas[0]);
        var fuera2 = Fuera(ruedas[1]);
        if (!fuera1 && !fuera2) return;
        _ganador = fuera1 && fuera2 ? 0 : fuera1 ? 2 : 1;
        textoGanador!.text = _ganador == 0 ? "¡Empate!" : $"¡Gana el jugador {_ganador}!";
        sonidoFuera?.Play();
        controles?.SetActive(false);
        panelFin!.SetActive(true);
    }

    /// Whether a wheel's centre is outside the ring.
    public bool Fuera(SceneObject rueda)
    {
        var d = rueda.Position - Object.Position;
        return d.X * d.X + d.Y * d.Y > radio * radio;
    }

    /// Reports missing roots, wheels and panels (content validation).
    public void Check(Scene scene, Action<string> problem)
    {
        if (canvasContador is null) problem("canvasContador: names no object");
        if (activarJuego is null) problem("activarJuego: names no object");
        if (panelFin is null) problem("panelFin: names no object");
        if (textoGanador is null) problem("textoGanador: names no text");
        if (ruedas.Length != 2) problem($"ruedas: needs the 2 wheels, player 1 first, has {ruedas.Length}");
        if (!(radio > 0f)) problem($"radio: the ring needs a radius above 0, has {radio}");
    }
}
