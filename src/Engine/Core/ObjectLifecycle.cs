using System.Numerics;

namespace Tarvo.Engine.Core;

/// Creation, activation, start, destruction and template copies of scene objects and their components.
public sealed class ObjectLifecycle
{
    private readonly GameRuntime _runtime;
    private readonly List<Component> _startQueue = new(64);
    // Room for a busy scene's bursts and dust waiting to go, so the first ones do not grow the list.
    private readonly List<(SceneObject Target, int Incarnation, double Due)> _delayed = new(64);
    private readonly Dictionary<SceneObject, Stack<CopyRecord>> _pools = new(ReferenceEqualityComparer.Instance);

    internal ObjectLifecycle(GameRuntime runtime) => _runtime = runtime;

    /// Components with their own per-frame call, in creation order.
    internal ComponentList FrameList { get; } = new();

    /// Components with their own per-step call, in creation order.
    internal ComponentList StepList { get; } = new(steps: true);

    /// Drawn components (drawables and cameras) that started or stopped taking part so far, counted; the latest of them
    /// are remembered (<see cref="DrawnChange"/>), so the world's drawing follows them one by one instead of asking every
    /// drawable again.
    internal long DrawnChanges;

    private readonly Component?[] _drawnChanges = new Component?[64];

    /// The drawn component whose change made the count <paramref name="count"/>, while still remembered; else null.
    internal Component? DrawnChange(long count) =>
        count > DrawnChanges - _drawnChanges.Length && count <= DrawnChanges ? _drawnChanges[count % _drawnChanges.Length] : null;

    // A component starts or stops taking part.
    private void TakingPartChanged(Component c)
    {
        if (!c.TypeInfo.IsDrawn) return;
        DrawnChanges++;
        _drawnChanges[DrawnChanges % _drawnChanges.Length] = c;
    }

    /// Changes whenever an object joins or leaves a scene's tree or changes parent, or an object gains a component, so a
    /// part that keeps a list of the scene's components in scene order (the drawing) knows when to gather it again.
    /// Turning objects and components on and off leaves it alone: such lists hold those that are off too.
    internal long StructureVersion;

    // The latest changes of the structure that only put a whole object at the end of a scene's top level or took a
    // top-level object out of its scene, each under the structure version it made: a kept list can follow those by
    // itself (a copy of a template appearing, a copy going back to its pool).
    private readonly TopLevelChange[] _topLevelChanges = new TopLevelChange[32];

    /// Notes a change of the structure that a kept list must gather anew for.
    internal void StructureChanged() => StructureVersion++;

    /// Notes an object put at the end of its scene's top level (added) or a top-level object taken out of its scene.
    internal void TopLevelChanged(SceneObject root, bool added)
    {
        StructureVersion++;
        _topLevelChanges[StructureVersion % _topLevelChanges.Length] = new TopLevelChange(StructureVersion, root, added);
    }

    /// Notes an object below the top level of its scene destroyed: taken out of its parent with its descendants.
    internal void InnerRemoved(SceneObject o)
    {
        StructureVersion++;
        _topLevelChanges[StructureVersion % _topLevelChanges.Length] = new TopLevelChange(StructureVersion, o, false, Inner: true);
    }

    /// The change of the top level that made a structure version, if it was one and is still remembered.
    internal bool TryTopLevelChange(long version, out TopLevelChange change)
    {
        change = _topLevelChanges[version % _topLevelChanges.Length];
        return change.Version == version && change.Root is not null;
    }

    /// <summary>Changes whenever anything changes that decides which components take part: an object shown, hidden,
    /// destroyed or made new, a component switched on or off, destroyed or made new, a component added; the physics world
    /// adds changes of its own (a shape or body joining or leaving it, a component that hears contacts made or
    /// destroyed).</summary>
    /// <remarks>A part that keeps who takes part in something between frames (the physics world's hearers of each
    /// touching contact) looks again only when this changed.</remarks>
    internal int PartsVersion;

    /// Counts moves of objects that carry bodies (see <see cref="SceneObject.CarriesBodies"/>).
    internal long TransformEpoch;

    /// Number of objects waiting for a delayed destruction.
    public int PendingDestructions => _delayed.Count;

    /// Creates an empty object at the top level of the active scene.
    public SceneObject CreateObject(string name, Scene? scene = null)
    {
        var o = new SceneObject(_runtime, name) { Scene = scene ?? _runtime.ActiveScene };
        o.Scene?.Roots.Add(o);
        if (o.Scene is not null) TopLevelChanged(o, true);
        RefreshActivation(o);
        return o;
    }

