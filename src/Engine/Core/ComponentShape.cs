using System.Text.Json;

namespace Tarvo.Engine.Core;

/// <summary>What the build writes down about a component type so that scenes load without looking into types at run
/// time: how to make one, which per-frame and per-step calls it has code for, and its public fields.</summary>
/// <remarks>The build writes one for every concrete component type of the engine and the game (see the generated
/// <c>ComponentRegistration</c>); scene files find the type by name, make it and set its fields through it.</remarks>
public sealed class ComponentShape
{
    private readonly Dictionary<string, FieldShape> _byName = new(StringComparer.Ordinal);

    /// Describes a component type.
    public ComponentShape(Type type, Func<Component> create, bool hasFrame, bool hasStep, FieldShape[] fields,
        Action<Component, Component>? copy = null, string[]? copied = null, ReferenceField[]? references = null,
        OperationShape[]? operations = null)
    {
        References = references;
        Operations = operations;
        Type = type;
        Create = create;
        HasFrame = hasFrame;
        HasStep = hasStep;
        Fields = fields;
        Copy = copy;
        Copied = copied ?? [];
        foreach (var f in fields) _byName.TryAdd(f.Name, f);
    }

    /// The component type.
    public Type Type { get; }

    /// Makes a new component of the type.
    public Func<Component> Create { get; }

    /// The type has its own per-frame call.
    public bool HasFrame { get; }

    /// The type has its own per-step call.
    public bool HasStep { get; }

    /// Every public instance field, its own class's first (in the order written), then those of each base class.
    public FieldShape[] Fields { get; }

    /// Copies the fields a recycled copy takes from its template (every field declared below <see cref="Component"/>,
    /// public or not, but the read-only ones and those marked to be kept on recycling); null when the build could not
    /// reach them all (a base class from another assembly), and the engine makes the copier itself.
    public Action<Component, Component>? Copy { get; }

    /// The names of the fields <see cref="Copy"/> copies.
    public string[] Copied { get; }

    /// Every field, public or not, that may name scene objects or components (re-pointed when a template is copied);
    /// null when the build could not reach them all.
    public ReferenceField[]? References { get; }

    /// The operations scene files and scheduled calls name: the type's void methods without arguments or with one text,
    /// number, whole number or flag; public ones up to <see cref="Component"/>, the others of its own classes. Null when
    /// the build did not list them.
    public OperationShape[]? Operations { get; }

    /// The public field of a name, or null.
    public FieldShape? Field(string name) => _byName.GetValueOrDefault(name);
}

/// Sets a component field from a scene value read by <paramref name="values"/>; a bad value throws
/// <see cref="FormatException"/> with the reason.
public delegate void FieldRead(Component component, JsonElement json, SceneValues values);

/// Sets a component field that names objects or components, once every object of the scene exists; a bad value throws
/// <see cref="FormatException"/> with the reason.
public delegate void FieldResolve(Component component, JsonElement json, SceneReferences references);

/// One public field of a component type, as the build wrote it down.
public sealed class FieldShape
{
    /// Describes a field: <paramref name="read"/> for a field a scene sets with a value, <paramref name="resolve"/> for
    /// one that names objects or components, neither for a read-only one.
    public FieldShape(string name, Type fieldType, ReferenceNeed need, Func<Component, object?> get, FieldRead? read, FieldResolve? resolve)
    {
        Name = name;
        FieldType = fieldType;
        Need = need;
        Get = get;
        Read = read;
        Resolve = resolve;
    }

    /// The field's name.
    public string Name { get; }

    /// The field's declared type.
    public Type FieldType { get; }

    /// What a scene must give the field (see <see cref="ReferenceNeed"/>).
    public ReferenceNeed Need { get; }

    /// Reads the field's value.
    public Func<Component, object?> Get { get; }

    /// Sets the field from a scene value; null for fields that name objects and for read-only ones.
    public FieldRead? Read { get; }

    /// Sets the field from the paths of objects; null unless the field names objects or components.
    public FieldResolve? Resolve { get; }

    /// Whether a scene file may set the field (it is not read-only).
    public bool CanSet => Read is not null || Resolve is not null;

    /// Whether the field names scene objects or components (set after every object of the scene exists).
    public bool IsReference => Resolve is not null;
}

/// A field of a component, public or not, that may name scene objects or components: a template's copy points it at
/// its own parts.
public sealed class ReferenceField(string name, Type fieldType, Func<Component, object?> get, Action<Component, object?> set)
{
    /// The field's name.
    public string Name { get; } = name;

    /// The field's declared type (an object, a component, or a list of them).
    public Type FieldType { get; } = fieldType;

    /// Reads the field.
    public Func<Component, object?> Get { get; } = get;

    /// Sets the field.
    public Action<Component, object?> Set { get; } = set;
}

/// An operation of a component type that a scene file or a scheduled call names.
public sealed class OperationShape(string name, Type? argument, bool isPublic, Func<Component, Delegate> bind, Action<Component>? call = null)
{
    /// The method's name.
    public string Name { get; } = name;

    /// The type of its one argument (text, number, whole number or flag), or null for none.
    public Type? Argument { get; } = argument;

    /// Whether the method is public (scene files call public operations only).
    public bool IsPublic { get; } = isPublic;

    /// Makes the call on a component of the type: an <see cref="Action"/>, or an <see cref="Action{T}"/> of the argument.
    public Func<Component, Delegate> Bind { get; } = bind;

    /// Calls an operation without an argument on a component of the type, with nothing made for the call (what
    /// scheduled calls use), or null for an operation with an argument.
    public Action<Component>? Call { get; } = call;
}
