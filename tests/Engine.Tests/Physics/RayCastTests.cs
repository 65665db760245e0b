/*
 * Checks ray casts against the physics world: which collider a ray reports, where it meets it and
 * what it passes through. Most scenes are a column of boxes under the origin, and a helper reduces
 * a cast to the name of the object hit, or null for a miss. Rays into the column start inside its
 * top box, so the rule for the starting collider is in play there. Moves, layers and settings are
 * changed between casts to see that the next cast heeds them.
 */
using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Physics;

public class RayCastTests
{
    /// A "Shooter" box at the origin with a "Near" box 1 below it and a "Far" box 2 below it, plus whatever the test adds.
    private static Fixture Column(Action<Fixture>? more = null) => Fixture.With(fx =>
    {
        // The usual ray begins at the centre of this box, which reaches 0.2 each way, so a hit on
        // Near also shows that this one was passed over.
        fx.Box("Shooter", Vector3.Zero, new Vector2(0.4f, 0.4f));
        fx.Box("Near", new Vector3(0, -1, 0), new Vector2(0.4f, 0.2f));
        fx.Box("Far", new Vector3(0, -2, 0), new Vector2(0.4f, 0.2f));
        more?.Invoke(fx);
    });

    /// <summary>
    /// Left out, start and direction mean from the origin straight down; they are nullable because
    /// a vector such as (0, -1) cannot be a default argument.
    /// </summary>
    private static string? Hit(Fixture f, float distance, Vector2? from = null, Vector2? direction = null, int layers = Collider.DefaultRayLayers) =>
        f.Runtime.Physics.RayCast(from ?? Vector2.Zero, direction ?? new Vector2(0, -1), distance, layers)?.Object.Name;

    [Theory]
    [InlineData(0.5f, null)] // stops short of Near (its top is at -0.9)
    [InlineData(0.95f, "Near")]
    [InlineData(5f, "Near")] // the nearer of two in the way, whatever the order the library reports them in
    public void A_ray_meets_the_first_solid_collider_along_its_length_and_not_the_one_it_starts_in(float distance, string? expected)
    {
        var f = Column();
        Assert.Equal(expected, Hit(f, distance));
    }

    [Fact]
    public void The_hit_point_lies_on_the_near_face_and_other_directions_and_unnormalised_ones_work()
    {
        var f = Column(fx => fx.Box("Side", new Vector3(3, 0, 0), new Vector2(0.2f, 0.2f)));
        var hit = f.Runtime.Physics.RayCast(Vector2.Zero, new Vector2(0, -10), 5f, out var point);
        Assert.Equal("Near", hit!.Object.Name);
        Assert.Equal(-0.9f, point.Y, 2);
        // Scaling the reach by the direction's length of 10 would give 5 and meet Near; at a true
        // 0.5 the ray ends above its top at -0.9.
        Assert.Null(f.Runtime.Physics.RayCast(Vector2.Zero, new Vector2(0, -10), 0.5f)); // the length is the distance asked
        Assert.Equal("Side", Hit(f, 5f, direction: new Vector2(1, 0)));
        Assert.Null(Hit(f, 5f, direction: new Vector2(0, 1)));
        Assert.Null(Hit(f, 5f, direction: Vector2.Zero));
    }

    /// A collider is built turned as its object stands: a plank turned a quarter stands upright in the ray's way.
    [Theory]
    [InlineData(0f, null)]
    [InlineData(90f, "Plank")]
    [InlineData(-90f, "Plank")]
    [InlineData(180f, null)]
    public void A_collider_on_a_turned_object_is_turned_with_it_from_the_start(float rotation, string? expected)
    {
        var f = Fixture.With(fx =>
        {
            var plank = fx.Object("Plank", new Vector3(2, 0, 0));
            plank.LocalRotation = rotation;
            plank.AddComponent(new BoxCollider { size = new Vector2(2f, 0.2f) });
        });
        // At y 0.8 the ray clears the flat plank, whose top is at 0.1, but meets the upright one,
        // which reaches up to y 1.
        var hit = f.Runtime.Physics.RayCast(new Vector2(0, 0.8f), new Vector2(1, 0), 5f, out var point);
        Assert.Equal(expected, hit?.Object.Name);
        if (hit is not null) Assert.Equal(1.9f, point.X, 2); // the upright plank's near face
    }

    [Fact]
    public void Triggers_and_colliders_on_the_layer_rays_pass_through_are_not_met_unless_that_layer_is_asked_for()
    {
        var f = Column(fx =>
        {
            fx.Box("Sensor", new Vector3(0, -0.5f, 0), new Vector2(0.4f, 0.1f), trigger: true);
            var glass = fx.Box("Glass", new Vector3(0, -0.7f, 0), new Vector2(0.4f, 0.1f));
            glass.GetComponent<BoxCollider>()!.layer = Collider.IgnoreRaysLayer;
        });
        f.Run();

        Assert.Equal("Near", Hit(f, 5f));
        Assert.Equal("Glass", Hit(f, 5f, layers: 1 << Collider.IgnoreRaysLayer));
        // A mask has one bit per layer and -1 sets them all. Glass, from -0.65, comes before Near;
        // Sensor, from -0.45, is nearer still and yet not met, so triggers stay out even with the
        // full mask.
        Assert.Equal("Glass", Hit(f, 5f, layers: -1));
    }

    [Fact]
    public void With_the_setting_on_a_ray_stops_at_the_collider_it_starts_in_unless_that_one_is_on_the_pass_through_layer()
    {
        var f = Column();
        f.Runtime.Physics.RaysHitStartingCollider = true;
        Assert.Equal("Shooter", Hit(f, 5f));

        f.Runtime.ActiveScene!.Roots.First(o => o.Name == "Shooter").GetComponent<BoxCollider>()!.layer = Collider.IgnoreRaysLayer;
        Assert.Equal("Near", Hit(f, 5f));
    }

    [Fact]
    public void A_ray_follows_a_collider_moved_by_code_and_skips_a_hidden_one()
    {
        var f = Column();
        var near = f.Runtime.ActiveScene!.Roots.First(o => o.Name == "Near");
        near.Position = new Vector3(5, -1, 0);
        Assert.Equal("Far", Hit(f, 5f)); // at once, before any physics step
        f.Run(3);
        Assert.Equal("Far", Hit(f, 5f));

        near.Position = new Vector3(0, -1, 0);
        Assert.Equal("Near", Hit(f, 5f));
        near.SetActive(false);
        Assert.Equal("Far", Hit(f, 5f));
    }

    [Fact]
    public void Casting_allocates_nothing()
    {
        var f = Column();
        f.Runtime.Physics.RaysHitStartingCollider = true;
        // Both settings are cast once before measuring, so one-time costs such as compiling the
        // methods fall outside the count.
        Hit(f, 5f);
        f.Runtime.Physics.RaysHitStartingCollider = false;
        Hit(f, 5f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            f.Runtime.Physics.RayCast(Vector2.Zero, new Vector2(0, -1), 5f);
            // Flipping after the cast makes the rounds alternate, off in round 0, on in round 1,
            // off in round 2, so both paths are measured.
            f.Runtime.Physics.RaysHitStartingCollider = i % 2 == 0;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
