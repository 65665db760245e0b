/*
 * Checks lives, hearts, spikes, checkpoints and the health bar in small scenes built in code. Most
 * tests call Make for a running level, then move the player or call its damage operation, and run
 * frames before reading lives, hearts, stored preferences or the scene's load count. A restart is
 * at first only pending and happens while frames run, so results of the last hit are read before
 * or after that on purpose. Because a restart rebuilds the level, the current player is looked up
 * by name through Respawn rather than held on to.
 */
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Solo;

public class LivesTests
{
    private sealed class Level
    {
        public SoloFixture F = null!;
        public SceneObject[] Hearts = null!;
        public SceneObject Player = null!, Flag = null!;
    }

    /// A level with ground, a player with lives (one heart object each), a checkpoint at x 2 and two spikes at x 4.
    private static Level Make(int hearts = 3, Tarvo.Engine.Storage.PreferenceStore? prefs = null)
    {
        var l = new Level();
        l.F = new SoloFixture(prefs).Scene("Level", f =>
        {
            f.GameState();
            // The ground is 0.1 high around y -0.05, so its top lies at 0. The player's half
            // height is 0.125, so at 0.14 it starts just above the ground.
            f.Box("Ground", 0, -0.05f, 20, 0.1f, tag: "Ground");
            l.Hearts = new SceneObject[hearts];
            for (var i = 0; i < hearts; i++)
            {
                l.Hearts[i] = f.Object($"Heart{i + 1}");
                l.Hearts[i].AddComponent<UiImage>();
            }
            l.Player = f.Box("Player", 0.5f, 0.14f, 0.18f, 0.25f, BodyKind.Dynamic, tag: "Player");
            var respawn = l.Player.AddComponent<PlayerRespawn>();
            respawn.hearts = l.Hearts;
            respawn.animator = f.Animator(l.Player, "rana");
            l.Flag = f.Box("Flag", 2, 0.3f, 0.2f, 0.6f, trigger: true);
            // The animator starts disabled, so finding it enabled later shows that the checkpoint
            // was reached.
            f.Animator(l.Flag, "checkpoint", enabled: false);
            l.Flag.AddComponent<CheckPoint>();
            // The spikes span x 3.89 to 3.99 and 4.01 to 4.11. With a width of 0.18 the player
            // lands on one or on both, depending on its x.
            f.Box("SpikeA", 3.94f, 0.04f, 0.1f, 0.08f).AddComponent<DamageObject>();
            f.Box("SpikeB", 4.06f, 0.04f, 0.1f, 0.08f).AddComponent<EnemySpike>();
        }).Scene("Other", f => f.Object("Marker"));
        l.F.Load("Level");
        l.F.Run();
        return l;
    }

    /// <summary>
    /// Searches the active scene at the moment of the call, so after a restart it gives the new
    /// player with its lives refilled.
    /// </summary>
    private static PlayerRespawn Respawn(Level l) => l.F.Active.Find("Player")!.GetComponent<PlayerRespawn>()!;

    /// <summary>
    /// The array holds the heart index expected to go at each hit, -1 for none. With 5 lives the
    /// first two hits cost a life but no heart and leave the animator in Idle; the third, leaving 2
    /// lives, takes index 2.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 2, 1, 0 })]
    [InlineData(5, new[] { -1, -1, 2, 1, 0 })]
    public void Each_hit_takes_the_heart_of_the_life_lost_and_the_last_restarts_the_level(int hearts, int[] heartLostAtHit)
    {
        var l = Make(hearts);
        var loads = l.F.Runtime.Scenes.LoadCount;
        for (var hit = 0; hit < hearts; hit++)
        {
            var respawn = Respawn(l);
            var animator = l.Player.GetComponent<Animator>()!;
            respawn.PlayerDamaged();
            Assert.Equal(hearts - hit - 1, respawn.Life);
            Assert.Equal(heartLostAtHit[hit] >= 0 ? "Hit" : "Idle", animator.StateName);
            // A heart must be gone once its hit has come. With 5 lives, index 4 is not in the
            // array, so IndexOf gives -1 and that heart must still exist after the last hit.
            for (var i = 0; i < hearts; i++)
                Assert.Equal(Array.IndexOf(heartLostAtHit, i) is var at && at >= 0 && at <= hit, l.Hearts[i] == null);
            // Read before any frame runs: the last hit has asked for the restart, but the old
            // scene and its hearts can still be inspected.
            Assert.Equal(hit == hearts - 1, l.F.Runtime.Scenes.LoadPending);
            l.F.Run(30);
        }
        Assert.Equal(loads + 1, l.F.Runtime.Scenes.LoadCount);
        Assert.Equal("Level", l.F.ActiveName);
        Assert.Equal(hearts, Respawn(l).Life);
    }

