namespace Tarvo.Engine.Physics;

/// <summary>A component told about the contacts of solid colliders: of its own object's colliders, or of the colliders
/// of the body its object carries.</summary>
/// <remarks>Calls come after each physics step, in a fixed order; a component implements the ones it needs.</remarks>
public interface IContactHandler
{
    /// A contact of a solid collider began.
    void OnContactBegin(Contact contact) { }

    /// A contact of a solid collider continued through a physics step.
    void OnContactContinue(Contact contact) { }

    /// A contact of a solid collider ended.
    void OnContactEnd(Contact contact) { }
}

/// A component told when colliders enter and leave a trigger (its own object's trigger, or one its object entered).
public interface ITriggerHandler
{
    /// Another collider entered a trigger.
    void OnTriggerEnter(Collider other) { }

    /// Another collider left a trigger.
    void OnTriggerLeave(Collider other) { }
}
