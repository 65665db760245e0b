/*
 * Replays recorded input scripts through FirstLevelReplay and checks the per-frame samples by
 * index, so the frame numbers in the assertions are tied to the timing inside the .input files.
 * Start loads the level and may move the player, Play fills Frames, and the test then reads the
 * finished list. Index 29, the thirtieth frame, is the resting reference in most tests. At 60
 * frames a second an index difference of 60 is one second, which is how speeds and cooldowns turn
 * into distances and frame counts.
 */
namespace Tarvo.Game.Tests.Player;

/// The first level played headless from the input scripts of tests/Game.Tests/Replays. The player starts where the
/// level puts it, on the first stretch of ground, except for the wall slide, which starts on top of the tall wall.
public class FirstLevelReplayTests
{
    private static string Dump(IEnumerable<PlayerFrame> frames) => string.Join("\n", frames);

    [Fact]
    public void A_run_to_the_right_at_run_speed_with_the_dust_behind_then_standing_still()
    {
        var r = FirstLevelReplay.Start().Play("FirstLevelRun.input");
        var f = r.Frames;
        var ground = f[29];
        Assert.True(ground.Grounded && ground.Vy == 0f && ground.State == "Idle", ground.ToString());

        // Covers frames 35 to 89 and leaves 30 to 34 unchecked.
        var running = f.Skip(35).Take(55).ToList();
        Assert.All(running, p =>
        {
            Assert.Equal(2f, p.Vx, 3);
            Assert.True(p.Grounded && p.Run && p.DustLeft && !p.DustRight && !p.FacingLeft, p.ToString());
            Assert.Equal(ground.Y, p.Y, 2);
            Assert.Equal("Run", p.State);
        });
        // Sixty frames are one second, so a speed of 2 must give a distance of about 2.
        Assert.Equal(2f, f[89].X - f[29].X, 1);

        var end = f[^1];
        Assert.True(end.Vx == 0f && !end.Run && !end.DustLeft && !end.DustRight && end.State == "Idle", end.ToString());
        Assert.Equal(f[89].X, end.X, 1);
    }

    /// <summary>
    /// The ranges follow from v²/2g with a start speed of 3: plain gravity gives 9 / 19.62 = 0.46,
    /// and gravity doubled while rising without space gives 9 / 39.24 = 0.23.
    /// </summary>
    [Theory]
    [InlineData("FirstLevelHeldJump.input", 0.42f, 0.56f)]
    [InlineData("FirstLevelTappedJump.input", 0.2f, 0.3f)]
    public void A_ground_jump_held_goes_about_twice_as_high_as_a_tapped_one(string script, float low, float high)
    {
        var r = FirstLevelReplay.Start().Play(script);
        var f = r.Frames;
        var y0 = f[29].Y;
        Assert.Equal(3f, f[30].Vy);
        var top = f.MaxBy(p => p.Y);
        Assert.InRange(top.Y - y0, low, high);
        // The rise is cut at the first frame without upward speed, and frames in which the sensor
        // still touches the ground are dropped because the jump state is only required in the air.
        Assert.True(f.Skip(31).TakeWhile(p => p.Vy > 0).Where(p => !p.Grounded).All(p => p.Jump && !p.Falling && p.State == "Jump"), Dump(f.Skip(30).Take(40)));
        Assert.Contains(f, p => p.State == "Fall" && p.Falling && p.Vy < 0);
        var end = f[^1];
        Assert.True(end.Grounded && !end.Jump && !end.Falling && end.State == "Idle", end.ToString());
        Assert.Equal(y0, end.Y, 2);
    }

    [Fact]
    public void The_air_jump_at_the_top_comes_once()
    {
        var r = FirstLevelReplay.Start().Play("FirstLevelAirJump.input");
        var f = r.Frames;
        var y0 = f[29].Y;
        var beforePress = f[38];
        Assert.False(beforePress.Grounded);
        Assert.InRange(beforePress.Vy, -0.5f, 0.5f);

        var press = f[39];
        Assert.Equal(2.5f, press.Vy);
        Assert.True(press.DoubleJump && press.State == "DoubleJump", press.ToString());
        // Take(39) ends at frame 38, just before the air jump, so this is the height of the first
        // jump alone and the difference below is what the second one adds.
        var tapApex = f.Take(39).Max(p => p.Y) - y0;
        var apex = f.Max(p => p.Y) - y0;
        Assert.InRange(apex - tapApex, 0.1f, 0.25f);

        var again = f[55];
        Assert.False(again.Grounded);
        Assert.True(again.Vy < f[54].Vy, $"{f[54]}\n{again}");
        var end = f[^1];
        Assert.True(end.Grounded && !end.DoubleJump && end.State == "Idle", end.ToString());
    }

