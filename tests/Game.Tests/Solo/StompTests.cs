/*
 * Checks what JumpDamage does when a body lands on an enemy: which bodies count, how the velocity
 * and the life count change, and when the enemy dies. Setup builds a fresh scene for each test and
 * returns its live objects. UntilStomp advances frames to the next change of lifes, and the
 * assertions then read the state left by that frame.
 */
using Tarvo.Engine.Rendering;

namespace Tarvo.Game.Tests.Solo;

public class StompTests
{
    /// A standing enemy with the stomp and the given lives, and a "Player" body falling onto it while moving sideways.
    private static (SoloFixture F, SceneObject Enemy, JumpDamage Stomp, RigidBody Player) Setup(int lifes, string tag = "Player")
    {
        SceneObject enemy = null!;
        JumpDamage stomp = null!;
        RigidBody player = null!;
        var f = new SoloFixture().Scene("L", fx =>
        {
            enemy = fx.Box("Enemy", 0, 0, 0.3f, 0.2f);
            var animator = fx.Animator(enemy, "beetle");
            // The puff is the enemy's only child, so the tests reach it as GetChild(0); it starts
            // inactive so that finding it active means the enemy died.
            var puff = fx.Object("Puff", 0, 0, enemy);
            puff.SetActive(false);
            stomp = enemy.AddComponent<JumpDamage>();
            stomp.animator = animator;
            stomp.spriteRenderer = enemy.GetComponent<SpriteRenderer>()!;
            stomp.destroyParticle = puff;
            stomp.lifes = lifes;
            var p = fx.Box("Player", -0.05f, 0.4f, 0.18f, 0.25f, BodyKind.Dynamic, tag: tag);
            player = p.GetComponent<RigidBody>()!;
            player.Velocity = new Vector2(1.5f, 0);
        }).Load("L");
        return (f, enemy, stomp, player);
    }

    /// Runs until the stomp takes a life (or fails after a second).
    private static void UntilStomp(SoloFixture f, JumpDamage stomp)
    {
        var before = stomp.lifes;
        f.RunUntil(() => stomp.lifes != before, 60);
    }

    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(1, 0, true)]
    [InlineData(0, -1, false)]
    [InlineData(-3, -4, false)]
    public void A_stomp_replaces_the_players_velocity_takes_a_life_plays_hit_and_kills_only_at_exactly_zero(int lifes, int after, bool dies)
    {
        var (f, enemy, stomp, player) = Setup(lifes);
        UntilStomp(f, stomp);

        Assert.Equal(after, stomp.lifes);
        // The 1.5 sideways speed set in Setup must be gone, which shows that the velocity is
        // replaced rather than added to.
        Assert.Equal(new Vector2(0, 2.5f), player.Velocity);
        Assert.Equal("Hit", enemy.GetComponent<Animator>()!.StateName);
        Assert.Equal(dies, enemy.GetChild(0).ActiveSelf);
        Assert.Equal(!dies, enemy.GetComponent<SpriteRenderer>()!.Enabled);

        f.Run(13); // 0.2 s after the stomp and a frame more
        // The variable still holds a reference, so this relies on SceneObject's == treating a
        // destroyed object as null.
        Assert.Equal(dies, enemy == null);
    }

    [Fact]
    public void The_default_enemy_needs_two_stomps_and_a_stomp_while_dying_bounces_again_and_goes_below_zero()
    {
        var (f, enemy, stomp, player) = Setup(lifes: 2);
        Assert.Equal(2, new JumpDamage().lifes);
        UntilStomp(f, stomp);
        // Waits out the 2.5 upward bounce, so the second stomp comes from a new fall.
        f.RunUntil(() => player.Velocity.Y < 0, 120);
        UntilStomp(f, stomp);
        Assert.Equal(0, stomp.lifes);
        Assert.False(enemy.GetComponent<SpriteRenderer>()!.Enabled);

        // Inside the 0.2 s: a third contact still bounces and takes the count to -1; the first call still ends it.
        f.Run(3);
        // Puts the player's bottom edge at 0.24 - 0.125 = 0.115, just above the enemy's top at
        // 0.1, so contact comes within the six frames.
        player.Object.Position = new Vector3(0, 0.24f, 0);
        player.Velocity = new Vector2(0, -1);
        f.RunUntil(() => stomp.lifes == -1, 6);
        Assert.Equal(-1, stomp.lifes);
        Assert.Equal(2.5f, player.Velocity.Y, 1);
        f.Run(12);
        Assert.True(enemy == null);
    }

    [Fact]
    public void Only_the_player_stomps()
    {
        var (f, _, stomp, crate) = Setup(lifes: 2, tag: "Crate");
        f.Run(30);
        Assert.Equal(2, stomp.lifes);
        Assert.NotEqual(2.5f, crate.Velocity.Y);
    }
}
