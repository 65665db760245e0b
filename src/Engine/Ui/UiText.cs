using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// How a text lines up in its rectangle.
public enum TextAlign { Left, Center, Right }

/// A line or lines of text on the interface.
public sealed class UiText : UiElement
{
    /// The text shown.
    public string text = "";

    /// Letter height in virtual pixels.
    [ValueRange(0, 1000, AboveMin = true)]
    public float fontSize = 32f;

    /// Colour, 0xRRGGBBAA.
    public uint color = 0xFFFFFFFF;

    /// Alignment within the rectangle.
    public TextAlign align = TextAlign.Center;

    /// Draws a dark outline behind the letters so they read over any background.
    public bool outline = true;

    internal override void AddTo(DrawList list, int sequenceOrder)
    {
        if (text.Length == 0) return;
        var r = Rect;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder,
            X = r.Left, Y = r.Top, W = r.Width, H = r.Height, Text = text, Size = fontSize, Color = color,
            PivotX = align == TextAlign.Left ? 0f : align == TextAlign.Center ? 0.5f : 1f,
            FlipX = outline,
        });
    }
}
