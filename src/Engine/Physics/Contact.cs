using System.Numerics;
using Tarvo.Engine.Core;

namespace Tarvo.Engine.Physics;

/// A contact between two solid colliders, as a component sees it: the other side and where they touch.
/// The engine reuses one instance for every delivery; read it inside the call and do not keep it.
public sealed class Contact
{
    private Vector2 _normal, _point;
    // A continuing contact's normal and point are worked out by the world when first read (see PhysicsWorld.Geometry),
    // while bound to one.
    private PhysicsWorld? _source;
    private bool _bound;
    private int _gathered;
    private bool _reversed;

    /// This side's collider.
    public Collider Self { get; internal set; } = null!;

    /// The other side's collider.
    public Collider Other { get; internal set; } = null!;

    /// The other collider's own scene object.
    public SceneObject OtherObject => Other.Object;

    // The other collider's object's tag as the world kept it for a continuing contact (null: read it from the object).
    private string? _otherTag;

    /// The tag of the other collider's own object (<see cref="OtherObject"/>'s): for a continuing contact the world hands
    /// over the one it keeps with the contact, without reaching into the other object.
    public string OtherTag => _otherTag ?? Other.Object.Tag;

    /// Sets the other side's tag as kept by the world, or null to have it read from the other object.
    internal void SetOtherTag(string? tag) => _otherTag = tag;

    /// The other side's rigid body, when it has one.
    public RigidBody? OtherBody => Other.Body;

    /// The scene object that carries the other side's body (the other collider's object when it has no body).
    public SceneObject OtherBodyObject => Other.Body?.Object ?? Other.Object;

    /// The contact normal, pointing from this side to the other.
    public Vector2 Normal
    {
        get
        {
            if (_bound) Resolve();
            return _normal;
        }
    }

    /// A point of the contact in world units (the middle of the touching points).
    public Vector2 Point
    {
        get
        {
            if (_bound) Resolve();
            return _point;
        }
    }

    internal void Set(Vector2 normal, Vector2 point)
    {
        _bound = false;
        _otherTag = null;
        _normal = normal;
        _point = point;
    }

    /// Takes the normal and point from the continuing contact the world gathered at <paramref name="gathered"/>, when read;
    /// <paramref name="reversed"/> for its second side.
    internal void Bind(PhysicsWorld source, int gathered, bool reversed)
    {
        // The same world every time: left as it is, it costs no write.
        if (!ReferenceEquals(_source, source)) _source = source;
        _bound = true;
        _gathered = gathered;
        _reversed = reversed;
    }

    /// Works out the normal and point now, if still to do.
    internal void Resolve()
    {
        if (!_bound || _source is not { } source) return;
        _bound = false;
        source.Geometry(_gathered, out var normal, out _point);
        _normal = _reversed ? -normal : normal;
    }

    /// Forgets the gathered contact once the continuing contacts are delivered.
    internal void Unbind() => _bound = false;
}
