using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// A rectangle of the user interface, placed in virtual-screen pixels (1280 × 800, y down) relative to an anchor
/// point of the screen. Interface elements draw above the world, in the order of the scene (later in front).
public abstract class UiElement : Component, IScreenComponent
{
    /// Anchor on the screen as fractions (0,0 top-left; 0.5,0.5 centre; 1,1 bottom-right).
    public float anchorX = 0.5f, anchorY = 0.5f;

    /// Offset of the element's centre from the anchor, in virtual pixels.
    public float x, y;

    /// Size in virtual pixels.
    [ValueRange(0, 100000)]
    public float width = 100f, height = 40f;

    /// Draw order among interface elements; higher draws in front.
    public int order;

    /// Vertical shift from a scroll view around the element, set while drawing.
    internal float ScrollOffset;

    /// The element's rectangle on the virtual screen: left, top, width, height.
    public (float Left, float Top, float Width, float Height) Rect
    {
        get
        {
            var cx = anchorX * VirtualScreen.Width + x;
            var cy = anchorY * VirtualScreen.Height + y + ScrollOffset;
            return (cx - width / 2f, cy - height / 2f, width, height);
        }
    }

    /// Whether a virtual-screen point lies inside the element.
    public bool Contains(float px, float py)
    {
        var r = Rect;
        return px >= r.Left && px <= r.Left + r.Width && py >= r.Top && py <= r.Top + r.Height;
    }

    /// Adds this element's drawing.
    internal abstract void AddTo(DrawList list, int sequenceOrder);
}
