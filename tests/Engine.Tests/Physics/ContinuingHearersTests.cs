using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Physics;

/// The world keeps, for each touching contact, who hears it on each side, from one step to the next: whatever changes
/// what takes part while the contact goes on touching (between steps, or in a call of the same delivery) must reach the
/// calls exactly as if every side were asked afresh (the fixture's check also works the kept hearing out again each step).
public class ContinuingHearersTests
{
    /// Hears continuing contacts, writing "label other" into a shared list, and runs <see cref="onCall"/> on each call.
    public class Hears : Component, IContactHandler
    {
        public string label = "";
        public List<string> calls = null!;
        public Action? onCall;

        public void OnContactContinue(Contact contact)
        {
            calls.Add($"{label} {contact.OtherObject.Name}");
            onCall?.Invoke();
        }
    }

    /// Hears begins too, as "label begins other".
    public class HearsBegins : Hears, IContactHandler
    {
        public void OnContactBegin(Contact contact) => calls.Add($"{label} begins {contact.OtherObject.Name}");
    }

    /// Hears begins and continuing contacts, writing "label other's-tag" with the tag as the contact hands it over, and
    /// what the other object's tag really is whenever the two differ.
    public class HearsTags : Component, IContactHandler
    {
        public string label = "";
        public List<string> calls = null!;
        public Action? onCall;

        public void OnContactBegin(Contact contact) => calls.Add($"{label} begins {TagOf(contact)}");

        public void OnContactContinue(Contact contact)
        {
            calls.Add($"{label} {TagOf(contact)}");
            onCall?.Invoke();
        }

        private static string TagOf(Contact c) => c.OtherTag == c.OtherObject.Tag ? c.OtherTag : $"{c.OtherTag} (is {c.OtherObject.Tag})";
    }

    private sealed class Scene
    {
        public required Fixture F;
        public required SceneObject Crate, Floor;
        public required Hears A, B, G;
        public List<string> Calls => F.Calls;

        public Hears Add(SceneObject o, string label, bool enabled = true)
        {
            var h = new Hears { label = label, calls = Calls };
            h.Enabled = enabled;
            return (Hears)o.AddComponent(h);
        }

        // The calls of the next physics step.
        public List<string> Step()
        {
            Calls.Clear();
            var physics = F.Runtime.Physics;
            var at = physics.StepCount;
            while (physics.StepCount == at) F.Run();
            return [.. Calls];
        }
    }

