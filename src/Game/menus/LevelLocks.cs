/// <summary>Locks the level-selection controls of levels not yet reached: a level is open when its number is at most
/// the stored count of completed solo levels + 1; a locked one shows its marker and its control does not answer, but shakes with a dull sound when pressed.</summary>
public class LevelLocks : Component
{
    /// The level controls, first level first.
    public UiButton[] levelButtons = Array.Empty<UiButton>();

    /// The lock marker of each level, in the same order.
    public SceneObject[] lockMarkers = Array.Empty<SceneObject>();

    /// The sound of pressing a locked level.
    public AudioSource? lockedSound;

    /// A locked level was pressed: its control shakes (the control does that) and this plays the locked sound.
    public void Refused() => lockedSound?.Play();

    /// How many levels are open: the completed count + 1.
    public int OpenLevels => Math.Max(0, Prefs.GetInt("nivelesCompletadosAlone")) + 1;

    /// Shows the markers and locks the controls of the levels beyond the open ones.
    protected override void OnCreated()
    {
        var open = OpenLevels;
        for (var i = 0; i < levelButtons.Length; i++)
            if (levelButtons[i] is { } b) b.interactable = i < open;
        for (var i = 0; i < lockMarkers.Length; i++)
            lockMarkers[i]?.SetActive(i >= open);
    }
}
