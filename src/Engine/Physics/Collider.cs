using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Tarvo.Engine.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tarvo.Engine.Physics;

/// A shape that collides, or a trigger that only reports overlaps. It belongs to the rigid body of its object or of the
/// nearest ancestor with one; without any, it stands still on a fixed body of its own. Hidden or disabled, it does not collide.
public abstract class Collider : Component
{
    /// A trigger reports overlaps and does not push.
    public bool isTrigger;

    /// Offset of the shape from the object's position, in its own frame.
    public Vector2 offset;

    /// Surface friction.
    public float friction = 0.2f;

    /// Bounciness: 0 none, 1 keeps all speed.
    public float bounciness;

    /// The collider's layer (0-31), for ray casts: a ray meets only the layers it asks for.
    public int layer;

    /// The layer that rays pass through unless they ask for it by name.
    public const int IgnoreRaysLayer = 2;

    /// The layers a ray cast meets when it names none: every layer but <see cref="IgnoreRaysLayer"/>.
    public const int DefaultRayLayers = ~(1 << IgnoreRaysLayer);

    internal Fixture? Fixture;
    internal BodyLink? Link;

    /// The rigid body this collider belongs to, if any.
    public RigidBody? Body { get; private set; }

    /// The collider's world-space bounding box.
    public Bounds2D Bounds
    {
        get
        {
            if (Fixture is null) return ShapeBoundsFromTransform();
            var xf = Fixture.Body.GetTransform();
            Fixture.Shape.ComputeAABB(out AABB box, ref xf, 0);
            var r = Fixture.Shape is PolygonShape ? nkast.Aether.Physics2D.Settings.PolygonRadius : 0f;
            return new Bounds2D(box.LowerBound.X + r, box.LowerBound.Y + r, box.UpperBound.X - r, box.UpperBound.Y - r);
        }
    }

    /// The one-way effect on this collider's object, if any: found when the collider joins the world, and kept up to
    /// date by effects made or destroyed while it is there.
    internal OneWayEffect? OneWay;

    /// Contacts of this collider that have a one-way state in the world (the library asks about the others for nothing).
    internal int OneWayContacts;

    /// Builds this collider's shape in the frame of its body.
    internal abstract Shape CreateShape(Vector2 center, float angle);

    /// Half extents in the collider's own frame, for bounds without a body.
    internal abstract Vector2 HalfExtents { get; }

    /// Drops the runtime handles of a copy.
    protected internal override void OnCopied()
    {
        Fixture = null;
        Link = null;
        Body = null;
        OneWay = null;
        OneWayContacts = 0;
        _kept = null;
        _keptOn = null;
    }

    /// Attaches the shape to its body when it becomes active.
    protected internal override void OnEnabled() => Attach();

    /// Takes the shape out of the world when it stops being active, keeping it for when it is active again; a recycled
    /// copy's shape stays on its parked body.
    protected internal override void OnDisabled()
    {
        if (Runtime.Lifecycle.Recycling && Park()) return;
        Detach(keep: true);
    }

    // The shape of a destroyed copy waiting in its template's pool, on its parked body.
    [KeepOnRecycle] private Fixture? _parked;

    // The shape taken out of the world while the collider is disabled, and the body it came off: enabled again with the
    // same shape in the same place on the same body, it goes back as it is instead of being made anew (a paddle that lets
    // the ball through for a moment after each hit costs nothing).
    private Fixture? _kept;
    private nkast.Aether.Physics2D.Dynamics.Body? _keptOn;

    // What the current (or kept, or parked) shape was built from: its centre and turn in its body's frame, and its half
    // extents.
    [KeepOnRecycle] private Vector2 _shapeCenter, _shapeExtents;
    [KeepOnRecycle] private float _shapeAngle;

    /// Makes the shape of a copy made ahead on its parked body, for the copy's first life.
    internal void MakeAhead()
    {
        if (Fixture is not null || _parked is not null || FindBody()?.Parked is not { } link) return;
        var (center, angle) = PlaceOn(link);
        _parked = link.Body.CreateFixture(CreateShape(center, angle));
        _parked.Tag = this;
        _shapeCenter = center;
        _shapeAngle = angle;
        _shapeExtents = HalfExtents;
    }

    // The centre and turn of the shape in the frame of the body it belongs to.
    private (Vector2 Center, float Angle) PlaceOn(BodyLink link)
    {
        var holder = link.Object;
        var local = ReferenceEquals(holder, Object) ? Vector3.Zero : holder.InverseTransformPoint(Object.Position);
        var angle = (Object.Rotation - holder.Rotation) * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(angle);
        return (new Vector2(local.X + offset.X * c - offset.Y * s, local.Y + offset.X * s + offset.Y * c), angle);
    }

    /// Forgets the shape made ahead (it went with its parked body, or goes now): its part goes without being shown.
    internal void DropParked()
    {
        if (_parked is not { } parked) return;
        _parked = null;
        RemoveKept(parked);
    }

