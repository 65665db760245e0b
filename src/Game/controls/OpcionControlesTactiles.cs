using Tarvo.Engine.Ui;

/// <summary>The "Controles táctiles" switch of an options panel: each press turns the option on or off, keeps it in the
/// settings file, and its button says how the option stands.</summary>
public class OpcionControlesTactiles : Component
{
    /// The switch's button, whose label shows the option.
    public UiButton button = null!;

    /// Shows the option as it stands each time the panel opens.
    protected override void OnEnabled() => Refresh();

    /// Turns the option over; a level in play switches controller at once.
    public void Cambiar()
    {
        var controls = GameControls.Of(Runtime);
        controls.Touch = !controls.Touch;
        Refresh();
    }

    /// Writes the option into the button's label.
    public void Refresh() => button.text = GameControls.Of(Runtime).Touch ? "Controles táctiles: sí" : "Controles táctiles: no";
}
