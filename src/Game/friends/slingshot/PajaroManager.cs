using Tarvo.Engine.Content;

/// <summary>Runs the slingshot game: the countdown, the two scores, five rounds of flying targets, the winner, and the
/// markers of the birds still waiting at each launcher.</summary>
/// <remarks>
/// The mini-game frame: before its first frame it shows <see cref="canvasContador"/> and schedules
/// <see cref="JugarYa"/> 5 s later, which shows <see cref="activarJuego"/> and hides the countdown. Panels: 0 the round
/// panel (hidden for 0.5 s at every round change, for good at the end); 1 and 2 when player 1 has more hits, 3 and 4
/// when player 2 has, all four on a draw; 5 at every end; 6 the final panel, 3 s after the end, when the field hides.
/// Texts: 0 and 1 player 1's hits, 2 and 3 player 2's, 4 the round ("Ronda 2"). The game pays 5 coins when the fifth
/// target has flown its path.
/// </remarks>
public class PajaroManager : Component, IContentCheck
{
    /// Player 1's hits.
    public int point1;

    /// Player 2's hits.
    public int point2;

    /// Targets that have flown their whole path.
    public int cantidadDeEnemigos;

    /// The seven panels.
    public SceneObject[] paneles = Array.Empty<SceneObject>();

    /// The five texts.
    public UiText[] puntajes = Array.Empty<UiText>();

    /// The countdown screen.
    public SceneObject canvasContador = null!;

    /// Root of everything that plays; hidden until the countdown ends.
    public SceneObject activarJuego = null!;

    /// Birds of launcher 1 handed over so far.
    public int compañeros;

    /// Birds of launcher 2 handed over so far.
    public int compañeros2;

    /// Birds of launcher 3 handed over so far.
    public int compañeros3;

    /// Birds of launcher 4 handed over so far.
    public int compañeros4;

    /// Launcher 1's markers of waiting birds.
    public SceneObject[] acompañantes = Array.Empty<SceneObject>();

    /// Launcher 2's markers.
    public SceneObject[] acompañantes2 = Array.Empty<SceneObject>();

    /// Launcher 3's markers.
    public SceneObject[] acompañantes3 = Array.Empty<SceneObject>();

    /// Launcher 4's markers.
    public SceneObject[] acompañantes4 = Array.Empty<SceneObject>();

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

    /// Shows player 1's hits.
    public void ComprobarPuntaje1()
    {
        var shown = UiManagerZOVE.Numero(point1);
        puntajes[0].text = shown;
        puntajes[1].text = shown;
    }

    /// Shows player 2's hits.
    public void ComprobarPuntaje2()
    {
        var shown = UiManagerZOVE.Numero(point2);
        puntajes[2].text = shown;
        puntajes[3].text = shown;
    }

    /// A round is over: the round panel hides, the text shows the next round; after the fifth the game ends.
    public void ComprobarLosEnemigos()
    {
        paneles[0].SetActive(false);
        puntajes[4].text = RoundText(cantidadDeEnemigos + 1);
        if (cantidadDeEnemigos == 5) TerminoElJuego();
        else Schedule("EnableRonda", 0.5f);
    }

    // The round texts of a whole game, made once: a round change then makes no new text.
    private static readonly string[] RoundTexts = Enumerable.Range(0, 8).Select(n => "Ronda " + UiManagerZOVE.Numero(n)).ToArray();

    private static string RoundText(int round) =>
        round >= 0 && round < RoundTexts.Length ? RoundTexts[round] : "Ronda " + UiManagerZOVE.Numero(round);

    /// Shows the round panel again.
    public void EnableRonda() => paneles[0].SetActive(true);

    /// The end: 5 coins, the outcome's panels, and the final panel 3 s later.
    public void TerminoElJuego()
    {
        GameManager.singleton!.AddScore(5);
        paneles[0].SetActive(false);
        paneles[5].SetActive(true);
        if (point1 >= point2)
        {
            paneles[1].SetActive(true);
            paneles[2].SetActive(true);
        }
        if (point2 >= point1)
        {
            paneles[3].SetActive(true);
            paneles[4].SetActive(true);
        }
        Schedule("ActivarWinPanel", 3f);
    }

    /// Hides the field and shows the final panel.
    public void ActivarWinPanel()
    {
        activarJuego.SetActive(false);
        paneles[6].SetActive(true);
    }

    /// Hides the marker of launcher 1's bird that has just come up.
    public void ComprobarAcompañantes1() => Ocultar(compañeros, acompañantes);

    /// Hides the marker of launcher 2's bird that has just come up.
    public void ComprobarAcompañantes2() => Ocultar(compañeros2, acompañantes2);

    /// Hides the marker of launcher 3's bird that has just come up.
    public void ComprobarAcompañantes3() => Ocultar(compañeros3, acompañantes3);

    /// Hides the marker of launcher 4's bird that has just come up.
    public void ComprobarAcompañantes4() => Ocultar(compañeros4, acompañantes4);

    /// Reports arrays shorter or longer than the game uses.
    public void Check(Scene scene, Action<string> problem)
    {
        if (paneles.Length != 7) problem($"paneles: needs the 7 panels (round, player 1 twice, player 2 twice, the end, the final panel), has {paneles.Length}");
        if (puntajes.Length != 5) problem($"puntajes: needs the 5 texts (player 1 twice, player 2 twice, the round), has {puntajes.Length}");
        var markers = new[] { acompañantes, acompañantes2, acompañantes3, acompañantes4 };
        for (var i = 0; i < 4; i++)
            if (markers[i].Length != 3) problem($"acompañantes{(i == 0 ? "" : (i + 1).ToString())}: needs the 3 markers of launcher {i + 1}, has {markers[i].Length}");
    }

    // The second, third and fourth birds hide markers 0, 1 and 2; later birds hide nothing.
    private static void Ocultar(int count, SceneObject[] markers)
    {
        if (count is >= 1 and <= 3) markers[count - 1].SetActive(false);
    }
}