    private bool Park()
    {
        if (Fixture is null || Body is null || Link is null || !ReferenceEquals(Link.RigidBody, Body)) return false;
        _parked = Fixture;
        Fixture = null;
        Runtime.Physics.PartsChanged();
        return true;
    }

    /// Frees an implicit fixed body.
    protected internal override void OnDestroyed()
    {
        if (Runtime.Lifecycle.Recycling && (_parked is not null || Park())) return;
        Detach();
        if (Link is { Owner: var owner } link && ReferenceEquals(owner, this)) Runtime.Physics.RemoveLink(link);
        Link = null;
        Runtime.Physics.PartsChanged();
    }

    /// Rebuilds the shape after a change of size or offset.
    public void Refresh()
    {
        if (Fixture is null) return;
        Detach();
        Attach();
    }

    private void Attach()
    {
        if (Fixture is not null) return;
        // The shape, its body and its object's hearers of contacts may all change from here.
        Runtime.Physics.PartsChanged();
        Body = FindBody();
        if (Body is not null) Link = Body.EnsureLink();
        else Link ??= Runtime.Physics.CreateLink(this, Object, BodyType.Static);
        var body = Link.Body;
        if (_parked is { } kept)
        {
            _parked = null;
            if (ReferenceEquals(kept.Body, body) && ReferenceEquals(kept.Tag, this))
            {
                Fixture = kept;
                Fixture.IsSensor = isTrigger;
                Fixture.Friction = friction;
                Fixture.Restitution = bounciness;
                body.Awake = true;
                Link.RigidBody?.ApplyMass();
                return;
            }
            RemoveKept(kept);
        }
        var (center, angle) = PlaceOn(Link);
        var extents = HalfExtents;
        if (TakeKept(body, center, angle, extents)) return;
        Fixture = body.CreateFixture(CreateShape(center, angle));
        _shapeCenter = center;
        _shapeAngle = angle;
        _shapeExtents = extents;
        Fixture.IsSensor = isTrigger;
        Fixture.Friction = friction;
        Fixture.Restitution = bounciness;
        Fixture.Tag = this;
        OneWay = Object.GetComponent<OneWayEffect>();
        body.Awake = true;
        Link.RigidBody?.ApplyMass();
    }

    // Puts the shape kept from the last disable back on its body when nothing it was built from has changed.
    private bool TakeKept(nkast.Aether.Physics2D.Dynamics.Body body, Vector2 center, float angle, Vector2 extents)
    {
        if (_kept is not { } kept) return false;
        _kept = null;
        var on = _keptOn;
        _keptOn = null;
        const float Slack = 1e-5f;
        if (!ReferenceEquals(on, body) || body.World is null || kept.Body is not null || extents != _shapeExtents ||
            MathF.Abs(angle - _shapeAngle) > Slack || Vector2.DistanceSquared(center, _shapeCenter) > Slack * Slack)
            return false;
        body.Add(kept);
        Fixture = kept;
        Fixture.IsSensor = isTrigger;
        Fixture.Friction = friction;
        Fixture.Restitution = bounciness;
        OneWay = Object.GetComponent<OneWayEffect>();
        body.Awake = true;
        Link!.RigidBody?.ApplyMass();
        return true;
    }

    private void RemoveKept(Fixture kept)
    {
        if (kept.Body is { } b) Runtime.Physics.RemoveFixture(b, kept);
    }

    private void Detach(bool keep = false)
    {
        if (Fixture is null || Link is null) return;
        var f = Fixture;
        Fixture = null;
        Runtime.Physics.PartsChanged();
        Runtime.Physics.RemoveFixture(Link.Body, f);
        if (keep)
        {
            _kept = f;
            _keptOn = Link.Body;
        }
        Link.RigidBody?.ApplyMass();
    }

    private RigidBody? FindBody()
    {
        for (var o = Object; o is not null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    private Bounds2D ShapeBoundsFromTransform()
    {
        var p = Object.Position;
        var h = HalfExtents;
        return new Bounds2D(p.X + offset.X - h.X, p.Y + offset.Y - h.Y, p.X + offset.X + h.X, p.Y + offset.Y + h.Y);
    }

    internal static AVec ToA(Vector2 v) => new(v.X, v.Y);
}

/// A rectangular collider.
public sealed class BoxCollider : Collider
{
    /// Full width and height in world units.
    [ValueRange(0, 10000, AboveMin = true)]
    public Vector2 size = new(1f, 1f);

    internal override Vector2 HalfExtents => size * 0.5f;

    internal override Shape CreateShape(Vector2 center, float angle) =>
        new PolygonShape(PolygonTools.CreateRectangle(size.X * 0.5f, size.Y * 0.5f, ToA(center), angle), 1f);
}

/// A round collider.
public sealed class CircleCollider : Collider
{
    /// Radius in world units.
    [ValueRange(0, 10000, AboveMin = true)]
    public float radius = 0.5f;

    internal override Vector2 HalfExtents => new(radius, radius);

    internal override Shape CreateShape(Vector2 center, float angle) => new CircleShape(radius, 1f) { Position = ToA(center) };
}
