using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tarvo.Engine.Physics;

/// The world's queries: the collider under a point and the first collider along a ray.
public sealed partial class PhysicsWorld
{
    private readonly QueryReportFixtureDelegate _pointReport;
    private AVec _queryPoint;
    private Collider? _queryHit;
    private Func<Collider, bool>? _queryAccepts;

    /// Point queries asked so far (the pointer presses colliders through them).
    public long PointQueries { get; private set; }

    /// The collider under a world point that <paramref name="accepts"/> takes (the pointer asks for colliders whose
    /// objects answer it), or null. Triggers count; hidden and disabled colliders are not in the world.
    public Collider? ColliderAt(Vector2 point, Func<Collider, bool> accepts)
    {
        PointQueries++;
        _queryAccepts = accepts;
        _queryPoint = new AVec(point.X, point.Y);
        _queryHit = null;
        var box = new AABB(new AVec(point.X - 0.001f, point.Y - 0.001f), new AVec(point.X + 0.001f, point.Y + 0.001f));
        _world.QueryAABB(_pointReport, ref box);
        var hit = _queryHit;
        _queryHit = null;
        return hit;
    }

    private bool PointReport(Fixture fixture)
    {
        if (fixture.Tag is not Collider c || !fixture.TestPoint(ref _queryPoint)) return true;
        if (!_queryAccepts!(c)) return true;
        _queryHit = c;
        return false;
    }

    /// <summary>Rays started inside a collider stop at it (true), or pass out of it as if it were not there (false,
    /// the default: a ray cast from an object's own position does not stop at that object's own collider).</summary>
    public bool RaysHitStartingCollider { get; set; }

    private readonly RayCastReportFixtureDelegate _rayReport;
    private Collider? _rayBest;
    private float _rayBestFraction;
    private Vector2 _rayBestPoint;
    private int _rayLayers;

    /// <summary>Finds the first solid collider met by a ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> for <paramref name="distance"/> world units, among the colliders of
    /// <paramref name="layers"/> (a mask of <see cref="Collider.layer"/> bits; the default layers leave out
    /// <see cref="Collider.IgnoreRaysLayer"/>). Triggers are not met; objects placed by code are met where they are now
    /// (a kinematic body travelling to its new place, up to a step's travel behind, where the last step left it).
    /// Null when nothing is met.</summary>
    public Collider? RayCast(Vector2 origin, Vector2 direction, float distance, out Vector2 hitPoint, int layers = Collider.DefaultRayLayers)
    {
        hitPoint = Vector2.Zero;
        var len = direction.Length();
        if (!(len > 0f) || !(distance > 0f) || float.IsNaN(origin.X) || float.IsNaN(origin.Y)) return null;
        var end = origin + direction / len * distance;
        SyncMovedForQuery();
        _rayBest = null;
        _rayBestFraction = float.MaxValue;
        _rayLayers = layers;
        if (RaysHitStartingCollider) StartingCollider(origin);
        if (_rayBest is null)
        {
            _rayBestFraction = float.MaxValue;
            _world.RayCast(_rayReport, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
        }
        var hit = _rayBest;
        hitPoint = _rayBestPoint;
        _rayBest = null;
        return hit;
    }

    /// <summary>Finds the first solid collider met by a ray, without its hit point.</summary>
    public Collider? RayCast(Vector2 origin, Vector2 direction, float distance, int layers = Collider.DefaultRayLayers) =>
        RayCast(origin, direction, distance, out _, layers);

    private void StartingCollider(Vector2 origin)
    {
        var p = new AVec(origin.X, origin.Y);
        for (var i = 0; i < _links.Count; i++)
        {
            var body = _links[i].Body;
            if (!body.Enabled) continue;
            foreach (var f in body.FixtureList)
            {
                if (!Counts(f)) continue;
                if (f.TestPoint(ref p))
                {
                    _rayBest = (Collider)f.Tag!;
                    _rayBestPoint = origin;
                    _rayBestFraction = 0f;
                    return;
                }
            }
        }
    }

    private bool Counts(Fixture f) =>
        !f.IsSensor && f.Tag is Collider c && !c.isTrigger && (_rayLayers & (1 << (c.layer & 31))) != 0;

    private float RayReport(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Counts(f)) return -1f;
        if (fraction < _rayBestFraction)
        {
            _rayBestFraction = fraction;
            _rayBest = (Collider)f.Tag!;
            _rayBestPoint = new Vector2(point.X, point.Y);
        }
        return fraction;
    }
}
