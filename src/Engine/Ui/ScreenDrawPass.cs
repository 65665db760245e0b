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
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.Enabled) e.AddTo(draw, _sequence++);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], draw);
    }
}
