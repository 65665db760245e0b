using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Tarvo.Engine.Core;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tarvo.Engine.Physics;

/// The game's physics world over the physics library. Per step: push moved objects into their bodies (looked for only
/// when an object carrying a body moved since the last step), step the world,
/// pull body positions back into objects, then deliver the contact and trigger events of the step in a fixed order
/// (begins, continues, ends). Nothing is changed inside the library's callbacks: they only record events.
public sealed class PhysicsWorld : IObjectWatcher
{
    private enum EventKind : byte { Begin, End }

    private struct Recorded
    {
        public EventKind Kind;
        public Collider Self;
        public Collider Other;
        public Vector2 Normal;
        public Vector2 Point;
    }

    // Who hears one side of a touching contact: nobody, the one component kept beside it, or those looked up at each
    // delivery (several components, or a collider on a parent's body whose own object hears it too).
    private enum Hearing : byte { Nobody, One, LookUp }

    // A touching contact between two colliders, with its colliders and the step it began in; and, worked out afresh when
    // the runtime's parts version moved on (see Plan), whether it is gathered as a continuing contact and who hears
    // each side: a step that changed nothing reads only this and the library's contact.
    private struct Touch
    {
        public AContact Contact;
        public Collider A, B;
        public IContactHandler? HearA, HearB;
        public long Begun;
        public int Version;
        public bool Gathered, Live;
        public Hearing SideA, SideB;
    }

    // A continuing contact being delivered: its touch's hearing as of the parts version it was worked out at, and its
    // normal and point once worked out (see Geometry).
    private struct Continuing
    {
        public AContact Source;
        public Collider Self, Other;
        public IContactHandler? HearA, HearB;
        public Vector2 Normal, Point;
        public int Version;
        public bool HasGeometry, Live;
        public Hearing SideA, SideB;
    }

    private struct OneWayState
    {
        public bool Passing;
        public bool BeginDelivered;
        public int Generation;
    }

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
    // Objects with components that hear continuing contacts, in the order they came to hear them.
    private readonly List<SceneObject> _hearing = new();
    private Recorded[] _events = new Recorded[64];
    private Continuing[] _continuing = new Continuing[64];
    private int _eventCount;
    // The touching solid contacts between two colliders (a trigger's never continue), in the order of the library's
    // contact list (newest first), kept by the world's begin and end calls, with the step each began in: the continuing
    // contacts are looked for among them.
    private Touch[] _touching = new Touch[64];
    private int _touchingCount;

    /// Touching solid contacts kept for the gathering of continuing contacts (for tests).
    internal int TouchingKept => _touchingCount;
    // The continuing contacts being delivered whose normal and point are still to be worked out if read: those from
    // _lazyFrom up to _lazyTo (see BeforeChange).
    private int _lazyFrom, _lazyTo;
    private readonly Dictionary<AContact, OneWayState> _oneWay = new();
    // Changes whenever the touching contacts change (one begins, begins again or ends): with it, the parts version and no
    // one-way state the same, the touching contacts are as they were, and so is their gathering (see GatherContinuing).
    private long _touchChanges;
    // The continuing contacts the last gathering found and kept in _continuing, with the touching contacts' changes and
    // the parts version they were gathered at.
    private int _keptCount;
    private long _keptTouches = -1;
    private int _keptVersion;
    private readonly PreSolveDelegate _preSolve;
    private readonly Contact _contact = new();
    private SolverIterations _iterations;
    private readonly QueryReportFixtureDelegate _pointReport;
    private AVec _queryPoint;
    private Collider? _queryHit;
    private Func<Collider, bool>? _queryAccepts;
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

    /// Point queries asked so far (the pointer presses colliders through them).
    public long PointQueries { get; private set; }

    /// The collider under a world point that <paramref name="accepts"/> takes (the pointer asks for colliders whose
    /// objects answer it), or null. Triggers count; hidden and disabled colliders are not in the world.
    public Collider? ColliderAt(Vector2 point, Func<Collider, bool> accepts)
    {
        PointQueries++;
        _queryAccepts = accepts;
        _queryPoint = new AVec(point.X, point.Y);
        _queryHit = null;
        var box = new AABB(new AVec(point.X - 0.001f, point.Y - 0.001f), new AVec(point.X + 0.001f, point.Y + 0.001f));
        _world.QueryAABB(_pointReport, ref box);
        var hit = _queryHit;
        _queryHit = null;
        return hit;
    }

