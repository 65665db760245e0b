/// A health bar: fills its image to <see cref="vidaActual"/> out of <see cref="vidaMaxima"/>.
public class VidaSlider : Component
{
    /// The bar.
    public UiImage barraDeVida = null!;

    /// Current value.
    public float vidaActual;

    /// Full value (above 0).
    public float vidaMaxima;

    /// Shows the current fraction.
    protected override void OnFrame() => barraDeVida.fillAmount = vidaActual / vidaMaxima;
}
