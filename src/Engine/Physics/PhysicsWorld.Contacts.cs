using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Tarvo.Engine.Core;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tarvo.Engine.Physics;

/// The world's contact and trigger events: the library's begin and end calls recorded during the step, then delivered
/// to the components that hear them in a fixed order (begins, continuing contacts, ends); one-way colliders decided
/// per contact.
public sealed partial class PhysicsWorld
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

    private struct OneWayState
    {
        public bool Passing;
        public bool BeginDelivered;
        public int Generation;
    }

    private Recorded[] _events = new Recorded[64];
    private int _eventCount;
    private readonly Dictionary<AContact, OneWayState> _oneWay = new();
    private readonly PreSolveDelegate _preSolve;
    private readonly Contact _contact = new();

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

    // The calls any of an object's components has code for, and the places of the components that have code for any,
    // looked up once for each count of components the object has had.
    private static void FindHeardCalls(SceneObject target)
    {
        var comps = target.ComponentList;
        ContactCalls calls = 0;
        var by = 0UL;
        for (var i = 0; i < comps.Count; i++)
        {
            var own = ContactCallTable.Of(comps[i]);
            calls |= own;
            if (own != 0 && i < 64) by |= 1UL << i;
        }
        target.HeardCalls = (byte)calls;
        target.HeardBy = by;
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
        // Only the components that have code for some call are looked at (a projectile's sprite, animation, body and
        // shape are passed over without reading their types), in their order; those past the 64th one by one.
        for (var by = target.HeardBy; by != 0 && !target.IsDestroyed; by &= by - 1)
            SendToOne(comps[System.Numerics.BitOperations.TrailingZeroCount(by)], wanted, self, other, call, normal, point);
        for (var i = 64; i < n && !target.IsDestroyed; i++) SendToOne(comps[i], wanted, self, other, call, normal, point);
    }

    private void SendToOne(Component c, ContactCalls wanted, Collider self, Collider other, Call call, Vector2 normal, Vector2 point)
    {
        if ((ContactCallTable.Of(c) & wanted) == 0 || !c.IsActiveAndEnabled) return;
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
}
