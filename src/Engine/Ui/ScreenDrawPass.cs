using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// Draws every visible interface element of the active scene over the world, in scene order.
public sealed class ScreenDrawPass : IDrawPass
{
    private int _sequence;

    /// Adds the interface's commands.
    public void Run(GameRuntime runtime, DrawList draw)
    {
        var scene = runtime.ActiveScene;
        if (scene is null) return;
        _sequence = 0;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], draw);
    }

    private void Walk(SceneObject o, DrawList draw)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        UiScrollView? view = null;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.Enabled)
            {
                e.ScrollOffset = 0f;
                e.AddTo(draw, _sequence++);
                if (e is UiScrollView v) view = v;
            }
        var children = o.ChildList;
        if (view is not null)
        {
            var r = view.Rect;
            var bottom = r.Top + r.Height;
            for (var i = 0; i < children.Count; i++) bottom = Lowest(children[i], bottom);
            view.Range = bottom - (r.Top + r.Height);
            var offset = view.Offset;
            for (var i = 0; i < children.Count; i++) WalkClipped(children[i], draw, offset, r.Top, r.Top + r.Height);
            return;
        }
        for (var i = 0; i < children.Count; i++) Walk(children[i], draw);
    }

    /// Draws the content of a scroll view moved by its offset, leaving out what does not fit in the view.
    private void WalkClipped(SceneObject o, DrawList draw, float offset, float top, float bottom)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.Enabled)
            {
                e.ScrollOffset = offset;
                var r = e.Rect;
                if (r.Top >= top - 0.5f && r.Top + r.Height <= bottom + 0.5f) e.AddTo(draw, _sequence++);
            }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) WalkClipped(children[i], draw, offset, top, bottom);
    }

    private static float Lowest(SceneObject o, float bottom)
    {
        if (!o.ActiveInHierarchy) return bottom;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.Enabled)
            {
                var r = e.Rect;
                bottom = MathF.Max(bottom, r.Top - e.ScrollOffset + r.Height);
            }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) bottom = Lowest(children[i], bottom);
        return bottom;
    }
}
