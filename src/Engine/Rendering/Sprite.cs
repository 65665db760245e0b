namespace Tarvo.Engine.Rendering;

/// A picture to draw: a rectangle of a texture and the pivot where the object's position sits.
public sealed class Sprite
{
    /// Art pixels per world unit.
    public const float PixelsPerUnit = 100f;

    /// Creates a sprite over a region of a texture.
    public Sprite(string name, int textureId, int x, int y, int width, int height, float pivotX, float pivotY)
    {
        Name = name;
        TextureId = textureId;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        PivotX = pivotX;
        PivotY = pivotY;
    }

    /// Name as content writes it ("rana:idle/0").
    public string Name { get; }

    /// Texture in the runtime's texture library.
    public int TextureId { get; }

    /// Region of the texture, in pixels.
    public int X { get; }

    /// Region of the texture, in pixels.
    public int Y { get; }

    /// Region of the texture, in pixels.
    public int Width { get; }

    /// Region of the texture, in pixels.
    public int Height { get; }

    /// Pivot in pixels from the region's top-left.
    public float PivotX { get; }

    /// Pivot in pixels from the region's top-left.
    public float PivotY { get; }

    /// The sprite's name.
    public override string ToString() => Name;
}
