using Tarvo.Engine.Input;
using Tarvo.Engine.Storage;
using static Tarvo.Engine.Input.InputBindings;

/// <summary>The keys and pad buttons of the solo levels, the player's to change. Each action drives the key names the
/// level's rules ask for: run right "d" and "right", run left "a" and "left", jump "space", dash (and doors) "e",
/// drop through "s" and "down". Every action takes two keys; pad 1's buttons and its left stick drive the action's
/// last name.</summary>
/// <remarks>Stored in the settings file as <c>controls.solo.ID.key1</c>, <c>.key2</c> (key names) and <c>.pad</c>
/// (south, east, west, north, up, down, left, right, start, select, lb, rb); an unknown stored name leaves the default.
/// The bindings hold only inside a solo level; the friends games have their own (<see cref="FriendsControls"/>).</remarks>
public sealed class SoloControls
{
    /// One action of the solo player.
    public sealed record Action(string Id, string Label, Key[] Names, Key[] DefaultKeys, PadButton DefaultPad, int StickAxis, int StickSign);

    /// The actions, in the order the controls screen lists them.
    public static readonly Action[] Actions =
    [
        new("left", "Correr a la izquierda", [Key.A, Key.Left], [Key.A, Key.Left], PadButton.DPadLeft, 0, -1),
        new("right", "Correr a la derecha", [Key.D, Key.Right], [Key.D, Key.Right], PadButton.DPadRight, 0, 1),
        new("jump", "Saltar (dos veces)", [Key.Space], [Key.Space], PadButton.South, -1, 0),
        new("dash", "Impulso y abrir puertas", [Key.E], [Key.E], PadButton.West, -1, 0),
        new("down", "Bajar de plataformas", [Key.S, Key.Down], [Key.S, Key.Down], PadButton.DPadDown, 1, 1),
    ];

    /// Keys an action takes.
    public const int KeySlots = 2;

    private static readonly string[] PadNames = { "south", "east", "west", "north", "up", "down", "left", "right", "start", "select", "lb", "rb" };

    private readonly Key[][] _keys;
    private readonly PadButton[] _pads;

    /// The defaults.
    public SoloControls()
    {
        _keys = new Key[Actions.Length][];
        _pads = new PadButton[Actions.Length];
        ResetToDefaults();
    }

    /// The key in slot <paramref name="slot"/> of an action (Key.None: that slot has no key).
    public Key KeyOf(int action, int slot) => (uint)slot < KeySlots ? _keys[action][slot] : Key.None;

    /// The pad button of an action.
    public PadButton PadOf(int action) => _pads[action];

    /// Puts a key in a slot of an action.
    public void SetKey(int action, int slot, Key key)
    {
        if ((uint)slot < KeySlots) _keys[action][slot] = key;
    }

    /// Gives an action a pad button.
    public void SetPad(int action, PadButton button) => _pads[action] = button;

    /// Every action back to its keys and button as shipped.
    public void ResetToDefaults()
    {
        for (var i = 0; i < Actions.Length; i++)
        {
            _keys[i] = new Key[KeySlots];
            Array.Copy(Actions[i].DefaultKeys, _keys[i], Math.Min(KeySlots, Actions[i].DefaultKeys.Length));
            _pads[i] = Actions[i].DefaultPad;
        }
    }

    /// Makes the solo key names answer to these keys, pad 1's buttons and its stick.
    public void Apply(InputBindings bindings)
    {
        bindings.Clear();
        for (var i = 0; i < Actions.Length; i++)
        {
            var a = Actions[i];
            for (var n = 0; n < a.Names.Length; n++)
            {
                var last = n == a.Names.Length - 1;
                var sources = new List<Source>(4);
                // Key slot n drives name n; an action with fewer names than keys gives the spare keys to its last name.
                for (var slot = 0; slot < KeySlots; slot++)
                    if (Math.Min(slot, a.Names.Length - 1) == n && _keys[i][slot] != Key.None) sources.Add(Source.Of(_keys[i][slot]));
                if (last)
                {
                    sources.Add(Source.Of(0, _pads[i]));
                    if (a.StickAxis >= 0) sources.Add(Source.Stick(0, a.StickAxis, a.StickSign));
                }
                bindings.Bind(a.Names[n], [.. sources]);
            }
        }
    }

    /// Reads the stored choices; anything missing or unknown keeps its default.
    public void Load(SettingsFile settings)
    {
        for (var i = 0; i < Actions.Length; i++)
        {
            var id = Actions[i].Id;
            for (var slot = 0; slot < KeySlots; slot++)
            {
                var name = settings.GetString($"controls.solo.{id}.key{slot + 1}", "");
                if (name == "none") _keys[i][slot] = Key.None;
                else if (KeyNames.TryParse(name, out var k)) _keys[i][slot] = k;
            }
            var pad = Array.IndexOf(PadNames, settings.GetString($"controls.solo.{id}.pad", ""));
            if (pad >= 0) _pads[i] = (PadButton)pad;
        }
    }

    /// Writes every choice into the settings (the caller saves the file).
    public void Store(SettingsFile settings)
    {
        for (var i = 0; i < Actions.Length; i++)
        {
            var id = Actions[i].Id;
            for (var slot = 0; slot < KeySlots; slot++)
                settings.SetString($"controls.solo.{id}.key{slot + 1}", _keys[i][slot] == Key.None ? "none" : KeyNames.NameOf(_keys[i][slot]));
            settings.SetString($"controls.solo.{id}.pad", PadNames[(int)_pads[i]]);
        }
    }

    /// The pad button of a stored name, or -1.
    public static int PadIndex(string name) => Array.IndexOf(PadNames, name);

    /// The stored name of a pad button.
    public static string PadName(PadButton b) => PadNames[(int)b];
}