    private bool PointReport(Fixture fixture)
    {
        if (fixture.Tag is not Collider c || !fixture.TestPoint(ref _queryPoint)) return true;
        if (!_queryAccepts!(c)) return true;
        _queryHit = c;
        return false;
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
        var rigid = _rigid;
        var rigidCount = _rigidCount;
        if (_moved.Count > 0) PushMoved(dt);
        // Only dynamic bodies in play have work before the step (see RigidBody.BeforeStep): the kinematic ones (moving
        // platforms, walking enemies) leave their rigid body component alone.
        for (var i = 0; i < rigidCount; i++)
        {
            ref var r = ref rigid[i];
            var b = r.Body;
            if (b.BodyType != BodyType.Dynamic || !b.Enabled) continue;
            var rb = r.RigidBody;
            if (rb.NeedsBeforeStep) rb.BeforeStep(_world);
        }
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
        // One walk over the rigid bodies after the step: only they can carry a correction (a body given one travels, so it
        // is kinematic or dynamic), and taking it off touches nothing but the body's own velocity.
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
        Deliver();
        if (measuring) StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        StepCount++;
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

    /// Delivers the events recorded since the last delivery: begins, then continuing contacts, then ends.
    internal void Deliver()
    {
        var n = _eventCount;
        for (var i = 0; i < n; i++)
            if (_events[i].Kind == EventKind.Begin) Dispatch(ref _events[i]);
        // Continuing contacts are gathered first and delivered afterwards: a call that destroys or hides an object
        // removes contacts from the library's list, which must not happen while that list is being walked.
        var m = ContinueHandlers > 0 ? GatherContinuing() : ForgetGathered();
        if (m > 0) DeliverContinuing(m);
        if (CheckContinuing) _checkBegun.Clear();
        // A call above may have ended contacts (a body hidden or destroyed): their ends go out in this delivery too.
        if (_eventCount == 0) return;
        for (var i = 0; i < _eventCount; i++)
            if (_events[i].Kind == EventKind.End) Dispatch(ref _events[i]);
        Array.Clear(_events, 0, _eventCount);
        _eventCount = 0;
    }

    private void DeliverContinuing(int m)
    {
        _lazyTo = m;
        for (var i = 0; i < m; i++)
        {
            _lazyFrom = i;
            ref var e = ref _continuing[i];
            var self = e.Self;
            var other = e.Other;
            // Both colliders keep their shapes while nothing changed since the hearing was worked out.
            if (e.Version == _objects.PartsVersion ? !e.Live : self.Fixture is null || other.Fixture is null) continue;
            SendContinuing(self, other, i, false, e.SideA, e.HearA, e.Version);
            if (e.Version == _objects.PartsVersion || (self.Fixture is not null && other.Fixture is not null))
                SendContinuing(other, self, i, true, e.SideB, e.HearB, e.Version);
        }
        _lazyFrom = _lazyTo = 0;
        _contact.Unbind();
        // The gathering is kept for the next step; its normals and points are that step's own.
        for (var i = 0; i < m; i++) _continuing[i].HasGeometry = false;
    }

    // With no component hearing continuing contacts, the kept gathering lets go of its contacts and colliders.
    private int ForgetGathered()
    {
        if (_keptCount == 0) return 0;
        Array.Clear(_continuing, 0, _keptCount);
        _keptCount = 0;
        _keptTouches = -1;
        return 0;
    }

    /// <summary>Works out the normal and point of the continuing contacts still being delivered before the library's
    /// world changes.</summary>
    /// <remarks>A continuing contact's normal and point are worked out only when a call reads them, from the library's
    /// contact as the step left it. Anything that moves a body, takes one or a shape out of play or changes a body's kind
    /// calls this first, so that a call that reads them after another call changed the world still gets those values.</remarks>
    internal void BeforeChange()
    {
        if (_lazyTo == 0) return;
        _contact.Resolve();
        for (var i = _lazyFrom; i < _lazyTo; i++) Geometry(i);
        _lazyFrom = _lazyTo = 0;
    }

    /// The normal (from the contact's first side to its second) and point of the continuing contact gathered at
    /// <paramref name="i"/>, worked out on first asking.
    internal void Geometry(int i, out Vector2 normal, out Vector2 point)
    {
        Geometry(i);
        normal = _continuing[i].Normal;
        point = _continuing[i].Point;
    }

    private void Geometry(int i)
    {
        ref var e = ref _continuing[i];
        if (e.HasGeometry) return;
        var c = e.Source!;
        c.GetWorldManifold(out var normal, out var points);
        e.Normal = new Vector2(normal.X, normal.Y);
        e.Point = PointOf(c, points);
        e.HasGeometry = true;
    }

    /// Steps that looked for continuing contacts so far (among the contacts of the objects that hear them), and contacts
    /// gathered in them.
    internal long ContinuingWalks, ContinuingGathered;

    /// Whether each gathering of continuing contacts is checked against a walk over the hearing objects' own contacts
    /// (for tests: the two must find the same contacts in the same order).
    internal bool CheckContinuing;

    // The touching solid contacts that did not begin in this step and that some component hears, into _continuing, in
    // the library's list order: only the touching contacts are looked at.
    private int GatherContinuing()
    {
        ContinuingWalks++;
        var version = _objects.PartsVersion;
        // Touching contacts and hearing as they were at the last gathering: so is what it found (no contact began since,
        // and with no one-way state none was switched off or on again).
        if (_keptTouches == _touchChanges && _keptVersion == version && _oneWay.Count == 0)
        {
            if (CheckContinuing)
            {
                for (var i = 0; i < _touchingCount; i++) CheckPlan(ref _touching[i]);
                CheckGathered(_keptCount);
            }
            ContinuingGathered += _keptCount;
            return _keptCount;
        }
        var m = 0;
        var step = StepCount;
        var touching = _touching;
        // A contact that begins in this step, or that is switched off for it, may be gathered in the next: this gathering
        // is not kept then.
        var keep = true;
        for (var i = 0; i < _touchingCount; i++)
        {
            ref var t = ref touching[i];
            if (t.Begun == step)
            {
                keep = false;
                continue;
            }
            if (t.Version != version) Plan(ref t, version);
            else if (CheckContinuing) CheckPlan(ref t);
            if (!t.Gathered) continue;
            var c = t.Contact;
            if (!c.Enabled || !c.IsTouching)
            {
                keep = false;
                continue;
            }
            if (m == _continuing.Length) Array.Resize(ref _continuing, m * 2);
            ref var e = ref _continuing[m++];
            e.Source = c;
            e.Self = t.A;
            e.Other = t.B;
            e.HearA = t.HearA;
            e.HearB = t.HearB;
            e.Version = version;
            e.Live = t.Live;
            e.SideA = t.SideA;
            e.SideB = t.SideB;
            e.HasGeometry = false;
        }
        if (m < _keptCount) Array.Clear(_continuing, m, _keptCount - m);
        _keptCount = m;
        _keptTouches = keep ? _touchChanges : -1;
        _keptVersion = version;
        if (CheckContinuing) CheckGathered(m);
        ContinuingGathered += m;
        return m;
    }

    // A touch whose hearing is kept as still holding must have the hearing worked out afresh now.
    private void CheckPlan(ref Touch t)
    {
        if (t.Version != _objects.PartsVersion) return;
        var fresh = t;
        Plan(ref fresh, t.Version);
        if (fresh.Gathered != t.Gathered || fresh.Live != t.Live || fresh.SideA != t.SideA || fresh.SideB != t.SideB ||
            !ReferenceEquals(fresh.HearA, t.HearA) || !ReferenceEquals(fresh.HearB, t.HearB))
            throw new InvalidOperationException($"continuing contact of {t.A.Object.Name} and {t.B.Object.Name}: its kept hearing no longer holds");
    }

    // Whether an object that hears continuing contacts has this shape's contacts: the object its body follows, or the
    // collider's own object when the shape sits on an ancestor's body.
    private static bool Heard(Collider c, Fixture f)
    {
        if (f.Body.Tag is BodyLink { Index: >= 0, Object: var holder } && holder.ContinueHandlers > 0 && !holder.IsDestroyed)
            return true;
        var own = c.Object;
        return own.ContinueHandlers > 0 && !own.IsDestroyed && ReferenceEquals(c.Fixture, f) &&
               c.Link is { } link && !ReferenceEquals(link.Object, own);
    }

    // Notes a contact that began touching, in its place in the library's list order (the list is walked up to it: new
    // contacts go to its front, so the touching ones keep their order among themselves); returns that place.
    private int Touched(AContact contact, Collider a, Collider b)
    {
        _touchChanges++;
        for (var i = 0; i < _touchingCount; i++)
            if (ReferenceEquals(_touching[i].Contact, contact)) return i;
        if (_touchingCount == _touching.Length) Array.Resize(ref _touching, _touchingCount * 2);
        var k = 0;
        var head = _world.ContactList;
        for (var c = head.Next; c != head && !ReferenceEquals(c, contact); c = c.Next)
            if (k < _touchingCount && ReferenceEquals(c, _touching[k].Contact)) k++;
        if (k < _touchingCount) Array.Copy(_touching, k, _touching, k + 1, _touchingCount - k);
        _touching[k] = new Touch { Contact = contact, A = a, B = b, Begun = -1, Version = _objects.PartsVersion - 1 };
        _touchingCount++;
        return k;
    }

    private void Untouched(AContact contact)
    {
        for (var i = 0; i < _touchingCount; i++)
        {
            if (!ReferenceEquals(_touching[i].Contact, contact)) continue;
            _touchChanges++;
            _touchingCount--;
            Array.Copy(_touching, i + 1, _touching, i, _touchingCount - i);
            _touching[_touchingCount] = default;
            return;
        }
    }

    // The same gathering as a walk over the contacts of the hearing objects' bodies and shapes, put in the library's list
    // order: it must find what GatherContinuing found.
    private void CheckGathered(int m)
    {
        var found = new List<AContact>();
        for (var h = 0; h < _hearing.Count; h++)
        {
            var o = _hearing[h];
            if (o.IsDestroyed) continue;
            for (var l = (BodyLink?)o.FirstLink; l is not null; l = l.NextOnObject) WalkFrom(l.Body, null, found);
            var comps = o.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Collider { Fixture: { } f, Link: { } link } && !ReferenceEquals(link.Object, o))
                    WalkFrom(link.Body, f, found);
        }
        var ordered = new List<AContact>();
        var head = _world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
            if (found.Contains(c)) ordered.Add(c);
        var same = ordered.Count == m;
        for (var i = 0; same && i < m; i++) same = ReferenceEquals(ordered[i], _continuing[i].Source);
        if (!same) throw new InvalidOperationException($"continuing contacts: kept {m}, walked {ordered.Count}");
    }

