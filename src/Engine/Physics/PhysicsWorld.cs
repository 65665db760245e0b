using nkast.Aether.Physics2D.Dynamics;
using Tarvo.Engine.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tarvo.Engine.Physics;

/// The game's physics world over the physics library. Per step: push moved objects into their bodies (looked for only
/// when an object carrying a body moved since the last step), step the world,
/// pull body positions back into objects, then deliver the contact and trigger events of the step in a fixed order
/// (begins, continues, ends). Nothing is changed inside the library's callbacks: they only record events.
public sealed partial class PhysicsWorld : IObjectWatcher
{
    private readonly World _world;
    private readonly List<BodyLink> _links = new();
    // The links with a rigid body, in the order of _links, with their bodies and rigid bodies at hand.
    private struct Rigid
    {
        public BodyLink Link;
        public Body Body;
        public RigidBody RigidBody;
        // Found asleep where it was drawn after a step: until it wakes, the steps leave it and its link alone. Anything
        // that places or pushes the body wakes it, and a body woken cannot fall asleep again in one step.
        public bool Settled;
    }

    private Rigid[] _rigid = new Rigid[16];
    private int _rigidCount;
    private bool _rigidStale = true;
    private SolverIterations _iterations;
    private readonly ObjectLifecycle _objects;

    internal PhysicsWorld(ObjectLifecycle objects)
    {
        _objects = objects;
        objects.Watch(this);
        _world = new World(new AVec(0f, -9.81f));
        _pointReport = PointReport;
        _rayReport = RayReport;
        // The world's own begin and end calls, one per contact: the fixtures' calls would copy their handler lists
        // each time a contact begins.
        _world.ContactManager.BeginContact = BeginContact;
        _world.ContactManager.EndContact = EndContact;
        // Looked at only while some contact touches a one-way collider (see SetOneWay).
        _preSolve = PreSolve;
        _iterations = new SolverIterations
        {
            VelocityIterations = nkast.Aether.Physics2D.Settings.VelocityIterations,
            PositionIterations = nkast.Aether.Physics2D.Settings.PositionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
    }

    /// The world's gravity, in world units per second squared (negative y pulls down).
    public Vector2 Gravity
    {
        get => new(_world.Gravity.X, _world.Gravity.Y);
        set => _world.Gravity = new AVec(value.X, value.Y);
    }

    /// Number of bodies in the world.
    public int BodyCount => _links.Count;

    /// The library's world, for benchmarks that compare against it.
    internal World RawWorld => _world;

    /// Timestamp ticks spent in <see cref="Step"/> so far, for the benchmark.
    internal long StepTicks;

    /// Timestamp ticks of that spent inside the library's own step, counted while <see cref="TimeLibrary"/> is on.
    internal long LibraryTicks;

    /// Whether steps time themselves (off unless the benchmark asks: a step then reads no clock).
    internal bool Measuring;

    /// Whether steps also time the library's own step.
    internal bool TimeLibrary;

    /// Whether steps count what the library's own step allocates (off unless the benchmark asks: a step then reads
    /// no allocation counter).
    internal bool CountLibraryBytes;

    /// Components made and not destroyed whose type has code for continuing contacts; with none, steps do not look for
    /// continuing contacts at all.
    internal int ContinueHandlers;

    /// Bytes the library's own step allocated so far (its continuous collision makes a little garbage).
    internal long LibraryBytes;

    /// Steps run so far.
    internal long StepCount;

    /// Called right before each of the library's steps, when set (the benchmark records the bodies' state there).
    internal Action? BeforeLibraryStep;

    /// Called right after each of the library's steps, when set (the benchmark notes where the step left the bodies, to
    /// tell which of them the game places by code before the next step).
    internal Action? AfterLibraryStep;

    /// Bytes <see cref="BeforeLibraryStep"/> allocated so far.
    internal long HookBytes;

    // Objects that carry bodies and moved since the last step (see SceneObject.MoveMark).
    private readonly List<SceneObject> _moved = new(64);
    private bool _movedSinceQuery;

    /// Objects put on the moved list so far (for tests: a still scene puts none there).
    internal long MovesNoted;

    /// Notes a change of who takes part in contacts that the core does not see: a shape or body joining or leaving the
    /// world, a collider taking another body, a component that hears continuing contacts made or destroyed (see
    /// <see cref="ObjectLifecycle.PartsVersion"/>).
    internal void PartsChanged() => _objects.PartsVersion++;

    /// Puts an object that carries bodies on the moved list: <paramref name="byCode"/> when code placed it, else
    /// carried along by a parent (a parent's body, or a change of parent).
    public void Moved(SceneObject obj, bool byCode) => NoteMoved(obj, byCode);

    /// Counts a component whose type hears continuing contacts, on its object and in all.
    void IObjectWatcher.ComponentCreated(Component c)
    {
        if ((ContactCallTable.Of(c) & ContactCalls.ContactContinue) == 0) return;
        if (c.Object.ContinueHandlers++ == 0) _hearing.Add(c.Object);
        ContinueHandlers++;
        PartsChanged();
    }

    /// Stops counting a destroyed component that heard continuing contacts.
    void IObjectWatcher.ComponentDestroyed(Component c)
    {
        if ((ContactCallTable.Of(c) & ContactCalls.ContactContinue) == 0) return;
        if (--c.Object.ContinueHandlers == 0) _hearing.Remove(c.Object);
        ContinueHandlers--;
        PartsChanged();
    }

    /// Makes the bodies and shapes of an object not yet come to life (and of its children), parked out of play for its
    /// first life.
    void IObjectWatcher.MadeAhead(SceneObject obj)
    {
        MakeAhead(obj);
        MakeJointsAhead(obj);
    }

    /// Takes out of the world the body, shape or spring made ahead for a part that goes without ever being shown.
    void IObjectWatcher.ComponentDropped(Component c)
    {
        switch (c)
        {
            case RigidBody rb: rb.DropParked(); break;
            case Collider col: col.DropParked(); break;
            case SpringJoint j: j.DropAhead(); break;
        }
    }

    /// Removes a parked body (and with it its shapes and springs) from the world.
    internal void RemoveParked(BodyLink link)
    {
        if (!ReferenceEquals(link.Body.World, _world) || link.Index >= 0) return;
        BeforeChange();
        _world.Remove(link.Body);
    }

    // The springs of a part made ahead, once all its bodies are.
    private static void MakeJointsAhead(SceneObject o)
    {
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is SpringJoint j) j.MakeAhead();
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) MakeJointsAhead(children[i]);
    }

    /// Fills the library's pool of spent contacts for the scene just built (see <see cref="WarmContactPool"/>).
    void IObjectWatcher.SceneReady(Scene scene) => WarmContactPool(Math.Max(MinSpareContacts, _links.Count));

    /// The fewest spare contacts a scene starts with.
    internal const int MinSpareContacts = 32;

    /// <summary>Puts <paramref name="count"/> spent contacts in the library's pool, so that the scene's busiest moments
    /// reuse them instead of making new ones.</summary>
    /// <remarks>The library makes a contact object whenever two shapes' boxes first meet and its pool of spent contacts
    /// is empty, and a body placed by code (a shot leaving a plant, a bee's ray test) looks for its new contacts at once,
    /// outside the step. Here a throw-away body with that many small shapes is laid over one still shape far from
    /// everything, its contacts are found, and both bodies are taken away again: their contacts, never touching, end
    /// without any call and go to the pool.</remarks>
    internal void WarmContactPool(int count)
    {
        var far = new AVec(-1e5f, -1e5f);
        var anchor = _world.CreateBody(far, 0f, BodyType.Static);
        anchor.CreateCircle(1f, 1f);
        var probe = _world.CreateBody(far, 0f, BodyType.Dynamic);
        for (var i = 0; i < count; i++) probe.CreateCircle(0.5f, 1f);
        // Placing a body makes the library pair its shapes' boxes with those they overlap at once.
        probe.SetTransform(ref far, 0f);
        _world.Remove(probe);
        _world.Remove(anchor);
    }

    private static void MakeAhead(SceneObject o)
    {
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is RigidBody rb) rb.MakeAhead();
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.MakeAhead();
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) MakeAhead(children[i]);
    }

    internal void NoteMoved(SceneObject obj, bool byCode)
    {
        if (obj.MoveMark == 0)
        {
            _moved.Add(obj);
            MovesNoted++;
        }
        _movedSinceQuery = true;
        if (byCode) obj.MoveMark = 2;
        else if (obj.MoveMark == 0) obj.MoveMark = 1;
    }

    internal BodyLink CreateLink(Component owner, SceneObject obj, BodyType type)
    {
        var p = obj.Position;
        var body = _world.CreateBody(new AVec(p.X, p.Y), obj.Rotation * (MathF.PI / 180f), type);
        var link = new BodyLink(this, owner, obj, body) { Index = _links.Count, NextOnObject = ((BodyLink?)obj.FirstLink) };
        obj.FirstLink = link;
        obj.MarkCarriesBodies();
        body.Tag = link;
        _links.Add(link);
        _rigidStale = true;
        PartsChanged();
        return link;
    }

    internal void RemoveLink(BodyLink link) => Unlink(link, park: false);

    /// Takes a recycled copy's body out of play but keeps it, with its shapes, for the copy's next life.
    internal void ParkLink(BodyLink link) => Unlink(link, park: true);

    /// Brings a parked body back into play for a reused copy; false when it no longer belongs to this world.
    internal bool UnparkLink(BodyLink link)
    {
        if (!ReferenceEquals(link.Body.World, _world)) return false;
        link.Index = _links.Count;
        _links.Add(link);
        link.NextOnObject = (BodyLink?)link.Object.FirstLink;
        link.Object.FirstLink = link;
        link.Object.MarkCarriesBodies();
        // A reused copy's body comes last in the list, so it is the last rigid one too.
        if (_rigidStale || link.RigidBody is not { } rb) _rigidStale = true;
        else
        {
            if (_rigidCount == _rigid.Length) Array.Resize(ref _rigid, _rigid.Length * 2);
            _rigid[_rigidCount++] = new Rigid { Link = link, Body = link.Body, RigidBody = rb };
        }
        PartsChanged();
        return true;
    }

    private void Unlink(BodyLink link, bool park)
    {
        var i = link.Index;
        if (i < 0 || i >= _links.Count || !ReferenceEquals(_links[i], link)) return;
        BeforeChange();
        var last = _links[^1];
        if (!_rigidStale) TakeOutRigid(link, last);
        _links[i] = last;
        last.Index = i;
        _links.RemoveAt(_links.Count - 1);
        PartsChanged();
        link.Index = -1;
        var obj = link.Object;
        if (ReferenceEquals(((BodyLink?)obj.FirstLink), link)) obj.FirstLink = link.NextOnObject;
        else
            for (var l = ((BodyLink?)obj.FirstLink); l is not null; l = l.NextOnObject)
                if (ReferenceEquals(l.NextOnObject, link)) { l.NextOnObject = link.NextOnObject; break; }
        link.NextOnObject = null;
        if (park) link.Body.Enabled = false;
        else _world.Remove(link.Body);
    }

    internal void AddJoint(nkast.Aether.Physics2D.Dynamics.Joints.Joint joint) => _world.Add(joint);

    internal void RemoveJoint(nkast.Aether.Physics2D.Dynamics.Joints.Joint joint)
    {
        if (_world.JointList.Contains(joint)) _world.Remove(joint);
    }

    internal void RemoveFixture(Body body, Fixture f)
    {
        if (body.World is null) return;
        BeforeChange();
        PartsChanged();
        body.Remove(f);
    }

    /// Runs one fixed step of length <paramref name="dt"/>.
    internal void Step(float dt)
    {
        var measuring = Measuring;
        var start = measuring ? System.Diagnostics.Stopwatch.GetTimestamp() : 0L;
        if (_rigidStale) GatherRigid();
        if (_moved.Count > 0) PushMoved(dt);
        if (_rigidCount > 0) BeforeStepWalk();
        if (BeforeLibraryStep is { } hook)
        {
            // The hook's own time and garbage are not the step's.
            var hookStart = System.Diagnostics.Stopwatch.GetTimestamp();
            var hookBytes = GC.GetAllocatedBytesForCurrentThread();
            hook();
            HookBytes += GC.GetAllocatedBytesForCurrentThread() - hookBytes;
            start += System.Diagnostics.Stopwatch.GetTimestamp() - hookStart;
        }
        if (CountLibraryBytes || TimeLibrary)
        {
            var bytes = CountLibraryBytes ? GC.GetAllocatedBytesForCurrentThread() : 0L;
            if (TimeLibrary)
            {
                var library = System.Diagnostics.Stopwatch.GetTimestamp();
                _world.Step(dt, ref _iterations);
                LibraryTicks += System.Diagnostics.Stopwatch.GetTimestamp() - library;
            }
            else _world.Step(dt, ref _iterations);
            if (CountLibraryBytes) LibraryBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
        else _world.Step(dt, ref _iterations);
        AfterLibraryStep?.Invoke();
        if (_rigidCount > 0) AfterStepWalk();
        Deliver();
        if (measuring) StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        StepCount++;
    }

    // The walks over the rigid bodies around the library's step are methods of their own, called only when there are
    // rigid bodies: the runtime compiles each method's final form from how it ran in its first moments, and the step
    // itself is first run busy on the menu, with no body to walk, whose code would then be what every level walks with.

    // Only dynamic bodies in play have work before the step (see RigidBody.BeforeStep): the kinematic ones (moving
    // platforms, walking enemies) leave their rigid body component alone.
    private void BeforeStepWalk()
    {
        var rigid = _rigid;
        var rigidCount = _rigidCount;
        for (var i = 0; i < rigidCount; i++)
        {
            ref var r = ref rigid[i];
            var b = r.Body;
            if (b.BodyType != BodyType.Dynamic || !b.Enabled) continue;
            var rb = r.RigidBody;
            if (rb.NeedsBeforeStep) rb.BeforeStep(_world);
        }
    }

    // One walk over the rigid bodies after the step: only they can carry a correction (a body given one travels, so it
    // is kinematic or dynamic), and taking it off touches nothing but the body's own velocity.
    private void AfterStepWalk()
    {
        var rigid = _rigid;
        var rigidCount = _rigidCount;
        for (var i = 0; i < rigidCount; i++)
        {
            ref var r = ref rigid[i];
            var b = r.Body;
            if (b.BodyType == BodyType.Static) continue;
            if (r.Settled && !b.Awake) continue;
            var l = r.Link;
            if (l.Corrected) l.EndCorrection();
            // A body asleep since before the step has not moved, and its object was already drawn where it rests.
            r.Settled = !b.Awake && l.PrevX == l.LastX && l.PrevY == l.LastY;
            if (r.Settled) continue;
            if (l.FreezesX) r.RigidBody.AfterStep();
            l.Pull();
        }
    }

    // Keeps the rigid bodies in the order of the links when a link leaves the list and the last link takes its place: the
    // last link's entry, last among the rigid ones, takes the place of the leaving link's (looked for from the end, where
    // the copies that come and go stand). A link without a rigid body making way for one with has the list gathered anew.
    private void TakeOutRigid(BodyLink link, BodyLink last)
    {
        var n = _rigidCount;
        var lastRigid = last.RigidBody is not null;
        if (link.RigidBody is null)
        {
            if (lastRigid && !ReferenceEquals(link, last)) _rigidStale = true;
            return;
        }
        var at = n - 1;
        while (at >= 0 && !ReferenceEquals(_rigid[at].Link, link)) at--;
        if (at < 0)
        {
            _rigidStale = true;
            return;
        }
        if (lastRigid && !ReferenceEquals(link, last)) _rigid[at] = _rigid[n - 1];
        else Array.Copy(_rigid, at + 1, _rigid, at, n - 1 - at);
        _rigid[n - 1] = default;
        _rigidCount = n - 1;
    }

    /// Whether the list of rigid bodies waits to be gathered anew before the next step (for tests).
    internal bool RigidListStale => _rigidStale;

    /// Whether the kept list of rigid bodies is what gathering it anew from the links would make (for tests).
    internal bool RigidListMatchesLinks()
    {
        if (_rigidStale) return true;
        var k = 0;
        for (var i = 0; i < _links.Count; i++)
        {
            if (_links[i].RigidBody is not { } rb) continue;
            if (k >= _rigidCount || !ReferenceEquals(_rigid[k].Link, _links[i]) || !ReferenceEquals(_rigid[k].Body, _links[i].Body) ||
                !ReferenceEquals(_rigid[k].RigidBody, rb)) return false;
            k++;
        }
        for (var i = k; i < _rigid.Length; i++)
            if (_rigid[i].Link is not null) return false;
        return k == _rigidCount;
    }

    private void GatherRigid()
    {
        var n = 0;
        for (var i = 0; i < _links.Count; i++)
            if (_links[i].RigidBody is not null) n++;
        if (_rigid.Length < n) _rigid = new Rigid[Math.Max(n, _rigid.Length * 2)];
        else Array.Clear(_rigid, n, _rigidCount > n ? _rigidCount - n : 0);
        n = 0;
        for (var i = 0; i < _links.Count; i++)
            if (_links[i] is { RigidBody: { } rb } l) _rigid[n++] = new Rigid { Link = l, Body = l.Body, RigidBody = rb };
        _rigidCount = n;
        _rigidStale = false;
    }

    /// Sets where the objects moved by their bodies are drawn in this frame: <paramref name="fraction"/> of the way
    /// (0 to 1) from where the last step began to where it ended. Drawing is thus up to one step behind the rules.
    internal void SetDrawLags(float fraction, long frame)
    {
        var back = 1f - Math.Clamp(fraction, 0f, 1f);
        if (_rigidStale) GatherRigid();
        for (var i = 0; i < _rigidCount; i++)
        {
            var l = _rigid[i].Link;
            if (l.Body.BodyType == BodyType.Static) continue;
            l.Object.SetDrawLag((l.PrevX - l.LastX) * back, (l.PrevY - l.LastY) * back, frame);
        }
    }

    // Brings the bodies of the objects moved since the last step (and of the objects they carry) to those objects.
    private void PushMoved(float dt)
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var o = _moved[i];
            var byCode = o.MoveMark == 2;
            o.MoveMark = 0;
            if (!o.IsDestroyed) PushTree(o, byCode, dt);
        }
        _moved.Clear();
        _movedSinceQuery = false;
    }

    // Objects placed by code since the last step are met by queries where they stand now, not where the last step left them.
    private void SyncMovedForQuery()
    {
        if (!_movedSinceQuery) return;
        _movedSinceQuery = false;
        for (var i = 0; i < _moved.Count; i++)
            if (!_moved[i].IsDestroyed) SyncTreeForQuery(_moved[i], _moved[i].MoveMark == 2);
    }

    private static void SyncTreeForQuery(SceneObject o, bool byCode)
    {
        byCode |= o.MoveMark == 2;
        for (var l = ((BodyLink?)o.FirstLink); l is not null; l = l.NextOnObject) l.SyncForQuery(byCode);
        foreach (var child in o.BodyChildren) SyncTreeForQuery(child, false);
    }

    private void PushTree(SceneObject o, bool byCode, float dt)
    {
        byCode |= o.MoveMark == 2;
        for (var l = ((BodyLink?)o.FirstLink); l is not null; l = l.NextOnObject)
            l.PushMoved(dt, byCode);
        foreach (var child in o.BodyChildren) PushTree(child, false, dt);
    }

}
