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
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], draw, ref camera, 0f, 0f);
        if (camera is not null)
        {
            draw.Camera = camera.View;
            draw.ClearColor = camera.background;
        }
        else draw.Camera = new CameraView { X = 0, Y = 0, Scale = 300f };
    }

    // An object moved by its body is drawn between the last two physics steps, and its children with it.
    private void Walk(SceneObject o, DrawList draw, ref Camera? camera, float lagX, float lagY)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.TryDrawLag(out var dx, out var dy))
        {
            lagX = dx;
            lagY = dy;
        }
        var first = draw.Count;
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
        if (lagX != 0f || lagY != 0f)
            for (var i = first; i < draw.Count; i++)
            {
                ref var c = ref draw[i];
                if (c.Space != DrawSpace.World) continue;
                c.X += lagX;
                c.Y += lagY;
                c.X2 += lagX;
                c.Y2 += lagY;
            }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], draw, ref camera, lagX, lagY);
    }
}

/// A component that adds its own commands to the world's draw list.
public interface IDrawable
{
    /// Adds the commands.
    void AddTo(DrawList draw);
}
