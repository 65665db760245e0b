/*
 * Checks that a destroyed copy of a template goes to a pool and comes back from the next Copy as
 * if newly made. Setup builds a detached template with references into and out of its own tree,
 * and UsedAndDestroyed makes a copy, alters its state and destroys it, so that leftovers would
 * show in the next life. The tests then look at values, references, timers, physics and allocation
 * after reuse, and at the cases where a copy must not be pooled or reused. A second class tests
 * the field copier for a component type directly, without a scene or a pool.
 */
using System.Numerics;
using Tarvo.Engine.Animation;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Timing;

namespace Tarvo.Engine.Tests.Core;

public class RecycledCopyTests
{
    /// A component with values, references into its own tree and out of it, a schedule, a routine and a count of starts.
    public class Shot : Component
    {
        public int value = 1;
        public SceneObject? part;
        public SceneObject[] parts = [];
        public SceneObject? outside;
        public int starts;
        /// <summary>
        /// Copies receive the reference to the template's list, so entries from successive lives
        /// collect in one log that outlasts them.
        /// </summary>
        public List<string> log = null!;

        protected internal override void BeforeFirstFrame()
        {
            // The counter is an ordinary field and is reset on reuse, so it reads 1 in each life;
            // the log is what shows how many lives have started.
            starts++;
            log.Add($"start {value}");
        }

        public void Ping() => log.Add("ping");

        public IEnumerator<Wait> Later()
        {
            yield return Wait.ForSeconds(0.5f);
            log.Add("routine");
        }
    }

    /// <summary>
    /// The template is detached and does not start itself, so start entries in the log come from
    /// copies. The outside object lives in the scene, which makes it a reference that copying must
    /// leave alone.
    /// </summary>
    private static (Fixture F, SceneObject Template, Shot Shot, List<string> Log) Setup()
    {
        SceneObject outside = null!;
        var f = Fixture.With(fx => outside = fx.Object("Outside"));
        var log = new List<string>();
        var template = f.Runtime.Lifecycle.CreateDetached("Shot");
        template.Tag = "Bullet";
        var shot = (Shot)template.AddComponent(new Shot { value = 7, log = log, outside = outside });
        template.AddComponent(new RigidBody { bodyType = BodyKind.Dynamic, freezeRotation = true });
        template.AddComponent(new BoxCollider { size = new Vector2(0.1f, 0.1f) });
        template.AddComponent<Animator>().SetBool("Flying", true);
        var glow = f.Runtime.Lifecycle.CreateDetached("Glow");
        glow.SetParent(template, keepWorldPosition: false);
        glow.LocalPosition = new Vector3(0.25f, 0, 0);
        // The child is hidden in the template, so a reused copy whose child was shown must hide it
        // again.
        glow.SetActive(false);
        shot.part = glow;
        // One array mixes an inner and an outer reference, so elements have to be judged one at a
        // time when it is copied.
        shot.parts = [glow, outside];
        return (f, template, shot, log);
    }

    /// Makes a copy, runs it a little, dirties every kind of state it has, and destroys it.
    private static SceneObject UsedAndDestroyed(Fixture f, SceneObject template)
    {
        var copy = f.Runtime.Lifecycle.Copy(template, new Vector3(1, 1, 0), 0f);
        // One frame lets the first life start, which puts the first "start 7" in the log before
        // the value is changed.
        f.Run();
        var s = copy.GetComponent<Shot>()!;
        s.value = 99;
        // The call at 0.2 seconds and the routine at 0.5 are both still pending when the copy is
        // destroyed, so either could leak into the next life.
        s.Schedule(nameof(Shot.Ping), 0.2f);
        s.StartRoutine(s.Later());
        copy.GetComponent<RigidBody>()!.Velocity = new Vector2(5, 5);
        copy.GetComponent<Animator>()!.SetBool("Flying", false);
        copy.GetComponent<Animator>()!.SetBool("Hit", true);
        copy.GetChild(0).SetActive(true);
        copy.GetChild(0).LocalPosition = new Vector3(3, 3, 0);
        copy.Tag = "Spent";
        copy.Rotate(45f);
        f.Runtime.Lifecycle.Destroy(copy);
        // The reference is returned after destruction so that a test can tell by identity whether
        // the same instance comes back.
        return copy;
    }