    /// Falling on one spike of either kind, three times: each landing takes a heart and plays the hit, exactly as
    /// the damage operation does, and the third restarts the level.
    [Theory]
    [InlineData(3.85f)]
    [InlineData(4.15f)]
    public void Each_spike_contact_runs_the_life_check_taking_a_heart_and_the_last_restarting_the_level(float x)
    {
        var l = Make();
        var loads = l.F.Runtime.Scenes.LoadCount;
        // Hearts and animator are taken before the loop because the third landing restarts the
        // level, and the checks after it concern the old objects.
        var hearts = l.Hearts;
        var animator = l.Player.GetComponent<Animator>()!;
        for (var hit = 1; hit <= 3; hit++)
        {
            // At x 3.85 the player spans 3.76 to 3.94 and meets SpikeA alone; at 4.15 it spans
            // 4.06 to 4.24 and meets SpikeB alone. Lifting it and clearing its speed makes each
            // fall a new contact.
            l.Player.Position = new Vector3(x, 0.5f, 0);
            l.Player.GetComponent<RigidBody>()!.Velocity = Vector2.Zero;
            // The third landing can't be seen by lives alone, since the rebuilt player has 3
            // again; the load count ends the wait then.
            l.F.RunUntil(() => Respawn(l).Life < 4 - hit || l.F.Runtime.Scenes.LoadCount > loads, 120);
            Assert.Equal("Hit", animator.StateName);
            for (var i = 0; i < 3; i++) Assert.True(i >= 3 - hit == (hearts[i] == null), $"hit {hit}, heart {i}");
            if (hit < 3) Assert.Equal(3 - hit, Respawn(l).Life);
        }
        Assert.Equal(loads + 1, l.F.Runtime.Scenes.LoadCount);
        l.F.Run();
        Assert.Equal(3, Respawn(l).Life);
    }

    [Fact]
    public void Two_damage_contacts_in_one_step_cost_two_lives_and_standing_on_them_costs_no_more()
    {
        var l = Make();
        // At x 4 the player spans 3.91 to 4.09 and overlaps both spikes, so the first frame with a
        // life missing already shows 1 instead of 2.
        l.Player.Position = new Vector3(4, 0.3f, 0);
        l.F.RunUntil(() => Respawn(l).Life < 3, 120);
        Assert.Equal(1, Respawn(l).Life);
        l.F.Run(120);
        Assert.Equal(1, Respawn(l).Life);
        Assert.False(l.F.Runtime.Scenes.LoadPending);
    }

    [Fact]
    public void A_hurt_body_that_is_not_the_player_or_has_no_lives_changes_nothing()
    {
        var l = Make();
        // The crate spans 3.91 to 4.09 and so comes down on both kinds of spike, but it is tagged
        // Enemy.
        l.F.Box("Crate", 4, 0.3f, 0.18f, 0.18f, BodyKind.Dynamic, tag: "Enemy");
        l.F.Box("Stray", 4.4f, 0.3f, 0.18f, 0.18f, BodyKind.Dynamic, tag: "Player");
        l.F.Run(60);
        Assert.Equal(3, Respawn(l).Life);
        Assert.Empty(l.F.Errors);
    }

