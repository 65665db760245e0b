using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// <summary>An on-screen control: pressed by the pointer, its key, its pad button, or Enter / pad South when focused.</summary>
/// <remarks>
/// Its press and release calls are found once, when it wakes; a call that names a missing object, component or
/// operation is logged with the control's name and left out. Presses arrive through <see cref="UiInputPass"/>,
/// right after the frame's input is read.
/// </remarks>
public sealed class UiButton : UiControl, IContentCheck
{
    /// The label.
    public string text = "";

    /// Letter height of the label in virtual pixels.
    [ValueRange(0, 1000, AboveMin = true)]
    public float fontSize = 28f;

    /// Key that also presses the control ("w", "space", "escape"); empty for none.
    public string key = "";

    /// Pad button that also presses the control ("pad0:south", "pad1:start"); empty for none.
    public string padButton = "";

    /// Shows the key and pad button on the control.
    public bool showKey = true;

    /// Calls made when the control is pressed.
    public SceneCall[] onPress = Array.Empty<SceneCall>();

    /// Calls made when the control is released after a press.
    public SceneCall[] onRelease = Array.Empty<SceneCall>();

    /// Escape and pad East press this control while it is visible (a screen's "back").
    public bool isBack;

    /// Looks; when absent, the interface sheet's button frames, else plain rectangles of the colours below.
    public Sprite? sprite, hoverSprite, pressedSprite;

    /// An icon drawn in the middle of the control (a pause sign, a character).
    public Sprite? icon;

    /// The icon is the whole control: no face is drawn, and the key shows below it.
    public bool iconOnly;

    /// Colours (0xRRGGBBAA): the face when no sprite is used, or the sprite's tint, and the label.
    public uint color = 0x3B5DC9FF, hoverColor = 0x41A6F6FF, pressedColor = 0x29366FFF, textColor = 0xFFFFFFFF;

    /// Border of the sprites' frame, in art pixels, kept unstretched.
    public int border = 4;

    private Action[] _press = Array.Empty<Action>();
    private Action[] _release = Array.Empty<Action>();
    private Action[] _refused = Array.Empty<Action>();
    private float _shake;
    private string _keyLabel = "";
    private Sprite? _padGlyph;
    private int _labelVersion;
    private bool _labelInPanel;
    private Key _key;
    private int _pad = -1;
    private PadButton _padButton;

    /// The control is held down (by the pointer, its key, its pad button or the focus keys).
    public bool Pressed => HeldBy != 0;

    /// Calls made when the control is pressed while it does not answer (a locked level): it shakes and says so.
    public SceneCall[] onRefused = Array.Empty<SceneCall>();

    /// Whether pressing the control while it does not answer does something (it can take the focus then).
    public bool CanRefuse => onRefused.Length > 0;

    /// Seconds of shaking left after a refused press.
    public float ShakeLeft => _shake;

    /// How long a refused control shakes, in real seconds.
    public const float ShakeSeconds = 0.35f;

    /// Number of presses so far.
    public int PressCount { get; private set; }

    internal int HeldBy;

    /// The key shown on the control ("[W]", empty for none): the key that works it now.
    public string ShownKey
    {
        get
        {
            FreshLabel();
            return _keyLabel;
        }
    }

    /// The pad button's glyph shown on the control, if any.
    public Sprite? ShownPad
    {
        get
        {
            FreshLabel();
            return _padGlyph;
        }
    }

    // The bindings changed, or the control moved in or out of a panel, since the label was made.
    private void FreshLabel()
    {
        if (_key != Key.None && (Runtime.Input.Bindings.Version != _labelVersion || (Owner is not null) != _labelInPanel)) ReadShortcuts();
    }

    /// The parsed key, or <see cref="Key.None"/>.
    internal Key ShortcutKey => _key;

    /// The parsed pad slot (-1 for none) and button.
    internal int PadSlot => _pad;
    internal PadButton PadShortcut => _padButton;

    /// Finds its calls and reads its key and pad button.
    protected internal override void OnCreated()
    {
        _press = ResolveAll(onPress, "onPress");
        _release = ResolveAll(onRelease, "onRelease");
        _refused = ResolveAll(onRefused, "onRefused");
        ReadShortcuts();
        sprite ??= Runtime.Textures.FindSprite("ui:button/0");
        hoverSprite ??= Runtime.Textures.FindSprite("ui:button_hover/0");
        pressedSprite ??= Runtime.Textures.FindSprite("ui:button_pressed/0");
    }

    /// Lets a shake fade out, in real time (menus shake while the game is paused too).
    protected internal override void OnFrame()
    {
        if (_shake > 0f) _shake = MathF.Max(0f, _shake - Clock.RealDelta);
    }

    /// Forgets any hold when hidden, so a later showing starts released.
    protected internal override void OnDisabled()
    {
        HeldBy = 0;
        base.OnDisabled();
    }

    internal const int FromPointer = 1, FromKey = 2, FromPad = 4, FromFocusKey = 8, FromFocusPad = 16, FromBackKey = 32, FromBackPad = 64;

    internal override void PointerBegin(float px, float py) => HoldBegin(FromPointer);

