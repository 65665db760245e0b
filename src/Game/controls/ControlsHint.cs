using Tarvo.Engine.Input;
using Tarvo.Engine.Ui;

/// <summary>Writes the keys and pad buttons bound to the solo actions into its object's text, so a hint always names
/// the controls the player has: <c>{left}</c>, <c>{right}</c>, <c>{jump}</c>, <c>{dash}</c> and <c>{down}</c> in
/// <see cref="template"/> become the action's keys and pad button ("A / Izquierda / cruceta izquierda").</summary>
public class ControlsHint : Component
{
    /// The text with the action names in braces.
    public string template = "";

    /// Fills the text in each time the object is shown, so a change made on the controls screen shows at once.
    protected override void OnEnabled() => Refresh();

    /// Fills the text in before the first frame too.
    protected override void BeforeFirstFrame() => Refresh();

    /// Writes the text with the bound controls.
    public void Refresh()
    {
        var text = GetComponent<UiText>();
        if (text is null) return;
        var solo = GameControls.Of(Runtime).Solo;
        var s = template;
        for (var i = 0; i < SoloControls.Actions.Length; i++)
            s = s.Replace("{" + SoloControls.Actions[i].Id + "}", Describe(solo, i));
        text.text = s;
    }

    /// The keys and the pad button of an action, as a player reads them.
    public static string Describe(SoloControls solo, int action)
    {
        var keys = KeysText(solo.KeyOf(action, 0), solo.KeyOf(action, 1));
        var pad = PadLabel(solo.PadOf(action));
        return keys.Length > 0 ? keys + " / " + pad : pad;
    }

    /// An action's two keys as a player reads them ("A / Izquierda"); empty when it has none.
    public static string KeysText(Key first, Key second)
    {
        if (first == Key.None) return second == Key.None ? "" : KeyLabel(second);
        return second == Key.None ? KeyLabel(first) : KeyLabel(first) + " / " + KeyLabel(second);
    }

    /// A key's name on the keyboard.
    public static string KeyLabel(Key k) => k switch
    {
        Key.Space => "Espacio", Key.Enter => "Enter", Key.Escape => "Esc", Key.Tab => "Tab", Key.Backspace => "Borrar",
        Key.Left => "Izquierda", Key.Right => "Derecha", Key.Up => "Arriba", Key.Down => "Abajo",
        Key.LeftShift => "Mayús izq", Key.RightShift => "Mayús der", Key.LeftControl => "Ctrl izq", Key.RightControl => "Ctrl der",
        _ => KeyNames.NameOf(k).ToUpperInvariant(),
    };

    /// A pad button's name, after its place on the pad.
    public static string PadLabel(PadButton b) => b switch
    {
        PadButton.South => "botón de abajo", PadButton.East => "botón de la derecha", PadButton.West => "botón de la izquierda",
        PadButton.North => "botón de arriba", PadButton.DPadUp => "cruceta arriba", PadButton.DPadDown => "cruceta abajo",
        PadButton.DPadLeft => "cruceta izquierda", PadButton.DPadRight => "cruceta derecha", PadButton.Start => "botón de inicio",
        PadButton.Select => "botón de selección", PadButton.LeftShoulder => "gatillo izquierdo", _ => "gatillo derecho",
    };
}
