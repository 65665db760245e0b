/*
 * Checks the driver that runs the game frame by frame without a window and feeds it input by name.
 * Watched places a Watcher in a scene, which writes one two-character entry per frame. Tests hold,
 * tap, release or script keys through the driver, run frames and compare the whole list of
 * entries. The rest covers frame counts, game time, quitting and refused names.
 */
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Runtime;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Runtime;

public class HeadlessDriverTests
{
    /// Writes what the game saw of space and pad 0's south button each frame: H held, P pressed, R released, - nothing.
    private sealed class Watcher : Component
    {
        public readonly List<string> seen = new();

        protected internal override void OnFrame()
        {
            // Pressed is asked before held, so the first frame of a held key reads P and only
            // later ones H.
            var space = Input.WasPressed("space") ? "P" : Input.WasReleased("space") ? "R" : Input.IsHeld("space") ? "H" : "-";
            var pad = Input.IsPadHeld(0, PadButton.South) ? "S" : "-";
            seen.Add(space + pad);
        }
    }

    private static (HeadlessDriver Driver, Watcher Watcher) Watched()
    {
        Watcher w = null!;
        var f = Fixture.With(fx => w = fx.Object("W").AddComponent<Watcher>());
        return (f.Driver, w);
    }

    [Fact]
    public void Every_frame_covers_a_sixtieth_of_a_second_of_game_time()
    {
        var (d, _) = Watched();
        d.Run(60);
        Assert.Equal(60, d.Frames);
        Assert.Equal(1.0, d.Runtime.Clock.Now, 4);
    }

    [Fact]
    public void A_held_key_stays_held_until_released_and_a_tap_lasts_one_frame()
    {
        var (d, w) = Watched();
        // Holds add up and last across runs. Space reads P, H, H, then R after its release, while
        // the pad button stays S until it is released too. The tap gives P for one frame and R in
        // the next.
        d.Hold("space", "pad0:south").Run(3);
        d.Release("space").Run(2);
        d.Release("pad0:south").Tap("space").Run(2);
        Assert.Equal(["PS", "HS", "HS", "RS", "-S", "P-", "R-"], w.seen);
    }

    [Fact]
    public void Keys_held_for_a_run_are_let_go_after_it()
    {
        var (d, w) = Watched();
        // The key belongs to this run only, so the first frame of the next run already sees the
        // release.
        d.Run(2, "space");
        d.Run(2);
        Assert.Equal(["P-", "H-", "R-", "--"], w.seen);
    }

    [Fact]
    public void An_input_script_fills_each_frame_and_nothing_is_held_after_it()
    {
        var (d, w) = Watched();
        // Each script line is a frame count followed by the keys held for it: two frames with
        // both, then one with none. Play returns the total, 2 + 1 = 3.
        Assert.Equal(3, d.Play("2 space pad0:south\n1\n"));
        d.Run();
        Assert.Equal(["PS", "HS", "R-", "--"], w.seen);
    }

    [Fact]
    public void Run_until_counts_the_frames_to_the_condition_and_fails_naming_the_limit_when_it_never_comes()
    {
        var (d, w) = Watched();
        // The condition holds once four entries are written, so 4 comes back and space is let go
        // again. The failing call below uses up its whole limit of 5, which makes 9 frames in all.
        Assert.Equal(4, d.RunUntil(() => w.seen.Count == 4, 10, "space"));
        Assert.False(d.Input.KeysDown[(int)Key.Space]);
        var e = Assert.Throws<InvalidOperationException>(() => d.RunUntil(() => false, 5));
        Assert.Contains("5 frames", e.Message);
        Assert.Equal(9, d.Frames);
    }

    [Fact]
    public void A_game_that_asked_to_end_runs_no_more_frames()
    {
        var (d, w) = Watched();
        d.Run(2);
        d.Runtime.Quit();
        // Run returns the frames it really ran. After Quit that is 0, and the watcher's list stays
        // at two entries.
        Assert.Equal(0, d.Run(5));
        Assert.Equal(2, w.seen.Count);
    }

    [Fact]
    public void Unknown_key_names_are_refused_by_name()
    {
        var (d, _) = Watched();
        // The name is misspelt on purpose, and the message has to quote it. A valid pad with an
        // unknown button is refused as well.
        Assert.Contains("'spcae'", Assert.Throws<ArgumentException>(() => d.Hold("spcae")).Message);
        Assert.Throws<ArgumentException>(() => d.Tap("pad0:nowhere"));
    }
}
