using Tarvo.Engine.Core;

namespace Tarvo.Engine.Rendering;

/// Draws every visible sprite of the active scene through its main camera.
public sealed class WorldDrawPass : IDrawPass
{

    /// Adds the world's sprites to the list.
    public void Run(GameRuntime runtime, DrawList draw)
    {
        var scene = runtime.ActiveScene;
        if (scene is null) return;
        Camera? camera = null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], draw, ref camera);
        if (camera is not null)
        {
            draw.Camera = camera.View;
            draw.ClearColor = camera.background;
        }
        else draw.Camera = new CameraView { X = 0, Y = 0, Scale = 300f };
    }

    private void Walk(SceneObject o, DrawList draw, ref Camera? camera)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is SpriteRenderer s) s.AddTo(draw);
            else if (c is TileMap t) t.AddTo(draw);
            else if (c is Camera cam && camera is null) camera = cam;
            else if (c is IDrawable d) d.AddTo(draw);
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], draw, ref camera);
    }
}

/// A component that adds its own commands to the world's draw list.
public interface IDrawable
{
    /// Adds the commands.
    void AddTo(DrawList draw);
}
