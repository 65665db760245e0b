/*
 * Checks which components hear contact and trigger calls, in what order and with what normal and
 * point, and how colliders behave when switched off, hidden or destroyed. Most scenes drop a body
 * on a floor whose top is at y = 0.1. Recorders write their calls into the fixture's shared Calls
 * list as label, call and the other object's name, such as "B.begin Floor". Tests clear that list
 * between phases, so that each check sees just the calls made since. Breaker and NormalProbe are
 * handlers for what the recorders do not show.
 */
using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Physics;

public class ContactAndTriggerTests
{
    /// A body whose probe collider sits on a child ("Foot", solid, or "Sensor", a trigger), above a floor.
    private static (Fixture F, SceneObject Body, SceneObject Part) BodyOverFloor(bool trigger)
    {
        // The part sits at the body's own origin. The foot's box spans 0 to 0.2 above it, so the
        // body comes to rest with its origin just above 0.1. In the trigger case the body has that
        // solid box itself, and the sensor spans -0.03 to 0.03. It reaches below the solid box by
        // more than the resting gap of about 0.015, so it overlaps the floor while the body rests.
        SceneObject body = null!, part = null!;
        var f = Fixture.With(fx =>
        {
            fx.Record(fx.Box("Floor", Vector3.Zero, new Vector2(4, 0.2f)), "G");
            body = fx.Object("Body", new Vector3(0, 0.5f, 0));
            body.AddComponent(new RigidBody { freezeRotation = true });
            fx.Record(body, "B");
            if (trigger) body.AddComponent(new BoxCollider { size = new Vector2(0.2f, 0.2f), offset = new Vector2(0, 0.1f) });
            part = fx.Object(trigger ? "Sensor" : "Foot", Vector3.Zero, body);
            part.AddComponent(new BoxCollider { size = new Vector2(0.2f, trigger ? 0.06f : 0.2f), isTrigger = trigger, offset = new Vector2(0, trigger ? 0f : 0.1f) });
            fx.Record(part, "P");
        });
        return (f, body, part);
    }

    // Resting shapes keep the physics library's skin of about 0.015 between them, so a body on the floor (top 0.1) rests
    // just above 0.1.
    private static List<string> Events(Fixture f) =>
        f.Calls.Where(c => !c.EndsWith(".step") && !c.EndsWith(".frame") && !c.EndsWith(".start")).Distinct().ToList();