    internal override void PointerEnd() => HoldEnd(FromPointer);

    internal override void Submit(bool down, bool fromPad)
    {
        var source = fromPad ? FromFocusPad : FromFocusKey;
        if (down) HoldBegin(source);
        else HoldEnd(source);
    }

    /// Presses the control: runs its press calls.
    public void Press()
    {
        if (!interactable) return;
        PressCount++;
        for (var i = 0; i < _press.Length; i++) _press[i]();
    }

    /// A press the control does not answer: it shakes and runs its refusal calls.
    public void Refuse()
    {
        if (_refused.Length == 0) return;
        _shake = ShakeSeconds;
        for (var i = 0; i < _refused.Length; i++) _refused[i]();
    }

    /// Releases the control: runs its release calls.
    public void Release()
    {
        if (!interactable) return;
        for (var i = 0; i < _release.Length; i++) _release[i]();
    }

    /// Reports press and release calls that a scene cannot make.
    public void Check(Scene scene, Action<string> problem)
    {
        CheckAll(scene, onPress, "onPress", problem);
        CheckAll(scene, onRelease, "onRelease", problem);
        CheckAll(scene, onRefused, "onRefused", problem);
        if (key.Length > 0 && !KeyNames.TryParse(key, out _)) problem($"key: there is no key named '{key}'");
        if (padButton.Length > 0 && !TryParsePad(padButton, out _, out _)) problem($"padButton: expected \"pad0:south\" (pads 0-3; buttons {string.Join(", ", PadNames)}), found '{padButton}'");
    }

    internal void HoldBegin(int source)
    {
        if (!interactable)
        {
            Refuse();
            return;
        }
        var was = HeldBy;
        HeldBy |= source;
        if (was == 0) Press();
    }

    internal void HoldEnd(int source)
    {
        if ((HeldBy & source) == 0) return;
        HeldBy &= ~source;
        if (HeldBy == 0) Release();
    }

