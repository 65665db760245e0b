using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Physics;

namespace Tarvo.Engine.Ui;

/// <summary>A component that answers a pointer pressed on a collider of its object (or of its body).</summary>
/// <remarks>The press reaches it when a pointer goes down over the collider; the release when that same pointer goes
/// up, wherever it is then, so a dragged object keeps its pointer outside its collider. The pointer object stays the
/// same for the whole press: keep it to read where it is each frame. Only active, enabled components are called.</remarks>
public interface IPointerTarget
{
    /// A pointer went down on this object's collider.
    void OnPointerPress(Pointer pointer);

    /// The pointer that pressed this object went up.
    void OnPointerRelease(Pointer pointer);
}

/// Finds and calls the pointer answers of a collider's objects: its own object, then its body's object when different.
internal static class PointerTargets
{
    /// <see cref="Listens"/> as one delegate made once, for the physics world's point queries.
    public static readonly Func<Collider, bool> ListensTo = Listens;

    /// Whether a collider has anything that answers the pointer.
    public static bool Listens(Collider c)
    {
        if (Has(c.Object)) return true;
        var body = c.Body?.Object;
        return body is not null && !ReferenceEquals(body, c.Object) && Has(body);
    }

    /// Tells the collider's objects that a pointer went down or up.
    public static void Tell(Collider c, Pointer pointer, bool down)
    {
        var own = c.Object;
        var body = c.Body?.Object;
        TellObject(own, pointer, down);
        if (body is not null && !ReferenceEquals(body, own)) TellObject(body, pointer, down);
    }

    private static bool Has(SceneObject o)
    {
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerTarget && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static void TellObject(SceneObject o, Pointer pointer, bool down)
    {
        if (o.IsDestroyed) return;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count && !o.IsDestroyed; i++)
        {
            if (comps[i] is not IPointerTarget t || !comps[i].IsActiveAndEnabled) continue;
            if (down) t.OnPointerPress(pointer);
            else t.OnPointerRelease(pointer);
        }
    }
}
