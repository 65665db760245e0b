using Tarvo.Engine.Input;
using Tarvo.Engine.Storage;
using static Tarvo.Engine.Input.InputBindings;

/// <summary>The keys and pad buttons of players 1 to 4 in the friends games, the players' to change. Each action
/// drives the key names the games' controls are made with: player 1 moves with "w" "a" "s" "d" (the pong paddle, the
/// sumo wheel, the slingshot cursor), presses "q" (fire, push, stop the spin) and grabs a bird with "left shift";
/// player 2 moves with the arrows (and "i" "j" "k" "l" on the sumo wheel), presses "p" and grabs with "right shift";
/// players 3 and 4 push with "z" and "m". Player N's pad buttons are pad N's.</summary>
/// <remarks>Stored in the settings file as <c>controls.friends.pN.ID.key1</c>, <c>.key2</c> (key names) and
/// <c>.pad</c> (as the solo ones); an unknown stored name leaves the default. Every key name of an action follows
/// its keys and pad button while a friends game is loaded. In the slingshot the pads move their own cursors with
/// the stick, so there the moving and grabbing keys drive only the keyboard cursors, and the grab action's pad
/// button presses the pad's cursor.</remarks>
public sealed class FriendsControls
{
    /// One action of a player: its label, the key names it drives and its shipped keys and pad button.
    public sealed record Action(string Id, string Label, Key[] Names, bool HasKeys, PadButton DefaultPad);

    /// One player's actions, in the order the controls screen lists them.
    public sealed record Player(int Number, Action[] Actions);

    /// Players 1 to 4.
    public static readonly Player[] Players =
    [
        new(1,
        [
            new("up", "Subir", [Key.W], true, PadButton.DPadUp),
            new("down", "Bajar", [Key.S], true, PadButton.DPadDown),
            new("left", "Izquierda", [Key.A], true, PadButton.DPadLeft),
            new("right", "Derecha", [Key.D], true, PadButton.DPadRight),
            new("button", "Botón del juego", [Key.Q], true, PadButton.South),
            new("grab", "Agarrar pájaro", [Key.LeftShift], true, PadButton.South),
        ]),
        new(2,
        [
            new("up", "Subir", [Key.Up, Key.I], true, PadButton.DPadUp),
            new("down", "Bajar", [Key.Down, Key.K], true, PadButton.DPadDown),
            new("left", "Izquierda", [Key.Left, Key.J], true, PadButton.DPadLeft),
            new("right", "Derecha", [Key.Right, Key.L], true, PadButton.DPadRight),
            new("button", "Botón del juego", [Key.P], true, PadButton.South),
            new("grab", "Agarrar pájaro", [Key.RightShift], true, PadButton.South),
        ]),
        new(3,
        [
            new("button", "Botón del juego", [Key.Z], true, PadButton.South),
            new("grab", "Agarrar pájaro", [], false, PadButton.South),
        ]),
        new(4,
        [
            new("button", "Botón del juego", [Key.M], true, PadButton.South),
            new("grab", "Agarrar pájaro", [], false, PadButton.South),
        ]),
    ];

    /// Keys an action takes.
    public const int KeySlots = 2;

    /// Every row of every player, in screen order: (player index, action index).
    public static readonly (int Player, int Action)[] Rows = BuildRows();

    private readonly Key[][][] _keys;
    private readonly PadButton[][] _pads;

    /// The defaults.
    public FriendsControls()
    {
        _keys = new Key[Players.Length][][];
        _pads = new PadButton[Players.Length][];
        for (var p = 0; p < Players.Length; p++)
        {
            _keys[p] = new Key[Players[p].Actions.Length][];
            _pads[p] = new PadButton[Players[p].Actions.Length];
        }
        ResetToDefaults();
    }

    /// The row of a player's action, or -1.
    public static int RowOf(int player, string action)
    {
        for (var r = 0; r < Rows.Length; r++)
            if (Rows[r].Player == player && Players[player].Actions[Rows[r].Action].Id == action) return r;
        return -1;
    }

    /// The action of a row.
    public static Action ActionOf(int row) => Players[Rows[row].Player].Actions[Rows[row].Action];