    /// Creates an object that lives outside every scene (a template); it never runs.
    public SceneObject CreateDetached(string name) => new(_runtime, name);

    /// Recomputes whether an object and its descendants are active, and calls the components that changed.
    internal void RefreshActivation(SceneObject o)
    {
        var parentActive = o.Parent is null ? o.Scene is not null : o.Parent.ActiveInHierarchy;
        SetHierarchyActive(o, parentActive && o.ActiveSelf && !o.IsDestroyed && o.Scene is not null);
    }

    private void SetHierarchyActive(SceneObject o, bool active)
    {
        if (o.ActiveInHierarchy != active)
        {
            o.ActiveInHierarchy = active;
            var comps = o.ComponentList;
            for (var i = 0; i < comps.Count && !o.IsDestroyed; i++)
            {
                if (active) Activate(comps[i]);
                else Deactivate(comps[i]);
            }
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.Scene = o.Scene;
            SetHierarchyActive(c, active && c.ActiveSelf && !c.IsDestroyed);
        }
    }

    /// Brings a component of an active object to life: created once, then enabled.
    internal void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            if (c.TypeInfo.HasFrame) FrameList.Add(c);
            if (c.TypeInfo.HasStep) StepList.Add(c);
            Watcher?.ComponentCreated(c);
            c.OnCreated();
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.WasActive)
        {
            c.WasActive = true;
            TakingPartChanged(c);
            c.OnEnabled();
            QueueStart(c);
        }
    }

    /// The part that follows objects and components (the physics world), once it exists.
    internal IObjectWatcher? Watcher { get; private set; }

    /// Makes <paramref name="watcher"/> the one that follows objects and components, and tells it of every component
    /// of the active scene already made.
    internal void Watch(IObjectWatcher watcher)
    {
        Watcher = watcher;
        if (_runtime.ActiveScene is not { } scene) return;
        foreach (var o in scene.AllObjects())
            foreach (var c in o.ComponentList)
                if (c.Created && !c.IsDestroyed) watcher.ComponentCreated(c);
    }

    private void Deactivate(Component c)
    {
        c.RoutineGeneration++;
        if (!c.WasActive) return;
        c.WasActive = false;
        TakingPartChanged(c);
        c.OnDisabled();
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Created || c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        if (c.Enabled && !c.WasActive)
        {
            c.WasActive = true;
            TakingPartChanged(c);
            c.OnEnabled();
            QueueStart(c);
        }
        else if (!c.Enabled && c.WasActive)
        {
            c.WasActive = false;
            TakingPartChanged(c);
            c.OnDisabled();
        }
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    /// Gives every component that became active since the last frame its first-frame call.
    internal void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            c.BeforeFirstFrame();
        }
        _startQueue.Clear();
    }

    /// Destroys an object and its descendants now; they report as absent from this moment.
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        MarkDestroyed(o);
        if (o.Parent is null && o.Scene is not null) TopLevelChanged(o, false);
        else if (o.Scene is not null) InnerRemoved(o);
        else StructureChanged();
        o.DetachFromParentForDestroy();
        var recycled = o.CopyOf is { } record && record.Intact();
        var outer = Recycling;
        Recycling = recycled;
        try { Release(o); }
        finally { Recycling = outer; }
        if (recycled) PoolOf(o.CopyOf!.Template).Push(o.CopyOf);
    }

    /// True while a destroyed copy that goes back to its template's pool lets go of its parts: its bodies and shapes
    /// are set aside for the next copy instead of being freed.
    internal bool Recycling { get; private set; }

    /// Destroys an object after some game seconds (unless it is destroyed before; a recycled copy is a new object).
    public void DestroyLater(SceneObject o, float delay) => _delayed.Add((o, o.Incarnation, _runtime.Clock.Now + delay));

    /// Copies of templates made so far (fresh or reused), for tests.
    public long CopiesMade { get; private set; }

    /// Destroyed copies of templates waiting to be used again (or made ahead), for tests and the benchmark.
    public int PooledCopies
    {
        get
        {
            var n = 0;
            foreach (var pool in _pools.Values) n += pool.Count;
            return n;
        }
    }

    private Stack<CopyRecord> PoolOf(SceneObject template)
    {
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new Stack<CopyRecord>();
        return pool;
    }

    /// Forgets the pools of templates that are gone (a scene's own hidden objects used as templates).
    internal void ForgetPoolsOfDestroyedTemplates()
    {
        List<SceneObject>? gone = null;
        foreach (var t in _pools.Keys)
            if (t.IsDestroyed) (gone ??= new()).Add(t);
        if (gone is not null) foreach (var t in gone) _pools.Remove(t);
    }

    internal void RunDelayedDestructions()
    {
        if (_delayed.Count == 0) return;
        var now = _runtime.Clock.Now;
        var w = 0;
        for (var r = 0; r < _delayed.Count; r++)
        {
            var d = _delayed[r];
            if (d.Target.IsDestroyed || d.Target.Incarnation != d.Incarnation) continue;
            if (d.Due <= now + Timing.GameClock.DueSlack) Destroy(d.Target);
            else _delayed[w++] = d;
        }
        _delayed.RemoveRange(w, _delayed.Count - w);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        o.Incarnation++;
        foreach (var c in o.ComponentList) c.IsDestroyed = true;
        foreach (var child in o.ChildList) MarkDestroyed(child);
    }

    private void Release(SceneObject o)
    {
        var wasActive = o.ActiveInHierarchy;
        o.ActiveInHierarchy = false;
        foreach (var c in o.ComponentList)
        {
            c.ScheduleGeneration++;
            c.RoutineGeneration++;
            if (wasActive && c.WasActive)
            {
                c.WasActive = false;
                TakingPartChanged(c);
                c.OnDisabled();
            }
            if (c.Created)
            {
                if (c.TypeInfo.HasFrame) FrameList.Remove(c);
                if (c.TypeInfo.HasStep) StepList.Remove(c);
                Watcher?.ComponentDestroyed(c);
                c.OnDestroyed();
            }
            else if (!Recycling) Watcher?.ComponentDropped(c);
        }
        foreach (var child in o.ChildList) Release(child);
        o.Scene = null;
    }

    /// Drops every pending delayed destruction (used when a whole scene goes).
    internal void ForgetDelayedOf(Scene scene) => _delayed.RemoveAll(d => d.Target.Scene == scene || d.Target.IsDestroyed);

    /// <summary>Copies a template object (and its children and components) into the active scene at a position and
    /// rotation.</summary>
    /// <remarks>A copy destroyed whole (by destroying its top, with its parts as they were made) goes back to a pool of
    /// its template, and a later copy of that template reuses it: every part takes the template's values again (names,
    /// tags, places, active flags, component fields, animator parameters), its references into the template point into
    /// the copy again, and nothing of its last life stays (pending scheduled calls and routines are dropped, and its
    /// components are created, enabled and started anew). So steady shooting and effects allocate no objects.</remarks>
    public SceneObject Copy(SceneObject template, Vector3 position, float rotation)
    {
        CopiesMade++;
        SceneObject copy;
        if (_pools.TryGetValue(template, out var pool) && pool.Count > 0 && !pool.Peek().Matches(template)) pool.Clear();
        if (pool is { Count: > 0 })
        {
            var record = pool.Pop();
            record.Restore();
            copy = record.Root;
        }
        else
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            copy = CloneTree(template, map);
            foreach (var pair in map)
                if (pair.Value is Component c) Repoint(c, map);
            copy.CopyOf = new CopyRecord(template, copy, map);
        }
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        copy.Scene = _runtime.ActiveScene;
        copy.Scene?.Roots.Add(copy);
        if (copy.Scene is not null) TopLevelChanged(copy, true);
        RefreshActivation(copy);
        return copy;
    }

    /// Copies made ahead for each spawner in a scene that names a template (see <see cref="WarmPools"/>).
    public const int WarmCopiesPerSpawner = 2;

    /// The most copies of one template made ahead.
    public const int MaxWarmCopies = 8;

    /// <summary>Fills the pools of the templates a scene's components name (and those the templates name in turn) with
    /// copies made ahead, so that the scene's first copies of them cost no more than later ones; the parts of the scene
    /// hidden at load get their bodies and shapes, out of play, for when they are first shown.</summary>
    /// <remarks>How many copies a scene needs at once cannot be known; each component field that names a template (a
    /// spawner: a plant's seed, the player's landing dust) asks for <see cref="WarmCopiesPerSpawner"/>, a template named
    /// inside a template asks for as many as that template, and no template gets more than <see cref="MaxWarmCopies"/>.
    /// Copies already pooled (from an earlier scene) count. A copy made ahead never comes to life until it is used: it
    /// runs no game code, and its bodies and shapes wait, out of play, in the physics world.</remarks>
    internal void WarmPools(Scene scene)
    {
        var need = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        var order = new List<SceneObject>();
        foreach (var o in scene.AllObjects())
        {
            foreach (var c in o.ComponentList)
                NameTemplates(c, WarmCopiesPerSpawner, null, need, order);
            // A part of the scene hidden at load (a match's field behind its countdown, a round's birds) gets its bodies
            // and shapes now too, so that showing it the first time makes none.
            if (!o.ActiveInHierarchy && (o.Parent is null || o.Parent.ActiveInHierarchy)) Watcher?.MadeAhead(o);
        }
        // Templates named by templates, found as the list grows.
        for (var i = 0; i < order.Count; i++)
        {
            var t = order[i];
            var count = need[t];
            foreach (var part in AllOf(t))
                foreach (var c in part.ComponentList)
                    NameTemplates(c, count, t, need, order);
        }
        foreach (var t in order)
        {
            var pool = PoolOf(t);
            if (pool.Count > 0 && !pool.Peek().Matches(t)) pool.Clear();
            var target = Math.Min(MaxWarmCopies, need[t]);
            while (pool.Count < target) pool.Push(MakeAhead(t));
        }
        Watcher?.SceneReady(scene);
    }

    private static IEnumerable<SceneObject> AllOf(SceneObject root)
    {
        yield return root;
        foreach (var child in root.ChildList)
            foreach (var o in AllOf(child))
                yield return o;
    }

    // Counts the templates (top-level objects outside every scene) a component's fields name, but for the template the
    // component is part of.
    private static void NameTemplates(Component c, int count, SceneObject? self, Dictionary<SceneObject, int> need, List<SceneObject> order)
    {
        foreach (var f in c.TypeInfo.ReferenceFields)
        {
            var value = f.Get(c);
            if (value is Array arr)
            {
                foreach (var e in arr) Name(e, count, self, need, order);
            }
            else Name(value, count, self, need, order);
        }
    }

    private static void Name(object? value, int count, SceneObject? self, Dictionary<SceneObject, int> need, List<SceneObject> order)
    {
        var t = value switch { SceneObject o => o, Component c => c.Object, _ => null };
        if (t is null || ReferenceEquals(t, self) || t.IsDestroyed || t.Scene is not null || t.Parent is not null) return;
        if (need.TryGetValue(t, out var had)) need[t] = Math.Min(MaxWarmCopies, had + count);
        else
        {
            need[t] = Math.Min(MaxWarmCopies, count);
            order.Add(t);
        }
    }

    // A copy of a template made as a used and destroyed copy is left in its pool: never active, its physics parts
    // already made and parked.
    private CopyRecord MakeAhead(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map);
        foreach (var pair in map)
            if (pair.Value is Component c) Repoint(c, map);
        var record = new CopyRecord(template, copy, map);
        copy.CopyOf = record;
        Watcher?.MadeAhead(copy);
        MarkDestroyed(copy);
        return record;
    }

    private SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        var o = new SceneObject(_runtime, source.Name)
        {
            Tag = source.Tag,
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
        };
        if (!source.ActiveSelf) o.SetActiveSilently(false);
        map[source] = o;
        foreach (var c in source.ComponentList)
        {
            var cc = c.ShallowCopy();
            cc.Object = o;
            o.ComponentList.Add(cc);
            PartsVersion++;
            map[c] = cc;
        }
        foreach (var child in source.ChildList) o.AttachChildForBuild(CloneTree(child, map));
        return o;
    }

    private static void Repoint(Component c, Dictionary<object, object> map)
    {
        foreach (var f in c.TypeInfo.ReferenceFields)
        {
            var value = f.Get(c);
            if (value is null) continue;
            if (value is Array arr)
            {
                var copy = (Array)arr.Clone();
                for (var i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var mapped)) copy.SetValue(mapped, i);
                f.Set(c, copy);
            }
            else if (map.TryGetValue(value, out var mapped)) f.Set(c, mapped);
        }
    }

}

/// A change of a scene's tree that a kept list can follow by itself: an object put at the end of the top level, a
/// top-level object taken out, or (<paramref name="Inner"/>) an object below the top level destroyed with its
/// descendants (<paramref name="Root"/> is then that object).
internal readonly record struct TopLevelChange(long Version, SceneObject Root, bool Added, bool Inner = false);
