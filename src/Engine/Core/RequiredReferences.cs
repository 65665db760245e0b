using System.Reflection;

namespace Tarvo.Engine.Core;

/// <summary>Which reference fields of a component a scene must set.</summary>
/// <remarks>
/// One rule for every component: a field naming a scene object or a component whose type is not nullable
/// (<c>public Animator animator = null!;</c>) is required, and a scene that leaves it unset does not start; a field
/// marked with <c>?</c> (<c>public SceneObject? target;</c>) is optional and the component copes without it. A list
/// of references must be there, and its entries follow the mark of the element type (<c>SceneObject[]</c>: every
/// entry set; <c>SceneObject?[]</c>: entries may be empty). Sprites, animations and sounds follow the same rule; so
/// does any other public field of a class type, which a component usually gives a value where it declares it. Fields
/// that are not public are the component's own business and never checked. The marks are read from the compiler's
/// nullability notes (kept in trimmed builds by the project's <c>NullabilityInfoContextSupport</c>); a build without
/// them can hand in a table made at compile time through <see cref="Table"/>.
/// </remarks>
public static class RequiredReferences
{
    /// Answers for fields instead of the nullability notes (a table made at compile time); null reads the notes.
    public static Func<FieldInfo, ReferenceNeed>? Table { get; set; }

    /// What a scene must give a reference field.
    public static ReferenceNeed Of(FieldInfo field)
    {
        if (Table is { } table) return table(field);
        if (field.FieldType.IsValueType) return ReferenceNeed.Optional;
        var info = new NullabilityInfoContext().Create(field);
        if (info.ReadState != NullabilityState.NotNull) return ReferenceNeed.Optional;
        if (field.FieldType.IsArray)
            return info.ElementType?.ReadState == NullabilityState.NotNull ? ReferenceNeed.ListOfRequired : ReferenceNeed.List;
        return ReferenceNeed.Required;
    }
}

/// What a scene must give a reference field.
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
