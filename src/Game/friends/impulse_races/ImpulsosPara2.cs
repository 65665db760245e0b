/// <summary>Runs the two-player race: places 1 and 2, then the coins and the win panel.</summary>
public class ImpulsosPara2 : ImpulseRaceManager
{
}
