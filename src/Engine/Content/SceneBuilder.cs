using Tarvo.Engine.Physics;
using System.Text.Json;
using Tarvo.Engine.Core;

namespace Tarvo.Engine.Content;

/// Makes scene objects from parsed scene and template files: objects and components first, then the references
/// between them, then (for a real load) wakes them top-level object by top-level object, in file order. Components are
/// made and their fields set through the shapes the build wrote for their types (<see cref="ComponentShape"/>).
internal sealed class SceneBuilder
{
    private readonly ContentLibrary _library;
    private readonly GameRuntime _runtime;
    private readonly ContentErrors _errors;
    private readonly List<Pending> _pending = new();
    private readonly ValueReader _values;
    private readonly Resolver _resolver;
    private readonly List<(Component Component, string File)> _built = new();
    private readonly HashSet<(Component, string)> _leftToScene = new();
    private int _created;

    // Building a template on its own, outside any scene: references to the scene ("/Path") stay unset.
    private bool _alone;

    private readonly record struct Pending(Component Component, FieldShape Field, JsonElement Value, string File, Func<string, SceneObject?> Find);

    public SceneBuilder(ContentLibrary library, GameRuntime runtime, ContentErrors errors)
    {
        _library = library;
        _runtime = runtime;
        _errors = errors;
        _values = new ValueReader(library);
        _resolver = new Resolver(this);
    }

    /// Builds a scene's objects into <paramref name="scene"/>; wakes them when <paramref name="activate"/> is set.
    public bool Build(ScenePlan plan, Scene scene, bool activate)
    {
        var before = _errors.Messages.Count;
        Func<string, SceneObject?> find = p => scene.Find(p.StartsWith('/') ? p[1..] : p);
        foreach (var r in plan.Roots)
        {
            var o = Create(plan.File, r, scene, find, depth: 0);
            if (o is not null) scene.Roots.Add(o);
        }
        ResolvePending();
        CheckRequired(plan.File);
        if (_errors.Messages.Count != before) return false;
        if (activate) Wake(plan, scene);
        return true;
    }

    /// Wakes the objects of a scene built without waking, top-level object by top-level object, in file order.
    public void Wake(ScenePlan plan, Scene scene)
    {
        if (plan.Gravity is { } g) _runtime.Physics.Gravity = g;
        foreach (var r in scene.Roots.ToArray()) _runtime.Lifecycle.RefreshActivation(r);
    }

    /// Builds a template as an object outside every scene.
    public SceneObject? BuildTemplate(string file, ObjectPlan plan)
    {
        var before = _errors.Messages.Count;
        SceneObject? root = null;
        Func<string, SceneObject?> find = p => p.StartsWith('/') ? null : p == "." || p == root!.Name ? root : root!.Find(p);
        _alone = true;
        root = Create(file, plan, null, find, depth: 0);
        ResolvePending();
        CheckRequired(file);
        return _errors.Messages.Count == before ? root : null;
    }

    private SceneObject? Create(string file, ObjectPlan plan, Scene? scene, Func<string, SceneObject?> find, int depth)
    {
        if (++_created > SceneParser.MaxObjects)
        {
            if (_created == SceneParser.MaxObjects + 1)
                _errors.Add(file, plan.Path, null, null, $"the scene makes more than {SceneParser.MaxObjects} objects (templates and repeats counted)");
            return null;
        }
        if (depth > 32)
        {
            _errors.Add(file, plan.Path, null, null, "templates nest more than 32 deep (a template that contains itself?)");
            return null;
        }
        SceneObject o;
        if (plan.FromTemplate is { } templateName)
        {
            var t = _library.FindTemplatePlan(templateName, out var templateFile);
            if (t is null)
            {
                _errors.Add(file, plan.Path, null, "template", $"there is no template '{templateName}' (templates/{templateName}.json)");
                return null;
            }
            SceneObject? troot = null;
            // Inside a template, "/Path" names an object of the scene the copy is placed in (its level's fruit manager).
            Func<string, SceneObject?> tfind = p => p.StartsWith('/') ? find(p) : p == "." || p == troot!.Name ? troot : troot!.Find(p);
            troot = Create(templateFile, t, scene, tfind, depth + 1);
            if (troot is null) return null;
            o = troot;
            o.Name = plan.Name;
            if (plan.Tag.Length > 0) o.Tag = plan.Tag;
            o.LocalPosition = plan.Position;
            o.LocalRotation = plan.Rotation;
            if (!plan.Active) o.SetActiveSilently(false);
        }
        else
        {
            o = new SceneObject(_runtime, plan.Name) { Tag = plan.Tag, LocalPosition = plan.Position, LocalRotation = plan.Rotation };
            if (!plan.Active) o.SetActiveSilently(false);
        }
        o.Scene = scene;
        Func<string, SceneObject?>? own = null;
        foreach (var cp in plan.Components)
        {
            var c = cp.OntoExisting ? Existing(o, cp.Type) : null;
            if (c is null)
            {
                c = cp.Shape.Create();
                c.Object = o;
                c.TypeInfo = ComponentTypeInfo.Of(cp.Shape);
                o.ComponentList.Add(c);
                o.Runtime.Lifecycle.PartsVersion++;
                _built.Add((c, file));
            }
            if (!cp.Enabled) c.SetEnabledSilently(false);
            foreach (var (field, value) in cp.Values)
            {
                if (field.IsReference)
                {
                    // "." names the object that carries the component (a template's own "." keeps naming its top).
                    own ??= p => p == "." ? find(p) ?? o : find(p);
                    _pending.Add(new Pending(c, field, value, file, own));
                    continue;
                }
                try { field.Read!(c, value, _values); }
                catch (FormatException e) { _errors.Add(file, plan.Path, cp.Type.Name, field.Name, e.Message); }
            }
        }
        foreach (var child in plan.Children)
        {
            var co = Create(file, child, scene, find, depth);
            if (co is not null) o.AttachChildForBuild(co);
        }
        return o;
    }

