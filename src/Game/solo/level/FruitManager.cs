/// Counts the level's fruits (exactly the children of its object), shows how many are left, and when none is left
/// plays the level-end transition and moves on to the next scene of the build list.
/// <remarks>The level end does not remember that it began: every frame without fruit hides the controls, shows the
/// transition and schedules one more <c>ChangeScene</c> 3.8 game seconds later, until the first of them replaces the
/// scene. At the start of a level reached as the second since the last one, it asks for the interstitial advert.
/// The game state and the advert manager are the ones woken in an earlier scene (the menus or the first level), so the
/// level counter carries on from level to level; a level played on its own, with neither, still plays and ends.</remarks>
public class FruitManager : Component
{
    /// The level-end transition, shown when no fruit is left.
    public SceneObject transition = null!;

    /// The animator of the on-screen fruit counter.
    public Animator animacionCogerFruits = null!;

    /// Shows the number of fruits left.
    public UiText fruitsCollected = null!;

    /// The on-screen controls, hidden during the level-end transition.
    public SceneObject canvasJoystick = null!;

    private int shownCount = -1;

    /// Plays the counter's "FrutasCogidas" animation; each fruit calls it when taken.
    public void MostarPuntaje() => animacionCogerFruits.Play("FrutasCogidas");

    /// Every second level reached opens with the interstitial advert.
    protected override void BeforeFirstFrame()
    {
        if (GameManager.singleton is { nivelModoSolo: 2 } state)
        {
            state.nivelModoSolo = 0;
            AdsManager.singletonAds?.ShowInterstitialAd();
        }
    }

    /// The level-end check, then the count of fruits left on the counter.
    protected override void OnFrame()
    {
        AllFruitsColleted();
        var left = Object.ChildCount;
        if (left != shownCount)
        {
            shownCount = left;
            fruitsCollected.text = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// With no fruit left: hides the controls, shows the transition and schedules the scene change (again each frame).
    public void AllFruitsColleted()
    {
        if (Object.ChildCount != 0) return;
        canvasJoystick.SetActive(false);
        transition.SetActive(true);
        Schedule(nameof(ChangeScene), 3.8f);
    }

    /// Asks for the next scene of the build list, shows the controls again and counts the level reached.
    private void ChangeScene()
    {
        Scenes.Load(Scenes.ActiveBuildIndex + 1);
        canvasJoystick.SetActive(true);
        GameManager.singleton?.NextLevel();
    }
}
