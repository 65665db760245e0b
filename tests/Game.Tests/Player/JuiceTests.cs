/*
 * Runs the first level in GameHarness, triggers damage or a jump, and steps a fixed number of
 * frames to see each effect start and then end. Damage is given by calling PlayerDamaged directly,
 * so no enemy or trap has to be reached.
 */
using Tarvo.Engine.Rendering;

namespace Tarvo.Game.Tests.Player;

/// Hits, deaths and landings are seen: blink, shake, flash, dust.
public class JuiceTests
{
    private static int Puffs(GameHarness h) => h.Scene.AllObjects().Count(o => o.Name == "LandingDust" && !o.IsDestroyed);

    [Fact]
    public void A_hit_blinks_the_player_and_shakes_the_view_for_a_moment()
    {
        var h = new GameHarness("Nivel1");
        h.Run(10);
        var juice = h.Find("Player").GetComponent<PlayerJuice>()!;
        var camera = h.Find("Camera").GetComponent<Camera>()!;
        var art = h.Find("Player/Art").GetComponent<SpriteRenderer>()!;
        // Taken before the hit, so the last assertion can show that the blink restores the exact
        // colour.
        var normal = art.color;
        h.Find("Player").GetComponent<PlayerRespawn>()!.PlayerDamaged();
        h.Run(1);
        Assert.True(juice.Blinking);
        Assert.True(camera.ShakeLeft > 0f);
        // Collects the distinct colours of 20 frames; a second colour proves a change without
        // fixing the blink's rhythm.
        var seen = new HashSet<uint>();
        for (var i = 0; i < 20; i++)
        {
            h.Run(1);
            seen.Add(art.color);
        }
        Assert.True(seen.Count > 1, "the picture did not blink");
        h.Run(30);
        Assert.False(juice.Blinking);
        Assert.Equal(0f, camera.ShakeLeft);
        Assert.Equal(normal, art.color);
    }

    [Fact]
    public void The_last_life_flashes_the_screen_across_the_restart()
    {
        var h = new GameHarness("Nivel1");
        // Needed because the test inspects the draw list further down.
        h.Runtime.Drawing = true;
        h.Run(10);
        var respawn = h.Find("Player").GetComponent<PlayerRespawn>()!;
        for (var i = 0; i < 3; i++)
        {
            respawn.PlayerDamaged();
            h.Run(1);
        }
        var flash = DeathFlash.Of(h.Runtime);
        // A different component instance shows that the third hit rebuilt the scene. The flash is
        // looked up through the runtime, which outlives the scene, so it can still be running.
        Assert.NotSame(respawn, h.Find("Player").GetComponent<PlayerRespawn>());
        Assert.True(flash.Left > 0f);
        var draw = h.Runtime.Draw;
        var red = false;
        // Scans the whole list and keeps an earlier match; layer 900_000 is what identifies the
        // flash here.
        for (var i = 0; i < draw.Count; i++) red |= draw.Added(i).Layer == 900_000;
        Assert.True(red, "no flash drawn");
        h.Run(60);
        Assert.Equal(0f, flash.Left);
    }

    [Fact]
    public void Landing_from_a_fall_raises_dust_and_walking_does_not()
    {
        var h = new GameHarness("Nivel1");
        h.Run(30);
        h.Run(60, "d");
        Assert.Equal(0, Puffs(h));
        h.RunScript("14 space\n1");
        // Waits up to 120 frames for the first puff, then gives it 40 frames to disappear.
        h.RunUntil(() => Puffs(h) > 0, 120);
        h.Run(40);
        Assert.Equal(0, Puffs(h));
    }
}
