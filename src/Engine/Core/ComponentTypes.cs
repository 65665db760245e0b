using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tarvo.Engine.Core;

/// Component types by the names scene files use: the simple class name, or the full name for namespaced ones.
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// What registration keeps of a component type in a trimmed build: its constructors, fields, methods and
    /// properties, since scenes set its fields, the engine copies and dumps them, and calls its operations by name.
    internal const DynamicallyAccessedMemberTypes Kept =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties;

    // The engine's own types; a compiled-in list written at build time registers each assembly's types when it loads.
    static ComponentTypes() => Generated.ComponentRegistration.Register();

    /// Adds one component type (the build writes these calls for every concrete component type of the engine and
    /// the game).
    public static void Register<[DynamicallyAccessedMembers(Kept)] T>() where T : Component
    {
        var t = typeof(T);
        lock (Gate)
        {
            ByName[t.Name] = t;
            if (t.FullName is { } full) ByName[full] = t;
        }
    }

    /// Keeps, in a trimmed build, the constructor and fields of a plain class that component fields hold, so that scene
    /// files can fill it field by field (the build writes these calls too).
    public static void KeepFieldType<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicFields)] T>() where T : class
    {
    }

    /// Adds every concrete component type of an assembly, found at run time (tests; not in a trimmed build).
    [RequiresUnreferencedCode("finds types by scanning the assembly; trimmed builds register types with Register<T>")]
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                ByName[t.Name] = t;
                if (t.FullName is { } full) ByName[full] = t;
            }
        }
    }

    /// Finds a component type by name.
    [return: DynamicallyAccessedMembers(Kept)]
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "every type in the table came through Register<T>, which keeps its fields, methods and properties, or from a test's assembly scan")]
    public static Type? Find(string name)
    {
        lock (Gate) return ByName.GetValueOrDefault(name);
    }

    /// Every registered name, for messages.
    public static IReadOnlyCollection<string> Names
    {
        get { lock (Gate) return ByName.Keys.ToArray(); }
    }
}
