using System.Numerics;

namespace Tarvo.Engine.Core;

/// <summary>An entity of a scene: a position (x, y, depth z), a rotation in degrees, a tag, an active flag,
/// children and components.</summary>
/// <remarks>Positions are local to the parent; <see cref="Position"/> and <see cref="Rotation"/> are world values.
/// A destroyed object compares equal to null.</remarks>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private float _localRotation;

    internal SceneObject(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    /// The runtime this object lives in.
    public GameRuntime Runtime { get; }

    /// The object's name, used by scene references and paths.
    public string Name { get; set; }

    private string _tag = "";

    /// The label that contact and trigger handlers compare ("Player", "Ground", ...). A new label counts as a change of
    /// what takes part in contacts: the physics world keeps the labels of the sides of its continuing contacts.
    public string Tag
    {
        get => _tag;
        set
        {
            if (value == _tag) return;
            _tag = value;
            Runtime.Lifecycle.PartsVersion++;
        }
    }

    /// Position relative to the parent (or the world at the top level).
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            var same = value == _localPosition;
            _localPosition = value;
            if (CarriesBodies && !(same && SameValueMovesNoBody())) Runtime.Lifecycle.Watcher?.Moved(this, true);
        }
    }

    /// Rotation in degrees relative to the parent.
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            var same = value == _localRotation;
            _localRotation = value;
            if (CarriesBodies && !(same && SameValueMovesNoBody())) Runtime.Lifecycle.Watcher?.Moved(this, true);
        }
    }

    // Whether setting the place or turn the object already has leaves the physics world nothing to do: the object is on
    // the moved list as placed by code already, or neither it nor an ancestor is on it, so its bodies stand where it
    // does (code that sets a waiting platform or an idle wheel where it is, every frame). An object carried along by a
    // parent's body, or below an ancestor that moved, still counts as placed by code, as it did.
    private bool SameValueMovesNoBody()
    {
        if (MoveMark != 0) return MoveMark == 2;
        for (var p = Parent; p is not null; p = p.Parent)
            if (p.MoveMark != 0) return false;
        return true;
    }

    /// Set for good once a physics body follows this object or one of its descendants (and so on all its ancestors):
    /// moving such an object puts it on the physics world's list of moved objects, the only ones looked at before a step.
    internal bool CarriesBodies;

    // The children that carry bodies, in child order, kept for the walks of the physics world over moved objects
    // (most children of a moving object are art); rebuilt on first use after the children changed.
    private SceneObject[] _bodyChildren = [];
    private int _bodyChildCount;
    private bool _bodyChildrenStale;

    /// The children that carry bodies, in child order.
    internal ReadOnlySpan<SceneObject> BodyChildren
    {
        get
        {
            if (_bodyChildrenStale) GatherBodyChildren();
            return _bodyChildren.AsSpan(0, _bodyChildCount);
        }
    }

    private void GatherBodyChildren()
    {
        _bodyChildrenStale = false;
        var n = 0;
        for (var i = 0; i < _children.Count; i++)
            if (_children[i].CarriesBodies) n++;
        // Grown only: a platform whose rider comes and goes keeps its room.
        if (_bodyChildren.Length < n) _bodyChildren = new SceneObject[n];
        else Array.Clear(_bodyChildren, n, _bodyChildCount > n ? _bodyChildCount - n : 0);
        n = 0;
        for (var i = 0; i < _children.Count; i++)
            if (_children[i].CarriesBodies) _bodyChildren[n++] = _children[i];
        _bodyChildCount = n;
    }

    /// Components of this object made so far and not destroyed whose type has code for continuing contacts.
    internal int ContinueHandlers;

    /// Those components, found by the physics world, and the number of components the object had then.
    internal Component[]? ContinueHearers;
    internal int ContinueHearersOf = -1;

    /// The contact and trigger calls that any of this object's components has code for, found by the physics world, and
    /// the number of components the object had then (components are only ever added).
    internal byte HeardCalls;
    internal int HeardCallsOf = -1;

    /// Of the first 64 components, those with code for any contact or trigger call, one bit per place; found with
    /// <see cref="HeardCalls"/>.
    internal ulong HeardBy;

    /// Of the first 64 components, the drawn ones (drawables and cameras), one bit per place, and whether any component
    /// is an interface element: found by <see cref="KnowKinds"/> for the number of components the object then had, so
    /// that the lists that follow the scene's tree (the drawing, the interface) pass over the components of a copy
    /// coming back from its pool without reading each one's type again.
    internal ulong DrawnBy;
    internal bool HasUiElements;
    private int _kindsOf = -1;

    /// Finds <see cref="DrawnBy"/> and <see cref="HasUiElements"/> unless known for the components the object has
    /// (components are only ever added, and keep their places).
    internal void KnowKinds()
    {
        var comps = _components;
        if (_kindsOf == comps.Count) return;
        var drawn = 0UL;
        var ui = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var info = comps[i].TypeInfo;
            if (i < 64 && info.IsDrawn) drawn |= 1UL << i;
            ui |= info.IsOnScreen;
        }
        DrawnBy = drawn;
        HasUiElements = ui;
        _kindsOf = comps.Count;
    }

    /// Whether the object is on the physics world's moved list: 1 carried along by a parent's body, 2 moved by code.
    internal byte MoveMark;

    /// The first of the bodies that follow this object itself (more than one only for several lone colliders); the
    /// physics world keeps it, the core only carries it.
    internal object? FirstLink;

    /// Sets the world position and rotation a body reached in a step, without counting it as a move by code; children
    /// that carry bodies are noted as carried along. Gives back the world position and rotation the object then has
    /// (what <see cref="WorldPose"/> would give, worked out from the parent's pose found here).
    internal void PlaceFromBody(float x, float y, float? rotation, out Vector3 position, out float turned)
    {
        if (Parent is null)
        {
            _localPosition = new Vector3(x, y, _localPosition.Z);
            if (rotation is { } r) _localRotation = r;
            position = _localPosition;
            turned = _localRotation;
        }
        else
        {
            // The parent's place and turn, found once (the same values as its Position and Rotation).
            Parent.WorldPose(out var pp, out var pr);
            var world = new Vector3(x, y, pp.Z + _localPosition.Z);
            var d = world - pp;
            if (pr == 0f) _localPosition = d;
            else
            {
                var (s, c) = MathF.SinCos(-pr * (MathF.PI / 180f));
                _localPosition = new Vector3(d.X * c - d.Y * s, d.X * s + d.Y * c, d.Z);
            }
            if (rotation is { } r) _localRotation = r - pr;
            position = FromParent(pp, pr, _localPosition);
            turned = pr + _localRotation;
        }
        foreach (var child in BodyChildren) Runtime.Lifecycle.Watcher?.Moved(child, false);
    }

    /// <summary>The world position and rotation together, in one walk up the parents: the same values as
    /// <see cref="Position"/> and <see cref="Rotation"/>, which each walk the parents again at every level.</summary>
    internal void WorldPose(out Vector3 position, out float rotation)
    {
        if (Parent is null)
        {
            position = _localPosition;
            rotation = _localRotation;
            return;
        }
        // A child of a top-level object (most are: a level's fruits, a character's art) needs no call further up.
        Vector3 pp;
        float pr;
        if (Parent.Parent is null)
        {
            pp = Parent._localPosition;
            pr = Parent._localRotation;
        }
        else Parent.WorldPose(out pp, out pr);
        position = FromParent(pp, pr, _localPosition);
        rotation = pr + _localRotation;
    }

    // A local position taken into the world by its parent's world position and rotation.
    private static Vector3 FromParent(Vector3 pp, float pr, Vector3 local)
    {
        if (pr == 0f) return new Vector3(pp.X + local.X, pp.Y + local.Y, pp.Z + local.Z);
        var (s, c) = MathF.SinCos(pr * (MathF.PI / 180f));
        return new Vector3(pp.X + local.X * c - local.Y * s, pp.Y + local.X * s + local.Y * c, pp.Z + local.Z);
    }

    /// Marks this object and its ancestors as carrying a physics body.
    internal void MarkCarriesBodies()
    {
        for (var o = this; o is not null && !o.CarriesBodies; o = o.Parent)
        {
            o.CarriesBodies = true;
            if (o.Parent is { } p) p._bodyChildrenStale = true;
        }
    }

    /// The parent, or null at the top level of the scene.
    public SceneObject? Parent { get; private set; }

    /// The scene this object belongs to; null for templates and destroyed objects.
    public Scene? Scene { get; internal set; }

    /// Whether the object itself is switched on (shown).
    public bool ActiveSelf => _activeSelf;

    private bool _activeInHierarchy, _destroyed;

    /// Whether the object and all its ancestors are active, and it lives in a scene.
    public bool ActiveInHierarchy
    {
        get => _activeInHierarchy;
        internal set => SetTakingPart(ref _activeInHierarchy, value);
    }

    /// True once destroyed.
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set => SetTakingPart(ref _destroyed, value);
    }

    // Sets a flag that decides whether the object's components take part, noting a change with the runtime (see
    // ObjectLifecycle.PartsVersion).
    private void SetTakingPart(ref bool flag, bool value)
    {
        if (flag == value) return;
        flag = value;
        Runtime.Lifecycle.PartsVersion++;
    }

    /// Number of children.
    public int ChildCount => _children.Count;

    /// Makes room for <paramref name="count"/> more children, so that taking them on later makes nothing (a moving
    /// platform's riders).
    public void ReserveChildren(int count) => _children.EnsureCapacity(_children.Count + Math.Max(0, count));

    /// The child at an index.
    public SceneObject GetChild(int index) => _children[index];

    /// The components, in the order they were added.
    public IReadOnlyList<Component> Components => _components;

    internal List<SceneObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    /// World position.
    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    // How far behind its transform the object is drawn in the frame numbered _lagFrame, and where it stood then.
    private float _lagX, _lagY;
    private long _lagFrame = -1;
    private Vector3 _lagAt;

    /// Draws the object, in the frame numbered <paramref name="frame"/>, this far from where it stands: its body is
    /// seen between the last two physics steps. Moving the object by code cancels it.
    internal void SetDrawLag(float dx, float dy, long frame)
    {
        _lagX = dx;
        _lagY = dy;
        _lagFrame = frame;
        _lagAt = Position;
    }

    /// The offset from the transform to where the object is drawn this frame (its own, not its parent's); false when none.
    internal bool TryDrawLag(out float dx, out float dy)
    {
        if (_lagFrame == Runtime.Clock.Frame && Position == _lagAt)
        {
            dx = _lagX;
            dy = _lagY;
            return true;
        }
        dx = dy = 0f;
        return false;
    }

    /// Where the object is drawn this frame: an object moved by its body is shown between the last two physics steps,
    /// so motion looks even at any display rate; anything else (and an object code has just placed) where it stands.
    public Vector3 DrawnPosition
    {
        get
        {
            var p = Position;
            for (var o = this; o is not null; o = o.Parent)
                if (o.TryDrawLag(out var dx, out var dy)) return new Vector3(p.X + dx, p.Y + dy, p.Z);
            return p;
        }
    }

    /// World rotation in degrees.
    public float Rotation
    {
        get => Parent is null ? LocalRotation : Parent.Rotation + LocalRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// Turns a point of this object's own frame into a world point.
    public Vector3 TransformPoint(Vector3 local)
    {
        var world = Position;
        var rot = Rotation;
        if (rot == 0f) return new Vector3(world.X + local.X, world.Y + local.Y, world.Z + local.Z);
        var (s, c) = MathF.SinCos(rot * (MathF.PI / 180f));
        return new Vector3(world.X + local.X * c - local.Y * s, world.Y + local.X * s + local.Y * c, world.Z + local.Z);
    }

    /// Turns a world point into a point of this object's own frame.
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        var world = Position;
        var d = worldPoint - world;
        var rot = Rotation;
        if (rot == 0f) return d;
        var (s, c) = MathF.SinCos(-rot * (MathF.PI / 180f));
        return new Vector3(d.X * c - d.Y * s, d.X * s + d.Y * c, d.Z);
    }

    /// Moves the object by an offset given in its own frame.
    public void Translate(Vector3 delta)
    {
        var rot = Rotation;
        if (rot != 0f)
        {
            var (s, c) = MathF.SinCos(rot * (MathF.PI / 180f));
            delta = new Vector3(delta.X * c - delta.Y * s, delta.X * s + delta.Y * c, delta.Z);
        }
        Position += delta;
    }

    /// Turns the object by some degrees.
    public void Rotate(float degrees) => LocalRotation += degrees;

    /// Shows (true) or hides (false) the object.
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        Runtime.Lifecycle.RefreshActivation(this);
    }

    /// Makes this object a child of <paramref name="parent"/> (null: the top level), keeping its world position by default.
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (IsDestroyed || ReferenceEquals(parent, Parent)) return;
        if (parent is not null && (parent.IsDestroyed || IsSelfOrAncestorOf(parent))) return;
        var worldPos = Position;
        var worldRot = Rotation;
        if (Parent is not null) Parent.RemoveChild(this);
        else if (Scene is not null) RemoveSibling(Scene.Roots, this);
        Parent = parent;
        if (parent is not null)
        {
            parent.AddChild(this);
            if (!ReferenceEquals(parent.Scene, Scene)) Scene = parent.Scene;
        }
        else Scene?.Roots.Add(this);
        Runtime.Lifecycle.StructureChanged();
        if (CarriesBodies)
        {
            parent?.MarkCarriesBodies();
            Runtime.Lifecycle.Watcher?.Moved(this, !keepWorldPosition);
        }
        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        Runtime.Lifecycle.RefreshActivation(this);
    }

    private bool IsSelfOrAncestorOf(SceneObject other)
    {
        for (var o = other; o is not null; o = o.Parent)
            if (ReferenceEquals(o, this)) return true;
        return false;
    }

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    /// Counts destructions: a recycled copy is a new object, so what was meant for its last life (a delayed
    /// destruction) is told apart by this number.
    internal int Incarnation;

    /// Set on the top of a template copy: what it is made of, so that it can be made new again once destroyed.
    internal CopyRecord? CopyOf;

    /// A recycled copy starts at the top level again.
    internal void ClearParentForReuse() => Parent = null;

    internal void AttachChildForBuild(SceneObject child)
    {
        child.Parent = this;
        AddChild(child);
        Runtime.Lifecycle.StructureChanged();
        if (child.CarriesBodies)
        {
            MarkCarriesBodies();
            Runtime.Lifecycle.Watcher?.Moved(child, false);
        }
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null) Parent.RemoveChild(this);
        else if (Scene is not null) RemoveSibling(Scene.Roots, this);
    }

    // Takes an object out of its siblings, looked for from the end by reference: the copies that come and go were put
    // there last, and the scene's long top level is not read through from its start each time one goes.
    private static void RemoveSibling(List<SceneObject> siblings, SceneObject o)
    {
        for (var i = siblings.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(siblings[i], o)) continue;
            siblings.RemoveAt(i);
            return;
        }
    }

    private void AddChild(SceneObject child)
    {
        _children.Add(child);
        if (child.CarriesBodies) _bodyChildrenStale = true;
    }

    private void RemoveChild(SceneObject child)
    {
        RemoveSibling(_children, child);
        if (child.CarriesBodies) _bodyChildrenStale = true;
    }

    /// Finds the first component of a type; null when there is none.
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    /// Finds the first component of a type on this object or its descendants.
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// Adds a component; it is created at once if the object is active in a scene.
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// Adds a component instance; it is created at once if the object is active in a scene.
    public Component AddComponent(Component component)
    {
        component.Object = this;
        component.TypeInfo = ComponentTypeInfo.Of(component.GetType());
        _components.Add(component);
        Runtime.Lifecycle.StructureChanged();
        Runtime.Lifecycle.PartsVersion++;
        if (ActiveInHierarchy) Runtime.Lifecycle.Activate(component);
        return component;
    }

    /// Finds a child by name, or by a path of names separated by '/'.
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// Path of names from the top of the scene, for messages and dumps.
    public string PathName => Parent is null ? Name : Parent.PathName + "/" + Name;

    /// A destroyed object compares equal to null.
    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        var aAbsent = a is null || a.IsDestroyed;
        var bAbsent = b is null || b.IsDestroyed;
        if (aAbsent || bAbsent) return aAbsent && bAbsent;
        return ReferenceEquals(a, b);
    }

    /// The negation of <see cref="op_Equality"/>.
    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);

    /// Reference equality.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// Reference hash.
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// The object's path.
    public override string ToString() => PathName;
}
