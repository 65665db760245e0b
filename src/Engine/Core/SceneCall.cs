using System.Globalization;

namespace Tarvo.Engine.Core;

/// One call that a scene file wires up (a control pressed or released, a scene event raised): an operation of a
/// component on a scene object.
public sealed class SceneCall
{
    /// Path of the object that carries the component ("Canvas/Menu", a bare name, "." for the control's own object, or
    /// ".." for the nearest object above the control that carries it, so a template's controls reach their template).
    public string target = "";

    /// Type name of the component, as scene files write it.
    public string component = "";

    /// Name of the operation to call.
    public string operation = "";

    /// When not empty, passed to an operation that takes one text (or one number or flag read from this text);
    /// "{scene}" stands for the name of the scene the control is in (a restart control shared by every level).
    public string argument = "";

    /// Makes the delegate for this call on a scene, or explains why it cannot be made.
    public Action? Resolve(Scene? scene, SceneObject self, out string problem)
    {
        problem = "";
        Component? found = null;
        if (target == "..")
        {
            for (var up = self.Parent; up is not null && found is null; up = up.Parent) found = Carried(up);
            if (found is null)
            {
                problem = $"no object above '{self.PathName}' has a component {component}";
                return null;
            }
        }
        else
        {
            var obj = target is "" or "." ? self : scene?.Find(target);
            if (obj is null)
            {
                problem = $"there is no object '{target}' in the scene";
                return null;
            }
            found = Carried(obj);
            if (found is null)
            {
                problem = $"'{obj.PathName}' has no component {component}";
                return null;
            }
        }
        return argument.Length == 0 ? Parameterless(found, out problem) : WithArgument(found, out problem);
    }

    private Component? Carried(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var t = comps[i].GetType();
            if (t.Name == component || t.FullName == component) return comps[i];
        }
        return null;
    }

    /// Describes the call for messages.
    public override string ToString() =>
        $"{component}.{operation}({(argument.Length > 0 ? "\"" + argument + "\"" : "")}) on '{target}'";

    /// The argument that stands for the control's scene name.
    public const string SceneName = "{scene}";

    private Action? Parameterless(Component c, out string problem)
    {
        problem = "";
        if (c.TypeInfo.Operation(c, operation, null, publicOnly: true) is Action call) return call;
        problem = $"{component} has no public operation {operation} without arguments";
        return null;
    }

    private Action? WithArgument(Component c, out string problem)
    {
        problem = "";
        var text = argument == SceneName && c.Object.Scene is { } scene ? scene.Name : argument;
        if (Find(c, typeof(string)) is Action<string> s) return () => s(text);
        if (Find(c, typeof(float)) is Action<float> f && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var fv)) return () => f(fv);
        if (Find(c, typeof(int)) is Action<int> n && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var nv)) return () => n(nv);
        if (Find(c, typeof(bool)) is Action<bool> b && bool.TryParse(text, out var bv)) return () => b(bv);
        problem = $"{component} has no public operation {operation} that takes the argument \"{text}\" (one text, number or flag)";
        return null;
    }

    private Delegate? Find(Component c, Type parameter) => c.TypeInfo.Operation(c, operation, parameter, publicOnly: true);
}
