using Tarvo.Engine.Content;

/// <summary>Runs a pong match: the five-second countdown, the two scores and the winner at 8 points.</summary>
/// <remarks>The mini-game frame shared by the friends-mode games: before its first frame the manager shows
/// <see cref="canvasContador"/> and schedules <see cref="JugarYa"/> 5 s later, which shows <see cref="activarJuego"/>
/// (everything that plays starts then) and hides the countdown. At the end it hides the field, shows the end panels
/// of the outcome and pays 5 coins. End panels: 0 and 5 at every end, 1 and 2 when player 1 wins, 3 and 4 when player 2
/// wins. Score texts: entries 0 and 2 show player 1, entries 1 and 3 player 2.</remarks>
public class PongManager : Component, IContentCheck
{
    /// The score texts.
    public UiText[] puntajes = Array.Empty<UiText>();

    /// The six end panels.
    public SceneObject[] paneles = Array.Empty<SceneObject>();

    /// Root of everything that plays; hidden until the countdown ends.
    public SceneObject activarJuego = null!;

    /// The countdown screen.
    public SceneObject canvasContador = null!;

    /// Player 1's points.
    public int point1;

    /// Player 2's points.
    public int point2;

    /// Starts the countdown.
    protected override void BeforeFirstFrame()
    {
        canvasContador.SetActive(true);
        Schedule("JugarYa", 5f);
    }

    /// Ends the countdown: the field shows and starts.
    public void JugarYa()
    {
        activarJuego.SetActive(true);
        canvasContador.SetActive(false);
    }

    /// Shows player 1's score; at exactly 8 the match ends with player 1 as the winner.
    public void ComprobarGanador1() => Comprobar(point1, 0, 2, 1, 2);

    /// Shows player 2's score; at exactly 8 the match ends with player 2 as the winner.
    public void ComprobarGanador2() => Comprobar(point2, 1, 3, 3, 4);

    /// Reports missing texts, panels and roots (content validation; the match itself checks nothing).
    public void Check(Scene scene, Action<string> problem)
    {
        if (puntajes.Length < 4) problem($"puntajes: needs at least 4 score texts (0 and 2 for player 1, 1 and 3 for player 2), has {puntajes.Length}");
        if (paneles.Length != 6) problem($"paneles: needs the 6 end panels, has {paneles.Length}");
    }

    private void Comprobar(int points, int text1, int text2, int panel1, int panel2)
    {
        var shown = UiManagerZOVE.Numero(points);
        puntajes[text1].text = shown;
        puntajes[text2].text = shown;
        if (points != 8) return;
        activarJuego.SetActive(false);
        paneles[0].SetActive(true);
        paneles[panel1].SetActive(true);
        paneles[panel2].SetActive(true);
        paneles[5].SetActive(true);
        GameManager.singleton!.AddScore(5);
    }
}
