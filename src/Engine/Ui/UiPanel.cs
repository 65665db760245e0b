using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// A framed panel of the interface. While a modal panel is shown, only the controls inside it answer.
public sealed class UiPanel : UiElement
{
    /// The frame; when absent, the interface sheet's panel, else a plain rectangle of <see cref="color"/>.
    public Sprite? sprite;

    /// Tint of the frame, or the rectangle's colour, 0xRRGGBBAA.
    public uint color = 0xFFFFFFFF;

    /// Controls outside the panel stop answering while it is shown.
    public bool modal = true;

    /// Darkens the whole screen behind the panel, 0xRRGGBBAA (0 for none).
    public uint dim = 0x00000088;

    /// Border of the frame in art pixels, kept unstretched.
    public int border = 8;

    /// The control inside that had the focus when another panel opened over this one.
    internal UiControl? LastFocus;

    /// Shows the panel (controls call this to open it).
    public void Show() => Object.SetActive(true);

    /// Hides the panel.
    public void Hide() => Object.SetActive(false);

    /// Finds the default frame.
    protected internal override void OnCreated() => sprite ??= Runtime.Textures.FindSprite("ui:panel/0");

    internal override void AddTo(DrawList list, int sequenceOrder)
    {
        if ((dim & 0xFF) != 0)
            list.Add(new DrawCommand { Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder, X = 0, Y = 0, W = VirtualScreen.Width, H = VirtualScreen.Height, Color = dim });
        var r = Rect;
        if (sprite is { } s) NineSlice.Add(list, s, r.Left, r.Top, r.Width, r.Height, border, color, order, sequenceOrder);
        else list.Add(new DrawCommand { Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder, X = r.Left, Y = r.Top, W = r.Width, H = r.Height, Color = color });
    }
}
