using Tarvo.Engine.Rendering;

namespace Tarvo.Game.Tests.Solo;

public class ShooterTests
{
    /// A projectile template outside the scene: a named object with the projectile component.
    private static SceneObject Projectile(SoloFixture f, string name, Component flight)
    {
        var t = f.Runtime.Lifecycle.CreateDetached(name);
        t.AddComponent(flight);
        return t;
    }

    private static List<SceneObject> Copies(SoloFixture f, string name) => f.Active.Roots.Where(o => o.Name == name).ToList();

    /// A bee with its own collider at (0, 1), its attack's ray 1.5 long, and a "Player" body held still below it.
    private static (SoloFixture F, SceneObject Bee, SceneObject Player) BeeOverPlayer(float playerY = 0f, bool wall = false, float rotation = 0f)
    {
        SceneObject bee = null!, player = null!;
        var f = new SoloFixture();
        f.Scene("L", fx =>
        {
            bee = fx.Box("Bee", 0, 1, 0.3f, 0.3f);
            bee.LocalRotation = rotation;
            var animator = fx.Animator(bee, "bee");
            bee.AddComponent(new BeeAttack { animator = animator, distanceRaycast = 1.5f, beeBullet = Projectile(fx, "Stinger", new BeeBullet { speed = 1f, lifeTime = 0.5f }) });
            player = fx.Mover("Player", 0, playerY);
            if (wall) fx.Box("Shelf", 0, 0.5f, 0.6f, 0.05f);
        }).Load("L");
        return (f, bee, player);
    }

    [Fact]
    public void A_bee_over_the_player_attacks_at_once_then_every_one_and_a_half_seconds_dropping_one_projectile_half_a_second_after_each()
    {
        var (f, bee, _) = BeeOverPlayer();
        var attacks = new List<int>();
        var drops = new List<int>();
        var animator = bee.GetComponent<Animator>()!;
        var lastState = "";
        for (var frame = 1; frame <= 336; frame++)
        {
            var before = Copies(f, "Stinger").Count;
            f.Run();
            if (animator.StateName == "Attack" && lastState != "Attack") attacks.Add(frame);
            lastState = animator.StateName;
            if (Copies(f, "Stinger").Count > before) drops.Add(frame); // each lives half a second, less than the cadence
        }

        Assert.Equal(4, attacks.Count); // at 0 s, 1.5 s, 3 s and 4.5 s (plus up to a frame and a step each)
        for (var k = 1; k < attacks.Count; k++) Assert.InRange(attacks[k] - attacks[k - 1], 90, 92);
        Assert.Equal(attacks.Count, drops.Count);
        for (var k = 0; k < drops.Count; k++) Assert.InRange(drops[k] - attacks[k], 29, 31);
    }

    [Theory]
    [InlineData(-1f, false)] // the player is below the ray's reach
    [InlineData(0f, true)] // something lies between the bee and the player
    public void A_player_out_of_reach_or_behind_something_is_not_attacked(float playerY, bool wall)
    {
        var (f, bee, _) = BeeOverPlayer(playerY, wall);
        f.Run(120);
        Assert.NotEqual("Attack", bee.GetComponent<Animator>()!.StateName);
        Assert.Empty(Copies(f, "Stinger"));
    }

    [Fact]
    public void The_ray_starts_inside_the_bees_own_collider_and_is_not_stopped_by_it_unless_rays_may_hit_the_collider_they_start_in()
    {
        var (f, _, _) = BeeOverPlayer();
        f.Runtime.Physics.RaysHitStartingCollider = true;
        f.Run(60);
        Assert.Empty(Copies(f, "Stinger"));
        f.Runtime.Physics.RaysHitStartingCollider = false;
        f.Run(40);
        Assert.Single(Copies(f, "Stinger"));
    }

    [Fact]
    public void A_bee_destroyed_within_the_half_second_drops_nothing()
    {
        var (f, bee, _) = BeeOverPlayer();
        f.Run(10);
        Assert.Equal("Attack", bee.GetComponent<Animator>()!.StateName);
        var made = f.Runtime.Lifecycle.CopiesMade;
        f.Runtime.Lifecycle.Destroy(bee);
        f.Run(60);
        Assert.Empty(Copies(f, "Stinger"));
        Assert.Equal(made, f.Runtime.Lifecycle.CopiesMade);
    }