    [Fact]
    public void A_checkpoint_stores_its_position_and_the_restart_stands_the_player_there()
    {
        var l = Make();
        l.Player.Position = new Vector3(2, 0.14f, 0);
        l.F.Run(2);
        // What is stored is the flag's own position, y 0.3, not the player's y of 0.14.
        Assert.Equal(2f, l.F.Prefs.GetFloat("checkPointPositionX"));
        Assert.Equal(0.3f, l.F.Prefs.GetFloat("checkPointPositionY"));
        Assert.True(l.Flag.GetComponent<Animator>()!.Enabled);

        // No frame runs between the hits, so the three calls reach the same player and the restart
        // comes in the run after them.
        for (var i = 0; i < 3; i++) Respawn(l).PlayerDamaged();
        l.F.Run(2);
        var p = l.F.Active.Find("Player")!.Position;
        Assert.Equal(2f, p.X);
        // One decimal is enough here, as the player is set down above the ground and may already
        // have begun to fall.
        Assert.Equal(0.3f, p.Y, 1);
        Assert.Equal(3, Respawn(l).Life);
    }

    [Theory]
    [InlineData(0f, 5f, 0.5f, 0.14f)]     // X exactly 0: no checkpoint
    [InlineData(3f, 1f, 3f, 1f)]
    [InlineData(-0.5f, 0.2f, -0.5f, 0.2f)]
    public void A_stored_checkpoint_places_the_player_when_the_level_starts_unless_its_x_is_exactly_0(float x, float y, float atX, float atY)
    {
        // This fixture serves for its preference store alone: the values must be there before Make
        // loads the level.
        var f = new SoloFixture();
        f.Prefs.SetFloat("checkPointPositionX", x);
        f.Prefs.SetFloat("checkPointPositionY", y);
        var l = Make(prefs: f.Prefs);
        var p = l.F.Active.Find("Player")!.Position;
        Assert.Equal(atX, p.X, 2);
        Assert.Equal(atY, p.Y, 1);
    }

    [Fact]
    public void Moving_to_another_scene_forgets_the_checkpoint_and_restarting_the_same_one_keeps_it()
    {
        var l = Make();
        l.Player.Position = new Vector3(2, 0.14f, 0);
        l.F.Run(2);
        l.F.Runtime.Scenes.Reload();
        l.F.Run(2);
        Assert.Equal(2f, l.F.Prefs.GetFloat("checkPointPositionX"));
        // The level builds the player at x 0.5, so standing at 2 shows that the reload used the
        // kept checkpoint.
        Assert.Equal(2f, l.F.Active.Find("Player")!.Position.X, 3);

        l.F.Runtime.Scenes.Load("Other");
        l.F.Run();
        Assert.Equal(0f, l.F.Prefs.GetFloat("checkPointPositionX"));
        l.F.Runtime.Scenes.Load("Level");
        l.F.Run(2);
        Assert.Equal(0.5f, l.F.Active.Find("Player")!.Position.X, 2);
    }

    [Fact]
    public void The_health_bar_shows_the_current_fraction()
    {
        var f = new SoloFixture().Scene("Bar", fx =>
        {
            var o = fx.Object("Bar");
            var bar = o.AddComponent<VidaSlider>();
            bar.barraDeVida = o.AddComponent<UiImage>();
            bar.vidaActual = 5;
            bar.vidaMaxima = 10;
        }).Load("Bar");
        f.Run();
        var s = f.Active.Find("Bar")!.GetComponent<VidaSlider>()!;
        Assert.Equal(0.5f, s.barraDeVida.fillAmount);
        // Changing the value does not move the bar by itself; the next frame works out 2.5 / 10.
        s.vidaActual = 2.5f;
        f.Run();
        Assert.Equal(0.25f, s.barraDeVida.fillAmount);
    }
}
