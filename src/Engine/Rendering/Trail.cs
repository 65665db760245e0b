using System.Numerics;
using Tarvo.Engine.Core;

namespace Tarvo.Engine.Rendering;

/// <summary>A fading ribbon along the recent positions of its object: full colour and width at the object, fading
/// to nothing at points <see cref="time"/> seconds old.</summary>
/// <remarks>
/// A point is kept each frame the object has moved at least <see cref="minDistance"/> since the last one, at most
/// <see cref="maxPoints"/> of them (the oldest go first). Ages count game time, so a paused game keeps its ribbon.
/// Showing the trail again starts it afresh at the object, so it never streaks from where the object was while
/// hidden. The points live in a ring of fixed size: recording and drawing allocate nothing.
/// </remarks>
public sealed class Trail : Component, IDrawable
{
    /// Seconds a point of the ribbon lasts.
    public float time = 0.35f;

    /// Width at the object, in world units.
    public float width = 0.2f;

    /// Width at the oldest end, in world units.
    public float endWidth;

    /// Colour at the object, 0xRRGGBBAA; the alpha fades to 0 along the ribbon.
    public uint color = 0xFFFFFFFF;

    /// Sorting layer by name, as sprites use.
    public string sortingLayer = "Default";

    /// Order within the layer.
    public int orderInLayer;

    /// Most points kept.
    public int maxPoints = 32;

    /// Least distance between two kept points, in world units.
    public float minDistance = 0.02f;

    private Vector2[] _points = Array.Empty<Vector2>();
    private double[] _born = Array.Empty<double>();
    private int _newest = -1;
    private int _count;

    /// Number of points the ribbon holds now (the object's own position not counted).
    public int PointCount => _count;

    /// The kept point <paramref name="back"/> places behind the newest (0 is the newest).
    public Vector2 PointAt(int back) => _points[Index(back)];

    /// Sets up the ring.
    protected internal override void OnCreated()
    {
        var n = Math.Max(2, maxPoints);
        _points = new Vector2[n];
        _born = new double[n];
    }

    /// Starts afresh at the object.
    protected internal override void OnEnabled()
    {
        _count = 0;
        _newest = -1;
        Record();
    }

    /// Keeps the object's new position and lets old points go.
    protected internal override void OnFrame()
    {
        Record();
        var now = Clock.Now;
        while (_count > 0 && now - _born[Index(_count - 1)] > time) _count--;
    }

    /// Adds the ribbon's segments, from the object back to the oldest point.
    public void AddTo(DrawList draw)
    {
        if (_count == 0 || time <= 0f) return;
        var layer = VirtualScreen.LayerOf(sortingLayer);
        var now = Clock.Now;
        var p = Object.Position;
        var from = new Vector2(p.X, p.Y);
        var baseAlpha = color & 0xFF;
        for (var i = 0; i < _count; i++)
        {
            var to = _points[Index(i)];
            if (to == from) continue;
            var fade = 1f - (float)Math.Clamp((now - _born[Index(i)]) / time, 0.0, 1.0);
            var alpha = (uint)MathF.Round(baseAlpha * fade);
            if (alpha == 0) break;
            draw.Add(new DrawCommand
            {
                Kind = DrawKind.Line, Space = DrawSpace.World, Layer = layer, Order = orderInLayer,
                X = from.X, Y = from.Y, X2 = to.X, Y2 = to.Y,
                Size = endWidth + (width - endWidth) * fade,
                Color = (color & 0xFFFFFF00u) | alpha,
            });
            from = to;
        }
    }

    private void Record()
    {
        if (_points.Length == 0) return;
        var p = Object.Position;
        var at = new Vector2(p.X, p.Y);
        if (_count > 0 && Vector2.Distance(at, _points[_newest]) < minDistance) return;
        _newest = (_newest + 1) % _points.Length;
        _points[_newest] = at;
        _born[_newest] = Clock.Now;
        if (_count < _points.Length) _count++;
    }

    private int Index(int back) => (_newest - back + _points.Length) % _points.Length;
}
