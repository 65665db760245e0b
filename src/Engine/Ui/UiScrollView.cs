using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// <summary>A window onto interface elements taller than itself; the elements below it in the hierarchy scroll.</summary>
/// <remarks>
/// Lay the content out as it stands at the top (position 1). At position 0 it has moved up until its lowest element
/// sits at the view's bottom edge. Only elements wholly inside the view's rectangle are drawn, so long texts read best
/// as one element per line.
/// </remarks>
public sealed class UiScrollView : UiElement
{
    /// Where the view stands: 1 at the top of the content, 0 at its bottom.
    public float verticalNormalizedPosition = 1f;

    /// Colour of the view's background, 0xRRGGBBAA (0 for none).
    public uint color = 0x00000040;

    /// How far the content moves up at position 0, in virtual pixels (set while drawing).
    internal float Range;

    internal override void AddTo(DrawList list, int sequenceOrder)
    {
        if ((color & 0xFF) == 0) return;
        var r = Rect;
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder, X = r.Left, Y = r.Top, W = r.Width, H = r.Height, Color = color });
    }

    /// The upward shift of the content at the current position.
    internal float Offset => -(1f - Math.Clamp(verticalNormalizedPosition, 0f, 1f)) * Range;
}
