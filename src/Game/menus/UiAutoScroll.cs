/// <summary>Scrolls a view by itself from the top to the bottom and back, one sweep every <see cref="duration"/>
/// seconds of game time, for as long as its object stays shown; each showing starts again from the top.</summary>
public class UiAutoScroll : Component
{
    /// The view that is scrolled.
    public UiScrollView? scrollRect;

    /// The view's scrollbar.
    public UiScrollbar? scrollbar;

    /// Kept for the scene; the sweep does not read it.
    public float scrollValue = 0f;

    /// Seconds of one sweep, top to bottom or bottom to top.
    public float duration = 30f;

    /// Starts a new sweep from the top.
    protected override void OnEnabled() => StartRoutine(Scroller());

    private IEnumerator<Wait> Scroller()
    {
        var t = 0f;
        while (true)
        {
            t += Clock.Delta / duration;
            if (scrollRect is not null) scrollRect.verticalNormalizedPosition = MathF.Abs(t % 2f - 1f);
            yield return Wait.NextFrame;
        }
    }
}
