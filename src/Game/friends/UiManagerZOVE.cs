using System.Globalization;

/// <summary>The operations that the friends-mode screens' controls call: scene loads, time, the click sound, and the
/// rewarded-coins flow (watch an advertisement, earn coins).</summary>
/// <remarks>Scene loads leave the time scale as it is. The reward is paid by <see cref="Recompensa1"/>, which
/// <c>AdsManager</c> calls on the game thread when the network reports an earned reward and <see cref="caso"/> is 1.</remarks>
public class UiManagerZOVE : Component
{
    /// Coins added for one earned reward.
    public int MonedasDeLaRecompensa;

    /// Which reward the next earned reward pays: 0 at creation, 1 from the first <see cref="AñadirMonedas"/> on.
    public int caso;

    /// The click sound.
    public AudioSource click = null!;

    /// Loads the scene of this name.
    public void CargarCualquierNivel(string name) => Scenes.Load(name);

    /// Loads the main menu.
    public void IrAlMenu() => Scenes.Load("Menu");

    /// Loads the friends-mode menu.
    public void MenuZOVE() => Scenes.Load("2-3-4-Jugadores");

    /// Time runs normally.
    public void TimeNormal() => Clock.Scale = 1f;

    /// Time stops.
    public void PararTime() => Clock.Scale = 0f;

    /// Plays the click sound.
    public void SonidoDeClick() => click.Play();

    /// Starts the rewarded-coins flow: marks the reward, then asks for the rewarded advertisement.
    public void AñadirMonedas()
    {
        caso = 1;
        AdsManager.singletonAds!.ShowRewardedAd();
    }

    /// Pays the reward into the coin total.
    public void Recompensa1() => GameManager.singleton!.AddScore(MonedasDeLaRecompensa);

    /// Writes a whole number as the game shows numbers: plain decimal digits, a leading minus when negative.
    public static string Numero(int value) => value.ToString(CultureInfo.InvariantCulture);
}