    private static Component? Existing(SceneObject o, Type type)
    {
        foreach (var c in o.Components)
            if (c.GetType() == type) return c;
        return null;
    }

    private void ResolvePending()
    {
        foreach (var p in _pending)
        {
            if (_alone && NamesTheScene(p.Value)) _leftToScene.Add((p.Component, p.Field.Name));
            _resolver.Find = p.Find;
            try { p.Field.Resolve!(p.Component, p.Value, _resolver); }
            catch (FormatException e) { _errors.Add(p.File, p.Component.Object.PathName, p.Component.GetType().Name, p.Field.Name, e.Message); }
        }
        _pending.Clear();
    }

    /// Whether a reference value names an object of the scene a template is placed in ("/Fruits", or a list holding one).
    private static bool NamesTheScene(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!.StartsWith('/'),
        JsonValueKind.Array => value.EnumerateArray().Any(NamesTheScene),
        _ => false,
    };

    /// Reports every required reference left unset on the components just built, naming the file that places them
    /// (a template built on its own leaves what it names in the scene to the scenes that place it).
    private void CheckRequired(string placedBy)
    {
        foreach (var (c, file) in _built)
            foreach (var (field, entry) in c.TypeInfo.UnsetRequired(c))
            {
                if (_leftToScene.Contains((c, field))) continue;
                var what = entry < 0 ? "is required but not set" : $"entry {entry} is required but not set";
                var where = file == placedBy ? "" : $" (placed by {placedBy})";
                _errors.Add(file, c.Object.PathName, c.GetType().Name, field,
                    $"{what}{where}; name an object of the scene, or mark the field optional with ? if the component does without it");
            }
        _built.Clear();
        _leftToScene.Clear();
    }

    /// Resolves the paths reference fields give: objects of the scene (or of the template being built), components on
    /// them, and "template:Name" for a template's object.
    private sealed class Resolver(SceneBuilder builder) : SceneReferences
    {
        public Func<string, SceneObject?> Find = _ => null;

        public override SceneObject? Object(JsonElement json) => Target(json, out _);

        public override T? Component<T>(JsonElement json) where T : class
        {
            var target = Target(json, out var text);
            if (target is null) return null;
            foreach (var c in target.Components)
                if (c is T found) return found;
            throw new FormatException($"object '{text}' has no {typeof(T).Name}");
        }

        public override T?[]? List<T>(JsonElement json, Func<JsonElement, SceneReferences, T?> item) where T : class =>
            SceneList.Read<T?, SceneReferences>(json, this, item);

        // The object a path names; null for a null value and for a scene path while a template is built on its own.
        private SceneObject? Target(JsonElement json, out string text)
        {
            text = "";
            if (json.ValueKind == JsonValueKind.Null) return null;
            if (json.ValueKind != JsonValueKind.String) throw new FormatException($"expected the path of an object, found {json.GetRawText()}");
            text = json.GetString()!;
            if (text.StartsWith("template:", StringComparison.Ordinal))
            {
                var name = text["template:".Length..];
                return builder._library.GetTemplate(builder._runtime, name) ?? throw new FormatException($"there is no usable template '{name}' (templates/{name}.json)");
            }
            var target = Find(text);
            if (target is null && builder._alone && text.StartsWith('/')) return null;
            return target ?? throw new FormatException(text.StartsWith('/') ? $"no object '{text[1..]}' in the scene" : $"no object '{text}' in this file");
        }
    }
}
