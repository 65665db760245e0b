/// The level-end transition: when the fruit manager shows it, it counts the level as completed (once) and wipes its
/// full-screen image across the screen.
/// <remarks>Our engine has no animation events, so the call that marks the level completed, which unlocks the next
/// one in the level selection, is made here, the first time the transition is shown.</remarks>
public class LevelEndTransition : Component
{
    /// The full-screen image that wipes in.
    public UiImage image = null!;

    /// Seconds the wipe takes.
    public float wipeTime = 1f;

    private bool counted;
    private float shownFor;

    /// Shown: counts the level once and starts the wipe.
    protected override void OnEnabled()
    {
        shownFor = 0f;
        image.fillAmount = 0f;
        if (counted) return;
        counted = true;
        GameManager.singleton?.NivelCompletadoModoSolo();
    }

    /// Advances the wipe.
    protected override void OnFrame()
    {
        shownFor += Clock.Delta;
        image.fillAmount = wipeTime <= 0f ? 1f : MathF.Min(1f, shownFor / wipeTime);
    }
}