    [Fact]
    public void Dashes_go_the_way_the_player_faces_one_per_two_seconds_of_cooldown()
    {
        var r = FirstLevelReplay.Start().Play("FirstLevelDashes.input");
        var f = r.Frames;
        var dashes = new List<(int Frame, float Dx)>();
        // The cooldown normally falls by 1/60 a frame, so a rise of more than 1 can only be the
        // reset to 2 made by a dash.
        for (var i = 1; i < f.Count; i++)
            if (f[i].CoolDown > f[i - 1].CoolDown + 1f) dashes.Add((i, f[i].X - f[i - 1].X));

        Assert.Equal(3, dashes.Count);
        Assert.InRange(dashes[0].Frame, 30, 31);
        Assert.InRange(dashes[1].Frame - dashes[0].Frame, 120, 121);
        Assert.InRange(dashes[2].Frame - dashes[1].Frame, 120, 126);
        // One physics step of 0.02 s at a speed of 30 moves the player 0.6; the sign gives the
        // direction.
        Assert.Equal([0.6f, 0.6f, -0.6f], dashes.Select(d => MathF.Round(d.Dx, 2)));
        Assert.True(f[dashes[2].Frame].FacingLeft);
        foreach (var (frame, _) in dashes)
        {
            Assert.Equal(1, f[frame].Effects);
            Assert.Equal(2f, f[frame].CoolDown, 1);
            // Sixty-one frames is just over the effect's one second of life; the guard skips a
            // dash too close to the end of the recording.
            if (frame + 61 < f.Count) Assert.Equal(0, f[frame + 61].Effects);
        }
        Assert.All(f.Skip(30), p => Assert.True(p.Grounded, p.ToString()));
        Assert.Equal(2f - (f.Count - 1 - dashes[2].Frame) / 60f, f[^1].CoolDown, 1);
    }

    [Fact]
    public void Sliding_down_the_tall_wall_is_held_to_the_sliding_speed_and_rising_along_it_is_not()
    {
        // Both values are filled in by the placing callback, which Start runs before Play begins.
        var face = 0f;
        var groundTop = 0f;
        var r = FirstLevelReplay.Start(l =>
        {
            var wall = l.TallWallRightFace();
            Assert.Equal('#', l.At(wall.Col, wall.Top - 1));
            // The left edge of the next column is the right face of the wall.
            face = l.ColumnX(wall.Col + 1);
            groundTop = l.RowTop(l.GroundRowBelow(wall.Col + 1, wall.Bottom));
            Assert.True(l.RowTop(wall.Top - 1) - groundTop > 1f, "the wall is tall enough to slide down");
            // Stands the player on the ground tile capping the wall, 0.08 short of the face, so a
            // short step right takes it over the edge.
            return new Vector2(face - 0.08f, l.RowTop(wall.Top - 1));
        }).Play("FirstLevelWallSlide.input");
        var f = r.Frames;
        var limit = r.Move.wallSlidingSpeed;

        // A body 0.18 wide touching the face has its centre 0.09 from it; the filter keeps
        // airborne frames within 0.02 of that.
        var slide = f.Skip(34).Take(90).Where(p => !p.Grounded && MathF.Abs(p.X - (face + 0.09f)) < 0.02f).ToList();
        Assert.True(slide.Count > 20, Dump(f.Skip(30).Take(100)));
        // The first frame of contact is exempt from the speed and state checks.
        Assert.All(slide.Skip(1), p => Assert.True(p.Vy >= -limit - 1e-4f && p.Jump && !p.DustLeft && !p.DustRight, p.ToString()));
        Assert.True(slide.Count(p => p.Vy == -limit) > 15, Dump(slide));
        Assert.All(slide.Skip(1), p => Assert.Equal("Wall", p.State));

        var landed = f[123];
        Assert.True(landed.Grounded, Dump(f.Skip(100).Take(30)));
        Assert.InRange(landed.Y, groundTop, groundTop + 0.03f);

        var jump = f[124];
        Assert.Equal(3f, jump.Vy);
        var rising = f.Skip(125).TakeWhile(p => p.Vy > 0).ToList();
        Assert.True(rising.Count > 3);
        // A frame holds at most one physics step, and doubled gravity takes 19.62 × 0.02 = 0.39
        // from the speed, so 0.45 admits gravity but no harder brake.
        for (var i = 1; i < rising.Count; i++) Assert.True(rising[i - 1].Vy - rising[i].Vy < 0.45f, Dump(rising));

        var press = f[140];
        Assert.False(press.Grounded);
        // The speed may stay equal when it is already held at the sliding limit; an air jump would
        // have set it to 2.5.
        Assert.True(press.Vy < 0f && press.Vy <= f[139].Vy + 1e-4f, $"{f[139]}\n{press}");
        Assert.True(f.Skip(126).Where(p => !p.Grounded).All(p => p.Vy >= -limit - 1e-4f && p.Vy != 2.5f), Dump(f.Skip(124)));
    }
}
