namespace Tarvo.Game.Tests.Friends.Slingshot;

/// The target birds: their paths with a wait at every point, and hits by the tag of the bird.
public class SlingshotTargetTests
{
    private static PajaroEnemigo First(GameHarness h) => h.Find("Juego/Objetivos/Objetivo1").GetComponent<PajaroEnemigo>()!;

    private static SceneObject Point(GameHarness h, string name, float x, float y)
    {
        var o = h.Runtime.Lifecycle.CreateObject(name);
        o.Position = new Vector3(x, y, 0f);
        return o;
    }

    /// Gives the first target a path through the named points (A, B, C) and puts it on the first of them.
    private static Action<GameHarness> Path(float speed, params string[] names) => h =>
    {
        var points = new Dictionary<string, SceneObject>
        {
            ["A"] = Point(h, "A", -2f, 1f), ["B"] = Point(h, "B", 0f, 2f), ["C"] = Point(h, "C", 2f, 1f),
        };
        var target = First(h);
        target.moveSpots = names.Select(n => points[n]).ToArray();
        target.speed = speed;
        target.Object.Position = points[names[0]].Position;
    };

    /// Plays until the first target's round is over; returns, per point name, the seconds from the start of play
    /// at which the target first reached it and last stood on it, and the second at which the round ended.
    private static (Dictionary<string, (double Reached, double Left)> Stays, double End) Fly(SlingshotPlay p)
    {
        var target = First(p.H);
        var start = p.Now - GameHarness.FrameTime;
        var stays = new Dictionary<string, (double, double)>();
        while (p.Manager.cantidadDeEnemigos == 0)
        {
            foreach (var spot in target.moveSpots)
            {
                var at = Vector3.Distance(spot.Position, target.Object.Position) < 1e-4f;
                if (!at) continue;
                var t = p.Now - start;
                stays[spot.Name] = stays.TryGetValue(spot.Name, out var s) ? (s.Item1, t) : (t, t);
            }
            Assert.True(p.Now - start < 30, "the round ends");
            p.Step();
        }
        return (stays, p.Now - start);
    }

    [Fact]
    public void A_target_waits_two_seconds_at_each_of_its_three_points_and_ends_its_round_after_the_wait_at_the_last()
    {
        var p = new SlingshotPlay(Path(2f, "A", "B", "C"));
        var (stays, end) = Fly(p);

        var leg = Math.Sqrt(5) / 2;
        Assert.InRange(stays["A"].Reached, 0, 0.02);
        // Every wait and leg may end up to a frame or two late, as the target moves a whole frame at a time.
        Assert.InRange(stays["B"].Reached, 2 + leg - 0.02, 2 + leg + 0.07);
        Assert.InRange(stays["C"].Reached, 4 + 2 * leg - 0.02, 4 + 2 * leg + 0.13);
        foreach (var (name, (reached, left)) in stays.Where(s => s.Key != "C"))
            Assert.True(Math.Abs(left - reached - 2) < 0.04, $"waits 2 s at {name}: {left - reached:F3}");
        Assert.InRange(end - stays["C"].Reached, 2 - 0.04, 2 + 0.04);
        Assert.False(First(p.H).Object.ActiveSelf, "the target hides at the end of its path");
    }

    [Fact]
    public void A_path_that_comes_back_to_its_last_point_ends_at_the_first_visit_of_that_point()
    {
        var p = new SlingshotPlay(Path(2f, "A", "B", "C", "B"));
        var (stays, end) = Fly(p);

        Assert.False(stays.ContainsKey("C"), "the target never flies on to C");
        Assert.InRange(end - stays["B"].Reached, 2 - 0.04, 2 + 0.04);
        Assert.Equal(1, p.Manager.cantidadDeEnemigos);
    }

    [Fact]
    public void The_next_target_shows_three_seconds_after_a_round_ends_and_flies_from_its_own_first_point()
    {
        var p = new SlingshotPlay(Path(2f, "A"));
        var second = p.H.Find("Juego/Objetivos/Objetivo2");
        var secondFirst = second.GetComponent<PajaroEnemigo>()!.moveSpots[0].Position;
        Fly(p);
        var ended = p.Now;
        p.H.RunUntil(() => second.ActiveSelf, 400);

        Assert.InRange(p.Now - ended, 3 - 0.02, 3 + 0.02);
        Assert.Equal(secondFirst, second.Position);
    }

    // tag of the bird, points of player 1 and player 2 after two touches
    [Theory]
    [InlineData("RaketaLeft", 2, 0)]
    [InlineData("RaketRight", 0, 2)]
    [InlineData("Player", 0, 0)]
    [InlineData("", 0, 0)]
    public void Every_touch_of_a_bird_is_a_point_for_its_tags_player_with_sound_and_animation_and_other_tags_do_nothing(
        string tag, int expect1, int expect2)
    {
        var p = new SlingshotPlay(h =>
        {
            Path(0f, "B")(h);
            First(h).startWaitTime = 100f;
        });
        var target = First(p.H);
        var ball = p.H.Runtime.Lifecycle.CreateObject("Bola");
        ball.Tag = tag;
        ball.AddComponent(new RigidBody { freezeRotation = true });
        ball.AddComponent(new CircleCollider { radius = 0.2f });
        var hits = 0;
        var animated = 0;
        var shaken = 0;
        var animator = target.Object.GetComponent<Animator>()!;
        for (var touch = 1; touch <= 2; touch++)
        {
            ball.Position = target.Object.Position + new Vector3(0f, 1.2f, 0f);
            ball.GetComponent<RigidBody>()!.Velocity = Vector2.Zero;
            for (var f = 0; f < 40; f++)
            {
                p.Step();
                var hit = p.Sounds.Count(s => s == "target_hit");
                hits += hit;
                if (hit > 0 && animator.StateName == "HaSidoGolpeado") animated++;
                if (animator.StateName == "HaSidoGolpeado") shaken++;
            }
        }

        Assert.Equal((expect1, expect2), (p.Manager.point1, p.Manager.point2));
        Assert.Equal(expect1 + expect2, hits);
        Assert.Equal(new[] { expect1.ToString(), expect1.ToString(), expect2.ToString(), expect2.ToString() },
            p.Manager.puntajes.Take(4).Select(t => t.text));
        Assert.Equal(hits, animated);
        Assert.Equal(hits == 0, shaken == 0);
        Assert.Equal(new Vector3(0f, 2f, 0f), target.Object.Position);
    }
}
