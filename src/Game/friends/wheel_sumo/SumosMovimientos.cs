/// <summary>A sumo wrestler riding a wheel: turns without stop, and holds still while its player holds the attack
/// control.</summary>
public class SumosMovimientos : Component
{
    /// Turning speed, degrees per second (positive turns +x toward +y).
    public float speed = 100f;

    private bool estaAtacando;

    /// The attack control is held.
    public bool EstaAtacando => estaAtacando;

    /// Turns in its own frame, unless attacking.
    protected override void OnFrame()
    {
        if (!estaAtacando) Object.Rotate(speed * Clock.Delta);
    }

    /// The attack control went down.
    public void AtacarApretando() => estaAtacando = true;

    /// The attack control was let go.
    public void AtacarSolto() => estaAtacando = false;
}
