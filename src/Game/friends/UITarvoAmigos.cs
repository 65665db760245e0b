/// Shows the stored coin total once, before its first frame; nothing refreshes it while the screen is shown.
public class UITarvoAmigos : Component
{
    /// The text that shows the coin total.
    public UiText monedasText = null!;

    /// Writes the coin total as a plain decimal number.
    protected override void BeforeFirstFrame() => monedasText.text = UiManagerZOVE.Numero(GameManager.singleton!.monedas);
}
