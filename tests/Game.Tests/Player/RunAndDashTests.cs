/*
 * Drives the keyboard controller on a small PlayerRig scene and checks speed, facing, dust, dash
 * and the grounded flag. Tests usually build a rig, let it settle, hold keys for some frames and
 * read the body, the animator and the list of dash effects. CheckGround.isGrounded is one static
 * flag shared by all sensors and scenes, and the last tests pin down what follows from that.
 */
namespace Tarvo.Game.Tests.Player;

public class RunAndDashTests
{
    /// <summary>
    /// With opposite keys held together the right one wins, so both mixed rows expect +2 and no
    /// flip.
    /// </summary>
    [Theory]
    [InlineData(new[] { "d" }, 2f, false, true, false)]
    [InlineData(new[] { "right" }, 2f, false, true, false)]
    [InlineData(new[] { "a" }, -2f, true, false, true)]
    [InlineData(new[] { "left" }, -2f, true, false, true)]
    [InlineData(new[] { "a", "d" }, 2f, false, true, false)]
    [InlineData(new[] { "left", "right" }, 2f, false, true, false)]
    [InlineData(new string[0], 0f, false, false, false)]
    public void On_the_ground_a_direction_key_runs_faces_and_puffs_the_dust_behind(string[] keys, float vx, bool flip, bool dustLeft, bool dustRight)
    {
        // A cooldown of 5 s outlasts the 120 settling frames at most and the 10 running ones, so a
        // dash cannot disturb the speed.
        var rig = PlayerRig.Build(set: m => m.dashCoolDown = 5f);
        rig.Settle();
        rig.Run(10, keys);
        Assert.Equal(vx, rig.Velocity.X, 4);
        Assert.Equal(flip, rig.Sprite.flipX);
        Assert.Equal(vx != 0f, rig.Param("Run"));
        Assert.Equal((dustLeft, dustRight), (rig.DustLeft.ActiveSelf, rig.DustRight.ActiveSelf));
    }

    [Fact]
    public void In_the_air_the_run_flag_and_both_dust_puffs_go_off()
    {
        var rig = PlayerRig.Build(set: m => m.dashCoolDown = 5f);
        rig.Settle();
        rig.Run(5, "d");
        Assert.True(rig.DustLeft.ActiveSelf);
        rig.Run(1, "d", "space");
        // The sensor can still touch the floor just after the press, so a few more frames are
        // needed before the flag drops.
        rig.Run(5, "d");
        Assert.False(CheckGround.isGrounded);
        Assert.Equal(2f, rig.Velocity.X, 4);
        Assert.False(rig.Param("Run"));
        Assert.True(rig.Param("Jump"));
        Assert.False(rig.DustLeft.ActiveSelf || rig.DustRight.ActiveSelf);
    }

    /// <summary>
    /// A dash from rest moves 30 × 0.02 = 0.6. Holding e and d adds the running speed to that step,
    /// (30 + 2) × 0.02 = 0.64, while the rows with a held stay at 0.6 in size. The last value is
    /// the speed once the horizontal rule applies again.
    /// </summary>
    [Theory]
    [InlineData("d", new[] { "e" }, 0.6f, 0f)]
    [InlineData("a", new[] { "e" }, -0.6f, 0f)]
    [InlineData("d", new[] { "e", "d" }, 0.64f, 2f)]
    [InlineData("a", new[] { "e", "a" }, -0.6f, -2f)]
    [InlineData("d", new[] { "e", "a" }, 0.6f, -2f)]
    public void A_dash_pushes_the_player_the_way_it_faces_for_one_step_and_leaves_an_effect_where_it_started(string face, string[] keys, float moved, float vxAfter)
    {
        // The impulse of 30 on a body of mass 1 adds 30 to the speed for one step of 0.02 s; the next step's
        // horizontal rule sets the speed again.
        var rig = PlayerRig.Build(s => s.Block("Floor", -20, 0, 40, 1, "Ground"), set: m => m.dashCoolDown = 0.1f);
        rig.Settle();
        rig.Run(1, face);
        // No key is held while the cooldown runs out, so the player keeps its facing but has
        // stopped before the dash.
        rig.RunUntil(() => rig.Move.dashCoolDown <= 0f, 30);
        var x = rig.Position.X;
        // Stops in the first frame with an effect, so the distance measured covers only the dash
        // step.
        rig.RunUntil(() => rig.Dashes.made.Count > 0, 5, keys);

        Assert.Equal(moved, rig.Position.X - x, 3);
        Assert.Equal(2f, rig.Move.dashCoolDown, 1);
        var effect = rig.Dashes.made[0];
        Assert.Equal(x, effect.Object.Position.X, 3);
        // Without a parent the effect stays where the dash began instead of following the player.
        Assert.Null(effect.Object.Parent);
        rig.Run(10, keys);
        Assert.Equal(vxAfter, rig.Velocity.X, 3);
        Assert.Single(rig.Dashes.made);
        Assert.True(effect.Object != null);
        // Together with the 10 frames above this makes 65, past the effect's life of 60.
        rig.Run(55, keys);
        Assert.True(effect.Object == null, "the effect is destroyed a second after the dash");
    }

