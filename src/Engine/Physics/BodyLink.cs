using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using Tarvo.Engine.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tarvo.Engine.Physics;

/// Ties a physics body to the scene object whose position it follows and drives.
/// <remarks>The per-step calls (push, correction taken off, pull) are taken into the physics world's walks wherever they
/// are compiled. The compiler would otherwise take them in only when it had seen them busy, and the published build
/// compiles without ever seeing them run.</remarks>
internal sealed class BodyLink
{
    public BodyLink(PhysicsWorld world, Component owner, SceneObject obj, Body body)
    {
        World = world;
        Owner = owner;
        Object = obj;
        Body = body;
        var p = obj.Position;
        LastX = PrevX = p.X;
        LastY = PrevY = p.Y;
        LastRotation = obj.Rotation;
    }

    /// The game's physics world the body was made in.
    public PhysicsWorld World { get; }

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

    /// The next body following the same object, if any.
    public BodyLink? NextOnObject;

    /// Where the object was when the body was last synchronised.
    public float LastX, LastY, LastRotation;

    /// Where the body started the last step it was pulled in (drawing goes from there to the last position).
    public float PrevX, PrevY;

    /// The velocity added for this step to bring the body where code put its object; taken off again after the step.
    public AVec Correction;

    /// The angular velocity added for the same reason.
    public float AngularCorrection;

    /// The kinematic body's own velocities before the correction, given back exactly after the step.
    public AVec OwnVelocity;
    public float OwnAngularVelocity;

    /// Whether the body carries a correction in this step.
    public bool Corrected;

    /// Whether the rigid body holds its horizontal position, kept here so that the per-step paths need not look at
    /// the rigid body component (see <see cref="RigidBody.Constraints"/>).
    public bool FreezesX;

    // The most a body travels to its object in one step; farther is a jump. The library caps one step's motion at
    // 2 units and a quarter turn, and the body's own velocity comes on top of the correction.
    private const float MaxTravel = 0.5f;
    private const float MaxTurn = 0.5f;

    /// <summary>Brings the body to where code (or a parent's body) put its object.</summary>
    /// <remarks>A kinematic body, and a dynamic body carried along by its parent, are given the extra velocity that
    /// covers the distance in this step: they travel there, pushing and carrying what they touch, instead of jumping.
    /// A dynamic body placed by code, a static one, a hidden one and any that moved farther than a step's travel jump there. Returns whether a correction was
    /// added (the world takes it off after the step, see <see cref="EndCorrection"/>).</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool PushMoved(float dt, bool byCode)
    {
        Object.WorldPose(out var p, out var r);
        if (p.X == LastX && p.Y == LastY && r == LastRotation) return false;
        var here = Body.Position;
        var dx = p.X - here.X;
        var dy = p.Y - here.Y;
        var turn = r == LastRotation ? 0f : r * (MathF.PI / 180f) - Body.Rotation;
        if (dt <= 0f || !Travels(byCode, dx, dy, turn))
        {
            Teleport(p, r);
            return false;
        }
        var inv = 1f / dt;
        Correction = new AVec(dx * inv, dy * inv);
        AngularCorrection = turn * inv;
        OwnVelocity = Body.LinearVelocity;
        OwnAngularVelocity = Body.AngularVelocity;
        Body.LinearVelocity = OwnVelocity + Correction;
        if (AngularCorrection != 0f) Body.AngularVelocity = OwnAngularVelocity + AngularCorrection;
        Corrected = true;
        Body.Awake = true;
        WakeTouching();
        LastX = p.X;
        LastY = p.Y;
        LastRotation = r;
        if (FreezesX) RigidBody!.RememberFrozenX(p.X);
        return true;
    }

    /// <summary>Brings the body to its object at once when the coming step would not make it travel there (see
    /// <see cref="PushMoved"/>), so that queries between steps meet it where it stands; a body that travels is left
    /// to its step, up to one step's travel behind.</summary>
    public void SyncForQuery(bool byCode)
    {
        Object.WorldPose(out var p, out var r);
        if (p.X == LastX && p.Y == LastY && r == LastRotation) return;
        var here = Body.Position;
        var turn = r == LastRotation ? 0f : r * (MathF.PI / 180f) - Body.Rotation;
        if (!Travels(byCode, p.X - here.X, p.Y - here.Y, turn)) Teleport(p, r);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Travels(bool byCode, float dx, float dy, float turn)
    {
        var type = Body.BodyType;
        return Body.Enabled && !Corrected && dx * dx + dy * dy <= MaxTravel * MaxTravel && MathF.Abs(turn) <= MaxTurn &&
               (type == BodyType.Kinematic || (type == BodyType.Dynamic && !byCode && (turn == 0f || !Body.FixedRotation)));
    }

    /// Takes the step's correction off the body's velocity again: a kinematic body gets its own velocity back, a
    /// dynamic one keeps what the step itself changed.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void EndCorrection()
    {
        if (!Corrected) return;
        Corrected = false;
        if (Body.BodyType == BodyType.Kinematic)
        {
            Body.LinearVelocity = OwnVelocity;
            Body.AngularVelocity = OwnAngularVelocity;
        }
        else
        {
            Body.LinearVelocity -= Correction;
            if (AngularCorrection != 0f) Body.AngularVelocity -= AngularCorrection;
        }
        Correction = default;
        AngularCorrection = 0f;
    }

    /// Moves the body to its object now.
    public void ForceTeleport()
    {
        Object.WorldPose(out var p, out var r);
        Teleport(p, r);
    }

    private void Teleport(Vector3 p, float r)
    {
        var pos = new AVec(p.X, p.Y);
        World.BeforeChange();
        Body.SetTransform(ref pos, r * (MathF.PI / 180f));
        Body.Awake = true;
        WakeTouching();
        LastX = p.X;
        LastY = p.Y;
        LastRotation = r;
        if (FreezesX) RigidBody!.RememberFrozenX(p.X);
    }

    // Bodies that were touching it wake up too: one asleep on a moved platform would otherwise hang in the air.
    private void WakeTouching()
    {
        for (var edge = Body.ContactList; edge is not null; edge = edge.Next)
        {
            var other = edge.Other;
            if (other.BodyType != BodyType.Static && !other.Awake) other.Awake = true;
        }
    }

    /// Moves the object to where the body went in the step.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Pull()
    {
        PrevX = LastX;
        PrevY = LastY;
        var bp = Body.Position;
        float? rotation = null;
        if (!Body.FixedRotation)
        {
            var deg = Body.Rotation * (180f / MathF.PI);
            if (deg != LastRotation) rotation = deg;
        }
        // A body the step left where it was leaves its object (and what it carries) alone.
        if (bp.X == LastX && bp.Y == LastY && rotation is null) return;
        Object.PlaceFromBody(bp.X, bp.Y, rotation, out var after, out var turned);
        LastX = after.X;
        LastY = after.Y;
        LastRotation = turned;
    }
}
