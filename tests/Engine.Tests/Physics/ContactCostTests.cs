using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Physics;

/// Continuing contacts are looked for only while some component has code for them, and only for their objects; the
/// one-way effect is known to its colliders however late it comes; steps read no clock unless measured.
public class ContactCostTests
{
    /// Hears begins and ends only.
    public class BeginsOnly : Component, IContactHandler
    {
        public int begins;
        public void OnContactBegin(Contact contact) => begins++;
        public void OnContactEnd(Contact contact) { }
    }

    /// Hears continuing contacts.
    public class Continues : Component, IContactHandler
    {
        public int continues;
        public void OnContactContinue(Contact contact) => continues++;
    }

    private static (Fixture F, SceneObject Crate, SceneObject Other) Resting()
    {
        SceneObject crate = null!, other = null!;
        var f = Fixture.With(fx =>
        {
            fx.Box("Ground", new Vector3(0, 0, 0), new Vector2(4f, 0.2f));
            crate = fx.Box("Crate", new Vector3(-1, 0.2f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
            other = fx.Box("Other", new Vector3(1, 0.2f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
            crate.AddComponent<BeginsOnly>();
        });
        return (f, crate, other);
    }

    [Fact]
    public void A_triggers_contacts_are_reported_but_not_kept_among_the_touching_contacts()
    {
        // A trigger's contacts never continue, and keeping a contact in the library's list order takes a walk along it.
        SceneObject zone = null!;
        var f = Fixture.With(fx =>
        {
            fx.Box("Ground", new Vector3(0, 0, 0), new Vector2(4f, 0.2f));
            fx.Box("Crate", new Vector3(0, 0.2f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
            zone = fx.Box("Zone", new Vector3(0, 0.3f, 0), new Vector2(1f, 1f), trigger: true);
            fx.Record(zone, "Z");
        });
        f.Run(30);
        Assert.Contains("Z.enter Crate", f.Calls);
        Assert.Equal(1, f.Runtime.Physics.TouchingKept);
        zone.SetActive(false);
        f.Run(2);
        Assert.Equal(1, f.Runtime.Physics.TouchingKept);
    }

    [Fact]
    public void Continuing_contacts_are_looked_for_only_while_a_component_hears_them_and_only_for_its_object()
    {
        var (f, crate, other) = Resting();
        var physics = f.Runtime.Physics;
        f.Run(30);
        Assert.Equal(1, crate.GetComponent<BeginsOnly>()!.begins);
        Assert.Equal(0, physics.ContinuingWalks);

        var hears = other.AddComponent<Continues>();
        var before = physics.StepCount;
        f.Run(10);
        var steps = physics.StepCount - before;
        Assert.Equal(steps, hears.continues);
        Assert.Equal(steps, physics.ContinuingWalks);
        Assert.Equal(steps, physics.ContinuingGathered); // the crate's contact with the ground is nobody's concern

        f.Runtime.Lifecycle.Destroy(other);
        var walks = physics.ContinuingWalks;
        f.Run(10);
        Assert.Equal(walks, physics.ContinuingWalks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_that_starts_hearing_while_its_contacts_touch_hears_them_at_the_next_step(bool destroyHearer)
    {
        // The crate hears from the start, so the world already looks at the touching contacts when the other box's
        // component comes; what it knew about the other box's sides must not outlive that.
        var (f, crate, other) = Resting();
        var physics = f.Runtime.Physics;
        var crateHears = crate.AddComponent<Continues>();
        f.Run(30);
        var hears = other.AddComponent<Continues>();
        var before = physics.StepCount;
        var gathered = physics.ContinuingGathered;
        f.Run(10);
        var steps = physics.StepCount - before;
        Assert.Equal(steps, hears.continues);
        Assert.Equal(2 * steps, physics.ContinuingGathered - gathered);

        if (destroyHearer) f.Runtime.Lifecycle.Destroy(other);
        else f.Runtime.Lifecycle.Destroy(crate);
        gathered = physics.ContinuingGathered;
        var stepsBefore = physics.StepCount;
        var had = (destroyHearer ? crateHears : hears).continues;
        f.Run(10);
        steps = physics.StepCount - stepsBefore;
        Assert.Equal(steps, physics.ContinuingGathered - gathered);
        Assert.Equal(had + steps, (destroyHearer ? crateHears : hears).continues);
    }

    [Fact]
    public void A_one_way_effect_added_while_the_ledge_is_in_the_world_lets_bodies_up_through_it()
    {
        SceneObject ledge = null!, body = null!;
        var f = Fixture.With(fx =>
        {
            ledge = fx.Box("Ledge", new Vector3(0, 0, 0), new Vector2(1f, 0.1f));
            body = fx.Box("Body", new Vector3(0, -0.4f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
        });
        f.Run(2);
        ledge.AddComponent<OneWayEffect>();
        body.GetComponent<RigidBody>()!.Velocity = new Vector2(0, 5f);
        f.Run(150);
        Assert.InRange(body.Position.Y, 0.14f, 0.17f);
    }

    [Fact]
    public void Steps_read_the_clock_only_while_measured()
    {
        var (f, _, _) = Resting();
        var physics = f.Runtime.Physics;
        f.Run(10);
        Assert.Equal(0, physics.StepTicks);
        physics.Measuring = true;
        f.Run(10);
        Assert.True(physics.StepTicks > 0);
    }
}