    [Fact]
    public void A_second_dash_waits_for_two_seconds_of_frame_time_and_the_cooldown_keeps_falling_below_zero()
    {
        var rig = PlayerRig.Build();
        rig.Settle();
        var dashFrames = new List<int>();
        // With e held for 5 seconds, a dash about every 120 frames fits three times, near frames
        // 0, 120 and 240.
        for (var frame = 0; frame < 300; frame++)
        {
            var before = rig.Dashes.made.Count;
            rig.Run(1, "e");
            if (rig.Dashes.made.Count > before) dashFrames.Add(frame);
        }
        Assert.Equal(3, dashFrames.Count);
        Assert.InRange(dashFrames[1] - dashFrames[0], 120, 121);
        Assert.InRange(dashFrames[2] - dashFrames[1], 120, 121);

        // Around 358 frames after the last dash the value is near 2 - 5.97 = -4, so the bound of
        // -2.5 fails if the countdown stops at zero.
        rig.Run(300);
        Assert.True(rig.Move.dashCoolDown < -2.5f, $"{rig.Move.dashCoolDown}");
    }

    [Fact]
    public void A_paused_game_does_not_count_down_the_dash()
    {
        var rig = PlayerRig.Build(set: m => m.dashCoolDown = 1f);
        // At scale 0 no game time passes; at normal speed these 120 frames would use up the 1 s
        // cooldown and allow a dash.
        rig.Scenes.Runtime.Clock.Scale = 0f;
        rig.Run(120, "e");
        Assert.Equal(1f, rig.Move.dashCoolDown);
        Assert.Empty(rig.Dashes.made);
    }

    /// <summary>
    /// The player starts on the seam at x = 0, where its sensor, 0.14 wide, touches both blocks.
    /// Ten frames at speed 2 carry it about 0.33 right, clear of GroundA. That exit alone turns the
    /// flag off, and the height check shows the player is still standing on GroundB.
    /// </summary>
    [Fact]
    public void Leaving_one_of_two_ground_colliders_clears_the_flag_while_the_sensor_still_stands_on_the_other()
    {
        var rig = PlayerRig.Build(s =>
        {
            s.Block("GroundA", -5, 0, 5, 1, "Ground");
            s.Block("GroundB", 0, 0, 5, 1, "Ground");
        });
        rig.Settle();
        Assert.True(CheckGround.isGrounded);
        rig.Run(10, "d");
        Assert.False(CheckGround.isGrounded);
        Assert.InRange(rig.Position.Y, -0.01f, 0.02f);
    }

    [Fact]
    public void A_second_sensor_landing_elsewhere_sets_the_one_flag_for_the_player_in_the_air()
    {
        var rig = PlayerRig.Build(s =>
        {
            PlayerRig.Floor(s);
            s.Block("Far", 20, 0, 2, 1, "Ground");
            s.Block("Untagged", 30, 0, 2, 1, "");
        });
        rig.Settle();
        rig.Run(1, "space");
        rig.Run(5);
        Assert.False(CheckGround.isGrounded);
        Assert.True(rig.Param("Jump"));
        // Makes a falling body with only a trigger box and a CheckGround, so it has no tie to the
        // player apart from the static flag.
        SceneObject Sensor(string name, float x)
        {
            var o = rig.Scenes.Object(name, new Vector3(x, 0.2f, 0));
            o.AddComponent(new RigidBody { freezeRotation = true });
            o.AddComponent(new BoxCollider { size = new Vector2(0.14f, 0.06f), isTrigger = true });
            o.AddComponent<CheckGround>();
            return o;
        }
        Sensor("OnUntagged", 31);
        Sensor("OnFar", 21);
        rig.RunUntil(() => CheckGround.isGrounded, 30);
        Assert.True(rig.Position.Y > 0.1f, "the player is still in the air");
        // The controller needs a frame to read the flag and switch Jump off.
        rig.Run(1);
        Assert.False(rig.Param("Jump"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Taking_away_the_ground_under_the_sensor_clears_the_flag(bool destroy)
    {
        var rig = PlayerRig.Build();
        rig.Settle();
        var floor = rig.Scenes.Runtime.ActiveScene!.Find("Floor")!;
        if (destroy) rig.Scenes.Runtime.Lifecycle.Destroy(floor);
        else floor.SetActive(false);
        // Two frames are 0.033 s, enough for at least one physics step to notice the missing
        // floor.
        rig.Run(2);
        Assert.False(CheckGround.isGrounded);
        // No ground jump came before, so there is no air jump to spend either and the fall goes
        // on.
        rig.Run(1, "space");
        Assert.True(rig.Velocity.Y < 0f, "no ground jump in the air");
    }

    /// <summary>
    /// The new scene has no sensor to write the flag, so it keeps the value left by the old one.
    /// Code that reads it right after a load can therefore see a stale true.
    /// </summary>
    [Fact]
    public void A_scene_load_leaves_the_grounded_flag_as_it_was()
    {
        var rig = PlayerRig.Build();
        rig.Settle();
        rig.Scenes.Scene("Empty", s => s.Object("Nothing"));
        rig.Scenes.Runtime.Scenes.Load("Empty");
        rig.Run(3);
        Assert.Equal("Empty", rig.Scenes.Runtime.Scenes.ActiveName);
        Assert.True(CheckGround.isGrounded);
    }
}