    [Fact]
    public void A_destroyed_copy_is_reused_by_the_next_copy_with_its_templates_values_and_nothing_of_its_last_life()
    {
        var (f, template, _, log) = Setup();
        var first = UsedAndDestroyed(f, template);
        Assert.Equal(1, f.Runtime.Lifecycle.PooledCopies);

        var again = f.Runtime.Lifecycle.Copy(template, new Vector3(-2, 0, 0), 30f);
        // Same compares references, so this proves reuse. The null check further down proves the
        // object counts as alive again.
        Assert.Same(first, again);
        Assert.Equal(0, f.Runtime.Lifecycle.PooledCopies);
        Assert.True(again != null);
        Assert.Equal("Bullet", again.Tag);
        Assert.Equal(new Vector3(-2, 0, 0), again.Position);
        Assert.Equal(30f, again.Rotation);
        var glow = again.GetChild(0);
        Assert.False(glow.ActiveSelf);
        Assert.Equal(new Vector3(0.25f, 0, 0), glow.LocalPosition);

        var s = again.GetComponent<Shot>()!;
        Assert.Equal(7, s.value);
        // Inner references must lead to the copy's own child, not to the template's; the outside
        // one is looked up in the scene and must be unchanged.
        Assert.Same(glow, s.part);
        Assert.Same(glow, s.parts[0]);
        Assert.Same(f.Runtime.ActiveScene!.Roots.First(o => o.Name == "Outside"), s.parts[1]);
        var animator = again.GetComponent<Animator>()!;
        Assert.True(animator.GetBool("Flying"));
        // A parameter added during the last life must be gone altogether, not merely set back to
        // false.
        Assert.False(animator.Parameters.ContainsKey("Hit"));

        // Forty frames last about 0.67 seconds, longer than both old delays, so a surviving timer
        // or routine would have written to the log by now.
        f.Run(40);
        // Only X is compared, because gravity changes Y while the body falls.
        Assert.Equal(Vector2.Zero.X, again.GetComponent<RigidBody>()!.Velocity.X, 3);
        Assert.DoesNotContain("ping", log);
        Assert.DoesNotContain("routine", log);
        Assert.Equal(["start 7", "start 7"], log);
        Assert.Equal(1, s.starts);
    }

