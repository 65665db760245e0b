namespace Tarvo.Engine.Core;

/// A loaded screen: its top-level objects, its name and its place in the build list.
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// The scene's name, as the build list and scene loads write it.
    public string Name { get; }

    /// Position in the build list, or -1 for a scene built outside it (tests).
    public int BuildIndex { get; }

    /// The top-level objects, in load order.
    public List<SceneObject> Roots { get; } = new();

    /// Size of the level, for cameras: left, bottom, right, top in world units (all 0 when unset).
    public float BoundsLeft, BoundsBottom, BoundsRight, BoundsTop;

    /// Finds an object by path from the top ("Player/Feet"), or by a bare name anywhere in the scene.
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in Roots)
        {
            if (r.Name != first || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var inner = r.Find(path[(slash + 1)..]);
            if (inner is not null) return inner;
        }
        if (slash >= 0) return null;
        foreach (var r in Roots)
        {
            var found = FindDeep(r, path);
            if (found is not null) return found;
        }
        return null;
    }

    /// Every object of the scene, depth first, in load order.
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (var i = Roots.Count - 1; i >= 0; i--) stack.Push(Roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.ChildCount - 1; i >= 0; i--) stack.Push(o.GetChild(i));
        }
    }

    private static SceneObject? FindDeep(SceneObject o, string name)
    {
        for (var i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (c.Name == name && !c.IsDestroyed) return c;
            var deeper = FindDeep(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}