    /// The key in slot <paramref name="slot"/> of a row (Key.None: none there).
    public Key KeyOf(int row, int slot) => (uint)slot < KeySlots ? _keys[Rows[row].Player][Rows[row].Action][slot] : Key.None;

    /// The pad button of a row.
    public PadButton PadOf(int row) => _pads[Rows[row].Player][Rows[row].Action];

    /// Puts a key in a slot of a row (rows without keys take none).
    public void SetKey(int row, int slot, Key key)
    {
        if ((uint)slot < KeySlots && ActionOf(row).HasKeys) _keys[Rows[row].Player][Rows[row].Action][slot] = key;
    }

    /// Gives a row a pad button.
    public void SetPad(int row, PadButton button) => _pads[Rows[row].Player][Rows[row].Action] = button;

    /// Every action back to its keys and button as shipped.
    public void ResetToDefaults()
    {
        for (var p = 0; p < Players.Length; p++)
            for (var a = 0; a < Players[p].Actions.Length; a++)
            {
                var act = Players[p].Actions[a];
                _keys[p][a] = new Key[KeySlots];
                Array.Copy(act.Names, _keys[p][a], Math.Min(KeySlots, act.Names.Length));
                _pads[p][a] = act.DefaultPad;
            }
    }

    /// <summary>Makes every action's key names answer to the action's keys and its player's pad button; in the
    /// slingshot (<paramref name="cursors"/>) the moving and grabbing names take only the keys and the grab button
    /// presses the pad's cursor.</summary>
    public void Apply(InputBindings bindings, PointerSet pointers, bool cursors)
    {
        bindings.Clear();
        var sources = new List<Source>(4);
        for (var p = 0; p < Players.Length; p++)
            for (var a = 0; a < Players[p].Actions.Length; a++)
            {
                var act = Players[p].Actions[a];
                if (act.Id == "grab") pointers.SetPadPress(p, _pads[p][a]);
                sources.Clear();
                for (var slot = 0; slot < KeySlots; slot++)
                    if (_keys[p][a][slot] != Key.None) sources.Add(Source.Of(_keys[p][a][slot]));
                var moves = act.Id is "up" or "down" or "left" or "right";
                if (act.Id != "grab" && !(cursors && moves)) sources.Add(Source.Of(p, _pads[p][a]));
                foreach (var name in act.Names) bindings.Bind(name, [.. sources]);
            }
    }

    /// Reads the stored choices; anything missing or unknown keeps its default.
    public void Load(SettingsFile settings)
    {
        for (var r = 0; r < Rows.Length; r++)
        {
            var prefix = Prefix(r);
            if (ActionOf(r).HasKeys)
                for (var slot = 0; slot < KeySlots; slot++)
                {
                    var name = settings.GetString($"{prefix}.key{slot + 1}", "");
                    if (name == "none") SetKey(r, slot, Key.None);
                    else if (KeyNames.TryParse(name, out var k)) SetKey(r, slot, k);
                }
            var pad = SoloControls.PadIndex(settings.GetString($"{prefix}.pad", ""));
            if (pad >= 0) SetPad(r, (PadButton)pad);
        }
    }

    /// Writes every choice into the settings (the caller saves the file).
    public void Store(SettingsFile settings)
    {
        for (var r = 0; r < Rows.Length; r++)
        {
            var prefix = Prefix(r);
            if (ActionOf(r).HasKeys)
                for (var slot = 0; slot < KeySlots; slot++)
                    settings.SetString($"{prefix}.key{slot + 1}", KeyOf(r, slot) == Key.None ? "none" : KeyNames.NameOf(KeyOf(r, slot)));
            settings.SetString($"{prefix}.pad", SoloControls.PadName(PadOf(r)));
        }
    }

    private static string Prefix(int row) => $"controls.friends.p{Players[Rows[row].Player].Number}.{ActionOf(row).Id}";

    private static (int, int)[] BuildRows()
    {
        var rows = new List<(int, int)>();
        for (var p = 0; p < Players.Length; p++)
            for (var a = 0; a < Players[p].Actions.Length; a++) rows.Add((p, a));
        return [.. rows];
    }
}
