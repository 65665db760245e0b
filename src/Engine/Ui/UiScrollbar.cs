using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// A thin vertical bar beside a scroll view whose thumb shows where the view stands.
public sealed class UiScrollbar : UiElement
{
    /// The view it follows.
    public UiScrollView? view;

    /// Thumb height as a fraction of the bar.
    [ValueRange(0, 1)]
    public float size = 0.25f;

    /// Colours (0xRRGGBBAA) of the bar and its thumb.
    public uint color = 0x1A1C2CA0, thumbColor = 0xC6D4DFFF;

    internal override void AddTo(DrawList list, int sequenceOrder)
    {
        var r = Rect;
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder, X = r.Left, Y = r.Top, W = r.Width, H = r.Height, Color = color });
        var pos = view is null ? 1f : Math.Clamp(view.verticalNormalizedPosition, 0f, 1f);
        var h = r.Height * Math.Clamp(size, 0.05f, 1f);
        var top = r.Top + (1f - pos) * (r.Height - h);
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder, X = r.Left + 2, Y = top, W = r.Width - 4, H = h, Color = thumbColor });
    }
}
