using System.Numerics;
using Tarvo.Engine.Animation;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;

namespace Tarvo.Engine.Tests.Core;

/// Loading a scene makes copies of the templates its components name ahead, and the bodies of its hidden parts, so
/// the first copy, or the first showing, costs nothing.
public class WarmPoolTests
{
    /// Names templates to copy, as a plant names its seed.
    public class Spawner : Component
    {
        public SceneObject? shot;
        public SceneObject[] more = [];
    }

    /// A template's part that counts its lives and names a template of its own (the burst a seed leaves).
    public class Shot : Component
    {
        public int value = 1;
        public SceneObject? burst;
        public SceneObject? self;
        public int[] lives = null!;

        protected internal override void OnCreated() => lives[0]++;
    }

    private static SceneObject Template(Fixture fx, string name, int[] lives, SceneObject? burst = null)
    {
        var t = fx.Runtime.Lifecycle.CreateDetached(name);
        var shot = (Shot)t.AddComponent(new Shot { value = 7, lives = lives, burst = burst });
        shot.self = t;
        t.AddComponent(new RigidBody { freezeRotation = true });
        t.AddComponent(new BoxCollider { size = new Vector2(0.2f, 0.2f) });
        t.AddComponent<Animator>().SetBool("Flying", true);
        var glow = fx.Runtime.Lifecycle.CreateDetached("Glow");
        glow.SetParent(t, keepWorldPosition: false);
        glow.AddComponent(new BoxCollider { size = new Vector2(0.1f, 0.1f), isTrigger = true });
        return t;
    }

