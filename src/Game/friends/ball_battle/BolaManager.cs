using Tarvo.Engine.Content;

/// <summary>Runs a ball-battle match: the countdown, the match clock shown as "m : ss", the two scores, and the end.</summary>
/// <remarks>
/// Before its first frame it shows <see cref="canvasContador"/> and schedules <see cref="JugarYa"/> 5 s later, which
/// starts the clock, shows <see cref="activarJuego"/> and hides the countdown. The clock ticks once a second; the tick
/// after the one that shows 0 : 00 ends the match, so it ends 60 × <see cref="minutes"/> + <see cref="seconds"/> + 1
/// seconds after play starts. The end pays 5 coins whoever wins and shows panels 0 and 5 with 1 and 2 (player 1 won),
/// 3 and 4 (player 2 won) or all four (a draw, 0 to 0 included). Texts: 0 and 3 show player 1's goals, 1 and 4 player
/// 2's, 2 the clock; the goals are written every frame, countdown included.
/// </remarks>
public class BolaManager : Component, IContentCheck
{
    /// Texts: 0 and 3 player 1's goals, 1 and 4 player 2's, 2 the match clock.
    public UiText[] puntajes = Array.Empty<UiText>();

    /// End panels: 0 and 5 at every end, 1 and 2 when player 1 wins, 3 and 4 when player 2 wins, all on a draw.
    public SceneObject[] paneles = Array.Empty<SceneObject>();

    /// The countdown screen.
    public SceneObject canvasContador = null!;

    /// Root of everything that plays; hidden until the countdown ends and again at the end.
    public SceneObject activarJuego = null!;

    /// Match length, minutes part.
    public int minutes;

    /// Match length, seconds part (not folded into minutes: 75 counts down from 75).
    public int seconds;

    private int m;
    private int s;

    /// Click sound of the controls.
    public AudioSource click = null!;

    /// Goals of player 1.
    public int point1;

    /// Goals of player 2.
    public int point2;

    private int _shown1 = -1, _shown2 = -1;
    private string _text1 = "", _text2 = "";

    // The clock's texts, written before the match so that its ticks make no garbage: index m × 100 + s.
    private string?[] _clockTexts = Array.Empty<string?>();

    /// Starts the countdown.
    protected override void BeforeFirstFrame()
    {
        canvasContador.SetActive(true);
        Schedule("JugarYa", 5f);
        MakeClockTexts();
    }

    // Every "m : ss" the clock will show: the first minute from the seconds part down, each earlier one from 59.
    private void MakeClockTexts()
    {
        if (minutes < 0 || seconds < 0 || seconds > 99 || minutes > 99) return;
        _clockTexts = new string?[(minutes + 1) * 100];
        for (var m = minutes; m >= 0; m--)
            for (var s = m == minutes ? seconds : 59; s >= 0; s--)
                _clockTexts[m * 100 + s] = ClockText(m, s);
    }

    private static string ClockText(int m, int s) => UiManagerZOVE.Numero(m) + (s > 9 ? " : " : " : 0") + UiManagerZOVE.Numero(s);

    /// Writes both scores, every frame.
    protected override void OnFrame()
    {
        // The texts are rewritten each frame; the strings are made only when a score changes.
        if (point1 != _shown1) { _shown1 = point1; _text1 = UiManagerZOVE.Numero(point1); }
        if (point2 != _shown2) { _shown2 = point2; _text2 = UiManagerZOVE.Numero(point2); }
        puntajes[0].text = _text1;
        puntajes[3].text = _text1;
        puntajes[1].text = _text2;
        puntajes[4].text = _text2;
    }

    /// Play starts: the clock, then the field, then the countdown goes.
    public void JugarYa()
    {
        ComenzarCuentaAtras();
        activarJuego.SetActive(true);
        canvasContador.SetActive(false);
    }

    /// Starts the match clock from the full length.
    public void ComenzarCuentaAtras()
    {
        m = minutes;
        s = seconds;
        writeTimer(m, s);
        Schedule("ActualizarTimer", 1f);
    }

    /// One second of the match clock.
    public void ActualizarTimer()
    {
        s -= 1;
        if (s < 0)
        {
            if (m == 0)
            {
                ElJuegoTermino();
                return;
            }
            m -= 1;
            s = 59;
        }
        writeTimer(m, s);
        Schedule("ActualizarTimer", 1f);
    }

    /// Shows the clock as minutes, " : ", and seconds with a leading zero under 10 ("1 : 09", "12 : 59").
    public void writeTimer(int m, int s)
    {
        var i = m * 100 + s;
        puntajes[2].text = m >= 0 && s >= 0 && s < 100 && i < _clockTexts.Length && _clockTexts[i] is { } made ? made : ClockText(m, s);
    }

    /// Drops every pending call: the clock stops, and a start still counting down never comes.
    public void PararCuentaAtras() => CancelAllScheduled();

    /// Ends the match: nothing more pending, 5 coins, the field hidden and the outcome's panels shown.
    public void ElJuegoTermino()
    {
        CancelAllScheduled();
        GameManager.singleton!.AddScore(5);
        activarJuego.SetActive(false);
        if (point1 > point2) Show(0, 1, 2, 5);
        else if (point2 > point1) Show(0, 3, 4, 5);
        else for (var i = 0; i < 6; i++) paneles[i].SetActive(true);
    }

    /// Back to the friends-mode menu.
    public void IrAlMenu() => Scenes.Load("2-3-4-Jugadores");

    /// Plays the click sound.
    public void Click() => click.Play();

    /// Reports missing texts, panels and roots (content validation; the match itself checks nothing).
    public void Check(Scene scene, Action<string> problem)
    {
        if (puntajes.Length < 5) problem($"puntajes: needs 5 texts (0 and 3 player 1, 1 and 4 player 2, 2 the clock), has {puntajes.Length}");
        if (paneles.Length < 6) problem($"paneles: needs the 6 end panels, has {paneles.Length}");
    }

    private void Show(int a, int b, int c, int d)
    {
        paneles[a].SetActive(true);
        paneles[b].SetActive(true);
        paneles[c].SetActive(true);
        paneles[d].SetActive(true);
    }
}
