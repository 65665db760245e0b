namespace Tarvo.Engine.Core;

/// <summary>A parameterless event whose listeners are set in the scene file: raising it calls each of them in order.</summary>
/// <remarks>Written in a scene as <c>{ "listeners": [ { "target": "Path", "component": "Type", "operation": "Name",
/// "argument": "" } ] }</c>. The listeners are found when <see cref="Bind"/> runs (the owner's wake); a listener whose
/// object is gone by the time the event is raised is skipped.</remarks>
public sealed class SceneEvent
{
    /// The calls made when the event is raised.
    public SceneCall[] listeners = Array.Empty<SceneCall>();

    private Action[] _bound = Array.Empty<Action>();
    private SceneObject?[] _targets = Array.Empty<SceneObject?>();

    /// Number of listeners found by <see cref="Bind"/>.
    public int BoundCount => _bound.Length;

    /// Finds the listeners in the owner's scene; one that cannot be found is logged and left out.
    public void Bind(Component owner, string eventName)
    {
        var found = new List<Action>(listeners.Length);
        var targets = new List<SceneObject?>(listeners.Length);
        foreach (var call in listeners)
        {
            var action = call.Resolve(owner.Object.Scene, owner.Object, out var problem);
            if (action is null)
            {
                owner.Runtime.Log.Error($"{owner.GetType().Name} on '{owner.Object.PathName}' ({eventName}): cannot call {call}: {problem}");
                continue;
            }
            found.Add(action);
            targets.Add(call.target is "" or "." ? owner.Object : owner.Object.Scene?.Find(call.target));
        }
        _bound = found.ToArray();
        _targets = targets.ToArray();
    }

    /// Reports each listener that <paramref name="owner"/>'s scene cannot call (content validation).
    public void Check(Scene scene, SceneObject owner, string eventName, Action<string> problem)
    {
        for (var i = 0; i < listeners.Length; i++)
            if (listeners[i].Resolve(scene, owner, out var why) is null) problem($"{eventName}.listeners[{i}]: cannot call {listeners[i]}: {why}");
    }

    /// Calls every listener whose object still exists.
    public void Raise()
    {
        for (var i = 0; i < _bound.Length; i++)
        {
            var t = _targets[i];
            if (t is not null && t.IsDestroyed) continue;
            _bound[i]();
        }
    }
}
