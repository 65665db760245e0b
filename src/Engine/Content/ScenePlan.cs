using System.Numerics;
using System.Text.Json;
using Tarvo.Engine.Core;

namespace Tarvo.Engine.Content;

/// A component as a scene file describes it: its type and the values it sets on its public fields.
internal sealed class ComponentPlan
{
    public required ComponentShape Shape { get; init; }
    public Type Type => Shape.Type;
    public required List<(FieldShape Field, JsonElement Value)> Values { get; init; }

    /// False when the file switches the component off ("enabled": false); it then loads disabled.
    public bool Enabled { get; set; } = true;

    /// Set by maps: the values go onto the component of this type the object's template already has, when it has one.
    public bool OntoExisting { get; init; }
}

/// An object as a scene or template file describes it.
internal sealed class ObjectPlan
{
    public required string Name { get; init; }
    public string Tag { get; init; } = "";
    public Vector3 Position { get; init; }
    public float Rotation { get; init; }
    public bool Active { get; init; } = true;
    public string? FromTemplate { get; init; }
    public List<ComponentPlan> Components { get; } = new();
    public List<ObjectPlan> Children { get; } = new();
    public ObjectPlan? Parent { get; set; }

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;
}

/// A parsed scene file: its objects, ready to be built any number of times.
internal sealed class ScenePlan
{
    public required string File { get; init; }
    public List<ObjectPlan> Roots { get; } = new();
    public Vector2? Gravity { get; init; }

    /// Whether the scene is one of the game's levels (a map's "level" property).
    public bool IsLevel { get; init; }

    /// Finds an object by path from the top, or by a bare name anywhere (null when absent or, for bare names, ambiguous).
    public ObjectPlan? Find(string path, out bool ambiguous)
    {
        ambiguous = false;
        var parts = path.Split('/');
        foreach (var r in Roots)
        {
            if (r.Name != parts[0]) continue;
            var cur = r;
            for (var i = 1; i < parts.Length && cur is not null; i++) cur = cur.Children.FirstOrDefault(c => c.Name == parts[i]);
            if (cur is not null) return cur;
        }
        if (parts.Length > 1) return null;
        var matches = All().Where(o => o.Name == path).Take(2).ToList();
        ambiguous = matches.Count > 1;
        return matches.Count == 1 ? matches[0] : null;
    }

    public IEnumerable<ObjectPlan> All()
    {
        var stack = new Stack<ObjectPlan>(Roots.AsEnumerable().Reverse());
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
    }
}
