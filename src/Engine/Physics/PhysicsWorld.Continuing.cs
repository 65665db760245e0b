using nkast.Aether.Physics2D.Dynamics;
using Tarvo.Engine.Core;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Vector2 = System.Numerics.Vector2;

namespace Tarvo.Engine.Physics;

/// Continuing contacts: the touching solid contacts kept in the library's order by the begin and end calls, those
/// that some component hears gathered after each step (gathered again only when the touching contacts or the parts
/// that take part changed), and delivered with their normal and point worked out only when read.
public sealed partial class PhysicsWorld
{
    // Who hears one side of a touching contact: nobody, the one component kept beside it, or those looked up at each
    // delivery (several components, or a collider on a parent's body whose own object hears it too).
    private enum Hearing : byte { Nobody, One, LookUp }

    // A touching contact between two colliders, with its colliders and the step it began in; and, worked out afresh when
    // the runtime's parts version moved on (see Plan), whether it is gathered as a continuing contact, who hears
    // each side and the tags of the sides' objects: a step that changed nothing reads only this and the library's contact.
    private struct Touch
    {
        public AContact Contact;
        public Collider A, B;
        public IContactHandler? HearA, HearB;
        public string? TagA, TagB;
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
        public string? TagA, TagB;
        public Vector2 Normal, Point;
        public int Version;
        public bool HasGeometry, Live;
        public Hearing SideA, SideB;
    }

    // Objects with components that hear continuing contacts, in the order they came to hear them.
    private readonly List<SceneObject> _hearing = new();
    private Continuing[] _continuing = new Continuing[64];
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
    // Changes whenever the touching contacts change (one begins, begins again or ends): with it, the parts version and no
    // one-way state the same, the touching contacts are as they were, and so is their gathering (see GatherContinuing).
    private long _touchChanges;
    // The continuing contacts the last gathering found and kept in _continuing, with the touching contacts' changes and
    // the parts version they were gathered at.
    private int _keptCount;
    private long _keptTouches = -1;
    private int _keptVersion;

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
            SendContinuing(self, other, i, false, e.SideA, e.HearA, e.TagB, e.Version);
            if (e.Version == _objects.PartsVersion || (self.Fixture is not null && other.Fixture is not null))
                SendContinuing(other, self, i, true, e.SideB, e.HearB, e.TagA, e.Version);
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
            e.TagA = t.TagA;
            e.TagB = t.TagB;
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
            !ReferenceEquals(fresh.HearA, t.HearA) || !ReferenceEquals(fresh.HearB, t.HearB) ||
            !ReferenceEquals(fresh.TagA, t.TagA) || !ReferenceEquals(fresh.TagB, t.TagB))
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
    // hears it is called straight away, with the other side's tag as kept, and a side nobody hears is passed over;
    // otherwise its objects are asked.
    private void SendContinuing(Collider self, Collider other, int gathered, bool reversed, Hearing side, IContactHandler? hearer,
        string? otherTag, int version)
    {
        if (version != _objects.PartsVersion || side == Hearing.LookUp)
        {
            Send(self, other, Call.ContactContinue, default, default, gathered, reversed);
            return;
        }
        if (side == Hearing.Nobody) return;
        HearContinue(hearer!, self, other, gathered, reversed, otherTag);
        // The call changed what takes part: the hearers after it on its object are asked as they now stand (the one
        // hearer sits on the last object asked, see PlanSide).
        if (version != _objects.PartsVersion) HearRest(hearer!, self, other, gathered, reversed);
    }

    private void HearRest(IContactHandler hearer, Collider self, Collider other, int gathered, bool reversed)
    {
        var target = ((Component)hearer).Object;
        var hearers = target.ContinueHearers!;
        for (var i = Array.IndexOf(hearers, hearer) + 1; i < hearers.Length && !target.IsDestroyed; i++)
            if (hearers[i].IsActiveAndEnabled) HearContinue((IContactHandler)hearers[i], self, other, gathered, reversed, null);
    }

    // Calls one hearer of a continuing contact; otherTag is the other side's tag as kept with the contact (null: read from
    // the other object, when anything changed since it was kept).
    private void HearContinue(IContactHandler c, Collider self, Collider other, int gathered, bool reversed, string? otherTag)
    {
        // The one shared contact mostly goes to the same colliders step after step: left as they are, they cost no write.
        if (!ReferenceEquals(_contact.Self, self)) _contact.Self = self;
        if (!ReferenceEquals(_contact.Other, other)) _contact.Other = other;
        _contact.SetOtherTag(otherTag);
        _contact.Bind(this, gathered, reversed);
        c.OnContactContinue(_contact);
    }

    /// <summary>Works out again a touching contact's hearing: whether it is gathered as a continuing contact, whether both
    /// colliders have their shapes, who hears each side, and the tags of the sides' objects.</summary>
    /// <remarks>Everything it reads changes only together with the runtime's parts version (objects shown, hidden or
    /// destroyed, components switched, added or destroyed, shapes and bodies joining or leaving the world, an object's tag
    /// changed), so the answer holds until that moves on.</remarks>
    private void Plan(ref Touch t, int version)
    {
        t.Version = version;
        var fa = t.Contact.FixtureA;
        var fb = t.Contact.FixtureB;
        t.Gathered = !fa.IsSensor && !fb.IsSensor && (Heard(t.A, fa) || Heard(t.B, fb));
        t.HearA = t.HearB = null;
        t.TagA = t.TagB = null;
        t.SideA = t.SideB = Hearing.Nobody;
        if (!t.Gathered) return;
        t.Live = t.A.Fixture is not null && t.B.Fixture is not null;
        t.TagA = t.A.Object.Tag;
        t.TagB = t.B.Object.Tag;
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
            _contact.SetOtherTag(null);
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
}
