using System.Numerics;
using Tarvo.Engine.Core;

namespace Tarvo.Engine.Physics;

/// A contact between two solid colliders, as a component sees it: the other side and where they touch.
/// The engine reuses one instance for every delivery; read it inside the call and do not keep it.
public sealed class Contact
{
    /// This side's collider.
    public Collider Self { get; internal set; } = null!;

    /// The other side's collider.
    public Collider Other { get; internal set; } = null!;

    /// The other collider's own scene object.
    public SceneObject OtherObject => Other.Object;

    /// The other side's rigid body, when it has one.
    public RigidBody? OtherBody => Other.Body;

    /// The scene object that carries the other side's body (the other collider's object when it has no body).
    public SceneObject OtherBodyObject => Other.Body?.Object ?? Other.Object;

    /// The contact normal, pointing from this side to the other.
    public Vector2 Normal { get; internal set; }

    /// A point of the contact in world units (the middle of the touching points).
    public Vector2 Point { get; internal set; }
}
