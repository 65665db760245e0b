using Tarvo.Engine.Input;
using Tarvo.Engine.Ui;

/// <summary>The controls screen: one row per solo action with its two keys and its pad button. Choosing a cell waits
/// for the next key (or pad button, in the pad column) and gives it to the action; Escape gives up waiting. A key or
/// button another action had moves over to it, and that action takes the one given up, so no two actions share one.
/// "Restablecer" puts back the keys and buttons as shipped. Each change is saved at once.</summary>
/// <remarks>Cells are numbered row by row: action × 3 + column (0 and 1 the keys, 2 the pad button). While a cell
/// waits, menus leave the keyboard and pads alone, so Escape, Enter and the arrows can be given to an action.</remarks>
public class ControlsPanel : Component
{
    /// The click of the screen's controls.
    public AudioSource? clip;

    /// The cells, row by row (key, other key, pad button per action).
    public UiButton[] cells = Array.Empty<UiButton>();

    /// The line that says what the screen is waiting for.
    public UiText? prompt;

    /// What the prompt says while nothing is waited for.
    public string idleText = "Elige una casilla y pulsa la tecla o el botón nuevo.";

    private int _waiting = -1;
    private bool _armed;

    /// The cell waiting for a key or button, or -1.
    public int Waiting => _waiting;

    /// Shows the bound keys whenever the screen opens.
    protected override void OnEnabled() => Refresh();

    /// Shows the bound keys before the first frame too.
    protected override void BeforeFirstFrame() => Refresh();

    /// Stops waiting when the screen closes.
    protected override void OnDisabled() => StopWaiting();

    /// Waits for the key or button of a cell.
    public void Choose(int cell)
    {
        if (cell < 0 || cell >= SoloControls.Actions.Length * 3) return;
        clip?.Play();
        _waiting = cell;
        _armed = false;
        Input.KeyCapture = true;
        Refresh();
    }

    /// Closes the screen (back to the settings).
    public void Close()
    {
        clip?.Play();
        Object.SetActive(false);
    }

    /// Puts back every key and button as shipped.
    public void ResetDefaults()
    {
        clip?.Play();
        StopWaiting();
        var controls = GameControls.Of(Runtime);
        controls.Solo.ResetToDefaults();
        controls.Changed();
        Refresh();
    }

    /// Takes the key or button a waiting cell gets.
    protected override void OnFrame()
    {
        if (_waiting < 0) return;
        // The press that chose the cell is still in this frame's input: start listening in the next one.
        if (!_armed)
        {
            _armed = true;
            return;
        }
        var action = _waiting / 3;
        var column = _waiting % 3;
        if (Input.WasKeyPressed(Key.Escape))
        {
            StopWaiting();
            Refresh();
            return;
        }
        var solo = GameControls.Of(Runtime).Solo;
        if (column < 2)
        {
            var key = Input.FirstKeyPressed();
            if (key == Key.None || key == Key.F11) return;
            GiveKey(solo, action, column, key);
        }
        else
        {
            if (!PadPressed(out var button)) return;
            GivePad(solo, action, button);
        }
        StopWaiting();
        GameControls.Of(Runtime).Changed();
        Refresh();
    }

    /// Writes every cell's key or glyph and the prompt.
    public void Refresh()
    {
        var solo = GameControls.Of(Runtime).Solo;
        for (var i = 0; i < cells.Length && i < SoloControls.Actions.Length * 3; i++)
        {
            if (cells[i] is not { } cell) continue;
            var action = i / 3;
            var column = i % 3;
            if (i == _waiting)
            {
                cell.text = "...";
                cell.icon = null;
                continue;
            }
            if (column < 2)
            {
                var key = solo.KeyOf(action, column);
                cell.text = key == Key.None ? "-" : ControlsHint.KeyLabel(key);
            }
            else
            {
                cell.icon = Runtime.Textures.FindSprite(UiButton.GlyphName(solo.PadOf(action)));
                cell.text = cell.icon is null ? ControlsHint.PadLabel(solo.PadOf(action)) : "";
            }
        }
        if (prompt is null) return;
        if (_waiting < 0) prompt.text = idleText;
        else
        {
            var label = SoloControls.Actions[_waiting / 3].Label;
            prompt.text = _waiting % 3 < 2
                ? $"Pulsa la tecla para «{label}» (Esc: dejarlo como estaba)"
                : $"Pulsa el botón del mando para «{label}» (Esc: dejarlo como estaba)";
        }
    }

    private static void GiveKey(SoloControls solo, int action, int slot, Key key)
    {
        var old = solo.KeyOf(action, slot);
        for (var a = 0; a < SoloControls.Actions.Length; a++)
            for (var s = 0; s < 2; s++)
                if ((a != action || s != slot) && solo.KeyOf(a, s) == key) solo.SetKey(a, s, a == action ? Key.None : old);
        solo.SetKey(action, slot, key);
    }

    private static void GivePad(SoloControls solo, int action, PadButton button)
    {
        var old = solo.PadOf(action);
        for (var a = 0; a < SoloControls.Actions.Length; a++)
            if (a != action && solo.PadOf(a) == button) solo.SetPad(a, old);
        solo.SetPad(action, button);
    }

    private bool PadPressed(out PadButton button)
    {
        for (var p = 0; p < InputSnapshot.PadSlots; p++)
            for (var b = PadButton.South; b < PadButton.Count; b++)
                if (Input.WasPadPressed(p, b))
                {
                    button = b;
                    return true;
                }
        button = default;
        return false;
    }

    private void StopWaiting()
    {
        if (_waiting < 0) return;
        _waiting = -1;
        Input.KeyCapture = false;
    }
}
