using System.Runtime.CompilerServices;
using System.Text.Json;
using nkast.Aether.Physics2D.Dynamics;
using Tarvo.Engine.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tarvo.Engine.Physics;

/// How a rigid body moves.
public enum BodyKind { Dynamic, Kinematic, Static }

/// Axes a rigid body is held on.
[Flags]
public enum BodyConstraints { None = 0, FreezePositionX = 1, FreezePositionY = 2, FreezeRotation = 4 }

/// A body moved by the physics world: velocity, impulses, gravity. The colliders of its object and of its
/// children belong to it. Its object's position is the truth between steps: moving the object teleports the body.
public sealed class RigidBody : Component, IDescribesState
{
    /// Adds the body's velocity to the state dump.
    public void DescribeState(Utf8JsonWriter writer)
    {
        writer.WritePropertyName("velocity");
        StateDump.WriteValue(writer, Velocity);
    }

    /// Dynamic (pushed and pulled), kinematic (moves only by its velocity) or static.
    public BodyKind bodyType = BodyKind.Dynamic;

    /// Mass in the game's units, whatever the size of the shapes.
    public float mass = 1f;

    /// Multiplier of the world's gravity for this body.
    public float gravityScale = 1f;

    /// Slows the body down over time (per second).
    public float linearDamping;

    /// Keeps the body upright.
    public bool freezeRotation;

    /// Checks fast motion continuously against thin walls.
    public bool continuous;

    private Vector2 _pendingVelocity;
    private BodyConstraints _constraints;
    private float _frozenX;

    internal BodyLink? Link;

