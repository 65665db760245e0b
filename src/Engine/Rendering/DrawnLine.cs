using System.Numerics;
using Tarvo.Engine.Core;

namespace Tarvo.Engine.Rendering;

/// <summary>A line through a list of world points, drawn in a colour or with a picture stretched along each piece.</summary>
/// <remarks>The points are world positions (not moved by the object); code sets them one by one. A picture is laid
/// along each piece from one point to the next, its height scaled to <see cref="width"/>. Pieces of zero length are not
/// drawn. Disabling the component hides the line and keeps its points.</remarks>
public sealed class DrawnLine : Component, IDrawable
{
    /// The points, in world units.
    public Vector3[] points = new Vector3[2];

    /// Thickness in world units.
    public float width = 0.05f;

    /// Colour (or the picture's tint), 0xRRGGBBAA.
    public uint color = 0xFFFFFFFF;

    /// A picture laid along each piece instead of a plain colour.
    public Sprite? sprite;

    /// Sorting layer by name ("Default", "Foreground", ...).
    public string sortingLayer = "Default";

    /// Order within the layer; higher draws in front.
    public int sortingOrder;

    /// Number of points.
    public int PositionCount => points.Length;

    /// Sets one point; an index outside the list changes nothing.
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)points.Length) points[index] = position;
    }

    /// One point (the origin for an index outside the list).
    public Vector3 GetPosition(int index) => (uint)index < (uint)points.Length ? points[index] : Vector3.Zero;

    /// Adds the line's pieces to the frame's draw list.
    public void AddTo(DrawList draw)
    {
        var layer = VirtualScreen.LayerOf(sortingLayer);
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var dx = b.X - a.X;
            var dy = b.Y - a.Y;
            var length = MathF.Sqrt(dx * dx + dy * dy);
            if (length <= 1e-5f) continue;
            if (sprite is { } s)
                draw.Add(new DrawCommand
                {
                    Kind = DrawKind.Sprite, Space = DrawSpace.World, Layer = layer, Order = sortingOrder,
                    TextureId = s.TextureId, SrcX = s.X, SrcY = s.Y, SrcW = s.Width, SrcH = s.Height,
                    X = (a.X + b.X) / 2f, Y = (a.Y + b.Y) / 2f, W = length, H = width, PivotX = 0.5f, PivotY = 0.5f,
                    Rotation = MathF.Atan2(dy, dx) * (180f / MathF.PI), Color = color,
                });
            else
                draw.Add(new DrawCommand
                {
                    Kind = DrawKind.Line, Space = DrawSpace.World, Layer = layer, Order = sortingOrder,
                    X = a.X, Y = a.Y, X2 = b.X, Y2 = b.Y, Size = width, Color = color,
                });
        }
    }
}
