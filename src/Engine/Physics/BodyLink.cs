using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Tarvo.Engine.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tarvo.Engine.Physics;

/// Ties a physics body to the scene object whose position it follows and drives.
internal sealed class BodyLink
{
    public BodyLink(Component owner, SceneObject obj, Body body)
    {
        Owner = owner;
        Object = obj;
        Body = body;
        var p = obj.Position;
        LastX = PrevX = p.X;
        LastY = PrevY = p.Y;
        LastRotation = obj.Rotation;
    }

    /// The component that made the body: a rigid body, or a collider standing alone.
    public Component Owner { get; }

    /// The scene object the body belongs to.
    public SceneObject Object { get; }

    /// The physics body.
    public Body Body { get; }

    /// The rigid body component, when there is one.
    public RigidBody? RigidBody { get; set; }

    /// Index in the world's list, for quick removal.
    public int Index;

    /// Where the object was when the body was last synchronised.
    public float LastX, LastY, LastRotation;

    /// Where the body started the last step it was pulled in (drawing goes from there to the last position).
    public float PrevX, PrevY;

    /// Moves the body to its object if code moved the object since the last step.
    public void PushIfMoved()
    {
        var p = Object.Position;
        var r = Object.Rotation;
        if (p.X == LastX && p.Y == LastY && r == LastRotation) return;
        Teleport(p, r);
    }

    /// Moves the body to its object now.
    public void ForceTeleport() => Teleport(Object.Position, Object.Rotation);

    private void Teleport(Vector3 p, float r)
    {
        var pos = new AVec(p.X, p.Y);
        Body.SetTransform(ref pos, r * (MathF.PI / 180f));
        Body.Awake = true;
        // Bodies that were touching it wake up too: one asleep on a moved platform would otherwise hang in the air.
        for (var edge = Body.ContactList; edge is not null; edge = edge.Next)
            if (edge.Other.BodyType != BodyType.Static) edge.Other.Awake = true;
        LastX = p.X;
        LastY = p.Y;
        LastRotation = r;
        RigidBody?.RememberFrozenX(p.X);
    }

    /// Moves the object to where the body went in the step.
    public void Pull()
    {
        PrevX = LastX;
        PrevY = LastY;
        var bp = Body.Position;
        var current = Object.Position;
        if (bp.X != LastX || bp.Y != LastY) Object.Position = new Vector3(bp.X, bp.Y, current.Z);
        if (!Body.FixedRotation)
        {
            var deg = Body.Rotation * (180f / MathF.PI);
            if (deg != LastRotation) Object.Rotation = deg;
        }
        var after = Object.Position;
        LastX = after.X;
        LastY = after.Y;
        LastRotation = Object.Rotation;
    }
}
