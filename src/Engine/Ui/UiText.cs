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

    private Sprite[] _icons = Array.Empty<Sprite>();

    /// Pictures drawn in a row just right of the rectangle, as tall as the letters (pad buttons after a line aligned
    /// to the right); none unless set.
    public void SetIcons(Sprite[] icons) => _icons = icons;

    /// The pictures drawn after the text.
    public IReadOnlyList<Sprite> Icons => _icons;

    internal override void AddTo(DrawList list, int sequenceOrder)
    {
        if (text.Length == 0) return;
        var r = Rect;
        var size = MathF.Round(fontSize * 1.2f);
        for (var i = 0; i < _icons.Length; i++)
        {
            var ic = _icons[i];
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder, TextureId = ic.TextureId,
                SrcX = ic.X, SrcY = ic.Y, SrcW = ic.Width, SrcH = ic.Height, X = r.Left + r.Width + 8f + i * (size + 4f),
                Y = r.Top + (r.Height - size) / 2f, W = size, H = size, Color = 0xFFFFFFFF,
            });
        }
        list.AddText(new DrawCommand
        {
            Kind = DrawKind.Text, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder,
            X = r.Left, Y = r.Top, W = r.Width, H = r.Height, Size = fontSize, Color = color,
            PivotX = align == TextAlign.Left ? 0f : align == TextAlign.Center ? 0.5f : 1f,
            FlipX = outline,
        }, text);
    }
}
