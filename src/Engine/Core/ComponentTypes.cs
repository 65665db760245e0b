using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tarvo.Engine.Core;

/// Component types by the names scene files use: the simple class name, or the full name for namespaced ones; each
/// with the shape the build wrote for it.
public static class ComponentTypes
{
    private static readonly Dictionary<string, ComponentShape> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, ComponentShape> ByType = new();
    private static readonly object Gate = new();

    /// What registration keeps of a component type in a trimmed build: its constructors, fields, methods and
    /// properties, since the engine copies and dumps its fields and calls its operations by name.
    internal const DynamicallyAccessedMemberTypes Kept =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties;

    // The engine's own types; a compiled-in list written at build time registers each assembly's types when it loads.
    static ComponentTypes() => Generated.ComponentRegistration.Register();

    /// Adds one component type with its shape (the build writes these calls for every concrete component type of the
    /// engine and the game).
    public static void Register<[DynamicallyAccessedMembers(Kept)] T>(ComponentShape shape) where T : Component
    {
        var t = typeof(T);
        lock (Gate)
        {
            ByType[t] = shape;
            ByName[t.Name] = shape;
            if (t.FullName is { } full) ByName[full] = shape;
        }
    }

    /// Adds every concrete component type of an assembly (tests): those the build wrote shapes for through their
    /// registration, the others (declared privately inside a test class) found by scanning, with a shape that makes
    /// them but sets none of their fields. Not in a trimmed build.
    [RequiresUnreferencedCode("finds types by scanning the assembly; trimmed builds register types with Register<T>")]
    public static void Register(Assembly assembly)
    {
        assembly.GetType("Tarvo.Generated.ComponentRegistration")?.GetMethod("Register", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)?.Invoke(null, null);
        lock (Gate)
        {
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || ByType.ContainsKey(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
                var info = ComponentTypeInfo.Of(t);
                var shape = new ComponentShape(t, () => (Component)Activator.CreateInstance(t)!, info.HasFrame, info.HasStep, []);
                ByType[t] = shape;
                ByName[t.Name] = shape;
                if (t.FullName is { } full) ByName[full] = shape;
            }
        }
    }

    /// Finds a component type by name.
    [return: DynamicallyAccessedMembers(Kept)]
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "every type in the table came through Register<T>, which keeps its fields, methods and properties, or from a test's assembly scan")]
    public static Type? Find(string name) => FindShape(name)?.Type;

    /// Finds the shape of a component type by name.
    public static ComponentShape? FindShape(string name)
    {
        lock (Gate) return ByName.GetValueOrDefault(name);
    }

    /// The shape the build wrote for a component type, or null for a type it did not describe.
    public static ComponentShape? ShapeOf(Type type)
    {
        lock (Gate) return ByType.GetValueOrDefault(type);
    }

    /// Every registered name, for messages.
    public static IReadOnlyCollection<string> Names
    {
        get { lock (Gate) return ByName.Keys.ToArray(); }
    }
}
