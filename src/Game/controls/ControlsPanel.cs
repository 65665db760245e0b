using Tarvo.Engine.Input;
using Tarvo.Engine.Ui;

/// <summary>The controls screen, in two pages: "Solo", one row per solo action with its two keys and its pad button,
/// and "Amigos", the same for each action of players 1 to 4 in the friends games. Choosing a cell waits for the next
/// key (or pad button, in the pad column) and gives it to the action; Escape gives up waiting. A key another action
/// of the same page had moves over to it, and that action takes the one given up, so no two actions share one (two
/// friends players may share a pad button: each plays with their own pad). "Restablecer" puts back the keys and
/// buttons of the page shown as shipped. Each change is saved at once.</summary>
/// <remarks>Cells are numbered row by row: row × 3 + column (0 and 1 the keys, 2 the pad button). While a cell
/// waits, menus leave the keyboard and pads alone, so Escape, Enter and the arrows can be given to an action.</remarks>
public class ControlsPanel : Component
{
    /// The click of the screen's controls.
    public AudioSource? clip;

    /// The solo page's cells, row by row (key, other key, pad button per action).
    public UiButton[] cells = Array.Empty<UiButton>();

    /// The friends page's cells, row by row in the order of <see cref="FriendsControls.Rows"/>.
    public UiButton[] friendsCells = Array.Empty<UiButton>();

    /// The two pages and the controls that show them.
    public SceneObject? soloPage, friendsPage;

    /// The controls that show the two pages.
    public UiButton? soloTab, friendsTab;

    /// The line that says what the screen is waiting for.
    public UiText? prompt;

    /// What the prompt says while nothing is waited for.
    public string idleText = "Elige una casilla y pulsa la tecla o el botón nuevo.";

    private int _waiting = -1;
    private bool _armed, _friends;

    /// The cell waiting for a key or button (on the page shown), or -1.
    public int Waiting => _waiting;

    /// Whether the friends page is shown.
    public bool FriendsShown => _friends;

    /// Shows the bound keys whenever the screen opens.
    protected override void OnEnabled()
    {
        ShowPage(_friends);
        Refresh();
    }

    /// Shows the solo page.
    public void ShowSolo() => Show(false);

    /// Shows the friends page.
    public void ShowFriends() => Show(true);

    private void Show(bool friends)
    {
        clip?.Play();
        StopWaiting();
        ShowPage(friends);
        Refresh();
    }

    private void ShowPage(bool friends)
    {
        _friends = friends;
        soloPage?.SetActive(!friends);
        friendsPage?.SetActive(friends);
        if (soloTab is not null) soloTab.textColor = friends ? 0xFFFFFFFF : 0xFFF09AFF;
        if (friendsTab is not null) friendsTab.textColor = friends ? 0xFFF09AFF : 0xFFFFFFFF;
    }

    private int Rows => _friends ? FriendsControls.Rows.Length : SoloControls.Actions.Length;

    /// Shows the bound keys before the first frame too.
    protected override void BeforeFirstFrame() => Refresh();

    /// Stops waiting when the screen closes.
    protected override void OnDisabled() => StopWaiting();

    /// Waits for the key or button of a cell.
    public void Choose(int cell)
    {
        if (cell < 0 || cell >= Rows * 3) return;
        if (_friends && cell % 3 < 2 && !FriendsControls.ActionOf(cell / 3).HasKeys) return;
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

    /// Puts back every key and button of the page shown as shipped.
    public void ResetDefaults()
    {
        clip?.Play();
        StopWaiting();
        var controls = GameControls.Of(Runtime);
        if (_friends) controls.Friends.ResetToDefaults();
        else controls.Solo.ResetToDefaults();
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
        var controls = GameControls.Of(Runtime);
        var page = _friends ? (IPage)new FriendsPage(controls.Friends) : new SoloPage(controls.Solo);
        if (column < 2)
        {
            var key = Input.FirstKeyPressed();
            if (key == Key.None || key == Key.F11) return;
            GiveKey(page, action, column, key);
        }
        else
        {
            if (!PadPressed(out var button)) return;
            GivePad(page, action, button);
        }
        StopWaiting();
        GameControls.Of(Runtime).Changed();
        Refresh();
    }

    /// Writes every cell's key or glyph and the prompt.
    public void Refresh()
    {
        var controls = GameControls.Of(Runtime);
        Fill(cells, new SoloPage(controls.Solo), !_friends);
        Fill(friendsCells, new FriendsPage(controls.Friends), _friends);
        if (prompt is null) return;
        if (_waiting < 0) prompt.text = idleText;
        else
        {
            var label = _friends ? FriendsLabel(_waiting / 3) : SoloControls.Actions[_waiting / 3].Label;
            prompt.text = _waiting % 3 < 2
                ? $"Pulsa la tecla para «{label}» (Esc: dejarlo como estaba)"
                : $"Pulsa el botón del mando para «{label}» (Esc: dejarlo como estaba)";
        }
    }

    private static string FriendsLabel(int row) =>
        $"{FriendsControls.ActionOf(row).Label}, jugador {FriendsControls.Players[FriendsControls.Rows[row].Player].Number}";

    private void Fill(UiButton[] buttons, IPage page, bool shown)
    {
        for (var i = 0; i < buttons.Length && i < page.Rows * 3; i++)
        {
            if (buttons[i] is not { } cell) continue;
            var row = i / 3;
            var column = i % 3;
            if (shown && i == _waiting)
            {
                cell.text = "...";
                cell.icon = null;
                continue;
            }
            if (column < 2)
            {
                cell.interactable = page.HasKeys(row);
                var key = page.KeyOf(row, column);
                cell.text = !page.HasKeys(row) ? "" : key == Key.None ? "-" : ControlsHint.KeyLabel(key);
            }
            else
            {
                cell.icon = Runtime.Textures.FindSprite(UiButton.GlyphName(page.PadOf(row)));
                cell.text = cell.icon is null ? ControlsHint.PadLabel(page.PadOf(row)) : "";
            }
        }
    }

    // A key moves over from the slot that had it, which takes the key given up (the other slot of the same row
    // takes it too, so a row keeps both its keys when they change places).
    private static void GiveKey(IPage page, int row, int slot, Key key)
    {
        var old = page.KeyOf(row, slot);
        for (var r = 0; r < page.Rows; r++)
            for (var s = 0; s < 2; s++)
                if ((r != row || s != slot) && page.HasKeys(r) && page.KeyOf(r, s) == key) page.SetKey(r, s, old);
        page.SetKey(row, slot, key);
    }

    // A pad button moves over from the action that had it, on the same pad: the friends players each have their own.
    private static void GivePad(IPage page, int row, PadButton button)
    {
        var old = page.PadOf(row);
        for (var r = 0; r < page.Rows; r++)
            if (r != row && page.SamePad(r, row) && page.PadOf(r) == button) page.SetPad(r, old);
        page.SetPad(row, button);
    }

    private interface IPage
    {
        int Rows { get; }
        bool HasKeys(int row);
        Key KeyOf(int row, int slot);
        PadButton PadOf(int row);
        void SetKey(int row, int slot, Key key);
        void SetPad(int row, PadButton button);
        bool SamePad(int a, int b);
    }

    private readonly record struct SoloPage(SoloControls Solo) : IPage
    {
        public int Rows => SoloControls.Actions.Length;
        public bool HasKeys(int row) => true;
        public Key KeyOf(int row, int slot) => Solo.KeyOf(row, slot);
        public PadButton PadOf(int row) => Solo.PadOf(row);
        public void SetKey(int row, int slot, Key key) => Solo.SetKey(row, slot, key);
        public void SetPad(int row, PadButton button) => Solo.SetPad(row, button);
        public bool SamePad(int a, int b) => true;
    }

    private readonly record struct FriendsPage(FriendsControls Friends) : IPage
    {
        public int Rows => FriendsControls.Rows.Length;
        public bool HasKeys(int row) => FriendsControls.ActionOf(row).HasKeys;
        public Key KeyOf(int row, int slot) => Friends.KeyOf(row, slot);
        public PadButton PadOf(int row) => Friends.PadOf(row);
        public void SetKey(int row, int slot, Key key) => Friends.SetKey(row, slot, key);
        public void SetPad(int row, PadButton button) => Friends.SetPad(row, button);

        // Only the slingshot grabs, and it moves the pad's cursor with the stick: the grab button is kept apart from the
        // player's other buttons, which all work together in a game (the sumo wheel's moves and its brake).
        public bool SamePad(int a, int b) =>
            FriendsControls.Rows[a].Player == FriendsControls.Rows[b].Player && (FriendsControls.ActionOf(a).Id == "grab") == (FriendsControls.ActionOf(b).Id == "grab");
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
