using nkast.Aether.Physics2D.Dynamics.Joints;
using Tarvo.Engine.Core;

namespace Tarvo.Engine.Physics;

/// <summary>A spring between the rigid body of its object and an anchor body: it pulls the two centres towards
/// <see cref="distance"/> apart.</summary>
/// <remarks>Made over the physics library's own distance joint. <see cref="stiffness"/> is the spring's frequency in
/// oscillations per second (higher is stiffer; 0 makes a rigid rod) and <see cref="damping"/> its damping ratio (0
/// springs on forever, 1 comes to rest without overshooting); both act the same whatever the masses. Disabling the
/// component (or hiding its object) lets the body go at once, with the velocity it has; enabling it again brings the
/// spring back. Only a dynamic body is pulled: while the body is kinematic the spring waits. Values changed while it
/// runs take effect at the next step. The two bodies do not collide with each other while joined.</remarks>
public sealed class SpringJoint : Component
{
    /// The anchor body the spring is tied to.
    public RigidBody? connectedBody;

    /// The rest length between the two bodies' centres, world units.
    public float distance;

    /// Oscillations per second; 0 holds the distance rigidly.
    public float stiffness = 2f;

    /// Damping ratio: 0 none, 1 just enough to stop without overshooting.
    public float damping = 0.5f;

    private DistanceJoint? _joint;
    private BodyLink? _self;
    private BodyLink? _anchor;

    /// Whether the library's joint acts on the bodies now.
    public bool Acting => _joint is { Enabled: true };

    // The joint made ahead for a part not yet in play (see MakeAhead) and the bodies it joins, for its first life.
    [KeepOnRecycle] private DistanceJoint? _aheadJoint;
    [KeepOnRecycle] private BodyLink? _aheadSelf, _aheadAnchor;

    /// Ties the spring when it becomes active.
    protected internal override void OnEnabled()
    {
        if (_joint is null) TakeUpAhead();
        if (_joint is null) Tie();
        if (_joint is not null)
        {
            Apply();
            _joint.Enabled = true;
            _self!.Body.Awake = true;
        }
    }

    /// Lets the body go.
    protected internal override void OnDisabled()
    {
        if (_joint is not null) _joint.Enabled = false;
    }

    /// Takes changed values into the joint before a physics step.
    protected internal override void OnPhysicsStep()
    {
        if (_joint is not null) Apply();
    }

    /// Removes the joint from the world.
    protected internal override void OnDestroyed() => Untie();

    /// Drops the runtime handles of a copy.
    protected internal override void OnCopied()
    {
        _joint = null;
        _self = _anchor = null;
        _aheadJoint = null;
        _aheadSelf = _aheadAnchor = null;
    }

    /// A recycled copy keeps the joint made ahead for it, which its first life takes up.
    protected internal override void OnRecycled(Component template)
    {
        _joint = null;
        _self = _anchor = null;
    }

    private void Tie()
    {
        var own = Object.GetComponent<RigidBody>();
        if (own is null || connectedBody is null || connectedBody.IsDestroyed)
        {
            Log.Error($"SpringJoint on '{Object.Name}' needs a rigid body on its object and a connected body");
            return;
        }
        _self = own.EnsureLink();
        _anchor = connectedBody.EnsureLink();
        var a = _self.Body.Position;
        var b = _anchor.Body.Position;
        _joint = new DistanceJoint(_self.Body, _anchor.Body, a, b, useWorldCoordinates: true);
        Apply();
        Runtime.Physics.AddJoint(_joint);
    }

    /// Makes the joint of a part not yet in play whose two bodies are already made (parked or in play), kept out of the
    /// world until the part's first life takes it up: showing a slingshot's next bird then makes no joint.
    internal void MakeAhead()
    {
        if (_joint is not null || _aheadJoint is not null || connectedBody is null || connectedBody.IsDestroyed) return;
        var own = Object.GetComponent<RigidBody>();
        var self = own?.Link ?? own?.Parked;
        var anchor = connectedBody.Link ?? connectedBody.Parked;
        if (self is null || anchor is null) return;
        var joint = new DistanceJoint(self.Body, anchor.Body, self.Body.Position, anchor.Body.Position, useWorldCoordinates: true) { Enabled = false };
        // It waits outside the world (every joint in the world costs each step, switched off or not); putting it in
        // and taking it out once leaves the world's joint list room for it, so taking it up later makes nothing.
        Runtime.Physics.AddJoint(joint);
        Runtime.Physics.RemoveJoint(joint);
        _aheadJoint = joint;
        _aheadSelf = self;
        _aheadAnchor = anchor;
    }

    /// Lets the joint made ahead go: its part goes without ever being shown.
    internal void DropAhead()
    {
        _aheadJoint = null;
        _aheadSelf = _aheadAnchor = null;
    }

    // Takes up the joint made ahead when the bodies it joins are still the ones in play; else it goes.
    private void TakeUpAhead()
    {
        var joint = _aheadJoint;
        if (joint is null) return;
        var self = _aheadSelf;
        var anchor = _aheadAnchor;
        _aheadJoint = null;
        _aheadSelf = _aheadAnchor = null;
        var own = Object.GetComponent<RigidBody>();
        if (own is not null && connectedBody is { IsDestroyed: false } && ReferenceEquals(own.EnsureLink(), self) &&
            ReferenceEquals(connectedBody.EnsureLink(), anchor))
        {
            _joint = joint;
            _self = self;
            _anchor = anchor;
            Runtime.Physics.AddJoint(joint);
        }
    }

    private void Untie()
    {
        if (_joint is null) return;
        // A body leaving the world takes its joints with it; only a joint still between two bodies is removed here.
        if (_self is { Index: >= 0 } && _anchor is { Index: >= 0 }) Runtime.Physics.RemoveJoint(_joint);
        _joint = null;
    }

    private void Apply()
    {
        var j = _joint!;
        if (j.Length != distance) j.Length = MathF.Max(0f, distance);
        j.Frequency = MathF.Max(0f, stiffness);
        j.DampingRatio = MathF.Max(0f, damping);
    }

}
