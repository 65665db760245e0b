using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// <summary>Puts every pointer in the world through the main camera and delivers presses and releases on colliders.</summary>
/// <remarks>
/// Runs after the on-screen controls, so a press that a control took (<see cref="Pointer.Claimed"/>) presses nothing
/// underneath. A pointer going down asks the physics world once for the collider under it that answers the pointer;
/// that collider is then held by this pointer alone (another pointer pressing it finds nothing) until the pointer
/// goes up, wherever it is by then, or the collider's object is gone. Holding asks nothing more of the world.
/// The main camera is the first active camera of the scene, as for drawing; without one the world is seen at 300
/// pixels per unit around the origin.
/// </remarks>
public sealed class PointerPass : IInputPass
{
    private Camera? _camera;
    private Scene? _cameraScene;

    /// Handles the frame's pointers.
    public void Run(GameRuntime runtime)
    {
        var view = View(runtime.ActiveScene);
        var pointers = runtime.Input.Pointers;
        for (var i = 0; i < PointerSet.Count; i++)
        {
            var p = pointers[i];
            p.World = ToWorld(p.X, p.Y, view);
            if (p.Holding is Collider held && (held.IsDestroyed || !held.IsActiveAndEnabled || p.Released || !p.Held))
            {
                p.Holding = null;
                if (!held.IsDestroyed) PointerTargets.Tell(held, p, down: false);
            }
            if (p.Pressed && !p.Claimed && p.Holding is null)
            {
                var hit = runtime.Physics.ColliderAt(p.World, PointerTargets.ListensTo);
                if (hit is not null && !HeldByAnother(pointers, hit))
                {
                    p.Holding = hit;
                    PointerTargets.Tell(hit, p, down: true);
                }
            }
        }
    }

    /// The world point under a virtual-screen point, seen through a camera.
    public static Vector2 ToWorld(float x, float y, in CameraView view) =>
        new(view.X + (x - VirtualScreen.Width / 2f) / view.Scale, view.Y - (y - VirtualScreen.Height / 2f) / view.Scale);

    private static bool HeldByAnother(PointerSet pointers, Collider c)
    {
        for (var i = 0; i < PointerSet.Count; i++)
            if (ReferenceEquals(pointers[i].Holding, c)) return true;
        return false;
    }

    private CameraView View(Scene? scene)
    {
        if (_camera is null || _camera.IsDestroyed || !_camera.IsActiveAndEnabled || !ReferenceEquals(_cameraScene, scene))
        {
            _cameraScene = scene;
            _camera = null;
            if (scene is not null)
            {
                var roots = scene.Roots;
                for (var i = 0; i < roots.Count && _camera is null; i++) _camera = Find(roots[i]);
            }
        }
        return _camera?.View ?? new CameraView { X = 0, Y = 0, Scale = 300f };
    }

    private static Camera? Find(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return null;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Camera c && c.Enabled) return c;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = Find(children[i]);
            if (found is not null) return found;
        }
        return null;
    }
}
