/*
 * Runs two patrol components, Bee and InteligenciaArtificial, through the same routes and checks
 * where the enemy is frame by frame. Patrol builds a scene with the points and one enemy, and a
 * flag picks the component, so the shared rules of order, waiting and pausing are tested on both.
 * The last two tests cover the sprite flip and the Idle flag, which are checked for
 * InteligenciaArtificial alone. Timings assume 60 frames a second, so a wait of 0.5 is 30 frames.
 */
using Tarvo.Engine.Rendering;

namespace Tarvo.Game.Tests.Solo;

public class PatrolTests
{
    /// An enemy with one of the two patrols, walking through points at the given places (duplicates name one point twice).
    private static (SoloFixture F, SceneObject Enemy, SceneObject[] Spots) Patrol(bool bee, (float X, float Y)[] points, int[]? order = null, float speed = 1f, float wait = 0.5f, float x = 0, float y = 0)
    {
        SceneObject enemy = null!;
        SceneObject[] spots = null!;
        var f = new SoloFixture().Scene("L", fx =>
        {
            var made = new SceneObject[points.Length];
            for (var k = 0; k < points.Length; k++) made[k] = fx.Object("Spot" + k, points[k].X, points[k].Y);
            // The order picks objects by index, so a repeated index puts the same object in the
            // route twice, not a second one at the same place.
            var route = order is null ? made : Array.ConvertAll(order, k => made[k]);
            spots = made;
            enemy = fx.Object("Enemy", x, y);
            var renderer = enemy.AddComponent<SpriteRenderer>();
            var animator = enemy.AddComponent<Animator>();
            if (bee) enemy.AddComponent(new Bee { moveSpots = route, speed = speed, startWaitTime = wait });
            else enemy.AddComponent(new InteligenciaArtificial { moveSpots = route, speed = speed, startWaitTime = wait, animator = animator, spriteRenderer = renderer });
        }).Load("L");
        return (f, enemy, spots);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_one_point_the_enemy_walks_to_it_and_stays_there(bool bee)
    {
        // The way is about 1.12 long, at speed 1 some 68 frames, so 90 are enough to arrive. The
        // 300 after that cover many waits and would show any move away.
        var (f, enemy, _) = Patrol(bee, [(1f, 0.5f)]);
        f.Run(90);
        Assert.Equal(new Vector3(1f, 0.5f, 0), enemy.Position);
        f.Run(300);
        Assert.Equal(new Vector3(1f, 0.5f, 0), enemy.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Points_are_visited_in_order_waiting_at_each_and_the_route_starts_again_after_the_last(bool bee)
    {
        // Speed 1, points 1 apart: a second of walking, then half a second of waiting (counted only once there).
        var (f, enemy, _) = Patrol(bee, [(0f, 0f), (1f, 0f), (1f, 1f)]);
        var seen = new List<int>();
        // Six arrivals take about 7.9 s: five waits of 0.5, four legs of 1 and the way back of
        // 1.41, which just fits into 8 s.
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            f.Run();
            var p = enemy.Position;
            // The comparison is exact because the enemy lands right on its points; anywhere
            // between them gives -1 and is not recorded.
            var at = p == Vector3.Zero ? 0 : p == new Vector3(1, 0, 0) ? 1 : p == new Vector3(1, 1, 0) ? 2 : -1;
            if (at >= 0 && (seen.Count == 0 || seen[^1] != at)) seen.Add(at);
        }
        Assert.Equal([0, 1, 2, 0, 1, 2], seen.Take(6));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reaching_an_entry_that_is_the_same_point_as_the_last_sends_the_enemy_back_to_the_first(bool bee)
    {
        // Route A, B, C, B: arriving at B (the same object as the last entry) turns back to A, so C is never reached.
        var (f, enemy, _) = Patrol(bee, [(0f, 0f), (1f, 0f), (2f, 0f)], order: [0, 1, 2, 1]);
        var farthest = 0f;
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            f.Run();
            farthest = MathF.Max(farthest, enemy.Position.X);
        }
        // Reaching 1 shows that B was visited, and never passing it shows that the enemy did not
        // set out for C at x 2.
        Assert.Equal(1f, farthest, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_time_scale_zero_the_enemy_stands_still_and_its_wait_does_not_run(bool bee)
    {
        var (f, enemy, _) = Patrol(bee, [(0f, 0f), (1f, 0f)], wait: 0.5f);
        f.Run(10); // at the first point, 10 frames of its half-second wait spent
        f.Runtime.Clock.Scale = 0f;
        // That is four times the whole wait, so a timer that ignored the time scale would have run
        // out.
        f.Run(120);
        Assert.Equal(Vector3.Zero, enemy.Position);
        f.Runtime.Clock.Scale = 1f;
        f.Run(19);
        Assert.Equal(Vector3.Zero, enemy.Position); // 20 more frames of waiting are still owed
        f.RunUntil(() => enemy.Position.X > 0f, 30);
    }

    [Fact]
    public void Walking_right_flips_the_sprite_walking_left_does_not_and_no_change_of_x_sets_idle()
    {
        var (f, enemy, _) = Patrol(bee: false, [(2f, 0f), (0f, 0f), (0f, 2f)], speed: 1f, wait: 0.3f);
        var sprite = enemy.GetComponent<SpriteRenderer>()!;
        var animator = enemy.GetComponent<Animator>()!;

        // The first point lies 2 to the right, so the enemy is still on its way, and past the half
        // second before the facing is first set.
        f.Run(50); // walking right, 0.8 s in
        Assert.True(sprite.flipX);
        Assert.False(animator.GetBool("Idle"));

        f.RunUntil(() => enemy.Position.X == 2f, 300);
        // The extra half unit of walking and the 10 frames give the facing time to follow the
        // turn, since it is updated with a delay.
        f.RunUntil(() => enemy.Position.X < 1.5f, 300); // on the way back left
        f.Run(10);
        Assert.False(sprite.flipX);
        Assert.False(animator.GetBool("Idle"));

        f.RunUntil(() => enemy.Position.Y > 0.5f, 300); // straight up: x does not change
        f.Run(10);
        Assert.False(sprite.flipX);
        // Idle is set although the enemy is moving, because the change of x alone counts; the flip
        // keeps the value from the walk left.
        Assert.True(animator.GetBool("Idle"));
    }

    [Fact]
    public void The_facing_starts_half_a_second_in_and_a_run_per_frame_stays_pending_for_half_a_second()
    {
        var (f, enemy, _) = Patrol(bee: false, [(5f, 0f)], speed: 1f);
        var sprite = enemy.GetComponent<SpriteRenderer>()!;
        f.Run(29);
        Assert.False(sprite.flipX);
        var waiting = f.Runtime.Routines.Waiting;
        // One routine starts per frame and waits half a second, so after 29 frames about 29 are
        // waiting and none has yet set the flip.
        Assert.InRange(waiting, 28, 31);
        f.Run(2);
        // By frame 31 the first routine has finished its wait and turned the sprite, while newer
        // ones keep the count near 30.
        Assert.True(sprite.flipX);
        Assert.InRange(f.Runtime.Routines.Waiting, 28, 31);
    }
}
