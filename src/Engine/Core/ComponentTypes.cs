using System.Reflection;

namespace Tarvo.Engine.Core;

/// Component types by the names scene files use: the simple class name, or the full name for namespaced ones.
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// Adds every concrete component type of an assembly.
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
