namespace Tarvo.Engine.Input;

/// <summary>What answers to a key name: by default the key itself; once bound, only the keys, pad buttons and stick
/// directions given to it. Components keep asking for the key names their rules use ("space", "e", ...), and the
/// player's choice of keys and buttons is made here.</summary>
public sealed class InputBindings
{
    /// One thing that holds a bound key name down.
    public readonly record struct Source(SourceKind Kind, Key Key, int Pad, PadButton Button, int Axis, int Sign)
    {
        /// A key of the keyboard.
        public static Source Of(Key key) => new(SourceKind.Key, key, 0, default, 0, 0);

        /// A button of a pad.
        public static Source Of(int pad, PadButton button) => new(SourceKind.PadButton, Key.None, pad, button, 0, 0);

        /// A pad's left stick pushed one way: axis 0 (x, right positive) or 1 (y, down positive), sign ±1.
        public static Source Stick(int pad, int axis, int sign) => new(SourceKind.Stick, Key.None, pad, default, axis, sign);
    }

    /// Kinds of sources.
    public enum SourceKind : byte { Key, PadButton, Stick }

    private readonly List<Source>?[] _sources = new List<Source>?[(int)Key.Count];
    private readonly bool[] _keyBlocked = new bool[(int)Key.Count];
    private readonly bool[] _padBlocked = new bool[InputSnapshot.PadSlots * (int)PadButton.Count];

    /// Counts changes of the bindings, so what shows a bound key knows when to look again.
    public int Version { get; private set; }

    /// <summary>A menu panel is open: the keys and buttons that work menus (arrows, Enter, Escape, the D-pad, the
    /// south, east and start buttons) stop driving the key names bound to them, so choosing in a panel does not also
    /// walk or jump. One held down when the panel closes stays ignored until it is let go.</summary>
    public bool MenuOpen { get; set; }

    /// How far a stick must be pushed (0 to 1, after the pad's own dead zone) to hold a key bound to it.
    public float StickThreshold { get; set; } = 0.5f;

    /// Whether any key name is bound (otherwise every key answers for itself).
    public bool Any { get; private set; }

    /// Whether the key name follows its bindings instead of its own key.
    public bool IsBound(Key name) => _sources[(int)name] is not null;

    /// The sources bound to a key name (empty when unbound or bound to nothing).
    public IReadOnlyList<Source> SourcesOf(Key name) => (IReadOnlyList<Source>?)_sources[(int)name] ?? Array.Empty<Source>();

    /// Makes <paramref name="name"/> answer to these sources only (none: it is never held).
    public void Bind(Key name, params Source[] sources)
    {
        var list = _sources[(int)name] ??= new List<Source>(4);
        list.Clear();
        list.AddRange(sources);
        Any = true;
        Version++;
    }

    /// Every key name answers for itself again.
    public void Clear()
    {
        Array.Clear(_sources);
        Any = false;
        Version++;
    }

    /// The first keyboard key bound to a key name (the name's own key when it is not bound; none when bound only to
    /// pad buttons or sticks).
    public Key FirstKeyOf(Key name)
    {
        if (_sources[(int)name] is not { } list) return name;
        for (var i = 0; i < list.Count; i++)
            if (list[i].Kind == SourceKind.Key) return list[i].Key;
        return Key.None;
    }

    /// The first pad button bound to a key name, if any.
    public bool FirstPadOf(Key name, out PadButton button)
    {
        button = default;
        if (_sources[(int)name] is not { } list) return false;
        for (var i = 0; i < list.Count; i++)
            if (list[i].Kind == SourceKind.PadButton) { button = list[i].Button; return true; }
        return false;
    }

    /// Whether a key works menus.
    public static bool IsMenuKey(Key k) => k is Key.Left or Key.Right or Key.Up or Key.Down or Key.Enter or Key.Escape;

    /// Whether a pad button works menus.
    public static bool IsMenuButton(PadButton b) =>
        b is PadButton.DPadUp or PadButton.DPadDown or PadButton.DPadLeft or PadButton.DPadRight or PadButton.South or PadButton.East or PadButton.Start;

    private bool Blocked(bool menuInput, bool down, ref bool blocked)
    {
        if (!menuInput) return false;
        if (MenuOpen)
        {
            blocked = down;
            return true;
        }
        if (blocked && down) return true;
        blocked = false;
        return false;
    }

    /// Whether a bound key name is held this frame, and whether one of its keys was tapped.
    internal bool Read(Key name, InputSnapshot s, out bool tapped)
    {
        tapped = false;
        var list = _sources[(int)name]!;
        var held = false;
        for (var i = 0; i < list.Count; i++)
        {
            var src = list[i];
            switch (src.Kind)
            {
                case SourceKind.Key:
                {
                    var k = (int)src.Key;
                    if (Blocked(IsMenuKey(src.Key), s.KeysDown[k] || s.KeysTapped[k], ref _keyBlocked[k])) break;
                    held |= s.KeysDown[k];
                    tapped |= s.KeysTapped[k];
                    break;
                }
                case SourceKind.PadButton:
                {
                    if ((uint)src.Pad >= InputSnapshot.PadSlots) break;
                    var b = src.Pad * (int)PadButton.Count + (int)src.Button;
                    if (Blocked(IsMenuButton(src.Button), s.PadButtonsDown[b], ref _padBlocked[b])) break;
                    held |= s.PadButtonsDown[b];
                    break;
                }
                case SourceKind.Stick:
                    if ((uint)src.Pad < InputSnapshot.PadSlots) held |= s.PadAxes[src.Pad * 2 + (src.Axis & 1)] * src.Sign >= StickThreshold;
                    break;
            }
        }
        return held || tapped;
    }
}
