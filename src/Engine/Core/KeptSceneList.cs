namespace Tarvo.Engine.Core;

/// <summary>A list of some of the active scene's components in scene order, kept from frame to frame.</summary>
/// <remarks>It holds the components of every object of the scene's tree, on or off, so turning objects and components
/// on and off never makes it gather again (whoever reads it asks each one whether it takes part). A top-level object put
/// at the end of the scene (a template's copy) has its components added at the end of the list, and a top-level object
/// taken out (a copy destroyed or going back to its pool) has them taken out, and so has an object destroyed below the
/// top level (a thrown bird); any other change of the tree, or another scene, gathers the list anew.</remarks>
public abstract class KeptSceneList
{
    private Scene? _scene;
    private long _version = -1;
    private int _roots = -1;

    /// Changes whenever the list changes, so that what is worked out from it can be worked out again.
    protected int Revision { get; private set; }

    /// Brings the list up to the scene's tree.
    protected void Follow(GameRuntime runtime, Scene scene)
    {
        var lifecycle = runtime.Lifecycle;
        var now = lifecycle.StructureVersion;
        var roots = scene.Roots;
        if (ReferenceEquals(scene, _scene) && now == _version && roots.Count == _roots) return;
        if (ReferenceEquals(scene, _scene) && Followable(lifecycle, now, out var net) && roots.Count == _roots + net)
        {
            var followed = true;
            for (var v = _version + 1; v <= now && followed; v++)
            {
                lifecycle.TryTopLevelChange(v, out var change);
                var root = change.Root;
                if (change.Inner) followed = RemoveInner(root);
                else if (!change.Added) RemoveTree(root);
                else if (ReferenceEquals(root.Scene, scene) && root.Parent is null && !root.IsDestroyed) AddTree(root);
            }
            if (!followed) Gather(scene);
        }
        else Gather(scene);
        _version = now;
        _roots = roots.Count;
        Revision++;
    }

    private void Gather(Scene scene)
    {
        _scene = scene;
        Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) AddTree(roots[i]);
    }

    // Whether every change since the list was brought up to date is a remembered change of the top level, and how many
    // top-level objects they added less those they took out (a list of roots changed some other way gathers anew).
    private bool Followable(ObjectLifecycle lifecycle, long now, out int net)
    {
        net = 0;
        for (var v = _version + 1; v <= now; v++)
        {
            if (!lifecycle.TryTopLevelChange(v, out var change)) return false;
            if (!change.Inner) net += change.Added ? 1 : -1;
        }
        return true;
    }

    /// An entry of a kept list, belonging to the tree of one top-level object.
    protected interface ITreeEntry
    {
        /// The top-level object whose tree the entry belongs to.
        SceneObject Root { get; }
    }

    /// Takes the entries of one top-level object's tree out of a list, the rest keeping their order.
    protected static void TakeOutTree<T>(List<T> entries, SceneObject root) where T : struct, ITreeEntry
    {
        var w = 0;
        while (w < entries.Count && !ReferenceEquals(entries[w].Root, root)) w++;
        for (var r = w; r < entries.Count; r++)
            if (!ReferenceEquals(entries[r].Root, root)) entries[w++] = entries[r];
        entries.RemoveRange(w, entries.Count - w);
    }

    /// Empties the list.
    protected abstract void Clear();

    /// Adds the components of a top-level object and its descendants, in scene order, at the end.
    protected abstract void AddTree(SceneObject root);

    /// Takes out the components of a top-level object and its descendants.
    protected abstract void RemoveTree(SceneObject root);

    /// Takes out the components of a destroyed object below the top level and of its descendants; false when the list
    /// cannot follow that by itself and must gather anew.
    protected abstract bool RemoveInner(SceneObject gone);
}
