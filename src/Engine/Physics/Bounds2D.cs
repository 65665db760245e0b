using System.Numerics;

namespace Tarvo.Engine.Physics;

/// An axis-aligned box in world units.
public readonly record struct Bounds2D(float MinX, float MinY, float MaxX, float MaxY)
{
    /// Full width.
    public float Width => MaxX - MinX;

    /// Full height (twice the half-height).
    public float Height => MaxY - MinY;

    /// The centre.
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);

    /// Whether a point lies inside or on the edge.
    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinY && p.Y <= MaxY;
}
