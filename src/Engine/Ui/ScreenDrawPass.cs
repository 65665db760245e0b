using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// Draws every visible interface element of the active scene over the world, in scene order.
/// <remarks>The elements are kept in scene order in a list that follows the scene's tree (<see cref="KeptSceneList"/>),
/// so a frame walks that list instead of every object and component, drawing the elements that take part. The elements
/// of one object stand together, followed by those of its descendants; below a scroll view that takes part, every
/// element is moved and clipped by the view.</remarks>
public sealed class ScreenDrawPass : KeptSceneList, IDrawPass
{
    // An element, the top-level object of its tree, and how far from it the list gets past the elements of its object
    // (Own) and past those of its object's descendants (Below).
    private readonly record struct Entry(UiElement Element, UiScrollView? View, SceneObject Root, int Own, int Below) : ITreeEntry;

    // Room for a busy interface from the start, so that panels appearing in play do not make the list grow.
    private readonly List<Entry> _entries = new(512);

    /// Interface elements the list holds now, on or off (for tests).
    internal int Kept => _entries.Count;

    /// Adds the interface's commands.
    public void Run(GameRuntime runtime, DrawList draw)
    {
        var scene = runtime.ActiveScene;
        if (scene is null) return;
        Follow(runtime, scene);
        var sequence = 0;
        var n = _entries.Count;
        var i = 0;
        while (i < n)
        {
            var group = _entries[i];
            // The entry starts its object's elements: an object that is off takes its descendants with it.
            if (!group.Element.Object.ActiveInHierarchy)
            {
                i += group.Below;
                continue;
            }
            var own = i + group.Own;
            var below = i + group.Below;
            UiScrollView? view = null;
            for (var k = i; k < own; k++)
            {
                var entry = _entries[k];
                var e = entry.Element;
                if (!e.IsActiveAndEnabled) continue;
                e.ScrollOffset = 0f;
                e.AddTo(draw, sequence++);
                if (entry.View is { } v) view = v;
            }
            if (view is null)
            {
                i = own;
                continue;
            }
            DrawScrolled(view, own, below, draw, ref sequence);
            i = below;
        }
    }

    /// Draws the content of a scroll view moved by its offset, leaving out what does not fit in the view.
    private void DrawScrolled(UiScrollView view, int from, int to, DrawList draw, ref int sequence)
    {
        var r = view.Rect;
        var top = r.Top;
        var bottom = r.Top + r.Height;
        var lowest = bottom;
        for (var k = from; k < to; k++)
        {
            if (!TakesPart(ref k)) continue;
            var e = _entries[k].Element;
            var er = e.Rect;
            lowest = MathF.Max(lowest, er.Top - e.ScrollOffset + er.Height);
        }
        view.Range = lowest - bottom;
        var offset = view.Offset;
        for (var k = from; k < to; k++)
        {
            if (!TakesPart(ref k)) continue;
            var e = _entries[k].Element;
            e.ScrollOffset = offset;
            var er = e.Rect;
            if (er.Top >= top - 0.5f && er.Top + er.Height <= bottom + 0.5f) e.AddTo(draw, sequence++);
        }
    }

    // Whether the element at k draws; past one whose object is off, k moves to the last of its descendants.
    private bool TakesPart(ref int k)
    {
        var entry = _entries[k];
        if (entry.Element.IsActiveAndEnabled) return true;
        if (!entry.Element.Object.ActiveInHierarchy && entry.Below > 0) k += entry.Below - 1;
        return false;
    }

    /// Empties the list.
    protected override void Clear() => _entries.Clear();

    /// Adds the elements of a top-level object's tree.
    protected override void AddTree(SceneObject root) => Walk(root, root);

    /// Takes out those of a top-level object's tree; each tree's elements stand together, so the rest keep their
    /// distances. A tree without elements (a world object's copy going back to its pool) had none to take out, and the
    /// list is not read through for it.
    protected override void RemoveTree(SceneObject root)
    {
        if (!HasElements(root)) return;
        TakeOutTree(_entries, root);
    }

    /// A destroyed object below the top level with no interface element of its own or below it (a world object) changes
    /// nothing here; one that had some makes the list gather anew, since its ancestors' entries count what lies below.
    protected override bool RemoveInner(SceneObject gone) => !HasElements(gone);

    private static bool HasElements(SceneObject o)
    {
        o.KnowKinds();
        if (o.HasUiElements) return true;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (HasElements(children[i])) return true;
        return false;
    }

    private void Walk(SceneObject o, SceneObject root)
    {
        var first = _entries.Count;
        var comps = o.ComponentList;
        o.KnowKinds();
        for (var i = 0; i < comps.Count && o.HasUiElements; i++)
            if (comps[i] is UiElement e) _entries.Add(new Entry(e, e as UiScrollView, root, 0, 0));
        var own = _entries.Count;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], root);
        for (var k = first; k < own; k++) _entries[k] = _entries[k] with { Own = own - k, Below = _entries.Count - k };
    }
}
