using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace Tarvo.Engine.Core;

/// What the engine needs to know about a component type, looked up once per type.
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "component types are registered with ComponentTypes.Register<T>, which keeps their fields, methods and properties")]
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "component types are registered with ComponentTypes.Register<T>, which keeps their fields, methods and properties")]
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private ComponentTypeInfo(Type type, ComponentShape? shape)
    {
        Type = type;
        Shape = shape;
        HasFrame = shape?.HasFrame ?? Overrides(type, nameof(Component.OnFrame));
        HasStep = shape?.HasStep ?? Overrides(type, nameof(Component.OnPhysicsStep));
        IsDrawn = typeof(IDrawnComponent).IsAssignableFrom(type);
        IsOnScreen = typeof(IScreenComponent).IsAssignableFrom(type);
        var required = new List<FieldShape>();
        foreach (var f in shape?.Fields ?? [])
            if (f.Need != ReferenceNeed.Optional) required.Add(f);
        RequiredFields = required.ToArray();
    }

    /// The component type.
    public Type Type { get; }

    /// What the build wrote down about the type; null for one it did not describe (declared privately inside a test).
    public ComponentShape? Shape { get; }

    /// The type has its own per-frame call.
    public bool HasFrame { get; }

    /// The type has its own per-step call.
    public bool HasStep { get; }

    /// The type is drawn by the world's drawing (a drawable or a camera), which follows its starting and stopping.
    public bool IsDrawn { get; }

    /// The type is an interface element, kept by the interface's drawing and input.
    public bool IsOnScreen { get; }

    /// The contact and trigger calls the type has code for, as the physics world worked them out (-1 until it has):
    /// read for every component each time a contact is delivered, so kept in a plain field.
    internal int ContactCalls = -1;

    private object?[] _partInfo = Array.Empty<object?>();
    private static int _partSlots;

    /// What a part of the runtime works out once about this component type (physics: which contact and trigger
    /// calls the type has code for), made by <paramref name="make"/> the first time; after that an array read.
    public T PartInfo<T>(Func<Type, T> make) where T : class
    {
        var slot = PartInfoSlot<T>.Index;
        var known = _partInfo;
        if (slot < known.Length && known[slot] is T found) return found;
        var made = make(Type);
        while (true)
        {
            known = _partInfo;
            if (slot < known.Length && known[slot] is T other) return other;
            var grown = new object?[Math.Max(known.Length, slot + 1)];
            Array.Copy(known, grown, known.Length);
            grown[slot] = made;
            if (Interlocked.CompareExchange(ref _partInfo, grown, known) == known) return made;
        }
    }

    private static class PartInfoSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _partSlots) - 1;
    }

    private ReferenceField[]? _referenceFields;

    /// Fields that may name scene objects or components, public or not, re-pointed when a template is copied: the
    /// shape's, or found the first time a copy of a type without one is made.
    public ReferenceField[] ReferenceFields => _referenceFields ??= Shape?.References ?? FindReferenceFields(Type);

    private static ReferenceField[] FindReferenceFields(Type type)
    {
        var fields = new List<ReferenceField>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(Instance | BindingFlags.DeclaredOnly))
                if (IsObjectReference(f.FieldType)) fields.Add(new ReferenceField(f.Name, f.FieldType, f.GetValue, f.SetValue));
        return fields.ToArray();
    }

    private Action<Component, Component>? _copyFields;

    /// Copies every field the component type declares below <see cref="Component"/> from one instance to another
    /// (read-only fields and those marked <see cref="KeepOnRecycleAttribute"/> stay), without allocating: a recycled
    /// copy takes its template's values this way. Written by the build where it could reach every field, else built
    /// once per type.
    public Action<Component, Component> CopyFields => _copyFields ??= Shape?.Copy ?? BuildCopier(Type);

    private static Action<Component, Component> BuildCopier(Type type)
    {
        var src = Expression.Parameter(typeof(Component), "from");
        var dst = Expression.Parameter(typeof(Component), "to");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, type)), Expression.Assign(d, Expression.Convert(dst, type)) };
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(Instance | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(KeepOnRecycleAttribute), false)) continue;
                body.Add(Expression.Assign(Expression.Field(d, f), Expression.Field(s, f)));
            }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<Component, Component>>(Expression.Block(new[] { s, d }, body), src, dst).Compile();
    }

    /// The public fields a scene sets that hold a reference (an object, a component, a sprite, a sound, ...) whose
    /// type is not marked optional with <c>?</c>, each with what it needs.
    public FieldShape[] RequiredFields { get; }

    /// Each required field of a component that is not set: the field's name, and the entry for a list (-1 for the
    /// field itself).
    public IEnumerable<(string Field, int Entry)> UnsetRequired(Component c)
    {
        foreach (var field in RequiredFields)
        {
            var value = field.Get(c);
            if (value is null || (value is Component vc && vc.IsDestroyed))
            {
                yield return (field.Name, -1);
                continue;
            }
            if (field.Need != ReferenceNeed.ListOfRequired || value is not Array list) continue;
            for (var e = 0; e < list.Length; e++)
                if (list.GetValue(e) is null) yield return (field.Name, e);
        }
    }

    public static ComponentTypeInfo Of(Type type) =>
        Cache.TryGetValue(type, out var known) && known.Shape is not null ? known
        : ComponentTypes.ShapeOf(type) is { } shape ? Of(shape)
        : known ?? Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t, null));

    /// The information of a type the build described.
    public static ComponentTypeInfo Of(ComponentShape shape) =>
        Cache.TryGetValue(shape.Type, out var known) && known.Shape == shape ? known : Cache[shape.Type] = new ComponentTypeInfo(shape.Type, shape);

    /// Makes the call of an operation of the component by name: without an argument (<see cref="Action"/>) or with one
    /// of <paramref name="argument"/>'s type (<see cref="Action{T}"/>); public operations only, or any of the type's
    /// own when <paramref name="publicOnly"/> is false. Null when it has none of that name and kind.
    public Delegate? Operation(Component c, string name, Type? argument, bool publicOnly)
    {
        if (Shape?.Operations is { } ops)
        {
            foreach (var op in ops)
                if (op.Name == name && op.Argument == argument && (op.IsPublic || !publicOnly)) return op.Bind(c);
            return null;
        }
        var m = publicOnly
            ? Type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, argument is null ? Type.EmptyTypes : [argument])
            : FindOwnOperation(name);
        if (m is null || m.ReturnType != typeof(void)) return null;
        return argument is null ? m.CreateDelegate<Action>(c)
            : argument == typeof(string) ? m.CreateDelegate<Action<string>>(c)
            : argument == typeof(float) ? m.CreateDelegate<Action<float>>(c)
            : argument == typeof(int) ? m.CreateDelegate<Action<int>>(c)
            : argument == typeof(bool) ? m.CreateDelegate<Action<bool>>(c)
            : null;
    }

    // The type's own parameterless operations scheduled by name so far (with no call for a name it has none of), and the
    // last one asked for.
    private ConcurrentDictionary<string, NamedOperation>? _scheduled;
    private NamedOperation? _lastScheduled;

    private sealed class NamedOperation(string name, Action<Component>? call)
    {
        public readonly string Name = name;
        public readonly Action<Component>? Call = call;
    }

    /// The call of one of the type's own parameterless operations by name, for any component of the type: found once per
    /// type and name, so that scheduling a call makes nothing once the type's first call of that name was scheduled.
    /// A place in the code schedules with the same string every time, so the name last asked for is known again by that
    /// string alone, without reading it (a paddle hit, a plant's shot).
    public Action<Component>? ScheduledOperation(string name)
    {
        if (_lastScheduled is { } last && ReferenceEquals(last.Name, name)) return last.Call;
        var known = _scheduled;
        if (known is null)
        {
            Interlocked.CompareExchange(ref _scheduled, new ConcurrentDictionary<string, NamedOperation>(StringComparer.Ordinal), null);
            known = _scheduled;
        }
        if (!known.TryGetValue(name, out var found))
        {
            found = new NamedOperation(name, FindScheduledOperation(name));
            if (!known.TryAdd(name, found)) found = known[name];
        }
        _lastScheduled = found;
        return found.Call;
    }

    private Action<Component>? FindScheduledOperation(string name)
    {
        if (Shape?.Operations is { } ops)
        {
            foreach (var op in ops)
                if (op.Name == name && op.Argument is null && op.Call is { } call) return call;
            return null;
        }
        if (FindOwnOperation(name) is not { } m) return null;
        var invoker = MethodInvoker.Create(m);
        return c => invoker.Invoke(c);
    }

    // A parameterless operation of a type the build did not describe, public or not, by name.
    private MethodInfo? FindOwnOperation(string name)
    {
        for (var t = Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, Instance | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, Instance);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    private static bool IsObjectReference(Type t) =>
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) ||
        (t.IsArray && IsObjectReference(t.GetElementType()!));
}

/// Marks a field that a recycled copy keeps as its own (a table it refills itself) instead of taking the template's.
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeepOnRecycleAttribute : Attribute;
