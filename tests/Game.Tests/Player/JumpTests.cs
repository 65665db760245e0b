using Tarvo.Game.Tests.GameState;

namespace Tarvo.Game.Tests.Player;

public class JumpTests
{
    /// Highest point of the feet above the floor during a ground jump with space held for some frames.
    private static float Apex(bool betterJump, int heldFrames)
    {
        var rig = PlayerRig.Build(set: m => m.betterJump = betterJump);
        rig.Settle();
        var top = 0f;
        for (var i = 0; i < 90; i++)
        {
            if (i < heldFrames) rig.Run(1, "space");
            else rig.Run(1);
            top = MathF.Max(top, rig.Position.Y);
        }
        return top;
    }

    [Theory]
    [InlineData(true, 1, 0.2f, 0.3f)]
    [InlineData(true, 40, 0.42f, 0.56f)]
    [InlineData(false, 1, 0.42f, 0.56f)]
    [InlineData(false, 40, 0.42f, 0.56f)]
    public void Letting_space_go_early_cuts_the_ground_jump_short_only_with_the_extra_gravity(bool betterJump, int held, float low, float high)
    {
        Assert.InRange(Apex(betterJump, held), low, high);
    }

    [Fact]
    public void Held_space_sets_the_jump_speed_in_every_frame_in_which_the_sensor_is_still_on_the_ground()
    {
        var rig = PlayerRig.Build();
        rig.Settle();
        var groundedFrames = 0;
        for (var i = 0; i < 30; i++)
        {
            rig.Run(1, "space");
            if (!CheckGround.isGrounded) continue;
            groundedFrames++;
            Assert.Equal(3f, rig.Velocity.Y);
        }
        Assert.InRange(groundedFrames, 1, 29);
        Assert.True(rig.Param("Jump"));
    }

    /// Jumps from the floor (space held one frame), waits for the top, then presses space
    /// <paramref name="presses"/> times (one frame down, one up); returns the vertical speeds after each press.
    private static List<float> PressesAtTheTop(int presses)
    {
        var rig = PlayerRig.Build();
        rig.Settle();
        rig.Run(1, "space");
        rig.RunUntil(() => rig.Velocity.Y <= 0f, 60);
        var speeds = new List<float>();
        for (var i = 0; i < presses; i++)
        {
            rig.Run(1, "space");
            speeds.Add(rig.Velocity.Y);
            if (i == 0) Assert.True(rig.Param("DoubleJump"));
            rig.Run(1);
        }
        return speeds;
    }

    [Fact]
    public void A_press_at_the_top_of_a_ground_jump_gives_the_air_jump_once()
    {
        var speeds = PressesAtTheTop(3);
        Assert.Equal(2.5f, speeds[0]);
        Assert.True(speeds[1] < 2.4f && speeds[2] < speeds[1], string.Join(", ", speeds));
    }

    /// "Falling" follows the vertical speed in the air: on while coming down, off again as soon as the air jump lifts
    /// the player, on again on the way down.
    [Fact]
    public void Falling_goes_off_when_the_air_jump_lifts_a_falling_player_and_on_again_on_the_way_down()
    {
        var rig = PlayerRig.Build();
        rig.Settle();
        rig.Run(1, "space");
        rig.RunUntil(() => rig.Velocity.Y < 0, 120);
        rig.Run(1);
        Assert.True(rig.Param("Falling"));
        rig.Run(1, "space");
        Assert.True(rig.Velocity.Y > 0);
        Assert.False(CheckGround.isGrounded);
        Assert.False(rig.Param("Falling"));
        rig.RunUntil(() => rig.Velocity.Y < 0, 120);
        rig.Run(1);
        Assert.True(rig.Param("Falling"));
    }

    [Fact]
    public void Holding_space_through_the_top_gives_no_air_jump_since_only_a_fresh_press_counts()
    {
        var rig = PlayerRig.Build();
        rig.Settle();
        var max = 0f;
        for (var i = 0; i < 40; i++)
        {
            rig.Run(1, "space");
            if (!CheckGround.isGrounded) max = MathF.Max(max, i > 5 ? rig.Velocity.Y : 0f);
        }
        Assert.True(max < 2.4f, $"{max}");
        Assert.False(rig.Param("DoubleJump"));
    }

    /// A ledge from x = -5 to 0.3 with its top at 0, and a floor 2 units below.
    private static void Ledge(CodeScenes s)
    {
        s.Block("Ledge", -5, 0, 5.3f, 1, "Ground");
        s.Block("Below", -5, -2, 20, 1, "Ground");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Walking_off_a_ledge_an_air_jump_is_there_only_if_an_earlier_ground_jump_left_it_unused(bool jumpedBefore, bool airJump)
    {
        var rig = PlayerRig.Build(Ledge);
        rig.Settle();
        if (jumpedBefore)
        {
            rig.Run(1, "space");
            rig.Run(10);
            rig.Settle();
        }
        rig.RunUntil(() => !CheckGround.isGrounded, 60, "d");
        rig.RunUntil(() => rig.Velocity.Y < -0.5f, 60);
        var before = rig.Velocity.Y;
        rig.Run(1, "space");
        Assert.Equal(airJump, rig.Velocity.Y == 2.5f);
        if (!airJump) Assert.True(rig.Velocity.Y <= before);
        Assert.Equal(airJump, rig.Param("DoubleJump"));
    }

    [Theory]
    [InlineData(false, -1f, -1.1962f)]
    [InlineData(true, -1f, -1.2943f)]
    [InlineData(false, 1f, 0.8038f)]
    [InlineData(true, 1f, 0.6076f)]
    public void The_extra_gravity_pulls_only_when_it_is_on(bool betterJump, float vy, float after)
    {
        // The first frame of 1/60 s runs no physics step of 0.02 s and the second runs one. The world gives -9.81 × 0.02;
        // falling adds half as much again, rising without space adds as much again.
        var rig = PlayerRig.Build(_ => { }, new Vector2(0, 10), m => m.betterJump = betterJump);
        rig.Run(1);
        rig.Body.Velocity = new Vector2(0, vy);
        rig.Run(1);
        Assert.Equal(after, rig.Velocity.Y, 3);
    }

    [Fact]
    public void Rising_with_space_held_gets_no_low_jump_pull()
    {
        var rig = PlayerRig.Build(_ => { }, new Vector2(0, 10), m => m.betterJump = true);
        rig.Run(1);
        rig.Body.Velocity = new Vector2(0, 1);
        rig.Run(1, "space");
        Assert.Equal(0.8038f, rig.Velocity.Y, 3);
    }
}
