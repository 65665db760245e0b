/// <summary>The player's progress outside any one screen: coins, solo levels completed, and the count of solo
/// levels played since the last interstitial advertisement. Coins and completed levels live in the progress store.</summary>
/// <remarks>Every other part reaches it through <see cref="singleton"/>. A new instance takes that place when it is
/// empty or names an instance whose object is destroyed; a second one woken while the first is alive destroys its own
/// object (but still reads the stored values into its own fields).</remarks>
public class GameManager : Component
{
    /// The coin total; read from "monedas" on waking, written back at every change.
    public int monedas;

    /// Solo levels left by collecting all fruits since the last interstitial; in memory only.
    public int nivelModoSolo;

    /// Solo levels completed; read from "nivelesCompletadosAlone" on waking, written back at every change.
    public int nivelesCompletadosAlone;

    /// The program-wide instance.
    public static GameManager? singleton;

    /// Applies the singleton rule, then reads the stored progress.
    protected override void OnCreated()
    {
        if (singleton == null) singleton = this;
        else if (singleton != this) Destroy(Object);
        nivelesCompletadosAlone = Prefs.GetInt("nivelesCompletadosAlone");
        monedas = Prefs.GetInt("monedas");
    }

    /// Adds coins (any amount, any sign) and stores the new total. The total stops at the largest and smallest
    /// whole numbers it can hold instead of wrapping round to the other end.
    public void AddScore(int scoreToAdd)
    {
        monedas = (int)Math.Clamp((long)monedas + scoreToAdd, int.MinValue, int.MaxValue);
        Prefs.SetInt("monedas", monedas);
    }

    /// Counts one more solo level reached by collecting every fruit.
    public void NextLevel() => nivelModoSolo++;

    /// Counts one more completed solo level and stores the count.
    public void NivelCompletadoModoSolo()
    {
        nivelesCompletadosAlone++;
        Prefs.SetInt("nivelesCompletadosAlone", nivelesCompletadosAlone);
    }
}