    // A crate resting on a floor, the crate's components A then B and the floor's G hearing their contact; the crate's
    // side is delivered first.
    private static Scene Resting(bool a = true, bool b = true, bool g = true)
    {
        SceneObject crate = null!, floor = null!;
        var calls = new List<string>();
        var f = Fixture.With(fx =>
        {
            crate = fx.Box("Crate", new Vector3(0, 0.21f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
            floor = fx.Box("Floor", Vector3.Zero, new Vector2(4f, 0.2f));
        });
        var s = new Scene { F = f, Crate = crate, Floor = floor, A = null!, B = null!, G = null! };
        s = new Scene { F = f, Crate = crate, Floor = floor, A = s.Add(crate, "A", a), B = s.Add(crate, "B", b), G = s.Add(floor, "G", g) };
        for (var i = 0; i < 20; i++) s.Step();
        return s;
    }

    public static TheoryData<string, string[], string[]> BetweenSteps => new()
    {
        // change, calls of the step after it, calls of the one after that
        { "disable A", ["B Floor", "G Crate"], ["B Floor", "G Crate"] },
        { "disable G", ["A Floor", "B Floor"], ["A Floor", "B Floor"] },
        { "disable A and B", ["G Crate"], ["G Crate"] },
        { "enable A again", ["A Floor", "B Floor", "G Crate"], ["A Floor", "B Floor", "G Crate"] },
        { "add H to the crate", ["A Floor", "B Floor", "H Floor", "G Crate"], ["A Floor", "B Floor", "H Floor", "G Crate"] },
        { "add H to the floor", ["A Floor", "B Floor", "G Crate", "H Crate"], ["A Floor", "B Floor", "G Crate", "H Crate"] },
        { "add H switched off", ["A Floor", "B Floor", "H Floor", "G Crate"], ["A Floor", "B Floor", "G Crate"] },
        { "switch the crate's collider off", [], [] },
        { "rebuild the crate's shape", [], ["A Floor", "B Floor", "G Crate"] },
        { "hide the floor", [], [] },
        { "destroy the crate", [], [] },
    };

    [Theory]
    [MemberData(nameof(BetweenSteps))]
    public void A_change_between_steps_reaches_the_next_steps_calls(string change, string[] next, string[] after)
    {
        var s = Resting(a: change != "enable A again");
        Assert.Equal(change == "enable A again" ? ["B Floor", "G Crate"] : ["A Floor", "B Floor", "G Crate"], s.Step());
        switch (change)
        {
            case "disable A": s.A.Enabled = false; break;
            case "disable G": s.G.Enabled = false; break;
            case "disable A and B": s.A.Enabled = s.B.Enabled = false; break;
            case "enable A again": s.A.Enabled = true; break;
            case "add H to the crate": s.Add(s.Crate, "H"); break;
            case "add H to the floor": s.Add(s.Floor, "H"); break;
            case "add H switched off":
                // Switched off right after its first step's calls.
                var h = s.Add(s.Crate, "H");
                h.onCall = () => h.Enabled = false;
                break;
            case "switch the crate's collider off": s.Crate.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "rebuild the crate's shape":
                var box = s.Crate.GetComponent<BoxCollider>()!;
                box.size = new Vector2(0.2f, 0.21f);
                box.Refresh();
                break;
            case "hide the floor": s.Floor.SetActive(false); break;
            case "destroy the crate": s.F.Runtime.Lifecycle.Destroy(s.Crate); break;
        }
        Assert.Equal(next, s.Step());
        Assert.Equal(after, s.Step());
    }

    public static TheoryData<string, string[], string[]> InACall => new()
    {
        // what a call does, calls of that step, calls of the next
        { "A switches B off", ["A Floor", "G Crate"], ["A Floor", "G Crate"] },
        { "A alone switches B on", ["A Floor", "B Floor", "G Crate"], ["A Floor", "B Floor", "G Crate"] },
        { "B alone switches A on", ["B Floor", "G Crate"], ["A Floor", "B Floor", "G Crate"] },
        { "A alone switches G off", ["A Floor"], ["A Floor"] },
        { "A alone switches G on", ["A Floor", "G Crate"], ["A Floor", "G Crate"] },
        { "A alone adds H to the crate", ["A Floor", "G Crate"], ["A Floor", "H Floor", "G Crate"] },
        { "G adds H to the floor", ["A Floor", "B Floor", "G Crate"], ["A Floor", "B Floor", "G Crate", "H Crate"] },
        { "A alone hides the floor", ["A Floor"], [] },
        { "A alone destroys the crate", ["A Floor"], [] },
        { "G destroys the crate", ["A Floor", "B Floor", "G Crate"], [] },
    };

    [Theory]
    [MemberData(nameof(InACall))]
    public void A_change_made_by_a_call_reaches_the_rest_of_the_same_delivery(string change, string[] same, string[] next)
    {
        var alone = change.Contains(" alone ");
        var s = Resting(a: !change.StartsWith("B alone"), b: !(alone && change.StartsWith("A ")), g: change != "A alone switches G on");
        var once = false;
        void Once(Action act)
        {
            if (once) return;
            once = true;
            act();
        }
        switch (change)
        {
            case "A switches B off": s.A.onCall = () => Once(() => s.B.Enabled = false); break;
            case "A alone switches B on": s.A.onCall = () => Once(() => s.B.Enabled = true); break;
            case "B alone switches A on": s.B.onCall = () => Once(() => s.A.Enabled = true); break;
            case "A alone switches G off": s.A.onCall = () => Once(() => s.G.Enabled = false); break;
            case "A alone switches G on": s.A.onCall = () => Once(() => s.G.Enabled = true); break;
            case "A alone adds H to the crate": s.A.onCall = () => Once(() => s.Add(s.Crate, "H")); break;
            case "G adds H to the floor": s.G.onCall = () => Once(() => s.Add(s.Floor, "H")); break;
            case "A alone hides the floor": s.A.onCall = () => Once(() => s.Floor.SetActive(false)); break;
            case "A alone destroys the crate": s.A.onCall = () => Once(() => s.F.Runtime.Lifecycle.Destroy(s.Crate)); break;
            case "G destroys the crate": s.G.onCall = () => Once(() => s.F.Runtime.Lifecycle.Destroy(s.Crate)); break;
        }
        Assert.Equal(same, s.Step());
        Assert.Equal(next, s.Step());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_on_a_part_is_heard_by_the_part_then_the_body_object_as_they_stand(bool partSwitchesBodyOff)
    {
        // The foot's shape sits on the crate's body: its contacts go to the foot's own components, then the crate's.
        SceneObject crate = null!, foot = null!;
        var f = Fixture.With(fx =>
        {
            fx.Box("Floor", Vector3.Zero, new Vector2(4f, 0.2f));
            crate = fx.Object("Crate", new Vector3(0, 0.3f, 0));
            crate.AddComponent(new RigidBody { freezeRotation = true });
            foot = fx.Object("Foot", new Vector3(0, -0.1f, 0), crate);
            foot.AddComponent(new BoxCollider { size = new Vector2(0.2f, 0.2f) });
        });
        var s = new Scene { F = f, Crate = crate, Floor = null!, A = null!, B = null!, G = null! };
        var p = s.Add(foot, "P");
        var c = s.Add(crate, "C");
        for (var i = 0; i < 20; i++) s.Step();
        Assert.Equal(["P Floor", "C Floor"], s.Step());

        // With the part's own hearer off, the crate's is the only one, until the part's is switched on again by a call.
        p.Enabled = false;
        Assert.Equal(["C Floor"], s.Step());
        if (partSwitchesBodyOff)
        {
            p.Enabled = true;
            p.onCall = () => c.Enabled = false;
            Assert.Equal(["P Floor"], s.Step());
            Assert.Equal(["P Floor"], s.Step());
        }
        else
        {
            c.onCall = () => p.Enabled = true;
            Assert.Equal(["C Floor"], s.Step());
            Assert.Equal(["P Floor", "C Floor"], s.Step());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_contact_beginning_beside_unchanged_ones_is_heard_from_the_next_step_and_a_passing_one_not_at_all(bool oneWay)
    {
        // The crate's contact goes on unchanged while a ball falls onto a ledge beside it (one-way or not) and rests there;
        // a one-way ledge turned over lets it fall through; shot up from below, a one-way ledge lets it pass.
        var s = Resting();
        var ledge = s.F.Runtime.Lifecycle.CreateObject("Ledge");
        ledge.LocalPosition = new Vector3(1.5f, 0.5f, 0);
        ledge.AddComponent(new BoxCollider { size = new Vector2(0.6f, 0.1f) });
        if (oneWay) ledge.AddComponent<OneWayEffect>();
        var ball = s.F.Runtime.Lifecycle.CreateObject("Ball");
        ball.LocalPosition = new Vector3(1.5f, 1.2f, 0);
        var body = (RigidBody)ball.AddComponent(new RigidBody { freezeRotation = true });
        ball.AddComponent(new BoxCollider { size = new Vector2(0.1f, 0.1f) });
        ball.AddComponent(new HearsBegins { label = "K", calls = s.Calls });
        List<string> step;
        var steps = 0;
        do step = s.Step();
        while (!step.Contains("K begins Ledge") && ++steps < 200);
        // Begins go out first, and the newest touching contact comes first.
        Assert.Equal(["K begins Ledge", "A Floor", "B Floor", "G Crate"], step);
        for (var i = 0; i < 30; i++) Assert.Equal(["K Ledge", "A Floor", "B Floor", "G Crate"], s.Step());

        if (oneWay)
        {
            // Turned over, the ledge lets the resting ball fall through: its contact goes unheard from the next step on.
            ledge.GetComponent<OneWayEffect>()!.rotationalOffset = 180f;
            for (var i = 0; i < 20; i++) Assert.DoesNotContain("K Ledge", s.Step());
            Assert.True(ball.Position.Y < 0.5f);
            ledge.GetComponent<OneWayEffect>()!.rotationalOffset = 0f;
        }

        // Placed under the ledge and shot up: a one-way ledge is passed through without a call, a solid one stops it.
        ball.LocalPosition = new Vector3(1.5f, 0.3f, 0);
        body.Velocity = new Vector2(0, 4f);
        var heard = new List<string>();
        for (var i = 0; i < 40; i++) heard.AddRange(s.Step().Where(c => c.StartsWith('K')));
        if (oneWay) Assert.Equal(["K begins Ledge", .. Enumerable.Repeat("K Ledge", heard.Count - 1)], heard);
        else Assert.Contains("K begins Ledge", heard);
    }

    [Theory]
    [InlineData("between steps")]
    [InlineData("in a call")]
    [InlineData("by a begin")]
    public void A_continuing_contact_hands_over_the_other_sides_tag_as_it_stands_when_heard(string when)
    {
        // The world keeps each side's tag with the touching contact: a tag changed since, in any way, is the one heard.
        SceneObject crate = null!, floor = null!;
        var f = Fixture.With(fx =>
        {
            crate = fx.Box("Crate", new Vector3(0, 0.21f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic, tag: "Crate");
            floor = fx.Box("Floor", Vector3.Zero, new Vector2(4f, 0.2f), tag: "Ground");
        });
        var s = new Scene { F = f, Crate = crate, Floor = floor, A = null!, B = null!, G = null! };
        var a = (HearsTags)crate.AddComponent(new HearsTags { label = "A", calls = s.Calls });
        var g = (HearsTags)floor.AddComponent(new HearsTags { label = "G", calls = s.Calls });
        for (var i = 0; i < 20; i++) s.Step();
        Assert.Equal(["A Ground", "G Crate"], s.Step());
        switch (when)
        {
            case "between steps":
                floor.Tag = "Wall";
                crate.Tag = "Box";
                Assert.Equal(["A Wall", "G Box"], s.Step());
                break;
            case "in a call":
                // The crate's side is heard first: the floor's side, heard after the change, hears it at once.
                var once = false;
                a.onCall = () =>
                {
                    if (once) return;
                    once = true;
                    floor.Tag = "Wall";
                    crate.Tag = "Box";
                };
                Assert.Equal(["A Ground", "G Box"], s.Step());
                break;
            case "by a begin":
                // A ball landing on the floor: its begin hands over the ball's tag, not the one kept for the crate.
                var ball = f.Box("Ball", new Vector3(1f, 0.4f, 0), new Vector2(0.1f, 0.1f), BodyKind.Dynamic, tag: "Ball");
                List<string> step;
                var steps = 0;
                do step = s.Step();
                while (!step.Contains("G begins Ball") && ++steps < 100);
                Assert.Equal(["G begins Ball", "A Ground", "G Crate"], step);
                Assert.Equal(["A Ground", "G Ball", "G Crate"], s.Step().Order());
                return;
        }
        Assert.Equal(["A Wall", "G Box"], s.Step());
    }
}