    internal override void AddTo(DrawList list, int sequenceOrder)
    {
        FreshLabel();
        var r = Rect;
        // A refused press shakes the control from side to side, fading out.
        if (_shake > 0f) r.Left += MathF.Sin(_shake * 70f) * 10f * (_shake / ShakeSeconds);
        var look = Pressed ? pressedSprite : Hovered || Focused ? hoverSprite : sprite;
        var face = Pressed ? pressedColor : Hovered || Focused ? hoverColor : color;
        if (!interactable) face = 0x808080FF;
        if (!iconOnly && look is not null) NineSlice.Add(list, look, r.Left, r.Top, r.Width, r.Height, border, interactable ? 0xFFFFFFFFu : 0x909090FFu, order, sequenceOrder);
        else if (!iconOnly) list.Add(new DrawCommand { Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder, X = r.Left, Y = r.Top, W = r.Width, H = r.Height, Color = face });
        if (Focused && !iconOnly)
            list.Add(new DrawCommand { Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder, X = r.Left + 6, Y = r.Top + r.Height - 8, W = r.Width - 12, H = 3, Color = 0xFFCD75FF });
        var push = Pressed ? 3f : 0f;
        if (icon is { } ic)
        {
            var size = MathF.Min(r.Width, r.Height) * (iconOnly ? 1f : 0.6f);
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder, TextureId = ic.TextureId,
                SrcX = ic.X, SrcY = ic.Y, SrcW = ic.Width, SrcH = ic.Height, X = r.Left + (r.Width - size) / 2f, Y = r.Top + (r.Height - size) / 2f + push,
                W = size, H = size,
                Color = !interactable ? 0x808080FF : iconOnly && Pressed ? 0xB0B0B0FF : iconOnly && (Hovered || Focused) ? 0xFFF4C0FF : 0xFFFFFFFF,
            });
        }
        var labelW = 0f;
        var small = MathF.Max(16f, MathF.Min(fontSize * 0.6f, r.Height * 0.35f));
        if (showKey && _keyLabel.Length > 0)
        {
            labelW = _keyLabel.Length * small * 0.62f;
            var below = iconOnly;
            list.AddText(new DrawCommand
            {
                Kind = DrawKind.Text, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder,
                X = below ? r.Left - 40 : r.Left + r.Width - labelW - 12, Y = below ? r.Top + r.Height + 2 : r.Top + r.Height - small * 1.25f - 8 + push,
                W = below ? r.Width + 80 : labelW + 4, H = small * 1.25f,
                Size = small, Color = 0xFFF09AFF, PivotX = below ? 0.5f : 1f, FlipX = true,
            }, _keyLabel);
            if (below) labelW = 0f;
        }
        if (showKey && _padGlyph is { } glyph)
        {
            var g = MathF.Round(small * 1.4f);
            var below = iconOnly;
            var gx = below ? r.Left + r.Width + 2 : r.Left + r.Width - labelW - 12 - (labelW > 0 ? 6 : 0) - g;
            var gy = below ? r.Top + r.Height + 2 : r.Top + r.Height - g - 8 + push;
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder, TextureId = glyph.TextureId,
                SrcX = glyph.X, SrcY = glyph.Y, SrcW = glyph.Width, SrcH = glyph.Height, X = gx, Y = gy, W = g, H = g, Color = 0xFFFFFFFF,
            });
            if (!below) labelW += g + 6;
        }
        if (text.Length > 0)
        {
            // The label keeps clear of the key shown at the right when it would otherwise run into it.
            var room = r.Width - 2f * (labelW + 16f);
            var shift = room < text.Length * fontSize * 0.6f ? labelW / 2f + 6f : 0f;
            list.AddText(new DrawCommand
            {
                Kind = DrawKind.Text, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder, X = r.Left - shift, Y = r.Top + push,
                W = r.Width, H = r.Height, Size = fontSize, Color = interactable ? textColor : 0xC0C0C0FF, PivotX = 0.5f, FlipX = true,
            }, text);
        }
    }

    private Action[] ResolveAll(SceneCall[] calls, string which)
    {
        if (calls.Length == 0) return Array.Empty<Action>();
        var found = new List<Action>(calls.Length);
        for (var i = 0; i < calls.Length; i++)
        {
            var a = calls[i].Resolve(Object.Scene, Object, out var problem);
            if (a is not null) found.Add(a);
            else Log.Error($"button '{Object.PathName}' ({which}): cannot call {calls[i]}: {problem}");
        }
        return found.ToArray();
    }

    private void CheckAll(Scene scene, SceneCall[] calls, string which, Action<string> problem)
    {
        for (var i = 0; i < calls.Length; i++)
            if (calls[i].Resolve(scene, Object, out var why) is null) problem($"{which}[{i}]: cannot call {calls[i]}: {why}");
    }

    private void ReadShortcuts()
    {
        _key = Key.None;
        _pad = -1;
        var label = "";
        if (key.Length > 0)
        {
            if (KeyNames.TryParse(key, out var k))
            {
                _key = k;
                // Outside a menu panel a key name the player has bound to another key shows the key that now works
                // it; inside one the control answers to its own key.
                var bindings = Runtime.Input.Bindings;
                _labelVersion = bindings.Version;
                _labelInPanel = Owner is not null;
                var shown = _labelInPanel ? k : bindings.FirstKeyOf(k);
                if (shown != Key.None) label = KeyLabel(shown);
            }
            else Log.Error($"button '{Object.PathName}': there is no key named '{key}'");
        }
        _padGlyph = null;
        if (padButton.Length > 0)
        {
            if (TryParsePad(padButton, out _pad, out _padButton))
            {
                // A play control whose key name is bound shows the pad button bound with it (none when none is).
                var shownPad = _padButton;
                var bindings = Runtime.Input.Bindings;
                var fromBinding = Owner is null && _key != Key.None && bindings.IsBound(_key);
                var hasPad = !fromBinding || bindings.FirstPadOf(_key, out shownPad);
                // The pad button shows as its glyph; a readable word stands in when the glyph sheet is missing.
                _padGlyph = hasPad ? Runtime.Textures.FindSprite(GlyphName(shownPad)) : null;
                if (hasPad && _padGlyph is null) label = label.Length > 0 ? label + " " + PadLabel(shownPad) : PadLabel(shownPad);
            }
            else Log.Error($"button '{Object.PathName}': '{padButton}' is not a pad button like \"pad0:south\"");
        }
        if (label.Length == 0 && isBack) label = "Esc";
        _keyLabel = label.Length > 0 ? "[" + label + "]" : "";
    }

    /// The sprite that draws a pad button: "glyphs:south/0", "glyphs:up/0", "glyphs:lb/0", ...
    public static string GlyphName(PadButton b) => "glyphs:" + PadNames[(int)b] + "/0";

    private static readonly string[] PadNames = { "south", "east", "west", "north", "up", "down", "left", "right", "start", "select", "lb", "rb" };

    /// Reads "pad0:south" as a pad slot and button.
    internal static bool TryParsePad(string text, out int pad, out PadButton button)
    {
        pad = -1;
        button = PadButton.South;
        if (text.Length < 6 || !text.StartsWith("pad", StringComparison.Ordinal) || text[4] != ':') return false;
        var slot = text[3] - '0';
        if (slot < 0 || slot >= InputSnapshot.PadSlots) return false;
        var name = text[5..];
        for (var i = 0; i < PadNames.Length; i++)
            if (PadNames[i] == name) { pad = slot; button = (PadButton)i; return true; }
        return false;
    }

    private static string KeyLabel(Key k) => k switch
    {
        Key.Escape => "Esc", Key.Enter => "Enter", Key.Space => "Espacio", _ => KeyNames.NameOf(k).ToUpperInvariant(),
    };

    private static string PadLabel(PadButton b) => b switch
    {
        PadButton.South => "A", PadButton.East => "B", PadButton.West => "X", PadButton.North => "Y",
        PadButton.Start => "Start", PadButton.Select => "Select", PadButton.DPadUp => "Arriba", PadButton.DPadDown => "Abajo",
        PadButton.DPadLeft => "Izquierda", PadButton.DPadRight => "Derecha", PadButton.LeftShoulder => "LB", _ => "RB",
    };
}
