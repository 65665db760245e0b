using Tarvo.Engine.Core;

namespace Tarvo.Engine.Physics;

/// Makes the colliders of its object solid from one side only. With a rotational offset of 0 they are solid from
/// above and passable from below; 180 turns them over, so a body standing on them falls through.
/// Whether a touching body passes is decided when it first touches, and decided again when the offset changes
/// (a solid contact may then start to pass; a passing contact never turns solid halfway through).
public sealed class OneWayEffect : Component
{
    private float _rotationalOffset;

    /// The turn of the solid side, in degrees.
    public float rotationalOffset
    {
        get => _rotationalOffset;
        set
        {
            if (_rotationalOffset == value) return;
            _rotationalOffset = value;
            Generation++;
            WakeTouching();
        }
    }

    // A resting body sleeps and its contacts are not looked at again until it wakes.
    private void WakeTouching()
    {
        if (Object is null) return;
        var comps = Object.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider { Fixture: { } f }) continue;
            for (var ce = f.Body.ContactList; ce is not null; ce = ce.Next)
                if (ce.Contact.FixtureA == f || ce.Contact.FixtureB == f) ce.Other.Awake = true;
        }
    }

    /// Tells the colliders of its object that they are one-way now.
    protected internal override void OnCreated() => Tell();

    /// The colliders of its object go back to solid from every side (or to another effect of the same object).
    protected internal override void OnDestroyed() => Tell();

    private void Tell()
    {
        var comps = Object.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && !c.IsDestroyed) c.OneWay = Object.GetComponent<OneWayEffect>();
    }

    /// Changes whenever the offset changes, so touching contacts are decided again.
    internal int Generation { get; private set; }
}
