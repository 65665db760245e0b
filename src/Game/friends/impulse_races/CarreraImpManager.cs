/// <summary>Runs the four-player race: places 1 to 4, then the coins and the win panel.</summary>
public class CarreraImpManager : ImpulseRaceManager
{
    /// Pays 5 coins, each time it is called; nothing else.
    public void ElJuegoTermino() => GameManager.singleton!.AddScore(5);
}
