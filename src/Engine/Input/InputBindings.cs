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
    }

    /// Every key name answers for itself again.
    public void Clear()
    {
        Array.Clear(_sources);
        Any = false;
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
                    held |= s.KeysDown[(int)src.Key];
                    tapped |= s.KeysTapped[(int)src.Key];
                    break;
                case SourceKind.PadButton:
                    if ((uint)src.Pad < InputSnapshot.PadSlots) held |= s.PadButtonsDown[src.Pad * (int)PadButton.Count + (int)src.Button];
                    break;
                case SourceKind.Stick:
                    if ((uint)src.Pad < InputSnapshot.PadSlots) held |= s.PadAxes[src.Pad * 2 + (src.Axis & 1)] * src.Sign >= StickThreshold;
                    break;
            }
        }
        return held || tapped;
    }
}