    [Fact]
    public void A_dropped_projectile_falls_along_the_bees_own_down_and_is_gone_when_its_lifetime_ends()
    {
        var (f, _, _) = BeeOverPlayer(rotation: 90f); // turned a quarter to the left: its own down points to +x
        f.Runtime.Physics.RaysHitStartingCollider = false;
        // The bee's ray still goes straight down in the world, so the player below is seen.
        f.RunUntil(() => Copies(f, "Stinger").Count == 1, 60);
        var shot = Copies(f, "Stinger")[0];
        Assert.Equal(90f, shot.Rotation);
        var start = shot.Position;
        f.Run(15);
        Assert.Equal(start.X + 0.25f, shot.Position.X, 2);
        Assert.Equal(start.Y, shot.Position.Y, 3);
        f.Run(16);
        Assert.True(shot == null);
    }

    /// A plant whose launch point stands at (0.5, 0) turned by <paramref name="rotation"/> degrees, with no player.
    private static (SoloFixture F, SceneObject Plant) Plant(bool left, float rotation = 0f, float period = 1f)
    {
        SceneObject plant = null!;
        var f = new SoloFixture();
        f.Scene("L", fx =>
        {
            plant = fx.Object("Plant");
            var animator = fx.Animator(plant, "plant");
            var mouth = fx.Object("Mouth", 0.5f, 0, plant);
            mouth.LocalRotation = rotation;
            plant.AddComponent(new PlantEnemy
            {
                animator = animator, launchSpawnPoint = mouth, waitTimeToAttack = period,
                bulletPrefab = Projectile(fx, "Seed", new BulletPlant { left = left, speed = 2f, lifeTime = 3f }),
            });
        }).Load("L");
        return (f, plant);
    }

    [Fact]
    public void A_plant_with_no_player_attacks_every_period_and_fires_half_a_second_after_each_attack()
    {
        var (f, plant) = Plant(left: true, period: 1f);
        var animator = plant.GetComponent<Animator>()!;
        f.Run(59);
        Assert.NotEqual("Attack", animator.StateName);
        f.RunUntil(() => animator.StateName == "Attack", 5);
        f.Run(29);
        Assert.Empty(Copies(f, "Seed"));
        f.RunUntil(() => Copies(f, "Seed").Count == 1, 5);
        f.Run(60 * 4);
        // One more attack each period plus the frame in which the spent timer is found: 5 seeds in about 5 s.
        Assert.InRange(f.Runtime.Lifecycle.PooledCopies + Copies(f, "Seed").Count, 2, 5);
        Assert.Equal(3, Copies(f, "Seed").Count); // a 3 s lifetime keeps three in the air
    }

    [Theory]
    [InlineData(true, 0f, -1f, 0f)]
    [InlineData(false, 0f, 1f, 0f)]
    [InlineData(false, 90f, 0f, 1f)] // a launch point turned upwards fires upwards
    [InlineData(true, 180f, 1f, 0f)]
    public void A_plants_projectile_flies_along_its_launch_points_own_axis_the_way_its_template_says(bool left, float rotation, float dx, float dy)
    {
        var (f, _) = Plant(left, rotation);
        f.RunUntil(() => Copies(f, "Seed").Count == 1, 120);
        var seed = Copies(f, "Seed")[0];
        Assert.Equal(rotation, seed.Rotation);
        var start = seed.Position;
        f.Run(30);
        Assert.Equal(start.X + dx, seed.Position.X, 2);
        Assert.Equal(start.Y + dy, seed.Position.Y, 2);
    }

    [Fact]
    public void At_time_scale_zero_bees_do_not_attack_and_projectiles_stand_still_without_running_out()
    {
        var (f, bee, _) = BeeOverPlayer(playerY: -1f);
        f.Run(5);
        var stinger = f.Runtime.Lifecycle.Copy(bee.GetComponent<BeeAttack>()!.beeBullet, new Vector3(0, 1, 0), 0f);
        f.Runtime.Clock.Scale = 0f;
        f.Active.Roots.First(o => o.Name == "Player").Position = new Vector3(0, 0, 0); // now within reach
        f.Run(120);
        Assert.NotEqual("Attack", bee.GetComponent<Animator>()!.StateName);
        Assert.Equal(new Vector3(0, 1, 0), stinger.Position);
        Assert.True(stinger != null);
        f.Runtime.Clock.Scale = 1f;
        f.Run(25);
        Assert.True(stinger != null);
        Assert.True(stinger.Position.Y < 0.9f);
        f.Run(10); // half a second after it was made: gone, whatever the bee does meanwhile
        Assert.DoesNotContain(f.Active.Roots, o => o.Name == "Stinger" && o.Position.Y < 0.5f);
    }
}