    /// <summary>How the body moves, switchable at any time between steps.</summary>
    /// <remarks>Switching keeps the body where it is and keeps its velocity: a kinematic body goes on at the velocity
    /// it had, untouched by gravity, pushes and springs; a dynamic one starts from that velocity with the mass set on
    /// the component. A static body has no velocity, so switching to static stops it. Hidden bodies switch too and
    /// take part as the new kind when shown again.</remarks>
    public BodyKind Kind
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (Link is null) return;
            var b = Link.Body;
            var v = b.LinearVelocity;
            Link.World.BeforeChange();
            b.BodyType = value switch { BodyKind.Kinematic => BodyType.Kinematic, BodyKind.Static => BodyType.Static, _ => BodyType.Dynamic };
            if (value != BodyKind.Static) b.LinearVelocity = v;
            ApplyMass();
            b.Awake = true;
        }
    }

    /// Whether the body moves only by its velocity (switching keeps the velocity, see <see cref="Kind"/>).
    public bool IsKinematic
    {
        get => bodyType == BodyKind.Kinematic;
        set => Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic;
    }

    /// The held axes. Freezing the horizontal position keeps x where it is while the rest moves on.
    public BodyConstraints Constraints
    {
        get => _constraints | (freezeRotation ? BodyConstraints.FreezeRotation : 0);
        set
        {
            _constraints = value & ~BodyConstraints.FreezeRotation;
            freezeRotation = (value & BodyConstraints.FreezeRotation) != 0;
            if (Link is not null)
            {
                Link.Body.FixedRotation = freezeRotation;
                Link.FreezesX = FreezesX;
            }
            _frozenX = Object.Position.X;
        }
    }

    /// Linear velocity in world units per second.
    public Vector2 Velocity
    {
        get => Link is null ? _pendingVelocity : FromA(Link.Body.LinearVelocity);
        set
        {
            if (Link is null) _pendingVelocity = value;
            else
            {
                Link.Body.LinearVelocity = new AVec(value.X, value.Y);
                if (value != Vector2.Zero) Link.Body.Awake = true;
            }
        }
    }

    /// The body's world position (the object's position in the plane).
    public Vector2 BodyPosition
    {
        get { var p = Object.Position; return new Vector2(p.X, p.Y); }
        set => Object.Position = new System.Numerics.Vector3(value.X, value.Y, Object.Position.Z);
    }

    /// Adds an instant change of momentum (impulse / mass changes the velocity at once).
    public void AddImpulse(Vector2 impulse)
    {
        if (bodyType != BodyKind.Dynamic) return;
        if (Link is null)
        {
            _pendingVelocity += impulse / MathF.Max(mass, 1e-6f);
            return;
        }
        Link.Body.ApplyLinearImpulse(new AVec(impulse.X, impulse.Y));
        Link.Body.Awake = true;
    }

    /// Creates the body when the object becomes active.
    protected internal override void OnCreated() => EnsureLink();

    /// Takes part in the world again. A body out of play (hidden, or parked in its template's pool) is first placed
    /// where its object now is, so that its shapes rejoin the world's broad phase there at once instead of joining where
    /// the body left play and being moved straight after; the teleport that follows then finds the new contacts.
    protected internal override void OnEnabled()
    {
        var link = EnsureLink();
        var body = link.Body;
        if (!body.Enabled)
        {
            Object.WorldPose(out var p, out var r);
            var at = new AVec(p.X, p.Y);
            body.SetTransformIgnoreContacts(ref at, r * (MathF.PI / 180f));
            body.Enabled = true;
        }
        link.ForceTeleport();
    }

    /// Leaves the world while hidden.
    protected internal override void OnDisabled()
    {
        if (Link is null || IsDestroyed) return;
        Link.World.BeforeChange();
        Link.Body.Enabled = false;
    }

    // The body of a destroyed copy waiting in its template's pool, taken up again by the copy's next life.
    [KeepOnRecycle] private BodyLink? _parked;

    /// Frees the body, or keeps it out of play for the next life of a recycled copy.
    protected internal override void OnDestroyed()
    {
        if (Link is not null)
        {
            if (Runtime.Lifecycle.Recycling)
            {
                Runtime.Physics.ParkLink(Link);
                _parked = Link;
            }
            else Runtime.Physics.RemoveLink(Link);
        }
        Link = null;
    }

    /// Drops the runtime handles of a copy.
    protected internal override void OnCopied() => Link = null;

    /// Makes the body of a copy made ahead, parked until the copy's first life takes it up.
    internal void MakeAhead()
    {
        if (Link is not null || _parked is not null) return;
        var link = Runtime.Physics.CreateLink(this, Object, BodyType.Dynamic);
        link.RigidBody = this;
        Runtime.Physics.ParkLink(link);
        _parked = link;
    }

    /// Takes the parked body out of the world for good: its part goes without ever being shown.
    internal void DropParked()
    {
        if (_parked is not { } parked) return;
        _parked = null;
        Runtime.Physics.RemoveParked(parked);
    }

    /// The parked body a collider of a copy made ahead is built on.
    internal BodyLink? Parked => _parked;

    internal BodyLink EnsureLink()
    {
        if (Link is not null) return Link;
        var type = bodyType switch { BodyKind.Kinematic => BodyType.Kinematic, BodyKind.Static => BodyType.Static, _ => BodyType.Dynamic };
        if (_parked is { } parked && Runtime.Physics.UnparkLink(parked))
        {
            Link = parked;
            Link.Body.BodyType = type;
            Link.Body.AngularVelocity = 0f;
            Link.Body.Rotation = Object.Rotation * (MathF.PI / 180f);
        }
        else Link = Runtime.Physics.CreateLink(this, Object, type);
        _parked = null;
        Link.RigidBody = this;
        Link.FreezesX = FreezesX;
        var b = Link.Body;
        b.FixedRotation = freezeRotation;
        b.LinearDamping = linearDamping;
        b.IsBullet = continuous;
        b.LinearVelocity = new AVec(_pendingVelocity.X, _pendingVelocity.Y);
        b.Awake = true;
        return Link;
    }

    /// Keeps the mass set on the component, whatever the shapes' areas.
    internal void ApplyMass()
    {
        if (Link is null || Link.Body.BodyType != BodyType.Dynamic || Link.Body.FixtureList.Count == 0) return;
        Link.Body.Mass = MathF.Max(mass, 1e-6f);
    }

    /// Whether <see cref="BeforeStep"/> has anything to do: a gravity scale other than 1, or a held axis.
    internal bool NeedsBeforeStep
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => gravityScale != 1f || (_constraints & (BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionY)) != 0;
    }

    /// Work before a physics step for a dynamic body in play (the world asks no other): extra gravity and held axes.
    internal void BeforeStep(World world)
    {
        var b = Link!.Body;
        if (gravityScale != 1f)
        {
            var g = world.Gravity;
            b.ApplyForce(new AVec(g.X * b.Mass * (gravityScale - 1f), g.Y * b.Mass * (gravityScale - 1f)));
        }
        if ((_constraints & BodyConstraints.FreezePositionX) != 0)
        {
            var v = b.LinearVelocity;
            b.LinearVelocity = new AVec(0f, v.Y);
        }
        if ((_constraints & BodyConstraints.FreezePositionY) != 0)
        {
            var v = b.LinearVelocity;
            b.LinearVelocity = new AVec(v.X, 0f);
        }
    }

    private bool FreezesX => (_constraints & BodyConstraints.FreezePositionX) != 0;

    /// Work after a physics step for a body that holds its horizontal position (see <see cref="BodyLink.FreezesX"/>):
    /// hold x where it was frozen.
    internal void AfterStep()
    {
        var b = Link!.Body;
        var p = b.Position;
        if (p.X == _frozenX) return;
        Link.World.BeforeChange();
        b.Position = new AVec(_frozenX, p.Y);
    }

    internal void RememberFrozenX(float x) => _frozenX = x;

    private static Vector2 FromA(AVec v) => new(v.X, v.Y);
}
