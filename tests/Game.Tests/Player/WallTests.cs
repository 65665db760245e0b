/*
 * Checks how the player moves against tagged walls: pushing, sliding, jumping and losing the
 * contact. Each test builds a rig, settles it on the floor, then steps it frame by frame with keys
 * held and reads speed, flags or animator state after the steps. SlideAlong records one jump along
 * a wall for the two speed tests, and landing is read from the static CheckGround.isGrounded.
 */
using Tarvo.Game.Tests.GameState;

namespace Tarvo.Game.Tests.Player;

public class WallTests
{
    /// The floor, a "ParedDerecha" wall whose left face is at x = 0.3 and a "ParedIzquierda" wall whose right face is at
    /// x = -0.3, both 3 units tall.
    private static void Walls(CodeScenes s)
    {
        PlayerRig.Floor(s);
        s.Block("RightWall", 0.3f, 3, 1, 3, "ParedDerecha");
        // The first number is the left edge, so a block 1 wide starting at -1.3 has its right face
        // at -0.3.
        s.Block("LeftWall", -1.3f, 3, 1, 3, "ParedIzquierda");
    }

    [Theory]
    [InlineData("right", false)]
    [InlineData("d", true)]
    [InlineData("left", false)]
    [InlineData("a", true)]
    public void Against_a_tagged_wall_the_arrow_key_stands_idle_while_the_letter_key_keeps_pushing(string key, bool run)
    {
        var rig = PlayerRig.Build(Walls);
        rig.Settle();
        rig.Run(40, key);
        var pushingDust = key is "d" ? rig.DustLeft : rig.DustRight;
        for (var i = 0; i < 10; i++)
        {
            rig.Run(1, key);
            if (!run) Assert.Equal(0f, rig.Velocity.X);
            Assert.Equal(run, rig.Param("Run"));
            Assert.Equal(run, pushingDust.ActiveSelf);
        }
        // With the wall face 0.3 from the middle, the player's centre has stopped 0.08 to 0.11
        // short of it.
        Assert.InRange(MathF.Abs(rig.Position.X), 0.19f, 0.22f);
        Assert.Equal(key is "left" or "a", rig.Sprite.flipX);
    }

    /// Jumps along a wall holding the key that pushes into it and records each frame's vertical speed, with space
    /// pressed again (a fresh press) <paramref name="pressAt"/> frames after the jump.
    private static (List<float> Speeds, PlayerRig Rig) SlideAlong(string key, int pressAt = -1, float wallSlidingSpeed = 0.75f)
    {
        var rig = PlayerRig.Build(Walls, set: m => m.wallSlidingSpeed = wallSlidingSpeed);
        rig.Settle();
        rig.Run(30, key);
        rig.Run(1, key, "space");
        var speeds = new List<float>();
        // Runs until landing, at most 80 frames. The first 5 run whatever the grounded flag says,
        // so a flag still set at take-off can't end the recording.
        for (var i = 0; i < 80 && (i < 5 || !CheckGround.isGrounded); i++)
        {
            if (i == pressAt) rig.Run(1, key, "space");
            else rig.Run(1, key);
            speeds.Add(rig.Velocity.Y);
        }
        return (speeds, rig);
    }

    [Theory]
    [InlineData("d", 0.75f)]
    [InlineData("a", 0.75f)]
    [InlineData("a", 0.3f)]
    public void Sliding_down_a_wall_limits_the_fall_to_the_sliding_speed_and_rising_along_it_is_not_slowed(string key, float limit)
    {
        var (speeds, rig) = SlideAlong(key, wallSlidingSpeed: limit);
        Assert.True(CheckGround.isGrounded);
        Assert.Equal(3f - 0.1962f, speeds[0], 2);
        var rising = speeds.TakeWhile(v => v > 0).ToList();
        // A free rise loses up to 0.1962 a frame, just under the 0.2 allowed, so extra braking by
        // the wall would show.
        for (var i = 1; i < rising.Count; i++) Assert.True(rising[i - 1] - rising[i] < 0.2f, $"rising slowed: {string.Join(", ", rising)}");
        // Leaves out the last sample, taken on the landing frame: 40 samples with 12 rising give
        // 27 falling ones.
        var falling = speeds.SkipWhile(v => v > 0).Take(speeds.Count - rising.Count - 1).ToList();
        Assert.NotEmpty(falling);
        Assert.All(falling, v => Assert.True(v >= -limit - 1e-4f, $"{v}"));
        // The bound above would also pass for a slower fall; this proves that the limit is
        // actually reached.
        Assert.Contains(-limit, falling);
    }

    [Fact]
    public void While_wall_sliding_space_gives_neither_jump()
    {
        var (speeds, _) = SlideAlong("d", pressAt: 20);
        // Sample 20 is the frame of the second press. A jump would raise the speed, so a further
        // drop shows that none came.
        Assert.True(speeds[20] < speeds[19], $"{speeds[19]} -> {speeds[20]}");
    }

    [Fact]
    public void Away_from_a_wall_the_same_press_gives_the_air_jump()
    {
        var rig = PlayerRig.Build();
        rig.Settle();
        rig.Run(1, "space");
        rig.Run(20);
        rig.Run(1, "space");
        Assert.Equal(2.5f, rig.Velocity.Y);
    }

    [Fact]
    public void The_wall_state_holds_while_sliding_and_gives_way_on_landing()
    {
        var slide = PlayerRig.Build(Walls);
        slide.Settle();
        slide.Run(30, "d");
        slide.Run(1, "d", "space");
        slide.Run(3, "d");
        for (var i = 0; i < 20; i++)
        {
            slide.Run(1, "d");
            Assert.Equal("Wall", slide.Animator.StateName);
        }
        slide.RunUntil(() => CheckGround.isGrounded, 120, "d");
        slide.Run(2, "d");
        Assert.Equal("Run", slide.Animator.StateName);
    }

    [Theory]
    [InlineData("right", "RightWall", 2f)]
    [InlineData("left", "LeftWall", -2f)]
    public void A_wall_taken_away_ends_its_contact_so_the_arrow_key_runs_again(string key, string wall, float speed)
    {
        var rig = PlayerRig.Build(Walls);
        rig.Settle();
        rig.Run(40, key);
        Assert.Equal(0f, rig.Velocity.X);
        // The player stays where it is, so only the wall's removal can end the contact.
        rig.Scenes.Runtime.Lifecycle.Destroy(rig.Scenes.Runtime.ActiveScene!.Find(wall)!);
        rig.Run(3, key);
        Assert.Equal(speed, rig.Velocity.X, 3);
        Assert.True(rig.Param("Run"));
    }
}

