namespace Tarvo.Engine.Core;

/// <summary>What a scene must give a public field of a component.</summary>
/// <remarks>
/// One rule for every component: a field naming a scene object or a component whose type is not nullable
/// (<c>public Animator animator = null!;</c>) is required, and a scene that leaves it unset does not start; a field
/// marked with <c>?</c> (<c>public SceneObject? target;</c>) is optional and the component copes without it. A list
/// of references must be there, and its entries follow the mark of the element type (<c>SceneObject[]</c>: every
/// entry set; <c>SceneObject?[]</c>: entries may be empty). Sprites, animations and sounds follow the same rule; so
/// does any other public field of a class type, which a component usually gives a value where it declares it. Fields
/// that are not public are the component's own business and never checked. The build reads the marks from the
/// source and writes the answer into each field's <see cref="FieldShape"/>.
/// </remarks>
public enum ReferenceNeed
{
    /// May be left unset.
    Optional,

    /// Must name an object or component.
    Required,

    /// A list that must be there; its entries may be empty.
    List,

    /// A list that must be there, every entry naming an object or component.
    ListOfRequired,
}