    [Fact]
    public void A_delayed_destruction_meant_for_the_last_life_does_not_destroy_the_reused_copy()
    {
        var (f, template, _, _) = Setup();
        var first = f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f);
        // The order matters: the delayed destruction is still queued when the object is destroyed
        // at once and then revived. Ten frames outlast its 0.1 seconds, so it must be tied to the
        // earlier life and not just to the instance.
        f.Runtime.Lifecycle.DestroyLater(first, 0.1f);
        f.Runtime.Lifecycle.Destroy(first);
        var again = f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f);
        Assert.Same(first, again);

        f.Run(10);
        Assert.True(again != null);
    }

    [Fact]
    public void A_copy_that_lost_or_gained_parts_and_one_destroyed_with_its_parent_are_not_reused()
    {
        var (f, template, _, _) = Setup();
        var broken = f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f);
        // Three ways to be refused by the pool are tried in turn: losing a child, gaining a
        // component, and being destroyed through a parent. The pool count at the end covers all
        // three.
        f.Runtime.Lifecycle.Destroy(broken.GetChild(0));
        f.Runtime.Lifecycle.Destroy(broken);
        var grown = f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f);
        Assert.NotSame(broken, grown);
        grown.AddComponent<Animator>();
        f.Runtime.Lifecycle.Destroy(grown);
        var carried = f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f);
        Assert.NotSame(grown, carried);
        var holder = f.Object("Holder");
        carried.SetParent(holder);
        f.Runtime.Lifecycle.Destroy(holder);

        Assert.Equal(0, f.Runtime.Lifecycle.PooledCopies);
        // The next copy has its child, so it was built from the template and not from the broken
        // copy.
        Assert.Equal(1, f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f).ChildCount);
    }

    [Fact]
    public void A_change_made_to_the_template_after_a_copy_was_pooled_reaches_the_reused_copy()
    {
        var (f, template, shot, _) = Setup();
        UsedAndDestroyed(f, template);
        // The copy is already in the pool when the template changes, so the value has to be read
        // at reuse, not when the copy was pooled.
        shot.value = 12;
        var again = f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f);
        Assert.Equal(12, again.GetComponent<Shot>()!.value);

        // A reference of the template turned to another of its parts, then out of it, and back, at each reuse.
        var outside = shot.outside!;
        // Each expectation is a function of the copy, because a reference to the template itself
        // or to its child must become the matching object of that copy. The entry for the child is
        // read while the array is built, before the loop changes the field.
        foreach (var (target, expected) in new (SceneObject?, Func<SceneObject, SceneObject?>)[]
                 {
                     (template, c => c), (outside, _ => outside), (null, _ => null), (shot.part, c => c.GetChild(0)),
                 })
        {
            f.Runtime.Lifecycle.Destroy(again);
            var was = shot.part;
            shot.part = target;
            again = f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f);
            Assert.Same(expected(again), again.GetComponent<Shot>()!.part);
            shot.part = was;
        }

        f.Runtime.Lifecycle.Destroy(again);
        // The waiting copy has one child and the template now has two, so the pooled instance no
        // longer matches and a new one must be made.
        f.Runtime.Lifecycle.CreateDetached("Extra").SetParent(template, keepWorldPosition: false);
        var grown = f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f);
        Assert.NotSame(again, grown);
        Assert.Equal(2, grown.ChildCount);
    }

    [Fact]
    public void A_reused_copy_collides_where_it_is_placed_now()
    {
        var (f, template, _, _) = Setup();
        f.Box("Floor", new Vector3(10, 0, 0), new Vector2(2, 0.2f));
        UsedAndDestroyed(f, template);
        var again = f.Runtime.Lifecycle.Copy(template, new Vector3(10, 0.5f, 0), 0f);
        f.Run(60);
        // The floor's top is at 0.1 and the copy's half height is 0.05, so it should rest near
        // 0.15. A collider left at the place of the last life would miss the floor, which spans x
        // from 9 to 11.
        Assert.InRange(again.Position.Y, 0.1f, 0.2f);
    }

    [Fact]
    public void A_reused_copy_keeps_its_body_and_shape_and_copying_and_destroying_it_again_allocates_nothing()
    {
        var (f, template, _, _) = Setup();
        var first = UsedAndDestroyed(f, template);
        var again = f.Runtime.Lifecycle.Copy(template, new Vector3(4, 2, 0), 0f);
        Assert.Same(first, again);
        f.Run();
        var body = again.GetComponent<RigidBody>()!;
        Assert.Equal(Vector2.Zero, body.Velocity with { Y = 0 }); // the last life's push is gone
        // One body is counted for the reused copy: its old body was not joined by a second, and
        // the detached template adds none.
        Assert.Equal(1, f.Runtime.Physics.BodyCount);

        Assert.Equal(1, f.Runtime.Physics.BodyCount);

        // A projectile-like template (a body, a box, an animator): fifty more lives after the first few cost nothing.
        var bullet = f.Runtime.Lifecycle.CreateDetached("Bullet");
        bullet.AddComponent(new RigidBody { gravityScale = 0f, freezeRotation = true });
        bullet.AddComponent(new BoxCollider { size = new Vector2(0.1f, 0.1f), isTrigger = true });
        bullet.AddComponent<Animator>().SetBool("Flying", true);
        var b = f.Runtime.Lifecycle.Copy(bullet, new Vector3(-4, 2, 0), 0f);
        // The first few lives may still allocate, for instance while code is compiled and buffers
        // grow, so they run before the measurement.
        for (var i = 0; i < 5; i++)
        {
            f.Run();
            f.Runtime.Lifecycle.Destroy(b);
            b = f.Runtime.Lifecycle.Copy(bullet, new Vector3(-4, 2, 0), 0f);
        }
        // This counter only rises with what the current thread allocates, so a difference of zero
        // means that fifty rounds of run, destroy and copy allocated nothing at all.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            f.Run();
            f.Runtime.Lifecycle.Destroy(b);
            b = f.Runtime.Lifecycle.Copy(bullet, new Vector3(-4, 2, 0), 0f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The two bodies are those of the first template's live copy and the current bullet; 55
        // reuses have added no others.
        Assert.Equal(2, f.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void A_reused_copy_lands_on_the_floor_again_and_a_pooled_one_meets_nothing()
    {
        var (f, template, _, _) = Setup();
        f.Box("Floor", new Vector3(0, 0, 0), new Vector2(4, 0.2f));
        var copy = f.Runtime.Lifecycle.Copy(template, new Vector3(0, 0.5f, 0), 0f);
        f.Run(60);
        f.Runtime.Lifecycle.Destroy(copy);
        // While it waits in the pool nothing can meet it: a ray through where it was reaches the floor.
        var hit = f.Runtime.Physics.RayCast(new Vector2(0, 1), new Vector2(0, -1), 2f);
        Assert.Equal("Floor", hit?.Object.Name);

        var again = f.Runtime.Lifecycle.Copy(template, new Vector3(1, 0.8f, 0), 0f);
        Assert.Same(copy, again);
        f.Run(60);
        Assert.InRange(again.Position.Y, 0.1f, 0.2f);
        Assert.Equal(1f, again.Position.X, 2);
    }
}

/// The copier the build writes for a component type: a recycled copy takes every field its type declares, public or
/// not (auto-properties and events included), but keeps its read-only fields and those marked to be kept.
public class WrittenCopierTests
{
    public class Many : Component
    {
        public int shown;
        private string _hidden = "";
        internal float inside;
        public Vector2 Spot { get; private set; }
        public event Action? Fired;
        /// <summary>
        /// Marked to be kept, so the copy goes on using its own list instead of sharing the
        /// template's.
        /// </summary>
        [KeepOnRecycle] private List<int> _own = [];
        public readonly int fixedOne;

        public Many() { }

        public Many(int seed)
        {
            shown = seed;
            _hidden = $"h{seed}";
            inside = seed / 2f;
            Spot = new Vector2(seed, -seed);
            // Only a seed below 5 subscribes a handler, so the template (3) has one and the target
            // (9) does not, and copying the event becomes visible.
            if (seed < 5) Fired += () => { };
            _own = [seed];
            fixedOne = seed;
        }

        /// <summary>
        /// Gathers the private fields in one comparable value. The event is reduced to whether it
        /// has a handler, which can be asked only inside the declaring class.
        /// </summary>
        public (int, string, float, Vector2, bool, int, int) State() => (shown, _hidden, inside, Spot, Fired is not null, _own[0], fixedOne);
    }

    /// <summary>
    /// Runs before the first test of the class, so the assembly's component types are registered by
    /// the time ShapeOf is asked.
    /// </summary>
    static WrittenCopierTests() => ComponentTypes.Register(typeof(WrittenCopierTests).Assembly);

    [Fact]
    public void A_recycled_copy_takes_every_field_but_the_kept_and_read_only_ones()
    {
        var template = new Many(3);
        var copy = new Many(9);
        var shape = ComponentTypes.ShapeOf(typeof(Many))!;

        Assert.NotNull(shape.Copy);
        shape.Copy(template, copy);

        // The first five values come from seed 3, such as 3 / 2 = 1.5; the two nines are the kept
        // list and the read-only field, still from the target's seed.
        Assert.Equal((3, "h3", 1.5f, new Vector2(3, -3), true, 9, 9), copy.State());
    }
}
