/*
 * Checks the launchers, their shots and the flipper of the ball battle. Player 1 fires with q and
 * player 2 with p. A press goes through EmpujarLaBola, which creates a BolaEmpujarFire shot a
 * moment later; other tests copy the shot prefab directly, to control where it starts and which
 * way it faces. Mathf below supplies the angle comparison for the turning launcher.
 */
namespace Tarvo.Game.Tests.Friends.BallBattle;

public class BallBattleLauncherTests
{
    [Fact]
    public void A_second_press_inside_the_reload_time_is_ignored_and_the_ready_light_returns_after_it()
    {
        var p = new BattlePlay();
        var l = p.Launch(1);
        // The key is held for a single frame, and the shot's sound is heard in that frame, before
        // the shot itself appears. Counting "shot" therefore counts accepted presses.
        var heard = p.RunHearing(1, "q");
        Assert.Equal("EmpujarLaBolaAttack", l.animator!.StateName);
        heard.AddRange(p.RunHearing(10));
        heard.AddRange(p.RunHearing(1, "q"));
        heard.AddRange(p.RunHearing(10));

        Assert.Single(p.Shots());
        Assert.Equal(1, heard.Count(c => c == "shot"));
        // recargas[0] is the ready light and recargas[1] the one shown while reloading; the two
        // swap over.
        Assert.True(l.recargas[1].ActiveSelf);
        Assert.False(l.recargas[0].ActiveSelf);

        p.H.RunUntil(() => l.recargas[0].ActiveSelf, 60);
        Assert.False(l.recargas[1].ActiveSelf);
        heard = p.RunHearing(1, "q");
        Assert.Equal(new[] { "shot" }, heard);
    }

    [Fact]
    public void The_shot_leaves_from_the_mouth_0_2_s_after_the_press_the_way_the_launcher_faces_then_and_flies_on_that_way()
    {
        var p = new BattlePlay();
        var launcher = p.Launcher(2);
        var pressedAt = p.H.Runtime.Clock.Now;
        p.H.Run(1, "p");
        var pressRotation = launcher.Rotation;
        SceneObject? shot = null;
        p.H.RunUntil(() => (shot = p.Shots().FirstOrDefault()) is not null, 30);
        var mouth = p.H.Find("Juego/Lanzador2/Boca");

        Assert.Equal(0.2, p.H.Runtime.Clock.Now - pressedAt, 0.02);
        // Without a clear turn since the press, the next comparison could not tell the facing at
        // the press from the facing when the shot leaves.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(pressRotation, launcher.Rotation)) > 15f, "the launcher has turned since the press");
        Assert.Equal(launcher.Rotation, shot!.Rotation, 0.01f);
        Assert.Equal(mouth.Position.X, shot.Position.X, 0.15f);
        Assert.Equal(mouth.Position.Y, shot.Position.Y, 0.15f);

        var from = shot.Position;
        p.H.Run(6);
        var moved = shot.Position - from;
        var facing = new Vector2(MathF.Cos(shot.Rotation * MathF.PI / 180f), MathF.Sin(shot.Rotation * MathF.PI / 180f));
        // Six units a second over six frames is about 0.6 units.
        Assert.Equal(6f * 6 * GameHarness.FrameTime, moved.Length(), 0.02f);
        // The dot product of two unit vectors is 1 when they point the same way, so the flight
        // follows the shot's rotation.
        Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(new Vector2(moved.X, moved.Y)), facing), 0.001f);
    }

    // what the shot runs into (its tag), the sounds it plays
    [Theory]
    [InlineData("Enemy", new[] { "thud", "pop" })]
    [InlineData("", new[] { "pop" })]
    public void A_shot_plays_the_extra_sound_only_on_an_enemy_shows_its_spark_and_is_gone_0_15_s_later(string tag, string[] sounds)
    {
        var p = new BattlePlay();
        p.BallObject.Tag = tag;
        var ball = p.BallObject.Position;
        // The shot starts 0.8 to the left of the ball with no rotation, so it flies right into it.
        // At six units a second, 12 frames cover 1.2 units, enough for the hit.
        var shot = p.H.Runtime.Lifecycle.Copy(p.Launch(1).bulletPrefab!, new Vector3(ball.X - 0.8f, ball.Y, 0f), 0f);

        var heard = p.RunHearing(12);
        Assert.Equal(sounds, heard.Where(c => c is "thud" or "pop"));
        Assert.True(shot.Find("Choque")!.ActiveSelf);
        // Ten frames are about 0.17 seconds, just over the 0.15 that the shot remains after its
        // hit.
        p.H.Run(10);
        Assert.True(shot.IsDestroyed);
    }

    [Theory]
    [InlineData(BolaEmpujarFire.DirreccionDeDisparo.right, 1f)]
    [InlineData(BolaEmpujarFire.DirreccionDeDisparo.left, -1f)]
    [InlineData((BolaEmpujarFire.DirreccionDeDisparo)2, 0f)]
    public void A_shot_flies_along_its_own_x_by_its_direction_and_an_unknown_one_stays_still(BolaEmpujarFire.DirreccionDeDisparo way, float sign)
    {
        var p = new BattlePlay();
        // Turned by 90 degrees, the shot's own x axis points up the world's y axis, so travel
        // shows in y while x must stay at 1.5.
        var shot = p.H.Runtime.Lifecycle.Copy(p.Launch(1).bulletPrefab!, new Vector3(1.5f, -1f, 0f), 90f);
        shot.GetComponent<BolaEmpujarFire>()!.dirreccionDeDisparo = way;
        p.H.Run(1);
        var y = shot.Position.Y;
        p.H.Run(10);
        // Ten frames give about +1 for right and -1 for left. The cast value 2 matches neither
        // name and gives 0.
        Assert.Equal(sign * 6f * 10 * GameHarness.FrameTime, shot.Position.Y - y, 0.01f);
        Assert.Equal(1.5f, shot.Position.X, 0.01f);
        Assert.Equal(0, (int)BolaEmpujarFire.DirreccionDeDisparo.left);
        Assert.Equal(1, (int)BolaEmpujarFire.DirreccionDeDisparo.right);
    }

    [Fact]
    public void A_flipper_swings_each_way_for_0_35_s()
    {
        var p = new BattlePlay();
        var o = p.H.Runtime.Lifecycle.CreateObject("Palo");
        var animator = o.AddComponent<Animator>();
        var palo = o.AddComponent<PinballPalo>();
        palo.animator = animator;
        p.H.Run(1);
        palo.GirarEn_45();
        p.H.Run(10);
        // Started ten frames after the first swing, the second must run on its own timer: "1"
        // drops while "2" is still set.
        palo.GirarEn45();
        Assert.True(animator.GetBool("1"));
        Assert.True(animator.GetBool("2"));
        p.H.RunUntil(() => !animator.GetBool("1"), 30);
        Assert.True(animator.GetBool("2"));
        p.H.RunUntil(() => !animator.GetBool("2"), 30);
    }
}

internal static class Mathf
{
    /// The shortest turn from one angle to another, in degrees.
    public static float DeltaAngle(float from, float to)
    {
        // The remainder keeps the sign of the difference, so it lies between -360 and 360 and one
        // correction is enough. From 350 to 10 it is -340, which becomes 20; from 10 to 350 it is
        // 340, which becomes -20. Exactly 180 or -180 is left as it is.
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