    private static (Fixture F, SceneObject Seed, SceneObject Other, SceneObject Burst, int[] Lives) Level(int spawners)
    {
        var lives = new int[1];
        SceneObject seed = null!, other = null!, burst = null!;
        var f = Fixture.With(fx =>
        {
            burst = Template(fx, "Burst", lives);
            seed = Template(fx, "Seed", lives, burst);
            other = Template(fx, "Other", lives);
            fx.Box("Floor", Vector3.Zero, new Vector2(10f, 0.2f));
            for (var i = 0; i < spawners; i++) fx.Object($"Plant{i}").AddComponent(new Spawner { shot = seed });
            fx.Object("Thrower").AddComponent(new Spawner { more = [other] });
        });
        return (f, seed, other, burst, lives);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 6)]
    [InlineData(9, ObjectLifecycle.MaxWarmCopies)]
    public void Loading_a_scene_makes_copies_ahead_for_each_spawner_of_a_template_and_of_the_templates_it_names(int spawners, int seeds)
    {
        var (f, _, _, _, lives) = Level(spawners);
        // Seeds for the plants, two for the thrower's template, as many bursts as seeds, and nothing of their game code ran.
        Assert.Equal(seeds + ObjectLifecycle.WarmCopiesPerSpawner + seeds, f.Runtime.Lifecycle.PooledCopies);
        Assert.Equal(0, lives[0]);
        Assert.Equal(1, f.Runtime.Physics.BodyCount); // the copies' bodies wait out of play
        f.Run(10);
        Assert.Equal(0, lives[0]);
    }

    [Fact]
    public void A_part_of_the_scene_hidden_at_load_gets_its_bodies_then_and_shown_later_it_takes_them_up_and_collides()
    {
        SceneObject field = null!, ball = null!;
        var f = Fixture.With(fx =>
        {
            fx.Box("Floor", Vector3.Zero, new Vector2(10f, 0.2f));
            field = fx.Object("Field");
            field.SetActive(false);
            ball = fx.Object("Ball", new Vector3(0, 1, 0), field);
            ball.AddComponent(new RigidBody { freezeRotation = true });
            ball.AddComponent(new BoxCollider { size = new Vector2(0.2f, 0.2f) });
            var paddle = fx.Object("Paddle", new Vector3(2, 1, 0), field);
            paddle.AddComponent(new RigidBody { bodyType = BodyKind.Kinematic });
            paddle.AddComponent(new BoxCollider { size = new Vector2(0.2f, 1f) });
        });
        var world = f.Runtime.Physics.RawWorld;
        var bodies = world.BodyList.Count;
        Assert.Equal(1, f.Runtime.Physics.BodyCount); // the floor alone is in play
        f.Run(10);
        Assert.Equal(1, ball.Position.Y);

        field.SetActive(true);
        Assert.Equal(bodies, world.BodyList.Count);
        Assert.Equal(3, f.Runtime.Physics.BodyCount);
        f.Run(90);
        Assert.InRange(ball.Position.Y, 0.19f, 0.23f);
    }

    /// <summary>A part hidden at load waits with its body in the physics world, out of play, and its spring outside the
    /// world. Shown, its spring joins the world and holds the body up; going without ever being shown (destroyed, or
    /// left behind by the next scene), it takes its waiting body and shapes out of the world with it.</summary>
    [Theory]
    [InlineData("shown")]
    [InlineData("destroyed")]
    [InlineData("next scene")]
    public void A_hidden_part_waits_with_its_spring_outside_the_world_and_takes_its_bodies_with_it_when_never_shown(string end)
    {
        SceneObject field = null!;
        var f = new Fixture().Scene("Test", fx =>
        {
            var hook = fx.Object("Hook", new Vector3(0, 2, 0));
            var hookBody = (RigidBody)hook.AddComponent(new RigidBody { bodyType = BodyKind.Static });
            hook.AddComponent(new BoxCollider { size = new Vector2(0.1f, 0.1f) });
            field = fx.Object("Field");
            field.SetActive(false);
            var bird = fx.Object("Bird", new Vector3(0, 1, 0), field);
            bird.AddComponent(new RigidBody());
            bird.AddComponent(new CircleCollider { radius = 0.1f });
            bird.AddComponent(new SpringJoint { connectedBody = hookBody });
            var wing = fx.Object("Wing", new Vector3(0.2f, 1, 0), bird);
            wing.AddComponent(new BoxCollider { size = new Vector2(0.1f, 0.1f) });
        }).Scene("Other", fx => fx.Object("Empty"));
        f.Load("Test");
        var world = f.Runtime.Physics.RawWorld;
        Assert.Equal(2, world.BodyList.Count); // the hook, and the bird's body waiting out of play
        Assert.Empty(world.JointList); // the bird's spring waits outside the world
        f.Run(5);

        if (end == "shown")
        {
            field.SetActive(true);
            Assert.Single(world.JointList);
            f.Run(120);
            // Its spring, of no length, draws it up to the hook a metre above, instead of it falling for two seconds.
            Assert.InRange(field.GetChild(0).Position.Y, 1.5f, 2.5f);
            return;
        }
        if (end == "next scene") f.Load("Other");
        else f.Runtime.Lifecycle.Destroy(field);
        f.Run(5);

        Assert.Equal(end == "next scene" ? 0 : 1, world.BodyList.Count);
        Assert.Empty(world.JointList);
    }

    [Fact]
    public void The_first_copy_of_a_warmed_template_allocates_nothing_and_comes_back_with_the_templates_values()
    {
        var (f, seed, other, _, lives) = Level(1);
        var lifecycle = f.Runtime.Lifecycle;
        // Copies of another template of the same parts first, so that nothing runs for the first time below and the
        // scene's lists have room.
        var a = lifecycle.Copy(other, new Vector3(-3, 1, 0), 0f);
        var b = lifecycle.Copy(other, new Vector3(-4, 1, 0), 0f);
        f.Run();
        lifecycle.Destroy(b);
        f.Run();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var copy = lifecycle.Copy(seed, new Vector3(2, 1, 0), 0f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var shot = copy.GetComponent<Shot>()!;
        Assert.Equal(7, shot.value);
        Assert.Same(copy, shot.self);
        Assert.NotSame(seed, copy);
        Assert.True(copy.GetComponent<Animator>()!.GetBool("Flying"));
        Assert.Equal(3, lives[0]);
        Assert.False(a.IsDestroyed);
        Assert.Equal(new Vector3(2, 1, 0), copy.Position);

        // Its body and shapes are in play: it falls onto the floor and rests there, its trigger child along with it.
        f.Run(90);
        Assert.InRange(copy.Position.Y, 0.19f, 0.23f);
        Assert.Equal(copy.Position.Y, copy.GetChild(0).Position.Y);
        Assert.Equal(3, f.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void Copies_coming_into_play_on_the_floor_at_once_find_their_contacts_without_allocating()
    {
        // Six seeds waiting in their pool, and a spare contact for every pair that meets below.
        var (f, seed, other, _, _) = Level(3);
        var lifecycle = f.Runtime.Lifecycle;
        // As many copies of another template first, apart in the air, so that the scene's lists have room for them; and
        // one of them on the floor, so that nothing runs for the first time below.
        var others = new SceneObject[6];
        for (var i = 0; i < others.Length; i++) others[i] = lifecycle.Copy(other, new Vector3(i - 2.5f, i == 0 ? 0.1f : 5f, 0), 0f);
        f.Run();
        foreach (var o in others) lifecycle.Destroy(o);
        f.Run();
        var contacts = f.Runtime.Physics.RawWorld.ContactCount;

        // Placed overlapping the floor, every copy's shapes pair with it at once: more new contacts than the copy
        // above left behind.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 6; i++) lifecycle.Copy(seed, new Vector3(i - 2.5f, 0.1f, 0), 0f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(contacts + 12, f.Runtime.Physics.RawWorld.ContactCount);
    }
}
