using Tarvo.Engine.Input;
using Tarvo.Engine.Rendering;

/// <summary>A key cap in the world that names the key bound to a solo action, such as the door's "press to go in":
/// a one-letter key is written on the cap drawn by the object's sprite; a longer name ("Espacio") is written on its
/// own, without the cap.</summary>
/// <remarks>The name is looked up again whenever the bindings change, so a key moved on the controls screen shows at
/// once.</remarks>
public class KeyHint : Component, IDrawable
{
    /// Which solo action's first key is shown ("left", "right", "jump", "dash", "down").
    public string action = "dash";

    /// Height of the letters in world units.
    public float size = 0.07f;

    /// Colour of a letter on the cap, 0xRRGGBBAA; a name without the cap is white with a dark outline.
    public uint color = 0x1A1C2CFF;

    /// How far above the object's point the letters sit, in world units (the cap's face is above its shadow).
    public float lift = 0.012f;

    private SpriteRenderer? _cap;
    private int _layer, _version = -1;
    private string _label = "";
    private bool _onCap;

    /// The text shown now (empty when the action has no key).
    public string Label
    {
        get
        {
            Refresh();
            return _label;
        }
    }

    /// Whether the text is written on the cap (one letter) rather than on its own.
    public bool OnCap
    {
        get
        {
            Refresh();
            return _onCap;
        }
    }

    /// Finds the cap drawn under the letters.
    protected override void OnCreated() => _cap = GetComponent<SpriteRenderer>();

    /// Looks the key up on showing.
    protected override void OnEnabled() => Refresh();

    /// And again each frame the bindings have changed (the controls screen can be opened while the hint shows).
    protected override void OnFrame() => Refresh();

    /// Writes the key's name over the cap.
    public void AddTo(DrawList list)
    {
        if (_label.Length == 0) return;
        var p = Object.Position;
        list.AddText(new DrawCommand
        {
            Kind = DrawKind.Text, Space = DrawSpace.World, Layer = _layer,
            Order = (_cap?.orderInLayer ?? 0) + 1, X = p.X, Y = p.Y + (_onCap ? lift : 0f), W = 0.6f, H = size * 1.5f,
            PivotX = 0.5f, PivotY = 0.5f, Size = size, Color = _onCap ? color : 0xFFFFFFFF, FlipX = !_onCap,
        }, _label);
    }

    // Looks the key up again only when the bindings have changed; the cap shows only under a one-letter name.
    private void Refresh()
    {
        var bindings = Input.Bindings;
        if (bindings.Version == _version) return;
        _version = bindings.Version;
        var solo = GameControls.Of(Runtime).Solo;
        var index = Array.FindIndex(SoloControls.Actions, a => a.Id == action);
        var key = index < 0 ? Key.None : solo.KeyOf(index, 0);
        if (key == Key.None && index >= 0) key = solo.KeyOf(index, 1);
        _label = key == Key.None ? "" : ControlsHint.KeyLabel(key);
        _onCap = _label.Length == 1;
        _layer = VirtualScreen.LayerOf(_cap?.sortingLayer ?? "Effects");
        if (_cap is not null) _cap.Enabled = _onCap;
    }
}
