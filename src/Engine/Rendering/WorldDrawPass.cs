using Tarvo.Engine.Core;

namespace Tarvo.Engine.Rendering;

/// Draws every visible sprite of the active scene through its main camera.
/// <remarks>The drawing components (sprites, tile grids, lines, other drawables) and the camera are gathered in scene
/// order into a list that is kept until one of them starts or stops taking part or an object changes parent; a frame
/// then only walks that list. The camera's view is set on the draw list first, so that each drawable can leave out what
/// lies outside it. An object moved by its body is drawn between the last two physics steps, and its children with it.
/// </remarks>
public sealed class WorldDrawPass : IDrawPass
{
    private readonly List<(IDrawable Drawable, SceneObject Object)> _drawables = new();
    private Camera? _camera;
    private Scene? _scene;
    private long _version = -1;

    /// Adds the world's sprites to the list.
    public void Run(GameRuntime runtime, DrawList draw)
    {
        var scene = runtime.ActiveScene;
        if (scene is null) return;
        if (!ReferenceEquals(scene, _scene) || runtime.Lifecycle.ComponentsVersion != _version) Gather(runtime, scene);
        var camera = _camera;
        if (camera is not null)
        {
            draw.Camera = camera.View;
            draw.ClearColor = camera.background;
        }
        else draw.Camera = new CameraView { X = 0, Y = 0, Scale = 300f };
        for (var i = 0; i < _drawables.Count; i++)
        {
            var (d, o) = _drawables[i];
            var first = draw.Count;
            d.AddTo(draw);
            if (draw.Count > first && LagOf(o, out var lagX, out var lagY)) Shift(draw, first, lagX, lagY);
        }
    }

    // The nearest of the object and its ancestors that is drawn behind its transform decides.
    private static bool LagOf(SceneObject o, out float dx, out float dy)
    {
        for (var a = o; a is not null; a = a.Parent)
            if (a.TryDrawLag(out dx, out dy)) return dx != 0f || dy != 0f;
        dx = dy = 0f;
        return false;
    }

    private static void Shift(DrawList draw, int first, float dx, float dy)
    {
        for (var i = first; i < draw.Count; i++)
        {
            ref var c = ref draw.Added(i);
            if (c.Space != DrawSpace.World) continue;
            c.X += dx;
            c.Y += dy;
            c.X2 += dx;
            c.Y2 += dy;
        }
    }

    private void Gather(GameRuntime runtime, Scene scene)
    {
        _scene = scene;
        _version = runtime.Lifecycle.ComponentsVersion;
        _drawables.Clear();
        _camera = null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    private void Walk(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is IDrawable d) _drawables.Add((d, o));
            else if (c is Camera cam) _camera ??= cam;
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i]);
    }
}

/// A component that adds its own commands to the world's draw list.
public interface IDrawable
{
    /// Adds the commands; those wholly outside the list's <see cref="DrawList.Camera"/> view may be left out.
    void AddTo(DrawList draw);
}
