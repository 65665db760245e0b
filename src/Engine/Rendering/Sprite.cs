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
        UnitWidth = width / PixelsPerUnit;
        UnitHeight = height / PixelsPerUnit;
        PivotFractionX = pivotX / width;
        PivotFractionY = pivotY / height;
        Reach = (MathF.Abs(width) + MathF.Abs(height)) * (1.01f / PixelsPerUnit);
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

    /// Size in world units, drawn once at its own size.
    internal readonly float UnitWidth, UnitHeight;

    /// The pivot as a fraction of the size from the top-left.
    internal readonly float PivotFractionX, PivotFractionY;

    /// How far from its pivot the picture can reach, in world units, however it turns (a hair more than its width and
    /// height together), for leaving out pictures wholly outside the view.
    internal readonly float Reach;

    /// The sprite's name.
    public override string ToString() => Name;
}
