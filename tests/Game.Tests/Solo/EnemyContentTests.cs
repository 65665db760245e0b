/*
 * Plays the shipped fifth level against its beetle and plant, and judges the outcome by the
 * player's hearts and the enemy's own lives. Each test builds a fresh harness, runs two frames,
 * places the player by hand and then steps frames. Hearts start at 3, so a reading of 2 means
 * exactly one hit.
 */
namespace Tarvo.Game.Tests.Solo;

/// The shipped enemies as a player meets them in the fifth level: stomped from above, touched from the side, shot at.
public class EnemyContentTests
{
    private static int Life(GameHarness h) => h.Find("Player").GetComponent<PlayerRespawn>()!.Life;

    /// The level with its player moved to a place and stopped there.
    private static GameHarness At(float x, float y)
    {
        var h = new GameHarness("Nivel5");
        h.Run(2);
        var player = h.Find("Player");
        player.Position = new Vector3(x, y, 0);
        // Clears the speed gathered during the first two frames, so the player doesn't drift from
        // the chosen place.
        player.GetComponent<RigidBody>()!.Velocity = Vector2.Zero;
        return h;
    }

    [Fact]
    public void Landing_on_the_beetle_bounces_the_player_twice_and_beats_it_without_costing_a_heart()
    {
        var h = new GameHarness("Nivel5");
        h.Run(2);
        var beetle = h.Find("Beetle1");
        var jump = beetle.GetComponent<JumpDamage>()!;
        var player = h.Find("Player");
        var body = player.GetComponent<RigidBody>()!;
        var bounces = 0;
        var wasRising = false;
        var trace = new List<string>();
        player.Position = new Vector3(beetle.Position.X, 1.2f, 0);

        // Keep the player right above the walking beetle until it first lands on the shell.
        for (var f = 0; f < 240 && !beetle.IsDestroyed; f++)
        {
            // Only x follows the beetle; y is left alone so that the player still falls onto it.
            if (jump.lifes == 2) player.Position = new Vector3(beetle.Position.X, player.Position.Y, 0);
            h.Run(1);
            var rising = body.Velocity.Y > 2f;
            // Counts only the change to rising, so a bounce that stays above speed 2 for several
            // frames counts once.
            if (rising && !wasRising) bounces++;
            wasRising = rising;
            // After the first stomp the player is lined up again, so its next fall also meets the
            // shell.
            if (jump.lifes == 1) player.Position = new Vector3(beetle.Position.X, player.Position.Y, 0);
            trace.Add($"{f}: p {player.Position.X:0.00},{player.Position.Y:0.00} v {body.Velocity.Y:0.00} b {beetle.Position.X:0.00} l {jump.lifes}");
        }

        Assert.True(beetle.IsDestroyed, $"beetle lives {jump.lifes}\n" + string.Join("\n", trace.Take(80)));
        Assert.Equal(2, bounces);
        Assert.Equal(3, Life(h));
    }

    [Fact]
    public void Walking_into_the_beetle_costs_one_heart_not_one_a_step()
    {
        var h = new GameHarness("Nivel5");
        h.Run(2);
        var beetle = h.Find("Beetle1");
        var player = h.Find("Player");
        // Starts 0.6 to the beetle's right, so that holding "a" walks the player left into it.
        player.Position = new Vector3(beetle.Position.X + 0.6f, 0.66f, 0);
        h.Run(30);

        h.Run(60, "a");

        Assert.Equal(2, Life(h));
        Assert.False(beetle.IsDestroyed);
        // A touch from the side must not count as a stomp, so both of the beetle's lives remain.
        Assert.Equal(2, beetle.GetComponent<JumpDamage>()!.lifes);
    }

    [Fact]
    public void The_plants_seed_costs_the_player_standing_in_its_way_one_heart_and_bursts()
    {
        // This harness is built only to read the plant's position, which At needs before it
        // creates the level under test.
        var plant = new GameHarness("Nivel5").Find("Plant1").Position;
        var h = At(plant.X - 1.2f, 0.66f);
        var hitAt = -1;
        for (var f = 0; f < 60 * 6 && hitAt < 0; f++)
        {
            h.Run(1);
            if (Life(h) < 3) hitAt = f;
        }

        Assert.True(hitAt >= 0, "no seed reached the player");
        Assert.Equal(2, Life(h));
        h.Run(2);
        // Looks only within 0.2 of the player, so a later seed still near the plant doesn't fail
        // the test.
        Assert.DoesNotContain(h.Scene.Roots, o => o.Name == "SeedLeft" && !o.IsDestroyed && MathF.Abs(o.Position.X - h.Find("Player").Position.X) < 0.2f);
    }

    [Fact]
    public void A_seed_that_meets_nobody_flies_left_and_is_gone_when_its_lifetime_ends()
    {
        var h = At(1f, 0.66f);
        var plant = h.Find("Plant1");
        SceneObject? seed = null;
        // The condition also stores the seed it finds, so the same object can be followed after it
        // leaves the plant.
        h.RunUntil(() => (seed = h.Scene.Roots.FirstOrDefault(o => o.Name == "SeedLeft" && !o.IsDestroyed)) is not null, 60 * 4);
        var x = seed!.Position.X;
        Assert.True(x < plant.Position.X);
        h.Run(60);
        Assert.Equal(x - 1.4f, seed.Position.X, 1);
        h.Run(90);
        // By now 150 frames have passed since the seed was seen. Being right of its first position
        // also counts as gone, since a seed still flying left can't be there.
        Assert.True(seed.IsDestroyed || seed.Position.X > x, "the seed still flies after its lifetime");
        Assert.Equal(3, Life(h));
    }
}
