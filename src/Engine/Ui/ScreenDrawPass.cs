using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// Draws every visible interface element of the active scene over the world, in scene order.
/// <remarks>The elements are gathered in scene order into a list kept until a component starts or stops taking part
/// or an object changes parent (as the world's drawing does), so a frame walks that list instead of every object and
/// component. The elements below a scroll view follow it in the list as one run, moved and clipped by the view each
/// frame.</remarks>
public sealed class ScreenDrawPass : IDrawPass
{
    // An element to draw; a scroll view's run is marked by an entry of the view with the length of the run after it.
    private readonly record struct Entry(UiElement Element, int Run);

    private readonly List<Entry> _entries = new();
    private Scene? _scene;
    private long _version = -1;

    /// Adds the interface's commands.
    public void Run(GameRuntime runtime, DrawList draw)
    {
        var scene = runtime.ActiveScene;
        if (scene is null) return;
        if (!ReferenceEquals(scene, _scene) || runtime.Lifecycle.ComponentsVersion != _version) Gather(runtime, scene);
        var sequence = 0;
        var n = _entries.Count;
        for (var i = 0; i < n; i++)
        {
            var entry = _entries[i];
            if (entry.Run < 0)
            {
                entry.Element.ScrollOffset = 0f;
                entry.Element.AddTo(draw, sequence++);
                continue;
            }
            DrawScrolled((UiScrollView)entry.Element, i + 1, i + 1 + entry.Run, draw, ref sequence);
            i += entry.Run;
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
            var e = _entries[k].Element;
            var er = e.Rect;
            lowest = MathF.Max(lowest, er.Top - e.ScrollOffset + er.Height);
        }
        view.Range = lowest - bottom;
        var offset = view.Offset;
        for (var k = from; k < to; k++)
        {
            var e = _entries[k].Element;
            e.ScrollOffset = offset;
            var er = e.Rect;
            if (er.Top >= top - 0.5f && er.Top + er.Height <= bottom + 0.5f) e.AddTo(draw, sequence++);
        }
    }

    private void Gather(GameRuntime runtime, Scene scene)
    {
        _scene = scene;
        _version = runtime.Lifecycle.ComponentsVersion;
        _entries.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    private void Walk(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        UiScrollView? view = null;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.Enabled)
            {
                _entries.Add(new Entry(e, -1));
                if (e is UiScrollView v) view = v;
            }
        var children = o.ChildList;
        if (view is not null)
        {
            var mark = _entries.Count;
            _entries.Add(new Entry(view, 0));
            for (var i = 0; i < children.Count; i++) WalkScrolled(children[i]);
            _entries[mark] = new Entry(view, _entries.Count - mark - 1);
            return;
        }
        for (var i = 0; i < children.Count; i++) Walk(children[i]);
    }

    // Below a scroll view every element scrolls with it, scroll views included.
    private void WalkScrolled(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.Enabled) _entries.Add(new Entry(e, -1));
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) WalkScrolled(children[i]);
    }
}