    // The contacts begun in this step, for the check only (its own record of them).
    private readonly HashSet<AContact> _checkBegun = new();

    private void WalkFrom(Body body, Fixture? only, List<AContact> found)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor || (only is not null && !ReferenceEquals(fa, only) && !ReferenceEquals(fb, only))) continue;
            if (fa.Tag is not Collider || fb.Tag is not Collider || found.Contains(c)) continue;
            if (!_checkBegun.Contains(c)) found.Add(c);
        }
    }

    // One side of a continuing contact. While nothing changed since its hearing was worked out, the one component that
    // hears it is called straight away and a side nobody hears is passed over; otherwise its objects are asked.
    private void SendContinuing(Collider self, Collider other, int gathered, bool reversed, Hearing side, IContactHandler? hearer, int version)
    {
        if (version != _objects.PartsVersion || side == Hearing.LookUp)
        {
            Send(self, other, Call.ContactContinue, default, default, gathered, reversed);
            return;
        }
        if (side == Hearing.Nobody) return;
        HearContinue(hearer!, self, other, gathered, reversed);
        // The call changed what takes part: the hearers after it on its object are asked as they now stand (the one
        // hearer sits on the last object asked, see PlanSide).
        if (version != _objects.PartsVersion) HearRest(hearer!, self, other, gathered, reversed);
    }

    private void HearRest(IContactHandler hearer, Collider self, Collider other, int gathered, bool reversed)
    {
        var target = ((Component)hearer).Object;
        var hearers = target.ContinueHearers!;
        for (var i = Array.IndexOf(hearers, hearer) + 1; i < hearers.Length && !target.IsDestroyed; i++)
            if (hearers[i].IsActiveAndEnabled) HearContinue((IContactHandler)hearers[i], self, other, gathered, reversed);
    }

    private void HearContinue(IContactHandler c, Collider self, Collider other, int gathered, bool reversed)
    {
        // The one shared contact mostly goes to the same colliders step after step: left as they are, they cost no write.
        if (!ReferenceEquals(_contact.Self, self)) _contact.Self = self;
        if (!ReferenceEquals(_contact.Other, other)) _contact.Other = other;
        _contact.Bind(this, gathered, reversed);
        c.OnContactContinue(_contact);
    }

    /// <summary>Works out again a touching contact's hearing: whether it is gathered as a continuing contact, whether both
    /// colliders have their shapes, and who hears each side.</summary>
    /// <remarks>Everything it reads changes only together with the runtime's parts version (objects shown, hidden or
    /// destroyed, components switched, added or destroyed, shapes and bodies joining or leaving the world), so the
    /// answer holds until that moves on.</remarks>
    private void Plan(ref Touch t, int version)
    {
        t.Version = version;
        var fa = t.Contact.FixtureA;
        var fb = t.Contact.FixtureB;
        t.Gathered = !fa.IsSensor && !fb.IsSensor && (Heard(t.A, fa) || Heard(t.B, fb));
        t.HearA = t.HearB = null;
        t.SideA = t.SideB = Hearing.Nobody;
        if (!t.Gathered) return;
        t.Live = t.A.Fixture is not null && t.B.Fixture is not null;
        t.SideA = PlanSide(t.A, out t.HearA);
        t.SideB = PlanSide(t.B, out t.HearB);
    }

    // Who Send would call for a continuing contact on this collider's side, as things stand. One hearer is kept only when
    // nothing would be asked after it (it sits on the body's object, or the collider's object carries the body itself).
    private static Hearing PlanSide(Collider self, out IContactHandler? hearer)
    {
        hearer = null;
        var own = self.Object;
        if (own.IsDestroyed) return Hearing.Nobody;
        var bodyObj = self.Body?.Object;
        var apart = bodyObj is not null && !ReferenceEquals(bodyObj, own);
        var n = own.ContinueHandlers > 0 ? ActiveHearers(own, ref hearer) : 0;
        if (n > 0 && apart) return Hearing.LookUp;
        if (apart && bodyObj!.ContinueHandlers > 0) n += ActiveHearers(bodyObj, ref hearer);
        return n == 0 ? Hearing.Nobody : n == 1 ? Hearing.One : Hearing.LookUp;
    }

    private static int ActiveHearers(SceneObject target, ref IContactHandler? hearer)
    {
        if (target.IsDestroyed) return 0;
        if (target.ContinueHearersOf != target.ComponentList.Count) FindContinueHearers(target);
        var n = 0;
        foreach (var c in target.ContinueHearers!)
            if (c.IsActiveAndEnabled)
            {
                hearer = (IContactHandler)c;
                n++;
            }
        return n;
    }

    private void Dispatch(ref Recorded e)
    {
        var trigger = e.Self.isTrigger || e.Other.isTrigger;
        if (trigger)
        {
            SendTrigger(e.Self, e.Other, e.Kind == EventKind.Begin);
            return;
        }
        Send(e.Self, e.Other, e.Kind == EventKind.Begin ? Call.ContactBegin : Call.ContactEnd, e.Normal, e.Point, -1, false);
    }

    /// The calls a physics event makes on the components of the objects involved.
    private enum Call : byte { TriggerEnter, TriggerLeave, ContactBegin, ContactContinue, ContactEnd }

    private void SendTrigger(Collider self, Collider other, bool enter) =>
        Send(self, other, enter ? Call.TriggerEnter : Call.TriggerLeave, Vector2.Zero, Vector2.Zero, -1, false);

    /// Calls the components of the collider's own object and, when different, of its body's object. A continuing
    /// contact passes the place it was gathered at instead of its normal and point (worked out when read).
    private void Send(Collider self, Collider other, Call call, Vector2 normal, Vector2 point, int gathered, bool reversed)
    {
        var own = self.Object;
        if (own.IsDestroyed) return;
        var bodyObj = self.Body?.Object;
        if (call == Call.ContactContinue)
        {
            if (own.ContinueHandlers > 0) SendContinue(own, self, other, gathered, reversed);
            if (bodyObj is not null && !ReferenceEquals(bodyObj, own) && bodyObj.ContinueHandlers > 0)
                SendContinue(bodyObj, self, other, gathered, reversed);
            return;
        }
        SendTo(own, self, other, call, normal, point);
        if (bodyObj is not null && !ReferenceEquals(bodyObj, own)) SendTo(bodyObj, self, other, call, normal, point);
    }

    // A continuing contact to the components of an object that hear it: those of its components whose type has code
    // for it, looked up once for each count of components the object has had (components are only ever added).
    private void SendContinue(SceneObject target, Collider self, Collider other, int gathered, bool reversed)
    {
        if (target.IsDestroyed) return;
        var comps = target.ComponentList;
        if (target.ContinueHearersOf != comps.Count) FindContinueHearers(target);
        var hearers = target.ContinueHearers!;
        for (var i = 0; i < hearers.Length && !target.IsDestroyed; i++)
        {
            var c = hearers[i];
            if (!c.IsActiveAndEnabled) continue;
            _contact.Self = self;
            _contact.Other = other;
            _contact.Bind(this, gathered, reversed);
            ((IContactHandler)c).OnContactContinue(_contact);
        }
    }

    private static void FindContinueHearers(SceneObject target)
    {
        var comps = target.ComponentList;
        var n = 0;
        for (var i = 0; i < comps.Count; i++)
            if ((ContactCallTable.Of(comps[i]) & ContactCalls.ContactContinue) != 0) n++;
        var hearers = target.ContinueHearers is { Length: var had } old && had == n ? old : new Component[n];
        n = 0;
        for (var i = 0; i < comps.Count; i++)
            if ((ContactCallTable.Of(comps[i]) & ContactCalls.ContactContinue) != 0) hearers[n++] = comps[i];
        target.ContinueHearers = hearers;
        target.ContinueHearersOf = comps.Count;
    }

    // The calls any of an object's components has code for, looked up once for each count of components the object has had.
    private static void FindHeardCalls(SceneObject target)
    {
        var comps = target.ComponentList;
        ContactCalls calls = 0;
        for (var i = 0; i < comps.Count; i++) calls |= ContactCallTable.Of(comps[i]);
        target.HeardCalls = (byte)calls;
        target.HeardCallsOf = comps.Count;
    }

    private void SendTo(SceneObject target, Collider self, Collider other, Call call, Vector2 normal, Vector2 point)
    {
        if (target.IsDestroyed) return;
        var comps = target.ComponentList;
        var n = comps.Count;
        var wanted = call switch
        {
            Call.TriggerEnter => ContactCalls.TriggerEnter,
            Call.TriggerLeave => ContactCalls.TriggerLeave,
            Call.ContactBegin => ContactCalls.ContactBegin,
            _ => ContactCalls.ContactEnd,
        };
        // Most objects a contact reaches have no component with code for the call (a wall, a tile, a shooter's parts).
        if (target.HeardCallsOf != n) FindHeardCalls(target);
        if (((ContactCalls)target.HeardCalls & wanted) == 0) return;
        for (var i = 0; i < n && !target.IsDestroyed; i++)
        {
            var c = comps[i];
            if ((ContactCallTable.Of(c) & wanted) == 0 || !c.IsActiveAndEnabled) continue;
            _contact.Self = self;
            _contact.Other = other;
            _contact.Set(normal, point);
            switch (call)
            {
                case Call.TriggerEnter: ((ITriggerHandler)c).OnTriggerEnter(other); break;
                case Call.TriggerLeave: ((ITriggerHandler)c).OnTriggerLeave(other); break;
                case Call.ContactBegin: ((IContactHandler)c).OnContactBegin(_contact); break;
                default: ((IContactHandler)c).OnContactEnd(_contact); break;
            }
        }
    }

    // A contact between two shapes begins (or is looked at again after a one-way pass): begins are recorded for both.
    private bool BeginContact(AContact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider a || fb.Tag is not Collider b) return true;
        // Only solid contacts can continue as such: a trigger's are not kept among the touching contacts, whose place in
        // the library's list takes a walk along it to find.
        if (!fa.IsSensor && !fb.IsSensor)
        {
            var at = Touched(contact, a, b);
            var platform = a.OneWay is not null ? fa : b.OneWay is not null ? fb : null;
            if (platform is not null)
            {
                if (!_oneWay.TryGetValue(contact, out var st))
                {
                    var effect = ((Collider)platform.Tag).OneWay!;
                    st = new OneWayState { Passing = Passes(contact, platform, effect), Generation = effect.Generation };
                    st.BeginDelivered = !st.Passing;
                    SetOneWay(contact, st);
                    a.OneWayContacts++;
                    b.OneWayContacts++;
                }
                if (!st.BeginDelivered) return true;
            }
            // Not a continuing contact in the step it begins in.
            _touching[at].Begun = StepCount;
            if (CheckContinuing) _checkBegun.Add(contact);
        }
        contact.GetWorldManifold(out var normal, out var points);
        var nv = new Vector2(normal.X, normal.Y);
        var point = PointOf(contact, points);
        Record(EventKind.Begin, a, b, nv, point);
        Record(EventKind.Begin, b, a, -nv, point);
        return true;
    }

    // A touching contact ends (the shapes parted, or one of them left the world): ends are recorded for both.
    private void EndContact(AContact contact)
    {
        if (contact.FixtureA.Tag is Collider && contact.FixtureB.Tag is Collider) Untouched(contact);
        if (_oneWay.Count > 0 && _oneWay.Remove(contact, out var st))
        {
            if (contact.FixtureA.Tag is Collider ca) ca.OneWayContacts--;
            if (contact.FixtureB.Tag is Collider cb) cb.OneWayContacts--;
            if (_oneWay.Count == 0) _world.ContactManager.PreSolve = null;
            if (!st.BeginDelivered) return;
        }
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        Record(EventKind.End, a, b, Vector2.Zero, Vector2.Zero);
        Record(EventKind.End, b, a, Vector2.Zero, Vector2.Zero);
    }

    // Keeps the one-way state of a contact; the library asks about touching contacts before solving them only while
    // there is any.
    private void SetOneWay(AContact contact, OneWayState st)
    {
        _oneWay[contact] = st;
        _world.ContactManager.PreSolve = _preSolve;
    }

    private void PreSolve(AContact contact, ref Manifold oldManifold)
    {
        // Most touching contacts touch no one-way collider: those are passed over without looking them up.
        if (_oneWay.Count == 0 || (contact.FixtureA.Tag is not Collider { OneWayContacts: > 0 } &&
                                   contact.FixtureB.Tag is not Collider { OneWayContacts: > 0 }) ||
            !_oneWay.TryGetValue(contact, out var st)) return;
        if (!st.Passing)
        {
            var platform = contact.FixtureA.Tag is Collider ca && ca.OneWay is not null ? contact.FixtureA : contact.FixtureB;
            var effect = (platform.Tag as Collider)?.OneWay;
            if (effect is null || effect.Generation == st.Generation) return;
            st.Generation = effect.Generation;
            st.Passing = Passes(contact, platform, effect);
            SetOneWay(contact, st);
            if (!st.Passing) return;
        }
        contact.Enabled = false;
    }

    private static bool Passes(AContact contact, Fixture platform, OneWayEffect effect)
    {
        var angle = platform.Body.Rotation + effect.rotationalOffset * (MathF.PI / 180f);
        var solidX = -MathF.Sin(angle);
        var solidY = MathF.Cos(angle);
        contact.GetWorldManifold(out var n, out _);
        if (!ReferenceEquals(contact.FixtureA, platform)) n = -n;
        var otherBody = ReferenceEquals(contact.FixtureA, platform) ? contact.FixtureB.Body : contact.FixtureA.Body;
        var rv = otherBody.LinearVelocity - platform.Body.LinearVelocity;
        var facing = n.X * solidX + n.Y * solidY;
        var approach = rv.X * solidX + rv.Y * solidY;
        return !(facing > 0.5f && approach <= 0.01f);
    }

    private void Record(EventKind kind, Collider self, Collider other, Vector2 normal, Vector2 point)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = new Recorded { Kind = kind, Self = self, Other = other, Normal = normal, Point = point };
    }

    private static Vector2 PointOf(AContact c, FixedArray2<AVec> points)
    {
        var count = c.Manifold.PointCount;
        if (count == 0) return Vector2.Zero;
        if (count == 1) return new Vector2(points[0].X, points[0].Y);
        return new Vector2((points[0].X + points[1].X) * 0.5f, (points[0].Y + points[1].Y) * 0.5f);
    }

    /// <summary>Rays started inside a collider stop at it (true), or pass out of it as if it were not there (false,
    /// the default: a ray cast from an object's own position does not stop at that object's own collider).</summary>
    public bool RaysHitStartingCollider { get; set; }

    private readonly RayCastReportFixtureDelegate _rayReport;
    private Collider? _rayBest;
    private float _rayBestFraction;
    private Vector2 _rayBestPoint;
    private int _rayLayers;

    /// <summary>Finds the first solid collider met by a ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> for <paramref name="distance"/> world units, among the colliders of
    /// <paramref name="layers"/> (a mask of <see cref="Collider.layer"/> bits; the default layers leave out
    /// <see cref="Collider.IgnoreRaysLayer"/>). Triggers are not met; objects placed by code are met where they are now
    /// (a kinematic body travelling to its new place, up to a step's travel behind, where the last step left it).
    /// Null when nothing is met.</summary>
    public Collider? RayCast(Vector2 origin, Vector2 direction, float distance, out Vector2 hitPoint, int layers = Collider.DefaultRayLayers)
    {
        hitPoint = Vector2.Zero;
        var len = direction.Length();
        if (!(len > 0f) || !(distance > 0f) || float.IsNaN(origin.X) || float.IsNaN(origin.Y)) return null;
        var end = origin + direction / len * distance;
        SyncMovedForQuery();
        _rayBest = null;
        _rayBestFraction = float.MaxValue;
        _rayLayers = layers;
        if (RaysHitStartingCollider) StartingCollider(origin);
        if (_rayBest is null)
        {
            _rayBestFraction = float.MaxValue;
            _world.RayCast(_rayReport, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
        }
        var hit = _rayBest;
        hitPoint = _rayBestPoint;
        _rayBest = null;
        return hit;
    }

    /// <summary>Finds the first solid collider met by a ray, without its hit point.</summary>
    public Collider? RayCast(Vector2 origin, Vector2 direction, float distance, int layers = Collider.DefaultRayLayers) =>
        RayCast(origin, direction, distance, out _, layers);

    private void StartingCollider(Vector2 origin)
    {
        var p = new AVec(origin.X, origin.Y);
        for (var i = 0; i < _links.Count; i++)
        {
            var body = _links[i].Body;
            if (!body.Enabled) continue;
            foreach (var f in body.FixtureList)
            {
                if (!Counts(f)) continue;
                if (f.TestPoint(ref p))
                {
                    _rayBest = (Collider)f.Tag!;
                    _rayBestPoint = origin;
                    _rayBestFraction = 0f;
                    return;
                }
            }
        }
    }

    private bool Counts(Fixture f) =>
        !f.IsSensor && f.Tag is Collider c && !c.isTrigger && (_rayLayers & (1 << (c.layer & 31))) != 0;

    private float RayReport(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Counts(f)) return -1f;
        if (fraction < _rayBestFraction)
        {
            _rayBestFraction = fraction;
            _rayBest = (Collider)f.Tag!;
            _rayBestPoint = new Vector2(point.X, point.Y);
        }
        return fraction;
    }
}
