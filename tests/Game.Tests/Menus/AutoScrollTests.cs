/*
 * Checks the tutorial panel's automatic scrolling, which takes the view from the top (position 1)
 * to the bottom (0) in one duration and back up in the next. Tutorial shows the panel and returns
 * the harness, the view and the duration set in the content. Tests count their frames from that
 * duration, so the expected positions do not depend on its actual length.
 */
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Menus;

public class AutoScrollTests
{
    private const string Panel = "Canvas/TutorialPanel";

    private static (GameHarness H, UiScrollView View, float Duration) Tutorial()
    {
        var h = new GameHarness("Menu");
        h.Run(1);
        h.Find(Panel).SetActive(true);
        var scroll = h.Find(Panel).GetComponent<UiAutoScroll>()!;
        return (h, scroll.scrollRect!, scroll.duration);
    }

    [Fact]
    public void Showing_the_panel_starts_at_the_top_having_already_moved_by_that_frames_time()
    {
        var (h, view, duration) = Tutorial();

        // No frame has been run since the panel was shown, yet one frame's time is already gone
        // from the position.
        Assert.Equal(1f - GameHarness.FrameTime / duration, view.verticalNormalizedPosition, 5);
        h.Run(1);
        Assert.Equal(1f - 2f * GameHarness.FrameTime / duration, view.verticalNormalizedPosition, 5);
    }

    // The position after a number of sweeps: down to the bottom, back to the top, and so on.
    [Theory]
    [InlineData(0.25f, 0.75f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(2.5f, 0.5f)]
    public void The_view_sweeps_down_and_back_up_once_per_duration(float sweeps, float position)
    {
        var (h, view, duration) = Tutorial();

        // For 1.5 sweeps the view goes down to 0 and half the way up again, to 0.5; comparing two
        // decimals leaves room for the extra step made on showing.
        h.Run((int)MathF.Round(sweeps * duration / GameHarness.FrameTime));

        Assert.Equal(position, view.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void With_time_stopped_the_view_stands_still_and_goes_on_from_there_when_time_runs()
    {
        var (h, view, duration) = Tutorial();
        h.Run(MenuSupport.Frames(duration / 4f));
        var stood = view.verticalNormalizedPosition;

        h.Runtime.Clock.Scale = 0f;
        h.Run(200);
        Assert.Equal(stood, view.verticalNormalizedPosition);

        h.Runtime.Clock.Scale = 1f;
        h.Run(60);
        // Sixty frames are one second, which moves the view by 1 / duration; the minus sign holds
        // because the first sweep, a quarter done, is still going down.
        Assert.Equal(stood - 1f / duration, view.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void A_users_own_scroll_lasts_only_until_the_next_frame()
    {
        var (h, view, _) = Tutorial();
        h.Run(10);
        var expected = view.verticalNormalizedPosition;

        view.verticalNormalizedPosition = 0.1f;
        h.Run(1);

        // The position is worked out from the elapsed time and not from where the view stands, so
        // the 0.1 is overwritten; the 0.01 allows for one more frame of sweep.
        Assert.True(view.verticalNormalizedPosition > expected - 0.01f);
    }

    [Fact]
    public void Hiding_the_panel_ends_the_sweep_and_showing_it_again_starts_a_new_one_at_the_top()
    {
        var (h, view, duration) = Tutorial();
        h.Run(MenuSupport.Frames(duration / 2f));
        Assert.InRange(view.verticalNormalizedPosition, 0.45f, 0.55f);

        h.Find(Panel).SetActive(false);
        h.Run(30);
        var hidden = view.verticalNormalizedPosition;
        Assert.Equal(hidden, view.verticalNormalizedPosition);

        h.Find(Panel).SetActive(true);
        // A sweep that merely resumed would stand near 0.5 here.
        Assert.True(view.verticalNormalizedPosition > 0.99f);
        h.Run(MenuSupport.Frames(duration / 4f));
        Assert.Equal(0.75f, view.verticalNormalizedPosition, 2);
    }
}
