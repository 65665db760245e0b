/*
 * Checks the match clock of BolaManager: its text format, its one-second steps, the end of the
 * match, and stopping and restarting. Tests that choose their own length or act during the opening
 * countdown build BattlePlay with started: false, because the length must be set before play
 * begins. Times are counted in frames, 60 to the second, or read from the game clock.
 */
namespace Tarvo.Game.Tests.Friends.BallBattle;

public class BallBattleClockTests
{
    [Theory]
    [InlineData(2, 0, "2 : 00")]
    [InlineData(1, 9, "1 : 09")]
    [InlineData(0, 10, "0 : 10")]
    [InlineData(12, 59, "12 : 59")]
    [InlineData(0, 0, "0 : 00")]
    [InlineData(0, 75, "0 : 75")]
    public void The_clock_shows_minutes_then_seconds_with_a_leading_zero_under_ten(int m, int s, string shown)
    {
        var p = new BattlePlay(started: false);
        // Seconds are not carried into minutes: 0 and 75 are written as "0 : 75".
        p.Manager.writeTimer(m, s);
        Assert.Equal(shown, p.Clock);
    }

    // minutes, seconds, the texts shown one after the other, seconds from the start of play to the end
    [Theory]
    [InlineData(0, 0, new[] { "0 : 00" }, 1)]
    [InlineData(0, 3, new[] { "0 : 03", "0 : 02", "0 : 01", "0 : 00" }, 4)]
    [InlineData(1, 0, new[] { "1 : 00", "0 : 59", "0 : 58" }, 61)]
    public void The_clock_counts_down_a_second_at_a_time_and_the_match_ends_one_second_after_zero(int minutes, int seconds, string[] first, int length)
    {
        var p = new BattlePlay(started: false);
        p.Manager.minutes = minutes;
        p.Manager.seconds = seconds;
        p.H.RunUntil(() => p.Field.ActiveSelf, 400);
        var start = p.H.Runtime.Clock.Now;
        var shown = new List<string> { p.Clock };

        // The condition doubles as a recorder: it runs after each frame and adds the text when it
        // differs from the last one, until panel 5 ends the match.
        p.H.RunUntil(() =>
        {
            if (shown[^1] != p.Clock) shown.Add(p.Clock);
            return p.Panel(5);
        }, (length + 2) * 60);

        Assert.Equal(length, p.H.Runtime.Clock.Now - start, 0.04);
        Assert.Equal(first, shown.Take(first.Length));
        // A match of 1 : 00 shows 61 texts, from "1 : 00" down to "0 : 00", and lasts 61 seconds
        // because zero stays up for one second too.
        Assert.Equal(60 * minutes + seconds + 1, shown.Count);
        Assert.Equal("0 : 00", shown[^1]);
        Assert.False(p.Field.ActiveSelf);
    }

    [Fact]
    public void Stopping_the_countdown_drops_the_start_so_the_match_never_begins()
    {
        var p = new BattlePlay(started: false);
        p.H.Run(120);
        p.Manager.PararCuentaAtras();
        // Ten more seconds is well past the moment when play would have begun.
        p.H.Run(600);
        Assert.False(p.Field.ActiveSelf);
        Assert.True(p.H.Find("Contador").ActiveSelf);
        Assert.False(p.Panel(0));
    }

    [Fact]
    public void Stopping_the_clock_in_play_freezes_its_text_until_it_is_started_again_from_the_full_length()
    {
        var p = new BattlePlay();
        // 150 frames are 2.5 seconds, so two steps have been taken from "1 : 00".
        p.H.Run(150);
        Assert.Equal("0 : 58", p.Clock);
        p.Manager.PararCuentaAtras();
        p.H.Run(600);
        Assert.Equal("0 : 58", p.Clock);
        Assert.True(p.Field.ActiveSelf);

        p.Manager.ComenzarCuentaAtras();
        Assert.Equal("1 : 00", p.Clock);
        p.H.Run(61);
        Assert.Equal("0 : 59", p.Clock);
    }

    [Fact]
    public void The_scores_are_written_every_frame_from_the_countdown_on()
    {
        var p = new BattlePlay(started: false);
        p.H.Run(1);
        p.Manager.point1 = 3;
        p.Manager.point2 = 12;
        p.Manager.puntajes[0].text = "x";
        p.H.Run(1);
        // Entries 0 and 3 show player 1, 1 and 4 show player 2, and entry 2 is left out because it
        // holds the clock.
        Assert.Equal(new[] { "3", "12", "3", "12" }, new[] { 0, 1, 3, 4 }.Select(i => p.Manager.puntajes[i].text));
        Assert.True(p.H.Find("Contador").ActiveSelf);
    }
}