    [Fact]
    public void A_contact_begins_continues_and_ends_for_the_colliders_object_its_bodys_object_and_the_other_side()
    {
        var (f, body, foot) = BodyOverFloor(trigger: false);
        // Drops what was recorded while the scene was built.
        f.Calls.Clear();
        f.Run(40);
        var events = Events(f);
        // Events removes repeats but keeps the order of first appearance, so the first three
        // entries must be the begins and the rest exactly the continues. Order sorts each group,
        // because the order among the receivers is not part of this check.
        Assert.Equal(["B.begin Floor", "G.begin Foot", "P.begin Floor"], events.Take(3).Order());
        Assert.Equal(["B.continue Floor", "G.continue Foot", "P.continue Floor"], events.Skip(3).Order());
        // The foot's origin is the bottom of its box, so this is the floor's top plus the gap.
        Assert.InRange(foot.Position.Y, 0.1f, 0.12f);
        // The collider is on the child, yet its Body is the one on the parent. That is why B hears
        // the foot's contacts.
        Assert.Same(body.GetComponent<RigidBody>(), foot.GetComponent<BoxCollider>()!.Body);

        f.Calls.Clear();
        body.GetComponent<RigidBody>()!.Velocity = new Vector2(0, 4);
        f.Run(5);
        // Continuing calls may still arrive before the body has lifted off, so only the last three
        // contact calls are compared.
        var ends = f.Calls.Where(c => c.Contains(".begin") || c.Contains(".continue") || c.Contains(".end")).TakeLast(3);
        Assert.Equal(["B.end Floor", "G.end Foot", "P.end Floor"], ends.Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_added_to_an_object_whose_contacts_went_unheard_hears_the_next_ones(bool trigger)
    {
        // The floor meets the box before it has any component that hears contacts: that nobody there hears them must not
        // outlive the component added afterwards.
        SceneObject floor = null!, box = null!;
        var f = Fixture.With(fx =>
        {
            floor = fx.Box("Floor", Vector3.Zero, new Vector2(4, 0.2f), trigger: trigger);
            box = fx.Box("Box", new Vector3(0, 0.5f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
        });
        f.Run(40);
        // Nothing is recorded under F yet; this guards the premise that the first meeting went
        // unheard.
        Assert.DoesNotContain(f.Calls, c => c.StartsWith("F.", StringComparison.Ordinal));
        f.Record(floor, "F");
        f.Calls.Clear();
        // A trigger floor does not hold the box, which by now has fallen through it. It is put
        // back above with no speed, so that it passes the floor once more. A solid floor still
        // carries the box, which is thrown up at 3 and lands again after about 2 * 3 / 9.81 = 0.6
        // s, inside the 60 frames.
        if (trigger) box.Position = new Vector3(0, 0.5f, 0);
        box.GetComponent<RigidBody>()!.Velocity = trigger ? Vector2.Zero : new Vector2(0, 3);
        f.Run(60);
        // The space picks out calls that name another object. Continuing calls are dropped because
        // their number depends on how long the box rests.
        var heard = f.CallsOf("F.").Where(c => c.Contains(' ') && !c.Contains(".continue")).ToList();
        Assert.Equal(trigger ? ["F.enter Box", "F.leave Box"] : ["F.end Box", "F.begin Box"], heard);
    }

    /// A component with no contact or trigger call.
    private sealed class Quiet : Component;

    /// <summary>
    /// The scene gives one object 70 further components, five of which listen. Both the contact
    /// path and the trigger path have to find those five.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_hearing_component_of_an_object_with_many_hears_once_in_the_order_of_its_components(bool trigger)
    {
        // The hearers stand among components that hear nothing, before and after the 64th place, and at either end.
        SceneObject floor = null!;
        var f = Fixture.With(fx =>
        {
            floor = fx.Box("Floor", Vector3.Zero, new Vector2(4, 0.2f), trigger: trigger);
            var box = fx.Box("Box", new Vector3(0, 0.5f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
            // Places count from 0, so 63 is the 64th place and 64 the first one after it. The
            // count starts at 2 because the box already has its body and its collider.
            var hearers = new Dictionary<int, string> { [2] = "A", [30] = "B", [63] = "C", [64] = "D", [71] = "E" };
            for (var place = 2; place <= 71; place++)
            {
                if (hearers.TryGetValue(place, out var label)) fx.Record(box, label);
                else box.AddComponent(new Quiet());
            }
            fx.Record(floor, "F");
        });
        f.Run(40);
        var call = trigger ? ".enter " : ".begin ";
        // Repeats are kept here, unlike in Events, so a hearer called twice fails the comparison.
        // Its order is compared too.
        var heard = f.Calls.Where(c => c.Contains(call, StringComparison.Ordinal)).ToList();
        Assert.Equal(["A" + call + "Floor", "B" + call + "Floor", "C" + call + "Floor", "D" + call + "Floor", "E" + call + "Floor"],
            heard.Where(c => !c.StartsWith("F.", StringComparison.Ordinal)));
        Assert.Equal(["F" + call + "Box"], heard.Where(c => c.StartsWith("F.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_trigger_on_a_child_reports_entering_and_leaving_to_itself_its_bodys_object_and_the_other_side()
    {
        var (f, body, _) = BodyOverFloor(trigger: true);
        f.Calls.Clear();
        f.Run(40);
        var events = Events(f);
        // The sensor's overlap is heard by the sensor and by its body's object. The floor is told
        // the name of the sensor, the collider's own object, and not that of the body.
        Assert.Contains("P.enter Floor", events);
        Assert.Contains("B.enter Floor", events);
        Assert.Contains("G.enter Sensor", events);
        // This contact comes from the solid box on the body itself. Calls go from a collider to
        // its body's object but not down to the children, so P does not hear it.
        Assert.Contains("B.begin Floor", events);
        Assert.DoesNotContain("P.begin Floor", events);
        // The sensor stays in the floor while the body rests, so nothing may leave yet.
        Assert.DoesNotContain(events, e => e.Contains("leave"));

        f.Calls.Clear();
        // At speed 4 the body rises about 0.3 in five frames, which takes the sensor clear of the
        // floor.
        body.GetComponent<RigidBody>()!.Velocity = new Vector2(0, 4);
        f.Run(5);
        events = Events(f);
        Assert.Contains("P.leave Floor", events);
        Assert.Contains("B.leave Floor", events);
        Assert.Contains("G.leave Sensor", events);
        Assert.DoesNotContain(events, e => e.Contains("enter"));
    }

    /// A disabled component hears none of its object's contacts or triggers, while an enabled one on the same object
    /// does; enabled again, it hears the contacts that still go on.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disabled_component_gets_no_contact_or_trigger_calls_until_it_is_enabled_again(bool trigger)
    {
        var (f, body, part) = BodyOverFloor(trigger);
        var onBody = body.GetComponent<Recorder>()!;
        var onPart = part.GetComponent<Recorder>()!;
        // A third recorder on the same object stays enabled. It shows that the calls were really
        // made, so the silence of B and P is down to their being disabled.
        var listener = (Recorder)body.AddComponent(new Recorder { label = "L", calls = f.Calls });
        onBody.Enabled = false;
        onPart.Enabled = false;
        // One run and a clear before the landing: the body starts 0.4 above the floor, so no
        // contact is lost with the cleared calls.
        f.Run();
        f.Calls.Clear();
        f.Run(40);
        var heard = Events(f);
        Assert.DoesNotContain(heard, e => e.StartsWith("B.", StringComparison.Ordinal) || e.StartsWith("P.", StringComparison.Ordinal));
        Assert.Contains(trigger ? "L.enter Floor" : "L.begin Floor", heard);

        // B hears the contact go on although it never heard it begin. In the trigger case this is
        // the contact of the body's own solid box. P is left disabled and must stay silent.
        onBody.Enabled = true;
        f.Calls.Clear();
        f.Run(5);
        Assert.Contains("B.continue Floor", Events(f));
        Assert.DoesNotContain(Events(f), e => e.StartsWith("P.", StringComparison.Ordinal));
        GC.KeepAlive(listener);
    }

    /// A trigger overlapping a body reports entering once and no continuing contact while the overlap lasts.
    [Fact]
    public void An_overlap_with_a_trigger_gives_no_continuing_contact_calls()
    {
        SceneObject zone = null!, body = null!;
        var f = Fixture.With(fx =>
        {
            fx.Box("Floor", Vector3.Zero, new Vector2(4, 0.2f));
            // The zone spans y from 0 to 0.6. The body starts inside it and settles at about 0.2,
            // so the overlap lasts for the whole run.
            zone = fx.Record(fx.Box("Zone", new Vector3(0, 0.3f, 0), new Vector2(1, 0.6f), trigger: true), "Z").Object;
            body = fx.Record(fx.Box("Body", new Vector3(0, 0.3f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic), "B").Object;
        });
        f.Run(40);
        Assert.Contains("B.enter Zone", f.Calls);
        // The body does hear continuing calls from the floor, which gives the missing ones from
        // the zone their meaning.
        Assert.Contains("B.continue Floor", f.Calls);
        Assert.DoesNotContain(f.Calls, c => c.Contains("continue Zone") || c.Contains("Z.continue"));
    }

    /// Many resting bodies at once: each of them, and the floor for each, hears its continuing contact every step.
    [Fact]
    public void A_hundred_bodies_resting_at_once_all_hear_their_continuing_contacts()
    {
        var f = Fixture.With(fx =>
        {
            // The floor spans x from -30 to 30. The bodies stand 0.59 apart, from -29.5 to 28.91,
            // and are 0.2 wide, so they touch the floor but not each other.
            fx.Record(fx.Box("Floor", Vector3.Zero, new Vector2(60, 0.2f)), "G");
            for (var i = 0; i < 100; i++)
                fx.Record(fx.Box($"Body{i}", new Vector3(-29.5f + i * 0.59f, 0.25f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic), $"B{i}");
        });
        // The bodies start 0.05 above the floor and have half a second to settle. The clear that
        // follows drops the begins and the earlier continuing calls.
        f.Run(30);
        f.Calls.Clear();
        f.Run(2); // two frames of 1/60 s always hold a physics step
        for (var i = 0; i < 100; i++)
        {
            Assert.Contains($"B{i}.continue Floor", f.Calls);
            Assert.Contains($"G.continue Body{i}", f.Calls);
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_disabled_collider_stops_colliding_and_enabled_again_it_collides()
    {
        var (f, body, foot) = BodyOverFloor(trigger: false);
        f.Run(30);
        var box = foot.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        f.Run(10);
        // With its only collider off, the body falls from about 0.11 through the floor, past the
        // floor's centre.
        Assert.True(body.Position.Y < 0f);
        // The body is lifted and stopped before the collider comes back on; otherwise the shape
        // would return inside or below the floor, still falling.
        body.Position = new Vector3(0, 0.5f, 0);
        body.GetComponent<RigidBody>()!.Velocity = Vector2.Zero;
        box.Enabled = true;
        f.Run(40);
        Assert.InRange(body.Position.Y, 0.1f, 0.12f);
    }

    [Fact]
    public void Collider_bounds_are_the_world_box_of_the_shape_with_its_offset()
    {
        BoxCollider box = null!, hiddenBox = null!;
        CircleCollider circle = null!;
        Fixture.With(fx =>
        {
            var o = fx.Object("Player", new Vector3(1, 2, 0));
            box = (BoxCollider)o.AddComponent(new BoxCollider { size = new Vector2(0.18f, 0.25f), offset = new Vector2(0, 0.125f) });
            var h = fx.Object("Hidden", new Vector3(1, 2, 0));
            // The object is inactive before its collider is added, and its bounds must still come
            // out the same as those of the active one.
            h.SetActive(false);
            hiddenBox = (BoxCollider)h.AddComponent(new BoxCollider { size = new Vector2(0.18f, 0.25f), offset = new Vector2(0, 0.125f) });
            circle = (CircleCollider)fx.Object("Ball", new Vector3(-1, 0, 0)).AddComponent(new CircleCollider { radius = 0.3f });
        });
        // The centre is at (1, 2.125) once the offset is added. Half the size taken off gives MinX
        // 1 - 0.09 = 0.91 and MinY 2.125 - 0.125 = 2.
        foreach (var b in new[] { box.Bounds, hiddenBox.Bounds })
        {
            Assert.Equal(0.25f, b.Height, 4);
            Assert.Equal(0.18f, b.Width, 4);
            Assert.Equal(2f, b.MinY, 4);
            Assert.Equal(0.91f, b.MinX, 4);
        }
        // The radius of 0.3 on either side of (-1, 0) gives x from -1.3 to -0.7 and y from -0.3 to
        // 0.3. Rounding lets the four sides be compared as one tuple.
        var c = circle.Bounds;
        Assert.Equal((-1.3f, -0.3f, -0.7f, 0.3f), (MathF.Round(c.MinX, 4), MathF.Round(c.MinY, 4), MathF.Round(c.MaxX, 4), MathF.Round(c.MaxY, 4)));
    }

    /// Destroys or hides an object when told by a contact or trigger call.
    public class Breaker : Component, IContactHandler, ITriggerHandler
    {
        public string when = "";
        public bool hide;
        public SceneObject? target;
        public int calls;

        /// <summary>
        /// Counts each call before looking at its kind. With no target set it therefore only
        /// counts; otherwise it acts inside the contact call itself, on every call of the chosen
        /// kind.
        /// </summary>
        private void Act(string call)
        {
            calls++;
            if (call != when || target is null) return;
            if (hide) target.SetActive(false);
            else Runtime.Lifecycle.Destroy(target);
        }

        public void OnContactBegin(Contact contact) => Act("begin");
        public void OnContactContinue(Contact contact) => Act("continue");
        public void OnContactEnd(Contact contact) => Act("end");
        public void OnTriggerEnter(Collider other) => Act("enter");
    }

    /// <summary>
    /// Each row names the call that triggers the act, whether the target is hidden or destroyed,
    /// and the target. Body1 carries the breaker, so targets cover the other side of the contact,
    /// the breaker's own object and a body that is not part of the contact.
    /// </summary>
    [Theory]
    [InlineData("begin", false, "Floor")]
    [InlineData("continue", false, "Floor")]
    [InlineData("continue", true, "Floor")]
    [InlineData("continue", false, "Body1")]
    [InlineData("continue", false, "Body2")]
    [InlineData("continue", true, "Body2")]
    [InlineData("enter", false, "Zone")]
    [InlineData("enter", false, "Body1")]
    public void Destroying_or_hiding_objects_inside_contact_calls_is_safe_and_they_take_no_more_part(string when, bool hide, string target)
    {
        var objects = new Dictionary<string, SceneObject>();
        var f = Fixture.With(fx =>
        {
            objects["Floor"] = fx.Box("Floor", Vector3.Zero, new Vector2(6, 0.2f));
            // The zone spans y from 0.05 to 0.35, around the bodies from the start, so the enter
            // call comes as well as the floor contacts.
            objects["Zone"] = fx.Box("Zone", new Vector3(0, 0.2f, 0), new Vector2(6, 0.3f), trigger: true);
            for (var i = 1; i <= 3; i++)
                objects[$"Body{i}"] = fx.Box($"Body{i}", new Vector3(i - 2, 0.3f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
        });
        var breaker = (Breaker)objects["Body1"].AddComponent(new Breaker { when = when, hide = hide, target = objects[target] });
        // Has no target and only counts calls. Body3 is never a target either, and serves as the
        // witness for the height check at the end.
        objects["Body3"].AddComponent(new Breaker());

        f.Run(60);

        // When Body1 is the target, the breaker has removed its own object, so its count is not
        // required.
        Assert.True(breaker.calls > 0 || target == "Body1");
        // The dictionary still holds the reference, so this relies on a destroyed object comparing
        // equal to null, while a hidden one does not. ActiveInHierarchy must be false for both.
        Assert.Equal(hide, objects[target] != null);
        Assert.False(objects[target].ActiveInHierarchy);
        // Without the floor Body3 falls far below -1 within the second. Otherwise its centre rests
        // at 0.1 + 0.1 plus the small gap.
        if (target == "Floor") Assert.True(objects["Body3"].Position.Y < -1f, "the floor no longer holds the bodies");
        else Assert.InRange(objects["Body3"].Position.Y, 0.2f, 0.23f);
    }

    /// Keeps the normal and point of the last contact call of each kind.
    public class NormalProbe : Component, IContactHandler
    {
        public Vector2 begin, continued;
        public Vector2 point;

        /// <summary>
        /// Kept apart from the continuing normal, so that each kind of call is checked for its
        /// direction.
        /// </summary>
        public void OnContactBegin(Contact contact) => begin = contact.Normal;

        public void OnContactContinue(Contact contact)
        {
            continued = contact.Normal;
            point = contact.Point;
        }
    }

    [Fact]
    public void A_contact_normal_points_from_the_receiving_side_to_the_other()
    {
        NormalProbe body = null!, floor = null!, wall = null!;
        var f = Fixture.With(fx =>
        {
            floor = fx.Box("Floor", Vector3.Zero, new Vector2(4, 0.2f)).AddComponent<NormalProbe>();
            wall = fx.Box("Wall", new Vector3(1, 0.6f, 0), new Vector2(0.2f, 1f)).AddComponent<NormalProbe>();
            // The body's right edge is at 0.9, exactly the wall's left face, and its lower edge is
            // 0.2 above the floor.
            body = fx.Box("Body", new Vector3(0.8f, 0.4f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic).AddComponent<NormalProbe>();
        });
        body.GetComponent<RigidBody>()!.Velocity = new Vector2(1, 0);
        // Ten frames are too few to fall the 0.2 to the floor, so the wall is checked first. The
        // body is to its left, hence (-1, 0).
        f.Run(10);
        Assert.Equal(new Vector2(-1, 0), wall.begin, new NearVector());
        Assert.Equal(new Vector2(-1, 0), wall.continued, new NearVector());
        f.Run(30);
        // The body lies above the floor, so the floor's normal points up.
        Assert.Equal(new Vector2(0, 1), floor.continued, new NearVector());
        Assert.Equal(new Vector2(0, 1), floor.begin, new NearVector());
        Assert.InRange(floor.point.Y, 0.08f, 0.12f);
        // The body spans x from about 0.7 to 0.9, and the reported point must lie under it, not at
        // the floor's centre.
        Assert.InRange(floor.point.X, 0.6f, 0.9f);
        // The body hears the same contacts the other way round.
        Assert.Equal(new Vector2(0, -1), body.continued, new NearVector());
        // Only the normal turns with the receiving side; the point is the same for both.
        Assert.Equal(floor.point, body.point, new NearVector());
    }

    /// A ball touches the floor at one point, which is where the contact is reported: under the ball, on the floor.
    [Fact]
    public void A_ball_resting_on_the_floor_touches_it_at_the_point_below_its_centre()
    {
        NormalProbe floor = null!, ball = null!;
        var f = Fixture.With(fx =>
        {
            floor = fx.Box("Floor", Vector3.Zero, new Vector2(8, 0.2f)).AddComponent<NormalProbe>();
            // The ball is well away from the floor's centre at x = 0, so a point taken from the
            // floor's position would fail.
            var o = fx.Object("Ball", new Vector3(2.5f, 0.5f, 0));
            o.AddComponent(new RigidBody { freezeRotation = true });
            o.AddComponent(new CircleCollider { radius = 0.25f });
            ball = o.AddComponent<NormalProbe>();
        });
        f.Run(60);
        Assert.Equal(new Vector2(0, 1), floor.continued, new NearVector());
        Assert.Equal(new Vector2(0, -1), ball.continued, new NearVector());
        // One contact point lies right below the centre at x = 2.5, at the height of the floor's
        // top, 0.1.
        Assert.InRange(floor.point.X, 2.45f, 2.55f);
        Assert.InRange(floor.point.Y, 0.08f, 0.12f);
    }

    /// <summary>
    /// Lets Assert.Equal accept the small errors of the simulation. Vectors that count as equal
    /// must share a hash code, and nearness allows no finer one than a constant.
    /// </summary>
    private sealed class NearVector : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector2 v) => 0;
    }
}

