namespace Tarvo.Engine.Core;

/// <summary>What a template copy is made of, part by part beside the template's own parts, so that the copy can be made
/// new again from its template once destroyed (see <see cref="ObjectLifecycle.Copy"/>).</summary>
/// <remarks>Parts are listed depth first, the object before its children, its components in order. References into the
/// template are pointed into the copy through <see cref="_map"/>; each array field that names scene parts keeps the
/// array made for the copy, refilled at each reuse.</remarks>
internal sealed class CopyRecord
{
    private readonly SceneObject[] _templateObjects, _objects;
    private readonly Component[] _templateComponents, _components;
    private readonly Dictionary<object, object> _map;
    private readonly (int Component, ReferenceField Field, Array Own)[] _arrays;
    private readonly Reference[] _references;

    // A field of a copy's component that names one object or component, with the template's value it was last restored
    // from and what that value stands for in the copy (null: something outside the template, left as it is): a reuse
    // whose template still names the same thing looks nothing up.
    private struct Reference
    {
        public int Component;
        public ReferenceField Field;
        public object? Seen;
        public object? Mapped;
    }

    public CopyRecord(SceneObject template, SceneObject root, Dictionary<object, object> map)
    {
        Template = template;
        Root = root;
        _map = map;
        var tObjects = new List<SceneObject>();
        var tComponents = new List<Component>();
        Collect(template, tObjects, tComponents);
        _templateObjects = tObjects.ToArray();
        _templateComponents = tComponents.ToArray();
        _objects = new SceneObject[_templateObjects.Length];
        for (var i = 0; i < _objects.Length; i++) _objects[i] = (SceneObject)map[_templateObjects[i]];
        _components = new Component[_templateComponents.Length];
        for (var i = 0; i < _components.Length; i++) _components[i] = (Component)map[_templateComponents[i]];
        var arrays = new List<(int, ReferenceField, Array)>();
        var references = new List<Reference>();
        for (var i = 0; i < _components.Length; i++)
            foreach (var f in _components[i].TypeInfo.ReferenceFields)
            {
                if (!f.FieldType.IsArray) references.Add(new Reference { Component = i, Field = f });
                else if (f.Get(_components[i]) is Array own) arrays.Add((i, f, own));
            }
        _arrays = arrays.ToArray();
        _references = references.ToArray();
    }

    /// The template the copy was made from.
    public SceneObject Template { get; }

    /// The copy's top object.
    public SceneObject Root { get; }

    /// Whether the template still has the parts the copy was made from (a template can be changed at run time).
    public bool Matches(SceneObject template)
    {
        var o = 0;
        var c = 0;
        return ReferenceEquals(template, Template) && Same(template, _templateObjects, _templateComponents, ref o, ref c) &&
               o == _templateObjects.Length && c == _templateComponents.Length;
    }

    /// Whether the destroyed copy still has exactly the parts it was made with (nothing added, taken or moved away).
    public bool Intact()
    {
        var o = 0;
        var c = 0;
        return Same(Root, _objects, _components, ref o, ref c) && o == _objects.Length && c == _components.Length;
    }

    /// Makes the copy new again from its template.
    public void Restore()
    {
        for (var i = 0; i < _objects.Length; i++)
        {
            var obj = _objects[i];
            var t = _templateObjects[i];
            obj.IsDestroyed = false;
            obj.Scene = null;
            obj.ActiveInHierarchy = false;
            obj.Name = t.Name;
            obj.Tag = t.Tag;
            obj.LocalPosition = t.LocalPosition;
            obj.LocalRotation = t.LocalRotation;
            obj.SetActiveSilently(t.ActiveSelf);
        }
        Root.ClearParentForReuse();
        for (var i = 0; i < _components.Length; i++) _components[i].RestoreFrom(_templateComponents[i]);
        for (var i = 0; i < _references.Length; i++)
        {
            ref var r = ref _references[i];
            var c = _components[r.Component];
            var value = r.Field.Get(c);
            if (value is null) continue;
            if (!ReferenceEquals(value, r.Seen))
            {
                r.Seen = value;
                r.Mapped = _map.TryGetValue(value, out var mapped) ? mapped : null;
            }
            if (r.Mapped is not null) r.Field.Set(c, r.Mapped);
        }
        for (var i = 0; i < _arrays.Length; i++)
        {
            var (index, field, own) = _arrays[i];
            var c = _components[index];
            if (field.Get(c) is not object?[] source) continue;
            var target = (object?[])own;
            if (target.Length != source.Length)
            {
                target = (object?[])Array.CreateInstanceFromArrayType(field.FieldType, source.Length);
                _arrays[i].Own = target;
            }
            for (var k = 0; k < source.Length; k++)
                target[k] = source[k] is { } e && _map.TryGetValue(e, out var mapped) ? mapped : source[k];
            field.Set(c, target);
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> objects, List<Component> components)
    {
        objects.Add(o);
        components.AddRange(o.ComponentList);
        foreach (var child in o.ChildList) Collect(child, objects, components);
    }

    private static bool Same(SceneObject o, SceneObject[] objects, Component[] components, ref int oi, ref int ci)
    {
        if (oi >= objects.Length || !ReferenceEquals(objects[oi], o)) return false;
        oi++;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (ci >= components.Length || !ReferenceEquals(components[ci], comps[i])) return false;
            ci++;
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (!Same(children[i], objects, components, ref oi, ref ci)) return false;
        return true;
    }
}
